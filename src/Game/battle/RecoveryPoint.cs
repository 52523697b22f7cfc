using Platform;
using Platform.Saves;
using Vorel;

namespace BattleEngine;

/// <summary>
/// The snapshot of a running battle at the start of its wave, in one file of two groups: the app version and a
/// per-snapshot password under the file's password from the settings, then every part of the battle under that
/// per-snapshot password. A new snapshot is written beside the old one and renamed over it, so an interruption while
/// writing leaves the previous snapshot whole.
/// </summary>
public static class RecoveryPoint
{
    public const string FileName = "recovery.tmp";

    // Entry tags of the first group; not secrets.
    private const string VersionKey = "Kq7Rv2Lx9TmB";
    private const string SecretKey = "Zp4Nw8Hc3YfD";

    private static string FilePath => Path.Combine(VorelUtil.temporaryCachePath, FileName);

    private static string StagingPath => FilePath + ".next";

    /// <summary>The file's own password, from the settings.</summary>
    private static string DefaultPassword =>
        BuildSettings.Current.FilePasswords.TryGetValue(FileName, out var p) && p.Length > 0 ? p
            : throw new InvalidOperationException($"settings: filePasswords has no password for '{FileName}'");

    private static SaveFileSettings Settings(string path, string? password) => new(path)
    {
        Encrypt = true,
        EncryptionType = SaveEncryption.Aes,
        Password = string.IsNullOrEmpty(password) ? DefaultPassword : password,
    };

    public static bool Exists => File.Exists(FilePath);

    public static bool IsRecoverable()
    {
        try
        {
            if (!Exists) return false;
            return SaveStore.TryLoad(VersionKey, Settings(FilePath, null), out string version) == SaveReadStatus.Ok
                && version == AppVersion.VersionName;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Log.Exception(e);
            return false;
        }
    }

    public static void Delete()
    {
        if (File.Exists(StagingPath)) SaveStore.DeleteFile(StagingPath);
        if (Exists) SaveStore.DeleteFile(FilePath);
    }

    /// <summary>Writes the whole battle as one snapshot in one atomic write; the old snapshot stays until it is complete.</summary>
    public static bool Save()
    {
        try
        {
            // A staging file of an older program version is no longer used.
            if (File.Exists(StagingPath)) SaveStore.DeleteFile(StagingPath);
            var data = BattleManager.Data;
            // The battle's own password, kept in the head under the file's password from the settings.
            var password = data.SnapshotPassword;
            var batch = new SaveBatch();
            var head = Settings(FilePath, null);
            batch.Put(VersionKey, AppVersion.VersionName, head);
            batch.Put(SecretKey, password, head);
            var body = Settings(FilePath, password);
            batch.Put("basic", data.Basic.ToMsgPac(), body);
            var players = new List<string>();
            foreach (var p in data.Players.List)
            {
                var tag = "player-" + players.Count;
                batch.Put(tag, p.Data.ToMsgPac(), body);
                players.Add(tag);
            }
            batch.Put("players", players.ToArray(), body);
            batch.Put("wave", data.Wave.Data.ToMsgPac(), body);
            batch.Put("divergence", data.Wave.Divergence.ToMsgPac(), body);
            int troops = 0, enemies = 0;
            batch.Put("normal-troops", SaveTroop(batch, body, data.Wave.NormalTroops, ref troops, ref enemies).ToArray(), body);
            batch.Put("secret-troops", SaveTroop(batch, body, data.Wave.SecretTroops, ref troops, ref enemies).ToArray(), body);
            batch.Put("pyrel", data.Pyrel.ToMsgPac(), body);
            var friends = new List<string>();
            foreach (var id in data.Friend.OrderUserIds)
            {
                var tag = "friend-" + friends.Count;
                batch.Put(tag, data.Friend.GetFriend(id)!.Data.ToMsgPac(), body);
                friends.Add(tag);
            }
            batch.Put("friends", friends.ToArray(), body);
            batch.Put("buff-skill", data.BuffSkill.ToMsgPac(), body);
            batch.Put("battle-item", data.Item.ToMsgPac(), body);
            batch.Put("logger", data.Logger.ToMsgPac(), body);
            if (!SaveStore.Replace(FilePath, batch)) throw new SaveWriteException($"'{FileName}' could not be written");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SaveWriteException or InvalidOperationException
                                      or MessagePack.MessagePackSerializationException)
        {
            Log.Exception(e);
            return false;
        }
    }

    public static List<string> SaveTroop(SaveBatch batch, SaveFileSettings writer, List<EnemyTroop> troops, ref int troopCount, ref int enemyCount)
    {
        var tags = new List<string>();
        foreach (var troop in troops)
        {
            var tag = "troop-" + troopCount;
            tags.Add(tag);
            batch.Put(tag, troop.Data.ToMsgPac(), writer);
            var enemyTags = new List<string>();
            foreach (var enemy in troop.Enemies)
            {
                var enemyTag = "enemy-" + enemyCount++;
                enemyTags.Add(enemyTag);
                batch.Put(enemyTag, enemy.Data.ToMsgPac(), writer);
            }
            batch.Put(tag + "-enemies", enemyTags.ToArray(), writer);
            troopCount++;
        }
        return tags;
    }

    public static bool Load()
    {
        if (!Exists) return false;
        try
        {
            var password = Get<string>(Settings(FilePath, null), SecretKey);
            var body = Settings(FilePath, password);
            var data = BattleManager.Data;
            data.Basic = BattlePack.Unpack<BasicData>(Get<byte[]>(body, "basic"));
            var players = new PlayerList();
            foreach (var tag in Get<string[]>(body, "players"))
            {
                var member = new Player(BattlePack.Unpack<PlayerData>(Get<byte[]>(body, tag)));
                players.Add(member);
                players.ChangeRoll(member, member.Data.Roll);
            }
            data.Players = players;
            var wave = BattlePack.Unpack<WaveData>(Get<byte[]>(body, "wave"));
            var divergence = BattlePack.Unpack<Divergence>(Get<byte[]>(body, "divergence"));
            data.Wave = new BattleWave(wave, divergence, LoadTroop(body, "normal-troops"), LoadTroop(body, "secret-troops"));
            data.Pyrel = BattlePack.Unpack<PyrelPoint>(Get<byte[]>(body, "pyrel"));
            var friends = new FriendList();
            foreach (var tag in Get<string[]>(body, "friends")) friends.Add(new FriendPlayer(BattlePack.Unpack<FriendData>(Get<byte[]>(body, tag))));
            data.Friend = friends;
            data.BuffSkill = BattlePack.Unpack<BuffSkill>(Get<byte[]>(body, "buff-skill"));
            data.Item = BattlePack.Unpack<BattleItem>(Get<byte[]>(body, "battle-item"));
            data.Logger = BattlePack.Unpack<BattleLogger>(Get<byte[]>(body, "logger"));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException
                                      or MessagePack.MessagePackSerializationException or BattleRecordException)
        {
            Log.Exception(e);
            return false;
        }
    }

    public static List<EnemyTroop> LoadTroop(SaveFileSettings reader, string key)
    {
        var troops = new List<EnemyTroop>();
        foreach (var tag in Get<string[]>(reader, key))
        {
            var enemies = Get<string[]>(reader, tag + "-enemies").Select(t => new Enemy(BattlePack.Unpack<EnemyData>(Get<byte[]>(reader, t)))).ToList();
            troops.Add(new EnemyTroop(BattlePack.Unpack<TroopData>(Get<byte[]>(reader, tag)), enemies));
        }
        return troops;
    }

    private static T Get<T>(SaveFileSettings settings, string tag) =>
        SaveStore.TryLoad(tag, settings, out T value) is var status && status == SaveReadStatus.Ok
            ? value : throw new InvalidDataException($"'{FileName}': entry '{tag}' cannot be read ({status})");
}

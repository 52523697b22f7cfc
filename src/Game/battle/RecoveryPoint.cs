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

    // Stretching a snapshot's passwords costs tens of milliseconds, so a worker makes the next snapshot's password and
    // keys while the battle plays; a write waits for them only when they are not ready yet.
    private sealed record KeyAhead(string Password, byte[] Salt, System.Threading.Tasks.Task Ready);

    private static readonly object AheadGate = new();
    private static KeyAhead? _ahead;
    private static byte[]? _salt;

    /// <summary>Starts making the next snapshot's keys on a worker, when none are on the way.</summary>
    public static void PrepareAhead()
    {
        if (!BattleManager.KeepsFiles) return;
        try
        {
            lock (AheadGate) _ahead ??= Prepare();
        }
        catch (InvalidOperationException e)
        {
            // The settings lack the file's password: the write reports it.
            Log.Warning($"'{FileName}' keys not prepared: {e.Message}");
        }
    }

    // One salt per run: the file's own password is stretched once, each fresh password once.
    private static KeyAhead Prepare()
    {
        var salt = _salt ??= SaveStore.NewSalt();
        var password = Guid.NewGuid().ToString();
        var head = Settings(FilePath, null);
        var body = Settings(FilePath, password);
        var ready = System.Threading.Tasks.Task.Run(() =>
        {
            SaveStore.PrepareKey(head, salt);
            SaveStore.PrepareKey(body, salt);
        });
        return new KeyAhead(password, salt, ready);
    }

    private static KeyAhead TakeAhead()
    {
        KeyAhead ahead;
        lock (AheadGate)
        {
            ahead = _ahead ?? Prepare();
            _ahead = null;
        }
        ahead.Ready.GetAwaiter().GetResult();
        return ahead;
    }

    /// <summary>
    /// Work for a worker, made on the main thread: packs and reads back empty parts and writes a throwaway snapshot with
    /// the prepared keys beside the real one, so the first wave change does not compile the formatters and the store's
    /// write path on the main thread.
    /// </summary>
    internal static Action WarmUp()
    {
        if (!BattleManager.KeepsFiles) return static () => { };
        KeyAhead? ahead;
        lock (AheadGate) ahead = _ahead;
        var path = FilePath + ".warm";
        SaveFileSettings? head = null, body = null;
        if (ahead is not null)
        {
            head = Settings(path, null);
            body = Settings(path, ahead.Password);
        }
        return () =>
        {
            Round(new BasicData());
            Round(new PlayerData());
            Round(new WaveData());
            Round(new Divergence());
            Round(new TroopData());
            Round(new EnemyData());
            Round(new PyrelPoint());
            Round(new FriendData());
            Round(new BuffSkill());
            Round(new BattleItem());
            Round(new BattleLogger());
            if (ahead is null) return;
            try
            {
                ahead.Ready.GetAwaiter().GetResult();
                var batch = new SaveBatch();
                batch.Put(VersionKey, AppVersion.VersionName, head!);
                batch.Put("players", new[] { "player-0" }, body!);
                batch.Put("basic", new byte[] { 0 }, body!);
                SaveStore.Replace(path, batch, ahead.Salt);
            }
            finally
            {
                if (File.Exists(path)) SaveStore.DeleteFile(path);
            }
        };

        static void Round<T>(T value) => BattlePack.Unpack<T>(BattlePack.Pack(value));
    }

    /// <summary>
    /// True when the file holds a whole, intact snapshot of the kept battle <paramref name="sessionId"/> written by this
    /// version: every entry is read and checked as a resume would read it. A file that fails is logged and deleted, so a
    /// damaged snapshot or one of another battle is never offered.
    /// </summary>
    public static bool IsRecoverable(int sessionId)
    {
        if (!Exists) return false;
        if (Read(sessionId) is not null) return true;
        Delete();
        return false;
    }

    public static void Delete()
    {
        if (File.Exists(StagingPath)) SaveStore.DeleteFile(StagingPath);
        if (Exists) SaveStore.DeleteFile(FilePath);
    }

    /// <summary>Writes the whole battle as one snapshot in one atomic write; the old snapshot stays until it is complete.</summary>
    public static bool Save()
    {
        if (!BattleManager.KeepsFiles) return true;
        try
        {
            // A staging file of an older program version is no longer used.
            if (File.Exists(StagingPath)) SaveStore.DeleteFile(StagingPath);
            var data = BattleManager.Data;
            // A fresh password for every snapshot, kept in its head under the file's password from the settings.
            var ahead = TakeAhead();
            var password = ahead.Password;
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
            if (!SaveStore.Replace(FilePath, batch, ahead.Salt)) throw new SaveWriteException($"'{FileName}' could not be written");
            PrepareAhead();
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

    /// <summary>Puts the snapshot of battle <paramref name="sessionId"/> into the running battle; false (logged) when the file is not one.</summary>
    public static bool Load(int sessionId)
    {
        if (!Exists || Read(sessionId) is not { } snapshot) return false;
        var data = BattleManager.Data;
        data.Basic = snapshot.Basic;
        data.Players = snapshot.Players;
        data.Wave = snapshot.Wave;
        data.Pyrel = snapshot.Pyrel;
        data.Friend = snapshot.Friend;
        data.BuffSkill = snapshot.BuffSkill;
        data.Item = snapshot.Item;
        data.Logger = snapshot.Logger;
        return true;
    }

    private sealed record Snapshot(BasicData Basic, PlayerList Players, BattleWave Wave, PyrelPoint Pyrel, FriendList Friend,
        BuffSkill BuffSkill, BattleItem Item, BattleLogger Logger);

    /// <summary>The whole snapshot, read and checked without touching the running battle; null (logged) for any fault.</summary>
    private static Snapshot? Read(int sessionId)
    {
        try
        {
            var length = new FileInfo(FilePath).Length;
            if (length > BattleRecordLimits.MaxRecoveryFileBytes)
                throw new InvalidDataException($"{length} bytes, larger than a snapshot can be");
            var head = SaveStore.LoadAll(Settings(FilePath, null)) ?? throw new InvalidDataException("the file is gone");
            // Every byte is framed and checked: damage anywhere, even in entries a resume would not read, refuses the file.
            if (head.Damage is { } damage) throw new InvalidDataException(damage);
            if (Get<string>(head, VersionKey) is var version && version != AppVersion.VersionName)
                throw new InvalidDataException($"written by version '{version}'");
            var password = Get<string>(head, SecretKey);
            if (password.Length == 0) throw new InvalidDataException("no snapshot password");
            var body = SaveStore.LoadAll(Settings(FilePath, password)) ?? throw new InvalidDataException("the file is gone");
            var basic = Part<BasicData>(body, "basic");
            if (sessionId <= 0 || basic.SessionId != sessionId)
                throw new InvalidDataException($"a snapshot of battle {basic.SessionId}, not of the kept battle {sessionId}");
            var players = new PlayerList();
            var roles = new HashSet<PlayerRoll>();
            foreach (var tag in Tags(body, "players", 1, BattleRecordLimits.MaxPartyMembers))
            {
                var member = new Player(Part<PlayerData>(body, tag));
                if (!Enum.IsDefined(member.Data.Roll) || !roles.Add(member.Data.Roll))
                    throw new InvalidDataException($"'{tag}' has the role {member.Data.Roll}");
                players.Add(member);
                players.ChangeRoll(member, member.Data.Roll);
            }
            if (!roles.Contains(PlayerRoll.Main)) throw new InvalidDataException("no member fights in front");
            var enemies = 0;
            var normal = ReadTroops(body, "normal-troops", 1, ref enemies);
            var secret = ReadTroops(body, "secret-troops", 0, ref enemies);
            var cursor = Part<WaveData>(body, "wave");
            var route = cursor.IsSecret ? secret : normal;
            if (cursor.Index < 0 || cursor.Index >= route.Count) throw new InvalidDataException($"wave {cursor.Index} is not on its route of {route.Count}");
            var wave = new BattleWave(cursor, Part<Divergence>(body, "divergence"), normal, secret);
            var friends = new FriendList();
            foreach (var tag in Tags(body, "friends", 0, BattleRecordLimits.MaxRoomMembers)) friends.Add(new FriendPlayer(Part<FriendData>(body, tag)));
            return new Snapshot(basic, players, wave, Part<PyrelPoint>(body, "pyrel"), friends, Part<BuffSkill>(body, "buff-skill"),
                Part<BattleItem>(body, "battle-item"), Part<BattleLogger>(body, "logger"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException
                                      or FormatException or OverflowException or ArgumentException
                                      or MessagePack.MessagePackSerializationException or BattleRecordException)
        {
            Log.Error($"'{FileName}' is not resumed: {e.Message}");
            return null;
        }
    }

    private static List<EnemyTroop> ReadTroops(SaveDataSet body, string key, int least, ref int enemies)
    {
        var troops = new List<EnemyTroop>();
        foreach (var tag in Tags(body, key, least, BattleRecordLimits.MaxWavesPerRoute))
        {
            var list = new List<Enemy>();
            foreach (var enemy in Tags(body, tag + "-enemies", 1, BattleRecordLimits.MaxEnemiesPerWave))
            {
                if (++enemies > BattleRecordLimits.MaxEnemies) throw new InvalidDataException($"more than {BattleRecordLimits.MaxEnemies} enemies");
                list.Add(new Enemy(Part<EnemyData>(body, enemy)));
            }
            troops.Add(new EnemyTroop(Part<TroopData>(body, tag), list));
        }
        return troops;
    }

    /// <summary>A list of tags, refused when it holds fewer than <paramref name="least"/> or more than <paramref name="most"/>.</summary>
    private static string[] Tags(SaveDataSet set, string tag, int least, int most)
    {
        var tags = Get<string[]>(set, tag);
        if (tags.Length < least || tags.Length > most) throw new InvalidDataException($"'{tag}' lists {tags.Length}, not {least} to {most}");
        return tags;
    }

    private static T Part<T>(SaveDataSet set, string tag) where T : class =>
        BattlePack.Unpack<T>(Get<byte[]>(set, tag)) ?? throw new InvalidDataException($"entry '{tag}' is empty");

    private static T Get<T>(SaveDataSet set, string tag) =>
        set.TryGet(tag, out T value) is var status && status == SaveReadStatus.Ok && value is not null
            ? value : throw new InvalidDataException($"entry '{tag}' cannot be read ({status})");
}

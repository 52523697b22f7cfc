using MessagePack;
using Platform;
using Vorel;

namespace BattleEngine;

/// <summary>What an interrupted battle still owes the server: ids, the party's LP and HP, the enemies destroyed.</summary>
[MessagePackObject(true)]
public sealed class KeepData
{
    public int SessionId { get; set; }
    public int RoomId { get; set; }
    public int TargetId { get; set; }
    public int[] PlayerLP { get; set; } = [];
    public int[] PlayerHP { get; set; } = [];
    public long[]? DestructEnemys { get; set; }

    /// <summary>
    /// The outcome the battle's finish sent ("win", "lose", "retire"), null before: a run that ended after it is not
    /// offered again (the server may have settled it) but reported with it, so a win whose reply was lost still counts,
    /// once (a settled session answers as it did).
    /// </summary>
    public string? Outcome { get; set; }

    [IgnoreMember] public bool Reported => Outcome is not null;

    [IgnoreMember] public bool IsMulti => RoomId > 0;
    [IgnoreMember] public bool IsPVP => TargetId > 0;

    public static void Save()
    {
        if (!BattleManager.HasBattle || !BattleManager.KeepsFiles) return;
        var data = BattleManager.Data;
        // Once the fight is decided its finish reports it; a later save (a switch or a fall played out behind the result)
        // would bring back the record the finish cleared, and home would report the battle a second time.
        if (data.Scene.BattleState is not (BattleState.Setup or BattleState.Battle)) return;
        var party = data.Players.List;
        var record = new KeepData
        {
            SessionId = data.Basic.SessionId,
            RoomId = data.Basic.RoomId,
            TargetId = data.Basic.TargetId,
            PlayerLP = [.. party.Select(p => p.Data.Weapon.Data.Lp)],
            PlayerHP = [.. party.Select(p => p.Data.Weapon.Data.Hp)],
            DestructEnemys = data.Basic.DestructEnemys is { } set ? [.. set] : null,
        };
        try
        {
            var bytes = BattlePack.Pack(record);
            // Most saves (a switch without a hit since the last) hold what the file already has: no write then.
            if (GameData.BattleDataBytes is { } stored && stored.AsSpan().SequenceEqual(bytes)) return;
            GameData.BattleDataBytes = bytes;
        }
        catch (Exception e) when (e is SaveWriteException or InvalidOperationException)
        {
            Log.Error($"KeepData Save Error: {e.Message}");
        }
    }

    /// <summary>Keeps the outcome the battle's finish is about to send (the finish's lower-case result).</summary>
    public static void MarkReported(string outcome)
    {
        if (!BattleManager.KeepsFiles || Load() is not { } kept) return;
        kept.Outcome = outcome;
        try
        {
            GameData.BattleDataBytes = BattlePack.Pack(kept);
        }
        catch (Exception e) when (e is SaveWriteException or InvalidOperationException)
        {
            Log.Error($"KeepData Save Error: {e.Message}");
        }
    }

    /// <summary>Packs and reads back an empty record, so the formatters are made before the first save needs them.</summary>
    internal static void WarmUp() => BattlePack.Unpack<KeepData>(BattlePack.Pack(new KeepData()));

    public static KeepData? Load()
    {
        var bytes = GameData.BattleDataBytes;
        if (bytes is null) return null;
        try
        {
            return BattlePack.Unpack<KeepData>(bytes);
        }
        catch (MessagePack.MessagePackSerializationException e)
        {
            Log.Warning(e.Message + "\n" + e.StackTrace);
            Clear();
            return null;
        }
    }

    public static void Clear()
    {
        GameData.BattleDataBytes = null;
        if (BattleManager.HasBattle) BattleManager.Data.Basic.DestructEnemys?.Clear();
    }

    /// <summary>The finish request that reports the battle: as "resume", or with the outcome its own finish sent.</summary>
    public ApiCall.FinishBattleRequest ToRequest()
    {
        var request = new ApiCall.FinishBattleRequest
        {
            battle_session_id = SessionId,
            result = Outcome ?? "resume",
            weapon_hps = PlayerHP,
            weapon_lps = PlayerLP,
        };
        if (DestructEnemys is not null) request.destructed_quest_wave_enemy_ids = DestructEnemys;
        return request;
    }

    /// <summary>
    /// Reports the battle (<see cref="ToRequest"/>): <paramref name="onFinish"/> once the server has answered it (at once when
    /// there is no session it could match), <paramref name="onFailed"/> when the request ends without a reply. A refusal
    /// ("Error", after its dialog) is the server's last word on the battle, so it finishes the report too: kept, the same
    /// report would be refused again at every home entry.
    /// </summary>
    public void Submit(Action onFinish, Action onFailed)
    {
        if (SessionId == 0)
        {
            Log.Error("KeepData Submit Error");
            onFinish();
            return;
        }
        var request = ToRequest();
        var handle = Replies.IncludingErrors<Model.BattleResult>(reply =>
        {
            if (reply.IsError()) Log.Warning($"The kept battle {SessionId} was refused ({reply.error_message}); it is dropped");
            onFinish();
        }, onFailed);
        if (IsMulti) ApiCall.FinishMultiBattle(RoomId, request, handle);
        else if (IsPVP) ApiCall.FinishPvpBattle(request, handle);
        else ApiCall.FinishBattle(SessionId, request, handle);
    }
}

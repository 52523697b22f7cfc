using MessagePack;
using Platform;
using Platform.Tweening;
using Vorel;

namespace BattleEngine;

/// <summary>The root of one battle's state: filled once by the builder or by the recovery load.</summary>
public sealed class BattleData
{
    public BattleData(int seed)
    {
        Seed = seed;
        Random = new RandomSource(seed);
    }

    /// <summary>The seed of <see cref="Random"/>; the same record, seed and inputs give the same battle.</summary>
    public int Seed { get; }

    /// <summary>The battle's only source of chance: every roll, draw and shuffle of the rules reads it.</summary>
    public RandomSource Random { get; }

    public BasicData Basic { get; set; } = new();
    public PlayerList Players { get; set; } = new();
    public BattleWave Wave { get; set; } = new();
    public PyrelPoint Pyrel { get; set; } = new();
    public BattleLogger Logger { get; set; } = new();
    public FriendList Friend { get; set; } = new();
    public BuffSkill BuffSkill { get; set; } = new();
    public BattleItem Item { get; set; } = new();

    /// <summary>The finished battle's outcome, written by the result's reply storage; none before it.</summary>
    public ResultBattle? Result { get; set; }

    /// <summary>The finished guild battle's outcome, written by the guild reply storage; none before it.</summary>
    public ResultGuildBattle? GuildResult { get; set; }

    /// <summary>The scene graph's flags and clock (the battle scene binds its graph's facade here); not saved.</summary>
    public SceneState Scene { get; set; } = new();

    // Chosen by the screens before the battle; they outlive it.
    private sealed class Outside
    {
        public int BattleUserId;
        public bool RandomMatch;
        public int[]? BattleItemIds;
        public bool GuildBattle;
        public System.Numerics.Vector2 StartTapPosition;
        public bool IsTraining;
        public bool KeepBgm;
    }

    private static readonly EngineLocal<Outside> Statics = new();

    public static int BattleUserId { get => Statics.Value.BattleUserId; set => Statics.Value.BattleUserId = value; }
    public static bool RandomMatch { get => Statics.Value.RandomMatch; set => Statics.Value.RandomMatch = value; }
    public static int[]? BattleItemIds { get => Statics.Value.BattleItemIds; set => Statics.Value.BattleItemIds = value; }
    public static bool GuildBattle { get => Statics.Value.GuildBattle; set => Statics.Value.GuildBattle = value; }
    public static System.Numerics.Vector2 StartTapPosition { get => Statics.Value.StartTapPosition; set => Statics.Value.StartTapPosition = value; }
    public static bool IsTraining { get => Statics.Value.IsTraining; set => Statics.Value.IsTraining = value; }
    public static bool KeepBGM { get => Statics.Value.KeepBgm; set => Statics.Value.KeepBgm = value; }
    /// <summary>A training battle's barrier switch, kept on the device.</summary>
    public static bool IsTrainingShield { get => GameData.GuildTrainingShield; set => GameData.GuildTrainingShield = value; }

    public static void ResetOutsideData()
    {
        var s = Statics.Value;
        s.BattleUserId = 0;
        s.RandomMatch = false;
        s.BattleItemIds = null;
        s.GuildBattle = false;
        s.StartTapPosition = default;
    }
}

/// <summary>What the rules cause that the presentation shows or plays.</summary>
public enum BattleCueKind
{
    SoundEffect,
    Voice,
    Music,
    Effect,
    Attention,
    PyrelGauge,
    HpView,
    DamageNumber,
    HealNumber,
    Miss,
    CardWait,
    CardMez,
    CardHeal,
    CardNext,
    CardDown,
    LpMinus,
    Burnup,
    LpWarning,
    Shake,
    BuffIcon,
    /// <summary>An enemy's special attack: Text names the line gradient of its element, Enemy the attacker.</summary>
    EnemySpecial,
    /// <summary>A scene cut-in or curtain: Text names it, Id 1 shows and 0 hides.</summary>
    Cutin,
    /// <summary>A weapon-girl enemy's picture: Id 1 damaged, 0 standing.</summary>
    EnemyGirl,
    /// <summary>A co-op member's damage shown as her support hit.</summary>
    SupportNumber,
    /// <summary>The header's counters: Text names the counter, Value its number.</summary>
    Counter,
    /// <summary>The member's card moves: Id 0 to the main place, 1 to the bench.</summary>
    CardMove,
    /// <summary>The HUD follows this member.</summary>
    ActivePlayer,
    /// <summary>The hit counter: Id 0 resets, 1 fades out.</summary>
    HitCounter,
    /// <summary>An enemy's action forces the background's clip (Text; "reset" hands it back to the troop).</summary>
    BackgroundClip,
    /// <summary>The banner over the troop: Text is the action an enemy uses, or its last words.</summary>
    ActionName,
    /// <summary>An enemy drained the drive gauge: it plays its dissolve.</summary>
    PyrelDrain,
}

/// <summary>One side effect of a rule: a sound, a label, a number, a gauge tween.</summary>
public readonly record struct BattleCue(BattleCueKind Kind, int Id = 0, float Value = 0, string? Text = null, Player? Player = null, Enemy? Enemy = null);

/// <summary>Where the rules report their side effects; the presentation fills it, tests record it.</summary>
public interface IBattleSink
{
    void Cue(in BattleCue cue);
}

/// <summary>Drops every cue: a battle without presentation.</summary>
public sealed class NullBattleSink : IBattleSink
{
    public static readonly NullBattleSink Instance = new();

    public void Cue(in BattleCue cue) { }
}

/// <summary>
/// The running battle's entry point. One battle per engine: <see cref="Begin"/> makes an empty root with its own
/// seeded random source, the builder or the recovery load fills it, <see cref="End"/> drops it.
/// </summary>
public static class BattleManager
{
    private sealed class RunState
    {
        public BattleData? Data;
        public bool IsRecovery;
        public BattleDebugData DebugData = new();
        public IBattleSink Sink = NullBattleSink.Instance;
        public float SceneTime;
        public BattleInput Input = new();
        public BattleAsset Asset = new();
        public IBattleDisplay Display = NullBattleDisplay.Instance;
        public IEnemyMaker EnemyMaker = BareEnemyMaker.Instance;
        public FriendState Friend = new();
        public Func<Player, IPlayerFighter>? FighterMaker;
        public IBattleDrops? Drops;
        public int? PendingSeed;
        public IBattleSink? PendingSink;
        public Model.BattleSession? PendingRecord;
        public IBattleBundles? Bundles;
        public Tween? FinishSlow;
        public bool KeepsFiles = true;
    }

    /// <summary>The keys of the battle's own factors of the game speed.</summary>
    public const string BattleTimeScale = "battle_time_scale";
    public const string BattleFinishSlow = "battle_finish_slow";
    public const string BattleDoubleSpeed = "battle_double_speed";

    /// <summary>How long the finishing slow motion lasts, in unscaled seconds, and where it ends.</summary>
    public const float FinishSlowSeconds = 2f;
    public const float FinishSlowScale = 0.3f;

    private static readonly EngineLocal<RunState> Run = new();

    public static bool HasBattle => Run.Value.Data is not null;

    public static BattleData Data => Run.Value.Data ?? throw new InvalidOperationException("no battle is running");

    public static RandomSource Random => Data.Random;

    public static BattleDebugData DebugData => Run.Value.DebugData;

    /// <summary>Where cues go; the battle screen sets it before the start task builds the battle.</summary>
    public static IBattleSink Sink { get => Run.Value.Sink; set => Run.Value.Sink = value ?? NullBattleSink.Instance; }

    /// <summary>Seconds of scaled battle time since the battle began; the battle's frame step advances it.</summary>
    public static float SceneTime { get => Run.Value.SceneTime; set => Run.Value.SceneTime = value; }

    /// <summary>The next battle resumes from the recovery file instead of sending a start request.</summary>
    public static bool IsRecovery { get => Run.Value.IsRecovery; set => Run.Value.IsRecovery = value; }

    public static bool IsDebug => false;

    /// <summary>The player's hold on the guard area and the drive button, written by the presentation.</summary>
    public static BattleInput Input => Run.Value.Input;

    /// <summary>The battle's bundle-backed assets; the end task sweeps it with <see cref="BattleAsset.Unload"/>.</summary>
    public static BattleAsset Asset => Run.Value.Asset;

    /// <summary>The battle screen the end of the fight switches; the presentation sets it, the battle's end drops it.</summary>
    public static IBattleDisplay Display { get => Run.Value.Display; set => Run.Value.Display = value; }

    /// <summary>Makes enemies on the field; the battle screen (or the headless runner) sets it before the troop is made.</summary>
    public static IEnemyMaker EnemyMaker { get => Run.Value.EnemyMaker; set => Run.Value.EnemyMaker = value; }

    /// <summary>Shows the enemies' drops flying to their counters and credits each on arrival; none credits at once (headless).</summary>
    public static IBattleDrops? Drops { get => Run.Value.Drops; set => Run.Value.Drops = value; }

    /// <summary>Gives each member her figure when the scene sets the party up; none leaves the null figure.</summary>
    public static Func<Player, IPlayerFighter>? FighterMaker { get => Run.Value.FighterMaker; set => Run.Value.FighterMaker = value; }

    /// <summary>Where the next battle's asset cache opens its bundles; none means the game's bundle manager.</summary>
    public static IBattleBundles? Bundles { get => Run.Value.Bundles; set => Run.Value.Bundles = value; }

    /// <summary>
    /// Whether battles of this engine write the keep data and the recovery snapshot; a headless simulation, which nobody
    /// resumes, turns it off (its key derivations and writes were a tenth of its run).
    /// </summary>
    public static bool KeepsFiles { get => Run.Value.KeepsFiles; set => Run.Value.KeepsFiles = value; }

    /// <summary>The seed of the battle the start task builds; without one the battle's session id seeds it.</summary>
    public static int? PendingSeed { get => Run.Value.PendingSeed; set => Run.Value.PendingSeed = value; }

    /// <summary>Where the battle the start task builds sends its cues; none means the next battle has none.</summary>
    public static IBattleSink? PendingSink { get => Run.Value.PendingSink; set => Run.Value.PendingSink = value; }

    /// <summary>
    /// A record the next start plays in place of the start reply's, under the session that reply opened (the developer's
    /// fixture walk: the server settles its finish as the quest's, so the result pages follow). Taken by that start.
    /// </summary>
    public static Model.BattleSession? PendingRecord { get => Run.Value.PendingRecord; set => Run.Value.PendingRecord = value; }

    /// <summary>The co-op facade: the member graph's switches and the member being shown.</summary>
    public static FriendState FriendState { get => Run.Value.Friend; set => Run.Value.Friend = value; }

    public static void SetResultInActive() => Apply(BattleDisplaySwitches.ResultInActive(HasBattle && Data.Scene.IsGuild));

    public static void SetResultActive() => Apply(BattleDisplaySwitches.ResultActive);

    public static void SetDefeatActive() => Apply(BattleDisplaySwitches.DefeatActive);

    public static void SetEndInActive() => Apply(BattleDisplaySwitches.EndInActive);

    private static void Apply((BattleWidget, DisplayAction)[] switches)
    {
        var display = Run.Value.Display;
        foreach (var (widget, action) in switches) display.Apply(widget, action);
    }

    // ---- game speed ----

    public static bool IsFinishSlow => Run.Value.FinishSlow is not null;

    /// <summary>The battle's own speed factor (0 pauses); double speed and slow motion are factors of their own.</summary>
    public static void SetTimeScale(float value)
    {
        VorelUtil.SetTimeScale(BattleTimeScale, value);
        if (Run.Value.FinishSlow is not { } slow) return;
        if (value == 0 && slow.IsPlaying) slow.Pause();
        else if (value > 0 && !slow.IsPlaying) slow.Play();
    }

    public static float GetTimeScale() => VorelUtil.GetTimeScale(BattleTimeScale);

    /// <summary>No touch reaches the drive button or the guard area outside the fight or while paused.</summary>
    public static bool IsTouchForbid() => !HasBattle || !Data.Scene.IsFight || GetTimeScale() == 0;

    /// <summary>The finishing blow's slow motion: the game slows from 1 toward 0.3 over two unscaled seconds.</summary>
    public static void FinishSlow()
    {
        var run = Run.Value;
        if (run.FinishSlow is not null) return;
        var value = 1f;
        var tween = Tweens.To(() => value, v =>
        {
            value = v;
            VorelUtil.SetTimeScale(BattleFinishSlow, v);
        }, FinishSlowScale, FinishSlowSeconds).SetEase(Curve.BattleFinishSlow).SetUpdate(true);
        tween.OnComplete(() =>
        {
            if (!ReferenceEquals(Run.Value.FinishSlow, tween)) return;
            Run.Value.FinishSlow = null;
            CancelSlow();
        });
        run.FinishSlow = tween;
        // A pause already in force holds the slow motion from its start.
        if (GetTimeScale() == 0) tween.Pause();
    }

    public static void CancelSlow()
    {
        var run = Run.Value;
        if (run.FinishSlow is { } slow)
        {
            run.FinishSlow = null;
            slow.Kill();
        }
        VorelUtil.ResetTimeScale(BattleFinishSlow);
    }

    public static void SetDoubleSpeed() => VorelUtil.SetTimeScale(BattleDoubleSpeed, 2);

    public static void ResetDoubleSpeed() => VorelUtil.ResetTimeScale(BattleDoubleSpeed);

    public static BattleData Begin(int seed, IBattleSink? sink = null)
    {
        var run = Run.Value;
        run.Data = new BattleData(seed);
        run.DebugData = new BattleDebugData();
        run.Sink = sink ?? NullBattleSink.Instance;
        run.SceneTime = 0;
        run.Input = new BattleInput();
        run.Asset = new BattleAsset(run.Bundles);
        Task.PlayerSwitchAction.ResetShared();
        return run.Data;
    }

    public static void End()
    {
        var run = Run.Value;
        run.Data = null;
        run.Sink = NullBattleSink.Instance;
        run.SceneTime = 0;
        run.Input = new BattleInput();
        run.Display = NullBattleDisplay.Instance;
        run.EnemyMaker = BareEnemyMaker.Instance;
        run.FighterMaker = null;
        run.Drops = null;
        run.Friend = new FriendState();
        run.PendingSeed = null;
        run.PendingSink = null;
        run.Bundles = null;
        // The next scene runs at normal speed whatever the battle left.
        CancelSlow();
        VorelUtil.ResetTimeScale(BattleTimeScale);
        ResetDoubleSpeed();
    }

    internal static void Cue(in BattleCue cue) => Run.Value.Sink.Cue(cue);

    /// <summary>A row in the developer overlay's log, whenever a battle is on screen.</summary>
    internal static void Log(bool execute, Func<string> message)
    {
        if (execute && UI.BattleDebug.Current is { } debug) debug.Behavior.AddSimpleLog(message());
    }
}

/// <summary>The developer overlay's switches; no rule reads them.</summary>
public sealed class BattleDebugData
{
    public bool IsUseDebugFuncs { get; set; }
    public bool IsJustGuard { get; set; }
    public bool IsFixedPlayerHp { get; set; }
    public bool IsFixedEnemyHp { get; set; }
    public bool IsDispHitEffect { get; set; } = true;
    public bool IsDispDropEffect { get; set; } = true;
    public bool IsFixedPlayerAttackDamage { get; set; }
    public long FixedPlayerAttackDamage { get; set; } = 1;
    public float FixedPlayerAttackDamageRate { get; set; } = 1;
    public bool IsFixedEnemyAttackDamage { get; set; }
    public long FixedEnemyAttackDamage { get; set; } = 1;
    public float FixedEnemyAttackDamageRate { get; set; } = 1;
    public bool IsCriticalHit { get; set; }
    public bool IsDeflect { get; set; }
    public bool IsGuardBreak { get; set; }
    public int FixedEnemyActionId { get; set; } = -1;

    public void Reset()
    {
        IsFixedPlayerHp = IsFixedEnemyHp = false;
        IsDispHitEffect = IsDispDropEffect = true;
        IsFixedPlayerAttackDamage = IsFixedEnemyAttackDamage = false;
        FixedPlayerAttackDamage = FixedEnemyAttackDamage = 1;
        FixedPlayerAttackDamageRate = FixedEnemyAttackDamageRate = 1;
        IsCriticalHit = IsDeflect = IsGuardBreak = false;
        FixedEnemyActionId = -1;
    }
}

/// <summary>The co-op polling intervals, in seconds.</summary>
[MessagePackObject(true)]
public sealed class ApiRetrySec
{
    public ApiRetrySec() { }

    public ApiRetrySec(int multi, int friend)
    {
        Multi = multi;
        Friend = friend;
    }

    public int Multi { get; set; }
    public int Friend { get; set; }
}

/// <summary>One battle's session switches and ids.</summary>
[MessagePackObject(true)]
public sealed class BasicData
{
    public string DungeonName { get; set; } = "";
    public string QuestName { get; set; } = "";
    public int UserId { get; set; }
    public int SessionId { get; set; }
    public int QuestId { get; set; }
    public int TowerStageId { get; set; }
    public int RoomId { get; set; }
    public int TargetId { get; set; }
    public int GuildId { get; set; }
    public int Mature { get; set; }
    public float SapphireRate { get; set; }
    public bool IsTutee { get; set; }
    public float MaximumFuel { get; set; }
    public bool RandomTarget { get; set; }
    public bool ItemUsing { get; set; }
    public bool ValtorBoost { get; set; }
    public bool SwapAttackDefense { get; set; }
    public float LoopRate { get; set; }
    public Dictionary<int, float> HitRates { get; set; } = [];
    public ApiRetrySec RetrySec { get; set; } = new();
    public bool RewriteVolume { get; set; }
    public double SystemBGMVolume { get; set; }
    public double SystemSEVolume { get; set; }
    public double SystemVoiceVolume { get; set; }
    public double SystemDavuVolume { get; set; }
    public bool IsTraining { get; set; }
    public DateTime StartAt { get; set; }
    public int BattleSec { get; set; }
    public int DropImageId { get; set; }
    public bool SimpleEffect { get; set; }
    public bool PyrelDriveTap { get; set; }
    public bool EnableSpeedUp { get; set; }
    public HashSet<long> DestructEnemys { get; set; } = [];

    /// <summary>The kind of battle: the first id of at least 1, in the order tower, room, opponent, guild.</summary>
    [IgnoreMember] public BattleType Type =>
        TowerStageId >= 1 ? BattleType.Tower : RoomId >= 1 ? BattleType.Multi : TargetId >= 1 ? BattleType.PvP
        : GuildId >= 1 ? BattleType.Guild : BattleType.Default;

    /// <summary>
    /// Seconds left of a guild battle's real-time limit; below 0 when there is none. A clock set back before the start
    /// counts as no time gone, never as time won.
    /// </summary>
    public int GuildSecondsLeft(DateTime now) =>
        BattleSec < 0 ? -1 : Math.Max(0, BattleSec - (int)Math.Max(0, (now - StartAt).TotalSeconds));

    public byte[] ToMsgPac() => BattlePack.Pack(this);
}

public enum BattleState { Setup = 0, Battle = 1, Win = 2, Lose = 3, Retire = 4, Timeup = 5 }

public enum BattleType { Default = 0, Multi = 1, PvP = 2, Guild = 3, Tower = 4 }

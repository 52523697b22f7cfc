using System.Collections;
using System.Numerics;
using Platform;
using Platform.Graphs;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// The battle scene's root: starts the battle (from the start request, or from a fixture for the developer entry),
/// runs the scene, co-op and enemy graphs, gives the rules their figures, input and sink, and draws the stage and
/// the HUD from the model each frame. When the battle's end has run it hands over to <see cref="ResultHandOver"/>.
/// </summary>
public sealed class BattleScreen : Behaviour, IBattleSink, IBattleDisplay
{
    public const string SceneName = "Battle";

    [SerializeField, Required] private BattleField _stage = null!;
    [SerializeField, Required] private BattleUI _ui = null!;

    private sealed class Pending
    {
        public Model.BattleSession? Session;
        public int Seed = 1;
    }

    private static readonly EngineLocal<Pending> Next = new();

    private readonly SoulsTexture _souls = new();
    private readonly GirlsTexture _girls = new();
    private GraphOwner? _scene;
    private FriendAttackFeed? _friendAttacks;
    private Stage _field = null!;
    private Hud _view = null!;
    private bool _started;
    private bool _handedOver;
    private bool _partsAsked;

    private static readonly EngineSlot<BattleScreen?> CurrentSlot = new(null);

    /// <summary>The screen being shown in this engine, for tests and the window checks.</summary>
    public static BattleScreen? Current { get => CurrentSlot.Value; private set => CurrentSlot.Value = value; }

    public Stage Field => _field;
    public Hud View => _view;
    public BattleUI UI => _ui;
    public GraphOwner? SceneGraph => _scene;
    public bool Started => _started;

    /// <summary>The developer entry: the next battle scene plays this record instead of sending the start request.</summary>
    public static void PlayFixture(Model.BattleSession session, int seed = 1)
    {
        Next.Value.Session = session;
        Next.Value.Seed = seed;
    }

    protected override void Awake() => Current = this;

    protected override void Start()
    {
        _field = new Stage(_stage, _souls, _girls);
        _view = new Hud(_ui.Root, _field, _souls, _girls);
        WarmUp();
        StartCoroutine(Begin());
    }

    // The fight's code and its snapshot's formatters compile on a worker while the opening plays: the first hit or the first
    // switch would otherwise stall a frame by 100 ms compiling them on the main thread.
    private static void WarmUp()
    {
        // The enemies' bone motions and state graphs live in the platform; their first use is mid-fight. An assembly
        // compiled ahead of time needs none of this (the codecs below it still do: their code is made at run time).
        var game = typeof(BattleScreen).Assembly;
        var platform = typeof(Platform.Bones.BoneFigure).Assembly;
        var types = (CodeWarmUp.CompiledAhead(game) ? [] : game.GetTypes().Where(t => t.Namespace?.StartsWith("BattleEngine", StringComparison.Ordinal) == true))
            .Concat(CodeWarmUp.CompiledAhead(platform) ? [] : platform.GetTypes().Where(t => t.Namespace is "Platform.Bones" or "Platform.Graphs" or "Platform.Graphs.Tasks")).ToList();
        RecoveryPoint.PrepareAhead();
        var snapshot = RecoveryPoint.WarmUp();
        CodeWarmUp.Start(types, () =>
        {
            KeepData.WarmUp();
            snapshot();
            WarmUpFinish();
        });
    }

    // The finish request and its reply are the battle's last and largest records: their codecs, built and first run on
    // the main thread, held the result's first frame for some 200 ms.
    internal static void WarmUpFinish()
    {
        RoundTrip(new ApiCall.FinishBattleRequest());
        RoundTrip(new ApiCall.FinishGuildBattleRequest());
        RoundTrip(new Model.BattleResult());
        RoundTrip(new Model.TowerBattleResult());
        RoundTrip(new Model.GuildBattleResult());
    }

    private static void RoundTrip<T>(T value) => Api.Wire.WireMapping.Deserialize<T>(Api.Wire.WireMapping.Serialize(value));

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        if (_view is not null && ReferenceEquals(BattleManager.FriendState.Entry, _view.Friends.Entry)) BattleManager.FriendState.Entry = new HeadlessFriendEntry();
        _souls.AllRelease();
        _girls.AllRelease();
        _view?.Dispose();
    }

    private IEnumerator Begin()
    {
        // The developer entry comes straight from boot: the asset list is fetched here first.
        if (Next.Value.Session is not null)
        {
            AssetController.VersionUpdate();
            while (AssetController.UpdateLock()) yield return null;
        }
        var pending = Next.Value;
        var session = pending.Session;
        pending.Session = null;
        BattleManager.Display = this;
        BattleManager.Sink = this;
        if (session is not null)
        {
            try
            {
                if (session is Model.GuildBattleSession guild) BattleDataSetup.SetupGuild(guild, pending.Seed, this);
                else BattleDataSetup.Setup(session, pending.Seed, this);
                BattleManager.Data.Basic.PyrelDriveTap = true;
                _friendAttacks = FriendAttackFeed.For(session);
            }
            catch (BattleRecordException e)
            {
                Log.Warning("battle fixture refused: " + e.Message);
                ShellEvents.LoadScene("Root");
                yield break;
            }
        }
        BattleManager.EnemyMaker = new FieldEnemyMaker(this);
        BattleManager.Drops = _view.Drops;
        BattleManager.FighterMaker = MakeFighter;
        var friends = new GameObject("Friends");
        friends.Transform.SetParent(Transform, false);
        var friendOwner = friends.AddComponent<GraphOwner>();
        friendOwner.Graph = BattleFSM.FriendGraph;
        friendOwner.Load();
        BattleManager.FriendState.Bind(friendOwner);
        BattleManager.FriendState.Entry = _view.Friends.Entry;
        var graph = new GameObject("SceneGraph");
        graph.Transform.SetParent(Transform, false);
        var owner = graph.AddComponent<GraphOwner>();
        owner.Graph = BattleFSM.SceneGraph;
        owner.Load();
        var state = new SceneState(owner);
        if (session is not null) BattleManager.Data.Scene = state;
        _scene = owner;
        _started = true;
    }

    private IPlayerFighter MakeFighter(Player p)
    {
        var fighter = _field.MakeFighter(p);
        StartCoroutine(fighter.Dress(_souls, _girls));
        _view.Party.Bind(p, BattleManager.Data.Players.List.ToList().IndexOf(p));
        return fighter;
    }

    internal void MakeEnemy(Enemy enemy)
    {
        var figure = _field.MakeEnemy(enemy);
        enemy.Figure = figure;
        StartCoroutine(figure.Dress());
        BattleFSM.CreateEnemy(enemy, Transform);
    }

    protected override void Update()
    {
        if (!_started || !BattleManager.HasBattle) return;
        if (!_partsAsked)
        {
            // The shared pictures and the pools load in the battle's start (its load sequence).
            _partsAsked = true;
            _view.Drops.SetActive(true);
            // The drive gauge's normal and heavy looks are the gauge's own pictures.
            _view.Pyrel.LoadPictures();
        }
        _friendAttacks?.Step();
        var data = BattleManager.Data;
        _view.Step(data);
        StepDrive(data);
        _field.Step(data, Time.DeltaTime);
        if (!_handedOver && Task.Scene.ActionEnd.Ended && _scene?.CurrentRootStateName == "End")
        {
            _handedOver = true;
            ResultHandOver.Begin(data);
        }
    }

    /// <summary>The buff a buff-icon cue names: the battle-wide record, or its run on the member the cue names.</summary>
    internal static IBuffSkillData? BuffIconCue(in BattleCue cue)
    {
        var store = BattleManager.Data.BuffSkill;
        if (cue.Id < 0 || cue.Id >= store.List.Count) return null;
        if (cue.Player is not { } p) return store.Item(cue.Id);
        return store.PlayerBuff(p.Data.Weapon.Data.Id)?.Effect(cue.Id);
    }

    public void Cue(in BattleCue cue)
    {
        if (!_started && cue.Kind is not BattleCueKind.Counter) return;
        if (!BattleManager.HasBattle && !(cue.Kind == BattleCueKind.Cutin && cue.Text == "Curtain")) return;
        switch (cue.Kind)
        {
            case BattleCueKind.DamageNumber:
            case BattleCueKind.SupportNumber:
                if (cue.Enemy is { } target)
                {
                    _field.Hit(target);
                    // The number stands where the spark struck.
                    var struck = cue.Kind == BattleCueKind.DamageNumber ? _field.Effects.Hit(target, cue.Player) : null;
                    var at = struck is { } p3 ? _field.ToHud(new Vector2(p3.X, p3.Y)) : _field.EnemyCenter(target);
                    if (cue.Kind == BattleCueKind.SupportNumber) _view.Numbers.Spawn(cue.Text ?? "0", at, NumberKind.Support);
                    else _view.Numbers.Spawn(cue.Text ?? "0", at, NumberKind.Attack, (DamageMarks)cue.Id);
                    if (cue.Kind == BattleCueKind.DamageNumber)
                    {
                        _view.Combo.HitCountUP(BattleManager.Data.Logger.ComboIndex);
                        _view.Combo.AddDamage(long.TryParse(cue.Text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var dealt) ? dealt : (long)cue.Value);
                    }
                }
                else if (cue.Player is { } member)
                    _view.Numbers.Spawn(cue.Text ?? "0", _field.FighterCenter(member), NumberKind.Damage, (DamageMarks)cue.Id);
                break;
            case BattleCueKind.HealNumber:
                if (cue.Player is { } healed)
                    _view.Numbers.Spawn(cue.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), _field.FighterRandomPoint(healed), NumberKind.Heal);
                break;
            case BattleCueKind.EnemyGirl:
                if (cue.Enemy is { } girl && _field.Figure(girl) is { } shown) shown.SetGirlPicture(cue.Id == 1);
                break;
            case BattleCueKind.Miss:
                // A miss still shows the striker's spark on the enemy.
                var dodgedAt = cue.Enemy is { } dodged ? _field.Effects.Hit(dodged, cue.Player) : null;
                _view.Numbers.Spawn("MISS", dodgedAt is { } d3 ? _field.ToHud(new Vector2(d3.X, d3.Y))
                    : cue.Enemy is { } missed ? _field.EnemyCenter(missed) : cue.Player is { } p ? _field.FighterCenter(p) : Vector2.Zero, NumberKind.Miss);
                break;
            case BattleCueKind.Effect:
                _field.Effects.Cue(cue);
                break;
            case BattleCueKind.Shake:
                _field.Shake();
                break;
            case BattleCueKind.Attention:
                // Over the member or enemy the cue names; a troop-wide label over the party's target.
                if (cue.Text is { Length: > 0 } name)
                    _view.Attention(name, cue.Player is { } who ? _field.FighterCenter(who) : cue.Enemy is { } foe ? _field.EnemyRestCenter(foe) : _field.TargetCenter(), cue.Player is null);
                break;
            case BattleCueKind.PyrelDrain:
                _view.Pyrel.Atomization(true);
                break;
            case BattleCueKind.ActionName:
                if (cue.Text is { Length: > 0 } action) _view.ActionName.Show(action);
                break;
            case BattleCueKind.Cutin:
                if (cue.Text is { } cut) _view.Cutin(cut, cue.Id, this);
                break;
            case BattleCueKind.Counter:
                if (_started) _view.Counter(cue.Text, (int)cue.Value, cue.Id);
                break;
            case BattleCueKind.HitCounter:
                if (cue.Id == 0) _view.Combo.Reset();
                else if (cue.Id == HitCounterShow) _view.Combo.ShowGroup();
                else _view.Combo.FadeOut();
                break;
            case BattleCueKind.LpWarning:
                _view.Menu.ShowLpWarning();
                break;
            case BattleCueKind.EnemySpecial:
                if (cue.Enemy is { } attacker)
                    _view.Root.EnemySpecial.Play(cue.Text ?? "", () => EnemyTask.ActionAttackMotion.PlayingMotion(attacker));
                break;
            case BattleCueKind.BuffIcon:
                if (BuffIconCue(cue) is { } buff) _view.Buffs.Spawn(buff, cue.Player);
                break;
            case BattleCueKind.CardDown:
            case BattleCueKind.CardMez:
            case BattleCueKind.CardWait:
            case BattleCueKind.CardHeal:
            case BattleCueKind.CardNext:
            case BattleCueKind.CardMove:
            case BattleCueKind.Burnup:
            case BattleCueKind.LpMinus:
                if (cue.Player is { } card) _view.Party.Flag(card, cue);
                break;
            case BattleCueKind.ActivePlayer:
                _view.Guard.Rebind();
                break;
            case BattleCueKind.BackgroundClip:
                _field.Background.SetOverrideClip(cue.Text);
                break;
            case BattleCueKind.SoundEffect:
            case BattleCueKind.Voice:
            case BattleCueKind.Music:
                BattleSound.Play(cue);
                break;
        }
    }

    /// <summary>The hit counter's cue ids: 0 starts a new chain, this one shows it at once, any other fades it out.</summary>
    public const int HitCounterShow = 2;

    public void Apply(BattleWidget widget, DisplayAction action) => _view.Apply(widget, action, _field);

    /// <summary>Unscaled seconds a drive request waits for the member to finish her blow.</summary>
    public const float DriveRequestSeconds = 3f;

    private float _driveRequest = -1;

    /// <summary>A drive was asked for and not yet started.</summary>
    public bool DrivePending => _driveRequest >= 0;

    /// <summary>A tap or flick on the drive button: the member waits, then drives as soon as she stands ready.</summary>
    internal static void RequestDrive()
    {
        if (BattleManager.IsTouchForbid() || Current is not { } screen) return;
        screen._driveRequest = DriveRequestSeconds;
    }

    private void StepDrive(BattleData data)
    {
        if (_driveRequest < 0) return;
        _driveRequest -= Time.UnscaledDeltaTime;
        var main = data.Players.MainPlayer;
        if (_driveRequest < 0 || data.Scene.IsPyrelDrive || main is null || !main.IsStrokePyrelPoint()
            || data.Wave.StrikeTroop is not { SearchTargetCount: > 0 })
        {
            _driveRequest = -1;
            return;
        }
        BattleManager.Input.IsPyrelButtonTouch = true;
        if (main.State is not { IsWait: true } state) return;
        state.SendEvent(PlayerSendKey.Pyrel);
        _driveRequest = -1;
    }
}

/// <summary>Makes each enemy's figure on the stage and its state graph.</summary>
public sealed class FieldEnemyMaker(BattleScreen screen) : IEnemyMaker
{
    /// <summary>The height the step-in hop rises toward.</summary>
    public const float StepInHopY = 150;

    public static Platform.AnimationCurve StepInCurveX => Vorel.Curve.Get("EnemyStepInCurveX");
    public static Platform.AnimationCurve StepInCurveY => Vorel.Curve.Get("EnemyStepInCurveY");

    public void Make(Enemy enemy) => screen.MakeEnemy(enemy);

    public void BringToFront(Enemy enemy) => screen.Field.BringToFront(enemy);

    public void ShowTarget(Enemy? target) => screen.View?.EnemyPanel.Setup(target, false);
}

/// <summary>
/// Where the battle hands over to its result: the result graph (finish request, reply storage, pages, buttons) runs
/// on the scene's result layer; its last task drops the battle and loads the chosen screen. Without a result layer
/// the player goes home at once.
/// </summary>
public static class ResultHandOver
{
    public const string Graph = "BattleResult";
    public const string GuildGraph = "BattleGuildResult";

    /// <summary>True while a result layer is on screen: the battle's end leaves the way out to the result.</summary>
    public static bool Takes => BattleResult.Current is not null;

    private static readonly EngineSlot<BattleState?> LastOutcomeSlot = new(null);

    /// <summary>The outcome of this engine's last battle that reached its end, for checks.</summary>
    public static BattleState? LastOutcome { get => LastOutcomeSlot.Value; private set => LastOutcomeSlot.Value = value; }

    public static void Begin(BattleData data)
    {
        LastOutcome = data.Scene.BattleState;
        if (BattleResult.Current is not { } view)
        {
            Close(ResultChoice.Home, null);
            return;
        }
        var go = new GameObject("ResultGraph");
        go.Transform.SetParent(view.Transform, false);
        var owner = go.AddComponent<GraphOwner>();
        owner.Graph = data.Scene.IsGuild ? GuildGraph : Graph;
        owner.Load();
        owner.Blackboard.SetValue("scene_state", data.Scene);
    }

    /// <summary>
    /// Drops the battle and leaves as the battle's end would (epilogue, tutorial or home), the quest the player chose
    /// again waking on the home side.
    /// </summary>
    public static void Close(ResultChoice choice, Model.RematchStatus? rematch)
    {
        var isWin = BattleManager.HasBattle ? BattleManager.Data.Scene.BattleState == BattleState.Win : LastOutcome == BattleState.Win;
        if (BattleManager.HasBattle) Coroutine.Start(BattleManager.Asset.UnloadBattleDrop());
        BattleManager.End();
        // Restart and next quest have set the quest screen's wake-up already (the chooser's choice, a co-op rematch).
        var scene = Task.Scene.ActionEnd.Leave(isWin);
        // A way out whose scene is not built yet (the tutorial's) would leave the player on the result: home instead.
        if (!Engine.Current.Content.Exists($"scenes/{scene}.json"))
        {
            Log.Warning($"Result: scene '{scene}' is not in the content; going to {Task.Scene.ActionEnd.RootScene}");
            scene = Task.Scene.ActionEnd.RootScene;
        }
        Log.Info($"Result closed ({choice}): loading {scene}");
        ShellEvents.LoadScene(scene);
    }
}

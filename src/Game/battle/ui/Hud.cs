using System.Globalization;
using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Kind = BattleEngine.UI.Attention.Type;

namespace BattleEngine.UI;

/// <summary>
/// The heads-up display over the scene's HUD canvas (<see cref="CanvasRoot"/>): header and clocks above, the control
/// field below (enemy HP, buffs, party, guard area and drive button), numbers and labels over the stage, then
/// cut-ins, menus and the curtain in front. The panels are scene objects; this fills their pooled parts and steps them.
/// </summary>
public sealed class Hud : IDisposable
{
    private readonly CanvasRoot _root;
    private readonly Stage _field;
    private int _shownRubies = -1;
    private readonly GirlsTexture _girls;
    private readonly AttentionSpawner _playerAttention, _enemyAttention;
    private bool _linesSet, _speedSet;

    public Hud(CanvasRoot root, Stage field, SoulsTexture souls, GirlsTexture girls)
    {
        _root = root;
        _field = field;
        _girls = girls;
        Menu = root.Menu;
        Menu.HideAll();
        Friends = root.Friends.GetComponent<MultiBattle>() ?? throw new InvalidOperationException("the HUD's Friends has no co-op panel");
        Friends.Clear();
        Friends.SetActive(false);
        Guard = root.Guard;
        EnemyPanel = root.EnemyHitPoint;
        EnemyPanel.Marker = field.Marker;
        EnemyPanel.Init();
        Buffs = BuffStatus.Attach(root.Buffs);
        Party = new PartyPanel(root.Party, souls, girls);
        Pyrel = root.PyrelGauge;
        Pyrel.Reset();
        Pyrel.LevelUp += PyrelLevelUp;
        Drive = root.PyrelDrive;
        Drive.Reset();
        _playerAttention = new AttentionSpawner(root.PlayerAttention,
            [Kind.PyrelLvUp, Kind.JustGuard, Kind.WeaponBreak, Kind.SkillResist, Kind.SkillAntiResist,
             Kind.ValtorPyrel, Kind.LoopChance, Kind.LoopOnce, Kind.Raise], Ui.Rgba(140, 255, 200));
        _enemyAttention = new AttentionSpawner(root.EnemyAttention,
            [Kind.MezCancel, Kind.TheWorldCancel, Kind.ComboGuard, Kind.NormalDamageOver, Kind.PyrelDamageOver],
            Ui.Rgba(255, 170, 80));
        Numbers = root.Numbers;
        Combo = root.HitDamage;
        Drops = root.Drop;
        Drops.Field = field;
        Route = root.Route;
        Route.Field = field;
        ActionName = root.ActionName;
        ActionName.SetActive(false);
        root.CutScene.Begin();
        Cutins = new CutinPlayer(root.CutScene) { TimeupEnded = CloseAfterTimeup };
        WeaponLost = root.CutScene.WeaponLost;
        WeaponLost.Curtain = root.CutScene.Curtain;
        ResultLose = root.CutScene.ResultLose;

        // The battle start's layout: header reset, clocks reset and hidden until the wave says which one counts.
        root.Header.Reset();
        root.ClockCounter.ResetCounter();
        root.ClockCounter.SetActive(false);
        root.GuildCounter.SetActive(true);
        root.GuildCounter.ResetCounter();
        root.GuildCounter.SetActive(false);
        root.GuildTimer.ResetTime();
        root.GuildTimer.SetActive(false);
        root.EnableItemIcon(false);
    }

    public CanvasRoot Root => _root;
    public BattleMenu Menu { get; }
    public GuardArea Guard { get; }
    public EnemyHitPoint EnemyPanel { get; }
    public BuffStatus Buffs { get; }
    public PartyPanel Party { get; }
    public PyrelSoul Pyrel { get; }
    public PyrelDriveBase Drive { get; }
    public DamageSpawner Numbers { get; }
    public HitDamage Combo { get; }
    public DropSpawner Drops { get; }
    public MultiBattle Friends { get; }
    public BattleRoute Route { get; }
    public ActionName ActionName { get; }

    /// <summary>The battle's cut-ins by name (<see cref="Cutin"/> hands them the cues).</summary>
    public CutinPlayer Cutins { get; }

    /// <summary>The farewell of a girl lost in the battle; the finish sequence plays <see cref="WeaponLost.Farewell"/> per girl.</summary>
    public WeaponLost WeaponLost { get; }
    public ResultLose ResultLose { get; }
    /// <summary>What the cut-in layer shows: the banner's title, else the name of the cut-in playing; null when none.</summary>
    public string? CutinShown => _root.CutScene.PyrelDrive.IsPlaying ? _root.CutScene.PyrelDrive.GameObject.Name : Cutins.Shown;
    public bool CurtainClosed => _root.Curtain.IsClosed;
    public CanvasCurtain Curtain => _root.Curtain;

    public void Step(BattleData data)
    {
        var unscaled = Time.UnscaledDeltaTime;
        Guard.Step(data);
        Menu.Step(data);
        Party.Step(data, Time.DeltaTime);
        EnemyPanel.Step(data, Time.DeltaTime);
        Pyrel.Step(data);
        Drive.Step(data);
        Friends.Step(data);
        if (data.Logger.RubyTotal != _shownRubies)
        {
            _shownRubies = data.Logger.RubyTotal;
            _root.Header.SetRuby(_shownRubies);
        }
        if (!_speedSet && BattleManager.Asset.SpeedSprites() is var (on, off))
        {
            _speedSet = true;
            _root.Header.Speed.SetSprites(on, off);
        }
        if (!_linesSet && BattleManager.Asset.LineSprites() is { } lines)
        {
            _linesSet = true;
            _root.CutScene.PyrelDrive.SetSpeedLine(lines);
            _root.EnemySpecial.SetSpeedLine(lines);
        }
        Cutins.Step(data);
        if (!_picturesSet && BattleManager.Asset.CutinPartsLoaded)
        {
            _picturesSet = true;
            SetCutinPictures(BattleManager.Asset.CutinSprite);
        }
    }

    private bool _picturesSet;

    /// <summary>The cut-ins' pictures from the cut-in bundle; each keeps its text stand-in where one is missing.</summary>
    internal void SetCutinPictures(Func<string, Sprite?> find)
    {
        var cut = _root.CutScene;
        foreach (var picture in cut.GetComponentsInChildren<CutinPicture>(true)) picture.Apply(find);
        cut.Bombed.SetStatusPictures(find(CutinArt.DamageSmall), find(CutinArt.DamageLarge));
    }

    // The time-up leaves the layer's curtain closed over the stopped battle; the way out opens its own.
    private void CloseAfterTimeup()
    {
        _root.Curtain.SetActive(true);
        _root.Curtain.Close();
    }

    /// <summary>A counter cue; a wave's with id <see cref="WaveCountsLater"/> leaves the header's counts to the route map's count-up.</summary>
    public void Counter(string? name, int value, int id = 0)
    {
        if (!BattleManager.HasBattle) return;
        var data = BattleManager.Data;
        switch (name)
        {
            case "wave":
                ShowWave(data, id != WaveCountsLater);
                break;
            case "enemy":
                _root.Header.SetEnemyCount(value);
                break;
            case "clock":
                _root.ClockCounter.SetCounter(value);
                // The guild counter shows the same countdown to the hundredth.
                if (data.Wave.StrikeTroop is { } troop)
                    _root.GuildCounter.SetCounter(MathF.Max(0, troop.Data.LimitTime - data.Scene.BattleTime()));
                break;
            case "guild":
                _root.GuildTimer.SetTime(value);
                break;
        }
    }

    /// <summary>A wave's set-up: counts, and which clock shows (the guild counter in guild battles, else the clock).</summary>
    public const int WaveCountsLater = 1;

    private void ShowWave(BattleData data, bool counts)
    {
        var guild = data.Scene.IsGuild;
        _root.Header.SetActive(!guild);
        _root.GuildMenu.SetActive(guild && data.Basic.IsTraining);
        if (counts)
        {
            _root.Header.SetWaveCount(data.Wave.Data.WaveCount, data.Wave.Data.MaxCount);
            _root.Header.SetEnemyCount(data.Wave.StrikeTroop?.SurvivorCount ?? 0);
        }
        var limit = data.Wave.StrikeTroop?.Data.LimitTime ?? 0;
        var limited = limit >= 1;
        _root.ClockCounter.SetActive(limited && !guild);
        _root.GuildCounter.SetActive(limited && guild);
        // A new wave's clock starts full, not where the last wave's stopped.
        if (limited && guild)
        {
            _root.GuildCounter.ResetCounter();
            _root.GuildCounter.SetCounter(limit);
        }
        else if (limited)
        {
            _root.ClockCounter.ResetCounter();
            _root.ClockCounter.SetCounter(limit);
        }
        _root.GuildTimer.SetActive(data.Basic.BattleSec >= 0);
    }

    /// <summary>A scene cut-in or curtain by name (1 shows, 0 hides).</summary>
    public void Cutin(string name, int id, BattleScreen screen)
    {
        _ = screen;
        // The scene's start draws the curtain before the start request has built the battle.
        if (name == "Curtain")
        {
            var curtain = _root.Curtain;
            curtain.SetColor(new Color(0, 0, 0, curtain.Color.A));
            // 1 draws it closed over the loading battle, 2 opens it for the opening, 0 closes it at the end.
            if (id == 1)
            {
                curtain.SetActive(true);
                curtain.Close();
            }
            else if (id == 2) curtain.Open(0.5f, static () => { });
            else curtain.Close(0.5f, static () => { });
            return;
        }
        if (!BattleManager.HasBattle) return;
        var data = BattleManager.Data;
        if (Cutins.Play(name, id, data)) return;
        switch (name)
        {
            case "FieldCurtain":
                _field.Curtain.SetColor(Color.Black);
                if (id == 1) _field.Curtain.Close(0.5f, _field.ResetZoom);
                else
                {
                    _field.ResetZoom();
                    _field.Curtain.Open(0.4f, static () => { });
                }
                break;
            case "SecretMask":
                _field.Background.SetMaskTexture();
                break;
            case "PyrelDrive":
                _root.CutScene.PyrelDrive.Play();
                break;
            case "Retreat":
                Menu.ShowRetreat(data);
                break;
        }
    }

    /// <summary>The drive cut-in's set-up for the member in front: her large picture (damaged while her weapon is broken), the drive's name and her element's line colour.</summary>
    public void SetupDrive(Player member)
    {
        var cut = _root.CutScene.PyrelDrive;
        var weapon = member.Data.Weapon.Data;
        cut.SetTexture(_girls.LoadStand(weapon.TextureId, weapon.IsBreak, true, false));
        cut.SetName(member.Data.Pyrel.Name ?? "");
        cut.SetElement(EnemyTask.ActionAttackMotion.SpecialLine(weapon.ElementId));
    }

    /// <summary>The labels shown now over the party and the enemies, for checks.</summary>
    public IEnumerable<string> AttentionsShown => _playerAttention.Shown.Concat(_enemyAttention.Shown);

    /// <summary>A label over the party or the enemies: a kind of the side's pool, or a skill's name as it stands.</summary>
    // A drive level gained: the main member flashes and the label pops over her.
    private void PyrelLevelUp()
    {
        if (!BattleManager.HasBattle || BattleManager.Data.Players.MainPlayer is not { } main) return;
        _field.Effects.Spawn(23, main, true);
        _playerAttention.Spawn(Kind.PyrelLvUp, _field.FighterCenter(main) + new Vector2(0, 60));
    }

    public void Attention(string name, Vector2 at, bool enemy)
    {
        var spawner = enemy ? _enemyAttention : _playerAttention;
        var place = at + new Vector2(0, 60);
        if (BattleEngine.UI.Attention.FromCue(name) is { } kind)
        {
            // A kind of the other side's pool (a cue the rules send from either side) shows as its caption.
            if (spawner.Has(kind)) spawner.Spawn(kind, place);
            else spawner.SpawnText(BattleEngine.UI.Attention.Caption(kind), place);
            return;
        }
        spawner.SpawnText(HudRules.Literal(name), place);
    }

    public void Apply(BattleWidget widget, DisplayAction action, Stage field)
    {
        if (widget == BattleWidget.FieldPyrelDriveEffect && action == DisplayAction.SwitchOff) field.PyrelEffect.DisableEffect();
        // The keys' hint belongs to the guard: the result stands on the same panel without it.
        if (widget == BattleWidget.GuardIcon && action == DisplayAction.SwitchOff)
            _root.Control.Transform.Find("GuardHint")?.GameObject.SetActive(false);
        var show = action == DisplayAction.Show;
        if (action is not (DisplayAction.Show or DisplayAction.Hide)) return;
        switch (widget)
        {
            case BattleWidget.Header: _root.Header.SetActive(show); break;
            // The drive controls are the button and its gauge; labels still popping over the party or the enemies go with
            // their panels, or a paused one would stand under the result.
            case BattleWidget.PyrelDriveControl:
                Drive.GameObject.SetActive(show);
                Pyrel.GameObject.SetActive(show);
                break;
            case BattleWidget.ClockCounter: _root.ClockCounter.SetActive(show); break;
            case BattleWidget.GuildCounter: _root.GuildCounter.SetActive(show); break;
            case BattleWidget.ItemInUseIcon: _root.EnableItemIcon(show); break;
            case BattleWidget.HitCounter: Combo.SetActive(show); break;
            case BattleWidget.PartyPanel:
                Party.SetActive(show);
                _playerAttention.SetActive(show);
                break;
            case BattleWidget.EnemyHpPanel:
                EnemyPanel.SetActive(show);
                _enemyAttention.SetActive(show);
                break;
            case BattleWidget.BuffRow: Buffs.SetActive(show); break;
            case BattleWidget.CoopMemberPanel: Friends.SetActive(show); break;
            case BattleWidget.PauseMenu or BattleWidget.RetirePopup or BattleWidget.LpWarning or BattleWidget.RetreatNotice:
                if (!show) Menu.HideAll();
                break;
            case BattleWidget.FighterMaker: field.ShowFigures(true, show); break;
            case BattleWidget.EnemyMaker: field.ShowFigures(false, show); break;
            case BattleWidget.BattleField: field.SetActive(show); break;
            case BattleWidget.ControlPanel: _root.Control.GameObject.SetActive(show); break;
            case BattleWidget.ResultControlArea: BattleResult.Current?.Control?.SetActive(show); break;
            case BattleWidget.ResultWeaponList: BattleResult.Current?.Weapons?.SetActive(show); break;
            case BattleWidget.ValtorCutIn or BattleWidget.WaveCutIn or BattleWidget.ReadyCutIn or BattleWidget.PyrelCutIn or BattleWidget.FinishCutIn
                or BattleWidget.PyrelingFinishCutIn or BattleWidget.BombedCutIn or BattleWidget.BurnupCutIn or BattleWidget.DeathCutIn
                or BattleWidget.TimeUpCutIn:
                if (!show) Cutins.Hide(CutinOf(widget));
                break;
        }
    }

    private BattleCutin CutinOf(BattleWidget widget)
    {
        var cut = _root.CutScene;
        return widget switch
        {
            BattleWidget.ValtorCutIn => cut.BattleValtor,
            BattleWidget.WaveCutIn => cut.BattleWave,
            BattleWidget.ReadyCutIn => cut.BattleReady,
            BattleWidget.PyrelCutIn => cut.BattlePyrel,
            BattleWidget.FinishCutIn => cut.BattleFinish,
            BattleWidget.PyrelingFinishCutIn => cut.BattlePyrelingFinish,
            BattleWidget.BombedCutIn => cut.Bombed,
            BattleWidget.BurnupCutIn => cut.Burnup,
            BattleWidget.DeathCutIn => cut.Death,
            _ => cut.Timeup,
        };
    }

    public void Dispose()
    {
    }
}

/// <summary>
/// Press and hold guards. The press is kept even while guarding is refused or locked; guarding is in effect only
/// while a member is bound, touch is allowed, and her weapon has HP and she is not stunned.
/// </summary>
public sealed class GuardArea : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [SerializeField, Required] private GuardAttention _label = null!;
    [SerializeField, Required] private Image _area = null!;
    [SerializeField] private ScrollBackground? _scrollBG = null;
    private bool _pointer;

    public bool IsGuardPress { get; private set; }
    public bool IsGuardLock { get; private set; }
    public bool IsGuard { get; private set; }
    public bool IsRefused { get; private set; }
    public ScrollBackground? ScrollBG => _scrollBG;
    public GuardAttention Label => _label;

    public void OnPointerDown(PointerEventData eventData) => _pointer = true;

    public void OnPointerUp(PointerEventData eventData) => _pointer = false;

    public void GuardLock(bool value)
    {
        IsGuard = false;
        IsGuardLock = value;
        Show(false, false);
    }

    /// <summary>A member switch: a guard held through it goes on for the new member.</summary>
    public void Rebind()
    {
        if (BattleManager.HasBattle) GuardEnable(IsGuardPress);
    }

    public void GuardEnable(bool pressed)
    {
        IsGuardPress = pressed;
        if (IsGuardLock) return;
        if (!pressed)
        {
            IsGuard = false;
            Show(false, false);
            return;
        }
        if (!BattleManager.HasBattle || BattleManager.Data.Players.MainPlayer is not { } member || BattleManager.IsTouchForbid()) return;
        var refused = member.Data.Weapon.Data.HpEmpty || member.Data.Wait.IsMez;
        IsGuard = !refused;
        Show(true, refused);
        BattleManager.Data.Logger.WeaponTryGuardCountUp(member.Data.Weapon.Data.Id);
    }

    private void Show(bool show, bool berserk)
    {
        IsRefused = show && berserk;
        _scrollBG?.GuardColor(show);
        if (_label is null) return;
        _label.SetAttention(show, berserk);
        _area.Color = show ? (berserk ? Ui.Rgba(60, 20, 30, 235) : Ui.Rgba(20, 50, 90, 235)) : Ui.Rgba(18, 20, 36, 235);
    }

    internal void Step(BattleData data)
    {
        var held = _pointer || Input.GetKey(KeyCode.Space);
        if (held != IsGuardPress) GuardEnable(held);
        else if (held && !IsGuard && !IsGuardLock && !IsRefused && !BattleManager.IsTouchForbid()) GuardEnable(true);
        if (IsGuard && data.Players.MainPlayer is { } m)
        {
            if (m.Data.Weapon.Data.HpEmpty) GuardEnable(true);
            if (IsGuard && m.Data.Wait.IsMez) GuardEnable(true);
        }
        BattleManager.Input.IsGuard = IsGuard;
    }
}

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
/// The heads-up display: header and clocks above, the control field below (enemy HP, buffs, party, guard area and
/// drive button), numbers and labels over the stage, then cut-ins, menus and the curtain in front.
/// </summary>
public sealed class Hud : IDisposable
{
    private readonly Text _wave, _enemies, _rubies, _clock;
    private int _shownRubies = -1;
    private readonly Button _speed;
    private readonly Image _curtain;
    private readonly RectTransform _cutins;
    private readonly Text _cutinText, _cutinSub;
    private readonly RawImage _cutinGirl;
    private readonly GirlsTexture _girls;
    private readonly RectTransform _labels;
    private readonly AttentionSpawner _playerAttention, _enemyAttention;
    private float _curtainFrom, _curtainTo, _curtainTime, _curtainLength;
    private float _cutinLeft;
    private int _clockShown = -1;
    private readonly RectTransform _header, _control;

    public Hud(BattleScreen screen, RectTransform hud, RectTransform front, GirlsTexture girls)
    {
        _girls = girls;
        _ = screen;
        // Header.
        _header = Ui.Node(hud, "Header", new Vector2(0, 538), new Vector2(640, 60));
        Ui.Box(_header, "Back", Vector2.Zero, new Vector2(640, 60), Ui.Rgba(10, 12, 24, 200));
        Ui.PanelLabel(_header, "WaveLabel", new Vector2(-270, 0), new Vector2(90, 40), "WAVE", 20, Ui.Rgba(255, 220, 120));
        _wave = Ui.PanelLabel(_header, "Wave", new Vector2(-200, 0), new Vector2(70, 40), "0/0", 26, Color.White);
        _enemies = Ui.PanelLabel(_header, "Enemies", new Vector2(-110, 0), new Vector2(100, 40), "敵×0", 24, Color.White);
        _rubies = Ui.PanelLabel(_header, "Rubies", new Vector2(10, 0), new Vector2(140, 40), "◆×00000", 24, Ui.Rgba(255, 120, 140));
        _speed = Ui.Button(_header, "Speed", new Vector2(145, 0), new Vector2(90, 46), "×1", Ui.Rgba(60, 70, 110), ToggleSpeed, 24);
        Menu = new BattleMenu(front);
        Ui.Button(_header, "Menu", new Vector2(255, 0), new Vector2(110, 46), "メニュー", Ui.Rgba(90, 60, 110), () => Menu.OpenPause(), 22);
        _clock = Ui.Label(hud, "Clock", new Vector2(0, 480), new Vector2(200, 50), "", 34, Ui.Rgba(255, 230, 120));
        Friends = new FriendPanels(Ui.Node(hud, "Friends", new Vector2(230, 400), new Vector2(170, 200)));

        // Control field: the whole panel is the guard area; the panels on it take their own taps.
        _control = Ui.Node(hud, "Control", new Vector2(0, -340), new Vector2(640, 456));
        var area = Ui.Box(_control, "GuardArea", Vector2.Zero, new Vector2(640, 456), Ui.Rgba(18, 20, 36, 235), raycast: true);
        Guard = area.GameObject.AddComponent<GuardArea>();
        Guard.Setup(Ui.Label(hud, "GuardLabel", new Vector2(0, -40), new Vector2(360, 60), "", 40, Ui.Rgba(140, 210, 255)), area);
        EnemyPanel = new EnemyHitPoint(Ui.Node(_control, "EnemyHP", new Vector2(0, 190), new Vector2(620, 70)));
        Buffs = new BuffRow(Ui.Node(_control, "Buffs", new Vector2(0, 135), new Vector2(620, 36)));
        Party = new PartyPanel(Ui.Node(_control, "Party", new Vector2(0, 30), new Vector2(620, 170)), girls);
        Pyrel = new PyrelGauge(Ui.Node(_control, "Pyrel", new Vector2(-90, -90), new Vector2(420, 40)));
        var drive = Ui.Box(_control, "Drive", new Vector2(220, -150), new Vector2(140, 140), Ui.Rgba(200, 60, 110), raycast: true);
        Drive = drive.GameObject.AddComponent<PyrelButton>();
        Drive.Setup(drive, Ui.PanelLabel(drive.Transform, "Label", Vector2.Zero, new Vector2(140, 60), "ドライブ", 26, Color.White));
        Ui.PanelLabel(_control, "GuardHint", new Vector2(-90, -160), new Vector2(420, 40), "長押し(Space)でガード  Enterでドライブ", 20, Ui.Rgba(170, 180, 210));

        // Over the stage.
        _labels = Ui.Node(hud, "Labels", Vector2.Zero, new Vector2(640, 1136));
        _playerAttention = new AttentionSpawner(Ui.Node(_labels, "PlayerAttention", Vector2.Zero, new Vector2(360, 40)),
            [Kind.PyrelLvUp, Kind.JustGuard, Kind.WeaponBreak, Kind.SkillResist, Kind.SkillAntiResist,
             Kind.ValtorPyrel, Kind.LoopChance, Kind.LoopOnce, Kind.Raise], Ui.Rgba(140, 255, 200));
        _enemyAttention = new AttentionSpawner(Ui.Node(_labels, "EnemyAttention", Vector2.Zero, new Vector2(360, 40)),
            [Kind.MezCancel, Kind.TheWorldCancel, Kind.ComboGuard, Kind.NormalDamageOver, Kind.PyrelDamageOver],
            Ui.Rgba(255, 170, 80));
        Numbers = new DamageSpawner(Ui.Node(hud, "Numbers", Vector2.Zero, new Vector2(640, 1136)));
        Combo = new HitDamage(Ui.Node(hud, "Combo", new Vector2(200, 330), new Vector2(220, 100)));
        Drops = new DropSpawner(Ui.Node(hud, "Drops", Vector2.Zero, new Vector2(640, 1136)), new Vector2(10, 538), new Vector2(-90, -430));
        Route = new BattleRoute(Ui.Node(front, "Route", new Vector2(0, 250), new Vector2(600, 260)));

        // Cut-ins and curtain in front.
        _cutins = Ui.Node(front, "Cutin", new Vector2(0, 200), new Vector2(640, 300));
        Ui.Box(_cutins, "Band", Vector2.Zero, new Vector2(640, 150), Ui.Rgba(0, 0, 0, 170));
        _cutinGirl = Ui.Picture(_cutins, "Girl", new Vector2(170, 40), new Vector2(300, 450));
        _cutinText = Ui.Label(_cutins, "Title", new Vector2(0, 20), new Vector2(620, 80), "", 54, Color.White);
        _cutinSub = Ui.Label(_cutins, "Sub", new Vector2(0, -40), new Vector2(620, 40), "", 26, Ui.Rgba(255, 220, 150));
        _cutins.GameObject.SetActive(false);
        CutinMotion = CutinMotion.Attach(_cutins);
        WeaponLost = WeaponLost.Build(front);
        ResultLose = ResultLose.Build(front);
        _curtain = Ui.Box(front, "Curtain", Vector2.Zero, new Vector2(640, 1136), Color.Black);
        _curtain.GameObject.SetActive(false);
    }

    public BattleMenu Menu { get; }
    public GuardArea Guard { get; }
    public EnemyHitPoint EnemyPanel { get; }
    public BuffRow Buffs { get; }
    public PartyPanel Party { get; }
    public PyrelGauge Pyrel { get; }
    public PyrelButton Drive { get; }
    public DamageSpawner Numbers { get; }
    public HitDamage Combo { get; }
    public DropSpawner Drops { get; }
    public FriendPanels Friends { get; }
    public BattleRoute Route { get; }
    public CutinMotion CutinMotion { get; }

    /// <summary>The farewell of a girl lost in the battle; the finish sequence plays <see cref="WeaponLost.Farewell"/> per girl.</summary>
    public WeaponLost WeaponLost { get; }
    public ResultLose ResultLose { get; }
    public string? CutinShown => _cutins.GameObject.ActiveSelf ? _cutinText.Value : null;
    public bool CurtainClosed => _curtain.GameObject.ActiveSelf && _curtain.Color.A > 0;

    public void Step(BattleData data)
    {
        var unscaled = Time.UnscaledDeltaTime;
        Guard.Step(data);
        Menu.Step(data);
        Party.Step(data, Time.DeltaTime);
        EnemyPanel.Step(data, Time.DeltaTime);
        Pyrel.Step(data);
        Drive.Step(data);
        Buffs.Step(Time.DeltaTime);
        Numbers.Step(unscaled);
        Combo.Step(unscaled);
        Drops.Step(data, unscaled);
        Route.Step(unscaled);
        Friends.Step(data);
        if (data.Logger.RubyTotal != _shownRubies)
        {
            _shownRubies = data.Logger.RubyTotal;
            _rubies.Value = HudRules.Rubies(_shownRubies).Replace("×", "◆×", StringComparison.Ordinal);
        }
        _speed.GameObject.SetActive(data.Basic.EnableSpeedUp);
        StepCurtain(unscaled);
        if (_cutinLeft > 0)
        {
            _cutinLeft -= unscaled;
            if (_cutinLeft <= 0) CutinMotion.Hide();
        }
    }

    public void Counter(string? name, int value)
    {
        if (!BattleManager.HasBattle) return;
        var data = BattleManager.Data;
        switch (name)
        {
            case "wave":
                _wave.Value = HudRules.Waves(data.Wave.Data.WaveCount, data.Wave.Data.MaxCount);
                _enemies.Value = "敵" + HudRules.Enemies(data.Wave.StrikeTroop?.SurvivorCount ?? 0);
                break;
            case "enemy":
                _enemies.Value = "敵" + HudRules.Enemies(value);
                break;
            case "clock":
            case "guild":
                if (value == _clockShown) break;
                _clockShown = value;
                _clock.Value = "残り " + value.ToString(CultureInfo.InvariantCulture);
                _clock.Color = value <= 10 ? Ui.Rgba(255, 90, 90) : Ui.Rgba(255, 230, 120);
                break;
        }
    }

    /// <summary>A scene cut-in or curtain by name (1 shows, 0 hides).</summary>
    public void Cutin(string name, int id, BattleScreen screen)
    {
        // The scene's start draws the curtain before the start request has built the battle.
        if (name == "Curtain")
        {
            if (id == 1) FadeCurtain(Color.Black, 1, 0, 0.6f);
            else FadeCurtain(Color.Black, 0, 1, 0.3f);
            return;
        }
        if (!BattleManager.HasBattle) return;
        var data = BattleManager.Data;
        switch (name)
        {
            case "FieldCurtain":
                if (id == 1) FadeCurtain(Color.Black, 0, 1, 0.5f);
                else FadeCurtain(Color.Black, 1, 0, 0.4f);
                break;
            case "SecretMask":
            case "RouteTurn":
                FadeCurtain(Color.White, 1, 0, 1.5f);
                break;
            case "Wave":
                Show($"WAVE {data.Wave.Data.WaveCount}/{data.Wave.Data.MaxCount}", data.Wave.Data.IsLastWave ? "ボス戦" : data.Basic.QuestName, 1.4f);
                break;
            case "Ready":
                Show("バトル開始", "敵を倒せ！", 1.0f);
                break;
            case "PyrelDrive":
                ShowDrive(data);
                break;
            case "Timeup":
                Show("TIME UP", "", 1.6f);
                break;
            case "Countdown":
                Show("残りわずか", "", 0.8f);
                break;
            case "Route":
                Route.Play(data.Wave.Data);
                break;
            case "Retreat":
                Menu.ShowRetreat(data);
                break;
        }
        _ = screen;
    }

    private void ShowDrive(BattleData data)
    {
        var main = data.Players.MainPlayer;
        var weapon = main?.Data.Weapon.Data;
        Show(main?.Data.Pyrel.Name is { Length: > 0 } arts ? arts : "ピレルドライブ", weapon?.Name ?? "", 1.3f);
        _cutinGirl.Enabled = false;
        if (weapon is null) return;
        var handle = _girls.LoadStand(weapon.TextureId, weapon.IsBreak, true, false);
        if (handle.texture is { } t)
        {
            _cutinGirl.Texture = t;
            _cutinGirl.Enabled = true;
        }
        else PendingGirl = handle;
    }

    internal RVorelTexture? PendingGirl { get; set; }

    private void Show(string title, string sub, float seconds)
    {
        _cutinText.Value = title;
        _cutinSub.Value = sub;
        _cutinGirl.Enabled = false;
        CutinMotion.Play();
        _cutinLeft = seconds;
    }

    private void FadeCurtain(Color color, float from, float to, float seconds)
    {
        _curtain.GameObject.SetActive(true);
        _curtain.Color = new Color(color.R, color.G, color.B, from);
        _curtainFrom = from;
        _curtainTo = to;
        _curtainTime = 0;
        _curtainLength = seconds;
    }

    private void StepCurtain(float delta)
    {
        if (PendingGirl is { } girl && girl.texture is { } t)
        {
            _cutinGirl.Texture = t;
            _cutinGirl.Enabled = _cutins.GameObject.ActiveSelf;
            PendingGirl = null;
        }
        if (!_curtain.GameObject.ActiveSelf || _curtainTime >= _curtainLength) return;
        _curtainTime += delta;
        var a = _curtainFrom + (_curtainTo - _curtainFrom) * Math.Clamp(_curtainTime / _curtainLength, 0, 1);
        var c = _curtain.Color;
        _curtain.Color = new Color(c.R, c.G, c.B, a);
        if (_curtainTime >= _curtainLength && _curtainTo <= 0) _curtain.GameObject.SetActive(false);
    }

    /// <summary>The labels shown now over the party and the enemies, for checks.</summary>
    public IEnumerable<string> AttentionsShown => _playerAttention.Shown.Concat(_enemyAttention.Shown);

    /// <summary>A label over the party or the enemies: a kind of the side's pool, or a skill's name as it stands.</summary>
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

    private void ToggleSpeed()
    {
        if (!BattleManager.HasBattle) return;
        var scene = BattleManager.Data.Scene;
        if (!scene.IsPushSpeedUpButton || !BattleManager.Data.Basic.EnableSpeedUp) return;
        scene.IsSpeedUp = !scene.IsSpeedUp;
        if (scene.IsSpeedUp) BattleManager.SetDoubleSpeed();
        else BattleManager.ResetDoubleSpeed();
        _speed.GetComponentInChildren<Text>()!.Value = scene.IsSpeedUp ? "×2" : "×1";
    }

    public void Apply(BattleWidget widget, DisplayAction action, Stage field)
    {
        var show = action == DisplayAction.Show;
        if (action is not (DisplayAction.Show or DisplayAction.Hide)) return;
        switch (widget)
        {
            case BattleWidget.Header: _header.GameObject.SetActive(show); break;
            case BattleWidget.PyrelDriveControl: Drive.GameObject.SetActive(show); break;
            case BattleWidget.ClockCounter: _clock.GameObject.SetActive(show); break;
            case BattleWidget.HitCounter: Combo.SetActive(show); break;
            case BattleWidget.PartyPanel: Party.SetActive(show); break;
            case BattleWidget.EnemyHpPanel: EnemyPanel.SetActive(show); break;
            case BattleWidget.BuffRow: Buffs.SetActive(show); break;
            case BattleWidget.CoopMemberPanel: Friends.SetActive(show); break;
            case BattleWidget.PauseMenu or BattleWidget.RetirePopup or BattleWidget.LpWarning or BattleWidget.RetreatNotice:
                if (!show) Menu.HideAll();
                break;
            case BattleWidget.FighterMaker: field.ShowFigures(true, show); break;
            case BattleWidget.EnemyMaker: field.ShowFigures(false, show); break;
            case BattleWidget.BattleField: field.SetActive(show); break;
            case BattleWidget.ControlPanel: _control.GameObject.SetActive(show); break;
        }
    }

    public void Dispose() => Menu.Dispose();
}

/// <summary>
/// Press and hold guards. The press is kept even while guarding is refused or locked; guarding is in effect only
/// while a member is bound, touch is allowed, and her weapon has HP and she is not stunned.
/// </summary>
public sealed class GuardArea : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private Text _label = null!;
    private Image _area = null!;
    private bool _pointer;

    public bool IsGuardPress { get; private set; }
    public bool IsGuardLock { get; private set; }
    public bool IsGuard { get; private set; }
    public bool IsRefused { get; private set; }

    internal void Setup(Text label, Image area)
    {
        _label = label;
        _area = area;
    }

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
        if (_label is null) return;
        _label.Value = !show ? "" : berserk ? "ガード不可" : "ガード";
        _label.Color = berserk ? Ui.Rgba(255, 90, 90) : Ui.Rgba(140, 210, 255);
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

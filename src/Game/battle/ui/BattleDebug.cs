/*
 * Developer tools laid over a running battle: a host that shows or hides the whole overlay, a
 * panel with switches and a log, and a speed slider. BattleDebug.Start puts everything into its
 * hidden state and shows the host only where it is offered; the static AddBehavior calls then feed
 * rows to the panel. Opening the panel copies BattleManager.DebugData into its controls, and
 * toggles, buttons and closing write back to that same record. The panel and the slider each hold
 * a time scale under a key of their own, so releasing one leaves the other's entry in place. Both
 * keys are also released when their component is destroyed.
 */
using System.Globalization;
using Platform;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// The developer overlay's host in the HUD: its button opens the log and switch panel; a speed slider beside it. The
/// battle's start hides it; only a development run with the options' battle-debug switch on shows it again.
/// </summary>
public sealed class BattleDebug : Behaviour
{
    [SerializeField, Required] private BehaviorDebug _behavior = null!;
    [SerializeField, Required] private SpeedDebug _speed = null!;

    public BehaviorDebug Behavior => _behavior;
    public SpeedDebug Speed => _speed;

    /// <summary>Whether this run offers the overlay.</summary>
    public static bool Offered => BuildSettings.Current.Develop && GameData.BattleDebugMode;

    /// <summary>The overlay of the battle on screen, if any.</summary>
    public static BattleDebug? Current => BattleScreen.Current is { Started: true } screen ? screen.View.Root.BattleDebug : null;

    public bool IsShown => GameObject.ActiveInHierarchy;

    /// <summary>
    /// Hides host and panel. The panel is hidden through its GameObject, not through
    /// BehaviorDebug.SetActive, so neither the write-back of CloseUpdate nor the time scale reset
    /// runs here.
    /// </summary>
    public void Init()
    {
        GameObject.SetActive(false);
        _behavior.GameObject.SetActive(false);
    }

    /// <summary>Init, then the host again where the run offers it.</summary>
    public void Start(bool offered)
    {
        // Hiding comes first, so a run that is not offered the overlay ends here with everything
        // hidden; the slider is set up only for a run that shows it.
        Init();
        if (!offered) return;
        GameObject.SetActive(true);
        _speed.Init();
    }

    /// <summary>The enemy's decision, as a row, while the overlay is shown.</summary>
    public static void AddBehavior(EnemyState state)
    {
        // The test is on the host, not the panel, so rows are collected while the panel is closed
        // and can be read when it opens. With no started battle or a hidden host, the row text is
        // not even built.
        if (Current is { IsShown: true } debug) debug._behavior.AddSimpleLog(BattleDebugFuncs.EnemyActionRow(state));
    }

    /// <summary>An enemy skill that pushed an action, as a row, while the overlay is shown.</summary>
    public static void AddBehavior(EnemySkill skill)
    {
        if (Current is { IsShown: true } debug) debug._behavior.AddSimpleLog(BattleDebugFuncs.EnemySkillRow(skill));
    }

    /// <summary>
    /// Goes through the panel's own SetActive, because opening and closing must also stop the
    /// battle, fill the controls and write the choices back.
    /// </summary>
    public void OnBehaviorButton() => _behavior.SetActive(!_behavior.GameObject.ActiveSelf);
}

/// <summary>
/// The log and switch panel. Open, it stops the battle (its own keyed time scale) and shows the debug record's switches;
/// closed, it writes the chosen damage and action back. Its buttons win, lose, fill the gauge, put the troop down, set HP
/// or report a member's skills.
/// </summary>
public sealed class BehaviorDebug : Behaviour
{
    /// <summary>
    /// Must differ from SpeedDebug.TimeScaleKey: with a shared key, closing this panel would also
    /// drop the speed chosen on the slider.
    /// </summary>
    public const string DebugTimeScaleKey = "d_battle_speed";

    [SerializeField, Required] private GameObject _rootEnemyAction = null!;
    [SerializeField, Required] private RectTransform _logContent = null!;
    [SerializeField, Required] private Text _logText = null!;
    [SerializeField, Required] private Button _btnForceWin = null!;
    [SerializeField, Required] private Button _btnForceLose = null!;
    [SerializeField, Required] private Button _btnFullGauge = null!;
    [SerializeField, Required] private Button _btnKillEnemy = null!;
    [SerializeField, Required] private Button _btnUpdatePlayerHp = null!;
    [SerializeField, Required] private Button _btnUpdateEnemyHp = null!;
    [SerializeField, Required] private Button _btnVorel1OutputSkill = null!;
    [SerializeField, Required] private Button _btnVorel2OutputSkill = null!;
    [SerializeField, Required] private Button _btnVorel3OutputSkill = null!;
    [SerializeField, Required] private Toggle _toggleJustGuard = null!;
    [SerializeField, Required] private Toggle _toggleFixedPlayerHp = null!;
    [SerializeField, Required] private Toggle _toggleFixedEnemyHp = null!;
    [SerializeField, Required] private Toggle _toggleHitEffectDisplay = null!;
    [SerializeField, Required] private Toggle _toggleDropEffectDisplay = null!;
    [SerializeField, Required] private Toggle _togglePlayerAttackDamage = null!;
    [SerializeField, Required] private Toggle _toggleEnemyAttackDamage = null!;
    [SerializeField, Required] private Toggle _toggleCriticalHit = null!;
    [SerializeField, Required] private Toggle _toggleDeflect = null!;
    [SerializeField, Required] private Toggle _toggleGuardBreak = null!;
    [SerializeField, Required] private Toggle _toggleEnemyAction = null!;
    [SerializeField, Required] private Dropdown _dropdownPlayerHp = null!;
    [SerializeField, Required] private Dropdown _dropdownEnemyHp = null!;
    [SerializeField, Required] private Dropdown _dropdownPlayerAttack = null!;
    [SerializeField, Required] private Dropdown _dropdownPlayerAttackRate = null!;
    [SerializeField, Required] private Dropdown _dropdownEnemyAttack = null!;
    [SerializeField, Required] private Dropdown _dropdownEnemyAttackRate = null!;
    [SerializeField, Required] private Dropdown _dropdownEnemyAction = null!;
    [SerializeField, Required] private Text _targetActionEnemyName = null!;

    /// <summary>
    /// Parallel to the options of the enemy action dropdown: option i stands for entry i. Setup
    /// fills both from one list, and they must stay in step for SelectedAction to be right.
    /// </summary>
    private readonly List<EnemyAIAction> _debugEnemyActionList = [];
    /// <summary>
    /// Kept in the order of arrival, oldest first; Rows reverses it to match the screen.
    /// </summary>
    private readonly List<Text> _rows = [];

    /// <summary>The rows, newest first.</summary>
    public IEnumerable<string> Rows => _rows.Select(r => r.Value).Reverse();

    public IReadOnlyList<EnemyAIAction> EnemyActions => _debugEnemyActionList;
    public bool EnemyActionShown => _rootEnemyAction.ActiveSelf;
    public string TargetEnemyName => _targetActionEnemyName.Value;
    public Dropdown PlayerHp => _dropdownPlayerHp;
    public Dropdown EnemyHp => _dropdownEnemyHp;
    public Dropdown PlayerAttack => _dropdownPlayerAttack;
    public Dropdown EnemyAttack => _dropdownEnemyAttack;
    public Dropdown EnemyAction => _dropdownEnemyAction;
    public Toggle PlayerAttackDamage => _togglePlayerAttackDamage;
    public Toggle EnemyActionToggle => _toggleEnemyAction;
    public Toggle JustGuard => _toggleJustGuard;

    public Button ForceWinButton => _btnForceWin;
    public Button ForceLoseButton => _btnForceLose;
    public Button FullGaugeButton => _btnFullGauge;
    public Button KillEnemyButton => _btnKillEnemy;
    public Button PlayerHpButton => _btnUpdatePlayerHp;
    public Button EnemyHpButton => _btnUpdateEnemyHp;
    /// <summary>
    /// 1 and 2 give their own buttons; any other number gives the third.
    /// </summary>
    public Button SkillButton(int n) => n switch { 1 => _btnVorel1OutputSkill, 2 => _btnVorel2OutputSkill, _ => _btnVorel3OutputSkill };

    /// <summary>
    /// The text in the scene is only the template that Create clones, so it is not shown itself.
    /// </summary>
    protected override void Awake() => _logText.GameObject.SetActive(false);

    private static BattleDebugData Record => BattleManager.DebugData;

    /// <summary>
    /// Opening stops time and fills the controls before the panel appears. Closing reads the
    /// controls back before it disappears. Setting the same value twice repeats the work: a second
    /// open fills the controls again from the record and loses dropdown choices not yet written.
    /// </summary>
    public void SetActive(bool value)
    {
        if (value)
        {
            VorelUtil.SetTimeScale(DebugTimeScaleKey, 0);
            Setup();
            GameObject.SetActive(true);
            return;
        }
        VorelUtil.ResetTimeScale(DebugTimeScaleKey);
        CloseUpdate();
        GameObject.SetActive(false);
    }

    /// <summary>
    /// The scale is held outside this component, so a panel destroyed while open would otherwise
    /// leave the battle stopped. The dropdown choices are not written back on this path.
    /// </summary>
    protected override void OnDestroy() => VorelUtil.ResetTimeScale(DebugTimeScaleKey);

    private void Setup()
    {
        var r = Record;
        // The controls are set without notifying, so that merely opening the panel does not run
        // OnToggleEvent, which would mark the debug functions as used.
        _toggleJustGuard.SetIsOnWithoutNotify(r.IsJustGuard);
        _toggleFixedPlayerHp.SetIsOnWithoutNotify(r.IsFixedPlayerHp);
        _toggleFixedEnemyHp.SetIsOnWithoutNotify(r.IsFixedEnemyHp);
        _toggleHitEffectDisplay.SetIsOnWithoutNotify(r.IsDispHitEffect);
        _toggleDropEffectDisplay.SetIsOnWithoutNotify(r.IsDispDropEffect);
        _togglePlayerAttackDamage.SetIsOnWithoutNotify(r.IsFixedPlayerAttackDamage);
        _toggleEnemyAttackDamage.SetIsOnWithoutNotify(r.IsFixedEnemyAttackDamage);
        _toggleCriticalHit.SetIsOnWithoutNotify(r.IsCriticalHit);
        _toggleDeflect.SetIsOnWithoutNotify(r.IsDeflect);
        _toggleGuardBreak.SetIsOnWithoutNotify(r.IsGuardBreak);

        // The HP, damage and rate options are built from the arrays in BattleDebugFuncs in array
        // order, so a dropdown's value is later used directly as the index into the same array.
        string[] hp = [.. BattleDebugFuncs.HpRates.Select(BattleDebugFuncs.HpRateLabel)];
        _dropdownPlayerHp.SetOptions(hp);
        _dropdownEnemyHp.SetOptions(hp);
        string[] damage = [.. BattleDebugFuncs.AttackDamages.Select(d => d.ToString(CultureInfo.InvariantCulture))];
        FillAndSelect(_dropdownPlayerAttack, damage, Array.IndexOf(BattleDebugFuncs.AttackDamages, r.FixedPlayerAttackDamage));
        FillAndSelect(_dropdownEnemyAttack, damage, Array.IndexOf(BattleDebugFuncs.AttackDamages, r.FixedEnemyAttackDamage));
        string[] rates = [.. BattleDebugFuncs.DamageRates.Select(BattleDebugFuncs.RateLabel)];
        // Rates are floats, so they are matched within 0.0001 and not by equality: a difference of
        // 0.00005 still selects the entry, one of 0.001 does not. No match gives -1, which
        // FillAndSelect ignores.
        FillAndSelect(_dropdownPlayerAttackRate, rates, Array.FindIndex(BattleDebugFuncs.DamageRates, x => MathF.Abs(x - r.FixedPlayerAttackDamageRate) < 1e-4f));
        FillAndSelect(_dropdownEnemyAttackRate, rates, Array.FindIndex(BattleDebugFuncs.DamageRates, x => MathF.Abs(x - r.FixedEnemyAttackDamageRate) < 1e-4f));

        if (r.FixedEnemyActionId > 0) _toggleEnemyAction.SetIsOnWithoutNotify(true);
        // Emptied before the early returns below, so that without a battle or a target enemy
        // SelectedAction gives null and not an action from an earlier opening.
        _debugEnemyActionList.Clear();
        _rootEnemyAction.SetActive(false);
        if (!BattleManager.HasBattle) return;
        var (enemy, actions) = BattleDebugFuncs.EnemyActions(BattleManager.Data);
        if (enemy is null) return;
        _rootEnemyAction.SetActive(true);
        _targetActionEnemyName.Value = enemy.Data.Name;
        _debugEnemyActionList.AddRange(actions.Select(a => a.Action));
        // An action id that this enemy does not have gives -1, raised to 0, so the first action is
        // selected. With no actions at all, FillAndSelect rejects 0 as well.
        FillAndSelect(_dropdownEnemyAction, [.. actions.Select(a => a.Label)], Math.Max(0, _debugEnemyActionList.FindIndex(a => a.Number == r.FixedEnemyActionId)));
    }

    /// <summary>
    /// An index outside the options, such as the -1 of a failed search, leaves the selection as
    /// SetOptions left it.
    /// </summary>
    private static void FillAndSelect(Dropdown dropdown, IReadOnlyList<string> options, int selected)
    {
        dropdown.SetOptions(options);
        if (selected >= 0 && selected < options.Count) dropdown.SetValueWithoutNotify(selected);
    }

    /// <summary>
    /// Dropdowns have no handler here, so a changed damage, rate or action reaches the record on
    /// closing, and only if its toggle is on.
    /// </summary>
    private void CloseUpdate()
    {
        var r = Record;
        if (_togglePlayerAttackDamage.IsOn)
        {
            r.FixedPlayerAttackDamage = BattleDebugFuncs.AttackDamages[_dropdownPlayerAttack.Value];
            r.FixedPlayerAttackDamageRate = BattleDebugFuncs.DamageRates[_dropdownPlayerAttackRate.Value];
        }
        if (_toggleEnemyAttackDamage.IsOn)
        {
            r.FixedEnemyAttackDamage = BattleDebugFuncs.AttackDamages[_dropdownEnemyAttack.Value];
            r.FixedEnemyAttackDamageRate = BattleDebugFuncs.DamageRates[_dropdownEnemyAttackRate.Value];
        }
        // Without a selectable action the recorded id stays as it was; OnToggleEvent, by contrast,
        // writes -1 in that case.
        if (_toggleEnemyAction.IsOn && SelectedAction is { } action) r.FixedEnemyActionId = action.Number;
    }

    private EnemyAIAction? SelectedAction =>
        _dropdownEnemyAction.Value >= 0 && _dropdownEnemyAction.Value < _debugEnemyActionList.Count ? _debugEnemyActionList[_dropdownEnemyAction.Value] : null;

    public void OnToggleEvent(Toggle toggle)
    {
        var r = Record;
        // Raised for every toggle event, including one that switches something off.
        r.IsUseDebugFuncs = true;
        var on = toggle.IsOn;
        if (toggle == _toggleJustGuard) r.IsJustGuard = on;
        else if (toggle == _toggleFixedPlayerHp) r.IsFixedPlayerHp = on;
        else if (toggle == _toggleFixedEnemyHp) r.IsFixedEnemyHp = on;
        else if (toggle == _toggleHitEffectDisplay) r.IsDispHitEffect = on;
        else if (toggle == _toggleDropEffectDisplay) r.IsDispDropEffect = on;
        else if (toggle == _toggleCriticalHit) r.IsCriticalHit = on;
        else if (toggle == _toggleDeflect) r.IsDeflect = on;
        else if (toggle == _toggleGuardBreak) r.IsGuardBreak = on;
        else if (toggle == _togglePlayerAttackDamage)
        {
            r.IsFixedPlayerAttackDamage = on;
            // Only the damage is taken at once; the rate beside it waits for CloseUpdate.
            if (on) r.FixedPlayerAttackDamage = BattleDebugFuncs.AttackDamages[_dropdownPlayerAttack.Value];
        }
        else if (toggle == _toggleEnemyAttackDamage)
        {
            r.IsFixedEnemyAttackDamage = on;
            if (on) r.FixedEnemyAttackDamage = BattleDebugFuncs.AttackDamages[_dropdownEnemyAttack.Value];
        }
        else if (toggle == _toggleEnemyAction) r.FixedEnemyActionId = on ? SelectedAction?.Number ?? -1 : -1;
    }

    public void OnButtonEvent(Button button)
    {
        // Set before the battle check, so a press without a battle still marks the debug functions
        // as used.
        Record.IsUseDebugFuncs = true;
        if (!BattleManager.HasBattle) return;
        var data = BattleManager.Data;
        if (button == _btnVorel1OutputSkill || button == _btnVorel2OutputSkill || button == _btnVorel3OutputSkill)
        {
            // Returns before the closing call below, so the panel stays open and the new report
            // can be read.
            OutputWeaponSkillLog(button == _btnVorel1OutputSkill ? 1 : button == _btnVorel2OutputSkill ? 2 : 3);
            return;
        }
        if (button == _btnForceWin) BattleDebugFuncs.ForceWin(data);
        else if (button == _btnForceLose) BattleDebugFuncs.ForceLose(data);
        else if (button == _btnFullGauge) BattleDebugFuncs.FullGauge(data);
        else if (button == _btnKillEnemy) BattleDebugFuncs.KillEnemy(data);
        else if (button == _btnUpdatePlayerHp) BattleDebugFuncs.SetPlayerHp(data, BattleDebugFuncs.HpRates[_dropdownPlayerHp.Value]);
        else if (button == _btnUpdateEnemyHp) BattleDebugFuncs.SetEnemyHp(data, BattleDebugFuncs.HpRates[_dropdownEnemyHp.Value]);
        else return;
        // The other known buttons act first and then close the panel, which also writes the
        // dropdown choices back and lets time run again.
        SetActive(false);
    }

    public void OutputWeaponSkillLog(int n)
    {
        if (BattleManager.HasBattle) AddSimpleLog(BattleDebugFuncs.SkillReport(BattleManager.Data.Players, n));
    }

    /// <summary>
    /// The message is a composite format string: literal braces must be doubled, or formatting
    /// throws. Text that may contain braces belongs in AddSimpleLog, which takes it as it is.
    /// </summary>
    public void AddLog(string message, params object[] param) => Create(string.Format(CultureInfo.InvariantCulture, message, param));

    public void AddSimpleLog(string message) => Create(message);

    // Rows stay for the battle: the newest on top.
    private void Create(string message)
    {
        // The clone copies the template's hidden state, so it has to be activated before it can be
        // seen.
        var row = Instantiate(_logText, _logContent);
        row.GameObject.SetActive(true);
        row.Transform.SetAsFirstSibling();
        row.Transform.LocalScale = System.Numerics.Vector3.One;
        row.Value = message;
        _rows.Add(row);
    }
}

/// <summary>The battle-speed slider: while its switch is on, the battle runs at the chosen speed between its bounds.</summary>
public sealed class SpeedDebug : Behaviour
{
    public const string TimeScaleKey = "debug_battle_speed";

    [SerializeField, Required] private Toggle _uiToggle = null!;
    [SerializeField, Required] private Slider _uiScrollbar = null!;
    [SerializeField] private float _minSpeed = 0.1f;
    [SerializeField] private float _maxSpeed = 4f;
    /// <summary>
    /// The slider's position from 0 to 1, not the speed itself; Lerp turns it into a speed.
    /// </summary>
    private float _speed = 1;

    public float Position => _speed;
    /// <summary>
    /// Computed from the position even while the switch is off, so it is not proof that this speed
    /// is in force.
    /// </summary>
    public float AppliedSpeed => Lerp(_speed);

    /// <summary>
    /// With the default bounds, 0.5 gives 0.1 + 3.9 * 0.5 = 2.05. Positions outside 0 to 1 are
    /// clamped, so the result stays within the bounds.
    /// </summary>
    private float Lerp(float t) => _minSpeed + (_maxSpeed - _minSpeed) * Math.Clamp(t, 0, 1);

    public void Init()
    {
        // The inverse of Lerp for speed 1: with bounds 0.1 and 4 it is 0.9 / 3.9, about 0.23,
        // which Lerp turns back into 1. Equal bounds would divide by zero and give 0 instead; if 1
        // lies outside the bounds, the nearer end is taken.
        _speed = _maxSpeed == _minSpeed ? 0 : Math.Clamp((1f - _minSpeed) / (_maxSpeed - _minSpeed), 0, 1);
        _uiScrollbar.SetValueWithoutNotify(_speed);
        _uiToggle.SetIsOnWithoutNotify(false);
    }

    public void OnChangeSpeed(float value)
    {
        // Stored even while the switch is off, so that switching on later applies the position
        // last chosen.
        _speed = value;
        if (_uiToggle.IsOn) Apply();
    }

    public void OnToggle(bool value)
    {
        if (value) Apply();
        else VorelUtil.ResetTimeScale(TimeScaleKey);
    }

    private void Apply() => VorelUtil.SetTimeScale(TimeScaleKey, Lerp(_speed));

    /// <summary>
    /// Releases the key, so a chosen speed does not outlast the slider.
    /// </summary>
    protected override void OnDestroy() => VorelUtil.ResetTimeScale(TimeScaleKey);
}

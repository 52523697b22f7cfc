using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Bones;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace DebugScene.UI;

/// <summary>Reading the viewers' fields: whole numbers and decimal numbers in the invariant culture.</summary>
public static class DebugInput
{
    public static bool Whole(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public static bool Decimal(string text, out float value) =>
        float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The fighter viewer's entry panel: motion, job and weapon ids, three attack speeds and three drop-downs.</summary>
public sealed class PlayerDebugTop : FigureEntryPanel
{
    public const string RefusedLine = "Debug viewer: a field is not a number; nothing loaded";

    [SerializeField, Required] private InputField _speed1Input = null!;
    [SerializeField, Required] private InputField _speed2Input = null!;
    [SerializeField, Required] private InputField _speed3Input = null!;
    [SerializeField, Required] private Dropdown _attackEffectIdDropdown = null!;
    [SerializeField, Required] private Dropdown _attackTypeIdDropdown = null!;
    [SerializeField, Required] private Dropdown _elementIdDropdown = null!;

    /// <summary>Effect entries 0–4 preload effects 3–7; any other entry leaves the choice as it was.</summary>
    public static int? EffectOf(int entry) => entry is >= 0 and <= 4 ? entry + 3 : null;

    /// <summary>Attack type and element entries 0–5 are 1–6.</summary>
    public static int? TypeOf(int entry) => entry is >= 0 and <= 5 ? entry + 1 : null;

    // Each drop-down's rows are its template's first row, copied once per authored option.
    protected override void Awake()
    {
        foreach (var d in new[] { _attackEffectIdDropdown, _attackTypeIdDropdown, _elementIdDropdown }) d.SetOptions(d.Options);
    }

    /// <summary>
    /// All six fields filled: the choices stored and the stage asked for. A field that is not a number is refused, logged,
    /// and nothing is stored.
    /// </summary>
    public void Submit()
    {
        Tap();
        InputField[] fields = [MotionIdInput, NpcIdInput, WeaponIdInput, _speed1Input, _speed2Input, _speed3Input];
        if (fields.Any(f => f.Text.Length == 0) || DebugManager.Data is not { } data || DebugManager.State is not { } state) return;
        if (!DebugInput.Whole(WeaponIdInput.Text, out var weapon) || !DebugInput.Whole(MotionIdInput.Text, out var motion) ||
            !DebugInput.Whole(NpcIdInput.Text, out var npc) || !DebugInput.Decimal(_speed1Input.Text, out var s1) ||
            !DebugInput.Decimal(_speed2Input.Text, out var s2) || !DebugInput.Decimal(_speed3Input.Text, out var s3))
        {
            Log.Warning(RefusedLine);
            return;
        }
        data.WeaponId = weapon;
        data.MotionId = motion;
        data.NpcId = npc;
        (data.MotionSpeed1, data.MotionSpeed2, data.MotionSpeed3) = (s1, s2, s3);
        if (EffectOf(_attackEffectIdDropdown.Value) is { } effect) data.AttackEffectTypeId = effect;
        if (TypeOf(_attackTypeIdDropdown.Value) is { } type) data.AttackTypeId = type;
        if (TypeOf(_elementIdDropdown.Value) is { } element) data.ElementId = element;
        state.DebugMotion = true;
    }
}

/// <summary>The fighter's stage: the endless demonstration (two steps a frame) and the single-motion buttons.</summary>
public sealed class MotionField : FigureStage
{
    [SerializeField, Required] private FighterMaker _fighterMaker = null!;

    public FighterMaker fighterMaker => _fighterMaker;

    public void Play() => Begin(_fighterMaker.Play());

    public void WaitMotion() => Single(FighterMaker.Wait);
    public void WinMotion() => Single(FighterMaker.Win);
    public void RunningMotion() => Single(FighterMaker.Running);
    public void GuardMotion() => Single(FighterMaker.Guard);
    public void SetupMotion() => Single(FighterMaker.Setup);
    public void SpecialMotion() => Single(FighterMaker.Special);
    public void AttackMotion(int n) => Single("attack" + DebugInput.Text(Math.Clamp(n, 1, 3)));

    private void Single(string clip)
    {
        StopMotion();
        _fighterMaker.PlayClip(clip);
    }

    public void Clear()
    {
        StopMotion();
        _fighterMaker.Clear();
    }
}

/// <summary>
/// Builds the battle's fighter from a motion and two atlases beside a target dummy; the motion's hit triggers shake
/// the dummy and flash the weapon's effects with its sounds, its voice triggers play her attack voices, and every
/// trigger's name shows as a fading text.
/// </summary>
public sealed class FighterMaker : Behaviour
{
    public const string Wait = "wait", Win = "win", Running = "running", Guard = "guard", Setup = "setup", Special = "special";
    public static readonly Vector3 CloneAt = new(240, 50, 0);
    public static readonly Vector2 FighterPosition = new(-150, 73);
    public const float FighterScale = 0.7f;
    /// <summary>Logged with each trigger's name: a walk waits on it, as the text itself fades.</summary>
    public const string TriggerLine = "Debug viewer: trigger ";

    [SerializeField, Required] private TriggerEvent _triggerEvent = null!;
    [SerializeField] private TextAnchor _textAnchor = TextAnchor.MiddleLeft;
    [SerializeField, Required] private WeaponStatus.UI.MotionEffect _effect = null!;
    [SerializeField, Required] private WeaponStatus.UI.EnemyMotion _targetMotion = null!;
    [SerializeField, Required] private RectTransform _enemy = null!;

    private GameObject? _clone;
    private BattleEngine.UI.Fighter? _fighter;
    private WeaponStatus.UI.FighterDemo? _demo;

    private WeaponStatus.UI.FighterDemo Demo => _demo ??= new WeaponStatus.UI.FighterDemo(_effect, _targetMotion, _enemy);

    public BattleEngine.UI.Fighter? fighter => _fighter;
    public Model.Weapon? weapon => Demo.Weapon;
    public int atkCount => Demo.AtkCount;
    public int Impacts => Demo.Impacts;
    public WeaponStatus.UI.EnemyMotion targetMotion => _targetMotion;
    public WeaponStatus.UI.MotionEffect effect => _effect;
    public TriggerEvent triggerEvent => _triggerEvent;
    public GameObject? Clone => _clone;

    protected override void Awake() => _effect.EffectSource = id => DebugManager.PlayerAsset?.GetEffect(id);

    /// <summary>The fighter made anew (the last one destroyed); none without its motion, and the stage stays empty.</summary>
    public BattleEngine.UI.Fighter? Make(int motionId, int partnerId, int weaponId, float motionSpeed1, float motionSpeed2, float motionSpeed3)
    {
        DestroyClone();
        Demo.Reset(MasterData.GetWeapon(weaponId));
        if (DebugManager.PlayerAsset is not { } asset || asset.GetMotionObject(motionId) is not { } motion)
        {
            Log.Warning($"Debug viewer: no motion {motionId}; no fighter");
            return null;
        }
        _clone = new GameObject("Fighter");
        var rect = _clone.AddComponent<RectTransform>();
        rect.SetParent(Transform, false);
        rect.LocalScale = Vector3.One;
        rect.LocalPosition = CloneAt;
        _fighter = BattleEngine.UI.Fighter.Preview(rect, motion, asset.GetNpcAtlas(partnerId), asset.GetWeaponAtlas(weaponId), TriggerHandler);
        _clone.SetLayerRecursively(GameObject.Layer);
        if (_fighter.Bone?.Renderer is { } renderer) renderer.SortingOrder = 40;
        _fighter.SetBoundsSize();
        _fighter.SetAttackSpeed(motionSpeed1, motionSpeed2, motionSpeed3);
        rect.AnchorMin = rect.AnchorMax = new Vector2(1, 0);
        rect.AnchoredPosition = FighterPosition;
        _fighter.SetScale(FighterScale);
        _fighter.SetActive(false);
        return _fighter;
    }

    /// <summary>Setup, wait, the three attacks, a second of guard and a second of rest in real time, again and again.</summary>
    public IEnumerator Play() => Demo.Play(_fighter);

    /// <summary>One motion now: guard and setup without a cross-fade, as the fighter plays them; the others cross-faded.</summary>
    public void PlayClip(string clip)
    {
        if (_fighter?.Bone is not { } bone) return;
        _fighter.SetActive(true);
        if (clip is Guard or Setup) bone.Play(clip);
        else bone.CrossFade(clip);
    }

    public void PlayWinAction() => PlayClip(Win);
    public void PlayAttackAction(int value) => PlayClip("attack" + DebugInput.Text(Math.Clamp(value, 1, 3)));
    public void PlayWaitAction() => PlayClip(Wait);
    public void PlayRunningAction() => PlayClip(Running);
    public void PlayGuardAction() => PlayClip(Guard);
    public void PlaySpecialAction() => PlayClip(Special);
    public void PlaySetup() => PlayClip(Setup);

    /// <summary>A motion trigger: its first comma-separated part, compared without regard to case.</summary>
    public void TriggerHandler(BoneTriggerEvent e) => Trigger(e.Tag);

    public void Trigger(string tag)
    {
        var parts = tag.Split(',');
        if (parts.Length == 0) return;
        var name = parts[0];
        Demo.Trigger(name);
        Log.Debug(TriggerLine + name);
        _triggerEvent.Spawn(name, _textAnchor);
    }

    /// <summary>Hits of an attack number: its entry of the hit counts; none before an attack or past their end.</summary>
    public static int HitCount(int[] hits, int count) => WeaponStatus.UI.FighterDemo.HitCount(hits, count);

    protected override void Update() => Demo.Step();

    private void DestroyClone()
    {
        if (_clone is not null) Destroy(_clone);
        _clone = null;
        _fighter = null;
    }

    public void Clear()
    {
        DestroyClone();
        Demo.StopHits();
        _effect.Clear();
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

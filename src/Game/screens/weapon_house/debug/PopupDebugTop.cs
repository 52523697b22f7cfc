/*
 * Two development tools for the weapon house: a pop-up whose switch writes straight into the
 * shared debug record, and a panel that shows the current girl's stand picture for pinching and
 * dragging. Each is opened with an optional close callback, which it holds until it is closed and
 * then invokes once. The panel loads its picture in a coroutine, while its frame update separately
 * prints the picture's position and the pinch's scale. The pinch class only changes how a pinch
 * ends and leaves the rest to its base.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.UI;
using Vorel;

namespace WeaponHouse._Debug;

/// <summary>A development run's house pop-up: the weapon-adjust switch of the house's debug record.</summary>
public sealed class PopupDebugTop : UI.HousePopup
{
    public const string OnText = "ON", OffText = "OFF";
    private static readonly Color OnColor = new(1f, 0.84f, 0.35f), OffColor = new(0.66f, 0.63f, 0.75f);

    [SerializeField, Required] private Toggle _toggleWeaponAdjust = null!;
    [SerializeField] private Text? _stateLabel = null;

    private Action? _closeAction;

    public Toggle ToggleWeaponAdjust => _toggleWeaponAdjust;
    public string StateText => _stateLabel?.Value ?? "";

    protected override void Awake() => _toggleWeaponAdjust.OnValueChanged.AddListener(_ => OnToggleEvent(_toggleWeaponAdjust));

    public void Show(Action? close)
    {
        Open();
        _closeAction = close;
        // Set without notifying, so opening the pop-up does not write back to the record; the
        // label therefore needs the explicit ShowState call. A missing record shows as off.
        _toggleWeaponAdjust.SetIsOnWithoutNotify(WeaponHouseManager.DebugData?.IsWeaponAdjust == true);
        ShowState();
    }

    public void OnToggleEvent(Toggle toggle)
    {
        // Without a debug record the switch still flips and the label follows it, but nothing is
        // stored.
        if (toggle == _toggleWeaponAdjust && WeaponHouseManager.DebugData is { } data) data.IsWeaponAdjust = toggle.IsOn;
        ShowState();
    }

    // The switch says its state in words as well as by its mark, on a box that shows whether marked or not.
    private void ShowState()
    {
        if (_stateLabel is null) return;
        var on = _toggleWeaponAdjust.IsOn;
        _stateLabel.Value = on ? OnText : OffText;
        _stateLabel.Color = on ? OnColor : OffColor;
    }

    public void OnBtnOk()
    {
        Hide();
        // The field is emptied before the call, so a callback that shows the pop-up again keeps
        // its new action, and a second press invokes nothing.
        var close = _closeAction;
        _closeAction = null;
        close?.Invoke();
    }
}

/// <summary>
/// A development run's house panel: her stand picture to pinch and drag, its position and scale read out every 0.3 s
/// of real time (also while the game's time stands still).
/// </summary>
public sealed class DebugTop : Behaviour
{
    public const float ReadOutSeconds = 0.3f;
    public static readonly Vector2 OriginalSize = new(1024, 1024);

    [SerializeField, Required] private RawImage _weapon = null!;
    [SerializeField, Required] private DebugPinchDrag _weaponPinch = null!;
    [SerializeField, Required] private Text _textPosX = null!;
    [SerializeField, Required] private Text _textPosY = null!;
    [SerializeField, Required] private Text _textScaleX = null!;
    [SerializeField, Required] private Text _textScaleY = null!;

    private RectTransform? _weaponTr;
    /// <summary>
    /// Real time at which the next read-out is due; it starts at 0, so the first update is not held
    /// back.
    /// </summary>
    private float _timeVal;
    private Action? _closeAction;

    public DebugPinchDrag WeaponPinch => _weaponPinch;

    protected override void Awake()
    {
        _weaponTr = _weapon.GameObject.RectTransform;
        _weaponPinch.SetTouchCamera(WeaponHouseManager.CanvasMain?.GetComponentInParent<Canvas>()?.WorldCamera);
        _weaponPinch.SetOriginalSize(OriginalSize);
    }

    public void Execute(Action? close)
    {
        GameObject.SetActive(true);
        _closeAction = close;
        StartCoroutine(Setup());
    }

    private IEnumerator Setup()
    {
        // Hidden until the load completes, so an earlier texture is not seen meanwhile; with no
        // girl in the house it stays hidden.
        _weapon.Enabled = false;
        if (WeaponHouseManager.Data?.HouseTop?.user_weapon is not { } girl)
        {
            Log.Warning("WeaponHouse: no weapon spirit in the house to show");
            yield break;
        }
        var handle = WeaponHouseManager.Asset?.LoadGirlStand(girl.weapon_texture_id, false);
        while (handle is { complete: false }) yield return null;
        _weapon.Texture = handle?.texture;
        _weapon.Enabled = true;
    }

    protected override void Update()
    {
        var now = Time.RealtimeSinceStartup;
        if (now < _timeVal || _weaponTr is null) return;
        // A read-out at 10.0 s sets the next to 10.3 s, and frames before that return early.
        _timeVal = now + ReadOutSeconds;
        var position = _weaponTr.AnchoredPosition;
        _textPosX.Value = ReadOut("PosX. ", position.X);
        _textPosY.Value = ReadOut("PosY. ", position.Y);
        // The pinch has a single scale, so both axes print the same number.
        _textScaleX.Value = ReadOut("ScaleX. ", _weaponPinch.Scale);
        _textScaleY.Value = ReadOut("ScaleY. ", _weaponPinch.Scale);
    }

    /// <summary>
    /// Three decimals with a point whatever the device's culture: "PosX. " and 12.5 give "PosX.
    /// 12.500".
    /// </summary>
    public static string ReadOut(string label, float value) => label + value.ToString("F3", CultureInfo.InvariantCulture);

    public void SetWeaponPosAndScale(float x, float y, float scale)
    {
        if (_weaponTr is not null) _weaponTr.AnchoredPosition = new Vector2(x, y);
        _weaponPinch.SizeScale = scale;
    }

    public float GetWeaponScale() => _weaponPinch.Scale;

    public void OnClose()
    {
        // Unlike the pop-up, the callback runs while the panel is still active; deactivation comes
        // last.
        var close = _closeAction;
        _closeAction = null;
        close?.Invoke();
        GameObject.SetActive(false);
    }
}

/// <summary>The panel's pinch: as the status picture's, and a pinch that ends puts the pivot back at the centre.</summary>
public sealed class DebugPinchDrag : WeaponStatus.UI.PinchDragRect
{
    protected override void UpdatePinch(IReadOnlyList<Vector2> touches)
    {
        // A running pinch ends once the touch count is anything but two, such as one finger
        // lifting. That call stops here, and the base sees touches again from the next one.
        if (IsPinch && touches.Count != 2)
        {
            IsPinch = false;
            SelfRect.Pivot = new Vector2(0.5f, 0.5f);
            return;
        }
        base.UpdatePinch(touches);
    }
}

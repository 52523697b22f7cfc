/*
 * Draws single crystals and slots: a square cell, a wide row, an empty slot and the equip
 * question. Owners call Setup on a cell or row first and then apply selection, wearer and other
 * marks, because Setup clears some of that state. Textures arrive as handles that may complete
 * later, so Setup tries to show them without a fade and Update keeps trying with one, the running
 * tween being kept in a field. Taps travel from TapEvent through the listeners added in Awake to
 * the owner's callback, which in cells and rows receives the user material id.
 */
using System.Globalization;
using Model;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace Materia.UI;

/// <summary>
/// One square crystal cell: icon, class mark, the figure the list's label chooses, its selection number and glow,
/// the worn and protected marks. The owner fills it and decides what a tap and a long press mean.
/// </summary>
public sealed class MateriaGridParts : Behaviour
{
    /// <summary>
    /// Serves as the state as well as the tint: Shadowed compares the icon's colour with this
    /// value.
    /// </summary>
    public static readonly Color Shadow = new(0.5f, 0.5f, 0.5f, 1f);

    [SerializeField, Required] private Image _materiaIcon = null!;
    [SerializeField, Required] private Image _materiaRarity = null!;
    [SerializeField, Required] private Text _materiaLevel = null!;
    [SerializeField, Required] private Text _materiaWeight = null!;
    [SerializeField, Required] private Text _materiaKarat = null!;
    [SerializeField, Required] private Text _selectNumber = null!;
    [SerializeField, Required] private Image _effectType = null!;
    [SerializeField, Required] private Image _effectRank = null!;
    [SerializeField, Required] private GameObject _equipIcon = null!;
    [SerializeField, Required] private GameObject _lockKey = null!;
    [SerializeField, Required] private GameObject _selectBase = null!;
    [SerializeField, Required] private GameObject _selectGlow = null!;
    [SerializeField, Required] private GameObject _viewBase = null!;
    [SerializeField, Required] private GameObject _viewLevel = null!;
    [SerializeField, Required] private GameObject _viewEffect = null!;
    [SerializeField, Required] private GameObject _viewWeight = null!;
    [SerializeField, Required] private GameObject _viewKarat = null!;
    [SerializeField, Required] private UIDragRect _dragRect = null!;
    [SerializeField, Required] private Global.UI.TapEvent _tapEvent = null!;

    private RVorelTexture? _iconTexture;
    /// <summary>
    /// Passed by ref to EnableSprite so that the fade in progress can be held here, and stopped
    /// when the cell is refilled or destroyed.
    /// </summary>
    private Tween? _iconTween;

    public Action<int>? onClick;
    public Action<int>? onLongPress;

    public int UserMaterialId { get; set; }
    public string LevelShown => _materiaLevel.Value;
    public string WeightShown => _materiaWeight.Value;
    public string KaratShown => _materiaKarat.Value;
    /// <summary>
    /// Checks the badge first, because Select leaves the old number in the text when it hides the
    /// badge.
    /// </summary>
    public string NumberShown => _selectBase.ActiveSelf ? _selectNumber.Value : "";
    public bool GlowShown => _selectGlow.ActiveSelf;
    public bool EquipShown => _equipIcon.ActiveSelf;
    public bool LockShown => _lockKey.ActiveSelf;
    public bool Shadowed => _materiaIcon.Color == Shadow;
    public bool Clickable => _tapEvent.Enabled;
    public GridViewLabel LabelShown { get; private set; }
    public bool ViewBaseShown => _viewBase.ActiveSelf;
    public Sprite? EffectShown => _effectType.Enabled ? _effectType.Sprite : null;

    protected override void Awake()
    {
        // The listeners are added once and read onClick and onLongPress at the moment of the tap,
        // so an owner can replace those callbacks at any time without touching the events.
        _tapEvent.OnClick.AddListener(OnClickAction);
        _tapEvent.OnLongPress.AddListener(OnLongPressAction);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Fills the cell from the crystal and ends by clearing its selection, so Select has to come
    /// after it. The worn mark, label, shadow and clickability are not touched here: a recycled
    /// cell keeps them until the owner sets them again.
    /// </summary>
    public void Setup(UserMaterial uMateria, RVorelTexture? texture, Sprite? effectLabel)
    {
        ArgumentNullException.ThrowIfNull(uMateria);
        UserMaterialId = uMateria.id;
        var master = uMateria.Material();
        SetSprite(_materiaRarity, IconAtlas.MateriaRarity(master?.rarity ?? 1));
        _lockKey.SetActive(uMateria.protect);
        _materiaLevel.Value = uMateria.level.ToString(CultureInfo.InvariantCulture);
        _materiaWeight.Value = uMateria.weight.ToMaterialWeightCell();
        _materiaKarat.Value = uMateria.purity.ToMaterialPurityString();
        _iconTexture = texture;
        // Disabled first, so a recycled cell never shows the crystal it showed before.
        _materiaIcon.Enabled = false;
        // A fade started for the previous crystal is stopped here so that it does not go on
        // changing the image.
        _iconTween?.Kill();
        _materiaIcon.EnableSprite(_iconTexture, ref _iconTween, false, Vorel.ImageExtensions.DefaultFadeDuration);
        SetSprite(_effectType, effectLabel);
        SetSprite(_effectRank, IconAtlas.ParameterRank(uMateria.value_rank ?? ""));
        Select(false, 0);
    }

    /// <summary>
    /// A null sprite disables the image but leaves the old sprite assigned, so readers such as
    /// EffectShown check Enabled first. Otherwise the image takes the sprite's own size, undoing a
    /// size set before. Rows and dialogs share this helper.
    /// </summary>
    internal static void SetSprite(Image image, Sprite? sprite)
    {
        image.Enabled = sprite is not null;
        if (sprite is null) return;
        image.Sprite = sprite;
        image.SetNativeSize();
    }

    /// <summary>
    /// At most one figure is switched on. Rarity hides the base as well, as the class mark is drawn
    /// separately; a label that is neither Rarity nor one of the four figures leaves the base
    /// showing with no figure.
    /// </summary>
    public void ShowLabel(GridViewLabel label)
    {
        LabelShown = label;
        _viewBase.SetActive(label != GridViewLabel.Rarity);
        _viewLevel.SetActive(label == GridViewLabel.Level);
        _viewEffect.SetActive(label == GridViewLabel.Effect);
        _viewKarat.SetActive(label == GridViewLabel.Karat);
        _viewWeight.SetActive(label == GridViewLabel.Weight);
    }

    public void SetScrollRect(UIScrollRect? scrollRect) => _dragRect.UiScrollRect = scrollRect;

    public void EnableEquip(bool value) => _equipIcon.SetActive(value);

    public void EnableClick(bool value) => _tapEvent.Enabled = value;

    public void EnableShadow(bool value) => _materiaIcon.Color = value ? Shadow : Color.White;

    /// <summary>
    /// Glow and number are independent: (true, 0) glows without a badge, (true, 3) glows with a 3,
    /// and (false, 0) clears both. Numbers count from 1, so zero or less means no badge.
    /// </summary>
    public void Select(bool value, int number)
    {
        _selectGlow.SetActive(value);
        _selectBase.SetActive(number >= 1);
        if (number >= 1) _selectNumber.Value = number.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickAction() => onClick?.Invoke(UserMaterialId);

    public void OnLongPressAction() => onLongPress?.Invoke(UserMaterialId);

    protected override void Update() => _materiaIcon.EnableSprite(_iconTexture, ref _iconTween, true, Vorel.ImageExtensions.DefaultFadeDuration);

    /// <summary>
    /// Stops a fade still running, which would otherwise go on writing to an image that is gone.
    /// </summary>
    protected override void OnDestroy() => _iconTween?.Kill();
}

/// <summary>One wide crystal row: icon, class, name, description, level of its maximum, weight, purity, marks, and the face of the girl wearing it.</summary>
public sealed class MateriaListParts : Behaviour
{
    [SerializeField, Required] private Image _weaponTypeIcon = null!;
    [SerializeField, Required] private Image _weaponElementIcon = null!;
    [SerializeField, Required] private RawImage _equipGirl = null!;
    [SerializeField, Required] private CanvasGroup _equipGroup = null!;
    [SerializeField, Required] private Image _materiaIcon = null!;
    [SerializeField, Required] private Image _materiaRarity = null!;
    [SerializeField, Required] private Image _effectRank = null!;
    [SerializeField, Required] private Text _materiaName = null!;
    [SerializeField, Required] private Text _materiaWeight = null!;
    [SerializeField, Required] private Text _materiaKarat = null!;
    [SerializeField, Required] private Text _materiaLevel = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private Text _selectNumber = null!;
    [SerializeField, Required] private GameObject _newIcon = null!;
    [SerializeField, Required] private GameObject _newRecord = null!;
    [SerializeField, Required] private GameObject _lockKey = null!;
    [SerializeField, Required] private GameObject _blackMask = null!;
    [SerializeField, Required] private GameObject _selectBase = null!;
    [SerializeField, Required] private UIDragRect _dragRect = null!;
    /// <summary>
    /// The one optional reference here: a row without a tap handler is display only, so Awake,
    /// Clickable and EnableClick test it for null.
    /// </summary>
    [SerializeField] private Global.UI.TapEvent? _tapEvent = null;

    private RVorelTexture? _iconTexture;
    /// <summary>
    /// Holds the face only while it is awaited; UpdateGirlImage sets it to null as soon as the
    /// handle completes.
    /// </summary>
    private RVorelTexture? _girlTexture;
    private Tween? _iconTween;
    private Tween? _girlTween;

    public Action<int>? onClick;
    public Action<int>? onLongPress;

    public int UserMaterialId { get; set; }
    public string NameShown => _materiaName.Value;
    public string LevelShown => _materiaLevel.Value;
    public string WeightShown => _materiaWeight.Value;
    public string KaratShown => _materiaKarat.Value;
    public string NumberShown => _selectBase.ActiveSelf ? _selectNumber.Value : "";
    public bool LockShown => _lockKey.ActiveSelf;
    public bool MaskShown => _blackMask.ActiveSelf;
    public bool GirlShown => _equipGirl.GameObject.ActiveSelf;
    public bool Clickable => _tapEvent is { Enabled: true };

    protected override void Awake()
    {
        if (_tapEvent is null) return;
        _tapEvent.OnClick.AddListener(OnClickAction);
        _tapEvent.OnLongPress.AddListener(OnLongPressAction);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Each mark needs both the caller's consent and the crystal's own flag, so a screen can
    /// suppress marks it has no use for; the fusion base, for one, allows only the lock. The
    /// wearer's face and weapon icons are cleared here, so SetGirl has to follow.
    /// </summary>
    public void Setup(UserMaterial uMateria, RVorelTexture? texture, bool showLock, bool showNew, bool showRecord)
    {
        ArgumentNullException.ThrowIfNull(uMateria);
        UserMaterialId = uMateria.id;
        _iconTexture = texture;
        _girlTexture = null;
        _equipGirl.GameObject.SetActive(false);
        _weaponTypeIcon.Enabled = false;
        _weaponElementIcon.Enabled = false;
        _materiaIcon.Enabled = false;
        _iconTween?.Kill();
        _materiaIcon.EnableSprite(_iconTexture, ref _iconTween, false, Vorel.ImageExtensions.DefaultFadeDuration);
        var master = uMateria.Material();
        MateriaGridParts.SetSprite(_materiaRarity, IconAtlas.MateriaRarity(master?.rarity ?? 1));
        MateriaGridParts.SetSprite(_effectRank, IconAtlas.ParameterRank(uMateria.value_rank ?? ""));
        _newIcon.SetActive(showNew && uMateria.is_new);
        _newRecord.SetActive(showRecord && uMateria.new_weight_record);
        _lockKey.SetActive(showLock && uMateria.protect);
        _materiaName.Value = master?.name ?? "";
        _description.Value = master?.description ?? "";
        _materiaLevel.Value = string.Create(CultureInfo.InvariantCulture, $"{uMateria.level}/{master?.max_level ?? 0}");
        _materiaWeight.Value = uMateria.weight.ToMaterialWeightCell();
        _materiaKarat.Value = uMateria.purity.ToMaterialPurityString();
        Select(false, 0);
    }

    /// <summary>
    /// Hides the old face, then shows the new one at full opacity if its texture is already
    /// complete; otherwise Update picks it up later and fades it in. A null texture leaves the face
    /// hidden.
    /// </summary>
    public void SetGirl(RVorelTexture? texture, Weapon? weapon)
    {
        _girlTween?.Kill();
        _equipGirl.GameObject.SetActive(false);
        _girlTexture = texture;
        UpdateGirlImage(false);
        // Without a weapon its two icons stay as they were, which after Setup means disabled.
        if (weapon is null) return;
        MateriaGridParts.SetSprite(_weaponTypeIcon, IconAtlas.WeaponTypeIcon(weapon.weapon_type_id));
        MateriaGridParts.SetSprite(_weaponElementIcon, IconAtlas.ElementSmallIcon(weapon.element_id));
    }

    private void UpdateGirlImage(bool fade)
    {
        // This also returns when the handle is null, the usual case on frames with no face
        // awaited.
        if (_girlTexture is not { complete: true } handle) return;
        _girlTexture = null;
        // The handle was dropped just above, so a load that completed without a texture is not
        // tried again and the face stays hidden.
        if (handle.TryGetTexture() is not { } texture) return;
        _equipGirl.Texture = texture;
        _equipGirl.GameObject.SetActive(true);
        // The face keeps the row's frame: the girls' icons are larger than a row is tall.
        _equipGirl.Enabled = true;
        // An older fade has to stop before Alpha is set below, or it would go on overwriting that
        // value.
        _girlTween?.Kill();
        if (!fade)
        {
            _equipGroup.Alpha = 1;
            return;
        }
        // The fade runs from the current alpha, so it is set to 0 first; a face shown earlier
        // would have left it at 1.
        _equipGroup.Alpha = 0;
        _girlTween = Tweens.To(() => _equipGroup.Alpha, a => _equipGroup.Alpha = a, 1f, Vorel.ImageExtensions.DefaultFadeDuration);
    }

    public void Select(bool value, int number)
    {
        // The row has no glow, so only the number decides what is shown; numbers below 1 hide the
        // badge, as in the grid cell.
        _ = value;
        _selectBase.SetActive(number >= 1);
        if (number >= 1) _selectNumber.Value = number.ToString(CultureInfo.InvariantCulture);
    }

    public void EnableClick(bool value)
    {
        if (_tapEvent is not null) _tapEvent.Enabled = value;
    }

    public void EnableShadow(bool value) => _blackMask.SetActive(value);

    public void SetScrollRect(UIScrollRect? scrollRect) => _dragRect.UiScrollRect = scrollRect;

    public void OnClickAction() => onClick?.Invoke(UserMaterialId);

    public void OnLongPressAction() => onLongPress?.Invoke(UserMaterialId);

    protected override void Update()
    {
        _materiaIcon.EnableSprite(_iconTexture, ref _iconTween, true, Vorel.ImageExtensions.DefaultFadeDuration);
        UpdateGirlImage(true);
    }

    protected override void OnDestroy()
    {
        _iconTween?.Kill();
        _girlTween?.Kill();
    }
}

/// <summary>
/// The look of an empty slot: the mark of the slot to tap and its tap handler. The slot window and the status
/// overlay's crystal tab both use it.
/// </summary>
public sealed class MateriaEquipParts : Behaviour
{
    [SerializeField, Required] private GameObject _selectIcon = null!;
    [SerializeField, Required] private Global.UI.TapEvent _tapEvent = null!;

    /// <summary>
    /// Takes no id, unlike the callbacks of cells and rows: an empty slot holds no crystal, so the
    /// owner must know which slot it attached this to.
    /// </summary>
    public Action? onClick;
    public Action? onLongPress;

    public bool SelectIconShown => _selectIcon.ActiveSelf;
    public bool Clickable => _tapEvent.Enabled;

    protected override void Awake()
    {
        _tapEvent.OnClick.AddListener(OnClickAction);
        _tapEvent.OnLongPress.AddListener(OnLongPressAction);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void EnableClick(bool value) => _tapEvent.Enabled = value;

    public void SetSelectIcon(bool value) => _selectIcon.SetActive(value);

    public void OnClickAction() => onClick?.Invoke();

    public void OnLongPressAction() => onLongPress?.Invoke();
}

/// <summary>A yes/no dialog over the screen with a crystal's icon: every equip and take-off asks through it.</summary>
public sealed class EquipMessage : ClosingDialog
{
    // The buttons call these: the scene names a method of the widget itself.
    public void OnYes() => Close(true);

    public void OnNo() => Close(false);

    [SerializeField, Required] private Image _materiaIcon = null!;
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private Text _message = null!;

    private RVorelTexture? _iconTexture;
    private Tween? _iconTween;

    public string Message => _message.Value;
    public string TitleShown => _title.Value;

    /// <summary>
    /// Takes the crystal's master entry, not a user's copy, since only its icon is needed. The
    /// image is disabled before the first attempt, so the crystal of an earlier question does not
    /// show while this one loads.
    /// </summary>
    public void Show(Model.Material materia, string title, string message, Action<bool> onClose)
    {
        ArgumentNullException.ThrowIfNull(materia);
        Open(onClose);
        _title.Value = title;
        _message.Value = message;
        _iconTexture = MateriaManager.Asset?.LoadMateriaIcon(materia.id);
        _materiaIcon.Enabled = false;
        _materiaIcon.EnableSprite(_iconTexture, ref _iconTween, false, Vorel.ImageExtensions.DefaultFadeDuration);
    }

    /// <summary>The answer is given once; a second press while it closes does nothing.</summary>


    protected override void Update()
    {
        _materiaIcon.EnableSprite(_iconTexture, ref _iconTween, true, Vorel.ImageExtensions.DefaultFadeDuration);
        // Needed because this override replaces the dialog's own Update, which is what switches
        // the object off once "Hide" has finished.
        base.Update();
    }

    protected override void OnDestroy() => _iconTween?.Kill();
}

/*
 * Fills the status overlay for one weapon and steers its animation. UICanvas.SetData hands the
 * master record and, if owned, the user's record to the header, parameter, menu and sub-menu
 * panels, while its animator flags move the whole canvas between states that callers check through
 * Reached. Background keeps its tint number in its animator and passes each change through one
 * private setter. Header picks its texts, icons and colours by whether a user record came with the
 * weapon. An animator thus holds the progress of canvas and background, so callers set a flag or
 * number first and ask for the result afterwards.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace WeaponStatus.UI;

/// <summary>The overlay's canvas: every panel, filled together for the shown girl.</summary>
public sealed class UICanvas : Behaviour
{
    /// <summary>
    /// These references are filled from the serialized scene; the null! initialisers only quiet the
    /// compiler and give no usable default.
    /// </summary>
    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private Costume _costume = null!;
    [SerializeField, Required] private Motion _motion = null!;
    [SerializeField, Required] private Menu _menu = null!;
    [SerializeField, Required] private Animator _uiAnimator = null!;
    [SerializeField, Required] private Background _background = null!;
    [SerializeField, Required] private Picture _picture = null!;
    [SerializeField, Required] private Header _header = null!;
    [SerializeField, Required] private SubMenu _subMenu = null!;
    [SerializeField, Required] private Parameter _parameter = null!;
    [SerializeField, Required] private Assistant _assistant = null!;
    [SerializeField, Required] private Voice _voice = null!;
    [SerializeField, Required] private Davu _davu = null!;
    [SerializeField, Required] private PopupMessage _popupMessage = null!;
    [SerializeField, Required] private MateriaTab _materiaTab = null!;

    public GameObject Receiver => _receiver;
    public Costume Costume => _costume;
    public Motion Motion => _motion;
    public Menu Menu => _menu;
    public Animator UiAnimator => _uiAnimator;
    public Background BG => _background;
    public Picture Picture => _picture;
    public Header Header => _header;
    public SubMenu SubMenu => _subMenu;
    public Parameter Parameter => _parameter;
    public Assistant Assistant => _assistant;
    public Voice Voice => _voice;
    public Davu Davu => _davu;
    public PopupMessage PopupMessage => _popupMessage;
    public MateriaTab MateriaTab => _materiaTab;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Enabled, the canvas starts again from "Hide" with every flag down.</summary>
    public void AnimatorEnable(bool value)
    {
        _uiAnimator.Enabled = value;
        // Switching off stops here and leaves the flags as they were; they are lowered on the next
        // switch-on.
        if (!value) return;
        // Restarts layer 0 at normalised time 0. The four flags are lowered along with it, because
        // one left up from an earlier showing could lead the animator straight out of "Hide".
        _uiAnimator.Play("Hide", 0, 0);
        _uiAnimator.SetBool("IsCostume", false);
        _uiAnimator.SetBool("IsShow", false);
        _uiAnimator.SetBool("IsZoom", false);
        _uiAnimator.SetBool("IsVoice", false);
    }

    /// <summary>
    /// Like the three setters after it, this only sets the flag; use Reached to learn whether the
    /// animator has arrived in the resulting state.
    /// </summary>
    public void SetCostume(bool value) => _uiAnimator.SetBool("IsCostume", value);
    public void SetShow(bool value) => _uiAnimator.SetBool("IsShow", value);
    public void SetZoom(bool value) => _uiAnimator.SetBool("IsZoom", value);
    public void SetVoice(bool value) => _uiAnimator.SetBool("IsVoice", value);

    /// <summary>True once layer 0 is in the state past its end.</summary>
    public bool Reached(string state, bool pastEnd = true)
    {
        var info = _uiAnimator.GetCurrentAnimatorStateInfo(0);
        // Normalised time 1 is one full pass of the state. At 0.98 the answer is false either way,
        // at exactly 1 it is true only with pastEnd false, and at 1.02 it is true for both. A
        // different current state gives false whatever its time.
        return info.IsName(state) && (pastEnd ? info.NormalizedTime > 1 : info.NormalizedTime >= 1);
    }

    public void SetData(Model.Weapon? weapon, Model.UserWeapon? uWeapon)
    {
        // Without a master record nothing is touched, so the panels keep what they last showed.
        if (weapon is null) return;
        // A costume is looked up only for an owned weapon whose costume id is 1 or more; otherwise
        // the parameter panel receives null.
        var costume = uWeapon is { current_weapon_costume_id: >= 1 } ? MasterData.GetCostume(uWeapon.current_weapon_costume_id) : null;
        _header.Setup(weapon, uWeapon);
        _parameter.Setup(weapon, uWeapon, costume);
        _menu.Setup(uWeapon);
        _subMenu.Setup(uWeapon);
        // Menu and sub-menu have already been given the null record, and the marks below need an
        // owned one.
        if (uWeapon is null) return;
        _subMenu.AssistantLock(uWeapon.in_depot);
        _subMenu.SetFavorite(uWeapon.favorite);
        _subMenu.SetSupply(uWeapon.enable_auto_supply);
        // Compares the user's own record id, not the master weapon's id, so a second copy of the
        // same weapon is not marked as the assistant.
        _subMenu.SetAssistant(uWeapon.id == GameData.AssistantUserWeaponId);
        // The marriage conditions come from the detail held by StatusManager, not from the
        // arguments, so that detail has to belong to the same girl when this runs. While there is
        // none, both conditions count as false.
        var detail = StatusManager.Data?.UserWeaponDetail;
        _subMenu.SetMarriage(detail?.can_marry ?? false, detail?.has_ring ?? false, uWeapon.married);
    }
}

/// <summary>
/// The background picture: the plain one, or a married girl's church. Its animator fades it by "ColorNum": -1 out into
/// "Start", 0 in plain, 1 and 2 into the other tints.
/// </summary>
public sealed class Background : Behaviour
{
    public const string ColorParameter = "ColorNum";
    public const string HiddenState = "Start";
    /// <summary>
    /// Counts the visible tints 0, 1 and 2; the faded-out value -1 is not among them.
    /// </summary>
    public const int Tints = 3;

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage _imageBG = null!;

    public Animator Animator => _animator;
    public RawImage Image => _imageBG;
    /// <summary>
    /// Read back from the animator, which is the only place the number is kept.
    /// </summary>
    public int ColorNum => _animator.GetInteger(ColorParameter);

    /// <summary>Faded out: its animator rests at the end of "Start" (or is off, so nothing is left to wait for).</summary>
    public bool Hidden
    {
        get
        {
            if (!_animator.IsActiveAndEnabled) return true;
            var info = _animator.GetCurrentAnimatorStateInfo(0);
            // All three must hold: no blend under way, the right state, and its clip played
            // through once. Testing the name alone would report hidden while the fade was still
            // running.
            return !_animator.IsInTransition(0) && info.IsName(HiddenState) && info.NormalizedTime >= 1;
        }
    }

    public void SetTexture(Texture2D tex)
    {
        // Drops the material a previous SetMaterial may have left, so the plain picture is not
        // drawn through it.
        _imageBG.Material = null;
        _imageBG.Texture = tex;
        Set(0);
    }

    public void SetMaterial(Material material)
    {
        _imageBG.Material = material;
        // The image's own texture is taken from the material as well, since Set shows the image
        // only when it has a texture. Both assignments therefore come before Set.
        _imageBG.Texture = material.GetTexture(AssetLoad.MaterialExtensions.LuminanceProperty);
        Set(0);
    }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        // Each activation starts from the faded-out value; the picture appears once a later call
        // sets a tint of 0 or more.
        if (value) SetHide();
    }

    public void SetHide() => Set(-1);

    public void ResetColor() => Set(0);

    /// <summary>The three tints in turn (the zoom view's tint button).</summary>
    public void SwitchColor() => Set(ColorNum + 1 >= Tints ? 0 : ColorNum + 1);

    private void Set(int value)
    {
        _animator.SetInteger(ColorParameter, value);
        // An image without a texture is switched off rather than drawn as a blank rectangle.
        _imageBG.Enabled = _imageBG.Texture is not null;
    }
}

/// <summary>
/// Name, reading, type, element and rarity, maturity and over-maturity, her affection heart, depot mark and area-war
/// class; its back button runs what the running task bound.
/// </summary>
public sealed class Header : Behaviour
{
    [SerializeField, Required] private Text _weaponName = null!;
    [SerializeField, Required] private Text _weaponKana = null!;
    [SerializeField, Required] private Text _karmaValue = null!;
    [SerializeField, Required] private Text _overKarmaValue = null!;
    [SerializeField, Required] private GameObject _sampleIcon = null!;
    [SerializeField, Required] private GameObject _storageIcon = null!;
    [SerializeField, Required] private Image _typeIcon = null!;
    [SerializeField, Required] private Image _elementIcon = null!;
    [SerializeField, Required] private Image _rarityIcon = null!;
    [SerializeField, Required] private Image _pvpClassIcon = null!;
    [SerializeField, Required] private Vorel.UI.AffectionIcon _affectionIcon = null!;
    [SerializeField, Required] private Platform.Widgets.BoxCollider _headerCollider = null!;

    private static readonly Color Grey = new(81 / 255f, 81 / 255f, 81 / 255f, 1f);
    private Action? _onBack;
    private Model.UserWeapon? _data;

    public Model.UserWeapon? Data => _data;
    public string KarmaText => _karmaValue.Value;
    public string OverKarmaText => _overKarmaValue.Value;
    public bool PvpClassShown => _pvpClassIcon.GameObject.ActiveSelf;
    public bool AffectionShown => _affectionIcon.GameObject.ActiveSelf;
    public Sprite? RaritySprite => _rarityIcon.Sprite;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// There is one slot: a new action replaces the last, and null makes the back button do
    /// nothing.
    /// </summary>
    public void SetBackAction(Action? action) => _onBack = action;

    /// <summary>The header's own touch area: on while the zoomed picture is shown, so a touch on the header is not hers.</summary>
    public void ColorChanger(bool value) => _headerCollider.Enabled = value;

    public bool ColliderOn => _headerCollider.Enabled;

    public void OnBack() => _onBack?.Invoke();

    public void Setup(Model.Weapon weapon, Model.UserWeapon? userWeapon)
    {
        // Stored even when null, so Data never keeps the previous girl's record.
        _data = userWeapon;
        _weaponName.Value = weapon.name ?? "";
        _weaponKana.Value = weapon.kana ?? "";
        Put(_typeIcon, IconAtlas.WeaponTypeIcon(weapon.weapon_type_id));
        // Each icon goes through Put, which also hides it when the atlas returns nothing.
        Put(_elementIcon, IconAtlas.ElementIcon(weapon.element_id));
        // The atlas may hold no detail plate for a rarity: its plain plate stands in.
        Put(_rarityIcon, string.IsNullOrEmpty(weapon.rarity_code) ? null : IconAtlas.RarityDetailIcon(weapon.rarity_code) ?? IconAtlas.RarityIcon(weapon.rarity_code));
        var owned = userWeapon is not null;
        if (userWeapon is not null)
        {
            _karmaValue.Value = userWeapon.mature.ToString(CultureInfo.InvariantCulture);
            // "N0" groups thousands, and the invariant culture fixes the comma: 1234 reads "1,234"
            // on every device. The maturity above is written without grouping.
            _overKarmaValue.Value = userWeapon.extra_mature.ToString("N0", CultureInfo.InvariantCulture);
            _affectionIcon.Setup(userWeapon);
            var pvp = IconAtlas.RankIcon(userWeapon.pvp_class_id);
            // The icon's whole object follows the sprite, so a class without a rank icon reads as
            // not shown in PvpClassShown.
            _pvpClassIcon.GameObject.SetActive(pvp is not null);
            Put(_pvpClassIcon, pvp);
        }
        else
        {
            // A weapon that is not owned has no maturity of its own, so its ceiling is shown.
            _karmaValue.Value = weapon.max_mature.ToString(CultureInfo.InvariantCulture);
            _overKarmaValue.Value = "0";
            _pvpClassIcon.GameObject.SetActive(false);
        }
        // The heart is set up only for an owned weapon; hiding it otherwise keeps the last girl's
        // heart off the screen.
        _affectionIcon.GameObject.SetActive(owned);
        _sampleIcon.SetActive(!owned);
        _storageIcon.SetActive(userWeapon?.in_depot ?? false);
        _weaponName.Color = _weaponKana.Color = owned ? Color.White : Grey;
    }

    private static void Put(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
        // Sprites may differ in size, so the image takes each one's own; with no sprite the old
        // size stays.
        if (sprite is not null) image.SetNativeSize();
    }
}

/*
 * Drives the widgets of the weapon house header: a rotating item stock, the girl's memory value
 * and her name plate. HeaderItem leaves the timing to an ItemCycle, which calls back into Show for
 * the entry to display, while Update steps the cycle and polls for the icon's texture.
 * HeaderMemory and WeaponName hold no state of their own and simply redraw from the UserWeapon
 * passed to them.
 */
using Model;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Platform.Rendering;
using Vorel;
using Vorel.UI;

namespace WeaponHouse.UI;

/// <summary>The header's item stock: one entry at a time, moving on every switch interval or on a tap.</summary>
public sealed class HeaderItem : Behaviour
{
    public const float FadeSeconds = 0.25f;

    [SerializeField, Required] private CanvasGroup _itemGroup = null!;
    [SerializeField, Required] private RawImage _itemIcon = null!;
    [SerializeField, Required] private Text _quantityText = null!;

    private ItemCycle? _cycle;
    private RVorelTexture? _itemTexture;

    /// <summary>
    /// Built on first use, because it needs the serialized group and this instance, which a field
    /// initializer cannot reach. Setup may therefore come before or after OnEnable.
    /// </summary>
    private ItemCycle Cycle => _cycle ??= new ItemCycle(_itemGroup, FadeSeconds, Show) { Target = this };

    public ItemQuantity? Shown => Cycle.Shown;
    public string QuantityShown => _quantityText.Value;

    public void Setup(IEnumerable<ItemQuantity?> list) => Cycle.Setup(list);

    protected override void OnEnable()
    {
        // Drops the handle from the last time the header was enabled, so Update cannot apply that
        // picture before the cycle shows an entry again.
        _itemTexture = null;
        Cycle.Restart();
    }

    protected override void OnDisable() => Cycle.Kill();

    protected override void Update()
    {
        Cycle.Step(false);
        UpdateItemIcon();
    }

    private void Show(ItemQuantity shown)
    {
        _itemTexture = WeaponHouseManager.Asset?.LoadItemIcon(shown.item_id, true);
        // Hidden until the new texture is in, so the previous item's picture never stands beside
        // the new quantity. The direct call below covers a texture that is already loaded, without
        // waiting for the next Update.
        _itemIcon.Enabled = false;
        UpdateItemIcon();
        _quantityText.Value = Fmt.Thousands(shown.quantity);
    }

    private void UpdateItemIcon()
    {
        // An enabled icon already has its picture, so the per-frame call ends here. A load that
        // completes without a texture also stops here and leaves the icon hidden.
        if (_itemIcon.Enabled || _itemTexture is not { complete: true, texture: { } texture }) return;
        _itemIcon.Texture = texture;
        _itemIcon.Enabled = true;
    }

    public void OnBtnChange() => Cycle.Next();
}

/// <summary>The header's memory: her heart and her memory value.</summary>
public sealed class HeaderMemory : Behaviour
{
    [SerializeField, Required] private Vorel.UI.AffectionIcon _affectionIcon = null!;
    [SerializeField, Required] private Text _memoryVal = null!;

    public string Shown => _memoryVal.Value;

    public void Refresh(UserWeapon userWeapon)
    {
        _memoryVal.Value = Fmt.Thousands(userWeapon.affection);
        _affectionIcon.Setup(userWeapon);
    }
}

/// <summary>The girl's name plate: her weapon type, rarity and element, and her name on a ticker.</summary>
public sealed class WeaponName : Behaviour
{
    [SerializeField, Required] private Image _iconWeaponType = null!;
    [SerializeField, Required] private Image _iconWeaponRarity = null!;
    [SerializeField, Required] private Image _iconWeaponElement = null!;
    [SerializeField, Required] private TickerText _weaponName = null!;

    public string NameShown => _weaponName.Text;
    public string? TypeIconName => _iconWeaponType.Sprite?.Name;
    public string? RarityIconName => _iconWeaponRarity.Sprite?.Name;
    public string? ElementIconName => _iconWeaponElement.Sprite?.Name;

    public void Setup(Model.UserWeapon userWeapon)
    {
        // A girl whose master is missing keeps an empty plate rather than another girl's icons.
        var weapon = MasterData.GetWeapon(userWeapon.weapon_id);
        Icon(_iconWeaponType, weapon is null ? null : IconAtlas.WeaponTypeIcon(weapon.weapon_type_id));
        Icon(_iconWeaponRarity, weapon?.rarity_code is { } rarity ? IconAtlas.RarityDetailIcon(rarity) : null);
        Icon(_iconWeaponElement, weapon is null ? null : IconAtlas.ElementIcon(weapon.element_id));
        _weaponName.SetText(weapon?.name ?? "");
    }

    /// <summary>
    /// A null sprite clears and hides the image, so a plate set up again keeps nothing from the
    /// girl before.
    /// </summary>
    private static void Icon(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
        if (sprite is not null) image.SetNativeSize();
    }
}

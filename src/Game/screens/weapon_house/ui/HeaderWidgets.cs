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

    private readonly List<ItemQuantity> _quantities = [];
    private int _counter;
    private int _quantity;
    private float _changeTime;
    private Sequence? _itemFade;
    private ItemQuantity? _itemQuantity;
    private RVorelTexture? _itemTexture;

    public ItemQuantity? Shown => _itemQuantity;
    public string QuantityShown => _quantityText.Value;

    public void Setup(IEnumerable<ItemQuantity?> list)
    {
        _quantities.Clear();
        _quantities.AddRange(list.Where(q => q is not null).Select(q => q!));
        _changeTime = 0;
    }

    protected override void OnEnable()
    {
        (_counter, _quantity, _changeTime, _itemQuantity, _itemTexture) = (0, 0, 0, null, null);
        _itemGroup.Alpha = 0;
        KillItemFade();
        UpdateQuantity(false);
    }

    protected override void OnDisable() => KillItemFade();

    protected override void Update()
    {
        UpdateQuantity(false);
        UpdateItemIcon();
    }

    public void UpdateQuantity(bool fade)
    {
        if (_itemFade is { IsActive: true } || Time.RealtimeSinceStartup < _changeTime) return;
        _changeTime = Time.RealtimeSinceStartup + UserManager.ItemSwitchInterval;
        if (_quantities.Count == 0) return;
        var next = _quantities[GenericExtensions.WrapIndex(_counter, _quantities.Count)];
        if (ReferenceEquals(next, _itemQuantity) && next.quantity == _quantity) return;
        _itemQuantity = next;
        if (!fade)
        {
            _itemGroup.Alpha = 1;
            ChangeItemQuantity();
            return;
        }
        var s = Tweens.Sequence().SetTarget(this);
        _changeTime += s.AppendFadeSwap(_itemGroup, FadeSeconds, ChangeItemQuantity);
        _itemFade = s;
    }

    private void ChangeItemQuantity()
    {
        if (_itemQuantity is not { } shown) return;
        _itemTexture = WeaponHouseManager.Asset?.LoadItemIcon(shown.item_id, true);
        _itemIcon.Enabled = false;
        UpdateItemIcon();
        _quantityText.Value = Fmt.Thousands(shown.quantity);
        _counter++;
        _quantity = shown.quantity;
    }

    private void UpdateItemIcon()
    {
        if (_itemIcon.Enabled || _itemTexture is not { complete: true, texture: { } texture }) return;
        _itemIcon.Texture = texture;
        _itemIcon.Enabled = true;
    }

    public void OnBtnChange()
    {
        _changeTime = 0;
        KillItemFade();
        UpdateQuantity(true);
    }

    private void KillItemFade()
    {
        _itemFade?.Kill();
        _itemFade = null;
    }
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

    private static void Icon(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
        if (sprite is not null) image.SetNativeSize();
    }
}

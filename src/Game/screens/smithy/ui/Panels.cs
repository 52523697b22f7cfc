using System.Globalization;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Smithy.UI;

/// <summary>What every work panel reads: the chosen girl fresh from the store, numbers as the panels print them.</summary>
internal static class Panel
{
    public static string N(int v) => v.ToString("#,0", CultureInfo.InvariantCulture);

    public static string P(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>An after-value, coloured by whether it rises (a target level, <paramref name="tick"/> false, has its own colours).</summary>
    public static void After(Text text, string value, bool up, bool tick = true)
    {
        text.Value = value;
        SmithyAsset.GetFontSetting(up, tick).Apply(text);
    }

    public static Model.UserWeapon? Girl => SmithyManager.State is { } s ? UserData.FindUserWeaponByBaseId(s.WeaponBaseId) : null;

    public static int Owned(int itemId) => SmithyManager.Data?.GetItemQuantity(itemId) ?? 0;

    /// <summary>Starts the execution with <paramref name="amount"/>; the graph moves on once it is above 0.</summary>
    public static void Submit(int amount)
    {
        if (amount > 0 && SmithyManager.State is { } s) s.Quantity = amount;
    }

    public static void SetButtons(bool submit, bool decrement, bool increment, Global.UI.ButtonEvent submitButton,
        Global.UI.ButtonEvent minus, Global.UI.ButtonEvent reset, Global.UI.ButtonEvent plus, Global.UI.ButtonEvent max)
    {
        submitButton.SetTaboo(submit);
        minus.SetTaboo(decrement);
        reset.SetTaboo(decrement);
        plus.SetTaboo(increment);
        max.SetTaboo(increment);
    }

    /// <summary>Shows the icon once its picture has arrived; runs from setup and every frame.</summary>
    public static void ShowIcon(RawImage icon, RVorelTexture? handle)
    {
        if (icon.Enabled || handle is not { complete: true, texture: { } t }) return;
        icon.Texture = t;
        icon.Enabled = true;
    }
}

/// <summary>The rank icons and the submit pictures of the panels.</summary>
internal static class RankIcon
{
    /// <summary>An icon at its native size, hidden when there is none.</summary>
    public static void Show(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
        if (sprite is not null) image.SetNativeSize();
    }

    public static string Name(Image image) => image.Enabled ? image.Sprite?.Name ?? "" : "";

    /// <summary>The submit button's picture of <paramref name="index"/> at native size; the scene's look when it lacks one.</summary>
    public static void SubmitPicture(Global.UI.ButtonEvent button, IReadOnlyList<Sprite> sprites, int index)
    {
        if (index >= sprites.Count || sprites[index] is not { } sprite || button.GetComponent<Image>() is not { } image) return;
        image.Sprite = sprite;
        image.SetNativeSize();
    }
}

/// <summary>Plus and minus held down: the repeater taps the button again and again until it is forbidden.</summary>
internal static class Barrage
{
    public static void Bind(Global.UI.ButtonEvent button, Action<int, Global.UI.ILongBarrage> repeat)
    {
        if (button.GetComponent<Global.UI.LongBarrageEvent>() is { } barrage) barrage.OnEvent += repeat;
        else Log.Warning($"Smithy: '{button.GameObject.Name}' has no repeater");
    }

    /// <summary>A forbidden button ends the repeat (its warning is for a tap, not for every repeat).</summary>
    public static void Step(Global.UI.ButtonEvent button, Global.UI.ILongBarrage barrage)
    {
        if (button.Taboo) barrage.Cancel();
        else button.TapAction();
    }
}

/// <summary>
/// What the limit-break and finishing-attack panels share: the item, its icon and amount, one item a step, and the five
/// buttons with their sounds and warnings.
/// </summary>
public abstract class ItemCounterPanel : Behaviour
{
    [SerializeField, Required] private RawImage _itemIcon = null!;
    [SerializeField, Required] private Text _amountText = null!;
    [SerializeField, Required] private Text _quantityText = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _maxButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _resetButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _plusButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _minusButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _submitButton = null!;

    private RVorelTexture? _itemTexture;
    private string _itemName = "";

    public ItemCounter Counter { get; protected set; }
    public int ItemId { get; private set; }

    public void Setup(int itemId)
    {
        ItemId = itemId;
        _itemName = MasterData.GetItem(itemId)?.name ?? "";
        _itemIcon.Enabled = false;
        _itemTexture = SmithyManager.Asset?.LoadItemIcon(itemId);
        Panel.ShowIcon(_itemIcon, _itemTexture);
        if (Panel.Girl is not { } girl) return;
        var owned = Panel.Owned(itemId);
        _amountText.Value = Panel.N(owned);
        Counter = Begin(girl, owned);
        Refresh();
    }

    /// <summary>The before-values shown and the counter from her record and the items held.</summary>
    protected abstract ItemCounter Begin(Model.UserWeapon girl, int owned);

    /// <summary>The after-values of the target; the counter is already clamped.</summary>
    protected abstract void ShowTarget(Model.UserWeapon girl);

    /// <summary>Whether she is lost now; the limit-break panel asks on every refresh.</summary>
    protected virtual bool LostNow(Model.UserWeapon girl) => Counter.IsLost;

    public void Refresh()
    {
        if (Panel.Girl is not { } girl) return;
        Counter = Counter.To(Counter.Next) with { IsLost = LostNow(girl) };
        _quantityText.Value = "× " + Panel.N(Counter.Steps);
        ShowTarget(girl);
        Panel.SetButtons(Counter.SubmitForbidden, Counter.DecrementForbidden, Counter.IncrementForbidden,
            _submitButton, _minusButton, _resetButton, _plusButton, _maxButton);
    }

    protected override void Awake()
    {
        Barrage.Bind(_plusButton, BtnIncrement);
        Barrage.Bind(_minusButton, BtnDecrement);
    }

    protected override void Update() => Panel.ShowIcon(_itemIcon, _itemTexture);

    /// <summary>Plus or minus held down: each repeat is a tap of the button until it becomes forbidden.</summary>
    public void BtnIncrement(int count, Global.UI.ILongBarrage barrage) => Barrage.Step(_plusButton, barrage);

    public void BtnDecrement(int count, Global.UI.ILongBarrage barrage) => Barrage.Step(_minusButton, barrage);

    public void BtnIncrement() { SoundController.PlaySE(Vorel.Sound.SE.Kyokamaseki); Counter = Counter.To(Counter.Next + 1); Refresh(); }
    public void BtnMaximum() { SoundController.PlaySE(Vorel.Sound.SE.Kyokamaseki); Counter = Counter.To(Counter.Limit); Refresh(); }
    public void BtnDecrement() { Counter = Counter.To(Counter.Next - 1); Refresh(); }
    public void BtnMinimum() { Counter = Counter.To(Counter.Minimum); Refresh(); }
    public virtual void BtnSubmit() => Panel.Submit(Counter.Steps);

    public void TabooIncrement() { if (Counter.IncrementWarning is { } key) SceneFront.TryShowWarn(key, _itemName); }
    public void TabooDecrement() { if (Counter.DecrementWarning is { } key) SceneFront.TryShowWarn(key); }
    public void TabooSubmit() => SceneFront.TryShowWarn(Counter.SubmitWarning);

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>The limit-break panel: limit-break items raise her maturity one a step, which lifts her level and arts caps.</summary>
public sealed class Karma : ItemCounterPanel
{
    [SerializeField, Required] private Text _beforeKarmaText = null!;
    [SerializeField, Required] private Text _afterKarmaText = null!;
    [SerializeField, Required] private Text _beforeLvText = null!;
    [SerializeField, Required] private Text _afterLvText = null!;
    [SerializeField, Required] private Text _beforeBDLvText = null!;
    [SerializeField, Required] private Text _afterBDLvText = null!;
    [SerializeField, Required] private Text _beforeHpText = null!;
    [SerializeField, Required] private Text _afterHpText = null!;
    [SerializeField, Required] private Text _beforeAtkText = null!;
    [SerializeField, Required] private Text _afterAtkText = null!;
    [SerializeField, Required] private Text _beforeDefText = null!;
    [SerializeField, Required] private Text _afterDefText = null!;
    [SerializeField, Required] private Image _beforeAtkRank = null!;
    [SerializeField, Required] private Image _afterAtkRank = null!;
    [SerializeField, Required] private Image _beforeDefRank = null!;
    [SerializeField, Required] private Image _afterDefRank = null!;

    public string AfterLevelShown => _afterLvText.Value;

    /// <summary>Hit points, attack and defense after, each with whether it is marked as raised.</summary>
    public IReadOnlyList<(string Value, bool Raised)> AfterStatsShown =>
        [.. new[] { _afterHpText, _afterAtkText, _afterDefText }.Select(t => (t.Value, t.Color == SmithyAsset.GetFontSetting(true, true).color))];

    /// <summary>The names of the four rank icons shown: attack before and after, defense before and after.</summary>
    public (string, string, string, string) RanksShown => (RankIcon.Name(_beforeAtkRank), RankIcon.Name(_afterAtkRank), RankIcon.Name(_beforeDefRank), RankIcon.Name(_afterDefRank));

    protected override ItemCounter Begin(Model.UserWeapon girl, int owned)
    {
        var locked = girl.TryGetWeapon() is not { item_usable: true };
        _beforeKarmaText.Value = Panel.P(girl.mature);
        _beforeLvText.Value = Panel.P(girl.level) + "/" + Panel.P(girl.max_level);
        _beforeBDLvText.Value = Panel.P(girl.weapon_arts_level) + "/" + Panel.P(girl.max_weapon_arts_level);
        _beforeHpText.Value = Panel.N(girl.max_hp);
        _beforeAtkText.Value = Panel.N(girl.raw_attack);
        _beforeDefText.Value = Panel.N(girl.raw_defense);
        RankIcon.Show(_beforeAtkRank, SmithyAsset.WeaponAttackRank(girl.raw_attack));
        RankIcon.Show(_beforeDefRank, SmithyAsset.WeaponDefenseRank(girl.raw_defense));
        return ItemCounter.Create(girl.mature, girl.max_mature, owned, girl.IsLost(), locked, CounterKeys.Karma);
    }

    protected override bool LostNow(Model.UserWeapon girl) => girl.IsLost();

    protected override void ShowTarget(Model.UserWeapon girl)
    {
        // A maturity the table lacks leaves the after-values empty rather than claiming her caps stay.
        var row = SmithyManager.Data?.GetUserWeaponLimitBreakParameterChange(Counter.Next);
        Panel.After(_afterKarmaText, row is null ? "" : Panel.P(row.mature), girl.mature < row?.mature, tick: false);
        Panel.After(_afterLvText, row is null ? "" : Panel.P(girl.level) + "/" + Panel.P(row.max_level), girl.max_level < row?.max_level);
        Panel.After(_afterBDLvText, row is null ? "" : Panel.P(girl.weapon_arts_level) + "/" + Panel.P(row.max_weapon_arts_level),
            girl.max_weapon_arts_level < row?.max_weapon_arts_level);
        // A limit break lifts only the caps: her stats and ranks stay as they are.
        Panel.After(_afterHpText, Panel.N(girl.max_hp), false);
        Panel.After(_afterAtkText, Panel.N(girl.raw_attack), false);
        Panel.After(_afterDefText, Panel.N(girl.raw_defense), false);
        RankIcon.Show(_afterAtkRank, SmithyAsset.WeaponAttackRank(girl.raw_attack));
        RankIcon.Show(_afterDefRank, SmithyAsset.WeaponDefenseRank(girl.raw_defense));
    }

    /// <summary>Some girls ask before their limit-break items are spent.</summary>
    public override void BtnSubmit()
    {
        if (Panel.Girl.TryGetWeapon() is { need_limit_break_item_use_confirm: true })
        {
            SceneFront.TryShowSelect(Message.Confirm("smithy_use_key_confirm"), Message.Confirm("smithy_use_key_confirm_title"),
                yes => { if (yes) RunSubmit(); });
            return;
        }
        RunSubmit();
    }

    public void RunSubmit() => base.BtnSubmit();
}

/// <summary>The finishing-attack panel: arts level-up items raise her finishing attack's level one a step.</summary>
public sealed class PyrelDrive : ItemCounterPanel
{
    [SerializeField, Required] private Text _pyrelDriveName = null!;
    [SerializeField, Required] private Text _pyrelDriveDescription = null!;
    [SerializeField, Required] private Text _beforeLvText = null!;
    [SerializeField, Required] private Text _afterLvText = null!;
    [SerializeField, Required] private Vorel.Widgets.WeaponDisplay.PyrelDriveCost _pdCost = null!;

    protected override ItemCounter Begin(Model.UserWeapon girl, int owned)
    {
        var form = girl.TryGetWeapon();
        _pyrelDriveName.Value = form?.weapon_arts_suffix ?? "";
        _pyrelDriveDescription.Value = form?.weapon_arts?.description ?? "";
        _pdCost.Setup(form?.weapon_arts);
        _beforeLvText.Value = Panel.P(girl.weapon_arts_level);
        return ItemCounter.Create(girl.weapon_arts_level, girl.max_weapon_arts_level, owned, girl.IsLost(), false, CounterKeys.Arts);
    }

    protected override void ShowTarget(Model.UserWeapon girl) => Panel.After(_afterLvText, Panel.P(Counter.Next), Counter.Minimum < Counter.Next, tick: false);
}

/// <summary>One required item of a recipe or a costume: owned against needed, red and masked while short.</summary>
public sealed class SourceItem : Behaviour
{
    [SerializeField, Required] private GameObject _itemObject = null!;
    [SerializeField, Required] private GameObject _emptyObject = null!;
    [SerializeField, Required] private GameObject _blackMask = null!;
    [SerializeField, Required] private RawImage _itemImage = null!;
    [SerializeField, Required] private Text _numeratorText = null!;
    // Looks authored in the scene: [0] enough owned, [1] short of it.
    [SerializeField, Required] private Vorel.UI.LabelColorChanger _numeratorLooks = null!;
    [SerializeField, Required] private Text _denominatorText = null!;

    private RVorelTexture? _itemTexture;

    public string Shown => _itemObject.ActiveSelf ? _numeratorText.Value + (_denominatorText.GameObject.ActiveSelf ? _denominatorText.Value : "") : "";

    /// <summary>Short when the player holds fewer than the entry needs; none empties the cell.</summary>
    public bool Setup(int itemId, int quantity, bool present)
    {
        if (!present) { SetEmpty(); return false; }
        var owned = Panel.Owned(itemId);
        SetupItem(itemId, quantity, owned);
        return owned < quantity;
    }

    public void SetupItem(int itemId, int itemQuantity, int userQuantity)
    {
        _itemObject.SetActive(true);
        _emptyObject.SetActive(false);
        _itemImage.Enabled = false;
        _itemTexture = SmithyManager.Asset?.LoadItemIcon(itemId);
        Panel.ShowIcon(_itemImage, _itemTexture);
        var shortOf = userQuantity < itemQuantity;
        _numeratorLooks.Change(shortOf ? 1 : 0);
        _blackMask.SetActive(shortOf);
        // Rubies show only the price: the player's amount is in the header.
        var ruby = itemId == Model.Item.Ruby;
        _numeratorText.Value = Panel.N(ruby ? itemQuantity : userQuantity);
        _denominatorText.GameObject.SetActive(!ruby);
        _denominatorText.Value = "/" + Panel.N(itemQuantity);
    }

    /// <summary>
    /// Fills <paramref name="cells"/> with the entries in order (spare cells empty); true when any entry, shown or not,
    /// needs more than the player holds.
    /// </summary>
    public static bool Fill(IReadOnlyList<SourceItem> cells, IReadOnlyList<(int ItemId, int Quantity)> entries)
    {
        var itemsShort = false;
        for (var k = 0; k < cells.Count; k++)
            itemsShort |= k < entries.Count ? cells[k].Setup(entries[k].ItemId, entries[k].Quantity, true) : cells[k].Setup(0, 0, false);
        for (var k = cells.Count; k < entries.Count; k++)
            if (Panel.Owned(entries[k].ItemId) < entries[k].Quantity) itemsShort = true;
        return itemsShort;
    }

    public void SetEmpty()
    {
        _itemObject.SetActive(false);
        _emptyObject.SetActive(true);
        _itemTexture = null;
    }

    protected override void Update() => Panel.ShowIcon(_itemImage, _itemTexture);
}

/*
 * Draws the guild's shared storage: the list of stocks, the dialog that sets how many to give, the
 * dialog that confirms the gift, and a header readout that cycles through item counts. The list
 * reads its rows straight from the guild data, and a row's tap either writes an item id to the
 * guild state or follows a link. The two dialogs don't call each other: each takes its item and a
 * callback in Setup, hands the outcome to that callback on closing, and switches itself off later
 * from Update. Pictures may arrive after the text, so the widgets keep the handles they asked for
 * and try them again each frame.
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

namespace Guild.UI;

public sealed partial class BaseCanvas
{
    [SerializeField, Required] private Storage _storage = null!;

    public Storage Storage => _storage;

    private IEnumerable<IBaseUI> StorageScreens => [_storage, .. DecorScreens];
}

public sealed partial class FrontCanvas
{
    [SerializeField, Required] private StorageStock _storageStock = null!;
    [SerializeField, Required] private StorageConfirm _storageConfirm = null!;

    public StorageStock StorageStock => _storageStock;
    public StorageConfirm StorageConfirm => _storageConfirm;
}

/// <summary>
/// The header's item counts: one item at a time (icon, name, amount), the next after each switch interval with a fade
/// out and in, at once on a tap. A list replaced keeps its place in the cycle.
/// </summary>
public sealed class ImteQuantity : Behaviour
{
    public const float FadeSeconds = 0.25f;

    [SerializeField, Required] private CanvasGroup _itemGroup = null!;
    [SerializeField, Required] private Image _itemIcon = null!;
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required, DistanceField] private Text _quantityText = null!;

    private ItemCycle? _cycle;
    private RVorelTexture? _itemTexture;

    /// <summary>
    /// Built on first use, because a field initialiser can't read the serialized group or bind
    /// Show. Setup and the readouts may therefore be called before the object has been enabled.
    /// </summary>
    private ItemCycle Cycle => _cycle ??= new ItemCycle(_itemGroup, FadeSeconds, Show) { ClearsWhenEmpty = true };

    public ItemQuantity? Shown => Cycle.Shown;
    public string NameShown => _nameText.Value;
    public string QuantityShown => _quantityText.Value;
    public float Alpha => _itemGroup.Alpha;
    public float ChangeTime => Cycle.ChangeTime;
    public bool Fading => Cycle.Fading;
    public int Counter => Cycle.Counter;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(IEnumerable<ItemQuantity?>? list) => Cycle.Setup(list);

    public void ForceChange() => Cycle.ForceChange();

    protected override void OnEnable()
    {
        // Drops the handle from before the object was disabled. Otherwise UpdateItemIcon could
        // still put up the former item's picture when its load ends, before Show has named an item
        // again.
        _itemTexture = null;
        Cycle.Restart();
    }

    protected override void OnDisable() => Cycle.Kill();

    protected override void Update()
    {
        Cycle.Step(true);
        UpdateItemIcon();
    }

    private void Show(ItemQuantity shown)
    {
        // Without a guild manager the handle is null, so the icon stays hidden while the name and
        // amount still show.
        _itemTexture = GuildManager.Instance?.Parts.Asset.LoadItemIcon(shown.item_id);
        // UpdateItemIcon takes an enabled icon as already done. Left enabled, it would keep the
        // previous item's picture beside the new name.
        _itemIcon.Enabled = false;
        UpdateItemIcon();
        _nameText.Value = shown.item_name ?? "";
        _quantityText.Value = shown.quantity.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateItemIcon()
    {
        // Leaves early once the icon is up, so the per-frame call costs little. A finished load
        // whose handle has no sprite yet gets one made from it; if that gives nothing either, the
        // icon stays hidden and the next frame tries again.
        if (_itemIcon.Enabled || _itemTexture is not { complete: true } handle || (handle.sprite ?? handle.CreateSprite(false)) is not { } sprite) return;
        _itemIcon.Sprite = sprite;
        _itemIcon.Enabled = true;
        _itemIcon.PreserveAspect = true;
    }

    public void BtnChange() => Cycle.Next();
}

/// <summary>The guild's shared storage: its stocks, each given to, used through its link, or neither.</summary>
public sealed class Storage : GuildWidget, IBaseUI, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _listScrollRect = null!;
    [SerializeField, Required] private GameObject _listItem = null!;

    public bool IsActive => GameObject.ActiveSelf;
    public IReadOnlyList<StorageItem> Rows => _listScrollRect.VisibleItems<StorageItem>();

    /// <summary>
    /// The template is only a pattern for rows and must not show up as one itself.
    /// </summary>
    protected override void Awake() => _listItem.SetActive(false);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup()
    {
        _listScrollRect.RefreshRows(true);
    }

    public void Refresh() => _listScrollRect.MarkRefreshContent();

    /// <summary>
    /// Read from the live data on each call, not from a copy taken in Setup. A null anywhere on the
    /// way counts as an empty list, so the screen can open before its data is there.
    /// </summary>
    public int GetItemCount() => Data?.GuildSharedItemList?.guild_shared_items?.Length ?? 0;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var items = Data?.GuildSharedItemList?.guild_shared_items;
        // The array is fetched again here and may differ from the one last counted, so the index
        // is checked against it. A null entry still counts in GetItemCount; its place gets back
        // the object passed in, unchanged.
        if (items is null || index < 0 || index >= items.Length || items[index] is not { } item) return obj;
        var row = _listScrollRect.RowFor(obj, _listItem, index);
        // Awake switched the template off, so a row made from it may start inactive.
        row.SetActive(true);
        row.GetComponent<StorageItem>()!.Setup(item);
        return row;
    }
}

/// <summary>A stock's looks: icon, name, description and amount, the amount with the item's small icon beside it.</summary>
public sealed class StorageContent : Behaviour
{
    /// <summary>
    /// Draws a smaller multiplication sign before the amount, so 12 reads as × 12. It holds
    /// rich-text tags: a label using it needs SupportRichText on, or the tags appear as plain text.
    /// </summary>
    public const string QuantityPrefix = "<size=80%>× </size>";

    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private Text _descriptionText = null!;
    [SerializeField, Required] private Text _quantityText = null!;
    [SerializeField, Required] private Image _itemIcons = null!;
    [SerializeField, Required] private Image _quantityIcon = null!;

    private readonly AwaitedIcon _item = new();
    private readonly AwaitedIcon _quantity = new();

    public string NameShown => _nameText.Value;
    public string QuantityShown => _quantityText.Value;
    public bool QuantityIconShown => _quantityIcon.Enabled && _quantityIcon.Sprite is not null;

    public void Setup(GuildSharedItem item, RVorelTexture? itemTexture, RVorelTexture? quantityTexture)
    {
        _nameText.Value = item.name ?? "";
        _descriptionText.Value = item.description ?? "";
        _quantityText.SupportRichText = true;
        _quantityText.Value = QuantityPrefix + item.quantity.ToString(CultureInfo.InvariantCulture);
        _item.Await(itemTexture, _itemIcons);
        _quantity.Await(quantityTexture, _quantityIcon);
        // Tries at once, so pictures that are already loaded needn't wait for the next Update.
        SetIcon();
    }

    /// <summary>
    /// Each icon shows once its picture has come, in its authored box: the small icon's picture is larger than the
    /// amount's line and would spill out of the row at its own size.
    /// </summary>
    public void SetIcon()
    {
        _item.TryShow(false, 0, _itemIcons);
        _quantity.TryShow(false, 0, _quantityIcon);
    }

    protected override void Update() => SetIcon();
}

/// <summary>
/// One stock with its give or use button. A use link to the guild's emblems reopens the guild there; any other goes
/// through the game's link router, and a shop it opens leads back to this storage.
/// </summary>
public sealed class StorageItem : Behaviour
{
    public const string GiveLabel = "提供する";
    public const string UseLabel = "使用する";
    public const string QuantityPrefix = StorageContent.QuantityPrefix;

    [SerializeField, Required] private StorageContent _content = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _buttonEvent = null!;
    [SerializeField, Required] private Text _buttonText = null!;

    /// <summary>
    /// Tells BtnEvent which way to go together with ItemId: a row to give has a null link and its
    /// item id, a row to use has its link and an id of 0. Setup writes both in every case, so a
    /// reused row keeps nothing of its former stock.
    /// </summary>
    public string? LinkTo { get; private set; }
    public int ItemId { get; private set; }
    public bool ButtonShown => _buttonEvent.GameObject.ActiveSelf;
    public string ButtonLabel => _buttonText.Value;
    public string NameShown => _content.NameShown;
    public string QuantityShown => _content.QuantityShown;
    public StorageContent Content => _content;
    public Global.UI.ButtonEvent Button => _buttonEvent;

    /// <summary>
    /// Added here and not in Setup, which runs again whenever the row is refilled and would stack
    /// up listeners, making one tap act several times.
    /// </summary>
    protected override void Awake() => _buttonEvent.OnClick.AddListener(BtnEvent);

    public void Setup(GuildSharedItem item)
    {
        var asset = GuildManager.Instance?.Parts.Asset;
        _content.Setup(item, asset?.LoadItemIcon(item.item_id), asset?.LoadItemSmallIcon(item.item_id));
        // The link alone decides the button: none or empty means give, the word "disable" hides
        // the button, and any other text means use.
        switch (item.link_to)
        {
            case null or "":
                (LinkTo, ItemId) = (null, item.item_id);
                _buttonEvent.SetActive(true);
                _buttonText.Value = GiveLabel;
                break;
            case "disable":
                (LinkTo, ItemId) = (null, item.item_id);
                _buttonEvent.SetActive(false);
                break;
            // The id is set to 0 on purpose: BtnEvent tests ItemId first, so a positive id here
            // would start a gift instead of following the link.
            default:
                (LinkTo, ItemId) = (item.link_to, 0);
                _buttonEvent.SetActive(true);
                _buttonText.Value = UseLabel;
                break;
        }
    }

    public void BtnEvent()
    {
        // A case-sensitive search for the text anywhere in the link, not a comparison of the
        // whole, so longer links that contain it are handled here too.
        if (LinkTo is { } link && link.Contains("Scene,Guild", StringComparison.Ordinal))
        {
            // Reopens the guild on the emblem top, whose back key returns here.
            SceneParameter.data.guild.emblem = true;
            GuildManager.Scene?.Restart();
            return;
        }
        // Writing the id to the guild state is all a give tap does; this class opens no dialog.
        // Without a state the tap falls through to the link test, where a give row's null link
        // ends it quietly.
        if (ItemId > 0 && GuildManager.State is { } state) state.ItemId = ItemId;
        else if (!string.IsNullOrEmpty(LinkTo)) HomeEngine.UI.ZovoBanner.LinkEvent(LinkTo, SceneOption);
    }

    /// <summary>The router's key filter: a shop opened from here returns to the guild's storage; every key is let through.</summary>
    public static bool SceneOption(SceneSendKey key)
    {
        var guild = new GuildParameter { storage = true };
        if (key == SceneSendKey.Shop)
        {
            SceneParameter.data.shop.previous = SceneSendKey.Guild;
            SceneParameter.data.shop.previousGuild = guild;
        }
        return true;
    }
}

/// <summary>
/// How many of a stock to give: 0 up to what the storage has room for and the held give-items pay; the step buttons,
/// reset and max, and a warning for each refused tap.
/// </summary>
public sealed class StorageStock : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Text _titleText = null!;
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private Text _countText = null!;
    [SerializeField, Required] private Text _stockBefore = null!;
    [SerializeField, Required] private Text _stockAfter = null!;
    [SerializeField, Required] private Text _quantityBefore = null!;
    [SerializeField, Required] private Text _quantityAfter = null!;
    [SerializeField, Required] private Image _giveIcon = null!;
    [SerializeField, Required] private Image _itemIcon = null!;
    [SerializeField, Required] private Image _stockIcon = null!;
    [SerializeField, Required] private Image _quantityIcon = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _decrement1 = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _decrement5 = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _increment1 = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _increment5 = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _resetButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _maxButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _submitButton = null!;
    [SerializeField] private Image? _decrement1Mask = null;
    [SerializeField] private Image? _decrement5Mask = null;
    [SerializeField] private Image? _increment1Mask = null;
    [SerializeField] private Image? _increment5Mask = null;
    /// <summary>
    /// The faces SetButtonImage picks from by file name. Renaming a picture here, without the names
    /// built in Setup, makes its button vanish.
    /// </summary>
    [SerializeField] private Sprite[] _buttonSprites = [];

    private readonly AwaitedIcon _give = new();
    private readonly AwaitedIcon _item = new();
    private readonly AwaitedIcon _stockSmall = new();
    private readonly AwaitedIcon _quantitySmall = new();
    private Action<bool, int>? _onClose;
    private DialogClose? _close;
    private CountStepper? _stepper;

    /// <summary>
    /// Made on first use from the six buttons that change the count. SetCount relies on it for the
    /// count that results, and reads the buttons' Taboo flags after it has run.
    /// </summary>
    private CountStepper Steps => _stepper ??= new CountStepper(_decrement1, _decrement5, _resetButton, _increment1, _increment5, _maxButton);

    public string GiveItemName { get; private set; } = "";
    public int Stock { get; private set; }
    /// <summary>
    /// The lower of the storage's room and what the held items pay for, so it never exceeds Limit.
    /// </summary>
    public int Maximum { get; private set; }
    public int Count { get; private set; }
    /// <summary>
    /// The storage's room alone, kept beside Maximum so that TabooKey can tell a full storage from
    /// too few give-items.
    /// </summary>
    public int Limit { get; private set; }
    public int Quantity { get; private set; }
    public int Cost { get; private set; }
    public string CountShown => _countText.Value;
    public string StockAfterShown => _stockAfter.Value;
    public string QuantityAfterShown => _quantityAfter.Value;
    /// <summary>
    /// Stays true after a button has closed the dialog, until Update switches the object off.
    /// </summary>
    public bool IsOpen => GameObject.ActiveSelf;
    /// <summary>Each step button's picture, empty for a button hidden for want of one.</summary>
    public IEnumerable<(string Name, string Picture)> StepFaces =>
        new[] { _decrement1, _decrement5, _increment1, _increment5 }.Select(b => (b.GameObject.Name, b.GameObject.ActiveSelf ? b.GetComponent<Image>()?.Sprite?.Name ?? "" : ""));
    public (bool Stock, bool Quantity) SmallIconsShown => (_stockIcon.Enabled, _quantityIcon.Enabled);
    public IEnumerable<(string Name, bool Taboo)> Buttons =>
        new[] { _decrement1, _decrement5, _increment1, _increment5, _resetButton, _maxButton, _submitButton }.Select(b => (b.GameObject.Name, b.Taboo));

    private DialogClose Close_ => _close ??= new DialogClose(_animator);

    /// <summary>The most that can be given: the storage's room, and what the held items pay for (room alone for a free stock).</summary>
    public static int MaximumOf(int maxQuantity, int stock, int held, int cost)
    {
        // A stock already above its maximum gives a room of 0, not a negative one.
        var limit = Math.Max(0, maxQuantity - stock);
        // Rounds down to whole gifts and skips the division for a cost of 0 or less. With a
        // maximum of 100, a stock of 90 and a cost of 3, the room is 10: holding 25 pays for 8, so
        // 8; holding 50 pays for 16, so 10.
        return cost <= 0 ? limit : Math.Min(limit, (int)Math.Floor(Math.Max(0, held) / (double)cost));
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(GuildSharedItem sharedItem, ItemQuantity? itemQuantity, int itemCount, Action<bool, int> close)
    {
        _onClose = close;
        Close_.Open();
        // With no record of held items, a new one carries just the give item's id. Its icons can
        // still load, and the other fields keep their defaults.
        var give = itemQuantity ?? new ItemQuantity { item_id = sharedItem.give_item_id };
        _titleText.Value = Vorel.Message.Confirm("guild_storage_header", sharedItem.name);
        _messageText.Value = Vorel.Message.Confirm("guild_storage_stock", sharedItem.name, give.item_name, sharedItem.cost);
        _stockBefore.Value = sharedItem.quantity.ToString(CultureInfo.InvariantCulture);
        _quantityBefore.Value = give.quantity.ToString(CultureInfo.InvariantCulture);
        var asset = GuildManager.Instance?.Parts.Asset;
        _give.Await(asset?.LoadItemIcon(give.item_id), _giveIcon);
        _item.Await(asset?.LoadItemIcon(sharedItem.item_id), _itemIcon);
        _stockSmall.Await(asset?.LoadItemSmallIcon(sharedItem.item_id), _stockIcon);
        _quantitySmall.Await(asset?.LoadItemSmallIcon(give.item_id), _quantityIcon);
        SetIcon();
        GiveItemName = give.item_name ?? "";
        Cost = sharedItem.cost;
        Stock = sharedItem.quantity;
        Limit = Math.Max(0, sharedItem.max_quantity - sharedItem.quantity);
        Quantity = give.quantity;
        Maximum = MaximumOf(sharedItem.max_quantity, sharedItem.quantity, give.quantity, sharedItem.cost);
        // Must follow the assignments above: SetCount reads Maximum, Stock, Quantity and Cost, and
        // would otherwise bound and print the new item with the previous one's numbers.
        SetCount(itemCount);
        // The step buttons wear the faces of this cost; a step without one is left out.
        var cost = sharedItem.cost.ToString(CultureInfo.InvariantCulture);
        // A cost of 10 looks for btn_item_use_minus10 here and btn_item_use_minus10_5 for the step
        // of five. The number in the name is the cost, since the count is displayed in give-items.
        SetButtonImage(_decrement1, _decrement1Mask, "btn_item_use_minus" + cost);
        SetButtonImage(_decrement5, _decrement5Mask, "btn_item_use_minus" + cost + "_5");
        SetButtonImage(_increment1, _increment1Mask, "btn_item_use_plus" + cost);
        SetButtonImage(_increment5, _increment5Mask, "btn_item_use_plus" + cost + "_5");
    }

    /// <summary>The face named <paramref name="name"/> (a picture's file name, without its folder) on the button and its mask; the button is hidden without one.</summary>
    public void SetButtonImage(Global.UI.ButtonEvent button, Image? mask, string name)
    {
        // Empty slots in the array are skipped, and the first picture with the name wins.
        var sprite = _buttonSprites.FirstOrDefault(s => s is not null && FaceName(s) == name);
        button.GameObject.SetActive(sprite is not null);
        if (sprite is null) return;
        if (button.GetComponent<Image>() is { } face)
        {
            face.Sprite = sprite;
            face.Enabled = true;
            // Faces may differ in size, so the button's image takes the size of its new picture.
            face.SetNativeSize();
        }
        // The mask covers the face it shades, stretched over the button.
        if (mask is not null) mask.Sprite = sprite;
    }

    /// <summary>
    /// Cuts folder and extension, so a/btn_item_use_plus1.png matches btn_item_use_plus1.
    /// </summary>
    private static string FaceName(Sprite sprite) => Path.GetFileNameWithoutExtension(sprite.Name);

    protected override void Awake()
    {
        Bind(_increment1, (_, b) => OnBarragePlus(1, b));
        Bind(_increment5, (_, b) => OnBarragePlus(5, b));
        Bind(_decrement1, (_, b) => OnBarrageMinus(1, b));
        Bind(_decrement5, (_, b) => OnBarrageMinus(5, b));
    }

    private static void Bind(Global.UI.ButtonEvent button, Action<int, Global.UI.ILongBarrage> repeat)
    {
        // A button without the hold component simply doesn't repeat. Awake binds each button once,
        // so one repeat gives one step.
        if (button.GetComponent<Global.UI.LongBarrageEvent>() is { } barrage) barrage.OnEvent += repeat;
    }

    /// <summary>A plus button held down: each repeat steps up with its sound, until the steps up are refused.</summary>
    public void OnBarragePlus(int num, Global.UI.ILongBarrage barrage) => Repeat(_increment1, num, barrage);

    /// <summary>A minus button held down: each repeat steps down with its sound, until the steps down are refused.</summary>
    public void OnBarrageMinus(int num, Global.UI.ILongBarrage barrage) => Repeat(_decrement1, -num, barrage);

    /// <summary>
    /// The guard is the single-step button even for steps of five, so a held +5 goes on while one
    /// more can be added. At 10 of 12 it asks for 15, and SetCount passes that on with 12 as the
    /// top.
    /// </summary>
    private void Repeat(Global.UI.ButtonEvent guard, int step, Global.UI.ILongBarrage barrage)
    {
        if (guard.Taboo)
        {
            // Ends the hold without a warning, unlike a refused tap, which goes through BtnTaboo.
            barrage.Cancel();
            return;
        }
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        AddCount(step);
    }

    public void SetCount(int value)
    {
        // Every change of the count comes through here. Count takes what the stepper returns for
        // the range 0 to Maximum, not the raw value, and all that follows must use Count.
        Count = Steps.Set(value, 0, Maximum);
        // Nothing chosen can't be submitted: BtnOk then warns instead of closing.
        _submitButton.Taboo = Count == 0;
        foreach (var (button, mask) in new[] { (_decrement1, _decrement1Mask), (_decrement5, _decrement5Mask), (_increment1, _increment1Mask), (_increment5, _increment5Mask) })
            mask?.GameObject.SetActive(button.Taboo);
        // The label shows the give-items to be paid, not the number of gifts. With a cost of 10, a
        // count of 5 shows 50, raises the stock by 5 and lowers the held items by 50. The products
        // are taken as long, so large counts don't overflow.
        _countText.Value = ((long)Count * Cost).ToString(CultureInfo.InvariantCulture);
        _stockAfter.Value = ((long)Stock + Count).ToString(CultureInfo.InvariantCulture);
        _quantityAfter.Value = ((long)Quantity - (long)Count * Cost).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Adds as long and clamps back to int, because a sum past the int range would wrap to the
    /// other sign and reach SetCount as a wrong count.
    /// </summary>
    public void AddCount(int n) => SetCount((int)Math.Clamp((long)Count + n, int.MinValue, int.MaxValue));

    public void MaxCount() => SetCount(Maximum);

    public void ResetCount() => SetCount(0);

    /// <summary>The warning a refused tap gets: the storage full, the give item short, or nothing chosen.</summary>
    public string? TabooKey() => Count >= Limit ? "guild_storage_item_limit" : Count >= Maximum ? "guild_storage_item_short" : Count == 0 ? "guild_storage_item_not_set" : null;

    public void BtnTaboo()
    {
        // TabooKey's order matters, since Maximum is at most Limit. With room for 10 and items for
        // 8, a count of 8 reports the item short; with items for 10, a count of 10 reports the
        // storage full. If nothing can be paid for, a count of 0 also reports the item short, not
        // an empty choice. A count between the bounds has no key, so nothing shows.
        if (TabooKey() is { } key) SceneFront.TryShowWarn(Vorel.Message.FloatingError(key, GiveItemName));
    }

    // The step buttons: a refused one warns instead of stepping.
    public void BtnMinus1() => Step(_decrement1, () => AddCount(-1));
    public void BtnMinus5() => Step(_decrement5, () => AddCount(-5));
    public void BtnPlus1() => Step(_increment1, () => AddCount(1));
    public void BtnPlus5() => Step(_increment5, () => AddCount(5));
    public void BtnReset() => Step(_resetButton, ResetCount);
    public void BtnMax() => Step(_maxButton, MaxCount);
    public void BtnOk() => Step(_submitButton, () => OnButton(true));
    /// <summary>
    /// Skips the Taboo check, so the dialog can be left at any count.
    /// </summary>
    public void BtnCancel() => OnButton(false);

    private void Step(Global.UI.ButtonEvent button, Action act)
    {
        // The flag is tested here at the tap, so a refused button still answers, with its warning.
        if (button.Taboo) BtnTaboo();
        else act();
    }

    public void OnButton(bool submit)
    {
        // The callback runs only if Close() returns true. It gets the count on cancel as well, so
        // the receiver must look at the flag before using the number.
        if (Close_.Close()) _onClose?.Invoke(submit, Count);
    }

    public void SetIcon()
    {
        _give.TryShow(false, 0, _giveIcon);
        _item.TryShow(false, 0, _itemIcon);
        _stockSmall.TryShow(false, 0, _stockIcon);
        _quantitySmall.TryShow(false, 0, _quantityIcon);
    }

    protected override void Update()
    {
        SetIcon();
        // OnButton only begins the closing; the object stays active until Ended() is true, which
        // this Update has to keep asking.
        if (Close_.Ended()) GameObject.SetActive(false);
    }
}

/// <summary>The gift's confirmation: the stock and the held give-items before and after.</summary>
public sealed class StorageConfirm : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Text _titleText = null!;
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private Text _stockBefore = null!;
    [SerializeField, Required] private Text _stockAfter = null!;
    [SerializeField, Required] private Text _quantityBefore = null!;
    [SerializeField, Required] private Text _quantityAfter = null!;
    [SerializeField, Required] private Image _stockIcon = null!;
    [SerializeField, Required] private Image _quantityIcon = null!;

    private readonly AwaitedIcon _stock = new();
    private readonly AwaitedIcon _quantity = new();
    private Action<bool>? _onClose;
    private DialogClose? _close;

    public (bool Stock, bool Quantity) IconsShown => (_stockIcon.Enabled, _quantityIcon.Enabled);

    public bool IsOpen => GameObject.ActiveSelf;
    public string MessageShown => _messageText.Value;
    public string StockAfterShown => _stockAfter.Value;
    public string QuantityAfterShown => _quantityAfter.Value;

    private DialogClose Close_ => _close ??= new DialogClose(_animator);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(GuildSharedItem sharedItem, ItemQuantity? itemQuantity, int quantity, Action<bool> close)
    {
        _onClose = close;
        Close_.Open();
        // No record of held items counts as holding none.
        var held = itemQuantity?.quantity ?? 0;
        _titleText.Value = Vorel.Message.Confirm("guild_storage_header", sharedItem.name);
        _messageText.Value = Vorel.Message.Confirm("guild_storage_confirm", sharedItem.name, quantity);
        _stockBefore.Value = sharedItem.quantity.ToString(CultureInfo.InvariantCulture);
        _stockAfter.Value = ((long)sharedItem.quantity + quantity).ToString(CultureInfo.InvariantCulture);
        _quantityBefore.Value = held.ToString(CultureInfo.InvariantCulture);
        // Holding 120 and giving 5 at a cost of 10 leaves 70. Nothing is bounded here, so the
        // caller must pass a quantity the held items can pay for, or the label goes below zero.
        // The long product keeps large gifts from overflowing.
        _quantityAfter.Value = (held - (long)quantity * sharedItem.cost).ToString(CultureInfo.InvariantCulture);
        var asset = GuildManager.Instance?.Parts.Asset;
        _stock.Await(asset?.LoadItemSmallIcon(sharedItem.item_id), _stockIcon);
        // Falls back to the stock's own give item, so the icon can load even with no record of
        // held items.
        _quantity.Await(asset?.LoadItemSmallIcon(itemQuantity?.item_id ?? sharedItem.give_item_id), _quantityIcon);
        SetIcon();
    }

    public void SetIcon()
    {
        _stock.TryShow(false, 0, _stockIcon);
        _quantity.TryShow(false, 0, _quantityIcon);
    }

    public void BtnClose(bool submit)
    {
        // Only the answer is passed on, not the quantity: the caller has to keep the number it
        // gave to Setup.
        if (Close_.Close()) _onClose?.Invoke(submit);
    }

    public void BtnOk() => BtnClose(true);
    public void BtnCancel() => BtnClose(false);

    protected override void Update()
    {
        SetIcon();
        if (Close_.Ended()) GameObject.SetActive(false);
    }
}

/*
 * Presents grinding crystals into items: GrindConfirm asks with the expected yield, GrindItemList
 * spells that yield out as text, and GrindResult shows what was received. Both yield views turn
 * the server's item list into GrindItemIcon entries, taken from a pool that Copies.At extends on
 * demand. Their Show methods open the dialog, hide the whole pool, then switch on as many entries
 * as there is content. GrindConfirm also builds the text for GrindItemList while filling its
 * icons, so that dialog depends on an earlier Show.
 */
using System.Globalization;
using System.Text;
using Model;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace Materia.UI;

/// <summary>An item and how many: the grinding dialogs' yield.</summary>
public sealed class GrindItemIcon : Behaviour
{
    [SerializeField, Required] private Image _itemIcon = null!;
    [SerializeField, Required] private Text _itemCount = null!;

    public int ItemId { get; private set; }
    public string CountShown => _itemCount.Value;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(int itemId, int quantity)
    {
        ItemId = itemId;
        _itemIcon.Enabled = false;
        // This only asks for the icon; UpdateIcon looks it up by ItemId, once at the end of Setup
        // for an icon already loaded and then on every frame.
        MateriaManager.Asset?.Items.LoadIcon(itemId, true, false);
        _itemCount.Value = "×" + quantity.ToString(CultureInfo.InvariantCulture);
        UpdateIcon();
    }

    private void UpdateIcon()
    {
        // ItemId is 0 until Setup runs, so an entry not yet filled looks nothing up.
        if (MateriaManager.Asset is { } asset && ItemId > 0) ItemEngine.UI.ItemStackAction.UpdateIcon(_itemIcon, asset.Items, ItemId);
    }

    protected override void Update() => UpdateIcon();
}

/// <summary>Copies of a template beside it, made as needed and reused; the template is the first.</summary>
internal static class Copies
{
    /// <summary>
    /// Grows the list until index i exists, then returns that entry: with one entry and i = 3 it
    /// makes three copies. The list must already hold its template, since list[0] is what gets
    /// copied. Callers switch the entry on themselves, as it may have been hidden by an earlier
    /// pass.
    /// </summary>
    public static T At<T>(List<T> list, int i, Transform? parent) where T : Behaviour
    {
        while (list.Count <= i)
        {
            var copy = Platform.EngineObject.Instantiate(list[0].GameObject, parent ?? list[0].Transform.Parent!, false);
            list.Add(copy.GetComponent<T>()!);
        }
        var item = list[i];
        // A null parent leaves entries where they are; a given one moves them, template included,
        // which lets one pool serve both the grid and the scroll view.
        if (parent is not null && item.Transform.Parent != parent) item.Transform.SetParent(parent, false);
        return item;
    }
}

/// <summary>
/// The grind question: the crystals chosen, the items the server says they yield (a grid for up to 20, a scroll view
/// past that), and a tick the player must give when a rare crystal (class 3 or 4) is among them.
/// </summary>
public sealed class GrindConfirm : ClosingDialog
{
    // The buttons call these: the scene names a method of the widget itself.
    public void OnYes() => Close(true);

    public void OnNo() => Close(false);

    public const int GridItems = 20;

    [SerializeField, Required] private UIScrollRect _materiaScroller = null!;
    [SerializeField, Required] private RectTransform _itemGridBase = null!;
    [SerializeField, Required] private UIScrollRect _itemScrollerBase = null!;
    [SerializeField, Required] private GameObject _alertObject = null!;
    [SerializeField, Required] private Text _checkBox = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _submitButton = null!;
    [SerializeField, Required] private List<GrindMateriaIcon> _materiaIcons = null!;
    [SerializeField, Required] private List<GrindItemIcon> _itemIcons = null!;
    [SerializeField, Required] private Text _selectMateriaCount = null!;
    [SerializeField, Required] private GrindItemList _grindItemList = null!;

    private readonly StringBuilder _itemList = new();

    public bool Approval { get; private set; }
    public bool CanCrush { get; private set; }
    public bool AlertShown => _alertObject.ActiveSelf;
    public bool SubmitForbidden => _submitButton.Taboo;
    public bool GridShown => _itemGridBase.GameObject.ActiveSelf;
    public bool ScrollShown => _itemScrollerBase.GameObject.ActiveSelf;
    public string ItemText => _itemList.ToString();
    public int ItemsShown => _itemIcons.Count(i => i.GameObject.ActiveSelf);

    public void Show(MaterialCrushConfirmResult result, Action<bool> close)
    {
        ArgumentNullException.ThrowIfNull(result);
        Open(close);
        // Stored before SetApproval is called below, because that reads it through SubmitEnable.
        CanCrush = result.can_crush;
        foreach (var icon in _materiaIcons) icon.SetActive(false);
        foreach (var icon in _itemIcons) icon.SetActive(false);
        var picks = MateriaManager.Data?.SelectUserMateriaIds ?? [];
        _selectMateriaCount.Value = picks.Count.ToString(CultureInfo.InvariantCulture);
        var rare = false;
        var shown = 0;
        foreach (var id in picks)
        {
            if (MateriaData.GetUserMaterial(id) is not { } crystal) continue;
            var icon = Copies.At(_materiaIcons, shown++, null);
            icon.SetActive(true);
            icon.Setup(crystal);
            // One crystal of class 3 or above is enough, and later common ones do not undo it.
            rare |= (crystal.Material()?.rarity ?? 0) > 2;
        }
        _alertObject.SetActive(rare);
        SetApproval(!rare);
        var items = (result.item_quantities ?? []).OfType<Model.ItemQuantity>().ToList();
        // Exactly 20 items still use the grid; 21 switch to the scroll view. A null list was
        // turned into an empty one above and null entries dropped, so neither counts.
        var scroll = items.Count > GridItems;
        _itemGridBase.GameObject.SetActive(!scroll);
        _itemScrollerBase.GameObject.SetActive(scroll);
        var parent = scroll ? _itemScrollerBase.Content! : _itemGridBase;
        // The builder outlives a single Show, so the previous yield has to go first. The loop then
        // adds one line per item, its name followed by × and the quantity.
        _itemList.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            var icon = Copies.At(_itemIcons, i, parent);
            icon.SetActive(true);
            icon.Setup(items[i].item_id, items[i].quantity);
            _itemList.Append(items[i].item_name).Append('×').Append(items[i].quantity.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        _materiaScroller.VerticalNormalizedPosition = 1;
        _itemScrollerBase.VerticalNormalizedPosition = 1;
    }

    public void SetApproval(bool value)
    {
        Approval = value;
        _checkBox.Value = value ? "☑ 確認しました" : "☐ 確認しました";
        SubmitEnable(value);
    }

    /// <summary>Refused by the server, or rare crystals not ticked: the submit button only plays its refusal.</summary>
    public void SubmitEnable(bool value) => _submitButton.Taboo = !(CanCrush && value);

    /// <summary>
    /// When the server has refused, the tick still changes but SubmitEnable keeps the button
    /// refusing.
    /// </summary>
    public void SwitchCheck() => SetApproval(!Approval);

    public void OnItemList() => _grindItemList.Show(_itemList.ToString());


}

/// <summary>The yield as text; a text taller than 600 opens in the scroll view.</summary>
public sealed class GrindItemList : ClosingDialog
{
    // The buttons call these: the scene names a method of the widget itself.
    public void OnYes() => Close(true);

    public const float ScrollHeight = 600;

    [SerializeField, Required] private Text _uiText = null!;
    [SerializeField, Required] private UIScrollRect _textScrollRect = null!;
    [SerializeField, Required] private Text _uiTextInScroller = null!;

    public bool Scrolled => _textScrollRect.GameObject.ActiveSelf;

    public void Show(string itemText)
    {
        Open();
        _uiText.Value = itemText;
        // The plain text is filled first because its preferred height is what gets measured. A
        // height of exactly 600 stays in the plain view; anything more moves the same text to the
        // scroller, reset to its top.
        var tall = _uiText.PreferredHeight > ScrollHeight;
        _textScrollRect.GameObject.SetActive(tall);
        _uiText.GameObject.SetActive(!tall);
        if (!tall) return;
        _uiTextInScroller.Value = itemText;
        _textScrollRect.VerticalNormalizedPosition = 1;
    }

}

/// <summary>The items the grind gave.</summary>
public sealed class GrindResult : ClosingDialog
{
    // The buttons call these: the scene names a method of the widget itself.
    public void OnYes() => Close(true);

    [SerializeField, Required] private RectTransform _itemBase = null!;
    [SerializeField, Required] private List<GrindItemIcon> _itemIcons = null!;


    public int ItemsShown => _itemIcons.Count(i => i.GameObject.ActiveSelf);

    public void Show(MaterialCrushResult result, Action close)
    {
        ArgumentNullException.ThrowIfNull(result);
        Open(onClose: close);
        // Entries from an earlier, longer result stay in the pool, so they are hidden before this
        // one's are switched on: five items, then two, leave three hidden.
        foreach (var icon in _itemIcons) icon.SetActive(false);
        var items = (result.item_quantities ?? []).OfType<Model.ItemQuantity>().ToList();
        for (var i = 0; i < items.Count; i++)
        {
            var icon = Copies.At(_itemIcons, i, _itemBase);
            icon.SetActive(true);
            icon.Setup(items[i].item_id, items[i].quantity);
        }
    }

}

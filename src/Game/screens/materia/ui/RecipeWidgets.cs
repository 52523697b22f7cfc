/*
 * Shows the recipe list, the question asked before a crystal is created and the crystal that
 * results. RecipeList feeds a recycling scroll from the sorted ids held by MateriaManager.Data;
 * each RecipeItem turns its index into a recipe id and lets RecipeParts draw it. A tap runs the
 * other way, from the button in RecipeParts through onClick to RecipeItem, which writes the id
 * into the screen's state. RecipeConfirm and RecipeCreation are dialogs filled by Show and
 * answered through Close. Rows and dialogs are reused, so each set-up has to overwrite or hide
 * what the one before left.
 */
using System.Globalization;
using System.Text;
using Model;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.Sort;
using Vorel.UI;

namespace Materia.UI;

/// <summary>The recipes in the recycling list: every crystal the player can create, and how many she owns.</summary>
public sealed class RecipeList : Behaviour, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private RecipeItem _recipeItem = null!;
    [SerializeField, Required] private GameObject _emptyView = null!;
    [SerializeField, Required] private Image _sortButton = null!;

    /// <summary>
    /// Set by Refresh and consumed by the next Update, so several refreshes before that update
    /// redraw the rows once.
    /// </summary>
    private bool _refreshPending;

    public ListScrollRect Scroll => _scrollRect;
    public bool EmptyShown => _emptyView.ActiveSelf;
    /// <summary>
    /// Read afresh on each access, so the item count and the empty view follow the current order;
    /// without data it is empty, not null.
    /// </summary>
    private int[] Ids => MateriaManager.Data?.SortRecipeIds ?? [];

    /// <summary>
    /// Sorted by entry index because the order of the scroll's own collection is not relied on;
    /// entries without an object are skipped.
    /// </summary>
    public IReadOnlyList<RecipeItem> Cells =>
        [.. _scrollRect.VisibleObjs.Where(v => v.obj is not null).OrderBy(v => v.index).Select(v => v.obj!.GetComponent<RecipeItem>()!)];

    /// <summary>
    /// The row template is hidden whatever the value, because it only serves to be copied;
    /// GetListItem activates the copies.
    /// </summary>
    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        _recipeItem.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the order again and restarts the list. CreateSortRecipes has to come first, since
    /// both the empty view and the rebuilt rows read the ids it prepares.
    /// </summary>
    public void Setup()
    {
        MateriaManager.Data?.CreateSortRecipes();
        MateriaGridParts.SetSprite(_sortButton, IconAtlas.Find("materia_sort_0"));
        _emptyView.SetActive(Ids.Length == 0);
        _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown();
    }

    /// <summary>
    /// Redraws without sorting again: the empty view changes at once, the rows in the next Update.
    /// Use Setup when the order itself has to change.
    /// </summary>
    public void Refresh()
    {
        _emptyView.SetActive(Ids.Length == 0);
        _refreshPending = true;
    }

    /// <summary>The recipe sort sheet over the screen's recipe sort; a confirmed one becomes it, its order is saved
    /// and the list rebuilt; a cancel changes nothing.</summary>
    public void SortMenu()
    {
        if (MateriaManager.Data is not { } data || MateriaManager.Front is not { } front) return;
        front.RecipeSortMenu.ShowRecipe(data.RecipeSort, SortClose);
    }

    /// <summary>
    /// Receives null on a cancel. A hidden list only has its sort stored, and takes the new order
    /// at its next Setup.
    /// </summary>
    public void SortClose(Vorel.Sort.RecipeSort? sort)
    {
        if (sort is null || MateriaManager.Data is not { } data) return;
        data.RecipeSort = sort;
        GameData.MateriaRecipeOrder = sort.order;
        if (GameObject.ActiveSelf) Setup();
    }

    protected override void Update()
    {
        if (!_refreshPending) return;
        _refreshPending = false;
        _scrollRect.RefreshContent();
    }

    public int GetItemCount() => Ids.Length;

    public int GetItemType(int index) => 0;

    /// <summary>
    /// Supplies the row for an entry. A null obj means there is no row to reuse, so the template is
    /// copied; the template is inactive, hence the activation. The name follows the entry, so index
    /// 3 gives "Row3", and a reused row is renamed.
    /// </summary>
    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        obj ??= _scrollRect.InstantiateContent(_recipeItem.GameObject);
        obj.Name = "Row" + index.ToString(CultureInfo.InvariantCulture);
        obj.SetActive(true);
        obj.GetComponent<RecipeItem>()!.Setup(index, _scrollRect);
        return obj;
    }
}

/// <summary>One row of the recipe list: its recipe, shown by its parts, chosen by a tap.</summary>
public sealed class RecipeItem : Behaviour
{
    [SerializeField, Required] private RecipeParts _parts = null!;

    public int RecipeId { get; private set; }
    public RecipeParts Parts => _parts;
    public string NameShown => _parts.NameShown;
    public string QuantityShown => _parts.QuantityShown;

    /// <summary>
    /// Binds the row to the entry at index in the current order. An index past the end gives id 0,
    /// meaning no recipe: with five ids, index 4 is the last that resolves and index 5 gives 0.
    /// </summary>
    public void Setup(int index, UIScrollRect scrollRect)
    {
        var ids = MateriaManager.Data?.SortRecipeIds ?? [];
        RecipeId = index < ids.Length ? ids[index] : 0;
        _parts.SetScrollRect(scrollRect);
        // Assigned, not added, so a row set up many times still answers one tap once.
        _parts.onClick = ClickEvent;
        if (MateriaManager.Data?.GetRecipe(RecipeId) is { } recipe) _parts.Setup(recipe, MateriaManager.Asset?.LoadMateriaIcon(recipe.material_id));
    }

    /// <summary>Chooses this recipe while none is chosen; a second tap meanwhile does nothing.</summary>
    public void ClickEvent()
    {
        // The test on the row's own id keeps a row without a recipe from choosing anything.
        if (MateriaManager.State is { RecipeId: 0 } state && RecipeId > 0) state.RecipeId = RecipeId;
    }
}

/// <summary>A recipe's looks: the crystal it creates, its class, the number owned (or the new mark).</summary>
public sealed class RecipeParts : Behaviour
{
    [SerializeField, Required] private Text _materiaName = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private Text _quantity = null!;
    [SerializeField, Required] private Image _rarityIcon = null!;
    [SerializeField, Required] private Image _materiaIcon = null!;
    [SerializeField, Required] private GameObject _newIcon = null!;
    [SerializeField, Required] private UIDragRect _dragRect = null!;
    [SerializeField, Required] private Button _button = null!;

    /// <summary>
    /// Kept after Setup because Update offers it to the image again every frame.
    /// </summary>
    private RVorelTexture? _iconTexture;
    private Tween? _iconTween;

    [NotSerialized] public Action? onClick;

    public string NameShown => _materiaName.Value;
    /// <summary>
    /// Checks visibility first, because Setup writes the number even for a new recipe, whose
    /// quantity text is hidden.
    /// </summary>
    public string QuantityShown => _quantity.GameObject.ActiveSelf ? _quantity.Value : "";

    protected override void Awake() => _button.OnClick.AddListener(OnClickAction);

    /// <summary>
    /// Draws the recipe over whatever the row showed before. The new mark and the owned number
    /// exclude each other, and a recipe without master data gets an empty name and description and
    /// the icon of rarity 1.
    /// </summary>
    public void Setup(MaterialRecipe recipe, RVorelTexture? texture)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        var master = recipe.Material();
        _materiaName.Value = master?.name ?? "";
        _description.Value = master?.description ?? "";
        _newIcon.SetActive(recipe.is_new);
        _quantity.GameObject.SetActive(!recipe.is_new);
        _quantity.Value = "所持数 " + recipe.user_owned_quantity.ToString(CultureInfo.InvariantCulture);
        MateriaGridParts.SetSprite(_rarityIcon, IconAtlas.MateriaRarity(master?.rarity ?? 1));
        _iconTexture = texture;
        // The image goes off and the running fade is killed before the new texture is offered;
        // otherwise a reused row could go on showing or fading the picture of its former recipe.
        _materiaIcon.Enabled = false;
        _iconTween?.Kill();
        _materiaIcon.EnableSprite(_iconTexture, ref _iconTween, false, Vorel.ImageExtensions.DefaultFadeDuration);
    }

    public void SetScrollRect(UIScrollRect scrollRect) => _dragRect.UiScrollRect = scrollRect;

    public void OnClickAction() => onClick?.Invoke();

    /// <summary>
    /// Repeated each frame because the texture may become ready only after Setup has returned.
    /// </summary>
    protected override void Update() => _materiaIcon.EnableSprite(_iconTexture, ref _iconTween, true, Vorel.ImageExtensions.DefaultFadeDuration);

    /// <summary>
    /// A fade still running would otherwise outlive the image it changes.
    /// </summary>
    protected override void OnDestroy() => _iconTween?.Kill();
}

/// <summary>An ingredient: its icon and the number owned, grey when fewer than the recipe takes.</summary>
public sealed class ItemQuantity : Behaviour
{
    /// <summary>
    /// Doubles as the marker that Grey compares with, so the tint set in Setup and this colour must
    /// stay the same value.
    /// </summary>
    public static readonly Color Short = new(0.5f, 0.5f, 0.5f, 1f);

    [SerializeField, Required] private Image _itemIcon = null!;
    [SerializeField, Required] private Text _itemCount = null!;

    public int ItemId { get; private set; }
    public string CountShown => _itemCount.Value;
    public bool Grey => _itemCount.Color == Short;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Here quantity is what the recipe takes and possess what the player owns; the text shows the
    /// latter. With quantity 3, possess 2 gives a grey "×2" and possess 3 a white "×3", since an
    /// exact match is enough.
    /// </summary>
    public void Setup(int id, int quantity, int possess)
    {
        ItemId = id;
        // Hides the icon of the item shown before; UpdateIcon, called below and then every frame,
        // brings in the new one.
        _itemIcon.Enabled = false;
        MateriaManager.Asset?.Items.LoadIcon(id, true, false);
        _itemCount.Value = "×" + possess.ToString(CultureInfo.InvariantCulture);
        var tint = possess < quantity ? Short : Color.White;
        _itemIcon.Color = tint;
        _itemCount.Color = tint;
        UpdateIcon();
    }

    /// <summary>
    /// Does nothing before Setup has given an item id or while the screen has no asset holder, so
    /// Update may call it at any time.
    /// </summary>
    private void UpdateIcon()
    {
        if (MateriaManager.Asset is { } asset && ItemId > 0) ItemEngine.UI.ItemStackAction.UpdateIcon(_itemIcon, asset.Items, ItemId);
    }

    protected override void Update() => UpdateIcon();
}

/// <summary>The creation question: what it costs against what the player owns; anything short forbids it.</summary>
public sealed class RecipeConfirm : ClosingDialog
{
    // The buttons call these: the scene names a method of the widget itself.
    public void OnYes() => Close(true);

    public void OnNo() => Close(false);

    public const string Shortage = "素材が不足しています";

    [SerializeField, Required] private Text _recipeText = null!;
    [SerializeField, Required] private Text _materiaName = null!;
    [SerializeField, Required] private Text _materiaQuantity = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private Image _materiaRarity = null!;
    [SerializeField, Required] private GameObject _materiaNew = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _submitButton = null!;
    [SerializeField, Required] private RectTransform _itemFlame = null!;
    [SerializeField, Required] private List<ItemQuantity> _items = null!;


    private static readonly EngineSlot<Action<string>> WarnSlot = new(static text => SceneFront.TryShowWarn(text));

    /// <summary>Warnings shown (the front layer's banner); tests read it.</summary>
    public static Action<string> Warn { get => WarnSlot.Value; set => WarnSlot.Value = value; }

    public string Question => _recipeText.Value;
    public bool SubmitForbidden => _submitButton.Taboo;
    public IReadOnlyList<ItemQuantity> Items => _items;

    /// <summary>
    /// A press on the forbidden button arrives at OnTaboo, so the player is told of the shortage
    /// instead of getting no answer.
    /// </summary>
    protected override void Awake() => _submitButton.OnTaboo.AddListener(OnTaboo);

    /// <summary>
    /// Builds the question, the ingredient rows and the verdict in one pass over the ingredients.
    /// If a recipe takes 3 of an item and the player owns 2, the question gains a line ending in
    /// "×3個", the row shows a grey "×2", and the submit button is forbidden.
    /// </summary>
    public void Show(MaterialRecipe recipe, MateriaData data, Action<bool> close)
    {
        // Both checks come before Open, so a null argument throws without opening the dialog.
        ArgumentNullException.ThrowIfNull(recipe);
        ArgumentNullException.ThrowIfNull(data);
        Open(close);
        var master = recipe.Material();
        _materiaName.Value = master?.name ?? "";
        _description.Value = master?.description ?? "";
        _materiaNew.SetActive(recipe.is_new);
        _materiaQuantity.GameObject.SetActive(!recipe.is_new);
        _materiaQuantity.Value = "所持数 " + recipe.user_owned_quantity.ToString(CultureInfo.InvariantCulture);
        MateriaGridParts.SetSprite(_materiaRarity, IconAtlas.MateriaRarity(master?.rarity ?? 1));
        // Null entries are dropped here, so the index below counts real ingredients and the rows
        // fill without gaps.
        var contents = (recipe.material_recipe_contents ?? []).OfType<MaterialRecipeContent>().ToList();
        var text = new StringBuilder();
        var shortage = false;
        // Rows remain from the recipe shown before: after one with four ingredients, a recipe with
        // two must leave the last two hidden.
        foreach (var row in _items) row.SetActive(false);
        for (var i = 0; i < contents.Count; i++)
        {
            var c = contents[i];
            // An item the player has no record of counts as 0 owned.
            var owned = data.GetUserItem(c.item_id)?.quantity ?? 0;
            text.Append('「').Append(MasterData.GetItem(c.item_id)?.name).Append("」×")
                .Append(c.item_quantity.ToString(CultureInfo.InvariantCulture)).Append("個\n");
            var row = Copies.At(_items, i, _itemFlame);
            row.SetActive(true);
            row.Setup(c.item_id, c.item_quantity, owned);
            // Accumulates, so one short ingredient forbids the creation even when later ones
            // suffice.
            shortage |= owned < c.item_quantity;
        }
        // Without ingredients the question is this sentence alone and the button stays allowed.
        _recipeText.Value = text + "から生成しますか？";
        _submitButton.Taboo = shortage;
    }

    public void OnTaboo() => Warn(Shortage);


}

/// <summary>The created crystal: its large picture, class, name, purity and weight, and the weight-record mark.</summary>
public sealed class RecipeCreation : ClosingDialog
{
    // The buttons call these: the scene names a method of the widget itself.
    public void OnYes() => Close(true);

    [SerializeField, Required] private Image _materiaIcon = null!;
    [SerializeField, Required] private Image _rarityIcon = null!;
    [SerializeField, Required] private Text _headerTitle = null!;
    [SerializeField, Required] private Text _materiaName = null!;
    [SerializeField, Required] private Text _materiaKarat = null!;
    [SerializeField, Required] private Text _materiaWeight = null!;
    [SerializeField, Required] private GameObject _newRecord = null!;


    public string NameShown => _materiaName.Value;
    public string KaratShown => _materiaKarat.Value;
    public string WeightShown => _materiaWeight.Value;

    /// <summary>
    /// Name and rarity come from the crystal's master data, while purity, weight and the record
    /// mark belong to the created crystal itself. The only answer is OnYes, so close takes no
    /// result.
    /// </summary>
    public void Show(string title, UserMaterial uMateria, RVorelTexture? picture, Action close)
    {
        ArgumentNullException.ThrowIfNull(uMateria);
        Open(onClose: close);
        var master = uMateria.Material();
        // Switched off before the new picture is applied, so the crystal of an earlier creation
        // does not linger.
        _materiaIcon.Enabled = false;
        _materiaIcon.SetVorelTexture(picture);
        MateriaGridParts.SetSprite(_rarityIcon, IconAtlas.MateriaRarityL(master?.rarity ?? 1));
        _headerTitle.Value = title;
        _materiaName.Value = master?.name ?? "";
        _materiaKarat.Value = uMateria.purity.ToMaterialPurityString();
        _materiaWeight.Value = uMateria.weight.ToMaterialWeightCell();
        _newRecord.SetActive(uMateria.new_weight_record);
    }

}

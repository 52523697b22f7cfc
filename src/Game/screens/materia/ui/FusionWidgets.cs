/*
 * Drives crystal fusion on screen: MateriaFusion shows the base and a grid of candidates,
 * FusionConfirm asks the question, and FusionResult shows the outcome. The panel reads its base
 * and picks from the shared MateriaManager.State and MateriaManager.Data, and Setup has to sort
 * the candidates before the scroll list asks for rows through GetItemCount and GetListItem. Picks
 * are not pushed to the panel; Update compares their count on every frame and recomputes the
 * preview when it moves. The dialogs derive from ClosingDialog, which holds the caller's callbacks
 * from Open until Close hands them over, then waits for the closing animation before switching
 * itself off.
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
/// The fusion panel: the base, the grid of crystals of its kind to consume, and the preview of the purity it reaches
/// (the sum, capped at full purity, with the rank of that purity, else the base's own).
/// </summary>
public sealed class MateriaFusion : Behaviour, IContentFiller
{
    public const double FullKarat = 100.0;

    [SerializeField, Required] private MateriaListParts _masterMateria = null!;
    [SerializeField, Required] private MateriaScrollList _materiaScrollList = null!;
    [SerializeField, Required] private MateriaGridItem _scrollItem = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _fusionButton = null!;
    [SerializeField, Required] private Text _beforeKarat = null!;
    [SerializeField, Required] private Text _afterKarat = null!;
    [SerializeField, Required] private Image _beforeEffect = null!;
    [SerializeField, Required] private Image _afterEffect = null!;
    [SerializeField, Required] private Image _viewLabel = null!;
    [SerializeField, Required] private Image _sortButton = null!;

    private MateriaListType _listType = MateriaListType.Slave;
    /// <summary>
    /// Starts at -1, a count no selection can have, so the first Update sees a difference and runs
    /// the preview even with nothing picked.
    /// </summary>
    private int _selectCount = -1;
    private bool _refreshPending;

    public bool HighestKarat { get; private set; }
    public string BeforeShown => _beforeKarat.Value;
    public string AfterShown => _afterKarat.Value;
    public string? AfterRank { get; private set; }
    public bool FusionForbidden => _fusionButton.Taboo;
    public MateriaScrollList Scroll => _materiaScrollList;
    public MateriaListParts Base => _masterMateria;

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        _scrollItem.GameObject.SetActive(false);
    }

    /// <summary>
    /// Fills the panel for the base named by state.UserMaterialId. It needs the manager's data and
    /// state and a crystal for that id; lacking one of them, it returns having stored only the list
    /// type.
    /// </summary>
    public void Setup(MateriaListType type)
    {
        _listType = type;
        if (MateriaManager.Data is not { } data || MateriaManager.State is not { } state) return;
        if (MateriaData.GetUserMaterial(state.UserMaterialId) is not { } master) return;
        _masterMateria.Setup(master, MateriaManager.Asset?.LoadMateriaIcon(master.material_id), true, false, false);
        _masterMateria.EnableClick(false);
        _masterMateria.EnableShadow(false);
        // Comes before the rebuild at the end, since GetItemCount reads the sorted ids of this
        // list type through Ids.
        data.CreateSortMaterias(type, master.material_id, master.id);
        MateriaGridParts.SetSprite(_sortButton, IconAtlas.Find("materia_sort_1"));
        SetGridLabel(MateriaData.GetGridLabel(type));
        UpdateGrowth();
        _materiaScrollList.StopMovement();
        _materiaScrollList.RebuildWhenShown();
    }

    public void Refresh() => _refreshPending = true;

    // The panel is always a grid: no label still names one (Level).
    public void SetGridLabel(GridViewLabel label) => MateriaGridParts.SetSprite(_viewLabel, MateriaList.LabelSprite(label == GridViewLabel.None ? GridViewLabel.Level : label));

    public Sprite? LabelShown => _viewLabel.Sprite;

    public void SortMenu()
    {
        var type = _listType;
        MateriaList.OpenSortSheet(type, () =>
        {
            // The sheet calls back later, when the panel may be hidden or set up for another kind;
            // the type captured at opening tells whether the new order still concerns it. Setup
            // then sorts again and rebuilds.
            if (_listType == type && GameObject.ActiveSelf) Setup(type);
        });
    }

    public void ChangeView()
    {
        // Steps on from the saved label, not from the sprite on screen, and saves the new one
        // before Refresh, so the rows refreshed in a later Update can read it.
        var next = MateriaData.GetGridLabel(_listType).Next();
        MateriaData.SaveGridLabel(_listType, next);
        SetGridLabel(next);
        Refresh();
    }

    public void OnFusion() => MateriaManager.State?.SendEvent(Task.EventKey.FusionConfirm);

    /// <summary>The preview: the base's purity plus that of each pick still held, capped at full purity.</summary>
    public static (double Sum, bool Highest) Preview(UserMaterial baseCrystal, IEnumerable<int> picks)
    {
        // Ids that no longer resolve to a crystal come back null and OfType drops them, so they
        // add nothing. A base of 62.5 with picks of 20 and 30 sums to 112.5 and returns (100,
        // true); a base of 40 with one pick of 20 returns (60, false). Exactly 100 already counts
        // as highest.
        var sum = baseCrystal.purity + picks.Select(MateriaData.GetUserMaterial).OfType<UserMaterial>().Sum(m => m.purity);
        return sum >= FullKarat ? (FullKarat, true) : (sum, false);
    }

    public void UpdateGrowth()
    {
        if (MateriaManager.Data is not { } data || MateriaManager.State is not { } state) return;
        if (MateriaData.GetUserMaterial(state.UserMaterialId) is not { } master) return;
        _beforeKarat.Value = master.purity.ToMaterialPurityString();
        MateriaGridParts.SetSprite(_beforeEffect, IconAtlas.ParameterRank(master.value_rank ?? ""));
        var (sum, highest) = Preview(master, data.SelectUserMateriaIds);
        HighestKarat = highest;
        _afterKarat.Value = sum.ToMaterialPurityString();
        // The rank is looked up for the capped sum, so picks beyond full purity do not ask for a
        // rank above 100.
        AfterRank = data.GetKaratRank(sum) ?? master.value_rank;
        MateriaGridParts.SetSprite(_afterEffect, IconAtlas.ParameterRank(AfterRank ?? ""));
    }

    protected override void Update()
    {
        // The flag gathers repeated Refresh calls into one pass. It is cleared before the work, so
        // a Refresh raised during that work is kept for the next frame.
        if (_refreshPending)
        {
            _refreshPending = false;
            _materiaScrollList.RefreshContent();
            UpdateGrowth();
        }
        var count = MateriaManager.Data?.SelectUserMateriaIds.Count ?? 0;
        // Only the count is compared, not the ids: a change of picks that leaves the count as it
        // was reaches the preview through Refresh.
        if (count != _selectCount)
        {
            _selectCount = count;
            UpdateGrowth();
        }
        var forbidden = _selectCount == 0;
        if (_fusionButton.Taboo != forbidden) _fusionButton.Taboo = forbidden;
    }

    private int[] Ids => MateriaManager.Data?.GetSortMateriaIds(_listType) ?? [];

    /// <summary>
    /// Crystals divided by icons per row, rounded up: 11 ids at 5 per row give (11 + 4) / 5 = 3
    /// rows, the last holding one, and 0 ids give 4 / 5 = 0. Math.Max keeps the divisor from being
    /// zero.
    /// </summary>
    public int GetItemCount() => (Ids.Length + _scrollItem.IconCount - 1) / Math.Max(1, _scrollItem.IconCount);

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        obj ??= _materiaScrollList.InstantiateContent(_scrollItem.GameObject);
        obj.Name = "Row" + index.ToString(CultureInfo.InvariantCulture);
        // A fresh copy needs this, because SetActive on the panel keeps the template it comes from
        // switched off.
        obj.SetActive(true);
        var row = obj.GetComponent<MateriaGridItem>()!;
        // Handed over as a delegate so the row reads the value current when it asks; a copied bool
        // would go stale once the picks change.
        row.HighestKarat = () => HighestKarat;
        // A partial refresh touches only the selection of a row already filled; otherwise the row
        // is filled anew for its index.
        if (_materiaScrollList.RefreshType == MateriaScrollList.Refresh.Part) row.UpdateMateriaSelectedItems(_listType, index);
        else row.Setup(_listType, index);
        return obj;
    }
}

/// <summary>A small crystal icon with its class and level, for the fusion and grinding dialogs.</summary>
public sealed class GrindMateriaIcon : Behaviour
{
    [SerializeField, Required] private Image _icon = null!;
    [SerializeField, Required] private Image _rarity = null!;
    [SerializeField, Required] private Text _level = null!;

    private RVorelTexture? _iconTexture;
    private Tween? _tween;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Leaves the icon hidden for Update to show once the texture handle is ready, so a reused icon
    /// does not display its previous crystal while the new one loads. A crystal without a master
    /// entry is drawn as class 1.
    /// </summary>
    public void Setup(UserMaterial uMateria)
    {
        ArgumentNullException.ThrowIfNull(uMateria);
        _iconTexture = MateriaManager.Asset?.LoadMateriaIcon(uMateria.material_id);
        _icon.Enabled = false;
        MateriaGridParts.SetSprite(_rarity, IconAtlas.MateriaRarity(uMateria.Material()?.rarity ?? 1));
        _level.Value = uMateria.level.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update() => _icon.EnableSprite(_iconTexture, ref _tween, true, Vorel.ImageExtensions.DefaultFadeDuration);

    protected override void OnDestroy() => _tween?.Kill();
}

/// <summary>
/// The dialogs' close: "IsClose" plays "Hide", at whose end it hides itself. The answer (yes or no, or just closed)
/// is given once: a second press while it closes is ignored.
/// </summary>
public abstract class ClosingDialog : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;

    private Action<bool>? _onAnswer;
    private Action? _onDone;

    public void SetActive(bool value) => GameObject.SetActive(value);

    protected void Open(Action<bool>? onAnswer = null, Action? onClose = null)
    {
        GameObject.SetActive(true);
        // Without this reset the animator could still stand at the end of "Hide", and Update would
        // switch the dialog off again at once.
        _animator.Rebind();
        _animator.SetBool("IsClose", false);
        (_onAnswer, _onDone) = (onAnswer, onClose);
    }

    public void Close(bool yes)
    {
        // The flag doubles as the record that an answer was given, and stays true until the next
        // Open lowers it.
        if (_animator.GetBool("IsClose")) return;
        _animator.SetBool("IsClose", true);
        // The fields are emptied before the callbacks run, so a callback that opens this same
        // dialog again can store new ones without having them wiped afterwards. The caller hears
        // the answer as the closing starts, not once the dialog has vanished.
        var (answer, close) = (_onAnswer, _onDone);
        (_onAnswer, _onDone) = (null, null);
        answer?.Invoke(yes);
        close?.Invoke();
    }

    public void Close() => Close(true);


    /// <summary>
    /// A derived class with its own Update has to call this one, or the dialog would stay active
    /// after "Hide" has played.
    /// </summary>
    protected override void Update()
    {
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (info.IsName("Hide") && info.NormalizedTime >= 1) GameObject.SetActive(false);
    }
}

/// <summary>The fusion question: the crystals it consumes, and the server's warning with a tick when the base asks for one.</summary>
public sealed class FusionConfirm : ClosingDialog
{
    // The buttons call these: the scene names a method of the widget itself.
    public void OnYes() => Close(true);

    public void OnNo() => Close(false);

    [SerializeField, Required] private UIScrollRect _materiaScroller = null!;
    [SerializeField, Required] private GameObject _alertObject = null!;
    [SerializeField, Required] private Text _alertMessage = null!;
    [SerializeField, Required] private Text _checkBox = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _submitButton = null!;
    [SerializeField, Required] private List<GrindMateriaIcon> _materiaIcons = null!;
    [SerializeField, Required] private Text _selectMateriaCount = null!;


    public bool Approval { get; private set; }
    public bool AlertShown => _alertObject.ActiveSelf;
    public string CountShown => _selectMateriaCount.Value;
    public bool SubmitForbidden => _submitButton.Taboo;
    public int IconsShown => _materiaIcons.Count(i => i.GameObject.ActiveSelf);

    public void Show(Action<bool> close)
    {
        Open(close);
        foreach (var icon in _materiaIcons) icon.SetActive(false);
        if (MateriaManager.Data is not { } data || MateriaManager.State is not { } state) return;
        var picks = data.SelectUserMateriaIds;
        _selectMateriaCount.Value = picks.Count.ToString(CultureInfo.InvariantCulture);
        var shown = 0;
        foreach (var id in picks)
        {
            if (MateriaData.GetUserMaterial(id) is not { } crystal) continue;
            // The index advances only for crystals found, so a skipped id leaves no gap: picks 7,
            // 8 and 9 with 8 gone fill icons 0 and 1.
            var icon = Copies.At(_materiaIcons, shown++, null);
            icon.SetActive(true);
            icon.Setup(crystal);
        }
        var baseCrystal = MateriaData.GetUserMaterial(state.UserMaterialId);
        // The warning depends on the base, not on the crystals consumed. With one, approval starts
        // false and the player has to tick; without one, it is granted from the start.
        if (baseCrystal is { need_fusion_confirm: true })
        {
            _alertObject.SetActive(true);
            _alertMessage.Value = baseCrystal.fusion_confirm_warn_message ?? "";
            SetApproval(false);
        }
        else
        {
            _alertObject.SetActive(false);
            SetApproval(true);
        }
        _materiaScroller.VerticalNormalizedPosition = 1;
    }

    /// <summary>
    /// Keeps the property, the tick mark and the submit button in step; setting one of them
    /// elsewhere would let them disagree. Taboo is the inverse of approval.
    /// </summary>
    public void SetApproval(bool value)
    {
        Approval = value;
        _checkBox.Value = value ? "☑" : "☐";
        _submitButton.Taboo = !value;
    }

    public void SwitchCheck() => SetApproval(!Approval);


}

/// <summary>The fused crystal: its picture and name, purity and rank before and after.</summary>
public sealed class FusionResult : ClosingDialog
{
    // The buttons call these: the scene names a method of the widget itself.
    public void OnYes() => Close(true);

    [SerializeField, Required] private Image _materiaIcon = null!;
    [SerializeField, Required] private Image _rarityIcon = null!;
    [SerializeField, Required] private Text _materiaName = null!;
    [SerializeField, Required] private Text _materiaLevel = null!;
    [SerializeField, Required] private Text _materiaWeight = null!;
    [SerializeField, Required] private Text _beforeKarat = null!;
    [SerializeField, Required] private Text _afterKarat = null!;
    [SerializeField, Required] private Image _beforeEffect = null!;
    [SerializeField, Required] private Image _afterEffect = null!;

    public string AfterShown => _afterKarat.Value;
    public string BeforeShown => _beforeKarat.Value;
    /// <summary>Width of the picture shown, 0 while none is.</summary>
    public float PictureWidth => _materiaIcon.Enabled && _materiaIcon.Sprite is { } shown ? shown.Rect.Width : 0;

    /// <summary>The fused crystal with the large picture loaded during the request (none when it did not load).</summary>
    public void Show(UserMaterial before, UserMaterial after, RVorelTexture? picture, Action close)
    {
        ArgumentNullException.ThrowIfNull(before);
        ArgumentNullException.ThrowIfNull(after);
        Open(onClose: close);
        // Name, class and maximum level come from the fused crystal's master, while the earlier
        // state supplies only purity and rank. Without a master the name is blank and a level 12
        // crystal reads "Lv 12/0".
        var master = after.Material();
        _materiaIcon.Enabled = false;
        _materiaIcon.SetVorelTexture(picture);
        MateriaGridParts.SetSprite(_rarityIcon, IconAtlas.MateriaRarityL(master?.rarity ?? 1));
        _materiaName.Value = master?.name ?? "";
        _materiaLevel.Value = string.Create(CultureInfo.InvariantCulture, $"Lv {after.level}/{master?.max_level ?? 0}");
        _materiaWeight.Value = after.weight.ToMaterialWeightCell();
        _beforeKarat.Value = before.purity.ToMaterialPurityString();
        _afterKarat.Value = after.purity.ToMaterialPurityString();
        MateriaGridParts.SetSprite(_beforeEffect, IconAtlas.ParameterRank(before.value_rank ?? ""));
        MateriaGridParts.SetSprite(_afterEffect, IconAtlas.ParameterRank(after.value_rank ?? ""));
    }


}

using System.Globalization;
using System.Numerics;
using Model;
using Platform;
using Platform.UI;
using Vorel;
using Vorel.Sort;
using Vorel.Sort.UI;

namespace Party.UI;

/// <summary>The line above a candidate list saying how it is sorted and filtered.</summary>
public static class SortText
{
    public static string OrderName(Vorel.Sort.WeaponSort.Order order) =>
        SortFilterPanel.WeaponOrders.FirstOrDefault(o => o.Order == order).Label ?? order.ToString();

    private static string Elements(IEnumerable<Vorel.Sort.Element> elements)
    {
        var names = SortFilterPanel.WeaponElements.Where(e => elements.Contains(e.Element)).Select(e => e.Label).ToList();
        return names.Count == 0 ? "すべて" : string.Join(",", names);
    }

    public static string Weapon(Vorel.Sort.WeaponSort sort) =>
        $"並び:{OrderName(sort.order)} {(sort.reverse ? "降順" : "昇順")}  属性:{Elements(sort.elements)}{Narrowed(sort)}  {(sort.equip ? "編成中優先  " : "")}{(sort.view == Vorel.Sort.WeaponSort.View.Parameter ? "能力" : "状態")}";

    // Rank, type, skill-category, skill and favourite filters are named only when set, so the usual line stays short.
    private static string Narrowed(Vorel.Sort.WeaponSort sort)
    {
        var ranks = SortFilterPanel.WeaponRanks.Where(r => sort.ranks.Contains(r.Rank)).Select(r => r.Label).ToList();
        var types = SortFilterPanel.WeaponTypes.Where(t => sort.types.Contains(t.Type)).Select(t => t.Label).ToList();
        var categories = SortFilterPanel.WeaponSkillCategories.Where(c => sort.skillCategories.Contains(c.Category)).Select(c => c.Label).ToList();
        return (ranks.Count > 0 ? "  レア度:" + string.Join(",", ranks) : "") + (types.Count > 0 ? "  武器種:" + string.Join(",", types) : "")
               + (categories.Count > 0 ? "  スキル種別:" + string.Join(",", categories) : "")
               + Step("スキル", sort.skill) + Step("お気に入り", sort.favorite);
    }

    private static string Step(string what, Switch value) => value == Switch.None ? "" : "  " + SortFilterPanel.StepLabel(what, (ThreeStepStateButton.Step)(int)value);

    public static string Job(SortFilterDataJob data)
    {
        var sort = SortFilterPanel.SortLabel(SortFilterPanel.JobLayout, data.sort);
        var elements = SortFilterPanel.WeaponElements.Where(e => HasElement(data.element, e.Element)).Select(e => e.Element);
        return $"並び:{sort} {(data.order == Order.Descending ? "降順" : "昇順")}  属性:{Elements(elements)}";
    }

    /// <summary>Toggles one element's bit; no element left means every element.</summary>
    public static int ToggleElement(int flag, Vorel.Sort.Element element)
    {
        var bits = (flag <= 1 ? 0 : flag & ~1) ^ (1 << (int)element);
        return bits == 0 ? 1 : bits;
    }

    public static bool HasElement(int flag, Vorel.Sort.Element element) => flag > 1 && (flag & (1 << (int)element)) != 0;

    public static string Picture(SortFilterDataPicture data)
    {
        var sort = SortFilterPanel.SortLabel(SortFilterPanel.PictureLayout, data.sort);
        var elements = SortFilterPanel.WeaponElements.Where(e => HasElement(data.element, e.Element)).Select(e => e.Element);
        return $"並び:{sort} {(data.order == Order.Descending ? "降順" : "昇順")}  属性:{Elements(elements)}{(data.inActiveEffect == 1 ? "  発動中のみ" : "")}";
    }
}

/// <summary>The front canvas: the candidate list of the position being chosen.</summary>
public sealed class FrontCanvas : Behaviour
{
    [SerializeField, Required] private CandidateList _list = null!;

    public CandidateList List => _list;

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>
/// The candidates of one tab in display order, a remove entry first where removing is allowed; a tap writes the
/// candidate's id (−1 to remove) into "equip_pair_id". Every candidate is in the pooled list: only the rows in view
/// exist, named "Row" and their place in the list. The weapon list's order, view and equipped-first switch are
/// saved; the job list's element filter lasts for the visit only.
/// </summary>
public sealed class CandidateList : Behaviour, IContentFiller
{
    private const int RemoveType = 0;

    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private Text _sortLabel = null!;
    [SerializeField, Required] private ListScrollRect _scroll = null!;
    [SerializeField, Required] private GameObject _removeTemplate = null!;
    [SerializeField, Required] private GameObject _weaponTemplate = null!;
    [SerializeField, Required] private GameObject _jobTemplate = null!;
    [SerializeField, Required] private GameObject _pictureTemplate = null!;
    [SerializeField, Required] private GameObject _emptyItem = null!;
    [SerializeField, Required] private WeaponSort _weaponSort = null!;
    [SerializeField, Required] private JobSort _jobSort = null!;
    [SerializeField, Required] private SortFilterPanel _jobFilter = null!;
    [SerializeField, Required] private SortFilterPanel _pictureFilter = null!;

    private readonly List<int> _ids = [];
    private bool _rebuild;

    public PairType Kind { get; private set; }
    public bool Remove { get; private set; }
    public IReadOnlyList<int> Ids => _ids;
    public ListScrollRect Scroll => _scroll;
    public SortFilterPanel WeaponSortPanel => _weaponSort.Menu;
    public WeaponSort WeaponSortPopup => _weaponSort;
    public JobSort JobSortPopup => _jobSort;
    public SortFilterPanel JobFilterPanel => _jobFilter;
    public SortFilterPanel PictureFilterPanel => _pictureFilter;
    public string SortShown => _sortLabel.Value;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The rows for a candidate list: the remove entry (−1) first when offered, then the ids.</summary>
    public static int[] Rows(IReadOnlyList<int> ids, bool remove) => remove ? [-1, .. ids] : [.. ids];

    protected override void Awake()
    {
        foreach (var template in new[] { _removeTemplate, _weaponTemplate, _jobTemplate, _pictureTemplate }) template.SetActive(false);
    }

    public void Setup(PairType kind, bool remove)
    {
        Kind = kind;
        Remove = remove;
        Refresh(fromTop: true);
    }

    /// <summary>Reads the sorted ids again; from the top after a new sort, else keeping the rows in view where they are.</summary>
    public void Refresh(bool fromTop = false)
    {
        var data = PartyManager.Data;
        if (data is null) return;
        var source = Kind switch
        {
            PairType.Weapon => data.SortWeaponBaseIds,
            PairType.Job => data.SortJobIds,
            _ => data.SortPictureIds,
        };
        _ids.Clear();
        _ids.AddRange(Rows(source, Remove));
        _title.Value = Kind switch { PairType.Weapon => "魔剣一覧", PairType.Job => "ソウル一覧", _ => "ブレイドグラフ一覧" };
        _sortLabel.Value = Kind switch
        {
            PairType.Weapon => SortText.Weapon(data.WeaponSort),
            PairType.Job => SortText.Job(data.JobSortFilterData),
            _ => SortText.Picture(data.PictureSortFilterData),
        };
        _emptyItem.SetActive(_ids.Count == 0);
        _rebuild |= fromTop;
        if (IsActiveAndEnabled) FillList();
        else _rebuild = true;
    }

    // The list measures its view, so it is filled once the canvas is up.
    protected override void OnEnable()
    {
        if (_rebuild) FillList();
    }

    private void FillList()
    {
        var fromTop = _rebuild || !_scroll.Initialized;
        _rebuild = false;
        if (!_scroll.Initialized) _scroll.Initialize();
        else if (fromTop) _scroll.RebuildContent();
        else _scroll.RefreshContent();
    }

    public int GetItemCount() => _ids.Count;

    public int GetItemType(int index) => _ids[index] < 0 ? RemoveType : (int)Kind;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (obj is null)
        {
            var template = itemType switch
            {
                RemoveType => _removeTemplate,
                (int)PairType.Weapon => _weaponTemplate,
                (int)PairType.Job => _jobTemplate,
                _ => _pictureTemplate,
            };
            obj = _scroll.InstantiateContent(template);
            var row = obj.AddComponent<CandidateRow>();
            obj.GetComponent<Button>()!.OnClick.AddListener(() => BtnClick(row.Index));
        }
        obj.Name = "Row" + index.ToString(CultureInfo.InvariantCulture);
        obj.GetComponent<CandidateRow>()!.Index = index;
        Fill(obj, _ids[index]);
        return obj;
    }

    private void Fill(GameObject obj, int id)
    {
        if (id < 0 || PartyManager.Data is not { } data) return;
        var asset = PartyManager.Asset;
        switch (Kind)
        {
            case PairType.Weapon when UserData.FindUserWeaponByBaseId(id) is { } w:
                var (_, locked, _) = Describe(Kind, id, data.WeaponSort.view);
                obj.GetComponent<Vorel.UI.UserWeaponListItem>()!.Setup(w, asset?.ListPair.LoadGirlIcon(w), locked, false, data.WeaponSort.view);
                break;
            case PairType.Job when UserData.FindUserJobByJobId(id) is { } j:
                var jobCell = obj.GetComponent<Vorel.UI.UserJobListItem>()!;
                jobCell.Setup(j, asset?.ListPair.LoadJobStand(j), data.JobSort.view);
                if (jobCell.DeckLayout?.GameObject.RectTransform is { } decks) LayoutRebuilder.ForceRebuildLayoutImmediate(decks);
                if (SceneLookup.Find<Text>(obj.Transform, "Title") is { } title) title.Value = j.TryGetJob()?.name ?? "";
                break;
            case PairType.Picture when UserData.FindUserPictureByPictureId(id) is { } p:
                var cell = obj.GetComponent<Vorel.UI.UserPictureListItem>()!;
                cell.Setup(p, data.PictureSort.view, asset?.ListPair.LoadPictureMedium(p.picture_id), key => Asset.EffectIconLoader.LoadRetainVorelTexture(key, true));
                // Stars and icons the cell cloned line up before the row is measured.
                foreach (var rect in new[] { cell.RarityRect, cell.TypeRect, cell.EffectRect })
                    if (rect is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
                break;
        }
    }


    /// <summary>What a row says, and whether it is refused (a girl out hunting or in the depot).</summary>
    public static (string Text, bool Locked, string? LockMessage) Describe(PairType kind, int id, Vorel.Sort.WeaponSort.View view)
    {
        if (id < 0) return ("外す", false, null);
        switch (kind)
        {
            case PairType.Weapon:
                if (UserData.FindUserWeaponByBaseId(id) is not { } w) return ("外す", false, null);
                var name = w.TryGetWeapon()?.name ?? "";
                var deck = UserData.WeaponEquipDeckSequence(w.weapon_base_id);
                var where = deck > 0 ? string.Create(CultureInfo.InvariantCulture, $"[装備{deck}] ") : "";
                var figures = view == Vorel.Sort.WeaponSort.View.Parameter
                    ? string.Create(CultureInfo.InvariantCulture, $"攻{w.attack} 防{w.defense}")
                    : string.Create(CultureInfo.InvariantCulture, $"Lv{w.level} HP{w.hp}/{w.max_hp} MP{w.mp}/{w.max_mp}");
                return ($"{where}{name}  {figures}", w.hunting || w.in_depot, w.hunting ? "ミッション出撃中は編成を変更できません" : "");
            case PairType.Job:
                if (UserData.FindUserJobByJobId(id) is not { } j) return ("外す", false, null);
                return (string.Create(CultureInfo.InvariantCulture, $"{j.TryGetJob()?.name}  Lv{j.level}/{j.max_level}"), false, null);
            default:
                return (MasterData.GetPicture(id)?.name ?? "", false, null);
        }
    }

    public void BtnClick(int row)
    {
        if (row < 0 || row >= _ids.Count || PartyManager.State is not { } state || PartyManager.Data is not { } data) return;
        var (_, locked, message) = Describe(Kind, _ids[row], data.WeaponSort.view);
        if (locked && message is { Length: > 0 })
        {
            PartySound.KeyOpen();
            SceneFront.TryShowWarn(message);
            return;
        }
        if (Kind == PairType.Weapon && _ids[row] > 0 && UserData.FindUserWeaponByBaseId(_ids[row]) is { in_depot: true })
        {
            PartySound.KeyOpen();
            return;
        }
        PartySound.TapNext();
        state.EquipPairId = _ids[row];
    }

    /// <summary>Back: no position chosen; the graph returns to formation.</summary>
    public void BtnClose()
    {
        if (PartyManager.State is { } state) state.DeckPosition = 0;
    }

    /// <summary>
    /// Weapons: the sort pop-up; a confirmed sort is saved and the list rebuilt. Jobs: the sort and filter panel, whose
    /// sort key is saved while its filters last for this visit only. Pictures: their panel, kept for the visit only.
    /// </summary>
    public void BtnSort()
    {
        if (PartyManager.Data is not { } data || PartyManager.State is not { } state) return;
        if (Kind == PairType.Weapon)
        {
            _weaponSort.SetActive(true);
        }
        else if (Kind == PairType.Job)
        {
            SortMenuData.FormationJobSort.ExtractData(ref data.JobSortFilterData);
            _jobFilter.Show(SortFilterPanel.JobLayout, menu => menu.ShowTypeJob(data.JobSortFilterData, (cancel, _, shown) =>
            {
                if (cancel) return;
                var filter = SortFilterPanel.ReadJob(shown, data.JobSortFilterData);
                data.JobSortFilterData = filter;
                SortMenuData.FormationJobSort = SortMenuData.FormationJobSort.InjectData(filter);
                data.JobSort = data.JobSort.InjectData(filter);
                data.CreateUserJobSort(UserData.FindUserDeckBySequence(state.DeckSequence), state.DeckPosition);
                Setup(Kind, Remove);
            }));
        }
        else
        {
            _pictureFilter.Show(SortFilterPanel.PictureLayout, menu => menu.ShowTypePicture(data.PictureSortFilterData, (cancel, _, shown) =>
            {
                if (cancel) return;
                data.PictureSortFilterData = SortFilterPanel.ReadPicture(shown, data.PictureSortFilterData);
                data.CreateUserPictureSort();
                Setup(Kind, Remove);
            }));
        }
    }

    /// <summary>The weapon cells switch between condition and parameters, the job cells step through their panels, the
    /// picture cells between name and skill; each list's view is saved.</summary>
    public void BtnView()
    {
        if (PartyManager.Data is not { } data) return;
        switch (Kind)
        {
            case PairType.Weapon:
                data.WeaponSort.view = data.WeaponSort.view == Vorel.Sort.WeaponSort.View.Condition ? Vorel.Sort.WeaponSort.View.Parameter : Vorel.Sort.WeaponSort.View.Condition;
                SortMenuData.FormationWeaponSort = data.WeaponSort;
                break;
            case PairType.Job:
                data.JobSort.view = Vorel.SortExtension.Next(data.JobSort.view);
                SortMenuData.FormationJobSort = data.JobSort;
                break;
            default:
                data.PictureSort.view = Vorel.SortExtension.Next(data.PictureSort.view);
                SortMenuData.FormationPictureSort = data.PictureSort;
                break;
        }
        Refresh();
    }

    public void BtnEquip()
    {
        if (Kind != PairType.Weapon || PartyManager.Data is not { } data) return;
        data.WeaponSort.equip = !data.WeaponSort.equip;
        SortMenuData.FormationWeaponSort = data.WeaponSort;
        data.CreateUserWeaponSort();
        Refresh(fromTop: true);
    }
}

/// <summary>Which candidate a pooled row shows now, for its tap.</summary>
public sealed class CandidateRow : Behaviour
{
    public int Index { get; set; }
}

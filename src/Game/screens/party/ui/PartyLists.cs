using System.Globalization;
using System.Numerics;
using Model;
using Platform;
using Platform.UI;
using Vorel;
using Vorel.Sort;

namespace Party.UI;

/// <summary>The line above a candidate list saying how it is sorted and filtered.</summary>
public static class SortText
{
    public static string OrderName(WeaponSort.Order order) =>
        WeaponSortPopup.Orders.FirstOrDefault(o => o.Order == order).Label ?? order.ToString();

    private static string Elements(IEnumerable<Vorel.Sort.Element> elements)
    {
        var names = WeaponSortPopup.Elements.Where(e => elements.Contains(e.Element)).Select(e => e.Label).ToList();
        return names.Count == 0 ? "すべて" : string.Join(",", names);
    }

    public static string Weapon(WeaponSort sort) =>
        $"並び:{OrderName(sort.order)} {(sort.reverse ? "降順" : "昇順")}  属性:{Elements(sort.elements)}  {(sort.equip ? "編成中優先  " : "")}{(sort.view == WeaponSort.View.Parameter ? "能力" : "状態")}";

    public static string Job(SortFilterDataJob data)
    {
        var sort = JobFilterPopup.Sorts.FirstOrDefault(s => s.Key == data.sort).Label ?? "";
        var elements = WeaponSortPopup.Elements.Where(e => JobFilterPopup.HasElement(data.element, e.Element)).Select(e => e.Element);
        return $"並び:{sort} {(data.order == Order.Descending ? "降順" : "昇順")}  属性:{Elements(elements)}";
    }

    public static string Picture(SortFilterDataPicture data)
    {
        var sort = PictureFilterPopup.Sorts.FirstOrDefault(s => s.Key == data.sort).Label ?? "";
        var elements = WeaponSortPopup.Elements.Where(e => JobFilterPopup.HasElement(data.element, e.Element)).Select(e => e.Element);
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
/// candidate's id (−1 to remove) into "equip_pair_id". The weapon list's order, view and equipped-first switch are
/// saved; the job list's element filter lasts for the visit only.
/// </summary>
public sealed class CandidateList : Behaviour
{
    public const int RowsShown = 8;

    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private Text _sortLabel = null!;
    [SerializeField, Required] private Button _rowTemplate = null!;
    [SerializeField, Required] private GameObject _emptyItem = null!;
    [SerializeField, Required] private WeaponSortPopup _weaponSort = null!;
    [SerializeField, Required] private JobFilterPopup _jobFilter = null!;
    [SerializeField, Required] private PictureFilterPopup _pictureFilter = null!;

    private readonly List<(Button Button, Text Label, Image Image)> _rows = [];
    private readonly List<int> _ids = [];
    private readonly List<string> _locks = [];

    public PairType Kind { get; private set; }
    public bool Remove { get; private set; }
    public IReadOnlyList<int> Ids => _ids;
    public WeaponSortPopup WeaponSortPopup => _weaponSort;
    public JobFilterPopup JobFilterPopup => _jobFilter;
    public PictureFilterPopup PictureFilterPopup => _pictureFilter;
    public string SortShown => _sortLabel.Value;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The rows for a candidate list: the remove entry (−1) first when offered, then the ids.</summary>
    public static int[] Rows(IReadOnlyList<int> ids, bool remove) => remove ? [-1, .. ids] : [.. ids];

    public void Setup(PairType kind, bool remove)
    {
        Kind = kind;
        Remove = remove;
        Refresh();
    }

    public void Refresh()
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
        _locks.Clear();
        _title.Value = Kind switch { PairType.Weapon => "魔剣一覧", PairType.Job => "ソウル一覧", _ => "ブレイドグラフ一覧" };
        _sortLabel.Value = Kind switch
        {
            PairType.Weapon => SortText.Weapon(data.WeaponSort),
            PairType.Job => SortText.Job(data.JobSortFilterData),
            _ => SortText.Picture(data.PictureSortFilterData),
        };
        _rowTemplate.GameObject.SetActive(false);
        while (_rows.Count < Math.Min(RowsShown, _ids.Count))
        {
            var index = _rows.Count;
            var row = Instantiate(_rowTemplate, _rowTemplate.Transform.Parent);
            row.GameObject.Name = "Row" + index.ToString(CultureInfo.InvariantCulture);
            if (row.GameObject.RectTransform is { } rt) rt.AnchoredPosition = _rowTemplate.GameObject.RectTransform!.AnchoredPosition - new Vector2(0, 84 * index);
            row.OnClick.AddListener(() => BtnClick(index));
            _rows.Add((row, SceneLookup.Find<Text>(row.Transform, "Label")!, row.GetComponent<Image>()!));
        }
        for (var i = 0; i < _rows.Count; i++)
        {
            var (button, label, image) = _rows[i];
            var shown = i < _ids.Count;
            button.GameObject.SetActive(shown);
            _locks.Add("");
            if (!shown) continue;
            var (text, locked, lockMessage) = Describe(Kind, _ids[i], data.WeaponSort.view);
            label.Value = text;
            image.Color = _ids[i] < 0 ? CardLook.Hex(0x703030) : locked ? CardLook.Hex(0x303030) : CardLook.Hex(0x30406A);
            _locks[i] = locked ? lockMessage ?? "" : "";
            button.Taboo = false;
        }
        _emptyItem.SetActive(_ids.Count == 0);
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
        if (row >= _ids.Count || PartyManager.State is not { } state) return;
        if (_locks[row] is { Length: > 0 } message)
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
    /// Weapons: the sort popup; a confirmed sort is saved and the list rebuilt. Jobs: the sort and filter panel, whose
    /// sort key is saved while its filters last for this visit only. Pictures: their panel, kept for the visit only.
    /// </summary>
    public void BtnSort()
    {
        if (PartyManager.Data is not { } data || PartyManager.State is not { } state) return;
        if (Kind == PairType.Weapon)
        {
            _weaponSort.Open(data.WeaponSort, sort =>
            {
                if (sort is null) return;
                SortMenuData.FormationWeaponSort = sort;
                data.WeaponSort = sort;
                data.CreateUserWeaponSort();
                Setup(Kind, Remove);
            });
        }
        else if (Kind == PairType.Job)
        {
            SortMenuData.FormationJobSort.ExtractData(ref data.JobSortFilterData);
            _jobFilter.Open(data.JobSortFilterData, chosen =>
            {
                if (chosen is not { } filter) return;
                data.JobSortFilterData = filter;
                SortMenuData.FormationJobSort = SortMenuData.FormationJobSort.InjectData(filter);
                data.JobSort = data.JobSort.InjectData(filter);
                data.CreateUserJobSort(UserData.FindUserDeckBySequence(state.DeckSequence), state.DeckPosition);
                Setup(Kind, Remove);
            });
        }
        else
        {
            _pictureFilter.Open(data.PictureSortFilterData, chosen =>
            {
                if (chosen is not { } filter) return;
                data.PictureSortFilterData = filter;
                data.CreateUserPictureSort();
                Setup(Kind, Remove);
            });
        }
    }

    public void BtnView()
    {
        if (Kind != PairType.Weapon || PartyManager.Data is not { } data) return;
        data.WeaponSort.view = data.WeaponSort.view == Vorel.Sort.WeaponSort.View.Condition ? Vorel.Sort.WeaponSort.View.Parameter : Vorel.Sort.WeaponSort.View.Condition;
        SortMenuData.FormationWeaponSort = data.WeaponSort;
        Refresh();
    }

    public void BtnEquip()
    {
        if (Kind != PairType.Weapon || PartyManager.Data is not { } data) return;
        data.WeaponSort.equip = !data.WeaponSort.equip;
        SortMenuData.FormationWeaponSort = data.WeaponSort;
        data.CreateUserWeaponSort();
        Refresh();
    }
}

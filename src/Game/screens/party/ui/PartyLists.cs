using System.Globalization;
using System.Numerics;
using Model;
using Platform;
using Platform.UI;
using Vorel;

namespace Party.UI;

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

    private readonly List<(Button Button, Text Label, Image Image)> _rows = [];
    private readonly List<int> _ids = [];
    private readonly List<string> _locks = [];

    public PairType Kind { get; private set; }
    public bool Remove { get; private set; }
    public IReadOnlyList<int> Ids => _ids;

    private static readonly Vorel.Sort.WeaponSort.Order[] WeaponOrders =
        [Vorel.Sort.WeaponSort.Order.Get, Vorel.Sort.WeaponSort.Order.Level, Vorel.Sort.WeaponSort.Order.Element, Vorel.Sort.WeaponSort.Order.Number];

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
            PairType.Weapon => string.Create(CultureInfo.InvariantCulture,
                $"並び:{data.WeaponSort.order} {(data.WeaponSort.equip ? "編成中優先" : "")} {(data.WeaponSort.view == Vorel.Sort.WeaponSort.View.Parameter ? "能力" : "状態")}"),
            PairType.Job => data.JobSortFilterData.element == 0 ? "属性:すべて" : "属性:" + (MasterData.GetElement(data.JobSortFilterData.element)?.data.name ?? ""),
            _ => "",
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

    /// <summary>Weapons: the next order, saved. Jobs: the next element filter, kept for this visit only.</summary>
    public void BtnSort()
    {
        if (PartyManager.Data is not { } data || PartyManager.State is not { } state) return;
        if (Kind == PairType.Weapon)
        {
            var at = Array.IndexOf(WeaponOrders, data.WeaponSort.order);
            data.WeaponSort.order = WeaponOrders[(at + 1) % WeaponOrders.Length];
            SortMenuData.FormationWeaponSort = data.WeaponSort;
            data.CreateUserWeaponSort();
        }
        else if (Kind == PairType.Job)
        {
            data.JobSortFilterData.element = (data.JobSortFilterData.element + 1) % 7;
            data.CreateUserJobSort(UserData.FindUserDeckBySequence(state.DeckSequence), state.DeckPosition);
        }
        Refresh();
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

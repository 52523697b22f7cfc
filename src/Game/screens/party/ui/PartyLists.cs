using System.Globalization;
using System.Numerics;
using Model;
using Platform;
using Platform.Rendering;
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

/// <summary>The front canvas: the candidate list of the position being chosen, one list per tab.</summary>
public sealed class FrontCanvas : Behaviour
{
    [SerializeField, Required] private WeaponList _weaponList = null!;
    [SerializeField, Required] private JobList _jobList = null!;
    [SerializeField, Required] private PictureList _pictureList = null!;

    public WeaponList WeaponList => _weaponList;
    public JobList JobList => _jobList;
    public PictureList PictureList => _pictureList;

    public CandidateList List(PairType kind) => kind switch
    {
        PairType.Weapon => _weaponList,
        PairType.Job => _jobList,
        _ => _pictureList,
    };

    /// <summary>The list in view, if any.</summary>
    public CandidateList? Shown => new CandidateList[] { _weaponList, _jobList, _pictureList }.FirstOrDefault(l => l.GameObject.ActiveSelf);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void HideLists()
    {
        _weaponList.SetActive(false);
        _jobList.SetActive(false);
        _pictureList.SetActive(false);
    }
}

/// <summary>
/// The candidates of one tab in display order, a remove entry first where removing is allowed; a tap writes the
/// candidate's id (−1 to remove) into "equip_pair_id". The list is pooled: only the rows in view exist, named "Row"
/// and their place in the list.
/// </summary>
public abstract class CandidateList : Behaviour, IContentFiller
{
    [SerializeField, Required] private Text _sortLabel = null!;
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private GameObject _listItem = null!;
    [SerializeField, Required] private GameObject _emptyItem = null!;

    private bool _rebuild;
    private bool _refresh;

    public abstract PairType Kind { get; }
    // Whether the open list starts with the remove entry; each list names it after its kind.
    protected bool RemoveEntry { get; private set; }
    public ListScrollRect Scroll => _scrollRect;
    public string SortShown => _sortLabel.Value;
    public bool EmptyShown => _emptyItem.ActiveSelf;

    /// <summary>The candidates as built by the screen's data, in display order.</summary>
    public IReadOnlyList<int> Ids => PartyManager.Data is { } data ? Source(data) : [];

    protected GameObject ListItem => _listItem;

    protected override void Awake() => _listItem.SetActive(false);

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Opens the list from the top, with or without the remove entry.</summary>
    public void Setup(bool removeButton)
    {
        RemoveEntry = removeButton;
        _scrollRect.StopMovement();
        if (PartyManager.Data is not { } data) return;
        ShowSettings(data);
        // With no candidate the empty note shows; the remove entry, when offered, stays above it.
        _emptyItem.SetActive(Source(data).Count == 0);
        _rebuild = true;
        if (IsActiveAndEnabled) Fill();
    }

    /// <summary>The rows in view are filled again on the next frame, where they stand.</summary>
    public void RefreshList() => _refresh = true;

    public void ResetList() => Setup(RemoveEntry);

    // The list measures its view, so it is filled once the canvas is up.
    protected override void OnEnable()
    {
        if (_rebuild) Fill();
    }

    protected override void Update()
    {
        if (!_refresh) return;
        _refresh = false;
        if (PartyManager.Data is { } data) ShowSettings(data);
        if (_scrollRect.Initialized) _scrollRect.RefreshContent();
    }

    /// <summary>
    /// Whether opening fills the rows again from the first in view, keeping their objects (the weapon and job lists),
    /// or builds the list anew (the picture list, whose rows clone stars and icons).
    /// </summary>
    protected virtual bool RefillOnOpen => true;

    private void Fill()
    {
        _rebuild = false;
        if (!_scrollRect.Initialized) _scrollRect.Initialize();
        else if (RefillOnOpen) _scrollRect.RefreshContent();
        else _scrollRect.RebuildContent();
        if (_scrollRect.Content is { } content) content.AnchoredPosition = Vector2.Zero;
    }

    protected abstract IReadOnlyList<int> Source(PartyData data);

    /// <summary>The sort line and the view and switch pictures.</summary>
    protected virtual void ShowSettings(PartyData data) => _sortLabel.Value = SortLine(data);

    protected abstract string SortLine(PartyData data);

    public abstract int GetItemCount();

    public int GetItemType(int index) => 0;

    public abstract GameObject? GetListItem(int index, int itemType, GameObject? obj);

    /// <summary>Back: no position chosen; the graph returns to formation.</summary>
    public void BtnClose()
    {
        if (PartyManager.State is { } state) state.DeckPosition = 0;
    }

    public abstract void BtnSort();

    public abstract void BtnView();

    /// <summary>Rows of three: the list positions row <paramref name="row"/> covers, −1 (the remove entry) first where offered.</summary>
    public static int[] RowPositions(int row, bool remove)
    {
        var first = remove ? 3 * row - 1 : 3 * row;
        return [first, first + 1, first + 2];
    }

    /// <summary>The player's records row <paramref name="row"/> shows; none past the list and for the remove entry.</summary>
    protected void RowRecords<T>(T?[] into, int row, IReadOnlyList<int> ids, Func<int, T?> find) where T : class
    {
        var positions = RowPositions(row, RemoveEntry);
        for (var i = 0; i < into.Length; i++)
            into[i] = positions[i] >= 0 && positions[i] < ids.Count ? find(ids[positions[i]]) : null;
    }

    /// <summary>How many rows of three the ids take, the remove entry counted.</summary>
    public static int RowCount(int ids, bool remove) => (ids + (remove ? 1 : 0) + 2) / 3;
}

/// <summary>The weapon spirits, one per row; her order, view and equipped-first switch are saved.</summary>
public sealed class WeaponList : CandidateList
{
    [SerializeField, Required] private Image _equipImage = null!;
    [SerializeField, Required] private WeaponSort _weaponSort = null!;

    public const string EquipOff = "equip_sort_0", EquipOn = "equip_sort_1";

    public override PairType Kind => PairType.Weapon;
    public bool WeaponRemove => RemoveEntry;
    public WeaponSort WeaponSortPopup => _weaponSort;
    public SortFilterPanel WeaponSortPanel => _weaponSort.Menu;
    public Sprite? EquipShown => _equipImage.Sprite;

    protected override IReadOnlyList<int> Source(PartyData data) => data.SortWeaponBaseIds;

    protected override string SortLine(PartyData data) => SortText.Weapon(data.WeaponSort);

    protected override void ShowSettings(PartyData data)
    {
        base.ShowSettings(data);
        var sprite = PartyManager.Asset?.ListSprites.Get(data.WeaponSort.equip ? EquipOn : EquipOff);
        _equipImage.Sprite = sprite;
        _equipImage.Enabled = sprite is not null;
        // The button's words stand in while its pictures are missing.
        if (_equipImage.Transform.Parent is { } button && SceneLookup.Find<Text>(button, "Label") is { } words) words.Enabled = sprite is null;
    }

    public override int GetItemCount() => Ids.Count + (RemoveEntry ? 1 : 0);

    /// <summary>The base id row <paramref name="index"/> shows; below 1 is the remove entry.</summary>
    public static int BaseIdAt(IReadOnlyList<int> ids, bool remove, int index)
    {
        var at = remove ? index - 1 : index;
        return at >= 0 && at < ids.Count ? ids[at] : -1;
    }

    public override GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var row = Scroll.RowFor(obj, ListItem, index);
        var id = PartyManager.Data is { } data ? BaseIdAt(data.SortWeaponBaseIds, RemoveEntry, index) : -1;
        row.GetComponent<WeaponListItem>()!.Setup(id >= 1 ? UserData.FindUserWeaponByBaseId(id) : null);
        return row;
    }

    public override void BtnSort() => _weaponSort.SetActive(true);

    public override void BtnView()
    {
        if (PartyManager.Data is not { } data) return;
        data.WeaponSort.view = data.WeaponSort.view == Vorel.Sort.WeaponSort.View.Condition ? Vorel.Sort.WeaponSort.View.Parameter : Vorel.Sort.WeaponSort.View.Condition;
        SortMenuData.FormationWeaponSort = data.WeaponSort;
        RefreshList();
    }

    public void BtnEquip()
    {
        if (PartyManager.Data is not { } data) return;
        data.WeaponSort.equip = !data.WeaponSort.equip;
        SortMenuData.FormationWeaponSort = data.WeaponSort;
        data.CreateUserWeaponSort();
        ResetList();
    }
}

/// <summary>Wires a cell's and its remove entry's taps and long presses to one handler; a long press's release is no tap.</summary>
public abstract class CandidateButton : Behaviour
{
    [SerializeField, Required] private GameObject _remove = null!;

    private bool _longPressed;

    protected GameObject RemoveObject => _remove;
    protected abstract GameObject ItemObject { get; }
    public bool RemoveShown => _remove.ActiveSelf;
    public bool ItemShown => ItemObject.ActiveSelf;

    protected override void Awake()
    {
        foreach (var target in new[] { ItemObject, _remove })
        {
            target.GetComponent<Button>()?.OnClick.AddListener(Tap);
            (target.GetComponent<Global.UI.LongTapEvent>() ?? target.AddComponent<Global.UI.LongTapEvent>()).OnEvent.AddListener(Hold);
        }
    }

    private void Tap()
    {
        if (_longPressed)
        {
            _longPressed = false;
            return;
        }
        BtnClick();
    }

    private void Hold()
    {
        _longPressed = OpenDetail();
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public abstract void BtnClick();

    /// <summary>A candidate's tap: its id (−1 for the remove entry) goes to the pair task.</summary>
    protected static void Choose(int id)
    {
        PartySound.TapNext();
        if (PartyManager.State is { } state) state.EquipPairId = id;
    }

    public void BtnLong() => OpenDetail();

    /// <summary>Opens the candidate's detail; false for the remove entry.</summary>
    protected abstract bool OpenDetail();

    /// <summary>The remove entry's look, or the cell's.</summary>
    protected void ShowRemove(bool remove)
    {
        _remove.SetActive(remove);
        ItemObject.SetActive(!remove);
    }
}

/// <summary>One weapon spirit of the list, or its remove entry.</summary>
public sealed class WeaponListItem : CandidateButton
{
    public const string HuntMessage = "ミッション出撃中は編成を変更できません";

    [SerializeField, Required] private Vorel.UI.UserWeaponListItem _item = null!;

    protected override GameObject ItemObject => _item.GameObject;
    public Vorel.UI.UserWeaponListItem Item => _item;
    public int WeaponBaseId { get; private set; } = -1;
    public bool Locked { get; private set; }
    public string? LockMessage { get; private set; }

    public void Setup(UserWeapon? uWeapon)
    {
        if (uWeapon is null)
        {
            (Locked, LockMessage, WeaponBaseId) = (false, null, -1);
            ShowRemove(true);
            return;
        }
        var face = PartyManager.Asset?.ListPair.LoadGirlFace(uWeapon);
        WeaponBaseId = uWeapon.weapon_base_id;
        Locked = uWeapon.hunting || uWeapon.in_depot;
        LockMessage = uWeapon.hunting ? HuntMessage : "";
        ShowRemove(false);
        _item.Setup(uWeapon, face, Locked, false, PartyManager.Data?.WeaponSort.view ?? Vorel.Sort.WeaponSort.View.Condition);
    }

    public override void BtnClick()
    {
        if (!Locked)
        {
            Choose(WeaponBaseId);
            return;
        }
        // A girl in the depot is refused without a word.
        PartySound.KeyOpen();
        if (LockMessage is { Length: > 0 }) SceneFront.TryShowWarn(LockMessage);
    }

    protected override bool OpenDetail()
    {
        if (WeaponBaseId <= 0 || UserData.FindUserWeaponByBaseId(WeaponBaseId) is not { } w) return false;
        PartySound.TapNext();
        WeaponStatus.StatusManager.ShowUserWeapon(w.id, null);
        return true;
    }
}

/// <summary>The jobs, three to a row; the order key and the view are saved, the filters last the visit.</summary>
public sealed class JobList : CandidateList
{
    [SerializeField, Required] private Image _viewLabel = null!;
    [SerializeField, Required] private SortFilterPanel _jobMenu = null!;

    private readonly UserJob?[] _userJobs = new UserJob?[3];

    public override PairType Kind => PairType.Job;
    public bool JobRemove => RemoveEntry;
    public SortFilterPanel JobFilterPanel => _jobMenu;
    public Sprite? ViewShown => _viewLabel.Enabled ? _viewLabel.Sprite : null;

    protected override IReadOnlyList<int> Source(PartyData data) => data.SortJobIds;

    protected override string SortLine(PartyData data) => SortText.Job(data.JobSortFilterData);

    protected override void ShowSettings(PartyData data)
    {
        base.ShowSettings(data);
        var sprite = PartyManager.Asset?.ListSprites.Get(data.JobSort.view.Label());
        _viewLabel.Sprite = sprite;
        _viewLabel.Enabled = sprite is not null;
        if (_viewLabel.Transform.Parent is { } button && SceneLookup.Find<Text>(button, "Label") is { } words)
            words.Value = sprite is not null ? "" : "表示:" + Note.UI.JobList.ViewName(data.JobSort.view);
    }

    public override int GetItemCount() => RowCount(Ids.Count, RemoveEntry);

    public override GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var row = Scroll.RowFor(obj, ListItem, index);
        RowRecords(_userJobs, index, PartyManager.Data?.SortJobIds ?? [], UserData.FindUserJobByJobId);
        row.GetComponent<JobListItem>()!.Setup(_userJobs);
        return row;
    }

    public override void BtnSort()
    {
        if (PartyManager.Data is not { } data || PartyManager.State is not { } state) return;
        SortMenuData.FormationJobSort.ExtractData(ref data.JobSortFilterData);
        _jobMenu.Show(SortFilterPanel.JobLayout, menu => menu.ShowTypeJob(data.JobSortFilterData, (cancel, _, shown) =>
        {
            if (cancel) return;
            var filter = SortFilterPanel.ReadJob(shown, data.JobSortFilterData);
            data.JobSortFilterData = filter;
            SortMenuData.FormationJobSort = SortMenuData.FormationJobSort.InjectData(filter);
            data.JobSort = data.JobSort.InjectData(filter);
            data.CreateUserJobSort(UserData.FindUserDeckBySequence(state.DeckSequence), state.DeckPosition);
            ResetList();
        }));
    }

    public override void BtnView()
    {
        if (PartyManager.Data is not { } data) return;
        data.JobSort.view = Vorel.SortExtension.Next(data.JobSort.view);
        SortMenuData.FormationJobSort = data.JobSort;
        RefreshList();
    }
}

/// <summary>A row of three candidates; a button past the records hides, the first without one is the remove entry.</summary>
public abstract class CandidateRow<TRecord, TButton> : Behaviour where TRecord : class where TButton : CandidateButton
{
    [SerializeField, Required] private TButton[] _buttons = [];

    public IReadOnlyList<TButton> Buttons => _buttons;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(IReadOnlyList<TRecord?> records)
    {
        for (var i = 0; i < _buttons.Length; i++)
        {
            var record = i < records.Count ? records[i] : null;
            if (i >= 3 || (i > 0 && record is null))
            {
                _buttons[i].SetActive(false);
                continue;
            }
            _buttons[i].SetActive(true);
            Fill(_buttons[i], record);
        }
    }

    protected abstract void Fill(TButton button, TRecord? record);
}

public sealed class JobListItem : CandidateRow<UserJob, JobListButton>
{
    protected override void Fill(JobListButton button, UserJob? record) => button.Setup(record);
}

/// <summary>One job of a row, or its remove entry.</summary>
public sealed class JobListButton : CandidateButton
{
    [SerializeField, Required] private Vorel.UI.UserJobListItem _item = null!;

    protected override GameObject ItemObject => _item.GameObject;
    public Vorel.UI.UserJobListItem Item => _item;
    public int JobId { get; private set; } = -1;

    public void Setup(UserJob? uJob)
    {
        if (uJob is null)
        {
            JobId = -1;
            ShowRemove(true);
            return;
        }
        JobId = uJob.job_id;
        var stand = PartyManager.Asset?.ListPair.LoadJobMedium(uJob);
        ShowRemove(false);
        _item.Setup(uJob, stand, PartyManager.Data?.JobSort.view ?? JobView.None);
        if (_item.DeckLayout?.GameObject.RectTransform is { } decks) LayoutRebuilder.ForceRebuildLayoutImmediate(decks);
        if (SceneLookup.Find<Text>(_item.Transform, "Title") is { } title) title.Value = uJob.TryGetJob()?.name ?? "";
    }

    public override void BtnClick() => Choose(JobId);

    protected override bool OpenDetail()
    {
        if (JobId <= 0 || UserData.FindUserJobByJobId(JobId) is not { } j) return false;
        PartySound.TapNext();
        JobStatus.StatusManager.Show(j);
        return true;
    }
}

/// <summary>The blade graphs, three to a row; the view is saved, the filters last the visit.</summary>
public sealed class PictureList : CandidateList
{
    [SerializeField, Required] private SortFilterPanel _pictureMenu = null!;

    private readonly UserPicture?[] _userPictures = new UserPicture?[3];

    public override PairType Kind => PairType.Picture;
    public bool PictureRemove => RemoveEntry;
    public SortFilterPanel PictureFilterPanel => _pictureMenu;

    protected override bool RefillOnOpen => false;

    protected override IReadOnlyList<int> Source(PartyData data) => data.SortPictureIds;

    protected override string SortLine(PartyData data) => SortText.Picture(data.PictureSortFilterData);

    public override int GetItemCount() => RowCount(Ids.Count, RemoveEntry);

    public override GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var row = Scroll.RowFor(obj, ListItem, index);
        RowRecords(_userPictures, index, PartyManager.Data?.SortPictureIds ?? [], UserData.FindUserPictureByPictureId);
        row.GetComponent<PictureListItem>()!.Setup(_userPictures);
        return row;
    }

    public override void BtnSort()
    {
        if (PartyManager.Data is not { } data) return;
        _pictureMenu.Show(SortFilterPanel.PictureLayout, menu => menu.ShowTypePicture(data.PictureSortFilterData, (cancel, _, shown) =>
        {
            if (cancel) return;
            data.PictureSortFilterData = SortFilterPanel.ReadPicture(shown, data.PictureSortFilterData);
            data.CreateUserPictureSort();
            ResetList();
        }));
    }

    public override void BtnView()
    {
        if (PartyManager.Data is not { } data) return;
        data.PictureSort.view = Vorel.SortExtension.Next(data.PictureSort.view);
        SortMenuData.FormationPictureSort = data.PictureSort;
        RefreshList();
    }
}

public sealed class PictureListItem : CandidateRow<UserPicture, PictureListButton>
{
    protected override void Fill(PictureListButton button, UserPicture? record) => button.Setup(record);
}

/// <summary>One blade graph of a row, or its remove entry.</summary>
public sealed class PictureListButton : CandidateButton
{
    [SerializeField, Required] private Vorel.UI.UserPictureListItem _item = null!;

    protected override GameObject ItemObject => _item.GameObject;
    public Vorel.UI.UserPictureListItem Item => _item;
    public int PictureId { get; private set; } = -1;

    public void Setup(UserPicture? uPicture)
    {
        if (uPicture is null)
        {
            PictureId = -1;
            ShowRemove(true);
            return;
        }
        PictureId = uPicture.picture_id;
        var picture = PartyManager.Asset?.ListPair.LoadPictureMedium(uPicture.picture_id);
        ShowRemove(false);
        _item.Setup(uPicture, PartyManager.Data?.PictureSort.view ?? PictureView.Name, picture, PartyAsset.LoadEffectIcon);
        // Stars and icons the cell cloned line up before the row is measured.
        foreach (var rect in new[] { _item.RarityRect, _item.TypeRect, _item.EffectRect })
            if (rect is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    public override void BtnClick() => Choose(PictureId);

    protected override bool OpenDetail()
    {
        if (PictureId <= 0) return false;
        PartySound.TapNext();
        PictureEngine.PictureManager.Show(PictureId);
        return true;
    }
}

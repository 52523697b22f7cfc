/*
 * Shows the weapon and job candidates of an operation, with their rows, looks and sort sheets. A
 * task stores the reply in Data and calls a list's Setup; the scroll view then asks the list for
 * its count and for each row, and the list fills the row from the sorted ids. A tap on a free row
 * writes the choice into State, while a locked row shows its message instead. Sort and view
 * settings live in Data and are copied to SortMenuData when changed. Rows are reused while
 * scrolling, so a row's Setup must overwrite what the previous candidate left.
 */
using System.Globalization;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.Sort;
using Vorel.Sort.UI;

namespace Potential.UI;

/// <summary>The weapon candidates of the last list request in the saved awakening sort, the locked ones greyed and last.</summary>
public sealed class WeaponList : Behaviour, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private WeaponListItem _listItem = null!;
    [SerializeField, Required] private GameObject _emptyItem = null!;
    [SerializeField, Required] private Text _equipText = null!;

    public ListScrollRect Scroll => _scrollRect;

    public IReadOnlyList<WeaponListItem> Rows => _scrollRect.VisibleItems<WeaponListItem>();

    /// <summary>
    /// The serialized item is only the template for the rows, so it is hidden itself.
    /// </summary>
    protected override void Awake() => _listItem.GameObject.SetActive(false);

    /// <summary>
    /// Sorts anew on each call, so the toggle and the sort sheet only have to change the setting
    /// and call this. Sorting comes first because the rebuild reads the count and ids from it.
    /// </summary>
    public void Setup()
    {
        PotentialManager.Data?.CreateUserWeaponSort();
        _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown();
        // Without Data the label reads as off.
        _equipText.Value = PotentialManager.Data?.WeaponSort.equip == true ? "装備中優先 ON" : "装備中優先 OFF";
        _emptyItem.SetActive(GetItemCount() == 0);
    }

    public void ResetList() => Setup();

    /// <summary>
    /// Redraws the rows in their present order, without the sorting that Setup does.
    /// </summary>
    public void RefreshList() => _scrollRect.MarkRefreshContent();

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Without Data the list counts as empty, which makes Setup show the empty marker.
    /// </summary>
    public int GetItemCount() => PotentialManager.Data?.SortWeaponBaseIds.Length ?? 0;

    public int GetItemType(int index) => 0;

    /// <summary>
    /// Fills the row for one sorted position. An index outside the ids, or missing Data, hands the
    /// given object back untouched.
    /// </summary>
    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (PotentialManager.Data?.SortWeaponBaseIds is not { } ids || index < 0 || index >= ids.Length) return obj;
        obj = _scrollRect.RowFor(obj, _listItem.GameObject, index);
        var row = obj.GetComponent<WeaponListItem>()!;
        if (UserData.FindUserWeaponByBaseId(ids[index]) is { } girl) row.Setup(girl);
        return obj;
    }

    /// <summary>
    /// Flips the equipped-first setting, stores it and rebuilds, so the new order and the label
    /// appear together.
    /// </summary>
    public void BtnEquip()
    {
        if (PotentialManager.Data is not { } data) return;
        data.WeaponSort.equip = !data.WeaponSort.equip;
        SortMenuData.PotentialSort = data.WeaponSort;
        Setup();
    }

    public void BtnSort()
    {
        // Setup is handed over as the refresh, so a confirmed sort leads to a new order and a
        // rebuilt list.
        PotentialManager.UIPopup?.WeaponSort.Show(Setup);
    }
}

/// <summary>A sort pop-up of the awakening over the shared sheet; a confirmed sort also refreshes the list that opened it.</summary>
public abstract class SortPopup<TSort> : ScreenSortPopup<PotentialData, TSort> where TSort : class
{
    /// <summary>
    /// Set by Show and called after a confirmed sort.
    /// </summary>
    private Action? _refresh;

    protected override PotentialData? Data => PotentialManager.Data;

    public void Show(Action refresh)
    {
        // A second call while the sheet is open is ignored and leaves the first caller's refresh
        // in place.
        if (IsOpen) return;
        _refresh = refresh;
        SetActive(true);
    }

    /// <summary>
    /// Saves before refreshing, because the refresh reads the sort back from Data. It is sealed so
    /// that a subclass supplies Save and cannot change this order.
    /// </summary>
    protected sealed override void Apply(PotentialData data, TSort sort)
    {
        Save(data, sort);
        _refresh?.Invoke();
    }

    protected abstract void Save(PotentialData data, TSort sort);
}

/// <summary>The weapon sort pop-up; a confirmed sort is saved as the awakening's.</summary>
public sealed class WeaponSort : SortPopup<Vorel.Sort.WeaponSort>
{
    protected override void Open(SortFilterPanel menu, PotentialData data) => menu.ShowWeapon(data.WeaponSort, MenuClose);

    /// <summary>
    /// Does not sort the ids itself: the refresh is WeaponList.Setup, which does. JobSort.Save has
    /// to do it, because JobList.Setup does not.
    /// </summary>
    protected override void Save(PotentialData data, Vorel.Sort.WeaponSort sort)
    {
        SortMenuData.PotentialSort = sort;
        data.WeaponSort = sort;
    }
}

/// <summary>One candidate: a tap picks her for the side being chosen, a locked one warns; a long press opens her status.</summary>
public sealed class WeaponListItem : Behaviour
{
    [SerializeField, Required] private Global.UI.ButtonEvent _buttonEvent = null!;
    [SerializeField, Required] private Global.UI.TapEvent _tapEvent = null!;
    [SerializeField, Required] private UserWeaponListItem _listItem = null!;

    /// <summary>
    /// Remembers that the current press became a long one, so the click on release does not also
    /// pick the candidate. The next press clears it.
    /// </summary>
    private bool _longPressed;

    public int WeaponBaseId { get; private set; }
    public string? LockMessage { get; private set; }
    public UserWeaponListItem Look => _listItem;

    protected override void Awake()
    {
        _tapEvent.OnPress.AddListener(() => _longPressed = false);
        _buttonEvent.OnClick.AddListener(() => { if (!_longPressed) BtnClick(); });
        // A locked button reports here instead of through OnClick. Both lead to BtnClick, which
        // tells the cases apart by LockMessage.
        _buttonEvent.OnTaboo.AddListener(() => { if (!_longPressed) BtnClick(); });
        _tapEvent.OnLongPress.AddListener(() => { _longPressed = true; BtnLong(); });
    }

    /// <summary>
    /// Loads the face, the base id and the lock message for one girl. A null or empty message means
    /// she can be picked; other text both greys the row and becomes the warning.
    /// </summary>
    public void Setup(Model.UserWeapon girl)
    {
        var face = PotentialManager.Asset?.LoadListGirlTexture(girl.weapon_texture_id, girl.IsBreak());
        WeaponBaseId = girl.weapon_base_id;
        LockMessage = PotentialManager.Data?.GetUserWeaponErrorMessage(girl.id);
        var locked = !string.IsNullOrEmpty(LockMessage);
        // A locked row sounds the refusal (73) through the button itself; a free one its tap (77).
        _buttonEvent.SetTaboo(locked);
        _listItem.Setup(girl, face, locked);
    }

    public void BtnClick()
    {
        if (!string.IsNullOrEmpty(LockMessage))
        {
            SceneFront.TryShowWarn(LockMessage);
            return;
        }
        // The row does not know whether a source or a target is being chosen; it passes the base
        // id and leaves that to State.
        PotentialManager.State?.PickWeapon(WeaponBaseId);
    }

    /// <summary>
    /// Ignores the lock, so a greyed girl's status can be opened too. A row not yet set up has base
    /// id 0 and does nothing.
    /// </summary>
    public void BtnLong()
    {
        if (WeaponBaseId <= 0 || UserData.FindUserWeaponByBaseId(WeaponBaseId) is not { } girl) return;
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        WeaponStatus.StatusManager.ShowUserWeapon(girl.id, null);
    }
}

/// <summary>A candidate's look: name, level, maturity, excess maturity, awakenings left, deck and hunt marks, her face.</summary>
public sealed class UserWeaponListItem : Behaviour
{
    [SerializeField, Required] private TickerText _weaponName = null!;
    [SerializeField, Required] private Text _levelText = null!;
    [SerializeField, Required] private Text _karmaText = null!;
    [SerializeField, Required] private Text _extraText = null!;
    [SerializeField, Required] private Text _quantityText = null!;
    [SerializeField, Required] private Image _rarityIcon = null!;
    [SerializeField, Required] private Image _typeIcon = null!;
    [SerializeField, Required] private Image _elementIcon = null!;
    [SerializeField, Required] private Image _deckIcon = null!;
    [SerializeField, Required] private RawImage _faceImage = null!;
    [SerializeField, Required] private GameObject _faceLoading = null!;
    [SerializeField, Required] private GameObject _blackFilter = null!;
    [SerializeField, Required] private GameObject _huntLabel = null!;

    /// <summary>
    /// Bound to the image in Awake, given a texture by Setup and polled each frame until the face
    /// can be shown.
    /// </summary>
    private readonly PanelPicture _face = new();

    public bool Filtered => _blackFilter.ActiveSelf;
    public string Extra => _extraText.Value;
    public bool DeckShown => _deckIcon.GameObject.ActiveSelf;

    protected override void Awake() => _face.Bind(_faceImage, fitToBox: true);

    public void Setup(Model.UserWeapon girl, RVorelTexture? texture, bool filter)
    {
        // The placeholder goes on first; the call to SetupFaceImage below takes it off in the same
        // frame if the image is already enabled.
        _faceLoading.SetActive(true);
        _face.Load(texture);
        SetupFaceImage(false);
        _blackFilter.SetActive(filter);
        // Can be null when the girl's weapon has no master entry; the name is then set to null and
        // the three icons are switched off.
        var master = girl.TryGetWeapon();
        _weaponName.SetText(master?.name);
        // Keeps digits and sign independent of the device's language settings.
        static string Invariant(int v) => v.ToString(CultureInfo.InvariantCulture);
        _karmaText.Value = Invariant(girl.mature);
        _levelText.Value = Invariant(girl.level);
        _extraText.Value = Invariant(girl.extra_mature);
        _quantityText.Value = Invariant(girl.rest_awakening_count);
        Icon(_rarityIcon, master is null ? null : Vorel.UI.IconAtlas.RarityIcon(master.rarity_code ?? ""));
        Icon(_typeIcon, master is null ? null : Vorel.UI.IconAtlas.WeaponTypeLargeIcon(master.weapon_type_id));
        Icon(_elementIcon, master is null ? null : Vorel.UI.IconAtlas.ElementListIcon(master.element_id));
        _huntLabel.SetActive(girl.hunting);
        SetDeckIcon(UserData.WeaponEquipDeckSequence(girl.weapon_base_id));
    }

    /// <summary>
    /// Shows the deck mark for a sequence from 1 upward: 2 takes the icon for 2, while 0 hides the
    /// mark.
    /// </summary>
    public void SetDeckIcon(int sequence)
    {
        var sprite = sequence < 1 ? null : Vorel.UI.IconAtlas.PartyListIcon(sequence);
        _deckIcon.GameObject.SetActive(sequence >= 1);
        if (sprite is not null) _deckIcon.Sprite = sprite;
    }

    /// <summary>
    /// Switches the image off when there is no sprite, so a reused row does not show the previous
    /// girl's icon.
    /// </summary>
    private static void Icon(Image image, Sprite? sprite)
    {
        image.Enabled = sprite is not null;
        if (sprite is not null) image.Sprite = sprite;
    }

    /// <summary>
    /// Advances the picture and drops the placeholder once the image is enabled. Setup passes false
    /// to skip the fade, Update passes true.
    /// </summary>
    public void SetupFaceImage(bool fade)
    {
        _face.Poll(fade, Time.DeltaTime);
        if (_faceImage.Enabled) _faceLoading.SetActive(false);
    }

    protected override void Update() => SetupFaceImage(true);
}

/// <summary>The job candidates, three to a row, in the saved awakening job sort, the locked ones grey and last.</summary>
public sealed class JobList : Behaviour, IContentFiller
{
    /// <summary>
    /// Sets the row arithmetic and the length of the buffer below.
    /// </summary>
    public const int PerRow = 3;

    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private JobListItem _listItem = null!;
    [SerializeField, Required] private GameObject _emptyItem = null!;
    [SerializeField, Required] private Text _viewText = null!;

    /// <summary>
    /// One buffer reused for each row. GetListItem overwrites all its places, so a row may read it
    /// during Setup but must not keep it.
    /// </summary>
    private readonly Model.UserJob?[] _userJobs = new Model.UserJob?[PerRow];

    public ListScrollRect Scroll => _scrollRect;

    public IReadOnlyList<JobListItem> Rows => _scrollRect.VisibleItems<JobListItem>();

    protected override void Awake() => _listItem.GameObject.SetActive(false);

    /// <summary>
    /// Rounds up to whole rows: 7 jobs give (7 + 2) / 3 = 3, 6 give 8 / 3 = 2, and 0 give 2 / 3 =
    /// 0.
    /// </summary>
    public static int RowCount(int jobs) => (jobs + PerRow - 1) / PerRow;

    /// <summary>
    /// Rebuilds from the ids as they stand and does not sort, so the caller must have run
    /// CreateUserJobSort. The list task and JobSort.Save both do.
    /// </summary>
    public void Setup()
    {
        _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown();
        _viewText.Value = View == JobView.Name ? "名前表示" : "レベル表示";
        _emptyItem.SetActive(GetItemCount() == 0);
    }

    public void ResetList() => Setup();

    public void RefreshList() => _scrollRect.MarkRefreshContent();

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Falls back to the name view without Data.
    /// </summary>
    private static JobView View => PotentialManager.Data?.JobSort.view ?? JobView.Name;

    /// <summary>
    /// Counts rows, not jobs, because the scroll view works in rows of three.
    /// </summary>
    public int GetItemCount() => RowCount(PotentialManager.Data?.SortJobIds.Length ?? 0);

    public int GetItemType(int index) => 0;

    /// <summary>
    /// Here the index is a row. An index past the last row, or missing Data, returns the given
    /// object unchanged.
    /// </summary>
    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (PotentialManager.Data?.SortJobIds is not { } ids || index < 0 || index >= RowCount(ids.Length)) return obj;
        // A new copy is made only when the scroll view offers no row to reuse.
        obj ??= _scrollRect.InstantiateContent(_listItem.GameObject);
        obj.Name = "Row" + index.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < PerRow; i++)
        {
            // Row 2 covers positions 6, 7 and 8. With 7 jobs only position 6 exists, so the other
            // two places become null and their cells are hidden.
            var at = index * PerRow + i;
            _userJobs[i] = at < ids.Length ? UserData.FindUserJobByJobId(ids[at]) : null;
        }
        var row = obj.GetComponent<JobListItem>()!;
        // Needed for new copies, because Awake switched off the template they are made from.
        row.GameObject.SetActive(true);
        row.Setup(_userJobs, View);
        return obj;
    }

    /// <summary>Name view and level view in turn; the order stays.</summary>
    public void BtnView()
    {
        if (PotentialManager.Data is not { } data) return;
        // Flips only the view, so the ids need no new sorting.
        data.JobSort.view = data.JobSort.view == JobView.Name ? JobView.Level : JobView.Name;
        SortMenuData.PotentialJobSort = data.JobSort;
        _viewText.Value = View == JobView.Name ? "名前表示" : "レベル表示";
        // Redraws the rows in place instead of calling Setup, which would stop the scrolling and
        // rebuild the list.
        RefreshList();
    }

    /// <summary>
    /// Setup is enough as the refresh, since JobSort.Save has already sorted the ids by then.
    /// </summary>
    public void BtnSort()
    {
        PotentialManager.UIPopup?.JobSort.Show(Setup);
    }
}

/// <summary>The job sort pop-up; the affinity order needs a girl, so this list never offers it.</summary>
public sealed class JobSort : SortPopup<Vorel.Sort.JobSort>
{
    /// <summary>
    /// Handed to the sheet as the orders to leave out; Save also replaces this order, should it
    /// still come in through the setting.
    /// </summary>
    public static readonly Vorel.Sort.JobSort.Order[] Hidden = [Vorel.Sort.JobSort.Order.Good];

    protected override void Open(SortFilterPanel menu, PotentialData data) => menu.ShowJob(data.JobSort, MenuClose, Hidden);

    protected override void Save(PotentialData data, Vorel.Sort.JobSort sort)
    {
        // Never the affinity order, whatever a stored setting says.
        if (sort.order == Vorel.Sort.JobSort.Order.Good) sort.order = Vorel.Sort.JobSort.Order.Get;
        SortMenuData.PotentialJobSort = sort;
        data.JobSort = sort;
        // Has to follow the assignment above, as it sorts by Data's setting, and has to precede
        // the refresh, which shows the ids without sorting.
        data.CreateUserJobSort();
    }
}

/// <summary>A row of three job cells; cells past the list's end are hidden.</summary>
public sealed class JobListItem : Behaviour
{
    [SerializeField, Required] private List<JobListButton> _buttons = [];

    public IReadOnlyList<JobListButton> Buttons => _buttons;

    /// <summary>
    /// Runs over the cells rather than the jobs, so spare cells are switched off. A null job, or a
    /// place beyond the given jobs, hides its cell.
    /// </summary>
    public void Setup(IReadOnlyList<Model.UserJob?> jobs, JobView view)
    {
        for (var i = 0; i < _buttons.Count; i++)
        {
            var job = i < jobs.Count ? jobs[i] : null;
            _buttons[i].SetActive(job is not null);
            if (job is not null) _buttons[i].Setup(job, view);
        }
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>One job cell: a tap picks it while the target is being chosen, a locked one warns; a long press opens its detail.</summary>
public sealed class JobListButton : Behaviour
{
    [SerializeField, Required] private Global.UI.ButtonEvent _buttonEvent = null!;
    [SerializeField, Required] private Global.UI.TapEvent _tapEvent = null!;
    [SerializeField, Required] private UserJobListItem _item = null!;

    /// <summary>
    /// Keeps the release after a long press from also picking the job, and is cleared at the next
    /// press.
    /// </summary>
    private bool _longPressed;

    public int JobId { get; private set; }
    public string? LockMessage { get; private set; }
    public UserJobListItem Look => _item;

    protected override void Awake()
    {
        // Sounds are the cell's own: a free tap sounds only while a job is being chosen.
        _buttonEvent.Sound = Global.UI.ButtonSound.None;
        _tapEvent.OnPress.AddListener(() => _longPressed = false);
        _buttonEvent.OnClick.AddListener(() => { if (!_longPressed) BtnClick(); });
        // The locked case shares BtnClick, where LockMessage decides between the warning and the
        // pick.
        _buttonEvent.OnTaboo.AddListener(() => { if (!_longPressed) BtnClick(); });
        _tapEvent.OnLongPress.AddListener(() => { _longPressed = true; BtnLong(); });
    }

    /// <summary>
    /// The job's master entry supplies the texture, so without one the cell gets a null picture.
    /// The lock message decides both the button's refusal and the grey look.
    /// </summary>
    public void Setup(Model.UserJob job, JobView view)
    {
        JobId = job.job_id;
        var master = job.TryGetJob();
        var stand = master is null ? null : PotentialManager.Asset?.LoadListJobTexture(master.texture_id);
        LockMessage = PotentialManager.Data?.GetUserJobErrorMessage(job.id);
        var locked = !string.IsNullOrEmpty(LockMessage);
        _buttonEvent.SetTaboo(locked);
        _item.SetActive(true);
        _item.Setup(job, stand, view, locked);
    }

    public void BtnClick()
    {
        if (!string.IsNullOrEmpty(LockMessage))
        {
            SceneFront.TryShowWarn(LockMessage);
            return;
        }
        // Once a job has been taken the flag is false, so a second tap on the still visible list
        // neither sounds nor replaces the choice.
        if (PotentialManager.State is not { SelectTarget: true } state) return;
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        // The id is written before the flag is cleared, so whatever reacts to the cleared flag
        // finds the new job in place.
        state.JobId = JobId;
        state.SelectTarget = false;
    }

    /// <summary>
    /// Works for locked jobs as well. A cell without a job has id 0 and does nothing.
    /// </summary>
    public void BtnLong()
    {
        if (JobId <= 0 || UserData.FindUserJobByJobId(JobId) is not { } job) return;
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        JobStatus.StatusManager.Show(job);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>A job cell's look: its medium stand, and its name with rarity marks or its level with awakenings left.</summary>
public sealed class UserJobListItem : Behaviour
{
    [SerializeField, Required] private GameObject _levelObject = null!;
    [SerializeField, Required] private GameObject _nameObject = null!;
    [SerializeField, Required] private RawImage _standImage = null!;
    [SerializeField, Required] private GameObject _standLoading = null!;
    [SerializeField, Required] private TickerText _nameText = null!;
    [SerializeField, Required] private Text _levelText = null!;
    [SerializeField, Required] private Text _awakeText = null!;
    [SerializeField, Required] private List<GameObject> _rarityIcons = [];

    /// <summary>
    /// Bound to the stand image in Awake and polled from SetupStandImage.
    /// </summary>
    private readonly PanelPicture _stand = new();

    public bool Gray { get; private set; }
    public string JobName => _nameText.Text;
    public bool NameShown => _nameObject.ActiveSelf;

    protected override void Awake() => _stand.Bind(_standImage, fitToBox: true);

    public void Setup(Model.UserJob job, RVorelTexture? texture, JobView view, bool gray)
    {
        Gray = gray;
        _stand.Load(texture);
        // Written on both paths, because a reused cell may still carry the grey of a locked job.
        // SetupStandImage below relies on this colour.
        _standImage.Color = gray ? new Color(0.5f, 0.5f, 0.5f) : Color.White;
        _standLoading.SetActive(true);
        // Polls once without a fade, so a picture that is ready replaces the placeholder at once.
        SetupStandImage(false);
        _nameObject.SetActive(view == JobView.Name);
        _levelObject.SetActive(view == JobView.Level);
        var master = job.TryGetJob();
        _nameText.SetText(master?.name);
        // The level view passes 0, which switches the rarity marks off; so does a job without a
        // master entry.
        SetRarity(view == JobView.Name ? master?.rarity ?? 0 : 0);
        _levelText.Value = job.level.ToString(CultureInfo.InvariantCulture);
        _awakeText.Value = job.rest_awakening_count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Shows as many marks as the rarity and copies the first one when there are too few. With 3
    /// marks and rarity 5, two copies get the suffixes 3 and 4; a later rarity of 2 keeps all 5
    /// objects and shows the first two.
    /// </summary>
    public void SetRarity(int rarity)
    {
        // Without a first mark there is nothing to copy, so the call does nothing.
        if (_rarityIcons.Count == 0) return;
        var first = _rarityIcons[0];
        while (_rarityIcons.Count < rarity)
        {
            // Placed under the same parent as the first mark, so the copies sit among the existing
            // ones.
            var copy = EngineObject.Instantiate(first, first.Transform.Parent);
            copy.Name = first.Name + _rarityIcons.Count.ToString(CultureInfo.InvariantCulture);
            _rarityIcons.Add(copy);
        }
        for (var i = 0; i < _rarityIcons.Count; i++) _rarityIcons[i].SetActive(i < rarity);
    }

    /// <summary>
    /// Advances the stand picture and removes the placeholder once the image is enabled.
    /// </summary>
    public void SetupStandImage(bool fade)
    {
        // The grey stays through the fade.
        var color = _standImage.Color;
        _stand.Poll(fade, Time.DeltaTime);
        // Takes only the alpha from the poll and restores the other channels: if the poll leaves
        // an alpha of 0.3 on a grey cell, the result is 0.5, 0.5, 0.5 with alpha 0.3.
        _standImage.Color = color with { A = _standImage.Color.A };
        if (_standImage.Enabled) _standLoading.SetActive(false);
    }

    protected override void Update() => SetupStandImage(true);

    public void SetActive(bool value) => GameObject.SetActive(value);
}

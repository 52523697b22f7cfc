/*
 * Opens a stamp palette over the quest screen, fills it from the quest data and passes the tapped
 * stamp's id to the quest state. Setup stores the state and the stamps, then asks the scroll list
 * to rebuild, which draws on GetItemCount and GetListItem. Each row hands its stamps to its
 * buttons, and a button polls its texture handle every frame until the picture can be shown. A tap
 * travels back from the button to the list, which writes RoomStampId and raises the animator's
 * IsClose flag; Update deactivates the panel once the hide animation has ended.
 */
using Platform;
using Platform.Animation;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace Quest.UI;

/// <summary>
/// The stamp palette: with more than five stamps a row of the six last used, then every stamp in the server's order,
/// three to a row in a recycling list. A tap sends the stamp (the room's polling does) and the palette closes through
/// its animator.
/// </summary>
public sealed class StampList : QuestPanel, IContentFiller
{
    public const int FixedStampElementNum = 6;
    public const int RowSize = 3;

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private GameObject _fixedScrollNode = null!;
    [SerializeField, Required] private List<StampButton> _fixedListItems = [];
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private GameObject _scrollItem = null!;

    /// <summary>
    /// Scratch buffer shared by all rows while they are filled; a short row leaves older stamps in
    /// its tail, so only the filled part may be passed on.
    /// </summary>
    private readonly Model.Stamp[] _array = new Model.Stamp[RowSize];
    private Model.Stamp[] _sortedStamps = [];
    private QuestFSM? _state;

    public IReadOnlyList<StampButton> Recent => _fixedListItems;
    public bool RecentShown => _fixedScrollNode.ActiveSelf;
    public ListScrollRect Scroll => _scrollRect;

    /// <summary>The rows the list holds now, in list order.</summary>
    public IReadOnlyList<StampListItem> VisibleRows =>
        [.. _scrollRect.VisibleObjs.Where(v => v.obj is not null).OrderBy(v => v.index).Select(v => v.obj!.GetComponent<StampListItem>()!)];

    protected override void Awake()
    {
        base.Awake();
        _scrollItem.SetActive(false);
    }

    /// <summary>The six most recently used stamps, newest first; equal times (never used: 0) keep the server's order.</summary>
    public static Model.Stamp[] RecentOf(IReadOnlyList<Model.Stamp> stamps, Func<int, long> lastUsed) =>
        [.. stamps.Select((s, i) => (s, i)).OrderByDescending(p => lastUsed(p.s.id)).ThenBy(p => p.i).Take(FixedStampElementNum).Select(p => p.s)];

    public void Setup(QuestFSM state, QuestData data)
    {
        _state = state;
        SetActive(true);
        // IsClose is still true from the last closing, and while it is, taps are ignored.
        _animator.SetBool("IsClose", false);
        _animator.Play("Show", 0, 0);
        var stamps = (data.Stamps ?? []).Where(s => s is not null).Select(s => s!).ToList();
        var recent = stamps.Count > 5;
        _fixedScrollNode.SetActive(recent);
        if (recent)
        {
            var log = SortMenuData.RoomStampLog;
            var latest = RecentOf(stamps, log.GetLastUpdatedTime);
            for (var i = 0; i < _fixedListItems.Count; i++)
            {
                // The row is shown only with six or more stamps, so latest holds exactly six;
                // buttons wired beyond that are hidden.
                _fixedListItems[i].GameObject.SetActive(i < latest.Length);
                if (i < latest.Length) _fixedListItems[i].Setup(latest[i], this);
            }
        }
        // Must be set before the rebuild, since the row count and row contents are read from it.
        _sortedStamps = [.. stamps];
        _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown();
    }

    /// <summary>
    /// Division rounded up: 7 stamps give (7 + 2) / 3 = 3 rows, 6 give 2, and none give 0.
    /// </summary>
    public int GetItemCount() => (_sortedStamps.Length + RowSize - 1) / RowSize;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        obj ??= _scrollRect.InstantiateContent(_scrollItem);
        obj.Name = FormattableString.Invariant($"Row{index}");
        var filled = 0;
        for (var i = 0; i < RowSize; i++)
        {
            // With 7 stamps, row 2 starts at 6, takes that one stamp and stops at 7, so filled is
            // 1.
            var at = index * RowSize + i;
            if (at >= _sortedStamps.Length) break;
            _array[i] = _sortedStamps[at];
            filled++;
        }
        obj.GetComponent<StampListItem>()?.Setup(_array.AsSpan(0, filled).ToArray(), this);
        return obj;
    }

    public void OnBtnStampListItem(StampButton button)
    {
        // IsClose doubles as the lock against a second tap: once a stamp is chosen, further taps
        // do nothing until Setup clears it.
        if (_state is null || button.StampId < 1 || _animator.GetBool("IsClose")) return;
        button.ClickAction();
        QuestSound.PlaySe((int)Vorel.Sound.SE.TapNext);
        _state.RoomStampId = button.StampId;
        _animator.SetBool("IsClose", true);
    }

    public void Close() => _animator.SetBool("IsClose", true);

    protected override void Update()
    {
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        // A normalized time of 1 is the end of the clip, so the panel stays active until it has
        // fully played.
        if (info.IsName("Hide") && info.NormalizedTime >= 1) SetActive(false);
    }
}

/// <summary>One palette row: a button per stamp, the places past the end hidden.</summary>
public sealed class StampListItem : Behaviour
{
    [SerializeField, Required] private List<StampButton> _stamps = [];

    public IReadOnlyList<StampButton> Stamps => _stamps;

    public void Setup(Model.Stamp[] row, StampList list)
    {
        for (var i = 0; i < _stamps.Count; i++)
        {
            _stamps[i].GameObject.SetActive(i < row.Length);
            if (i < row.Length) _stamps[i].Setup(row[i], list);
        }
    }
}

/// <summary>A stamp in the palette: its picture by the stamp's id (faded in), and a press that bounces it.</summary>
public sealed class StampButton : Behaviour
{
    [SerializeField, Required] private RawImage _stampImage = null!;
    [SerializeField, Required] private Button _button = null!;

    private RVorelTexture? _stampTexture;
    private Tween? _fadeTween;
    private Sequence? _clickTween;
    private StampList? _list;

    public int StampId { get; private set; }
    public bool PictureShown => _stampImage.Enabled;

    /// <summary>
    /// Registered once and reads _list at press time, so a recycled button needs no new listener;
    /// before Setup a press does nothing.
    /// </summary>
    protected override void Awake() => _button.OnClick.AddListener(() => _list?.OnBtnStampListItem(this));

    public void Setup(Model.Stamp data, StampList list)
    {
        _list = list;
        StampId = data.id;
        GameObject.Name = FormattableString.Invariant($"Stamp{data.id}");
        // Hiding the image also re-arms Apply, which skips enabled images; otherwise a reused
        // button would keep its former stamp's picture.
        _stampImage.Enabled = false;
        _stampTexture = QuestManager.Asset?.LoadStampLabel(data.id);
        // A picture already loaded appears at once at full opacity; one that arrives later is
        // picked up by Update and fades in.
        Apply(fade: false);
    }

    protected override void Update() => Apply(fade: true);

    private void Apply(bool fade)
    {
        if (_stampImage.Enabled || _stampTexture is not { complete: true } || _stampTexture.TryGetTexture() is not { } texture) return;
        _stampImage.Texture = texture;
        _stampImage.Enabled = true;
        _stampImage.SetNativeSize();
        _fadeTween?.Kill();
        _stampImage.Color = fade ? Color.White.WithAlpha(0) : Color.White;
        _fadeTween = fade ? _stampImage.DOFade(1f, AreaItem.FadeSeconds) : null;
    }

    /// <summary>The press: down to 0.9 in 0.12 s, back in 0.21 s; a running one is cut first.</summary>
    public void ClickAction()
    {
        _clickTween?.Kill();
        // A press cut midway may leave the button shrunk, so each bounce starts from full size.
        Transform.LocalScale = System.Numerics.Vector3.One;
        _clickTween = Tweens.Sequence()
            .Append(((RectTransform)Transform).DOScale(new System.Numerics.Vector3(0.9f, 0.9f, 1), 0.12f))
            .Append(((RectTransform)Transform).DOScale(System.Numerics.Vector3.One, 0.21f));
    }

    protected override void OnDestroy()
    {
        _fadeTween?.Kill();
        _clickTween?.Kill();
    }
}

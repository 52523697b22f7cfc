/*
 * Draws the comment side of the weapon room from the Data and State that WeaponRoomManager shares.
 * Setting up the panel rebuilds the list, which gets its cells through GetListItem; each cell is
 * bound to one comment and may then play an entrance by way of its shift layout group. Taps go the
 * other way: a cell writes a like request into State or asks the front canvas for a dialog, and
 * does not change its own count. The entrance clock has to be reset before the list is rebuilt,
 * because filling the cells uses it up.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace WeaponRoomEngine.UI;

/// <summary>The comment panel: the list, and under it the input, the own comment's likes, or the lock.</summary>
public sealed class Comment : Behaviour
{
    [SerializeField, Required] private CommentList _commentList = null!;
    [SerializeField, Required] private MyCommentCount _myCommentCount = null!;
    [SerializeField, Required] private InputComment _inputComment = null!;
    [SerializeField, Required] private GameObject _lockComment = null!;

    public CommentList List => _commentList;
    public MyCommentCount Count => _myCommentCount;
    public InputComment Input => _inputComment;
    public bool LockShown => _lockComment.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The list from the top with its entrance, then what the player may do under it.</summary>
    public void Setup()
    {
        // The reset must come before the rebuild: GetListItem compares against the values stored
        // here, and stale ones would let the new cells appear without their entrance.
        _commentList.ResetTweenData();
        _commentList.Refresh(true);
        var state = WeaponRoomManager.State;
        // Writing is tested first, so it wins when IsWriting and HaveWeapon are both true. A null
        // State matches neither pattern and ends at the lock. Each branch sets all three objects,
        // because an earlier setup may have left another one on.
        if (state is { IsWriting: true })
        {
            _inputComment.SetActive(true);
            _lockComment.SetActive(false);
            _myCommentCount.SetActive(false);
            _inputComment.Setup();
        }
        else if (state is { HaveWeapon: true })
        {
            _inputComment.SetActive(false);
            _lockComment.SetActive(false);
            _myCommentCount.SetActive(true);
            _myCommentCount.Setup();
        }
        else
        {
            _myCommentCount.SetActive(false);
            _inputComment.SetActive(false);
            _lockComment.SetActive(true);
        }
    }

    /// <summary>After a reload: the list keeps its place, the own count is renewed.</summary>
    public void Refresh()
    {
        _commentList.Refresh(false);
        _myCommentCount.Setup();
    }

    public void BtnJumpMyComment() => _commentList.JumpMyComment();
}

/// <summary>
/// Every comment of the room in the pooled list. After a reset the cells filled in the first frame rise in one after
/// another, 0.1 s apart and never more than 1.1 s after the reset; cells filled later, while scrolling, show at once.
/// </summary>
public sealed class CommentList : Behaviour, IContentFiller
{
    [SerializeField, Required] private CommentItem _listItem = null!;
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;

    /// <summary>
    /// Index of the cell filled last, -1 after a reset. An entrance needs a higher index than this,
    /// so filling back up the list plays none.
    /// </summary>
    private int _currentNumber = -1;
    /// <summary>
    /// Holds the reset time at first, then the moment at which the latest entrance starts, both on
    /// the Time.TimeSinceStart clock.
    /// </summary>
    private float _delayTime;
    /// <summary>
    /// Frame in which the first cell after a reset was filled; negative while no cell has come yet.
    /// </summary>
    private float _frameCount = -1;

    public ListScrollRect Scroll => _scrollRect;

    public IReadOnlyList<CommentItem> Cells =>
        [.. _scrollRect.VisibleObjs.Where(v => v.obj is not null).OrderBy(v => v.index).Select(v => v.obj!.GetComponent<CommentItem>()!)];

    protected override void Awake() => _listItem.GameObject.SetActive(false);

    public void Setup() => Refresh(true);

    public void Refresh(bool reset)
    {
        if (reset)
        {
            // Movement is stopped before the content goes back to zero, so that leftover scrolling
            // does not carry it off again.
            _scrollRect.StopMovement();
            _scrollRect.RebuildWhenShown(0);
            if (_scrollRect.Content is { } content) content.AnchoredPosition = Vector2.Zero;
            return;
        }
        _scrollRect.RefreshContent();
    }

    public void ResetTweenData()
    {
        _frameCount = -1;
        _currentNumber = -1;
        _delayTime = Time.TimeSinceStart;
    }

    public void JumpMyComment()
    {
        // Cells filled by the jump count as a first fill again and may rise in.
        ResetTweenData();
        if (Comments is not { } comments) return;
        // Null entries fail the pattern and are skipped. FindIndex gives -1 when the player has no
        // comment here, and the list then stays where it is.
        var index = Array.FindIndex(comments, c => c is { my_comment: true });
        if (index >= 0) _scrollRect.GoToListItem(index);
    }

    private static Model.UserWeaponRoomComment?[]? Comments => WeaponRoomManager.Data?.RoomParam?.comments;

    public int GetItemCount() => Comments?.Length ?? 0;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        obj = _scrollRect.RowFor(obj, _listItem.GameObject, index);
        var item = obj.GetComponent<CommentItem>()!;
        // Binding has to precede ShowTween below, since Setup puts the balloon at rest and would
        // cancel an entrance already started.
        if (Comments is { } comments && index >= 0 && index < comments.Length && comments[index] is { } comment)
            item.Setup(comment, RoomRules.IsLiked(WeaponRoomManager.Data?.RoomParam, comment.id));
        var frame = Time.FrameCount;
        // The first cell after a reset fixes the frame. Others filled in that frame can pass the
        // test below; those of later frames cannot.
        if (_frameCount < 0) _frameCount = frame;
        if (index > _currentNumber && frame == (int)_frameCount)
        {
            var now = Time.TimeSinceStart;
            // The delay counts from now, so adding now turns it back into a clock time for the
            // next cell. With now at 10.0 and a delay of 0.3, _delayTime becomes 10.3, and a next
            // cell 0.1 s later gets a delay of 0.4.
            var delay = RoomRules.EntranceDelay(_delayTime, now);
            _delayTime = now + delay;
            item.ShowTween(delay);
        }
        _currentNumber = index;
        return obj;
    }
}

/// <summary>One comment as a balloon: the writer's title and name, the text, its likes and the like button.</summary>
public sealed class CommentItem : Behaviour
{
    public const string NameFormat = RoomRules.NameFormat;
    public const float FadeSeconds = 0.2f, RiseSeconds = 0.4f, RiseFrom = 50f;

    [SerializeField, Required] private PositionShiftLayoutGroup _positionLayout = null!;
    [SerializeField, Required] private CanvasGroup _balloonGroup = null!;
    [SerializeField, Required] private VerticalLayoutGroup _contentLayout = null!;
    [SerializeField, Required] private VerticalLayoutGroup _commentLayout = null!;
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private Text _commentText = null!;
    [SerializeField, Required] private Text _countText = null!;
    [SerializeField, Required] private Image _flameImage = null!;
    [SerializeField, Required] private Image _countFrame = null!;
    [SerializeField, Required] private GameObject _hotIcon = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _authorizeButton = null!;
    [SerializeField, Required] private Image _authorizeImage = null!;
    [SerializeField, Required] private Button _balloonButton = null!;
    /// <summary>
    /// In these three arrays index 1 is the marked look, hot for the balloon and liked by the
    /// player for the button and the count frame; index 0 is the plain one.
    /// </summary>
    [SerializeField] private string[] _balloonFlameSprites = ["room_balloon_0", "room_balloon_1"];
    [SerializeField] private string[] _authorizeSprites = ["room_like_0", "room_like_1"];
    [SerializeField] private string[] _countFrameSprites = ["room_count_0", "room_count_1"];

    private Sequence? _moveTween;

    /// <summary>
    /// The button handlers read these copies, so a reused cell acts for the comment it shows now.
    /// </summary>
    public string message { get; private set; } = "";
    public int messageId { get; private set; }
    public bool isAuthorize { get; private set; }
    public string NameShown => _nameText.Value;
    public string CommentShown => _commentText.Value;
    public string CountShown => _countText.Value;
    public bool HotShown => _hotIcon.ActiveSelf;
    public bool LikeForbidden => _authorizeButton.Taboo;
    public string LikeFace => _authorizeImage.Sprite?.Name ?? "";
    public float BalloonAlpha => _balloonGroup.Alpha;
    public Vector2 Shift => _positionLayout.positionShift;
    public Sequence? MoveTween => _moveTween;

    protected override void Awake()
    {
        // Other players' texts are shown as typed: markup in them is not read.
        _commentText.SupportRichText = false;
        // Listeners are added here and not in Setup, which runs again at each reuse of the cell
        // and would stack them up.
        _authorizeButton.OnClick.AddListener(OnAuthorize);
        _balloonButton.OnClick.AddListener(ClipMessage);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Cells are reused, so everything that depends on the comment is written on each call, for the
    /// plain case as well as the marked one; otherwise the former comment's look would stay.
    /// </summary>
    public void Setup(Model.UserWeaponRoomComment comment, bool authorize)
    {
        message = comment.comment ?? "";
        messageId = comment.id;
        isAuthorize = authorize;
        _nameText.Value = RoomRules.Name(comment.title_name, comment.user_name);
        _commentText.Value = message;
        _countText.Value = comment.like_count.ToString(CultureInfo.InvariantCulture);
        var haveWeapon = WeaponRoomManager.State?.HaveWeapon ?? false;
        SetSprite(_countFrame, _countFrameSprites, authorize ? 1 : 0);
        SetSprite(_authorizeImage, _authorizeSprites, authorize ? 1 : 0);
        // Her own comment takes no like of hers: the server would refuse it.
        _authorizeButton.SetTaboo(authorize || !haveWeapon || comment.my_comment);
        var hot = comment.hot_comment;
        _contentLayout.Padding.Bottom = hot ? 20 : 2;
        _commentLayout.Spacing = hot ? 18 : 13;
        _commentLayout.Padding.Bottom = hot ? 13 : 10;
        SetSprite(_flameImage, _balloonFlameSprites, hot ? 1 : 0);
        _hotIcon.SetActive(hot);
        // A tween left running would go on writing alpha and shift over the resting values set
        // below.
        _moveTween?.Kill();
        _moveTween = null;
        _positionLayout.positionShift = Vector2.Zero;
        _balloonGroup.Alpha = 1;
    }

    /// <summary>
    /// Hides and lowers the balloon at once, so that it stays unseen during the delay, then
    /// animates it back to rest. It replaces _moveTween without killing it and relies on Setup
    /// having done that.
    /// </summary>
    public void ShowTween(float delay)
    {
        _balloonGroup.Alpha = 0;
        _positionLayout.positionShift = new Vector2(0, RiseFrom);
        var s = Tweens.Sequence();
        s.Append(Tweens.To(() => _balloonGroup.Alpha, a => _balloonGroup.Alpha = a, 1f, FadeSeconds).SetEase(Ease.Linear));
        // Join starts the rise together with the fade. With a delay of 0.3 s the balloon is opaque
        // at 0.5 s and at rest at 0.7 s.
        s.Join(Tweens.To(() => _positionLayout.positionShift, p => _positionLayout.positionShift = p, Vector2.Zero, RiseSeconds).SetEase(Ease.OutCubic));
        if (delay > 0) s.SetDelay(delay);
        _moveTween = s;
    }

    public void OnAuthorize()
    {
        // The conditions are tested here again, whatever the button shows. RoomState must be Wait,
        // so a like cannot start while the room is busy with something else.
        if (WeaponRoomManager.State is not { HaveWeapon: true } state || isAuthorize || _authorizeButton.Taboo || state.RoomState != RoomState.Wait) return;
        // The id goes in before the state changes, so whoever sees RoomState.Like finds the
        // matching comment.
        state.AuthorizeCommentId = messageId;
        state.RoomState = RoomState.Like;
    }

    public void ClipMessage() => WeaponRoomManager.Front?.ShowClipConfirm(message, messageId);

    private static void SetSprite(Image image, string[] names, int index)
    {
        // An index past the end of the array, or a name without a sprite, gives null, and the
        // image is then turned off.
        var sprite = index < names.Length ? IconAtlas.Find(names[index]) : null;
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
    }
}

/// <summary>
/// Lays out only its first child, on the axes it is told, at its preferred size, offset by a shift: a balloon moves
/// inside its cell while the list keeps the cell's size.
/// </summary>
public sealed class PositionShiftLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Input leaves the shift out, so moving the child does not change the size reported to the
    /// parent.
    /// </summary>
    private Vector2 _positionShift;
    private bool _isWidth = true;
    private bool _isHeight = true;

    /// <summary>
    /// Layout is marked dirty on a real change only: a tween gets a new layout as it moves the
    /// balloon, while writing zero to a resting cell asks for none.
    /// </summary>
    public Vector2 positionShift { get => _positionShift; set { if (_positionShift != value) { _positionShift = value; SetDirty(); } } }
    public bool isWidth { get => _isWidth; set { if (_isWidth != value) { _isWidth = value; SetDirty(); } } }
    public bool isHeight { get => _isHeight; set { if (_isHeight != value) { _isHeight = value; SetDirty(); } } }

    public override void CalculateLayoutInputHorizontal()
    {
        // The base call gathers RectChildren, which the vertical pass reads too, so it runs even
        // when the width is not controlled.
        base.CalculateLayoutInputHorizontal();
        if (_isWidth) Input(0);
    }

    public override void CalculateLayoutInputVertical()
    {
        if (_isHeight) Input(1);
    }

    public override void SetLayoutHorizontal()
    {
        if (_isWidth) Place(0);
    }

    public override void SetLayoutVertical()
    {
        if (_isHeight) Place(1);
    }

    private void Input(int axis)
    {
        if (RectChildren.Count == 0)
        {
            SetLayoutInputForAxis(0, 0, 0, axis);
            return;
        }
        var child = RectChildren[0];
        var min = LayoutUtility.GetMinSize(child, axis);
        // Preferred is raised to the minimum at least: a child with minimum 80 and preferred 50 is
        // reported as 80 and 80.
        SetLayoutInputForAxis(min, Math.Max(min, LayoutUtility.GetPreferredSize(child, axis)), LayoutUtility.GetFlexibleSize(child, axis), axis);
    }

    private void Place(int axis)
    {
        if (RectChildren.Count == 0) return;
        var child = RectChildren[0];
        var size = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var preferred = GetTotalPreferredSize(axis);
        var flexible = GetTotalFlexibleSize(axis);
        // Space beyond the preferred size is shared out per unit of flexible size. With size 100,
        // preferred 60 and flexible 2 the ratio is 20, and the child gets 60 + 20 * 2 = 100. With
        // flexible 0, or a group smaller than preferred, the ratio is 0 and the child keeps its
        // preferred size even if it overflows.
        var ratio = size > preferred && flexible > 0 ? (size - preferred) / flexible : 0;
        var min = LayoutUtility.GetMinSize(child, axis);
        var childSize = Math.Max(min, LayoutUtility.GetPreferredSize(child, axis)) + ratio * LayoutUtility.GetFlexibleSize(child, axis);
        SetChildAlongAxis(child, axis, axis == 0 ? _positionShift.X : _positionShift.Y, childSize);
    }
}

/// <summary>The likes of the player's own comment.</summary>
public sealed class MyCommentCount : Behaviour
{
    [SerializeField, Required] private Text _myCommentCountText = null!;

    public string Shown => _myCommentCountText.Value;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup()
    {
        // Without an own comment the text keeps its former value.
        if (WeaponRoomManager.Data?.MyComment is { } mine) _myCommentCountText.Value = RoomRules.LikeCount(mine.like_count);
    }
}

/// <summary>An authored picture of the icon atlas, by name (the lock, the highlight mark).</summary>
public sealed class RoomIcon : Behaviour
{
    [SerializeField, Required] private Image _image = null!;
    [SerializeField] private string _icon = "";

    protected override void Awake()
    {
        var sprite = IconAtlas.Find(_icon);
        _image.Sprite = sprite;
        _image.Enabled = sprite is not null;
        // A missing icon leaves the image off and a line in the log, and the screen goes on
        // without it.
        if (sprite is null) Log.Warning($"WeaponRoom: the icon '{_icon}' is not in the atlas");
    }
}

/*
 * Supplies the rows of the reward screen's lists: score rewards, a random pool, ranking rewards
 * and ranked players, with a character's message in place of the players while the server tallies.
 * A list's Setup brings its labels and held data up to date and then calls RefreshRows;
 * GetListItem answers for one index by passing a template row to RowFor and calling Setup on the
 * row's component. Contents are read from RewardManager.Data, so that has to be filled before a
 * list is set up, and a missing part of it gives an empty list. Rows are reused, so a row's Setup
 * writes its texts, colours and visibility again for whatever content it receives.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Reward.UI;

/// <summary>The score rewards: those not received yet first, then the received ones, each group in the server's order.</summary>
public sealed class ScoreReward : Behaviour, IContentFiller
{
    public enum ItemType { Reward = 0 }

    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private ScoreRewardItem _scrollItem = null!;

    /// <summary>
    /// Row indices refer to positions in this ordered copy, so a change to it has to be followed by
    /// RefreshRows.
    /// </summary>
    private readonly List<Model.EventScoreReward> _rewards = [];

    public IReadOnlyList<Model.EventScoreReward> Rewards => _rewards;

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        // The template is hidden each time the list opens, so that it doesn't stand among the rows
        // without data of its own.
        if (value) _scrollItem.GameObject.SetActive(false);
    }

    public void Setup()
    {
        _rewards.Clear();
        // Refilled before RefreshRows, because GetItemCount and GetListItem read this list.
        // Missing data at any step of the chain leaves it empty.
        _rewards.AddRange(Order(RewardManager.Data?.ScoreRewardList?.event_score_rewards));
        _scrollRect.RefreshRows(backToTop: true);
    }

    public static IEnumerable<Model.EventScoreReward> Order(Model.EventScoreReward?[]? rewards)
    {
        // OfType drops null entries, and a null array counts as an empty one. The list is made
        // once because both filters below run over it.
        var all = (rewards ?? []).OfType<Model.EventScoreReward>().ToList();
        // Where keeps the source order, so received flags of A yes, B no, C yes, D no give B, D,
        // A, C.
        return all.Where(r => !r.received).Concat(all.Where(r => r.received));
    }

    public int GetItemCount() => _rewards.Count;

    public int GetItemType(int index) => (int)ItemType.Reward;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        // An index outside the list touches nothing and hands the given object back as it came.
        if (index < 0 || index >= _rewards.Count) return obj;
        var row = _scrollRect.RowFor(obj, _scrollItem.GameObject, index);
        row.GetComponent<ScoreRewardItem>()!.Setup(_rewards[index]);
        return row;
    }
}

/// <summary>One score reward: its picture, name, quantity and the score it is given at.</summary>
public sealed class ScoreRewardItem : Behaviour
{
    [SerializeField, Required] private RawImage _iconImage = null!;
    [SerializeField, Required] private Text _itemName = null!;
    [SerializeField, Required] private Text _quantity = null!;
    [SerializeField, Required] private Text _score = null!;
    [SerializeField, Required] private GameObject _received = null!;
    [SerializeField, Required] private GameObject _weaponInfo = null!;
    [SerializeField, Required] private Image _weaponType = null!;
    [SerializeField, Required] private Image _weaponElement = null!;

    /// <summary>
    /// Each row owns its picture state, so one row's picture can change without touching another's.
    /// </summary>
    private readonly CellPicture _picture = new();

    public string ScoreText => _score.Value;

    public void Setup(Model.EventScoreReward reward)
    {
        // A null name is written as an empty text; skipping it would leave the previous reward's
        // name on a reused row.
        _itemName.Value = reward.content_name ?? "";
        _quantity.Value = "×" + RewardText.Plain(reward.quantity);
        _score.Value = RewardText.Plain(reward.score);
        _received.SetActive(reward.received);
        _picture.Setup(_iconImage, reward.type, reward.texture_id, reward.ContentWeaponData, _weaponInfo, _weaponType, _weaponElement);
    }

    /// <summary>
    /// The picture is made with new() and not attached to a game object, so the row has to pass its
    /// own Update on to it.
    /// </summary>
    protected override void Update() => _picture.Update();
}

/// <summary>
/// The present event's reward pool with how many of each are left; the sort button lists the exhausted contents too.
/// That choice holds for the rest of the run, whatever event is shown.
/// </summary>
public sealed class RandomReward : Behaviour, IContentFiller
{
    private sealed class RunState { public bool ShowAll; }
    /// <summary>
    /// The flag sits inside a class, so the showAll setter changes the held object and needs no
    /// write back to Run. It starts false, which lists only the contents that are left.
    /// </summary>
    private static readonly EngineLocal<RunState> Run = new();

    public static bool showAll { get => Run.Value.ShowAll; set => Run.Value.ShowAll = value; }

    // Under the header (120) and the band: the tabs' (110) or the count's alone (56), a little apart.
    public const float TopWithTabs = -236, TopWithCount = -186;

    [SerializeField, Required] private RectTransform _dragRect = null!;
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private RandomRewardItem _rewardParts = null!;
    [SerializeField, Required] private Text _sortLabel = null!;
    // The sort button's pictures, named in the event's set: 0 while every content is listed, 1 while those left are.
    [SerializeField, Required] private SpriteInjector _sortSprites = null!;

    /// <summary>
    /// A snapshot filtered by showAll at the last Setup; changing the flag alone leaves it as it
    /// was.
    /// </summary>
    private Model.RiderRewardContent[] _rewards = [];

    public IReadOnlyList<Model.RiderRewardContent> Rewards => _rewards;
    public string SortLabel => _sortLabel.Value;
    public string? SortSprite => _sortSprites.Image?.Sprite?.Name;
    public float ListTop => _dragRect.OffsetMax.Y;

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (value) _rewardParts.GameObject.SetActive(false);
    }

    public void Setup()
    {
        var list = RewardManager.Data?.RandomRewardList;
        // The filtered array is stored before RefreshRows, which needs the new count and contents.
        _rewards = [.. Listed(list?.rider_reward_contents, showAll)];
        _scrollRect.RefreshRows(backToTop: true);
        // The label names what a tap shows next; the event's picture says it in its place.
        _sortLabel.Value = showAll ? "残りのみ表示" : "すべて表示";
        _sortSprites.Setup(showAll ? 0 : 1);
        // Read after the injector's Setup, since this decides whether the button has a picture for
        // the present choice. A missing Image and an Image without a sprite both count as no
        // picture.
        var pictured = _sortSprites.Image is { Sprite: not null };
        // White leaves the picture's own colours unchanged, where another colour would tint it.
        if (_sortSprites.Image is { } plate && pictured) plate.Color = Color.White;
        // Picture and label exclude each other: the words appear only when there is no sprite to
        // say the same.
        _sortLabel.GameObject.SetActive(!pictured);
        // Comparing with true sends a missing list to the count's position as well. The header and
        // tabs take 120 + 110 = 230, which leaves 6 above the list at -236; with the count alone,
        // 120 + 56 = 176 leaves 10 at -186.
        _dragRect.OffsetMax = new Vector2(0, list?.show_ranking == true ? TopWithTabs : TopWithCount);
    }

    /// <summary>
    /// Keeps the server's order and drops null entries. With rest counts 3, 0 and 1, all = false
    /// lists the first and third, and all = true lists the three of them.
    /// </summary>
    public static IEnumerable<Model.RiderRewardContent> Listed(Model.RiderRewardContent?[]? contents, bool all) =>
        (contents ?? []).OfType<Model.RiderRewardContent>().Where(c => all || c.rest_count > 0);

    /// <summary>Logged when the sort button switches the list, whose picture shows on no text a walk can read.</summary>
    public const string ListChangedLine = "Reward pool listed: ";

    public void OnListChange()
    {
        // Flipped before Setup, which reads the flag for the filter, the label and the picture.
        // The list is built again from the data already held, and the view goes back to the top.
        showAll = !showAll;
        Setup();
        Log.Debug(ListChangedLine + (showAll ? "every content" : "those left"));
    }

    public int GetItemCount() => _rewards.Length;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        // The bound is the filtered array's length, not the number of contents in the pool.
        if (index < 0 || index >= _rewards.Length) return obj;
        var row = _scrollRect.RowFor(obj, _rewardParts.GameObject, index);
        row.GetComponent<RandomRewardItem>()!.Setup(_rewards[index]);
        return row;
    }
}

/// <summary>One content of the pool; an exhausted one is greyed and half transparent.</summary>
public sealed class RandomRewardItem : Behaviour
{
    /// <summary>
    /// Tints the icon and its frame, with an alpha of 160 / 255, about 0.63. The two colours below
    /// are for the plate instead, and only when it has no sprite.
    /// </summary>
    public static readonly Color Exhausted = new(200 / 255f, 200 / 255f, 200 / 255f, 160 / 255f);
    public static readonly Color InPool = new(0.24f, 0.16f, 0.30f, 0.92f);
    public static readonly Color Spent = new(0.16f, 0.14f, 0.18f, 0.92f);

    [SerializeField, Required] private Image _flameImage = null!;
    // The cell's plates, named in the event's set: 0 exhausted, 1 still in the pool.
    [SerializeField, Required] private SpriteInjector _flameSprites = null!;
    [SerializeField, Required] private Image _iconFlame = null!;
    [SerializeField, Required] private RawImage _itemIcon = null!;
    [SerializeField, Required] private RectTransform _iconLayout = null!;
    [SerializeField, Required] private Text _rewardText = null!;
    [SerializeField, Required] private Text _quantityText = null!;
    [SerializeField, Required] private ShowItemDetail _showItemDetail = null!;
    [SerializeField, Required] private GameObject _weaponInfo = null!;
    [SerializeField, Required] private Image _weaponType = null!;
    [SerializeField, Required] private Image _weaponElement = null!;

    /// <summary>
    /// Kept for the life of the row and set up again for each content the row is given.
    /// </summary>
    private readonly CellPicture _picture = new();

    public string QuantityText => _quantityText.Value;
    public Color Tint => _iconFlame.Color;
    public bool FrameShown => _iconFlame.Enabled;
    public string? Plate => _flameImage.Sprite?.Name;
    public string? FrameSprite => _iconFlame.Sprite?.Name;

    public void Setup(Model.RiderRewardContent reward)
    {
        _rewardText.Value = reward.description ?? "";
        _quantityText.Value = RewardText.Plain(reward.rest_count);
        // The detail component holds its own copy of the id and type, so both are rewritten here;
        // otherwise a reused row would open the details of its former content.
        _showItemDetail.textureId = reward.texture_id;
        _showItemDetail.type = reward.type;
        Frame(_iconFlame, _iconLayout, reward.type);
        // For whole numbers this is the exact opposite of the rest_count > 0 test in Listed, so
        // spent rows appear only while all contents are listed.
        var spent = reward.rest_count < 1;
        // Runs before the plate's colour is chosen, because that choice depends on whether the
        // plate now has a sprite.
        _flameSprites.Setup(spent ? 0 : 1);
        // Without the event's plates the cell keeps its plain colours.
        _flameImage.Color = _flameImage.Sprite is not null ? Color.White : spent ? Spent : InPool;
        _iconFlame.Color = spent ? Exhausted : Color.White;
        _picture.Setup(_itemIcon, reward.type, reward.texture_id, reward.ContentWeaponData, _weaponInfo, _weaponType, _weaponElement);
        // Set after the picture's Setup so that the tint is the last colour this method gives the
        // icon. The white branch also clears the grey a reused row may carry.
        _itemIcon.Color = spent ? Exhausted : Color.White;
    }

    /// <summary>Weapons and pictures fill their plate; every other content sits in a frame with a margin of 5.</summary>
    public static void Frame(Image iconFlame, RectTransform iconLayout, string? type)
    {
        // A null or unknown type matches neither name and is therefore framed.
        var framed = type is not ("Weapon" or "Picture");
        iconFlame.Enabled = framed;
        var margin = framed ? 5 : 0;
        iconLayout.OffsetMin = new Vector2(margin, margin);
        // The upper corner takes the negative margin, so a layout stretched over its parent is
        // inset by 5 on all four sides: (5, 5) and (-5, -5). Without a frame both offsets are 0
        // and it fills the parent.
        iconLayout.OffsetMax = new Vector2(-margin, -margin);
    }

    protected override void Update() => _picture.Update();
}

/// <summary>The rewards of each band of places, two contents to a line, with the band's border score.</summary>
public sealed class RankingReward : Behaviour, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private RankingRewardItem _rewardParts = null!;
    [SerializeField, Required] private Text _myRanking = null!;
    [SerializeField, Required] private GameObject _rankFixed = null!;
    [SerializeField, Required] private GameObject _rankTallying = null!;

    public string MyRanking => _myRanking.Value;
    public bool FixedShown => _rankFixed.ActiveSelf;
    public bool TallyingShown => _rankTallying.ActiveSelf;

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (value) _rewardParts.GameObject.SetActive(false);
    }

    public void Setup(Model.EventRankingRewardList list)
    {
        // The argument feeds only the player's rank and the two status marks. The rows come from
        // Bands, so RewardManager.Data must already hold the matching list when RefreshRows is
        // called.
        _myRanking.Value = RewardText.MyRank(list.rank);
        _rankFixed.SetActive(list.rank_fixed);
        _rankTallying.SetActive(list.tallying);
        _scrollRect.RefreshRows(backToTop: true);
    }

    /// <summary>
    /// Read anew at each use, with no copy kept, so it follows the present data. Null entries are
    /// not filtered out here: they keep their index and are counted.
    /// </summary>
    private static Model.EventRankingReward?[] Bands => RewardManager.Data?.RankingRewardList?.event_ranking_rewards ?? [];

    public int GetItemCount() => Bands.Length;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        // The pattern also tests the entry itself, so a null band takes the same way out as an
        // index outside the array.
        if (index < 0 || index >= Bands.Length || Bands[index] is not { } band) return obj;
        var row = _scrollRect.RowFor(obj, _rewardParts.GameObject, index);
        row.GetComponent<RankingRewardItem>()!.Setup(band);
        return row;
    }
}

/// <summary>One band: its places, border and lines of two contents; lines made for a long band stay for reuse.</summary>
public sealed class RankingRewardItem : Behaviour
{
    public const float HeadHeight = 56, LinePitch = 112, Foot = 8;

    [SerializeField, Required] private Text _rankRange = null!;
    [SerializeField, Required] private Text _rankBorder = null!;
    [SerializeField, Required] private Transform _lineLayout = null!;
    /// <summary>
    /// The first entry has to come from the scene, as further lines are copied from it. The list
    /// only grows; a line's position in it is its place in the band.
    /// </summary>
    [SerializeField] private List<RankingRewardLine> _rewardLines = [];

    public string RangeText => _rankRange.Value;
    public string BorderText => _rankBorder.Value;
    public IReadOnlyList<RankingRewardLine> Lines => _rewardLines;

    public void Setup(Model.EventRankingReward reward)
    {
        _rankRange.Value = RewardText.Range(reward.min_rank, reward.max_rank);
        _rankBorder.Value = RewardText.Border(reward.border_score);
        // Nulls are dropped before pairing, so a gap in the data leaves no empty slot in the
        // middle of the band.
        var contents = (reward.event_ranking_reward_contents ?? []).OfType<Model.EventRankingRewardContent>().ToArray();
        // Halves are rounded up: 4 contents need 2 lines, 5 need 3, and none need 0.
        var used = (contents.Length + 1) / 2;
        for (var k = 0; k < used; k++)
        {
            // The loop goes up one line at a time, so k equals the count here and the new line
            // lands at index k.
            if (k >= _rewardLines.Count)
            {
                var copy = Instantiate(_rewardLines[0].GameObject);
                // Passing false keeps the copy's local values instead of its world placement;
                // position and scale are then set outright, so the copy doesn't depend on the
                // template's.
                copy.Transform.SetParent(_lineLayout, false);
                copy.Transform.LocalPosition = default;
                copy.Transform.LocalScale = Vector3.One;
                copy.Name = "Line" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
                _rewardLines.Add(copy.GetComponent<RankingRewardLine>()!);
            }
            var line = _rewardLines[k];
            ((RectTransform)line.Transform).AnchoredPosition = new Vector2(0, -k * LinePitch);
            line.SetActive(true);
            line.EnableBorder(k < used - 1);
            line.SetContent(0, contents[2 * k]);
            line.SetContent(1, 2 * k + 1 < contents.Length ? contents[2 * k + 1] : null);
        }
        // Lines left from a longer band are hidden, not destroyed, and the loop above turns them
        // on again when needed.
        for (var k = used; k < _rewardLines.Count; k++) _rewardLines[k].SetActive(false);
        // The band grows with its lines, so the list places the next band below the last.
        var rect = (RectTransform)Transform;
        // Three contents make 2 lines and a height of 56 + 2 * 112 + 8 = 288. A band without
        // contents still keeps the room of one line, 176.
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, HeadHeight + Math.Max(1, used) * LinePitch + Foot);
    }
}

/// <summary>One line of a band: two content slots over a separator.</summary>
public sealed class RankingRewardLine : Behaviour
{
    public const float IconPitch = 296;

    [SerializeField, Required] private GameObject _border = null!;
    /// <summary>
    /// As with a band's lines, the first icon must be assigned in the scene, because the others are
    /// copied from it.
    /// </summary>
    [SerializeField] private List<RankingRewardIcon> _icons = [];

    public bool BorderShown => _border.ActiveSelf;
    public IReadOnlyList<RankingRewardIcon> Icons => _icons;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void EnableBorder(bool value) => _border.SetActive(value);

    public void SetContent(int index, Model.EventRankingRewardContent? content)
    {
        // Copies are added until the slot exists. The count is read before Add, so it is the new
        // icon's own index: the second icon is named Icon1 and stands at x = 296.
        while (index >= _icons.Count)
        {
            var copy = Instantiate(_icons[0].GameObject);
            copy.Transform.SetParent(Transform, false);
            copy.Transform.LocalScale = Vector3.One;
            ((RectTransform)copy.Transform).AnchoredPosition = new Vector2(_icons.Count * IconPitch, 0);
            copy.Name = "Icon" + _icons.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _icons.Add(copy.GetComponent<RankingRewardIcon>()!);
        }
        var icon = _icons[index];
        // An empty slot is only hidden and keeps its old content, which can't be seen and is
        // overwritten by the next Setup.
        icon.SetActive(content is not null);
        if (content is not null) icon.Setup(content);
    }
}

/// <summary>One content of a band: its picture and what it is.</summary>
public sealed class RankingRewardIcon : Behaviour
{
    [SerializeField, Required] private Image _iconFlame = null!;
    [SerializeField, Required] private RawImage _iconImage = null!;
    [SerializeField, Required] private RectTransform _iconLayout = null!;
    [SerializeField, Required] private Text _contentText = null!;
    [SerializeField, Required] private ShowItemDetail _showItemDetail = null!;
    [SerializeField, Required] private GameObject _weaponInfo = null!;
    [SerializeField, Required] private Image _weaponType = null!;
    [SerializeField, Required] private Image _weaponElement = null!;

    private readonly CellPicture _picture = new();

    public string ContentText => _contentText.Value;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.EventRankingRewardContent content)
    {
        _contentText.Value = content.description ?? "";
        _showItemDetail.type = content.type;
        _showItemDetail.textureId = content.texture_id;
        // Uses the pool's framing rule, so a change to the margin or to the framed types there
        // also changes the ranking rewards.
        RandomRewardItem.Frame(_iconFlame, _iconLayout, content.type);
        _picture.Setup(_iconImage, content.type, content.texture_id, content.ContentWeaponData, _weaponInfo, _weaponType, _weaponElement);
    }

    protected override void Update() => _picture.Update();
}

/// <summary>
/// The ranking: the top of it, or the players around the player; while the server tallies, the event's character says so
/// in place of the list.
/// </summary>
public sealed class RankingUser : Behaviour, IContentFiller
{
    [SerializeField, Required] private GameObject _dragRectObj = null!;
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private RankingUserItem _scrollItem = null!;
    [SerializeField, Required] private Text _myRanking = null!;
    [SerializeField, Required] private GameObject _rankFixed = null!;
    [SerializeField, Required] private GameObject _rankTallying = null!;
    [SerializeField, Required] private GameObject _titleFlameObj = null!;
    [SerializeField, Required] private Text _titleLabel = null!;
    // The list's title as the event's pictures: 0 the top of the ranking, 1 the players around the player.
    [SerializeField, Required] private Image _titleImage = null!;
    [SerializeField, Required] private SpriteInjector _titleSprites = null!;
    [SerializeField, Required] private TallyingMessage _tallyingMessage = null!;

    /// <summary>
    /// Holds the one group on show, either the top or the players nearby; ChangeNear replaces it as
    /// a whole.
    /// </summary>
    private Model.EventRankingUser[] _users = [];

    public IReadOnlyList<Model.EventRankingUser> Users => _users;
    public string MyRanking => _myRanking.Value;
    public string Title => _titleLabel.Value;
    public string? TitleSprite => _titleImage.Enabled ? _titleImage.Sprite?.Name : null;
    public bool ListShown => _dragRectObj.ActiveSelf;
    public TallyingMessage Tallying => _tallyingMessage;

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (value) _scrollItem.GameObject.SetActive(false);
    }

    public void Setup(Model.EventRankingUserList list)
    {
        _myRanking.Value = RewardText.MyRank(list.rank);
        _rankFixed.SetActive(list.rank_fixed);
        _rankTallying.SetActive(list.tallying);
        // The title and list are shown exactly when the tallying message is not, so the three
        // switches have to change together.
        _titleFlameObj.SetActive(!list.tallying);
        _dragRectObj.SetActive(!list.tallying);
        _tallyingMessage.SetActive(list.tallying);
        if (list.tallying) _tallyingMessage.Setup(list);
        // Opens on the top of the ranking whatever was shown before. This also runs during
        // tallying, so the hidden list is refreshed too.
        ChangeNear(false);
    }

    public void ChangeNear(bool near)
    {
        var list = RewardManager.Data?.RankingUserList;
        // Both groups come from the stored data, not from the list given to Setup, so switching
        // between them needs no new request. A missing group becomes an empty list.
        _users = [.. ((near ? list?.near_event_ranking_users : list?.event_ranking_users) ?? []).OfType<Model.EventRankingUser>()];
        _titleLabel.Value = near ? "周辺ランキング" : "上位ランキング";
        // Cleared first, so that a sprite found after the injector's Setup belongs to the present
        // title and isn't left from the other one.
        _titleImage.Sprite = null;
        _titleSprites.Setup(near ? 1 : 0);
        // The words stand in while the set lacks the picture.
        _titleImage.Enabled = _titleImage.Sprite is not null;
        // The exact opposite of the image's state, so either the picture or the words are shown.
        _titleLabel.GameObject.SetActive(_titleImage.Sprite is null);
        _scrollRect.RefreshRows(backToTop: true);
    }

    public void OnRanking() => ChangeNear(false);

    public void OnNearRanking() => ChangeNear(true);

    public int GetItemCount() => _users.Length;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (index < 0 || index >= _users.Length) return obj;
        var row = _scrollRect.RowFor(obj, _scrollItem.GameObject, index);
        row.GetComponent<RankingUserItem>()!.Setup(_users[index]);
        return row;
    }
}

/// <summary>One ranked player: place, spirit, name, title and score; a tap opens another player's profile.</summary>
public sealed class RankingUserItem : Behaviour
{
    /// <summary>
    /// These two colours apply only to rows without a plate sprite; with one, the plate is white
    /// and keeps its own colours.
    /// </summary>
    public static readonly Color Other = new(0.20f, 0.14f, 0.26f, 0.94f);
    public static readonly Color Mine = new(0.46f, 0.22f, 0.40f, 0.96f);

    [SerializeField, Required] private Image _flameImage = null!;
    // The row's plates, named in the event's set: 0 another player, 1 the player.
    [SerializeField, Required] private SpriteInjector _flameSprites = null!;
    [SerializeField, Required] private RawImage _girlIcon = null!;
    [SerializeField, Required] private Image _typeIcon = null!;
    [SerializeField, Required] private Image _elementIcon = null!;
    [SerializeField, Required] private Text _userName = null!;
    [SerializeField, Required] private Text _titleName = null!;
    [SerializeField, Required] private Text _rankText = null!;
    [SerializeField, Required] private Text _scoreText = null!;

    private readonly CellPicture _girl = new();

    public int userId { get; private set; }
    public string ScoreText => _scoreText.Value;
    public bool IsMine { get; private set; }
    public string? Plate => _flameImage.Sprite?.Name;

    public void Setup(Model.EventRankingUser user)
    {
        // The player's own row stores 0, which OnStatus takes as nothing to open.
        userId = user.is_my_rank ? 0 : user.user_id;
        // A player's name and title are other players' words.
        _userName.Value = RichText.Escape(user.user_name ?? "");
        // The brackets are added outside the escaped text and stay even when the title is null,
        // giving "[]".
        _titleName.Value = "[" + RichText.Escape(user.title_name ?? "") + "]";
        _rankText.Value = RewardText.Plain(user.rank);
        _scoreText.Value = RewardText.Score(user.score);
        IsMine = user.is_my_rank;
        _flameSprites.Setup(IsMine ? 1 : 0);
        // Without the event's plates the row keeps its plain colours.
        _flameImage.Color = _flameImage.Sprite is not null ? Color.White : IsMine ? Mine : Other;
        // The weapon's id is used when it is 1 or more, otherwise the texture id stands in: a
        // weapon_id of 0 with a texture id of 25 looks up 25. The result serves only the type and
        // element icons.
        var weapon = MasterData.GetWeapon(user.weapon_id >= 1 ? user.weapon_id : user.weapon_texture_id);
        Icon(_typeIcon, weapon is null ? null : Vorel.UI.IconAtlas.WeaponTypeIcon(weapon.weapon_type_id));
        Icon(_elementIcon, weapon is null ? null : Vorel.UI.IconAtlas.ElementSmallIcon(weapon.element_id));
        // The picture goes by the texture id even when weapon_id chose the icons above. The nulls
        // leave out the weapon data and its marks, which this row draws through its own two icons.
        _girl.Setup(_girlIcon, "Weapon", user.weapon_texture_id, null, null, null, null);
    }

    private static void Icon(Image image, Platform.Rendering.Sprite? sprite)
    {
        image.Sprite = sprite;
        // Without a sprite the image is switched off, so a reused row doesn't keep an icon or show
        // a blank one.
        image.Enabled = sprite is not null;
        if (sprite is not null) image.SetNativeSize();
    }

    public void OnStatus()
    {
        // Only ids above 0 open a profile, which leaves out the player's own row.
        if (userId > 0) PlayerStatus.Manager.Show(userId, null);
    }

    protected override void Update() => _girl.Update();
}

/// <summary>The event's character while the ranking is tallied: her line, and her voice when she is tapped.</summary>
public sealed class TallyingMessage : Behaviour
{
    /// <summary>
    /// Has to match the trigger's name in the character's animator.
    /// </summary>
    public const string TapMotion = "tap_motion";

    [SerializeField, Required] private Platform.Animation.Animator _characterAnimator = null!;
    [SerializeField, Required] private RawImage _characterImage = null!;
    [SerializeField, Required] private Text _balloonMessage = null!;

    private int _voiceAssetId;
    private int _voiceId;
    /// <summary>
    /// The last voice started here, kept so that it can be stopped; null before the first tap and
    /// after StopVoice.
    /// </summary>
    private ISoundPlayer? _voiceSound;

    public string Message => _balloonMessage.Value;
    public bool FigureShown => _characterImage.Enabled;
    public ISoundPlayer? Voice => _voiceSound;
    public Platform.Animation.Animator Motion => _characterAnimator;
    /// <summary>How far the figure stands above its place (its hop).</summary>
    public float Rise => ((RectTransform)_characterImage.Transform).AnchoredPosition.Y;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.EventRankingUserList list)
    {
        // The voice ids are only stored here; the sound waits for a tap on the character.
        _voiceAssetId = list.tallying_voice_asset_id;
        _voiceId = list.tallying_voice_id;
        _balloonMessage.Value = list.tallying_message ?? "";
        var figure = RewardManager.Asset?.ChibiImage;
        _characterImage.Texture = figure;
        // With no figure in the event's assets the image is switched off, while the message is
        // still shown.
        _characterImage.Enabled = figure is not null;
        if (figure is not null) _characterImage.SetNativeSize();
    }

    public void OnCharacter()
    {
        // The motion is triggered on each tap, even when the event has no voice to play.
        _characterAnimator.SetTrigger(TapMotion);
        PlayVoice();
    }

    public void PlayVoice()
    {
        // Both ids must be above 0. Otherwise the method ends before StopVoice, so a voice already
        // playing goes on.
        if (_voiceAssetId <= 0 || _voiceId <= 0) return;
        // The earlier voice is stopped first, so that quick taps don't lay one line over another.
        StopVoice();
        _voiceSound = SoundController.PlayVoice(_voiceAssetId, _voiceId, raise: true);
    }

    public void StopVoice()
    {
        if (_voiceSound is { IsPlaying: true } playing) playing.Stop(0.5f);
        // The reference is dropped whether or not the sound was still playing, so a second call
        // does nothing.
        _voiceSound = null;
    }

    /// <summary>
    /// Hiding the message or leaving the screen disables this object, and the voice ends with it.
    /// </summary>
    protected override void OnDisable() => StopVoice();
}

/*
 * Fills a scrolling table of ranking rewards from one GuildBattleRankingRewardList.
 * RankingReward.Setup stores the list and then refreshes the scroll list, which is served by the
 * IContentFiller methods; GetListItem hands one band to a row, and the row's content sets the
 * texts and one item per reward. Reward items are reused, so a set-up has to overwrite or hide
 * whatever the previous band left. Pictures arrive through a callback, and an item shows its
 * picture either at the end of its own set-up or from a later Update.
 */
using Model;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace Guild.UI;

/// <summary>
/// The ranking reward table: per band of places its grade, the score border and the rewards, under the own guild's
/// header. The list stands while the ranking is tallied; only the borders read "集計中" then.
/// </summary>
public sealed class RankingReward : Behaviour, IBaseUI, IContentFiller
{
    [SerializeField, Required] private GameObject _rankingLayout = null!;
    [SerializeField, Required] private RankTallying _rankTallying = null!;
    [SerializeField, Required] private ListScrollRect _listScrollRect = null!;
    [SerializeField, Required] private GameObject[] _listItems = [];
    [SerializeField, Required] private GameObject _listEmpty = null!;
    [SerializeField, Required] private Text _listEmptyText = null!;
    [SerializeField, Required] private RankingHeader _rankingHeader = null!;

    private GuildBattleRankingRewardList? _rewardList;

    public bool Tallying { get; private set; }
    public bool IsActive => GameObject.ActiveSelf;
    public bool EmptyShown => _listEmpty.ActiveSelf;
    public string EmptyText => _listEmptyText.Value;
    public RankingHeader Header => _rankingHeader;
    public IReadOnlyList<RankingRewardItem> Rows => _listScrollRect.VisibleItems<RankingRewardItem>();

    protected override void Awake()
    {
        foreach (var template in _listItems) template.SetActive(false);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(GuildBattleRankingRewardList list)
    {
        // The list and Tallying must be in place before RefreshRows, because GetListItem reads
        // both to fill a row.
        _rewardList = list;
        Tallying = list.tallying;
        _rankTallying.SetActive(false);
        _rankingLayout.SetActive(true);
        _listScrollRect.RefreshRows(true);
        SetListEmpty();
        _rankingHeader.SetHeader(list.rank, list.guild_rank, list.score, list.tallying);
    }

    public void SetListEmpty()
    {
        // A list that is missing, or has no reward array, counts as 0 and shows the notice too.
        // The text is written only when empty, so EmptyText keeps its former value while the
        // notice is hidden.
        var empty = GetItemCount() == 0;
        _listEmpty.SetActive(empty);
        if (empty) _listEmptyText.Value = Vorel.Message.ListEmpty("guild_ranking_reward");
    }

    public int GetItemCount() => _rewardList?.ranking_rewards?.Length ?? 0;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var rewards = _rewardList?.ranking_rewards ?? [];
        // An index or type out of range gives obj back untouched, and that may be null.
        // GetItemType answers 0 for every row, so the first entry of _listItems is the template in
        // use.
        if (itemType < 0 || itemType >= _listItems.Length || index < 0 || index >= rewards.Length) return obj;
        var row = _listScrollRect.RowFor(obj, _listItems[itemType], index);
        row.GetComponent<RankingRewardItem>()!.Setup(rewards[index], Tallying);
        return row;
    }
}

public sealed class RankingRewardItem : Behaviour
{
    [SerializeField, Required] private RankingRewardContent _content = null!;

    public RankingRewardContent Content => _content;

    public void Setup(GuildBattleRankingReward reward, bool tallying) => _content.Setup(reward, tallying);
}

/// <summary>One band: its places, grade, border and its rewards, one item per reward (clones of the first kept for reuse).</summary>
public sealed class RankingRewardContent : Behaviour
{
    [SerializeField, Required, DistanceField] private Text _numberText = null!;
    [SerializeField, Required, DistanceField] private Text _borderText = null!;
    [SerializeField, Required] private List<RankingRewardContentItem> _items = [];
    [SerializeField, Required] private Image _rankIcon = null!;
    [SerializeField, Required] private Image _borderTextLabel = null!;
    [SerializeField, Required] private Text _borderLabelText = null!;

    public string NumberText => _numberText.Value;
    public string? BorderText => _borderText.Enabled ? _borderText.Value : null;
    public bool BorderLabelShown => _borderTextLabel.Enabled && _borderLabelText.Enabled;
    public bool RankIconShown => _rankIcon.Enabled;
    public int ItemCount => _items.Count;
    public IEnumerable<RankingRewardContentItem> ShownItems => _items.Where(i => i.GameObject.ActiveSelf);

    public void Setup(GuildBattleRankingReward reward, bool tallying)
    {
        var grade = IconAtlas.GuildRankIcon(reward.guild_rank_code ?? "");
        _rankIcon.Sprite = grade;
        // A code without a picture hides the icon, so a reused row does not keep the grade of its
        // previous band.
        _rankIcon.Enabled = grade is not null;
        if (grade is not null) _rankIcon.SetNativeSize();
        _numberText.Value = GuildRankingRules.Band(reward.min_rank, reward.max_rank, reward.no_lower_rank_limit);
        var border = GuildRankingRules.Border(reward.border_score, reward.no_lower_rank_limit, tallying);
        // A null border hides the score, its label and the label's image together; BorderText then
        // reads null, not the empty text stored below.
        _borderText.Enabled = _borderLabelText.Enabled = _borderTextLabel.Enabled = border is not null;
        _borderText.Value = border ?? "";

        var contents = reward.guild_battle_ranking_reward_contents ?? [];
        for (var i = 0; i < contents.Length; i++)
        {
            // The pool grows on demand and does not shrink. With one item and three rewards, i = 1
            // and i = 2 each add a clone; a later band with two rewards uses items 0 and 1 and
            // hides item 2.
            if (i >= _items.Count)
            {
                // At least one item must be assigned to the list, since the first is the source of
                // the clones and supplies their parent.
                var template = _items[0];
                var clone = Instantiate(template.GameObject);
                clone.Transform.SetParent(template.Transform.Parent, false);
                // Keeps the order under the parent in step with the order of _items, so rewards
                // appear in the order of the array.
                clone.Transform.SetAsLastSibling();
                _items.Add(clone.GetComponent<RankingRewardContentItem>()!);
            }
            _items[i].SetActive(true);
            _items[i].Setup(contents[i]);
        }
        for (var i = contents.Length; i < _items.Count; i++) _items[i].SetActive(false);
    }
}

/// <summary>One reward: its picture (faded in once it arrives) and its name.</summary>
public sealed class RankingRewardContentItem : Behaviour
{
    private const float FadeSeconds = 0.2f;

    [SerializeField, Required] private Image _itemIcon = null!;
    [SerializeField, Required] private Text _itemText = null!;

    /// <summary>
    /// True once this reward's picture is on the image. It stays true after showing; the image's
    /// Enabled flag is what stops SetIcon from running twice.
    /// </summary>
    private bool _isLoadIcon;
    private Tween? _fadeIcon;
    // Bumped by each set-up: a picture asked for an earlier reward is not put on this one.
    private int _ask;

    public string ItemName => _itemText.Value;
    public bool IconShown => _itemIcon.Enabled;

    public void Setup(GuildBattleRankingRewardContent item)
    {
        _isLoadIcon = false;
        var ask = ++_ask;
        _itemText.Value = item.content_name ?? "";
        // Must be off before the picture can arrive, as SetIcon does nothing while the image is
        // enabled.
        _itemIcon.Enabled = false;
        GuildManager.Asset?.RewardContents.FetchRewardContent(item.content_type ?? "", item.content_texture_id, sprite =>
        {
            // A null sprite leaves the flag false, so the reward shows its name alone.
            if (ask != _ask || sprite is null) return;
            _itemIcon.Sprite = sprite;
            _isLoadIcon = true;
        });
        // Shows the picture at once, without a fade, if the callback already ran during the fetch
        // call. Otherwise this does nothing and Update fades the picture in on the first frame
        // after it arrives.
        SetIcon(false);
    }

    protected override void Update() => SetIcon(true);

    public void SetIcon(bool fade)
    {
        if (!_isLoadIcon || _itemIcon.Enabled) return;
        _itemIcon.Enabled = true;
        // Stops a fade left from an earlier picture before the colour is set; it would go on
        // changing the alpha of the new one.
        KillFade();
        if (fade)
        {
            _itemIcon.Color = new Color(1, 1, 1, 0);
            _fadeIcon = _itemIcon.DOFade(1, FadeSeconds);
        }
        else _itemIcon.Color = Color.White;
    }

    public void KillFade()
    {
        if (_fadeIcon is { IsPlaying: true }) _fadeIcon.Kill();
        _fadeIcon = null;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

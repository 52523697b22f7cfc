using System.Collections;
using System.Globalization;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace EventRewardList.UI;

/// <summary>
/// The popup: the shade that takes the taps below it and the panel with its list; its close button closes it. Its
/// animator plays "Show" as it opens and, once "IsClose" is set, "Hide" as it goes.
/// </summary>
public sealed class UICanvas : Behaviour
{
    public const string CloseParameter = "IsClose", ShowState = "Show", HideState = "Hide";

    /// <summary>Frames an opening or closing waits on its animation before it goes on without it (logged).</summary>
    public const int AnimationFrameLimit = 600;

    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private Animator _uiAnimator = null!;
    [SerializeField, Required] private RewardList _rewardList = null!;
    [SerializeField, Required] private Button _close = null!;

    public RewardList RewardList => _rewardList;
    public Animator UIAnimator => _uiAnimator;

    protected override void Awake() => _close.OnClick.AddListener(EventRewardManager.Close);
    public bool Shown => _receiver.ActiveSelf;

    public void SetShown(bool value) => _receiver.SetActive(value);

    public void CloseUI(bool value) => _uiAnimator.SetBool(CloseParameter, value);

    /// <summary>On, the opening plays from its start; off, the animator rests with the popup.</summary>
    public void AnimatorEnable(bool value)
    {
        _uiAnimator.Enabled = value;
        if (!value) return;
        CloseUI(false);
        _uiAnimator.Play(ShowState, 0, 0);
    }

    /// <summary>Waits until the animator has played <paramref name="state"/> to its end; one that never gets there is given up on.</summary>
    public IEnumerator WaitFor(string state)
    {
        for (var frames = 0; ; frames++)
        {
            // Closed before it was shown: there is nothing to play out.
            if (!_uiAnimator.IsActiveAndEnabled) yield break;
            var info = _uiAnimator.GetCurrentAnimatorStateInfo(0);
            if (info.IsName(state) && info.NormalizedTime >= 1) yield break;
            if (frames >= AnimationFrameLimit || !_uiAnimator.HasController)
            {
                Log.Warning($"Score reward popup: its animator did not finish '{state}'");
                yield break;
            }
            yield return null;
        }
    }
}

/// <summary>The score rewards in the server's order under the player's amount of the score item.</summary>
public sealed class RewardList : Behaviour, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private GameObject _listObject = null!;
    [SerializeField, Required] private RewardItem _itemObject = null!;
    [SerializeField, Required] private GameObject _emptyObject = null!;
    [SerializeField, Required] private Text _contributionText = null!;
    [SerializeField, Required] private RawImage _contributionImage = null!;
    [SerializeField, Required] private Text _contributionPossession = null!;

    private Model.EventScoreReward[] _scoreRewards = [];

    public IReadOnlyList<Model.EventScoreReward> Rewards => _scoreRewards;
    public string ContributionText => _contributionText.Value;
    public string Possession => _contributionPossession.Value;
    public bool EmptyShown => _emptyObject.ActiveSelf;
    public int FirstShown { get; private set; }

    protected override void Awake() => _itemObject.GameObject.SetActive(false);

    public void Setup(Model.EventScoreRewardList? list)
    {
        _scoreRewards = [.. (list?.event_score_rewards ?? []).OfType<Model.EventScoreReward>()];
        SetContributionRect(list);
        _emptyObject.SetActive(_scoreRewards.Length == 0);
        _listObject.SetActive(_scoreRewards.Length > 0);
        if (_scoreRewards.Length == 0) return;
        FirstShown = GetNextRewardIndex(_scoreRewards);
        _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown(FirstShown);
    }

    public void SetContributionRect(Model.EventScoreRewardList? list)
    {
        _contributionText.Value = "現在の" + (list?.score_item?.name ?? "");
        _contributionPossession.Value = Amount(list?.score_item_quantity ?? 0);
        ScoreIcon(_contributionImage, list);
    }

    public static string Amount(long value) => value.ToString("#,##0", CultureInfo.InvariantCulture);

    /// <summary>The row before the first reward not received yet, so the next to reach shows second; the last when all are.</summary>
    public static int GetNextRewardIndex(IReadOnlyList<Model.EventScoreReward> rewards)
    {
        for (var i = 0; i < rewards.Count; i++)
            if (!rewards[i].received) return Math.Max(0, i - 1);
        return Math.Max(0, rewards.Count - 1);
    }

    public static void ScoreIcon(RawImage image, Model.EventScoreRewardList? list)
    {
        var texture = list?.score_item is { id: > 0 } item ? EventRewardManager.Asset?.Items.GetIcon(item.id)?.TryGetTexture() : null;
        image.Texture = texture;
        image.Enabled = texture is not null;
    }

    public int GetItemCount() => _scoreRewards.Length;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (index < 0 || index >= _scoreRewards.Length) return obj;
        var row = _scrollRect.RowFor(obj, _itemObject.GameObject, index);
        row.GetComponent<RewardItem>()!.Setup(_scoreRewards[index], EventRewardManager.Data?.ScoreRewardList);
        return row;
    }
}

/// <summary>One reward: its picture, name and quantity, the amount it needs, stamped once received; a long press opens a weapon's or job's detail.</summary>
public sealed class RewardItem : Behaviour
{
    public const float FadeSeconds = 0.3f;

    [SerializeField, Required] private RawImage _itemIcon = null!;
    [SerializeField, Required] private Text _itemName = null!;
    [SerializeField, Required] private GameObject _loadingImage = null!;
    [SerializeField, Required] private RawImage _contributionImage = null!;
    [SerializeField, Required] private Text _requiredContribution = null!;
    [SerializeField, Required] private GameObject _receivedStamp = null!;
    [SerializeField, Required] private GameObject _blackMask = null!;
    [SerializeField, Required] private GameObject _titleIcon = null!;

    private AssetLoad.ContentSprite? _content;
    private Model.EventScoreReward? _eventReward;

    public string NameText => _itemName.Value;
    public string Required => _requiredContribution.Value;
    public bool Stamped => _receivedStamp.ActiveSelf;
    public bool Loading => _loadingImage.ActiveSelf;

    public static string NameOf(Model.EventScoreReward reward) =>
        (reward.content_name ?? "") + (reward.quantity > 1 ? "×" + reward.quantity.ToString(CultureInfo.InvariantCulture) : "");

    public void Setup(Model.EventScoreReward reward, Model.EventScoreRewardList? list)
    {
        _itemIcon.Enabled = false;
        _loadingImage.SetActive(true);
        _eventReward = reward;
        _itemName.Value = NameOf(reward);
        _requiredContribution.Value = RewardList.Amount(reward.score);
        RewardList.ScoreIcon(_contributionImage, list);
        _receivedStamp.SetActive(reward.received);
        _blackMask.SetActive(reward.received);
        _titleIcon.SetActive(reward.type == "Title");
        if (reward.type == "Title")
        {
            // A title has no picture to wait for: its mark stands for it at once.
            _content = null;
            _loadingImage.SetActive(false);
            return;
        }
        _content = EventRewardManager.Asset?.LoadContent(reward.type, reward.texture_id, false);
        SetIconImage(0);
    }

    protected override void Update() => SetIconImage(FadeSeconds);

    private void SetIconImage(float fade)
    {
        if (_content?.VorelTexture is not { complete: true } handle) return;
        _content = null;
        _loadingImage.SetActive(false);
        if (handle.TryGetTexture() is not { } texture) return;
        _itemIcon.Texture = texture;
        _itemIcon.Enabled = true;
        if (fade <= 0) return;
        _itemIcon.Color = Color.White with { A = 0 };
        _itemIcon.DOFade(1, fade);
    }

    public void OnTapLong()
    {
        switch (_eventReward?.type)
        {
            case "Weapon":
                SoundController.PlaySE(Vorel.Sound.SE.TapNext);
                if (MasterData.GetWeapon(_eventReward.texture_id) is { } weapon) WeaponBookDetail.WeaponBookDetailManager.ShowWeapon(weapon.id, CallBackOnClose);
                break;
            case "Job":
                SoundController.PlaySE(Vorel.Sound.SE.TapNext);
                if (MasterData.GetJob(_eventReward.texture_id) is { } job) JobStatus.StatusManager.Show(job, null);
                break;
        }
    }

    /// <summary>The detail closed by its own back button returns to the popup; closed any other way, the popup goes too.</summary>
    public static void CallBackOnClose()
    {
        if (EventRewardManager.Instance is null) return;
        if (WeaponBookDetail.WeaponBookDetailManager.Data is { PressdBackButton: false }) EventRewardManager.OnClose();
    }
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// The co-op assist page's frame (prefab "ResultAssist"): it comes in on "IsShow" ("In") together with its member panel
/// and goes back to "Idle".
/// </summary>
public sealed class RewardAssist : ResultFrame
{
    public const string PrefabName = "ResultAssist";

    [SerializeField, Required] private MultiAssist _multi = null!;

    public MultiAssist Multi => _multi;
}

/// <summary>
/// The assist page's member panel: a row per room member (the player first, the others in turn order), the points the
/// battle earned counted up in 0.5 s, and the hearts the members sent flying to the points one after another.
/// </summary>
public sealed class MultiAssist : ResultPage
{
    public const float CountSeconds = 0.5f;
    public const float HeartSeconds = 0.5f;
    public const float HeartStep = 0.1f;

    [SerializeField, Required, DistanceField] private Text _fameLabel = null!;
    [SerializeField, Required] private RectTransform _heartTarget = null!;
    [SerializeField] private BonusAssist[] _members = [];
    [SerializeField, Required] private ThankAllButton _thankAll = null!;
    private long _addition;
    private long _current;
    private Tweener<long>? _count;

    public IReadOnlyList<BonusAssist> Members => _members;
    public ThankAllButton ThankAll => _thankAll;
    public string FameShown => _fameLabel.Value;

    /// <summary>The rows for the room (hidden past its members), the thank-all button, and the points at 0.</summary>
    public void Setup(FriendList friends, int roomId, long fame)
    {
        foreach (var row in _members) row.SetActive(false);
        var next = 1;
        var target = _heartTarget.Position;
        foreach (var id in friends.OrderUserIds)
        {
            if (friends.GetFriend(id) is not { } member) continue;
            var index = member.IsMyData ? 0 : next++;
            if (index >= _members.Length) continue;
            _members[index].SetActive(true);
            _members[index].Setup(member, target, roomId);
        }
        // Everyone after the first in turn order, as the room's thanks-to-all names them.
        _thankAll.Setup(roomId, friends.OrderUserIds.Skip(1).Select(id => (int)id).ToArray());
        _addition = Math.Max(0, fame);
        _current = 0;
        AddFame(0);
    }

    public void AddFame(long value) => _fameLabel.Value = BattleResult.DamageText(_current + value);

    public IEnumerator ShowBonus()
    {
        yield return Raise("IsShow", "In");
        yield return RoutineSteps.Together([.. _members.Select(m => m.HeartShow())]);
    }

    /// <summary>The points counted up (a tap does not shorten it), then the hearts fly, each row 0.1 s after the one before.</summary>
    public IEnumerator CountBonus()
    {
        if (_addition > 0)
        {
            SoundController.PlaySE(Vorel.Sound.SE.CountUp);
            _count?.Kill();
            _count = Tweens.To(() => 0L, AddFame, _addition, CountSeconds).SetUpdate(true);
            while (_count.IsActive && !_count.IsComplete) yield return null;
            AddFame(_addition);
        }
        yield return RoutineSteps.Together([.. _members.Select((m, i) => m.HeartMove(HeartSeconds + HeartStep * i))]);
    }

    public IEnumerator HideBonus() => Lower("IsShow");

    protected override void OnDestroy() => _count?.Kill();
}

/// <summary>One member's row: title and name, karma, her main partner's face, her message, the mark of a member who left, her heart and thanks.</summary>
public sealed class BonusAssist : Behaviour
{
    public const string NameFormat = "<color=#396900>[{0}]</color><color=#2a2a2a>{1}</color>";
    public const string MessageFormat = "<color=#212105>{0}</color>";
    public const float HeartFadeSeconds = 0.4f;
    private static readonly System.Text.CompositeFormat NameLine = System.Text.CompositeFormat.Parse(NameFormat);
    private static readonly System.Text.CompositeFormat MessageLine = System.Text.CompositeFormat.Parse(MessageFormat);

    [SerializeField, Required] private RawImage _partner = null!;
    [SerializeField, Required] private Image _getawaeIcon = null!;
    [SerializeField] private Animator? _heartAnimator = null;
    [SerializeField] private RectTransform? _heartTrans = null;
    [SerializeField] private Image? _heartIcon = null;
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required, DistanceField] private Text _karma = null!;
    [SerializeField, Required] private Text _message = null!;
    [SerializeField] private ThankButton? _thank = null;
    private Vector3 _targetPosition;
    private Vector3 _heartRest;
    private bool _rested;
    private Sequence? _move;
    private int _userId;
    private Vector2? _faceBox;

    public int UserId => _userId;
    public string NameShown => _nameText.Value;
    public string MessageShown => _message.Value;
    public bool HeartShown => _heartTrans is { } h && h.GameObject.ActiveSelf;
    public bool AwayShown => _getawaeIcon.GameObject.ActiveSelf;
    public ThankButton? Thank => _thank;
    public RectTransform? Heart => _heartTrans;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(FriendPlayer member, Vector3 heartPosition, int roomId)
    {
        _targetPosition = heartPosition;
        var data = member.Data;
        _nameText.Value = string.Format(CultureInfo.InvariantCulture, NameLine, Escape(data.TitleName), Escape(data.PlayerName));
        _message.Value = string.Format(CultureInfo.InvariantCulture, MessageLine, Escape(member.Assist?.Message ?? ""));
        _karma.Value = data.Karma.ToString(CultureInfo.InvariantCulture);
        var texture = BattleManager.HasBattle ? BattleManager.Asset.PartnerCircle(data.MainPartner?.JobId ?? 0)?.texture : null;
        _partner.Texture = texture;
        _partner.Enabled = texture is not null;
        // Sized to the picture, within the face's authored box.
        if (texture is not null)
        {
            _faceBox ??= _partner.RectTransform.SizeDelta;
            _partner.SetNativeSize();
            _partner.RectTransform.SizeDelta = BattleResult.Fit(_partner.RectTransform.SizeDelta, _faceBox.Value.X, _faceBox.Value.Y);
        }
        _getawaeIcon.GameObject.SetActive(data.IsRetreat);
        if (_heartTrans is { } heart)
        {
            // Back where it was authored, whole, for a result shown again.
            if (!_rested) (_heartRest, _rested) = (heart.LocalPosition, true);
            _move?.Kill();
            heart.LocalPosition = _heartRest;
            heart.LocalScale = Vector3.One;
            if (_heartIcon is not null) _heartIcon.Color = _heartIcon.Color.WithAlpha(1);
            heart.GameObject.SetActive(member.Assist?.IsHeart == true);
            if (_heartAnimator is { } animator)
            {
                animator.Enabled = true;
                animator.SetBool("IsShow", false);
                animator.Rebind();
            }
        }
        _userId = data.UserId;
        _thank?.Setup(roomId, _userId);
    }

    // Other players' names and messages are shown as text inside the row's colours, never as markup of their own.
    private static string Escape(string? text) => (text ?? "").Replace("<", "＜", StringComparison.Ordinal).Replace(">", "＞", StringComparison.Ordinal);

    public IEnumerator HeartShow()
    {
        if (_heartAnimator is not { IsActiveAndEnabled: true } animator) yield break;
        animator.SetBool("IsShow", true);
        yield return null;
        yield return ResultPageAnimation.Until(animator, "Show");
    }

    public IEnumerator HeartMove(float time)
    {
        if (_heartTrans is not { } heart || !heart.GameObject.ActiveSelf) yield break;
        _move?.Kill();
        // The flight scales the heart itself: its pop animation lets go of it.
        if (_heartAnimator is not null) _heartAnimator.Enabled = false;
        var sequence = Tweens.Sequence().SetUpdate(true);
        sequence.Append(heart.DOMove(_targetPosition, time).SetEase(Ease.InQuad));
        if (_heartIcon is { } icon) sequence.Append(icon.DOFade(0f, HeartFadeSeconds).SetEase(Ease.OutSine));
        sequence.Insert(time, heart.DOScale(2f, HeartFadeSeconds).SetEase(Ease.OutSine));
        _move = sequence;
        while (sequence.IsActive && !sequence.IsComplete) yield return null;
    }

    protected override void OnDestroy() => _move?.Kill();
}

/// <summary>
/// A member's thank button: its animator's "send" marks it sent (it then ignores taps). The mark is taken back when the
/// server refuses, so a refused thanks can be given again rather than shown as sent.
/// </summary>
public sealed class ThankButton : Behaviour
{
    public static readonly int HashSend = Animator.StringToHash("send");

    [SerializeField, Required] private Animator _animator = null!;
    private int _roomId;
    private int _userId;
    private bool _replied;

    public Animator Animator => _animator;
    public int UserId => _userId;
    public bool Sent => _animator.GetBool(HashSend);

    /// <summary>Where the thanks stand: unmarked, marked and waiting for the server, or taken.</summary>
    public BattleResult.ThankState State => !Sent ? BattleResult.ThankState.Unsent : _replied ? BattleResult.ThankState.Sent : BattleResult.ThankState.Sending;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(int roomId, int userId)
    {
        (_roomId, _userId, _replied) = (roomId, userId, false);
        _animator.SetBool(HashSend, false);
        _animator.Rebind();
        GameObject.SetActive(roomId > 0 && userId > 0);
    }

    /// <summary>Marked sent by the thanks to everyone: it is not sent again on its own.</summary>
    internal void MarkSent(bool replied)
    {
        _animator.SetBool(HashSend, true);
        _replied = replied;
    }

    internal void Unmark() => _animator.SetBool(HashSend, false);

    // Bound in the prefab.
    public void OnClick()
    {
        if (Sent || _roomId <= 0 || _userId <= 0) return;
        MarkSent(false);
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        ApiCall.SayThankYouToRoomMember(_roomId, _userId, Replies.Handle<Model.EmptyResponse>(_ => _replied = true, Unmark));
    }
}

/// <summary>
/// The thanks to every member at once (one request about the room): it also marks every member's button not yet sent,
/// and gives those marks back with its own when the server refuses.
/// </summary>
public sealed class ThankAllButton : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField] private ThankButton[] _thankButtons = [];
    private int _roomId;
    private int[] _userIds = [];
    private bool _replied;

    public bool Sent => _animator.GetBool(ThankButton.HashSend);
    public BattleResult.ThankState State => !Sent ? BattleResult.ThankState.Unsent : _replied ? BattleResult.ThankState.Sent : BattleResult.ThankState.Sending;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(int roomId, int[] userIds)
    {
        (_roomId, _userIds, _replied) = (roomId, userIds, false);
        _animator.SetBool(ThankButton.HashSend, false);
        _animator.Rebind();
        GameObject.SetActive(roomId >= 1 && userIds.Any(id => id > 0));
    }

    // Bound in the prefab.
    public void OnClick()
    {
        if (Sent || _roomId < 1) return;
        _animator.SetBool(ThankButton.HashSend, true);
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        var marked = _thankButtons.Where(b => b.GameObject.ActiveSelf && !b.Sent).ToList();
        foreach (var b in marked) b.MarkSent(false);
        ApiCall.SayThankYouToRoomMemberAll(_roomId, Replies.Handle<Model.EmptyResponse>(_ =>
        {
            _replied = true;
            foreach (var b in marked) b.MarkSent(true);
        }, () =>
        {
            _animator.SetBool(ThankButton.HashSend, false);
            foreach (var b in marked) b.Unmark();
        }));
    }
}

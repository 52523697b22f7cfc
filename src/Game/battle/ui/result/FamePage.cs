using System.Collections;
using System.Globalization;
using Platform;
using Platform.Animation;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// The fame page of a duel (prefab "ResultFame"): in on "IsShow" (layer 0, "In"), its rows on "IsFame" ("Fame"); both
/// cleared it goes back to "Idle". It holds the counter and its page arrow.
/// </summary>
public sealed class BattleFame : ResultPage
{
    public const string PrefabName = "ResultFame";

    [SerializeField, Required] private RewardFame _rewardFame = null!;

    public RewardFame Fame => _rewardFame;

    public IEnumerator ShowAchieve() => Raise("IsShow", "In");
    public IEnumerator ShowFame() => Raise("IsFame", "Fame");
    public IEnumerator HideAchieve() => Lower("IsShow", "IsFame");
}

/// <summary>
/// The duel's fame points: the battle's own, the event, weapon-spirit and audience bonuses and six condition bonuses,
/// each counted on its row (a row without points hidden) while the running total below counts up to the sum, in one
/// sequence with count sounds and the audience's cheer; a tap completes it at once and stops its sounds.
/// </summary>
public sealed class RewardFame : Behaviour
{
    public const float CountSeconds = 0.5f;
    public const float Pause = 0.2f;

    [SerializeField, Required, DistanceField] private Text _additionLabel = null!;
    [SerializeField, Required, DistanceField] private Text _eventLabel = null!;
    [SerializeField, Required, DistanceField] private Text _vorelLabel = null!;
    [SerializeField, Required, DistanceField] private Text _audienceLabel = null!;
    [SerializeField, Required, DistanceField] private Text _currentLabel = null!;
    [SerializeField, DistanceField] private Text[] _recordLabel = [];
    [SerializeField, Required] private GameObject _eventObject = null!;
    [SerializeField, Required] private GameObject _vorelObject = null!;
    [SerializeField, Required] private GameObject _audienceObject = null!;
    private ResultFame _fame = new();
    private readonly List<ISoundPlayer> _sounds = [];
    private long _current, _total, _record;
    private Sequence? _sequence;
    private bool _jumped;

    public long Total => _total;
    public string CurrentShown => _currentLabel.Value;
    public IReadOnlyList<Text> RecordLabels => _recordLabel;
    public int SoundsStarted => _sounds.Count;

    public void Setup(ResultFame fame)
    {
        _record = _current = _total = 0;
        _fame = fame;
        _sounds.Clear();
        _additionLabel.Value = "0";
        _currentLabel.Value = "0";
        _total += fame.Addition;
        Row(fame.Event, _eventObject, _eventLabel);
        Row(fame.Vorel, _vorelObject, _vorelLabel);
        Row(fame.Audience, _audienceObject, _audienceLabel);
        for (var i = 0; i < _recordLabel.Length && i < fame.Records.Length; i++)
        {
            _total += fame.Records[i];
            _record += fame.Records[i];
            _recordLabel[i].Value = "0";
            _recordLabel[i].Transform.Parent!.GameObject.SetActive(fame.Records[i] > 0);
        }
    }

    private void Row(long value, GameObject row, Text label)
    {
        _total += value;
        row.SetActive(value > 0);
        label.Value = "0";
    }

    public void PlayCountSE()
    {
        if (!_jumped) _sounds.Add(SoundController.PlaySE(Vorel.Sound.SE.CountUp));
    }

    public void PlayCheerSE()
    {
        if (!_jumped) _sounds.Add(SoundController.PlaySE(Vorel.Sound.SE.Cheer));
    }

    public static void CountRecord(Text label, long value) => label.Value = "+" + BattleResult.DamageText(value);

    public void CountCurrent(long value) => _currentLabel.Value = BattleResult.DamageText(_current + value);

    public void SetCurrent(long value) => _currentLabel.Value = BattleResult.DamageText(value);

    private static Tweener<long> Count(long end, Action<long> show)
    {
        long v = 0;
        return Tweens.To(() => v, x => show(v = x), end, CountSeconds).SetEase(Ease.InOutQuart).SetUpdate(true);
    }

    // The running total's share of one part: its count sound as it starts, added to the total as it ends.
    private Tweener<long> Running(long part, bool cheer = false) =>
        Count(part, CountCurrent).OnStart(() =>
        {
            PlayCountSE();
            if (cheer) PlayCheerSE();
        }).OnComplete(() => _current += part);

    public IEnumerator Play(SceneState state)
    {
        _sequence?.Kill();
        _jumped = false;
        var s = Tweens.Sequence().SetUpdate(true);
        s.Append(Count(_fame.Addition, v => CountRecord(_additionLabel, v)));
        s.Join(Running(_fame.Addition));
        if (_eventObject.ActiveSelf) Part(s, _fame.Event, _eventLabel);
        if (_vorelObject.ActiveSelf) Part(s, _fame.Vorel, _vorelLabel);
        if (_audienceObject.ActiveSelf) Part(s, _fame.Audience, _audienceLabel, cheer: true);
        if (_record > 0)
        {
            s.AppendInterval(Pause);
            s.Append(Running(_record));
            for (var i = 0; i < _recordLabel.Length && i < _fame.Records.Length; i++)
            {
                if (_fame.Records[i] <= 0) continue;
                var label = _recordLabel[i];
                s.Join(Count(_fame.Records[i], v => CountRecord(label, v)));
            }
        }
        s.OnComplete(() => SetCurrent(_total));
        _sequence = s;
        state.ResultTapWait = true;
        while (s.IsPlaying)
        {
            if (!state.ResultTapWait)
            {
                // Every tween jumps to its end (its completion runs); no further sound starts, those playing stop.
                _jumped = true;
                s.Complete();
                foreach (var sound in _sounds)
                    if (sound.IsPlaying) sound.Stop();
                yield break;
            }
            yield return null;
        }
    }

    private void Part(Sequence s, long value, Text label, bool cheer = false)
    {
        s.AppendInterval(Pause);
        s.Append(Count(value, v => CountRecord(label, v)));
        s.Join(Running(value, cheer));
    }

    protected override void OnDestroy() => _sequence?.Kill();
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// The achievement page of a won battle (prefab "ResultAchieve"): the page comes in on "IsShow" (layer 0, "In"), the
/// rank block on "IsRank" ("Rank"), the ruby block on "IsRuby" ("Ruby"); all cleared it goes back to "Idle".
/// </summary>
public sealed class BattleAchieve : ResultPage
{
    public const string PrefabName = "ResultAchieve";

    [SerializeField, Required] private RewardExp _rewardExp = null!;
    [SerializeField, Required] private RewardRuby _rewardRuby = null!;

    public RewardExp Exp => _rewardExp;
    public RewardRuby Ruby => _rewardRuby;

    public IEnumerator ShowAchieve() => Raise("IsShow", "In");
    public IEnumerator ShowRank() => Raise("IsRank", "Rank");
    public IEnumerator ShowRuby() => Raise("IsRuby", "Ruby");
    public IEnumerator HideAchieve() => Lower("IsShow", "IsRank", "IsRuby");
}

/// <summary>
/// A result page authored as a prefab: its animator (layer 0 brings it in and takes it back to "Idle") and its page arrow,
/// shown while the page waits for a tap.
/// </summary>
public abstract class ResultPage : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private GameObject _paginate = null!;

    public Animator Animator => _animator;
    public bool PaginateShown => _paginate.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void PaginateEnable(bool value) => _paginate.SetActive(value);

    /// <summary>Sets <paramref name="parameter"/> and waits until layer 0 has played <paramref name="state"/> to its end.</summary>
    protected IEnumerator Raise(string parameter, string state)
    {
        _animator.SetBool(parameter, true);
        return ResultPageAnimation.Until(_animator, state);
    }

    /// <summary>Clears the parameters and waits for "Idle"; a page whose animator does not run (hidden) ends at once.</summary>
    protected IEnumerator Lower(params string[] parameters)
    {
        if (!_animator.IsActiveAndEnabled) yield break;
        foreach (var p in parameters) _animator.SetBool(p, false);
        while (!_animator.GetCurrentAnimatorStateInfo(0).IsName("Idle")) yield return null;
    }
}

/// <summary>
/// The frame of a result page whose content is a panel of its own (crystals, co-op assist): its animator brings it in on
/// "IsShow" ("In") and takes it back to "Idle"; the panel comes and goes beside it.
/// </summary>
public abstract class ResultFrame : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public IEnumerator ShowReward()
    {
        _animator.SetBool("IsShow", true);
        return ResultPageAnimation.Until(_animator, "In");
    }

    public IEnumerator HideReward()
    {
        if (!_animator.IsActiveAndEnabled) yield break;
        _animator.SetBool("IsShow", false);
        while (!_animator.GetCurrentAnimatorStateInfo(0).IsName("Idle")) yield return null;
    }
}

/// <summary>Waits on a result page's animator.</summary>
public static class ResultPageAnimation
{
    /// <summary>Until layer 0 plays <paramref name="state"/> at a normalized time of 1 or more (checked in this step first).</summary>
    public static IEnumerator Until(Animator animator, string state)
    {
        while (!(animator.GetCurrentAnimatorStateInfo(0) is var i && i.IsName(state) && i.NormalizedTime >= 1)) yield return null;
    }
}

/// <summary>
/// The player's rank experience: the gained experience, the rank, the experience to the next rank and the gauge with its
/// percentage, counted up; each rank reached during the count raises a rank-up mark (prefab "RankUpMark") with its sound.
/// </summary>
public sealed class RewardExp : Behaviour
{
    public const string RankUpPrefab = "RankUpMark";

    [SerializeField, Required] private RectTransform _rankAnchor = null!;
    [SerializeField, Required] private Text _additionText = null!;
    [SerializeField, Required] private Text _levelText = null!;
    [SerializeField, Required] private Text _nextExpText = null!;
    [SerializeField, Required] private Text _gaugeRateText = null!;
    [SerializeField, Required] private Image _expGauge = null!;
    private Vorel.ExpManager _expManager = new(0, 0, 0, null);
    private int _level = -1, _exp, _effectCounter;

    public bool IsEffect => _effectCounter > 0;
    public int Level => _level;
    public string Addition => _additionText.Value;
    public float Fill => _expGauge.FillAmount;
    public int MarksPlaying => _effectCounter;

    public void Setup(ResultRank rank)
    {
        // No cap on the player's rank.
        _expManager = new Vorel.ExpManager(rank.Level, 0, rank.Current, rank.NextExp);
        _level = -1;
        _exp = rank.Addition;
        AddExp(0);
    }

    public void AddExp(int value)
    {
        _expManager.Addition = value;
        if (_level != _expManager.Level)
        {
            if (_level != -1) Coroutine.Start(LevelUP());
            _level = _expManager.Level;
            _levelText.Value = StringCash.ToStringCash(_level);
        }
        _additionText.Value = StringCash.ToStringCash(_expManager.Addition);
        _nextExpText.Value = StringCash.ToStringCash(_expManager.NextExp);
        _gaugeRateText.Value = StringCash.ToStringCash(_expManager.ExpPercent) + "%";
        var rate = _expManager.AddRate;
        _expGauge.FillAmount = rate - MathF.Floor(rate);
    }

    public IEnumerator Play(SceneState state)
    {
        _effectCounter = 0;
        return ResultCounter.Play(state, _exp, v => AddExp((int)v), ResultCounter.Seconds, clearsWait: true);
    }

    private IEnumerator LevelUP()
    {
        _effectCounter++;
        SoundController.PlaySE(Vorel.Sound.SE.LankUp);
        if (Engine.Current.Content.LoadPrefab(RankUpPrefab) is not { } template)
        {
            Log.Error($"The rank-up mark's prefab '{RankUpPrefab}' is missing; a rank reached shows no mark.");
            _effectCounter--;
            yield break;
        }
        var mark = Instantiate(template, _rankAnchor);
        mark.Transform.SetAsLastSibling();
        var rect = mark.RectTransform!;
        rect.LocalScale = Vector3.One;
        rect.AnchoredPosition = new Vector2(50, -30);
        var animator = mark.GetComponent<Animator>();
        yield return null;
        while (animator is not null && animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 1) yield return null;
        Destroy(mark);
        _effectCounter--;
    }
}

/// <summary>The rubies: the gain and the new total, counted up, under their labels of the battle's drop atlas.</summary>
public sealed class RewardRuby : Behaviour
{
    [SerializeField, Required] private Image _headerLabel = null!;
    [SerializeField, Required] private Image _additionLabel = null!;
    [SerializeField, Required] private Image _currentLabel = null!;
    [SerializeField, Required] private Text _additionValue = null!;
    [SerializeField, Required] private Text _currentValue = null!;
    private int _addition, _current;

    public string Shown => _additionValue.Value + "/" + _currentValue.Value;

    public void Setup(ResultRuby ruby)
    {
        Label(_headerLabel, "result_header", true);
        Label(_additionLabel, "result_item", false);
        Label(_currentLabel, "result_label", false);
        _addition = ruby.Addition;
        _current = ruby.Current;
        AddRuby(0);
    }

    // A label keeps its authored stand-in (logged) when the battle's drop atlas lacks it.
    private static void Label(Image image, string name, bool nativeSize)
    {
        if (!BattleManager.HasBattle || BattleManager.Asset.GetBattleDropSprite(name) is not { } sprite)
        {
            Log.Warning($"The ruby label '{name}' is not in the battle's drop atlas; its stand-in shows.");
            return;
        }
        image.Sprite = sprite;
        image.Color = Color.White;
        if (nativeSize) image.SetNativeSize();
    }

    public void AddRuby(int value)
    {
        _additionValue.Value = value.ToString(CultureInfo.InvariantCulture);
        _currentValue.Value = ((long)_current + value).ToString(CultureInfo.InvariantCulture);
    }

    public IEnumerator Play(SceneState state) =>
        ResultCounter.Play(state, _addition, v => AddRuby((int)v), ResultCounter.Seconds, clearsWait: true);
}

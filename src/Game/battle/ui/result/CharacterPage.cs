using System.Collections;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// The character page of a won battle (prefab "ResultCharacter"): a <see cref="ResultJob"/> column per party member, in
/// party order; the page comes in on "IsShow" (layer 0, "In") and goes back to "Idle". A level reached during the count
/// pops a mark (prefab "LevelUpMark") over its column; the marks stay on the page.
/// </summary>
public sealed class BattleCharacter : ResultPage
{
    public const string PrefabName = "ResultCharacter";
    public const string LevelUpPrefab = "LevelUpMark";
    // The mark's height on the page; the columns keep their figures below its band and their pictures above it.
    private const float MarkHeight = 142f;

    [SerializeField] private ResultJob[] _resultJobs = [];
    [SerializeField, Required] private RectTransform _blackBaseTrans = null!;

    public IReadOnlyList<ResultJob> ResultJobs => _resultJobs;
    public int LevelUpMarks => _blackBaseTrans.Children.Count(c => c.GameObject.Name == LevelUpPrefab);

    public void ResetActive()
    {
        foreach (var job in _resultJobs) job.SetActive(false);
    }

    public IEnumerator ShowCharacter() => Raise("IsShow", "In");
    public IEnumerator HideCharacter() => Lower("IsShow");

    /// <summary>One level-up mark over the column at <paramref name="posX"/>; ends once its animation has played.</summary>
    public IEnumerator ShowLevelUP(float posX)
    {
        if (Engine.Current.Content.LoadPrefab(LevelUpPrefab) is not { } template)
        {
            Log.Error($"The level-up mark's prefab '{LevelUpPrefab}' is missing; a level reached shows no mark.");
            yield break;
        }
        var mark = Instantiate(template, _blackBaseTrans);
        mark.Name = LevelUpPrefab;
        mark.Transform.SetAsLastSibling();
        var rect = mark.RectTransform!;
        rect.LocalScale = Vector3.One;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(posX, MarkHeight);
        SoundController.PlaySE(Vorel.Sound.SE.LankUp);
        var animator = mark.GetComponent<Animator>();
        yield return null;
        while (animator is not null && animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 1) yield return null;
    }

    /// <summary>
    /// The job count of every shown column: each plays its entrance, the counts start together once all have come in,
    /// and the step ends when every count and level-up mark has finished.
    /// </summary>
    public IEnumerator CountJobs(SceneState state)
    {
        var waiting = new int[1];
        var running = 0;
        foreach (var job in _resultJobs)
        {
            if (!job.IsActive) continue;
            waiting[0]++;
            running++;
            Coroutine.Start(Run(job.Step(state, waiting)));
        }
        while (running > 0) yield return null;

        IEnumerator Run(IEnumerator step)
        {
            yield return step;
            running--;
        }
        state.ResultTapWait = true;
    }
}

/// <summary>
/// One party member's column of the character page: her job's standing picture, the job experience gained, the level
/// over its cap and the experience still needed (hidden at the cap), counted up; a level reached pops the page's mark.
/// </summary>
public sealed class ResultJob : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage _character = null!;
    [SerializeField, Required] private Text _additionText = null!;
    [SerializeField, Required] private Text _levelText = null!;
    [SerializeField, Required] private Text _nextExpText = null!;
    private Vorel.ExpManager _expManager = new(0, 0, 0, null);
    private int _exp, _level = -1, _effectCounter;

    public bool IsActive => GameObject.ActiveSelf;
    public bool IsEffect => _effectCounter > 0;
    public string Level => _levelText.Value;
    public string Addition => _additionText.Value;
    public bool NextShown => _nextExpText.GameObject.ActiveSelf;

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        _character.Enabled = value && _character.Texture is not null;
    }

    /// <summary>The box the job's picture fits in, its proportions kept.</summary>
    public static readonly Vector2 PictureBox = new(160, 200);

    public void Setup(ResultPlayer player)
    {
        SetActive(true);
        _expManager = new Vorel.ExpManager(player.JobLevel, player.JobMaxLevel, player.JobExpCurrent, player.NextExp);
        _level = -1;
        _exp = player.JobExpAddition;
        AddExp(0);
        var texture = player.Battle is { } member && BattleManager.HasBattle ? BattleManager.Asset.PartnerStand(member.Data.TextureId)?.texture : null;
        _character.Texture = texture;
        _character.Enabled = texture is not null;
        if (texture is null) return;
        // Sized to the picture within the column.
        _character.SetNativeSize();
        _character.RectTransform.SizeDelta = BattleResult.Fit(_character.RectTransform.SizeDelta, PictureBox.X, PictureBox.Y);
    }

    public void AddExp(int value)
    {
        _expManager.Addition = value;
        if (_level != _expManager.Level)
        {
            if (_level != -1) Coroutine.Start(LevelUP());
            _level = _expManager.Level;
            var cap = _expManager.MaxLevel == int.MaxValue ? _level : _expManager.MaxLevel;
            _levelText.Value = StringCash.ToStringCash(_level) + "/" + StringCash.ToStringCash(cap);
        }
        _additionText.Value = "+" + StringCash.ToStringCash(_expManager.Addition);
        var next = _expManager.NextExp;
        _nextExpText.GameObject.SetActive(next != -1);
        if (next != -1) _nextExpText.Value = StringCash.ToStringCash(next);
    }

    private IEnumerator LevelUP()
    {
        _effectCounter++;
        if (GetComponentInParent<BattleCharacter>(true) is { } page) yield return page.ShowLevelUP(((RectTransform)Transform).AnchoredPosition.X);
        _effectCounter--;
    }

    public IEnumerator ShowExp()
    {
        _animator.SetBool("IsShow", true);
        return ResultPageAnimation.Until(_animator, "Show");
    }

    /// <summary>The count (the job task has set the tap wait, so a tap during another column's entrance is kept); a cleared wait jumps it to its end.</summary>
    public IEnumerator Play(SceneState state)
    {
        _effectCounter = 0;
        return ResultCounter.Play(state, _exp, v => AddExp((int)v), ResultCounter.Seconds, clearsWait: false, setsWait: false);
    }

    /// <summary>The column's share of the job count: its entrance, then (once every column has come in) its count and marks.</summary>
    internal IEnumerator Step(SceneState state, int[] waiting)
    {
        yield return ShowExp();
        state.ResultTapWait = true;
        waiting[0]--;
        while (waiting[0] > 0) yield return null;
        yield return Play(state);
        while (IsEffect) yield return null;
    }
}

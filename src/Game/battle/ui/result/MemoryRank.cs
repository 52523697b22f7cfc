using System.Collections;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel.UI;

namespace BattleEngine.UI;

/// <summary>
/// A memory rank with its affection hearts (prefab "MemoryLevel"): the rank it shows is a stand-in picked at random,
/// since the record carries no rank of its own.
/// </summary>
public sealed class MemoryLevel : Behaviour
{
    public const string PrefabName = "MemoryLevel";

    [SerializeField, Required] private MemoryIcon _memoryIcon = null!;
    [SerializeField] private MemoryIcon? _memoryIcon2 = null;
    [SerializeField, Required] private MemoryUpFx _memoryUpFx = null!;

    private global::Model.AffectionGrowth? _affectionGrowth;

    public MemoryIcon Icon => _memoryIcon;
    public MemoryIcon? Icon2 => _memoryIcon2;
    public MemoryUpFx Effect => _memoryUpFx;

    /// <summary>The rank shown, 1 to 5.</summary>
    public int Rank { get; private set; }

    public void Setup(global::Model.AffectionGrowth? affection)
    {
        _affectionGrowth = affection;
        Rank = RandomSource.Shared.Range(1, 6);
        _memoryIcon.UpdateIcon(Rank - 1);
    }

    /// <summary>The hearts play by themselves; the sequence given back is empty and already running.</summary>
    public Sequence PlayMemoryAnim()
    {
        if (_affectionGrowth is { } growth) _memoryUpFx.Play(growth, 0);
        return Tweens.Sequence().SetUpdate(true);
    }
}

/// <summary>
/// The affection rank rising (prefab "DirectionMemoryUp"): the panel fades in, the hearts play, then the upper rank
/// swells and fades off the lower one, which takes the new rank as it goes.
/// </summary>
public sealed class DirectionMemoryUp : Behaviour
{
    public const string PrefabName = "DirectionMemoryUp";
    public const float FadeInSeconds = 0.45f;
    public const float RiseDelay = 0.8f;
    public const float RiseSeconds = 1.8f;
    public const float RiseScale = 1.5f;
    public const float HideSeconds = 0.5f;
    // The presentation always shows the move onto the second rank.
    private const int ShownRank = (int)MemoryIcon.RankType.Rank2;

    [SerializeField, Required] private CanvasGroup _canvasGroup = null!;
    [SerializeField, Required] private MemoryIcon _memoryIcon = null!;
    [SerializeField, Required] private MemoryIcon _memoryIcon2 = null!;
    [SerializeField, Required] private MemoryUpFx _memoryUpFx = null!;

    private global::Model.AffectionGrowth? _affectionGrowth;
    private Tween? _fade;
    private Sequence? _rise;

    public bool IsPlaying { get; private set; }
    public float Alpha => _canvasGroup.Alpha;
    public MemoryIcon Icon => _memoryIcon;
    public MemoryIcon Icon2 => _memoryIcon2;
    public MemoryUpFx Effect => _memoryUpFx;

    protected override void Awake() => _canvasGroup.Alpha = 0;

    public void PlayDirection(global::Model.AffectionGrowth affection)
    {
        _affectionGrowth = affection;
        IsPlaying = true;
        _memoryIcon.UpdateIcon(ShownRank);
        _memoryIcon2.UpdateIcon(ShownRank);
        _memoryIcon2.UpdateAlpha(0);
        _memoryIcon2.UpdateScale(1);
        StopAllCoroutines();
        StartCoroutine(Direction());
    }

    public void Hide()
    {
        _fade?.Kill();
        _fade = FadeTo(0, HideSeconds);
    }

    private Tween FadeTo(float alpha, float seconds) =>
        Tweens.Value(_canvasGroup.Alpha, alpha, seconds, a => _canvasGroup.Alpha = a).SetUpdate(true);

    // Shown over a stopped battle clock, so everything runs on real time.
    private IEnumerator Direction()
    {
        _fade?.Kill();
        _fade = FadeTo(1, FadeInSeconds);
        while (_fade.IsPlaying) yield return null;
        if (_affectionGrowth is { } growth) _memoryUpFx.Play(growth, Platform.Rendering.SortingLayer.Define("UI"));
        _rise?.Kill();
        _rise = Tweens.Sequence()
            .AppendInterval(RiseDelay)
            .Append(Tweens.Value(1, 0, RiseSeconds, a => _memoryIcon2.UpdateAlpha(a)).SetEase(Ease.OutQuad))
            .Join(Tweens.Value(1, RiseScale, RiseSeconds, s => _memoryIcon2.UpdateScale(s)).SetEase(Ease.OutQuad))
            .InsertCallback(RiseDelay + RiseSeconds, () => _memoryIcon.UpdateIcon(ShownRank))
            .OnComplete(() => IsPlaying = false)
            .SetUpdate(true);
    }

    protected override void OnDestroy()
    {
        _fade?.Kill();
        _rise?.Kill();
    }
}

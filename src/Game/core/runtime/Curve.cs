using Platform;

namespace Vorel;

/// <summary>
/// The tuning curves used as eases (damage numbers, drops, jumps, guard frames, slow motion), authored in
/// content/curves/CurveData.json. A missing file or curve gives a straight line and one logged error, so a
/// battle effect never fails for want of its ease.
/// </summary>
public sealed class Curve
{
    public const string ResourceName = "CurveData";

    private static Curve? _instance;
    private static ContentLoader? _reportedFor;
    private readonly CurveSet _set;
    private readonly HashSet<string> _reported = [];
    private ContentLoader? _content;

    private Curve(CurveSet set) => _set = set;

    /// <summary>The loaded table; a failed load is tried again on the next read.</summary>
    public static Curve? Instance
    {
        get
        {
            var content = Engine.Current.Content;
            if (_instance is not null && _instance._content == content) return _instance;
            _instance = null;
            var path = $"curves/{ResourceName}.json";
            try
            {
                if (content.Exists(path)) _instance = new Curve(CurveSet.Parse(content.ReadText(path), path)) { _content = content };
                else Report(content, $"Curve table '{path}' is missing");
            }
            catch (ContentException e)
            {
                Report(content, $"Curve table '{path}' failed to load: {e.Message}");
            }
            return _instance;
        }
    }

    private static void Report(ContentLoader content, string message)
    {
        if (_reportedFor == content) return;
        _reportedFor = content;
        Log.Error(message);
    }

    /// <summary>The curve of that name, or a straight line from (0, 0) to (1, 1) when there is none.</summary>
    public static AnimationCurve Get(string name)
    {
        var table = Instance;
        if (table?._set.Get(name) is { } curve) return curve;
        if (table is not null && table._reported.Add(name)) Log.Error($"Curve '{name}' is not in the curve table");
        return AnimationCurve.Linear(0, 0, 1, 1);
    }

    public static AnimationCurve SpawnMoveEase => Get(nameof(SpawnMoveEase));
    public static AnimationCurve SpawnAlphaEase => Get(nameof(SpawnAlphaEase));
    public static AnimationCurve DropBoundEase => Get(nameof(DropBoundEase));
    public static AnimationCurve PlayerJumpInHeight => Get(nameof(PlayerJumpInHeight));
    public static AnimationCurve PlayerJumpInWidth => Get(nameof(PlayerJumpInWidth));
    public static AnimationCurve PlayerJumpOutHeight => Get(nameof(PlayerJumpOutHeight));
    public static AnimationCurve PlayerJumpOutWidth => Get(nameof(PlayerJumpOutWidth));
    public static AnimationCurve PlayerMoveCurve => Get(nameof(PlayerMoveCurve));
    public static AnimationCurve EnemyGuardFlamePurge => Get(nameof(EnemyGuardFlamePurge));
    public static AnimationCurve EnemyGuardFlameLock => Get(nameof(EnemyGuardFlameLock));
    public static AnimationCurve BattleAttackCombo => Get(nameof(BattleAttackCombo));
    public static AnimationCurve ReinforceEffect => Get(nameof(ReinforceEffect));
    public static AnimationCurve BattleFinishSlow => Get(nameof(BattleFinishSlow));
}

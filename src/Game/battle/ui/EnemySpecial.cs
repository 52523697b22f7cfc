using System.Collections;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;

namespace BattleEngine.UI;

/// <summary>
/// The warning across the stage while an enemy's special attack plays: speed lines over the attacking element's line
/// gradient. One warning at a time; a new one first folds the one still up, and the panel hides when its warning ends.
/// </summary>
public sealed class EnemySpecial : Behaviour
{
    public const string HideState = "Hide";

    [SerializeField, Required] private SpeedLine _speedLine = null!;
    [SerializeField, Required] private Image _lineColor = null!;
    [SerializeField, Required] private Animator _animator = null!;
    private IEnumerator? _showEffect;

    public bool IsShowing => _showEffect is not null;
    public Sprite? Line => _lineColor.Sprite;
    public bool IsHiding => _animator.GetBool("IsHide");

    public void SetActive(bool value) => GameObject.SetActive(value);

    internal void Bind(SpeedLine lines, Image lineColor, Animator animator) => (_speedLine, _lineColor, _animator) = (lines, lineColor, animator);

    public void SetSpeedLine(Sprite[]? sprites) => _speedLine.SetSprites(sprites);

    /// <summary>Shows the warning in <paramref name="lineName"/>'s gradient for as long as <paramref name="playing"/> holds.</summary>
    public void Play(string lineName, Func<bool> playing)
    {
        Play(BattleManager.Asset.LineColor(lineName), playing);
    }

    internal void Play(Sprite? line, Func<bool> playing)
    {
        // A warning still up is dropped: its predicate is not asked again.
        _showEffect = RoutineSteps.Flat(Show(line, playing));
        _showEffect.MoveNext();
    }

    protected override void Update()
    {
        if (_showEffect is null || _showEffect.MoveNext()) return;
        _showEffect = null;
        SetActive(false);
    }

    private IEnumerator Show(Sprite? line, Func<bool> playing)
    {
        if (GameObject.ActiveSelf)
        {
            _animator.SetBool("IsHide", true);
            while (!HideEnded()) yield return null;
        }
        else
        {
            SetActive(true);
            _animator.Play("Show", 0, 0);
        }
        _lineColor.Sprite = line;
        // Without its gradient the band keeps a warning red.
        _lineColor.Color = line is null ? new Color(1, 0.25f, 0.2f, 0.6f) : Color.White;
        _animator.SetBool("IsHide", false);
        while (playing()) yield return null;
        _animator.SetBool("IsHide", true);
        while (!HideEnded()) yield return null;
    }

    private bool HideEnded()
    {
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        return info.IsName(HideState) && info.NormalizedTime >= 1;
    }
}

using System.Collections;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Smithy.UI;

/// <summary>
/// The greeting the first time in a visit the girl list shows: her face slides in with a smithy menu voice and leaves
/// once both are done or the player taps; a tap on her face turns it bashful first.
/// </summary>
public sealed class CutinGreet : Behaviour
{
    public const string ShowState = "Show";
    public const string HideState = "Hide";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage _character = null!;

    private IEnumerator? _cutin;
    private ISoundPlayer? _voiceSound;
    private bool _isSkip;

    public bool Playing => _cutin is not null;

    /// <summary>Whether she is in her show (slid in and staying), not yet leaving.</summary>
    public bool Showing => In(ShowState);
    public Texture? Face => _character.Texture;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Show()
    {
        GameObject.SetActive(true);
        _character.Texture = SmithyManager.Asset?.WelcomeDavu;
        _character.Enabled = _character.Texture is not null;
        if (_character.Enabled) _character.SetNativeSize();
        _animator.Play(ShowState, 0, 0f);
        _cutin = RoutineSteps.Flat(Greet());
    }

    public void OnSkip() => _isSkip = true;

    public void OnChange()
    {
        if (SmithyManager.Asset?.BashfulDavu is { } bashful)
        {
            _character.Texture = bashful;
            _character.Enabled = true;
            _character.SetNativeSize();
        }
        _isSkip = true;
    }

    protected override void Update()
    {
        if (_cutin is not null)
        {
            if (_cutin.MoveNext()) return;
            _cutin = null;
        }
        if (_voiceSound is not null)
        {
            // A voice longer than the cut-in fades out as it leaves.
            if (_voiceSound.IsPlaying) _voiceSound.Stop(0.5f);
            _voiceSound = null;
        }
        GameObject.SetActive(false);
    }

    private bool In(string state) => _animator.GetCurrentAnimatorStateInfo(0) is var info && info.IsName(state) && info.NormalizedTime < 1f;

    private IEnumerator Greet()
    {
        _voiceSound = MenuVoice.Play(MenuVoice.MENU_SMITHY);
        _isSkip = false;
        yield return null;
        while (!_isSkip && In(ShowState)) yield return null;
        while (_voiceSound is { IsPlaying: true } && !_isSkip) yield return null;
        _animator.Play(HideState, 0, 0f);
        yield return null;
        while (In(HideState)) yield return null;
    }
}

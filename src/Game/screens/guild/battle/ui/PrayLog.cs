using Platform;
using Platform.Animation;
using Platform.UI;

namespace Guild.UI;

/// <summary>
/// The battle stage's one-line prayer message: shown with a prayer's effect, its animation holds it, then fades it out,
/// and the line hides itself once that has run through.
/// </summary>
public sealed class PrayLog : Behaviour
{
    public const string ShowState = "Show";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Text _prayText = null!;

    public string Text => _prayText.Value;
    public bool IsShown => GameObject.ActiveSelf;

    public void Setup(string text)
    {
        _prayText.Value = text;
        SetActive(true);
        // A second prayer while the line still stands starts its hold again.
        if (_animator.HasController) _animator.Play(ShowState, 0, 0);
    }

    protected override void Update()
    {
        // Without its animation the line would never go: it goes at once rather than stay over the stage.
        if (!_animator.HasController) SetActive(false);
        else if (_animator.IsActiveAndEnabled && _animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 1) SetActive(false);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

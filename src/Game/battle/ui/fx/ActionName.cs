using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// The banner naming the action an enemy uses (scene object <c>Hud/Panels/ActionName</c>): its animator's "Show" pops
/// the band open, holds and fades; the banner hides itself once that has played.
/// </summary>
public sealed class ActionName : Behaviour
{
    public const string ShowState = "Show";
    private static readonly int ShowHash = Animator.StringToHash(ShowState);

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Text _labelText = null!;

    /// <summary>The name shown now, or null.</summary>
    public string? Shown => GameObject.ActiveSelf ? _labelText.Value : null;

    internal void Bind(Animator animator, Text label) => (_animator, _labelText) = (animator, label);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Show(string text)
    {
        _labelText.Value = HudRules.Literal(text);
        GameObject.SetActive(true);
        _animator.Play(ShowHash, 0, 0);
    }

    protected override void LateUpdate()
    {
        var state = _animator.GetCurrentAnimatorStateInfo(0);
        if (state.ShortNameHash == ShowHash && state.NormalizedTime >= 1) GameObject.SetActive(false);
    }
}

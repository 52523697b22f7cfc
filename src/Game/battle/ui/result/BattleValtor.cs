using System.Collections;
using Platform;
using Platform.Animation;

namespace BattleEngine.UI;

/// <summary>
/// The Valtor page of the result (prefab "ResultValtor"): it comes in while "IsShow" is set (layer 0, "In") and goes back
/// to "Idle" when cleared; it holds the gauge (<see cref="ValtorPyrel"/>) and its page arrow. Pictures of "battle-defeat".
/// </summary>
public sealed class BattleValtor : Behaviour
{
    public const string PrefabName = "ResultValtor";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private ValtorPyrel _valtorPyrel = null!;
    [SerializeField, Required] private GameObject _paginate = null!;

    private readonly BundlePictures _pictures = new(BattleDefeat.Bundle, BattleDefeat.Pictures);

    public ValtorPyrel Gauge => _valtorPyrel;
    public Animator Animator => _animator;
    public bool PaginateShown => _paginate.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void PaginateEnable(bool value) => _paginate.SetActive(value);

    /// <summary>The page shown with the gauge as it stood before the battle; ends once the page has come in.</summary>
    public IEnumerator Show(ResultValtor valtor)
    {
        SetActive(true);
        _valtorPyrel.Setup(valtor);
        _pictures.Load(_valtorPyrel.Transform);
        return ShowValtor();
    }

    public IEnumerator ShowValtor()
    {
        _animator.SetBool("IsShow", true);
        while (!(_animator.GetCurrentAnimatorStateInfo(0) is var i && i.IsName("In") && i.NormalizedTime >= 1)) yield return null;
    }

    public IEnumerator HideValtor()
    {
        if (!_animator.IsActiveAndEnabled) yield break;
        _animator.SetBool("IsShow", false);
        while (!_animator.GetCurrentAnimatorStateInfo(0).IsName("Idle")) yield return null;
    }
}

using System.Collections;
using Platform;

namespace BattleEngine.UI;

/// <summary>
/// The Valtor page of the result (prefab "ResultValtor"): it comes in while "IsShow" is set (layer 0, "In") and goes back
/// to "Idle" when cleared; it holds the gauge (<see cref="ValtorPyrel"/>) and its page arrow. Pictures of "battle-defeat".
/// </summary>
public sealed class BattleValtor : ResultPage
{
    public const string PrefabName = "ResultValtor";

    [SerializeField, Required] private ValtorPyrel _valtorPyrel = null!;

    private readonly BundlePictures _pictures = new(BattleDefeat.Bundle, BattleDefeat.Pictures);

    public ValtorPyrel Gauge => _valtorPyrel;

    /// <summary>The page shown with the gauge as it stood before the battle; ends once the page has come in.</summary>
    public IEnumerator Show(ResultValtor valtor)
    {
        SetActive(true);
        _valtorPyrel.Setup(valtor);
        _pictures.Load(_valtorPyrel.Transform);
        return ShowValtor();
    }

    public IEnumerator ShowValtor() => Raise("IsShow", "In");
    public IEnumerator HideValtor() => Lower("IsShow");
}

/*
 * Carries the page the awakening screen should open, back to the top menu after Reset.
 */
namespace Vorel;

public sealed class PotentialParameter
{
    public Potential.SceneType sceneType = Potential.SceneType.TopMenu;
    public void Reset() => sceneType = Potential.SceneType.TopMenu;
}

/*
 * Carries the requested takeover page, with Register as default and reset value.
 */
namespace Vorel;

public sealed class TakeoverParameter
{
    public Takeover.TakeoverSceneType sceneType = Takeover.TakeoverSceneType.Register;
    public void Reset() => sceneType = Takeover.TakeoverSceneType.Register;
}

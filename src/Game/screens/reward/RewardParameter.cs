/*
 * Hands the event, tab and sender to RewardManager.OnPrepare, which resets only the sender to
 * None.
 */
namespace Vorel;

public sealed class RewardParameter
{
    public int eventId;
    public Reward.SceneType sceneType;
    public SceneSendKey previous;
    public void Reset() { eventId = 0; sceneType = Reward.SceneType.None; previous = SceneSendKey.None; }
}

using Platform;
using Vorel;

namespace QuestMenu;

/// <summary>
/// Start-up helper of the "QuestWalk" start scene: the root's start task opens this screen after login instead of
/// home, so the road from the quest-type menu can be walked before home's own quest button leads there.
/// </summary>
public sealed class WakeTo : Behaviour
{
    [SerializeField] private SceneSendKey _key = SceneSendKey.QuestMenu;

    // The boot resets every scene parameter, so the key is written once that reset is behind it.
    protected override void Update()
    {
        if (!Initialize.initialized) return;
        SceneParameter.data.wakeup.SetWakeScene(_key);
        Enabled = false;
    }
}

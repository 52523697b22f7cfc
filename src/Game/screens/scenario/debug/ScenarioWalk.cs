using Platform;

namespace Vorel;

/// <summary>
/// Start-up helper of the "ScenarioWalk" and "MemoryWalk" start scenes: once the player is home after login, it asks
/// for a quest's prologue as the quest entry does, or sends a screen key as a menu button does, so the scenario
/// scene and the story screens can be walked before the quest screen and the game menu lead there.
/// </summary>
public sealed class ScenarioWalk : Behaviour
{
    [SerializeField] private string _sheet = "quest_0101_prologue";
    [SerializeField] private SceneSendKey _key = SceneSendKey.None;

    protected override void Awake() => EngineObject.DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        if (Platform.SceneManager.GetSceneByName("Home") is null) return;
        if (_key != SceneSendKey.None) ShellEvents.TrySendEvent(_key);
        else
        {
            UserManager.ScenarioReset();
            UserManager.ScenarioType = ScenarioType.Prologue;
            UserManager.PrologueName = _sheet;
            ShellEvents.LoadScene(VorelManager.SceneName);
        }
        EngineObject.Destroy(GameObject);
    }
}

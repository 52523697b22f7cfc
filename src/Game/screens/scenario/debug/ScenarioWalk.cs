using Platform;

namespace Vorel;

/// <summary>
/// Start-up helper of the "ScenarioWalk" start scene: once the player is home after login, it asks for a quest's
/// prologue as the quest entry does, so the scenario scene can be walked before the quest screen leads there.
/// </summary>
public sealed class ScenarioWalk : Behaviour
{
    [SerializeField] private string _sheet = "quest_0101_prologue";

    protected override void Awake() => EngineObject.DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        if (Platform.SceneManager.GetSceneByName("Home") is null) return;
        UserManager.ScenarioReset();
        UserManager.ScenarioType = ScenarioType.Prologue;
        UserManager.PrologueName = _sheet;
        ShellEvents.LoadScene(VorelManager.SceneName);
        EngineObject.Destroy(GameObject);
    }
}

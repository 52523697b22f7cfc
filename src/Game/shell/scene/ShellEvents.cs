using Platform;

namespace Vorel;

/// <summary>
/// What the request pipeline asks of the scene flow: whole-scene loads ("Maintenance", "Title") and
/// screen events (requests are kept for tests).
/// </summary>
public static class ShellEvents
{
    private sealed class RunState
    {
        public readonly List<string> SceneLoads = [];
        public readonly List<SceneSendKey> Events = [];
        public Action<SceneSendKey>? Handler;
    }

    private static readonly EngineLocal<RunState> Run = new();


    /// <summary>Set by the scene flow's root scene manager; without one, events are not delivered.</summary>
    public static Action<SceneSendKey>? SceneEventHandler
    {
        get => Run.Value.Handler;
        set => Run.Value.Handler = value;
    }

    public static IReadOnlyList<string> SceneLoads => Run.Value.SceneLoads;
    public static IReadOnlyList<SceneSendKey> SentEvents => Run.Value.Events;

    /// <summary>Loads the scene in place of all open scenes, when the content has it.</summary>
    public static void LoadScene(string name)
    {
        Run.Value.SceneLoads.Add(name);
        if (Engine.Current.Content.Exists($"scenes/{name}.json")) Engine.Current.Scenes.LoadSceneAsync(name, LoadSceneMode.Single);
        else Log.Warning($"Scene '{name}' is not in the content yet");
    }

    /// <summary>Sends the key to the root scene's manager (or the handler tests set); false when there is neither.</summary>
    public static bool TrySendEvent(SceneSendKey key)
    {
        Run.Value.Events.Add(key);
        var handler = SceneEventHandler;
        if (handler is null) return SceneManager.TrySendEvent(key);
        handler(key);
        return true;
    }

    /// <summary>Why a key changes nothing: the root graph has a state only for a key whose screen is built.</summary>
    public static string Unanswered(SceneSendKey key) => key.SceneName() is { } scene
        ? $"Screen key {key}: scenes/{scene}.json is missing, so the root graph has no state for it and nothing opens"
        : $"Screen key {key} opens no screen: add [SceneSendKey.{key}] = \"SCENE\" to SceneSendKeys (shell/scene/SceneSendKey.cs)";

    public static void Clear()
    {
        Run.Value.SceneLoads.Clear();
        Run.Value.Events.Clear();
        SceneEventHandler = null;
    }
}

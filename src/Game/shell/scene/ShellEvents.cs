using Platform;

namespace Vorel;

/// <summary>
/// What the request pipeline asks of the scene flow: whole-scene loads ("Maintenance", "Title") and
/// screen events (requests are kept for tests).
/// </summary>
public static class ShellEvents
{
    private static readonly List<string> _sceneLoads = [];
    private static readonly List<SceneSendKey> _events = [];

    /// <summary>Set by the scene flow's root scene manager; without one, events are not delivered.</summary>
    public static Action<SceneSendKey>? SceneEventHandler { get; set; }

    public static IReadOnlyList<string> SceneLoads => _sceneLoads;
    public static IReadOnlyList<SceneSendKey> SentEvents => _events;

    /// <summary>Loads the scene in place of all open scenes, when the content has it.</summary>
    public static void LoadScene(string name)
    {
        _sceneLoads.Add(name);
        if (Engine.Current.Content.Exists($"scenes/{name}.json")) Engine.Current.Scenes.LoadSceneAsync(name, LoadSceneMode.Single);
        else Log.Warning($"Scene '{name}' is not in the content yet");
    }

    /// <summary>Sends the key to the root scene's manager (or the handler tests set); false when there is neither.</summary>
    public static bool TrySendEvent(SceneSendKey key)
    {
        _events.Add(key);
        var handler = SceneEventHandler;
        if (handler is null) return SceneManager.TrySendEvent(key);
        handler(key);
        return true;
    }

    public static void Clear()
    {
        _sceneLoads.Clear();
        _events.Clear();
        SceneEventHandler = null;
    }
}

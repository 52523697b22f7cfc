using Platform;

namespace Vorel;

/// <summary>The screens a scene manager can be sent to.</summary>
public enum SceneSendKey
{
    None = 0,
    Home = 1,
}

/// <summary>
/// What the request pipeline asks of the scene flow: whole-scene loads ("Maintenance", "Title") and
/// screen events (a small stand-in until the scene flow exists; requests are kept for tests).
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

    /// <summary>Sends the key to the root scene's manager; false when there is none.</summary>
    public static bool TrySendEvent(SceneSendKey key)
    {
        _events.Add(key);
        var handler = SceneEventHandler;
        if (handler is null) return false;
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

/// <summary>The front layer's notice banner queue (stand-in: notices wait here to be shown).</summary>
public static class Notice
{
    private static readonly List<Model.Notice> _queue = [];

    public static IReadOnlyList<Model.Notice> Queued => _queue;

    public static void Enqueue(Model.Notice notice) => _queue.Add(notice);

    public static void Clear() => _queue.Clear();
}

using System.Collections;
using Platform;

namespace Vorel;

/// <summary>
/// Forwards the address the app was opened with, unchanged, to the server: once after login and again about
/// two seconds after every return from the background. Jobs run one after another; the address is not logged.
/// </summary>
public sealed class CustomUrlScheme : SingletonBehaviour<CustomUrlScheme>
{
    public const string PrefsKey = "url_scheme";

    private bool _checkEnable;
    private Queue<IEnumerator>? _queue = new();

    private static readonly EngineSlot<Action<string, Action>> SendLaunchParamsSlot = new(DefaultSend);

    /// <summary>The request that forwards the address; the server call unless a test replaces it.</summary>
    internal static Action<string, Action> SendLaunchParams { get => SendLaunchParamsSlot.Value; set => SendLaunchParamsSlot.Value = value; }

    // The queue goes on whether or not the server took the address.
    private static void DefaultSend(string url, Action done) => ApiCall.SendLaunchParams(url, Replies.Handle<Model.EmptyResponse>(_ => done(), done));

    /// <summary>Jobs waiting or running, for tests and tools.</summary>
    public int PendingJobs => _queue?.Count ?? 0;

    protected override void Awake()
    {
        base.Awake();
        // The desktop's stand-in of the launch plug-in: the address given at start is stored where the phone's would be.
        if (Platform.Device.LaunchUrl.Current is { } url) Preferences.SetString(PrefsKey, url);
    }

    public void CheckEnable(bool value) => _checkEnable = value;

    public void CheckStart()
    {
        if (!_checkEnable) return;
        var url = Preferences.GetString(PrefsKey, null);
        if (!string.IsNullOrEmpty(url)) _queue?.Enqueue(RoutineSteps.Flat(ApiScheme(url)));
    }

    // The address can carry account or campaign tokens, so only its presence is logged.
    private IEnumerator ApiScheme(string url)
    {
        Log.Info($"UrlScheme [ {url.Length} characters ]");
        var waiting = true;
        SendLaunchParams(url, () => waiting = false);
        while (waiting) yield return null;
    }

    private IEnumerator DelayStart(float time)
    {
        while (time > 0)
        {
            time -= Time.DeltaTime;
            yield return null;
        }
        CheckStart();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && _checkEnable) _queue?.Enqueue(RoutineSteps.Flat(DelayStart(2f)));
    }

    protected override void Update()
    {
        if (_queue is not { Count: > 0 }) return;
        if (!_queue.Peek().MoveNext()) _queue.Dequeue();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _queue?.Clear();
        _queue = null;
    }
}

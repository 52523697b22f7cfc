namespace Platform.Device;

public sealed class PushTokenEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

public sealed class PushMessageEventArgs(string from, IReadOnlyDictionary<string, string> data) : EventArgs
{
    public string From { get; } = from;
    public IReadOnlyDictionary<string, string> Data { get; } = data;
}

/// <summary>
/// The desktop stand-in for the push-notification client: after <see cref="Start"/> it delivers a device token
/// on the main thread, and messages arrive when something (a test, a debug tool) calls <see cref="RaiseMessage"/>.
/// Events come on the main thread; the token is never logged.
/// </summary>
public sealed class PushClient
{
    private readonly List<Action<string>> _registrations = [];

    public PushClient(string? token = null) =>
        Token = token ?? "desktop-" + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));

    public string Token { get; }
    public bool IsStarted { get; private set; }

    /// <summary>Whether push services exist on this device (they do, as this stand-in).</summary>
    public bool IsAvailable => true;

    public event EventHandler<PushTokenEventArgs>? TokenReceived;
    public event EventHandler<PushMessageEventArgs>? MessageReceived;

    /// <summary>Starts the client; the token event follows on the next frame (at once without a running engine).</summary>
    public void Start()
    {
        if (IsStarted) return;
        IsStarted = true;
        Log.Info("Push client started");
        OnMainThread(() => TokenReceived?.Invoke(this, new PushTokenEventArgs(Token)));
    }

    /// <summary>A registration by callback, as device helpers offer it; the token comes on the next frame.</summary>
    public void Register(Action<string> onRegistered)
    {
        ArgumentNullException.ThrowIfNull(onRegistered);
        _registrations.Add(onRegistered);
        OnMainThread(() => onRegistered(Token));
    }

    public void RaiseMessage(string from, IReadOnlyDictionary<string, string>? data = null) =>
        OnMainThread(() => MessageReceived?.Invoke(this, new PushMessageEventArgs(from, data ?? new Dictionary<string, string>())));

    private static void OnMainThread(Action action)
    {
        if (Engine.HasCurrent) Engine.Current.Dispatcher.Post(action);
        else action();
    }
}

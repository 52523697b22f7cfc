namespace Platform.Device;

/// <summary>A notification handed to the device to show later.</summary>
public sealed record LocalNotification(int Id, string Title, string Message, DateTime FireAtUtc)
{
    public string? LargeIcon { get; init; }
    public string? Ticker { get; init; }
    public string? Sound { get; init; }
    public string? Vibrate { get; init; }
    public string? Summary { get; init; }
    public string Channel { get; init; } = "";
}

public sealed record NotificationChannel(string Id, string Name, string? Sound, int Importance);

/// <summary>
/// The desktop stand-in for the device's notification scheduler: notifications are recorded and, at their
/// time, written to the log (and to <see cref="Shown"/>) instead of the system tray. A later send under the
/// same id replaces the earlier one; a cancel withdraws it.
/// </summary>
public sealed class LocalNotificationCenter
{
    private readonly Func<DateTime> _utcNow;
    private readonly Dictionary<int, LocalNotification> _pending = [];
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private readonly List<LocalNotification> _shown = [];

    // The device's clock: the system shows a notification by it.
    public LocalNotificationCenter(Func<DateTime>? utcNow = null) =>
        _utcNow = utcNow ?? (() => Engine.HasCurrent ? Engine.Current.Clock.UtcNow : DateTime.UtcNow);

    public IReadOnlyCollection<LocalNotification> Pending => _pending.Values;
    public IReadOnlyList<LocalNotification> Shown => _shown;
    public IReadOnlyCollection<NotificationChannel> Channels => _channels.Values;

    public event Action<LocalNotification>? NotificationShown;

    public void CreateChannel(string id, string name, string? sound, int importance) =>
        _channels[id] = new NotificationChannel(id, name, sound, importance);

    /// <summary>Schedules a notification <paramref name="intervalSeconds"/> from now.</summary>
    public LocalNotification Send(int id, string message, string? largeIcon, string title, string? ticker, string? sound,
        string? vibrate, string? summary, string channel, int intervalSeconds)
    {
        if (!_channels.ContainsKey(channel)) Log.Warning($"Notification {id} names the channel '{channel}', which was never created");
        var n = new LocalNotification(id, title, message, _utcNow().AddSeconds(Math.Max(0, intervalSeconds)))
        {
            LargeIcon = largeIcon,
            Ticker = ticker,
            Sound = sound,
            Vibrate = vibrate,
            Summary = summary,
            Channel = channel,
        };
        _pending[id] = n;
        Log.Debug($"Notification {id} scheduled for {n.FireAtUtc:O}");
        return n;
    }

    public bool Cancel(int id) => _pending.Remove(id);

    /// <summary>Shows every notification whose time has come; hosts call it once a frame (see <see cref="Attach"/>).</summary>
    public void Update()
    {
        if (_pending.Count == 0) return;
        var now = _utcNow();
        foreach (var n in _pending.Values.Where(n => n.FireAtUtc <= now).OrderBy(n => n.FireAtUtc).ToList())
        {
            _pending.Remove(n.Id);
            _shown.Add(n);
            Log.Info($"[Notification] {n.Id} \"{n.Title}\": {n.Message}");
            NotificationShown?.Invoke(n);
        }
    }

    /// <summary>Checks for due notifications at the start of every frame of the engine.</summary>
    public void Attach(Engine engine) => engine.FrameStarted += Update;
}

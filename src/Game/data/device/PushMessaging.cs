using System.Collections;
using System.Runtime.CompilerServices;
using Platform;
using Platform.Device;

namespace Vorel;

/// <summary>Sets up the push-notification client at boot: the notification channel, the token and message events.</summary>
public sealed class PushMessaging : Behaviour
{
    private static PushMessaging? _instance;

    // The token of this run; a new engine waits for its own.
    private sealed class RunState
    {
        public bool IsTokenReceived;
        public string? Token;
    }

    private static readonly EngineLocal<RunState> Run = new();

    public static bool isTokenReceived
    {
        get => Run.Value.IsTokenReceived;
        private set => Run.Value.IsTokenReceived = value;
    }

    public static string? Token
    {
        get => Run.Value.Token;
        private set => Run.Value.Token = value;
    }

    /// <summary>Once per run; a second call changes nothing.</summary>
    public static void Init()
    {
        if (IsAlive(_instance)) return;
        _instance = new GameObject(nameof(PushMessaging)).AddComponent<PushMessaging>();
        DontDestroyOnLoad(_instance.GameObject);
        CreateChannel(Notification.Channel, "通知", null, 4);
        var client = AndroidPlugins.Push;
        client.TokenReceived += OnTokenReceived;
        client.MessageReceived += OnMessageReceived;
        client.Start();
    }

    public static void CreateChannel(string id, string name, string? sound, int importtance) =>
        MessagingActivity.createChannel(id, name, sound, importtance);

    private static void OnTokenReceived(object? sender, PushTokenEventArgs e)
    {
        Log.Info("Push token received");
        isTokenReceived = true;
        Token = e.Token;
    }

    private static void OnMessageReceived(object? sender, PushMessageEventArgs e) => Log.Info($"Push message from {e.From}");
}

/// <summary>
/// Asks the push plug-in for a registration token (waiting at most <see cref="TokenTimeout"/> seconds of frame
/// time), waits until the login allows sending, registers the token with the server once, then removes itself.
/// </summary>
public sealed class AppToken : Behaviour
{
    public const float TokenTimeout = 300f;

    private IEnumerator? _register;
    private string? _token;

    private static readonly EngineLocal<StrongBox<bool>> Sendable = new(static () => new StrongBox<bool>());

    /// <summary>False until the title screen's login succeeded (in this run).</summary>
    public static bool TokenSend
    {
        get => Sendable.Value.Value;
        set => Sendable.Value.Value = value;
    }

    private static readonly EngineSlot<Action<string, Action>> SendTokenSlot = new(DefaultSend);

    /// <summary>The request that registers the token; the server call unless a test replaces it.</summary>
    internal static Action<string, Action> SendToken { get => SendTokenSlot.Value; set => SendTokenSlot.Value = value; }

    // The registrar ends whether or not the server took the token.
    private static void DefaultSend(string chosen, Action done) =>
        ApiCall.UpdatePushToken((int)ApiCall.Platform.Android, chosen, Replies.Handle<Model.EmptyResponse>(_ => done(), done));

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Start() => _register = RoutineSteps.Flat(Register());

    protected override void Update()
    {
        if (_register is null || !_register.MoveNext()) Destroy(GameObject);
    }

    /// <summary>Called by the plug-in by this object's name; the token itself is not logged.</summary>
    public void OnRegister(string registerId)
    {
        Log.Info("Push registration token received");
        _token = registerId;
    }

    private IEnumerator Register()
    {
        _token = null;
        if (GcmRegistrar.checkPlayServices()) GcmRegistrar.registerInBackground(Name, VorelConfig.Android.PushSenderId);
        var countdown = TokenTimeout;
        while (string.IsNullOrEmpty(_token))
        {
            countdown -= Time.DeltaTime;
            if (countdown < 0) yield break;
            yield return null;
        }
        while (!TokenSend) yield return null;
        var chosen = PushMessaging.isTokenReceived && !string.IsNullOrEmpty(PushMessaging.Token) ? PushMessaging.Token! : _token!;
        var waiting = true;
        SendToken(chosen, () => waiting = false);
        while (waiting) yield return null;
    }
}

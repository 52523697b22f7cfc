using Platform;
using Platform.UI;
using Vorel;

namespace Maintenance;

/// <summary>
/// The maintenance screen: shows the text its caller left in <see cref="ErrorMessage"/>, asks the server on reload
/// whether the service is back (then the game starts again at the title), and opens the two outside pages.
/// </summary>
public sealed class Controller : Behaviour
{
    public const int InService = 200;

    // Set by the failure that sent the player here, for this run only.
    private static readonly EngineLocal<System.Runtime.CompilerServices.StrongBox<string>> Message = new(static () => new(""));

    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private Button _reloadButton = null!;
    [SerializeField, Required] private Button _twitterButton = null!;
    [SerializeField, Required] private Button _officialButton = null!;

    private IEnumerator<bool>? _reload;

    public static string ErrorMessage
    {
        get => Message.Value.Value!;
        set => Message.Value.Value = value ?? "";
    }

    /// <summary>The text on screen.</summary>
    public string ShownText => _message.Value;

    /// <summary>A status check is waiting for its reply.</summary>
    public bool Checking => _reload is not null;

    protected override void Awake()
    {
        _reloadButton.OnClick.AddListener(OnReload);
        _twitterButton.OnClick.AddListener(OnTwitter);
        _officialButton.OnClick.AddListener(OnOfficial);
    }

    protected override void Start()
    {
        SceneFront.TryShowLoading(false, true);
        UpdateMessage();
    }

    protected override void Update()
    {
        if (_reload is null) return;
        if (_reload.MoveNext() && _reload.Current) return;
        _reload = null;
        UpdateMessage();
    }

    // A reply that arrives after the screen has gone changes nothing.
    protected override void OnDestroy() => _reload = null;

    public void UpdateMessage()
    {
        if (!string.IsNullOrEmpty(ErrorMessage)) _message.Value = ErrorMessage;
    }

    /// <summary>Starts a status check unless one is running.</summary>
    public void OnReload()
    {
        if (_reload is not null) return;
        _reload = StatusCheck();
        // The first step sends at once, so quick presses in one frame still make one check.
        if (!_reload.MoveNext() || !_reload.Current)
        {
            _reload = null;
            UpdateMessage();
        }
    }

    public void OnTwitter() => VorelUtil.OpenURL(VorelConfig.ExternalLink.Twitter);

    public void OnOfficial() => VorelUtil.OpenURL(VorelConfig.ExternalLink.Site);

    /// <summary>The game starts again: at the title once the boot has run, else at the boot scene.</summary>
    public static void Finish() => ShellEvents.LoadScene(Initialize.completed ? "Title" : Initialize.BootScene);

    /// <summary>Yields true while it waits for the reply or the request's end without one (at the latest its time-out).</summary>
    private IEnumerator<bool> StatusCheck()
    {
        // No retry question: after a failure the player presses reload again.
        var check = Replies.Wait<Model.ServiceStatus>(cb => ApiCall.CheckServiceStatus(PersonalData.UUID, cb, enableRetry: false));
        while (!check.IsDone) yield return true;
        if (!check.Arrived) yield break;
        var reply = check.Value!;
        if (reply.status_code == InService) Finish();
        else if (!string.IsNullOrEmpty(reply.maintenance_message)) ErrorMessage = reply.maintenance_message;
    }
}

using Platform;
using Platform.UI;
using Vorel;

namespace WeaponStatus.UI;

/// <summary>The views of the shown girl: zoom, the navigator, her voices, her attack motion and her page in the book.</summary>
public sealed class Menu : Behaviour
{
    /// <summary>The audio id of a master girl's sample line, played at once without leaving the status view.</summary>
    public const int SampleVoiceClip = 3;
    public const string DavuEvent = "open_davu_description";

    [SerializeField] private GameObject[] _userWeaponActiveList = [];
    [SerializeField, Required] private Global.UI.ButtonEvent _zoomButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _davuButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _voiceButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _motionButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _libraryButton = null!;

    /// <summary>True for a master girl: the voice button says her sample line instead of opening the list.</summary>
    public bool SampleVoice { get; private set; }

    protected override void Awake()
    {
        _zoomButton.OnClick.AddListener(OnZoom);
        _davuButton.OnClick.AddListener(OnDavu);
        _voiceButton.OnClick.AddListener(PlayVoice);
        _motionButton.OnClick.AddListener(PlayMotion);
        _libraryButton.OnClick.AddListener(OnGoToLibrary);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.UserWeapon? userWeapon)
    {
        foreach (var o in _userWeaponActiveList) o?.SetActive(userWeapon is not null);
        SampleVoice = userWeapon is null;
    }

    public void OnZoom() => SetKey(StatusKey.Zoom);

    public void OnDavu()
    {
        Analytics.TrackEvent(DavuEvent);
        SetKey(StatusKey.Davu);
    }

    /// <summary>An owned girl's voice list; a master girl's sample line, played where she stands.</summary>
    public void PlayVoice()
    {
        if (!SampleVoice) SetKey(StatusKey.Voice);
        else if (StatusManager.Data?.CurrentWeapon is { } weapon) WeaponVoice.PlayVoice(weapon.voice_id, SampleVoiceClip, true, 0);
    }

    public void PlayMotion() => SetKey(StatusKey.Motion);

    /// <summary>Her page in the picture book, over the status.</summary>
    public void OnGoToLibrary()
    {
        if (StatusManager.Data?.CurrentWeaponId is > 0 and var id) WeaponBookDetail.WeaponBookDetailManager.ShowWeapon(id, null);
    }

    private static void SetKey(StatusKey key)
    {
        if (StatusManager.State is { } state) state.StatusKey = key;
    }
}

/// <summary>Shown and hidden with the panels; nothing more.</summary>
public sealed class RemoveObject : Behaviour
{
    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>Dresses the overlay's plates and faces with the parts bundle's pictures once it has loaded.</summary>
public sealed class ExternalPartsSetter : Behaviour
{
    [SerializeField] private SettingExternalParts?[] _settings = [];

    public IReadOnlyList<SettingExternalParts?> Settings => _settings;

    public void Setup()
    {
        foreach (var s in _settings) s?.Setup();
    }

    /// <summary>Collects every setting below this object, hidden ones too, in hierarchy order.</summary>
    public void Parse() => _settings = [.. GameObject.GetComponentsInChildren<SettingExternalParts>(true)];
}

/// <summary>One picture of the parts bundle on one image.</summary>
public sealed class SettingExternalParts : Behaviour
{
    [SerializeField] private bool _setNativeSize = false;
    [SerializeField] private RawImage? _targetComponent;
    [SerializeField] private StatusAsset.ExternalParts _target = StatusAsset.ExternalParts.alpharect;

    public StatusAsset.ExternalParts Target => _target;

    /// <summary>Takes the image on its own object when none was set.</summary>
    public void Reset() => _targetComponent = GameObject.GetComponent<RawImage>();

    public void Setup()
    {
        if (_targetComponent is null) Reset();
        if (_targetComponent is not { } image) return;
        var face = StatusManager.Asset?.GetExternal(_target);
        image.Texture = face;
        image.Enabled = face is not null;
        if (face is not null && _setNativeSize) image.SetNativeSize();
    }
}

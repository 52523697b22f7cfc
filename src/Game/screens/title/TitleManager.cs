using Platform;
using Platform.Graphs;
using Vorel;

namespace TitleEngine;

/// <summary>The title screen's manager: one per loaded title scene, with its state, widgets, data and assets.</summary>
public sealed class TitleManager : ScreenManager<TitleManager, TitleState, TitleData, TitleAsset, UI.UICanvas>;

/// <summary>What this title start learnt: the reply of its successful login.</summary>
public sealed class TitleData : ScreenData
{
    public Model.LoginResult? Login { get; private set; }

    public void SetLoginResult(Model.LoginResult login)
    {
        ArgumentNullException.ThrowIfNull(login);
        Login = login;
        if (PersonalData.UserCode != login.user_code) PersonalData.UserCode = login.user_code;
        GameData.ScenarioVersion = login.veskar3_scenario_version;
        // Options the server has not accepted yet are newer than its copy: they are sent, not overwritten.
        if (OptionEngine.OptionSave.Pending) OptionEngine.OptionSave.Send();
        else login.user_options?.LocalSave(DeviceOptions.Instance);
        UserManager.SetLoginData(login);
    }
}

/// <summary>The title graph's variables, read and written by name on its blackboard.</summary>
public sealed class TitleState : ScreenGraphState
{
    private static readonly GraphVar<string> LoginErrorVar = new("login_error");
    private static readonly GraphVar<bool> VersionUpdateVar = new("version_update");
    private static readonly GraphVar<int> AgreementVersionVar = new("agreement_version");
    private static readonly GraphVar<bool> UserRegisterVar = new("user_register");

    public string LoginError
    {
        get => Get(LoginErrorVar) ?? "";
        set => Set(LoginErrorVar, value);
    }

    public bool VersionUpdate
    {
        get => Get(VersionUpdateVar);
        set => Set(VersionUpdateVar, value);
    }

    public int AgreementVersion
    {
        get => Get(AgreementVersionVar);
        set => Set(AgreementVersionVar, value);
    }

    public bool UserRegister
    {
        get => Get(UserRegisterVar);
        set => Set(UserRegisterVar, value);
    }
}

/// <summary>What the title loaded: its menu picture (a double-large memory picture) and web pictures.</summary>
public sealed class TitleAsset : ScreenAsset
{
    private readonly Dictionary<string, IVorelImage> _images = new(StringComparer.Ordinal);

    /// <summary>Attempts a web picture of the title gets before the title goes on without it.</summary>
    public const int ImageRetries = 3;

    public int MenuPictureId { get; private set; }

    public int ReleasedImages { get; private set; }

    /// <summary>Frames the menu picture may take before the title goes on without it.</summary>
    public const int MenuPictureFrameLimit = 1800;

    private IVorelTexture? _menuPicture;
    private IVorelTexture? _menuPrefetch;

    /// <summary>Starts the menu picture's load while the logo shows; <see cref="LoadMenuPicture"/> then finds it ready.</summary>
    public void PrefetchMenuPicture(int id)
    {
        if (_menuPrefetch is not null) return;
        _menuPrefetch = Asset.PictureLoader.LoadDoubleLarge(id, true);
    }

    private void ReleasePrefetch()
    {
        _menuPrefetch?.Release();
        _menuPrefetch = null;
    }

    /// <summary>The menu picture's texture, or null while none is loaded.</summary>
    public Platform.Rendering.Texture2D? MenuPicture => _menuPicture.TryGetTexture();

    public System.Collections.IEnumerator LoadMenuPicture(int id)
    {
        MenuPictureId = id;
        var next = Asset.PictureLoader.LoadDoubleLarge(id, true);
        // A picture whose bundle is missing never completes; the title goes on with its own background.
        for (var frames = 0; !next.complete; frames++)
        {
            if (frames >= MenuPictureFrameLimit || !((VorelTexture)next).loading && ((VorelTexture)next).empty && frames > 0)
            {
                Platform.Log.Warning($"Title menu picture {id} could not be loaded");
                next.Release();
                ReleasePrefetch();
                yield break;
            }
            yield return null;
        }
        ReleaseMenuPicture();
        _menuPicture = next;
        ReleasePrefetch();
    }

    public void ReleaseMenuPicture()
    {
        _menuPicture?.Release();
        _menuPicture = null;
    }

    public bool HasImage(string? url) => !string.IsNullOrEmpty(url) && _images.ContainsKey(url);

    /// <summary>The web picture of <paramref name="url"/>, fetched once and kept (null for none); <paramref name="onFinish"/> runs once however it ends.</summary>
    public IVorelImage? LoadImageEnqueue(string? url, Action? onFinish = null)
    {
        if (string.IsNullOrEmpty(url))
        {
            onFinish?.Invoke();
            return null;
        }
        if (_images.TryGetValue(url, out var known))
        {
            onFinish?.Invoke();
            return known;
        }
        var image = AssetLoad.Downloader.TextureLoad(url, ImageRetries, onFinish);
        _images[url] = image;
        return image;
    }

    public IVorelImage? GetImage(string? url) => !string.IsNullOrEmpty(url) && _images.TryGetValue(url, out var image) ? image : null;

    public override void Clear()
    {
        ReleasedImages += _images.Count;
        foreach (var image in _images.Values) image.Release();
        _images.Clear();
        ReleasePrefetch();
        ReleaseMenuPicture();
        MenuPictureId = 0;
    }
}

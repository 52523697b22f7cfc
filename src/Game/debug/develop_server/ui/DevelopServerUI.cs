using Platform;
using Platform.UI;

namespace Vorel.DevelopServer.UI;

/// <summary>The chooser's canvas: the list, the folder input, the asset-host drop-down and the two buttons.</summary>
public sealed class UICanvas : Behaviour
{
    public const string PrefsSavePath = "Debug/SaveUserFolderPath";
    public const string DrowdownPrefsKey = "DevelopServer.Dropdown";
    public const string ChosenLine = "Develop servers: API base ";

    [SerializeField, Required] private UIDomains _domains = null!;
    [SerializeField, Required] private InputField _inputSaveFolderPath = null!;
    [SerializeField, Required] private Dropdown _assetBundleDropdown = null!;

    public UIDomains domains => _domains;

    public string InputSaveFolderPath => _inputSaveFolderPath.Text;

    public void SetActeve(bool active) => _domains.GameObject.SetActive(active);

    public void Setup()
    {
        _domains.Rebuild();
        _inputSaveFolderPath.Text = Preferences.GetString(PrefsSavePath, "") ?? "";
        var saved = Preferences.GetInt(DrowdownPrefsKey, 0);
        if (saved is >= 0 and < DevelopServerData.AssetChoices) _assetBundleDropdown.SetValueWithoutNotify(saved);
        else Log.Warning($"Develop servers: saved asset choice {saved} is none of the four; left at the built-in host");
    }

    /// <summary>A row: the asset host by the drop-down, then the row's server; a name in neither list loads nothing.</summary>
    public void OnClickParts(DomainsListParts row)
    {
        var choice = _assetBundleDropdown.Value;
        string? assets;
        try { assets = DevelopServerData.AssetHost(choice); }
        catch (InvalidOperationException e)
        {
            Log.Warning($"Develop servers: {e.Message}; nothing chosen");
            return;
        }
        if (assets is not null) VorelConfig.Asset.URL = assets;
        Preferences.SetInt(DrowdownPrefsKey, choice);
        if (DevelopServerManager.Data is not { } data) return;
        var api = DevelopServerData.ApiBase(row.Domain, data.Datas, data.dataInstance ?? []);
        if (api is null)
        {
            Log.Warning($"Develop servers: '{row.Domain}' is in neither list");
            return;
        }
        Finish(api);
    }

    public void OnNormalDevelop() => Finish(VorelConfig.Api.DevelopURL);

    public void OnReload() => DevelopServerManager.State?.ChangeState(DevelopServerFSM.State.Load);

    private static void Finish(string api)
    {
        VorelConfig.Api.URL = api;
        Log.Info(ChosenLine + api);
        Platform.SceneManager.LoadSceneAsync(Initialize.BootScene, Platform.LoadSceneMode.Single);
    }
}

/// <summary>The list's rows, one per server of the list shown.</summary>
public sealed class UIDomains : Behaviour, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private DomainsListParts _scrollItem = null!;
    [SerializeField] private GameObject? _firstObject = null;
    [SerializeField, Required] private UICanvas _canvas = null!;

    protected override void Awake() => _scrollItem.GameObject.SetActive(false);

    public void Rebuild()
    {
        _firstObject?.SetActive(false);
        _scrollRect.RebuildContent(this);
    }

    public int GetItemCount() => DevelopServerManager.Data?.dataInstance?.Count ?? 0;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (DevelopServerManager.Data?.dataInstance is not { } list || index < 0 || index >= list.Count) return null;
        var made = obj is null;
        obj = _scrollRect.RowFor(obj, _scrollItem.GameObject, index);
        var row = obj.GetComponent<DomainsListParts>()!;
        if (made) obj.GetComponent<Button>()?.OnClick.AddListener(() => _canvas.OnClickParts(row));
        row.Setup(list[index].MenuName);
        return obj;
    }
}

/// <summary>One row: its label and the server's name it stands for.</summary>
public sealed class DomainsListParts : Behaviour
{
    [SerializeField, Required] private Text _serverName = null!;

    public string Domain { get; private set; } = "";

    public void Setup(string name)
    {
        _serverName.Value = name;
        Domain = name;
    }
}

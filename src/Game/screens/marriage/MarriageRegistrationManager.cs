using System.Collections;
using System.Text.Json;
using Platform;
using Platform.Rendering;
using Vorel;

namespace MarriageRegistration;

/// <summary>The sheet's states; each change is sent to its graph as a typed event.</summary>
public enum State
{
    Non = 0,
    Standby = 1,
    Load = 2,
    Show = 3,
    Wait = 4,
    FlowerSelect = 5,
    Hide = 6,
    Shopping = 7,
    ShoppingFinish = 8,
    Refresh = 9,
}

/// <summary>
/// The marriage contract sheet over the weapon status or the weapon house: her five conditions, the ring and flower
/// slots, the flower list, the trip to the shop and the contract itself. Its end callback hands her record back once
/// per opening, before the sheet fades out.
/// </summary>
public sealed class Manager : OverlayManager<Manager, FSM, Data, Asset, UI.UICanvas>
{
    public const string SceneName = "MarriageRegistration";

    [SerializeField, Required] private UI.NoStretch _noStretch = null!;
    [SerializeField, Required] private UI.FrontCanvas _frontCanvas = null!;

    private Action<Model.UserWeapon>? _finishEvent;
    private bool _finished;

    public static FSM? Fsm => State;
    public static UI.NoStretch? NoStretch => Instance?._noStretch;
    public static UI.FrontCanvas? Front => Instance?._frontCanvas;
    public static SharedActions? SharedActions => Instance?.Actions;

    public SharedActions Actions { get; } = new();

    /// <summary>The callers' marriage buttons: the sheet for her, and <paramref name="endSceneEvent"/> with her record as it closes.</summary>
    public static void Show(int userWeaponID, Action<Model.UserWeapon>? endSceneEvent) => Open(SceneName, m =>
    {
        m.Parts.Data.TargetUserWeaponID = userWeaponID;
        m._finishEvent = endSceneEvent;
        m._finished = false;
        m.Parts.State.ChangeState(MarriageRegistration.State.Show);
    }, null);

    /// <summary>
    /// Her record to the caller, once per opening: the contract's, or, when no contract came, the player's own copy,
    /// so a caller always hears that the sheet closed.
    /// </summary>
    public static void ExecuteFinishEvent()
    {
        if (Instance is not { _finishEvent: { } finish, _finished: false } m) return;
        var data = m.Parts.Data;
        if ((data.APIResult?.user_weapon ?? UserData.FindUserWeaponById(data.TargetUserWeaponID)) is not { } girl) return;
        m._finished = true;
        finish(girl);
    }
}

/// <summary>The sheet's state; <see cref="BackAction"/> closes it while it waits and the flower list while that is open.</summary>
public sealed class FSM() : TypedStateGraph<State>(MarriageRegistration.State.Non)
{
    public void BackAction()
    {
        if (CurrentState is MarriageRegistration.State.Wait or MarriageRegistration.State.FlowerSelect) ChangeState(MarriageRegistration.State.Hide);
    }
}

/// <summary>The sheet's own pictures and numbers, read from the "Data" text of its bundle and the pictures it names.</summary>
public sealed class ExternalData
{
    public Texture2D? checkBox, checkMark, itemRect, itemEmptyRing, itemEmptyFlower, adminStamp, permissionStamp;
    public Texture2D? decorationTop, decorationBottom, frameShadow, blackLine, paper, flavor, dot;
    public int emptyRingItemID;
    public int emptyFlowerItemID;
    public int leafletID;
    public string leafletTitle = "";

    /// <summary>The pictures by the names the "Data" text gives them.</summary>
    public static readonly string[] PictureFields =
        ["checkBox", "checkMark", "itemRect", "itemEmptyRing", "itemEmptyFlower", "adminStamp", "permissionStamp",
         "decorationTop", "decorationBottom", "frameShadow", "blackLine", "paper", "flavor", "dot"];

    public void SetPicture(string field, Texture2D? t)
    {
        switch (field)
        {
            case "checkBox": checkBox = t; break;
            case "checkMark": checkMark = t; break;
            case "itemRect": itemRect = t; break;
            case "itemEmptyRing": itemEmptyRing = t; break;
            case "itemEmptyFlower": itemEmptyFlower = t; break;
            case "adminStamp": adminStamp = t; break;
            case "permissionStamp": permissionStamp = t; break;
            case "decorationTop": decorationTop = t; break;
            case "decorationBottom": decorationBottom = t; break;
            case "frameShadow": frameShadow = t; break;
            case "blackLine": blackLine = t; break;
            case "paper": paper = t; break;
            case "flavor": flavor = t; break;
            case "dot": dot = t; break;
        }
    }

    public IEnumerable<Texture2D> Pictures() =>
        new[] { checkBox, checkMark, itemRect, itemEmptyRing, itemEmptyFlower, adminStamp, permissionStamp, decorationTop, decorationBottom, frameShadow, blackLine, paper, flavor, dot }
            .OfType<Texture2D>();

    /// <summary>The numbers of the "Data" text; null (logged by the caller) when it is not a JSON object with them.</summary>
    public static ExternalData? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            static int Int(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.TryGetInt32(out var n) ? n : 0;
            return new ExternalData
            {
                emptyRingItemID = Int(root, "emptyRingItemID"),
                emptyFlowerItemID = Int(root, "emptyFlowerItemID"),
                leafletID = Int(root, "leafletID"),
                leafletTitle = root.TryGetProperty("leafletTitle", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() ?? "" : "",
            };
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>What the sheet loaded: its external data, her stand picture, the item icons and the two backgrounds.</summary>
public sealed class Asset : ScreenAsset
{
    public const string FileName = "marriage-registration";
    public const string DataAsset = "Data";
    public const int BackgroundID = 1;
    public const string Church = "church";
    public const string FlowerBackground = "zqz_black";

    private RVorelTexture? _loadedGirl;
    private Texture2D? _background;
    private Texture2D? _flowerBackGround;
    private int _girlId;

    public ExternalData? Data { get; private set; }
    public ItemTexture itemTexture { get; } = new();
    public GirlsTexture girlTexture { get; } = new();

    private sealed class ExternalDataLoader : AssetLoad.PartsLoader
    {
        public override string FileName => Asset.FileName;
    }

    /// <summary>The sheet's "Data" and every picture it names; logged and left null when the bundle lacks it.</summary>
    public IEnumerator LoadExternal()
    {
        var parts = new ExternalDataLoader();
        try
        {
            yield return parts.LoadBundle();
            var found = new AssetLoad.LoadResult();
            var load = AssetLoad.LoadSteps.Drain(parts.LoadTextAsync(DataAsset), found);
            yield return load;
            var data = found.Value is Platform.Bundles.TextAsset text ? ExternalData.Parse(text.Text) : null;
            if (data is null)
            {
                Log.Error("failure load external");
                yield break;
            }
            foreach (var field in ExternalData.PictureFields)
            {
                var picture = Platform.Load.Of<object>(parts.LoadTextureAsync(field));
                yield return picture;
                if (picture.Value is not Texture2D) Log.Warning($"MarriageRegistration: '{field}' is missing from {FileName}");
                data.SetPicture(field, picture.Value as Texture2D);
            }
            Data = data;
        }
        finally
        {
            parts.Dispose();
        }
    }

    public IEnumerator LoadItem(int itemID)
    {
        if (itemID <= 0) yield break;
        var handle = itemTexture.LoadIcon(itemID, true, false);
        while (!handle.complete && handle is VorelTexture { loading: true }) yield return null;
    }

    public Texture? GetItem(int itemID)
    {
        if (itemTexture.GetIcon(itemID) is not { } handle)
        {
            Log.Error($"nothing target item icon. (id:{itemID})");
            return null;
        }
        if (handle.texture is null) Log.Error($"error TryGetSprite. (id:{itemID})");
        return handle.texture;
    }

    public IEnumerator LoadGirl(int weaponID)
    {
        _girlId = weaponID;
        if (weaponID <= 0) yield break;
        _loadedGirl = girlTexture.LoadStand(weaponID, false, true, false);
        while (!_loadedGirl.complete && _loadedGirl is VorelTexture { loading: true }) yield return null;
    }

    public Texture? GetGirl()
    {
        if (_loadedGirl is null)
        {
            Log.Error($"can't get girl texture. ( weaponID:{_girlId} )");
            return null;
        }
        if (_loadedGirl.texture is null) Log.Error($"can't get Texture2D. ( weaponID:{_girlId} )");
        return _loadedGirl.texture;
    }

    public IEnumerator LoadBG(int bgID, string inTextureName, bool isFlowerBackground)
    {
        if ((isFlowerBackground ? _flowerBackGround : _background) is not null) yield break;
        var parts = new AssetLoad.BackgroundParts(bgID);
        try
        {
            yield return parts.LoadBundle();
            var found = new AssetLoad.LoadResult();
            var load = AssetLoad.LoadSteps.Drain(parts.LoadTextureAsync(inTextureName), found);
            yield return load;
            var texture = found.Value as Texture2D;
            if (texture is null) Log.Error($"can't load background. (id:{bgID},name:{inTextureName})");
            if (isFlowerBackground) _flowerBackGround = texture;
            else _background = texture;
        }
        finally
        {
            parts.Dispose();
        }
    }

    public Texture? GetBG(bool isFlowerBackground)
    {
        var t = isFlowerBackground ? _flowerBackGround : _background;
        if (t is null) Log.Info($"no loaded background. (isFlower:{(isFlowerBackground ? "True" : "False")})");
        return t;
    }

    public void AllRelease()
    {
        itemTexture.AllRelease();
        girlTexture.AllRelease();
        _loadedGirl = null;
        if (_flowerBackGround is not null) AssetLoad.Unloader.Texture(_flowerBackGround);
        if (_background is not null) AssetLoad.Unloader.Texture(_background);
        _flowerBackGround = _background = null;
        if (Data is not null)
            foreach (var t in Data.Pictures()) AssetLoad.Unloader.Texture(t);
        Data = null;
    }

    public override void Clear() => AllRelease();
}

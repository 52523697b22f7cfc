using System.Collections;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace BeastDetail;

/// <summary>
/// A guild monster's detail over the guild screens: its picture on a light circle, stars, element, name, skills and
/// behaviour; the picture zooms, the navigator explains it, the condition opens in a notice. While open it hides the
/// header, lifts the navigation bar, shows its own title and hides the global back button.
/// </summary>
public sealed class Manager : OverlayManager<Manager, FSM, Data, Asset, UI.UICanvas>
{
    public const string SceneName = "BeastDetail";

    [SerializeField, Required] private UI.FrontCanvas _frontCanvas = null!;
    [SerializeField, Required] private Canvas _canvas = null!;

    public int Depth => _canvas.SortingOrder;

    public static FSM? Fsm => State;
    public static UI.UICanvas? Canvas => UI;
    public static UI.FrontCanvas? FrontCanvas => Instance?._frontCanvas;

    public static void Show(int guildMonsterID, string? condition) => Open(SceneName, m =>
    {
        m.Parts.Data.SetMonsterID(guildMonsterID);
        m.Parts.Data.SetCondition(condition);
        m.Parts.State.ChangeState(FSM.State.Load);
    }, null);

    public static void Show(Model.MonsterDetail source, string? condition) => Open(SceneName, m =>
    {
        m.Parts.Data.SetDetailData(source);
        m.Parts.Data.SetCondition(condition);
        m.Parts.State.ChangeState(FSM.State.Load);
    }, null);

    public static void Hide() => State?.ChangeState(FSM.State.Close);
}

/// <summary>The overlay's state, sent to its graph as a typed event when it changes.</summary>
public sealed class FSM() : TypedStateGraph<FSM.State>(State.Close)
{
    public enum State { Close = 0, Standby = 1, Load = 2, Detail = 3, HideUI = 4, Davu = 5 }
}

public sealed class Data : ScreenData
{
    public Model.MonsterDetail? Monster { get; private set; }
    public int MonsterID { get; private set; }
    public string? Condition { get; private set; }

    public void SetDetailData(Model.MonsterDetail? source)
    {
        if (source is null) return;
        Monster = source;
        MonsterID = source.monster?.id ?? 0;
    }

    public void SetMonsterID(int id) => MonsterID = id;
    public void SetCondition(string? text) => Condition = text;
    public void AllClear() => Monster = null;
}

/// <summary>The monster's large picture (counted) and the navigator's face, held for one opening.</summary>
public sealed class Asset : ScreenAsset
{
    public const int DavuCharacter = 3;

    private Texture2D? _davu;

    public GuardianTexture texture { get; } = new();
    public event Action<Sprite?>? CallbackFinishLoad;
    public int DavuLoads { get; private set; }

    public void Load(int id) => Coroutine.Start(LoadWait(id));

    private IEnumerator LoadWait(int id)
    {
        var handle = texture.LoadLL(id, true, false);
        // A bundle that never answers would leave the picture waiting for ever; it goes on without it.
        for (var frames = 0; !handle.complete && handle is VorelTexture { loading: true } && frames < 1800; frames++) yield return null;
        CallbackFinishLoad?.Invoke(handle.complete ? handle.sprite ?? handle.CreateSprite(false) : null);
    }

    public IEnumerator LoadDavu(int faceId)
    {
        if (_davu is not null) yield break;
        DavuLoads++;
        var parts = new AssetLoad.CharacterParts(DavuCharacter);
        try
        {
            yield return parts.LoadBundle();
            var found = Platform.Load.Of<object>(parts.LoadTextureFaceAsync(faceId));
            yield return found;
            _davu = found.Value as Texture2D;
            if (_davu is null) Log.Warning($"BeastDetail: the navigator's face {faceId} is missing from {parts.FileName}");
        }
        finally
        {
            parts.Dispose();
        }
    }

    public Texture2D? GetDavu() => _davu;

    public void AllClear()
    {
        AssetLoad.Unloader.Texture(_davu);
        _davu = null;
        texture.AllRelease();
        CallbackFinishLoad = null;
    }

    public void ClearCallbacks() => CallbackFinishLoad = null;

    public override void Clear() => AllClear();
}

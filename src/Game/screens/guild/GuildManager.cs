using System.Collections;
using Platform;
using Vorel;

namespace Guild;

/// <summary>
/// The guild screen (key 31): one scene for the portal, the menus and the guild battle, driven by its graph. Its tasks
/// reach the scene's shared parts through the statics here; the widgets that take them by a bind (<see cref="IShows{T}"/>)
/// are given them as the scene wakes, and the rest still read the statics.
/// </summary>
public sealed class GuildManager : ScreenManager<GuildManager, GuildFSM, GuildData, GuildAsset, UI.BaseCanvas, GuildScene>
{
    public const string SceneName = "Guild";

    [SerializeField, Required] private UI.FrontCanvas _frontCanvas = null!;

    public static UI.BaseCanvas? UIBase => UI;
    public static UI.FrontCanvas? UIFront => Instance?._frontCanvas;

    public UI.FrontCanvas Front => _frontCanvas;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Guild, Global.NavigationKey.Guild, Global.HideKey.Guild);

    /// <summary>Asks the graph to load "/my/guild" again and choose the first screen anew; only while the guild is the screen shown.</summary>
    public static void Reload()
    {
        if (Instance is { } m && m.Root.IsEnable) m.Parts.State.Condition = GuildFSM.ConditionKey.Reload;
    }

    /// <summary>Drops every reply, graph variable, sort setting and picture the visit holds.</summary>
    public static void ClearAllData()
    {
        if (Instance is not { } m) return;
        m.Parts.State.Clear();
        m.Parts.Data.Clear();
        m.Parts.Asset.Clear();
    }

    protected override void OnStandby()
    {
        Parts.UI.HideAll();
        Parts.UI.Background.Init();
        Parts.UI.Background.SetActive(false);
        _frontCanvas.HideAll();
        _frontCanvas.SetActive(false);
        ClearAllData();
    }

    protected override bool OnPrepare()
    {
        // The entry parameters are taken once, first match wins, then forgotten.
        var state = Parts.State;
        var p = SceneParameter.data.guild;
        // Back from the guild's own scenario: it has played, so no later battle's end takes it for an epilogue owed.
        if (p.activate) UserManager.ScenarioReset();
        if (p.battle) state.ReturnBattle = true;
        else if (p.storage) state.ReturnStorage = true;
        else if (p.emblem)
        {
            state.MoveToEmblemFromStorage = true;
            Parts.Data.IsMoveToEmblemTop = true;
        }
        else if (p.sequence > 0)
        {
            state.InitDeckSequence = p.sequence;
            state.ReturnBattle = true;
        }
        p.Reset();
        Global.Manager.SetBackButton(Global.BackButtonKey.Guild, true);
        return true;
    }
}

/// <summary>
/// The guild scene's root. Its three flags are the only hand-shake with the root graph's task: asked to load, the first
/// screen loaded (<see cref="SceneRoot.LoadFinish"/>), shown.
/// </summary>
public sealed class GuildScene : GraphScreenRoot
{
    public GuildScene() => Key = SceneSendKey.Guild;

    public override void SetEnable(bool value)
    {
        base.SetEnable(value);
        if (!value) GuildManager.ClearAllData();
    }

    /// <summary>Reloads the whole guild screen in place through standby, reading the scene parameter set before it.</summary>
    public void Restart() => Coroutine.Start(RestartProcess());

    public IEnumerator RestartProcess()
    {
        if (!IsEnable) yield break;
        SetEnable(false);
        // A frame disabled and unloaded: the graph goes back to standby.
        yield return null;
        LoadStart();
        base.SetEnable(true);
    }
}

/// <summary>What the guild screens loaded; the pictures' own caches join it as the screens that load them come.</summary>
public sealed partial class GuildAsset : ScreenAsset
{
    public int Cleared { get; private set; }

    public override void Clear()
    {
        Cleared++;
        ClearPictures();
        ClearBattlePictures();
        ClearMemberPictures();
    }

    partial void ClearPictures();

    partial void ClearMemberPictures();

    partial void ClearBattlePictures();
}

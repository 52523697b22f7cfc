using System.Collections;
using Api;
using Platform.Graphs;
using Vorel;

namespace Guild.Task;

/// <summary>Base of every guild task: on start it binds its <see cref="OnBack"/> (nothing by default) to the guild's back button.</summary>
public abstract class GuildActionTask : ScreenTask<GuildManager>
{
    protected GuildFSM State => Manager.Parts.State;
    protected GuildData Data => Manager.Parts.Data;

    protected override void OnExecute() => Global.Manager.SetBackAction(Global.BackButtonKey.Guild, OnBack);

    protected virtual void OnBack() { }

    /// <summary>The global header away and the screen's title bar at the top, from the NaviHeader table.</summary>
    protected static void ShowTitle(string main, string sub)
    {
        Global.Manager.SetHideKey(Global.HideKey.Guild, Global.HideType.Header);
        Global.Manager.SetNavigation(Global.NavigationKey.Guild, Global.UI.Navigation.Width.Long, Global.UI.Navigation.Position.Top,
            Vorel.Message.NaviHeader(main), Vorel.Message.NaviHeader(sub), -1, true);
    }

    protected UI.FrontCanvas Front => Manager.Front;

    /// <summary>A step that talks to the server: under the loading indicator until the routine ends the step.</summary>
    protected void RunLoading(IEnumerator routine)
    {
        SceneFront.TryShowLoading(true, true);
        RunNow(routine);
    }

    /// <summary>A step that only shows a page from what is loaded: the indicator away, and done at once.</summary>
    protected void ShowPage(Action show)
    {
        SceneFront.TryShowLoading(false, true);
        show();
        EndAction(true);
    }

    /// <summary>
    /// Without a reply (its dialog has been shown) the screen goes back a step rather than wait under the loading
    /// indicator for ever.
    /// </summary>
    protected bool GaveUp(bool arrived)
    {
        if (arrived) return false;
        SceneFront.TryShowLoading(false, true);
        State.Condition = GuildFSM.ConditionKey.Back;
        return true;
    }
}

/// <summary>
/// Loads the player's guild ("/my/guild") and sets the variables the first screen is chosen by. Without a reply the
/// guild screen gives way to home and the task fails: nothing of the visit is kept.
/// </summary>
public sealed class ActionLoad : GuildActionTask
{
    protected override string DefaultLabel => "Load";

    protected override void OnExecute()
    {
        base.OnExecute();
        RunLoading(Load());
    }

    private IEnumerator Load()
    {
        var wait = Replies.Wait<Model.MyGuild>(ApiCall.GetMyGuild);
        yield return wait;
        if (!wait.Arrived)
        {
            GiveWayToHome(Manager.Root);
            yield break;
        }
        var reply = wait.Value!;
        Data.SetMyGuild(reply);
        State.ScenarioName = reply.prologue_scenario_sheet_name;
        if (reply.guild_detail?.guild is { } guild)
        {
            State.MyGuildId = guild.id;
            GameData.GuildID = guild.id;
            // A return to a battle that has closed meanwhile is dropped.
            if (!reply.guild_battle_open && !reply.guild_battle_training_open)
            {
                State.ReturnBattle = false;
                State.InitDeckSequence = 0;
            }
        }
        else
        {
            // The saved id follows the server: a guild left or dissolved elsewhere is no longer the player's.
            GameData.GuildID = 0;
            State.MyGuildId = 0;
            State.InitDeckSequence = 0;
            State.ReturnBattle = false;
        }
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        Manager.Parts.UI.SetActive(true);
        Manager.Front.SetActive(true);
    }
}

/// <summary>An idle state: the back key does nothing; the graph leaves it by a transition.</summary>
public sealed class ActionBackground : GuildActionTask
{
    protected override string DefaultLabel => "Background";
}

/// <summary>
/// The first screen's loading node: its pictures (and a member's wallpaper) in, it tells the root it is ready and ends once the root has shown the
/// guild screen, so the view node that follows shows a screen already on display.
/// </summary>
public sealed class ActionFirstScreen : GuildActionTask
{
    protected override string DefaultLabel => "FirstScreen";

    protected override void OnExecute()
    {
        base.OnExecute();
        RunNow(WaitShown());
    }

    private IEnumerator WaitShown()
    {
        // A member's first screen (the lobby, or the storage or emblem top a restart opens on) stands on the guild's wallpaper.
        var wallpaperId = State.MyGuildId > 0 ? Data.MyGuild?.guild_detail?.guild_background_texture_id ?? 0 : 0;
        if (wallpaperId > 0)
        {
            var wallpaper = Manager.Parts.Asset.LoadWallpaper(wallpaperId);
            while (!wallpaper.complete) yield return null;
            State.WallpaperId = wallpaperId;
            var ui = Manager.Parts.UI;
            ui.Background.SetActive(true);
            ui.Background.Setup(false);
        }
        Manager.Root.LoadFinish();
        while (!Manager.Root.IsEnable) yield return null;
    }
}

/// <summary>
/// Takes the player out of the graph's guild. The id is forgotten at once, so nothing that follows acts on the old
/// guild while the request runs; the next state reloads the player's guild, whose screen puts the indicator away.
/// </summary>
public sealed class ActionGuildLeave : GuildActionTask
{
    protected override string DefaultLabel => "GuildLeave";

    protected override void OnExecute()
    {
        base.OnExecute();
        Data.LeaveAsked = false;
        SceneFront.TryShowLoading(true, true);
        var guildId = State.MyGuildId;
        State.MyGuildId = 0;
        State.Condition = GuildFSM.ConditionKey.None;
        if (guildId > 0) RunNow(Leave(guildId));
        else EndAction(true);
    }

    private static IEnumerator Leave(int guildId)
    {
        // A refusal has shown its dialog; the reload shows where the player stands either way.
        yield return Replies.Wait<Model.GuildResult>(cb => ApiCall.LeaveGuild(guildId, cb));
    }
}

/// <summary>Holds once the player has confirmed leaving her guild on its detail, opened from the guild menu.</summary>
public sealed class LeaveAsked : ScreenCondition<GuildManager>
{
    protected override string DefaultLabel => "leave asked";

    protected override bool OnCheck() => Manager.Parts.Data.LeaveAsked;
}

/// <summary>
/// The portal of a player without a guild. Load brings its picture and the common wallpaper in before the root is told
/// the screen is ready, and ends once the guild screen is shown; View shows the portal, plays the guild's music and
/// opens the guild's notice until it has been read once. Back leaves the guild screen from View only.
/// </summary>
public sealed class ActionPortal : GuildActionTask
{
    public enum Type
    {
        Load = 0,
        View = 1,
    }

    public Type Step { get; set; } = Type.View;

    protected override string DefaultLabel => "Portal" + Step;

    protected override void OnExecute()
    {
        base.OnExecute();
        if (Step == Type.Load) RunLoading(Load());
        else
        {
            SceneFront.TryShowLoading(false, true);
            View();
            EndAction(true);
        }
    }

    private IEnumerator Load()
    {
        var guild = Data.MyGuild;
        var asset = Manager.Parts.Asset;
        yield return asset.BaseAsset.LoadPortal(guild?.top_background_texture_id ?? 0);
        var wallpaperId = guild?.common_background_texture_id ?? 0;
        if (wallpaperId > 0)
        {
            var wallpaper = asset.LoadWallpaper(wallpaperId);
            while (!wallpaper.complete) yield return null;
        }
        State.WallpaperId = wallpaperId;
        Manager.Root.LoadFinish();
        while (!Manager.Root.IsEnable) yield return null;
    }

    private void View()
    {
        var ui = Manager.Parts.UI;
        var guild = Data.MyGuild;
        // Without a guild the portal stands on the common wallpaper; a guild's own (one just left) goes.
        ui.Background.Init();
        State.WallpaperId = guild?.common_background_texture_id ?? 0;
        ui.Background.SetActive(true);
        ui.Background.Setup(false);
        ui.SetActiveUI(ui.Portal);
        ui.Portal.Setup(guild);
        ui.GuildHeader.SetParts(Guild.UI.GuildHeader.Parts.None);
        SoundController.PlayBGM(guild?.bgm_id ?? 0);
        // The portal keeps the global header and has no title of its own.
        Global.Manager.RemoveHideKey(Global.HideKey.Guild);
        Global.Manager.SetNavigation(Global.NavigationKey.Guild, null, null);
        // The guild's notice opens by itself until it has been read once.
        if (guild?.leaflet is { } leaflet && !LeafletData.Subscribed(leaflet))
            SceneFront.TryAction(front =>
            {
                var data = leaflet.ToData();
                data.closeAction = () => LeafletData.Subscribe(leaflet, true);
                front.Leaflet.Show(data);
            });
    }

    protected override void OnBack()
    {
        if (Step == Type.View) State.Condition = GuildFSM.ConditionKey.Back;
    }
}

/// <summary>The guild menu of a member; the forms' values of the last road are dropped.</summary>
public sealed class ActionGuildMenu : GuildActionTask
{
    protected override string DefaultLabel => "GuildMenu";

    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(false, true);
        var state = State;
        state.GuildJoinType = 0;
        state.GuildPlanType = 0;
        state.GuildActiveTimes.Clear();
        state.GuildName = null;
        state.GuildComment = null;
        var ui = Manager.Parts.UI;
        ui.SetActiveUI(ui.GuildMenu);
        ui.GuildMenu.Setup(Data.MyGuild);
        ui.GuildHeader.SetParts(Guild.UI.GuildHeader.Parts.GP | Guild.UI.GuildHeader.Parts.Item);
        ui.GuildHeader.GuildPoint.SetEnableRecoveryGP(Data.IsEnableRecoveryGP());
        ui.ItemQuantity.Setup(Data.MyGuild?.item_quantities);
        state.WallpaperId = Data.MyGuild?.guild_detail?.guild_background_texture_id ?? 0;
        ui.Background.SetActive(true);
        ui.Background.Setup(false);
        ShowTitle("guild_menu_main", "guild_menu_sub");
        EndAction(true);
    }

    protected override void OnBack() => State.Condition = GuildFSM.ConditionKey.Back;
}

/// <summary>
/// Back from the guild's first screen: home. It binds no back key and does not end: the screen change disables the
/// guild scene, and standby takes over from there.
/// </summary>
public sealed class ActionPrevious : GuildActionTask
{
    protected override string DefaultLabel => "Previous";

    protected override void OnExecute() => ShellEvents.TrySendEvent(SceneSendKey.Home);
}

/// <summary>True when the condition key is <see cref="Key"/>; it takes the key (back to None), so one press moves once.</summary>
public sealed class ConditionKeyIs : ScreenCondition<GuildManager>
{
    public GuildFSM.ConditionKey Key { get; set; }

    protected override string DefaultLabel => $"condition == {Key}";

    protected override bool OnCheck()
    {
        var state = Manager.Parts.State;
        if (state.Condition != Key) return false;
        state.Condition = GuildFSM.ConditionKey.None;
        return true;
    }
}

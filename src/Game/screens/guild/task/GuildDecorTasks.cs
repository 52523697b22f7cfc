using System.Collections;
using Model;
using Vorel;

namespace Guild.Task;

/// <summary>
/// The guild's title: the list of offered titles (fetched once while it stays shown) and the change a set button asks
/// for. The held title changes only once the server has taken it; no reply goes back to the list unchanged.
/// </summary>
public sealed class ActionTitle : GuildActionTask
{
    public enum Type
    {
        List = 0,
        Change = 1,
    }

    public Type Step { get; set; }

    protected override string DefaultLabel => "Title" + Step;

    protected override void OnExecute()
    {
        base.OnExecute();
        RunLoading(Step == Type.List ? List() : Change());
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (Step == Type.List) SceneFront.TryShowLoading(false, true);
    }

    protected override void OnBack()
    {
        if (Step == Type.List) State.Condition = GuildFSM.ConditionKey.Back;
    }

    private IEnumerator List()
    {
        State.GuildTitleId = 0;
        var ui = Manager.Parts.UI;
        if (ui.IsActiveUI(ui.TitleList) && Data.GuildTitleList is not null)
        {
            ui.TitleList.Refresh();
            yield break;
        }
        var wait = Replies.Wait<GuildTitleList>(ApiCall.GetGuildTitles);
        yield return wait;
        if (GaveUp(wait.Arrived)) yield break;
        Data.SetGuildTitleList(wait.Value!);
        ui.SetActiveUI(ui.TitleList);
        ui.TitleList.Setup();
        ShowTitle("guild_title_list_main", "guild_title_list_sub");
    }

    private IEnumerator Change()
    {
        var id = State.GuildTitleId;
        State.GuildTitleId = 0;
        var title = Data.FindGuildTitleById(id);
        var wait = Replies.Wait<EmptyResponse>(cb => ApiCall.UpdateGuildTitle(id, cb));
        yield return wait;
        if (!wait.Arrived || title is null) yield break;
        if (Data.MyGuild?.guild_detail?.guild is { } guild) guild.guild_title = title;
        // The plates that show the guild's own title find the new art loading.
        Manager.Parts.Asset.MyTitle.AllRelease();
        Coroutine.Start(Manager.Parts.Asset.MyTitle.LoadAll(title.texture_id));
    }
}

/// <summary>
/// The guild's wallpaper: the offered list (the one in use first) and the selection a row asks for, which the background
/// cross-fades to once the server has taken it.
/// </summary>
public sealed class ActionWallpaper : GuildActionTask
{
    public enum Type
    {
        List = 0,
        Select = 1,
    }

    public Type Step { get; set; }

    protected override string DefaultLabel => "Wallpaper" + Step;

    protected override void OnExecute()
    {
        base.OnExecute();
        RunNow(Step == Type.List ? List() : Select());
    }

    protected override void OnBack()
    {
        if (Step == Type.List) State.Condition = GuildFSM.ConditionKey.Back;
    }

    private IEnumerator List()
    {
        var ui = Manager.Parts.UI;
        if (ui.IsActiveUI(ui.WallpaperList) && Data.GuildBackgroundList is not null)
        {
            ui.WallpaperList.Refresh();
            yield break;
        }
        var wait = Replies.Wait<GuildBackgroundList>(ApiCall.GetGuildBackgrounds);
        yield return wait;
        if (GaveUp(wait.Arrived)) yield break;
        Data.SetGuildBackgroundList(wait.Value!);
        Data.SortBackgroundIds();
        ui.SetActiveUI(ui.WallpaperList);
        ui.WallpaperList.Setup();
        ShowTitle("guild_bg_list_main", "guild_bg_list_sub");
    }

    private IEnumerator Select()
    {
        var id = State.BackgroundId;
        State.BackgroundId = 0;
        var wait = Replies.Wait<EmptyResponse>(cb => ApiCall.SelectGuildBackground(id, cb));
        yield return wait;
        if (!wait.Arrived || Data.FindGuildBackgroundById(id) is not { } background) yield break;
        State.WallpaperId = background.texture_id;
        if (Data.MyGuild?.guild_detail is { } detail) detail.guild_background_texture_id = background.texture_id;
    }
}

/*
 * Drives the guild menu's title and wallpaper lists by pressing their buttons, then reads the
 * outcome from the screen objects, from the client's GuildManager data and from the server's
 * answer. EnterMenu takes the game from home to the GuildMenu state, where both tests begin.
 * WaitState is the gate between steps: it holds until the graph is in the named state and the
 * loading cover is off. The second test gives the same path to ErrorSweep as a small step machine,
 * whose step count has to go back to zero with each new run.
 */
using Guild;
using Platform;
using Platform.Graphs;
using Platform.UI;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// The guild's title and wallpaper by presses: the master sets another title and another wallpaper, the lists refresh
/// without asking again, the background cross-fades to the new wallpaper and the server keeps both; each failed request
/// shows its dialog and changes nothing.
/// </summary>
public sealed class GuildDecorFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private const string Menu = "Guild/Base/GuildMenu";

    /// <summary>
    /// Read anew on each call and empty while the guild scene or its graph is missing, so a wait
    /// can start polling before the scene exists.
    /// </summary>
    private static string GraphState => GuildManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";
    private static Guild.UI.BaseCanvas Ui => GuildManager.UIBase!;

    private static void Press(string path) => GameObject.Find(path)!.GetComponent<Button>()!.Press();

    private void EnterMenu()
    {
        EnterHome();
        Go(SceneSendKey.Guild);
        ThroughGuildLobby();
        WaitState("GuildMenu");
    }

    /// <summary>
    /// The state alone is not enough, as loading may still cover the screen. A missing SceneFront
    /// counts as not loading, because null differs from true.
    /// </summary>
    private void WaitState(string state) =>
        RunUntil(() => GraphState == state && SceneFront.Instance?.Loading.IsActive != true, $"the guild's {state}");

    private Model.MyGuild ServerGuild() => AskIncludingErrors<Model.MyGuild>(ApiCall.GetMyGuild, "/my/guild");

    [Fact]
    public void The_master_sets_another_title_then_another_wallpaper_which_the_background_fades_to()
    {
        EnterMenu();
        var background = Ui.Background;
        // The first wallpaper, loaded after the menu showed, fades in without a picture behind it.
        RunUntil(() => background.FrontShown && background.FrontWallpaperId == 1 && background.FrontAlpha == 1f, "the guild's wallpaper behind the menu");
        // Id 0 is how the background reports that nothing lies behind; the end of the later fade
        // is recognised by the same value.
        Assert.Equal(0, background.BackWallpaperId);

        Press(Menu + "/Title");
        WaitState("TitleList");
        var titles = Ui.TitleList;
        RunUntil(() => titles.Rows.Count == 3, "three titles");
        Assert.Equal(["駆け出しの剣団", "白銀の守り手", "紅蓮の覇者"], titles.Rows.Select(r => r.TitleName));
        // The title in use is marked and offers no set button.
        Assert.Equal([true, false, false], titles.Rows.Select(r => r.IsCurrent));
        Assert.Equal([false, true, true], titles.Rows.Select(r => r.SetShown));
        titles.Rows[2].BtnSet();
        // The count is tested before the index, so a poll that meets the list while it is being
        // refilled gives false instead of running out of range.
        RunUntil(() => GraphState == "TitleList" && titles.Rows.Count == 3 && titles.Rows[2].IsCurrent, "the list refreshed");
        // The path is compared whole, so the set request under /guild_titles/select is not counted
        // and the single hit is the list's first load.
        Assert.Single(Server.Requests, r => r.Path == "/guild_titles");
        Assert.Equal("紅蓮の覇者", GuildManager.Data!.MyGuild!.guild_detail!.guild!.guild_title!.name);
        // The top plate shows the new title's icon and label together, its emblem row and the info button.
        RunUntil(() => titles.ArtTitle.TitleTextureId == 3 && titles.ArtTitle.TitleShown && titles.ArtTitle.TitleAlpha == 1f, "the new title's art");
        Assert.True(titles.ArtTitle.LabelShown);
        Assert.True(titles.ArtTitle.InfoShown);
        Assert.All(titles.ArtTitle.BadgeLevels, l => Assert.StartsWith("Lv ", l, StringComparison.Ordinal));
        Back();
        WaitState("GuildMenu");

        Press(Menu + "/Wallpaper");
        WaitState("WallpaperList");
        var walls = Ui.WallpaperList;
        RunUntil(() => walls.Rows.Count == 3, "three wallpapers");
        Assert.Equal([true, false, false], walls.Rows.Select(r => r.IsCurrent));
        walls.Rows[1].BtnSelect();
        RunUntil(() => background.FrontWallpaperId == 2, "the change under way");
        // The old wallpaper waits behind until the new one has faded in.
        RunUntil(() => background.IsFading, "the fade");
        // This has to be read during the fade: when it ends the back id drops to 0, which the next
        // wait looks for.
        Assert.Equal(1, background.BackWallpaperId);
        Assert.True(background.FrontAlpha < 1);
        RunUntil(() => !background.IsFading && background.BackWallpaperId == 0, "the fade done");
        Assert.Equal(1f, background.FrontAlpha);
        RunUntil(() => GraphState == "WallpaperList" && walls.Rows.Any(r => r.IsCurrent && r.WallpaperName == "夕暮れの砦"), "the list refreshed");
        Assert.Single(Server.Requests, r => r.Path == "/guild_backgrounds");

        var kept = ServerGuild().guild_detail!;
        // The third title and the second wallpaper are kept side by side, so the later choice has
        // not undone the earlier one.
        Assert.Equal((3, 2), (kept.guild!.guild_title!.id, kept.guild_background_texture_id));
    }

    [Fact]
    public void Each_failed_request_of_the_title_and_wallpaper_shows_its_dialog_and_changes_nothing()
    {
        // How far Drive has come: 1 title set, 2 titles left, 3 wallpaper list asked for, 4
        // wallpaper chosen, 5 nothing more to do.
        var step = 0;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterMenu();
                step = 0;
            },
            Start = () => Press(Menu + "/Title"),
            Include = r => r.Path.StartsWith("/guild_titles", StringComparison.Ordinal) || r.Path.StartsWith("/guild_backgrounds", StringComparison.Ordinal),
            Drive = () =>
            {
                // No step is taken under a dialog or the loading cover, so an error dialog is
                // dealt with before the drive goes on.
                if (Dialogs.Current is not null || SceneFront.Instance?.Loading.IsActive == true) return;
                switch (GraphState)
                {
                    // With fewer than three rows no case matches at step 0, and the drive simply
                    // tries again on its next turn.
                    case "TitleList" when step == 0 && Ui.TitleList.Rows.Count == 3:
                        // The step moves on before the press, so a set that fails is not sent
                        // again; the next turn in this state goes back.
                        step = 1;
                        Ui.TitleList.Rows[1].BtnSet();
                        break;
                    case "TitleList" when step == 1:
                        step = 2;
                        Back();
                        break;
                    // The usual way in is step 2, after leaving the titles. Steps 0 and 1 let the
                    // wallpaper part run as well when the menu shows before the title steps are
                    // through.
                    case "GuildMenu" when step is 0 or 1 or 2:
                        step = 3;
                        Press(Menu + "/Wallpaper");
                        break;
                    case "WallpaperList" when step == 3 && Ui.WallpaperList.Rows.Count == 3:
                        step = 4;
                        Ui.WallpaperList.Rows[2].BtnSelect();
                        break;
                    case "WallpaperList" when step == 4:
                        step = 5;
                        Back();
                        break;
                    // On the menu at step 3 no wallpaper has been chosen, so nothing is left to
                    // drive and 5 lets Finished hold.
                    case "GuildMenu" when step == 3:
                        step = 5;
                        break;
                }
            },
            Finished = () => step == 5 && GraphState == "GuildMenu",
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                if (c.Kind != ErrorSweep.Kind.ErrorReply) return;
                var detail = GuildManager.Data?.MyGuild?.guild_detail;
                if (c.Path == "/guild_titles/select") Assert.Equal(1, detail?.guild?.guild_title?.id);
                // The trailing slash leaves out the request for the list itself, so this looks at
                // the select request.
                if (c.Path.StartsWith("/guild_backgrounds/", StringComparison.Ordinal))
                {
                    // 1 is the wallpaper the guild starts with; the guild's data and the screen's
                    // own state must both still hold it.
                    Assert.Equal(1, detail?.guild_background_texture_id);
                    Assert.Equal(1, GuildManager.State!.WallpaperId);
                }
            },
        };
        // One path can fail in several ways, hence Distinct. The 3 is the row picked at step 3,
        // and a drive that stopped early would leave a path missing here.
        Assert.Equal(["/guild_backgrounds", "/guild_backgrounds/3/select", "/guild_titles", "/guild_titles/select"],
            sweep.Run().Select(c => c.Path).Distinct().Order(StringComparer.Ordinal));
    }
}

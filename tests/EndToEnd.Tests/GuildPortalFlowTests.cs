using System.Text.Json.Nodes;
using Guild;
using Platform;
using Platform.Graphs;
using Platform.UI;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// The guild screen's roads against the server, by presses: a guildless player searches and joins from the list,
/// founds a guild (a refusal mended in the form), accepts a scripted request, changes the comment; each failed request
/// shows its dialog and keeps nothing.
/// </summary>
public sealed class GuildPortalFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private const string Portal = "Guild/Base/Portal";
    private const string Menu = "Guild/Base/GuildMenu";
    private string _key = "";

    private static string GraphState => GuildManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";
    private static Guild.UI.FrontCanvas Dialog => GuildManager.UIFront!;

    private static void Press(string path) => GameObject.Find(path)!.GetComponent<Button>()!.Press();

    private void EnterGuildless()
    {
        // A new player has no guild: she meets the portal.
        Server.StarterGuild = false;
        _key = Guid.NewGuid().ToString("N");
        GameData.ScenarioVersion = EnterHome(_key).veskar3_scenario_version;
        // A founder's prologue loads the scenario player alone; the front layer stays, as the program's does.
        SceneFront.Instance!.EnableKeepAcrossScenes();
        Go(SceneSendKey.Guild);
        WaitState("Portal");
    }

    private void WaitState(string state)
    {
        RunUntil(() => GraphState == state && SceneFront.Instance?.Loading.IsActive != true, $"the guild's {state}");
    }

    private JsonObject Stored() => Server.Store.Transact(Server.Store.FindAccount(_key)!, s => (JsonObject)s.Json("guild").DeepClone());

    /// <summary>Presses the popup's submit once it is up and wait for it to go.</summary>
    private void Submit(string? label = null)
    {
        RunUntil(() => Dialog.Popup.IsOpen && !Dialog.Popup.IsClosing, "the guild popup");
        if (label is not null) Assert.Equal(label, Dialog.Popup.SubmitLabel);
        Press("Guild/Front/Popup/Panel/Submit");
    }

    private static VorelManager? Bridge => EngineObject.FindObjectOfType<VorelManager>();

    /// <summary>
    /// A new guild's prologue: the scenario player on its first page, ended from its menu as a player would, and the
    /// guild screen again on the guild menu.
    /// </summary>
    private void EndThePrologue()
    {
        RunUntil(() => Bridge is { Phase: "playing" } b && b.Engine.PageStatus != Platform.Scenario.ScenarioPageStatus.None, "the guild's prologue");
        Assert.Equal(Vorel.TestServer.GuildRoutes.PrologueSheet, Bridge!.Starter.StartLabel);
        Assert.Contains("ギルド", Bridge.Engine.MessageText, StringComparison.Ordinal);
        Press("ScenarioPlayer/Menu/End");
        RunUntil(() => GameObject.Find("ScenarioPlayer/EndConfirm/Box/Yes") is { ActiveInHierarchy: true }, "the end question");
        Press("ScenarioPlayer/EndConfirm/Box/Yes");
        ThroughGuildLobby();
        WaitState("GuildMenu");
        // Played: nothing is left pending for a later battle's end to take for its epilogue.
        Assert.Equal((ScenarioType.None, null), (UserManager.ScenarioType, UserManager.NoCheckingEpilogueName));
        Assert.False(UserManager.HasEpirogue);
    }

    private void RunToEnd(System.Collections.IEnumerator routine, string what)
    {
        var done = false;
        Coroutine.Entry(Then(routine, () => done = true));
        RunUntil(() => done, what);
    }

    private static IEnumerator<object?> Then(System.Collections.IEnumerator routine, Action done)
    {
        yield return routine;
        done();
    }

    [Fact]
    public void The_guilds_pictures_load_once_a_visit_and_a_load_given_up_or_overtaken_by_a_release_leaves_nothing_behind()
    {
        EnterGuildless();
        var asset = GuildManager.Instance!.Parts.Asset.BaseAsset;
        var first = asset.Portal;
        Assert.NotNull(first);
        var opened = asset.Opened;
        // The first picture held stays, whatever id a later load asks for.
        RunToEnd(asset.LoadPortal(1), "a second portal load");
        Assert.Same(first, asset.Portal);
        Assert.Equal(opened, asset.Opened);

        // Given up half-way, the load lets its bundle go and the next one finishes.
        asset.UnloadPortal();
        var abandoned = RoutineSteps.Flat(asset.LoadPortal(2));
        abandoned.MoveNext();
        Host.Step(1);
        (abandoned as IDisposable)?.Dispose();
        RunToEnd(asset.LoadPortal(2), "the portal load after one given up");
        Assert.NotNull(asset.Portal);

        // A release while a load runs: the late picture is given straight back.
        asset.UnloadPortal();
        var done = false;
        Coroutine.Entry(Then(asset.LoadPortal(3), () => done = true));
        asset.UnloadPortal();
        RunUntil(() => done, "the overtaken load");
        Assert.Null(asset.Portal);

        // Each set of plates: one bundle opening for two loads, every picture in.
        var sets = new (string What, Func<System.Collections.IEnumerator> Load, Func<object?[]> Held)[]
        {
            ("the lobby's plates", asset.LoadLobby, () => [asset.LobbyMenuNormal, asset.LobbyMenuShield, asset.LobbyShield]),
            ("the battle's plates", asset.LoadBattle, () => [asset.BattleHeaderNormal, asset.BattleHeaderShield, asset.BattleMenuNormal, asset.BattleMenuShield, asset.WatherData]),
            ("the conference's plates", asset.LoadConference, () => [asset.ConferenceBook, asset.ConferenceMyGuildCircle, asset.ConferenceHostileCircle]),
            ("the emblem top's pictures", asset.LoadEmblemTop, () => [asset.EmblemTop, asset.EmblemTopMask, asset.EmblemTopLine]),
            ("the reinforcement's pictures", asset.LoadEmblemReinforce, () => [asset.EmblemReinforce, asset.EmblemReinforceMask, asset.EmblemReinforceLine]),
        };
        foreach (var (what, load, held) in sets)
        {
            opened = asset.Opened;
            RunToEnd(load(), what);
            RunToEnd(load(), what + " again");
            Assert.Equal(opened + 1, asset.Opened);
            Assert.All(held(), x => Assert.NotNull(x));
        }
        Assert.Equal(("guildtop_base_nomal2", "guildtop_base_barrier2", "barrier_bg"),
            (asset.LobbyMenuNormal?.Name, asset.LobbyMenuShield?.Name, asset.LobbyShield?.Name));
        // The weather table: a name by id, an id it lacks with none.
        Assert.Equal("雪", asset.WatherData!.GetWatherData(3).name);
        Assert.Equal((9, ""), (asset.WatherData.GetWatherData(9).id, asset.WatherData.GetWatherData(9).name));
        // A cut-in of the same bundle gives back only its own pictures: the plates stay alive.
        var repair = GuildManager.Instance!.Parts.Asset.RepairAsset;
        RunToEnd(repair.Load(), "the repair cut-in's pictures");
        Assert.NotNull(repair.Comic1);
        repair.Clear();
        Assert.True(Platform.Bundles.LoadedObjects.IsAlive(asset.LobbyShield!.Texture), "the barrier veil released with the cut-in");
        asset.AllRelease();
        Assert.All(sets.SelectMany(set => set.Held()).Append(asset.Portal), x => Assert.Null(x));

        // A release while a set loads: the late pictures are given straight back.
        done = false;
        Coroutine.Entry(Then(asset.LoadConference(), () => done = true));
        asset.AllRelease();
        RunUntil(() => done, "the overtaken conference load");
        Assert.Null(asset.ConferenceBook);
    }

    [Theory]
    [InlineData("{\"datas\": [{\"id\": 2, \"name\": \"雨\"}]}", 2, "雨")]
    [InlineData("{\"datas\": null}", 2, "")]
    [InlineData("not a table", -1, "")]
    public void The_weather_table_reads_its_json_and_refuses_what_is_not_one(string text, int id, string name)
    {
        var table = WatherData.Parse(text);
        if (id < 0) Assert.Null(table);
        else Assert.Equal(name, table!.GetWatherData(id).name);
    }

    /// <summary>The detail a row opened: its join button, yes to the question, OK to the answer, then closed.</summary>
    private void JoinFromTheDetail(string label)
    {
        RunUntil(() => GuildDetail.GuildDetailManager.State?.Owner?.CurrentRootStateName == "Show", "the guild detail");
        Assert.Equal(label, GuildDetail.GuildDetailManager.Detail!.JoinText);
        Press("GuildDetail/Home/Panel/Join");
        RunUntil(() => Dialogs.Current is { Kind: FrontDialogKind.Select }, "the join question");
        Dialogs.PressOk();
        RunUntil(() => Dialogs.Current is { Kind: not FrontDialogKind.Select }, "the join answer");
        Dialogs.PressOk();
        RunUntil(() => GuildDetail.GuildDetailManager.State?.JoinId == 0 && GuildDetail.GuildDetailManager.Detail!.LeaveShown, "the page refilled");
        Press("GuildDetail/Home/Panel/Close");
    }

    [Fact]
    public void The_portal_shows_its_picture_a_lobby_characters_line_and_the_notice_which_opens_by_itself_until_read()
    {
        EnterGuildless();
        var portal = GuildManager.UIBase!.Portal;
        // Loaded before the root showed the screen: the picture is there as the portal appears.
        Assert.True(portal.PictureShown);
        Assert.Equal((int)Vorel.Sound.BGM.GuildPortal, SoundController.PlayBgmId);
        var leaflet = SceneFront.Instance!.Leaflet;
        RunUntil(() => leaflet.IsActive && !leaflet.IsLoading, "the notice");
        Assert.Equal(3201, leaflet.AssetId);
        RunUntil(() => portal.PictureShown, "the portal's picture");
        var background = GuildManager.UIBase!.Background;
        RunUntil(() => background.FrontShown && background.FrontWallpaperId == GuildManager.Data!.MyGuild!.common_background_texture_id, "the common wallpaper");
        Assert.True(background.FrontWallpaperId > 0);
        // Only the lobby's character speaks here, its line as the server wrote it.
        Assert.Equal("仲間と一緒に\nギルドバトルに挑みましょう！", portal.Comment);
        Assert.True(portal.VoiceHeld);
        Assert.Equal((true, "ギルドのご案内"), (portal.Ribbon.Shown, portal.Ribbon.Title));
        Assert.False(LeafletData.Subscribed(GuildManager.Data!.MyGuild!.leaflet));
        leaflet.Close();
        RunUntil(() => !leaflet.IsActive, "the notice closed");
        Assert.True(LeafletData.Subscribed(GuildManager.Data!.MyGuild!.leaflet));

        // The ribbon opens it again at will.
        Press(Portal + "/Ribbon");
        RunUntil(() => leaflet.IsActive && !leaflet.IsLoading, "the notice from the ribbon");
        leaflet.Close();
        RunUntil(() => !leaflet.IsActive, "the notice closed again");

        // Read, it no longer opens by itself. Home's music takes over from the guild's.
        Go(SceneSendKey.Home);
        RunUntil(() => Shown == SceneSendKey.Home, "home");
        RunUntil(() => SoundController.PlayBgmId == (int)Vorel.Sound.BGM.MyPage, "home's music");
        Go(SceneSendKey.Guild);
        WaitState("Portal");
        Host.Step(30);
        Assert.False(leaflet.IsActive);

        var guild = GuildManager.Data!.MyGuild!;

        // No lobby character and no notice: no balloon, no voice, no ribbon.
        guild.characters = [.. (guild.characters ?? []).Where(c => c.category != "Lobby")];
        guild.leaflet = null;
        portal.Setup(guild);
        Assert.Equal(("", false, false), (portal.Comment, portal.VoiceHeld, portal.Ribbon.Shown));
    }

    [Fact]
    public void The_pictures_hub_loads_its_single_pictures_once_a_visit_and_gives_them_back_with_the_screen()
    {
        EnterGuildless();
        var asset = GuildManager.Asset!;
        RunToEnd(asset.LoadTallyingCharacter(), "the tallying figure");
        RunToEnd(asset.LoadTallyingCharacter(), "the tallying figure again");
        Assert.NotNull(asset.TallyingCharacter);
        Assert.Equal(1, asset.TallyingLoads);
        RunToEnd(asset.LoadEventLogoAsset(), "the event's info button");
        Assert.Equal(GuildAsset.EventInfoName, asset.GuildBattleEventInfo?.Name);
        var handles = new[] { asset.LoadJobThumbnail(1), asset.LoadGuardianSkill(1), asset.MemberAsset.LoadWeapon(1), asset.MemberAsset.LoadJob(1) };
        RunUntil(() => handles.All(h => h.complete), "the thumbnail, skill and stand pictures");
        Assert.NotNull(asset.MemberAsset.GetWeapon(1));
        RunToEnd(asset.BaseAsset.LoadConference(), "the conference's pictures");
        Assert.NotNull(asset.BaseAsset.ConferenceBook);

        asset.Clear();
        Assert.Null(asset.TallyingCharacter);
        Assert.Null(asset.MemberAsset.GetWeapon(1));
        Assert.Null(asset.BaseAsset.ConferenceBook);
        // Cleared, the figure is loaded again.
        RunToEnd(asset.LoadTallyingCharacter(), "the tallying figure after the clear");
        Assert.Equal(2, asset.TallyingLoads);
    }

    [Fact]
    public void A_guildless_player_searches_by_name_and_plan_and_joins_a_guild_from_the_list()
    {
        EnterGuildless();
        var portal = GuildManager.UIBase!.Portal;
        Assert.False(portal.CreateTaboo);
        Assert.True(portal.InviteGuildTaboo);
        Assert.True(portal.RequestTaboo);

        Press(Portal + "/Search");
        RunUntil(() => Dialog.Search.IsOpen, "the search form");
        // Nothing chosen yet: the master names plan 0.
        Assert.Equal(("指定なし", "指定なし"), (Dialog.Search.PlanShown, Dialog.Search.JoinShown));
        Dialog.Search.NameField!.Text = "の";
        Press("Guild/Front/Search/Panel/Plan");
        RunUntil(() => Dialog.SelectPlanType.IsOpen, "the plan picker");
        // The search offers "none" after the master's plans.
        Assert.Equal(["まったり", "ほどほど", "がっつり", "指定なし"], Dialog.SelectPlanType.Names);
        Press("Guild/Front/SelectPlanType/Window/Choices/Choice0");
        RunUntil(() => Dialog.Search.IsOpen, "the form again");
        Assert.Equal("まったり", Dialog.Search.PlanShown);
        Press("Guild/Front/Search/Panel/SearchButton");
        WaitState("SearchCondition");
        var sent = Server.Requests.Last(r => r.Path == "/guilds/search");
        Assert.Equal("の", sent.Field("name"));
        Assert.Equal("1", sent.Body!["plan_type"]!.ToJsonString());

        var list = GuildManager.UIBase.GuildList;
        RunUntil(() => list.Rows.Count == 2, "two rows");
        // Newest first; a guild without a ranking shows none; a recruiting text is one line.
        Assert.Equal(["星詠みの庭", "蒼月の誓い"], list.Rows.Select(r => r.GuildName));
        Assert.Equal("", list.Rows[0].Ranking);
        Assert.Equal("12位", list.Rows[1].Ranking);
        Assert.Equal("1/30人", list.Rows[1].Members);
        Assert.Equal("初心者歓迎！夜に集まっています", list.Rows[1].Recruit);
        // Its title's icon and label come together from other guilds' titles, and the master's weapon and job icons.
        var row = list.Rows[1].Content;
        RunUntil(() => row.TitleShown && row.TitleAlpha == 1f && row.IconsShown == (true, true), "the row's pictures");
        Assert.Equal(("3", "まったり"), (row.Level, row.Settings.Plan));
        Assert.NotNull(GuildManager.Asset!.OtherTitles.GetArtLabel(2));

        list.Rows[1].BtnGuild();
        // Another guild's plate: its title's pictures from the overlay's own, its rank badge, the level without a gauge at the cap.
        RunUntil(() => GuildDetail.GuildDetailManager.State?.Owner?.CurrentRootStateName == "Show", "the guild detail");
        var plate = GuildDetail.GuildDetailManager.Detail!.ArtTitle;
        RunUntil(() => plate.TitleShown && plate.TitleAlpha == 1f, "the detail's title art");
        Assert.Equal((2, "Lv 3", true, false, false), (plate.TitleTextureId, plate.LevelText, plate.RankShown, plate.GaugeShown, plate.InfoShown));
        JoinFromTheDetail(GuildDetail.UI.GuildDetailHome.JoinLabel);
        ThroughGuildLobby();
        WaitState("GuildMenu");
        Assert.Equal("蒼月の誓い", GuildManager.UIBase.GuildMenu.GuildName);
        Assert.Equal(600, Stored()["guild"]?["id"]?.GetValue<int>());
        Assert.Equal(600, GameData.GuildID);
    }

    /// <summary>Back on the search form does nothing (its own close does); on either list, a guild looked at and closed, it leaves for the portal, not home.</summary>
    [Theory]
    [InlineData("SearchButton", "SearchCondition")]
    [InlineData("Recommend", "SearchRecommend")]
    public void Back_on_the_search_lists_goes_to_the_portal(string button, string listState)
    {
        EnterGuildless();
        WaitState("Portal");
        Press(Portal + "/Search");
        RunUntil(() => Dialog.Search.IsOpen && !Dialog.Search.IsClosing, "the form");
        Back();
        Host.Step(10);
        Assert.Equal(("SearchWindow", true), (GraphState, Dialog.Search.IsOpen));
        Press("Guild/Front/Search/Panel/" + button);
        WaitState(listState);
        var list = GuildManager.UIBase!.GuildList;
        RunUntil(() => list.Rows.Count >= 1, "the rows");
        list.Rows[0].BtnGuild();
        RunUntil(() => GuildDetail.GuildDetailManager.State?.Owner?.CurrentRootStateName == "Show", "the guild detail");
        Press("GuildDetail/Home/Panel/Close");
        RunUntil(() => GuildDetail.GuildDetailManager.Instance is { IsParked: true }, "the detail closed");
        Back();
        WaitState("Portal");
        Host.Step(30);
        Assert.Equal("Portal", GraphState);
    }

    [Fact]
    public void Founding_keeps_a_refused_form_as_typed_then_the_master_accepts_a_scripted_request_and_changes_the_comment()
    {
        EnterGuildless();
        // The explanation first: "戻る" goes back to the portal, yes opens the form.
        Press(Portal + "/Create");
        RunUntil(() => Dialog.Popup.IsOpen && !Dialog.Popup.IsClosing, "the founding's explanation");
        Assert.Equal((Vorel.Message.Confirm("guild_create_message"), "", Guild.Task.ActionGuildCreate.BackLabel),
            (Dialog.Popup.Message, Dialog.Popup.SubmitLabel, Dialog.Popup.CancelLabel));
        Press("Guild/Front/Popup/Panel/Cancel");
        WaitState("Portal");
        Press(Portal + "/Create");
        Submit("");
        var form = Dialog.CreateInput;
        RunUntil(() => form.IsOpen, "the founding form");
        Assert.Equal(("まったり", "自由参加", "終日"), (form.PlanShown, form.JoinShown, form.ActiveShown));
        // No name: the grey placeholder, OK greyed under its mask.
        Assert.Equal((Guild.UI.GuildCreateInput.NamePlaceholder, Guild.UI.GuildCreateInput.PlaceholderColor, true, true),
            (form.NameShown, form.NameShownColor, form.OkTaboo, form.OkMaskShown));
        form.NameField!.Text = "蒼月の誓い";
        Assert.Equal(("蒼月の誓い", Guild.UI.GuildCreateInput.NameColor, false, false), (form.NameShown, form.NameShownColor, form.OkTaboo, form.OkMaskShown));
        Press("Guild/Front/Create/Panel/Join");
        RunUntil(() => Dialog.SelectJoinType.IsOpen, "the join picker");
        // The founding form offers no "none".
        Assert.Equal(["自由参加", "承認制"], Dialog.SelectJoinType.Names);
        Press("Guild/Front/SelectJoinType/Window/Choices/Choice1");
        RunUntil(() => form.IsOpen, "the form again");
        Assert.Equal("承認制", form.JoinShown);

        // The confirmation shows what the form holds; its back returns to the form as typed.
        var confirm = Dialog.CreateConfirm;
        Press("Guild/Front/Create/Panel/Ok");
        WaitState("CreateConfirm");
        RunUntil(() => confirm.IsOpen && !confirm.IsClosing, "the confirmation");
        Assert.Equal(("蒼月の誓い", "まったり", "承認制", "終日"), (confirm.NameShown, confirm.PlanShown, confirm.JoinShown, confirm.ActiveShown));
        Press("Guild/Front/CreateConfirm/Panel/Cancel");
        WaitState("CreateInput");
        RunUntil(() => form.IsOpen && !confirm.IsOpen, "the form from the confirmation");
        Assert.Equal("蒼月の誓い", form.NameField!.Text);
        Press("Guild/Front/Create/Panel/Ok");
        RunUntil(() => confirm.IsOpen && !confirm.IsClosing, "the confirmation again");
        Press("Guild/Front/CreateConfirm/Panel/Ok");
        WaitState("CreateExecute");

        // The name is taken: the server's words, and "修正する" goes back to the form as it was.
        RunUntil(() => Dialog.Popup.IsOpen && Dialog.Popup.Message.Contains("すでに使われています", StringComparison.Ordinal), "the refusal");
        Submit(Guild.Task.ActionGuildCreate.MendLabel);
        WaitState("CreateInput");
        RunUntil(() => form.IsOpen, "the form kept");
        Assert.Equal("蒼月の誓い", form.NameField!.Text);
        Assert.Equal("承認制", form.JoinShown);
        Assert.Null(Stored()["guild"]);

        form.NameField!.Text = "剣の庭";
        Press("Guild/Front/Create/Panel/Ok");
        RunUntil(() => confirm.IsOpen && !confirm.IsClosing, "the confirmation of the mended form");
        Press("Guild/Front/CreateConfirm/Panel/Ok");
        WaitState("CreateExecute");
        // Done: the name that was sent, and the way to the guild's top.
        RunUntil(() => Dialog.Popup.IsOpen && !Dialog.Popup.IsClosing, "the founding's answer");
        Assert.Equal((Vorel.Message.Confirm("guild_create_done", "剣の庭"), Guild.Task.ActionGuildCreate.DoneLabel), (Dialog.Popup.Message, Dialog.Popup.SubmitLabel));
        // Every founding sends the one greeting.
        Assert.All(Server.Requests.Where(r => r.Path == "/guilds" && r.Method == "POST"), r => Assert.Equal(Guild.Task.ActionGuildCreate.Description, (string?)r.Body?["description"]));
        Submit();
        EndThePrologue();
        // Seen once: the next visit goes straight to the menu.
        Assert.Equal("", Stored()["prologue"]?.GetValue<string>() ?? "");
        // A report that never reached the server leaves it owed: this run does not hold the player in it again.
        Server.Store.Transact(Server.Store.FindAccount(_key)!, s => s.Json("guild")["prologue"] = Vorel.TestServer.GuildRoutes.PrologueSheet);
        var asked = Server.Requests.Count(r => r.Path == "/my/guild");
        GuildManager.Reload();
        RunUntil(() => Server.Requests.Count(r => r.Path == "/my/guild") > asked, "the guild asked again");
        ThroughGuildLobby();
        WaitState("GuildMenu");
        Assert.Equal(Vorel.TestServer.GuildRoutes.PrologueSheet, GuildManager.State!.ScenarioName);
        Assert.Single(ShellEvents.SceneLoads, n => n == VorelManager.SceneName);
        Server.Store.Transact(Server.Store.FindAccount(_key)!, s => s.Json("guild").Remove("prologue"));
        var menu = GuildManager.UIBase!.GuildMenu;
        Assert.Equal("剣の庭", menu.GuildName);
        Assert.Equal(2, Stored()["guild"]?["join_type"]?.GetValue<int>());
        Assert.Equal(Guild.Task.ActionGuildCreate.Description, Stored()["guild"]?["description"]?.GetValue<string>());
        Assert.True(menu.ApplicantShown && menu.ApplicantAttention);

        // The scripted applicant: accepting the last one clears the badge and the fresh member list counts two.
        Press(Menu + "/Applicant");
        WaitState("ApplicantList");
        var applicants = GuildManager.UIBase.ApplicantList;
        RunUntil(() => applicants.Rows.Count == 1, "one applicant");
        Assert.True(applicants.Rows[0].ButtonsShown);
        RunUntil(() => applicants.Rows[0].IconsShown == (true, true), "the applicant's weapon and job icons");
        applicants.Rows[0].BtnAccept();
        applicants.Rows[0].BtnAccept();
        RunUntil(() => GraphState == "ApplicantList" && applicants.EmptyShown, "the empty list");
        Assert.Single(Server.Requests, r => r.Path.EndsWith("/guild_join_requests/accept", StringComparison.Ordinal));
        Assert.False(GuildManager.Data!.MyGuild!.has_guild_join_requests);
        Assert.Equal(2, GuildManager.Data.MyGuild.guild_detail!.guild!.member_count);
        Back();
        WaitState("GuildMenu");
        Assert.False(menu.ApplicantAttention);

        // The new member is given a role; the master's own row refuses.
        Press(Menu + "/Member");
        WaitState("MemberList");
        var members = GuildManager.UIBase.MemberList;
        RunUntil(() => members.Rows.Count == 2, "two members");
        // A member's row: her pictures, place frame, class, power, last login with her days, comment and weekly score.
        var newcomer = members.Rows.Single(r => r.UserName.EndsWith("ミオ", StringComparison.Ordinal)).Content;
        RunUntil(() => newcomer.IconsShown == (true, true), "the member's pictures");
        Assert.StartsWith("最終ログイン 1時間前 加入日 ", newcomer.Login, StringComparison.Ordinal);
        Assert.EndsWith("日", newcomer.Login, StringComparison.Ordinal);
        Assert.Matches(@"^\d{1,3}(,\d{3})*$", newcomer.Power);
        Assert.EndsWith("pt", newcomer.Point, StringComparison.Ordinal);
        // Both members gave nothing yet: both first, in the first place's frame.
        Assert.EndsWith("frame_guild_number_1.png", newcomer.NumberFrame, StringComparison.Ordinal);
        Assert.Equal("0", newcomer.PersonalScore);
        // A tap on a row opens her profile; closed, the list is loaded again.
        var loads = Server.Requests.Count(r => r.Path.EndsWith("/guild_users", StringComparison.Ordinal));
        members.Rows.Single(r => r.UserName.EndsWith("ミオ", StringComparison.Ordinal)).BtnAction();
        RunUntil(() => PlayerStatus.Manager.IsActive && PlayerStatus.Manager.Data?.UserDetail?.user?.id == 900003, "her profile");
        PlayerStatus.Manager.Close();
        RunUntil(() => !PlayerStatus.Manager.IsActive && GraphState == "MemberList"
            && Server.Requests.Count(r => r.Path.EndsWith("/guild_users", StringComparison.Ordinal)) == loads + 1, "the list loaded again");
        RunUntil(() => members.Rows.Count == 2, "two members again");
        var mine = members.Rows.SingleOrDefault(r => r.RoleName == "ギルドマスター") ?? throw new Xunit.Sdk.XunitException(string.Join(" / ", members.Rows.Select(r => r.UserName + ":" + r.RoleName)));
        mine.BtnRole();
        Host.Step(2);
        Assert.Equal("MemberList", GraphState);
        members.Rows.Single(r => r.UserName.EndsWith("ミオ", StringComparison.Ordinal)).BtnRole();
        WaitState("MemberRole");
        RunUntil(() => Dialog.Picker.IsOpen, "the role picker");
        Dialog.Picker.Pick(Dialog.Picker.Names.ToList().IndexOf("広報"));
        Submit();
        Submit();
        WaitState("MemberList");
        RunUntil(() => members.Rows.Any(r => r.UserName.EndsWith("ミオ", StringComparison.Ordinal) && r.RoleName == "広報"), "the role shown");
        Assert.Contains(Stored()["members"]!.AsArray(), m => m?["user_id"]?.GetValue<int>() == 900003 && m?["role_id"]?.GetValue<int>() == 5);

        // A held role is taken away by the picker's "none", which the master's own role never offers.
        var mio = members.Rows.Single(r => r.UserName.EndsWith("ミオ", StringComparison.Ordinal));
        mio.BtnRole();
        WaitState("MemberRole");
        RunUntil(() => Dialog.Picker.IsOpen, "the role picker again");
        Assert.Equal(Guild.Task.ActionMember.NoRole, Dialog.Picker.Names[0]);
        Dialog.Picker.Pick(0);
        Submit();
        var mioName = GuildManager.Data!.FindGuildUserByUserId(900003)!.user!.name;
        RunUntil(() => Dialog.Popup.IsOpen && !Dialog.Popup.IsClosing && Dialog.Popup.Message == Vorel.Message.Confirm("guild_role_change_remove", mioName),
            "the role taken away");
        Submit();
        WaitState("MemberList");
        RunUntil(() => members.Rows.Any(r => r.UserName.EndsWith("ミオ", StringComparison.Ordinal) && r.RoleName.Length == 0), "no role shown");
        Assert.Contains(Stored()["members"]!.AsArray(), m => m?["user_id"]?.GetValue<int>() == 900003 && m?["role_id"]?.GetValue<int>() == 0);
        Assert.Equal(0, (long?)Server.Requests.Last(r => r.Path.EndsWith("/update_role", StringComparison.Ordinal)).Body?["role"]);
        Back();
        WaitState("GuildMenu");

        Press(Menu + "/Comment");
        RunUntil(() => Dialog.InputComment.IsOpen, "the comment editor");
        // The greeting the guild was founded with.
        Assert.Equal(Guild.Task.ActionGuildCreate.Description, Dialog.InputComment.Field.Text);
        Dialog.InputComment.Field.Text = "<b>毎晩</b>活動中";
        Press("Guild/Front/InputComment/Window/Submit");
        Submit();
        WaitState("GuildMenu");
        // Shown as typed, never read as markup.
        Assert.Equal("<b>毎晩</b>活動中", menu.Description);
        Assert.Equal("<b>毎晩</b>活動中", (string?)Stored()["guild"]?["description"]);

        // The guild's own detail: a master with members is told so and nothing is sent; the guild and its id stay.
        Press(Menu + "/Detail");
        RunUntil(() => GuildDetail.GuildDetailManager.State?.Owner?.CurrentRootStateName == "Show", "the guild detail");
        var page = GuildDetail.GuildDetailManager.Detail!;
        Assert.Equal((false, true), (page.JoinShown, page.LeaveShown));
        Assert.Equal("2/30人", page.MemberCount);
        Press("GuildDetail/Home/Panel/Leave");
        RunUntil(() => Dialogs.Current is not null, "the master's answer");
        Assert.Equal(Vorel.Message.Confirm("guild_leave_confirm_master_message"), Dialogs.Current!.Text);
        Dialogs.PressOk();
        RunUntil(() => Dialogs.Current is null, "the answer closed");
        Assert.DoesNotContain(Server.Requests, r => r.Path.EndsWith("/leave", StringComparison.Ordinal));
        Assert.Equal(GuildManager.State!.MyGuildId, GameData.GuildID);
        Assert.NotNull(Stored()["guild"]);
        Press("GuildDetail/Home/Panel/Close");
        RunUntil(() => GuildDetail.GuildDetailManager.Instance is { IsParked: true }, "the detail closed");
        Assert.Equal("GuildMenu", GraphState);
    }

    [Fact]
    public void The_invite_board_post_brings_an_invitation_the_player_accepts_from_the_invitations_list()
    {
        EnterGuildless();
        Press(Portal + "/InviteBoard");
        RunUntil(() => Dialog.InviteBoard.IsOpen, "the board form");
        Assert.Equal(("指定なし", "指定なし", "終日", ""), (Dialog.InviteBoard.PlanShown, Dialog.InviteBoard.JoinShown, Dialog.InviteBoard.ActiveShown, Dialog.InviteBoard.TimeShown));
        Press("Guild/Front/InviteBoard/Panel/Plan");
        RunUntil(() => Dialog.SelectPlanType.IsOpen, "the plan picker");
        Press("Guild/Front/SelectPlanType/Window/Choices/Choice0");
        RunUntil(() => Dialog.InviteBoard.IsOpen, "the form again");
        Press("Guild/Front/InviteBoard/Panel/Join");
        RunUntil(() => Dialog.SelectJoinType.IsOpen, "the join picker");
        Assert.Equal(["自由参加", "承認制", "指定なし"], Dialog.SelectJoinType.Names);
        Press("Guild/Front/SelectJoinType/Window/Choices/Choice1");
        // The active times offer no "none": unticking "all" ticks every time, ticking it again leaves it alone.
        RunUntil(() => Dialog.InviteBoard.IsOpen, "the form again");
        Press("Guild/Front/InviteBoard/Panel/Active");
        RunUntil(() => Dialog.SelectActiveTime.IsOpen, "the time picker");
        Assert.DoesNotContain("指定無し", Dialog.SelectActiveTime.Boxes.Select(b => b.Label));
        Press("Guild/Front/SelectActiveTime/Window/Boxes/Box0");
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], Dialog.SelectActiveTime.Ticked);
        Press("Guild/Front/SelectActiveTime/Window/Boxes/Box0");
        Assert.Equal([0], Dialog.SelectActiveTime.Ticked);
        Press("Guild/Front/SelectActiveTime/Window/Submit");
        RunUntil(() => Dialog.InviteBoard.IsOpen, "the form again");
        Assert.Equal("終日", Dialog.InviteBoard.ActiveShown);
        Press("Guild/Front/InviteBoard/Panel/Submit");
        WaitState("InviteBoardConfirm");
        // Its confirmation names the three wishes under their captions.
        var confirm = Dialog.InviteBoardConfirm;
        RunUntil(() => confirm.IsOpen && !confirm.IsClosing, "the board's confirmation");
        Assert.Equal(("まったり", "承認制", "終日"), confirm.Conditions);
        Assert.Equal(Vorel.Message.Confirm("guild_invite_board_write_confirm"), confirm.Message);
        Press("Guild/Front/InviteBoardConfirm/Panel/Submit");
        // A second tap while it closes does nothing.
        confirm.BtnCancel();
        WaitState("InviteBoardWrite");
        Submit("閉じる");
        WaitState("Portal");
        Assert.Equal(1, (int?)Stored()["board"]?["plan_type"]);
        var portal = GuildManager.UIBase!.Portal;
        Assert.False(portal.InviteGuildTaboo);

        // A second visit starts from nothing chosen again and names the last posting's time.
        Press(Portal + "/InviteBoard");
        WaitState("InviteBoardSelect");
        RunUntil(() => Dialog.InviteBoard.IsOpen && !Dialog.InviteBoard.IsClosing, "the board form again");
        Assert.Equal("指定なし", Dialog.InviteBoard.PlanShown);
        Assert.StartsWith("最終書き込み：", Dialog.InviteBoard.TimeShown, StringComparison.Ordinal);
        Press("Guild/Front/InviteBoard/Panel/Cancel");
        WaitState("Portal");

        Press(Portal + "/InviteGuild");
        WaitState("InviteGuild");
        var list = GuildManager.UIBase.GuildList;
        RunUntil(() => list.Rows.Count == 1, "the invitation");
        Assert.Equal("星詠みの庭", list.Rows[0].GuildName);
        list.Rows[0].BtnGuild();
        // Join type 2, yet the invitation lets the player in at once.
        JoinFromTheDetail(GuildDetail.UI.GuildDetailHome.RequestLabel);
        ThroughGuildLobby();
        WaitState("GuildMenu");
        Assert.Equal("星詠みの庭", GuildManager.UIBase.GuildMenu.GuildName);
    }

    [Fact]
    public void The_guild_popup_answers_the_first_press_only_and_a_new_form_drops_the_old_callbacks()
    {
        EnterGuildless();
        var popup = Dialog.Popup;
        var choices = new List<bool>();
        var submits = 0;
        popup.Show(choices.Add, "本文", "見出し", "はい", "いいえ");
        Assert.True(popup.CancelShown);
        // Labelled buttons wear their plain pictures under the labels.
        Assert.Equal(("はい", "いいえ", "pictures/guild/btn_popup_submit_1.png", "pictures/guild/btn_popup_cancel_1.png"),
            (popup.SubmitLabel, popup.CancelLabel, popup.SubmitPicture, popup.CancelPicture));
        popup.BtnEvent(true);
        popup.BtnEvent(false);
        Assert.Equal([true], choices);
        RunUntil(() => !popup.IsOpen, "the popup closed");

        // A one-button popup after a two-button one runs its own callback alone, and back presses its submit.
        popup.Show(() => submits++, "本文", "");
        Assert.False(popup.CancelShown);
        Assert.Equal("", popup.Header);
        popup.BackKey();
        popup.BackKey();
        RunUntil(() => !popup.IsOpen, "the popup closed again");
        Assert.Equal(1, submits);
        Assert.Equal([true], choices);

        // A greyed submit tells the choice without closing.
        popup.Show(choices.Add, "本文", "見出し", null, null);
        // Without labels both buttons wear their worded pictures and show no label.
        Assert.Equal(("", "", "pictures/guild/btn_popup_submit_0.png", "pictures/guild/btn_popup_cancel_0.png"),
            (popup.SubmitLabel, popup.CancelLabel, popup.SubmitPicture, popup.CancelPicture));
        popup.SetTabooSubmitButton(true);
        Press("Guild/Front/Popup/Panel/Submit");
        Assert.True(popup.IsOpen && !popup.IsClosing);
        Assert.Equal([true, true], choices);
    }

    public static TheoryData<int, bool, string> Rankings => new() { { 0, false, "" }, { 3, false, "3位" }, { 3, true, "集計中" }, { 0, true, "集計中" } };

    [Theory]
    [MemberData(nameof(Rankings))]
    public void A_rows_ranking_shows_the_tally_while_tallying_else_the_place_or_nothing(int ranking, bool tallying, string shown) =>
        Assert.Equal(shown, Guild.UI.GuildListItem.RankingText(ranking, tallying));

    [Fact]
    public void Each_failed_request_of_the_recommended_guilds_shows_its_dialog_and_the_portal_stands_again()
    {
        var (listed, quiet) = (false, 0);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                Server.Store.ForgetSharedDocuments();
                EnterGuildless();
                (listed, quiet) = (false, 0);
            },
            Start = () => Press(Portal + "/Search"),
            Include = r => r.Path == "/guilds/recommend",
            Drive = () =>
            {
                if (Dialogs.Current is not null || SceneFront.Instance?.Loading.IsActive == true) return;
                if (GraphState == "SearchWindow" && Dialog.Search.IsOpen && !Dialog.Search.IsClosing && !Server.Requests.Any(r => r.Path == "/guilds/recommend"))
                    Press("Guild/Front/Search/Panel/Recommend");
                else if (GraphState != "Portal" && GuildManager.UIBase!.GuildList.GameObject.ActiveSelf && !listed)
                {
                    listed = true;
                    Back();
                }
            },
            // Listed and back, or after the failure's dialog, the portal (or the search window) at rest.
            Finished = () => Dialogs.Current is null && SceneFront.Instance?.Loading.IsActive != true && Server.Requests.Any(r => r.Path == "/guilds/recommend")
                && (GraphState == "Portal" || GraphState == "SearchWindow") && ++quiet > 60,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ => Assert.False(GuildManager.UIBase!.GuildList.GameObject.ActiveSelf && GraphState != "Portal"),
        };
        Assert.Equal(["/guilds/recommend"], sweep.Run().Select(c => c.Path).Distinct());
    }

    [Fact]
    public void Each_failed_request_of_searching_and_founding_shows_its_dialog_and_keeps_no_guild()
    {
        var searched = false;
        var ended = 0;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                // Each walk founds the same name: the last walk's guild goes first.
                Server.Store.ForgetSharedDocuments();
                EnterGuildless();
                searched = false;
                ended = 0;
            },
            Start = () => Press(Portal + "/Search"),
            Include = r => r.Path is "/guilds/search" or "/guilds",
            Drive = () =>
            {
                if (GraphState == "Portal" && !searched) Press(Portal + "/Search");
                else if (GraphState == "Portal") Press(Portal + "/Create");
                else if (GraphState == "SearchWindow" && Dialog.Search.IsOpen && !Dialog.Search.IsClosing) Press("Guild/Front/Search/Panel/SearchButton");
                else if (GraphState == "SearchCondition" && GuildManager.UIBase!.GuildList.GameObject.ActiveSelf)
                {
                    searched = true;
                    Back();
                }
                else if (GraphState == "CreateInput" && Dialog.CreateInput.IsOpen && !Dialog.CreateInput.IsClosing)
                {
                    if (Dialog.CreateInput.NameField!.Text.Length == 0) Dialog.CreateInput.NameField!.Text = "剣の庭";
                    Press("Guild/Front/Create/Panel/Ok");
                }
                else if (GraphState == "CreateConfirm" && Dialog.CreateConfirm.IsOpen && !Dialog.CreateConfirm.IsClosing) Press("Guild/Front/CreateConfirm/Panel/Ok");
                else if (GuildManager.Instance is not null && Dialog.Popup.IsOpen && !Dialog.Popup.IsClosing && Dialogs.Current is null) Press("Guild/Front/Popup/Panel/Submit");
                // The new guild's prologue, ended from its menu.
                else if (Bridge is { Phase: "playing" } && ended < 2)
                {
                    // One tap on the end button, one on yes once the question is up.
                    if (ended == 0 && GameObject.Find("ScenarioPlayer/Menu/End")?.GetComponent<Button>() is { Interactable: true }) Press("ScenarioPlayer/Menu/End");
                    else if (ended == 1 && GameObject.Find("ScenarioPlayer/EndConfirm/Box/Yes") is { ActiveInHierarchy: true }) Press("ScenarioPlayer/EndConfirm/Box/Yes");
                    else return;
                    ended++;
                }
            },
            Finished = () => GraphState == "Lobby",
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                if (c.Path != "/guilds") return;
                // An "Error" reply rolls the server back; a lost reply may have founded it there, to be answered again on the retry.
                if (c.Kind == ErrorSweep.Kind.ErrorReply) Assert.Null(Stored()["guild"]);
                Assert.Null(GuildManager.Data?.MyGuild?.guild_detail);
                Assert.Equal(0, GuildManager.State?.MyGuildId ?? 0);
                Assert.NotEqual("Lobby", GraphState);
            },
        };
        Assert.Equal(["/guilds", "/guilds/search"], sweep.Run().Select(c => c.Path).Distinct().Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The invite board's post and the invitations list failed in turn: its dialog, no posting kept on either side,
    /// no invitations listed, and the portal at rest.
    /// </summary>
    [Fact]
    public void Each_failed_request_of_the_invite_board_and_the_invitations_shows_its_dialog_and_keeps_nothing()
    {
        var (step, sawDialog, quiet) = (0, false, 0);
        var list = () => GuildManager.UIBase!.GuildList;
        bool Idle() => Dialogs.Current is null && SceneFront.Instance?.Loading.IsActive != true;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                Server.Store.ForgetSharedDocuments();
                EnterGuildless();
                (step, sawDialog, quiet) = (0, false, 0);
            },
            Start = () => Press(Portal + "/InviteBoard"),
            Include = r => (r.Method == "POST" && r.Path == "/guild_invite_waiting_users") || (r.Method == "GET" && r.Path == "/guild_invites"),
            Drive = () =>
            {
                sawDialog |= Dialogs.Current is not null;
                if (!Idle()) return;
                switch (step)
                {
                    case 0 when GraphState == "InviteBoardSelect" && Dialog.InviteBoard.IsOpen && !Dialog.InviteBoard.IsClosing:
                        Press("Guild/Front/InviteBoard/Panel/Submit");
                        step++;
                        break;
                    case 1 when GraphState == "InviteBoardConfirm" && Dialog.InviteBoardConfirm.IsOpen && !Dialog.InviteBoardConfirm.IsClosing:
                        Press("Guild/Front/InviteBoardConfirm/Panel/Submit");
                        step++;
                        break;
                    case 2 when GraphState == "InviteBoardWrite" && Dialog.Popup.IsOpen && !Dialog.Popup.IsClosing:
                        Press("Guild/Front/Popup/Panel/Submit");
                        step++;
                        break;
                    case 3 when GraphState == "Portal" && !GuildManager.UIBase!.Portal.InviteGuildTaboo:
                        Press(Portal + "/InviteGuild");
                        step++;
                        break;
                }
            },
            Describe = () => $"state {GraphState}, step {step}, dialog seen {sawDialog}, rows {list().Rows.Count}",
            // The invitation listed, or after the failure's dialog, the portal at rest.
            Finished = () => (step == 4 && GraphState == "InviteGuild" && Idle() && list().Rows.Count > 0)
                || (quiet = sawDialog && Idle() && GraphState == "Portal" ? quiet + 1 : 0) > 60,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                if (c.Path == "/guild_invites")
                {
                    Assert.Null(GuildManager.Data?.GuildInviteList);
                    Assert.False(GraphState == "InviteGuild" && list().Rows.Count > 0, "invitations listed");
                    return;
                }
                Assert.Null(GuildManager.Data?.MyGuild?.guild_invite_waiting_user);
                // An "Error" reply rolls the server back; a lost reply may have posted it there, to be answered again on the retry.
                if (c.Kind == ErrorSweep.Kind.ErrorReply) Assert.Null(Stored()["board"]);
            },
        };
        Assert.Equal(["/guild_invite_waiting_users", "/guild_invites"], sweep.Run().Select(c => c.Path).Distinct());
    }
}

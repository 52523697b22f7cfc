/*
 * Drives the guild screens through real button presses and checks that the sort menus re-order
 * what they belong to. Each test enters home, goes to the guild scene and waits on its state graph
 * before each press on a new screen, since a press needs its object to exist. The header's sort
 * button opens a menu, the menu's choice lands in GuildManager.Data, and the tests compare that
 * stored choice with the order of the rows or ids.
 */
using System.Text.Json.Nodes;
using Guild;
using Platform;
using Platform.Graphs;
using Platform.UI;
using Vorel;
using Vorel.Sort;

namespace EndToEnd.Tests;

/// <summary>
/// The sort menus of the guild search results and the member list, by presses: a choice re-orders the list from its top
/// and is kept for the visit; cancel changes nothing; a second close while the menu hides does nothing.
/// </summary>
public sealed class GuildSortFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// Gives an empty string while the manager or its graph is missing, so a wait for a named state
    /// keeps running instead of throwing.
    /// </summary>
    private static string GraphState => GuildManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";
    private static Guild.UI.FrontCanvas Dialog => GuildManager.UIFront!;

    /// <summary>
    /// A wrong path or an object without a button throws here, which fails the test at that press.
    /// </summary>
    private static void Press(string path) => GameObject.Find(path)!.GetComponent<Button>()!.Press();

    /// <summary>
    /// The state alone is not enough: the loading indicator must be gone too. A missing SceneFront
    /// counts as not loading.
    /// </summary>
    private void WaitState(string state) =>
        RunUntil(() => GraphState == state && SceneFront.Instance?.Loading.IsActive != true, $"the guild's {state}");

    [Fact]
    public void The_search_results_are_ordered_by_the_menus_choice_and_cancel_keeps_the_order()
    {
        // A new player without a guild of her own searches from the portal.
        Server.StarterGuild = false;
        EnterHome(Guid.NewGuid().ToString("N"));
        Go(SceneSendKey.Guild);
        WaitState("Portal");
        Press("Guild/Base/Portal/Search");
        RunUntil(() => Dialog.Search.IsOpen && !Dialog.Search.IsClosing, "the search form");
        Press("Guild/Front/Search/Panel/SearchButton");
        WaitState("SearchCondition");
        var list = GuildManager.UIBase!.GuildList;
        RunUntil(() => list.Rows.Count == 3, "three guilds");
        // The order before any choice, with 601 last, so its move to the top below can only come
        // from the sort.
        Assert.Equal([602, 600, 601], list.Rows.Select(r => r.GuildId));
        Assert.Equal(Guild.UI.GuildHeader.Parts.Sort, GuildManager.UIBase.GuildHeader.ShownParts);

        Press("Guild/Base/Header/Sort");
        var menu = Dialog.SortGuildMenu;
        RunUntil(() => menu.IsOpen, "the sort menu");
        // Members, most first: the guild of three leads.
        menu.Menu.sortButtons.Change((int)SearchGuildSort.Sort.member);
        menu.Menu.OnDescending();
        // Called while the menu is still hiding from OnDescending, so it must be ignored; had it
        // counted, the stored order checked below would be Ascending.
        menu.Menu.OnAscending();
        RunUntil(() => !menu.GameObject.ActiveSelf, "the menu hidden");
        Assert.Equal(601, list.Rows[0].GuildId);
        Assert.Equal((SearchGuildSort.Sort.member, Order.Descending), (GuildManager.Data!.SearchGuildSort.sort, GuildManager.Data.SearchGuildSort.order));

        Press("Guild/Base/Header/Sort");
        RunUntil(() => menu.IsOpen, "the sort menu again");
        Assert.Equal((int)SearchGuildSort.Sort.member, menu.Menu.sortButtons.Select);
        // Moves only the menu's own selection; OnCancel must leave the stored sort at member and
        // 601 on top.
        menu.Menu.sortButtons.Change((int)SearchGuildSort.Sort.date);
        menu.Menu.OnCancel();
        RunUntil(() => !menu.GameObject.ActiveSelf, "the menu hidden again");
        Assert.Equal(SearchGuildSort.Sort.member, GuildManager.Data.SearchGuildSort.sort);
        Assert.Equal(601, list.Rows[0].GuildId);

        // The recommended guilds keep the server's order: the header's sort goes with the results it ordered.
        Back();
        WaitState("Portal");
        Press("Guild/Base/Portal/Search");
        RunUntil(() => Dialog.Search.IsOpen && !Dialog.Search.IsClosing, "the search form again");
        Press("Guild/Front/Search/Panel/Recommend");
        WaitState("SearchRecommend");
        RunUntil(() => list.Rows.Count > 0, "the recommended guilds");
        Assert.Equal(Guild.UI.GuildHeader.Parts.None, GuildManager.UIBase.GuildHeader.ShownParts);
        // Hiding the button is not enough; its action must be gone as well.
        Assert.False(GuildManager.UIBase.GuildHeader.SortButton.HasAction);
    }

    [Fact]
    public void The_member_list_is_ordered_by_rank_ascending_once_chosen()
    {
        EnterHome();
        Go(SceneSendKey.Guild);
        ThroughGuildLobby();
        WaitState("GuildMenu");
        Press("Guild/Base/GuildMenu/Member");
        WaitState("MemberList");
        var members = GuildManager.UIBase!.MemberList;
        RunUntil(() => members.Rows.Count == 2, "two members");
        // Looks up a rank by user id, because the sorted list holds ids only; a member without a
        // user record counts as rank 0.
        var ranks = GuildManager.Data!.GuildUserList!.guild_users!.ToDictionary(u => u.user_id, u => u.user?.rank ?? 0);
        Assert.Equal(Guild.UI.GuildHeader.Parts.Sort, GuildManager.UIBase.GuildHeader.ShownParts);
        Press("Guild/Base/Header/Sort");
        var menu = Dialog.SortMemberMenu;
        RunUntil(() => menu.IsOpen, "the sort menu");
        menu.Menu.sortButtons.Change((int)GuildMemberSort.Category.Rank);
        menu.Menu.OnAscending();
        RunUntil(() => !menu.GameObject.ActiveSelf, "the menu hidden");
        var shown = GuildManager.Data.SortedGuildUserIds!.Select(id => ranks[id]).ToList();
        // Compares the ranks with their own sorted copy, so members of equal rank may stand in
        // either order.
        Assert.Equal(shown.Order().ToList(), shown);
        Assert.Equal(Order.Ascending, GuildManager.Data.GuildMemberSort.order);
    }
}

/*
 * Drives the guild routes of the test server through ApiCall and compares both the answers and the
 * server's stored state. LogInFresh or LogInAs sets _key, and Stored and the direct store edits
 * look the account up by that key, so a login has to come before any of them. The refusal checks
 * take a Stored() text before the call and demand the same text after it. Tests work either in
 * guild 500, where the player is master, or in guild 600, reached through JoinScripted, where the
 * player has no role and shares the storage with its other players.
 */
using System.Text.Json.Nodes;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// What a guild owns besides its members, against the test server: emblems (swap, invest), title, wallpaper and the
/// shared storage, each read back from the stored state; every refusal is an "Error" that changes nothing.
/// </summary>
public sealed class GuildEmblemRoutesTests : ApiTest
{
    private const int OwnGuild = 500;
    private const int JoinsAtOnce = 600;
    private const int Member = 900002;
    /// <summary>
    /// As the item id of an investment this pays from the player's platinum_amount; ReinforceItem
    /// in the same place pays from the guild's storage.
    /// </summary>
    private const int Platinum = 2004;
    private const int ReinforceItem = 5001;
    /// <summary>
    /// What a player hands over for ReinforceItem, three for each one. A new player holds 10, so a
    /// gift of 3 costs 9 and leaves 1, and a gift of 4 would need 12.
    /// </summary>
    private const int GiveItem = 3101;

    /// <summary>
    /// The key of the player now logged in. The store helpers read it, so it has to change together
    /// with the login or they would look at another player's state.
    /// </summary>
    private string _key = "";

    public GuildEmblemRoutesTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    private void LogInFresh(int platinum = 0)
    {
        // A random key gives an account no other test has touched, so the fixed starting amounts
        // in the assertions hold. Platinum is written straight into the store, and only after the
        // login, because FindAccount needs the account to exist.
        _key = Guid.NewGuid().ToString("N");
        LogIn(_key);
        if (platinum > 0) Server.Store.Transact(Server.Store.FindAccount(_key)!, s => s.Player["platinum_amount"] = platinum);
    }

    // The joined guild's state is shared by its players; read without being kept, so no empty document is stored.
    private string Stored() => Server.Store.Transact(Server.Store.FindAccount(_key)!, s =>
        s.Json("guild_emblem").ToJsonString() + s.Shared(Vorel.TestServer.GuildEmblemRoutes.SharedName(JoinsAtOnce), () => []).ToJsonString()
        + s.Player["platinum_amount"] + s.Json("inventory").ToJsonString(), keep: false);

    /// <summary>The player's own guild dissolved and the scripted guild that takes players at once joined.</summary>
    private void JoinScripted()
    {
        // The member goes and the open request is answered before the leave, so that the leave
        // dissolves guild 500 instead of leaving someone in it. The join comes last, from a player
        // without a guild.
        AskIncludingErrors<Model.EmptyResponse>(cb => ApiCall.RemoveGuildUser(OwnGuild, Member, cb), "remove the member");
        AskIncludingErrors<Model.EmptyResponse>(cb => ApiCall.RejectGuildJoinRequest(OwnGuild, 900003, cb), "reject");
        AskIncludingErrors<Model.GuildResult>(cb => ApiCall.LeaveGuild(OwnGuild, cb), "dissolve");
        AskIncludingErrors<Model.GuildJoinResult>(cb => ApiCall.JoinGuild(JoinsAtOnce, cb), "join");
    }

    /// <summary>
    /// Goes back to an account that an earlier LogIn has already created, by the login request
    /// alone, and points _key at it so that the store helpers follow.
    /// </summary>
    private void LogInAs(string key)
    {
        _key = key;
        Ask<Model.LoginResult>(cb => ApiCall.Login(key, "desktop", "linux", "1.0.0", cb), "the login");
    }

    /// <summary>
    /// Reads the stock of whichever guild the logged-in player is in at that moment. Single also
    /// fails the test if the storage lists the item twice or not at all.
    /// </summary>
    private int Stock() => AskIncludingErrors<Model.GuildSharedItemList>(ApiCall.GetGuildSharedItems, "storage").guild_shared_items!.Single(i => i.item_id == ReinforceItem).quantity;

    [Fact]
    public void Two_players_of_one_joined_guild_see_each_others_gifts_and_a_guild_kept_alone_shares_nothing()
    {
        // Both players join guild 600 before anything is measured. The loop ends with the second
        // one logged in, so the first has to log in again before the starting stock is read.
        string[] keys = [Guid.NewGuid().ToString("N"), Guid.NewGuid().ToString("N")];
        foreach (var key in keys)
        {
            _key = key;
            LogIn(key);
            JoinScripted();
        }

        // The server's other players of this guild may have given already.
        LogInAs(keys[0]);
        var start = Stock();
        AskIncludingErrors<Model.EmptyResponse>(cb => ApiCall.GiveItemToGuild(ReinforceItem, 1, cb), "the first player's gift");
        LogInAs(keys[1]);
        // Read in the second player's login, so the extra one can only come from a storage that
        // both share.
        Assert.Equal(start + 1, Stock());
        AskIncludingErrors<Model.EmptyResponse>(cb => ApiCall.GiveItemToGuild(ReinforceItem, 2, cb), "the second player's gift");
        LogInAs(keys[0]);
        Assert.Equal(start + 3, Stock());
        // Each paid from their own give items.
        var held = AskIncludingErrors<Model.GuildSharedItemList>(ApiCall.GetGuildSharedItems, "storage").item_quantities!.Single(q => q.item_id == GiveItem).quantity;
        // The first player gave 1 at a price of 3, so 10 - 3 = 7 are left. The second player's
        // gift of 2 cost 6 of their own and must not show here.
        Assert.Equal(7, held);

        // A leaver's guild keeps its stock for those still in it; a player's own guild is theirs alone.
        AskIncludingErrors<Model.GuildResult>(cb => ApiCall.LeaveGuild(JoinsAtOnce, cb), "leave");
        LogInAs(keys[1]);
        Assert.Equal(start + 3, Stock());
        LogInFresh();
        // A new player's own guild starts at 40, untouched by the three gifts made to guild 600.
        Assert.Equal(40, Stock());
    }

    private Model.MyGuild MyGuild() => AskIncludingErrors<Model.MyGuild>(ApiCall.GetMyGuild, "/my/guild");

    /// <summary>
    /// Lists what guild 500 owns, equipped or not; selected tells the two apart.
    /// </summary>
    private Model.GuildEmblem[] Owned() => AskIncludingErrors<Model.GuildEmblemList>(cb => ApiCall.GetGuildEmblems(OwnGuild, cb), "emblems").guild_emblems!;

    /// <summary>
    /// An investment names the emblem by emblem_id, whereas swaps and the level rows use the id of
    /// the guild's own emblem entry. The two are not interchangeable.
    /// </summary>
    private static ApiCall.ReinforceEmblemReq Invest(int emblemId, int itemId, int amount) => new() { emblem_id = emblemId, item_id = itemId, amount = amount };

    [Fact]
    public void An_officer_swaps_a_slot_for_an_emblem_of_its_colour_and_invests_platinum_and_the_guild_item()
    {
        LogInFresh(platinum: 5000);
        var mine = MyGuild();
        Assert.Equal(ReinforceItem, mine.guild_reinforce_item_id);
        Assert.Equal("master", mine.guild_user?.guild_role?.key);
        var slots = mine.guild_detail!.guild_emblems!;
        // The slots come in position order, so slots[2] is position 3. The indexing in the steps
        // below relies on this.
        Assert.Equal([1, 2, 3, 4], slots.Select(e => e.emblem!.position));
        Assert.All(slots, e => Assert.True(e.selected));

        // Slot 3 (green) takes the other green emblem; the swap is what "/my/guild" shows next.
        var owned = Owned();
        // Single demands exactly one spare emblem for position 3, so the swap has only one
        // possible candidate.
        var green = owned.Single(e => e.emblem!.position == 3 && !e.selected);
        AskIncludingErrors<Model.EmptyResponse>(cb => ApiCall.ReplaceGuildEmblems(OwnGuild, slots[2].id, green.id, cb), "swap");
        Assert.Equal(green.id, MyGuild().guild_detail!.guild_emblems![2].id);
        // The slot's own emblem for itself changes nothing.
        AskIncludingErrors<Model.EmptyResponse>(cb => ApiCall.ReplaceGuildEmblems(OwnGuild, green.id, green.id, cb), "swap for itself");
        Assert.Equal(green.id, MyGuild().guild_detail!.guild_emblems![2].id);

        // 1,500 Platinum: level 2 starts at 1,000 and level 3 at 3,000.
        var target = slots[0];
        var result = AskIncludingErrors<Model.GuildInvestResult>(cb => ApiCall.ReinforceEmblem(OwnGuild, Invest(target.emblem_id, Platinum, 1500), cb), "invest platinum");
        Assert.Equal(3500, result.remaining_amount);
        Assert.Equal(Platinum, result.item!.id);
        var raised = Assert.Single(result.guild_emblems!);
        // 1,500 exp is past the 1,000 of level 2 and short of the 3,000 of level 3, which leaves
        // 3,000 - 1,500 = 1,500 to go.
        Assert.Equal((2, 1500, 1500), (raised.level, raised.exp, raised.exp_to_next_level));
        // Asked again so that the 3,500 is proved by a later read and not only by the investment's
        // own answer.
        Assert.Equal(3500, AskIncludingErrors<Model.MyGuild>(ApiCall.GetMyGuild, "again").platinum_amount);

        var storage = AskIncludingErrors<Model.GuildSharedItemList>(ApiCall.GetGuildSharedItems, "storage");
        var stock = storage.guild_shared_items!.Single(i => i.item_id == ReinforceItem).quantity;
        var withItem = AskIncludingErrors<Model.GuildInvestResult>(cb => ApiCall.ReinforceEmblem(OwnGuild, Invest(target.emblem_id, ReinforceItem, 10), cb), "invest the guild item");
        // remaining_amount counts whatever paid: the player's platinum in the investment before,
        // the guild's stock of the item in this one.
        Assert.Equal(stock - 10, withItem.remaining_amount);
        var after = AskIncludingErrors<Model.GuildSharedItemList>(ApiCall.GetGuildSharedItems, "storage again").guild_shared_items!;
        Assert.Equal(stock - 10, after.Single(i => i.item_id == ReinforceItem).quantity);
        // The other rows are compared in order, so taking the 10 from a wrong row would fail here.
        Assert.Equal(storage.guild_shared_items!.Where(i => i.item_id != ReinforceItem).Select(i => i.quantity), after.Where(i => i.item_id != ReinforceItem).Select(i => i.quantity));

        var changes = AskIncludingErrors<Model.GuildEmblemParameterChangeList>(cb => ApiCall.GetGuildEmblemParameterChanges(target.id, cb), "level rows");
        // 1,500 from platinum plus 10 from the ten items: each of either adds one exp to this
        // emblem.
        Assert.Equal(1510, changes.guild_emblem!.exp);
        Assert.Equal(Enumerable.Range(1, 10), changes.guild_emblem_parameter_changes!.Select(c => c.level));
    }

    [Fact]
    public void A_guild_stock_bought_in_the_guild_shop_goes_into_the_guilds_storage_within_its_room()
    {
        const int Lamp = 5003, LampSet = 5102, Drop = 3102;
        LogInFresh();
        // Drop is the price of LampSet, 5 for each set. These 30 come on top of the 3 a new player
        // holds, which makes the 33 in the assertion below.
        Server.Store.Transact(Server.Store.FindAccount(_key)!, s => Vorel.TestServer.Inventory.Add(s, Drop, 30));
        int Lamps() => AskIncludingErrors<Model.GuildSharedItemList>(ApiCall.GetGuildSharedItems, "storage").guild_shared_items!.Single(i => i.item_id == Lamp).quantity;
        // Counts the player's own inventory, while Lamps counts the guild's storage. Both are
        // needed to tell where a bought lamp went.
        int Held(int item) => Server.Store.Transact(Server.Store.FindAccount(_key)!, s => Vorel.TestServer.Inventory.Count(s, item), keep: false);

        var before = Lamps();
        AskIncludingErrors<Model.BuyResult>(cb => ApiCall.BuyShopItemSet(LampSet, 2, cb), "buy two lamps");
        // Two sets put two lamps in the storage and none in the player's inventory, and cost 2 * 5
        // = 10 of the 33, leaving 23.
        Assert.Equal((before + 2, 0, 33 - 2 * 5), (Lamps(), Held(Lamp), Held(Drop)));

        // A storage with no room for the set refuses it and keeps the price.
        Server.Store.Transact(Server.Store.FindAccount(_key)!, s => { Vorel.TestServer.GuildEmblemRoutes.Store(s, Lamp, 50); return 0; });
        // Taken after the lamps were put in directly, so it is the state the refused purchase must
        // leave alone. With 23 of Drop held against a price of 5, only the missing room can cause
        // the refusal.
        var stored = Stored();
        var refused = AskIncludingErrors<Model.BuyResult>(cb => ApiCall.BuyShopItemSet(LampSet, 1, cb), "a third lamp");
        Assert.Equal(("possession_limit", "ギルドの倉庫に入りきりません"), (refused.error_reason, refused.error_message));
        Assert.Equal(stored, Stored());
    }

    [Fact]
    public void An_investment_takes_no_more_than_the_emblem_can_hold()
    {
        LogInFresh(platinum: 60_000);
        var target = MyGuild().guild_detail!.guild_emblems![1];
        var result = AskIncludingErrors<Model.GuildInvestResult>(cb => ApiCall.ReinforceEmblem(OwnGuild, Invest(target.emblem_id, Platinum, 50_000), cb), "invest past the cap");
        var top = Assert.Single(result.guild_emblems!);
        // The emblem is full at level 10 with 45,000 exp, and nothing is left to the next level.
        Assert.Equal((10, 45_000, 0), (top.level, top.exp, top.exp_to_next_level));
        // Only the 45,000 that fit are charged out of the 50,000 offered: 60,000 - 45,000 =
        // 15,000.
        Assert.Equal(15_000, result.remaining_amount);
        // A full emblem refuses even a small investment instead of accepting it for nothing. The
        // 15,000 still held rule out a lack of platinum as the reason.
        AskRefused<Model.GuildInvestResult>(cb => ApiCall.ReinforceEmblem(OwnGuild, Invest(target.emblem_id, Platinum, 100), cb), "これ以上強化できません");
    }

    /// <summary>
    /// Each row pairs a case name with the text expected in the refusal. The name has to match a
    /// case in the switch of the test below word for word, so a new row needs a new case there.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "swap across colours", "この枠に装備できません" },
        { "swap an emblem not equipped", "装備されていません" },
        { "invest more platinum than held", "プラチナが足りません" },
        { "invest an item that is not a reinforce item", "このアイテムは使えません" },
        { "invest in another guild", "ギルドが見つかりません" },
        { "give more than the room", "共有倉庫がいっぱいです" },
        { "give more than the held items pay for", "提供するアイテムが足りません" },
        { "give a row that is used, not given", "提供できません" },
        { "give a row marked disable", "提供できません" },
        { "give a row its item's link makes a use row", "提供できません" },
        { "select a title that does not exist", "称号が見つかりません" },
        { "select a wallpaper that does not exist", "壁紙が見つかりません" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void A_refused_write_answers_error_and_stores_nothing(string what, string text)
    {
        // With exactly 100 held, an investment of 101 is the smallest that goes too far.
        LogInFresh(platinum: 100);
        var slots = MyGuild().guild_detail!.guild_emblems!;
        var owned = Owned();
        // Taken after the two reads above, so only the refused write lies between this text and
        // the one compared at the end.
        var before = Stored();
        switch (what)
        {
            case "swap across colours":
                AskRefused<Model.EmptyResponse>(cb => ApiCall.ReplaceGuildEmblems(OwnGuild, slots[0].id, owned.First(e => e.emblem!.position == 2 && !e.selected).id, cb), text); break;
            case "swap an emblem not equipped":
                // The arguments are turned round: the spare emblem stands where the equipped one
                // belongs.
                AskRefused<Model.EmptyResponse>(cb => ApiCall.ReplaceGuildEmblems(OwnGuild, owned.First(e => !e.selected).id, slots[0].id, cb), text); break;
            case "invest more platinum than held":
                AskRefused<Model.GuildInvestResult>(cb => ApiCall.ReinforceEmblem(OwnGuild, Invest(slots[0].emblem_id, Platinum, 101), cb), text); break;
            case "invest an item that is not a reinforce item":
                AskRefused<Model.GuildInvestResult>(cb => ApiCall.ReinforceEmblem(OwnGuild, Invest(slots[0].emblem_id, GiveItem, 1), cb), text); break;
            case "invest in another guild":
                // The emblem and the amount would do in the player's own guild; only the guild id
                // is wrong.
                AskRefused<Model.GuildInvestResult>(cb => ApiCall.ReinforceEmblem(JoinsAtOnce, Invest(slots[0].emblem_id, Platinum, 1), cb), text); break;
            case "give more than the room":
                // The storage holds 40 of 100, so 61 is one more than fits. The player could not
                // pay for 61 either, so the expected text also fixes that room is checked before
                // payment.
                AskRefused<Model.EmptyResponse>(cb => ApiCall.GiveItemToGuild(ReinforceItem, 61, cb), text); break;
            case "give more than the held items pay for":
                // Four cost 12 while 10 are held. There is room for them, so payment alone refuses
                // the gift.
                AskRefused<Model.EmptyResponse>(cb => ApiCall.GiveItemToGuild(ReinforceItem, 4, cb), text); break;
            case "give a row that is used, not given":
                AskRefused<Model.EmptyResponse>(cb => ApiCall.GiveItemToGuild(5002, 1, cb), text); break;
            case "give a row marked disable":
                AskRefused<Model.EmptyResponse>(cb => ApiCall.GiveItemToGuild(4001, 1, cb), text); break;
            case "give a row its item's link makes a use row":
                AskRefused<Model.EmptyResponse>(cb => ApiCall.GiveItemToGuild(5003, 1, cb), text); break;
            case "select a title that does not exist":
                AskRefused<Model.EmptyResponse>(cb => ApiCall.UpdateGuildTitle(99, cb), text); break;
            case "select a wallpaper that does not exist":
                AskRefused<Model.EmptyResponse>(cb => ApiCall.SelectGuildBackground(99, cb), text); break;
            // Without this, a row whose name matches no case would do nothing and still pass the
            // comparison below.
            default: throw new ArgumentOutOfRangeException(nameof(what), what, null);
        }
        Assert.Equal(before, Stored());
    }

    [Fact]
    public void A_gift_fills_the_stock_from_the_held_give_items_and_an_officer_picks_the_title_and_wallpaper()
    {
        LogInFresh();
        var storage = AskIncludingErrors<Model.GuildSharedItemList>(ApiCall.GetGuildSharedItems, "storage");
        var row = storage.guild_shared_items!.Single(i => i.item_id == ReinforceItem);
        // give_item_id ties a storage row to the item the player pays with, and item_quantities
        // tells how many of it the player holds.
        var held = storage.item_quantities!.Single(q => q.item_id == row.give_item_id);
        Assert.Equal((40, 100, 3, 10), (row.quantity, row.max_quantity, row.cost, held.quantity));
        Assert.Equal("鋼の欠片", held.item_name);

        AskIncludingErrors<Model.EmptyResponse>(cb => ApiCall.GiveItemToGuild(ReinforceItem, 3, cb), "give 3");
        var after = AskIncludingErrors<Model.GuildSharedItemList>(ApiCall.GetGuildSharedItems, "storage again");
        Assert.Equal(43, after.guild_shared_items!.Single(i => i.item_id == ReinforceItem).quantity);
        // 3 gifts at 3 each use 9 of the 10 held.
        Assert.Equal(1, after.item_quantities!.Single(q => q.item_id == GiveItem).quantity);

        var titles = AskIncludingErrors<Model.GuildTitleList>(ApiCall.GetGuildTitles, "titles").guild_titles!;
        var backgrounds = AskIncludingErrors<Model.GuildBackgroundList>(ApiCall.GetGuildBackgrounds, "wallpapers").guild_backgrounds!;
        // The guild starts with the first title, so choosing titles[2] below is a change the next
        // read can show.
        Assert.Equal(titles[0].id, MyGuild().guild_detail!.guild!.guild_title!.id);
        AskIncludingErrors<Model.EmptyResponse>(cb => ApiCall.UpdateGuildTitle(titles[2].id, cb), "title");
        AskIncludingErrors<Model.EmptyResponse>(cb => ApiCall.SelectGuildBackground(backgrounds[1].id, cb), "wallpaper");
        var detail = MyGuild().guild_detail!;
        Assert.Equal(titles[2].name, detail.guild!.guild_title!.name);
        Assert.Equal(backgrounds[1].texture_id, detail.guild_background_texture_id);
    }

    [Fact]
    public void A_plain_member_gives_and_invests_platinum_but_may_not_swap_spend_the_guild_item_or_pick_a_title_or_wallpaper()
    {
        LogInFresh(platinum: 500);
        JoinScripted();
        var mine = MyGuild();
        // A member without an office has no role at all, and the four refusals below rest on that.
        Assert.Null(mine.guild_user!.guild_role);
        var slots = mine.guild_detail!.guild_emblems!;
        var owned = AskIncludingErrors<Model.GuildEmblemList>(cb => ApiCall.GetGuildEmblems(JoinsAtOnce, cb), "emblems").guild_emblems!;
        var before = Stored();

        // The spare emblem has the right position and is not equipped, so the missing role is the
        // only reason left to refuse the swap.
        AskRefused<Model.EmptyResponse>(cb => ApiCall.ReplaceGuildEmblems(JoinsAtOnce, slots[2].id, owned.First(e => e.emblem!.position == 3 && !e.selected).id, cb), "役職者のみ");
        AskRefused<Model.GuildInvestResult>(cb => ApiCall.ReinforceEmblem(JoinsAtOnce, Invest(slots[0].emblem_id, ReinforceItem, 1), cb), "役職者のみ");
        AskRefused<Model.EmptyResponse>(cb => ApiCall.UpdateGuildTitle(2, cb), "役職者のみ");
        AskRefused<Model.EmptyResponse>(cb => ApiCall.SelectGuildBackground(2, cb), "役職者のみ");
        Assert.Equal(before, Stored());

        AskIncludingErrors<Model.EmptyResponse>(cb => ApiCall.GiveItemToGuild(ReinforceItem, 1, cb), "give");
        // Platinum belongs to the player and came along from the old guild: 500 - 200 = 300.
        Assert.Equal(300, AskIncludingErrors<Model.GuildInvestResult>(cb => ApiCall.ReinforceEmblem(JoinsAtOnce, Invest(slots[0].emblem_id, Platinum, 200), cb), "invest").remaining_amount);
    }
}

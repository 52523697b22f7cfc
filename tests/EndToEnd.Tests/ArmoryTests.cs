using System.Text.Json.Nodes;
using Platform;
using Vorel;
using Vorel.TestServer;
using Xunit;

namespace EndToEnd.Tests;

/// <summary>The shared store of weapons, jobs and decks, and the master data joined from its files.</summary>
public sealed class ArmoryTests(ServerFixture fixture) : ApiTest(fixture)
{
    // Girl 15 is 風笛ゼフィル (1005); 風笛ゼフィル改 (2005) is her evolved form of the same line. The client keeps one
    // girl per line, so a second girl of it would show as two identical rows in every list.
    [Theory]
    [InlineData(1005, 0, 1)]
    [InlineData(2005, 0, 1)]
    [InlineData(2005, 5, 5)]
    public void A_dropped_girl_of_a_held_line_is_that_girl_s_limit_break_never_a_second_girl(int dropped, int mature, int after)
    {
        using var c = ServerClient.NewPlayer(Server);
        var master = QuestProgress.Row(Server.MasterData(), "weapons", dropped)!;
        var (count, grown, answered, isNew) = c.Stored(s =>
        {
            Armory.Weapon(s, 15)!["mature"] = mature;
            var wire = Armory.DropWeapon(s, master);
            return (Armory.Weapons(s).Count, Armory.Weapon(s, 15)!.Int("mature"), wire.Int("id"), wire.Bool("new_arrival"));
        });
        Assert.Equal((5, after, 15, false), (count, grown, answered, isNew));
    }

    // Her rank letters in every list are her status page's: her stats with what she wears, by the master's ranks the
    // client's smithy reads too. The fixture once stored fixed letters, so a list showed A where her status said B.
    [Fact]
    public async Task A_girl_s_rank_letters_in_the_lists_are_her_status_page_s_and_follow_her_crystals()
    {
        using var c = ServerClient.NewPlayer(Server);
        var table = (Server.MasterData()["weapon_parameter_ranks"] as JsonArray ?? []).OfType<JsonObject>()
            .Select(r => new Model.WeaponParameterRank { category = (string?)r["category"], rank = (string?)r["rank"], min = r.Int("min"), max = r.Int("max") }).ToList();
        Assert.NotEmpty(table);

        async Task<List<(int Id, string Listed, string Status, string Client)>> Letters()
        {
            var rows = new List<(int, string, string, string)>();
            foreach (var girl in (await c.Get("/user_weapons"))["user_weapons"]!.AsArray().OfType<JsonObject>())
            {
                var detail = await c.Get($"/user_weapons/{girl.Int("id")}/detail");
                var client = Smithy.SmithyAsset.RankOf(table, "attack", detail.Int("buffed_attack")) + "/" + Smithy.SmithyAsset.RankOf(table, "defense", detail.Int("buffed_defense"));
                rows.Add((girl.Int("id"), $"{girl["attack_rank"]}/{girl["defense_rank"]}/{girl["break_rank"]}",
                    $"{detail["buffed_attack_rank"]}/{detail["buffed_defense_rank"]}/{detail["buffed_break_rank"]}".ToLowerInvariant(), client));
            }
            return rows;
        }

        void AllAgree(List<(int Id, string Listed, string Status, string Client)> rows)
        {
            Assert.NotEmpty(rows);
            foreach (var (id, listed, status, client) in rows)
            {
                Assert.True(listed == status, $"girl {id}: listed {listed}, her status {status}");
                Assert.True(status.StartsWith(client + "/", StringComparison.Ordinal), $"girl {id}: the server's {status}, the client's rule {client}");
            }
        }

        AllAgree(await Letters());
        // Girl 11 at attack 580 ranks b; the attack crystal 9108 (+47) lifts her to 627, an a, in the list as on her page.
        c.Stored(s => Armory.Weapon(s, 11)!["attack"] = 580);
        Assert.Equal("b", (await Letters()).Single(r => r.Id == 11).Listed[..1]);
        await c.Post("/user_weapons/11/user_weapon_materials", new JsonObject { ["user_material_id"] = 9108 });
        var after = await Letters();
        AllAgree(after);
        Assert.Equal("a", after.Single(r => r.Id == 11).Listed[..1]);
    }

    // A figure above her form's ceiling never grows, so reinforcing such a girl would leave her 戦力 where it was.
    [Theory]
    [InlineData("raw_attack", "max_attack")]
    [InlineData("raw_defense", "max_defense")]
    [InlineData("max_hp", "max_hp")]
    [InlineData("break_value", "max_break")]
    public void A_new_player_s_girls_start_below_their_forms_ceilings(string field, string ceiling)
    {
        using var c = ServerClient.NewPlayer(Server);
        var above = c.Stored(s => Armory.Weapons(s).OfType<JsonObject>()
            .Select(g => (Id: g.Int("id"), Value: g.Int(field), Max: QuestProgress.Row(Server.MasterData(), "weapons", g.Int("weapon_id"))!.Int(ceiling)))
            .Where(g => g.Value >= g.Max).ToList());
        Assert.Empty(above);
    }

    [Fact]
    public void ANewPlayersDecksArriveWithTheirWeaponsAndAnAddedWeaponStays()
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        var account = Server.Store.FindAccount(key)!;
        Server.Store.Transact(account, s =>
        {
            var master = Assert.IsType<JsonObject>(Server.MasterData()["weapons"]!.AsArray()[1]);
            var added = Armory.AddWeapon(s, master);
            var deck = Armory.Deck(s, 2)!;
            deck["user_weapon_ids"]![2] = added.Int("id");
            return 0;
        });

        var data = Ask<Model.UserDeckData>(ApiCall.GetUserDeckData, "the deck data");
        Assert.Equal(2, data!.user_decks!.Length);
        var first = data.user_decks[0];
        Assert.Equal([11, 12, 13], first.user_weapons!.Select(w => w!.id));
        Assert.True(first.can_quest);
        Assert.False(first.can_hunt);
        // The party screen's 戦力 and 業 are the deck's girls' own figures: the 戦力 their cards show.
        Assert.Equal(first.user_weapons!.Sum(w => (long)Armory.TotalHits(w!.weapon_id) * (w.attack + w.break_value)), first.deck_power);
        Assert.True(first.deck_power > 0);
        Assert.Equal(first.user_weapons!.Sum(w => w!.mature), first.mature);
        var second = data.user_decks[1];
        Assert.Equal(1002, second.user_weapons![2]!.weapon_id);
        Assert.Equal(100, second.user_weapons[2]!.id);
        Assert.Equal(6, data.user_weapons!.Length);
    }

    [Fact]
    public void ADeckWithAnEmptyLeaderCannotEnterQuests()
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        var account = Server.Store.FindAccount(key)!;
        var wire = Server.Store.Transact(account, s =>
        {
            var deck = Armory.Deck(s, 2)!;
            deck["user_weapon_ids"] = new JsonArray(0, 15, 99999);
            return Armory.WireDeck(s, deck);
        });
        Assert.False(wire.Bool("can_quest"));
        Assert.Null(wire["user_weapons"]![0]);
        Assert.Null(wire["user_weapons"]![2]);
    }
}

/// <summary>The shared item stacks: spending never goes below what is held.</summary>
public sealed class InventoryTests(ServerFixture fixture) : ApiTest(fixture)
{
    [Fact]
    public void ItemsAreSpentOnlyWhenHeldAndGrantsAddUp()
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        var account = Server.Store.FindAccount(key)!;
        var (spent, refused, added) = Server.Store.Transact(account, s =>
            (Inventory.Spend(s, 3001, 5), Inventory.Spend(s, 3001, 8), Inventory.Add(s, 4001, 3)));
        Assert.True(spent);
        Assert.False(refused);
        Assert.Equal(3, added);

        var list = Ask<Model.UserItemList>(ApiCall.GetUserItems, "the item list");
        Assert.Equal(7, list!.user_items!.Single(i => i.item_id == 3001).quantity);
        Assert.Equal(3, list.user_items!.Single(i => i.item_id == 4001).quantity);
    }
}

/// <summary>The master data joined from its files: screens add tables in files of their own, never clashing ids.</summary>
public sealed class MasterDataJoinTests(ServerFixture fixture) : ApiTest(fixture)
{
    [Fact]
    public void NoTwoFilesGiveOneTableTheSameId()
    {
        foreach (var (name, table) in Server.MasterData())
        {
            if (table is not JsonArray rows) continue;
            var ids = rows.OfType<JsonObject>().Where(r => r["id"] is JsonValue).Select(r => r["id"]!.ToJsonString()).ToList();
            Assert.True(ids.Count == ids.Distinct().Count(), $"table {name} repeats ids: {string.Join(", ", ids.GroupBy(i => i).Where(g => g.Count() > 1).Select(g => g.Key))}");
        }
    }
}

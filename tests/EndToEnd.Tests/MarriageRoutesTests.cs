/*
 * Checks the server's marriage routes through the JSON they answer with. Ready creates a new
 * player with exact levels and item counts; a test then asks a route and compares either the reply
 * or the stored state. Refusals are checked by taking Snapshot before and after, so anything spent
 * or marked in between shows up. The last test goes through the game client's own calls and models
 * instead of ServerClient.
 */
using System.Net;
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The built-in server's marriage, asked as a device would: the contract read from her record and the player's items,
/// the flowers with what is held, and the registration that spends the ring and flower once and marks her married.
/// </summary>
public sealed class MarriageRoutesTests(ServerFixture fixture) : ApiTest(fixture)
{
    private const int Girl = 11;
    private const int Ring = 9101;
    private const int Lily = 9201;
    /// <summary>
    /// A flower that Ready does not hand out, which lets a refusal for a flower not held be tested.
    /// </summary>
    private const int Rose = 9202;

    /// <summary>
    /// Anything missing or not a number reads as 0, so a result of 0 does not prove that the field
    /// was there.
    /// </summary>
    private static int N(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? (int)n : 0;

    /// <summary>
    /// A missing field reads as false, so only a true result proves that the reply carried it.
    /// </summary>
    private static bool B(JsonNode? node) => node is JsonValue v && v.TryGetValue<bool>(out var b) && b;

    /// <summary>A new player whose girl 11 is ready to marry (level, affection) and who holds a ring and two lilies.</summary>
    private ServerClient Ready(int level = 60, int affection = 100, int rings = 1, int lilies = 2)
    {
        // A new player on every call, so no test sees items or marriages left by another. The
        // caller disposes the client.
        var c = ServerClient.NewPlayer(Server);
        c.Stored(s =>
        {
            var girl = Armory.Weapon(s, Girl)!;
            girl["level"] = level;
            girl["affection"] = affection;
            girl["max_affection"] = 100;
            // The difference from what is held brings each stack to the exact count asked for, and
            // rings: 0 empties it.
            Inventory.Add(s, Ring, rings - Inventory.Count(s, Ring));
            Inventory.Add(s, Lily, lilies - Inventory.Count(s, Lily));
            return 0;
        });
        return c;
    }

    /// <summary>What a refusal must leave alone: her record, the items and the marriage document.</summary>
    private static string Snapshot(ServerClient c) => c.Stored(s =>
        Armory.Weapon(s, Girl)!.ToJsonString() + Inventory.Items(s).ToJsonString() + s.Json(MarriageRoutes.Document).ToJsonString());

    /// <summary>
    /// The token identifies the request: the same token again is a retry, a new one is another
    /// marriage.
    /// </summary>
    private static JsonObject Marry(int itemId, string token) => new() { ["item_id"] = itemId, ["request_token"] = token };

    /// <summary>
    /// The rows sit on the edges of the conditions: level 49 fails and 50 passes, affection 99 of
    /// 100 fails. A single condition is broken at a time, so each tick is shown to follow its own
    /// value.
    /// </summary>
    public static TheoryData<int, int, int, bool, bool, bool, bool> ContractCases => new()
    {
        // level, affection, rings → level, memory, ring, can marry
        { 60, 100, 1, true, true, true, true },
        { 49, 100, 1, false, true, true, false },
        { 50, 100, 1, true, true, true, true },
        { 60, 99, 1, true, false, true, false },
        { 60, 100, 0, true, true, false, false },
    };

    [Theory]
    [MemberData(nameof(ContractCases))]
    public async Task The_contract_ticks_each_condition_from_her_record_and_the_items(int level, int affection, int rings, bool levelOk, bool memoryOk, bool ringOk, bool canMarry)
    {
        using var c = Ready(level, affection, rings);
        var contract = await c.Get($"/user_weapons/{Girl}/marriage_contract");
        Assert.Null(contract["error_type"]);
        Assert.Equal(levelOk, B(contract["level_cleared"]));
        Assert.Equal(ringOk, B(contract["has_marriage_ring"]));
        Assert.True(B(contract["has_marriage_flower"]));
        Assert.Equal(50, N(contract["required_level"]));
        var girl = contract["user_weapon"]!.AsObject();
        // The reply has its affection tick worked out here from two numbers of her record: 99
        // against 100 is short, 100 against 100 is enough.
        Assert.Equal(memoryOk, N(girl["affection"]) >= N(girl["max_affection"]));
        // The verdict is put together from the separate ticks. The flower is left out because a
        // marriage without one is allowed.
        Assert.Equal(canMarry, B(contract["level_cleared"]) && B(contract["evolve_cleared"]) && B(contract["secret_voice_cleared"])
            && memoryOk && B(contract["has_marriage_ring"]));
        Assert.False(B(girl["married"]));
        // Before a marriage the date is an empty text, while the used item is absent altogether.
        Assert.Equal("", contract["married_date"]!.GetValue<string>());
        Assert.NotEqual("", contract["shop_link_to"]!.GetValue<string>());
        Assert.Null(contract["used_item"]);
    }

    [Theory]
    [InlineData(60, 100, true)]
    [InlineData(49, 100, false)]
    [InlineData(60, 99, false)]
    public async Task The_status_and_house_offer_the_marriage_on_the_contracts_conditions(int level, int affection, bool offered)
    {
        // No ring is held in any of these cases, yet 60 and 100 are still offered the marriage.
        // The offer therefore depends on her level and affection, and the ring is left to the
        // contract.
        using var c = Ready(level, affection, rings: 0);
        Assert.Equal(offered, B((await c.Get($"/user_weapons/{Girl}/detail"))["can_marry"]));
        Assert.Equal(offered, B((await c.Get($"/house/user_weapons/{Girl}/top"))["can_marry"]));
    }

    [Fact]
    public async Task Every_flower_is_listed_with_what_is_held_none_too()
    {
        using var c = Ready(lilies: 2);
        var rows = (await c.Get("/user_items/marriage_flower"))["user_items"]!.AsArray().OfType<JsonObject>().ToList();
        // Both the order and the zero rows count: the two flowers not held must be listed with
        // quantity 0.
        Assert.Equal([(9201, 2), (9202, 0), (9203, 0)], rows.Select(r => (N(r["item_id"]), N(r["quantity"]))));

        using var without = Ready(lilies: 0);
        Assert.False(B((await without.Get($"/user_weapons/{Girl}/marriage_contract"))["has_marriage_flower"]));
    }

    [Fact]
    public async Task A_marriage_spends_ring_and_flower_once_and_she_stays_married_in_the_lists_and_contract()
    {
        using var c = Ready();
        var first = await c.Post($"/user_weapons/{Girl}/marriage", Marry(Lily, "m1"));
        Assert.Null(first["error_type"]);
        // The reply was lost: the retry with the same token is answered as before and spends nothing more.
        Assert.Null((await c.Post($"/user_weapons/{Girl}/marriage", Marry(Lily, "m1")))["error_type"]);
        // One ring and two lilies become none and one. Had the retry spent again, the lilies would
        // be down to 0.
        Assert.Equal((0, 1), c.Stored(s => (Inventory.Count(s, Ring), Inventory.Count(s, Lily))));

        var listed = (await c.Get("/user_weapons"))["user_weapons"]!.AsArray().OfType<JsonObject>().Single(w => N(w["id"]) == Girl);
        Assert.True(B(listed["married"]));
        var contract = await c.Get($"/user_weapons/{Girl}/marriage_contract");
        Assert.True(B(contract["user_weapon"]!["married"]));
        // Her ring is worn: the contract still shows it though the stack is spent.
        Assert.True(B(contract["has_marriage_ring"]));
        Assert.Equal(Lily, N(contract["used_item"]!["id"]));
        // The day is taken from the server's date for this player, not from the machine's clock.
        // The invariant culture keeps the slashes, which other cultures may replace with their own
        // separator.
        var today = c.Stored(s => HomeRoutes.ServerDate(s)).ToString("yyyy/MM/dd", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(today, contract["married_date"]!.GetValue<string>());

        // A second marriage is a new request and is refused, spending nothing.
        var before = Snapshot(c);
        // The ring stack is empty by now, so getting the AlreadyMarried text also shows that this
        // check comes before the one for the ring.
        var again = await c.Post($"/user_weapons/{Girl}/marriage", Marry(0, "m2"));
        Assert.Equal(MarriageRoutes.AlreadyMarried, again["error_message"]!.GetValue<string>());
        Assert.Equal(before, Snapshot(c));
    }

    [Fact]
    public async Task Without_a_flower_only_the_ring_is_spent_and_no_flower_is_kept()
    {
        using var c = Ready();
        // Item 0 stands for no flower, so the two lilies stay although they are held.
        Assert.Null((await c.Post($"/user_weapons/{Girl}/marriage", Marry(0, "n1")))["error_type"]);
        Assert.Equal((0, 2), c.Stored(s => (Inventory.Count(s, Ring), Inventory.Count(s, Lily))));
        Assert.Null((await c.Get($"/user_weapons/{Girl}/marriage_contract"))["used_item"]);
    }

    [Fact]
    public async Task A_ringless_girl_is_ticked_once_the_ring_is_bought_in_the_shop_her_contract_links_to()
    {
        using var c = Ready(rings: 0);
        // Rubies to pay for the ring, so that the purchase below is not refused for lack of money.
        c.Stored(s => s.Player["ruby_amount"] = 10_000);
        var contract = await c.Get($"/user_weapons/{Girl}/marriage_contract");
        Assert.False(B(contract["has_marriage_ring"]));
        // The link is a comma-separated text whose third part is the shop's id, so "a,b,12" would
        // give 12.
        var shop = int.Parse(contract["shop_link_to"]!.GetValue<string>().Split(',')[2], System.Globalization.CultureInfo.InvariantCulture);
        // The set that sells the ring is recognised by its texture id, which equals the ring's
        // item id. The purchase then needs the set's own id.
        var ring = (await c.Get($"/user_shop_item_sets?shop_id={shop}"))["user_shop_item_sets"]!.AsArray().OfType<JsonObject>()
            .Single(u => N(u["shop_item_set"]!["texture_id"]) == Ring);
        Assert.Null((await c.Post($"/shop_item_sets/{N(ring["shop_item_set"]!["id"])}/buy", new JsonObject { ["quantity"] = 1 }))["error_type"]);
        Assert.True(B((await c.Get($"/user_weapons/{Girl}/marriage_contract"))["has_marriage_ring"]));
    }

    /// <summary>
    /// Each entry breaks one thing on top of Ready. They are kept by name because test attributes
    /// take only constants, not functions. The gift is added to the player's items so that it is
    /// refused for its kind and not for being absent, while the rose needs no setup because Ready
    /// gives none.
    /// </summary>
    private static readonly Dictionary<string, Action<PlayerState>> Setups = new()
    {
        ["no ring"] = s => Inventory.Add(s, Ring, -1),
        ["memories short"] = s => Armory.Weapon(s, Girl)!["affection"] = 99,
        ["level short"] = s => Armory.Weapon(s, Girl)!["level"] = 49,
        ["a gift is no flower"] = s => Inventory.Add(s, 7, 1),
        ["a flower not held"] = _ => { },
        ["in the depot"] = s => Armory.Weapon(s, Girl)!["in_depot"] = true,
    };

    [Theory]
    [InlineData("no ring", 0, MarriageRoutes.NoRing)]
    [InlineData("memories short", 0, MarriageRoutes.ConditionsUnmet)]
    [InlineData("level short", Lily, MarriageRoutes.ConditionsUnmet)]
    [InlineData("a gift is no flower", 7, MarriageRoutes.NotAFlower)]
    [InlineData("a flower not held", Rose, MarriageRoutes.NoFlower)]
    [InlineData("in the depot", 0, GirlStates.InDepotRefused)]
    public async Task A_refused_marriage_changes_nothing(string why, int itemId, string message)
    {
        using var c = Ready();
        // The setup returns nothing but Stored needs a result, hence the 0.
        c.Stored(s => { Setups[why](s); return 0; });
        // Taken after the setup, so that only what the refused marriage itself changes would show.
        var before = Snapshot(c);
        // The case's name makes the token differ from one refusal to the next.
        var reply = await c.Post($"/user_weapons/{Girl}/marriage", Marry(itemId, "r-" + why));
        Assert.Equal("Error", reply["error_type"]?.GetValue<string>());
        Assert.Equal(message, reply["error_message"]!.GetValue<string>());
        Assert.Equal(before, Snapshot(c));
        Assert.False(B((await c.Get($"/user_weapons/{Girl}/marriage_contract"))["user_weapon"]!["married"]));
    }

    [Fact]
    public async Task Wrong_girls_and_wrong_numbers_are_refused_before_anything_is_spent()
    {
        using var c = Ready();
        var before = Snapshot(c);
        // An id that is well formed but unknown gets NotFound, while -1 as an item and 0 as a girl
        // are refused as out of bounds. Those refusals come as an error text in the reply.
        Assert.Equal(MarriageRoutes.NotFound, (await c.Get("/user_weapons/999999/marriage_contract"))["error_message"]!.GetValue<string>());
        Assert.Equal(MarriageRoutes.NotFound, (await c.Post("/user_weapons/999999/marriage", Marry(0, "w1")))["error_message"]!.GetValue<string>());
        Assert.Equal(MappedRoute.OutOfBounds, (await c.Post($"/user_weapons/{Girl}/marriage", Marry(-1, "w2")))["error_message"]!.GetValue<string>());
        Assert.Equal(MappedRoute.OutOfBounds, (await c.Post("/user_weapons/0/marriage", Marry(0, "w3")))["error_message"]!.GetValue<string>());
        // An item id sent as text is refused with HTTP status 400 even though its digits name a
        // real flower. A girl's id that is not a number gets the same status.
        var (status, _) = await c.Send(HttpMethod.Post, $"/user_weapons/{Girl}/marriage", new JsonObject { ["item_id"] = "9201", ["request_token"] = "w4" });
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(HttpStatusCode.BadRequest, (await c.Send(HttpMethod.Get, "/user_weapons/x1/marriage_contract", null)).Status);
        // One comparison at the end covers all the refusals above, since none of them may have
        // spent anything.
        Assert.Equal(before, Snapshot(c));
    }

    [Fact]
    public void The_client_reads_the_contract_flowers_and_marriage_as_it_models_them()
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        // Prepared by hand and not through Ready, because the logged-in game client has to be the
        // one that asks.
        Server.Store.Transact(Server.Store.FindAccount(key)!, s =>
        {
            var girl = Armory.Weapon(s, Girl)!;
            girl["level"] = 60;
            girl["affection"] = 100;
            girl["max_affection"] = 100;
            // These calls add to the stacks and do not set them, so the quantities of 1, 0 and 0
            // below rely on a new player holding no flowers.
            Inventory.Add(s, Ring, 1);
            return Inventory.Add(s, Lily, 1);
        });
        var contract = Ask<Model.MarriageContract>(cb => ApiCall.GetMarriageContract(Girl, cb), "the contract");
        Assert.True(contract.CanMarriage);
        Assert.False(contract.isMarriaged);
        var flowers = Ask<Model.UserItemList>(ApiCall.GetMarriageFlowerUserItems, "the flowers");
        Assert.Equal([1, 0, 0], flowers.user_items!.Select(i => i.quantity));

        Ask<Model.EmptyResponse>(cb => ApiCall.MarryWithUserWeapon(Girl, Lily, cb), "the marriage");
        // The contract is asked for again because the marriage reply is empty; the married state,
        // flower and date are read from this second answer.
        var married = Ask<Model.MarriageContract>(cb => ApiCall.GetMarriageContract(Girl, cb), "the married contract");
        Assert.True(married.isMarriaged);
        Assert.Equal((Lily, "白百合のブーケ"), (married.used_item!.id, married.used_item.name));
        Assert.False(string.IsNullOrEmpty(married.married_date));
    }
}

/*
 * Puts one girl into a chosen state by editing her stored record, sends a request that would use
 * her, and checks whether the server refuses it. The table test crosses the states with the uses:
 * it prepares what the use needs, sets the state, takes a snapshot of the player's documents,
 * sends one request and compares the reply's error_type with the expected outcome. A refused
 * request must also leave the documents equal to that snapshot. The remaining tests follow one
 * girl through several requests in order: lost and then in the depot, through a repair that runs
 * out, and through gifts that would pass her maximum affection.
 */
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The girls' states kept by one server rule: a girl in the depot, in a repair bed, out hunting or lost is refused
/// wherever her state keeps her out, however she came to it, and every route that raises affection stops at her
/// <c>max_affection</c>.
/// </summary>
public sealed class GirlStateTests(ServerFixture fixture) : ApiTest(fixture)
{
    /// <summary>
    /// Her id among the player's own weapons. A new player must already hold her, since the setup
    /// dereferences her record without a null check.
    /// </summary>
    private const int Girl = 13;

    /// <summary>
    /// Writes the state straight into the stored record, so no route has a say in how she came to
    /// it. A name the switch doesn't know, "none" among them, changes nothing, and those rows show
    /// that the same request passes for an ordinary girl.
    /// </summary>
    private static void SetState(PlayerState s, string state)
    {
        var girl = Armory.Weapon(s, Girl)!;
        switch (state)
        {
            case "depot": girl["in_depot"] = true; break;
            case "dock": girl["in_dock"] = true; break;
            case "hunting": girl["hunting"] = true; break;
            // Being lost has no flag of its own: it is hit points and lp both at 0.
            case "lost": (girl["hp"], girl["lp"]) = (0, 0); break;
        }
    }

    /// <summary>
    /// Builds the body that writes deck 1 with the given girl in the third place. The job of that
    /// place follows her: 13 comes with job 23, while 0 empties the place and its job together.
    /// </summary>
    private static JsonObject Deck1(int third) => new()
    {
        ["user_decks"] = new JsonArray(new JsonObject
        {
            ["sequence"] = 1,
            ["user_weapon_id1"] = 11, ["user_weapon_id2"] = 12, ["user_weapon_id3"] = third,
            ["user_job_id1"] = 21, ["user_job_id2"] = 22, ["user_job_id3"] = third == 0 ? 0 : 23,
            ["user_picture_id1"] = 101, ["user_picture_id2"] = 102, ["user_picture_id3"] = 0,
        }),
    };

    /// <summary>Each state against each use: refused (true) or let through.</summary>
    public static TheoryData<string, string, bool> Cases => new()
    {
        { "depot", "deck", true }, { "depot", "leader", true }, { "depot", "battle", true }, { "depot", "reinforce", true },
        { "dock", "deck", false }, { "dock", "leader", false }, { "dock", "battle", true }, { "dock", "reinforce", true },
        { "hunting", "deck", true }, { "hunting", "leader", false }, { "hunting", "battle", true }, { "hunting", "reinforce", true },
        { "lost", "deck", false }, { "lost", "leader", false }, { "lost", "battle", true }, { "lost", "reinforce", true },
        { "none", "deck", false }, { "none", "leader", false }, { "none", "battle", false }, { "none", "reinforce", false },
        { "depot", "deck page", true }, { "dock", "deck page", false }, { "hunting", "deck page", true }, { "lost", "deck page", false }, { "none", "deck page", false },
        { "depot", "repair", true }, { "dock", "repair", true }, { "hunting", "repair", true }, { "lost", "repair", false }, { "none", "repair", false },
        { "depot", "awaken", true }, { "dock", "awaken", true }, { "hunting", "awaken", true }, { "lost", "awaken", false }, { "none", "awaken", false },
        { "depot", "transmit", true }, { "dock", "transmit", true }, { "hunting", "transmit", true }, { "lost", "transmit", false }, { "none", "transmit", false },
        { "depot", "room", true }, { "dock", "room", true }, { "hunting", "room", true }, { "lost", "room", true }, { "none", "room", false },
        { "depot", "guild battle", true }, { "dock", "guild battle", true }, { "hunting", "guild battle", true }, { "lost", "guild battle", true }, { "none", "guild battle", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_girls_state_keeps_her_out_where_the_rules_say(string state, string use, bool refused)
    {
        using var c = ServerClient.NewPlayer(Server);
        c.Stored(s =>
        {
            // For the deck case she starts outside every deck and is put back by the request.
            if (use == "deck") Armory.Deck(s, 1)!["user_weapon_ids"] = new JsonArray(11, 12, 0);
            // For a battle she leads the deck.
            if (use is "battle" or "room" or "guild battle") Armory.Deck(s, 1)!["user_weapon_ids"] = new JsonArray(Girl, 12, 11);
            // A guild battle's start spends the entry its prepare handed out.
            if (use == "guild battle") GuildBattleRoutes.Admit(s, 1, false, "girl-state");
            // These preparations take away other grounds for a refusal, such as full health or
            // missing maturity, so that an error can be put down to her state.
            var girl = Armory.Weapon(s, Girl)!;
            // Hurt, with emeralds for a quick repair (the only one a lost girl may have).
            if (use == "repair") (girl["hp"], s.Player["emerald_amount"]) = (Math.Max(1, girl.Int("max_hp") - 1), 100_000);
            // Maturity to give and an awakening left to take.
            if (use is "awaken" or "transmit") (girl["extra_mature"], girl["rest_awakening_count"], Armory.Weapon(s, 12)!["rest_awakening_count"]) = (100_000, 1, 1);
            // The state has to come after the preparations. The repair case sets her hp to one
            // below the maximum, and "lost" must then overwrite it with 0; the other way round she
            // would be hurt but no longer lost.
            SetState(s, state);
            return 0;
        });
        // Taken after the setup, so a difference found later can come only from the request.
        var before = Server.Store.Documents(c.Account);
        // "reinforce" has no arm of its own and falls to the default, so a misspelt use in the
        // table would run as a reinforcement instead of failing.
        var reply = use switch
        {
            "deck" => await c.Put("/user_decks/bulk_update", Deck1(Girl)),
            "leader" => await c.Put("/my/leader_user_weapon", new JsonObject
            {
                ["user_weapon_id"] = Girl, ["weapon_id"] = c.Stored(s => Armory.Weapon(s, Girl)!.Int("weapon_id")),
            }),
            "battle" => await c.Post("/battle_sessions", new JsonObject { ["quest_id"] = 101, ["user_deck_sequence"] = 1 }),
            "deck page" => await c.Put("/user_deck_patterns/1", new JsonObject { ["user_weapon1_id"] = Girl, ["user_job1_id"] = 21 }),
            "repair" => await c.Put($"/user_weapons/{Girl}/repair", new JsonObject { ["dock_sequence"] = 1, ["use_emerald"] = true }),
            "awaken" => await c.Post($"/user_weapons/{Girl}/awakenings", []),
            "transmit" => await c.Post("/user_weapons/transmits", new JsonObject { ["from_user_weapon_id"] = Girl, ["to_user_weapon_id"] = 12 }),
            "room" => await c.Post("/rooms", new JsonObject { ["quest_id"] = 101, ["user_deck_sequence"] = 1 }),
            "guild battle" => await c.Post("/guild_battle/battle_sessions", new JsonObject { ["user_deck_sequence"] = 1, ["option_number"] = 1, ["token"] = "girl-state" }),
            _ => await c.Put($"/user_weapons/{Girl}/reinforce", new JsonObject { ["up_level"] = 1 }),
        };
        // The null test binds tighter than ==, so this compares refused with whether an error_type
        // is present.
        Assert.True(refused == reply["error_type"] is not null, $"{state} girl, {use}: {reply.ToJsonString()}");
        if (refused) Assert.Equal(before, Server.Store.Documents(c.Account));
    }

    [Fact]
    public async Task A_lost_girl_behind_the_leader_goes_along_but_one_in_the_depot_keeps_the_deck_home()
    {
        using var c = ServerClient.NewPlayer(Server);
        var start = new JsonObject { ["quest_id"] = 101, ["user_deck_sequence"] = 1 };
        // The deck is left as the new player has it, so she stands behind the leader; in the
        // table's battle cases she leads and the same state is refused.
        c.Stored(s => (Armory.Weapon(s, Girl)!["hp"], Armory.Weapon(s, Girl)!["lp"]) = (0, 0));
        Assert.Null((await c.Post("/battle_sessions", (JsonObject)start.DeepClone()))["error_type"]);
        // She is still lost here. The depot flag is the one thing added, so the refusal that
        // follows must come from it.
        c.Stored(s => Armory.Weapon(s, Girl)!["in_depot"] = true);
        Assert.Equal(GirlStates.InDepotRefused, (await c.Post("/battle_sessions", (JsonObject)start.DeepClone()))["error_message"]?.GetValue<string>());
    }

    [Fact]
    public async Task A_girl_whose_repair_time_has_run_out_goes_into_battle_without_a_visit_to_the_hospital()
    {
        using var c = ServerClient.NewPlayer(Server);
        c.Stored(s =>
        {
            Armory.Deck(s, 1)!["user_weapon_ids"] = new JsonArray(Girl, 12, 11);
            var girl = Armory.Weapon(s, Girl)!;
            // One point short of full health gives the repair something to heal.
            return girl["hp"] = girl.Int("max_hp") - 1;
        });
        // Without emeralds the repair takes time, so she stays in the bed and the first battle is
        // refused.
        Assert.Null((await c.Put($"/user_weapons/{Girl}/repair", new JsonObject { ["dock_sequence"] = 1, ["use_emerald"] = false }))["error_type"]);
        var start = new JsonObject { ["quest_id"] = 101, ["user_deck_sequence"] = 1 };
        Assert.Equal(GirlStates.InDockRefused, (await c.Post("/battle_sessions", (JsonObject)start.DeepClone()))["error_message"]?.GetValue<string>());
        // The server's clock passes her bed's finish.
        c.Stored(s => ((JsonObject)s.Json(HospitalRoutes.Document)["docks"]![0]!)["finish_at"] = s.Now.ToUnixTimeSeconds() - 1);
        Assert.Null((await c.Post("/battle_sessions", start))["error_type"]);
        // No hospital route was asked in between, so the battle's start must itself have taken her
        // out of the bed.
        Assert.False(c.Stored(s => Armory.Weapon(s, Girl)!.Bool("in_dock")));
    }

    [Fact]
    public async Task Gifts_and_crystals_raise_affection_no_higher_than_her_maximum()
    {
        using var c = ServerClient.NewPlayer(Server);
        // Five points below her maximum of 100, so the gifts below overshoot it.
        c.Stored(s => Armory.Weapon(s, 11)!["affection"] = 95);
        var reply = await c.Post("/house/user_weapons/11/user_items/presents", new JsonObject { ["item_ids"] = new JsonArray(7, 9), ["quantities"] = new JsonArray(3, 1) });
        Assert.Null(reply["error_type"]);
        // The reported growth is what she really gained, 95 to 100 = 5, and not the full worth of
        // the gifts.
        Assert.Equal((5, 100), (reply["affection_growth"]!["affection_difference"]!.GetValue<long>(), reply["user_weapon"]!["affection"]!.GetValue<long>()));
        Assert.Equal(100, c.Stored(s => Armory.Weapon(s, 11)!.Int("affection")));
        // A present to a girl already at her maximum is accepted without an error and leaves her
        // at 100.
        var crystal = await c.Post("/house/user_weapons/11/user_materials/presents", new JsonObject { ["user_material_id"] = 9104 });
        Assert.Null(crystal["error_type"]);
        Assert.Equal(100, c.Stored(s => Armory.Weapon(s, 11)!.Int("affection")));
    }
}

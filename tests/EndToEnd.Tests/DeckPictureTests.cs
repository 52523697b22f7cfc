/*
 * Checks the deck save from both ends: what the server stores and what a later read returns. The
 * theory reads deck 1's stored pictures, sends a bulk update and compares the store again,
 * expecting the sent ids after an accepted save and the earlier ones after a refusal. Only
 * accepted cases go on to read the deck back over the API.
 */
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The built-in server's blade graphs: owned per player, put in deck positions by the deck save, refused when not owned or doubled.</summary>
public sealed class DeckPictureTests(ServerFixture fixture) : ApiTest(fixture)
{
    private static JsonObject Deck1(int picture1, int picture2, int picture3) => new()
    {
        ["user_decks"] = new JsonArray(new JsonObject
        {
            ["sequence"] = 1,
            ["user_weapon_id1"] = 11, ["user_weapon_id2"] = 12, ["user_weapon_id3"] = 13,
            ["user_job_id1"] = 21, ["user_job_id2"] = 22, ["user_job_id3"] = 23,
            ["user_picture_id1"] = picture1, ["user_picture_id2"] = picture2, ["user_picture_id3"] = picture3,
        }),
    };

    /// <summary>
    /// Parses the node's JSON text, so the number's underlying type doesn't matter; a null node or
    /// a quoted number throws.
    /// </summary>
    private static int N(JsonNode? node) => int.Parse(node!.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture);

    private static int[] StoredPictures(ServerClient c) =>
        c.Stored(s => Armory.Deck(s, 1)!["user_picture_ids"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray());

    /// <summary>
    /// 103, 101, 105 is out of order, so sorting would show; 101, 999, 0 pairs a valid id with a
    /// refused one, so a partial save would show.
    /// </summary>
    [Theory]
    [InlineData(103, 101, 105, true)]
    [InlineData(0, 0, 0, true)]
    [InlineData(101, 999, 0, false)]
    [InlineData(101, 102, 101, false)]
    public async Task A_deck_save_keeps_owned_pictures_per_position_and_refuses_others_whole(int p1, int p2, int p3, bool kept)
    {
        using var c = ServerClient.NewPlayer(Server);
        Assert.Equal(8, (await c.Get("/user_pictures"))["user_pictures"]!.AsArray().Count);
        var before = StoredPictures(c);
        var reply = await c.Put("/user_decks/bulk_update", Deck1(p1, p2, p3));
        Assert.Equal(kept, reply["error_type"] is null);
        Assert.Equal(kept ? [p1, p2, p3] : before, StoredPictures(c));
        if (!kept) return;
        // The deck as every screen reads it carries the pictures themselves, empty places as null.
        var deck = (await c.Get("/user_decks/data"))["user_decks"]!.AsArray().OfType<JsonObject>().Single(d => N(d["sequence"]) == 1);
        var wire = deck["user_pictures"]!.AsArray();
        // Empty places become 0 again, to match the ids sent.
        Assert.Equal([p1, p2, p3], wire.Select(p => p is JsonObject o ? N(o["id"]) : 0));
    }
}

using System.Text.Json;
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The store's documents read and written piece by piece, as the library reads and writes them whole.</summary>
public sealed class StoredJsonTests
{
    // Large enough that its containers are built member by member, with values of every kind inside and outside the pieces.
    private static string Armory(int girls) => new JsonObject
    {
        ["next_weapon_id"] = 1000 + girls,
        ["rate"] = 0.125,
        ["name"] = "白銀の剣団 \"quoted\" <tag> \u0001",
        ["none"] = null,
        ["flags"] = new JsonArray(true, false, null, 1.5e300, -7),
        ["user_weapons"] = new JsonArray([.. Enumerable.Range(0, girls).Select(i => (JsonNode)new JsonObject
        {
            ["id"] = i, ["level"] = i % 90, ["weapon_arts_name"] = "炎剣の舞", ["attack_rank"] = "S", ["favorite"] = i % 2 == 0,
            ["weapon_arts_value"] = 1.25, ["statuses"] = new JsonArray(true, false), ["weapon"] = null,
        })]),
    }.ToJsonString();

    [Theory]
    [InlineData(3)]
    [InlineData(4000)]
    public void A_document_reads_and_writes_as_the_library_does(int girls)
    {
        var text = Armory(girls);
        var ours = StoredJson.Parse(text)!.AsObject();
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(text), ours));
        Assert.Equal(text, StoredJson.Write(ours));
        Assert.Equal(text, StoredJson.Write(ours, text.Length));
        // Numbers keep what the stored text says, read as any number type the routes ask for.
        Assert.Equal(1000 + girls, ours["next_weapon_id"]!.GetValue<int>());
        Assert.Equal(1000 + girls, ours["next_weapon_id"]!.GetValue<long>());
        Assert.Equal(0.125, ours["rate"]!.GetValue<double>());
        Assert.Equal(-7, ours["flags"]![4]!.GetValue<int>());
        var last = ours["user_weapons"]!.AsArray()[^1]!;
        Assert.Equal((girls - 1) % 90, last["level"]!.GetValue<int>());
        // Changed in place and written again, as a transaction does.
        last["level"] = 99;
        ours["user_weapons"]!.AsArray().Add(new JsonObject { ["id"] = -1 });
        Assert.Equal(ours.ToJsonString(), StoredJson.Write(ours));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"a\":")]
    [InlineData("{\"a\":1} {}")]
    [InlineData("{\"a\":1,}")]
    public void Broken_text_is_a_json_error(string text)
    {
        Assert.ThrowsAny<JsonException>(() => StoredJson.Parse(text));
        // And so it is in a large document, whose members are read one by one.
        var large = Armory(2000);
        var broken = text.Length == 0 ? large[..^1] : large[..^1] + "," + text[1..];
        Assert.ThrowsAny<JsonException>(() => StoredJson.Parse(broken));
    }

    [Fact]
    public void A_large_document_with_a_member_twice_is_a_json_error_at_once()
    {
        var large = Armory(2000);
        var twice = large[..^1] + ",\"rate\":1}";
        Assert.Contains("'rate' is repeated", Assert.ThrowsAny<JsonException>(() => StoredJson.Parse(twice)).Message);
    }
}

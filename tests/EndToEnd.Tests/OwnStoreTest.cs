using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// A test with a server and a store folder of its own, for what several players of one world share: the folder goes at
/// the end, and a test may restart the server on it.
/// </summary>
public abstract class OwnStoreTest(string name) : IAsyncLifetime
{
    protected string Folder { get; } = Path.Combine(Path.GetTempPath(), name, Guid.NewGuid().ToString("N"));

    protected GameServer Server { get; set; } = null!;

    public virtual async Task InitializeAsync() => Server = await GameServer.StartAsync(new GameServerOptions { DataFolder = Folder });

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }

    protected static int N(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? (int)n : 0;

    protected static string S(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    protected static IEnumerable<JsonObject> Objects(JsonNode? list) => (list as JsonArray ?? []).OfType<JsonObject>();

    /// <summary>Founds a guild for <paramref name="c"/> (join type 2: by request) and answers its id.</summary>
    protected static async Task<int> FoundGuild(ServerClient c, string name, int joinType = 2)
    {
        ArgumentNullException.ThrowIfNull(c);
        var reply = await c.Post("/guilds", new JsonObject
        {
            ["name"] = name, ["description"] = "よろしく", ["plan_type"] = 1, ["join_type"] = joinType, ["active_time_ids"] = new JsonArray(0),
        });
        Xunit.Assert.Equal("", S(reply["error_message"]));
        return N(reply["guild"]?["id"]);
    }

    /// <summary>A new player with a name of her own, who has no guild.</summary>
    protected ServerClient Named(string playerName)
    {
        var c = ServerClient.NewPlayer(Server);
        c.Stored(s =>
        {
            s.Player["name"] = playerName;
            return true;
        });
        return c;
    }
}

using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// Draws are each player's own: the first draw of a new player on a fresh server differs from one on another fresh
/// server (a fixed seed made every fresh device draw the same girls); the test option draws one fixed sequence.
/// </summary>
public sealed class DrawSeedTests(ServerFixture fixture) : ApiTest(fixture)
{
    private static async Task<string> FirstDraw(bool fixedDraws)
    {
        await using var server = await GameServer.StartAsync(new GameServerOptions { FixedDraws = fixedDraws, BadCertificateEndpoints = false });
        using var c = ServerClient.NewPlayer(server);
        var reply = await c.Post("/tutorial/gacha/draw", new JsonObject());
        return string.Join(",", reply["user_weapons"]!.AsArray().Select(w => w!["weapon_id"]!.ToJsonString()));
    }

    [Fact]
    public async Task Fresh_servers_draw_differently_and_the_test_option_draws_one_fixed_sequence()
    {
        var draws = await Task.WhenAll(FirstDraw(false), FirstDraw(false), FirstDraw(true), FirstDraw(true));
        Assert.NotEqual(draws[0], draws[1]);
        Assert.Equal(draws[2], draws[3]);
        Assert.Equal(10, draws[2].Split(',').Length);
    }
}

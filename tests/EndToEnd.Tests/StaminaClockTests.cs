using System.Text.Json.Nodes;

namespace EndToEnd.Tests;

/// <summary>
/// The player's MP recovers on the server's clock, so every reply of the record (home's on each visit too) shows the
/// MP and the countdown the time gave, the figures the client counted between replies, not those of the last spend.
/// </summary>
public sealed class StaminaClockTests(ServerFixture fixture) : ApiTest(fixture)
{
    private sealed class MovedClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = DateTimeOffset.UtcNow;

        public override DateTimeOffset GetUtcNow() => Now;
    }

    private readonly MovedClock _clock = new();

    protected override void OnDispose() => Server.Clock = TimeProvider.System;

    private static (int Mp, int Next) Figures(JsonObject my)
    {
        Assert.Null(my["mp_at"]);
        return ((int)my["mp"]!.GetValue<long>(), (int)my["next_mp_recovery_time"]!.GetValue<long>());
    }

    // The new player has 48 of 60, the first point in 95 s, then one every 180 s.
    [Theory]
    [InlineData(0, 48, 95)]
    [InlineData(94, 48, 1)]
    [InlineData(95, 49, 180)]
    [InlineData(95 + 180 + 10, 50, 170)]
    [InlineData(95 + 180 * 40, 60, 180)]
    public async Task The_record_answers_the_MP_the_time_gave_since_it_was_last_read(int seconds, int mp, int next)
    {
        Server.Clock = _clock;
        using var player = ServerClient.NewPlayer(Server);
        Assert.Equal((48, 95), Figures(await player.Get("/my/data?home=1")));
        _clock.Now += TimeSpan.FromSeconds(seconds);
        Assert.Equal((mp, next), Figures(await player.Get("/my/data?home=1")));
        // Read again at once, nothing moves: the settled figures were kept, not counted twice.
        Assert.Equal((mp, next), Figures(await player.Get("/my/data")));
    }

    [Fact]
    public async Task After_a_spend_from_full_the_first_point_comes_one_whole_unit_later()
    {
        Server.Clock = _clock;
        using var player = ServerClient.NewPlayer(Server);
        player.Stored(s => s.Player["mp"] = 60);
        _clock.Now += TimeSpan.FromSeconds(1000);
        Assert.Equal((60, 180), Figures(await player.Get("/my/data")));
        // Girl 12 lacks 12 MP: her supply spends them from the full pool.
        var supply = await player.Put("/user_weapons/supply", new JsonObject { ["id"] = new JsonArray(12) });
        Assert.Equal(48, supply["mp"]!.GetValue<long>());
        _clock.Now += TimeSpan.FromSeconds(179);
        Assert.Equal((48, 1), Figures(await player.Get("/my/data")));
        _clock.Now += TimeSpan.FromSeconds(1);
        Assert.Equal((49, 180), Figures(await player.Get("/my/data")));
    }
}

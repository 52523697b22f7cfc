using System.Text.Json.Nodes;
using Guild;
using Platform.Graphs;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The guild graph's leave step against the server: the id forgotten at once, the request, then the reload.</summary>
public sealed class GuildLeaveFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private const int Guild500 = 500;

    private static GraphOwner Owner => GuildManager.Instance!.GetComponent<GraphOwner>()!;
    private static string GraphState => Owner.CurrentRootStateName ?? "";
    private bool Settled => Dialogs.Current is null && SceneFront.Instance?.Loading.IsActive != true;

    private string _key = "";

    private void Reach(string state) => RunUntil(() => GraphState == state && Settled, "the guild's " + state);

    private IEnumerable<RecordedRequest> Leaves => Server.Requests.Where(r => r.Path.EndsWith("/leave", StringComparison.Ordinal));

    /// <summary>How the step ends: the last member dissolves the guild, the master with a member is refused, no id sends nothing.</summary>
    public static TheoryData<string, bool, int, string, bool> Cases => new()
    {
        { "the last member", true, Guild500, "Portal", false },
        { "the master with a member", false, Guild500, "Lobby", true },
        { "no guild id", true, 0, "Lobby", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_leave_step_forgets_the_id_at_once_and_the_reload_shows_where_the_player_stands(string who, bool alone, int guildId, string after,
        bool stillMember)
    {
        _key = Guid.NewGuid().ToString("N");
        EnterHome(_key);
        Go(SceneSendKey.Guild);
        ThroughGuildLobby();
        Reach("GuildMenu");
        if (alone)
            Server.Store.Transact(Server.Store.FindAccount(_key)!, s =>
            {
                var members = (JsonArray)s.Json(GuildRoutes.Document)["members"]!;
                foreach (var m in members.OfType<JsonObject>().Where(m => m["user_id"]!.GetValue<int>() != s.Account.UserId).ToList()) members.Remove(m);
                return 0;
            });
        var state = GuildManager.State!;
        state.MyGuildId = guildId;
        Assert.True(Owner.Instance!.EnterState("GuildLeave"), who);
        // Forgotten in the frame the step starts, while its request is still on its way.
        Assert.Equal(0, state.MyGuildId);
        // Without an id the step ends in the frame it started.
        Assert.Equal(guildId > 0 ? "GuildLeave" : "Load", GraphState);

        // A refusal's dialog comes first.
        RunUntil(() => Dialogs.Current is not null || (GraphState == after && Settled), "the screen after leaving");
        Dialogs.Current?.Answer(true);
        Reach(after);
        if (guildId > 0) Assert.Equal($"/guilds/{guildId}/leave", Assert.Single(Leaves).Path);
        else Assert.Empty(Leaves);
        Assert.Equal(stillMember ? Guild500 : 0, state.MyGuildId);
        Assert.Equal(stillMember, Server.Store.Transact(Server.Store.FindAccount(_key)!, s => s.Json(GuildRoutes.Document)["guild"] is JsonObject));
    }
}

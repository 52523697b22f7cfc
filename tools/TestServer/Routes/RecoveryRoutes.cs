using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>The MP and tower battle point recovery dialogs: a confirm hands out a transaction, an execute spends it.</summary>
public sealed class RecoveryRoutes : IRouteModule
{
    public string Name => "recovery";

    /// <summary>The recovery's own state of a player: the transaction the last confirm handed out (0: none).</summary>
    public sealed class RecoveryState
    {
        public int Transaction { get; set; }
    }

    public void Map(RouteTable routes)
    {
        foreach (var area in new[] { "/mp_recovery", "/tower_battle_point_recovery" })
        {
            routes.Post(area + "/confirm", Confirm);
            routes.Post(area + "/execute", Execute);
        }
    }

    private JsonObject Confirm(RouteRequest r) => r.Player(s =>
    {
        var id = RandomNumberGenerator.GetInt32(1, int.MaxValue);
        s.Put(Name, new RecoveryState { Transaction = id });
        return new JsonObject { ["transaction_id"] = id };
    });

    private JsonObject Execute(RouteRequest r) => r.Player(s =>
    {
        var held = s.Get<RecoveryState>(Name).Transaction;
        // A transaction is spent once; a second execute of the same id is refused.
        if (r.Long("transaction_id") is not { } id || id != held || id == 0) return RouteRequest.Error("Error", "取引が見つかりません");
        s.Put(Name, new RecoveryState());
        var diamonds = s.Player.Int("diamond_amount");
        if (diamonds < 1) return RouteRequest.Error("Error", "魔宝石ダイヤが不足しています");
        s.Player["diamond_amount"] = --diamonds;
        return r.Path.StartsWith("/mp", StringComparison.Ordinal)
            ? new JsonObject { ["mp"] = 100, ["diamond_amount"] = diamonds }
            : new JsonObject { ["tower_battle_point"] = 10 };
    });
}

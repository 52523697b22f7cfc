using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>The player's options: saved by the options screen in one request, restored by every login.</summary>
public sealed class OptionRoutes : IRouteModule
{
    public const string Document = "option";
    private static readonly string[] Percentages = ["bgm_volume", "voice_volume", "davu_voice_volume", "se_volume"];

    public string Name => Document;

    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        routes.Get("/user_options", r => r.Player(s => Options(s) ?? fixtures.Load("user_options.json")));
        routes.Put("/user_options/bulk_update", r =>
        {
            if (r.Body is not JsonObject body) return RouteRequest.Error("Error", "設定がありません");
            var known = fixtures.Load("user_options.json");
            return r.Player(s =>
            {
                var saved = Options(s) ?? (JsonObject)known.DeepClone();
                // Only the fields the options record has, each of its own kind; volumes are percentages.
                foreach (var (name, model) in known)
                {
                    if (body[name] is not JsonValue value || model is not JsonValue kind || value.GetValueKind() is var k && !SameKind(k, kind.GetValueKind())) continue;
                    saved[name] = Percentages.Contains(name) && value.TryGetValue<long>(out var n) ? (JsonNode)Math.Clamp(n, 0, 100) : value.DeepClone();
                }
                s.Json(Document)["user_options"] = saved;
                return new JsonObject();
            });
        });
    }

    private static bool SameKind(JsonValueKind a, JsonValueKind b) =>
        a == b || (a is JsonValueKind.True or JsonValueKind.False && b is JsonValueKind.True or JsonValueKind.False);

    private static JsonObject? Options(PlayerState s) => s.Json(Document)["user_options"] is JsonObject o ? (JsonObject)o.DeepClone() : null;

    /// <summary>The options the player saved last, or null before the first save.</summary>
    public static JsonObject? Stored(PlayerStore store, Account account) => store.Transact(account, Options, keep: false);
}

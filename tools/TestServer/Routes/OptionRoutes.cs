using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>The player's options: saved by the options screen in one request, restored by every login.</summary>
public sealed class OptionRoutes : IRouteModule
{
    public const string Document = "option";

    /// <summary>The numeric options and what each may be: volumes are percentages, the rest a choice of the options screen.</summary>
    private static readonly Dictionary<string, (int Min, int Max)> Numbers = new(StringComparer.Ordinal)
    {
        ["bgm_volume"] = (0, 100), ["voice_volume"] = (0, 100), ["davu_voice_volume"] = (0, 100), ["se_volume"] = (0, 100),
        ["push_sound"] = (0, 4), ["blur_level"] = (0, 3), ["auto_supply_notification"] = (0, 2),
    };

    public string Name => Document;

    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        routes.Get("/user_options", r => r.Player(s => Shown(s, Options(s) ?? fixtures.Load("user_options.json"))));
        var save = routes.Put("/user_options/bulk_update", r =>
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
                    saved[name] = value.DeepClone();
                }
                s.Json(Document)["user_options"] = saved;
                return new JsonObject();
            });
        });
        // Every field of the record declared, so the layer refuses another kind (a 400) and a number out of its range
        // before anything is saved.
        foreach (var (name, model) in fixtures.Load("user_options.json"))
        {
            if (Numbers.TryGetValue(name, out var range)) save.Count(name, range.Min, range.Max);
            else if (model is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False) save.Flag(name);
            else throw new InvalidOperationException($"the option {name} has no declared bounds");
        }
    }

    private static bool SameKind(JsonValueKind a, JsonValueKind b) =>
        a == b || (a is JsonValueKind.True or JsonValueKind.False && b is JsonValueKind.True or JsonValueKind.False);

    private static JsonObject? Options(PlayerState s) => s.Json(Document)["user_options"] is JsonObject o ? (JsonObject)o.DeepClone() : null;

    /// <summary>The record as it is answered: the premium frame may be chosen while a monthly pack runs.</summary>
    private static JsonObject Shown(PlayerState s, JsonObject options)
    {
        options["limited_multi_frame_option"] = HomeRoutes.HoldsMonthlyPack(s);
        return options;
    }

    /// <summary>A switch of the player's options as she saved it last; before her first save, its first value.</summary>
    public static bool IsOn(PlayerState s, string name, bool unsaved = true) =>
        s.Json(Document)["user_options"] is JsonObject o && o[name] is JsonValue v && v.TryGetValue<bool>(out var on) ? on : unsaved;

    /// <summary>The options the player saved last, or null before the first save.</summary>
    public static JsonObject? Stored(PlayerStore store, Account account) => store.Transact(account, s => Options(s) is { } o ? Shown(s, o) : null, keep: false);
}

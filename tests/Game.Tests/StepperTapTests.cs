/*
 * Searches the scene and prefab JSON as parsed nodes, with no engine running, for objects whose
 * component list holds both a LongBarrageEvent and a ButtonEvent. The recursive search yields each
 * such button with a name to report it by. The fact gathers those that do not switch waiting off
 * and expects none.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform;

namespace Game.Tests;

/// <summary>
/// A stepper button (one that also repeats while held) counts every tap: a second tap inside the first one's bounce is a
/// second step, as the shop's, the smithy's and the poll's steppers count them.
/// </summary>
public class StepperTapTests
{
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static string? Type(JsonObject component) => component["type"] is JsonValue v && v.TryGetValue<string>(out var t) ? t : null;

    /// <summary>
    /// Descends into every property and array item, so nesting depth does not matter. An object
    /// without a string name reports under the nearest named one above it.
    /// </summary>
    private static IEnumerable<(string Name, JsonObject Button)> Steppers(JsonNode? node, string name = "")
    {
        switch (node)
        {
            case JsonObject o:
                var here = o["name"] is JsonValue n && n.TryGetValue<string>(out var s) ? s : name;
                var components = (o["components"] as JsonArray ?? []).OfType<JsonObject>().ToList();
                if (components.Any(c => Type(c) == "Global.UI.LongBarrageEvent"))
                    foreach (var button in components.Where(c => Type(c) == "Global.UI.ButtonEvent"))
                        yield return (here, button);
                foreach (var (_, value) in o)
                    foreach (var found in Steppers(value, here))
                        yield return found;
                break;
            case JsonArray a:
                foreach (var item in a)
                    foreach (var found in Steppers(item, name))
                        yield return found;
                break;
        }
    }

    [Fact]
    public void Every_held_stepper_takes_a_tap_during_the_last_ones_bounce()
    {
        var content = ContentLoader.FromRepository();
        var waiting = new List<string>();
        var seen = 0;
        foreach (var folder in new[] { "scenes", "prefabs" })
            foreach (var path in content.List(folder, ".json"))
                foreach (var (name, button) in Steppers(JsonNode.Parse(content.ReadText(path), documentOptions: Lenient)))
                {
                    seen++;
                    // Only an explicit false passes: a missing isWait, a non-boolean one and true
                    // all count as waiting.
                    if (button["isWait"] is not JsonValue wait || !wait.TryGetValue<bool>(out var waits) || waits) waiting.Add($"{path} {name}");
                }
        // Guards against an empty pass: a search that matched nothing would also leave the waiting
        // list empty.
        Assert.True(seen >= 10, $"only {seen} steppers found");
        Assert.Empty(waiting);
    }
}

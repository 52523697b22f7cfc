using System.Text.Json;
using System.Text.Json.Nodes;
using Platform;
using Platform.Graphs;

namespace Vorel;

/// <summary>
/// The root scene's graph: graphs/Root.json (its start state) plus, for each key of <see cref="SceneSendKeys"/>
/// whose scene file exists, a state named after the scene that shows it and a transition from any state on
/// that key (to the screen shown now as well, which keeps its scene and prepares again).
/// </summary>
public static class RootGraph
{
    public const string Name = "Root";

    /// <summary>The composed graph; null (logged) when graphs/Root.json is missing or malformed.</summary>
    public static GraphDefinition? Load(ContentLoader content)
    {
        var path = $"graphs/{Name}.json";
        try
        {
            return GraphDefinition.Parse(Compose(content.ReadText(path), content.Exists).ToJsonString(), path, content);
        }
        catch (ContentException e)
        {
            Log.Error($"Graph '{Name}' failed to load: {e.Message}");
            return null;
        }
    }

    /// <summary>Root.json with the screens added; <paramref name="sceneExists"/> is asked about "scenes/NAME.json".</summary>
    public static JsonObject Compose(string json, Func<string, bool> sceneExists)
    {
        JsonObject root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new ContentException($"graphs/{Name}.json: a graph is a JSON object");
        }
        catch (JsonException e) { throw new ContentException($"graphs/{Name}.json: {e.Message}", e); }
        var states = root["states"] as JsonArray ?? throw new ContentException($"graphs/{Name}.json: a graph needs a \"states\" array");
        var any = root["anyState"] as JsonArray ?? [];
        root["anyState"] = any;
        var named = new HashSet<string>(states.Select(s => s?["name"]?.GetValue<string>() ?? ""), StringComparer.Ordinal);
        foreach (var (key, scene) in SceneSendKeys.All)
        {
            if (!sceneExists($"scenes/{scene}.json")) continue;
            if (named.Add(scene))
                states.Add(new JsonObject
                {
                    ["name"] = scene,
                    ["actions"] = new JsonArray(ScreenActions.TypeFor(key) is { } own
                        ? new JsonObject { ["type"] = own.FullName }
                        : new JsonObject { ["type"] = nameof(ScreenSceneAction), ["scene"] = scene }),
                });
            any.Add(new JsonObject
            {
                ["to"] = scene,
                ["condition"] = new JsonObject { ["type"] = nameof(SceneSendCondition), ["sendKey"] = key.ToString() },
                ["allowSelf"] = true,
            });
        }
        return root;
    }
}

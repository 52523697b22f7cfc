using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform;
using Platform.Hosting;
using Platform.UI;
using Vorel.Testing;

namespace Game.Tests.CoreUi;

/// <summary>A headless engine over the repository's content, with a canvas to put widgets on.</summary>
public abstract class WidgetTest : IDisposable
{
    protected WidgetTest()
    {
        TestEngines.SetUp(this);
        Vorel.GameContent.Register();
        Content = ContentLoader.FromRepository();
        Host = new HeadlessHost(new EngineOptions { Content = Content });
        Log = new LogCapture();
        Canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas)).GetComponent<RectTransform>()!;
        Canvas.SizeDelta = new Vector2(640, 960);
    }

    protected ContentLoader Content { get; }
    protected HeadlessHost Host { get; }
    protected LogCapture Log { get; }
    protected RectTransform Canvas { get; }

    /// <summary>A new object under <paramref name="parent"/> (the canvas when null) holding a rectangle and <typeparamref name="T"/>.</summary>
    protected T Make<T>(string name, RectTransform? parent = null, Vector2? size = null) where T : Component
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(T));
        var rect = go.GetComponent<RectTransform>()!;
        rect.SetParent(parent ?? Canvas, worldPositionStays: false);
        rect.SizeDelta = size ?? new Vector2(100, 40);
        return go.GetComponent<T>()!;
    }

    /// <summary>
    /// The object at <paramref name="path"/> of a scene ("Guild/Base/TitleList") and everything below it, built alone on the
    /// canvas (active) and returned as its <typeparamref name="T"/>: no manager, no screen around it, nothing bound. Its
    /// references point into it; one that points out of it fails the build.
    /// </summary>
    protected T Slice<T>(string scene, string path) where T : Component
    {
        var objects = JsonNode.Parse(Content.ReadText(scene), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 256 })!["objects"]!.AsArray();
        var names = path.Split('/');
        var node = objects.OfType<JsonObject>().FirstOrDefault(o => Name(o) == names[0]);
        foreach (var name in names.Skip(1))
            node = (node?["children"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(o => Name(o) == name);
        if (node?.DeepClone() is not JsonObject slice) throw new ArgumentException($"{scene} has no object at {path}");
        var top = names[^1];
        Rebase(slice, path, top);
        var template = Content.BuildTemplate(SceneDocument.Parse(new JsonObject { ["objects"] = new JsonArray(slice) }.ToJsonString(), $"{scene}#{path}"));
        var built = EngineObject.Instantiate(template, Canvas);
        built.SetActive(true);
        return built.GetComponent<T>() ?? throw new ArgumentException($"{path} has no {typeof(T).Name}");
    }

    private static string? Name(JsonObject o) => o["name"] is JsonValue v && v.TryGetValue<string>(out var n) ? n : null;

    // A reference from the scene's top becomes one from the slice's.
    private static void Rebase(JsonNode? node, string path, string top)
    {
        switch (node)
        {
            case JsonObject o:
                if (o["$ref"] is JsonValue r && r.TryGetValue<string>(out var target) && (target == path || target.StartsWith(path + "/", StringComparison.Ordinal)))
                    o["$ref"] = top + target[path.Length..];
                foreach (var (_, child) in o.ToArray()) Rebase(child, path, top);
                break;
            case JsonArray a:
                foreach (var item in a) Rebase(item, path, top);
                break;
        }
    }

    public void Dispose()
    {
        TestEngines.TornDown(this);
        Log.Dispose();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}

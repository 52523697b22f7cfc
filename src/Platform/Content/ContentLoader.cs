using System.Collections.Concurrent;
using System.Text.Json;

namespace Platform;

/// <summary>
/// Reads authored data by path under one content folder: scenes/NAME.json, prefabs/NAME.json and whatever
/// else a loader is registered for. Paths are relative, use '/', and may not climb out of the folder.
/// </summary>
public sealed class ContentLoader
{
    private readonly ConcurrentDictionary<string, SceneDocument> _documents = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _prefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<ContentLoader, string, object?>> _loaders = [];
    private readonly Dictionary<(Type, string), object?> _loaded = [];
    private readonly HashSet<string> _buildingPrefabs = new(StringComparer.Ordinal);
    private GameObject? _templateHolder;

    public ContentLoader(string root)
    {
        Root = Path.GetFullPath(root);
        RegisterLoader<GameObject>((c, path) => c.LoadPrefab(path));
        RegisterLoader<string>((c, path) => c.TryReadText(path));
        RegisterLoader<byte[]>((c, path) => c.TryReadBytes(path));
        RegisterLoader<AnimationCurve>(static (c, path) => CurveSet.LoadCurve(c, path));
        RegisterLoader<Rendering.Font>(static (c, path) => Rendering.Font.FromContent(c, path));
    }

    public string Root { get; }

    /// <summary>The content folder: $VOREL_CONTENT, else the nearest "content" folder above the program.</summary>
    public static ContentLoader FromRepository() => new(FindRoot());

    public static string FindRoot()
    {
        var env = Environment.GetEnvironmentVariable("VOREL_CONTENT");
        if (!string.IsNullOrEmpty(env)) return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
        }
        throw new ContentException("no content folder found (set VOREL_CONTENT)");
    }

    /// <summary>The full path of a content file, refusing absolute paths and "..".</summary>
    public string Resolve(string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative) || relative.Contains('\\') || relative.Any(char.IsControl))
            throw new ContentException($"bad content path '{Printable(relative)}'");
        foreach (var part in relative.Split('/'))
            if (part is ".." or "." || part.Length == 0)
                throw new ContentException($"bad content path '{relative}'");
        return Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));
    }

    /// <summary>A path for a message, control characters shown as escapes.</summary>
    private static string Printable(string s) =>
        string.Concat(s.Select(c => char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString()));

    public bool Exists(string relative)
    {
        try { return File.Exists(Resolve(relative)); }
        catch (ContentException) { return false; }
    }

    public string ReadText(string relative)
    {
        var path = Resolve(relative);
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"cannot read '{relative}': {e.Message}", e);
        }
    }

    public byte[] ReadBytes(string relative)
    {
        var path = Resolve(relative);
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"cannot read '{relative}': {e.Message}", e);
        }
    }

    public string? TryReadText(string relative) => Exists(relative) ? ReadText(relative) : null;
    public byte[]? TryReadBytes(string relative) => Exists(relative) ? ReadBytes(relative) : null;

    /// <summary>All content files under a folder with an extension, as content paths ("graphs/Title.json").</summary>
    public IEnumerable<string> List(string folder, string extension)
    {
        var dir = Resolve(folder);
        if (!Directory.Exists(dir)) yield break;
        foreach (var f in Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            yield return Path.GetRelativePath(Root, f).Replace(Path.DirectorySeparatorChar, '/');
    }

    // ---- typed loading ----

    /// <summary>Teaches the loader how to make a T from a content path (pictures, clips, curves ...).</summary>
    public void RegisterLoader<T>(Func<ContentLoader, string, T?> loader) where T : class =>
        _loaders[typeof(T)] = (c, p) => loader(c, p);

    public bool CanLoad(Type type) => FindLoader(type) is not null;

    /// <summary>Loads (once) a T at a path; null when it is missing (logged).</summary>
    public T? Load<T>(string path) where T : class => (T?)Load(typeof(T), path);

    public object? Load(Type type, string path)
    {
        if (_loaded.TryGetValue((type, path), out var cached) && (cached is not EngineObject eo || EngineObject.IsAlive(eo))) return cached;
        var loader = FindLoader(type) ?? throw new ContentException($"no loader for {type.Name}");
        object? value;
        try { value = loader(this, path); }
        catch (ContentException e)
        {
            Log.Error($"Content '{path}' failed to load: {e.Message}");
            value = null;
        }
        if (value is null) Log.Warning($"Content '{path}' ({type.Name}) is missing");
        _loaded[(type, path)] = value;
        return value;
    }

    private Func<ContentLoader, string, object?>? FindLoader(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (_loaders.TryGetValue(t, out var l)) return l;
        return null;
    }

    // ---- scenes and prefabs ----

    public SceneDocument LoadScene(string name) => LoadDocument($"scenes/{name}.json");

    public SceneDocument LoadDocument(string path) => _documents.GetOrAdd(path, p => SceneDocument.Parse(ReadText(p), p));

    /// <summary>
    /// Parses the named scenes and every prefab they use, nested ones included, and the controllers their animators
    /// name, on a worker, so their loads on the main thread find the documents parsed. Only data: the objects are still
    /// built by the loads. A scene or prefab that cannot be read or parsed is skipped here and reported by the load that
    /// needs it; a controller's fault is logged as its own load would log it.
    /// </summary>
    public Task PrereadScenes(IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        return Task.Run(() => ReadAhead([.. names.Select(n => $"scenes/{n}.json")]));
    }

    /// <summary>
    /// Readies a scene's build: its documents parsed on a worker as <see cref="PrereadScenes"/> does, then the templates
    /// of the prefabs they use built on the main thread by <see cref="ScenePreparation.Step"/>, which lists their
    /// types' members too. (Listing them on the worker as well kept 3 MB more resident for little.)
    /// </summary>
    public ScenePreparation PrepareScene(string name) => new(this, Task.Run(() => ReadAhead([$"scenes/{name}.json"])));

    // The documents under the given ones, parsed, their prefabs' paths returned with each prefab after those it uses.
    private string[] ReadAhead(IEnumerable<string> paths)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var controllers = new HashSet<string>(StringComparer.Ordinal);
        var prefabs = new List<string>();
        void Visit(string path, bool prefab)
        {
            if (!seen.Add(path)) return;
            SceneDocument doc;
            try
            {
                if (!Exists(path)) return;
                doc = LoadDocument(path);
            }
            catch (ContentException) { return; }
            foreach (var used in PrefabsNamed(doc.Objects)) Visit(PrefabPath(used), prefab: true);
            foreach (var controller in AnimatorControllersNamed(doc.Objects))
                if (controllers.Add(controller)) Animation.AnimatorController.Load(this, controller);
            if (prefab) prefabs.Add(path);
        }
        foreach (var path in paths) Visit(path, prefab: false);
        return [.. prefabs];
    }

    // Every animator's "controller" in a document's components, at any depth.
    private static IEnumerable<string> AnimatorControllersNamed(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
                foreach (var c in AnimatorControllersNamed(item)) yield return c;
        }
        else if (e.ValueKind == JsonValueKind.Object)
        {
            if (e.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String && type.ValueEquals("Animator")
                && e.TryGetProperty("controller", out var controller) && controller.ValueKind == JsonValueKind.String
                && controller.GetString() is { Length: > 0 } name)
                yield return name;
            foreach (var prop in e.EnumerateObject())
                if (prop.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array)
                    foreach (var c in AnimatorControllersNamed(prop.Value)) yield return c;
        }
    }

    // Every "prefab" name in a document's nodes, at any depth.
    private static IEnumerable<string> PrefabsNamed(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
                foreach (var p in PrefabsNamed(item)) yield return p;
        }
        else if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var prop in e.EnumerateObject())
            {
                if (prop.NameEquals("prefab") && prop.Value.ValueKind == JsonValueKind.String && prop.Value.GetString() is { Length: > 0 } name)
                    yield return name;
                else
                    foreach (var p in PrefabsNamed(prop.Value)) yield return p;
            }
        }
    }

    private static string PrefabPath(string name)
    {
        var path = name.StartsWith("prefabs/", StringComparison.Ordinal) ? name : $"prefabs/{name}";
        return path.EndsWith(".json", StringComparison.Ordinal) ? path : path + ".json";
    }

    /// <summary>Whether a prefab's template is built (a path as <see cref="ScenePreparation"/> lists them).</summary>
    internal bool HasTemplate(string path) => _prefabs.TryGetValue(path, out var existing) && existing;

    /// <summary>The template of a prefab (prefabs/NAME.json); clone it with Instantiate. Null when missing.</summary>
    public GameObject? LoadPrefab(string name)
    {
        var path = PrefabPath(name);
        if (_prefabs.TryGetValue(path, out var existing) && existing) return existing;
        if (!Exists(path)) return null;
        var doc = LoadDocument(path);
        if (doc.Objects.GetArrayLength() != 1) throw new ContentException($"prefab '{path}' must have one root object");
        if (!_buildingPrefabs.Add(path)) throw new ContentException($"prefab '{path}' contains itself");
        try
        {
            var root = BuildTemplate(doc, prefab: true);
            _prefabs[path] = root;
            return root;
        }
        finally
        {
            _buildingPrefabs.Remove(path);
        }
    }

    /// <summary>
    /// Builds a one-root document (a bundle's object template) as a template: kept asleep beside the prefabs, cloned with
    /// Instantiate. Main thread only. Not cached: each call builds a new template.
    /// </summary>
    public GameObject BuildTemplate(SceneDocument doc) => BuildTemplate(doc, prefab: false);

    private GameObject BuildTemplate(SceneDocument doc, bool prefab)
    {
        if (doc.Objects.GetArrayLength() != 1) throw new ContentException($"{doc.Path}: a template must have one root object");
        var holder = TemplateHolder();
        var before = holder.Transform.Children.Count;
        try
        {
            return SceneBuilder.Build(doc, holder.Scene, holder.Transform, this, prefab)[0];
        }
        catch (ContentException)
        {
            // A document refused half-way leaves no half-built template behind.
            foreach (var left in holder.Transform.Children.Skip(before).ToArray()) EngineObject.DestroyImmediate(left.GameObject);
            throw;
        }
    }

    /// <summary>Templates sit under an inactive object of the kept scene, so they never wake up.</summary>
    private GameObject TemplateHolder()
    {
        if (_templateHolder) return _templateHolder!;
        var engine = Engine.Current;
        var holder = new GameObject("__templates", rect: false, scene: engine.Scenes.Persistent);
        holder.SetActive(false);
        _templateHolder = holder;
        return holder;
    }
}

/// <summary>A parsed scene or prefab file: a list of object nodes.</summary>
public sealed class SceneDocument
{
    private SceneDocument(string path, JsonElement objects)
    {
        Path = path;
        Objects = objects;
    }

    public string Path { get; }
    public JsonElement Objects { get; }

    public static SceneDocument Parse(string json, string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                throw new ContentException($"{path}: expected an object with an \"objects\" array");
            return new SceneDocument(path, objects.Clone());
        }
        catch (JsonException e)
        {
            throw new ContentException($"{path}: {e.Message}", e);
        }
    }
}

using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Saves;

namespace Platform.Device;

/// <summary>
/// A small key-value file of ints and strings shared by the game and its device helpers, kept as JSON
/// (<c>{"ints":{...},"strings":{...}}</c>) so a maintainer can read and edit it. Every write replaces the file whole.
/// A damaged file reads as empty (logged) and is kept as NAME.corrupt before the next write.
/// </summary>
public sealed class PreferencesFile
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private bool _damaged;

    public PreferencesFile(string path)
    {
        Path = path;
        Reload();
    }

    public string Path { get; }

    public int GetInt(string key, int defaultValue) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string? GetString(string key, string? defaultValue) => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>A key holds one type: setting an int replaces a string of that key and the other way round.</summary>
    /// <remarks>A value the file already holds is not written again (the game sets its options on every start).</remarks>
    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var held) && held == value) return;
        _strings.Remove(key);
        _ints[key] = value;
        Commit();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (_strings.TryGetValue(key, out var held) && held == value) return;
        _ints.Remove(key);
        _strings[key] = value;
        Commit();
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key)) Commit();
    }

    /// <summary>Reads the file again (another helper may have written it).</summary>
    public void Reload()
    {
        _ints.Clear();
        _strings.Clear();
        _damaged = false;
        if (!File.Exists(Path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(Path)) as JsonObject ?? throw new JsonException("not an object");
            foreach (var (k, v) in root["ints"] as JsonObject ?? [])
                _ints[k] = v?.GetValue<int>() ?? throw new JsonException($"int '{k}' is null");
            foreach (var (k, v) in root["strings"] as JsonObject ?? [])
                _strings[k] = v?.GetValue<string>() ?? throw new JsonException($"string '{k}' is null");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences '{Path}' could not be read ({e.Message}); starting from empty preferences");
            _ints.Clear();
            _strings.Clear();
            _damaged = true;
        }
    }

    private void Commit()
    {
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(_ints.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)kv.Value))),
            ["strings"] = new JsonObject(_strings.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)kv.Value))),
        };
        try
        {
            if (_damaged && File.Exists(Path)) AtomicFile.Copy(Path, Path + ".corrupt");
            AtomicFile.Write(Path, Serialize(root));
            _damaged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences '{Path}' could not be written: {e.Message}");
        }
    }

    // Written by the node itself: the serializer would first build its reflection metadata for the node types.
    private static byte[] Serialize(JsonObject root)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true })) root.WriteTo(writer);
        return buffer.WrittenSpan.ToArray();
    }
}

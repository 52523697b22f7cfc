using System.Collections;
using Platform;
using Vorel;
using Vorel.External;

namespace RichLeaflet;

/// <summary>The leaflet on show: read from content/rich_leaflet/NAME.json (leaflet bundles don't exist yet).</summary>
public sealed class Asset : ScreenAsset
{
    public const string Folder = "rich_leaflet";

    private RichLeafletData? _data;
    private string? _current;

    public bool Loaded { get; private set; }
    public RichLeafletData? Data => _data;

    public void Load(string file)
    {
        AllClearResources();
        Vorel.Coroutine.Start(LoadRoutine(file));
    }

    public override void Clear() => AllClearResources();

    public void AllClearResources()
    {
        _current = null;
        _data = null;
        Loaded = false;
    }

    private IEnumerator LoadRoutine(string file)
    {
        _current = file;
        yield return null;
        if (_current != file) yield break;
        _data = Read(file);
        Loaded = true;
    }

    /// <summary>A missing, unsafe or malformed leaflet is logged and gives null.</summary>
    public static RichLeafletData? Read(string file)
    {
        if (string.IsNullOrEmpty(file) || file.IndexOfAny(['/', '\\', '\0']) >= 0 || file.Contains("..", StringComparison.Ordinal))
        {
            Log.Warning($"Leaflet name '{file}' refused.");
            return null;
        }
        var path = $"{Folder}/{file}.json";
        var text = Engine.Current.Content.TryReadText(path);
        if (text is null)
        {
            Log.Warning($"Leaflet {path} not found.");
            return null;
        }
        return RichLeafletData.Parse(text, path);
    }
}

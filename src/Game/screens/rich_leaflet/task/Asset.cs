using System.Collections;
using Platform;
using Platform.Rendering;
using Vorel;
using Vorel.External;

namespace RichLeaflet;

/// <summary>
/// The leaflet on show: its bundle (named by the caller) holds the leaflet as the text "data" with the pictures it names.
/// The bundle stays open while its leaflet may show and is closed when the next one is loaded or the screen clears.
/// </summary>
public sealed class Asset : ScreenAsset
{
    public const string DataName = "data";

    private AssetLoad.RichLeafletLoader? _leaflet;
    private RichLeafletData? _data;
    private readonly List<Sprite> _sprites = [];
    private int _generation;

    public bool Loaded { get; private set; }
    public RichLeafletData? Data => _data;

    public void Load(string file)
    {
        AllClearResources();
        Vorel.Coroutine.Start(LoadRoutine(file, _generation));
    }

    public override void Clear() => AllClearResources();

    public void AllClearResources()
    {
        // A load still under way for the last leaflet sees the generation move on and gives its results up.
        _generation++;
        foreach (var sprite in _sprites) AssetLoad.Unloader.Sprite(sprite);
        _sprites.Clear();
        _leaflet?.Close(null);
        _leaflet = null;
        _data = null;
        Loaded = false;
    }

    /// <summary>A bundle name from outside must be one plain name: anything else is refused and logged.</summary>
    public static bool IsPlainName(string? file)
    {
        if (!string.IsNullOrEmpty(file) && file.IndexOfAny(['/', '\\', '\0']) < 0 && !file.Contains("..", StringComparison.Ordinal)) return true;
        Log.Warning($"Leaflet name '{file}' refused.");
        return false;
    }

    private IEnumerator LoadRoutine(string file, int generation)
    {
        if (!IsPlainName(file))
        {
            Loaded = true;
            yield break;
        }
        var loader = _leaflet = new AssetLoad.RichLeafletLoader(file);
        yield return loader.LoadBundle();
        if (generation != _generation) yield break;
        var found = Platform.Load.Of<object>(loader.LoadTextAsync(DataName));
        yield return found;
        if (generation != _generation) yield break;
        if (found.Value is Platform.Bundles.TextAsset text && RichLeafletData.Parse(text.Text, file) is { } data)
        {
            data.BGSprite = Picture(loader, data.BG);
            foreach (var page in data.pages) page.Image = Picture(loader, page.img);
            _data = data;
        }
        else Log.Warning($"Leaflet bundle '{file}' holds no readable \"{DataName}\".");
        Loaded = true;
    }

    private Sprite? Picture(AssetLoad.RichLeafletLoader loader, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var sprite = loader.FindSubAsset<Sprite>(name);
        if (sprite is null) Log.Warning($"Leaflet picture '{name}' is missing from '{loader.FileName}'.");
        else _sprites.Add(sprite);
        return sprite;
    }
}

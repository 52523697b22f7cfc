using Platform;
using Platform.Rendering;
using Platform.UI;

namespace BattleEngine.UI;

/// <summary>An image that keeps its plain look (a filled bar stays a bar) until its bundle's picture takes its place.</summary>
public sealed class BundleSprite : Behaviour
{
    [SerializeField, Required] private Image _image = null!;
    [SerializeField] private string _sprite = "";

    public void Apply(Func<string, Sprite?> find)
    {
        if (find(_sprite) is not { } sprite) return;
        _image.Sprite = sprite;
        _image.Color = Color.White;
    }
}

/// <summary>
/// The pictures one bundle gives the widgets under some roots: asked for once, each put on its <see cref="CutinPicture"/>
/// and <see cref="BundleSprite"/> places as it arrives (those show their stand-in until then).
/// </summary>
public sealed class BundlePictures(string bundle, IReadOnlyList<string> names)
{
    private readonly Dictionary<string, Sprite> _sprites = [];
    private readonly List<Transform> _roots = [];
    private bool _asked;

    public bool Has(string name) => _sprites.ContainsKey(name);

    public void Load(Transform root)
    {
        if (!_roots.Contains(root)) _roots.Add(root);
        Apply(root);
        if (_asked) return;
        _asked = true;
        EffectPool.LoadPictures(bundle, names, (i, sprite) =>
        {
            if (sprite is not null) _sprites[names[i]] = sprite;
            foreach (var r in _roots)
                if (r.GameObject is { } go && !go.IsDestroyed) Apply(r);
        });
    }

    private void Apply(Transform root)
    {
        Sprite? Find(string name) => _sprites.GetValueOrDefault(name);
        foreach (var picture in root.GameObject.GetComponentsInChildren<CutinPicture>(includeInactive: true)) picture.Apply(Find);
        foreach (var sprite in root.GameObject.GetComponentsInChildren<BundleSprite>(includeInactive: true)) sprite.Apply(Find);
    }
}

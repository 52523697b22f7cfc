using Platform;
using Platform.Rendering;
using Platform.UI;

// Scene data names the fields (names, image); code reads them as Names and Image.
#pragma warning disable CA1708

namespace Vorel;

public interface ISpriteInjector
{
    Sprite? FindByInjectSpriteName(string name);
}

public interface ITextureInjector
{
    Texture? FindByInjectTextureName(string name);
}

/// <summary>
/// Collects the picture names that the injectors below it want, so a screen loads just those from its bundle,
/// and then answers their lookups through the screen's own functions.
/// </summary>
public class InjectorManager : Behaviour, ISpriteInjector, ITextureInjector
{
    public Func<string, Sprite?>? spriteInject;
    public Func<string, Texture?>? textureInject;
    public List<string>? nameList;

    public virtual Sprite? FindByInjectSpriteName(string name) => spriteInject?.Invoke(name);

    public virtual Texture? FindByInjectTextureName(string name) => textureInject?.Invoke(name);

    public List<string> GetNameList(bool cache)
    {
        if (cache && nameList is not null) return nameList;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var list = new List<string>();
        foreach (var injector in GetComponentsInChildren<InjectorBase>(includeInactive: true))
            foreach (var name in injector.Names)
                if (seen.Add(name)) list.Add(name);
        nameList = list;
        return list;
    }
}

/// <summary>An element that shows one of its named pictures, chosen by index or name, from the manager above it.</summary>
public abstract class InjectorBase : Behaviour
{
    public int listIndex;
    public List<string> names = [];

    public List<string> Names => names;

    public void AddSpriteName(string name) => names.Add(name);

    public void Setup(int index)
    {
        if (index >= names.Count) return;
        listIndex = index;
        Inject();
    }

    public void Setup(string name)
    {
        var at = names.IndexOf(name);
        if (at >= 0) Setup(at);
    }

    protected override void OnEnable() => Setup(listIndex);

    public abstract void Inject();

    protected string? SelectedName => listIndex >= 0 && listIndex < names.Count ? names[listIndex] : null;
}

public class SpriteInjector : InjectorBase
{
    public Image? image;
    public bool nativeSize = true;
    private ISpriteInjector? _container;

    public Image? Image => image ??= GetComponent<Image>();

    public override void Inject()
    {
        _container ??= GetComponentInParent<ISpriteInjector>(includeInactive: true);
        if (_container is null || SelectedName is not { } name || Image is not { } target) return;
        var sprite = _container.FindByInjectSpriteName(name);
        if (sprite is null) return;
        target.Sprite = sprite;
        if (nativeSize) target.SetNativeSize();
    }
}

public class TextureInjector : InjectorBase
{
    public RawImage? image;
    public bool nativeSize = true;
    private ITextureInjector? _container;

    public RawImage? Image => image ??= GetComponent<RawImage>();

    public override void Inject()
    {
        _container ??= GetComponentInParent<ITextureInjector>(includeInactive: true);
        if (_container is null || SelectedName is not { } name || Image is not { } target) return;
        var texture = _container.FindByInjectTextureName(name);
        if (texture is null) return;
        target.Texture = texture;
        if (nativeSize) target.SetNativeSize();
    }
}

using System.Numerics;
using Platform;
using Platform.Bones;
using Platform.Bundles;
using Platform.Rendering;

// The handle contract keeps its read-only views as R... and the flag createSprite beside CreateSprite.
#pragma warning disable CA1715, CA1708

namespace Vorel;

/// <summary>The counting every handle shares: users retain and release; the content goes when the last leaves and no load runs.</summary>
public abstract class HandleBase
{
    public int counter { get; protected set; }
    public bool loading { get; private set; }

    public void Retain() => counter++;

    public void Release()
    {
        counter = Math.Max(0, counter - 1);
        if (counter == 0 && !loading) Unload();
    }

    public void SafeUnload()
    {
        if (!loading && counter < 1) Unload();
    }

    private static int _loadsUnderWay;

    /// <summary>How many handles are loading now, in every engine of the process (the screen check's loading rule reads it).</summary>
    public static int LoadsUnderWay => Volatile.Read(ref _loadsUnderWay);

    public void LoadStart()
    {
        if (!loading) Interlocked.Increment(ref _loadsUnderWay);
        loading = true;
    }

    public void LoadFinish()
    {
        if (loading) Interlocked.Decrement(ref _loadsUnderWay);
        loading = false;
    }

    public abstract void Unload();

    /// <summary>
    /// A sprite over the whole texture, pivot at the centre, at the canvases' reference pixels per unit like the
    /// bundles' own sprites, so an image's native size is the picture's size in pixels.
    /// </summary>
    internal static Sprite ToSprite(Texture texture) =>
        Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f);
}

public interface RVorelTexture
{
    Texture2D? texture { get; }
    BoneAtlas? textureAtlas { get; }
    Sprite? sprite { get; }
    Material? material { get; }
    bool complete { get; }
    Sprite? CreateSprite(bool isTight);
}

public interface IVorelTexture : RVorelTexture
{
    void Release();
}

/// <summary>A picture from a bundle: a texture, a sprite or a bone-animation atlas, shared and counted.</summary>
public sealed class VorelTexture : HandleBase, IVorelTexture
{
    private Sprite? _sprite;

    public Texture2D? texture { get; set; }
    public BoneAtlas? textureAtlas { get; set; }
    public bool createSprite { get; private set; }

    /// <summary>A split luma/chroma material made by a parts loader.</summary>
    public Material? material { get; set; }

    /// <summary>Setting a sprite also sets the texture to the sprite's.</summary>
    public Sprite? sprite
    {
        get => CreateSprite(false);
        set
        {
            _sprite = value;
            texture = value?.Texture as Texture2D;
            createSprite = false;
        }
    }

    public bool empty => texture is null && textureAtlas is null && material is null;
    public bool complete => !loading && (!empty || none);

    /// <summary>
    /// No picture can ever fill it (its key has no id): it counts as complete while empty, so nothing waits on it for
    /// ever. A missing bundle is not this: a later retain tries that again.
    /// </summary>
    public bool none { get; private set; }

    public void MarkNone() => none = true;

    /// <summary>Makes the sprite from the texture once. Tight meshes are not drawn differently here, so both give a full rectangle.</summary>
    public Sprite? CreateSprite(bool isTight)
    {
        if (texture is not null && _sprite is null)
        {
            _sprite = ToSprite(texture);
            createSprite = true;
        }
        return _sprite;
    }

    public override void Unload()
    {
        if (textureAtlas is not null) AssetLoad.Unloader.TextureAtlas(textureAtlas);
        else if (_sprite is not null && createSprite) AssetLoad.Unloader.Sprite(_sprite);
        else if (_sprite is not null) AssetLoad.Unloader.Sprites([_sprite]);
        else if (material is not null) AssetLoad.Unloader.Material(material);
        else AssetLoad.Unloader.Texture(texture);
        _sprite = null;
        texture = null;
        textureAtlas = null;
        material = null;
        createSprite = false;
        counter = 0;
    }
}

public interface RVorelImage
{
    Texture2D? texture { get; }
    Sprite? sprite { get; }
    bool complete { get; }
}

public interface IVorelImage : RVorelImage
{
    void Release();
}

/// <summary>A picture decoded from downloaded image bytes.</summary>
public sealed class VorelImage : HandleBase, IVorelImage
{
    private Sprite? _sprite;

    public Texture2D? texture { get; set; }
    public Sprite? sprite => CreateSprite(false);
    public bool empty => texture is null;
    public bool complete => !loading && !empty;

    public Sprite? CreateSprite(bool isTight)
    {
        if (texture is not null && _sprite is null) _sprite = ToSprite(texture);
        return _sprite;
    }

    public override void Unload()
    {
        if (_sprite is not null) AssetLoad.Unloader.Sprite(_sprite);
        else AssetLoad.Unloader.Texture(texture);
        _sprite = null;
        texture = null;
        counter = 0;
    }
}

/// <summary>The bundle loader a <see cref="VorelAsset"/> holds; closing it closes its bundle and destroys what it loaded.</summary>
public interface IBundleLoader
{
    void Close(Action? onFinish);
}

public interface IVorelAsset
{
    bool Complete(string name);
    object? GetObject(string name);
    void Release();
}

/// <summary>A set of named objects (models, motions, effects) loaded from one bundle.</summary>
public sealed class VorelAsset(Action? unload = null) : HandleBase, IVorelAsset
{
    private readonly Action? _unload = unload;

    public Dictionary<string, object> objects { get; } = new(StringComparer.Ordinal);
    public IBundleLoader? loader { get; set; }
    public bool unused => !loading && counter < 1;

    public bool Complete(string name) => !loading && objects.ContainsKey(name);
    public bool HasObject(string name) => objects.ContainsKey(name);
    public void AddObject(string name, object obj) => objects[name] = obj;
    public object? GetObject(string name) => objects.GetValueOrDefault(name);

    public override void Unload()
    {
        if (loader is not null)
        {
            loader.Close(null);
            loader = null;
        }
        objects.Clear();
        counter = 0;
        _unload?.Invoke();
    }
}

public interface RAssetContent<out T> where T : class
{
    bool complete { get; }
    T? content { get; }
}

/// <summary>One object of a <see cref="VorelAsset"/>, typed.</summary>
public sealed class AssetContent<T>(IVorelAsset asset, string name) : RAssetContent<T> where T : class
{
    public IVorelAsset asset { get; } = asset;
    public string name { get; } = name;
    public bool complete => asset.Complete(name);
    public T? content => asset.GetObject(name) as T;
}

public static class IVorelTextureExtension
{
    public static Texture2D? TryGetTexture(this RVorelTexture? tex) => tex?.texture;
    public static BoneAtlas? TryGetTextureAtlas(this RVorelTexture? tex) => tex?.textureAtlas;
    public static Sprite? TryGetSprite(this RVorelTexture? tex, bool isTight) => tex?.CreateSprite(isTight);
}

public static class IVorelImageExtension
{
    public static Texture2D? TryGetTexture(this RVorelImage? tex) => tex?.texture;
    public static Sprite? TryGetSprite(this RVorelImage? tex) => tex?.sprite;
}

/// <summary>The loading spinner: turns by 360, 300, 240 ... degrees every interval until a turn falls below the threshold.</summary>
public sealed class IconLoading : Behaviour
{
    public float angle = 360;
    public float tmp;
    public float standardAngle = 60;
    public float threshold;
    public float interval = 0.05f;
    private Vector3 _rotate;

    /// <summary>The last turn made, in degrees.</summary>
    public float LastTurn { get; private set; }

    protected override void Awake() => _rotate = Vector3.Zero;

    protected override void Update()
    {
        tmp += Time.DeltaTime;
        if (tmp < interval) return;
        tmp = 0;
        _rotate.Z = angle;
        LastTurn = angle;
        Transform.Rotate(_rotate.X, _rotate.Y, _rotate.Z);
        if (angle < threshold) angle = 0;
        else angle -= standardAngle;
    }
}

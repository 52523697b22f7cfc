using System.Collections;
using Platform;
using Platform.Audio;
using Platform.Rendering;
using Vorel;

namespace AssetLoad;

/// <summary>
/// Opens and closes a family of bundles that all need one shared bundle open: the shared one opens before
/// the first member and closes after the last; a lock keeps an open from racing a close of it.
/// </summary>
public sealed class SharedBundle(string name)
{
    private readonly HashSet<string> _open = new(StringComparer.Ordinal);

    public string Name { get; } = name;
    public bool bundleLock { get; private set; }
    public IReadOnlyCollection<string> openAsset => _open;

    public IEnumerator Open()
    {
        while (bundleLock) yield return null;
        if (AssetController.IsOpen(Name)) yield break;
        bundleLock = true;
        // An open stopped half-way lets the lock go, or every later open would wait for it for ever.
        var open = LoadSteps.Open(Name);
        try
        {
            yield return open;
        }
        finally
        {
            RoutineSteps.Dispose(open);
            bundleLock = false;
        }
    }

    /// <summary>Opens a member (after the shared bundle); the member is recorded even when its open failed.</summary>
    public IEnumerator OpenMember(string member)
    {
        // Nested, so a stop gives up the step under way: the shared open lets its lock go, the member's open its place.
        yield return Open();
        yield return LoadSteps.Open(member, () => _open.Add(member));
    }

    public void SetOpenAsset(string member) => _open.Add(member);

    public void CloseMember(string member, Action? onFinish) => AssetController.Close(member, () => Forget(member, onFinish));

    public void Forget(string member, Action? onFinish)
    {
        _open.Remove(member);
        if (_open.Count > 0)
        {
            onFinish?.Invoke();
            return;
        }
        bundleLock = true;
        AssetController.Close(Name, () =>
        {
            bundleLock = false;
            onFinish?.Invoke();
        });
    }
}

/// <summary>An enemy's animated template; every enemy bundle needs "enemy-effects" open.</summary>
public sealed class EnemyParts(int id)
{
    public const string EffectBundleName = "enemy-effects";

    private static readonly Platform.EngineLocal<SharedBundle> Shared = new(static () => new SharedBundle(EffectBundleName));

    public static bool bundleLock => Shared.Value.bundleLock;
    public static IReadOnlyCollection<string> openAsset => Shared.Value.openAsset;

    public string assetName { get; } = "enemy-" + Id.Plain(id);
    public string fileName { get; } = "enemy_" + Id.Plain(id);

    public IEnumerator LoadBundle() => Shared.Value.OpenMember(assetName);
    public object? LoadMotion() => AssetController.Load<Platform.Bones.BoneFigure.BoneFigureDocument>(assetName, fileName);
    public IEnumerator LoadMotionAsync() => LoadSteps.Request<Platform.Bones.BoneFigure.BoneFigureDocument>(cb => AssetController.LoadAsync(assetName, fileName, cb));
    public void Close(Action? onFinish) => Shared.Value.CloseMember(assetName, onFinish);
}

/// <summary>The shared parent of every bone motion bundle, opened before them and closed after the last.</summary>
public static class RootMotion
{
    public const string ParentBundleName = "npc-motion-0";

    private static readonly Platform.EngineLocal<SharedBundle> Shared = new(static () => new SharedBundle(ParentBundleName));

    public static bool bundleLock => Shared.Value.bundleLock;
    public static IReadOnlyCollection<string> openAsset => Shared.Value.openAsset;
    public static IEnumerator Open() => Shared.Value.Open();
    public static void SetOppenAsset(string assetName) => Shared.Value.SetOpenAsset(assetName);
    public static void Close(string assetName, Action? onFinish) => Shared.Value.Forget(assetName, onFinish);
    internal static IEnumerator OpenMember(string assetName) => Shared.Value.OpenMember(assetName);
}

/// <summary>A weapon spirit's attack motion, read straight from its bundle.</summary>
public class BoneMotion
{
    public BoneMotion(int id) : this("npc-motion-", "npc_motion_", id) { }

    protected BoneMotion(string bundlePrefix, string filePrefix, int id)
    {
        assetName = bundlePrefix + Id.Plain(id);
        fileName = filePrefix + Id.Plain(id);
    }

    public string assetName { get; }
    public string fileName { get; }

    public IEnumerator LoadBundle() => RootMotion.OpenMember(assetName);
    public Platform.Bones.BoneFigure.BoneFigureDocument? LoadMotion() => AssetController.Load<Platform.Bones.BoneFigure.BoneFigureDocument>(assetName, fileName);
    public IEnumerator LoadMotionAsync() => LoadSteps.Request<Platform.Bones.BoneFigure.BoneFigureDocument>(cb => AssetController.LoadAsync(assetName, fileName, cb));
    public void Close(Action? onFinish) => AssetController.Close(assetName, () => RootMotion.Close(assetName, onFinish));
}

/// <summary>An enemy's motion, read straight from its bundle.</summary>
public sealed class EnemyMotion(int id) : BoneMotion("enemy-npc-motion-", "enemy_npc_motion_", id);

public enum AudioType
{
    BGM = 0,
    SE = 1,
    Voice = 2,
}

/// <summary>Names and reads the clips of one music, sound-effect package or voice bundle.</summary>
public sealed class AudioLoader
{
    public AudioLoader(AudioType type, int id)
    {
        audioType = type;
        audioId = id;
        FileName = type switch
        {
            AudioType.Voice => "voice-" + Id.Four(id),
            AudioType.SE => "se-pac-" + Id.Plain(id),
            AudioType.BGM => "bgm-" + Id.Four(id),
            _ => null,
        };
    }

    public AudioType audioType { get; }
    public int audioId { get; }
    public string? FileName { get; }

    public static int SEPackageID(int id) => (id - 1) / 20 + 1;

    public string AudioName(int n) => audioType switch
    {
        AudioType.BGM => "B-" + Id.Four(n),
        AudioType.SE => "S-" + n.ToString("D3", System.Globalization.CultureInfo.InvariantCulture),
        AudioType.Voice => Id.Four(audioId) + "-" + n.ToString("D2", System.Globalization.CultureInfo.InvariantCulture),
        _ => string.Empty,
    };

    public IEnumerator LoadBundle() => LoadSteps.Open(FileName ?? string.Empty);

    public AudioClip? LoadAudio(int n)
    {
        var name = AudioName(n);
        var clip = AssetController.Load<AudioClip>(FileName ?? string.Empty, name);
        if (clip is null) ErrorLog(name);
        return clip;
    }

    public IEnumerator LoadAudioAsync(int n)
    {
        var name = AudioName(n);
        var done = false;
        AudioClip? clip = null;
        var load = AssetController.LoadAsyncRoutine<AudioClip>(FileName ?? string.Empty, name, c =>
        {
            clip = c;
            done = true;
        });
        yield return load;
        while (!done) yield return null;
        if (clip is null)
        {
            ErrorLog(name);
            yield break;
        }
        yield return clip;
    }

    public void Detach(Action? onFinish) => AssetController.Detach(FileName ?? string.Empty, onFinish);

    /// <summary><see cref="Detach"/> as a routine for the caller to step in its own.</summary>
    public IEnumerator DetachRoutine() => AssetController.DetachRoutine(FileName ?? string.Empty);
    public void Close(Action? onFinish) => AssetController.Close(FileName ?? string.Empty, onFinish);

    private void ErrorLog(string name) => Platform.Log.Error(FileName + " Bundle Load Error : " + name);
}

/// <summary>Every area tag label picture at once ("tag_" + id + "_on" / "_off").</summary>
/// <summary>Every label picture of one bundle, found by "PREFIX{id}_on" or "_off".</summary>
public abstract class LabelAssets<TParts>(string prefix) where TParts : PartsLoader, new()
{
    public Texture2D[]? textures { get; private set; } = [];

    public IEnumerator Load()
    {
        if (textures is { Length: > 0 }) yield break;
        using var loader = new TParts();
        yield return LoadSteps.Wait(loader.LoadBundle());
        var all = Platform.Load.Of<object>(loader.LoadAllAssetAsync<Texture2D>());
        yield return all;
        textures = all.Value as Texture2D[];
    }

    protected Texture2D? Find(int id, bool on)
    {
        var name = prefix + Id.Plain(id) + (on ? "_on" : "_off");
        return textures?.FirstOrDefault(t => t.Name == name);
    }

    public void Release()
    {
        foreach (var t in textures ?? []) Unloader.Texture(t);
        textures = null;
    }
}

public sealed class AreaTagLabelAssets() : LabelAssets<AreaTagLabelParts>("tag_"), Quest.UI.IAraeTagAsset
{
    public Texture2D? GetTagLabel(int id, bool active) => Find(id, active);
}

/// <summary>The area filter dialog's button labels ("btnlabel_{id}_on/off").</summary>
public sealed class AreaFilterLabelAssets() : LabelAssets<AreaFilterLabelParts>("btnlabel_")
{
    public Texture2D? GetFilterLabel(int id, bool selected) => Find(id, selected);
}

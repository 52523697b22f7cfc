using Asset;
using AssetLoad;
using Platform;
using static Platform.Bones.BoneFigure;

namespace Vorel;

/// <summary>The finishing drive's cut-in effects; every effect bundle depends on "effect-pd-0".</summary>
public static class PyrelDriveLoader
{
    public enum Type { Depend = 0, Effect = 1 }

    public readonly record struct Key(Type type, int id)
    {
        public override int GetHashCode() => (int)type ^ id;
        public string bundle => "effect-pd-" + Id.Plain(id);
        public string file => type == Type.Depend ? string.Empty : "effect";
    }

    public static readonly Key dependKey = new(Type.Depend, 0);

    // An effect of id 0 would name the shared bundle and wait on itself; it is read as the shared key.
    private static readonly EngineLocal<KeyedAssets<Key, BoneFigureDocument>> Run = new(static () => new(
        k => k.bundle, k => k.file, k => k.type == Type.Depend || k.id == 0, dependKey));

    public static KeyedAssets<Key, BoneFigureDocument> Assets => Run.Value;
    public static VorelAsset LoadRetainAsset(Key key, bool async) => Run.Value.LoadRetainAsset(key, async);
}

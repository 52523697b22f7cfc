using System.Collections;
using System.Globalization;
using Platform;
using Platform.Rendering;

namespace AssetLoad;

/// <summary>
/// A gacha's own draw-button pictures ("radaduzo-menu-override-N"): the parts asked for are found by file name, loaded
/// as sprites into a <see cref="LoadResult"/> that owns them, and the bundle is given back.
/// </summary>
public sealed class RadaduzoMenuOverride : PartsLoader
{
    public const string Prefix = "radaduzo-menu-override-";

    [Flags]
    public enum Parts
    {
        non = 0,
        BtnDraw1 = 1,
        BtnDraw1Mask = 2,
        BtnDraw10 = 4,
        BtnDraw10Mask = 8,
        All = 15,
    }

    private static readonly Parts[] Each = [Parts.BtnDraw1, Parts.BtnDraw1Mask, Parts.BtnDraw10, Parts.BtnDraw10Mask];

    private RadaduzoMenuOverride(int assetType) => this.assetType = assetType;

    public int assetType { get; }

    public override string FileName => Prefix + assetType.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The file name pattern of a part; its full stop keeps btn_draw_1 apart from btn_draw_10 and btn_draw_1_mask.
    /// </summary>
    public static string PartsToName(Parts part) => part switch
    {
        Parts.BtnDraw1 => "btn_draw_1.",
        Parts.BtnDraw1Mask => "btn_draw_1_mask.",
        Parts.BtnDraw10 => "btn_draw_10.",
        Parts.BtnDraw10Mask => "btn_draw_10_mask.",
        _ => "",
    };

    // Our packer stores names without an extension: such a name ends where its extension would begin.
    private static bool Matches(string assetName, string pattern) =>
        assetName.Contains(pattern, StringComparison.Ordinal) || (assetName + ".").Contains(pattern, StringComparison.Ordinal);

    /// <summary>Loads the parts asked for; its last item is the <see cref="LoadResult"/> (nothing when none is asked for).</summary>
    public static IEnumerator Load(int type, Parts loadTargets)
    {
        if (loadTargets == Parts.non) yield break;
        var result = new LoadResult(type);
        var loader = new RadaduzoMenuOverride(type);
        try
        {
            yield return loader.LoadBundle();
            var names = loader.AllAssetNames() ?? [];
            Log.Info("allAssetNames\n" + string.Join("\n", names));
            foreach (var part in Each)
            {
                if ((loadTargets & part) == 0) continue;
                var pattern = PartsToName(part);
                var name = names.FirstOrDefault(n => Matches(n, pattern));
                if (string.IsNullOrEmpty(name))
                {
                    Log.Info($"target file not included. ( asset:{type.ToString(CultureInfo.InvariantCulture)} target:{pattern} )");
                    continue;
                }
                var found = new global::AssetLoad.LoadResult();
                yield return LoadSteps.Drain(loader.LoadAssetAsync<Sprite>(name), found);
                result.Inject(part, found.Value as Sprite);
            }
        }
        finally
        {
            loader.Dispose();
        }
        yield return result;
    }

    /// <summary>One set's pictures; it owns them until <see cref="Releas"/>.</summary>
    public sealed class LoadResult(int assetID)
    {
        public int AssetID { get; } = assetID;
        public Sprite? BtnDraw1 { get; private set; }
        public Sprite? BtnDraw1Mask { get; private set; }
        public Sprite? BtnDraw10 { get; private set; }
        public Sprite? BtnDraw10Mask { get; private set; }

        public void Inject(Parts part, Sprite? sprite)
        {
            Log.Info($"ResultInject {AssetID.ToString(CultureInfo.InvariantCulture)} Parts:{part}");
            switch (part)
            {
                case Parts.BtnDraw1: BtnDraw1 = sprite; break;
                case Parts.BtnDraw1Mask: BtnDraw1Mask = sprite; break;
                case Parts.BtnDraw10: BtnDraw10 = sprite; break;
                case Parts.BtnDraw10Mask: BtnDraw10Mask = sprite; break;
                default: Log.Error($"undefined result parts. ({(int)part})"); break;
            }
        }

        public void Releas()
        {
            foreach (var sprite in new[] { BtnDraw1, BtnDraw10, BtnDraw1Mask, BtnDraw10Mask })
                if (sprite is not null) Unloader.Sprite(sprite);
        }
    }
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Platform;
using Platform.Rendering;

namespace Vorel.UI;

/// <summary>The common small icons, looked up by sprite name in one atlas loaded once from the built-in "IconAtlas".</summary>
public static class IconAtlas
{
    public const string ResourcePath = "atlases/IconAtlas.json";
    // Loaded from the running engine's content, once per run.
    private sealed class RunState
    {
        public AtlasData? Instance;
        public bool Tried;
    }

    private static readonly EngineLocal<RunState> Run = new();

    private static RunState ThisRun => Run.Value;

    /// <summary>The shared atlas, loaded on first use and kept for the run; null (logged once) when it is missing.</summary>
    public static AtlasData? Instance
    {
        get
        {
            if (ThisRun.Instance is null && !ThisRun.Tried)
            {
                ThisRun.Tried = true;
                ThisRun.Instance = Load(Engine.Current.Content, ResourcePath);
            }
            return ThisRun.Instance;
        }
    }

    /// <summary>
    /// Reads the atlas on a worker ahead of its first use and makes it the run's; the routine ends once it is (at once
    /// when it already was). A first use meanwhile reads it itself, as without this. A worker that failed unexpectedly
    /// leaves the first use to read it, logged.
    /// </summary>
    public static IEnumerator Preload()
    {
        var run = ThisRun;
        if (run.Tried) yield break;
        var content = Engine.Current.Content;
        AtlasData? read = null;
        var reading = System.Threading.Tasks.Task.Run(() => read = Load(content, ResourcePath));
        while (!reading.IsCompleted) yield return null;
        if (run.Tried) yield break;
        if (!reading.IsCompletedSuccessfully)
        {
            Log.Warning($"Atlas '{ResourcePath}': the read ahead failed ({reading.Exception?.GetBaseException().Message}); its first use reads it");
            yield break;
        }
        run.Tried = true;
        run.Instance = read;
    }

    /// <summary>Whether the run has read the atlas already (without reading it).</summary>
    internal static bool Loaded => ThisRun.Instance is not null;

    public static Sprite? Find(string name) => Instance?.FindSprite(name);

    /// <summary>A crystal effect's label; the effect key is matched ignoring case.</summary>
    public static Sprite? MateriaEffectLabel(string? key) => string.IsNullOrEmpty(key) ? null : Find("materia_effect_" + key.ToLowerInvariant());

    public static Sprite? ElementIcon(int id) => Numbered("icon_element_64_", id);
    public static Sprite? ElementLargeIcon(int id) => Numbered("icon_element_84_", id);
    public static Sprite? ElementNoFlameIcon(int id) => Numbered("icon_element_enemy_", id);
    public static Sprite? ElementListIcon(int id) => Numbered("icon_element_list_", id);
    public static Sprite? ElementSmallIcon(int id) => Numbered("icon_element_small_", id);
    public static Sprite? ElementLabel(int id) => Numbered("label_element_", id);
    public static Sprite? WeaponTypeIcon(int id) => Numbered("icon_weapon_type_", id);
    public static Sprite? WeaponTypeMiniIcon(int id) => Numbered("icon_weapon_type_42_", id);
    public static Sprite? WeaponTypeLargeIcon(int id) => Numbered("icon_weapon_84_", id);
    public static Sprite? WeaponTypeLabel(int id) => Numbered("label_weapontype_", id);
    // A record without a rarity (a fixture's) has no icon to look for.
    public static Sprite? RarityIcon(string code) => string.IsNullOrEmpty(code) ? null : Find("rarity_" + code);
    public static Sprite? RarityIcon(int rarity) => Numbered("icon_rarity_", rarity);
    public static Sprite? RarityBigIcon(int rarity) => Numbered("rarity_big_", rarity);
    public static Sprite? RarityDetailIcon(string code) => Find("rarity_detail_" + code);
    /// <summary>
    /// A value rank's letter as the server gives it ("B", "a", "A+"): the atlas names them in lower case with "plus" for
    /// the plus ("parameter_rank_aplus").
    /// </summary>
    public static Sprite? ParameterRank(string rank) =>
        string.IsNullOrEmpty(rank) ? null : Find("parameter_rank_" + rank.Trim().ToLowerInvariant().Replace("+", "plus", StringComparison.Ordinal));
    public static Sprite? JobRarityIcon(int id) => Find("star_job_status_class_" + N(id) + "_s");
    public static Sprite? JobRarityBigIcon(int id) => Find("star_job_detail_class_" + N(id));
    public static Sprite? RankIcon(int id) => Numbered("icon_rank_", id);
    /// <summary>The heart of affection rank index <paramref name="rankIndex"/> (0 is the first rank).</summary>
    public static Sprite? AffectionIcon(int rankIndex) => Find("icon_affection_" + N(rankIndex + 1));
    public const string BurningHeart = "icon_affection_burning";
    public static Sprite? MateriaRarity(int id) => Numbered("icon_materia_class_", id);
    public static Sprite? MateriaRarityL(int id) => Numbered("icon_materia_class_L_", id);
    public static Sprite? MemoryStatusIcon(string state) => Find("icon_memory_" + state);
    public static Sprite? PartyListIcon(int sequence) => Find("icon_listparty_" + N(sequence));
    public static Sprite? LoadingMark() => Find("icon_loading");
    public static Sprite? Spinner() => Find("icon_spinner");
    public static Sprite? GuildRankIcon(string code) => Find("guild_rank_text_" + code);

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    // Ids of these families start at 1: 0 is an empty slot (no rank, no type, no element), which draws no icon and so
    // asks the atlas for none.
    private static Sprite? Numbered(string prefix, int id) => id > 0 ? Find(prefix + N(id)) : null;

    /// <summary>
    /// Reads an atlas description: <c>{ "texture": PNG path, "pixelsPerUnit": 100, "sprites": [ { "name", "rect": [x, y, w, h],
    /// "pivot": [px, py], "border": [l, b, r, t] } ] }</c> (a border makes a nine-slice sprite), rectangles in texture pixels from the lower-left corner. Null (logged) when the file or
    /// its picture is missing or malformed.
    /// </summary>
    public static AtlasData? Load(ContentLoader content, string path)
    {
        try
        {
            if (content.TryReadText(path) is not { } json)
            {
                Log.Error($"Atlas '{path}' not found.");
                return null;
            }
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var texturePath = root.GetProperty("texture").GetString() ?? "";
            var texture = content.TryReadBytes(texturePath) is { } bytes ? Texture2D.FromImageBytes(bytes, texturePath) : null;
            if (texture is null)
            {
                Log.Error($"Atlas '{path}': picture '{texturePath}' could not be read.");
                return null;
            }
            var ppu = root.TryGetProperty("pixelsPerUnit", out var p) ? p.GetSingle() : 100f;
            var sprites = new List<Sprite>();
            foreach (var s in root.GetProperty("sprites").EnumerateArray())
            {
                var r = s.GetProperty("rect");
                var pivot = s.TryGetProperty("pivot", out var pv) ? new Vector2(pv[0].GetSingle(), pv[1].GetSingle()) : new Vector2(0.5f);
                var rect = new Rect(r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle());
                var border = s.TryGetProperty("border", out var b) ? new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle()) : Vector4.Zero;
                sprites.Add(new Sprite(texture, rect, pivot, ppu, border) { Name = s.GetProperty("name").GetString() ?? "" });
            }
            return new AtlasData(Path.GetFileNameWithoutExtension(path), [.. sprites]);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or FormatException)
        {
            Log.Error($"Atlas '{path}' is malformed: {e.Message}");
            return null;
        }
    }
}

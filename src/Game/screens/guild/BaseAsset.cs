using System.Collections;
using System.Text.Json;
using Platform;
using Platform.Bundles;
using Platform.Rendering;

namespace Guild;

/// <summary>
/// The guild screens' own pictures: the portal's illustration and the plates of the lobby, the battle screen, the
/// conference and the emblem screens. Each routine loads its set once a visit (a set already held loads nothing) and
/// lets its bundle go however it ends; the pictures stay until <see cref="UnloadPortal"/> or <see cref="AllRelease"/>.
/// A picture the bundle lacks stays none and is logged.
/// </summary>
public sealed class BaseAsset
{
    public const string BattleBundle = "guild-battle";
    public const string WatherDataName = "WatherData";

    public Texture2D? Portal { get; set; }
    public Sprite? LobbyShield { get; set; }
    public Sprite? LobbyMenuNormal { get; set; }
    public Sprite? LobbyMenuShield { get; set; }
    public Sprite? BattleMenuNormal { get; set; }
    public Sprite? BattleMenuShield { get; set; }
    public Sprite? BattleHeaderNormal { get; set; }
    public Sprite? BattleHeaderShield { get; set; }
    public Sprite? ConferenceBook { get; set; }
    public Sprite? ConferenceMyGuildCircle { get; set; }
    public Sprite? ConferenceHostileCircle { get; set; }
    public Sprite? EmblemTop { get; set; }
    public Texture2D? EmblemTopMask { get; set; }
    public Texture2D? EmblemTopLine { get; set; }
    public Sprite? EmblemReinforce { get; set; }
    public Texture2D? EmblemReinforceMask { get; set; }
    public Texture2D? EmblemReinforceLine { get; set; }
    public WatherData? WatherData { get; set; }

    /// <summary>Bundles opened by the routines, for the count of a visit's loads.</summary>
    public int Opened { get; private set; }

    // Bumped by every release: a load that finishes after one gives its pictures straight back.
    private int _generation;
    // Plates already reported as standing in, so a screen refreshed each poll logs its fallback once.
    private readonly HashSet<string> _fellBack = new(StringComparer.Ordinal);

    /// <summary>
    /// The set's picture <paramref name="held"/>; without it the scene's <paramref name="fallback"/>, logged once a
    /// visit under <paramref name="name"/>.
    /// </summary>
    public Sprite? OrFallback(Sprite? held, Sprite? fallback, string name)
    {
        if (held is not null) return held;
        if (_fellBack.Add(name)) Log.Warning($"Guild pictures: '{name}' not loaded, the scene's plate stands in");
        return fallback;
    }

    /// <summary>
    /// The illustration of character scenery <paramref name="id"/>. The first one held stays whatever a later call
    /// asks for, until it is unloaded.
    /// </summary>
    public IEnumerator LoadPortal(int id)
    {
        if (Portal is not null || id <= 0) yield break;
        var generation = _generation;
        var found = new AssetLoad.LoadResult();
        Opened++;
        // Given up half-way, the nested load still lets its bundle go (its finally runs when the runner disposes it).
        yield return new AssetLoad.CharacterSceneryParts(id).LoadIllustrationOnce(found);
        var texture = found.Value as Texture2D;
        if (texture is null) Log.Warning($"Guild portal: no illustration in character-scenery-{id}");
        else if (generation != _generation || Portal is not null) AssetLoad.Unloader.Texture(texture);
        else Portal = texture;
    }

    /// <summary>The lobby's menu base, plain and under a barrier, and the barrier's veil.</summary>
    public IEnumerator LoadLobby() => LoadSet("Guild lobby", () => LobbyShield is not null,
        [("guildtop_base_nomal2", false), ("guildtop_base_barrier2", false), ("barrier_bg", true)], set =>
        {
            LobbyMenuNormal = set.Sprite("guildtop_base_nomal2");
            LobbyMenuShield = set.Sprite("guildtop_base_barrier2");
            LobbyShield = set.Sprite("barrier_bg");
        });

    /// <summary>The battle screen's header and menu base, plain and under a barrier, and its weather names.</summary>
    public IEnumerator LoadBattle() => LoadSet("Guild battle", () => BattleMenuNormal is not null,
        [("header_nomal", false), ("header_barrier", false), ("footer_bg_normal", true), ("footer_bg_barrier", true)], set =>
        {
            BattleHeaderNormal = set.Sprite("header_nomal");
            BattleHeaderShield = set.Sprite("header_barrier");
            BattleMenuNormal = set.Sprite("footer_bg_normal");
            BattleMenuShield = set.Sprite("footer_bg_barrier");
            WatherData = set.Data;
        }, WatherDataName);

    /// <summary>The conference's two guild circles and its open book.</summary>
    public IEnumerator LoadConference() => LoadSet("Guild conference", () => ConferenceBook is not null,
        [("room_myguild_circle", false), ("room_enemy_circle", false), ("bg_book_open", true)], set =>
        {
            ConferenceMyGuildCircle = set.Sprite("room_myguild_circle");
            ConferenceHostileCircle = set.Sprite("room_enemy_circle");
            ConferenceBook = set.Sprite("bg_book_open");
        });

    /// <summary>The emblem top's background with its mask and trail.</summary>
    public IEnumerator LoadEmblemTop() => LoadSet("Guild emblem top", () => EmblemTop is not null,
        [("guild_emblem_bg_mask", false), ("guild_emblem_bg_trail", false), ("guild_emblem_bg", true)], set =>
        {
            EmblemTopMask = set.Take("guild_emblem_bg_mask");
            EmblemTopLine = set.Take("guild_emblem_bg_trail");
            EmblemTop = set.Sprite("guild_emblem_bg");
        });

    /// <summary>The reinforcement's background with its mask and line.</summary>
    public IEnumerator LoadEmblemReinforce() => LoadSet("Guild emblem reinforcement", () => EmblemReinforce is not null,
        [("guild_emblem_bg_reinforce_mask", false), ("guild_emblem_bg_reinforce_line", false), ("guild_emblem_bg_reinforce", true)], set =>
        {
            EmblemReinforceMask = set.Take("guild_emblem_bg_reinforce_mask");
            EmblemReinforceLine = set.Take("guild_emblem_bg_reinforce_line");
            EmblemReinforce = set.Sprite("guild_emblem_bg_reinforce");
        });

    /// <summary>What one routine found in the bundle, handed out once to its fields; what is left is given back.</summary>
    private sealed class Found
    {
        public readonly Dictionary<string, Texture2D> Textures = new(StringComparer.Ordinal);
        public WatherData? Data;

        public Texture2D? Take(string name) => Textures.Remove(name, out var t) ? t : null;

        public Sprite? Sprite(string name) => Take(name) is { } t
            ? Platform.Rendering.Sprite.Whole(t, name)
            : null;

        public void GiveBack()
        {
            foreach (var t in Textures.Values) AssetLoad.Unloader.Texture(t);
            Textures.Clear();
        }
    }

    /// <summary>
    /// Opens the part bundle, takes the named pictures in order (each either at once or stepped) and the data asset
    /// when named, lets the bundle go, then hands them to <paramref name="store"/> unless a release came meanwhile.
    /// </summary>
    private IEnumerator LoadSet(string owner, Func<bool> held, (string Name, bool Stepped)[] pictures, Action<Found> store, string? data = null)
    {
        if (held()) yield break;
        var generation = _generation;
        var found = new Found();
        var parts = new AssetLoad.GuildBattleParts();
        Opened++;
        var completed = false;
        try
        {
            yield return parts.LoadBundle();
            foreach (var (name, stepped) in pictures)
            {
                Texture2D? texture;
                if (stepped)
                {
                    var load = Load.Of<object>(parts.LoadTextureAsync(name));
                    yield return load;
                    texture = load.Value as Texture2D;
                }
                else texture = parts.LoadTexture(name);
                if (texture is null) Log.Warning($"{owner}: no picture '{name}' in bundle '{parts.FileName}'");
                else found.Textures[name] = texture;
            }
            if (data is not null)
            {
                var text = Load.Of<object>(parts.LoadTextAsync(data));
                yield return text;
                found.Data = text.Value is TextAsset asset ? WatherData.Parse(asset.Text) : null;
                if (found.Data is null) Log.Warning($"{owner}: no data '{data}' in bundle '{parts.FileName}'");
            }
            completed = true;
        }
        finally
        {
            // The pictures stay after the bundle is let go; a load given up half-way gives back what it took.
            parts.Dispose();
            if (!completed) found.GiveBack();
        }
        if (generation == _generation && !held()) store(found);
        found.GiveBack();
    }

    /// <summary>The portal's picture goes (the lobby no longer needs it); the next <see cref="LoadPortal"/> loads again.</summary>
    public void UnloadPortal()
    {
        AssetLoad.Unloader.Texture(Portal);
        Portal = null;
        _generation++;
    }

    public void AllRelease()
    {
        UnloadPortal();
        foreach (var sprite in new[]
                 {
                     LobbyMenuNormal, LobbyMenuShield, LobbyShield, BattleMenuNormal, BattleMenuShield, BattleHeaderNormal,
                     BattleHeaderShield, ConferenceBook, ConferenceMyGuildCircle, ConferenceHostileCircle, EmblemTop, EmblemReinforce,
                 })
            AssetLoad.Unloader.Sprite(sprite);
        foreach (var texture in new[] { EmblemTopMask, EmblemTopLine, EmblemReinforceMask, EmblemReinforceLine }) AssetLoad.Unloader.Texture(texture);
        LobbyMenuNormal = LobbyMenuShield = LobbyShield = BattleMenuNormal = BattleMenuShield = BattleHeaderNormal = BattleHeaderShield = null;
        ConferenceBook = ConferenceMyGuildCircle = ConferenceHostileCircle = EmblemTop = EmblemReinforce = null;
        EmblemTopMask = EmblemTopLine = EmblemReinforceMask = EmblemReinforceLine = null;
        WatherData = null;
        _fellBack.Clear();
    }
}

/// <summary>The battle's weather names by id, a data asset of the battle's part bundle.</summary>
public sealed class WatherData
{
    public sealed class Data
    {
        public int id { get; set; }
        public string name { get; set; } = "";
    }

    public Data[] datas { get; set; } = [];

    /// <summary>The entry of <paramref name="id"/>; one with that id and no name when the table lacks it.</summary>
    public Data GetWatherData(int id) => datas.FirstOrDefault(d => d.id == id) ?? new Data { id = id };

    /// <summary>The table from its JSON text; none for text that is not one.</summary>
    public static WatherData? Parse(string text)
    {
        try
        {
            var table = JsonSerializer.Deserialize<WatherData>(text);
            if (table is null) return null;
            table.datas = [.. (table.datas ?? []).Where(d => d is not null)];
            return table;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

using System.Collections;
using Platform;
using Platform.Rendering;

namespace Guild;

/// <summary>
/// The guild screens' own pictures: the portal's illustration and the lobby's plates. Each routine loads its set once a
/// visit (a set already held loads nothing) and lets its bundle go however it ends; the pictures stay until
/// <see cref="UnloadPortal"/> or <see cref="AllRelease"/>. A picture the bundle lacks stays none and is logged.
/// </summary>
public sealed class BaseAsset
{
    public const string BattleBundle = "guild-battle";

    public Texture2D? Portal { get; set; }
    public Sprite? LobbyShield { get; set; }
    public Sprite? LobbyMenuNormal { get; set; }
    public Sprite? LobbyMenuShield { get; set; }

    /// <summary>Bundles opened by the routines, for the count of a visit's loads.</summary>
    public int Opened { get; private set; }

    // Bumped by every release: a load that finishes after one gives its picture straight back.
    private int _generation;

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
    public IEnumerator LoadLobby()
    {
        if (LobbyShield is not null) yield break;
        var generation = _generation;
        Texture2D? normal = null, shield = null, veil = null;
        Opened++;
        yield return new AssetLoad.GuildBattleParts().LoadTexturesAndLetGo("Guild lobby",
            ("guildtop_base_nomal2", t => normal = t), ("guildtop_base_barrier2", t => shield = t), ("barrier_bg", t => veil = t));
        if (generation != _generation || LobbyShield is not null)
        {
            foreach (var t in new[] { normal, shield, veil }) AssetLoad.Unloader.Texture(t);
            yield break;
        }
        LobbyMenuNormal = ToSprite(normal);
        LobbyMenuShield = ToSprite(shield);
        LobbyShield = ToSprite(veil);
    }

    private static Sprite? ToSprite(Texture2D? texture) => texture is null ? null
        : new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f)) { Name = texture.Name };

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
        AssetLoad.Unloader.Sprite(LobbyMenuNormal);
        AssetLoad.Unloader.Sprite(LobbyMenuShield);
        AssetLoad.Unloader.Sprite(LobbyShield);
        LobbyMenuNormal = LobbyMenuShield = LobbyShield = null;
    }
}

using System.Collections;
using Platform;
using Vorel;

namespace Quest;

/// <summary>
/// What the quest screen loads. Team pictures are asked for by name from replies: each name must be one safe path
/// segment, and a name whose load is still in flight is opened once however many rows ask for it.
/// </summary>
public sealed class QuestAsset : ScreenAsset, UI.IAraeTagAsset
{
    private readonly Dictionary<string, bool> _teams = new(StringComparer.Ordinal);

    private static readonly EngineSlot<Func<string, IEnumerator>?> OpenTeamSlot = new(null);

    /// <summary>Opens one team bundle (the asset loader's; tests count calls). Its enumerator ends when it is open.</summary>
    public static Func<string, IEnumerator>? OpenTeam { get => OpenTeamSlot.Value; set => OpenTeamSlot.Value = value; }

    /// <summary>The area rows' banners, given back when the screen clears.</summary>
    public AreaTexture Areas { get; } = new();

    /// <summary>The deck cards' pictures.</summary>
    public DeckAsset DeckAsset { get; } = new();

    /// <summary>The dungeon map picture last loaded, and its id; given back when the screen clears.</summary>
    public Platform.Rendering.Texture2D? DungeonMap { get; private set; }
    private int _dungeonMapId;
    private AssetLoad.DungeonMapParts? _dungeonMapParts;

    /// <summary>Loads the map of a dungeon once; a missing bundle or picture leaves <see cref="DungeonMap"/> empty.</summary>
    public IEnumerator LoadDungeonMap(int textureId)
    {
        if (textureId == _dungeonMapId && DungeonMap is not null) yield break;
        ReleaseDungeonMap();
        var parts = _dungeonMapParts = new AssetLoad.DungeonMapParts(textureId);
        var open = parts.LoadBundle();
        while (open.MoveNext()) yield return null;
        var found = new AssetLoad.LoadResult();
        var load = AssetLoad.LoadSteps.Drain(parts.LoadTextureAsync("map"), found);
        while (load.MoveNext()) yield return null;
        if (!ReferenceEquals(_dungeonMapParts, parts)) yield break;
        DungeonMap = found.Value as Platform.Rendering.Texture2D;
        _dungeonMapId = textureId;
    }

    private void ReleaseDungeonMap()
    {
        _dungeonMapParts?.Close(null);
        _dungeonMapParts = null;
        DungeonMap = null;
        _dungeonMapId = 0;
    }

    /// <summary>Team bundles opened this visit, in order.</summary>
    public List<string> TeamOpens { get; } = [];

    /// <summary>The area tags' label pictures.</summary>
    public AssetLoad.AreaTagLabelAssets TagLabels { get; } = new();

    /// <summary>The entry buttons' pictures, ordinary and special.</summary>
    public EntryButtonPictures EntryButtons { get; } = new();

    public IEnumerator LoadAll()
    {
        // The labels are loaded before the first list; a missing bundle only leaves the tags unlabelled.
        var tags = TagLabels.Load();
        while (tags.MoveNext()) yield return null;
        var entries = EntryButtons.Load();
        while (entries.MoveNext()) yield return null;
    }

    public Platform.Rendering.Texture2D? GetTagLabel(int id, bool active) => TagLabels.GetTagLabel(id, active);

    public IEnumerator LoadTeamAsset(Model.UserArea?[]? areas) => LoadTeams((areas ?? []).Select(a => a?.team_asset_name));

    public IEnumerator LoadTeamAsset(Model.Room?[]? rooms) => LoadTeams((rooms ?? []).Select(r => r?.owner_user_team_asset_name));

    public IEnumerator LoadTeamAsset(Model.RoomUser?[]? members) => LoadTeams((members ?? []).Select(m => m?.team_asset_name));

    private IEnumerator LoadTeams(IEnumerable<string?> names)
    {
        var loads = new List<IEnumerator>();
        foreach (var name in names)
        {
            if (string.IsNullOrEmpty(name)) continue;
            if (!SafePath.IsSafeSegment(name))
            {
                Log.Warning("Team picture name refused: not one safe segment");
                continue;
            }
            if (_teams.ContainsKey(name)) continue;
            _teams[name] = false;
            TeamOpens.Add(name);
            loads.Add(Track(name, OpenTeam?.Invoke(name)));
        }
        foreach (var load in loads) yield return load;
        // A second ask for a name still loading waits for the first.
        while (_teams.Values.Any(done => !done)) yield return null;
    }

    private IEnumerator Track(string name, IEnumerator? open)
    {
        if (open is not null) yield return open;
        _teams[name] = true;
    }

    public override void Clear()
    {
        Areas.AllRelease();
        DeckAsset.Clear();
        ReleaseDungeonMap();
        TagLabels.Release();
        EntryButtons.Release();
        _teams.Clear();
        TeamOpens.Clear();
    }
}

/// <summary>
/// The pictures of the solo and owner entry buttons from one bundle, a special quest's beside each ordinary one.
/// A missing bundle leaves the buttons their plain colour.
/// </summary>
public sealed class EntryButtonPictures
{
    public const string BundleName = "quest-entry-button";

    private readonly BundleSprites _sprites = new(BundleName);

    public IEnumerator Load() => _sprites.Load();

    /// <summary>The picture of <paramref name="name"/> ("btn_solo", "btn_owner"), its special variant for a special quest.</summary>
    public Platform.Rendering.Sprite? Get(string name, bool special) => _sprites.Get(special ? name + "_special" : name);

    public void Release() => _sprites.Release();
}

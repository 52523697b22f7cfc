using System.Collections;
using Platform;
using Vorel;

namespace Quest;

/// <summary>
/// What the quest screen loads. Team pictures are asked for by name from replies: each name must be one safe path
/// segment, and a name whose load is still in flight is opened once however many rows ask for it.
/// </summary>
public sealed class QuestAsset : ScreenAsset, UI.IAraeTagAsset, UI.IAreaFilterAsset
{
    private readonly Dictionary<string, TeamAssets?> _teams = new(StringComparer.Ordinal);

    /// <summary>A team's icon and frames ("icon", "m_base", "m_rank" of bundle "team-NAME").</summary>
    public sealed record TeamAssets(string Name, Platform.Rendering.Sprite? Icon, Platform.Rendering.Sprite? BaseFrame, Platform.Rendering.Sprite? RankFrame, BundleSprites Sheet);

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
        yield return parts.LoadBundle();
        var found = Load.Of<object>(parts.LoadTextureAsync("map"));
        yield return found;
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

    /// <summary>The area tags' label pictures.</summary>
    public AssetLoad.AreaTagLabelAssets TagLabels { get; } = new();

    /// <summary>The area filter dialog's button labels.</summary>
    public AssetLoad.AreaFilterLabelAssets FilterLabels { get; } = new();

    /// <summary>The entry buttons' pictures, ordinary and special.</summary>
    public EntryButtonPictures EntryButtons { get; } = new();

    /// <summary>The marks of area rows, schedule rows and the filter dialog (status badges, lock, medal, timer …).</summary>
    public BundleSprites Marks { get; } = new(MarksBundle);

    public const string MarksBundle = "quest-area-marks";

    /// <summary>The extra layer of area rows (no-MP and drop-up marks, team icon); null when its template is missing.</summary>
    public UI.External.ExternalAreaItemLayer? ExternalLayerAreaItem { get; private set; }

    public const string ExternalAreaItemLayerName = "ExternalAreaItemLayer";

    /// <summary>The extra layer of room member panels (team icon); null when its template is missing.</summary>
    public UI.External.ExternalMemberLayer? ExternalLayerRoomMember { get; private set; }

    public const string ExternalMemberLayerName = "RoomMemberExternalLayer";

    /// <summary>The extra layer of room-list cards (team icon); null when its template is missing.</summary>
    public UI.External.ExternalRoomLayer? ExternalLayerMultiRoom { get; private set; }

    public const string ExternalRoomLayerName = "RoomItemExternalLayer";

    public IEnumerator LoadAll()
    {
        // Stepped side by side, each once a frame, until all have ended; a missing bundle only leaves its pictures out.
        var running = RoutineSteps.Together(LoadBackground(), TagLabels.Load(), FilterLabels.Load(), EntryButtons.Load(), Marks.Load());
        LoadExternal();
        yield return running;
    }

    /// <summary>The screen's background, a split picture; null until loaded or when its bundle is missing.</summary>
    public Platform.Rendering.Material? Background { get; private set; }

    public IEnumerator LoadBackground()
    {
        if (Background is not null) yield break;
        var parts = new AssetLoad.LoadingScreen(0);
        yield return parts.LoadBundle();
        var found = new AssetLoad.LoadResult();
        var load = AssetLoad.LoadSteps.Drain(parts.LoadLoadingScreenAsync(), found);
        yield return load;
        Background = found.Value as Platform.Rendering.Material;
        if (Background is null) Log.Warning("Quest background missing: loading-screen-0");
        parts.Detach(null);
    }

    /// <summary>The layer template is an authored scene part; without it the rows go without those marks.</summary>
    private void LoadExternal()
    {
        if (ExternalLayerAreaItem is not null) return;
        ExternalLayerAreaItem = Engine.Current.Content.LoadPrefab(ExternalAreaItemLayerName)?.GetComponent<UI.External.ExternalAreaItemLayer>();
        if (ExternalLayerAreaItem is null) Log.Warning($"Area row layer template missing: {ExternalAreaItemLayerName}");
        ExternalLayerRoomMember ??= Engine.Current.Content.LoadPrefab(ExternalMemberLayerName)?.GetComponent<UI.External.ExternalMemberLayer>();
        if (ExternalLayerRoomMember is null) Log.Warning($"Room member layer template missing: {ExternalMemberLayerName}");
        ExternalLayerMultiRoom ??= Engine.Current.Content.LoadPrefab(ExternalRoomLayerName)?.GetComponent<UI.External.ExternalRoomLayer>();
        if (ExternalLayerMultiRoom is null) Log.Warning($"Room list layer template missing: {ExternalRoomLayerName}");
    }

    /// <summary>Gives an area row its copy of the layer once; nothing while the template is missing.</summary>
    public void CheckExternalLayer(UI.AreaItem? item)
    {
        if (item is null || item.AddedExternalLayer || ExternalLayerAreaItem is null) return;
        ExternalLayerAreaItem.InsertAreaItem(item);
    }

    public void CheckExternalLayer(UI.RoomMember? member)
    {
        if (member is null || member.AddedExternalLayer || ExternalLayerRoomMember is null) return;
        ExternalLayerRoomMember.InsertRoomMember(member);
    }

    public void CheckExternalLayer(UI.RoomItem? item)
    {
        if (item is null || item.AddedExternalLayer || ExternalLayerMultiRoom is null) return;
        ExternalLayerMultiRoom.InsertRoomMember(item);
    }

    public void CheckExternalLayer(UI.ScrollRoomItem? cell) => CheckExternalLayer(cell?.RoomItem);

    public void CheckExternalLayer(UI.RoomArea? area)
    {
        if (area is null || area.AddedExternalLayer || ExternalLayerAreaItem is null) return;
        ExternalLayerAreaItem.InsertRoomArea(area);
    }

    /// <summary>The room's member panels' pictures.</summary>
    public RoomAsset RoomAsset { get; } = new();

    /// <summary>Room stamp pictures, by id.</summary>
    public RoomStampTexture Stamps { get; } = new();

    public RVorelTexture LoadStampLabel(int id) => Stamps.Load(id, true, false);

    public Platform.Rendering.Texture2D? GetTagLabel(int id, bool active) => TagLabels.GetTagLabel(id, active);

    public Platform.Rendering.Texture2D? GetFilterLabel(int id, bool selected) => FilterLabels.GetFilterLabel(id, selected);

    /// <summary>Team bundles opened this visit, in order.</summary>
    public List<string> TeamOpens { get; } = [];

    public IEnumerator LoadTeamAsset(Model.UserArea?[]? areas) => LoadTeams((areas ?? []).Select(a => a?.team_asset_name));

    public IEnumerator LoadTeamAsset(Model.Room?[]? rooms) => LoadTeams((rooms ?? []).Select(r => r?.owner_user_team_asset_name));

    public IEnumerator LoadTeamAsset(Model.RoomUser?[]? members) => LoadTeams((members ?? []).Select(m => m?.team_asset_name));

    /// <summary>
    /// Calls back with a team's icon and frames: at once when loaded, else once its load ends (three nulls for an empty
    /// or refused name, or a bundle without them).
    /// </summary>
    public void LoadTeamAsset(string? name, Action<Platform.Rendering.Sprite?, Platform.Rendering.Sprite?, Platform.Rendering.Sprite?> finish)
    {
        if (Team(name) is { } found)
        {
            finish(found.Icon, found.BaseFrame, found.RankFrame);
            return;
        }
        if (string.IsNullOrEmpty(name))
        {
            finish(null, null, null);
            return;
        }
        Vorel.Coroutine.Start(Then(LoadTeams([name]), () =>
        {
            var t = Team(name);
            finish(t?.Icon, t?.BaseFrame, t?.RankFrame);
        }));
    }

    private static IEnumerator Then(IEnumerator load, Action after)
    {
        yield return load;
        after();
    }

    public TeamAssets? Team(string? name) => name is not null && _teams.TryGetValue(name, out var t) ? t : null;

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
            _teams[name] = null;
            TeamOpens.Add(name);
            loads.Add(LoadTeam(name));
        }
        foreach (var load in loads) yield return load;
        // A second ask for a name still loading waits for the first.
        while (_teams.Values.Any(t => t is null)) yield return null;
    }

    private IEnumerator LoadTeam(string name)
    {
        var sheet = new BundleSprites("team-" + name);
        yield return sheet.Load();
        _teams[name] = new TeamAssets(name, sheet.Get("icon"), sheet.Get("m_base"), sheet.Get("m_rank"), sheet);
    }

    public override void Clear()
    {
        Areas.AllRelease();
        Stamps.AllRelease();
        RoomAsset.Clear();
        DeckAsset.Clear();
        if (Background is not null) AssetLoad.Unloader.Material(Background);
        Background = null;
        ReleaseDungeonMap();
        TagLabels.Release();
        FilterLabels.Release();
        EntryButtons.Release();
        Marks.Release();
        foreach (var team in _teams.Values) team?.Sheet.Release();
        _teams.Clear();
        TeamOpens.Clear();
    }
}

/// <summary>The pictures of the solo and owner entry buttons from one bundle, a special quest's beside each ordinary one.</summary>
public sealed class EntryButtonPictures() : BundleSprites(Name)
{
    public const string Name = "quest-entry-button";

    /// <summary>The picture of <paramref name="name"/> ("btn_solo", "btn_owner"), its special variant for a special quest.</summary>
    public Platform.Rendering.Sprite? Get(string name, bool special) => Get(special ? name + "_special" : name);
}

/// <summary>The pictures of the room's member panels: the leading girl's face and the job's stand, one counted use per key.</summary>
public sealed class RoomAsset
{
    private readonly GirlsTexture _girls = new();
    private readonly SoulsTexture _souls = new();
    private readonly PremiumFrameTexture _frames = new();

    public RVorelTexture LoadGirl(int textureId, bool damage) => _girls.LoadFace(textureId, damage, true, false);

    public RVorelTexture LoadSoul(int textureId) => _souls.LoadStandM(textureId, true, false);

    public RVorelTexture LoadBackFrame(int typeId) => _frames.LoadBack(typeId, true, false);

    public RVorelTexture LoadFrontFrame(int typeId) => _frames.LoadFront(typeId, true, false);

    public void Clear()
    {
        _girls.AllRelease();
        _souls.AllRelease();
        _frames.AllRelease();
    }
}

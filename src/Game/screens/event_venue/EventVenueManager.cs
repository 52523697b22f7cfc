using System.Collections;
using Model;
using Platform;
using Platform.Graphs;
using Platform.Rendering;
using Vorel;
using Material = Platform.Rendering.Material;

namespace EventVenue;

/// <summary>
/// The top screen of one event (key 42): its background and logo, the board (rules, scores, next reward or all received),
/// the banners and small menus that lead to the event's other screens, the event-item ticker and the home-item switch.
/// Everything on it comes from the server's one record; reached by a "Scene,EventVenue,n" link, the quest menu's event
/// button or the area war's rule button.
/// </summary>
public sealed class EventVenueManager : ScreenManager<EventVenueManager, EventVenueFSM, EventVenueData, EventVenueAsset, UI.UICanvas, EventVenueScene>
{
    public const string SceneName = "EventVenue";

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.EventVenue);

    protected override void OnStandby()
    {
        Parts.UI.SetActive(false);
        Parts.Data.Clear();
    }

    protected override bool OnPrepare()
    {
        // The parameter is taken once; the event id is written back, so a screen the venue opened comes back to it.
        var p = SceneParameter.data.eventVenue;
        Parts.State.EventId = p.eventId;
        Parts.State.PreviousScene = p.previous;
        Parts.Data.QuestParameter = p.previousQuest;
        p.Reset();
        p.eventId = Parts.State.EventId;
        return true;
    }
}

/// <summary>The venue's root; its tasks show and hide the canvas.</summary>
public sealed class EventVenueScene : GraphScreenRoot
{
    public EventVenueScene() => Key = SceneSendKey.EventVenue;
}

/// <summary>The venue graph's blackboard: the event shown and where back leads.</summary>
public sealed class EventVenueFSM : ScreenGraphState
{
    private static readonly GraphVar<int> EventIdVar = new("event_id");
    private static readonly GraphVar<int> PreviousSceneVar = new("previous_scene");

    public int EventId { get => Get(EventIdVar); set => Set(EventIdVar, value); }
    public SceneSendKey PreviousScene { get => (SceneSendKey)Get(PreviousSceneVar); set => Set(PreviousSceneVar, (int)value); }

    public bool IsStandby => (Owner?.CurrentRootStateName ?? "Standby") == "Standby";
}

/// <summary>The venue's one reply and the quest view to restore on leaving.</summary>
public sealed class EventVenueData : ScreenData
{
    public EventTop? EventData { get; private set; }
    public QuestParameter? QuestParameter { get; set; }

    public void SetEventData(EventTop data) => EventData = data;

    public void Clear()
    {
        EventData = null;
        QuestParameter = null;
    }
}

/// <summary>
/// The venue's pictures: the shared venue atlas (board, frames, shadow, switch) and the event's own bundle (background,
/// logo, leaflet, banners, menus), whose pictures win over the atlas's of the same name; the next reward's picture.
/// </summary>
public sealed class EventVenueAsset : ScreenAsset
{
    public const string AtlasName = "EventVenueAtlas";

    private readonly ItemTexture _itemIcons = new();
    private readonly List<Sprite> _eventSprites = [];
    private Sprite[] _venueAtlas = [];
    private AssetLoad.ContentSprite? _nextReward;

    public Material? Background { get; set; }
    public Sprite? Reward => _nextReward?.Sprite;
    public ItemTexture ItemIcon => _itemIcons;
    public int EventSpriteCount => _eventSprites.Count;

    public IEnumerator LoadVenueAsset()
    {
        var parts = new AssetLoad.EventVenueParts();
        try
        {
            yield return parts.LoadBundle();
            var found = new AssetLoad.LoadResult();
            yield return AssetLoad.LoadSteps.Drain(parts.LoadSubAssetAsync<Sprite>(AtlasName), found);
            _venueAtlas = found.Value as Sprite[] ?? [];
            if (_venueAtlas.Length == 0) Log.Warning($"EventVenue: the atlas '{AtlasName}' is missing from {parts.FileName}");
        }
        finally
        {
            parts.Dispose();
        }
    }

    /// <summary>The sprite names the record asks of the event's bundle, in order.</summary>
    public static IEnumerable<string> NamesOf(EventTop data)
    {
        var names = new List<string?> { data.title_image_name };
        if (data.IsRuleFlame()) names.Add(data.leaflet_image_name);
        names.AddRange((data.event_banners ?? []).Select(b => b?.image_name));
        names.AddRange((data.event_menus ?? []).Select(m => m?.image_name));
        return names.OfType<string>().Where(n => n.Length > 0);
    }

    public IEnumerator LoadEventAsset(EventTop data)
    {
        var parts = new AssetLoad.EventParts(data.asset_id);
        try
        {
            yield return parts.LoadBundle();
            AssetLoad.Unloader.Material(Background);
            var found = new AssetLoad.LoadResult();
            yield return AssetLoad.LoadSteps.Drain(parts.LoadYCgACoAsync(data.background_image_name ?? ""), found);
            Background = found.Value as Material;
            if (Background is null) Log.Warning($"EventVenue: the background '{data.background_image_name}' is missing from {parts.FileName}");
            foreach (var name in NamesOf(data))
                if (parts.FindSubAsset<Sprite>(name) is { } sprite) _eventSprites.Add(sprite);
        }
        finally
        {
            parts.Detach(null);
        }
        if (!data.IsRewardFlame() || data.next_reward is not { } next) yield break;
        _nextReward = new AssetLoad.ContentSprite(next.content_type ?? "", next.texture_id);
        var handle = _nextReward.LoadStart(false);
        while (!handle.complete) yield return null;
    }

    /// <summary>The event's picture of exactly this name, else the atlas's; null when neither has one.</summary>
    public Sprite? FindSprite(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return _eventSprites.FirstOrDefault(s => s.Name == name) ?? _venueAtlas.FirstOrDefault(s => s.Name == name);
    }

    public override void Clear()
    {
        AssetLoad.Unloader.Material(Background);
        Background = null;
        AssetLoad.Unloader.Sprites(_venueAtlas);
        _venueAtlas = [];
        foreach (var s in _eventSprites) AssetLoad.Unloader.Sprite(s);
        _eventSprites.Clear();
        _itemIcons.AllRelease();
        _nextReward?.Unload();
        _nextReward = null;
    }
}

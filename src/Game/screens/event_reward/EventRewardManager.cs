using Vorel;

namespace EventRewardList;

/// <summary>
/// An event's score rewards in a popup over whatever screen is open: the player's amount of the score item and each
/// reward with the amount it needs, received ones stamped. Opened by a "Scene,EventReward,n" link.
/// </summary>
public sealed class EventRewardManager : OverlayManager<EventRewardManager, ScreenGraphState, EventRewardData, EventRewardAsset, UI.UICanvas>
{
    public const string SceneName = "EventRewardList";

    // A second Show while open only names the event; the list shown stays until the popup opens again.
    protected override ShowWhileOpen WhileOpen => ShowWhileOpen.Replace;

    public static void Show(int eventId) => Open(SceneName, m => m.Parts.Data.SetEventId(eventId), null);

    public static void OnClose() => Close();
}

public sealed class EventRewardData : ScreenData
{
    public int EventId { get; private set; }
    public Model.EventScoreRewardList? ScoreRewardList { get; private set; }

    public void SetEventId(int id) => EventId = id;
    public void SetEventScoreRewardList(Model.EventScoreRewardList? list) => ScoreRewardList = list;
    public void Clear() => ScoreRewardList = null;
}

/// <summary>The rows' pictures, once per kind and id, and the score item's icon; all go when the popup parks.</summary>
public sealed class EventRewardAsset : ScreenAsset
{
    private readonly Dictionary<AssetLoad.ContentKey, AssetLoad.ContentSprite> _contentSprites = [];

    public ItemTexture Items { get; } = new();

    public AssetLoad.ContentSprite LoadContent(string? type, int id, bool async)
    {
        var key = new AssetLoad.ContentKey(type ?? "", id);
        if (_contentSprites.TryGetValue(key, out var held)) return held;
        var made = new AssetLoad.ContentSprite(key.type, id) { WeaponParts = Asset.WeaponLoader.Type.StandS };
        made.LoadStart(async);
        _contentSprites[key] = made;
        return made;
    }

    public override void Clear()
    {
        foreach (var c in _contentSprites.Values) c.Unload();
        _contentSprites.Clear();
        Items.AllRelease();
    }
}

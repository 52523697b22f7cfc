using Vorel;

namespace Trial.Popup;

/// <summary>The trial overlay: shows the tip its one request answers for an id, over whatever screen is open.</summary>
public sealed class PopupManager : OverlayManager<PopupManager, ScreenGraphState, PopupData, ScreenAsset, UI.PopupCanvas>
{
    public const string SceneName = "TrialPopup";

    public static void Show(int id, Action? onClose) => Open(SceneName, m => m.Parts.Data.Id = id, onClose);
}

/// <summary>What this opening asked for and what the server answered.</summary>
public sealed class PopupData : ScreenData
{
    public int Id { get; set; }
    public Model.TipList? Tips { get; set; }
}

/// <summary>The overlay's one operation: stands in for an endpoint, and the test answers it.</summary>
public static class PopupServer
{
    public static int? AskedId { get; private set; }
    public static ReplyHandler<Model.TipList>? Pending { get; private set; }

    public static void GetTip(int id, ReplyHandler<Model.TipList> callback)
    {
        AskedId = id;
        Pending = callback;
    }

    public static void Reset() => (AskedId, Pending) = (null, null);
}

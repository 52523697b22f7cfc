using Vorel;

namespace Trial.Popup;

/// <summary>The trial overlay: shows one of the tips its one request answers, over whatever screen is open.</summary>
public sealed class PopupManager : OverlayManager<PopupManager, ScreenGraphState, PopupData, ScreenAsset, UI.PopupCanvas>
{
    public const string SceneName = "TrialPopup";

    public static void Show(int index, Action? onClose) => Open(SceneName, m => m.Parts.Data.Index = index, onClose);
}

/// <summary>What this opening asked for and what the server answered.</summary>
public sealed class PopupData : ScreenData
{
    public int Index { get; set; }
    public Model.TipList? Tips { get; set; }

    public string Tip => Tips?.tips is { } tips && Index >= 0 && Index < tips.Length ? tips[Index].text ?? "" : "";
}

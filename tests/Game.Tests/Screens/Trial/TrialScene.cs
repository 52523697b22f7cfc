using Vorel;

namespace Trial;

/// <summary>The trial screen's manager: everything it needs comes from the skeleton's base.</summary>
public sealed class TrialScene : ScreenManager<TrialScene, TrialState, TrialData, ScreenAsset, UI.TrialCanvas>;

/// <summary>The trial graph's variables.</summary>
public sealed class TrialState : ScreenGraphState
{
    public const string ShownName = "shown";

    public bool Shown
    {
        get => Get<bool>(ShownName);
        set => Set(ShownName, value);
    }
}

/// <summary>What the trial screen learnt from the server.</summary>
public sealed class TrialData : ScreenData
{
    public Model.TipList? Tips { get; set; }
}

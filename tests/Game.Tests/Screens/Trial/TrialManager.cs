using Platform.Graphs;
using Vorel;

namespace Trial;

/// <summary>The trial screen's manager: everything it needs comes from the skeleton's base.</summary>
public sealed class TrialManager : ScreenManager<TrialManager, TrialFSM, TrialData, ScreenAsset, UI.TrialCanvas>;

/// <summary>The trial graph's variables.</summary>
public sealed class TrialFSM : ScreenGraphState
{
    private static readonly GraphVar<bool> ShownVar = new("shown");

    public bool Shown { get => Get(ShownVar); set => Set(ShownVar, value); }
}

/// <summary>What the trial screen learnt from the server.</summary>
public sealed class TrialData : ScreenData
{
    public Model.TipList? Tips { get; set; }
}

using Vorel;

namespace Radaduzo.UI;

/// <summary>A widget of this screen, given its data, assets and graph state as the screen wakes.</summary>
public abstract class RadaduzoWidget : ScreenWidget<RadaduzoData, RadaduzoAsset, RadaduzoFSM>;

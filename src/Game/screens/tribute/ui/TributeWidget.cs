using Vorel;

namespace Tribute.UI;

/// <summary>A widget of this screen, given its data, assets and graph state as the screen wakes.</summary>
public abstract class TributeWidget : ScreenWidget<TributeData, TributeAsset, TributeFSM>;

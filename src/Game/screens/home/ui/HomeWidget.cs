using Vorel;

namespace HomeEngine.UI;

/// <summary>A widget of this screen, given its data, assets and graph state as the screen wakes.</summary>
public abstract class HomeWidget : ScreenWidget<HomeData, HomeAsset, HomeFSM>;

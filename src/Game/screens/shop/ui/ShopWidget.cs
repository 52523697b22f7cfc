using Vorel;

namespace ShopEngine.UI;

/// <summary>A widget of this screen, given its data, assets and graph state as the screen wakes.</summary>
public abstract class ShopWidget : ScreenWidget<ShopData, ShopAsset, State>;

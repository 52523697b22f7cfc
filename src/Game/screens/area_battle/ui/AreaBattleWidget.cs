using Vorel;

namespace AreaBattle.UI;

/// <summary>A widget of this screen, given its data, assets and graph state as the screen wakes.</summary>
public abstract class AreaBattleWidget : ScreenWidget<AreaBattleData, AreaBattleAsset, AreaBattleFSM>;

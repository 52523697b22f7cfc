using Vorel;

namespace Quest.UI;

/// <summary>A widget of this screen, given its data, assets and graph state as the screen wakes.</summary>
public abstract class QuestWidget : ScreenWidget<QuestData, QuestAsset, QuestFSM>;

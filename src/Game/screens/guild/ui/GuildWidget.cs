using Vorel;

namespace Guild.UI;

/// <summary>A widget of this screen, given its data, assets and graph state as the screen wakes.</summary>
public abstract class GuildWidget : ScreenWidget<GuildData, GuildAsset, GuildFSM>;

using Vorel;

namespace WeaponBookDetail.UI;

/// <summary>A widget of this screen, given its data, assets and graph state as the screen wakes.</summary>
public abstract class WeaponBookDetailWidget : ScreenWidget<WeaponBookDetailData, WeaponBookDetailAsset, WeaponBookDetailFSM>;

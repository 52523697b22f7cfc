using Vorel;

namespace Hospital.UI;

/// <summary>A widget of this screen, given its data, assets and graph state as the screen wakes.</summary>
public abstract class HospitalWidget : ScreenWidget<HospitalData, HospitalAsset, HospitalFSM>;

using Platform;
using Vorel;

namespace WeaponHouse._Debug;

/// <summary>The slot of the house's debug menu; the debug tools are not in this client, so it logs and stays shut.</summary>
public sealed class PopupDebugTop : Behaviour
{
    public void Show() => Log.Info("WeaponHouse: the debug menu is not part of this client");
}

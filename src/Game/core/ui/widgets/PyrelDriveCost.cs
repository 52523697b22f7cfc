using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace Vorel.Widgets.WeaponDisplay;

/// <summary>The cost of a weapon spirit's finishing drive.</summary>
public class PyrelDriveCost : Behaviour
{
    public CanvasGroup? Group { get; set; }
    public Image? Image { get; set; }
    [DistanceField] public Text? Label { get; set; }
    public Image? AllUseIcon { get; set; }

    public void Setup(int cost, bool allUse)
    {
        if (Label is not null) Label.Value = cost.ToString(CultureInfo.InvariantCulture);
        if (AllUseIcon is not null) AllUseIcon.Enabled = allUse;
    }

    public void Setup(Model.WeaponArts? arts)
    {
        if (arts is not null) Setup(arts.cost, arts.use_all);
    }

    /// <summary>The drive as the battle holds it; none leaves the cost shown.</summary>
    public void Setup(BattleEngine.PlayerPyrel? pyrel)
    {
        if (pyrel is not null) Setup(pyrel.Cost, pyrel.UseAllCost);
    }
}

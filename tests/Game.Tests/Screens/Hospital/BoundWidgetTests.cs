/*
 * Checks that RepairConfirm takes its cost from the HospitalData passed to Bind. The dialog is
 * built from its node in the hospital scene, bound to a ward made by Ward and shown, and then its
 * cost or count text is read.
 */
using Game.Tests.CoreUi;
using Hospital;
using Hospital.UI;
using Model;

namespace Game.Tests.Screens.Hospital;

/// <summary>Hospital dialogs built alone from their scene and shown the ward they are given, no screen around them.</summary>
public sealed class BoundWidgetTests : WidgetTest
{
    private static HospitalData Ward(int lostCost)
    {
        var data = new HospitalData();
        data.SetDockData(new DockData { lost_repair_emerald_cost = lostCost });
        return data;
    }

    /// <summary>
    /// A cost of zero is still written, and thousands are grouped with a comma.
    /// </summary>
    [Theory]
    [InlineData(0, "×0")]
    [InlineData(1500, "×1,500")]
    public void The_lost_repair_question_asks_the_cost_of_the_ward_it_is_given(int cost, string shown)
    {
        var dialog = Slice<RepairConfirm>("scenes/Hospital.json", "Hospital/Front/RepairConfirm");
        dialog.Bind(Ward(cost));
        dialog.Show(null);
        Assert.Equal(cost, dialog.CheckCost);
        Assert.Equal(shown, dialog.CountShown);
    }

    [Fact]
    public void Two_questions_given_different_wards_ask_each_its_own_cost()
    {
        var first = Slice<RepairConfirm>("scenes/Hospital.json", "Hospital/Front/RepairConfirm");
        var second = Slice<RepairConfirm>("scenes/Hospital.json", "Hospital/Front/RepairConfirm");
        first.Bind(Ward(300));
        second.Bind(Ward(4200));
        // Both dialogs are bound before either is shown, so a cost kept in shared state would make
        // the first show 4,200.
        first.Show(null);
        second.Show(null);
        Assert.Equal(("×300", "×4,200"), (first.CountShown, second.CountShown));
    }
}

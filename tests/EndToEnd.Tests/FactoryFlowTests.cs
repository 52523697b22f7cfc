using Factory;
using Factory.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The workshop and its pot against the local server: the top, the list, a pot's machine, a draw and its result.</summary>
public sealed class FactoryFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private const int Steel = 3101, Crystal = 3001;
    private const int SteelPot = 1, CrystalPot = 2;

    private readonly List<string> _warnings = [];

    private static string GraphState => FactoryManager.State?.CurrentState ?? "";
    private static SlotMachine Machine => FactoryManager.UI!.SlotMachine;
    private static SlotList List => FactoryManager.Front!.SlotList;

    private void OpenTop()
    {
        Go(SceneSendKey.Factory);
        RunUntil(() => GraphState == "Top" && FactoryManager.UI!.TopMenu.StateOpend && FactoryManager.UI.TopMenu.GameObject.ActiveSelf, "the workshop's top");
    }

    private void OpenList()
    {
        TopMenu.OnPotsButton();
        RunUntil(() => GraphState == "SlotList" && List.Rows.Count > 0, "the pot list");
    }

    private SlotMachine Choose(int potId)
    {
        List.Rows.Single(r => r.SlotId == potId).OnSlot();
        RunUntil(() => GraphState == "SlotShow" && Machine.GameObject.ActiveSelf, "the pot's machine");
        return Machine;
    }

    private int Held(string key, int itemId) => Server.Store.Transact(Server.Store.FindAccount(key)!, s => Inventory.Count(s, itemId));

    private void Draw(SlotMachine machine, int count)
    {
        for (var i = 0; i < count; i++) machine.AddCount(1);
        machine.OnDraw();
        RunUntil(() => GraphState == "SlotResult" && FactoryManager.Front!.SlotResult.GameObject.ActiveSelf, "the result");
    }

    [Fact]
    public void A_pot_draws_three_spends_its_cost_and_opens_again_at_zero_with_the_new_stack()
    {
        var key = Guid.NewGuid().ToString("N");
        EnterHome(key);
        SlotMachine.Warn = _warnings.Add;
        OpenTop();
        Assert.True(FactoryManager.UI!.TopMenu.IllustrationShown);
        Assert.True(FactoryManager.UI.BackgroundShown);

        OpenList();
        Assert.Equal([1, 2, 3, 4, 5, 6], Enumerable.Range(0, List.GetItemCount()).Select(i => FactoryManager.Data!.SearchSlotList[i].id));
        var owned = Held(key, Steel);
        var machine = Choose(SteelPot);
        Assert.Equal(SlotRules.Owned(owned), machine.QuantityShown);
        Assert.Equal(Math.Min(owned, 20), machine.Maximum);

        Draw(machine, 3);
        var result = FactoryManager.Front!.SlotResult;
        Assert.Equal(3, result.Drops.Count(d => d.GameObject.ActiveSelf));
        Assert.Equal(owned - 3, Held(key, Steel));
        RunUntil(() => !result.Running, "the drops");
        result.OnClose();
        RunUntil(() => GraphState == "SlotShow" && Machine.GameObject.ActiveSelf && !result.GameObject.ActiveSelf, "the machine again");
        Assert.Equal(0, machine.Counter);
        Assert.Equal(SlotRules.Owned(owned - 3), machine.QuantityShown);

        // Back leaves the machine for the list and the list for the top.
        Back();
        RunUntil(() => GraphState == "SlotList" && List.IsActive, "the list again");
        Back();
        RunUntil(() => GraphState == "Top", "the top again");
        Back();
        RunUntil(() => Shown == SceneSendKey.Home, "home");
    }
}

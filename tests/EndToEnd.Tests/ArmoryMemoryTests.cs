using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// What the formation screen's weapon list holds for each girl the player owns, in live bytes after full collections
/// (the built-in server in the same process, as the program runs it): the same list with a new player's few girls
/// and with 4,000 more.
/// </summary>
public sealed class ArmoryMemoryTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private const int Added = 4000;

    private void OpenWeaponList()
    {
        Go(SceneSendKey.Party);
        RunUntil(() => Party.PartyManager.State?.Owner?.CurrentRootStateName == "Formation", "the formation");
        Party.UI.PairTabMenu.SetTab(Party.PairType.Weapon);
        RunUntil(() => Party.PartyManager.State!.EquipPairType == Party.PairType.Weapon, "the weapon tab");
        Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Party/Base/Formation/Weapons/Pos2")!.GetComponent<Party.UI.PairButtonBase>()!.BtnClick();
        RunUntil(() => Party.PartyManager.FrontUI?.WeaponList is { IsActiveAndEnabled: true } list && list.Scroll.VisibleObjs.Count > 0, "the candidates");
        // A few frames more, so every row in view is filled.
        for (var i = 0; i < 10; i++) Host.Step();
    }

    private static long Live()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    [Fact]
    public void The_weapon_list_of_4000_girls_holds_at_most_two_kibibytes_a_girl()
    {
        var key = Guid.NewGuid().ToString("N");
        EnterHome(key);
        var account = Server.Store.FindAccount(key)!;
        OpenWeaponList();
        var few = Party.PartyManager.FrontUI!.WeaponList.GetItemCount();
        var before = Live();

        Go(SceneSendKey.Home);
        // Copies of her first girl under base ids of their own, as the list counts girls.
        Server.Store.Transact(account, s =>
        {
            var girls = Armory.Weapons(s);
            var model = girls[0]!;
            for (var i = 0; i < Added; i++)
            {
                var copy = model.DeepClone().AsObject();
                copy["id"] = 50001 + i;
                copy["weapon_base_id"] = 50001 + i;
                girls.Add(copy);
            }
            return 0;
        });
        OpenWeaponList();
        var list = Party.PartyManager.FrontUI!.WeaponList;
        Assert.Equal(few + Added, list.GetItemCount());
        // Rows are recycled: the view holds as many as with a few girls.
        Assert.True(list.Scroll.VisibleObjs.Count < 40, $"{list.Scroll.VisibleObjs.Count} rows made");
        var perGirl = (Live() - before) / (double)Added;
        Assert.True(perGirl <= 2048, $"{perGirl:F0} bytes held a girl");
    }
}

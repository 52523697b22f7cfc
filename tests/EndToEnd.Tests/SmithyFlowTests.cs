using Smithy;
using Smithy.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The smithy against the local server: the girl list, a girl's workbench and a reinforcement paid in rubies.</summary>
public sealed class SmithyFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private static BaseCanvas Canvas => SmithyManager.UI!;

    private void OpenList()
    {
        Go(SceneSendKey.Smithy);
        RunUntil(() => SmithyManager.State?.CurrentState == "Weapon" && Canvas.WeaponList.Rows.Count > 0, "the girl list");
    }

    private Reinforce OpenWorkbench(int baseId)
    {
        Canvas.WeaponList.Rows.Single(r => r.WeaponBaseId == baseId).BtnClick();
        RunUntil(() => SmithyManager.State?.CurrentState == "Workbench" && Canvas.Workbench.GameObject.ActiveInHierarchy && Canvas.Workbench.Reinforce.AfterLevelShown != "", "her workbench");
        return Canvas.Workbench.Reinforce;
    }

    private int StoredLevel(int girlId) => Server.Store.Transact(Server.Store.FindAccount(PersonalData.UUID!)!, s => Armory.Weapon(s, girlId)!.Int("level"));

    [Fact]
    public void A_girl_is_reinforced_with_rubies_by_the_cost_table_and_the_list_shows_every_girl()
    {
        EnterHome();
        OpenList();
        Assert.Equal(UserData.UserWeapons.Length, SmithyManager.Data!.SortWeaponBaseIds.Length);
        var panel = OpenWorkbench(1002);
        Assert.Equal(Reinforce.RubyHeader, panel.Header);
        var girl = UserData.FindUserWeaponByBaseId(1002)!;
        var rubies = UserManager.Data!.ruby_amount;
        panel.BtnIncrement();
        panel.BtnIncrement();
        Assert.Equal("× " + girl.ReinforceCost(12).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), panel.QuantityShown);
        var cost = girl.ReinforceCost(12);
        panel.BtnSubmit();
        RunUntil(() => UserData.FindUserWeaponByBaseId(1002)!.level == 12 && SmithyManager.State?.CurrentState == "Workbench", "the reinforced girl");
        Assert.Equal(rubies - cost, UserManager.Data!.ruby_amount);
        Assert.Equal(12, StoredLevel(girl.id));
        RunUntil(() => panel.Counter.Minimum == 12, "the panel set up again from her new record");
        Back();
        RunUntil(() => SmithyManager.State?.CurrentState == "Weapon", "the list again");
        Back();
        RunUntil(() => Shown == SceneSendKey.FormationMenu, "the formation menu");
    }

    public static TheoryData<string> Requests => new() { "/parameter_changes", "/reinforce" };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_failed_request_of_a_reinforcement_shows_its_dialog_and_stores_nothing(string path)
    {
        var (sawDialog, quiet, rubies, submitted) = (false, 0, 0, false);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterHome();
                OpenList();
                rubies = UserManager.Data!.ruby_amount;
                (sawDialog, quiet, submitted) = (false, 0, false);
            },
            Start = () => Canvas.WeaponList.Rows.Single(r => r.WeaponBaseId == 1002).BtnClick(),
            Include = r => r.Path.EndsWith(path, StringComparison.Ordinal),
            Drive = () =>
            {
                sawDialog |= Dialogs.Current is not null;
                if (submitted || SmithyManager.State?.CurrentState != "Workbench" || Canvas.Workbench.Reinforce.AfterLevelShown == "") return;
                submitted = true;
                Canvas.Workbench.Reinforce.BtnIncrement();
                Canvas.Workbench.Reinforce.BtnSubmit();
            },
            Finished = () => UserData.FindUserWeaponByBaseId(1002)?.level > 10 && SmithyManager.State?.CurrentState == "Workbench"
                || (sawDialog && Dialogs.Current is null && ++quiet > 90),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                var stored = StoredLevel(UserData.FindUserWeaponByBaseId(1002)!.id);
                if (c.Kind == ErrorSweep.Kind.ErrorReply)
                {
                    Assert.Equal(10, UserData.FindUserWeaponByBaseId(1002)!.level);
                    Assert.Equal(rubies, UserManager.Data!.ruby_amount);
                    Assert.Equal(10, stored);
                    return;
                }
                // A reply lost after the server did the work (a cut, a time-out) may be retried: the work lands once,
                // and the client shows no more than the server holds.
                Assert.InRange(stored, 10, 11);
                Assert.InRange(UserData.FindUserWeaponByBaseId(1002)!.level, 10, stored);
            },
        };
        Assert.NotEmpty(sweep.Run());
    }
}

using Guild;
using Guild.UI;
using Platform.Graphs;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// Two players of one guild on one device, one after the other: what the first gives to the guild's storage on the
/// storage screen, the second finds there, and the first sees the second's gift on the next visit.
/// </summary>
public sealed class GuildSharedStoreFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    // The scripted guild that takes a player at once; its storage is one for all its members.
    private const int SharedGuild = 600;
    private const int OwnGuild = 500;
    private const int ReinforceItem = 5001;

    private static string GraphState => GuildManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";
    private static BaseCanvas UI => GuildManager.UIBase!;
    private static FrontCanvas GuildFront => GuildManager.UIFront!;

    /// <summary>A new player who leaves the guild the server gave her and joins the shared one.</summary>
    private void NewMember(string key)
    {
        LogIn(key);
        AskIncludingErrors<Model.EmptyResponse>(cb => ApiCall.RemoveGuildUser(OwnGuild, 900002, cb), "remove the member");
        AskIncludingErrors<Model.EmptyResponse>(cb => ApiCall.RejectGuildJoinRequest(OwnGuild, 900003, cb), "reject");
        AskIncludingErrors<Model.GuildResult>(cb => ApiCall.LeaveGuild(OwnGuild, cb), "dissolve");
        AskIncludingErrors<Model.GuildJoinResult>(cb => ApiCall.JoinGuild(SharedGuild, cb), "join");
    }

    /// <summary>The player's run from home to the guild's storage; the stock of the reinforce item it shows.</summary>
    private int OpenStorage(string key)
    {
        StartNewRun();
        EnterHome(key);
        Go(SceneSendKey.Guild);
        ThroughGuildLobby();
        RunUntil(() => GraphState == "GuildMenu", "the guild menu");
        Assert.Equal(SharedGuild, GuildManager.State!.MyGuildId);
        UI.GuildMenu.GameObject.Transform.Find("Storage")!.GetComponent<Platform.UI.Button>()!.Press();
        RunUntil(() => GraphState == "StorageList" && UI.Storage.Rows.Any(r => r.ItemId == ReinforceItem), "the storage");
        return Stock(UI.Storage.Rows.First(r => r.ItemId == ReinforceItem).QuantityShown);
    }

    private static int Stock(string quantity) =>
        int.Parse(new string([.. quantity.Reverse().TakeWhile(char.IsAsciiDigit).Reverse()]), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Gives as many as the amount dialog's +5 allows, through its confirmation; the count given.</summary>
    private int Give()
    {
        UI.Storage.Rows.First(r => r.ItemId == ReinforceItem).Button.Press();
        var stock = GuildFront.StorageStock;
        RunUntil(() => stock.IsOpen && GraphState == "StorageStock", "the amount dialog");
        stock.BtnPlus5();
        var given = stock.Count;
        Assert.True(given > 0);
        stock.BtnOk();
        RunUntil(() => GuildFront.StorageConfirm.IsOpen && GraphState == "StorageConfirm", "the confirmation");
        GuildFront.StorageConfirm.BtnOk();
        RunUntil(() => Dialogs.Current is not null, "the gift's pop-up");
        Dialogs.PressOk();
        RunUntil(() => GraphState == "StorageList" && Dialogs.Current is null && SceneFront.Instance?.Loading.IsActive != true, "the storage after the gift");
        return given;
    }

    [Fact]
    public void A_gift_to_the_storage_by_one_member_is_on_the_other_members_storage_screen()
    {
        string[] keys = [Guid.NewGuid().ToString("N"), Guid.NewGuid().ToString("N")];
        foreach (var key in keys) NewMember(key);

        // Other tests of this server may have given to the guild already: counts are read from the screen.
        var start = OpenStorage(keys[0]);
        var first = Give();
        RunUntil(() => Stock(UI.Storage.Rows.First(r => r.ItemId == ReinforceItem).QuantityShown) == start + first, "the first gift on its giver's screen");

        Assert.Equal(start + first, OpenStorage(keys[1]));
        var second = Give();

        Assert.Equal(start + first + second, OpenStorage(keys[0]));
    }
}

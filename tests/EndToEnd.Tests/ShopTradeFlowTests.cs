/*
 * Drives the shop's real screens against the built-in server, waiting with RunUntil for a state
 * before each tap. A test makes a fresh player, walks through the portal's secret side to the
 * sets, opens the photo or voice list and taps a girl's cell. Her tap leads to a question or, when
 * the money is short, to a warning popup; a finished trade also ends in that popup, after which
 * the list is fetched again. Results are checked on the client, in the stored state and in the
 * server's request log. The last test repeats the walk while requests fail.
 */
using CollectionEngine;
using Platform;
using ShopEngine;
using ShopEngine.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The secret shop's photos and voices against the built-in server: the girl lists, the question and its answer, the
/// rubies or diamonds spent on both sides, the list fetched again with what was bought, the sort panel, and every
/// request failed in turn.
/// </summary>
public sealed class ShopTradeFlowTests(ServerFixture fixture) : ShopScreenTest(fixture)
{
    /// <summary>
    /// These three are matched exactly against names shown on screen, so they must follow the
    /// server's texts.
    /// </summary>
    private const string Secret = "秘密のショップ";
    private const string PhotoSet = "魔剣の写真";
    private const string VoiceSet = "魔剣の音声";

    // The starter girl 11 is 炎剣フランメ (1001, SR): her photo costs 800 rubies, her five locked voices 50 diamonds.
    private const int Girl = 11, Flamme = 1001, PhotoPrice = 800, VoicePrice = 5 * ShopTradeRoutes.VoicePrice;


    private static bool Idle => !SceneFront.Instance!.Loading.IsActive;

    /// <summary>
    /// The instance is checked first because Graph and View come from the shop's manager and cannot
    /// be read before it exists. State, visible panel and no loading are all needed, as the state
    /// alone does not say that the rows can be tapped.
    /// </summary>
    private static bool AtItems => ShopManager.Instance is not null && Graph.Current == "Items" && View.Items.GameObject.ActiveInHierarchy && Idle;

    /// <summary>
    /// WeaponId is zero while no girl is being asked about. Together with cells present and both
    /// popups closed, this means the list can take a tap.
    /// </summary>
    private static bool AtGirls(string list) =>
        ShopManager.Instance is not null && Graph.Current == list && Graph.WeaponId == 0 && View.Girls.GameObject.ActiveInHierarchy
        && View.Girls.Cells.Count > 0 && Idle && !View.Success.IsOpen && !View.PhotoConfirm.IsOpen;

    private void OpenSecretShop()
    {
        ShellEvents.TrySendEvent(SceneSendKey.Shop);
        RunUntil(() => Shown == SceneSendKey.Shop && ShopManager.Instance is not null && Graph.Current == "Portal" && Idle, "the shop's portal");
        var side = View.PortalSide;
        // The secret shop's plate is on the side turned away at first. The wait covers the end of
        // the turn, not just the change of side, before a row is opened.
        side.BtnSwitchUnder();
        RunUntil(() => side.Under && !side.Turning, "the portal's secret side");
        View.Portal.Rows.Single(r => r.PlateName == Secret).OnOpen();
        RunUntil(() => AtItems, "the secret shop's sets");
    }

    private void OpenList(string set, string list)
    {
        // For these two sets the buy button opens a list of girls and buys nothing; list is the
        // name of the graph's state to wait for.
        View.Items.Rows.Single(r => r.ItemName == set).OnBuy();
        RunUntil(() => AtGirls(list), "the girl list");
    }

    /// <summary>
    /// Looked up anew at each use, so a check made after the list was fetched again sees the
    /// current cell. Cells without a girl are passed over by the null test.
    /// </summary>
    private static GirlParts Cell(int userWeaponId) => View.Girls.Cells.Single(c => c.UserWeapon?.id == userWeaponId);

    // The result in the shop's popup; once its closing played the list is fetched again and shown.
    // What the header said while the last result popup was up.
    private string _headerAtPopup = "";

    /// <summary>
    /// The text and the header are read before the button is pressed, since closing leads on to a
    /// new fetch. It returns only when the list can be tapped again, so it suits trades and not a
    /// popup that leaves the list.
    /// </summary>
    private string ClosePopup(string list)
    {
        var popup = View.Success;
        RunUntil(() => popup.IsOpen && !popup.IsClosing && Idle, "the trade's popup");
        var text = popup.Message;
        _headerAtPopup = View.Header;
        popup.OnButton();
        RunUntil(() => AtGirls(list), "the girl list again");
        return text;
    }

    /// <summary>
    /// The whole path must match, so confirm and execute of one trade are counted apart.
    /// </summary>
    private int Requests(string path) => Server.Requests.Count(r => r.Path == path);

    [Fact]
    public void A_photo_is_bought_for_rubies_on_both_sides_her_cell_greys_and_the_photo_stays_hers_after_a_restart()
    {
        NewPlayer();
        OpenSecretShop();
        // The photo and voice sets open lists; they show no price of their own.
        Assert.Equal("", View.Items.Rows.Single(r => r.ItemName == PhotoSet).Price);
        OpenList(PhotoSet, "Photo");
        Assert.False(Cell(Girl).Greyed);
        // Every starter girl, in rank order under one bar per rarity.
        Assert.Equal(5, View.Girls.Cells.Count);
        Assert.Equal(UnitData.Kind.RankBar, ShopManager.Data!.SliceWeapons[0].ViewKind);
        var rubies = UserManager.Ruby;

        // A no asks nothing of the server.
        Cell(Girl).OnClick();
        var confirm = View.PhotoConfirm;
        RunUntil(() => confirm.IsOpen, "the photo's question");
        Assert.Equal(("× 800", null), (confirm.Price, confirm.Caution));
        Assert.Contains("炎剣フランメ", confirm.Message, StringComparison.Ordinal);
        RunUntil(() => confirm.IconShown, "the ruby's icon");
        confirm.OnButton(false);
        RunUntil(() => AtGirls("Photo"), "the list after a no");
        // The question is put from what the client already holds, so a no leaves the server's log
        // without a purchase.
        Assert.Equal(0, Requests($"/user_weapons/{Girl}/buy_picture"));

        Cell(Girl).OnClick();
        RunUntil(() => confirm.IsOpen, "the photo's question");
        confirm.OnButton(true);
        Assert.Equal("炎剣フランメの写真を入手しました", ClosePopup("Photo"));
        // The client's balance and the stored one are compared with the same sum, so a payment
        // shown but not kept, or the other way round, fails.
        Assert.Equal((rubies - PhotoPrice, rubies - PhotoPrice), (UserManager.Ruby, Read(s => s.Player.Int("ruby_amount"))));
        Assert.True(UserData.FindUserWeaponById(Girl)!.statuses![1]);
        Assert.Equal("ルビー ×" + (rubies - PhotoPrice).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), View.Header);
        // The header showed the new balance while the popup was still up, before the list was
        // fetched again.
        Assert.Equal(View.Header, _headerAtPopup);
        // Her one form's photo is hers: nothing more on offer, and a tap sends nothing.
        Assert.True(Cell(Girl).Greyed);
        // SaleCheck gives the index of the form whose photo is on offer, such as 0 or 1, and -2
        // here, where none is left to sell.
        Assert.Equal(-2, Cell(Girl).SaleCheck());
        Cell(Girl).OnClick();
        // Read straight after the tap without waiting: a greyed cell does not even set the graph's
        // girl.
        Assert.Equal(0, Graph.WeaponId);
        Assert.Equal(1, Requests($"/user_weapons/{Girl}/buy_picture"));

        // Back closes the list; the shop's sets come again.
        Back();
        RunUntil(() => AtItems, "the secret shop's sets");
        Assert.False(Graph.PhotoTrade);

        // The new run logs in with the same key, so the grey cell at the end has to come from what
        // the server stored.
        StartNewRun();
        LogIn(Key);
        OpenRoot();
        OpenSecretShop();
        OpenList(PhotoSet, "Photo");
        Assert.True(Cell(Girl).Greyed);
    }

    [Theory]
    [InlineData(PhotoPrice - 1, true)]
    [InlineData(PhotoPrice, false)]
    public void Short_of_the_photo_s_rubies_warns_with_its_price_and_asks_nothing_while_exactly_enough_asks(int rubies, bool warned)
    {
        // The two cases sit on either side of the price: 799 rubies warn and 800 ask, so having
        // exactly enough is enough.
        NewPlayer(s => s.Player["ruby_amount"] = rubies);
        OpenSecretShop();
        OpenList(PhotoSet, "Photo");
        Cell(Girl).OnClick();
        // Waits for whichever comes up, so the wrong one fails at the next assertion instead of
        // running out the wait.
        RunUntil(() => View.Success.IsOpen || View.PhotoConfirm.IsOpen, "the warning or the question");
        Assert.Equal(warned, View.Success.IsOpen);
        if (warned) Assert.Equal("ルビーが足りません\n炎剣フランメの写真には800ルビー必要です", View.Success.Message);
        else View.PhotoConfirm.OnButton(false);
        if (warned) View.Success.OnButton();
        RunUntil(() => AtGirls("Photo"), "the list again");
        Assert.Equal(0, Requests($"/user_weapons/{Girl}/buy_picture"));
        Assert.Equal(rubies, Read(s => s.Player.Int("ruby_amount")));
    }

    [Fact]
    public void An_evolved_girl_is_offered_her_first_form_s_photo_then_her_second_s()
    {
        // Girl 15 (ゼフィル) has evolved once (2005): her first form's photo comes before her own form's.
        NewPlayer(s =>
        {
            // This runs after the login and before the root screen opens, so the screens load the
            // girl as already evolved.
            var girl = Armory.Weapon(s, 15)!;
            (girl["weapon_id"], girl["weapon_texture_id"]) = (2005, 2005);
            // The entries at 1 and 3 are the two forms' photos. Buying the first form's sets entry
            // 1 and the second's sets entry 3, which gives the four true values at the end.
            girl["statuses"] = new System.Text.Json.Nodes.JsonArray(true, false, true, false);
        });
        OpenSecretShop();
        OpenList(PhotoSet, "Photo");
        foreach (var (form, weaponId) in new[] { (0, 1005), (1, 2005) })
        {
            Assert.Equal(form, Cell(15).SaleCheck());
            Cell(15).OnClick();
            // The graph holds the weapon id of the form on offer, 1005 and then 2005, and not the
            // player's own id 15 for the girl.
            Assert.Equal(weaponId, Graph.WeaponId);
            RunUntil(() => View.PhotoConfirm.IsOpen, "the photo's question");
            View.PhotoConfirm.OnButton(true);
            ClosePopup("Photo");
        }
        Assert.True(Cell(15).Greyed);
        Assert.Equal([true, true, true, true], Read(s => ShopTradeRoutes.Photos(Armory.Weapon(s, 15)!)));
    }

    [Fact]
    public void Her_locked_voices_are_unlocked_for_diamonds_under_the_server_s_transaction_and_her_cell_greys()
    {
        NewPlayer();
        OpenSecretShop();
        OpenList(VoiceSet, "Voice");
        var diamonds = UserManager.Diamond;
        Assert.False(Cell(Girl).Greyed);
        Cell(Girl).OnClick();
        // The photo's question panel serves the voices too; here it carries a caution, which is
        // null for a photo.
        var confirm = View.PhotoConfirm;
        RunUntil(() => confirm.IsOpen, "the voices' question");
        Assert.Equal(("× 50", "※購入後のキャンセルはできません。"), (confirm.Price, confirm.Caution));
        Assert.Contains("5件", confirm.Message, StringComparison.Ordinal);
        confirm.OnButton(true);
        Assert.Equal("炎剣フランメの音声を5件入手しました", ClosePopup("Voice"));
        // Five locked voices come to 50 diamonds, so 10 each, taken in one payment for all of
        // them.
        Assert.Equal((diamonds - VoicePrice, diamonds - VoicePrice), (UserManager.Diamond, Read(s => s.Player.Int("diamond_amount"))));
        Assert.Equal(1, Requests($"/user_weapons/{Girl}/user_weapon_voice/execute"));
        Assert.True(Cell(Girl).Greyed);
        Cell(Girl).OnClick();
        Assert.Equal(0, Graph.WeaponId);
        // Her voice list shows every line open now.
        var voices = Ask<Model.UserWeaponVoice>(h => ApiCall.GetUserWeaponVoice(Girl, h), "her voices");
        Assert.All(voices.voice_lists!.SelectMany(l => l!.voices!), v => Assert.False(v!.locked));
    }

    [Fact]
    public void Short_of_the_voices_diamonds_warns_with_the_price_and_sends_nothing()
    {
        // One diamond short, 49 of 50. The warning comes before confirm, so no transaction is
        // opened on the server.
        NewPlayer(s => s.Player["diamond_amount"] = VoicePrice - 1);
        OpenSecretShop();
        OpenList(VoiceSet, "Voice");
        Cell(Girl).OnClick();
        RunUntil(() => View.Success.IsOpen, "the warning");
        Assert.Equal("ダイヤが足りません\n炎剣フランメの音声には50ダイヤ必要です", View.Success.Message);
        View.Success.OnButton();
        RunUntil(() => AtGirls("Voice"), "the list again");
        Assert.Equal(0, Requests($"/user_weapons/{Girl}/user_weapon_voice/confirm"));
    }

    [Fact]
    public void The_sort_panel_s_cancel_keeps_the_order_and_its_confirm_rebuilds_the_rows_from_the_top()
    {
        NewPlayer();
        OpenSecretShop();
        OpenList(PhotoSet, "Photo");
        // Copied to a list, so the order from before is compared and not whatever the view holds
        // later.
        var order = View.Girls.Cells.Select(c => c.UserWeapon!.id).ToList();
        var sort = View.WeaponSort;
        View.SortButton.PushSortButton();
        Assert.True(sort.IsOpen);
        // Closing with null is the cancel; closing with a search, as further down, is the confirm.
        sort.MenuClose(null);
        RunUntil(() => !sort.IsOpen, "the panel closed");
        Assert.Equal(order, View.Girls.Cells.Select(c => c.UserWeapon!.id));

        View.SortButton.PushSortButton();
        sort.MenuClose(new WeaponSearch { order = WeaponSearch.Order.Name });
        RunUntil(() => !sort.IsOpen, "the panel closed");
        var rows = ShopManager.Data!.SliceWeapons;
        // Ordered by name, the rows begin with a separator and the rarity bars are gone, as ranks
        // no longer group the girls.
        Assert.Equal(UnitData.Kind.Separator, rows[0].ViewKind);
        Assert.DoesNotContain(rows, r => r.ViewKind == UnitData.Kind.RankBar);
    }

    /// <summary>
    /// Each path is paired with a set whose trade sends it. A pair that does not fit would never
    /// meet its request, and the test's last assertion would fail.
    /// </summary>
    public static TheoryData<string, string> TradeRequests => new()
    {
        { "/user_decks", PhotoSet },
        { "/user_weapons/with_depot_stored", PhotoSet },
        { $"/user_weapons/{Girl}/buy_picture", PhotoSet },
        { "/user_weapons/locked_voice_counts", VoiceSet },
        { $"/user_weapons/{Girl}/user_weapon_voice/confirm", VoiceSet },
        { $"/user_weapons/{Girl}/user_weapon_voice/execute", VoiceSet },
    };

    [Theory]
    [MemberData(nameof(TradeRequests))]
    public void Each_failed_request_of_a_trade_shows_its_dialog_hangs_nothing_and_keeps_nothing(string path, string set)
    {
        // Shared by the sweep's callbacks below: the balances expected after a failure, whether a
        // trade went through, and whether the set was opened. NewRun resets them, or one run's
        // marks would steer the next.
        var (rubies, diamonds, traded, asked) = (0, 0, false, false);
        var list = set == PhotoSet ? "Photo" : "Voice";
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                NewPlayer();
                (rubies, diamonds, traded, asked) = (UserManager.Ruby, UserManager.Diamond, false, false);
                ShellEvents.TrySendEvent(SceneSendKey.Shop);
            },
            Start = () => { },
            Include = r => r.Path == path,
            Drive = () =>
            {
                // Drive is called over and over and takes at most one step a call. The popup and
                // the question come first, because the graph can still be in a list's state behind
                // them.
                if (ShopManager.Instance is null || !Idle) return;
                if (View.Success is { IsOpen: true, IsClosing: false } popup)
                {
                    // What a trade kept is the mark for the fetches after it, which may fail in their turn.
                    if (popup.Message.Contains("入手しました", StringComparison.Ordinal))
                        (traded, rubies, diamonds) = (true, UserManager.Ruby, UserManager.Diamond);
                    // Only a popup that is not yet closing gets here, so the button is not pressed
                    // twice.
                    popup.OnButton();
                }
                else if (View.PhotoConfirm is { IsOpen: true, IsClosing: false } confirm) confirm.OnButton(true);
                else if (Graph.Current == "Portal" && !View.PortalSide.Under)
                {
                    if (!View.PortalSide.Turning) View.PortalSide.BtnSwitchUnder();
                }
                else if (Graph.Current == "Portal" && !View.PortalSide.Turning) View.Portal.Rows.Single(r => r.PlateName == Secret).OnOpen();
                else if (AtItems && !asked)
                {
                    // The set is opened once a run. When its list fails to load and the sets
                    // return, this mark stops another try and lets Finished see the end.
                    asked = true;
                    View.Items.Rows.Single(r => r.ItemName == set).OnBuy();
                }
                else if (!traded && AtGirls(list)) Cell(Girl).OnClick();
            },
            // Bought, or back at the sets once a list could not load.
            Finished = () => SceneFront.Instance?.Dialogs.Current is null && ShopManager.Instance is not null
                && ((traded && AtGirls(list)) || (asked && AtItems && !Graph.PhotoTrade && !Graph.VoiceTrade)),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // Balances are compared for an error reply alone; other kinds of failure pass
                // here. The marks are those from the start of the run or, after a trade, those at
                // its popup.
                if (c.Kind != ErrorSweep.Kind.ErrorReply) return;
                Assert.Equal((rubies, diamonds), (UserManager.Ruby, UserManager.Diamond));
            },
        };
        // The sweep must have met the given path and no other, so a request that was never sent
        // cannot pass unnoticed.
        Assert.Equal([path], sweep.Run().Select(c => c.Path).Distinct());
    }
}

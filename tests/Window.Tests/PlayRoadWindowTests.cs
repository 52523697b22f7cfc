using System.Globalization;
using System.Text.Json.Nodes;
using HomeEngine.Task;
using Vorel.TestServer;
using static Window.Tests.WholeRoadWindowTests;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// A long walk of a newcomer's play on the program's own built-in server, by clicks: the tutorial to home, then a hunt
/// sent, a co-op room made as its host, a set bought in the shop, a gift received, the random login bonus, a present
/// given at the present event and a vote in the poll, each screen shot at rest and left for home; a restart whose home
/// shows what they spent and gained; and the next server day, which brings the day's boards, the hunt home with its
/// result, the lottery's ticket of the day and the random bonus again. Each segment is a program run of its own on the
/// same data folder. Screenshots are kept as screens/play-road-*.png.
/// </summary>
public sealed class PlayRoadWindowTests
{
    private static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        .. WholeRoadWindowTests.ScreenAllowed, .. QuestWindowTests.ScreenAllowed, .. CoopBattleWindowTests.ScreenAllowed,
        .. TributeWindowTests.ScreenAllowed, .. PresentWindowTests.ScreenAllowed,
    ];

    private const string Rubies = "/GlobalMenu/UI/Header/Ruby/Value";
    private const string Back = "/GlobalMenu/Lift/Back";
    private const string Hunts = "/Mission/GUI/List/View/Rows/";
    private const string Room = "/Quest/Base/Room";
    private const string Shops = "/Shop/View/";
    private const string ShopItems = "/Shop/View/Items/Rows/Content/";
    private const string Gifts = "/Gift/List/Rows/Content/";
    private const string Stage = "/Present/UI/Stage/";
    private const string Tribute = "/Tribute";
    private const string Ballot = "/Poll/Front/VoteConfirm/Panel/";
    /// <summary>The deck the hunt sends, the deck choice's first: the list marks it 第2部隊.</summary>
    private const int HuntingDeck = 32;
    private const string BonusMark = "/Home/Page/Main/Menu/Right/Present/Attention";
    private const string HuntTouch = "/Mission/Result/Toucher";

    // A newcomer has no last battle to retry: the quest button takes the whole row.
    private const string QuestButton = "/Home/Page/Main/Menu/Quest/QuestFull";

    private static string Shot(string name) => Path.Combine(Shots, $"play-road-{name}.png");

    /// <summary>Waits for the screen to rest and keeps its shot.</summary>
    private static string[] Rest(string name) => ["--wait-gone", Loading, "--wait-frames", "20", "--screenshot-then", Shot(name)];

    /// <summary>Home at rest with its shot.</summary>
    private static string[] Home(string name) => [.. AtHome(), "--screenshot-then", Shot(name)];

    /// <summary>The first hunt sent with the first deck: the list, its page, the deck, the warning, and the list with the deck away.</summary>
    private static readonly string[] Hunt =
    [
        "--click-when", QuestButton,
        "--click-when", "/QuestMenu/Base/QuestMenu/Mission",
        "--wait-for", Hunts + "Mission1", .. Rest("04-hunt-list"),
        "--click-when", Hunts + "Mission1",
        "--wait-for", "/Mission/GUI/Confirm/Rewards/Item2001/Icon", .. Rest("05-hunt-confirm"),
        "--click-when", "/Mission/GUI/Confirm/Entry",
        "--wait-for", "/Mission/GUI/Deck/Decks/Strip/item_0/DeckWeapon/Weapon1/Card", "--wait-frames", "40", .. Rest("06-hunt-deck"),
        "--click-when", "/Mission/GUI/Deck/Start",
        "--click-when", "/Forefront/Box/Yes",
        "--wait-for", Hunts + "Mission1/Party", "--wait-gone", "/Mission/Effect/Receiver", .. Rest("07-hunt-running"),
        .. BackHome,
    ];

    /// <summary>A co-op room of the hunt tab's area 2 made as its host, a stamp from its palette shown, and home.</summary>
    private static readonly string[] CoopRoom =
    [
        // The room road from the title, its first tap (the title's) left off.
        "--click-when", QuestButton, .. ToOwnRoom[2..],
        "--wait-for", Room + "/Members/Member0/Root/Picture/Girl", "--wait-for", Room + "/Area/Fade/Banner", .. Rest("08-coop-room"),
        "--click-when", Room + "/Stamp", "--wait-for", "/Quest/Front/StampList/Panel/Scroll/Rows/Row0/Stamp2/Picture",
        "--click-when", "/Quest/Front/StampList/Panel/Scroll/Rows/Row0/Stamp2", "--wait-log", "/update_stamp replied",
        "--wait-gone", "/Quest/Front/StampList/Panel", "--wait-for", Room + "/Members/Member0/OwnerStamp/Picture", .. Rest("09-coop-stamp"),
        // Back leaves the room for the deck list, which has the footer.
        "--click-when", Back, "--wait-log", "/quit replied", "--wait-for", "/Quest/Base/DeckList/Owner",
        .. BackHome,
    ];

    private static string Amount(int n) => n.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>The item shop's first set (100 rubies) bought once from home's shop button; the header shows the rubies left.</summary>
    private static string[] Shop(Tally before) =>
    [
        "--click-when", "/Home/Page/Main/Menu/Bottom/Shop",
        "--wait-log", "/shops/top replied", "--wait-for", Shops + "Portal/Turn/Rows/Content/Row2", .. Rest("10-shop"),
        "--click-when", Shops + "Portal/Turn/Rows/Content/Row0",
        "--wait-log", "/shops replied", "--wait-for", Shops + "Shops/Rows/Content/Row1",
        "--click-when", Shops + "Shops/Rows/Content/Row0",
        "--wait-log", "/user_shop_item_sets?shop_id=101 replied", "--wait-for", ShopItems + "Row0/IconFrame/Icon", .. Rest("11-shop-items"),
        "--click-when", ShopItems + "Row0/Buy",
        "--click-when", Shops + "Confirm/Dialog/Submit",
        "--wait-log", "/buy replied", "--wait-for", Shops + "Success/Ok", .. Rest("12-shop-bought"),
        "--click-when", Shops + "Success/Ok", "--wait-gone", Shops + "Success/Ok", "--wait-text", Rubies, Amount(before.Rubies - 100),
        .. BackHome,
    ];

    /// <summary>The gift box's first gift (100 diamonds, the newcomer's welcome) received; the header shows them.</summary>
    private static string[] Gift(Tally before) =>
    [
        "--click-when", "/Home/Page/Main/Menu/Bottom/Gift",
        "--wait-log", "/user_gifts replied", "--wait-for", Gifts + "Row0/Receive", .. Rest("13-gift-box"),
        "--click-when", Gifts + "Row0/Receive",
        "--wait-log", "/user_gifts/receive replied", "--wait-for", "/Forefront/Gift/Ok", "--wait-frames", "30", .. Rest("14-gift-received"),
        "--click-when", "/Forefront/Gift/Ok", "--wait-gone", "/Forefront/Gift/Ok", "--wait-text", Diamonds, Amount(before.Diamonds + 100),
        .. BackHome,
    ];

    /// <summary>Home's random login bonus: its stage's two touches and the item it brings; skip leaves for home.</summary>
    private static string[] RandomBonus(string day) =>
    [
        "--click-when", "/Home/Page/Main/Menu/Right/Present",
        "--wait-log", "/random_login_bonuses/receive replied",
        "--wait-log", Present.UI.Stage.WaitingLine, "--wait-frames", "10", "--screenshot-then", Shot($"{day}-bonus-call"),
        "--click-when", Stage + "Receiver",
        "--wait-log", Present.UI.Stage.WaitingLine, "--click-when", Stage + "Receiver",
        "--wait-for", "/Present/UI/Bonus/Panel/Ok", .. Rest($"{day}-bonus-item"),
        "--click-when", "/Present/UI/Bonus/Panel/Skip",
        .. AtHome(), "--wait-gone", BonusMark,
    ];

    /// <summary>The present event from home's first banner: an item given and her reaction, then home.</summary>
    private static readonly string[] PresentEvent =
    [
        .. HomeBannersFromFirst,
        "--click-when", "/Home/Page/Main/Menu/Banner/Strip/item_0",
        "--wait-for", Tribute + "/GUI/Top/Left/Title", "--wait-for", Tribute + "/GUI/Menu/Header/Value", .. Rest("17-present-top"),
        "--click-when", Tribute + "/GUI/Top/Filter/Present",
        "--wait-for", Tribute + "/GUI/Items/View/Rows/Item7", .. Rest("18-present-items"),
        "--click-when", Tribute + "/GUI/Items/View/Rows/Item7/Present",
        "--click-when", Tribute + "/Front/ItemConfirm/Dialog/Ok",
        "--wait-log", "/rider/user_items/presents replied",
        "--wait-log", global::Tribute.UI.CutinEffect.ResultLine, "--wait-for", Tribute + "/Effect/Cutin/Cue", "--screenshot-then", Shot("19-present-reaction"),
        "--click-when", Tribute + "/Effect/Cutin/Shade", "--wait-gone", Tribute + "/Effect/Cutin/Shade",
        .. BackHome,
    ];

    /// <summary>The poll from the information's banner: a candidate given one ticket, its result, and home.</summary>
    private static readonly string[] Vote =
    [
        "--click-when", "/Home/Page/Main/Menu/Right/Info",
        "--click-when", "/Front/Information/Banner/Strip/item_2",
        "--wait-for", "/Poll/UI/Ballot/Tickets/Quantity2", .. Rest("20-poll-ballot"),
        "--click-when", "/Poll/UI/Ballot/List",
        "--click-when", "/Poll/Scroll/Girls/RankSS/Row0/Layout/1003",
        "--wait-for", "/Poll/UI/Candidate/Picture", .. Rest("21-poll-candidate"),
        "--click-when", "/Poll/UI/Candidate/Vote",
        "--click-when", Ballot + "Ticket1/Inc", .. Rest("22-poll-ballot-paper"),
        "--click-when", Ballot + "Submit",
        "--wait-for", "/Poll/Front/VoteResult/Panel/Message1", .. Rest("23-poll-voted"),
        "--click-when", "/Poll/Front/VoteResult/Panel/Close",
        .. BackHome,
    ];

    /// <summary>What the walk's play changes on the player's record.</summary>
    private readonly record struct Tally(int Diamonds, int Rubies, int Gifts);

    private static Tally Count(string data) => Stored(data, s =>
    {
        // The welcome gifts wait in their own entry until the box is first listed.
        var box = s.Json(GiftRoutes.Document);
        var gifts = ((box["user_gifts"] as JsonArray)?.Count ?? 0) + ((box["welcome"]?["user_gifts"] as JsonArray)?.Count ?? 0);
        return new Tally(s.Player.Int("diamond_amount"), s.Player.Int("ruby_amount"), gifts);
    });

    [SkippableFact]
    public void A_newcomer_hunts_hosts_a_room_shops_takes_gifts_and_bonuses_gives_a_present_votes_restarts_and_meets_the_next_day()
    {
        using var allowed = ScreenChecks.Allow(ScreenAllowed);
        OnFreshDevice("vorel-play-road", data =>
        {
            Directory.CreateDirectory(Shots);
            string[] device = ["--data", data];
            ThroughTutorial(device, Shot, "play-road-tutorial");
            var before = Count(data);

            Run("play", device, ["--click-when", MenuTap, .. Home("03-home"), "--wait-for", BonusMark], Hunt, CoopRoom, Shop(before), Gift(before), RandomBonus("15"), PresentEvent, Vote);
            var after = Count(data);
            Assert.True(Stored(data, s => HuntRoutes.IsOut(s, HuntingDeck)), "the second deck is not out hunting");
            // The box's first gift was 100 diamonds, and it is one gift shorter; the shop's 100 rubies are off, and the
            // random bonus may have drawn some among its prizes.
            Assert.Equal(before with { Diamonds = before.Diamonds + 100, Gifts = before.Gifts - 1, Rubies = after.Rubies }, after);
            Assert.True(after.Rubies == before.Rubies - 100 || after.Rubies - (before.Rubies - 100) is >= 500 and <= 2000, $"rubies {before.Rubies} then {after.Rubies}");

            // A restart: home's header shows what the walk left, the random bonus's mark is gone for the day, and the gift
            // box lists one gift fewer.
            Run("home after a restart", device,
                ["--click-when", MenuTap, "--wait-text", Rubies, Amount(after.Rubies), "--wait-text", Diamonds, Amount(after.Diamonds),
                    .. Home("24-home-again"), "--wait-gone", BonusMark],
                ["--click-when", "/Home/Page/Main/Menu/Bottom/Gift", "--wait-log", "/user_gifts replied",
                    "--wait-for", $"{Gifts}Row{after.Gifts - 1}/Receive", "--wait-gone", $"{Gifts}Row{after.Gifts}", .. Rest("25-gift-box-again"), .. BackHome]);

            // The next server day (the one development option here: the hunt takes an hour, the day's resets a day): the
            // day's boards, then the hunt back home with its result, the lottery, and the random bonus again.
            Run("next day", [.. device, "--server-clock-days", "1"],
                ["--click-when", MenuTap],
                ["--wait-log", ActionDailyBonus.BoardWaitsLine + "StampBoard", "--screenshot-then", Shot("26-day-campaign"), "--click-when", BoardClose],
                ["--wait-log", ActionDailyBonus.BoardWaitsLine + "ProgressBoard", "--click-when", BoardClose],
                ["--wait-log", ActionDailyBonus.BoardWaitsLine + "CustomBoard", "--click-when", BoardClose],
                ["--wait-log", ActionSpecialBonus.WaitsLine, "--click-when", "/Front/SpecialBonus/Close", "--wait-gone", "/Front/SpecialBonus/Close"],
                ["--wait-for", "/Mission/Result/Cutin/Picture", "--wait-for", "/Mission/Result/Skip", "--screenshot-then", Shot("27-hunt-record"),
                    "--click-when", HuntTouch, "--wait-for", "/Mission/Result/Achieve/Paginate",
                    "--click-when", HuntTouch, "--wait-for", "/Mission/Result/Character/Paginate",
                    "--click-when", HuntTouch, "--wait-for", "/Mission/Result/Item/Paginate", "--screenshot-then", Shot("28-hunt-items"),
                    "--click-when", "/Mission/Result/Skip"],
                [.. Home("29-home-next-day"), "--wait-for", BonusMark],
                // The campaign's ticket of the day in the lottery from its home icon.
                ["--click-when", "/Home/Page/Main/Menu/Left/Icon0", "--wait-for", "/Front/Lottery/Top/Prizes/Row4", "--click-when", "/Front/Lottery/Buttons/All",
                    "--wait-for", "/Front/Lottery/Tickets/Content/UnitRow/Ticket0", .. Rest("30-lottery-tickets"),
                    "--click-when", "/Front/Lottery/Close", "--wait-gone", "/Front/Lottery/Close"],
                RandomBonus("31"));
            Assert.False(Stored(data, s => HuntRoutes.IsOut(s, HuntingDeck)), "the hunt's deck is not back");
        });
    }
}

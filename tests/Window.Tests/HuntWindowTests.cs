using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>Hunts in the real window: a deck sent from the quest-type menu, the server's clock finishing the hunt, its result from home.</summary>
public sealed class HuntWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    [SkippableFact]
    public async Task A_hunt_sent_by_clicks_finishes_on_the_servers_clock_and_its_result_shows_from_home()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-hunt", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data);
            // A third deck joins deck 2, so the deck choice is a looping carousel to swipe.
            server.Store.Transact(account, s =>
            {
                var copy = Armory.Deck(s, 2)!.DeepClone().AsObject();
                copy["id"] = 33;
                copy["sequence"] = 3;
                copy["name"] = "第3部隊";
                copy["user_weapon_ids"] = new System.Text.Json.Nodes.JsonArray(15, 0, 0);
                Armory.Decks(s).Add(copy);
                return 0;
            });
            string Shot(string name) => Path.Combine(Shots, $"hunt-{name}.png");

            // The quest-type menu's hunt button, the list, the confirm page, the deck choice, the warning and the departure.
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--scene", "QuestWalk",
                "--click-when", MenuTap,
                "--click-when", "/QuestMenu/Base/QuestMenu/Mission",
                "--wait-for", "/Mission/GUI/List/View/Rows/Mission1", "--screenshot-then", Shot("list"),
                // Twelve hunts: the wheel turned down to the last cell (the unseen cells' spacing is measured as they come
                // in, so the end takes a second turn) and back up to the first.
                "--scroll-when", "/Mission/GUI/List/View", "1000", "--wait-still", "--scroll-when", "/Mission/GUI/List/View", "1000",
                "--wait-for", "/Mission/GUI/List/View/Rows/Mission12", "--wait-gone", "/Mission/GUI/List/View/Rows/Mission1",
                "--wait-frames", "30", "--screenshot-then", Shot("list-end"),
                "--scroll-when", "/Mission/GUI/List/View", "-1000", "--wait-still", "--scroll-when", "/Mission/GUI/List/View", "-1000",
                "--wait-for", "/Mission/GUI/List/View/Rows/Mission1", "--wait-frames", "30",
                // A finger drags the list as the wheel does: up past the first cells, then back down to them.
                "--drag-when", "/Mission/GUI/List/View", "0", "600", "--wait-gone", "/Mission/GUI/List/View/Rows/Mission1",
                "--screenshot-then", Shot("list-dragged"),
                "--drag-when", "/Mission/GUI/List/View", "0", "-1200", "--wait-for", "/Mission/GUI/List/View/Rows/Mission1", "--wait-frames", "60",
                "--click-when", "/Mission/GUI/List/View/Rows/Mission1",
                "--wait-for", "/Mission/GUI/Confirm/Rewards/Item2001/Icon", "--screenshot-then", Shot("confirm"),
                "--click-when", "/Mission/GUI/Confirm/Entry",
                "--wait-for", "/Mission/GUI/Deck/Decks/Strip/item_0/DeckWeapon/Weapon1/Card", "--screenshot-then", Shot("deck"),
                // Swiped on to deck 3 (let it snap for the picture) and back to deck 2, which goes.
                "--drag-when", "/Mission/GUI/Deck/Decks", "-300", "0", "--screenshot-then", Shot("deck-swiped"),
                "--drag-when", "/Mission/GUI/Deck/Decks", "300", "0", "--wait-still",
                "--click-when", "/Mission/GUI/Deck/Start",
                "--wait-for", "/Forefront/Box/Yes", "--screenshot-then", Shot("warning"),
                "--click-when", "/Forefront/Box/Yes",
                // The second partner pops up last (1.35 s in); the girls' line has faded in by 1.4 s.
                "--wait-for", "/Mission/Effect/Start/Partner1", "--wait-frames", "6", "--while-moving", "--screenshot-then", Shot("departure"),
                // The list once the receiver's mask has faded out.
                "--wait-for", "/Mission/GUI/List/View/Rows/Mission1/Party", "--wait-gone", "/Mission/Effect/Receiver", "--screenshot-then", Shot("running"),
                // The running hunt's page asks before calling the deck back, in the screen's own pop-up; no keeps it out.
                "--click-when", "/Mission/GUI/List/View/Rows/Mission1",
                "--click-when", "/Mission/GUI/Confirm/Return",
                "--wait-for", "/Mission/Front/Popup/No", "--wait-frames", "20", "--screenshot-then", Shot("return-question"),
                "--click-when", "/Mission/Front/Popup/No",
                "--wait-gone", "/Mission/Front/Popup", "--wait-gone", "/Mission/Front/Receiver",
                "--then-quit",
                "--frames", "6000"]);
            Assert.True(code == 0, output);
            Assert.True(server.Store.Transact(account, s => HuntRoutes.IsOut(s, 32)), "deck 2 is not out hunting");
            Assert.DoesNotContain(server.Requests, r => r.Path.EndsWith("/come_back", StringComparison.Ordinal));
            // The question's box sits over the darkened page.
            var question = DesktopWindowTests.ReadPng(Shot("return-question"));
            Assert.True(Near(At(question, 320, 400), 0xF4E9C9), $"no question box: {At(question, 320, 400)}");
            // The departure's backdrop hides the deck choice it leaves: the start button's orange does not show through.
            var departure = DesktopWindowTests.ReadPng(Shot("departure"));
            Assert.True(Near(At(departure, 320, 890), 0x1A2636), $"the deck choice shows through the departure: {At(departure, 320, 890)}");
            // The deck choice's cards draw the girls' stand pictures.
            var deck = DesktopWindowTests.ReadPng(Shot("deck"));
            Assert.False(Near(At(deck, 150, 390), 0x1A2448), $"no stand picture on the first card: {At(deck, 150, 390)}");
            var list = DesktopWindowTests.ReadPng(Shot("list"));
            Assert.True(Near(At(list, 320, 260), 0x2E3A52), $"no hunt cell: {At(list, 320, 260)}");

            // The server's clock passes the hunt's end; home finds it and the hunt screen shows its result.
            var rubies = server.Store.Transact(account, s =>
            {
                HuntRoutes.AdvanceClock(s, 3600);
                return s.Player.Int("ruby_amount");
            });
            // The record waits for a tap once the skip button is in; each page's arrow shows when it waits for the next;
            // skip leaves the weapon page for home.
            const string Touch = "/Mission/Result/Toucher";
            (code, output) = DesktopWindowTests.RunDesktop([.. device,
                "--click-when", MenuTap,
                "--wait-for", "/Mission/Result/Cutin/Picture", "--wait-for", "/Mission/Result/Skip", "--screenshot-then", Shot("record"),
                "--click-when", Touch,
                "--wait-for", "/Mission/Result/Achieve/Paginate", "--screenshot-then", Shot("achieve"),
                "--click-when", Touch,
                "--wait-for", "/Mission/Result/Character/Paginate", "--screenshot-then", Shot("jobs"),
                "--click-when", Touch,
                "--wait-for", "/Mission/Result/Item/Paginate", "--screenshot-then", Shot("items"),
                "--click-when", Touch,
                "--wait-for", "/Mission/Result/Weapons/Row1/Face", "--screenshot-then", Shot("weapons"),
                "--click-when", "/Mission/Result/Skip",
                "--wait-for", "/Home/Page/Main/Menu/Bottom/Mission", "--screenshot-then", Shot("home"),
                "--then-quit",
                "--frames", "6000"]);
            Assert.True(code == 0, output);
            var record = DesktopWindowTests.ReadPng(Shot("record"));
            // The girl's large stand behind, the red success stamp over it.
            var girl = At(record, 100, 700);
            Assert.True(girl.B > 120 && girl.R > 100, $"no cut-in: {girl}");
            var stamp = At(record, 200, 300);
            Assert.True(stamp.R > 80 && stamp.R > stamp.G + 40, $"no success stamp: {stamp}");
            Assert.Contains(server.Requests, r => r.Path == "/hunt_sessions/1/confirm_result");

            // The confirmed hunt counts for its mini mission, listed from home's mission button and collected on its tab;
            // a battle won meanwhile leaves the daily one for the collect-all on the first tab.
            server.Store.Transact(account, s =>
            {
                Missions.Record(s, Missions.BattleWin, 1);
                return 0;
            });
            (code, output) = DesktopWindowTests.RunDesktop([.. device,
                "--click-when", MenuTap,
                "--click-when", "/Home/Page/Main/Menu/Bottom/Mission",
                "--wait-for", "/MiniMission/UI/List/Rows/Mission7005", "--screenshot-then", Shot("mini-all"),
                // An entry opened grows the list past its view; the wheel scrolls it to its end.
                "--click-when", "/MiniMission/UI/List/Rows/Mission7001", "--wait-log", "7001 - True",
                "--scroll-when", "/MiniMission/UI/List", "5", "--screenshot-then", Shot("mini-scrolled"),
                "--click-when", "/MiniMission/UI/Tabs/Tab3",
                "--click-when", "/MiniMission/UI/List/Rows/Mission7005/Submit",
                "--wait-for", "/MiniMission/Front/Popup/Close", "--screenshot-then", Shot("mini-reward"),
                "--click-when", "/MiniMission/Front/Popup/Close",
                "--click-when", "/MiniMission/UI/Tabs/Tab1",
                "--click-when", "/MiniMission/UI/ReceiveAll",
                // Collect-all tells its count in the present-received box.
                "--wait-for", "/Forefront/Gift/Ok", "--wait-frames", "30", "--screenshot-then", Shot("mini-all-received"),
                "--click-when", "/Forefront/Gift/Ok",
                "--wait-gone", "/Forefront/Gift/Ok",
                "--then-quit",
                "--frames", "6000"]);
            Assert.True(code == 0, output);
            Assert.Contains(server.Requests, r => r.Path == "/user_mini_missions/7005/receive_reward");
            Assert.Contains(server.Requests, r => r.Path == "/user_mini_missions/receive_rewards");
            // The hunt mission paid 800, the daily battle collected with all 1000.
            Assert.Equal(rubies + 800 + 1000, server.Store.Transact(account, s => s.Player.Int("ruby_amount")));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}

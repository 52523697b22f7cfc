/*
 * Plays the gift screen end to end and compares what its rows show, what the client's player
 * record holds and what the server stores. The screen tests start with NewPlayer, which logs in
 * under a new key, and use Read to seed or alter that account on the server; a gift must be sent
 * before the box opens to be in its first list. Receiving goes through a row, the bulk button or
 * the pending ReceiveGift value. After a successful receipt CloseBox waits for the refetched list,
 * so Names must be read only after it returns. Two small tests check date text and bulk counting
 * without a screen.
 */
using System.Text.Json.Nodes;
using GiftEngine;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The gift box against the built-in server: the box as the server holds it, one gift and then all of them received
/// (pages summed), the amounts on the player record, the forbidden bulk button, a refused receipt that copies nothing,
/// and every request failed in turn.
/// </summary>
public sealed class GiftFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// Set anew by NewPlayer; Player and Read find the account through it, so neither is usable
    /// before NewPlayer has run.
    /// </summary>
    private string _key = "";

    private Account Player => Server.Store.FindAccount(_key)!;

    /// <summary>
    /// Runs the delegate inside a store transaction on the current player's state. Despite the
    /// name, callers also use it to write: they send or remove gifts and change amounts, returning
    /// 0 when there is nothing to hand back.
    /// </summary>
    private T Read<T>(Func<PlayerState, T> read) => Server.Store.Transact(Player, read);

    private static GiftEngine.UI.GiftList List => GiftManager.UI!;

    /// <summary>
    /// The null-conditional chain makes this false while the manager has no state, and List is
    /// touched only once the state matches, so waits can poll it from before the screen exists.
    /// </summary>
    private static bool Listed => GiftManager.State?.Owner?.CurrentRootStateName == "List" && List.GameObject.ActiveInHierarchy;

    private void NewPlayer()
    {
        // A random key gives each run its own account, so gifts received in one run cannot change
        // the list another run expects.
        _key = Guid.NewGuid().ToString("N");
        LogIn(_key);
        OpenRoot();
    }

    private void OpenBox()
    {
        ShellEvents.TrySendEvent(SceneSendKey.Gift);
        RunUntil(() => Shown == SceneSendKey.Gift && Listed, "the gift box");
    }

    private string[] Names() => [.. List.Rows.Select(r => r.GiftName)];

    private GiftConfirm Box => SceneFront.Instance!.GiftConfirm!;

    /// <summary>
    /// Waits for the box before closing it, so callers may call this straight after a tap. The
    /// second wait also needs ReceiveGift to be null, which keeps the caller from reading rows
    /// while a receipt is still pending.
    /// </summary>
    private void CloseBox()
    {
        RunUntil(() => Box.GameObject.ActiveInHierarchy, "the present box");
        Box.Close();
        RunUntil(() => Listed && !Box.GameObject.ActiveInHierarchy && GiftManager.State!.ReceiveGift is null, "the box fetched again");
    }

    [Fact]
    public void One_gift_then_all_but_the_important_are_received_the_amounts_follow_and_an_empty_bulk_is_forbidden()
    {
        NewPlayer();
        OpenBox();
        // The gifts a new account starts with, in display order. Other tests build on this list:
        // the last one is the important, framed gift that a bulk receipt leaves behind.
        Assert.Equal(["ダイヤ", "ルビー", "経験値の結晶", "魔剣召喚券", "鉄剣アイゼン"], Names());
        var rows = List.Rows;
        Assert.Equal(["×100", "×3000"], rows.Take(2).Select(r => r.Quantity));
        Assert.Equal([false, false, false, false, true], rows.Select(r => r.Framed));
        Assert.All(rows, r => Assert.NotNull(r.Icon));
        Assert.False(List.BulkButton.Taboo);
        Assert.False(List.EmptyShown);

        var rubies = UserManager.Ruby;
        rows[1].OnReceive();
        RunUntil(() => Box.GameObject.ActiveInHierarchy, "the present box");
        // The client's amount and the server's stored amount are checked separately, so a client
        // that only added the number locally, or a server that did not save it, would fail.
        Assert.Equal(rubies + 3000, UserManager.Ruby);
        Assert.Equal(rubies + 3000, Read(s => s.Player.Int("ruby_amount")));
        CloseBox();
        Assert.Equal(["ダイヤ", "経験値の結晶", "魔剣召喚券", "鉄剣アイゼン"], Names());

        var diamonds = UserManager.Diamond;
        List.OnBulk();
        RunUntil(() => Box.GameObject.ActiveInHierarchy, "the bulk box");
        // Four gifts are left after the ruby and one of them is important, so the bulk receipt
        // takes 4 - 1 = 3.
        Assert.Equal("3", Box.giftQuantity!.Value);
        Assert.Equal(diamonds + 100, UserManager.Diamond);
        CloseBox();
        Assert.Equal(["鉄剣アイゼン"], Names());
        // Only the important girl is left: the bulk button refuses and says why, sending nothing.
        Assert.True(List.BulkButton.Taboo);
        // The count is taken before the refused tap and compared after three more host steps, so a
        // request sent slightly late would still be noticed.
        var sent = Server.Requests.Count(r => r.Path == "/user_gifts/receive_all");
        List.BulkButton.OnTaboo.Invoke();
        Assert.Contains(GiftEngine.UI.GiftList.NothingToBulk, SceneFront.Instance!.Warnings);
        Host.Step(3);
        Assert.Equal(sent, Server.Requests.Count(r => r.Path == "/user_gifts/receive_all"));

        // The important gift is barred only from the bulk receipt; its own row still receives it,
        // and the weapon with base id 1008 must then be in the server's armory.
        List.Rows[0].OnReceive();
        CloseBox();
        Assert.True(List.EmptyShown);
        Assert.Empty(List.Rows);
        Assert.True(Read(s => Armory.Weapons(s).OfType<JsonObject>().Any(w => w.Int("weapon_base_id") == 1008)));

        Back();
        RunUntil(() => Shown == SceneSendKey.Home && GiftManager.State?.IsStandby != false, "home, the box standing by");
    }

    [Fact]
    public void A_gift_shows_the_games_own_picture_of_its_content_held_once_per_type_and_texture_until_cleared()
    {
        NewPlayer();
        // A second girl of the same kind shares her picture; a job of the same number is another picture.
        Read(s => GiftRoutes.Send(s, "Weapon", 0, 1008, "鉄剣アイゼン", 1, "もう一人"));
        Read(s => GiftRoutes.Send(s, "Weapon", 0, 1001, "炎剣フランメ", 1, "仲間"));
        Read(s => GiftRoutes.Send(s, "Job", 1001, 0, "職業", 1, "職業"));
        OpenBox();
        var gifts = GiftManager.Data!.Gifts!;
        var asset = GiftManager.Asset!;
        Assert.Equal(2, gifts.Count(g => g is { type: "Weapon", texture_id: 1008 }));
        // One picture is held per pair of type and texture: five starting gifts plus three sent
        // make eight, and the two weapons numbered 1008 share one, leaving seven. The job and the
        // weapon numbered 1001 differ in type, so they count apart.
        Assert.Equal(gifts.Select(g => (g.type, g.texture_id)).Distinct().Count(), asset.Count);
        Assert.Equal(7, asset.Count);

        // Loading the same pictures here takes holds of the test's own. They give a handle to
        // compare with the box's pictures and keep the counter readable after the box lets go.
        var girl = Asset.WeaponLoader.LoadRetainVorelTexture(new(Asset.WeaponLoader.Type.StandS, 1008), false);
        (string Type, int Texture, VorelTexture Handle)[] shown =
        [
            ("Weapon", 1008, girl),
            ("Job", 1001, Asset.JobLoader.LoadRetainVorelTexture(new(Asset.JobLoader.Type.Thumbnail, 1001), false)),
            ("item", 3001, Asset.ItemLoader.LoadRetainVorelTexture(new(Asset.ItemLoader.Type.Default, 3001), false)),
            ("diamond", 2003, Asset.ItemLoader.LoadRetainVorelTexture(new(Asset.ItemLoader.Type.Default, 2003), false)),
        ];
        foreach (var (type, texture, handle) in shown)
        {
            Assert.NotNull(handle.texture);
            Assert.Same(handle.texture, asset.GetItemSprite(gifts.First(g => g.type == type && g.texture_id == texture))?.Texture);
        }
        // Two gifts of the girl retain her picture once (the other hold is this test's).
        Assert.Equal(2, girl.counter);

        asset.ClearAsset();
        Assert.All(gifts, g => Assert.Null(asset.GetItemSprite(g)));
        Assert.Equal(0, asset.Count);
        // Clearing gives back the box's single hold, so the counter drops from 2 to the 1 this
        // test still owns.
        Assert.Equal(1, girl.counter);
        // Clearing an asset that is already empty must not throw.
        asset.ClearAsset();
        foreach (var (_, _, handle) in shown) handle.Release();
    }

    [Fact]
    public void A_reward_whose_name_carries_its_count_shows_the_count_once_beside_the_name()
    {
        NewPlayer();
        // As the guild battle's ranking reward names its contents for its own list.
        Read(s => GiftRoutes.Send(s, "item", 2003, 0, "魔宝石ダイヤ×100", 100, "ギルドバトル ランキング報酬"));
        // The grouped "1,000" must be recognised as the quantity 1000 and cut from the name. In
        // the next gift the name says 5 but the quantity is 100, so the name has to stay whole.
        Read(s => GiftRoutes.Send(s, "item", 2003, 0, "魔宝石ダイヤ×1,000", 1000, "ギルドバトル ランキング報酬"));
        Read(s => GiftRoutes.Send(s, "item", 2003, 0, "魔宝石ダイヤ×5", 100, "ギルドバトル ランキング報酬"));
        OpenBox();
        // The gifts sent last are listed first, so the three rows come in the reverse of the
        // sending order, ahead of the starting gifts.
        var rows = List.Rows.Take(3).Select(r => (r.GiftName, r.Quantity)).ToList();
        Assert.Equal([("魔宝石ダイヤ×5", "×100"), ("魔宝石ダイヤ", "×1000"), ("魔宝石ダイヤ", "×100")], rows);
    }

    [Fact]
    public void Every_reward_the_special_login_bonus_sends_shows_its_picture_in_the_box()
    {
        NewPlayer();
        var rewards = new Fixtures(GameServer.DefaultFixturesFolder).Load("home", "special.json")["rewards"]!.AsArray().OfType<JsonObject>().ToList();
        Read(s =>
        {
            foreach (var r in rewards) GiftRoutes.Send(s, r["type"]!.GetValue<string>(), r.Int("item_id"), 0, "報酬", r.Int("quantity"), "スペシャルログインボーナス");
            return 0;
        });
        OpenBox();
        // The box loads every gift's picture before it lists them; the rows show those pictures as they scroll in.
        var special = GiftManager.Data!.Gifts!.Where(g => g.message == "スペシャルログインボーナス").ToList();
        // Checked before the pictures because Assert.All passes on an empty collection; a reward
        // missing from the list would otherwise go unnoticed.
        Assert.Equal(rewards.Count, special.Count);
        Assert.All(special, g => Assert.True(GiftManager.Asset!.GetItemSprite(g) is not null, $"{g.type} {g.texture_id} has no picture"));
    }

    [Fact]
    public void Receive_all_follows_the_cursor_and_sums_the_pages_and_a_refused_receipt_copies_no_amounts()
    {
        NewPlayer();
        Read(s =>
        {
            // Each drop gets its own time, 1000 to 1024, so the paging cursor checked below points
            // at exactly one of them.
            for (var i = 0; i < 25; i++) GiftRoutes.Send(s, "item", 3102, 0, "魔力の雫", 1, "まとめて")["created_time"] = 1000 + i;
            return 0;
        });
        OpenBox();
        // A gift taken away on the server while the list shows it: the refusal's amounts are not the player's.
        var gone = GiftManager.Data!.Gifts!.Single(g => g.name == "ルビー").gid;
        Read(s =>
        {
            var list = (JsonArray)s.Json(GiftRoutes.Document)["user_gifts"]!;
            list.Remove(list.OfType<JsonObject>().Single(g => g["gid"]!.GetValue<string>() == gone));
            // Makes the server's amount differ plainly from the client's, so copying it from the
            // refusal would show in the comparison below.
            s.Player["ruby_amount"] = 1;
            return 0;
        });
        var rubies = UserManager.Ruby;
        // As the row's button asks for it (the row is further down the list).
        GiftManager.State!.ReceiveGift = gone;
        var dialogs = SceneFront.Instance!.Dialogs;
        RunUntil(() => dialogs.Current is not null, "the refusal");
        Assert.Equal(GiftRoutes.Gone, dialogs.Current!.Text);
        Assert.Equal(rubies, UserManager.Ruby);
        dialogs.PressOk();
        RunUntil(() => Listed && GiftManager.State!.ReceiveGift is null, "the box fetched again");

        // Only the first page says some gifts stayed behind: the box still says so.
        const string partly = "一部のプレゼントは受け取れませんでした";
        Server.Inject("/user_gifts/receive_all", new Fault { ErrorMessage = partly });
        var diamonds = UserManager.Diamond;
        List.OnBulk();
        RunUntil(() => Box.GameObject.ActiveInHierarchy, "the bulk box");
        Assert.Equal(partly, Box.errorText!.Value);
        Assert.True(Box.errorText.GameObject.ActiveSelf);
        // The last page was clean: its totals, the server's after both pages, are the player's.
        Assert.Equal(diamonds + 100, UserManager.Diamond);
        var pages = Server.Requests.Where(r => r.Path == "/user_gifts/receive_all").Select(r => r.Body!["timestamp"]!.GetValue<long>()).ToArray();
        // The first request starts at 0 and the second carries 1020, the time of the drop with i =
        // 20, so the page boundary falls among the seeded drops.
        Assert.Equal([0L, 1020L], pages);
        // Twenty-five drops, the diamonds, the crystals and the ticket: the girl stays.
        Assert.Equal("28", Box.giftQuantity!.Value);
        CloseBox();
        Assert.Equal(["鉄剣アイゼン"], Names());
    }

    /// <summary>
    /// The offset is passed in, so the result does not depend on the machine's time zone. In the
    /// last case the time is one second before the new year in UTC, 23:59:59, and five hours less
    /// gives 18:59 on 12/31.
    /// </summary>
    [Theory]
    [InlineData(0, 9, "01/01 09:00")]
    [InlineData(0, 0, "01/01 00:00")]
    [InlineData(1_767_225_600, 9, "01/01 09:00")] // 2026-01-01 00:00 UTC
    [InlineData(1_767_225_599, -5, "12/31 18:59")]
    public void A_gift_is_dated_in_the_device_s_local_time(int created, int offsetHours, string shown) =>
        Assert.Equal(shown, GiftEngine.UI.GiftItem.DateText(created, TimeSpan.FromHours(offsetHours)));

    [Fact]
    public void Receive_all_is_offered_only_for_gifts_without_the_important_mark()
    {
        var cases = new (bool[]? Important, int Count)[] { (null, 0), ([], 0), ([true, true], 0), ([true, false], 1), ([false, false, true], 2) };
        foreach (var (important, count) in cases)
        {
            var data = new GiftData();
            data.SetUserGiftList(new Model.UserGiftList { user_gifts = important?.Select(i => new Model.UserGift { important = i }).ToArray() });
            // Despite its name the property counts the gifts without the mark: [true, false] gives
            // 1 and [false, false, true] gives 2. A null list and an empty one both give 0.
            Assert.Equal(count, data.ImportantPresentCount);
        }
    }

    public static TheoryData<string> GiftRequests => new() { "/user_gifts", "/user_gifts/receive", "/user_gifts/receive_all" };

    [Theory]
    [MemberData(nameof(GiftRequests))]
    public void Each_failed_request_of_the_box_shows_its_dialog_hangs_nothing_and_keeps_nothing(string path)
    {
        var (rubies, diamonds) = (0, 0);
        // Shared by the callbacks below and reset for each run. step is 0 before any tap, 1 once
        // the ruby is tapped and 2 once the bulk button is; opened stays true after the scene has
        // been seen loaded.
        var (step, opened) = (0, false);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                NewPlayer();
                (rubies, diamonds, step, opened) = (UserManager.Ruby, UserManager.Diamond, 0, false);
                // Sends the event without OpenBox, whose wait for the list could not end when the
                // list request itself is the one made to fail.
                ShellEvents.TrySendEvent(SceneSendKey.Gift);
            },
            Start = () => { },
            Include = r => r.Path == path,
            Drive = () =>
            {
                // Latched so that Finished can tell home after a failed load from home before the
                // box ever opened.
                opened |= GiftManager.Scene?.IsLoad == true;
                if (SceneFront.Instance?.GiftConfirm is { } box && box.GameObject.ActiveInHierarchy)
                {
                    box.Close();
                    return;
                }
                if (GiftManager.Instance is null || !Listed) return;
                if (GiftManager.State!.ReceiveGift is not null) return;
                // A receipt that failed is tapped again, as a player would.
                var ruby = List.Rows.FirstOrDefault(r => r.GiftName == "ルビー");
                // Progress is judged by the rows, not by the taps: while the ruby is listed it is
                // tapped again, and once it is gone the bulk button is pressed as long as more
                // than one gift remains.
                if (step <= 1 && ruby is not null)
                {
                    step = 1;
                    ruby.OnReceive();
                }
                else if (step >= 1 && Names().Length > 1)
                {
                    step = 2;
                    List.OnBulk();
                }
            },
            // Done: everything but the girl received; or the box gave way to home after its first load failed.
            Finished = () => Dialogs.Current is null && ((step == 2 && Listed && Names() is ["鉄剣アイゼン"])
                || (opened && Shown == SceneSendKey.Home && GiftManager.State?.IsStandby != false)),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // Amounts are compared only for error replies, against those noted at the start of
                // the run. Receiving the ruby leaves the diamonds alone, so that baseline still
                // holds when the bulk request fails.
                if (c.Kind != ErrorSweep.Kind.ErrorReply) return;
                if (c.Path == "/user_gifts/receive") Assert.Equal(rubies, UserManager.Ruby);
                if (c.Path == "/user_gifts/receive_all") Assert.Equal(diamonds, UserManager.Diamond);
            },
        };
        // Besides excluding other paths, this fails if the sweep covered no request at all, since
        // an empty result does not equal the one expected path.
        Assert.Equal([path], sweep.Run().Select(c => c.Path).Distinct());
    }
}

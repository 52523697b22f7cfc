/*
 * Exercises what opens over or beside the quest lists: the world map, the supply panel, the
 * recovery popup, the dungeon map, the item tickers, the area tags and the deck page's cards.
 * QuestFront gives the overlays and S the choices made so far, while the account key leads to the
 * server's copy of MP and diamonds for comparison with the client's. The store is changed after
 * the login and before OpenRoot, so that the screens open on the new values. Failure tests give an
 * ErrorSweep a fresh run, a single press, an end condition and a check of what must not have
 * changed.
 */
using Platform;
using Platform.Rendering;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The world map's area choice and the deck page's supply, against the local server.</summary>
public sealed partial class QuestRoadTests
{
    /// <summary>
    /// Usable only once the quest screen is open; before that there is no front canvas and an
    /// access throws.
    /// </summary>
    private static Quest.UI.FrontCanvas QuestFront => Quest.QuestManager.UIFront!;

    [Fact]
    public void An_area_chosen_on_the_world_map_flies_off_turns_the_screen_white_and_opens_its_quests()
    {
        LogIn();
        OpenRoot();
        ToQuestScreen();
        Quest.QuestManager.UI!.AreaList.BtnWorldMap();
        var map = QuestFront.AreaMap;
        // The looks load on their own time, so the material and texture checks below have to wait
        // for them.
        RunUntil(() => QuestEngine.UI.WorldMap.Loaded, "the world map's looks");
        Host.Step(2);
        // Only open areas are on the map; the halves show the plain look, then the blurred one.
        Assert.Equal(["Area1", "Area2", "Area3"], map.Rows.Rows.Select(r => r.Name));
        var left = map.WorldMap.LeftMap;
        Assert.Equal("worldmap_left", left.Material?.Name);
        Assert.NotNull(left.Texture);
        // The button is a toggle: the first press blurs both halves, the second brings the plain
        // look back.
        map.BtnBlur();
        Assert.Equal(("worldmap_blur_left", "worldmap_blur_right"), (left.Material?.Name, map.WorldMap.RightMap.Material?.Name));
        map.BtnBlur();
        Assert.Equal("worldmap_left", left.Material?.Name);

        Tap(Row(map.Rows, "Area1"));
        Assert.True(map.Playing);
        // A second tap while the area flies changes nothing.
        Tap(Row(map.Rows, "Area2"));
        // The white comes in over the last 0.3 s of the 1.4 s: still clear at 1 s, half way at 1.25 s.
        Host.Step(60);
        // At 60 frames a second, 60 steps are 1 s. The white starts at 1.4 - 0.3 = 1.1 s, so the
        // mask is still at 0, and no area is chosen yet.
        Assert.Equal((0, 0f), (S.SelectAreaId, map.WhiteMask.Alpha));
        Host.Step(15);
        Assert.Equal(0, S.SelectAreaId);
        // 75 frames are 1.25 s, and (1.25 - 1.1) / 0.3 is a half. The wide range leaves room for a
        // frame more or less and for the curve of the fade.
        Assert.True(map.WhiteMask.Alpha is > 0.2f and < 0.8f, $"mask {map.WhiteMask.Alpha}");
        RunUntil(() => S.SelectAreaId == 1, "the area chosen after the animation");
        Assert.False(map.Playing);
        Assert.False(map.GameObject.ActiveSelf);
        RunUntil(() => S.Owner?.CurrentRootStateName is "QuestSelect" or "QuestDifficulty", "the quest list");
        // The server's record settles which tap counted: area 1 was moved to, and the tap on area
        // 2 during the flight sent nothing.
        Assert.Contains(Server.Requests, r => r.Path == "/areas/1/move");
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/areas/2/move");
    }

    /// <summary>
    /// Expects the root to be open already. It walks to the deck page for quest 101, opens the
    /// supply panel and gives it two frames to come up.
    /// </summary>
    private void OpenSupply()
    {
        ToQuestScreen();
        WalkToSolo(1, 101);
        Quest.QuestManager.UI!.DeckList.BtnSupply();
        Host.Step(2);
    }

    [Fact]
    public void The_deck_supply_refills_the_picked_girls_from_the_players_mp_and_plays_the_supply_effect()
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        var account = Server.Store.FindAccount(key)!;
        OpenRoot();
        // The server's own figure before the supply; the client's MP and the store are both
        // measured against it at the end.
        var mp = Server.Store.Transact(account, s => s.Player.Int("mp"));
        OpenSupply();
        var panel = QuestFront.DeckSupply;
        Assert.True(panel.GameObject.ActiveSelf);
        var cards = panel.SupplyDeck.weaponButtons;
        var deck = UserData.FindUserDeckBySequence(Quest.QuestManager.UI!.DeckList.Sequence)!;
        // OfType drops the empty positions, so the girls are expected on the cards from the front
        // with no gaps, and the cards past the last girl are empty.
        var girls = deck.user_weapons!.OfType<Model.UserWeapon>().ToArray();
        // Each girl on her card: full ones locked, the ones short of MP picked; empty positions warn.
        for (var i = 0; i < cards.Length; i++)
        {
            var girl = i < girls.Length ? girls[i] : null;
            Assert.Equal(girl?.id ?? 0, cards[i].UserWeaponId);
            // The first reason that fits wins: no girl, then away hunting, then full. A girl who
            // is hunting at full MP therefore warns of the hunt, and null means that the card may
            // be picked.
            var expected = girl is null ? QuestEngine.UI.SupplyWeaponButton.EmptyKey
                : girl.hunting ? QuestEngine.UI.SupplyWeaponButton.HuntingKey
                : girl.max_mp == girl.mp ? QuestEngine.UI.SupplyWeaponButton.FullKey : null;
            Assert.Equal(expected, cards[i].ErrorMessage);
            // The panel opens with the cards that have no warning already picked, so the player
            // can supply at once.
            Assert.Equal(expected is null, cards[i].Selected);
            // A girl's card carries its lock exactly when it warns; an empty position shows the bare frame.
            Assert.Equal(girl is not null, cards[i].Card.GameObject.ActiveSelf);
            if (girl is not null) Assert.Equal(expected is not null, cards[i].Card.Locked);
            Assert.Equal(girl is null, cards[i].EmptyFrame.GameObject.ActiveSelf);
            Assert.False(cards[i].EmptyFrame.LabelShown || cards[i].EmptyFrame.LockShown);
        }
        var shortOfMp = girls.Where(g => g.mp < g.max_mp).ToArray();
        // Without a girl short of MP the cost would be 0 and the checks below would pass without
        // proving anything.
        Assert.NotEmpty(shortOfMp);
        // Each girl costs what she lacks: one at 30 of 100 adds 70.
        var cost = shortOfMp.Sum(g => g.max_mp - g.mp);
        Assert.Equal(cost, panel.TotalCost);

        // A tap on a picked card takes it off, a second puts it back.
        var picked = cards.First(c => c.Selected);
        picked.BtnSelect();
        Assert.False(picked.Selected);
        // The total falls to 0 because this one card carries the whole cost. If the test account's
        // deck had a second picked girl, her share would remain and this line would have to
        // change.
        Assert.Equal(0, panel.TotalCost);
        picked.BtnSelect();
        Assert.Equal(cost, panel.TotalCost);

        // The effect must be loaded before the supply, since the card's EffectAnimator is checked
        // after it.
        RunUntil(() => Quest.QuestManager.Asset!.DeckAsset.SupplyEffectObject is not null, "the supply effect");
        panel.BtnSupply();
        // The request alone shows only that the server was asked; the total at 0 shows that the
        // panel has taken the result in.
        RunUntil(() => Server.Requests.Any(r => r.Path == "/user_weapons/supply") && panel.TotalCost == 0, "the supply");
        Assert.Equal(mp - cost, Server.Store.Transact(account, s => s.Player.Int("mp")));
        Assert.Equal(mp - cost, UserManager.Mp);
        // Each girl is looked up again by id, so the check reads the player's present record and
        // not the objects gathered before the supply.
        foreach (var g in shortOfMp) Assert.Equal(g.max_mp, UserData.FindUserWeaponById(g.id)!.mp);
        Assert.NotNull(picked.EffectAnimator);
        Assert.All(cards.Where(c => c.UserWeaponId > 0), c => Assert.Equal(QuestEngine.UI.SupplyWeaponButton.FullKey, c.ErrorMessage));
        panel.BtnClose();
        // Closing the panel also takes the effect off the card.
        Assert.Null(picked.EffectAnimator);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_failed_supply_shows_its_dialog_keeps_the_mp_and_leaves_the_panel_usable()
    {
        // These locals are shared by the sweep's delegates and set again in NewRun, so that no run
        // is judged by the figures of the one before.
        var key = "";
        var sent = false;
        var mpBefore = 0;
        int[] weaponMp = [];
        // Start is empty because NewRun already ends with the panel open. A run is finished when
        // the press has been made, no dialog stands, and either the total is 0, which is success,
        // or the request was sent and the loading cover has gone.
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                key = Guid.NewGuid().ToString("N");
                LogIn(key);
                OpenRoot();
                OpenSupply();
                sent = false;
                // Taken after the panel is open and before the press, so any difference found
                // later comes from the supply.
                mpBefore = UserManager.Mp;
                weaponMp = [.. UserData.UserWeapons.Select(w => w?.mp ?? 0)];
            },
            Start = () => { },
            Include = r => r.Path == "/user_weapons/supply",
            Drive = () =>
            {
                // Drive is called again and again; the flag keeps it to one press per run.
                if (sent) return;
                sent = true;
                QuestFront.DeckSupply.BtnSupply();
            },
            Finished = () => sent && SceneFront.Instance is { } front && front.Dialogs.Current is null
                && (QuestFront.DeckSupply.TotalCost == 0 || (Server.Requests.Any(r => r.Path == "/user_weapons/supply") && !front.Loading.IsActive)),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // A reply that was lost after the server spent is not applied: the player's record stays as it was.
                Assert.Equal(mpBefore, UserManager.Mp);
                // Uses the same reading as the snapshot, with a missing weapon counted as 0, so
                // the two lists line up position by position.
                Assert.Equal(weaponMp, UserData.UserWeapons.Select(w => w?.mp ?? 0));
                Assert.True(QuestFront.DeckSupply.TotalCost > 0, "the picked girls are kept for another try");
            },
        };
        var cases = sweep.Run();
        // Proves that the sweep did meet the supply request; with no case at all its checks would
        // never have run.
        Assert.Contains(cases, c => c.Path == "/user_weapons/supply");
    }

    /// <summary>
    /// Writes to the server's store only, so it belongs after the login, which makes the account,
    /// and before OpenRoot, or the screens could go on with the old MP.
    /// </summary>
    private void LowOnMp(string key)
    {
        var account = Server.Store.FindAccount(key)!;
        Server.Store.Transact(account, s => s.Player["mp"] = 1);
    }

    [Fact]
    public void A_deck_needing_at_least_the_mp_left_offers_the_diamond_recovery_and_enters_once()
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        LowOnMp(key);
        // The popup depends on this setting; with it off, the same low MP goes straight to the
        // entry.
        GameData.AutoQuestSupply = true;
        OpenRoot();
        ToQuestScreen();
        WalkToSolo(1, 101);
        var diamonds = UserManager.Diamond;
        Quest.QuestManager.UI!.DeckList.BtnSolo();
        Host.Step(2);
        var popup = QuestFront.SupplyEntry;
        var menu = popup.EntryMenu;
        Assert.True(popup.GameObject.ActiveSelf);
        // While the popup stands open the battle entry has not been made.
        Assert.False(S.BattleEntry);
        // The popup's entry shows the solo button's own picture; its supply button is allowed and in colour.
        var solo = Quest.QuestManager.UI!.DeckList.Solo;
        Assert.Equal("btn_solo", solo.ButtonSprite?.Texture.Name);
        Assert.Same(solo.ButtonSprite, menu.entryButton!.GetComponent<Platform.UI.Image>()!.Sprite);
        // No material means the picture is drawn in its own colours; the same button gets the
        // grayscale one after the recovery.
        Assert.Null(menu.supplyButton!.GetComponent<Platform.UI.Image>()!.Material);
        // A special quest's buttons take the special pictures; the owner's picture is its own.
        var owner = Quest.QuestManager.UI!.DeckList.Owner;
        var special = new Model.UserQuest { quest = new Model.Quest { type = "special" } };
        owner.Setup(S, Quest.QuestManager.Data!, special);
        Assert.Equal("btn_owner_special", owner.ButtonSprite?.Texture.Name);
        Assert.Same(owner.ButtonSprite, owner.GetComponent<Platform.UI.Image>()!.Sprite);
        // Sets the owner button back to the real quest after the special one made up here, which
        // also shows that the picture follows the quest in both directions.
        owner.Setup(S, Quest.QuestManager.Data!, Quest.QuestManager.Data!.FindUserQuestByQuestId(101));
        Assert.Equal("btn_owner", owner.ButtonSprite?.Texture.Name);
        // A recovery costs one diamond, and the popup shows the count before and after: with 50 it
        // reads ×50 and ×49.
        Assert.Equal(("×" + diamonds, "×" + (diamonds - 1)), (menu.beforeQuantity!.Value, menu.afterQuantity!.Value));
        Assert.Equal("1/" + UserManager.MaxMP, menu.mpText!.Value);

        menu.BtnSupply();
        RunUntil(() => !menu.Recovering, "the recovery");
        Assert.Equal(diamonds - 1, UserManager.Diamond);
        Assert.Equal(diamonds - 1, Server.Store.Transact(Server.Store.FindAccount(key)!, s => s.Player.Int("diamond_amount")));
        // One frame for the button to take on its greyed look.
        Host.Step(1);
        // Full now: the supply button is greyed and warns instead.
        Assert.True(menu.supplyButton!.Taboo);
        Assert.Equal(Platform.Rendering.Shader.Grayscale, menu.supplyButton.GetComponent<Platform.UI.Image>()!.Material?.Name);
        Assert.Equal(QuestEngine.UI.SupplyMenuBase.MpFullKey, menu.TabooMessage);

        // The second press must change nothing: the entry stays made and is handed over.
        menu.BtnEntry();
        menu.BtnEntry();
        Assert.True(S.BattleEntry);
        RunUntil(() => Quest.Task.ActionEntry.Next is not null, "the hand-over");
        // The one execute request came from the supply press, so neither entry press set off
        // another recovery.
        Assert.Equal(1, Server.Requests.Count(r => r.Path == "/mp_recovery/execute"));
    }

    [Fact]
    public void Mp_refilled_in_the_popup_and_the_popup_closed_lets_the_next_tap_enter_without_it()
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        LowOnMp(key);
        GameData.AutoQuestSupply = true;
        OpenRoot();
        ToQuestScreen();
        WalkToSolo(1, 101);
        var deckList = Quest.QuestManager.UI!.DeckList;
        deckList.BtnSolo();
        Host.Step(2);
        var popup = QuestFront.SupplyEntry;
        popup.EntryMenu.BtnSupply();
        RunUntil(() => !popup.EntryMenu.Recovering, "the recovery");
        // The MP is full before the popup is closed, so the next tap has nothing left to ask for.
        Assert.Equal(UserManager.MaxMP, UserManager.RealMp);
        popup.BtnClose();
        RunUntil(() => !popup.GameObject.ActiveSelf, "the popup closed");
        // Closing the popup is no entry; the player has to tap again.
        Assert.False(S.BattleEntry);

        // The need is judged anew at each tap from the MP of that moment: the same button that
        // opened the popup at 1 MP now enters directly.
        deckList.BtnSolo();
        Host.Step(2);
        Assert.False(popup.GameObject.ActiveSelf, "the popup said MP lacks at full MP");
        Assert.True(S.BattleEntry);
    }

    [Fact]
    public void Without_automatic_supply_or_with_mp_to_spare_the_entry_goes_straight_on()
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        LowOnMp(key);
        // MP is 1 here as well, so the setting alone makes the entry go straight on. It does so
        // within the tap, with no frame stepped before the checks.
        GameData.AutoQuestSupply = false;
        OpenRoot();
        ToQuestScreen();
        WalkToSolo(1, 101);
        Quest.QuestManager.UI!.DeckList.BtnSolo();
        Assert.False(QuestFront.SupplyEntry.GameObject.ActiveSelf);
        Assert.True(S.BattleEntry);
    }

    [Fact]
    public void A_failed_recovery_shows_its_dialog_spends_no_diamond_and_frees_the_menu()
    {
        var key = "";
        var pressed = false;
        var diamonds = 0;
        // A recovery sends a confirm and then an execute request, and the path prefix takes in
        // both. A run ends once the button was pressed, the menu is no longer recovering and the
        // dialog has gone, so a menu that stayed blocked would never finish.
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                key = Guid.NewGuid().ToString("N");
                LogIn(key);
                LowOnMp(key);
                GameData.AutoQuestSupply = true;
                OpenRoot();
                ToQuestScreen();
                WalkToSolo(1, 101);
                Quest.QuestManager.UI!.DeckList.BtnSolo();
                Host.Step(2);
                // Counted with the popup already open, right before the one press that could spend
                // a diamond.
                diamonds = UserManager.Diamond;
                pressed = false;
            },
            Start = () => { },
            Include = r => r.Path.StartsWith("/mp_recovery/", StringComparison.Ordinal),
            Drive = () =>
            {
                if (pressed) return;
                pressed = true;
                QuestFront.SupplyEntry.EntryMenu.BtnSupply();
            },
            Finished = () => pressed && !QuestFront.SupplyEntry.EntryMenu.Recovering && SceneFront.Instance?.Dialogs.Current is null,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c => Assert.Equal(diamonds, UserManager.Diamond),
        };
        var cases = sweep.Run();
        // Both requests must be among the cases, since a failure at the confirm and one at the
        // execute stop the recovery at different points.
        Assert.Contains(cases, c => c.Path == "/mp_recovery/confirm");
        Assert.Contains(cases, c => c.Path == "/mp_recovery/execute");
    }

    [Fact]
    public void The_dungeon_map_drops_its_markers_in_one_after_another_then_walks_the_player_to_the_current_place()
    {
        LogIn();
        OpenRoot();
        ToQuestScreen();
        Tap(Row(Quest.QuestManager.UI!.AreaList.Rows, "Area1"));
        // The difficulty page's menu carries the map button.
        RunUntil(() => StateName == "QuestDifficulty", "the difficulty page");
        Quest.QuestManager.UI!.QuestMenu.BtnDungeonMap();
        var map = QuestFront.DungeonMap;
        // The map counts as open only when both next markers are on it, as their positions are
        // checked right after.
        RunUntil(() => map.GameObject.ActiveSelf && map.NextIcons.Count(i => i.GameObject.ActiveSelf) == 2, "the dungeon map");
        Assert.NotNull(Quest.QuestManager.Asset!.DungeonMap);
        // The markers wait for the map to have faded in.
        Assert.False(map.Played("Show"));
        Assert.Equal((new System.Numerics.Vector2(-160, -120), new System.Numerics.Vector2(-40, 30)), (map.StartPosition, map.EndPosition));
        Assert.Equal(2, map.NextIcons.Count(i => i.GameObject.ActiveSelf));
        // Each marker starts above its place and falls into it: the second next marker lands last, 0.1 s after the first.
        Assert.Equal(new System.Numerics.Vector2(170, -40), map.NextIcons[1].AnchoredPosition);
        // The walk's tween exists only after the markers have landed, so this wait also covers
        // their fall: the second marker drops 20 units, from -40 to -60.
        RunUntil(() => map.MoveTween is not null, "the player's walk");
        Assert.Equal(new System.Numerics.Vector2(120, 110), map.NextIcons[0].AnchoredPosition);
        Assert.Equal(new System.Numerics.Vector2(170, -60), map.NextIcons[1].AnchoredPosition);
        Assert.Equal(1.5f, map.MoveTween!.Duration, 3);
        // 30 frames are half a second of the 1.5 s walk, so the player must have left the start by
        // now.
        Host.Step(30);
        Assert.NotEqual(map.StartPosition, map.PlayerIcon.AnchoredPosition);
        Assert.True(map.Played("Show"));
        map.OnClose();
        Host.Step(2);
        // It fades out before it goes.
        Assert.True(map.GameObject.ActiveSelf);
        RunUntil(() => !map.GameObject.ActiveSelf, "the map closed");
        // The walk is dropped with the map and does not run on while it is hidden.
        Assert.Null(map.MoveTween);
    }

    [Fact]
    public void The_item_tickers_show_the_event_items_one_at_a_time_at_the_players_switch_interval()
    {
        LogIn();
        OpenRoot();
        ToQuestScreen();
        var ticker = Quest.QuestManager.UI!.AreaList.ItemQuantity;
        var items = ticker.Quantities()!;
        // Two items at least, or the step from the first to the second could not be seen.
        Assert.True(items.Length >= 2, "the player has event items");
        Assert.Equal(3f, UserManager.ItemSwitchInterval);
        Host.Step(2);
        Assert.Equal(0, ticker.ItemIndex);
        Assert.EndsWith("×" + items[0]!.quantity, ticker.Shown, StringComparison.Ordinal);
        // The ticker is stepped by hand around its 3 s interval: 2.9 s leaves the first item up,
        // and 0.2 s more passes 3 s and brings the second.
        ticker.Step(2.9f);
        Assert.Equal(0, ticker.ItemIndex);
        ticker.Step(0.2f);
        Assert.Equal(1, ticker.ItemIndex);
        Assert.EndsWith("×" + items[1]!.quantity, ticker.Shown, StringComparison.Ordinal);
        // After the last item the first comes again.
        for (var n = 2; n <= items.Length; n++) ticker.Step(3.01f);
        // The loop makes one step fewer than there are items, starting from the second: with three
        // items the index goes 1, 2, 0.
        Assert.Equal(0, ticker.ItemIndex);

        Tap(Row(Quest.QuestManager.UI!.AreaList.Rows, "Area1"));
        RunUntil(() => StateName == "QuestDifficulty", "the difficulty page");
        // The quest menu has a ticker of its own, which starts at the first item whatever the area
        // list's ticker has reached.
        var dungeon = Quest.QuestManager.UI!.QuestMenu.GetComponentInChildren<Quest.UI.DungeonItemQuantity>()!;
        Host.Step(2);
        Assert.Equal(0, dungeon.ItemIndex);
        Assert.NotEqual("", dungeon.Shown);
    }

    [Fact]
    public void An_area_that_shows_tags_carries_every_tag_of_the_game_in_its_on_or_off_label()
    {
        LogIn();
        OpenRoot();
        ToQuestScreen();
        Host.Step(2);
        var rows = Quest.QuestManager.UI!.AreaList.Rows;
        Assert.False(Row(rows, "Area1")!.GetComponent<Quest.UI.AreaItem>()!.AreaTag.GameObject.ActiveSelf);
        TapTab(1);
        var tags = Row(rows, "Area3")!.GetComponent<Quest.UI.AreaItem>()!.AreaTag;
        Assert.True(tags.GameObject.ActiveSelf);
        Assert.Equal([1, 2, 3], MasterData.AreaTags!.Select(t => t.id));
        // A tag that the area lacks still has its label, in the off picture: tag 1 is off, tags 2
        // and 3 are on. Inactive images are left out, so the list holds one label per tag.
        Assert.Equal(["tag_1_off", "tag_2_on", "tag_3_on"], tags.tagImages.Where(t => t.GameObject.ActiveSelf).Select(t => t.Shown?.Name));
    }

    [Fact]
    public void The_deck_card_shows_each_girls_job_and_picture_and_empty_frames_past_the_deck()
    {
        LogIn();
        OpenRoot();
        ToQuestScreen();
        WalkToSolo(1, 101);
        var page = Quest.QuestManager.UI!.DeckList;
        var view = page.Centred!;
        var deck = UserData.FindUserDeckBySequence(page.Sequence)!;
        var jobs = deck.user_jobs ?? [];
        // An empty deck would let the loop below compare nothing but empty places.
        Assert.NotEmpty(jobs);
        Assert.Equal(3, view.Jobs.Count);
        for (var i = 0; i < view.Jobs.Count; i++)
        {
            // A place past the deck's jobs, or one holding null, must show id 0, hold nothing and
            // hide its card.
            var job = i < jobs.Length ? jobs[i] : null;
            Assert.Equal((job?.job_id ?? 0, job is not null, job is not null), (view.Jobs[i].JobId, view.Jobs[i].Holding, view.Jobs[i].Card.GameObject.ActiveSelf));
        }
        var pictures = deck.user_pictures ?? [];
        for (var i = 0; i < view.Pictures.Count; i++)
            Assert.Equal(i < pictures.Length ? pictures[i]?.picture_id ?? 0 : 0, view.Pictures[i].PictureId);
        // Each girl's card is the party's, with her name and figures, and its picture arrives.
        var girls = deck.user_weapons ?? [];
        var first = view.Weapons[0].PairWeapon;
        Assert.Equal(girls[0]!.TryGetWeapon()?.name ?? "", first.NameShown);
        Assert.Equal(girls[0]!.level.ToString(System.Globalization.CultureInfo.InvariantCulture), first.FiguresShown[0]);
        // The names and figures are there at once, while the pictures load later and have to be
        // waited for. Cards without a girl are left out, as no picture will come for them.
        RunUntil(() => view.Weapons.Where(b => b.UserWeaponId > 0).All(b => b.PictureShown), "the girls' pictures on their cards");
        // The card pictures come in and the cards take their backgrounds from them.
        RunUntil(() => Quest.QuestManager.Asset!.DeckAsset.Cards.Loaded, "the card pictures");
        RunUntil(() => page.Centred?.Weapons[0].PairWeapon.BackgroundSprite is not null, "the card background from the pictures");
        // Swiping to the next deck and back keeps the front deck's pictures counted.
        page.BtnNext();
        RunUntil(() => page.Index == 1 && !page.Carousel.IsPlaying, "the second deck in front");
        page.BtnPrevious();
        RunUntil(() => page.Index == 0 && !page.Carousel.IsPlaying, "the first deck again");
        // The front card is asked for again instead of using the one held above, as the carousel
        // may show the first deck in another card after the two turns.
        Assert.Equal(jobs[0]!.job_id, page.Centred!.Jobs[0].JobId);
    }

    /// <summary>
    /// A warning may still be queued or already be on show, so both places are read. Pool entries
    /// whose Number is 0 are passed over.
    /// </summary>
    private static IEnumerable<string> Warnings() =>
        SceneFront.Instance!.Warn.Queued.Concat(SceneFront.Instance.Warn.Pool.Where(m => m.Number > 0).Select(m => m.Text));

    [Fact]
    public void A_deck_that_may_not_enter_forbids_the_entry_and_lists_its_reasons_and_the_owners_motivation_is_kept()
    {
        LogIn();
        OpenRoot();
        ToQuestScreen();
        WalkToSolo(1, 101);
        var page = Quest.QuestManager.UI!.DeckList;
        var deck = UserData.FindUserDeckBySequence(page.Sequence)!;
        // Changed on the client's own record only; the page has to refuse the entry from that
        // record, with no word from the server.
        deck.can_quest = false;
        deck.condition_error_messages = ["火属性の魔剣が必要です", "Lv10以上が必要です"];
        // Reports the scroll as settled on the deck already in front, which makes the page read
        // the changed deck again without a swipe.
        page.OnFixedScroll(page.Index, page.Index);
        Assert.True(page.Solo.Forbidden);
        page.BtnSolo();
        Assert.False(S.BattleEntry);
        // Both reasons must appear, so the page may not stop at the first one.
        Assert.Contains("火属性の魔剣が必要です", Warnings());
        Assert.Contains("Lv10以上が必要です", Warnings());

        // The same settling call lifts the ban once the deck may enter, so the button's state is
        // not stuck after a refusal.
        deck.can_quest = true;
        page.OnFixedScroll(page.Index, page.Index);
        Assert.False(page.Solo.Forbidden);
        // The owner's motivation: saved, and the room asks for seniors.
        page.Owner.BtnMotivation(true);
        // One press sets two things together, the stored setting and the room category: true gives
        // "Higher" with Senior, false gives "Normal" with Beginner.
        Assert.Equal(("Higher", ApiCall.RoomCategory.Senior), (GameData.MultiSelectType, S.RoomCategory));
        page.Owner.BtnMotivation(false);
        Assert.Equal(("Normal", ApiCall.RoomCategory.Beginner), (GameData.MultiSelectType, S.RoomCategory));
    }
}

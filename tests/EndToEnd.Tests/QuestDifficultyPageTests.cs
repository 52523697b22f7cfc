/*
 * Walks the quest screen through its quest, difficulty and deck pages and checks what the pages
 * show and which choice they pass on. A walking test logs in, opens the root and goes to the quest
 * screen before it taps or swipes; progress it needs is written to the server's store before that.
 * Choices are then read back from the screen state S and from the choices remembered per quest in
 * DifficultyData and DeckSelectData. Two theories call static layout functions directly and need
 * no screen.
 */
using Platform;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>The quest and difficulty pages' cards, difficulty labels and menu, against the local server.</summary>
public sealed partial class QuestRoadTests
{
    [Fact]
    public void The_difficulty_page_shows_the_chosen_cards_and_a_label_per_difficulty_that_glows_and_slides_when_chosen()
    {
        // The key is kept because the store finds the account by it. The win has to be recorded
        // before the screens are opened, as they are built from that progress.
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        // The first quest won opens the second, so the dungeon lists its quests.
        Server.Store.Transact(Server.Store.FindAccount(key)!, s => Vorel.TestServer.QuestProgress.RecordClear(s, 101));
        OpenRoot();
        ToQuestScreen();
        TapArea(1);
        RunUntil(() => S.Owner?.CurrentRootStateName == "QuestSelect", "the quest list");
        var ui = Quest.QuestManager.UI!;
        Assert.True(ui.QuestList.SelectArea.GameObject.ActiveSelf);
        Assert.Equal("はじまりの森", ui.QuestList.SelectArea.AreaItem.AreaName);
        // No event and no leaflet for this dungeon: neither button.
        Assert.Equal((false, false), (ui.QuestMenu.TopShown, ui.QuestMenu.LeafletShown));
        Tap(Row(ui.QuestList.Rows, "Quest101"));
        RunUntil(() => S.Owner?.CurrentRootStateName == "QuestDifficulty", "the difficulty page");

        var page = ui.QuestDifficulty;
        Assert.Equal("はじまりの森", page.SelectArea.AreaItem.AreaName);
        Assert.Equal("森の入口", page.SelectQuest.QuestItem.QuestName);
        // The page has four labels and this quest two difficulties; the labels left over are
        // switched off, not removed.
        Assert.Equal([true, true, false, false], page.Levels.Select(l => l.GameObject.ActiveSelf));
        var (easy, hard) = (page.Levels[0], page.Levels[1]);
        Assert.Equal(("level_1", "level_2", "level_focus_1"), (easy.LabelSprite, hard.LabelSprite, easy.FocusSprite));
        // The first difficulty brings fire and wind.
        Assert.Equal([1, 3], easy.ElementIcons.Select((o, i) => (o, i)).Where(e => e.o.ActiveSelf).Select(e => e.i));
        Assert.DoesNotContain(hard.ElementIcons, o => o.ActiveSelf);
        // Won, not perfectly: the plain clear mark.
        Assert.Equal((true, "icon_clear"), (easy.ClearShown, easy.ClearSprite));
        // Nothing remembered: the first difficulty is chosen, already in its chosen look.
        Assert.Equal(1, page.Chosen);
        Assert.Equal((1f, easy.FocusPosition, 0f), (easy.FocusAlpha, easy.Position, hard.FocusAlpha));

        hard.BtnSelect();
        // The choice is remembered for quest 101 at the tap itself, before the animation has run.
        Assert.Equal(2, DifficultyData.Get(101));
        // Held in a local so that the wait below follows this very tween, whatever the page does
        // with its FocusTween afterwards.
        var tween = page.FocusTween!;
        Host.Step(3);
        // A value strictly between the ends after three frames shows that the glow fades in; a
        // jump would already read 1.
        Assert.InRange(hard.FocusAlpha, 0.01f, 0.99f);
        RunUntil(() => !tween.IsPlaying, "the focus change");
        // The two labels trade looks: the chosen one ends lit at its focus position, while the
        // other ends dark, 24 units left of the focus position it started from.
        Assert.Equal((1f, hard.FocusPosition, 0f, easy.FocusPosition.X - 24), (hard.FocusAlpha, hard.Position, easy.FocusAlpha, easy.Position.X));
    }

    [Fact]
    public void An_event_areas_menu_opens_its_leaflet_and_hands_the_event_top_the_way_back_to_the_quest()
    {
        LogIn();
        OpenRoot();
        ToQuestScreen();
        TapArea(3);
        // Either page will do: an area with a single open quest skips the list and goes straight
        // to the difficulty page.
        RunUntil(() => S.Owner?.CurrentRootStateName is "QuestSelect" or "QuestDifficulty", "the event's quests");
        var menu = Quest.QuestManager.UI!.QuestMenu;
        Assert.Equal((true, true), (menu.TopShown, menu.LeafletShown));
        menu.BtnLeafLet();
        var leaflet = SceneFront.Instance!.Leaflet;
        Assert.Equal((true, 3, "星祭りの遊び方"), (leaflet.IsActive, leaflet.AssetId, leaflet.Title));

        menu.BtnEventTop();
        var venue = SceneParameter.data.eventVenue;
        // The venue gets event 7 and, for the way back, the quest scene with area 3. The quest id
        // is compared with the state instead of a fixed number, so the check holds for whichever
        // quest the area opened on.
        Assert.Equal((7, SceneSendKey.Quest, 3), (venue.eventId, venue.previous, venue.previousQuest!.areaId));
        Assert.Equal(S.SelectQuestId, venue.previousQuest.questId);
    }

    /// <summary>
    /// The arguments are top, map and items. One entry alone, top or map, keeps the bar Long; map
    /// with items shortens it to Short210, and adding top to those two changes nothing more.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, Global.UI.Navigation.Width.Long)]
    [InlineData(false, true, true, Global.UI.Navigation.Width.Short210)]
    [InlineData(true, false, false, Global.UI.Navigation.Width.Long)]
    [InlineData(true, true, true, Global.UI.Navigation.Width.Short210)]
    public void The_quest_menu_leaves_the_navigation_bar_long_until_two_wide_entries_show(bool top, bool map, bool items, Global.UI.Navigation.Width expected) =>
        Assert.Equal(expected, Quest.UI.QuestMenu.Width(top, map, items));

    /// <summary>
    /// The index is the difficulty less one, held within 0 and count - 1. With five pictures, 3
    /// gives 2, while 0 would give -1 and is held at 0, and 9 would give 8 and is held at 4.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(1, 5, 0)]
    [InlineData(3, 5, 2)]
    [InlineData(9, 5, 4)]
    public void A_difficulty_label_holds_out_of_range_difficulties_at_its_first_and_last_pictures(int difficulty, int count, int expected) =>
        Assert.Equal(expected, Quest.UI.QuestLevel.SpriteIndex(difficulty, count));
}

public sealed partial class QuestRoadTests
{
    [Fact]
    public void A_swipe_on_the_filter_tabs_brings_the_next_tab_to_the_front_and_its_areas_in()
    {
        // Less than half a tab's width: the swipe itself carries the carousel on to the next tab.
        LogIn();
        OpenRoot();
        ToQuestScreen();
        // Finds the middle of the tab strip on the screen by its path; if that fails, the reason
        // it gives becomes the assertion's message.
        Assert.True(Platform.Hosting.WidgetLocator.TryScreenCentre(Host.Engine, "/Quest/Base/AreaList/Tabs/View", out var at, out var why), why);
        Host.Engine.Input.Feed(at, true);
        Host.Step();
        // The finger stays down and moves about 8.3 units left per frame, 100 in all. It is then
        // lifted at the point the last move reached, so the release adds no jump of its own.
        for (var i = 1; i <= 12; i++)
        {
            Host.Engine.Input.Feed(at - new System.Numerics.Vector2(100 * i / 12f, 0), true);
            Host.Step();
        }
        Host.Engine.Input.Feed(at - new System.Numerics.Vector2(100, 0), false);
        Host.Step();
        var filter = Quest.QuestManager.UI!.AreaList.ScrollFilter;
        // The state's index and the resting carousel are both awaited, since the rows and masks
        // checked next belong to the settled tab.
        RunUntil(() => S.FilterIndex == 1 && !filter.Carousel.IsPlaying, "the second tab in front");
        Assert.Equal(["Area3", "Area4"], Quest.QuestManager.UI!.AreaList.Rows.Rows.Select(r => r.Name));
        // Only the front tab, index 1, is unmasked.
        Assert.Equal([true, false, true], filter.Tabs.Select(t => t.GetComponent<Quest.UI.ScrollFilterItem>()!.Masked));
    }
}

public sealed partial class QuestRoadTests
{
    [Fact]
    public void The_deck_page_shows_the_chosen_quest_block_and_the_front_decks_numbers_and_swipes_to_the_next_deck()
    {
        LogIn();
        OpenRoot();
        ToQuestScreen();
        WalkToSolo(1, 101);
        var page = Quest.QuestManager.UI!.DeckList;
        Assert.Equal((270f, true, "level_1", 1f), (page.QuestBlockHeight, page.Level.GameObject.ActiveSelf, page.Level.LabelSprite, page.Level.FocusAlpha));
        Assert.Equal(GameData.AutoQuestSupply, page.MpShown);
        // The expected figures come from the deck on the page, in invariant culture so that the
        // machine's language does not matter: a power of 12345 reads "12,345", while the other
        // number has no separator.
        var first = UserData.FindUserDeckBySequence(page.Sequence)!;
        Assert.Equal((first.deck_power.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), first.mature.ToString(System.Globalization.CultureInfo.InvariantCulture)), (page.Power, page.Karma));

        // A tap on the entry while the carousel glides is dropped; at rest the next deck is the quest's.
        page.BtnNext();
        // Two frames leave the carousel still gliding when the entry is tapped.
        Host.Step(2);
        page.BtnSolo();
        Assert.False(S.BattleEntry);
        RunUntil(() => page.Index == 1 && !page.Carousel.IsPlaying, "the second deck in front");
        Assert.Equal(Quest.QuestManager.Data!.DeckSequences[1], S.DeckSequence);
        // The deck is also remembered for quest 101, not only in the screen's state.
        Assert.Equal(S.DeckSequence, DeckSelectData.GetQuestDeckSequence(101));
    }

    [Fact]
    public void A_swipe_on_the_deck_page_turns_to_the_next_deck_the_quest_then_takes()
    {
        LogIn();
        OpenRoot();
        ToQuestScreen();
        WalkToSolo(1, 101);
        const string Decks = "/Quest/Base/DeckList/Column/Decks/View";
        var page = Quest.QuestManager.UI!.DeckList;
        // The neighbouring deck must be on the strip before the drag, or there would be nothing to
        // turn to.
        RunUntil(() => FingerDrag.Shown(Decks + "/Strip/Deck1"), "the deck page's decks");
        FingerDrag.TurnsOnePage(Host, page.Carousel, Decks, new System.Numerics.Vector2(-200, 0), RunUntil);
        RunUntil(() => page.Index == 1, "the second deck in front");
        Assert.Equal(Quest.QuestManager.Data!.DeckSequences[1], S.DeckSequence);
    }
}

/*
 * Drives the memo scene against a test server and checks what its slot cards, deck card and job
 * cells show. The tests start with OpenFirstPage, which logs a new player in, loads her data and
 * the scene, and runs frames until the detail panel is open; before that, Fsm and Detail have
 * nothing to give. Some tests then fill a card by hand through Setup, while others read what the
 * scene filled from the server's record. NoteManager, MasterData and SceneParameter are static, so
 * a test that edits a master row must put it back.
 */
using Model;
using Note;
using Platform;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The memo's slot cards in the real scene: what a girl and a job show, the frames, the taps and the sparks.</summary>
public sealed class MemoCardTests : ApiTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so registration has run before the test body
    /// starts.
    /// </summary>
    public MemoCardTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    /// <summary>
    /// Both shortcuts read static scene state afresh at each use and throw while the scene is not
    /// loaded, so use them after OpenFirstPage.
    /// </summary>
    private NoteFSM Fsm => NoteManager.State!;
    private Note.UI.MemoDetail Detail => NoteManager.Front!.Detail;

    /// <summary>Logs a new player in, lets <paramref name="change"/> edit her stored state, then opens the first page's detail.</summary>
    private void OpenFirstPage(Func<PlayerState, int>? change = null)
    {
        // A random key makes a separate account per call, so one test's stored edits do not reach
        // another through the shared server fixture.
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        // The edit must land before GetMyData is sent: the client works from the record fetched
        // there and would miss a later change.
        if (change is not null) Server.Store.Transact(Server.Store.FindAccount(key)!, change);
        var my = Replies.Wait<MyData>(ApiCall.GetMyData);
        var master = Replies.Wait<MasterDataSet>(ApiCall.GetMasterData);
        RunUntil(() => my.IsDone && master.IsDone, "the player record and the master data");
        UserManager.SetMyData(my.Value!);
        MasterData.Set(master.Value!);
        // The additive load keeps the scenes already open, and the memo scene turns up some frames
        // later, hence the wait.
        Platform.SceneManager.LoadScene(NoteManager.SceneName, LoadSceneMode.Additive);
        RunUntil(() => NoteManager.Scene is not null, "the memo scene");
        // The page and party are chosen before LoadStart, so they are in place when the scene
        // starts loading.
        SceneParameter.data.note.sequence = 1;
        SceneParameter.data.note.previousParty = new PartyParameter { sequence = 1 };
        var root = NoteManager.Scene!;
        root.LoadStart();
        RunUntil(() => root.IsReady, "the memo data");
        root.SetEnable(true);
        RunUntil(() => Fsm.Owner!.CurrentRootStateName == "PageList", "the page list");
        // Inactive cells are skipped; First throws if no active cell carries id 501, the deck
        // pattern the tests below look up.
        NoteManager.Base!.Page.MemoList.First(c => c.GameObject.ActiveSelf && c.Id == 501).DetailButton();
        RunUntil(() => Fsm.Owner!.CurrentRootStateName == "DetailShow", "the detail panel");
    }

    /// <summary>
    /// The order here is the order of names in Shown's result, so expected strings must follow it:
    /// "Down,Break,Effects", not "Break,Down,Effects".
    /// </summary>
    private static readonly string[] Marks =
        ["Hunt", "Repair", "Storage", "Down", "Lost", "LostIcon", "Break", "HpWarning", "HpDanger", "LpWarning", "LpDanger", "MpEmpty", "Effects"];

    /// <summary>
    /// Joins the names of the active marks under Partner; no active mark gives an empty string. A
    /// mark missing from the card throws instead of passing as hidden.
    /// </summary>
    private static string Shown(Note.UI.EditPartyPair pair) =>
        string.Join(",", Marks.Where(m => pair.Transform.Find("Partner/" + m)!.GameObject.ActiveSelf));

    /// <summary>Master 1001 at level 7 with the figures given; everything else full.</summary>
    private static UserWeapon Girl(int hp, int lp, bool dock = false, bool depot = false, bool hunting = false, int mp = 20) => new()
    {
        id = 11, weapon_id = 1001, level = 7, max_level = 50, hp = hp, max_hp = 100, lp = lp, max_lp = 100, mp = mp, max_mp = 20,
        in_dock = dock, in_depot = depot, hunting = hunting, attack_rank = "a", defense_rank = "b",
    };

    /// <summary>
    /// Maxima are 100, so the figures read as percentages. The rows pin the edges: HP 51 shows
    /// nothing, 50 warns, 25 is danger; LP 50 warns, 3 is danger, 0 is lost. In the dock at 0 HP
    /// and 0 LP, the repair label stands alone, without Lost, Down or Break, though the lost icon
    /// stays.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, false, false, "Repair,LostIcon,Effects")]
    [InlineData(0, 100, false, false, false, "Down,Break,Effects")]
    [InlineData(50, 100, false, false, false, "Break,HpWarning,Effects")]
    [InlineData(51, 100, false, false, false, "")]
    [InlineData(25, 100, false, false, false, "Break,HpDanger,Effects")]
    [InlineData(100, 3, false, false, false, "LpDanger")]
    [InlineData(100, 50, false, false, false, "LpWarning")]
    [InlineData(100, 0, false, false, false, "Lost,LostIcon")]
    // In the depot at 0 HP: the depot label keeps the down label hidden.
    [InlineData(0, 100, false, true, false, "Storage,Break,Effects")]
    [InlineData(100, 100, false, false, true, "Hunt")]
    public void A_slot_card_shows_the_girls_marks_labels_and_sparks_from_her_figures(int hp, int lp, bool dock, bool depot, bool hunting, string expected)
    {
        OpenFirstPage();
        // The scene has already filled this slot, which supplies a real job; Setup then replaces
        // the girl. A null job would turn the card into an empty slot.
        var pair = Detail.Partners[0].Pair;
        var job = Detail.Partners[0].Job!;
        pair.Setup(job, Girl(hp, lp, dock, depot, hunting));
        Assert.Equal(expected, Shown(pair));
        // The figures come with every girl: one level text, her name, the gauges at her rates, the rank and kind icons.
        Assert.Equal(("Lv.7", MasterData.GetWeapon(1001)!.name), (pair.LevelShown, pair.WeaponShown));
        // The float divisor matters: 25 / 100f is 0.25, while whole-number division would give 0
        // for every figure below 100.
        Assert.Equal(hp / 100f, pair.HpBar!.FillAmount, 3);
        Assert.Equal(1f, pair.MpBar!.FillAmount, 3);
        Assert.Equal((Vorel.UI.IconAtlas.ParameterRank("a"), Vorel.UI.IconAtlas.ParameterRank("b")), (pair.AtkRank!.Sprite, pair.DefRank!.Sprite));
        var master = MasterData.GetWeapon(1001)!;
        Assert.Equal((Vorel.UI.IconAtlas.RarityIcon(master.rarity_code!), Vorel.UI.IconAtlas.WeaponTypeLargeIcon(master.weapon_type_id), Vorel.UI.IconAtlas.ElementListIcon(master.element_id)),
            (pair.RarityIcon!.Sprite, pair.TypeIcon!.Sprite, pair.ElementIcon!.Sprite));
        // Guards the comparisons above, which would also pass if the card and the atlas both gave
        // null.
        Assert.All(new[] { pair.RarityIcon, pair.TypeIcon, pair.ElementIcon, pair.AtkRank, pair.DefRank }, i => Assert.NotNull(i!.Sprite));
    }

    [Fact]
    public void A_slot_card_refilled_hides_the_last_girls_marks_shows_the_mp_mark_and_keeps_its_three_sparks()
    {
        OpenFirstPage();
        var pair = Detail.Partners[0].Pair;
        var job = Detail.Partners[0].Job!;
        // With HP and LP both 0, Lost takes the place of Down and Break. MP 5 of 20 fills the
        // gauge to 0.25 and brings the empty mark.
        pair.Setup(job, Girl(0, 0, hunting: true, mp: 5));
        Assert.Equal("Hunt,Lost,LostIcon,MpEmpty,Effects", Shown(pair));
        Assert.Equal(0.25f, pair.MpBar!.FillAmount, 3);
        // The three sparks pop up half a second apart, each for its half-second animation, inside her face's rectangle.
        var effects = pair.EffectParent!;
        // Inactive children must be included because sparks are hidden while they wait their turn.
        // The damage effect has an animator under the same parent and is left out of the count.
        var sparks = effects.GetComponentsInChildren<Platform.Animation.Animator>(includeInactive: true).Where(a => a.GameObject != pair.DamageEffect!.gameObject).ToList();
        Assert.Equal(3, sparks.Count);
        var area = effects.Rect;
        var seen = new List<int>();
        // The steps add up to 0.25, 0.75 and 1.2 seconds, one sample inside each half-second
        // window, so three different sparks should be caught.
        foreach (var seconds in new[] { 0.25, 0.5, 0.45 })
        {
            Host.StepSeconds(seconds);
            var shown = Enumerable.Range(0, 3).Where(k => sparks[k].GameObject.ActiveSelf).ToList();
            Assert.Single(shown);
            var at = sparks[shown[0]].Transform.LocalPosition;
            Assert.True(area.Contains(new System.Numerics.Vector2(at.X, at.Y)), $"{at} outside {area}");
            seen.Add(shown[0]);
        }
        // Sorting accepts the sparks in any order but still fails if one shows twice or is missed.
        Assert.Equal([0, 1, 2], seen.Order());
        // Each fill resets what the last one showed and makes no more sparks.
        for (var i = 0; i < 4; i++) pair.Setup(job, Girl(i % 2 == 0 ? 100 : 10, 100));
        // The last of the four fills has HP 10 and full MP, so Hunt, Lost and MpEmpty from the
        // first fill must be gone. Both sides are sorted, so the order of names does not matter.
        Assert.Equal("HpDanger,Break,Effects".Split(',').Order(), Shown(pair).Split(',').Order());
        // One child besides the sparks is expected, so the parent must still hold four children
        // after the refills.
        Assert.Equal(3, effects.Transform.ChildCount - 1);
        pair.Setup(job, Girl(100, 100));
        Assert.Equal("", Shown(pair));
    }

    /// <summary>The job side by rarity: the class picture at rarity − 1, clamped at both ends; the level as it stands.</summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(6, 6)]
    [InlineData(0, 1)]
    [InlineData(9, 6)]
    public void A_slot_cards_job_side_shows_its_level_and_the_class_picture_of_its_rarity(int rarity, int picture)
    {
        OpenFirstPage();
        var pair = Detail.Partners[0].Pair;
        var job = Detail.Partners[0].Job!;
        var master = job.TryGetJob()!;
        // This is the shared master row that Setup reads through the job, so the old rarity is
        // restored in the finally block even when an assertion throws.
        var kept = master.rarity;
        master.rarity = rarity;
        try
        {
            pair.Setup(job, Girl(100, 100));
            Assert.Equal((job.level.ToString(System.Globalization.CultureInfo.InvariantCulture), Vorel.UI.IconAtlas.JobRarityIcon(picture)), (pair.JobLevelShown, pair.JobClassShown));
            Assert.NotNull(pair.JobClassShown);
        }
        finally
        {
            master.rarity = kept;
        }
    }

    [Fact]
    public void A_slot_cards_frame_change_mark_and_taps_follow_what_its_owner_offers()
    {
        OpenFirstPage();
        var pair = Detail.Partners[0].Pair;
        var job = Detail.Partners[0].Job!;
        var ran = new List<string>();
        // The actions are set before Setup because the frame depends on them: an empty-tap action
        // makes an empty slot changeable, and its absence locks it.
        pair.onEmptyClick = () => ran.Add("empty");
        pair.onWeaponClick = () => ran.Add("weapon");
        pair.onWeaponLongPress = () => ran.Add("weapon hold");
        pair.onJobClick = () => ran.Add("job");
        pair.onJobLongPress = () => ran.Add("job hold");

        pair.Setup(job, Girl(100, 100));
        Assert.Equal((Note.UI.EditPartyPair.Flame.Complete, true, false), (pair.FlameShown, pair.PartnerShown, pair.ChangeShown));
        Assert.Equal("pictures/note/flame_0.png", pair.FlameSprite?.Name);
        pair.OnWeaponClickAction();
        pair.OnWeaponLongPressAction();
        pair.OnJobClickAction();
        pair.OnJobLongPressAction();
        pair.OnEmptyClickAction();
        // The empty tap runs its action even on a complete card, so the frame does not block it.
        Assert.Equal(["weapon", "weapon hold", "job", "job hold", "empty"], ran);

        // Half a slot is an empty one: changeable with an empty-tap action, locked without.
        pair.Setup(null, Girl(100, 100));
        // A girl without a job hides the partner side as well, so she is not shown alone.
        Assert.Equal((Note.UI.EditPartyPair.Flame.Changeable, false, true), (pair.FlameShown, pair.PartnerShown, pair.ChangeShown));
        Assert.Equal("pictures/note/flame_1.png", pair.FlameSprite?.Name);
        pair.onEmptyClick = null;
        pair.Setup(null, null);
        Assert.Equal((Note.UI.EditPartyPair.Flame.Locked, false, false, true), (pair.FlameShown, pair.PartnerShown, pair.ChangeShown, pair.WeaponLocked));
        Assert.Equal("pictures/note/flame_2.png", pair.FlameSprite?.Name);
        // Drops the five earlier entries, so an empty list proves the tap without an action did
        // nothing.
        ran.Clear();
        pair.OnEmptyClickAction();
        Assert.Empty(ran);
    }

    [Fact]
    public void The_cards_show_what_the_server_holds_a_girl_in_the_depot_and_one_in_repair_and_a_long_press_opens_her_status()
    {
        OpenFirstPage(s =>
        {
            // Girl 11 stands in the first slot and girl 13 in the second, so these edits show up
            // on the first two cards.
            Armory.Weapon(s, 11)!["in_depot"] = true;
            var docked = Armory.Weapon(s, 13)!;
            (docked["lp"], docked["hp"], docked["in_dock"]) = (0, 0, true);
            return 0;
        });
        var (first, second, third) = (Detail.Partners[0].Pair, Detail.Partners[1].Pair, Detail.Partners[2].Pair);
        Assert.Equal("Storage", Shown(first));
        // The same figures as the first row of the slot card theory, here reached through the
        // server's record and the scene's own fill.
        Assert.Equal("Repair,LostIcon,Effects", Shown(second));
        // Slot 3 is the first incomplete one: the changeable frame with its mark.
        Assert.Equal((Note.UI.EditPartyPair.Flame.Changeable, true), (third.FlameShown, third.ChangeShown));
        var girl = UserData.FindUserDeckPatternById(501)!.user_weapons![0]!;
        Assert.Equal("Lv." + girl.level.ToString(System.Globalization.CultureInfo.InvariantCulture), first.LevelShown);

        // Her long press opens her status; the job's opens its detail; a tap on the empty frame opens the weapon list.
        first.OnWeaponLongPressAction();
        RunUntil(() => WeaponStatus.StatusManager.State?.name == "Status", "her status");
        Assert.Equal(girl.id, WeaponStatus.StatusManager.Data?.UserWeapon?.id);
        third.OnEmptyClickAction();
        // Slots are numbered from 1, so the third card gives 3. The tap sets it directly, with no
        // frames to wait for.
        Assert.Equal(3, Fsm.PageWeaponIndex);
    }

    [Fact]
    public void A_deck_card_shows_its_list_label_by_number_clamped_its_karma_and_hides_its_pairs_once_cleared()
    {
        OpenFirstPage();
        // The carousel's card at rest.
        RunUntil(() => Detail.DeckScroll?.CenterCard is not null, "the deck card at rest");
        var card = Detail.DeckScroll!.CenterCard!;
        var deck = NoteData.GetUserDeck(1)!;
        Assert.Equal((1, "pictures/note/list_label_1.png", deck.mature.ToString(System.Globalization.CultureInfo.InvariantCulture)), (card.Sequence, card.LabelShown?.Name, card.KarmaShown));
        Assert.All(card.Pairs, p => Assert.True(p.GameObject.ActiveSelf));
        // The page list's card shows the same deck.
        Assert.Equal("pictures/note/list_label_1.png", NoteManager.Base!.Page.DeckEquip.LabelShown?.Name);

        // A deck past the last picture shows the last; one with fewer girls than pairs leaves the rest empty.
        card.Setup(new UserDeck { sequence = 12, mature = 345, user_weapons = [deck.user_weapons![0]], user_jobs = [deck.user_jobs![0]] });
        // Only the picture is clamped, to 10; the card keeps 12 as its sequence.
        Assert.Equal((12, "pictures/note/list_label_10.png", "345"), (card.Sequence, card.LabelShown?.Name, card.KarmaShown));
        // The dash is what a pair without a girl and job shows: one pair is filled, two are left
        // over.
        Assert.Equal([false, true, true], card.Pairs.Select(p => p.Shown == "－"));

        card.Clear();
        Assert.Equal(0, card.Sequence);
        Assert.All(card.Pairs, p => Assert.False(p.GameObject.ActiveSelf));
        // A refresh after Clear must not bring the old deck back.
        card.Refresh();
        Assert.Null(card.Deck);
    }

    /// <summary>The job cells as the server's jobs fill them: deck markers by the decks they stand in, ability ranks only where the job has one.</summary>
    [Fact]
    public void The_job_cells_mark_the_decks_their_job_stands_in_show_only_the_ranks_it_has_and_take_taps_on_their_remove_face()
    {
        OpenFirstPage();
        // Choosing a job slot is enough to send the state machine to the job list; no tap is
        // needed.
        Fsm.PageJobIndex = 1;
        RunUntil(() => Fsm.Owner!.CurrentRootStateName == "DetailJobs", "the job list");
        var list = NoteManager.Front!.Jobs;
        RunUntil(() => list.ReuseScroll.ListItems.Any(i => i.GameObject.ActiveSelf), "the first row");
        // Keeps active rows and cells that hold a job; a cell showing its remove face has none and
        // would break the checks below.
        var cells = list.ReuseScroll.ListItems.Where(i => i.GameObject.ActiveSelf)
            .SelectMany(i => i.GameObject.GetComponent<Note.UI.JobSet>()!.Jobs).Where(c => c.GameObject.ActiveSelf && c.Job is not null).ToList();
        Assert.NotEmpty(cells);
        // The first deck holds jobs 1, 2 and 3, the second jobs 1 and 2.
        var decks = new Dictionary<int, bool[]> { [1] = [true, true, false], [2] = [true, true, false], [3] = [true, false, false] };
        var (shownRanks, hiddenRanks) = (0, 0);
        foreach (var cell in cells)
        {
            var job = cell.Job!;
            // Jobs outside the table skip the marker check, so the later assertion makes sure at
            // least one listed job was in view.
            if (decks.TryGetValue(job.job_id, out var expected))
                Assert.Equal(expected, cell.Cell.DeckSequences.Take(3).Select(m => m!.ActiveSelf));
            var master = job.TryGetJob()!;
            for (var k = 0; k < cell.Cell.ElementRanks.Length; k++)
            {
                // Element ids start at 1 and the image array at 0, hence k + 1.
                var rank = master.GetElementAbilityRank(k + 1);
                var image = cell.Cell.ElementRanks[k]!;
                // An empty rank means the image is off. A disabled image counts as null, so a
                // sprite left on it does not matter.
                Assert.Equal(rank.Length > 0 ? Vorel.UI.IconAtlas.ParameterRank(rank) : null, image.Enabled ? image.Sprite : null);
                if (image.Enabled) shownRanks++;
                else hiddenRanks++;
            }
        }
        Assert.True(cells.Any(c => decks.ContainsKey(c.Job!.job_id)), "no fixture job in view");
        // Without this, the loop would also pass if no job had a rank and every image were off.
        Assert.True(shownRanks > 0, $"{shownRanks} ranks shown, {hiddenRanks} hidden");

        // A job without an ability for the second element leaves that rank image off.
        var cell0 = cells[0];
        var owner = cell0.Job!.TryGetJob()!;
        var kept = owner.job_abilities;
        // Assigns a filtered copy and leaves the old list untouched, so putting the reference back
        // restores it. A null list counts as empty.
        owner.job_abilities = [.. (kept ?? []).Where(a => !(a.data_type == "Element" && a.data_id == 2))];
        try
        {
            cell0.Setup(cell0.Job);
            // Expects the first cell's job to have abilities for elements 1 and 3, so just the
            // middle image goes dark.
            Assert.Equal([true, false, true], cell0.Cell.ElementRanks.Take(3).Select(i => i!.Enabled));
        }
        finally
        {
            owner.job_abilities = kept;
        }

        // Without a job the cell shows its remove face, which takes a tap but no long press.
        var probe = cells[0];
        var ran = new List<string>();
        // The cell belongs to the scene's list, so its own actions are kept and handed back after
        // the recorders have been used.
        var (click, hold) = (probe.onClick, probe.onLongPress);
        probe.onClick = () => ran.Add("tap");
        probe.onLongPress = () => ran.Add("hold");
        probe.Setup(null);
        Assert.True(probe.RemoveShown && !probe.Cell.GameObject.ActiveSelf);
        probe.OnClickAction();
        probe.OnLongPressAction();
        Assert.Equal(["tap"], ran);
        // Filling the cell again must swap the faces back; the job is borrowed from the last cell
        // collected.
        probe.Setup(cells[^1].Job);
        Assert.True(!probe.RemoveShown && probe.Cell.GameObject.ActiveSelf);
        (probe.onClick, probe.onLongPress) = (click, hold);
    }
}

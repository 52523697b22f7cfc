/*
 * Runs the party screen in a live engine against a test server and compares what its widgets show
 * with the player's records. A test enters home, edits the stored account through
 * Server.Store.Transact if it needs a special case, and only then goes to the party scene, so the
 * screen is built from the edited data. Widgets are found by hierarchy path, and the screen's
 * current choice is read from the static Party.PartyManager. RunUntil covers what needs frames to
 * happen, such as scene changes, animation, loading and saves; a plain assert straight after a
 * call checks what that call has done by the time it returns.
 */
using Platform;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The deck cards as the party screen draws them from the stored decks: frames, backgrounds and the ring, and the skills popup's header.</summary>
public sealed class PartyCardTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// Positions count from 1, as in the widget names Pos1 to Pos3. T may be the concrete button or
    /// just PairButtonBase when only the tap matters. A missing widget throws here, while a widget
    /// without the component comes back as null and fails at the caller's first use.
    /// </summary>
    private T Holder<T>(string row, int position) where T : Party.UI.PairButtonBase =>
        Platform.Hosting.WidgetLocator.Find(Host.Engine, $"/Party/Base/Formation/{row}/Pos{position}")!.GetComponent<T>()!;

    /// <summary>A new player at home, and her account on the server.</summary>
    private Account EnterNewPlayer()
    {
        // A random key gives the test a player of its own, so its edits to decks and girls cannot
        // meet another test's. The same key finds the account afterwards, which is why the lookup
        // follows EnterHome.
        var key = Guid.NewGuid().ToString("N");
        EnterHome(key);
        return Server.Store.FindAccount(key)!;
    }

    /// <summary>
    /// The three shortcuts look the widget up again at each call, so they give the card that stands
    /// there now.
    /// </summary>
    private Party.UI.PairWeapon Weapon(int position) => Holder<Party.UI.PairWeaponButton>("Weapons", position).Card;
    private Party.UI.PairJob Job(int position) => Holder<Party.UI.PairJobButton>("Jobs", position).Card;
    private Party.UI.PairPicture Picture(int position) => Holder<Party.UI.PairPictureButton>("Pictures", position).Card;

    /// <summary>
    /// One long walk over the deck view, in an order that matters: the cards are read first, then
    /// the tabs are switched, then a costume is changed, and the skills popup opens last.
    /// </summary>
    [Fact]
    public void Each_card_takes_its_frame_by_rarity_and_background_by_element_and_a_married_girl_wears_the_ring()
    {
        var account = EnterNewPlayer();
        // Transact hands back the lambda's result, here the id of the girl in deck 1's first
        // place, so the client's copy of the same girl can be found later.
        var leader = Server.Store.Transact(account, s =>
        {
            var id = Armory.Deck(s, 1)!["user_weapon_ids"]!.AsArray()[0]!.GetValue<int>();
            Armory.Weapon(s, id)!["married"] = true;
            return id;
        });
        Go(SceneSendKey.Party);
        // State and Owner can still be null while the scene comes up, so the wait goes through
        // null-conditional access and simply reads false until then.
        RunUntil(() => Party.PartyManager.State?.Owner?.CurrentRootStateName == "Formation", "the formation");

        // The deck buttons ride the carousel: choosing one drops the press the carousel's camera holds.
        var camera = Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Party")!.GetComponent<Platform.Widgets.UICamera>();
        // Inactive buttons are included so that the camera check below covers them too; the
        // lookups by sequence then filter on ActiveInHierarchy.
        var items = Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Party/Base/DeckScroll")!.GetComponentsInChildren<Party.UI.DeckScrollItem>(includeInactive: true);
        Assert.True(items.Count >= 3, $"{items.Count} deck buttons");
        Assert.All(items, i => Assert.Same(camera, i.GameObject.GetComponent<Vorel.UI.ClearAllActivePressStates>()!.uiCamera));
        // The deck shown wears the lit frame and number; the other decks the plain ones, drawn from the deck bundle.
        var lit = items.First(i => i.GameObject.ActiveInHierarchy && i.Sequence == 1);
        // The shown deck is sequence 1, so it has frame picture 1, the number picture ending in
        // "_on" and an empty label.
        Assert.Equal(("deck_frame_1", "soubi_1_on", ""), (lit.FrameShown?.Name, lit.SequenceShown?.Name, lit.LabelShown));
        var other = items.First(i => i.GameObject.ActiveInHierarchy && i.Sequence == 2);
        Assert.Equal(("deck_frame_0", "soubi_2"), (other.FrameShown?.Name, other.SequenceShown?.Name));

        var girl = UserData.FindUserWeaponById(leader)!;
        // Confirms that the flag written on the server reached the client's record before the ring
        // is judged by it.
        Assert.True(girl.married);
        var weapon = girl.TryGetWeapon()!;
        var first = Weapon(1);
        Assert.Equal($"weapon_frame_{weapon.rarity}", first.FrameSprite?.Name);
        Assert.Equal($"weapon_bg_{weapon.element_id}", first.BackgroundSprite?.Name);
        // The ring is waited for, unlike the frame and background, which must already be there.
        RunUntil(() => first.MarriageShown, "the ring on the leader's card");
        // Her figures stand in labels of their own, values only, each beside a caption label of its own; the MP gauge
        // fills by her MP as the HP one by her HP.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // The order is level, power, HP, MP, LP, karma, and must match the captions below. The
        // "#,0" format groups thousands, so 12345 reads "12,345" and 0 reads "0"; the invariant
        // culture keeps the separator the same on every machine.
        Assert.Equal([girl.level.ToString(inv), girl.Power.ToString("#,0", inv), girl.max_hp.ToString("#,0", inv), girl.max_mp.ToString("#,0", inv),
            $"{girl.lp}/{girl.max_lp}", girl.mature.ToString(inv)], first.FiguresShown);
        string Caption(string path) => Platform.Hosting.WidgetLocator.Find(Host.Engine, path)!.GetComponent<Platform.UI.Text>()!.Value;
        Assert.Equal(["Lv", "戦力", "HP", "MP", "LP", "業"],
            new[] { "Lv", "Power", "Hp", "Mp", "Lp", "Karma" }.Select(f => Caption($"/Party/Base/Formation/Weapons/Pos1/Card/Figures/{f}Caption")));
        // The cast comes before the division, since two integers would give 0 for any part-filled
        // gauge: 30 of 120 must read 0.25. A maximum of 0 expects an empty gauge instead of a
        // division by zero. The comparison is to three decimals.
        Assert.Equal(girl.max_mp > 0 ? (float)girl.mp / girl.max_mp : 0f, first.MpFill, 3);
        Assert.True(first.MpPercentX > 0);

        var deck = UserData.FindUserDeckBySequence(1)!;
        // Places count from 1 on screen and from 0 in the deck's arrays, hence the i - 1 lookups.
        // An empty place is null in those arrays.
        for (var i = 1; i <= 3; i++)
        {
            var job = Job(i);
            var shown = Weapon(i);
            // Only an unmarried girl is held to having no ring; the leader, married above, was
            // checked on her own.
            if (deck.user_weapons![i - 1] is { } w && !w.married) Assert.False(shown.MarriageShown);
            if (deck.user_jobs![i - 1] is { } j)
            {
                var rarity = j.TryGetJob()!.rarity;
                Assert.Equal($"job_frame_{rarity}", job.FrameSprite?.Name);
                // A job's background follows its rarity like its frame, where a weapon's
                // background follows the element.
                Assert.Equal($"job_bg_{rarity}", job.BackgroundSprite?.Name);
                Assert.Equal(rarity, job.RarityIconsShown);
            }
            else
            {
                // An empty place keeps the plain locked frame: no picture to frame.
                Assert.Null(job.FrameSprite);
                Assert.Null(job.BackgroundSprite);
            }
            if (deck.user_pictures![i - 1] is { } p)
            {
                Assert.Equal($"picture_frame_{MasterData.GetPicture(p.picture_id)!.rarity}", Picture(i).FrameSprite?.Name);
                Assert.Equal(MasterData.GetPicture(p.picture_id)!.rarity, Picture(i).RarityIconsShown);
            }
        }

        // A tab change moves the deck view's animator to that tab, which brings its row forward and over the others.
        var formation = Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Party/Base/Formation")!.GetComponent<Party.UI.Formation>()!;
        // The array order fixes the indexes used as "top" below: 0 weapons, 1 jobs, 2 pictures.
        var rows = new[] { "Weapons", "Jobs", "Pictures" }.Select(r => Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Party/Base/Formation/" + r)!.Transform).ToArray();
        // Each tab wears its shape's picture, lit only on the tab chosen.
        var tabs = new Dictionary<Party.PairType, string[]>
        {
            [Party.PairType.None] = ["tab_left_1", "tab_center_0", "tab_center_0", "tab_right_0"],
            [Party.PairType.Weapon] = ["tab_left_0", "tab_center_1", "tab_center_0", "tab_right_0"],
            [Party.PairType.Job] = ["tab_left_0", "tab_center_0", "tab_center_1", "tab_right_0"],
            [Party.PairType.Picture] = ["tab_left_0", "tab_center_0", "tab_center_0", "tab_right_1"],
        };
        // The starting tab is read from the state and not assumed, so the check holds whichever
        // tab the screen opened on.
        Assert.Equal(tabs[Party.PartyManager.State!.EquipPairType], formation.Tab.Shown);
        // Weapon comes last so that the loop leaves the weapon row in front for the costume steps
        // that follow.
        foreach (var (type, top) in new[] { (Party.PairType.Job, 1), (Party.PairType.Picture, 2), (Party.PairType.Weapon, 0) })
        {
            Party.UI.PairTabMenu.SetTab(type);
            // Both halves are needed: the animator's parameter shows the tab was taken over, and
            // the highest sibling index shows the row was really moved over the other two.
            RunUntil(() => formation.AnimatedType == (int)type && rows[top].GetSiblingIndex() == rows.Max(r => r.GetSiblingIndex()), $"the {type} row in front");
            Assert.Equal(tabs[type], formation.Tab.Shown);
            // The pose is animated, so it settles some frames after the order changes: the front
            // row at full scale within 0.001, both others below 0.95.
            RunUntil(() => Math.Abs(rows[top].LocalScale.X - 1) < 0.001f && rows.Where((_, i) => i != top).All(r => r.LocalScale.X < 0.95f), $"the {type} row's pose");
            // The row in front also takes touches first, and only its own tab's cards keep their figures bright.
            var depths = rows.Select(r => r.GameObject.GetComponent<Platform.Widgets.UIWidget>()!.Depth).ToArray();
            Assert.Equal(depths.Max(), depths[top]);
            Assert.All(depths, d => Assert.InRange(d, 10, 12));
            // Only jobs and pictures are looked at. In the weapon tab neither of them matches, so
            // both must fade below 0.4 alpha; in the job tab the job figures must pass 0.99 while
            // the picture figures stay dim.
            foreach (var (row, shownIn) in new[] { ("Jobs", Party.PairType.Job), ("Pictures", Party.PairType.Picture) })
            {
                var info = Platform.Hosting.WidgetLocator.Find(Host.Engine, $"/Party/Base/Formation/{row}/Pos1/Card/Info")!.GetComponent<Platform.UI.Text>()!;
                RunUntil(() => type == shownIn ? info.Color.A > 0.99f : info.Color.A < 0.4f, $"the {row} figures in the {type} tab");
            }
        }

        // A costume chosen in the status overlay goes into her record and onto the card at once.
        var holder = Holder<Party.UI.PairWeaponButton>("Weapons", 1);
        // Any id other than the present one will do. With a texture id of 7, the first call must
        // leave 8 in both fields, and the second, with false, must put 7 back and clear the
        // current costume id to 0.
        var costume = girl.weapon_texture_id + 1;
        holder.ChangeWeaponCostume(costume, true);
        // The girl is the same object fetched earlier, so this also shows that the change is
        // written into the client's existing record.
        Assert.Equal(costume, girl.weapon_texture_id);
        Assert.Equal(costume, girl.current_weapon_costume_id);
        holder.ChangeWeaponCostume(costume - 1, false);
        Assert.Equal((costume - 1, 0), (girl.weapon_texture_id, girl.current_weapon_costume_id));

        // The skills popup's header is the packed plate.
        Party.PartyManager.State!.SkillDeckSequence = 1;
        RunUntil(() => Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Party/Popup/Panel/Close") is not null, "the skills popup");
        var popup = Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Party/Popup")!.GetComponent<Party.UI.PopupCanvas>()!;
        Assert.Equal(Party.UI.PopupCanvas.HeaderPicture, popup.HeaderSprite?.Name);
    }

    [Fact]
    public void Each_girl_card_wears_her_own_health_marks_and_affection_heart()
    {
        // The account is needed here to edit the three girls of deck 1 before the party scene
        // reads them.
        var account = EnterNewPlayer();
        // Deck 1: 11 down (no HP, out of the dock), 12 broken but in the dock, 13 out hunting.
        Server.Store.Transact(account, s =>
        {
            Armory.Weapon(s, 11)!["hp"] = 0;
            // Her LP and HP are both 0, which without the dock would make her lost. The expected
            // row for position 2 has repair true and lost false, so the dock takes precedence.
            var docked = Armory.Weapon(s, 12)!;
            (docked["lp"], docked["hp"], docked["in_dock"]) = (0, 0, true);
            Armory.Weapon(s, 13)!["hunting"] = true;
            return 0;
        });
        Go(SceneSendKey.Party);
        RunUntil(() => Party.PartyManager.State?.Owner?.CurrentRootStateName == "Formation", "the formation");

        // (position) → repair, hunt, lost and down marks, black mask, gray picture
        var expected = new (int Position, bool Repair, bool Hunt, bool Lost, bool Down, bool Black, bool Gray)[]
        {
            (1, false, false, false, true, false, true),
            (2, true, false, false, false, true, false),
            (3, false, true, false, false, true, false),
        };
        // Just one mark is expected per card. The down girl has a gray picture and no mask, while
        // the docked and the hunting girl have the black mask and an untinted picture.
        foreach (var (position, repair, hunt, lost, down, black, gray) in expected)
        {
            var card = Weapon(position);
            var at = $"position {position}";
            // The first four entries of MarksShown are compared in the order repair, hunt, lost,
            // down; the message prints the whole list so a failure shows which mark was lit
            // instead.
            Assert.True(card.MarksShown.Take(4).SequenceEqual([repair, hunt, lost, down]), at + ": " + string.Join(",", card.MarksShown));
            Assert.True(black == card.BlackShown, at + " mask");
            Assert.True(gray == (card.PictureTint == Party.UI.CardLook.Gray), at + " gray");
            // Positions 1 to 3 hold the girls with ids 11 to 13, the ones edited above.
            var girl = UserData.FindUserWeaponById(new[] { 11, 12, 13 }[position - 1])!;
            // The rank is held to the range 0 to 5 before the icon is chosen, so a rank of 7 would
            // expect heart 5.
            Assert.Equal(Vorel.UI.IconAtlas.AffectionIcon(Math.Clamp(girl.affection_rank, 0, 5))?.Name, card.Affection!.HeartImage!.Sprite?.Name);
        }

        // The down mark stands clear of the rarity plate beside it, at the plate's native size.
        (float L, float B, float R, float T) Box(string path)
        {
            // Corners 0 and 2 lie diagonally opposite, the lower left and the upper right, which
            // is enough to describe the box.
            var c = Platform.Hosting.WidgetLocator.Find(Host.Engine, $"/Party/Base/Formation/Weapons/Pos1/Card/{path}")!.RectTransform!.GetWorldCorners();
            return (c[0].X, c[0].Y, c[2].X, c[2].Y);
        }
        var (mark, plate) = (Box("States/Down"), Box("Rarity"));
        // The mark may be left of, below or above the plate with a gap of at least 2 units; one
        // such side is enough. A mark whose right edge is at 100 passes beside a plate starting at
        // 102 and fails beside one starting at 101, unless it clears it vertically.
        Assert.True(mark.R + 2 <= plate.L || mark.T + 2 <= plate.B || plate.T + 2 <= mark.B, $"down mark {mark} against rarity plate {plate}");
    }

    [Fact]
    public void Only_the_next_free_weapon_place_takes_a_tap_and_a_picture_goes_only_beside_a_weapon_spirit()
    {
        var account = EnterNewPlayer();
        Server.Store.Transact(account, s =>
        {
            var deck = Armory.Deck(s, 1)!;
            foreach (var field in new[] { "user_weapon_ids", "user_job_ids" })
            {
                // The loop starts at 1 so the first weapon and the first job stay in place, since
                // the expected table needs an occupied place to compare with the empty ones.
                var ids = deck[field]!.AsArray();
                for (var i = 1; i < ids.Count; i++) ids[i] = 0;
            }
            // Pictures are cleared from index 0, unlike the weapons and jobs, so that place 1 has
            // a weapon but no picture. If the deck has no picture array there is nothing to clear.
            if (deck["user_picture_ids"] is System.Text.Json.Nodes.JsonArray pictures) for (var i = 0; i < pictures.Count; i++) pictures[i] = 0;
            return 0;
        });
        Go(SceneSendKey.Party);
        RunUntil(() => Party.PartyManager.State?.Owner?.CurrentRootStateName == "Formation", "the formation");

        // (row, position) → (card shown, empty label, lock, tappable)
        var expected = new (string Row, int Position, bool Card, bool Label, bool Lock, bool Tap)[]
        {
            ("Weapons", 1, true, false, false, true), ("Weapons", 2, false, true, false, true), ("Weapons", 3, false, false, true, false),
            ("Jobs", 1, true, false, false, true), ("Jobs", 2, false, false, true, false), ("Jobs", 3, false, false, true, false),
            ("Pictures", 1, false, true, false, true), ("Pictures", 2, false, false, true, false), ("Pictures", 3, false, false, true, false),
        };
        // Weapon place 2 is the first free one, so it has the label and takes a tap, and place 3
        // is locked until then. Jobs 2 and 3 and pictures 2 and 3 have no weapon beside them and
        // are locked; picture 1 stands beside the leader and is open.
        foreach (var (row, position, card, label, locked, tap) in expected)
        {
            Party.UI.PairButtonBase holder = row switch
            {
                "Weapons" => Holder<Party.UI.PairWeaponButton>(row, position),
                "Jobs" => Holder<Party.UI.PairJobButton>(row, position),
                _ => Holder<Party.UI.PairPictureButton>(row, position),
            };
            // The card is reached through the concrete button type, so the base-typed holder is
            // matched again here. The last arm only guards against a row kind the table does not
            // have.
            Party.UI.PairCardBase shown = holder switch
            {
                Party.UI.PairWeaponButton w => w.Card,
                Party.UI.PairJobButton j => j.Card,
                Party.UI.PairPictureButton p => p.Card,
                _ => throw new InvalidOperationException(),
            };
            var at = $"{row} {position}";
            Assert.True(card == shown.GameObject.ActiveSelf, at + " card");
            Assert.True(label == holder.EmptyFrame.LabelShown, at + " label");
            Assert.True(locked == holder.EmptyFrame.LockShown, at + " lock");
            Assert.True(tap == holder.Tappable, at + " tap");
        }

        // In the weapon tab the free place's tap chooses it; in another tab a tap only switches to the card's tab.
        Party.UI.PairTabMenu.SetTab(Party.PairType.Job);
        RunUntil(() => Party.PartyManager.State!.EquipPairType == Party.PairType.Job, "the job tab");
        var free = Holder<Party.UI.PairWeaponButton>("Weapons", 2);
        free.BtnClick();
        Assert.Equal(Party.PairType.Weapon, Party.PartyManager.State!.EquipPairType);
        // DeckPosition 0 means no place is chosen, as places count from 1.
        Assert.Equal(0, Party.PartyManager.State.DeckPosition);
        // The same button is tapped again without a frame in between: the tab change has already
        // taken effect, so this tap chooses place 2.
        free.BtnClick();
        Assert.Equal(2, Party.PartyManager.State.DeckPosition);
    }

    /// <summary>
    /// Goes from any scene to an open candidate list for one place. The tab must be set before the
    /// tap, because a tap made in another tab would only switch tabs. The place has to be a
    /// tappable one; a locked place would leave the last wait unmet.
    /// </summary>
    private void OpenCandidates(Party.PairType kind, string row, int position)
    {
        Go(SceneSendKey.Party);
        RunUntil(() => Party.PartyManager.State?.Owner?.CurrentRootStateName == "Formation", "the formation");
        Party.UI.PairTabMenu.SetTab(kind);
        RunUntil(() => Party.PartyManager.State!.EquipPairType == kind, "the tab");
        Holder<Party.UI.PairButtonBase>(row, position).BtnClick();
        // An active list is not enough, since callers read its rows at once; at least one row must
        // be in view.
        RunUntil(() => Party.PartyManager.FrontUI?.List(kind) is { IsActiveAndEnabled: true } list && list.Scroll.VisibleObjs.Count > 0, "the candidates");
    }

    [Fact]
    public void The_weapon_list_keeps_its_place_when_its_view_switches_and_opens_again_at_the_top_with_its_rows_kept()
    {
        var account = EnterNewPlayer();
        // Copies of her first girl under base ids of their own: more girls than one screen shows.
        Server.Store.Transact(account, s =>
        {
            var girls = Armory.Weapons(s);
            // The clone is needed because a JSON node can have only one parent, so the model
            // itself could not be added again. The copies get ids 5001 to 5030, with a matching
            // base id each, so that they count as separate girls.
            var model = girls[0]!;
            for (var i = 0; i < 30; i++)
            {
                var copy = model.DeepClone().AsObject();
                copy["id"] = 5001 + i;
                copy["weapon_base_id"] = 5001 + i;
                girls.Add(copy);
            }
            return 0;
        });
        OpenCandidates(Party.PairType.Weapon, "Weapons", 2);
        var list = Party.PartyManager.FrontUI!.WeaponList;
        // Guards the test's own setup: with nearly all rows in view, scrolling to row 20 and back
        // would prove nothing.
        Assert.True(list.GetItemCount() > list.Scroll.VisibleObjs.Count + 10, $"{list.GetItemCount()} rows, {list.Scroll.VisibleObjs.Count} in view");
        // The top row is taken as the smallest index in view, as the order of VisibleObjs is not
        // relied on.
        int First() => list.Scroll.VisibleObjs.Min(r => r.index);
        list.Scroll.GoToListItem(20);
        RunUntil(() => First() == 20, "row 20 at the top");
        var place = list.Scroll.SpaceAbove;

        // The view switch fills the rows again where they stand, in the new view.
        var view = Party.PartyManager.Data!.WeaponSort.view;
        list.BtnView();
        var other = view == Vorel.Sort.WeaponSort.View.Condition ? Vorel.Sort.WeaponSort.View.Parameter : Vorel.Sort.WeaponSort.View.Condition;
        // A recycled row shows its view's panel and never the other one beside it.
        bool InView(Party.UI.WeaponListItem r, Vorel.Sort.WeaponSort.View v) =>
            !r.ItemShown || (r.Item.ParameterObject!.ActiveSelf, r.Item.ConditionObject!.ActiveSelf) == (v == Vorel.Sort.WeaponSort.View.Parameter, v == Vorel.Sort.WeaponSort.View.Condition);
        // Straight after the press the rows must still show the old view; the new one arrives over
        // the following frames.
        Assert.All(list.Scroll.VisibleItems<Party.UI.WeaponListItem>(), r => Assert.True(InView(r, view)));
        RunUntil(() => list.Scroll.VisibleItems<Party.UI.WeaponListItem>().All(r => InView(r, other)), "the rows in the other view");
        // The row index alone could hide a shift within the row, so the scrolled space is compared
        // as well.
        Assert.Equal(20, First());
        Assert.Equal(place, list.Scroll.SpaceAbove, 1);

        // Opening it again (the equipped-first switch rebuilds the candidates) starts from the top and keeps the row objects.
        var rowsBefore = list.Scroll.VisibleObjs.Select(r => r.obj).ToHashSet();
        list.BtnEquip();
        RunUntil(() => First() == 0, "the first row");
        // The first row whole at the top: at most the list's top margin scrolled away.
        Assert.InRange(list.Scroll.SpaceAbove, 0, list.Scroll.PaddingTop);
        Assert.Equal("Row0", list.Scroll.VisibleItems<Party.UI.WeaponListItem>()[0].GameObject.Name);
        Assert.Contains(list.Scroll.VisibleObjs, r => rowsBefore.Contains(r.obj));
        // One row fewer is allowed because a scroll position between rows can show an extra
        // partial row: with 9 in view before, 8 will do.
        RunUntil(() => list.Scroll.VisibleObjs.Count >= rowsBefore.Count - 1, "the view filled");
    }

    [Fact]
    public void A_girl_put_into_a_deck_cheers_once_the_save_is_accepted_and_a_lost_girl_stays_silent()
    {
        var account = EnterNewPlayer();
        // Girl 14 (base 1004) is lost: no HP and no LP left.
        Server.Store.Transact(account, s =>
        {
            var lost = Armory.Weapon(s, 14)!;
            (lost["hp"], lost["lp"]) = (0, 0);
            return 0;
        });
        (SoundManager.Instance.SEVolume, SoundManager.Instance.DavuVolume) = (1, 1);
        // Reads the deck from the server's store and not from the client, so a match means that
        // the save was accepted.
        int[] Deck1() => Server.Store.Transact(account, s => Armory.Deck(s, 1)!["user_weapon_ids"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray());
        // A voice is identified by the girl's base id as its bundle together with the cheer's
        // audio id; only pool entries that are active now count.
        bool Cheering(int voice) => SoundManager.Instance.SoundPool.Any(p => p.IsActive && p.Type == AssetLoad.AudioType.Voice
            && (p.BundleId, p.AudioId) == (voice, (int)Vorel.Sound.Voice.WeaponGirl.Cheer));

        OpenCandidates(Party.PairType.Weapon, "Weapons", 3);
        // The cheering girl goes first. Her pass shows that the voice can be heard at all in this
        // run, without which the silence of the second girl would mean little.
        foreach (var (baseId, userWeaponId, cheers) in new[] { (1005, 15, true), (1004, 14, false) })
        {
            // The first pass uses the list that OpenCandidates left open. Choosing a girl returns
            // to the formation, so the second pass has to tap place 3 again.
            if (baseId != 1005)
            {
                Holder<Party.UI.PairButtonBase>("Weapons", 3).BtnClick();
                RunUntil(() => Party.PartyManager.FrontUI?.WeaponList is { IsActiveAndEnabled: true } l && l.Scroll.VisibleObjs.Count > 0, "the candidates again");
            }
            var list = Party.PartyManager.FrontUI!.WeaponList;
            // Rows are counted with the remove entry, if there is one, so BaseIdAt translates the
            // row into a base id. First throws if the girl is not offered.
            var row = Enumerable.Range(0, list.GetItemCount()).First(i => Party.UI.WeaponList.BaseIdAt(list.Ids, list.WeaponRemove, i) == baseId);
            // Only rows near the view exist as objects, so the row is scrolled in before it can be
            // tapped.
            list.Scroll.GoToListItem(row);
            RunUntil(() => list.Scroll.VisibleItems<Party.UI.WeaponListItem>().Any(r => r.WeaponBaseId == baseId), $"girl {baseId}'s row");
            list.Scroll.VisibleItems<Party.UI.WeaponListItem>().Single(r => r.WeaponBaseId == baseId).BtnClick();
            // Index 2 is place 3. Waiting for the Formation state too makes sure the list has
            // closed before the next pass taps the place again.
            RunUntil(() => Deck1()[2] == userWeaponId && Party.PartyManager.State?.Owner?.CurrentRootStateName == "Formation", $"girl {userWeaponId} saved in place 3");
            if (cheers) RunUntil(() => Cheering(baseId), $"girl {baseId}'s cheer");
            else
            {
                // Her cheer would load as the first one did; none starts in as many frames.
                var frames = 0;
                // The wait ends at the first cheer or once the counter passes 60, so silence does
                // not run into a timeout; the assert below then tells the two endings apart.
                RunUntil(() => Cheering(baseId) || ++frames > 60, "a cheer or 60 frames");
                Assert.False(Cheering(baseId), $"lost girl {baseId} cheered");
            }
        }
    }

    [Fact]
    public void The_job_list_goes_three_to_a_row_after_its_remove_entry_and_the_remove_entry_takes_the_job_off()
    {
        var account = EnterNewPlayer();
        // Deck 1's second position holds a job, so the list offers the remove entry before the player's three jobs.
        OpenCandidates(Party.PairType.Job, "Jobs", 2);
        var list = Party.PartyManager.FrontUI!.JobList;
        // Copied because the rows are compared with it later and the list may change its own ids.
        var ids = list.Ids.ToArray();
        Assert.True(list.JobRemove);
        Assert.Equal(3, ids.Length);
        // One remove entry and three jobs make four cells, which at three to a row fill one row
        // and start a second.
        Assert.Equal(2, list.GetItemCount());
        Assert.False(list.EmptyShown);
        var rows = list.Scroll.VisibleItems<Party.UI.JobListItem>();
        Assert.Equal(["Row0", "Row1"], rows.Select(r => r.GameObject.Name));
        static (bool Shown, bool Remove, int Id) Look(Party.UI.JobListButton b) => (b.GameObject.ActiveSelf, b.RemoveShown, b.JobId);
        Assert.Equal([(true, true, -1), (true, false, ids[0]), (true, false, ids[1])], rows[0].Buttons.Select(Look));
        // The last row holds one job; the places past the list hide.
        Assert.Equal([(true, false, ids[2]), (false, false, -1), (false, false, -1)], rows[1].Buttons.Select(b => b.GameObject.ActiveSelf ? Look(b) : (false, false, -1)));

        int[] Jobs() => Server.Store.Transact(account, s => Armory.Deck(s, 1)!["user_job_ids"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray());
        // The job is noted before the tap, since afterwards the stored deck no longer tells which
        // one it was.
        var held = Jobs()[1];
        rows[0].Buttons[0].BtnClick();
        // The remove entry is passed on as the pick -1, where 0 stands for no pick.
        Assert.Equal(-1, Party.PartyManager.State!.EquipPairId);
        RunUntil(() => !Jobs().Contains(held), "the job taken off");
    }

    [Fact]
    public void The_picture_list_holds_every_blade_graph_three_to_a_row_a_long_press_opens_the_viewer_and_a_tap_places_it()
    {
        var account = EnterNewPlayer();
        // Deck 1's third position holds no blade graph: no remove entry, the player's eight in rows of three.
        OpenCandidates(Party.PairType.Picture, "Pictures", 3);
        var list = Party.PartyManager.FrontUI!.PictureList;
        Assert.False(list.PictureRemove);
        var ids = list.Ids.ToArray();
        Assert.Equal(Server.Store.Transact(account, s => Armory.Pictures(s).Count), ids.Length);
        // Eight graphs without a remove entry give three rows: 3 + 3 + 2.
        Assert.Equal(Party.UI.CandidateList.RowCount(ids.Length, false), list.GetItemCount());
        // With three rows the last index is 2; it has to be scrolled in before its row object can
        // be read.
        var last = list.GetItemCount() - 1;
        list.Scroll.GoToListItem(last);
        RunUntil(() => list.Scroll.VisibleItems<Party.UI.PictureListItem>().Any(r => r.GameObject.Name == $"Row{last}"), "the last row");
        var shown = list.Scroll.VisibleItems<Party.UI.PictureListItem>().SelectMany(r => r.Buttons).Where(b => b.GameObject.ActiveSelf).Select(b => b.PictureId);
        Assert.Contains(ids[^1], shown);
        var end = list.Scroll.VisibleItems<Party.UI.PictureListItem>().Single(r => r.GameObject.Name == $"Row{last}");
        // Eight graphs: the last row holds two, its third button hidden.
        Assert.Equal([true, true, false], end.Buttons.Select(b => b.GameObject.ActiveSelf));
        // The second button of row 2 is cell 2 * 3 + 1 = 7, the eighth and last graph, hence
        // ids[^1].
        var pick = end.Buttons[1];
        Assert.Equal((ids[^1], false, true), (pick.PictureId, pick.RemoveShown, pick.ItemShown));

        pick.BtnLong();
        RunUntil(() => Loaded(PictureEngine.PictureManager.SceneName), "the blade graph viewer");
        // The tap is made while the viewer is loaded, and must still set the pick.
        pick.BtnClick();
        Assert.Equal(ids[^1], Party.PartyManager.State!.EquipPairId);
    }

    [Fact]
    public void The_equipped_first_switch_shows_its_picture_rebuilds_the_list_and_is_kept_and_a_girl_on_a_hunt_is_refused()
    {
        var account = EnterNewPlayer();
        var hunter = Server.Store.Transact(account, s =>
        {
            var girl = Armory.Weapons(s).Select(w => w!.AsObject()).Last();
            girl["hunting"] = true;
            // The hunting girl is returned by base id, because that is what the list's rows are
            // keyed by.
            return girl["weapon_base_id"]?.GetValue<int>() ?? girl["base_id"]?.GetValue<int>() ?? 0;
        });
        OpenCandidates(Party.PairType.Weapon, "Weapons", 2);
        var list = Party.PartyManager.FrontUI!.WeaponList;
        // The switch may start either way, so everything after is expected relative to this value.
        var before = SortMenuData.FormationWeaponSort.equip;
        Assert.Equal(before ? Party.UI.WeaponList.EquipOn : Party.UI.WeaponList.EquipOff, list.EquipShown?.Name);
        // Place 2 is occupied, so the list has one row more than it has girls: the remove entry.
        Assert.Equal(list.Ids.Count + 1, list.GetItemCount());
        list.BtnEquip();
        // The switch must change both the sort in use and the kept setting.
        Assert.Equal((!before, !before), (Party.PartyManager.Data!.WeaponSort.equip, SortMenuData.FormationWeaponSort.equip));
        Assert.Equal(before ? Party.UI.WeaponList.EquipOff : Party.UI.WeaponList.EquipOn, list.EquipShown?.Name);
        RunUntil(() => list.Scroll.VisibleObjs.Count > 0, "the list again");
        var first = list.Scroll.VisibleItems<Party.UI.WeaponListItem>()[0];
        // The remove entry stays at the top of the rebuilt list; it has the base id -1 and shows
        // no girl.
        Assert.Equal((-1, true, false), (first.WeaponBaseId, first.RemoveShown, first.ItemShown));

        // Her row is dark and refused with the hunt's warning; the pick stays unmade.
        var row = Enumerable.Range(0, list.GetItemCount()).First(i => Party.UI.WeaponList.BaseIdAt(list.Ids, true, i) == hunter);
        list.Scroll.GoToListItem(row);
        RunUntil(() => list.Scroll.VisibleItems<Party.UI.WeaponListItem>().Any(r => r.WeaponBaseId == hunter), "her row");
        var cell = list.Scroll.VisibleItems<Party.UI.WeaponListItem>().Single(r => r.WeaponBaseId == hunter);
        Assert.Equal((true, Party.UI.WeaponListItem.HuntMessage), (cell.Locked, cell.LockMessage));
        cell.BtnClick();
        // A refused tap leaves the pick at 0.
        Assert.Equal(0, Party.PartyManager.State!.EquipPairId);
    }

    [Fact]
    public void The_weapon_sort_pop_up_applies_its_first_close_only_and_hides_once_its_hide_has_played()
    {
        EnterHome(Guid.NewGuid().ToString("N"));
        Go(SceneSendKey.Party);
        RunUntil(() => Party.PartyManager.State?.Owner?.CurrentRootStateName == "Formation", "the formation");
        Party.UI.PairTabMenu.SetTab(Party.PairType.Weapon);
        RunUntil(() => Party.PartyManager.State!.EquipPairType == Party.PairType.Weapon, "the weapon tab");
        Holder<Party.UI.PairWeaponButton>("Weapons", 2).BtnClick();
        RunUntil(() => Party.PartyManager.FrontUI?.WeaponList is { IsActiveAndEnabled: true }, "the weapon candidates");
        var list = Party.PartyManager.FrontUI!.WeaponList;
        var popup = list.WeaponSortPopup;
        var animator = popup.GameObject.GetComponent<Platform.Animation.Animator>()!;
        var before = Party.PartyManager.Data!.WeaponSort.reverse;
        list.BtnSort();
        RunUntil(() => popup.IsOpen, "the sort pop-up");
        // The hide flag has to be clear while the pop-up is open, or the check after closing would
        // prove nothing.
        Assert.False(animator.GetBool(Party.UI.WeaponSort.IsHide));
        Assert.Equal(0, ((Platform.RectTransform)popup.Transform).AnchoredPosition.X, 1);
        popup.Menu.Weapon!.OnClose(!before);
        // A second close while "Hide" plays changes nothing.
        popup.MenuClose(new Vorel.Sort.WeaponSort { reverse = before });
        Assert.Equal((!before, !before), (Party.PartyManager.Data!.WeaponSort.reverse, SortMenuData.FormationWeaponSort.reverse));
        // The flag is set at once, but IsOpen turns false only after the hide has played, which
        // the next wait covers.
        Assert.True(animator.GetBool(Party.UI.WeaponSort.IsHide));
        RunUntil(() => !popup.IsOpen, "the pop-up hidden");
        Assert.True(popup.Info.IsName(Party.UI.WeaponSort.HideState));
        // A cancel keeps the sort and still hides the pop-up.
        list.BtnSort();
        RunUntil(() => popup.IsOpen, "the sort pop-up again");
        popup.Menu.Weapon!.OnCancel();
        RunUntil(() => !popup.IsOpen, "the pop-up hidden again");
        // The value from the first close must survive, so a cancel neither applies nor undoes
        // anything.
        Assert.Equal(!before, Party.PartyManager.Data!.WeaponSort.reverse);
    }

    [Fact]
    public void The_crystal_button_opens_the_crystal_screen_on_the_weapon_list_and_its_back_returns_to_the_same_deck()
    {
        EnterHome();
        Go(SceneSendKey.Party);
        RunUntil(() => Party.PartyManager.State?.Owner?.CurrentRootStateName == "Formation", "the formation");
        // Remembered before leaving, so the return can be compared with it.
        var deck = Party.PartyManager.State!.DeckSequence;
        Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Party/Base/Formation/Material")!.GetComponent<Platform.UI.Button>()!.OnClick.Invoke();
        RunUntil(() => Shown == SceneSendKey.Materia && Materia.MateriaManager.State?.CurrentState == "WeaponShow", "the crystal screen's weapon list");
        // The crystal screen keeps the scene it was opened from, which is where Back leads.
        Assert.Equal(SceneSendKey.Party, Materia.MateriaManager.State!.PreviousKey);
        Back();
        RunUntil(() => Shown == SceneSendKey.Party && Party.PartyManager.State?.Owner?.CurrentRootStateName == "Formation", "the party again");
        Assert.Equal(deck, Party.PartyManager.State!.DeckSequence);
        // The kept screen draws the pictures of this visit, not the ones the way out released.
        var formation = Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Party/Base/Formation")!.GetComponent<Party.UI.Formation>()!;
        // The released pictures are looked for only after the first tab picture is present, since
        // pictures still missing could not be judged.
        RunUntil(() => formation.Tab.Shown[0] is not null, "the tab pictures");
        Assert.Empty(ReleasedPictures(Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Party")!));
    }

    [Fact]
    public void The_formation_shows_power_and_karma_or_for_a_hunt_mission_the_leader_and_total_levels()
    {
        EnterHome();
        Go(SceneSendKey.Party);
        RunUntil(() => Party.PartyManager.State?.Owner?.CurrentRootStateName == "Formation", "the formation");
        var formation = Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Party/Base/Formation")!.GetComponent<Party.UI.Formation>()!;
        var sequence = Party.PartyManager.State!.DeckSequence;
        var deck = Vorel.UserData.FindUserDeckBySequence(sequence)!;
        Assert.False(formation.MissionShown);
        Assert.Equal(Party.UI.CardLook.Thousands(deck.deck_power), formation.PowerShown);

        // The flag is set before Setup, which is called again so that the view takes it up.
        Party.PartyManager.Data!.VisibleMissionIndicator = true;
        formation.Setup(sequence, Party.PairType.None);
        Assert.True(formation.MissionShown);
        var girls = deck.user_weapons!;
        // An empty leader's place reads as level 0, the same rule the total uses for its empty
        // places.
        Assert.Equal((girls[0]?.level ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture), formation.LeaderLevelShown);
        Assert.Equal(girls.Sum(g => g?.level ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture), formation.TotalLevelShown);

        // An empty leader's place counts 0 and adds nothing to the total.
        Assert.Equal((0, 7), Party.UI.Formation.MissionLevels(new Model.UserDeck { user_weapons = [null, new Model.UserWeapon { level = 7 }] }));
        Assert.Equal((0, 0), Party.UI.Formation.MissionLevels(null));
    }
}

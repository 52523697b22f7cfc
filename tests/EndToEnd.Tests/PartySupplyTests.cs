/*
 * Runs the client's party screen against the local test server and checks its MP supply panel, the
 * panel's options pop-up, the navigation bar, the music and the draw order. The supply tests start
 * in EnterSupply, which logs a new player in, prepares the first deck in the server's store, and
 * then takes the screen through Formation to Supply. Panel, Slot and Selection read the live
 * screen through the static party manager, so they only work once that scene is up. After each
 * action a test steps the client with RunUntil until a state, value or effect appears, and only
 * then compares the client's data, and where needed the server's store, with the numbers
 * EnterSupply returned.
 */
using Platform;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>MP supply on the party screen against the local server: what is ticked, what it costs, the supply and its options.</summary>
public sealed class PartySupplyTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// Looked up through the manager at each use and never kept, so a test that crosses a state
    /// change reads whatever panel is current. Before the party scene has loaded this throws on the
    /// null BaseUI.
    /// </summary>
    private static Party.UI.Supply Panel => Party.PartyManager.BaseUI!.Supply;
    /// <summary>
    /// Positions count from 1 like the places in a deck, so Slot(3) is WeaponButtons[2].
    /// </summary>
    private static Party.UI.SupplyWeaponButton Slot(int position) => Panel.WeaponButtons[position - 1];
    /// <summary>
    /// Holds user weapon ids, not slot positions, so it is compared with the ids that EnterSupply
    /// returns.
    /// </summary>
    private static List<int> Selection => Party.PartyManager.State!.SupplyUserWeaponIds;

    /// <summary>
    /// Logs in, rewrites the first deck on the server, opens the supply panel, and returns the
    /// three girls' ids with the MP the chargeable one lacks. By default the places hold a hunting
    /// girl at 0 MP, a full girl and the needy girl, in that order. With twoGirls the needy girl
    /// moves to place 2 and place 3 becomes empty, while the returned ids stay the same. The store
    /// is edited before the party scene is opened, because the panel is expected to show the edited
    /// values.
    /// </summary>
    private (int Hunting, int Full, int Needy, int Cost) EnterSupply(bool autoSelect, bool twoGirls = false)
    {
        var key = Guid.NewGuid().ToString("N");
        EnterHome(key);
        // After the login, which brings the server's copy of the options.
        GameData.AutoSelectSupply = autoSelect;
        // Never more than the pool holds, so one supply can fill her completely. A pool of 48
        // gives a cost of 48 and a girl at 152 of 200; a pool of 500 gives 120 and a girl at 80.
        var cost = Math.Min(120, UserManager.Mp);
        Assert.True(cost > 0, "the new player has no MP to spend");
        var account = Server.Store.FindAccount(key)!;
        var ids = Server.Store.Transact(account, s =>
        {
            var deck = Armory.Deck(s, 1)!["user_weapon_ids"]!.AsArray();
            // Id 0 marks an empty place and is skipped. ToArray copies the ids out, so they stay
            // valid when the deck is rewritten further down.
            var three = deck.Select(n => n!.GetValue<int>()).Where(id => id > 0).Take(3).ToArray();
            Assert.Equal(3, three.Length);
            var (hunting, full, needy) = (Armory.Weapon(s, three[0])!, Armory.Weapon(s, three[1])!, Armory.Weapon(s, three[2])!);
            hunting["hunting"] = true;
            hunting["mp"] = 0;
            full["mp"] = full["max_mp"]!.GetValue<int>();
            // The maximum is raised to 200 so that it exceeds the largest possible cost of 120 and
            // her MP stays at 80 or more.
            needy["max_mp"] = 200;
            needy["mp"] = 200 - cost;
            // Without auto-select the chargeable girl stays, in the second place.
            if (twoGirls) (deck[1], deck[2]) = (three[2], 0);
            return three;
        });
        Go(SceneSendKey.Party);
        RunUntil(() => Party.PartyManager.State?.Owner?.CurrentRootStateName == "Formation", "the formation");
        // Supply is asked for only after Formation has been reached. The wait that follows needs
        // both the state's name and an active panel, since the tests read the slots straight away.
        Party.PartyManager.State!.PartyState = Party.PartyState.Supply;
        RunUntil(() => Party.PartyManager.State?.Owner?.CurrentRootStateName == "Supply" && Panel.GameObject.ActiveInHierarchy, "the supply panel");
        return (ids[0], ids[1], ids[2], cost);
    }

    /// <summary>
    /// Follows one supply from the automatic tick to the refilled girl. The cost shown has to equal
    /// the MP she lacks, the pool has to fall by that amount, and both client and server must end
    /// with her at 200.
    /// </summary>
    [Fact]
    public void Auto_select_ticks_only_the_chargeable_girl_and_the_supply_refills_her_from_the_pool()
    {
        var (_, _, needy, cost) = EnterSupply(autoSelect: true);
        Assert.Equal([needy], Selection);
        Assert.Equal(cost.ToString(System.Globalization.CultureInfo.InvariantCulture), Panel.CostShown);
        Assert.False(Panel.ExecuteButton.Taboo);
        // An empty message means the girl can be supplied. The other two match the edits made in
        // EnterSupply: hunting in place 1, full in place 2.
        Assert.Equal(("supply_hunting", "supply_full_charge", ""), (Slot(1).ErrorMessage, Slot(2).ErrorMessage, Slot(3).ErrorMessage));
        Assert.Equal((true, true, false), (Slot(1).Card.Locked, Slot(2).Card.Locked, Slot(3).Card.Locked));
        Assert.Equal((false, false, true), (Slot(1).Card.Selected, Slot(2).Card.Selected, Slot(3).Card.Selected));
        Assert.Contains("Hunt", Slot(1).Card.LabelsShown);
        // Its tag lies on the card, not past its left edge.
        var card = ((Platform.RectTransform)Slot(1).Card.Transform).GetWorldCorners();
        var tag = ((Platform.RectTransform)Slot(1).Card.Transform.Find("Labels/Hunt")!).GetWorldCorners();
        Assert.True(tag.Min(c => c.X) >= card.Min(c => c.X), $"the tag starts at {tag.Min(c => c.X)}, left of the card at {card.Min(c => c.X)}");
        // The card draws the packed frame and background, and its stand picture arrives.
        var master = UserData.FindUserWeaponById(needy)!.TryGetWeapon()!;
        Assert.Equal($"weapon_frame_{master.rarity}", Slot(3).Card.FrameSprite?.Name);
        RunUntil(() => Slot(3).Card.PictureShown, "her stand picture");
        // Sprite 0 is the button's usable look and sprite 1 its barred look, which is checked
        // below once nobody is ticked.
        Assert.Equal(Party.UI.Supply.ExecuteButtonSprite[0], Panel.ExecuteButton.GetComponent<Platform.UI.Image>()!.Sprite?.Name);

        // A locked girl only warns; a tap toggles the chargeable one and the cost follows.
        Slot(1).BtnSelect();
        Slot(3).BtnSelect();
        RunUntil(() => Panel.CostShown == "0", "the cost without her");
        // Empty here proves two things: the second tap on slot 3 unticked her, and the tap on the
        // locked slot 1 added nobody.
        Assert.Empty(Selection);
        Assert.True(Panel.ExecuteButton.Taboo);
        Assert.Equal(Party.UI.Supply.ExecuteButtonSprite[1], Panel.ExecuteButton.GetComponent<Platform.UI.Image>()!.Sprite?.Name);
        Slot(3).BtnSelect();
        // She has to be ticked again before BtnExecute, or there would be nobody to supply.
        RunUntil(() => Panel.CostShown != "0", "the cost with her again");

        // Read before the button is pressed, because the supply lowers UserManager.Mp.
        var poolBefore = UserManager.Mp;
        Panel.BtnExecute();
        // The state is already called Supply when the button is pressed, so its name alone would
        // end the wait at once. Her MP of 200 and the effect on her slot are what show that the
        // reply has been handled and the panel is back.
        RunUntil(() => Party.PartyManager.State?.Owner?.CurrentRootStateName == "Supply"
            && UserData.FindUserWeaponById(needy)!.mp == 200 && Slot(3).EffectAnimator is not null, "her supply and its effect");
        Assert.Equal(poolBefore - cost, UserManager.Mp);
        var account = Server.Store.FindAccount(PersonalData.UUID!)!;
        // Read from the server's own record, so the refill is shown to be stored there and not
        // just displayed by the client.
        Assert.Equal(200, Server.Store.Transact(account, s => Armory.Weapon(s, needy)!["mp"]!.GetValue<int>()));
        // Rebuilt from the refilled girls: she is full now and not ticked again, while her effect plays on.
        Assert.Equal("supply_full_charge", Slot(3).ErrorMessage);
        Assert.Empty(Selection);
        Assert.True(Slot(3).EffectAnimator!.GameObject.ActiveSelf);

        // An affection growth plays its effect a second after the supply's.
        Slot(3).ShowEffect(new Model.AffectionGrowth { affection_up = true, max_affection = 100, after_affection = 10 });
        // Counts the frames for which the growth effect is held back. The limit of 600 keeps a
        // wait that never ends from hanging the test; it then fails the range check instead.
        var frames = 0;
        while (Slot(3).MemoryUpWaiting && frames < 600)
        {
            Host.Step(1);
            frames++;
        }
        // The delay of one second should take about 60 steps. A wait that never began would give 0
        // and fail as well.
        Assert.InRange(frames, 55, 70);
    }

    /// <summary>
    /// Uses the deck with the needy girl in place 2 and nobody in place 3. She can be supplied but
    /// stays unticked, and the options are then changed in the pop-up and submitted.
    /// </summary>
    [Fact]
    public void Without_auto_select_nothing_is_ticked_an_empty_slot_warns_and_the_options_are_saved_and_sent_once()
    {
        EnterSupply(autoSelect: false, twoGirls: true);
        // No error although she is not ticked: being chargeable and being selected are separate
        // things, and only auto-select would have joined them.
        Assert.Equal("", Slot(2).ErrorMessage);
        Assert.Empty(Selection);
        Assert.Equal("0", Panel.CostShown);
        Assert.True(Panel.ExecuteButton.Taboo);
        Assert.Equal(0, Slot(3).UserWeaponId);
        Assert.Equal("supply_empty_slot", Slot(3).ErrorMessage);
        Assert.True(Slot(3).EmptyFrame.GameObject.ActiveSelf);
        Assert.False(Slot(3).Card.GameObject.ActiveSelf);

        // The options pop-up starts from the saved values and saves what it was left with.
        Panel.GameObject.GetComponent<Party.UI.SupplyHeader>()!.BtnOption();
        var option = Panel.Option;
        Assert.True(option.GameObject.ActiveInHierarchy);
        // AutoSelect must be false because EnterSupply set it so. The other two are compared with
        // whatever GameData holds at this moment.
        Assert.Equal((false, GameData.AutoQuestSupply, GameData.AutoSupplyNotice), (option.AutoSelect, option.AutoSupply, option.AutoNotice));
        Assert.Equal(OptionEngine.UI.SupplyOption.DisableAutoSelectMessage, option.AutoSelectShown);
        // Turns the option from off to on. The notice choice below becomes 2, the value GameData
        // must hold after the submit.
        option.BtnAutoSelect();
        option.BtnAutoNotice(2);
        Assert.Equal(OptionEngine.UI.SupplyOption.EnableAutoSelectMessage, option.AutoSelectShown);
        Assert.Equal(OptionEngine.UI.SupplyOption.SupplyNoticeHeavyMessage, option.NoticeShown);
        // Taken as a baseline, so that option updates sent before this point do not count.
        var sent = Server.Requests.Count(r => r.Path == "/user_options/bulk_update");
        option.BtnSubmit();
        // A second press before any frame has passed, while the pop-up is still closing. It must
        // not send the options again.
        option.BtnSubmit();
        RunUntil(() => !option.GameObject.ActiveInHierarchy, "the pop-up's closing");
        Assert.True(GameData.AutoSelectSupply);
        Assert.Equal(2, GameData.AutoSupplyNotice);
        RunUntil(() => Server.Requests.Count(r => r.Path == "/user_options/bulk_update") == sent + 1, "the options sent");
        // The wait above ends as soon as one request has arrived. These extra frames give a second
        // one time to show up before the count is compared again.
        Host.Step(30);
        Assert.Equal(sent + 1, Server.Requests.Count(r => r.Path == "/user_options/bulk_update"));
    }

    /// <summary>
    /// The injected fault answers a single supply request with an error. Pool and girl are compared
    /// with their earlier values twice: while the dialog is open, and again once the panel has
    /// returned.
    /// </summary>
    [Fact]
    public void A_refused_supply_shows_its_dialog_and_changes_neither_the_girl_nor_the_pool()
    {
        var (_, _, needy, _) = EnterSupply(autoSelect: true);
        var (pool, mp) = (UserManager.Mp, UserData.FindUserWeaponById(needy)!.mp);
        Server.Inject("/user_weapons/supply", ErrorSweep.FaultFor(ErrorSweep.Kind.ErrorReply, "/user_weapons/supply"), times: 1);
        Panel.BtnExecute();
        RunUntil(() => SceneFront.Instance?.Dialogs.Current is not null, "the error dialog");
        Assert.Equal((pool, mp), (UserManager.Mp, UserData.FindUserWeaponById(needy)!.mp));
        SceneFront.Instance!.Dialogs.PressOk();
        // The dialog must be gone as well, since the state's name by itself may already read
        // Supply while it is open.
        RunUntil(() => Party.PartyManager.State?.Owner?.CurrentRootStateName == "Supply" && SceneFront.Instance?.Dialogs.Current is null, "the supply panel again");
        Assert.Equal((pool, mp), (UserManager.Mp, UserData.FindUserWeaponById(needy)!.mp));
        // The effect belongs to a supply that went through, so a refused one must leave the slot
        // without an animator.
        Assert.Null(Slot(3).EffectAnimator);
    }

    /// <summary>
    /// Reads title and help text in Supply, switches the state back to Formation and reads the same
    /// bar again, so the texts must change with the state and not only when the scene is entered.
    /// </summary>
    [Fact]
    public void Each_state_of_the_party_screen_names_itself_in_the_navigation_bar()
    {
        EnterSupply(autoSelect: true);
        var bar = Global.Manager.Lift!.Navigation;
        Assert.Equal(("補給", "魔力を補給する魔剣を選択してください。"), (bar.Title, bar.SubText));
        Party.PartyManager.State!.PartyState = Party.PartyState.Formation;
        RunUntil(() => Party.PartyManager.State?.Owner?.CurrentRootStateName == "Formation", "the formation again");
        Assert.Equal(("編成", "装備編成の確認・変更ができます。"), (bar.Title, bar.SubText));
    }

    /// <summary>
    /// With keepBgm false the mission music must replace home's; with true the id that was playing
    /// at home must still be current in Formation.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_party_screen_plays_the_mission_music_unless_its_sender_keeps_its_own(bool keepBgm)
    {
        EnterHome(Guid.NewGuid().ToString("N"));
        // Home's music has to have been requested first, or the id read next might not be the one
        // home plays.
        RunUntil(() => HomeEngine.HomeSound.Played.Any(p => p.StartsWith("bgm ", StringComparison.Ordinal)), "home's music");
        var before = SoundController.PlayBgmId;
        // If home already played the mission music, both cases would expect the same id and prove
        // nothing.
        Assert.NotEqual((int)Vorel.Sound.BGM.Mission, before);
        // Set before the scene change so that the party screen finds it when it opens.
        SceneParameter.data.party.keepBgm = keepBgm;
        Go(SceneSendKey.Party);
        RunUntil(() => Party.PartyManager.State?.Owner?.CurrentRootStateName == "Formation", "the formation");
        Assert.True((keepBgm ? before : (int)Vorel.Sound.BGM.Mission) == SoundController.PlayBgmId,
            $"music {SoundController.PlayBgmId}, home's calls: {string.Join(", ", HomeEngine.HomeSound.Played)}");
    }

    /// <summary>
    /// Compares positions in the frame's list of draw commands, where a later command is painted
    /// over an earlier one.
    /// </summary>
    [Fact]
    public void The_options_pop_up_and_its_shade_draw_over_the_supply_effects_still_playing()
    {
        EnterSupply(autoSelect: true);
        Panel.BtnExecute();
        RunUntil(() => Party.PartyManager.State?.Owner?.CurrentRootStateName == "Supply" && Slot(3).EffectAnimator is not null, "the supply effect");
        // The effect is recognised in the frame by its texture object, and the shade below by its
        // colour, since draw commands are searched by what they carry.
        var effect = Slot(3).EffectAnimator!.GetComponent<Platform.Rendering.SpriteRenderer>()!.Sprite!.Texture;
        Panel.GameObject.GetComponent<Party.UI.SupplyHeader>()!.BtnOption();
        var shade = Panel.Option.Transform.Find("Shade")!.GameObject.GetComponent<Platform.UI.Image>()!.Color;
        Host.Step(40);
        var frame = Host.Engine.Renderer.LastFrame.Commands.ToList();
        // The last draw of the effect is set against the first quad in the shade's colour, so the
        // whole effect must come before the shade.
        var effectAt = frame.FindLastIndex(c => ReferenceEquals(c.Texture, effect));
        var shadeAt = frame.FindIndex(c => c.Kind == Platform.Rendering.DrawKind.Quad && c.Color == shade);
        // A search that finds nothing gives -1. Without this check a missing effect would pass the
        // next line, as any shade index is greater than -1.
        Assert.True(effectAt >= 0 && shadeAt >= 0, $"effect drawn at {effectAt}, shade at {shadeAt}");
        Assert.True(shadeAt > effectAt, "the supply effect is drawn over the options pop-up");
    }
}

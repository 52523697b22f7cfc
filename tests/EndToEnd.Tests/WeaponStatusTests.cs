/*
 * Drives the weapon status overlay through the static StatusManager against a local test server,
 * and checks both what the screen shows and what the server stored. Each test begins with Home,
 * which signs in a new account under _key; Stored looks the account up by that key, so it can't be
 * used earlier. Open then shows one weapon, and RunUntil steps the client until a condition holds,
 * since the overlay's state changes and server replies arrive over later frames. The closing
 * theory repeats the overlay's requests under injected failures through ErrorSweep and checks that
 * client and server keep their earlier values.
 */
using System.Text.Json.Nodes;
using Vorel;
using Vorel.TestServer;
using WeaponStatus;

namespace EndToEnd.Tests;

/// <summary>The weapon status overlay against the local server: open, the actions on her kept by the server, paging, close.</summary>
public sealed class WeaponStatusTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// Login key of the account in use. It must have gone through EnterHome before Stored runs,
    /// because the account lookup is taken as non-null.
    /// </summary>
    private string _key = "";
    /// <summary>
    /// Counts runs of the close callback handed to the overlay. The exact counts asserted later
    /// catch a doubled close as well as a missing one.
    /// </summary>
    private int _closed;

    /// <summary>
    /// Runs the work inside a store transaction on the current account, so it serves for changing
    /// the server's state as well as reading it.
    /// </summary>
    private T Stored<T>(Func<PlayerState, T> work) => Server.Store.Transact(Server.Store.FindAccount(_key)!, work);

    /// <summary>
    /// User weapon ids of deck 1 in slot order, with entries of zero or below left out: [5, 0, 7]
    /// gives [5, 7], so an index here is not a slot number. ToArray finishes the lazy query while
    /// still inside the transaction.
    /// </summary>
    private int[] Deck() => Stored(s => Armory.Deck(s, 1)!["user_weapon_ids"]!.AsArray().Select(n => n!.GetValue<int>()).Where(i => i > 0).ToArray());

    /// <summary>
    /// A new random key per call gives every test, and every run of the failure sweep, an account
    /// without earlier favourites, assistants or heard lines. The close count starts again with it.
    /// </summary>
    private void Home()
    {
        _key = Guid.NewGuid().ToString("N");
        EnterHome(_key);
        _closed = 0;
    }

    /// <summary>
    /// Checks the id as well as the state name, because while paging the state can be "Status" with
    /// the previous weapon still in place. The null-conditional reads make it false, not an
    /// exception, before the overlay exists.
    /// </summary>
    private static bool Showing(int userWeaponId) =>
        StatusManager.State?.name == "Status" && StatusManager.Data?.UserWeapon?.id == userWeaponId;

    /// <summary>
    /// Opens the overlay without a back override, counts its closes in _closed, and returns only
    /// when the weapon is on show, so callers can use Canvas straight away.
    /// </summary>
    private void Open(int userWeaponId, ChangeDelegate? paging = null)
    {
        StatusManager.ShowUserWeapon(userWeaponId, paging, () => _closed++, null);
        RunUntil(() => Showing(userWeaponId), $"the status of {userWeaponId}");
    }

    /// <summary>
    /// Looked up on each use and not kept in a field, so a test that starts a new run does not hold
    /// on to the old overlay's canvas.
    /// </summary>
    private static WeaponStatus.UI.UICanvas Canvas => StatusManager.UI!;

    [Fact]
    public void Her_status_opens_with_her_numbers_and_favourite_supply_and_assistant_are_kept_by_the_server_and_home()
    {
        Home();
        var girl = Deck()[1];
        Open(girl);
        var detail = StatusManager.Data!.UserWeaponDetail!;
        var status = Canvas.Parameter.Status;
        // The figure counts up over several frames, so the wait is for the final text, such as
        // 12,345 for 12345. The invariant culture keeps the separator independent of the machine's
        // locale.
        RunUntil(() => status.Values[1].Value == detail.buffed_attack.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), "the count-up");
        Assert.Equal(WeaponStatus.UI.ParameterStatus.FullAttackLabel, status.FullhitLabelText);
        // The server's rank letters ("B") find their icons ("parameter_rank_b").
        Assert.Equal(("parameter_rank_" + detail.buffed_attack_rank!.ToLowerInvariant(), "parameter_rank_" + detail.buffed_defense_rank!.ToLowerInvariant()), status.RanksShown);
        // The full-hit figure is one attack times the hits of all attacks together: attack 1000
        // with hits [2, 3] gives 5000, written without the separators used in the count-up.
        var hits = detail.buffed_hit_counts!.Sum();
        Assert.Equal((detail.buffed_attack * hits).ToString(System.Globalization.CultureInfo.InvariantCulture), status.FullhitText);
        // Three items are active at once, but their images are enabled only later. The wait that
        // follows covers every item in the scroll, not just the active ones.
        Assert.Equal(3, Canvas.Picture.Scroll.Items.Count(i => i.GameObject.ActiveSelf));
        RunUntil(() => Canvas.Picture.Scroll.Items.All(i => i.Image.Enabled), "her three pictures");

        // Her header and data part: rarity plate, heart and maturity apart; both magic values; each attack's hits.
        var u = StatusManager.Data!.UserWeapon!;
        var w = MasterData.GetWeapon(u.weapon_id)!;
        Assert.NotNull(Canvas.Header.RaritySprite);
        Assert.True(Canvas.Header.AffectionShown);
        // The two maturity figures are formatted differently: the first as plain digits, the extra
        // one with thousands separators.
        Assert.Equal((u.mature.ToString(System.Globalization.CultureInfo.InvariantCulture), u.extra_mature.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)),
            (Canvas.Header.KarmaText, Canvas.Header.OverKarmaText));
        var data = Canvas.Parameter.Data;
        Assert.Equal((w.mp.ToString(System.Globalization.CultureInfo.InvariantCulture), w.mp_cost.ToString(System.Globalization.CultureInfo.InvariantCulture)), data.Magic);
        // The ceiling shown is the larger of the master record's and her own: 100 and 120 give
        // 120.
        Assert.Equal(Math.Max(w.max_mature, u.max_mature).ToString(System.Globalization.CultureInfo.InvariantCulture), data.Ceilings.Mature);
        Assert.True(data.AffectionShown);
        Assert.Equal(detail.buffed_hit_counts!.Select(h => h.ToString(System.Globalization.CultureInfo.InvariantCulture)), data.MotionHits.Select(f => f.Value));
        // An arrow marks each attack whose buffed hit count differs from the master record: [2, 3]
        // against [2, 2] gives [false, true]. The master list must be at least as long as the
        // buffed one, or the index throws.
        Assert.Equal(detail.buffed_hit_counts!.Select((h, i) => h != (w.hit_counts ?? [])[i]), data.MotionHits.Select(f => f.ArrowShown));
        // Her pictures stand clear of the sub menu to their right.
        var subLeft = ((Platform.RectTransform)Canvas.SubMenu.Transform).GetWorldCorners()[0].X;
        foreach (var parts in Canvas.Picture.Scroll.Items.Where(i => i.GameObject.ActiveSelf && i.Image.Enabled))
        {
            var rt = parts.Image.GameObject.RectTransform!;
            // The "is var" pattern matches whatever it is given, so it only names the corners
            // within the expression and the 0 branch is never taken. The centre is the midpoint of
            // the left and right edges.
            var centre = ((Platform.RectTransform)Canvas.Picture.Transform).GetWorldCorners() is var c ? (c[0].X + c[2].X) / 2 : 0;
            // The part of the picture right of its pivot is width times (1 - pivot): 400 wide with
            // pivot 0.5 reaches 200 past the centre. This takes the pivot to lie on the picture
            // area's centre.
            Assert.True(centre + rt.Rect.Width * (1 - rt.Pivot.X) <= subLeft, $"picture {parts.Picture.imageId} reaches under the sub menu");
        }

        // The favourite and assistant buttons show their packer faces, off until the server has taken a change.
        Assert.Equal((WeaponStatus.UI.SubMenu.FavoriteOff, WeaponStatus.UI.SubMenu.AssistantOff), (Canvas.SubMenu.FavoriteFace, Canvas.SubMenu.AssistantFace));
        Canvas.SubMenu.OnFavorite();
        RunUntil(() => Canvas.SubMenu.IsFavorite, "the favourite mark");
        Assert.Equal(WeaponStatus.UI.SubMenu.FavoriteOn, Canvas.SubMenu.FavoriteFace);
        Canvas.SubMenu.OnSupply();
        RunUntil(() => Canvas.SubMenu.IsSupply, "automatic supply");
        // Both flags are read from the server's store once both marks have turned, and the
        // client's cached copy is checked after it, so a button that changed only its face would
        // fail here.
        Assert.True(Stored(s => Armory.Weapon(s, girl)!.Bool("favorite") && Armory.Weapon(s, girl)!.Bool("enable_auto_supply")));
        Assert.True(UserData.FindUserWeaponById(girl)!.favorite);

        Canvas.SubMenu.OnAssistant();
        RunUntil(() => Canvas.Assistant.Rows.Any(r => r.GameObject.ActiveSelf), "the assistant chooser");
        // The first row is shown to be unlocked before it is chosen, which rules out a lock as the
        // cause if the assistant never changes.
        var look = Canvas.Assistant.Rows[0];
        Assert.False(look.Locked);
        Canvas.Assistant.OnSelect(look);
        RunUntil(() => Canvas.SubMenu.IsAssistant, "her as the assistant");
        Assert.Equal(WeaponStatus.UI.SubMenu.AssistantOn, Canvas.SubMenu.AssistantFace);
        Assert.Equal(girl, GameData.AssistantUserWeaponId);
        // The choice is also checked in the server's home document, because GameData on the line
        // above is only the client's view.
        Assert.Equal(girl, Stored(s => s.Json(HomeRoutes.Document)["leader"]!["user_weapon_id"]!.GetValue<int>()));

        Canvas.Header.OnBack();
        RunUntil(() => StatusManager.State?.name == "Standby", "the close");
        Assert.Equal(1, _closed);
        // Data itself outlives the close; only the weapon in it is cleared.
        Assert.Null(StatusManager.Data!.UserWeapon);

        // Home reads her back from the player record after a fresh login.
        Home0(girl);
    }

    /// <summary>
    /// Signs in again with the same key, where Home would make a new account that lacks the choice.
    /// The leader then has to come from what the server kept.
    /// </summary>
    private void Home0(int girl)
    {
        var key = _key;
        StartNewRun();
        EnterHome(key);
        Assert.Equal(girl, UserManager.Data!.leader_user_weapon!.id);
    }

    [Fact]
    public void Paging_asks_the_opener_and_slides_the_next_girl_in_while_the_same_girl_stays()
    {
        Home();
        var deck = Deck();
        var asked = new List<int>();
        // Plays the opener's part in paging: it is given the step and the weapon on show and
        // answers with the neighbour, noting each step so the test can check how often it was
        // asked.
        Model.UserWeapon? Neighbour(int step, Model.UserWeapon current)
        {
            asked.Add(step);
            var at = Array.IndexOf(deck, current.id);
            // C# keeps the sign of a remainder, so the length is added and the remainder taken
            // again. With five weapons, stepping -1 from index 0 gives -1, then 4, the last one.
            var id = deck[((at + step) % deck.Length + deck.Length) % deck.Length];
            // Home has not loaded the other girls yet: the opener's own copy serves.
            return UserData.FindUserWeaponById(id) ?? new Model.UserWeapon { id = id };
        }
        Open(deck[0], Neighbour);
        Assert.True(StatusManager.Instance!.HasChange);
        RunUntil(() => Canvas.Picture.Scroll.CurrentPictureParts?.Image.Enabled == true, "her picture");
        Canvas.Picture.Page(+1);
        RunUntil(() => Showing(deck[1]), "the next girl");
        // One page turn must ask the opener exactly once; a repeated question would leave [1, 1]
        // here.
        Assert.Equal([1], asked);
        Canvas.Picture.Page(-1);
        RunUntil(() => Showing(deck[0]), "back to the first");

        // An opener that answers with the girl shown keeps her and asks nothing of the server.
        var before = Server.Requests.Count(r => r.Path.EndsWith("/detail", StringComparison.Ordinal));
        // The count of one at the end holds only if this replaces the action given in Open; if
        // both ran, it would be two.
        StatusManager.Instance!.OverrideCloseAction(() => _closed++);
        // A page step is left set on the state while the close is requested. The unchanged count
        // of detail requests shows that the step fetched no other weapon.
        StatusManager.State!.ChangeWeapon = 1;
        StatusManager.UI!.Header.OnBack();
        RunUntil(() => StatusManager.State?.name == "Standby", "the close");
        Assert.Equal(before, Server.Requests.Count(r => r.Path.EndsWith("/detail", StringComparison.Ordinal)));
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void The_zoom_takes_her_picture_out_back_returns_it_and_a_flick_off_the_left_pages_to_the_next_girl()
    {
        Home();
        var deck = Deck();
        // This opener ignores the direction and answers with the second weapon whatever the step,
        // so the test depends only on a page turn happening.
        Open(deck[0], (step, current) => UserData.FindUserWeaponById(deck[1]) ?? new Model.UserWeapon { id = deck[1] });
        var pinch = Canvas.Picture.Pinch;
        RunUntil(() => Canvas.Picture.Scroll.CurrentPictureParts?.Image.Enabled == true, "her picture");

        Canvas.Menu.OnZoom();
        RunUntil(() => StatusManager.State?.name == "Zoom", "the zoom");
        // The exact comparisons are reached because RunUntil keeps stepping until the movement has
        // landed on scale 1 and the origin.
        RunUntil(() => pinch.PinchDrag.Scale == 1 && pinch.PinchDrag.SelfRect.AnchoredPosition == System.Numerics.Vector2.Zero, "her picture at full size in the middle");
        Assert.False(Canvas.Parameter.GameObject.ActiveSelf);
        // The header takes its own touches only while she is zoomed.
        Assert.True(Canvas.Header.ColliderOn);
        Canvas.Header.OnBack();
        RunUntil(() => StatusManager.State?.name == "Status", "back to her status");
        Assert.False(Canvas.Header.ColliderOn);
        Assert.False(pinch.Image.GameObject.ActiveInHierarchy);
        // Outside the zoom the pinch scale rests at 0.6, compared to three decimals because it is
        // a float.
        Assert.Equal(0.6f, pinch.PinchDrag.Scale, 3);
        Assert.True(Canvas.Parameter.GameObject.ActiveSelf);

        Canvas.Menu.OnZoom();
        RunUntil(() => StatusManager.State?.name == "Zoom" && pinch.PinchDrag.Scale == 1, "the zoom again");
        // Dropped wholly off the left edge: the next girl.
        pinch.PinchDrag.SelfRect.AnchoredPosition = new System.Numerics.Vector2(-5000, 0);
        // The position was written directly in place of a touch, and no call asks for the next
        // page. The wait below relies on the enabled drag component noticing where the picture
        // lies.
        pinch.PinchDrag.Enabled = true;
        RunUntil(() => Showing(deck[1]), "the next girl");
        Assert.False(pinch.Image.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_background_fades_in_the_zooms_tint_button_steps_its_three_tints_and_the_close_waits_for_its_fade_out()
    {
        Home();
        Open(Deck()[0]);
        var bg = Canvas.BG;
        // True only near the end of a fade: almost opaque, and each colour channel within 0.01 of
        // the target, which leaves room for float rounding.
        bool Tinted((float R, float G, float B) t) =>
            bg.Image.Color.A >= 0.99f && Math.Abs(bg.Image.Color.R - t.R) < 0.01f && Math.Abs(bg.Image.Color.G - t.G) < 0.01f && Math.Abs(bg.Image.Color.B - t.B) < 0.01f;
        RunUntil(() => bg.ColorNum == 0 && Tinted((1, 1, 1)), "the background faded in plain");

        Canvas.Menu.OnZoom();
        RunUntil(() => StatusManager.State?.name == "Zoom", "the zoom");
        // Inactive buttons are left out, so the search has to come after the zoom has opened.
        // Single throws if there is no such button or more than one.
        var tint = Canvas.GetComponentsInChildren<Platform.UI.Button>(includeInactive: false).Single(b => b.GameObject.Name == "Tint");
        (int Num, (float, float, float) Colour)[] steps = [(1, (0.75f, 0.8f, 1f)), (2, (1f, 0.85f, 0.75f)), (0, (1f, 1f, 1f)), (1, (0.75f, 0.8f, 1f))];
        // The fourth step goes from 0 back to 1. It proves the cycle wraps, and it leaves a
        // coloured tint behind so that the return to plain after the zoom is a real change.
        foreach (var (num, colour) in steps)
        {
            tint.OnClick.Invoke();
            // The tint number moves within the click itself, while the colour needs the following
            // frames to catch up and is therefore waited for.
            Assert.Equal(num, bg.ColorNum);
            RunUntil(() => Tinted(colour), $"tint {num}");
        }
        // Leaving the zoom puts the plain picture back.
        Canvas.Header.OnBack();
        RunUntil(() => StatusManager.State?.name == "Status" && Tinted((1, 1, 1)), "her status on the plain background");

        StatusManager.Close();
        RunUntil(() => StatusManager.State?.name == "Close", "the close");
        // The overlay rests only once the background has faded out.
        RunUntil(() =>
        {
            // Asserting inside the condition checks the background at the very poll that first
            // sees Standby, before any further frame could finish a late fade.
            if (StatusManager.State?.name == "Standby") { Assert.True(bg.Hidden, "standby before the background faded out"); return true; }
            return false;
        }, "the standby");
        // At rest the tint number is -1, distinct from 0 for the plain picture, and the alpha is
        // exactly 0.
        Assert.Equal((-1, 0f), (bg.ColorNum, bg.Image.Color.A));
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void A_favourite_request_dropped_as_the_sub_menu_hides_takes_the_loading_indicator_down_and_keeps_her_mark()
    {
        Home();
        var girl = Deck()[0];
        Open(girl);
        // The mark is remembered, not assumed to be off, and both later checks compare with this
        // value.
        var before = Canvas.SubMenu.IsFavorite;
        Canvas.SubMenu.OnFavorite();
        Assert.True(SceneFront.Instance?.Loading.IsActive);
        // Hiding the sub menu drops the routine waiting for the reply, so the indicator has to go
        // down within this call; no later step of that routine can do it.
        Canvas.SubMenu.SetActive(false);
        Assert.False(SceneFront.Instance?.Loading.IsActive);
        // The server takes it; the dropped routine shows nothing of it.
        RunUntil(() => Stored(s => Armory.Weapon(s, girl)!.Bool("favorite")) != before, "the server's favourite");
        // Server and client now disagree about the favourite: the request was carried out, but the
        // mark still shows the value from before it.
        Assert.Equal(before, Canvas.SubMenu.IsFavorite);
        Assert.False(SceneFront.Instance?.Loading.IsActive);
    }

    [Fact]
    public void A_long_press_on_a_party_card_opens_her_status_and_the_release_does_not_choose_the_position()
    {
        Home();
        var deck = Deck();
        Go(SceneSendKey.Party);
        RunUntil(() => Party.PartyManager.State?.Owner?.CurrentRootStateName == "Formation", "the formation");
        // The card at the first position, which holds the weapon that Deck returns first.
        var card = Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Party/Base/Formation/Weapons/Pos1")!.GetComponent<Party.UI.PairWeaponButton>()!;
        card.BtnLong();
        // Letting go after a long press also raises a click. The card must swallow it, which shows
        // in the deck position still being 0 below.
        card.BtnClick();
        RunUntil(() => Showing(deck[0]), "her status over the party screen");
        Assert.Equal(0, Party.PartyManager.State!.DeckPosition);
        // Any value other than 0 would do; the point is that closing resets it to 0.
        StatusManager.Data!.ReloadWeaponId = 999;
        StatusManager.Close();
        RunUntil(() => StatusManager.State?.name == "Standby", "the close");
        Assert.Equal(0, StatusManager.Data!.ReloadWeaponId);
        Assert.Equal(SceneSendKey.Party, Shown);
    }

    /// <summary>The row showing the line, once the list has laid it out.</summary>
    private WeaponStatus.UI.VoiceSelect Row(int voiceId)
    {
        // The search runs afresh at each poll and needs an active row as well as the id, so a row
        // that takes on this line only later is still found.
        WeaponStatus.UI.VoiceSelect? Find() => Canvas.Voice.Items.FirstOrDefault(i => i.GameObject.ActiveInHierarchy && i.voiceId == voiceId);
        RunUntil(() => Find() is not null, $"the row of line {voiceId}");
        return Find()!;
    }

    /// <summary>
    /// The server's play counts per voice line for one weapon, keyed by weapon id and not by user
    /// weapon id; null if nothing is recorded. The clone lets the result be used outside the
    /// transaction without touching the stored document.
    /// </summary>
    private JsonObject? Heard(int weaponId) =>
        Stored(s => s.Json(WeaponStatusRoutes.VoiceDocument)[weaponId.ToString(System.Globalization.CultureInfo.InvariantCulture)]?.DeepClone() as JsonObject);

    [Fact]
    public void The_voice_list_shows_her_lines_plays_them_and_reports_what_was_heard_once_it_closes()
    {
        Home();
        var deck = Deck();
        Open(deck[0]);
        var weapon = StatusManager.Data!.CurrentWeapon!;
        int Sent(string path) => Server.Requests.Count(r => r.Path.EndsWith(path, StringComparison.Ordinal));
        // Taken before the list is first opened, so the later checks count only the requests made
        // by the visits in this test.
        var (gets, reports) = (Sent("/user_weapon_voice"), Sent("/play_voice"));
        Canvas.Menu.PlayVoice();
        RunUntil(() => StatusManager.State?.name == "Voice", "the voice list");
        Assert.Equal(weapon.cv, Canvas.Voice.VoiceText);
        Assert.False(Canvas.Parameter.GameObject.ActiveSelf);
        Assert.Equal(StatusManager.Data.GetVoices(weapon.id)!.Length, Canvas.Voice.Scroll.ListCount);
        Assert.Equal("自己紹介", Row(1).Title);
        Assert.Equal("icon_voice_get", Row(3).IconName);
        // Her memory is 0: the later lines are shaded and refused.
        Assert.False(Row(5).Locked);
        // An offset of minus eight row heights moves the list down by eight rows, bringing the
        // ninth line into view.
        Canvas.Voice.Scroll.SetScrollPosition(-8 * Canvas.Voice.Scroll.ItemScale, true);
        Assert.True(Row(9).Locked);
        Row(9).OnPlay();
        Canvas.Voice.Scroll.SetScrollPosition(0, true);

        Row(5).OnPlay();
        RunUntil(() => Row(5).playing, "line 5 playing");
        Assert.Equal("icon_voice_playing", Row(5).IconName);
        Assert.Equal(0, Row(7).GaugeValue);
        RunUntil(() => !Row(5).playing, "line 5 over");
        Assert.Equal("icon_voice_idle", Row(5).IconName);
        Row(5).OnPlay();
        RunUntil(() => Row(5).playing, "line 5 again");
        Row(7).OnPlay();
        RunUntil(() => Row(7).playing && !Row(5).playing, "line 7 cutting line 5");
        Canvas.Voice.OnClose();
        RunUntil(() => StatusManager.State?.name == "Status", "back to her status");
        Assert.False(Canvas.Voice.GameObject.ActiveSelf);
        Assert.True(Canvas.Parameter.GameObject.ActiveSelf);
        // The flag for plays not yet reported is down again, as the report went out with the
        // close.
        Assert.False(StatusManager.Data.IsVoicePlay);
        var heard = Heard(weapon.id)!;
        Assert.Equal(2, heard.Int("5"));
        Assert.Equal(1, heard.Int("7"));
        Assert.Null(heard["9"]);

        // The second visit asks for nothing and, without a play, reports nothing.
        Assert.Equal((gets + 1, reports + 1), (Sent("/user_weapon_voice"), Sent("/play_voice")));
        Canvas.Menu.PlayVoice();
        RunUntil(() => StatusManager.State?.name == "Voice", "the voice list again");
        // Leaves by the header's back button instead of the list's own close, and must reach the
        // same state.
        Canvas.Header.OnBack();
        RunUntil(() => StatusManager.State?.name == "Status", "back again");
        Assert.Equal((gets + 1, reports + 1), (Sent("/user_weapon_voice"), Sent("/play_voice")));
    }

    [Fact]
    public void The_navigator_comments_on_her_with_her_face_and_gives_it_back_on_close()
    {
        Home();
        Open(Deck()[0]);
        var weapon = StatusManager.Data!.CurrentWeapon!;
        Canvas.Menu.OnDavu();
        RunUntil(() => StatusManager.State?.name == "Davu", "the commentary");
        var davu = Canvas.Davu;
        Assert.Equal(weapon.description!.ToDavuText(), davu.Message);
        // The expected text above comes from the same conversion as the shown one, so it could not
        // reveal a line break left in. This checks for one independently.
        Assert.DoesNotContain("\n", davu.Message, StringComparison.Ordinal);
        // The face id is padded to three digits: 7 gives "0003_007".
        Assert.Contains($"0003_{weapon.davu_face_id:D3}", davu.Character?.Name ?? "", StringComparison.Ordinal);
        Assert.NotNull(StatusManager.Asset!.Davu());
        Canvas.Header.OnBack();
        RunUntil(() => StatusManager.State?.name == "Status", "back to her status");
        Assert.False(davu.GameObject.ActiveSelf);
        // The character asset is held only while the commentary is open, so the slot must be empty
        // again after going back.
        Assert.Null(StatusManager.Asset!.Davu());
    }

    [Fact]
    public void A_marriage_that_changed_her_refreshes_the_overlay_in_the_church_and_one_that_did_not_changes_nothing()
    {
        Home();
        var girl = Deck()[0];
        Open(girl);
        // Visiting the voice list first gives the client a kept copy, without which its removal
        // after the marriage could not be seen.
        Canvas.Menu.PlayVoice();
        RunUntil(() => StatusManager.State?.name == "Voice", "the voice list");
        Canvas.Voice.OnClose();
        RunUntil(() => StatusManager.State?.name == "Status", "back to her status");
        var weaponId = StatusManager.Data!.CurrentWeaponId;
        Assert.NotNull(StatusManager.Data.GetVoices(weaponId));
        Assert.Equal("btn_marriage_off", Canvas.SubMenu.MarriageFace);
        int Details() => Server.Requests.Count(r => r.Path.EndsWith($"/user_weapons/{girl}/detail", StringComparison.Ordinal));
        var before = Details();

        // Unchanged: nothing asked, nothing forgotten.
        WeaponStatus.UI.SubMenu.MarriageClose(new Model.UserWeapon { id = girl, weapon_id = weaponId, married = false });
        // Nothing is expected to happen here, so there is no state to wait for. The condition
        // turns true at the sixth poll, giving a stray request a few frames to show itself.
        var frames = 0;
        Host.RunUntil(() => ++frames > 5);
        Assert.Equal(before, Details());
        Assert.NotNull(StatusManager.Data.GetVoices(weaponId));

        // The server must know of the marriage before the refresh asks for the detail, since the
        // overlay takes her married state from that reply.
        Stored(s => Armory.Weapon(s, girl)!["married"] = true);
        WeaponStatus.UI.SubMenu.MarriageClose(new Model.UserWeapon { id = girl, weapon_id = weaponId, married = true });
        RunUntil(() => StatusManager.State?.name == "MarriageRefresh", "the refresh");
        RunUntil(() => StatusManager.State?.name == "Status", "her status again");
        // Exactly one more detail request than before: the unchanged call added none and the
        // changed one must not ask twice.
        Assert.Equal(before + 1, Details());
        Assert.True(StatusManager.Data.UserWeapon!.married);
        // The kept voice list is dropped with the marriage, so the next visit has to ask the
        // server for it again.
        Assert.Null(StatusManager.Data.GetVoices(weaponId));
        Assert.Null(Canvas.BG.Image.Material);
        Assert.Contains(WeaponStatus.StatusAsset.ChurchBackground, Canvas.BG.Image.Texture?.Name ?? "", StringComparison.Ordinal);
        Assert.Equal("btn_marriage_on", Canvas.SubMenu.MarriageFace);
    }

    [Fact]
    public void The_awaited_open_ends_with_the_open_not_the_close_and_a_refused_detail_ends_it_with_nothing_shown()
    {
        Home();
        var girl = Deck()[1];
        var backs = 0;
        // The back override is handed the real close as a delegate. It counts the call and passes
        // it on; without close() the overlay would stay open.
        var open = StatusManager.ShowUserWeaponAsync(girl, null, () => _closed++, close => { backs++; close(); });
        Assert.False(open.IsCompleted);
        RunUntil(() => open.IsCompleted, "the awaited open");
        Assert.True(open.IsCompletedSuccessfully);
        Assert.True(StatusManager.IsActive);
        Assert.Equal(girl, StatusManager.Data!.UserWeapon!.id);
        // No close has been counted yet, so it was the finished opening that completed the task.
        Assert.Equal(0, _closed);

        // Its back override decides the close.
        RunUntil(() => Showing(girl), "her status");
        StatusManager.Back();
        Assert.Equal(1, backs);
        RunUntil(() => _closed == 1 && !StatusManager.IsActive, "the close");

        var path = $"/user_weapons/{girl}/detail";
        // The fault is set for this one path after the first open has succeeded, so only the
        // second open meets it.
        Server.Inject(path, ErrorSweep.FaultFor(ErrorSweep.Kind.ErrorReply, path));
        var refused = StatusManager.ShowUserWeaponAsync(girl, null, () => _closed++, null);
        RunUntil(() => SceneFront.Instance?.Dialogs.Current is not null, "its dialog");
        // The refused open completes only after its dialog has been answered.
        SceneFront.Instance!.Dialogs.PressOk();
        RunUntil(() => refused.IsCompleted, "the refused open");
        // A refusal ends the task normally instead of faulting it, so a caller that awaits it must
        // look at IsActive to learn whether anything is shown.
        Assert.True(refused.IsCompletedSuccessfully);
        Assert.False(StatusManager.IsActive);
        Assert.NotEqual("Status", StatusManager.State?.name);
        // The close callback runs for a refused open too: one from the first close and one from
        // here make two.
        Assert.Equal(2, _closed);
        RunUntil(() => SceneFront.Instance is { Loading.IsActive: false }, "the indicator down");
    }

    [Fact]
    public void The_popup_answers_once_and_hides_after_its_close()
    {
        Home();
        Open(Deck()[0]);
        var popup = Canvas.PopupMessage;
        var answers = new List<bool>();
        // A callback taking a bool makes this a yes/no popup; the one without parameters further
        // down makes a popup with a single answer.
        popup.Show("確認", "外しますか？", answers.Add);
        Assert.True(popup.IsYesNo);
        Assert.Equal(("確認", "外しますか？"), (popup.Title, popup.Message));
        popup.Close(false);
        // The second close comes before the popup has hidden. It must not be passed on, so only
        // the first answer, false, is in the list.
        popup.Close(true);
        Assert.Equal([false], answers);
        RunUntil(() => !popup.GameObject.ActiveSelf, "the popup gone");
        var submitted = 0;
        popup.Show("完了", "外しました", () => submitted++);
        Assert.False(popup.IsYesNo);
        popup.Close(true);
        popup.Close(true);
        Assert.Equal(1, submitted);
        RunUntil(() => !popup.GameObject.ActiveSelf, "the popup gone again");
    }

    /// <summary>
    /// The entries are path endings that pick out the request to fail, except the last, which is a
    /// label: it uses the same detail path as opening but is started differently and has other
    /// results to check.
    /// </summary>
    public static TheoryData<string> Requests() => ["/detail", "/favorite", "/supply_option", "/my/leader_user_weapon", "/user_weapon_voice", "/play_voice", MarriageRefresh];

    /// <summary>The sweep's name for the refresh's detail request after a marriage.</summary>
    private const string MarriageRefresh = "refresh /detail";

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_failed_request_shows_its_dialog_and_stores_nothing(string which)
    {
        // Shared by the sweep's callbacks and set again in NewRun, so nothing carries over from
        // one failure to the next.
        var (girl, sawDialog, quiet) = (0, false, 0);
        // Favourite, supply and assistant, in that order, as they stood before the request. It
        // stays empty for "/detail", whose branches never index it.
        bool[] before = [];
        // A run is finished when the request has had its effect after all, or when a dialog has
        // been seen and more than 90 polls have passed without one. The second case covers
        // failures that leave the request undone.
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                Home();
                girl = Deck()[1];
                // For "/detail" the opening is itself the request under test, so the overlay must
                // not be opened beforehand.
                if (which != "/detail")
                {
                    Open(girl);
                    before = [Canvas.SubMenu.IsFavorite, Canvas.SubMenu.IsSupply, Canvas.SubMenu.IsAssistant];
                }
                // Set only after the overlay has opened, so that it still holds the unmarried copy
                // and the refresh has something new to fetch.
                if (which == MarriageRefresh) Stored(s => Armory.Weapon(s, girl)!["married"] = true);
                // Closing the list sends a report only if a line was played, so one is started
                // here to give the sweep a request to fail.
                if (which == "/play_voice")
                {
                    Canvas.Menu.PlayVoice();
                    RunUntil(() => StatusManager.State?.name == "Voice", "the voice list");
                    Row(5).OnPlay();
                    RunUntil(() => StatusManager.Data!.IsVoicePlay, "a line heard");
                }
                (sawDialog, quiet) = (false, 0);
            },
            Start = () =>
            {
                switch (which)
                {
                    case "/detail": StatusManager.ShowUserWeapon(girl, () => _closed++); break;
                    case "/favorite": Canvas.SubMenu.OnFavorite(); break;
                    case "/supply_option": Canvas.SubMenu.OnSupply(); break;
                    case "/user_weapon_voice": Canvas.Menu.PlayVoice(); break;
                    case "/play_voice": Canvas.Voice.OnClose(); break;
                    case MarriageRefresh:
                        WeaponStatus.UI.SubMenu.MarriageClose(new Model.UserWeapon { id = girl, weapon_id = StatusManager.Data!.CurrentWeaponId, married = true });
                        break;
                    // The remaining case is the assistant. The choice is handed in as if the
                    // chooser had closed on costume 0, which skips its rows.
                    default: Canvas.SubMenu.AssistantClose(new CostumeContent(UserData.FindUserWeaponById(girl)!.weapon_id, 0)); break;
                }
            },
            Include = r => r.Path.EndsWith(which == MarriageRefresh ? "/detail" : which, StringComparison.Ordinal) && r.Path.Contains("weapon", StringComparison.Ordinal),
            Drive = () => sawDialog |= Dialogs.Current is not null,
            Finished = () => which switch
                {
                    "/detail" => Showing(girl),
                    "/user_weapon_voice" => StatusManager.State?.name == "Voice",
                    "/play_voice" => StatusManager.State?.name == "Status" && !StatusManager.Data!.IsVoicePlay,
                    MarriageRefresh => StatusManager.State?.name == "Status" && UserData.FindUserWeaponById(girl)?.married == true,
                    _ => Canvas.SubMenu.IsFavorite != before[0] || Canvas.SubMenu.IsSupply != before[1] || Canvas.SubMenu.IsAssistant,
                } || (sawDialog && Dialogs.Current is null && ++quiet > 90),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                if (which == "/detail")
                {
                    // The overlay was never open in this case, so it must hold no weapon at all.
                    Assert.Null(StatusManager.Data?.UserWeapon);
                    Assert.NotEqual("Status", StatusManager.State?.name);
                    return;
                }
                if (which == MarriageRefresh)
                {
                    // Her stored copy takes only a detail that arrived; the overlay does not stay in the refresh.
                    Assert.False(UserData.FindUserWeaponById(girl)!.married);
                    Assert.NotEqual("Standby", StatusManager.State?.name);
                    return;
                }
                if (which is "/user_weapon_voice" or "/play_voice")
                {
                    // The list is never kept from a refused reply; a refused report leaves the list closed and its
                    // counts kept for the next visit.
                    Assert.NotEqual("Voice", StatusManager.State?.name);
                    var weaponId = UserData.FindUserWeaponById(girl)!.weapon_id;
                    if (which == "/user_weapon_voice")
                    {
                        Assert.Null(StatusManager.Data?.GetVoices(weaponId));
                        return;
                    }
                    Assert.True(StatusManager.Data!.IsVoicePlay);
                    // A reply lost after the server counted the report: its retry is not counted again.
                    if (c.Kind is ErrorSweep.Kind.ErrorReply or ErrorSweep.Kind.ServerError) Assert.Null(Heard(weaponId));
                    else Assert.True(Heard(weaponId) is not { } heard || heard.Int("5") == 1);
                    return;
                }
                // The three button requests share these checks: the client's cached copy, the
                // button marks and the assistant id must all be as they were.
                var u = UserData.FindUserWeaponById(girl)!;
                Assert.Equal(before[0], u.favorite);
                Assert.Equal(before[1], u.enable_auto_supply);
                Assert.Equal([before[0], before[1], before[2]], new[] { Canvas.SubMenu.IsFavorite, Canvas.SubMenu.IsSupply, Canvas.SubMenu.IsAssistant });
                Assert.NotEqual(girl, GameData.AssistantUserWeaponId);
            },
        };
        // An empty result fails the test, so a filter that matched no request cannot pass as a
        // sweep without faults.
        Assert.NotEmpty(sweep.Run());
    }
}

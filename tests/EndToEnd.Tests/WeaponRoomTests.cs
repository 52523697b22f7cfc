/*
 * Drives the client's comment room frame by frame and checks each action in three places: the
 * widgets, the requests the server received and the player's stored document. A test logs in
 * through Home, takes a girl from the player's deck, opens the room and then runs frames until the
 * room waits again before its next action. The account key and the count of close callbacks are
 * shared by the helpers and reset by Home, which therefore has to come first. The last test
 * replays the same walk with requests failing, using a small step machine in place of
 * straight-line code.
 */
using System.Text.Json.Nodes;
using Vorel;
using Vorel.TestServer;
using WeaponRoomEngine;

namespace EndToEnd.Tests;

/// <summary>The comment room against the local server: an owner posts, likes, reports and marks her; a visitor only reads.</summary>
public sealed class WeaponRoomTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// Names the account that Stored looks up, so reading the store before Home has set it finds no
    /// player.
    /// </summary>
    private string _key = "";
    /// <summary>
    /// Counts runs of the close callback handed to the overlays; the tests expect exactly 1 after a
    /// close, which catches both a missing and a repeated call.
    /// </summary>
    private int _closed;

    /// <summary>
    /// Reads or changes the player's state directly in the server's store, past the client, so an
    /// assertion on it does not depend on what the client believes.
    /// </summary>
    private T Stored<T>(Func<PlayerState, T> work) => Server.Store.Transact(Server.Store.FindAccount(_key)!, work);

    /// <summary>
    /// The clone is detached from the store, so a document already read does not change when a
    /// later request alters the stored one.
    /// </summary>
    private JsonObject RoomDoc() => Stored(s => (JsonObject)s.Json(WeaponRoomRoutes.Document).DeepClone());

    private static int[] Ids(JsonObject doc, string list) => [.. doc[list]!.AsArray().Select(n => n!.GetValue<int>())];

    /// <summary>
    /// Picks the first id above 0 in deck 1, then fetches her record through the client's own call.
    /// The failure handler does nothing, so a failed request shows up as the wait for her record
    /// not being met.
    /// </summary>
    private Model.UserWeapon Girl()
    {
        var id = Stored(s => Armory.Deck(s, 1)!["user_weapon_ids"]!.AsArray().Select(n => n!.GetValue<int>()).First(i => i > 0));
        Model.UserWeapon? girl = null;
        ApiCall.GetUserWeaponDetail(id, Replies.Handle<Model.UserWeaponDetail>(d => girl = d.user_weapon, static () => { }));
        RunUntil(() => girl is not null, "her record");
        return girl!;
    }

    /// <summary>
    /// Without a key a new account is made, which has no comment, like or report yet; passing an
    /// earlier key returns to that player with everything stored for it.
    /// </summary>
    private void Home(string? key = null)
    {
        _key = key ?? Guid.NewGuid().ToString("N");
        EnterHome(_key);
        _closed = 0;
    }

    /// <summary>
    /// The state name alone is not enough: "Show" also covers moments when the room is busy or the
    /// loading cover is up, and a tap made then would not test an idle room.
    /// </summary>
    private static bool Waiting => WeaponRoomManager.State?.name == "Show" && WeaponRoomManager.State.RoomState == RoomState.Wait
        && SceneFront.Instance?.Loading.IsActive != true;

    /// <summary>
    /// A null girl opens the room as a visitor. The callback feeds the close count, and the method
    /// returns only once the room accepts input.
    /// </summary>
    private void Open(int weaponId, Model.UserWeapon? uw)
    {
        WeaponRoomManager.ShowRoom(weaponId, uw, () => _closed++);
        RunUntil(() => Waiting, "the room");
    }

    private static WeaponRoomEngine.UI.UICanvas Canvas => WeaponRoomManager.UI!;
    private static WeaponRoomEngine.UI.FrontCanvas RoomFront => WeaponRoomManager.Front!;
    private static WeaponRoomEngine.UI.CommentList List => Canvas.Comments.List;

    private int Sent(string path) => Server.Requests.Count(r => r.Path == path);

    /// <summary>Every comment passes through the list as it scrolls to its end.</summary>
    private List<WeaponRoomEngine.UI.CommentItem> ScrollThrough()
    {
        // Keyed by comment id, because one row object serves several comments as it is reused. The
        // values are those live rows, so by the end a returned row may show a different comment
        // from the one it was collected for.
        var seen = new Dictionary<int, WeaponRoomEngine.UI.CommentItem>();
        // Bounds the scroll at 200 steps of 120 units; if comments are still missing by then, the
        // shorter result fails the caller's count instead of looping on.
        for (var i = 0; i < 200; i++)
        {
            foreach (var c in List.Cells) seen.TryAdd(c.messageId, c);
            if (seen.Count >= List.GetItemCount()) break;
            List.Scroll.Content!.AnchoredPosition += new System.Numerics.Vector2(0, 120);
            Host.Step();
        }
        return [.. seen.Values];
    }

    [Fact]
    public void An_owner_posts_one_comment_likes_and_reports_once_marks_her_favourite_and_finds_it_all_after_a_restart()
    {
        Home();
        var girl = Girl();
        var master = MasterData.GetWeapon(girl.weapon_id)!;
        Open(girl.weapon_id, girl);
        // Held for the whole test as the room's state before any action; later checks compare the
        // reloaded data with its comment and favourite counts.
        var room = WeaponRoomManager.Data!.RoomParam!;
        var header = Canvas.Header;
        Assert.Equal(master.base_name, header.NameShown);
        Assert.Equal((room.weapon_room!.comment_count.ToString(), room.weapon_room.like_count.ToString(), room.favorite_count.ToString()),
            (header.CommentCountShown, header.LikeCountShown, header.FavoriteCountShown));
        // The header counts the comments listed under it and their likes.
        Assert.Equal((room.comments!.Length, room.comments.Sum(c => c.like_count)), (room.weapon_room.comment_count, room.weapon_room.like_count));
        Assert.True(header.FavoriteShown);
        Assert.Equal("room_favorite_0", header.FavoriteFace);
        Assert.True(WeaponRoomManager.State!.IsWriting);
        Assert.True(Canvas.Comments.Input.GameObject.ActiveSelf);
        Assert.Equal(master.base_name + "のコメントを送る", Canvas.Comments.Input.Label);
        // The room is kept under the character's base id, not the id of the form that opened it.
        Assert.Equal(master.base_id, UserData.FindWeaponRoomById(master.base_id)!.id);

        // Every comment reaches the list; others' texts are shown as they wrote them.
        var cells = ScrollThrough();
        Assert.Equal(room.comments!.Length, cells.Count);
        // A row still showing (rows are reused as the list scrolls) of another player's, with a title.
        var cell = cells.Last(c => room.comments.Any(m => m.id == c.messageId && !string.IsNullOrEmpty(m.title_name)));
        var marked = room.comments.First(m => m.id == cell.messageId);
        Assert.Equal(RoomRules.Name(marked.title_name, marked.user_name), cell.NameShown);
        Assert.Equal(marked.comment, cell.CommentShown);
        // A new player has liked nothing and has no comment of her own here, so no row may refuse
        // a like.
        Assert.All(cells, c => Assert.False(c.LikeForbidden));

        // The post: blank text refused, line breaks removed, a second answer to the dialog ignored.
        var input = Canvas.Comments.Input;
        // Whitespace alone must neither open the send dialog nor stay in the field; the few frames
        // give a wrong transition time to appear.
        input.Field.Text = " \t ";
        input.InputSubmit();
        Host.Step(3);
        Assert.Equal("Show", WeaponRoomManager.State.name);
        Assert.Equal("", input.Field.Text);
        // The line break is dropped, not replaced by a space: the dialog and the stored comment
        // both hold the two parts joined.
        input.Field.Text = "よろしく\r\nね";
        input.InputSubmit();
        RunUntil(() => WeaponRoomManager.State.name == "Confirm", "the send dialog");
        Assert.Equal("よろしくね", RoomFront.Send.Shown);
        // Both answers arrive with no frame between them, the order in which a double tap could
        // send twice or cancel a post already confirmed. The single request counted below shows
        // that the first answer holds.
        RoomFront.Send.OnButton(true);
        RoomFront.Send.OnButton(false);
        RunUntil(() => Waiting && !WeaponRoomManager.State.IsWriting, "the posted comment");
        Assert.Equal(1, Sent("/user_weapon_room_comments"));
        // Once posted, the input gives way to the count of likes on her comment, which starts at
        // 0.
        Assert.Equal("0いいぞ!!", Canvas.Comments.Count.Shown);
        Assert.True(Canvas.Comments.Count.GameObject.ActiveSelf);
        Assert.False(input.GameObject.ActiveSelf);
        Assert.Equal("よろしくね", RoomDoc()["comments"]![0]!["comment"]!.GetValue<string>());
        // The room data was replaced by a reload after the post, while the earlier reply still has
        // the old list, hence the difference of one.
        Assert.Equal(room.comments.Length + 1, WeaponRoomManager.Data.RoomParam!.comments!.Length);

        // The jump puts her own comment first in view; her own like button is forbidden.
        Canvas.Comments.BtnJumpMyComment();
        Host.Step();
        var own = List.Cells[0];
        Assert.True(WeaponRoomManager.Data.RoomParam.comments.First(c => c.id == own.messageId).my_comment);
        Assert.True(own.LikeForbidden);
        List.Refresh(true);
        Host.Step();

        // A like counts once and forbids the button.
        var other = List.Cells.First(c => !WeaponRoomManager.Data.RoomParam.comments.First(x => x.id == c.messageId).my_comment);
        // Taken before the tap, since the wait below recognises the reload by this total having
        // grown by one.
        var likes = WeaponRoomManager.Data.RoomParam.weapon_room!.like_count;
        var otherId = other.messageId;
        other.OnAuthorize();
        RunUntil(() => Waiting && WeaponRoomManager.Data.RoomParam.weapon_room!.like_count == likes + 1, "the reload after the like");
        // The row is looked up again by comment id, because the reload may have given that comment
        // another row.
        var liked = List.Cells.First(c => c.messageId == otherId);
        Assert.True(liked.LikeForbidden);
        Assert.Equal("room_like_1", liked.LikeFace);
        // A second tap on the forbidden button must send nothing; the frames let a stray request
        // reach the server before the count is checked.
        liked.OnAuthorize();
        Host.Step(3);
        Assert.Equal(1, Sent("/user_weapon_room_comments/like"));
        Assert.Equal([otherId], Ids(RoomDoc(), "likes"));
        Assert.Equal((likes + 1).ToString(), header.LikeCountShown);

        // A tapped comment is copied; the report goes once, however many others reported it first.
        var reported = WeaponRoomManager.Data.RoomParam.user_weapon_room_comment_reports!.First().user_weapon_room_comment_id;
        // Emptied so that the first round's match can come only from the copy made when the dialog
        // opens.
        Platform.Device.Device.Current.Clipboard.Text = "";
        var text = WeaponRoomManager.Data.RoomParam.comments!.First(c => c.id == reported).comment;
        // Both rounds walk through the same dialogs and end with the same notice, but only the
        // first may send a request, so the player cannot tell a repeated report from the first.
        for (var round = 0; round < 2; round++)
        {
            RoomFront.ShowClipConfirm(text!, reported);
            Assert.Equal(text, Platform.Device.Device.Current.Clipboard.Text);
            Assert.True(RoomFront.Clip.AlertOffered);
            RoomFront.Clip.OpenAlert();
            RoomFront.Clip.OnAlert();
            RunUntil(() => RoomFront.Alert.GameObject.ActiveSelf, "the report notice");
            RoomFront.Alert.OnButton();
            RunUntil(() => Waiting && !RoomFront.Alert.GameObject.ActiveSelf && !RoomFront.Receiver.ActiveSelf, "back in the room");
        }
        Assert.Equal(1, Sent("/user_weapon_room_comments/report"));
        Assert.Equal([reported], Ids(RoomDoc(), "reports"));

        // The favourite mark is stored on her and counted in the room.
        var favourites = room.favorite_count;
        // The mark has to reach three places: the header's picture, the server's stored weapon and
        // the very record that was passed to Open.
        header.OnFavorite();
        RunUntil(() => Waiting && header.FavoriteFace == "room_favorite_1", "the favourite mark");
        Assert.True(Stored(s => Armory.Weapon(s, girl.id)!.Bool("favorite")));
        Assert.True(girl.favorite);

        Back();
        RunUntil(() => WeaponRoomManager.State?.name == "Standby", "the close");
        Assert.Equal(1, _closed);
        // Closing must drop the shown weapon, or the next opening could start from the old one.
        Assert.Null(WeaponRoomManager.Data!.Weapon);
        Assert.False(SceneFront.Instance!.Loading.IsActive);

        // The same player on a new run finds her comment, like, report and favourite.
        var key = _key;
        StartNewRun();
        Home(key);
        girl = Girl();
        Open(girl.weapon_id, girl);
        var again = WeaponRoomManager.Data!.RoomParam!;
        Assert.False(WeaponRoomManager.State!.IsWriting);
        Assert.Equal("よろしくね", WeaponRoomManager.Data.MyComment!.comment);
        Assert.Contains(again.user_weapon_room_comment_likes!, l => l.user_weapon_room_comment_id == otherId);
        // The favourite count read before marking, plus this player's own mark.
        Assert.Equal(favourites + 1, again.favorite_count);
        Assert.True(WeaponRoomManager.State.isFavorite);
    }

    [Fact]
    public void A_visitor_reads_the_room_without_input_favourite_or_likes_and_opening_again_replaces_the_girl()
    {
        Home();
        // Collects base ids, falling back to the weapon id where a record has no base id.
        // Comparing by base keeps out characters the player owns in another form, who would not
        // make her a visitor.
        var owned = Stored(s => Armory.Weapons(s).OfType<JsonObject>().Select(g => g.Int("weapon_base_id", g.Int("weapon_id"))).ToHashSet());
        var stranger = MasterData.Weapons!.First(w => !owned.Contains(w.base_id));
        Open(stranger.id, null);
        Assert.False(WeaponRoomManager.State!.HaveWeapon);
        Assert.False(WeaponRoomManager.State.IsWriting);
        Assert.Null(WeaponRoomManager.Data!.MyComment);
        Assert.Equal(stranger.id, WeaponRoomManager.Data.CurrentWeaponTextureId);
        Assert.Equal(stranger.id, WeaponRoomManager.State.WeaponId);
        Assert.False(Canvas.Header.FavoriteShown);
        Assert.True(Canvas.Comments.LockShown);
        Assert.False(Canvas.Comments.Input.GameObject.ActiveSelf);
        Assert.False(Canvas.Girl.hasDamage);

        // The first frame's cells rise in one after another; cells scrolled in later show at once.
        Assert.All(List.Cells, c => Assert.NotNull(c.MoveTween));
        // At least one balloon is still partly transparent, which shows that the rise was caught
        // under way; after the 1.6 seconds below each one must be opaque and in its final place.
        Assert.Contains(List.Cells, c => c.BalloonAlpha < 1);
        Host.StepSeconds(1.6f);
        Assert.All(List.Cells, c => Assert.Equal((1f, System.Numerics.Vector2.Zero), (c.BalloonAlpha, c.Shift)));
        // Remembers the comments of the first view, so that only rows brought in by the scroll are
        // held to the rule of showing without a tween.
        var firstIds = List.Cells.Select(c => c.messageId).ToHashSet();
        List.Scroll.Content!.AnchoredPosition += new System.Numerics.Vector2(0, 600);
        Host.Step(2);
        var later = List.Cells.Where(c => !firstIds.Contains(c.messageId)).ToList();
        Assert.NotEmpty(later);
        Assert.All(later, c => Assert.Equal((1f, System.Numerics.Vector2.Zero, (Platform.Tweening.Sequence?)null), (c.BalloonAlpha, c.Shift, c.MoveTween)));
        // A visitor may like nobody's comment, so the tap below has to end without a request.
        Assert.All(List.Cells, c => Assert.True(c.LikeForbidden));
        List.Cells[0].OnAuthorize();
        Host.Step(3);
        Assert.Equal(0, Sent("/user_weapon_room_comments/like"));

        Back();
        RunUntil(() => WeaponRoomManager.State?.name == "Standby", "the close");
        var girl = Girl();
        // Her first form's damaged picture is open: a tap switches to it and a second one back.
        girl.statuses = [false, true];
        // These edits touch only the client's copy of her record, and must come before Open
        // because the room takes her picture from it.
        girl.current_weapon_costume_id = 0;
        Open(girl.weapon_id, girl);
        Assert.True(WeaponRoomManager.State.HaveWeapon);
        Assert.Equal(1, girl.weapon_texture_id % 100);
        Assert.True(Canvas.Girl.hasDamage);
        Canvas.Girl.OnClickGirl();
        Assert.True(Canvas.Girl.showDamage);
        // The flag flips at once, but the normal picture is hidden straight away and returns only
        // some frames after the second tap, hence the wait for it.
        Assert.False(Canvas.Girl.PictureShown);
        Canvas.Girl.OnClickGirl();
        Assert.False(Canvas.Girl.showDamage);
        RunUntil(() => Canvas.Girl.PictureShown, "her picture again");
        Assert.Equal(MasterData.GetWeapon(girl.weapon_id)!.base_name, Canvas.Header.NameShown);
        // The stranger's room is requested by base id, and opening the second girl must not ask
        // for it again.
        Assert.Equal(1, Sent("/weapon_rooms/" + stranger.base_id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void The_weapon_status_room_button_opens_her_room_and_its_close_brings_her_likes_back()
    {
        Home();
        var girl = Girl();
        WeaponStatus.StatusManager.ShowUserWeapon(girl.id, null);
        RunUntil(() => WeaponStatus.StatusManager.State?.name == "Status", "her status");
        // Read before the room is opened, so it can only come from what the status loaded by
        // itself.
        var first = WeaponStatus.StatusManager.UI!.SubMenu.LikeCountText;
        WeaponStatus.StatusManager.UI!.SubMenu.OnRoom();
        RunUntil(() => Waiting, "her room");
        Assert.Equal(girl.id, WeaponRoomManager.Data!.UserWeapon!.id);
        var likes = WeaponRoomManager.Data.RoomParam!.weapon_room!.like_count;
        // Her status showed her room's likes from its first opening.
        Assert.True(likes > 0);
        // With likes known to be above 0, a label left at zero cannot pass this comparison.
        Assert.Equal(Count(likes), first);

        var other = List.Cells.First(c => !WeaponRoomManager.Data.RoomParam.comments!.First(x => x.id == c.messageId).my_comment);
        other.OnAuthorize();
        RunUntil(() => Waiting && WeaponRoomManager.Data.RoomParam.weapon_room!.like_count == likes + 1, "the reload after the like");
        Back();
        RunUntil(() => WeaponRoomManager.State?.name == "Standby" && WeaponStatus.StatusManager.State?.name == "Status", "back on her status");
        // The status is still the same opening here, so its label must have been refreshed by the
        // room's close.
        Assert.Equal(Count(likes + 1), WeaponStatus.StatusManager.UI.SubMenu.LikeCountText);

        // A new opening asks the server again, which counts the stored like.
        WeaponStatus.StatusManager.Close();
        RunUntil(() => WeaponStatus.StatusManager.State?.name == "Standby", "her status closed");
        WeaponStatus.StatusManager.ShowUserWeapon(girl.id, null);
        RunUntil(() => WeaponStatus.StatusManager.State?.name == "Status", "her status again");
        Assert.Equal(Count(likes + 1), WeaponStatus.StatusManager.UI!.SubMenu.LikeCountText);
    }

    /// <summary>
    /// Uses the client's own formatter, so the expected texts follow its display limit without
    /// repeating the rule.
    /// </summary>
    private static string Count(int n) => DisplayLimitData.ConvertLikeCountText(n);

    [Fact]
    public void The_copy_dialogs_text_scrolls_under_its_bar_and_the_scroll_area_fades_with_the_bar()
    {
        Home();
        var girl = Girl();
        Open(girl.weapon_id, girl);
        var clip = RoomFront.Clip;
        var id = WeaponRoomManager.Data!.RoomParam!.comments![0].id;
        // The sentence has 12 characters and is repeated 40 times, giving 480, enough to overflow
        // the text area and need the bar.
        RoomFront.ShowClipConfirm(string.Concat(Enumerable.Repeat("とても長いコメントです。", 40)), id);
        var bar = clip.Bar;
        Assert.NotNull(bar);
        var barGroup = bar!.GetComponent<Platform.UI.CanvasGroup>()!;
        // The wait's condition records the area's alpha each time it is checked. A value strictly
        // between 0 and 1 proves a fade, where the end state alone would also pass for a sudden
        // switch.
        var shown = new List<float>();
        Host.Step();
        RunUntil(() =>
        {
            shown.Add(clip.AreaAlpha);
            return barGroup.Alpha >= 1f && clip.AreaAlpha >= 1f;
        }, "the dialog shown");
        // The text is longer than its area: the bar's handle is shorter than the bar.
        Assert.True(bar.Size < 1f, $"bar size {bar.Size}");
        Assert.Contains(shown, a => a is > 0f and < 1f);

        // The report question fades the bar out, and the area with it.
        clip.OpenAlert();
        // Same sampling for the way out: the area has to pass through partial alpha and reach 0
        // along with the bar.
        var hidden = new List<float>();
        RunUntil(() =>
        {
            hidden.Add(clip.AreaAlpha);
            return barGroup.Alpha <= 0f && clip.AreaAlpha <= 0f;
        }, "the area faded with the bar");
        Assert.Contains(hidden, a => a is > 0f and < 1f);
        clip.OnButton();
        RunUntil(() => !clip.GameObject.ActiveSelf, "the dialog gone");
    }

    /// <summary>
    /// Two footer buttons are tried over a room opened directly, and one over a room opened from
    /// her status. The test treats any name other than "Log" as the my-page button.
    /// </summary>
    public static TheoryData<string, bool> FooterTaps => new()
    {
        // (footer control, opened from her status overlay)
        { "MyPage", false },
        { "Log", false },
        { "MyPage", true },
    };

    [Theory]
    [MemberData(nameof(FooterTaps))]
    public void A_footer_tap_closes_the_room_and_the_status_overlay_under_it_once(string control, bool fromStatus)
    {
        Home();
        var girl = Girl();
        if (fromStatus)
        {
            // The counting callback goes to the outermost overlay: the status here, the room in
            // the other branch. The expected count is therefore 1 in both cases.
            WeaponStatus.StatusManager.ShowUserWeapon(girl.id, () => _closed++);
            RunUntil(() => WeaponStatus.StatusManager.State?.name == "Status", "her status");
            WeaponStatus.StatusManager.UI!.SubMenu.OnRoom();
            RunUntil(() => Waiting, "her room");
        }
        else Open(girl.weapon_id, girl);
        var footer = Global.Manager.UI!.Footer.Menu;
        if (control == "Log") footer.OnLogClick();
        else footer.OnMyPageClick();
        RunUntil(() => WeaponRoomManager.State?.name == "Standby" && !WeaponStatus.StatusManager.IsActive
            && SceneFront.Instance?.Loading.IsActive != true, "the overlays closed");
        // Extra frames after both overlays are gone, so that a callback run a second time would be
        // counted.
        Host.Step(3);
        Assert.Equal(1, _closed);
        Assert.Equal(SceneSendKey.Home, Shown);
        Assert.Null(WeaponRoomManager.Data!.Weapon);
    }

    /// <summary>The player's walk through the room, a step each time the room waits again: post, like, report, favourite, close.</summary>
    private sealed class Walk
    {
        /// <summary>
        /// Number of the next action. It is raised as an action starts, so while the post's dialog
        /// is open it is already 1.
        /// </summary>
        public int Step;
        /// <summary>
        /// Set on the first call that finds the room waiting; the action runs on the next such call
        /// and clears it. Each action thus needs two waiting calls, so a single idle moment does
        /// not trigger it.
        /// </summary>
        public bool Left;

        public void Drive()
        {
            var state = WeaponRoomManager.State;
            // While an error dialog is up the walk stands still; the sweep is given the dialogs
            // and deals with them.
            if (state is null || SceneFront.Instance?.Dialogs.Current is not null) return;
            // Checked before the test for waiting, because the room is not in "Show" while the
            // send dialog is open and would otherwise stay there.
            if (state.name == "Confirm" && RoomFront.Send.GameObject.ActiveSelf && Step == 1)
            {
                RoomFront.Send.OnButton(true);
                return;
            }
            if (RoomFront.Alert.GameObject.ActiveSelf)
            {
                RoomFront.Alert.OnButton();
                return;
            }
            // The receiver is active while the copy and report dialogs are up, even if the room
            // itself counts as waiting.
            if (!Waiting || RoomFront.Receiver.ActiveSelf) return;
            if (!Left)
            {
                Left = true;
                return;
            }
            Left = false;
            switch (Step++)
            {
                case 0:
                    // Skipped when the player can no longer write, so the walk moves on without a
                    // post.
                    if (state.IsWriting)
                    {
                        Canvas.Comments.Input.Field.Text = "よろしく";
                        Canvas.Comments.Input.InputSubmit();
                    }
                    break;
                // Nothing to start: this step leaves room for the post's dialog to be answered and
                // its reload to finish before the like.
                case 1:
                    break;
                case 2:
                    // Needs a row in view that is neither liked nor her own; with none there,
                    // First throws and the test fails.
                    List.Cells.First(c => !c.isAuthorize && WeaponRoomManager.Data!.RoomParam!.comments!.First(x => x.id == c.messageId) is { my_comment: false }).OnAuthorize();
                    break;
                case 3:
                    var first = List.Cells.First(c => WeaponRoomManager.Data!.RoomParam!.comments!.First(x => x.id == c.messageId) is { my_comment: false });
                    first.ClipMessage();
                    RoomFront.Clip.OpenAlert();
                    RoomFront.Clip.OnAlert();
                    break;
                case 4:
                    Canvas.Header.OnFavorite();
                    break;
                // Reached from step 5 on, so the close is asked for again if the room is found
                // waiting once more.
                default:
                    WeaponRoomManager.Close();
                    break;
            }
        }
    }

    /// <summary>
    /// Runs the walk repeatedly with its requests made to fail. After each failure the client must
    /// hold nothing from that request, and the walk must still end with the room closed.
    /// </summary>
    [Fact]
    public void Each_failed_request_of_the_room_shows_its_dialog_ends_its_step_and_stores_nothing_of_it()
    {
        var walk = new Walk();
        Model.UserWeapon? girl = null;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                // Each run starts from a new account, its own girl and a walk at step 0. The
                // lambdas below read these variables when called, so they use the new objects and
                // not the first ones.
                StartNewRun();
                Home();
                girl = Girl();
                walk = new Walk();
            },
            Start = () => WeaponRoomManager.ShowRoom(girl!.weapon_id, girl, () => _closed++),
            Drive = () => walk.Drive(),
            Finished = () => _closed > 0 && WeaponRoomManager.State?.name == "Standby" && SceneFront.Instance?.Loading.IsActive != true,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // The client keeps nothing of a failed request; the server neither, once it answered "Error" (a reply
                // cut or lost after the work is the server's stored change, which the retry is answered from).
                var refused = c.Kind == ErrorSweep.Kind.ErrorReply;
                var doc = RoomDoc();
                if (c.Path == "/user_weapon_room_comments")
                {
                    Assert.Null(WeaponRoomManager.Data?.MyComment);
                    // The failed post must leave the player still able to write.
                    Assert.True(WeaponRoomManager.State?.IsWriting);
                    if (refused) Assert.Empty(doc["comments"]!.AsArray());
                }
                if (c.Path.EndsWith("/like", StringComparison.Ordinal))
                {
                    // No room data at all counts as no likes, so a room already closed passes.
                    Assert.Empty(WeaponRoomManager.Data?.RoomParam?.user_weapon_room_comment_likes ?? []);
                    if (refused) Assert.Empty(doc["likes"]!.AsArray());
                }
                if (c.Path.EndsWith("/report", StringComparison.Ordinal) && refused) Assert.Empty(doc["reports"]!.AsArray());
                if (c.Path.EndsWith("/favorite", StringComparison.Ordinal))
                {
                    // The local flag must stay off for each kind of failure; the stored one is
                    // checked only when the server refused.
                    Assert.False(girl!.favorite);
                    if (refused) Assert.False(Stored(s => Armory.Weapon(s, girl!.id)!.Bool("favorite")));
                }
            },
        };
        // Guards against an empty success: if the walk stopped early, these requests would never
        // have been failed and the checks above would not have run. The favourite and room paths
        // are matched by one end because they also carry an id.
        var paths = sweep.Run().Select(c => c.Path).Distinct().ToList();
        Assert.Contains("/user_weapon_room_comments", paths);
        Assert.Contains("/user_weapon_room_comments/like", paths);
        Assert.Contains("/user_weapon_room_comments/report", paths);
        Assert.Contains(paths, p => p.EndsWith("/favorite", StringComparison.Ordinal));
        Assert.Contains(paths, p => p.StartsWith("/weapon_rooms/", StringComparison.Ordinal));
    }
}

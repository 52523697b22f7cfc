/*
 * Plays the costume panel, the assistant chooser and the attack preview of the status overlay as a
 * player would, and checks the client's data against the server's store. Home has to run first: it
 * makes a new player and sets the key by which Stored finds the account. Open then shows a girl's
 * status, and OpenCostumes goes on from that status to her costume panel. Replies, pictures and
 * scrolling take effect later, so RunUntil waits for a visible sign before anything is compared.
 * The final theory repeats the costume requests under ErrorSweep.
 */
using Vorel;
using Vorel.TestServer;
using WeaponStatus;

namespace EndToEnd.Tests;

/// <summary>The overlay's costume change and attack-motion preview against the local server, and the sweep of the costume requests.</summary>
public sealed class WeaponStatusLooksTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// The device key of the current player, replaced by each call of Home.
    /// </summary>
    private string _key = "";

    /// <summary>
    /// Finds the account by _key rather than by the signed-in UUID, so it works on the player of
    /// the latest Home call.
    /// </summary>
    private T Stored<T>(Func<PlayerState, T> work) => Server.Store.Transact(Server.Store.FindAccount(_key)!, work);

    /// <summary>The new player's first girl: one form, owns the yukata (1, damaged too), not the uniform (2).</summary>
    private int Home()
    {
        // A fresh key means a fresh player, so no test sees costumes put on by another.
        _key = Guid.NewGuid().ToString("N");
        EnterHome(_key);
        // 1001 is her master id; what is returned is the id of the player's own copy, which Open
        // and Armory.Weapon take.
        return Stored(s => Armory.Weapons(s).OfType<System.Text.Json.Nodes.JsonObject>().First(w => w.Int("weapon_id") == 1001).Int("id"));
    }

    private static WeaponStatus.UI.UICanvas Canvas => StatusManager.UI!;
    private static string? GraphState => StatusManager.State?.name;

    private void Open(int girl)
    {
        StatusManager.ShowUserWeapon(girl, null);
        // The id is awaited along with the state, because Status alone would also be true of a
        // girl shown before.
        RunUntil(() => GraphState == "Status" && StatusManager.Data?.UserWeapon?.id == girl, $"the status of {girl}");
    }

    private void OpenCostumes()
    {
        Canvas.SubMenu.OnCostume();
        // Opening the panel first asks the server for her costume statuses, so the state and a
        // first active tile are awaited.
        RunUntil(() => GraphState == "Costume" && Canvas.Costume.List.Items.Any(i => i.GameObject.ActiveSelf), "the costume panel");
    }

    [Fact]
    public void A_closed_overlay_holds_nothing_of_the_last_girl_and_the_next_open_shows_only_the_next()
    {
        var girl = Home();
        Open(girl);
        OpenCostumes();
        // Shows that there was something to clear; without it the null after closing would prove
        // nothing.
        Assert.NotNull(StatusManager.Data!.GetCostumeStatus(1));
        StatusManager.Close();
        RunUntil(() => GraphState == "Standby", "the close");

        var data = StatusManager.Data!;
        Assert.Equal((0, null, null), (data.CurrentWeaponId, data.UserWeapon, data.WeaponDetail));
        Assert.Equal((0, 0, null), (data.WeaponPictures.Count, data.CostumeList.Count, data.CostumeStatuses));
        Assert.Null(data.GetCostumeStatus(1));

        // A master girl opened next shows her own pictures only.
        StatusManager.ShowWeapon(1010, null);
        RunUntil(() => GraphState == "Status" && StatusManager.Data?.CurrentWeaponId == 1010, "the status of master girl 1010");
        Assert.All(StatusManager.Data!.WeaponPictures, p => Assert.Equal(1010, p.weaponId));
        // A girl shown from the master data is not owned, so no costume statuses are held for her.
        Assert.Null(StatusManager.Data.CostumeStatuses);
    }

    [Fact]
    public void The_costume_panel_lists_her_form_then_her_costumes_and_the_worn_costume_shows_on_the_overlay_and_at_home()
    {
        var girl = Home();
        Open(girl);
        // Her attack in her plain form, the base for the +50 the yukata brings.
        var attack = StatusManager.Data!.UserWeaponDetail!.buffed_attack;
        OpenCostumes();
        var panel = Canvas.Costume;
        var tiles = panel.List.Items.Where(i => i.GameObject.ActiveSelf).ToList();
        // Her one form, then the uniform (sort 10) before the yukata (sort 20); the animated costume is not offered here.
        Assert.Equal([new(1001, 0), new(0, 2), new(0, 1)], tiles.Select(t => t.Content));
        // In a tile's content a form has costume 0 and a costume has weapon 0. She wears her form,
        // so that tile is chosen; the uniform is not owned, so it is shaded, yet it can be
        // obtained.
        Assert.Equal([true, false, false], tiles.Select(t => t.Chosen));
        Assert.Equal([false, true, false], tiles.Select(t => t.Masked));
        Assert.True(tiles[1].Available);
        Assert.Equal(WeaponStatus.UI.Costume.Face.Submit, panel.ButtonFace);

        // Picking a costume she lacks turns the button from submit to link; picking the owned
        // yukata below turns it back.
        tiles[1].BtnChoice();
        Assert.Equal((WeaponStatus.UI.Costume.Face.Link, TestServerLink), (panel.ButtonFace, panel.LinkTo));
        Assert.Equal(["衣装チケットで開放できます"], panel.Effects.Items.Where(i => i.GameObject.ActiveSelf).Select(i => i.Text));
        tiles[2].BtnChoice();
        Assert.Equal(["攻撃力+50", "防御力+30"], panel.Effects.Items.Where(i => i.GameObject.ActiveSelf).Select(i => i.Text));
        Assert.Equal([21f, 21f], panel.Effects.Items.Where(i => i.GameObject.ActiveSelf).Select(i => i.FontSize));
        // 9011 is the picture id of the yukata; it comes back in her status pictures and as the
        // assistant's look.
        Assert.Equal((WeaponStatus.UI.Costume.Face.Submit, false, 9011), (panel.ButtonFace, panel.Forbidden, panel.TextureId));
        // The large picture is switched on later than the choice, so it is awaited.
        RunUntil(() => panel.GirlImage.Enabled, "the yukata's large picture");

        panel.BtnSubmit();
        RunUntil(() => GraphState == "Status" && StatusManager.Data!.UserWeapon!.current_weapon_costume_id == 1, "her in the yukata");
        // The change must reach three copies: the server's store, the player's data and the status
        // data, whose reload pair names form 0 and costume 1.
        Assert.Equal(1, Stored(s => Armory.Weapon(s, girl)!.Int("current_weapon_costume_id")));
        Assert.Equal(1, UserData.FindUserWeaponById(girl)!.current_weapon_costume_id);
        Assert.Equal((0, 1), (StatusManager.Data!.ReloadWeaponId, StatusManager.Data.ReloadCostumeId));
        // The rise equals the 攻撃力+50 the panel announced for the yukata.
        Assert.Equal(attack + 50, StatusManager.Data.UserWeaponDetail!.buffed_attack);
        // Her costume's stand, its damaged picture (she owns it damaged) and the card of her form.
        Assert.Equal([(9011, true), (9011, true), (1001, true)], StatusManager.Data.WeaponPictures.Select(p => (p.imageId, p.show)));
        Assert.False(Canvas.Costume.GameObject.ActiveSelf);
        // The carousel reports the picture it comes to rest on.
        Canvas.Picture.Scroll.Fixed.FixedScrollPosition = -1;
        // Position -1 brings the second picture to rest, which is index 1. The index comes from
        // the graph's state and the type from the carousel, so both must agree.
        RunUntil(() => StatusManager.State!.ScrollIndex == 1 && Canvas.Picture.Scroll.CurrentPictureParts?.Picture.type == WeaponStatus.UI.PictureParts.Type.Damage, "her damaged picture in place");
        // One point for each of the three pictures, with the one at index 1 lit.
        Assert.Equal((3, 1), (Canvas.Picture.Scroll.Points.Count, Canvas.Picture.Scroll.Points.Lit));
        Canvas.Picture.Scroll.MoveTo(0);
        RunUntil(() => StatusManager.State!.ScrollIndex == 0, "her stand in place again");
        // Her profile names the costume she wears beside her arts, measurements and skills.
        var profile = Canvas.Parameter.Profile;
        Assert.Equal((true, "夏祭りの浴衣"), (profile.CostumeShown, profile.CostumeName));
        Assert.Equal("紅蓮一閃 Lv.1<size=19>/10</size>", profile.PyrelName);
        Assert.Equal(("3", "敵単体に炎の大ダメージを与える。"), (profile.PyrelCost, profile.PyrelDescription));
        Assert.Equal(["16歳", "158cm", "46kg", "B82/W57/H84", "焼きたてのパン", "雨の日", "赤井 ほのか"], profile.Measurements);
        Assert.Equal(["フランメの加護"], profile.Skills.Where(k => k.GameObject.ActiveSelf).Select(k => k.SkillName));
        Assert.True(profile.Skills[0].Caption);
        // The icon arrives after the texts, so it gets a wait of its own.
        RunUntil(() => profile.Skills[0].IconShown, "her face on her skill's row");

        // The assistant chooser lists every look of her line, the animated costume too.
        Canvas.SubMenu.OnAssistant();
        // The chooser is recognised by its active rows, not by a state of the graph.
        RunUntil(() => Canvas.Assistant.Rows.Any(r => r.GameObject.ActiveSelf), "the assistant chooser");
        var rows = Canvas.Assistant.Rows.Where(r => r.GameObject.ActiveSelf).ToList();
        Assert.Equal([new(1001, 0), new(0, 2), new(0, 1), new(0, 3)], rows.Select(r => r.Content));
        // Locked are the looks she does not own: the uniform and the animated costume.
        Assert.Equal([false, true, false, true], rows.Select(r => r.Locked));
        Canvas.Assistant.OnSelect(rows[2]);
        // She may be the assistant already: the device's stored look says when the reply has landed.
        RunUntil(() => GameData.AssistantTextureId == 9011, "the yukata as the assistant");
        // The stored leader's weapon_id holds the look's picture id 9011, not her master id 1001;
        // the costume id stands beside it.
        Assert.Equal((1, 9011), Stored(s => (s.Json(HomeRoutes.Document)["leader"]!["weapon_costume_id"]!.GetValue<int>(), s.Json(HomeRoutes.Document)["leader"]!["weapon_id"]!.GetValue<int>())));

        // Back from the panel sends nothing, whatever tile was chosen.
        var sent = Server.Requests.Count(r => r.Path.EndsWith("/change_costume", StringComparison.Ordinal));
        OpenCostumes();
        Assert.Equal(new CostumeContent(0, 1), Canvas.Costume.List.Items.Single(i => i.Chosen).Content);
        // Picks her plain form while she wears the yukata, so that a choice sent by mistake would
        // show in the request count and in the store.
        Canvas.Costume.List.Items[0].BtnChoice();
        Canvas.Header.OnBack();
        RunUntil(() => GraphState == "Status", "back to her status");
        Assert.Equal(sent, Server.Requests.Count(r => r.Path.EndsWith("/change_costume", StringComparison.Ordinal)));
        Assert.Equal(1, Stored(s => Armory.Weapon(s, girl)!.Int("current_weapon_costume_id")));

        StatusManager.Close();
        RunUntil(() => GraphState == "Standby", "the close");
        // The reload pair lasts until the overlay closes, which sets it back to zero.
        Assert.Equal((0, 0), (StatusManager.Data!.ReloadWeaponId, StatusManager.Data.ReloadCostumeId));
    }

    [Fact]
    public void The_costume_strip_keeps_only_the_tiles_in_view_and_scrolls_to_her_last_look()
    {
        // Called for the player it creates; the girl it returns is not needed, as this test takes
        // the one with master id 1003.
        Home();
        var girl = Stored(s => Armory.Weapons(s).OfType<System.Text.Json.Nodes.JsonObject>().First(w => w.Int("weapon_id") == 1003).Int("id"));
        Open(girl);
        OpenCostumes();
        var list = Canvas.Costume.List;
        var looks = StatusManager.Data!.CostumeList;
        // Her one form, then her six costumes: more than the strip shows at once.
        Assert.Equal(7, looks.Count);
        Assert.Equal(looks.Count, list.Scroll.ItemCount);
        // At least one tile but fewer than the seven looks: the strip makes tiles for what is in
        // view, while ItemCount covers the whole list.
        Assert.InRange(list.Items.Count, 1, looks.Count - 1);
        Assert.Equal(looks.Take(list.Items.Count), list.Items.Select(i => i.Content));

        // The index counts from 0, so the seventh look is 6.
        list.Scroll.GoToListItem(looks.Count - 1);
        RunUntil(() => list.Items.Any(i => i.Content == looks[^1]), "her last look in view");
        // Her first look must have lost its tile by now, or the strip would be keeping tiles that
        // are out of view.
        Assert.DoesNotContain(list.Items, i => i.Content == looks[0]);
        // A tile scrolled in is filled for its own look: a costume she does not own is shaded.
        var last = list.Items.Single(i => i.Content == looks[^1]);
        Assert.True(last.Masked);
        last.BtnChoice();
        Assert.Equal("暁の旅装", Canvas.Costume.SelectName);
        // The tile is looked up again by its content, because tiles belong to looks only while
        // these are in view.
        Assert.True(list.Items.Single(i => i.Content == looks[^1]).Chosen);
    }

    /// <summary>
    /// Taken from the server's own routes, so the expected link and the one sent cannot drift
    /// apart.
    /// </summary>
    private const string TestServerLink = WeaponStatusRoutes.CostumeLink;

    [Fact]
    public void A_costume_she_can_obtain_leads_through_the_redirect_to_its_link_and_the_overlay_closes()
    {
        var girl = Home();
        var closed = 0;
        // Calls the overlay directly instead of through Open, which passes no close callback; here
        // the callback is counted and must come exactly once.
        StatusManager.ShowUserWeapon(girl, () => closed++);
        RunUntil(() => GraphState == "Status" && StatusManager.Data?.UserWeapon?.id == girl, "her status");
        OpenCostumes();
        // Form 0 with costume 2 is the uniform, which she can obtain but does not own.
        Canvas.Costume.SetContent(0, 2);
        Assert.Equal(WeaponStatus.UI.Costume.Face.Link, Canvas.Costume.ButtonFace);
        var sent = Server.Requests.Count(r => r.Path.EndsWith("/change_costume", StringComparison.Ordinal));
        var overlapped = false;
        Canvas.Costume.BtnSubmit();
        RunUntil(() =>
        {
            // Sampled at each poll and kept once true, because an overlap of the two scenes would
            // be over by the time the wait ends.
            overlapped |= Loaded("Item") && Loaded("Home");
            return Shown == SceneSendKey.Item && GraphState == "Standby";
        }, "the items the link leads to, the overlay closed");
        // Through the stopover: home is gone before the items load, and the stopover idles, loaded, until the change after.
        Assert.False(overlapped, "the items loaded while home was still loaded");
        RunUntil(() => Redirect.RedirectManager.State?.IsStandby == true, "the stopover idle");
        // The stopover stays loaded but is already listed for unloading, which the next scene
        // change carries out.
        Assert.Contains(Redirect.RedirectScene.SceneName, Vorel.SceneManager.UnloadScenes);
        Assert.Equal(1, closed);
        Assert.Equal(0, Stored(s => Armory.Weapon(s, girl)!.Int("current_weapon_costume_id")));
        // Following the link must not count as a costume change, so no such request may have been
        // added.
        Assert.Equal(sent, Server.Requests.Count(r => r.Path.EndsWith("/change_costume", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_server_refuses_a_costume_she_does_not_own_and_keeps_what_she_wears()
    {
        var girl = Home();
        Open(girl);
        // Calls the API directly, because the panel would offer a link for this costume and never
        // send the request.
        var refused = Replies.WaitIncludingErrors<Model.ChangeUserWeaponCostumeResult>(h => ApiCall.ChangeUserWeaponCostume(girl, 0, 2, h));
        RunUntil(() => refused.IsDone || SceneFront.Instance?.Dialogs.Current is not null, "the refusal");
        Assert.Equal("この衣装は持っていません", SceneFront.Instance?.Dialogs.Current?.Text);
        Assert.Equal(0, Stored(s => Armory.Weapon(s, girl)!.Int("current_weapon_costume_id")));
        var statuses = Ask<Model.CostumeStatusList>(h => ApiCall.GetUserWeaponCostumeStatuses(girl, h), "her costume statuses").costume_statuses!;
        Assert.Equal([(1001, 0, true), (0, 1, true), (0, 2, false), (0, 3, false)], statuses.Select(s => (s.weapon_id, s.weapon_costume_id, s.usable)));
        // In the order of the line above, only the uniform (0, 2) can be obtained; the animated
        // costume is neither usable nor obtainable.
        Assert.Equal([false, false, true, false], statuses.Select(s => s.obtainable));
    }

    [Fact]
    public void The_motion_preview_loops_her_three_attacks_a_guard_and_a_rest_with_a_recoil_per_hit()
    {
        var girl = Home();
        Open(girl);
        Canvas.Menu.PlayMotion();
        var motion = Canvas.Motion;
        RunUntil(() => GraphState == "Motion" && motion.Fighter is not null && motion.AtkCount == 1, "her first attack");
        // The battle's own fighter plays her: a member-less figure whose attacks last as long as their clips.
        var fighter = motion.Fighter!;
        // The preview's fighter has no party member behind it, so code that asks for its Player
        // throws.
        Assert.Throws<InvalidOperationException>(() => fighter.Player);
        Assert.Equal(WeaponStatus.UI.Motion.FighterScale, fighter.Bone!.BoneScale);
        Assert.True(fighter.IsPlayingAttack(1));
        // The count at the start of the round; the hits are measured from here.
        var recoils = motion.Enemy.Recoils;
        // Her target is a picture of a training dummy, not a plate with a word on it.
        Assert.NotNull(motion.Enemy.GetComponent<Platform.UI.Image>()!.Sprite);
        Assert.Empty(motion.Enemy.GetComponentsInChildren<Platform.UI.Text>());
        // AtkCount runs 1, 2, 3 through the attacks and reaches 4 at the guard.
        RunUntil(() => motion.AtkCount == 4, "the guard after her third attack");
        Assert.True(fighter.Bone.IsPlaying("guard"));
        // Unscaled time is not affected by the game's time scale, so the pauses are measured in
        // real seconds.
        var guardFrom = Platform.Time.UnscaledTime;
        RunUntil(() => fighter.Bone.IsPlaying("wait"), "the rest after the guard");
        var restFrom = Platform.Time.UnscaledTime;
        RunUntil(() => motion.AtkCount == 1, "her first attack again");
        // A second of guard, then a second of rest, on real time.
        Assert.InRange(restFrom - guardFrom, 0.95f, 1.1f);
        // The changes are noticed at a poll, a little after they happen, so a range is checked and
        // not an exact second.
        Assert.InRange(Platform.Time.UnscaledTime - restFrom, 0.95f, 1.1f);
        // Her hit counts are [2, 3, 4]: nine recoils for one round.
        RunUntil(() => motion.Impacts == 0 && motion.Enemy.Recoils - recoils >= 9, "the round's hits");
        // 2 + 3 + 4 makes 9. The next round has already begun by now, and its first attack may add
        // its 2 hits, so up to 11 is accepted.
        Assert.InRange(motion.Enemy.Recoils - recoils, 9, 11);
        // Her master's hit effect (3, her sword's slash) plays on each hit, over the element's slash (0), which is turned
        // as the battle turns it on an enemy, at the preview's double size.
        Assert.NotEmpty(motion.Effect.Pooled(3));
        var sparks = motion.Effect.Pooled(0);
        Assert.NotEmpty(sparks);
        Assert.All(sparks, c => Assert.Equal(new System.Numerics.Vector3(WeaponStatus.UI.MotionEffect.EffectScale), c.Transform.LocalScale));
        // One turned effect is enough here, whereas the scale above must hold for all of them.
        Assert.Contains(sparks, c => c.Transform.LocalRotation != System.Numerics.Quaternion.Identity);

        Canvas.Header.OnBack();
        RunUntil(() => GraphState == "Status", "back to her status");
        // Leaving the preview must let go of the fighter as well as hide the panel.
        Assert.Null(motion.Fighter);
        Assert.False(motion.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Endings of the request paths; the girl's id in front of them differs from run to run, so the
    /// sweep matches by suffix.
    /// </summary>
    public static TheoryData<string> Requests() => ["/costume_statuses", "/change_costume"];

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_failed_costume_request_shows_its_dialog_and_stores_nothing(string which)
    {
        // Shared by the sweep's steps and set anew for each run. A run ends when the request
        // succeeded, or when a dialog was seen and closed and her status has then been showing for
        // more than 90 polls; quiet goes up only while all of that holds.
        var (girl, sawDialog, quiet) = (0, false, 0);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                girl = Home();
                Open(girl);
                if (which == "/change_costume")
                {
                    OpenCostumes();
                    // The yukata is hers already, so the change would go through if the request
                    // did not fail.
                    Canvas.Costume.SetContent(0, 1);
                }
                (sawDialog, quiet) = (false, 0);
            },
            Start = () =>
            {
                if (which == "/change_costume") Canvas.Costume.BtnSubmit();
                else Canvas.SubMenu.OnCostume();
            },
            Include = r => r.Path.EndsWith(which, StringComparison.Ordinal),
            Drive = () => sawDialog |= Dialogs.Current is not null,
            Finished = () => (which == "/change_costume" ? StatusManager.Data?.UserWeapon?.current_weapon_costume_id == 1 : GraphState == "Costume")
                || (sawDialog && Dialogs.Current is null && GraphState == "Status" && ++quiet > 90),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                Assert.Equal(0, UserData.FindUserWeaponById(girl)!.current_weapon_costume_id);
                // A closed overlay holds no girl; the fallback to 0 lets that pass as an unchanged
                // costume.
                Assert.Equal(0, StatusManager.Data?.UserWeapon?.current_weapon_costume_id ?? 0);
                if (which == "/costume_statuses") Assert.NotEqual("Costume", GraphState);
            },
        };
        // Fails when the suffix matched no request, so the theory cannot pass without having tried
        // a failure.
        Assert.NotEmpty(sweep.Run());
    }
}

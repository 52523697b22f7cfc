using InviteSerial;
using InviteSerial.UI;
using LogChatEngine;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>The invite serial screen over home: the player's serial and its rewards, its detail, copying and posting the code.</summary>
public sealed class InviteSerialFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private static bool Listed => InviteSerialManager.State?.Owner?.CurrentRootStateName == "Show" && InviteSerialManager.UI!.Serials.Rows.Count > 0;

    private void Open()
    {
        SceneParameter.data.invite.previous = SceneSendKey.GameMenu;
        ShellEvents.TrySendEvent(SceneSendKey.InviteSerial);
        RunUntil(() => Shown == SceneSendKey.InviteSerial && Listed, "the serial list");
    }

    [Fact]
    public void The_serial_row_shows_its_rewards_its_detail_copies_the_code_and_posting_goes_through_the_spell_confirm()
    {
        EnterHome();
        Open();
        // The screen's own pictures come from its bundle; a first visit opens its leaflet over the list.
        Assert.True(InviteSerialManager.UI!.Serials.BannerShown);
        var leaflet = SceneFront.Instance!.Leaflet;
        RunUntil(() => leaflet.IsActive && !leaflet.IsLoading, "the serials' leaflet");
        Assert.Equal(((int)TutorialLeaflet.Type.Serial, 2), (leaflet.AssetId, leaflet.Images.Count));
        leaflet.Close();
        RunUntil(() => !leaflet.IsActive, "the leaflet closed");
        var row = InviteSerialManager.UI.Serials.Rows.Single();
        Assert.Equal("お友達招待キャンペーン", row.Title);
        Assert.True(row.Issued);
        Assert.Equal([true, true, true, false], row.IconsShown);
        Assert.Equal([false, false, false, false], row.MasksShown);
        Assert.False(row.AllEarned);

        row.OnSerial();
        var confirm = InviteSerialManager.UI.Confirm;
        RunUntil(() => InviteSerialManager.State!.Owner!.CurrentRootStateName == "Confirm" && confirm.GameObject.ActiveInHierarchy, "the detail");
        var code = confirm.Code;
        Assert.Matches("^[A-Z0-9]{12}$", code);
        Assert.True(confirm.CanCopy);
        Assert.True(confirm.FrameShown);
        // Nobody has used the code yet: three empty marks, the fourth slot hidden.
        Assert.Equal([true, true, true, false], confirm.Empties);
        Assert.All(confirm.Users, u => Assert.Null(u));
        confirm.OnCopyButton();
        Assert.Equal(code, Platform.Device.Device.Current.Clipboard.Text);
        Assert.Equal("クリップボードにコピーしました\n\n[" + code + "]", Dialogs.Current!.Text);
        Dialogs.Current.Answer(true);

        confirm.OnLogButton();
        var spell = ChatManager.Instance!.Front!.SpellConfirm!;
        RunUntil(() => spell.GameObject.ActiveInHierarchy && ChatManager.Instance.CurrentType == ChatType.Spell, "the spell confirm over the chat");
        // This player has a guild: the spell may go to its chat too.
        Assert.True(GameData.GuildID > 0);
        Assert.True(spell.GuildOffered);
        spell.SetCheckBox(true);
        spell.OnSubmit();
        RunUntil(() => Server.Requests.Any(r => r.Path == "/serial_messages" && r.Method == "POST"), "the spell post");
        var post = Server.Requests.Single(r => r.Path == "/serial_messages" && r.Method == "POST");
        Assert.Equal(confirm.SerialId, (long)post.Body!["user_invite_serial_id"]!);
        RunUntil(() => Server.Requests.Any(r => r.Path == $"/guilds/{GameData.GuildID}/guild_messages" && r.Method == "POST"), "the spell's guild post");
        Assert.Equal(confirm.SerialId, (long)Server.Requests.Single(r => r.Path == $"/guilds/{GameData.GuildID}/guild_messages" && r.Method == "POST").Body!["user_invite_serial_id"]!);
        RunUntil(() => ChatManager.Instance.Data.GetMessages(ChatType.Spell).Any(m => m.message_type == "Mine"), "the spell in the channel");
        // The code travels with the post, never into the log.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(code, StringComparison.Ordinal));

        // Back closes the detail, then leaves for the game menu it came from.
        Global.UI.BackButton.ExecuteAction();
        RunUntil(() => InviteSerialManager.State!.Owner!.CurrentRootStateName == "Show" && !confirm.GameObject.ActiveInHierarchy, "the detail closed");
        Host.Step(2);
        Global.UI.BackButton.ExecuteAction();
        RunUntil(() => Shown == SceneSendKey.GameMenu, "the game menu");
        // Parked, the screen has given its pictures back; the leaflet was read and stays shut on the next visit.
        RunUntil(() => InviteSerialManager.Asset?.FindParts(InviteSerialAsset.BannerName) is null, "the screen's pictures released");
        Open();
        Host.Step(3);
        Assert.False(leaflet.IsActive);
    }

    /// <summary>Whether the server keeps a post of the player's: in the spell channel, and in the player's guild.</summary>
    private (bool Spell, bool Guild) Kept(string key) => Server.Store.Transact(Server.Store.FindAccount(key)!, s =>
    {
        bool Holds(System.Text.Json.Nodes.JsonNode? list) =>
            list is System.Text.Json.Nodes.JsonArray posts && posts.Any(p => p?["user_id"]?.ToJsonString() == s.Account.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var shared = s.Shared(Vorel.TestServer.ChatChannelRoutes.SharedDocument, static () => []);
        return (Holds(shared["channels"]?["spell"]), Holds(s.Json(Vorel.TestServer.GuildRoutes.Document)["messages"]));
    });

    [Fact]
    public void Each_failure_of_the_spells_two_posts_shows_its_dialog_and_keeps_that_post_nowhere()
    {
        var (key, submitted, quiet) = ("", false, 0);
        var spellPath = "/serial_messages";
        string GuildPath() => $"/guilds/{GameData.GuildID}/guild_messages";
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                // A device that never read the serials' leaflet: it opens over the list on each walk.
                if (Directory.Exists(VorelUtil.persistentDataPath))
                    foreach (var file in Directory.EnumerateFiles(VorelUtil.persistentDataPath, "*", SearchOption.AllDirectories)) File.Delete(file);
                StartNewRun();
                // The players' posts are the server's: each walk starts where nobody has posted a spell yet.
                Server.Store.ForgetSharedDocuments();
                key = Guid.NewGuid().ToString("N");
                EnterHome(key);
                Open();
                var leaflet = SceneFront.Instance!.Leaflet;
                RunUntil(() => leaflet.IsActive && !leaflet.IsLoading, "the serials' leaflet");
                leaflet.Close();
                RunUntil(() => !leaflet.IsActive, "the leaflet closed");
                (submitted, quiet) = (false, 0);
            },
            Start = () => InviteSerialManager.UI!.Serials.Rows.Single().OnSerial(),
            Include = r => r.Method == "POST" && (r.Path == spellPath || r.Path == GuildPath()),
            // The detail's post button, then the spell confirm with the guild ticked.
            Drive = () =>
            {
                if (submitted) return;
                var confirm = InviteSerialManager.UI!.Confirm;
                var spell = ChatManager.Instance?.Front?.SpellConfirm;
                if (spell is { GameObject.ActiveInHierarchy: true, IsClosing: false } && ChatManager.Instance!.CurrentType == ChatType.Spell)
                {
                    spell.SetCheckBox(true);
                    spell.OnSubmit();
                    submitted = true;
                }
                else if (InviteSerialManager.State!.Owner!.CurrentRootStateName == "Confirm" && confirm.GameObject.ActiveInHierarchy && spell?.GameObject.ActiveSelf != true)
                    confirm.OnLogButton();
            },
            // Both posts answered, or given up, and the chat at rest.
            Finished = () => submitted && Server.Requests.Any(r => r.Path == spellPath) && Server.Requests.Any(r => r.Path == GuildPath())
                && !ChatManager.Instance!.IsTransmission && Dialogs.Current is null && ++quiet > 60,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // A post the server took before its reply was lost is kept there, as any post is, and the channel's next
                // fetch lists it.
                if (c.Kind is not (ErrorSweep.Kind.ErrorReply or ErrorSweep.Kind.ServerError)) return;
                if (c.Path == spellPath) Assert.DoesNotContain(ChatManager.Instance!.Data.GetMessages(ChatType.Spell), m => m.message_type == "Mine");
                var kept = Kept(key);
                Assert.False(c.Path == spellPath ? kept.Spell : kept.Guild, $"{c.Path} kept the post");
            },
        };
        var cases = sweep.Run();
        Assert.Equal(2, cases.Select(c => c.Path).Distinct().Count());
    }

    private static Model.UserInviteSerial Serial(int rewards, int used, int users, string code = "ABC") => new()
    {
        id = 5, used_count = used, code = code,
        invite_serial = new Model.InviteSerial
        {
            id = 9, name = "春の招待",
            issuer_invite_serial_rewards = [.. Enumerable.Range(1, rewards).Select(i => new Model.InviteSerialReward { type = "Item", item_id = 1999 + i })],
        },
        early_used_users = [.. Enumerable.Range(1, users).Select(i => new Model.User { id = i, name = "<b>使った" + i + "</b>" })],
    };

    [Fact]
    public void A_row_masks_the_earned_rewards_and_greys_once_all_are_earned_and_the_detail_names_who_used_the_code()
    {
        EnterHome();
        Open();
        var row = InviteSerialManager.UI!.Serials.Rows.Single();
        var asset = InviteSerialManager.Asset!;
        // (rewards, used_count) → the four slots' icons and masks, the grey mask.
        foreach (var (rewards, used, icons, masks, grey) in new[]
        {
            (3, 0, new[] { true, true, true, false }, new[] { false, false, false, false }, false),
            (3, 1, [true, true, true, false], [true, false, false, false], false),
            (3, 3, [true, true, true, false], [true, true, true, false], true),
            (3, 7, [true, true, true, false], [true, true, true, false], true),
            (0, 0, [false, false, false, false], [false, false, false, false], true),
        })
        {
            row.Set(Serial(rewards, used, 0), asset, InviteSerialManager.State);
            Assert.Equal((string.Join(",", icons), string.Join(",", masks), grey),
                (string.Join(",", row.IconsShown), string.Join(",", row.MasksShown), row.AllEarned));
        }
        // The marks wear the screen's pictures: the issued badge, the earned stamp on each reward slot, the grey veil.
        string?[] worn = [SerialParts.IssuedPicture, .. Enumerable.Repeat(SerialParts.EarnedPicture, 4), SerialParts.GrayPicture];
        Assert.Equal(worn, row.MarkPictures);

        // Two players used a code of three rewards: their names (markup shown as typed), then an empty slot, the fourth hidden.
        var confirm = InviteSerialManager.UI.Confirm;
        confirm.Show(Serial(3, 2, 2), InviteSerialManager.Data!, asset);
        Assert.Equal([Platform.Rendering.RichText.Escape("<b>使った1</b>"), Platform.Rendering.RichText.Escape("<b>使った2</b>"), null, null], confirm.Users);
        Assert.Equal([false, false, true, false], confirm.Empties);
        Assert.True(confirm.CanCopy);
        // Without a code: twelve question marks, copy and post refused.
        confirm.Show(Serial(3, 0, 0, code: ""), InviteSerialManager.Data!, asset);
        Assert.Equal((UIConfirm.NoCode, false), (confirm.Code, confirm.CanCopy));
        confirm.OnCopyButton();
        Assert.Null(Dialogs.Current);

        // Without the screen's pictures (a bundle that could not be read) the detail stands on a plain plate and the
        // list shows no banner, never an empty picture.
        var bare = new InviteSerialAsset();
        confirm.Show(Serial(3, 0, 0), InviteSerialManager.Data!, bare);
        Assert.Equal((false, true), (confirm.FrameShown, confirm.PlainPlateShown));
        InviteSerialManager.UI.Serials.Setup(InviteSerialManager.Data!, bare, InviteSerialManager.State!);
        Assert.False(InviteSerialManager.UI.Serials.BannerShown);
        // Its row's marks fall back to their plain plates and words.
        row.Set(Serial(3, 3, 0), bare, InviteSerialManager.State);
        Assert.All(row.MarkPictures, Assert.Null);
    }

    [Theory]
    [InlineData("招待: {0} {1}", "招待: 春 ABC")]
    [InlineData("コードは{1}です", "コードはABCです")]
    [InlineData("壊れた{2}", "壊れた{2}")]
    public void A_template_takes_the_name_and_the_code(string template, string filled) =>
        Assert.Equal(filled, UIConfirm.Fill(template, "春", "ABC"));

    [Fact]
    public void Each_failure_of_the_serials_fetch_shows_its_dialog_and_gives_the_screen_up()
    {
        SweepFirstFetch(SceneSendKey.InviteSerial, "/user_invite_serials/data", () => InviteSerialManager.Scene?.IsLoad == true, () => InviteSerialManager.State?.Owner?.CurrentRootStateName, () => Listed,
            () => Assert.Null(InviteSerialManager.Data?.UserSerials));
    }
}

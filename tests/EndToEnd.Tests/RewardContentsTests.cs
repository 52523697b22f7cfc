/*
 * Exercises RewardContents on the test host's frame loop, from shared loads to a picture that
 * fails to arrive. Each test waits in ListReady, makes its own RewardContents, fetches, and then
 * advances frames with RunUntil or Host.Step, because a loaded picture is answered only as frames
 * pass. Checks made before any step therefore see the state the fetch call itself left behind.
 */
using Platform;
using Platform.Rendering;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The guild reward pictures against the built-in asset host: one load per (type, id), callbacks on a later frame.</summary>
public sealed class RewardContentsTests(ServerFixture fixture) : ApiTest(fixture)
{
    private void ListReady()
    {
        // VersionUpdate only starts the work, so frames must run until the lock drops before a
        // test fetches.
        AssetController.VersionUpdate();
        RunUntil(() => !AssetController.UpdateLock(), "the version list");
    }

    /// <summary>
    /// Read inside the callbacks, this gives the frame of the answer, not that of the fetch.
    /// </summary>
    private static int Frame => Engine.Current.Time.FrameCount;

    [Fact]
    public void Two_fetches_of_one_pair_share_one_load_and_are_answered_in_one_later_frame_with_one_sprite()
    {
        ListReady();
        var rewards = new RewardContents();
        var got = new List<(Sprite? Sprite, int Frame)>();
        var start = Frame;
        rewards.FetchRewardContent("Weapon", 1001, s => got.Add((s, Frame)));
        rewards.FetchRewardContent("Weapon", 1001, s => got.Add((s, Frame)));
        Assert.Empty(got);
        // Two waiting callbacks count once, since Count goes by distinct (type, id) pair.
        Assert.Equal(1, rewards.Count);

        RunUntil(() => got.Count == 2, "both callbacks");
        Assert.NotNull(got[0].Sprite);
        Assert.Same(got[0].Sprite, got[1].Sprite);
        Assert.Equal(got[0].Frame, got[1].Frame);
        Assert.True(got[0].Frame > start);
        var face = Server.Assets.Packed!.Bundles.Single(b => b.Name == "weapon-stand-s-1001");
        // The server's request log proves the sharing: a second load of the bundle would make this
        // 2.
        Assert.Equal(1, Server.Requests.Count(r => r.Path == AssetHost.BundlePath(face.Name, face.Version)));

        // Already loaded, the callback still waits for a later frame.
        var again = 0;
        rewards.FetchRewardContent("Weapon", 1001, _ => again++);
        Assert.Equal((0, 1), (again, rewards.Count));
        Host.Step(2);
        Assert.Equal(1, again);
    }

    [Fact]
    public void A_guild_title_is_the_built_in_picture_at_once_and_type_words_are_told_apart_by_case()
    {
        ListReady();
        var rewards = new RewardContents();
        Sprite? title = null;
        rewards.FetchRewardContent(RewardContents.GuildTitleType, 3, s => title = s);
        Assert.Equal(RewardContents.GuildTitleSprite, title?.Name);
        Assert.Equal(0, rewards.Count);

        // No frame runs here, so all three stay counted: "Item" and "item" are separate pairs
        // despite the same id, and lower-case "guildtitle" misses the immediate answer.
        rewards.FetchRewardContent("Item", 5, _ => { });
        rewards.FetchRewardContent("item", 5, _ => { });
        rewards.FetchRewardContent("guildtitle", 3, _ => { });
        Assert.Equal(3, rewards.Count);
    }

    [Fact]
    public void Clear_lets_go_of_pictures_still_loading_without_answering_and_a_later_fetch_loads_again()
    {
        ListReady();
        var rewards = new RewardContents();
        var answered = 0;
        rewards.FetchRewardContent("Weapon", 1002, _ => answered++);
        rewards.Clear();
        Assert.Equal(0, rewards.Count);
        // An answer that must not come cannot be awaited, so a fixed 30 frames give the dropped
        // load time to show itself.
        Host.Step(30);
        Assert.Equal(0, answered);

        Sprite? sprite = null;
        rewards.FetchRewardContent("Weapon", 1002, s => sprite = s);
        Assert.Equal(1, rewards.Count);
        RunUntil(() => sprite is not null, "the picture loaded anew");
        // Fetching the same pair again must not revive the callback that Clear dropped.
        Assert.Equal(0, answered);
    }

    [Fact]
    public void A_reward_whose_picture_can_never_come_is_answered_without_a_sprite_and_logged()
    {
        ListReady();
        var rewards = new RewardContents();
        var answers = new List<Sprite?>();
        rewards.FetchRewardContent("Weapon", 0, answers.Add);
        // Waits on the number of answers, because the expected answer is itself null.
        RunUntil(() => answers.Count == 1, "the empty answer");
        Assert.Null(answers[0]);
        Assert.True(Log.Contains(LogLevel.Warning, "RewardContents: a reward picture came without a sprite"));
    }
}

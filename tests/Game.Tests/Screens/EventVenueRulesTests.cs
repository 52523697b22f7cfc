/*
 * Checks pure rules of the event venue by comparing literal inputs with literal answers. Link
 * parsing and the banner's music rule run from theory tables whose rows become separate cases. The
 * return-key test instead writes through VenueLinks into the shared SceneParameter.data and reads
 * the result back from there.
 */
using EventVenue.UI;
using Vorel;

namespace Game.Tests.Screens;

/// <summary>The venue's rules that no server reply decides: which link opens the popup, where the opened screens come back, texts.</summary>
public sealed class EventVenueRulesTests : Shell.ShellTest
{
    /// <summary>
    /// Null means the link does not match at all, while 0 means it matched but its third
    /// comma-separated field could not be read as a number.
    /// </summary>
    public static TheoryData<string, int?> RewardLinks => new()
    {
        { "Scene,EventReward,7", 7 },
        { "xx Scene,EventReward,12", 12 },      // matched anywhere in the text
        { "Scene,Shop,Scene,EventReward,5", 0 }, // matched, but the text's third field is no number
        { "Scene,EventReward,7,extra", 7 },
        { "Scene,EventReward,", null },
        { "Scene,EventReward,x", null },
        { "Scene,EventVenue,7", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(RewardLinks))]
    public void Only_a_score_reward_link_with_a_number_opens_the_popup(string link, int? eventId) =>
        Assert.Equal(eventId, VenueLinks.RewardEvent(link));

    [Fact]
    public void The_screens_a_venue_link_opens_come_back_to_the_venue_and_no_key_is_refused()
    {
        // SceneParameter.data is static state, so Init has to run before the keys are set, not
        // after.
        var p = SceneParameter.data;
        p.Init();
        SceneSendKey[] keys = [SceneSendKey.Quest, SceneSendKey.MiniMission, SceneSendKey.Shop, SceneSendKey.Item, SceneSendKey.Memory,
            SceneSendKey.Radaduzo, SceneSendKey.Creation, SceneSendKey.Gift, SceneSendKey.Home];
        // Nine keys must be accepted, but seven fields are read back below: Gift and Home are
        // checked for acceptance alone.
        Assert.All(keys, k => Assert.True(VenueLinks.SetPreviousKey(k)));
        Assert.Equal([42, 42, 42, 42, 42, 42, 42],
            new[] { p.quest.previous, p.miniMission.Previous, p.shop.previous, p.item.previous, p.memory.previous, p.gacha.previous, p.creation.previous }
                .Select(k => (int)k));
    }

    /// <summary>
    /// The rows give link, key and whether the music keeps playing. "Scene,Quest,3" fails because
    /// it does not contain "EventQuest".
    /// </summary>
    public static TheoryData<string, string, bool> MusicKeys => new()
    {
        { "Scene,EventQuest,3", "EventQuest", true },
        { "scene,eventquest,3", "EventQuest", true },
        { "Scene,MultiQuest,3,5", "MultiQuest", true },
        { "Scene,Quest,3", "EventQuest", false },
    };

    [Theory]
    [MemberData(nameof(MusicKeys))]
    public void A_banner_keeps_the_music_for_the_event_quests_in_any_letter_case(string link, string key, bool keeps) =>
        Assert.Equal(keeps, MainButton.CheckKeepBGM(link, key));

    [Fact]
    public void The_next_rewards_name_carries_its_count_only_above_one()
    {
        Assert.Equal("魔剣召喚券", EventReward.NameOf(new global::Model.EventReward { content_name = "魔剣召喚券", quantity = 1 }));
        Assert.Equal("ダイヤ×100", EventReward.NameOf(new global::Model.EventReward { content_name = "ダイヤ", quantity = 100 }));
        Assert.Equal("", EventReward.NameOf(null));
    }
}

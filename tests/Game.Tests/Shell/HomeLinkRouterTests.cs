/*
 * Feeds link strings to ZovoBanner.LinkEvent and checks three outcomes: the parameters written,
 * the keys recorded in ShellEvents, and the addresses recorded in Opened. Links holds one row per
 * link form, and the theory runs each row from a reset state. A separate test covers web addresses
 * and the optional key filter, which decides on sending only.
 */
using HomeEngine.UI;
using Platform;
using Vorel;

namespace Game.Tests.Shell;

/// <summary>The home's own router: what each link writes into the screen parameters and which key it sends, from its own table.</summary>
public class HomeLinkRouterTests : LinkTableTest
{
    /// <summary>
    /// The third item is a delegate because rows are built before a link runs, so it has to read
    /// the parameters afterwards; rows with () =&gt; true check only that nothing is sent. Bad
    /// numbers are treated by scene: "Scene,Gacha,Slot,3,x,5" skips the x and keeps 3 and 5, while
    /// "Scene,Quest,10,x,2001" keeps area 10 but leaves the quest at 0. An empty key list does not
    /// mean nothing was written: "Scene,FloatShop,12" still sets shopId to 12.
    /// </summary>
    public static TheoryData<string, SceneSendKey[], Func<bool>> Links() => new()
    {
        { "Scene,Gacha", [SceneSendKey.Radaduzo], () => P.gacha is { groupId: 0, searchSlotIds: null } },
        { "Scene,Gacha,12", [SceneSendKey.Radaduzo], () => P.gacha.groupId == 12 },
        { "Scene,gacha,12", [SceneSendKey.Radaduzo], () => P.gacha.groupId == 12 },
        { "Scene,Gacha,Slot,3,x,5", [SceneSendKey.Factory], () => P.gacha.searchSlotIds!.SequenceEqual([3, 5]) && P.gacha.groupId == -2 },
        { "Scene,status", [], () => true },
        { "Scene,7", [], () => true },
        { "Scene,Quest", [SceneSendKey.Quest], () => P.quest is { areaId: 0, questId: 0 } },
        { "Scene,Quest,10,x,2001", [SceneSendKey.Quest], () => P.quest is { areaId: 10, questId: 0 } },
        { "Scene,Quest,10,99,2001", [SceneSendKey.Quest], () => P.quest is { areaId: 10, questId: 2001 } },
        { "Scene,QuestMenu", [SceneSendKey.QuestMenu], () => P.quest is { areaId: 0, questId: 0 } },
        { "Scene,MultiQuest,x,guest,5,<森>", [SceneSendKey.Quest],
            () => P.quest is { guest: true, entryType: Quest.EntryType.None, searchAreaName: "森", areaId: 5 } && P.quest.searchAreaIds!.SequenceEqual([5]) },
        { "Scene,MultiQuest,1", [], () => true },
        { "Scene,EventQuest", [SceneSendKey.Quest], () => P.quest.searchAreaIds is { Length: 0 } },
        { "Scene,Shop,ShopCategoryId:4", [SceneSendKey.Shop], () => P.shop is { shopCategoryId: 4, shopId: 0 } },
        { "Scene,Shop,ShopId:4", [SceneSendKey.Shop], () => P.shop is { shopCategoryId: 0, shopId: 4 } },
        { "Scene,Shop,Other:4", [SceneSendKey.Shop], () => P.shop is { shopCategoryId: 0, shopId: 4 } },
        { "Scene,Shop,ShopId:x", [SceneSendKey.Shop], () => P.shop is { shopCategoryId: 0, shopId: 0 } },
        { "Scene,Shop,12", [SceneSendKey.Shop], () => P.shop.shopId == 12 },
        { "Scene,FloatShop,12", [], () => P.shop.shopId == 12 },
        { "Scene,Reward,9,RankingUser", [SceneSendKey.Reward], () => P.reward is { eventId: 9, sceneType: Reward.SceneType.RankingUser } },
        { "Scene,Reward,9,zzz", [SceneSendKey.Reward], () => P.reward is { eventId: 9, sceneType: Reward.SceneType.None } },
        { "Scene,Reward,0", [], () => P.reward.eventId == 0 },
        { "Scene,EventVenue,x", [], () => P.eventVenue.eventId == 0 },
        { "Scene,Tribute,8", [SceneSendKey.Tribute], () => P.tribute.eventId == 8 },
        { "Scene,MiniMission,2", [SceneSendKey.MiniMission], () => P.miniMission.ListType == 2 },
        { "Scene,Guild,EmblemList", [SceneSendKey.Guild], () => P.guild.emblem },
        { "Scene,Memory,2,4", [SceneSendKey.Memory], () => P.memory is { PartId: 2, ChapterId: 4 } },
        { "Scene,Memory,0,4", [SceneSendKey.Memory], () => P.memory is { PartId: 0, ChapterId: 0 } },
        { "Scene,Collection,picture", [SceneSendKey.Collection], () => P.collection.type == CollectionEngine.CollectionType.Picture },
        { "Scene,Item,1,x,3", [SceneSendKey.Item], () => P.item.itemIds!.SequenceEqual([1, 3]) },
        { "Scene,Creation,limited", [SceneSendKey.Creation], () => P.creation.limited },
        { "Scene,Smithy,1052,Costume,3", [SceneSendKey.Smithy], () => P.smithy is { weaponBaseId: 1052, contentType: Smithy.WorkType.Costume, contentId: 3 } },
        { "Scene,Smithy,Recipe,7", [SceneSendKey.Smithy], () => P.smithy is { weaponBaseId: 0, contentType: Smithy.WorkType.Recipe, contentId: 7 } },
        { "Scene,Blacksmith,Reinforce", [SceneSendKey.Smithy], () => P.smithy.contentId == 0 },
        // Only a few whole scenes may be loaded by a link; movie names stay in their folder.
        { "Load,Root", [], () => ShellEvents.SceneLoads.Count == 0 },
        { "Load,Title", [], () => ShellEvents.SceneLoads.SequenceEqual(["Title"]) },
        { "Scene,Miraz,ending_1", [], () => ShellEvents.SceneLoads.SequenceEqual([VorelManager.SceneName]) && UserManager.EpilogueName == "ending_1" },
        { "Movie,../../secret", [], () => true },
        // The kind words are exact: this is a web address, and not one the browser may open.
        { "scene,Gacha,12", [], () => P.gacha.groupId == 0 },
        { "javascript:alert(1)", [], () => true },
    };

    /// <summary>
    /// The key list is compared in full and in order, so an extra key fails a row just as a missing
    /// one does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Links))]
    public void Each_link_writes_its_parameters_and_sends_its_key(string link, SceneSendKey[] sent, Func<bool> written)
    {
        P.Init();
        // Keys and scene loads recorded earlier would otherwise count towards this row, as several
        // predicates compare the complete list of scene loads.
        ShellEvents.Clear();
        ZovoBanner.LinkEvent(link, null);
        Assert.Equal(sent, ShellEvents.SentEvents);
        Assert.True(written(), $"{link}: the parameters are not as expected");
        // Holds for each row, including the "javascript:" one and "scene,Gacha,12", whose
        // lower-case kind word keeps it from being read as a scene link.
        Assert.Empty(Opened);
    }

    /// <summary>
    /// The first half checks that an address reaches Opened unchanged, query included; the second
    /// that writing parameters does not depend on the filter's answer.
    /// </summary>
    [Fact]
    public void A_web_address_opens_and_a_refusing_key_filter_still_leaves_the_parameters_written()
    {
        ZovoBanner.LinkEvent("https://www.example.jp/news?id=3", null);
        Assert.Equal(["https://www.example.jp/news?id=3"], Opened);

        P.Init();
        ShellEvents.Clear();
        var asked = new List<SceneSendKey>();
        // The filter notes the key it is asked about and refuses it. It is asked once, with the
        // key that would have been sent.
        ZovoBanner.LinkEvent("Scene,Gacha,Slot,4", k => { asked.Add(k); return false; });
        Assert.Equal([SceneSendKey.Factory], asked);
        // The slot link's group id of -2 is in place although the send was refused, so a caller
        // that refuses a key must still expect changed parameters.
        Assert.Equal(-2, P.gacha.groupId);
        Assert.Empty(ShellEvents.SentEvents);
    }
}

/*
 * Runs link strings through LinkManager.Action and checks the three things a link can touch: the
 * shared screen parameters, the keys sent to change screen, and the addresses handed to the
 * browser. LinkTableTest swaps the browser for a recording list, so nothing really opens. The
 * theory takes one row per link and resets the shared state before acting, since parameters and
 * recorded events are static and outlive a test. The separate facts cover an address that does
 * open, a key check that refuses, and the log entry for a short link.
 */
using Platform;
using Vorel;
using Vorel.LinkTo;

namespace Game.Tests.Shell;

/// <summary>A router's table of cases: the screen parameters, the browser's addresses asked for without a question.</summary>
public abstract class LinkTableTest : ShellTest
{
    /// <summary>
    /// Looked up on each use, so a row's check reads the parameters as they stand after the link
    /// has run.
    /// </summary>
    protected static SceneParameter P => SceneParameter.data;

    /// <summary>
    /// Belongs to the test instance, so it starts empty for each row and needs no clearing.
    /// </summary>
    protected List<string> Opened { get; } = [];

    protected LinkTableTest()
    {
        // OriginalString keeps the address as it was written, so a test can compare it with the
        // link's exact text.
        Browser.Opener = u => Opened.Add(u.OriginalString);
        VorelUtil.OpenUrlConfirm = static () => false;
    }
}

/// <summary>The link router's table of cases: what each link writes into the screen parameters and which key it sends.</summary>
public class LinkRouterTests : LinkTableTest
{

    /// <summary>
    /// Each row's check is a delegate because rows are built before the link runs. Fields that are
    /// not numbers drop out of id lists: "Slot,3,x,5" gives [3, 5]. A lone number that cannot be
    /// read becomes 0, as in "Gacha,abc". One EventQuest id fills both areaId and the search list,
    /// while two leave areaId at 0. A Memory part of 0 discards the chapter too, so "0,4" gives 0
    /// and 0. An event id of 0 sends no key. Rows whose check is just true rest on the key and
    /// browser assertions.
    /// </summary>
    public static TheoryData<string, SceneSendKey[], Func<bool>> Links() => new()
    {
        { "Scene,Shop,12", [SceneSendKey.Shop], () => P.shop.shopId == 12 },
        // The floating shop opens over the screen: no key is sent, so nothing changes screen.
        { "Scene,FloatShop,12", [], () => P.shop is { shopId: 12, previous: SceneSendKey.None } },
        { "Scene,Gacha,Slot,3,x,5", [SceneSendKey.Factory], () => P.gacha.searchSlotIds!.SequenceEqual([3, 5]) && P.gacha.groupId == -2 },
        { "Scene,Gacha,7", [SceneSendKey.Radaduzo], () => P.gacha.groupId == 7 },
        { "Scene,Gacha,abc", [SceneSendKey.Radaduzo], () => P.gacha.groupId == 0 },
        { "Scene,Quest,10,99,2001", [SceneSendKey.Quest], () => P.quest is { areaId: 10, questId: 2001 } },
        { "Scene,Quest", [SceneSendKey.Quest], () => P.quest is { areaId: 0, questId: 0 } },
        { "Scene,EventQuest,5", [SceneSendKey.Quest], () => P.quest.areaId == 5 && P.quest.searchAreaIds!.SequenceEqual([5]) },
        { "Scene,EventQuest,5,6", [SceneSendKey.Quest], () => P.quest.areaId == 0 && P.quest.searchAreaIds!.SequenceEqual([5, 6]) },
        { "Scene,MultiQuest,x,HOST,3,4", [SceneSendKey.Quest], () => !P.quest.guest && P.quest.searchAreaIds!.SequenceEqual([3, 4]) },
        { "Scene,MultiQuest,x,guest,<Forest>", [SceneSendKey.Quest], () => P.quest is { guest: true, searchAreaName: "Forest", searchAreaIds.Length: 0 } },
        { "Scene,MultiQuest,x,guest", [SceneSendKey.Quest], () => P.quest is { guest: true, searchAreaIds: null } },
        { "Scene,Smithy,Recipe,7", [SceneSendKey.Smithy], () => P.smithy is { weaponBaseId: 0, contentType: Smithy.WorkType.Recipe, contentId: 7 } },
        { "Scene,Smithy,1052,Costume,3", [SceneSendKey.Smithy], () => P.smithy is { weaponBaseId: 1052, contentType: Smithy.WorkType.Costume, contentId: 3 } },
        { "Scene,Blacksmith,reinforce", [SceneSendKey.Smithy], () => P.smithy is { contentType: Smithy.WorkType.Item, contentId: 2000 } },
        { "Scene,Reward,9", [SceneSendKey.Reward], () => P.reward is { eventId: 9, sceneType: Reward.SceneType.ScoreReward } },
        { "Scene,Reward,9,zzz", [SceneSendKey.Reward], () => P.reward is { eventId: 9, sceneType: Reward.SceneType.None } },
        { "Scene,Reward,0", [], () => P.reward.eventId == 0 },
        { "Scene,EventVenue,0", [], () => P.eventVenue.eventId == 0 },
        { "Scene,Tribute,8", [SceneSendKey.Tribute], () => P.tribute.eventId == 8 },
        { "Scene,Memory,0,4", [SceneSendKey.Memory], () => P.memory is { PartId: 0, ChapterId: 0 } },
        { "Scene,Memory,2,4", [SceneSendKey.Memory], () => P.memory is { PartId: 2, ChapterId: 4 } },
        { "Scene,Collection,picture", [SceneSendKey.Collection], () => P.collection.type == CollectionEngine.CollectionType.Picture },
        // A view is named, never numbered: a number leaves the last view.
        { "Scene,Collection,7", [SceneSendKey.Collection], () => P.collection.type == CollectionEngine.CollectionType.Weapon },
        { "Scene,Collection,2", [SceneSendKey.Collection], () => P.collection.type == CollectionEngine.CollectionType.Weapon },
        { "Scene,Item,1,x,3", [SceneSendKey.Item], () => P.item.itemIds!.SequenceEqual([1, 3]) },
        { "Scene,Creation,limited", [SceneSendKey.Creation], () => P.creation.limited },
        { "Scene,Leaflet,5,Title", [], () => true },
        // Screen links naming nothing known are dropped, not opened as addresses.
        { "Scene,Home", [], () => true },
        { "Scene,Information,3", [], () => true },
        // Only a few whole scenes may be loaded by a link; movie names stay in their folder.
        { "Load,Root", [], () => ShellEvents.SceneLoads.Count == 0 },
        { "Load,Title", [], () => ShellEvents.SceneLoads.SequenceEqual(["Title"]) },
        { "Movie,../../secret", [], () => true },
        // Only web addresses reach the browser.
        { "javascript:alert(1)", [], () => true },
        { "file:///etc/passwd", [], () => true },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Each_link_writes_its_parameters_and_sends_its_key(string link, SceneSendKey[] sent, Func<bool> written)
    {
        // Without this reset, a value left by an earlier row could satisfy this row's check.
        P.Init();
        // Drops the keys and scene loads recorded so far; the rows for Load compare the whole
        // list.
        ShellEvents.Clear();
        LinkManager.Action(link);
        // Compares the full sequence, so an empty array means that no key at all was sent.
        Assert.Equal(sent, ShellEvents.SentEvents);
        Assert.True(written(), $"{link}: the parameters are not as expected");
        // Holds for each row, including the javascript and file links; the address that does open
        // has its own test.
        Assert.Empty(Opened);
    }

    [Fact]
    public void A_web_address_opens_and_a_refusing_key_check_still_writes_the_parameters()
    {
        LinkManager.Action("https://www.example.jp/news?id=3");
        Assert.Equal(["https://www.example.jp/news?id=3"], Opened);

        P.Init();
        ShellEvents.Clear();
        // The second argument is asked before a key is sent. Refusing it stops the key only: area
        // 10 is still written, so a caller that refuses must expect changed parameters.
        LinkManager.Action("Scene,Quest,10", _ => false);
        Assert.Equal(10, P.quest.areaId);
        Assert.Empty(ShellEvents.SentEvents);
    }

    [Fact]
    public void A_link_with_too_few_fields_logs_what_it_needed()
    {
        // The link splits into four fields, counting "Scene" itself, where five are needed. The
        // table has the same link to show that it sends nothing; here the log must name both the
        // link and the count.
        LinkManager.Action("Scene,Leaflet,5,Title");
        Assert.Contains(Log.Entries, e => e.Message == "split link param error.\nlink:Scene,Leaflet,5,Title\nneed:5");
    }
}

using Platform.Hosting;
using Tribute.UI;
using Vorel;

namespace Game.Tests.Screens.Tribute;

/// <summary>The screens the top's banners and menu buttons open come back to the present event, each by its own keys.</summary>
public sealed class TributeKeyFilterTests
{
    private static SceneSendKey Previous(SceneSendKey key) => key switch
    {
        SceneSendKey.Quest => SceneParameter.data.quest.previous,
        SceneSendKey.Shop => SceneParameter.data.shop.previous,
        SceneSendKey.Memory => SceneParameter.data.memory.previous,
        SceneSendKey.Reward => SceneParameter.data.reward.previous,
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };

    public static TheoryData<SceneSendKey, bool, bool> Keys() => new()
    {
        // the key, a banner sets it back here, a menu button does
        { SceneSendKey.Quest, true, false },
        { SceneSendKey.Shop, true, true },
        { SceneSendKey.Memory, false, true },
        { SceneSendKey.Reward, true, true },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_filter_accepts_the_key_and_sets_the_way_back_only_for_its_own(SceneSendKey key, bool banner, bool menu)
    {
        foreach (var (filter, sets) in new (Func<SceneSendKey, bool>, bool)[] { (TributeKeyFilters.Banner, banner), (TributeKeyFilters.Menu, menu) })
        {
            using var host = new HeadlessHost();
            var before = Previous(key);
            Assert.True(filter(key));
            Assert.Equal(sets ? SceneSendKey.Tribute : before, Previous(key));
        }
    }
}

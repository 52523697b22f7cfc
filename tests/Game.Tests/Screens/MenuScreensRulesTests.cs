/*
 * Pins small pure functions behind the option, supply, item list and download screens by calling
 * them directly, without building a screen. The cases sit on the edges where a rounding, a
 * tolerance or a fallback decides the result.
 */
using OptionEngine.UI;
using Vorel.Sort;

namespace Game.Tests.Screens;

/// <summary>The menu screens' fixed texts and number rules.</summary>
public sealed class MenuScreensRulesTests
{
    /// <summary>
    /// The check for full volume runs before the conversion, lifting 0.99999994 to 100 while 0.999
    /// stays 99. The float nearest 0.53 lies slightly below it and must still show 53, so plain
    /// truncation of the product fails, and plain rounding fails on 0.999.
    /// </summary>
    [Theory]
    [InlineData(0.999f, "99")]
    [InlineData(1f, "100")]
    [InlineData(0.99999994f, "100")]
    [InlineData(0.53f, "53")]
    [InlineData(0f, "0")]
    public void A_volume_shows_as_a_whole_percentage_and_one_within_tolerance_as_100(float stored, string shown) =>
        Assert.Equal(shown, global::Model.UserOptions.ToPercent(SoundOption.MaxVolumeCheck(stored)).ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Levels outside 0 to 2, negative ones included, give an empty text.
    /// </summary>
    [Theory]
    [InlineData(0, SupplyOption.SupplyNoticeLightMessage)]
    [InlineData(1, SupplyOption.SupplyNoticeNormalMessage)]
    [InlineData(2, SupplyOption.SupplyNoticeHeavyMessage)]
    [InlineData(3, "")]
    [InlineData(-1, "")]
    public void The_supply_notice_text_follows_its_level(int level, string text) => Assert.Equal(text, SupplyOption.SupplyNoticeText(level));

    [Fact]
    public void The_auto_select_text_names_the_choice() =>
        Assert.Equal(("デフォルトで3魔剣全てにチェックを入れます。", "補給する魔剣を自分で選びます。"), (SupplyOption.AutoSelectText(true), SupplyOption.AutoSelectText(false)));

    /// <summary>
    /// None and Ticket have no title of their own here and share the general one.
    /// </summary>
    [Theory]
    [InlineData(ItemSort.Filter.Stone, "改造素材")]
    [InlineData(ItemSort.Filter.Key, "鍵")]
    [InlineData(ItemSort.Filter.Slate, "設計図")]
    [InlineData(ItemSort.Filter.Etc, "その他")]
    [InlineData(ItemSort.Filter.None, "アイテム一覧")]
    [InlineData(ItemSort.Filter.Ticket, "アイテム一覧")]
    public void The_item_list_title_follows_the_filter(ItemSort.Filter filter, string title) => Assert.Equal(title, ItemEngine.UI.ItemList.PathName(filter).Main);

    /// <summary>
    /// A megabyte is 1,048,576 bytes and the rest is dropped: 3,145,727 is one byte short of three,
    /// so it shows 2.
    /// </summary>
    [Theory]
    [InlineData(3_145_727L, 2L)]
    [InlineData(1_048_576L, 1L)]
    [InlineData(1_048_575L, 0L)]
    public void The_bulk_download_size_is_whole_megabytes(long bytes, long megabytes) => Assert.Equal(megabytes, OptionEngine.ActionAsset.Megabytes(bytes));
}

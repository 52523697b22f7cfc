/*
 * Checks that the public static string properties of HeaderTips have text, and that
 * HeaderTips.Load turns tab-separated rows into tips found by key.
 */
using Vorel.Data;

namespace Game.Tests.Shell;

public class HeaderTipsTests : ShellTest
{
    [Fact]
    public void Every_screen_has_its_authored_tip()
    {
        var names = typeof(HeaderTips).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(string)).ToArray();
        // Adding or removing a tip property means changing this count.
        Assert.Equal(52, names.Length);
        Assert.All(names, p => Assert.False(string.IsNullOrEmpty((string?)p.GetValue(null)), p.Name));
        Assert.Equal("クエストを選ぼう", HeaderTips.QuestSelect);
    }

    /// <summary>
    /// A written backslash-n becomes a line break, a trailing carriage return is dropped, and a row
    /// without a tab or null text yields an empty tip.
    /// </summary>
    [Theory]
    [InlineData("# note\nGacha\t一\nGacha\t二\n", "Gacha", "一")]
    [InlineData("Option\t行\\n二行目\r\n", "Option", "行\n二行目")]
    [InlineData("Broken line without a tab\n", "Broken line without a tab", "")]
    [InlineData(null, "Gacha", "")]
    public void Rows_are_read_by_key_and_the_first_wins(string? text, string key, string expected) =>
        Assert.Equal(expected, HeaderTips.Load(text).Text(key));
}

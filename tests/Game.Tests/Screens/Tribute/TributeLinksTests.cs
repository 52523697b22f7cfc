/*
 * Checks two pure pieces behind the event top: SelfLink.Parse, which turns a banner's
 * comma-separated link into a menu page or an event change, and TopTexts, which formats numbers
 * with rich-text suffixes. Nothing is loaded, so each case is one call and one comparison.
 */
using Tribute;

namespace Game.Tests.Screens.Tribute;

/// <summary>The present event top's rules: what a banner's "Self," link asks for, and the ranking and header texts.</summary>
public sealed class TributeLinksTests
{
    /// <summary>
    /// Columns: link, menu page, event id, picture. Event ids come back negated, 12 as -12. A
    /// picture that is absent or unreadable after an event gives 0, whereas null means the link
    /// asks for none. Menu pages match by name in either case or by number, and unknown ones give
    /// null.
    /// </summary>
    public static TheoryData<string?, MenuType?, int?, int?> Links() => new()
    {
        { "Self,Tribute,12", null, -12, 0 },
        { "Self,Tribute,12,3", null, -12, 3 },
        { "Self,Tribute,12,x", null, -12, 0 },
        // A non-numeric event changes no event, but the picture is still written.
        { "Self,Tribute,abc,3", null, null, 3 },
        { "Self,Menu,History", MenuType.History, null, null },
        { "Self,Menu,materia", MenuType.Materia, null, null },
        { "Self,Menu,2", MenuType.Item, null, null },
        { "Self,Menu,9", null, null, null },
        { "Self,Menu,Shop", null, null, null },
        { "Self,Tribute", null, null, null },
        { "Self,Other,1", null, null, null },
        { "Scene,Tribute,12", null, null, null },
        { null, null, null, null },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_self_link_asks_for_a_page_or_an_event_change(string? link, MenuType? menu, int? eventId, int? picture) =>
        Assert.Equal(new SelfLink(menu, eventId, picture), SelfLink.Parse(link));

    /// <summary>
    /// Ranks of zero and below leave out the number but keep the space before the suffix.
    /// </summary>
    [Theory]
    [InlineData(0, " <size=75%>位</size>")]
    [InlineData(-3, " <size=75%>位</size>")]
    [InlineData(1, "1 <size=75%>位</size>")]
    [InlineData(12345, "12,345 <size=75%>位</size>")]
    public void The_ranking_shows_the_place_or_only_its_suffix(int rank, string shown) => Assert.Equal(shown, TopTexts.Ranking(rank));

    /// <summary>
    /// Zero is printed here, unlike in the ranking.
    /// </summary>
    [Theory]
    [InlineData(0, "0 <size=80%>pt</size>")]
    [InlineData(1234567, "1,234,567 <size=80%>pt</size>")]
    public void The_affection_shows_with_thousands_separators(int value, string shown) => Assert.Equal(shown, TopTexts.AffectionValue(value));
}

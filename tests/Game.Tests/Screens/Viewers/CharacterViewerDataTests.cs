using System.Numerics;
using CharacterViewer;

namespace Game.Tests.Screens.Viewers;

/// <summary>The character viewer's list: paging wraps both ways, a kept index outlives no list it does not fit.</summary>
public sealed class CharacterViewerDataTests
{
    private static ViewerData[] List(int n) =>
        [.. Enumerable.Range(1, n).Select(i => new ViewerData(ViewerData.DataType.AnimatedModel, i, Vector2.Zero, Vector2.Zero, false))];

    [Theory]
    [InlineData(3, 0, -1, 2)]
    [InlineData(3, 2, 1, 0)]
    [InlineData(3, 1, 1, 2)]
    [InlineData(1, 0, 1, 0)]
    public void Paging_wraps_at_both_ends(int count, int from, int by, int to)
    {
        var data = new CharacterViewer.Data();
        data.SetViewerSource(List(count));
        data.Index = from;
        data.Index = data.Index + by;
        Assert.Equal(to, data.Index);
        Assert.Equal(to + 1, data.GetCurrentData().ID);
        Assert.Equal(count == 1, data.isSingleViewer);
    }

    [Fact]
    public void A_shorter_list_than_the_kept_index_opens_at_its_first_entry_and_an_empty_one_counts_as_none()
    {
        var data = new CharacterViewer.Data();
        data.SetViewerSource(List(5));
        data.Index = 4;
        data.SetViewerSource(List(2));
        Assert.Equal(0, data.Index);
        Assert.Equal(1, data.GetCurrentData().ID);

        // Kept while it fits.
        data.Index = 1;
        data.SetViewerSource(List(3));
        Assert.Equal(1, data.Index);

        data.SetViewerSource([]);
        Assert.Null(data.datas);
        Assert.False(data.isSingleViewer);
        // No list: the default picture, and paging changes nothing (no division by an empty count).
        Assert.Equal((ViewerData.DataType.Texture, 105201), (data.GetCurrentData().Type, data.GetCurrentData().ID));
        data.Index = 3;
        Assert.Equal(1, data.Index);
    }
}

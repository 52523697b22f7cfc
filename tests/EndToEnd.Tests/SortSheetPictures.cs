using Platform;
using Platform.UI;

namespace EndToEnd.Tests;

/// <summary>What a sort sheet's frame, header band and closing buttons show: the sort atlas's pictures, not plain boxes.</summary>
internal static class SortSheetPictures
{
    public static void Assert(Transform sheet, params (string Path, string Picture)[] expected)
    {
        var shown = expected.Select(e => (e.Path, sheet.Find(e.Path)?.GameObject.GetComponent<Image>()?.Sprite?.Name)).ToArray();
        Xunit.Assert.Equal(expected.Select(e => (e.Path, (string?)e.Picture)), shown);
    }

    public static readonly (string, string)[] OkAndCancel =
    [
        ("Frame", "sort_frame"), ("Frame/Header", "sort_header"), ("Frame/Ok", "sort_button_order"), ("Frame/Cancel", "sort_button_cancel"),
    ];
}

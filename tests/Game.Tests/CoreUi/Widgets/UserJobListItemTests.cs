/*
 * Checks how UserJobListItem.Setup fills a job cell: the class mark, the texts, which panel shows
 * and how the deck markers are spaced. Each test takes a fresh cell from Cell(), which wires the
 * fields by hand instead of loading a prefab, then calls Setup once and reads the fields back.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel.Sort;
using Vorel.UI;

namespace Game.Tests.CoreUi.Widgets;

public class UserJobListItemTests : WidgetTest
{
    /// <summary>
    /// Index 0 holds class1, so the marks count from 0 while the names count from 1.
    /// </summary>
    private static readonly Sprite[] Marks =
        [.. Enumerable.Range(1, 3).Select(i => new Sprite(Texture2D.WhiteTexture, new Rect(0, 0, 1, 1), Vector2.Zero) { Name = "class" + i })];

    private UserJobListItem Cell()
    {
        var cell = Make<UserJobListItem>("Job");
        var rect = cell.GameObject.GetComponent<RectTransform>()!;
        cell.NameText = Make<Text>("Name", rect);
        cell.LevelText = Make<Text>("Level", rect);
        cell.SkillCount = Make<Text>("Skills", rect);
        cell.ClassIcon = Make<Image>("Class", rect);
        cell.ClassIcons = Marks;
        cell.LevelObject = new GameObject("LevelPanel");
        cell.NameObject = new GameObject("NamePanel");
        cell.DeckLayout = Make<HorizontalLayoutGroup>("Decks", rect);
        return cell;
    }

    /// <summary>
    /// Rarity is held to 1..3 and then used as an index one lower: 0 becomes 1 and gives class1,
    /// while 9 becomes 3 and gives class3.
    /// </summary>
    [Theory]
    [InlineData(0, "class1")]
    [InlineData(2, "class2")]
    [InlineData(9, "class3")]
    public void The_class_mark_is_held_within_the_marks(int rarity, string expected)
    {
        var cell = Cell();
        cell.Setup(new global::Model.UserJob { level = 3, max_level = 50, job = new global::Model.Job { name = "剣士", rarity = rarity } }, null, JobView.Level);
        Assert.Equal(expected, cell.ClassIcon!.Sprite?.Name);
        Assert.Equal(("3/50", "剣士", "0"), (cell.LevelText!.Value, cell.NameText!.Value, cell.SkillCount!.Value));
        Assert.True(cell.LevelObject!.ActiveSelf);
        Assert.False(cell.NameObject!.ActiveSelf);
        Assert.Equal((15, -20f), (cell.DeckLayout!.Padding.Left, cell.DeckLayout.Spacing));
    }

    [Fact]
    public void No_view_hides_every_panel_and_tightens_the_deck_markers()
    {
        var cell = Cell();
        cell.Setup(new global::Model.UserJob { job = new global::Model.Job { rarity = 1 } }, null, JobView.None);
        Assert.False(cell.LevelObject!.ActiveSelf || cell.NameObject!.ActiveSelf);
        // With no panel shown, the markers lose the left padding of 15 and overlap by 5 instead of
        // 20.
        Assert.Equal((0, -5f), (cell.DeckLayout!.Padding.Left, cell.DeckLayout.Spacing));
    }
}

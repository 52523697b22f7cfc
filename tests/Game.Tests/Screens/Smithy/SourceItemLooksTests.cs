/*
 * Checks that SourceItem recolours its numerator according to the counts needed and owned.
 * MakeCell loads a one-cell scene from inline JSON and returns the cell with the Text it writes
 * to; the theory then calls SetupItem twice on that cell and reads the label's colour after each
 * call.
 */
using Game.Tests.Data;
using Platform;
using Platform.UI;
using Smithy.UI;

namespace Game.Tests.Screens.Smithy;

/// <summary>A recipe's item cell takes its count's colour from the looks authored beside the label.</summary>
public sealed class SourceItemLooksTests : DataTest
{
    private (SourceItem Cell, Text Count) MakeCell()
    {
        // The numerator starts white, which is neither of the two looks, so a SetupItem that
        // applied no look would fail the test. Its Text and its LabelColorChanger sit on one
        // object, which is why numeratorText and numeratorLooks name the same path.
        var root = SceneFixture.Load(Host, ContentDir, "SourceCell", """
            { "objects": [ { "name": "Cell",
              "components": [ {
                "type": "Smithy.UI.SourceItem",
                "itemObject": { "$ref": "Cell/Have" }, "emptyObject": { "$ref": "Cell/Empty" },
                "blackMask": { "$ref": "Cell/Have/Mask" }, "itemImage": { "$ref": "Cell/Have/Icon" },
                "numeratorText": { "$ref": "Cell/Have/Numerator" }, "numeratorLooks": { "$ref": "Cell/Have/Numerator" },
                "denominatorText": { "$ref": "Cell/Have/Denominator" } } ],
              "children": [
                { "name": "Have", "children": [
                  { "name": "Icon", "components": [ { "type": "RawImage" } ] },
                  { "name": "Mask", "components": [ { "type": "Image" } ] },
                  { "name": "Numerator", "components": [
                    { "type": "Text", "color": "#FFFFFFFF" },
                    { "type": "Vorel.UI.LabelColorChanger", "label": { "$ref": "Cell/Have/Numerator" },
                      "datas": [ { "text": "#1A1A1AFF" }, { "text": "#E62626FF" } ] } ] },
                  { "name": "Denominator", "components": [ { "type": "Text" } ] } ] },
                { "name": "Empty" } ] } ] }
            """);
        return (root.GetComponent<SourceItem>()!, root.Transform.Find("Have/Numerator")!.GameObject.GetComponent<Text>()!);
    }

    [Theory]
    [InlineData("enough", 3, 5, "1A1A1A")]
    [InlineData("exactly enough", 5, 5, "1A1A1A")]
    [InlineData("short", 5, 2, "E62626")]
    public void The_count_is_red_only_while_the_player_holds_fewer_than_needed(string why, int needed, int owned, string rgb)
    {
        var (cell, count) = MakeCell();
        cell.SetupItem(1001, needed, owned);
        var c = count.Color;
        // Colour channels are floats from 0 to 1; scaling by 255 and rounding gives the bytes of
        // the authored hex, so 1A comes back as 26 and not 25.
        Assert.True(rgb == $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}", why);
        // A cell reused for a later recipe drops the old look.
        cell.SetupItem(1001, needed, owned < needed ? needed : 0);
        // The second call flips the case: a short 2 of 5 becomes 5 of 5, and an ample count
        // becomes 0, so the colour has to change either way.
        Assert.NotEqual(c, count.Color);
    }
}

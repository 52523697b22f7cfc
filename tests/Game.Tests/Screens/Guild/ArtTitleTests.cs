/*
 * Loads one title plate from a scene written inline and calls its Setup several times, to pin what
 * the emblem row shows when a later call brings fewer emblems or none. MakePlate builds the plate,
 * Emblems turns bare levels into records, and the test reads the texts back through BadgeLevels.
 * The calls share one plate and their order matters, because later expectations include texts left
 * by earlier calls.
 */
using Game.Tests.Data;
using Platform;

namespace Game.Tests.Screens.Guild;

/// <summary>The title plate's emblem row across set-ups of one plate.</summary>
public sealed class ArtTitleTests : DataTest
{
    /// <summary>
    /// The doubled dollar sign makes {{i}} the hole, so single braces stay literal JSON. The names
    /// B0 to B3 must match the Plate/Row references in MakePlate.
    /// </summary>
    private static string Badge(int i) => $$"""
        { "name": "B{{i}}", "components": [ { "type": "Image" } ], "children": [ { "name": "Level", "components": [ { "type": "Text" } ] } ] }
        """;

    private global::Guild.UI.ArtTitle MakePlate()
    {
        var root = SceneFixture.Load(Host, ContentDir, "Plate", $$"""
            { "objects": [ { "name": "Plate",
              "components": [ {
                "type": "Guild.UI.ArtTitle",
                "titleImage": { "$ref": "Plate/Title" }, "guildName": { "$ref": "Plate/Name" },
                "levelText": { "$ref": "Plate/Level" }, "expBar": { "$ref": "Plate/Bar" },
                "emblemBadges": [ { "$ref": "Plate/Row/B0" }, { "$ref": "Plate/Row/B1" }, { "$ref": "Plate/Row/B2" }, { "$ref": "Plate/Row/B3" } ],
                "emblemLevels": [ { "$ref": "Plate/Row/B0/Level" }, { "$ref": "Plate/Row/B1/Level" }, { "$ref": "Plate/Row/B2/Level" }, { "$ref": "Plate/Row/B3/Level" } ] } ],
              "children": [
                { "name": "Title", "components": [ { "type": "Image" } ] },
                { "name": "Name", "components": [ { "type": "Text" } ] },
                { "name": "Level", "components": [ { "type": "Text" } ] },
                { "name": "Bar", "components": [ { "type": "Image" } ] },
                { "name": "Row", "children": [ {{Badge(0)}}, {{Badge(1)}}, {{Badge(2)}}, {{Badge(3)}} ] } ] } ] }
            """);
        return root.GetComponent<global::Guild.UI.ArtTitle>()!;
    }

    private static global::Model.GuildEmblem[] Emblems(params int[] levels) => [.. levels.Select(l => new global::Model.GuildEmblem { level = l })];

    [Fact]
    public void Each_emblem_given_sets_its_badge_the_badges_beyond_keep_what_they_showed_and_a_plate_without_emblems_hides_the_row()
    {
        var plate = MakePlate();
        var guild = new global::Model.Guild { name = "蒼天", level = 3 };

        plate.Setup(guild, null, Emblems(1, 2, 3, 4));
        Assert.Equal(["Lv 1", "Lv 2", "Lv 3", "Lv 4"], plate.BadgeLevels);
        plate.Setup(guild, null, Emblems(5, 6, 7));
        Assert.Equal(["Lv 5", "Lv 6", "Lv 7", "Lv 4"], plate.BadgeLevels);

        // Null hides the row, which BadgeLevels reports as an empty text for each badge.
        plate.Setup(guild, null, null);
        Assert.All(plate.BadgeLevels, l => Assert.Equal("", l));
        // Hiding did not erase the texts: one emblem brings the row back with 6, 7 and 4 still on
        // the other badges.
        plate.Setup(guild, null, Emblems(8));
        Assert.Equal(["Lv 8", "Lv 6", "Lv 7", "Lv 4"], plate.BadgeLevels);
    }
}

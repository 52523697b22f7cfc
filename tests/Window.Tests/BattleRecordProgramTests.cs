/*
 * Runs the desktop program on deliberately unplayable record files and judges it by exit status
 * and printed output. Two tables pair a fragment of the expected message with the edit that
 * provokes it. The theory rows carry only the fragment and an option, and the test uses the
 * fragment to look the edit up again. A freshly parsed fixture is edited, written to a temporary
 * folder and handed to the program. Two tests use neither table: one gives an oversized file, the
 * other plays the unedited co-op fixture to a win.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Window.Tests;

/// <summary>
/// Battle records the program cannot play, given to <c>--simulate</c> and <c>--battle</c> as files: each is refused in one
/// line with status 3, before a battle is built, a window opened or a server started (so no display is needed).
/// </summary>
public sealed class BattleRecordProgramTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fixed file names used below never
    /// collide between cases.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("vorel-records-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error is left behind rather than
        // failing the test.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Parses the file anew on each call, so one case's edits never reach another's document.
    /// </summary>
    private static JsonObject Fixture(string name = "quest101")
    {
        var text = File.ReadAllText(Platform.ContentLoader.FromRepository().Resolve($"battles/{name}.json"));
        // The default parser throws on comments and trailing commas, so both are allowed here.
        return (JsonObject)JsonNode.Parse(text, null, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
    }

    /// <summary>
    /// Returns the live node inside the document: edits made through it are what gets written out.
    /// </summary>
    private static JsonObject Quest(JsonObject doc) => doc["session"]!["quest"]!.AsObject();

    /// <summary>
    /// Each element needs its own clone, because a JsonNode can have only one parent and adding the
    /// same one twice throws.
    /// </summary>
    private static JsonArray Copies(JsonNode node, int count) => [.. Enumerable.Range(0, count).Select(_ => node.DeepClone())];

    /// <summary>
    /// Crosses 10 reasons with 3 options, giving 30 cases; a new entry in the table is picked up by
    /// itself.
    /// </summary>
    public static TheoryData<string, string> Records()
    {
        var rows = new TheoryData<string, string>();
        foreach (var option in new[] { "--simulate", "--battle", "--battle-walk" })
            foreach (var reason in Spoils.Keys) rows.Add(reason, option);
        return rows;
    }

    /// <summary>
    /// Each key is both the case's name and text the program must print, so rewording a message
    /// means changing its key. The size cases go one past the limit: 51 enemies for 50, 100 waves
    /// for 99, 4 girls for 3.
    /// </summary>
    private static readonly Dictionary<string, Action<JsonObject>> Spoils = new()
    {
        ["quest is missing"] = d => d["session"]!.AsObject().Remove("quest"),
        ["user_deck is missing"] = d => d["session"]!.AsObject().Remove("user_deck"),
        ["'Sometimes' is not a DivergenceType name"] = d => Quest(d)["quest_wave_divergences"] = new JsonArray(new JsonObject { ["condition_type"] = "Sometimes" }),
        ["quest.quest_waves is empty"] = d => Quest(d)["quest_waves"] = new JsonArray(),
        ["user_deck holds no girl"] = d => d["session"]!["user_deck"]!["user_weapons"] = new JsonArray(),
        ["quest.quest_waves[0] has no enemies"] = d => Quest(d)["quest_waves"]![0]!["enemies"] = new JsonArray(),
        ["quest.quest_waves[0] max_enemy -2 lets no enemy onto the field"] = d => Quest(d)["quest_waves"]![0]!["max_enemy"] = -2,
        ["holds 51 enemies, more than 50"] = d =>
        {
            var wave = Quest(d)["quest_waves"]![0]!;
            wave["enemies"] = Copies(wave["enemies"]![0]!, 51);
        },
        ["quest.quest_waves holds 100 waves, more than 99"] = d => Quest(d)["quest_waves"] = Copies(Quest(d)["quest_waves"]![0]!, 100),
        ["user_deck holds 4 girls, more than 3"] = d =>
        {
            // Partners and weapons both grow to four, so the lists still match in length and only
            // the count is wrong.
            var deck = d["session"]!["user_deck"]!;
            deck["user_partners"] = Copies(deck["user_partners"]![0]!, 4);
            deck["user_weapons"] = Copies(deck["user_weapons"]![0]!, 4);
        },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_that_cannot_be_played_is_refused_in_one_line(string reason, string option) =>
        AssertSpoiltRefused(Fixture(), Spoils[reason], option, reason);

    private void AssertSpoiltRefused(JsonObject doc, Action<JsonObject> spoil, string option, string reason)
    {
        // The edit changes the document in place, so it has to come before the write.
        spoil(doc);
        var file = Path.Combine(_folder, "record.json");
        File.WriteAllText(file, doc.ToJsonString());
        AssertRefused(option, file, reason);
    }

    /// <summary>
    /// The first damage entry of the attack at this zero-based index. Values are running totals:
    /// 100 in attack 2 is refused because her total already stood at 54000.
    /// </summary>
    private static JsonNode Hit(JsonObject doc, int attack) => doc["friend_attacks"]![attack]!["room_damages"]![0]!;

    /// <summary>Friend attacks of the co-op record that no room could have reported.</summary>
    private static readonly Dictionary<string, Action<JsonObject>> FriendSpoils = new()
    {
        ["friend_attacks[1] is missing"] = d => d["friend_attacks"]![1] = null,
        ["friend_attacks[0].at -1 is no moment of the battle"] = d => d["friend_attacks"]![0]!["at"] = -1,
        ["friend_attacks[2].room_damages is empty"] = d => d["friend_attacks"]![2]!["room_damages"] = new JsonArray(),
        ["friend_attacks[0].room_damages[0].user_id 1 is no friend in room_members"] = d => Hit(d, 0)["user_id"] = 1,
        ["friend_attacks[0].room_damages[0].user_id 7 is no friend in room_members"] = d => Hit(d, 0)["user_id"] = 7,
        ["friend_attacks[1].room_damages[0].quest_wave_enemy_id 999 is no enemy of the quest"] = d => Hit(d, 1)["quest_wave_enemy_id"] = 999,
        ["friend_attacks[1].room_damages[0].value 0 is no damage"] = d => Hit(d, 1)["value"] = 0,
        ["friend_attacks[2].room_damages[0].value 100 falls below her total 54000 at 9 s"] = d => Hit(d, 2)["value"] = 100,
        ["The JSON value could not be converted"] = d => d["friend_attacks"]![0]!["at"] = "soon",
    };

    /// <summary>
    /// 9 reasons with 2 options give 18 cases.
    /// </summary>
    public static TheoryData<string, string> FriendRecords()
    {
        var rows = new TheoryData<string, string>();
        foreach (var option in new[] { "--simulate", "--battle" })
            foreach (var reason in FriendSpoils.Keys) rows.Add(reason, option);
        return rows;
    }

    [Theory]
    [MemberData(nameof(FriendRecords))]
    public void A_co_op_record_whose_friend_attacks_are_malformed_is_refused_in_one_line(string reason, string option) =>
        AssertSpoiltRefused(Fixture("quest_coop"), FriendSpoils[reason], option, reason);

    /// <summary>The co-op fixture played headless: her recorded attacks land and the result line names what she dealt.</summary>
    [Fact]
    public void The_co_op_fixture_played_headless_reports_her_damage()
    {
        var (code, output) = DesktopWindowTests.RunProgram(DesktopWindowTests.DesktopStart(new Dictionary<string, string>(), "--simulate", "content/battles/quest_coop.json"));
        Assert.True(code == 0, output);
        Assert.Contains("outcome: Win", output, StringComparison.Ordinal);
        Assert.Contains("friend 2 ともだち: 90000 damage in 3 attacks", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--simulate")]
    [InlineData("--battle")]
    public void A_file_larger_than_any_record_is_refused_before_it_is_read(string option)
    {
        var file = Path.Combine(_folder, "large.json");
        // Sets the length without writing any JSON, one byte over the limit. Had the program
        // parsed the file, it would have failed with a different message.
        using (var stream = File.Create(file)) stream.SetLength(BattleEngine.BattleRecordLimits.MaxRecordFileBytes + 1);
        AssertRefused(option, file, "larger than a battle record can be");
    }

    private static void AssertRefused(string option, string file, string reason)
    {
        var (code, output) = DesktopWindowTests.RunProgram(DesktopWindowTests.DesktopStart(new Dictionary<string, string>(), option, file));
        Assert.True(code == 3, $"status {code}: {output}");
        // Dropping empty entries ignores the final line break: "reason\n" counts as one line,
        // while a second printed line fails the test.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line, StringComparison.Ordinal);
    }
}

/*
 * Checks the comment room's rules as plain calls on RoomRules and WeaponRoomData, with no scene or
 * server. Tables give the input, entrance, damage and report cases, and their first column is the
 * message shown on failure. Room builds a reply that holds one like by the player and whatever
 * reports a case lists. Names are also run through the rich text parser, so the test sees what
 * would be drawn and not only the markup string.
 */
using Model;
using WeaponRoomEngine;

namespace Game.Tests.Screens.WeaponRoom;

/// <summary>The comment room's decisions: what the input refuses, names, the entrance delays, damaged pictures, likes and reports.</summary>
public sealed class WeaponRoomRulesTests
{
    /// <summary>
    /// The ideographic space U+3000 counts as white space in .NET, so string.IsNullOrWhiteSpace
    /// would refuse the two cases that hold it; here they must be accepted, even with ordinary
    /// blanks around.
    /// </summary>
    public static TheoryData<string, string?, bool> Inputs() => new()
    {
        { "nothing", null, true },
        { "empty", "", true },
        { "spaces", "   ", true },
        { "tabs and line breaks", "\t\r\n ", true },
        { "an ideographic space alone", "\u3000", false },
        { "ideographic spaces among others", " \u3000\t\u3000 ", false },
        { "a word", "好き", false },
        { "a word in spaces", "  好き  ", false },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void The_input_refuses_empty_and_blank_text_but_takes_ideographic_spaces(string what, string? text, bool refused) =>
        Assert.True(refused == RoomRules.IsRefused(text), what);

    [Theory]
    [InlineData("一行目\r\n二行目", "一行目二行目")]
    [InlineData("a\rb\nc", "abc")]
    [InlineData("\r\n", "")]
    [InlineData("そのまま", "そのまま")]
    public void The_message_to_send_loses_every_line_break(string typed, string sent)
    {
        var data = new WeaponRoomData();
        // Breaks are removed, not replaced by a space, so the two lines join directly. Text made
        // only of breaks becomes an empty string, whereas null stays null.
        data.SetMessage(typed);
        Assert.Equal(sent, data.SendMessage);
        data.SetMessage(null);
        Assert.Null(data.SendMessage);
    }

    [Fact]
    public void Names_are_coloured_and_a_writers_own_markup_is_shown_as_typed()
    {
        Assert.Equal("<color=#396900>[剣士]</color> <color=#2a2a2a>ミラ</color>", RoomRules.Name("剣士", "ミラ"));
        var marked = RoomRules.Name("<b>太字</b>", "<color=#ff0000>赤</color>");
        // Zero-width spaces (U+200B) are left out before comparing, so only the characters a
        // reader sees have to match what was typed.
        var chars = Platform.Rendering.RichText.Parse(marked, Platform.Color.White, 20, true).Where(c => c.Codepoint != 0x200B).ToList();
        // The writer's tags come back as visible characters. The colour check that follows skips
        // spaces, because the one between title and name lies outside both colour tags and keeps
        // the white passed to Parse.
        Assert.Equal("[<b>太字</b>] <color=#ff0000>赤</color>", string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint))));
        // The title draws green and the name dark grey, whatever markup they hold; nothing is bold.
        Assert.Equal(["396900", "2a2a2a"], chars.Where(c => c.Codepoint != ' ').Select(c => Hex(c.Color)).Distinct());
        Assert.DoesNotContain(chars, c => c.Bold);
        // Null parts read as empty, but the brackets and both colour tags remain.
        Assert.Equal("<color=#396900>[]</color> <color=#2a2a2a></color>", RoomRules.Name(null, null));
    }

    /// <summary>
    /// Turns the 0 to 1 channels into six lower-case hex digits, rounding so that a value such as
    /// 0x39 / 255 comes back as 39; alpha is left out.
    /// </summary>
    private static string Hex(Platform.Color c) =>
        string.Concat(new[] { c.R, c.G, c.B }.Select(v => ((int)Math.Round(v * 255)).ToString("x2", System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void Fifteen_cells_of_one_frame_enter_a_tenth_of_a_second_apart_and_never_after_one_second_and_a_tenth()
    {
        const float now = 42f;
        var delayTime = now;
        var delays = new List<float>();
        for (var i = 0; i < 15; i++)
        {
            // Each call gets the time of the previous entrance and returns the wait from now. The
            // first gives 0.1, so the second starts from 42.1 and gives 0.2; the tenth gives 1.0,
            // and from the eleventh on it stays at 1.1.
            var delay = RoomRules.EntranceDelay(delayTime, now);
            delayTime = now + delay;
            delays.Add(delay);
        }
        var expected = Enumerable.Range(1, 10).Select(i => i / 10f).Concat(Enumerable.Repeat(1.1f, 5));
        // The tolerance covers float rounding, since adding a delay to 42 and taking it off again
        // is not exact.
        Assert.Equal(expected, delays, (a, b) => Math.Abs(a - b) < 1e-4f);
        // A reset long after the last entrance starts again at a tenth.
        Assert.Equal(0.1f, RoomRules.EntranceDelay(now, now + 5), 4);
    }

    /// <summary>
    /// The form n is the texture id's last two digits, and index 2n - 1 decides: 1001 reads index 1
    /// and 1002 reads index 3. An n of 0 has no such index, and a list shorter than 2n or a null
    /// one leaves the picture closed.
    /// </summary>
    public static TheoryData<string, int, bool[]?, bool> Damages() => new()
    {
        { "form 1, its flag at 1 set", 1001, [false, true], true },
        { "form 1, its flag at 1 clear", 1001, [true, false], false },
        { "form 2 decided by index 3", 1002, [false, false, false, true], true },
        { "form 2 with index 3 clear", 1002, [true, true, true, false], false },
        { "a texture id ending in 00", 1000, [true, true, true, true], false },
        { "statuses shorter than 2n", 1002, [true, true, true], false },
        { "no statuses", 1001, null, false },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Her_damaged_picture_opens_by_the_second_flag_of_her_form(string what, int textureId, bool[]? statuses, bool open) =>
        Assert.True(open == RoomRules.DamageOpen(textureId, statuses), what);

    private const int Me = 1000;

    /// <summary>
    /// The player's one like is for comment 7. Each tuple adds a report as comment id and reporter,
    /// and with no tuples the report list is empty but not null.
    /// </summary>
    private static WeaponRoomParam Room(params (int Comment, int User)[] reports) => new()
    {
        user_weapon_room_comment_likes = [new() { id = 1, user_id = Me, user_weapon_room_comment_id = 7 }],
        user_weapon_room_comment_reports = [.. reports.Select((r, i) => new UserWeaponRoomCommentReport { id = i + 1, user_id = r.User, user_weapon_room_comment_id = r.Comment })],
    };

    /// <summary>
    /// Comment 0 means that none is chosen and is skipped. Without a room reply there is no report
    /// to find, so comment 5 is not skipped.
    /// </summary>
    public static TheoryData<string, WeaponRoomParam?, int, bool> Reports() => new()
    {
        { "no comment", Room(), 0, true },
        { "a comment nobody reported", Room(), 5, false },
        { "reported by another", Room((5, 301)), 5, false },
        { "reported by the player", Room((5, Me)), 5, true },
        // Not only the first report counts: the player's may come after another's.
        { "the player's report after another's", Room((5, 301), (5, Me)), 5, true },
        { "the player reported another comment", Room((6, Me)), 5, false },
        { "no room reply", null, 5, false },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void A_report_is_skipped_for_no_comment_or_one_any_of_whose_reports_is_the_players(string what, WeaponRoomParam? room, int comment, bool skipped) =>
        Assert.True(skipped == RoomRules.SkipsReport(room, comment, Me), what);

    [Fact]
    public void A_comment_is_liked_when_the_players_likes_name_it_and_the_own_counter_reads_its_likes()
    {
        Assert.True(RoomRules.IsLiked(Room(), 7));
        Assert.False(RoomRules.IsLiked(Room(), 8));
        // No room reply means not liked, without an exception.
        Assert.False(RoomRules.IsLiked(null, 7));
        Assert.Equal("12いいぞ!!", RoomRules.LikeCount(12));
    }
}

/*
 * Pins the text, time and number extension helpers by feeding literal inputs and comparing exact
 * results, then checks the VorelUtil calls that touch the running engine. The first two classes
 * work on plain values and need no host. VorelUtilTests derives from GameEngineTest because it
 * reads Time, Log, Engine.Screen and Host. Tests that change the current culture or the named
 * speed factors put them back before they end, since that state would otherwise carry over into
 * later tests.
 */
using System.Globalization;
using System.Net.Sockets;
using Platform;
using Vorel;

namespace Game.Tests.Core;

public class TextHelperTests
{
    /// <summary>
    /// A piece that does not parse is dropped, not read as 0: "4,x,-5,,6" has five pieces, and
    /// losing x and the empty one leaves three numbers.
    /// </summary>
    [Theory]
    [InlineData("[1,2,3]", new[] { 1, 2, 3 })]
    [InlineData("[]", new int[0])]
    [InlineData("[4,x,-5,,6]", new[] { 4, -5, 6 })]
    [InlineData("", new int[0])]
    public void Number_lists_keep_the_pieces_that_parse(string text, int[] expected) =>
        Assert.Equal(expected, text.ToIntArray());

    [Fact]
    public void Float_lists_read_a_decimal_point_whatever_the_device_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses the point for grouping, so a parser that followed the current culture
            // would read "1.5" as 15.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal([1.5f, 2f, 0.25f], "[1.5,2,0.25]".ToFloatArray());
        }
        finally
        {
            // Restored in a finally block so that a failed assertion cannot leave later tests
            // running under the German culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Alpha is the fourth pair, so hex 80 gives 128, and without that pair it is 255. The leading
    /// # is optional. In the seven-digit code the single digit left over is ignored and alpha stays
    /// 255.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 255, 0, 0, 128)]
    [InlineData("FF0000", 255, 0, 0, 255)]
    [InlineData("#FFF", 255, 255, 255, 255)]
    [InlineData("#00FF007", 0, 255, 0, 255)]
    [InlineData("102030", 16, 32, 48, 255)]
    public void Colour_codes(string code, int r, int g, int b, int a) =>
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), code.ToColor32().ToBytes());

    [Fact]
    public void A_colour_code_with_a_non_hex_pair_is_an_error() =>
        Assert.Throws<FormatException>(() => "#GG0000".ToColor32());

    /// <summary>
    /// Ten characters in fours give 4, 4 and a last group of 2. A length that divides evenly adds
    /// no empty group at the end, and a count of 0 gives no groups instead of an error.
    /// </summary>
    [Theory]
    [InlineData("0123456789", 4, new[] { "0123", "4567", "89" })]
    [InlineData("", 4, new string[0])]
    [InlineData("abc", 0, new string[0])]
    [InlineData("abc", 3, new[] { "abc" })]
    public void Groups_of_characters(string source, int count, string[] expected) =>
        Assert.Equal(expected, source.SubstringAtCount(count));

    [Fact]
    public void Rank_codes_sort_from_d_to_ss_and_case_matters()
    {
        // The array's order is the expected ranking, from 1 for d to 11 for ss. Unknown codes,
        // upper case and null give 0, which sorts below each real rank.
        string[] codes = ["d", "dplus", "c", "cplus", "b", "bplus", "a", "aplus", "s", "splus", "ss"];
        Assert.Equal(Enumerable.Range(1, 11), codes.Select(c => c.SortRankNumber()));
        Assert.Equal(0, "S".SortRankNumber());
        Assert.Equal(0, "sss".SortRankNumber());
        Assert.Equal(0, ((string?)null).SortRankNumber());
    }

    /// <summary>
    /// The closing tag becomes [-], the hex digits keep their case and a span may run over a line
    /// break. A three-digit colour is not converted; the result is then false and the out text
    /// equals the input.
    /// </summary>
    [Theory]
    [InlineData("a<color=#FF0000>red</color>b<color=#00ff00>g\nn</color>", true, "a[FF0000]red[-]b[00ff00]g\nn[-]")]
    [InlineData("plain", false, "plain")]
    [InlineData("<color=#FFF>short</color>", false, "<color=#FFF>short</color>")]
    public void Colour_spans_become_the_bracket_form(string text, bool changed, string expected)
    {
        Assert.Equal(changed, text.ToBracketColor(out var bb));
        Assert.Equal(expected, bb);
    }

    [Fact]
    public void Width_conversion_moves_only_digits_and_latin_letters()
    {
        // Each converter moves one class of characters in one direction: the digit versions leave
        // letters as they are, the letter versions leave digits, and neither touches kana or
        // punctuation.
        Assert.Equal("ＬＶ１２ まで", "ＬＶ12 まで".HanToZenNum());
        Assert.Equal("Lv.１２", "Lv.12".HanToZenNum());
        Assert.Equal("No.0789", "No.０７８９".ZenToHanNum());
        Assert.Equal("ａｂＣ１-！", "abC１-！".HanToZenAlpha());
        Assert.Equal("abC1-！", "ａｂＣ1-！".ZenToHanAlpha());
        Assert.Equal("0123456789", "０１２３４５６７８９".ZenToHanNum());
        Assert.Equal("０１２３４５６７８９", "0123456789".HanToZenNum());
    }

    [Fact]
    public void Davu_lines_and_voice_actors()
    {
        Assert.Equal("一行目二行目三行目", "一行目\r\n二行目\n三行目".ToDavuText());
        // The call on null is legal because this is an extension method, so the exception has to
        // come from inside ToDavuText.
        Assert.Throws<ArgumentNullException>(() => ((string)null!).ToDavuText());
        Assert.Equal("CV 山田", "山田".FormatVoiceActor());
    }
}

public class TimeAndNumberHelperTests
{
    private static TimeSpan T(int d, int h, int m, int s) => new(d, h, m, s);

    /// <summary>
    /// The rows sit on both sides of each limit. 99 h 59 min still shows hours, while 100 h becomes
    /// 4 days and 4 hours; 99 min 30 s still shows minutes, while 100 min becomes 1 h 40.
    /// </summary>
    public static TheoryData<TimeSpan, string> SaleViews() => new()
    {
        { T(0, 99, 59, 0), "H 99 59" },
        { T(0, 100, 0, 0), "D 4 4" },
        { T(0, 1, 40, 0), "H 1 40" },
        { T(0, 0, 99, 30), "M 99 30" },
        { T(0, 0, 0, 5), "M 0 5" },
    };

    [Theory]
    [MemberData(nameof(SaleViews))]
    public void Sale_view_switches_at_100_hours_and_100_minutes(TimeSpan span, string expected) =>
        Assert.Equal(expected, span.ToSaleView("D {0} {1}", "H {0} {1}", "M {0} {1}"));

    /// <summary>
    /// The full view counts total hours, so 1 day and 2 hours reads 26. The short view drops the
    /// hours when the span is under one hour. The short hour view shows only the hours within the
    /// day, so five days read 00.
    /// </summary>
    public static TheoryData<TimeSpan, string, string, string> Views() => new()
    {
        // span, ToStringView, ToShortView, ToShortHourView
        { T(1, 2, 3, 4), "26:03:04", "26:03:04", "02:03:04" },
        { T(0, 0, 59, 59), "00:59:59", "59:59", "00:59:59" },
        { T(0, 1, 0, 0), "01:00:00", "01:00:00", "01:00:00" },
        { T(5, 0, 0, 7), "120:00:07", "120:00:07", "00:00:07" },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Countdown_views(TimeSpan span, string full, string shortView, string hourView)
    {
        Assert.Equal(full, span.ToStringView());
        Assert.Equal(shortView, span.ToShortView());
        Assert.Equal(hourView, span.ToShortHourView());
    }

    /// <summary>
    /// 90061 is 86400 + 3600 + 60 + 1, one of each unit. 3600 * 50 + 5 is two days, two hours and
    /// five seconds.
    /// </summary>
    [Theory]
    [InlineData(90061, 1, 1, 1, 1)]
    [InlineData(86399, 0, 23, 59, 59)]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(3600 * 50 + 5, 2, 2, 0, 5)]
    public void Seconds_split_into_days_hours_minutes_seconds(int seconds, int d, int h, int m, int s)
    {
        seconds.TimeValueSplit(out var day, out var hor, out var min, out var sec);
        Assert.Equal((d, h, m, s), (day, hor, min, sec));
    }

    [Fact]
    public void Numbers_are_written_in_the_invariant_culture_on_any_device()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German swaps the two separators, so culture-dependent formatting would give
            // "1.234.567" and "12,3 g" here.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("1,234,567", 1234567.To1000Separator());
            Assert.Equal("0", 0.To1000Separator());
            Assert.Equal("-1,000", (-1000).To1000Separator());
            Assert.Equal("12,345,678,901", 12345678901L.To1000Separator());
            Assert.Equal("12.3 g", 12.34.ToMaterialWeaghtString());
            Assert.Equal("99.50%", 99.5.ToMaterialPurityString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Unix_times_round_trip_and_truncate()
    {
        var at = new DateTime(2026, 12, 27, 16, 0, 0, DateTimeKind.Utc);
        Assert.Equal(1798387200, at.UnixTime());
        Assert.Equal(at, DateTimeExtensions.EpochAddSeconds(1798387200));
        // The fraction is cut, not rounded: 0.9 seconds after the epoch reads back as 0.
        Assert.Equal(0, DateTimeExtensions.EpochAddSeconds(0.9).UnixTime());
        var local = at.ConvertCurrent();
        // Subtracting two DateTime values ignores their Kind, so the difference is exactly the
        // offset that ConvertCurrent added.
        Assert.Equal(DateTimeExtensions.utcEnc, local - at);
    }
}

public class VorelUtilTests : GameEngineTest
{
    [Fact]
    public void Game_speed_is_the_product_of_the_named_factors()
    {
        VorelUtil.SetTimeScale("battle_double_speed", 2f);
        Assert.Equal(2f, Time.TimeScale);
        VorelUtil.SetTimeScale("battle_finish_slow", 0.5f);
        Assert.Equal(1f, Time.TimeScale);
        // Setting a name again replaces its factor: 3 * 0.5 is 1.5, whereas stacking on the
        // earlier 2 would give 3. An unknown name reads as the neutral 1.
        VorelUtil.SetTimeScale("battle_double_speed", 3f);
        Assert.Equal(1.5f, Time.TimeScale);
        Assert.Equal(1f, VorelUtil.GetTimeScale("unknown"));
        VorelUtil.ResetTimeScale("battle_double_speed");
        VorelUtil.ResetTimeScale("battle_finish_slow");
        VorelUtil.ResetTimeScale("never_set");
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Socket_failures_anywhere_in_the_chain_are_not_logged()
    {
        // The socket error is only the inner exception here, so the check has to follow the
        // InnerException chain. The InvalidDataException further down has no socket error in its
        // chain and must be logged once, as the same object.
        VorelUtil.LogException(new IOException("wrap", new SocketException((int)SocketError.NetworkDown)));
        VorelUtil.LogException(new SocketException((int)SocketError.NetworkDown));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Exception);
        var other = new InvalidDataException("bad reply", new FormatException());
        VorelUtil.LogException(other);
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Exception && e.Exception == other);
    }

    [Fact]
    public void The_screen_area_is_the_whole_screen_and_follows_a_resize_on_the_next_frame()
    {
        Assert.Equal(new Rect(0, 0, 640, 1136), VorelUtil.safeArea);
        Engine.Screen.Resize(720, 1280);
        // The old size is still expected because the area changes only when a frame is stepped, so
        // code within one frame sees one size.
        Assert.Equal(new Rect(0, 0, 640, 1136), VorelUtil.safeArea);
        Host.Step();
        Assert.Equal(new Rect(0, 0, 720, 1280), VorelUtil.safeArea);
    }

    [Fact]
    public void Device_paths_come_from_the_platform() =>
        Assert.Equal(Application.PersistentDataPath, VorelUtil.persistentDataPath);
}

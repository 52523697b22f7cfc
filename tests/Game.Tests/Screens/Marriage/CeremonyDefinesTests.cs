/*
 * Checks AnimationDefines.Parse against the authored timings, and the helpers GaugeTop and PointAt
 * with plain numbers. The parsing tests start from the JSON tree returned by Authored; the failure
 * test changes one place in it and passes the text to Parse, so each case differs from the
 * authored document by a single fault.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Marriage.Data;
using Platform;

namespace Game.Tests.Screens.Marriage;

/// <summary>The ceremony's authored timings as they load, refused when malformed, and the arithmetic its widgets place things by.</summary>
public sealed class CeremonyDefinesTests
{
    /// <summary>
    /// JsonNode.Parse throws on comments by default; skipping them lets the authored file carry
    /// some.
    /// </summary>
    private static readonly System.Text.Json.JsonDocumentOptions Comments = new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip };

    /// <summary>
    /// Parses anew at each call, so a test can spoil its tree without affecting another.
    /// </summary>
    private static JsonObject Authored() =>
        JsonNode.Parse(ContentLoader.FromRepository().ReadText(global::Marriage.Data.Asset.DefinesPath), documentOptions: Comments)!.AsObject();

    [Fact]
    public void The_authored_timings_load_with_every_record_and_the_odd_keys_read_by_their_own_names()
    {
        var root = Authored();
        // Adding or removing a top-level record in the authored file means changing this count
        // too.
        Assert.Equal(38, root.Count);
        var d = AnimationDefines.Parse(root.ToJsonString(), global::Marriage.Data.Asset.DefinesPath);
        // These properties are spelled differently from their JSON keys, as RingSghowWait is from
        // ringShowWait, so each is compared with the value under the file's own key.
        Assert.Equal(root["ring"]!["ringShowWait"]!.GetValue<float>(), d.Ring.RingSghowWait);
        Assert.Equal(root["finishWardShow"]!["oneWardFadeTime"]!.GetValue<float>(), d.FinishWardsShow.OnWardFadeTime);
        Assert.Equal(root["characterSuprise"]!["jump"]!.GetValue<float>(), d.CharacterSurprise.Jump);
        Assert.True(d.Injection.NeedTap > 0 && d.Injection.BeatCount >= 0);
        Assert.Equal(new Vector3(0, -120, 0), d.CharacterFocus.FocusMoveLastPoint);
        Assert.Equal(20, d.CharacterCommon.WaveAdditionRect.Top);
    }

    /// <summary>
    /// The last value is text the error must contain: the key at fault or, for the point, the
    /// expected count. A misspelt key such as fadeOutTim is refused, not ignored.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Broken => new()
    {
        { "a record missing", r => r.Remove("heartBeat"), "heartBeat" },
        { "an unknown key", r => r["talk"]!["fadeOutTim"] = 1, "fadeOutTim" },
        { "a point with a third number", r => r["characterShow"]!["moveFrom"] = new JsonArray(1, 2, 3), "2 numbers" },
        { "a time that is text", r => r["initialize"]!["fadeTime"] = "fast", "fadeTime" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Malformed_timings_are_a_content_error_naming_the_file_and_the_place(string what, Action<JsonObject> spoil, string named)
    {
        var root = Authored();
        spoil(root);
        var e = Assert.Throws<ContentException>(() => AnimationDefines.Parse(root.ToJsonString(), global::Marriage.Data.Asset.DefinesPath));
        Assert.True(e.Message.StartsWith(global::Marriage.Data.Asset.DefinesPath, StringComparison.Ordinal) && e.Message.Contains(named, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    /// <summary>
    /// The values lie on a line from -height to top: -400 + 420 × 0.5 = -190. At 1.5 it gives -400
    /// + 630 = 230, beyond the top.
    /// </summary>
    [Theory]
    [InlineData(400, 20, 0.5f, -190)]
    [InlineData(400, 20, 0f, -400)]
    [InlineData(400, 20, 1f, 20)]
    [InlineData(400, 20, 1.5f, 230)]
    public void The_love_gauge_rises_from_empty_to_top_over_her_area_and_is_not_clamped(float height, int top, float percent, float expected) =>
        Assert.Equal(expected, global::Marriage.UI.Character.GaugeTop(height, top, percent), 3);

    [Fact]
    public void Her_paths_pass_through_their_points_straight_or_curved()
    {
        // Three points make two segments, and each takes half of the range although their lengths
        // differ, 40 and about 89. So 0.25 is the middle of the first segment, (0, -20, 0) when
        // straight.
        Vector3[] points = [Vector3.Zero, new(0, -40, 0), new(40, -120, 0)];
        foreach (var curved in new[] { false, true })
        {
            Assert.Equal(points[0], global::Marriage.UI.Anim.PointAt(points, 0f, curved));
            Assert.Equal(points[1], global::Marriage.UI.Anim.PointAt(points, 0.5f, curved));
            Assert.Equal(points[2], global::Marriage.UI.Anim.PointAt(points, 1f, curved));
        }
        Assert.Equal(new Vector3(0, -20, 0), global::Marriage.UI.Anim.PointAt(points, 0.25f, false));
        // The curve meets the same points but must leave the straight line between them.
        Assert.NotEqual(new Vector3(0, -20, 0), global::Marriage.UI.Anim.PointAt(points, 0.25f, true));
    }
}

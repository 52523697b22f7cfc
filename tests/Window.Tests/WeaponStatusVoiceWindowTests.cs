/*
 * Plays a line from the voice list in the status overlay, closes the list, then opens and closes
 * the navigator's commentary. The play is reported to the server when the list closes, so the walk
 * waits for that reply after tapping Close and not after tapping the line. Once the program has
 * ended, the stored voice document is read to see that the play was counted.
 */
using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WeaponStatusWindowTests;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The weapon status overlay's voice list and navigator commentary in the real window, from a long press on a party card.</summary>
public sealed class WeaponStatusVoiceWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    /// <summary>
    /// The list is filled from a reply, so the walk waits for the reply and then for item_4 before
    /// tapping it.
    /// </summary>
    [SkippableFact]
    public void A_line_played_from_her_voice_list_is_reported_as_it_closes_and_the_navigator_comments_on_her() => OnNormalRun("vorel-wstatus-voice", (device, data) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"weapon-status-voice-{name}.png");
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device,
            .. OpenFirstDeckGirl,
            "--wait-frames", "60", "--screenshot-then", Shot("status"),
            "--click-when", $"{Status}Panels/Menu/Voice",
            "--wait-log", "/user_weapon_voice replied",
            "--wait-for", $"{Status}Voice/List/Content/item_4/Row",
            "--wait-frames", "30",
            "--click-when", $"{Status}Voice/List/Content/item_4/Row",
            "--screenshot-then", Shot("list"),
            "--click-when", $"{Status}Voice/Close",
            "--wait-log", "/user_weapons/play_voice replied",
            "--wait-gone", $"{Status}Voice",
            "--wait-frames", "30", "--screenshot-then", Shot("closed"),
            "--click-when", $"{Status}Panels/Menu/Davu",
            "--wait-for", $"{Status}Davu/Box/Face",
            "--wait-frames", "40", "--screenshot-then", Shot("navigator"),
            "--click-when", $"{Status}Davu/Box/Close",
            "--wait-gone", $"{Status}Davu",
            "--wait-for", $"{Status}Panels/Header/Back",
            "--then-quit", "--frames", "12000"]);
        Assert.True(code == 0, output);
        // Cloned so the document can be read after Stored has closed the store.
        var heard = WholeRoadWindowTests.Stored(data, s => (JsonObject)s.Json(WeaponStatusRoutes.VoiceDocument).DeepClone());
        // Keeps only the values that are objects themselves; plain values in the document are
        // dropped.
        var lines = heard.Select(kv => kv.Value).OfType<JsonObject>().ToList();
        // One girl's line was played, so exactly one such object may exist.
        Assert.Single(lines);
        // Adds up the numbers in that object: a single 1 passes, while an empty object sums to 0
        // and fails. The whole document is printed on failure.
        Assert.True(lines[0].Sum(kv => kv.Value!.GetValue<int>()) >= 1, heard.ToJsonString());
    });
}

namespace Window.Tests;

/// <summary>
/// The screen check every walk runs (<c>--check-screen</c>): each finding fails the walk unless the walk allows it, by a
/// part of its line and a reason, for its own runs. A failing walk's message holds the findings and its screenshots.
/// </summary>
internal static class ScreenChecks
{
    private const string Prefix = "Screen check at ";

    // The reasons many walks share, said once.
    public const string CarouselPeek = "a carousel's neighbouring pages peek in under its arrows by design";

    /// <summary>
    /// What a battle's pop-ups print over on their way up: the numbers and labels that rise from a hit pass over the
    /// field's captions (the place, the action's banner, the header) and over the label of the same hit; numbers on one
    /// spot stack clear of one another, so those are not allowed.
    /// </summary>
    public static readonly (string Finding, string Reason)[] BattlePopups =
    [
        ("text-overprint /Hud/Panels/ActionName/Label:", RisingPopups),
        ("text-overprint /Stage/Field/Shaker/Place:", RisingPopups),
        ("text-overprint /Hud/Panels/Header/", RisingPopups),
        ("text-overprint /Hud/Panels/Labels/EnemyAttention/", RisingPopups),
        ("text-overprint /Hud/Panels/Labels/PlayerAttention/", RisingPopups),
        ("picture-over-words /Hud/Panels/Drops/", "a dropped gem flies over the field and the friends' cut-ins to its counter for the moment it takes"),
    ];

    private const string RisingPopups = "a number or label rising from a hit passes over a caption for the moment it takes";

    // The allowances of the walk running now (the tests of one process run one after another).
    private static readonly List<(string Finding, string Reason)> Allowed = [];

    /// <summary>Findings this walk's runs may print, each a part of the finding's line ("RULE /PATH") and why it is allowed.</summary>
    public static IDisposable Allow(params (string Finding, string Reason)[] entries)
    {
        foreach (var (finding, reason) in entries)
        {
            Xunit.Assert.False(string.IsNullOrWhiteSpace(finding), "an allowance names the finding it allows");
            Xunit.Assert.False(string.IsNullOrWhiteSpace(reason), $"allowing '{finding}' needs a reason");
        }
        Allowed.AddRange(entries);
        return new Scope(entries.Length);
    }

    private sealed class Scope(int count) : IDisposable
    {
        public void Dispose() => Allowed.RemoveRange(Allowed.Count - count, count);
    }

    /// <summary>The options that make a run a walk (ordered steps).</summary>
    public static bool IsStep(string arg) => arg is "--click-when" or "--point-when" or "--wait-for" or "--wait-gone" or "--screenshot-then" or "--then-quit"
        or "--wait-log" or "--scroll-when" or "--hold-when" or "--drag-when" or "--wait-frames" or "--wait-still" or "--type-then" or "--key-then";

    /// <summary>The findings a run printed that its walk does not allow.</summary>
    public static List<string> Unallowed(string output)
    {
        var allowed = Allowed.Concat(OfCallingClass()).ToList();
        return [.. output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith(Prefix, StringComparison.Ordinal))
            .Where(l => !allowed.Any(a => l.Contains(a.Finding, StringComparison.Ordinal)) && !TickerBehindRaisedButton.IsMatch(l))];
    }

    // The footer raises the current screen's button 22 points into the chat ticker's band, by design: a post that runs
    // along the ticker passes behind it, on every screen whose footer entry is raised.
    private static readonly System.Text.RegularExpressions.Regex TickerBehindRaisedButton =
        new(@"text-covered /GlobalMenu/\S*/Footer/(\S*/)?Ticker/Line\b.* is cut by the opaque /GlobalMenu/\S*/Footer/Menu/\w+[/ ]", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>The name of the field a test class lists its walks' allowances in: <c>static readonly (string Finding, string Reason)[]</c>.</summary>
    public const string ClassField = "ScreenAllowed";

    // The allowances of the test class whose walk is running: the first class on the stack that lists some (an async
    // test's state machine stands inside its class).
    private static IEnumerable<(string Finding, string Reason)> OfCallingClass()
    {
        foreach (var frame in new System.Diagnostics.StackTrace().GetFrames())
            for (var type = frame.GetMethod()?.DeclaringType; type is not null; type = type.DeclaringType)
                if (type.GetField(ClassField, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)
                    ?.GetValue(null) is (string, string)[] entries)
                {
                    foreach (var (finding, reason) in entries)
                        Xunit.Assert.False(string.IsNullOrWhiteSpace(reason), $"allowing '{finding}' needs a reason");
                    return entries;
                }
        return [];
    }

    /// <summary>Fails the walk on a finding it does not allow, showing every finding and the pictures the run kept.</summary>
    public static void Assert(string output, IList<string> args)
    {
        var unallowed = Unallowed(output);
        if (unallowed.Count == 0) return;
        var shots = args.Select((a, i) => (a, i)).Where(p => p.a is "--screenshot-then" or "--screenshot" && p.i + 1 < args.Count).Select(p => args[p.i + 1]);
        Xunit.Assert.Fail($"the screen check found {unallowed.Count} faults this walk does not allow:\n  " + string.Join("\n  ", unallowed) +
            "\nscreenshots of the run:\n  " + string.Join("\n  ", shots) + "\n(allow a finding in the walk with ScreenChecks.Allow and a reason, or mend the screen)");
    }
}

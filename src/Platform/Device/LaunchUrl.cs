namespace Platform.Device;

/// <summary>
/// The address the app was opened with. On a phone the system hands it over; the desktop build takes it from
/// the command line (<c>--url ADDRESS</c>) so the flow can be exercised. It is passed on as text, not acted on here.
/// </summary>
public static class LaunchUrl
{
    public const string Option = "--url";
    public const int MaxLength = 2048;

    /// <summary>The launch address of this run, or null.</summary>
    public static string? Current { get; set; }

    /// <summary>The value after <c>--url</c> (the last one given), or null; a value that is no absolute address is ignored (logged).</summary>
    public static string? FromArguments(IReadOnlyList<string> args)
    {
        string? found = null;
        for (var i = 0; i + 1 < args.Count; i++)
            if (args[i] == Option) found = args[++i];
        return Accept(found);
    }

    /// <summary>The address when <see cref="IsAcceptable"/>; otherwise null (logged, unless there was none).</summary>
    public static string? Accept(string? text)
    {
        if (text is null || IsAcceptable(text)) return text;
        Log.Warning("The launch address is not an absolute address of at most 2048 characters; it is ignored");
        return null;
    }

    /// <summary>An absolute URI of any scheme (the game's own included), without control characters.</summary>
    public static bool IsAcceptable(string? text) =>
        !string.IsNullOrEmpty(text) && text.Length <= MaxLength && !text.Any(char.IsControl) &&
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && !uri.IsFile && !uri.IsUnc;
}

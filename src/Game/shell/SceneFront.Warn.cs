namespace Vorel;

public sealed partial class SceneFront
{
    private readonly List<string> _warnings = [];

    /// <summary>Floating warning notes waiting to be shown, oldest first.</summary>
    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>Queues a floating warning (a key of the table "FloatingError", or plain text); nothing without the front layer.</summary>
    public static void TryShowWarn(string text, params object?[] args) =>
        TryAction(front => front._warnings.Add(Message.FloatingError(text, args)));
}

namespace Maintenance;

/// <summary>The message the maintenance screen shows when it starts (stand-in for its controller).</summary>
public static class Controller
{
    // Set by the failure that sent the player there, for this run only.
    private static readonly Platform.EngineLocal<System.Runtime.CompilerServices.StrongBox<string>> Message = new(static () => new(""));

    public static string ErrorMessage
    {
        get => Message.Value.Value!;
        set => Message.Value.Value = value;
    }
}

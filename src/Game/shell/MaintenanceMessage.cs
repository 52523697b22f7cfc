namespace Maintenance;

/// <summary>The message the maintenance screen shows when it starts (stand-in for its controller).</summary>
public static class Controller
{
    public static string ErrorMessage { get; set; } = "";
}

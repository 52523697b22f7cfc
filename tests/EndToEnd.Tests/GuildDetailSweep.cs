using GuildDetail;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>What the guild detail's error sweeps drive by: when the page stands ready for the next press, and when it has closed.</summary>
internal static class GuildDetailSweep
{
    public static string State => GuildDetailManager.State?.Owner?.CurrentRootStateName ?? "";

    /// <summary>
    /// Takes the request's own <paramref name="answer"/> (not a failure's dialog), marks <paramref name="opened"/> once the
    /// detail has begun, and tells whether the page is shown with no dialog, load, join or leave under way.
    /// </summary>
    public static bool Ready(FrontDialogs dialogs, string answer, ref bool opened)
    {
        if (dialogs.Current is { } d && d.Text == answer) dialogs.PressOk();
        if (State is "Load" or "Show") opened = true;
        if (dialogs.Current is not null || State != "Show" || SceneFront.Instance?.Loading.IsActive == true) return false;
        return GuildDetailManager.State is { JoinId: 0, LeaveId: 0 };
    }

    public static bool Closed(bool opened) => opened && GuildDetailManager.Instance is { IsParked: true } && State == "Standby";
}

using System.Collections;
using Vorel;

namespace Guild.Task;

/// <summary>
/// Plays the sheet "/my/guild" named (<c>scenario_name</c>) in the scenario player, which loads the root scene at its
/// end; the root's start task then opens the guild screen again (the guild parameter's <c>activate</c>).
/// </summary>
public sealed class ActionScenario : GuildActionTask
{
    // The sheets started in this run: one that could not be played or reported (still named by the reply) is not
    // started again on every visit, which would keep the player from the guild.
    private static readonly Platform.EngineLocal<HashSet<string>> Started = new();

    /// <summary>Whether the sheet was started in this run.</summary>
    public static bool StartedThisRun(string? sheet) => sheet is not null && Started.Value.Contains(sheet);

    protected override string DefaultLabel => "Scenario";

    // The base's start is not run: the back button stays with the task before, since nothing here can go back.
    protected override void OnExecute()
    {
        SceneFront.TryShowLoading(true, true);
        RunNow(Play());
    }

    private IEnumerator Play()
    {
        UserManager.ScenarioType = ScenarioType.Epilogue;
        UserManager.PrologueName = null;
        UserManager.EpilogueName = State.ScenarioName;
        Started.Value.Add(State.ScenarioName ?? "");
        var guild = SceneParameter.data.guild;
        guild.Reset();
        guild.activate = true;
        // The root may still be waiting for the guild screen to be ready before it finishes switching to it.
        Manager.Root.LoadFinish();
        while (!Manager.Root.IsEnable) yield return null;
        Manager.Parts.Asset.Clear();
        ShellEvents.LoadScene(VorelManager.SceneName);
    }
}

/// <summary>True while "/my/guild" names a scenario the player has still to see and this run has not started.</summary>
public sealed class ScenarioIsSet : ScreenCondition<GuildManager>
{
    protected override string DefaultLabel => "scenario_name set";

    protected override bool OnCheck() =>
        Manager.Parts.State.ScenarioName is { Length: > 0 } sheet && !ActionScenario.StartedThisRun(sheet);
}

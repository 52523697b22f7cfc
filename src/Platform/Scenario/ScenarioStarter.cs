using System.Collections;

namespace Platform.Scenario;

/// <summary>
/// Boots a <see cref="ScenarioEngine"/>: holds the start label, the linked sheets and the scenario data,
/// loads them into the engine and starts it. Scenes may name the data by content path instead.
/// </summary>
public sealed class ScenarioStarter : Behaviour
{
    public ScenarioEngine? Engine { get; set; }
    public string StartLabel { get; set; } = string.Empty;
    /// <summary>A content path to read the scenario data from when none was handed over.</summary>
    public string ScenarioPath { get; set; } = string.Empty;
    /// <summary>Boot and start by itself when the object starts (for scenes that need no game set-up).</summary>
    public bool AutoStart { get; set; }

    [NotSerialized] public List<string> Relations { get; set; } = [];
    [NotSerialized] public ScenarioBook? ScenarioData { get; set; }

    protected override void Start()
    {
        if (AutoStart) StartCoroutine(Boot());
    }

    private IEnumerator Boot()
    {
        yield return Load(message => Log.Error($"Scenario boot failed: {message}"));
        if (Engine is { IsBootLoading: false }) StartScenario();
    }

    /// <summary>Gives the engine its data; <paramref name="onFailed"/> hears why when it cannot.</summary>
    public IEnumerator Load(Action<string>? onFailed)
    {
        if (Engine is null)
        {
            onFailed?.Invoke("the starter has no engine");
            yield break;
        }
        if (ScenarioData is null && ScenarioPath.Length > 0) ScenarioData = ScenarioBook.Load(Platform.Engine.Current.Content, ScenarioPath);
        yield return null;
        if (ScenarioData is null)
        {
            onFailed?.Invoke("no scenario data");
            yield break;
        }
        // The start sheet and every linked sheet can be reached; with no relations, every sheet can.
        IEnumerable<string>? sheets = Relations.Count > 0 ? Relations.Append(StartLabel) : null;
        Engine.Setup(ScenarioData, sheets);
    }

    public void StartScenario()
    {
        if (Engine is null) return;
        Engine.StartScenario(StartLabel);
    }
}

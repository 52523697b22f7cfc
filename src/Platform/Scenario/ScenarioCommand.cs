namespace Platform.Scenario;

/// <summary>One command row as a running scenario hands it to the game.</summary>
public sealed class ScenarioCommand
{
    internal ScenarioCommand(ScenarioEngine engine, ScenarioRow row)
    {
        Engine = engine;
        Row = row;
    }

    public ScenarioEngine Engine { get; }
    public ScenarioRow Row { get; }

    /// <summary>The command's name, for a send-message command its first argument.</summary>
    public string Name => Row.Command is "SendMessage" ? Row.Arg(1) : Row.Command;

    /// <summary>While set, the scenario stays on this command.</summary>
    public bool IsWait { get; set; }

    public string Arg(int n) => Row.Arg(n);

    public string Cell(string column) => Row.Cell(column);

    /// <summary>The "Text" cell as rich text.</summary>
    public string Text => Engine.ToRichText(Row.Text);
}

/// <summary>Receives the send-message command ("SendMessage", Arg1 = the message name).</summary>
public interface IScenarioMessageReceiver
{
    void OnDoCommand(ScenarioCommand command);

    /// <summary>Called each frame until the command's wait flag is cleared (it is set before the first call).</summary>
    void OnWait(ScenarioCommand command);
}

/// <summary>
/// The game methods a sheet may call by name ("SendMessageByName": Arg1 = the object's name, Arg2 = the
/// method). Only methods registered here can run; a name from data never reaches reflection.
/// </summary>
public sealed class ScenarioCallbacks
{
    private readonly List<(Component Owner, string Method, Action<ScenarioCommand> Handler)> _entries = [];

    /// <summary>Allows <paramref name="method"/> on the owner's object; the entry goes when the owner is destroyed.</summary>
    public void Register(Component owner, string method, Action<ScenarioCommand> handler)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentException.ThrowIfNullOrEmpty(method);
        ArgumentNullException.ThrowIfNull(handler);
        _entries.RemoveAll(e => ReferenceEquals(e.Owner, owner) && e.Method == method);
        _entries.Add((owner, method, handler));
    }

    public void Unregister(Component owner) => _entries.RemoveAll(e => ReferenceEquals(e.Owner, owner));

    public void Clear() => _entries.Clear();

    public bool TryFind(string objectName, string method, out Action<ScenarioCommand> handler)
    {
        _entries.RemoveAll(e => !EngineObject.IsAlive(e.Owner));
        foreach (var e in _entries)
            if (e.Method == method && e.Owner.GameObject.Name == objectName && e.Owner.GameObject.ActiveInHierarchy)
            {
                handler = e.Handler;
                return true;
            }
        handler = _ => { };
        return false;
    }
}

using System.Collections;
using Platform;
using Platform.Graphs;

namespace Vorel.DevelopServer.Task;

/// <summary>Holds when the chooser's graph receives the state it names.</summary>
public sealed class ConditionEvent : EventCondition<DevelopServerFSM.State>
{
    public DevelopServerFSM.State state { get; set; }

    protected override DevelopServerFSM.State Key => state;
}

public abstract class DevelopServerActionTask : ActionTask
{
    protected virtual void OnBack() { }
}

/// <summary>Reads the status file (a plain GET, not the game's request layer) and builds the list: presets, then its names.</summary>
public sealed class ActionLoad : DevelopServerActionTask
{
    public const string LoadedLine = "Develop servers: list built";

    protected override string DefaultLabel => "Load";

    protected override void OnExecute()
    {
        if (DevelopServerManager.Data is { dataInstance: { } shown }) shown.Clear();
        StartCoroutine(Load());
    }

    private IEnumerator Load()
    {
        var data = DevelopServerManager.Data;
        string? text = null;
        var url = BuildSettings.Current.DevelopStatusUrl;
        if (url.Length > 0)
        {
            var done = false;
            HTTP.Get(url).SetRetry(1).Send(r =>
            {
                if (r.isError) Log.Warning($"Develop servers: the status file did not come ({r.code})");
                else if (r.response?.ResponseBody is { } body) text = System.Text.Encoding.UTF8.GetString(body);
                done = true;
            }, null);
            while (!done) yield return null;
        }
        else Log.Warning("Develop servers: no status file address in the settings");
        if (data is not null)
        {
            var list = new List<Data.DefaultServerDatas.Server>(data.Datas);
            foreach (var name in DevelopServerData.Names(text)) list.Add(new(name, name));
            data.dataInstance = list;
        }
        Log.Debug(LoadedLine);
        DevelopServerManager.State?.ChangeState(DevelopServerFSM.State.Selection);
        EndAction();
    }
}

/// <summary>Shows the list, the saved folder path and the saved asset-host choice; stays until the graph moves on.</summary>
public sealed class ActionShow : DevelopServerActionTask
{
    protected override string DefaultLabel => "Show";

    protected override void OnExecute()
    {
        if (DevelopServerManager.UI is not { } ui) return;
        ui.SetActeve(true);
        ui.Setup();
    }
}

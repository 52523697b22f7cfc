using System.Collections;
using Platform;
using Platform.Graphs;
using Vorel;

namespace RichLeaflet;

/// <summary>Clears the request and hides the canvas when the scene starts.</summary>
public sealed class ActionSetup : ScreenTask<RichLeaflet.Manager>
{
    protected override string DefaultLabel => "Setup";

    protected override void OnExecute()
    {
        RichLeaflet.Manager.ClearValues();
        Manager.Parts.UI.SetActive(false);
        Manager.IsSetup = true;
        EndAction(true);
    }
}

/// <summary>Reads the requested leaflet under the loading indicator.</summary>
public sealed class ActionLoad : ScreenTask<RichLeaflet.Manager>
{
    protected override string DefaultLabel => "Load";

    protected override void OnExecute() => Run(Load());

    private IEnumerator Load()
    {
        SceneFront.TryShowLoading(true, true);
        var asset = Manager.Parts.Asset;
        asset.Load(RichLeaflet.Manager.LoadTarget);
        while (!asset.Loaded) yield return null;
        // A leaflet with music 0 leaves the current music alone; the same music already playing goes on.
        if (asset.Data is { BGM: not 0 } data) SoundController.PlayBGM(data.BGM);
        SceneFront.TryShowLoading(false, true);
    }
}

/// <summary>Fades the canvas in on the first page; ends when the player closes the leaflet.</summary>
public sealed class ActionShow : ScreenTask<RichLeaflet.Manager>
{
    protected override string DefaultLabel => "Show";

    protected override void OnExecute()
    {
        var ui = Manager.Parts.UI;
        var data = Manager.Parts.Asset.Data;
        if (data is null)
        {
            // Nothing to show: close at once so the caller is never left waiting.
            Log.Warning($"Leaflet '{RichLeaflet.Manager.LoadTarget}' cannot be shown; it closes at once.");
            Manager.Parts.State.Change(State.Hide);
            if (IsRunning) EndAction(true);
            return;
        }
        // While the leaflet is up the back button and key do nothing, and the header, footer, chat and title bar make way.
        if (Global.Manager.HasInstance)
        {
            Global.Manager.SetBackButton(Global.BackButtonKey.RichLeaflet, Global.ButtonPosition.Hide, false);
            Global.Manager.SetHideKey(Global.HideKey.RichLeaflet, Global.HideType.All);
            Global.Manager.Lift?.Navigation.SetConcealed(true);
        }
        ui.SetBG(data.BGSprite);
        ui.Setup(data, 0);
        ui.CloseCallback += () =>
        {
            ui.Clean();
            Manager.Parts.State.Change(State.Hide);
            if (IsRunning) EndAction(true);
        };
        ui.ShowUI(ui.ShowPage);
    }
}

/// <summary>Fades the canvas out, runs the caller's close action and hides the canvas.</summary>
public sealed class ActionHide : ScreenTask<RichLeaflet.Manager>
{
    protected override string DefaultLabel => "Hide";

    protected override void OnExecute()
    {
        var ui = Manager.Parts.UI;
        if (Global.Manager.HasInstance)
        {
            Global.Manager.SetBackButton(Global.BackButtonKey.RichLeaflet, false);
            Global.Manager.RemoveHideKey(Global.HideKey.RichLeaflet);
            Global.Manager.Lift?.Navigation.SetConcealed(false);
        }
        ui.HideUI(() => Finish(ui));
    }

    private void Finish(UI.UICanvas ui)
    {
        var close = RichLeaflet.Manager.CallFromClose;
        RichLeaflet.Manager.ClearValues();
        // Hidden before the close action runs: that action may already ask for the next leaflet.
        ui.SetActive(false);
        close?.Invoke();
        if (IsRunning) EndAction(true);
    }
}

using Platform.Graphs;
using Vorel;

namespace Shelf;

/// <summary>
/// The sample screen of "How to add a screen": one request, a list of what it answered, hidden and unloaded once left.
/// A development run opens it with <c>--scene DebugShelf</c>; back leaves it.
/// </summary>
public sealed class ShelfManager : ScreenManager<ShelfManager, ShelfFSM, ShelfData, ShelfAsset, UI.ShelfCanvas, ShelfScene>
{
    public const string SceneName = "Shelf";

    protected override void OnStandby()
    {
        Parts.State.Selected = 0;
        Parts.Data.Tips = null;
    }

    protected override bool OnPrepare()
    {
        Parts.UI.GameObject.SetActive(true);
        Parts.UI.Back = () => Root.SetEnable(false);
        return true;
    }
}

/// <summary>The screen root: the graph shows and hides the canvas itself.</summary>
public sealed class ShelfScene : GraphScreenRoot;

/// <summary>The shelf graph's variables.</summary>
public sealed class ShelfFSM : ScreenGraphState
{
    private static readonly GraphVar<int> SelectedVar = new("selected");
    private static readonly GraphVar<int> OpenedVar = new("opened");
    public int Selected { get => Get(SelectedVar); set => Set(SelectedVar, value); }

    /// <summary>A row whose detail the player asked for while shown (0: none).</summary>
    public int Opened { get => Get(OpenedVar); set => Set(OpenedVar, value); }
}

/// <summary>What the shelf learnt from the server.</summary>
public sealed class ShelfData : ScreenData
{
    public Model.TipList? Tips { get; set; }

    /// <summary>The rows whose detail was shown, in order.</summary>
    public List<int> Shown { get; } = [];
}

/// <summary>What the shelf loaded; counts its releases so a test sees standby give them back.</summary>
public sealed class ShelfAsset : ScreenAsset
{
    public int Cleared { get; private set; }

    public override void Clear() => Cleared++;
}

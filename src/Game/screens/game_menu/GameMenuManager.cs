using Platform;
using Vorel;

namespace GameMenu;

/// <summary>The menu asks the server for nothing it keeps.</summary>
public sealed class GameMenuData : ScreenData
{
    public void Clear() { }
}

/// <summary>The game menu: one panel of buttons to other screens, outside pages, the title and the account reset.</summary>
public sealed class GameMenuManager : ScreenManager<GameMenuManager, GameMenuFSM, GameMenuData, GameMenuAsset, UI.UICanvas, GameMenuScene>
{
    public const string SceneName = "GameMenu";

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.GameMenu, Global.NavigationKey.GameMenu);

    // The caption images ask the asset for their pictures by name, whichever visit loaded them.
    protected override void OnStandby()
    {
        var button = Parts.UI.Button;
        button.SetActive(false);
        button.Injector.spriteInject ??= Parts.Asset.FindButtonLabel;
    }

    protected override bool OnPrepare()
    {
        Parts.UI.SetActive(true);
        return true;
    }
}

/// <summary>The screen root: loading, ready and shown as the current screen; the graph shows and hides the canvas.</summary>
public sealed class GameMenuScene : SceneRoot
{
    protected override void OnEnableChanged(bool value) { }
}

public sealed class GameMenuFSM : ScreenGraphState
{
    public string CurrentState => Owner?.CurrentRootStateName ?? "";
    public bool IsStandby => CurrentState == "Standby";
}

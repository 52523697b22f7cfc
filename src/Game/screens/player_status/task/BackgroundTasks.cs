using System.Collections;
using Platform.Graphs;
using Vorel;

namespace PlayerStatus.Task;

/// <summary>The events the profile's buttons send to its graph.</summary>
public enum EventKey
{
    Status = 0,
    Title = 1,
    Record = 2,
    Register = 3,
    Entry = 4,
    UserName = 5,
    UserComment = 6,
    Submit = 7,
    Error = 8,
    Previous = 9,
    Reload = 10,
    Background = 11,
    StampComment = 12,
    StampConfirm = 13,
    StampSend = 14,
    StampSendEnd = 15,
    ReleaseBlock = 16,
    GuildRole = 17,
    GuildRoleSetting = 18,
    GuildMemberExplsion = 19,
    GuildMemberInvite = 20,
    GuildMemberPermission = 21,
}

/// <summary>True once when the graph receives the event <see cref="SendKey"/>.</summary>
public sealed class ConditionEvent : EventCondition<EventKey>
{
    public EventKey SendKey { get; set; }

    protected override EventKey Key => SendKey;
}

/// <summary>The record view, entered from the one-page panel: the record card lifts there; none of its steps changes anything.</summary>
public sealed class ActionRecord : ScreenTask<PlayerStatus.Manager>
{
    public enum Type { Show = 0, View = 1, Hide = 2 }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Record" + Kind;
}

/// <summary>The profile shown, waiting for a button; never ends.</summary>
public sealed class ActionStatus : ScreenTask<PlayerStatus.Manager>
{
    protected override string DefaultLabel => "Status";

    protected override void OnExecute()
    {
        if (Manager.TakeReload()) Manager.Parts.State.SendEvent(EventKey.Reload);
    }
}

/// <summary>
/// The background list over the profile: set up with the detail and the girl faded out under its own navigation texts,
/// waited on while open, and closed back to the profile. The list offers nothing yet and nothing is sent to the server.
/// </summary>
public sealed class ActionBackground : ScreenTask<PlayerStatus.Manager>
{
    public enum Type { Setup = 0, Select = 1, Change = 2, Close = 3 }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Background" + Kind;

    private UI.DetailControl Panel => Manager.Parts.UI;

    protected override void OnExecute()
    {
        switch (Kind)
        {
            case Type.Setup:
                SceneFront.TryShowLoading(true, true);
                Panel.Hide();
                Panel.Canvas.HideGirl();
                Global.Manager.SetNavigation(Global.NavigationKey.Status, Global.UI.Navigation.Position.Top,
                    Vorel.Message.NaviHeader("status_background_change_main"), Vorel.Message.NaviHeader("status_background_change_sub"), 0, false);
                Panel.Backgrounds.SetActive(true);
                Panel.Backgrounds.Setup();
                SceneFront.TryShowLoading(false, true);
                EndAction(true);
                break;
            case Type.Change:
                Run(Change());
                break;
            case Type.Close:
                Panel.Backgrounds.SetActive(false);
                Panel.Canvas.ShowGirl();
                Panel.Show();
                Panel.NavigationChange();
                EndAction(true);
                break;
            // Select waits while the list is open.
        }
    }

    // No choice is stored: the profile shows background 0 again, loaded only when none is held.
    private IEnumerator Change()
    {
        SceneFront.TryShowLoading(true, true);
        yield return null;
        yield return Manager.Parts.Asset.LoadBG(0);
        SceneFront.TryShowLoading(false, true);
        Panel.Canvas.ShowBG(Manager.Parts.Asset.Background);
    }
}

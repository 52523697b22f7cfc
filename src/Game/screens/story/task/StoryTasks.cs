using Platform.Graphs;
using Vorel;

namespace Story.Task;

/// <summary>Base of the reader's action tasks.</summary>
public abstract class CustomActionTask : ScreenTask<StoryManager>
{
    public const string FlameKey = "picture";
    public const float FlamePictureHeight = 1136;

    protected StoryData Data => Manager.ReaderData;

    /// <summary>On tall screens the front layer's bars frame the story's pictures, which are 1136 units high.</summary>
    public static void SetFlameHeight() => SceneFront.Instance?.IPXFlame?.SetHeight(FlameKey, FlamePictureHeight, 1, 0.3f);

    public static void ResetFlameHeight() => SceneFront.Instance?.IPXFlame?.ResetPosition(FlameKey, 0.5f);
}

/// <summary>Idle: the views off, the music from before the story back, the caller's finish told; ends when a story is opened.</summary>
public sealed class ActionStandby : OverlayStandby<StoryManager>
{
    protected override void Hide() => Manager.Standby();
}

public sealed class ActionSetup : CustomActionTask
{
    public enum Type
    {
        Api = 0,
        Story = 1,
        Cover = 2,
    }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Setup" + Kind;

    protected override void OnExecute()
    {
        if (Kind == Type.Api) Data.RestoreBgmId = StorySound.PlayBgmId;
        Run(Kind switch
        {
            Type.Api => Manager.SetupApi(),
            Type.Story => Manager.SetupStory(),
            _ => Manager.SetupCover(),
        });
    }

    protected override void OnStop(bool interrupted)
    {
        if (Kind == Type.Api) SetFlameHeight();
    }
}

/// <summary>The page or the cover is shown: the graph waits here for the player's events and the close.</summary>
public sealed class ActionShow : CustomActionTask
{
    protected override string DefaultLabel => "Show";
}

public sealed class ActionCover : CustomActionTask
{
    protected override string DefaultLabel => "Show";
}

public sealed class ActionPaginate : CustomActionTask
{
    public enum Type
    {
        Next = 0,
        Prev = 1,
    }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Page" + Kind;

    protected override void OnExecute()
    {
        Run(Manager.Paginate(Kind == Type.Next ? EventKey.Next : EventKey.Prev));
        // The routine's first step belongs to the tap's frame.
        OnUpdate();
    }
}

/// <summary>The read report (not after read-later), the rewards, the reading marks, the caller's close, the fade-out.</summary>
public sealed class ActionClose : CustomActionTask
{
    protected override string DefaultLabel => "Close";

    protected override void OnExecute()
    {
        Run(Manager.CloseRoutine());
        OnUpdate();
    }
}

/// <summary>True once the open story was closed (by a Close item or read-later) while the reader is neither idle nor closing.</summary>
public sealed class ConditionActive : OverlayClosed<StoryManager>;

/// <summary>Holds at the moment the graph receives the reader's event <see cref="SendKey"/>.</summary>
public sealed class ConditionEvent : EventCondition<EventKey>
{
    public EventKey SendKey { get; set; }

    protected override EventKey Key => SendKey;
}

/// <summary>True while the cover is shown: paging back onto it returns to the cover state.</summary>
public sealed class ConditionCover : ConditionTask
{
    protected override string DefaultLabel => "Cover?";

    protected override bool OnCheck() => StoryManager.UI?.Cover.IsActive == true;
}

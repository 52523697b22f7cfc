using System.Collections;
using System.Numerics;
using Platform;
using Vorel;

namespace Marriage;

/// <summary>The ceremony's states; each change is sent to its graph as a typed event.</summary>
public enum State
{
    Standby = 0,
    Initialize = 1,
    Talk = 2,
    Approach = 3,
    Present = 4,
    OpenHerHeart = 5,
    ExecuteContract = 6,
    ContractComplete = 7,
    Finish = 8,
}

/// <summary>The ceremony's state: the last one sent, logged as it changes.</summary>
public sealed class FSM() : TypedStateGraph<State>(Marriage.State.Standby)
{
    public new void ChangeState(State change)
    {
        if (change == CurrentState) return;
        Log.Debug("StateChange : " + change);
        base.ChangeState(change);
    }
}

/// <summary>What one ceremony is for.</summary>
public sealed class CeremonyData : ScreenData
{
    public Model.UserWeapon? TargetWeapon;
    public int FlowerID;
    public bool Bigamy;
    public Action<bool>? FinishEvent;
    public bool Result;
    public Vector2 RingPosition;
    public Vector2 CharacterPosition;
}

/// <summary>
/// The marriage ceremony over the contract sheet: she comes on, speaks her line, takes the ring, opens her heart, is
/// filled with love by the player's taps and ends on the finish words. Its scene stays loaded until the next screen
/// change; its end callback runs once a ceremony, while its plate still covers the screen.
/// </summary>
public sealed class Manager : OverlayManager<Manager, FSM, CeremonyData, Marriage.Data.Asset, UI.UICanvas>
{
    public const string SceneName = "Marriage";

    [SerializeField, Required] private UI.CharacterCanvas _characterCanvas = null!;
    [SerializeField, Required] private UI.BGCanvas _bgCanvas = null!;
    [SerializeField, Required] private UI.Particles _particles = null!;
    [SerializeField, Required] private VideoPlayers _video = null!;

    private static CeremonyData? Own => Data;

    public static FSM? Fsm => State;
    public static UI.UICanvas? UICanvas => UI;
    public static UI.CharacterCanvas? CharacterCanvas => Instance?._characterCanvas;
    public static UI.BGCanvas? BGCanvas => Instance?._bgCanvas;
    public static UI.Particles? Particles => Instance?._particles;
    public static VideoPlayers? Video => Instance?._video;

    public static Model.UserWeapon? TargetWeapon => Own?.TargetWeapon;
    public static int FlowerID => Own?.FlowerID ?? 0;

    /// <summary>Second marriages are not settled yet: always false.</summary>
    public static bool isBigamy => Own?.Bigamy ?? false;

    public static Vector2 RingPosition
    {
        get => Own?.RingPosition ?? Vector2.Zero;
        set { if (Own is { } d) d.RingPosition = value; }
    }

    public static Vector2 CharacterPosition
    {
        get => Own?.CharacterPosition ?? Vector2.Zero;
        set { if (Own is { } d) d.CharacterPosition = value; }
    }

    /// <summary>Plays the ceremony for her; <paramref name="endSceneEvent"/> hears its end once, before the plate fades.</summary>
    public static void Show(Model.UserWeapon userWeapon, int useFlowerID, bool bigamy, Action<bool> endSceneEvent) =>
        Open(SceneName, m => m.StartScene(userWeapon, useFlowerID, bigamy, endSceneEvent), null);

    /// <summary>Set once a ceremony has been started; nothing reads it.</summary>
    public bool StartTrriger { get; private set; }

    public void StartScene(Model.UserWeapon userWeapon, int useFlowerID, bool bigamy, Action<bool> endSceneEvent)
    {
        StartTrriger = true;
        var d = Parts.Data;
        d.TargetWeapon = userWeapon;
        d.FlowerID = useFlowerID;
        d.Bigamy = bigamy;
        d.FinishEvent = endSceneEvent;
        d.Result = false;
        Parts.State.ChangeState(Marriage.State.Initialize);
    }

    public static void SetResult(bool result)
    {
        if (Own is { } d) d.Result = result;
    }

    public static void ExecuteFinishCallback()
    {
        if (Own is { FinishEvent: { } finish } d) finish(d.Result);
    }

    public static void ClearFinishEvent()
    {
        if (Own is { } d) d.FinishEvent = null;
    }
}

/// <summary>Waits and taps shared by the ceremony's tasks and widgets.</summary>
public static class Common
{
    /// <summary>Game time passes <paramref name="t"/> seconds from the first step; 0 or less ends on the first step.</summary>
    public static IEnumerator WaitTime(float t)
    {
        var start = Time.TimeSinceStart;
        while (t > Time.TimeSinceStart - start) yield return null;
    }

    /// <summary>The player let go of a touch anywhere this frame.</summary>
    public static bool Tapped() => Input.GetMouseButtonUp(0);
}

using Platform.Graphs;
using Platform;
using Vorel;

namespace OptionEngine;

public enum OptionMenu
{
    Config = 0,
    Notice = 1,
    Supply = 2,
    Debug = 3,
}

/// <summary>Events the options graph reacts to.</summary>
public enum EventKey
{
    Clean = 0,
    Download = 1,
}

/// <summary>
/// The options screen: three pages of device settings, each saved on the device at once; all of them go to the
/// server in one request when the player leaves. It never marks its scene for unloading.
/// </summary>
public sealed class OptionManager : ScreenManager<OptionManager, OptionFSM, ScreenData, ScreenAsset, UI.OptionCanvas>, ISceneRootEnable
{
    private bool _isEnable;

    private static readonly EngineSlot<IDeviceOptions> DeviceSlot = new(DeviceOptions.Instance);

    /// <summary>The settings the pages read and write; a test may put its own in place, for its engine only.</summary>
    public static IDeviceOptions Device { get => DeviceSlot.Value; set => DeviceSlot.Value = value; }

    public static bool IsEnable => Instance?._isEnable ?? false;

    public bool IsReady => true;

    public SceneSendKey GetName() => SceneSendKey.Option;

    public void LoadStart() { }

    public void SetEnable(bool value) => _isEnable = value;

    public override ISceneRootEnable? GetSceneRootEnableInstance() => this;
}

/// <summary>The options graph's variables and events.</summary>
public sealed class OptionFSM : ScreenGraphState
{
    private static readonly GraphVar<int> PreviousKeyVar = new("previous_key");
    public const string EventName = "EventKey";

    public SceneSendKey PreviousKey
    {
        get => (SceneSendKey)Get(PreviousKeyVar);
        set => Set(PreviousKeyVar, (int)value);
    }

    public string CurrentState => Owner?.CurrentRootStateName ?? "";
    public bool IsWait => CurrentState == "Wait";
    public bool IsSave => CurrentState == "Save";

    public void Clear() => PreviousKey = SceneSendKey.None;

    public void SendEvent(EventKey key) => Owner?.SendEvent(EventName, key);
}

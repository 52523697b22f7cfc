using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Device;
using Platform.UI;
using Vorel;

namespace HomeEngine.UI;

/// <summary>The home menu's clock, network and battery indicator; refreshes itself once a second.</summary>
public sealed class DeviceStatus : Behaviour
{
    // The battery plug-in's code for a charging battery.
    public const int ChargingState = 1;

    [SerializeField, Required] private Text _timeText = null!;
    [SerializeField, Required] private SpriteInjector _signalIcon = null!;
    [SerializeField, Required] private SpriteInjector _batteryIcon = null!;

    private float _reload;

    public int SignalIndex { get; private set; } = -1;
    public int BatteryIndex { get; private set; } = -1;

    /// <summary>Sprite 0 while charging, else the charge in thirds (1 up to a third, 2 up to two thirds, 3 above).</summary>
    public static int BatterySprite(int state, float level) =>
        state == ChargingState ? 0 : level <= 0.33f ? 1 : level <= 0.66f ? 2 : 3;

    /// <summary>
    /// A desktop has no mobile network: whether the last request reached a server decides, and before any request
    /// the system's own network state.
    /// </summary>
    public static int SignalSprite(bool? lastReached, NetworkReachability device) => lastReached switch
    {
        true => (int)NetworkReachability.ReachableViaLocalAreaNetwork,
        false => (int)NetworkReachability.NotReachable,
        null => (int)device,
    };

    public static string Clock(DateTime now) => now.ToString("H:mm", CultureInfo.InvariantCulture);

    protected override void Start()
    {
        _reload = Time.TimeSinceStart + 1;
        Refresh();
    }

    protected override void Update()
    {
        if (Time.TimeSinceStart < _reload) return;
        _reload += 1;
        Refresh();
    }

    private void Refresh()
    {
        BatteryIndex = BatterySprite(Battery.State, Battery.Level);
        _batteryIcon.Setup(BatteryIndex);
        SignalIndex = SignalSprite(HttpAttempt.LastReachedServer, Platform.Device.Device.Current.Reachability);
        _signalIcon.Setup(SignalIndex);
        _timeText.Value = Clock(ServerClock.LocalNow);
    }
}

/// <summary>
/// Moves a girl's picture slightly with the tilt. A desktop has no gyroscope, so the pointer's place on the screen
/// stands in for it: the screen's centre is level, its edges the largest tilt.
/// </summary>
public sealed class GirlGyro : Behaviour
{
    public const int GyroSize = 20;
    public const float SmoothTime = 0.5f;

    [SerializeField, Required] private RectTransform _trans = null!;
    [SerializeField] private float _moveDelta = 10;

    private Vector2 _defaultPos, _dumpPos, _pos, _velocity;
    private float[]? _gyroX, _gyroY;
    private bool _enabled;

    public Vector2 Offset => _dumpPos;

    protected override void Start()
    {
        _defaultPos = _trans.AnchoredPosition;
        _enabled = GameData.InputGyro;
    }

    /// <summary>The stand-in attitude: x from the pointer's height, y from its width, each between −0.5 and 0.5.</summary>
    public static Vector2 PointerTilt(Vector2 pointer, int width, int height) =>
        width <= 0 || height <= 0 ? Vector2.Zero
            : new Vector2(Math.Clamp(pointer.Y / height, 0, 1) - 0.5f, Math.Clamp(pointer.X / width, 0, 1) - 0.5f);

    /// <summary>The target offset for the averaged attitude, in units of tilt.</summary>
    public static Vector2 Target(float ax, float ay) => new(
        2 * Mathf.PingPong(ay, 0.5f) * (ay < 0 ? 1 : -1),
        (ax < 0 ? -1 : 1) * 2 * Mathf.PingPong(ax, 0.5f));

    protected override void Update()
    {
        if (!_enabled) return;
        var tilt = PointerTilt(Input.MousePosition, Screen.Width, Screen.Height);
        Step(tilt.X, tilt.Y, Time.DeltaTime);
    }

    /// <summary>One frame: the sample enters the running average and the picture eases toward its target.</summary>
    public void Step(float x, float y, float deltaTime)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return;
        if (_gyroX is null || _gyroY is null)
        {
            _gyroX = Enumerable.Repeat(x, GyroSize).ToArray();
            _gyroY = Enumerable.Repeat(y, GyroSize).ToArray();
        }
        Array.Copy(_gyroX, 1, _gyroX, 0, GyroSize - 1);
        Array.Copy(_gyroY, 1, _gyroY, 0, GyroSize - 1);
        _gyroX[^1] = x;
        _gyroY[^1] = y;
        _pos = Target(_gyroX.Average(), _gyroY.Average()) * _moveDelta;
        var vx = _velocity.X;
        var vy = _velocity.Y;
        _dumpPos = new Vector2(
            Mathf.SmoothDamp(_dumpPos.X, _pos.X, ref vx, SmoothTime, float.PositiveInfinity, deltaTime),
            Mathf.SmoothDamp(_dumpPos.Y, _pos.Y, ref vy, SmoothTime, float.PositiveInfinity, deltaTime));
        _velocity = new Vector2(vx, vy);
        _trans.AnchoredPosition = _defaultPos + _dumpPos;
    }
}

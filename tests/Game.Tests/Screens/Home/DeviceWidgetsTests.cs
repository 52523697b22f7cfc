/*
 * Covers two home widgets. The device indicator's picture choices and clock text, and the tilt's
 * mapping functions, are static and checked by tables alone. The last test loads a small scene
 * with a GirlGyro, turns off its own frame updates and feeds samples by hand through Step, so the
 * smoothed offset and the moved rect depend only on those samples.
 */
using System.Numerics;
using HomeEngine.UI;
using Platform;
using Platform.Device;
using Game.Tests.Core;

namespace Game.Tests.Screens.Home;

/// <summary>The home menu's device indicator and the girl's tilt: how readings map to pictures and offsets.</summary>
public sealed class DeviceWidgetsTests : GameEngineTest
{
    /// <summary>
    /// States 1 and 0 decide the picture alone. For the others the charge picks a third: 0.33 still
    /// gives 1, 0.34 gives 2 and 0.67 gives 3. An empty battery gives 1, because 0 is the plug.
    /// </summary>
    [Theory]
    [InlineData(1, 0.05f, 0)] // charging shows the plug whatever the charge
    [InlineData(1, 1.00f, 0)]
    [InlineData(0, 1.00f, 3)] // no battery (mains): full
    [InlineData(2, 0.00f, 1)]
    [InlineData(2, 0.33f, 1)]
    [InlineData(2, 0.34f, 2)]
    [InlineData(3, 0.66f, 2)]
    [InlineData(4, 0.67f, 3)]
    [InlineData(4, 1.00f, 3)]
    public void The_battery_picture_follows_the_state_then_the_charge(int state, float level, int sprite) =>
        Assert.Equal(sprite, DeviceStatus.BatterySprite(state, level));

    /// <summary>
    /// A known request result overrides the system in both directions; reachability is consulted
    /// only while the result is null.
    /// </summary>
    [Theory]
    [InlineData(true, NetworkReachability.NotReachable, 2)]
    [InlineData(false, NetworkReachability.ReachableViaLocalAreaNetwork, 0)]
    [InlineData(null, NetworkReachability.ReachableViaLocalAreaNetwork, 2)]
    [InlineData(null, NetworkReachability.NotReachable, 0)]
    public void The_signal_follows_the_last_request_and_before_it_the_system(bool? reached, NetworkReachability device, int sprite) =>
        Assert.Equal(sprite, DeviceStatus.SignalSprite(reached, device));

    /// <summary>
    /// Minutes are padded to two digits, hours are not, and the seconds are dropped.
    /// </summary>
    [Theory]
    [InlineData(9, 5, "9:05")]
    [InlineData(23, 59, "23:59")]
    [InlineData(0, 0, "0:00")]
    public void The_clock_shows_hours_and_minutes(int hour, int minute, string text) =>
        Assert.Equal(text, DeviceStatus.Clock(new DateTime(2026, 12, 29, hour, minute, 42)));

    /// <summary>
    /// The axes cross over: the tilt's X comes from the pointer's height and its Y from the
    /// pointer's horizontal place, each as a share of the window minus 0.5. At (-50, 900) the
    /// height is held to 600, giving X 0.5, and the -50 is held to 0, giving Y -0.5.
    /// </summary>
    [Theory]
    [InlineData(400, 300, 0f, 0f)] // the centre is level
    [InlineData(0, 0, -0.5f, -0.5f)]
    [InlineData(800, 600, 0.5f, 0.5f)]
    [InlineData(-50, 900, 0.5f, -0.5f)] // outside the window counts as its edge
    public void The_pointer_stands_in_for_the_tilt(float px, float py, float x, float y)
    {
        var tilt = GirlGyro.PointerTilt(new Vector2(px, py), 800, 600);
        Assert.Equal(new Vector2(x, y), tilt);
    }

    /// <summary>
    /// The first angle drives Y and the second drives X with its sign reversed. The wave rises to 1
    /// at 0.5 and falls again, so 0.25 and 0.75 both give 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.25f, 0f, 0f, 0.5f)]
    [InlineData(-0.25f, 0f, 0f, -0.5f)]
    [InlineData(0f, 0.25f, -0.5f, 0f)]
    [InlineData(0f, -0.5f, 1f, 0f)]
    [InlineData(0.75f, 0f, 0f, 0.5f)] // the triangle wave folds back past half a turn
    public void The_target_offset_is_a_triangle_wave_of_the_tilt(float ax, float ay, float x, float y)
    {
        var t = GirlGyro.Target(ax, ay);
        Assert.Equal(x, t.X, 4);
        Assert.Equal(y, t.Y, 4);
    }

    [Fact]
    public void A_held_tilt_settles_the_picture_and_bad_samples_never_count()
    {
        // The object starts at (10, 20) and refers to itself as the thing to move, so the final
        // position is that start plus the offset.
        WriteContent("scenes/Gyro.json", """
            { "objects": [
              { "name": "Girl", "rect": { "pos": [10, 20], "size": [100, 100] }, "components": [
                { "type": "HomeEngine.UI.GirlGyro", "trans": { "$ref": "Girl" }, "moveDelta": 10 }
              ] }
            ] }
            """);
        Engine.Scenes.LoadScene("Gyro", LoadSceneMode.Additive);
        Host.Step();
        var gyro = EngineObject.FindObjectOfType<GirlGyro>()!;
        var rect = gyro.GameObject.GetComponent<RectTransform>()!;
        // The frame's own pointer sample is left out from here on: the test feeds the samples.
        gyro.Enabled = false;
        // Taken as a snapshot because the frame already stepped may have moved the offset from
        // zero.
        var before = gyro.Offset;
        gyro.Step(float.NaN, 0.25f, 1 / 60f);
        Assert.Equal(before, gyro.Offset);
        // One bad coordinate must discard the whole sample. An infinity let into the smoothed
        // value could not be averaged out by the good samples that follow.
        for (var i = 0; i < 300; i++) gyro.Step(0.25f, float.PositiveInfinity, 1 / 60f);
        for (var i = 0; i < 300; i++) gyro.Step(0.25f, 0f, 1 / 60f);
        // moveDelta 10 × offset 0.5 for a quarter tilt
        Assert.Equal(5f, gyro.Offset.Y, 2);
        Assert.Equal(new Vector2(10, 25), rect.AnchoredPosition, new Tolerance());
    }

    /// <summary>
    /// Smoothing only approaches its target, so positions within 0.05 units count as equal.
    /// </summary>
    private sealed class Tolerance : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.05f;
        /// <summary>
        /// Vectors that count as equal may differ in their bits, so a constant is the hash that
        /// stays consistent with Equals.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}

/*
 * Covers the blur from its arithmetic to the drawn frame. BlurFilter keeps keyed requests, turns a
 * size and iteration into one strength and back with the table from the login result, and fades
 * the shared CameraBlur between strengths. CameraBlur runs the chain of passes and holds the
 * blurred image that is copied to the screen. Tests of the requests go through the static
 * BlurFilter and wait 0.6 seconds for a fade to end, while tests of the passes build a camera of
 * their own and set its fields directly.
 */
using Game.Tests.Core;
using Platform;
using Platform.Rendering;
using Vorel;

namespace Game.Tests.CoreUi.Effects;

public class BlurTests : GameEngineTest
{
    public BlurTests()
    {
        // Level 0 runs from 1 to 3 and level 1 from 2 to 4, so each is 2 wide and the whole table
        // reaches a strength of 4. The table is set statically, so each test starts by writing it
        // again.
        BlurFilter.SetBlurLoginParameter(new global::Model.LoginResult { blur_sizes = [new() { min = 1, max = 3 }, new() { min = 2, max = 4 }] });
    }

    /// <summary>
    /// Full lower levels are added to the part used of the current one. Size 3 at level 1 gives 2 +
    /// (3 - 2) = 3; size 1.5 lies below that level's minimum and adds nothing, leaving 2. Past the
    /// table the sum stays at 4.
    /// </summary>
    [Theory]
    [InlineData(3f, 1, 3f)]
    [InlineData(1.5f, 1, 2f)]
    [InlineData(2f, 0, 1f)]
    [InlineData(9f, 5, 4f)]
    public void Strength_of_a_pair_sums_the_level_widths(float size, int iteration, float strength) =>
        Assert.Equal(strength, BlurFilter.GetStrength(size, iteration));

    /// <summary>
    /// Strength 3 uses up level 0 and leaves 1, which on top of level 1's minimum of 2 gives size
    /// 3. Strength 5 exceeds the table by 1, and that remainder becomes the size at iteration 2.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f, 1)]
    [InlineData(5f, 1f, 2)]
    [InlineData(1f, 2f, 0)]
    public void A_strength_maps_back_to_a_size_and_iteration(float strength, float size, int iteration) =>
        Assert.Equal((size, iteration), BlurFilter.PairOf(strength));

    /// <summary>
    /// With no levels the two functions are not inverses: each pair has strength 0, yet a strength
    /// of 7 still becomes size 7.
    /// </summary>
    [Fact]
    public void Without_a_table_every_strength_is_size_at_level_zero()
    {
        BlurFilter.SetBlurLoginParameter(new global::Model.LoginResult());
        Assert.Equal(0f, BlurFilter.GetStrength(3, 1));
        Assert.Equal((7f, 0), BlurFilter.PairOf(7));
    }

    /// <summary>
    /// The fixed 5 is the depth the blur camera takes on, as the first request test checks.
    /// </summary>
    private static BlurFilter.Setting Request(int key, float size, int iteration) => new(key, 5, size, iteration, 0, 4, 20);

    [Fact]
    public void The_last_request_is_in_force_and_the_blur_fades_between_requests()
    {
        BlurFilter.SetBlur(Request(1, 3, 1));
        Host.StepSeconds(0.6);
        var cam = BlurFilter.CameraBlur!;
        Assert.True(cam.GameObject.ActiveSelf);
        Assert.Equal(3f, BlurFilter.GetStrength(cam.Size, cam.Iteration), 2);
        Assert.Equal(5f, cam.Cam!.Depth);

        BlurFilter.SetBlur(Request(2, 2, 2)); // strength 4
        BlurFilter.SetBlur(Request(1, 2, 1)); // overwrites key 1 in place: key 2 stays in force
        Host.Step();
        // One frame into the fade the strength lies between the old 3 and the new 4, so it neither
        // jumps nor starts again from zero.
        var mid = BlurFilter.GetStrength(cam.Size, cam.Iteration);
        Assert.InRange(mid, 3f, 4f);
        Host.StepSeconds(0.6);
        Assert.Equal(4f, BlurFilter.GetStrength(cam.Size, cam.Iteration), 2);

        // Key 1 comes back into force with the values it was overwritten with: size 2 at level 1,
        // strength 2.
        BlurFilter.ResetBlur(2);
        Host.StepSeconds(0.6);
        Assert.Equal(2f, BlurFilter.GetStrength(cam.Size, cam.Iteration), 2);
    }

    [Fact]
    public void Removing_the_last_request_fades_out_then_hides_the_camera_and_a_new_push_keeps_it()
    {
        BlurFilter.SetBlur(Request(1, 3, 1));
        Host.StepSeconds(0.6);
        var cam = BlurFilter.CameraBlur!;
        BlurFilter.ResetBlur(1);
        Host.StepSeconds(0.2);
        Assert.True(cam.GameObject.ActiveSelf);
        // This request arrives while the camera is fading out. If the end of that fade still hid
        // the camera, the check after 0.6 seconds would fail.
        BlurFilter.SetBlur(Request(3, 2, 0));
        Host.StepSeconds(0.6);
        Assert.True(cam.GameObject.ActiveSelf);
        BlurFilter.ResetBlur(3);
        Host.StepSeconds(0.6);
        Assert.False(cam.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_zero_request_fades_out_and_disables_only_the_component()
    {
        BlurFilter.SetBlur(Request(1, 3, 1));
        Host.StepSeconds(0.6);
        // A request for no blur is not the same as removing the last one: the object stays active
        // and only the component is disabled, whereas ResetBlur deactivates the object.
        BlurFilter.SetBlur(BlurFilter.NoneBlur);
        Host.StepSeconds(0.6);
        var cam = BlurFilter.CameraBlur!;
        Assert.True(cam.GameObject.ActiveSelf);
        Assert.False(cam.Enabled);
    }

    [Fact]
    public void Six_iterations_with_depth_four_repeat_the_smallest_level()
    {
        BlurFilter.SetBlur(Request(1, 3, 1));
        Host.Step();
        var cam = BlurFilter.CameraBlur!;
        cam.Iteration = 6;
        cam.MaxDepth = 4;
        // Six iterations make 2 * 6 - 1 = 11 passes, down and up again, with the level held at 4
        // once the depth is reached. Each level halves the image: 1024 becomes 512 at level 1 and
        // 64 at level 4.
        cam.ProgressiveBlur(new RenderTexture(1024, 1024));
        Assert.Equal([1, 2, 3, 4, 4, 4, 4, 4, 3, 2, 1], cam.LastPasses.Select(p => p.Level));
        Assert.Equal((512, 512), (cam.LastPasses[0].Width, cam.LastPasses[0].Height));
        Assert.Equal(64, cam.LastPasses[3].Width);
    }

    [Theory]
    [InlineData(0, 0, new[] { 1 }, 1024)] // one pass straight into the image's size, then the copy
    [InlineData(0, 1, new[] { 1 }, 512)]
    [InlineData(2, 1, new[] { 1, 2, 1 }, 512)] // the first pass halves whatever the downsample; the others add it
    public void The_pass_chain_follows_iteration_and_downsample(int iteration, int downsample, int[] levels, int firstWidth)
    {
        var cam = new GameObject("Cam", typeof(Camera)).AddComponent<CameraBlur>();
        Host.Step();
        cam.Iteration = iteration;
        cam.Downsample = downsample;
        cam.ProgressiveBlur(new RenderTexture(1024, 1024));
        Assert.Equal(levels, cam.LastPasses.Select(p => p.Level));
        Assert.Equal(firstWidth, cam.LastPasses[0].Width);
        // The held image takes its size from the camera, not from the 1024 source, and is halved
        // once for each downsample step.
        Assert.Equal(cam.Cam!.PixelWidth >> downsample, cam.BlurredScreen!.Width);
    }

    [Theory]
    [InlineData(0f, 0)] // never recomputed: the held image stays on screen
    [InlineData(float.PositiveInfinity, 3)] // every rendered frame
    public void The_update_rate_caps_how_often_the_blur_is_recomputed(float rate, int recomputed)
    {
        var cam = new GameObject("Cam", typeof(Camera)).AddComponent<CameraBlur>();
        cam.maxUpdateRate = rate;
        Host.Step();
        var source = new RenderTexture(64, 64);
        var made = 0;
        for (var frame = 0; frame < 3; frame++)
        {
            // Cleared before each render, so any pass found afterwards was made in this frame.
            cam.LastPasses.Clear();
            cam.OnRenderImage(source, null);
            if (cam.LastPasses.Count > 0) made++;
            Host.Step();
        }
        Assert.Equal(recomputed, made);
    }

    [Theory]
    [InlineData(3f, 2, true)]
    [InlineData(0f, 0, false)] // strength 0: the scene goes to the screen as it is and no pass runs
    public void The_blur_camera_blurs_the_scene_camera_drawing_before_it(float size, int iteration, bool blurs)
    {
        var scene = new GameObject("Scene", typeof(Camera)).GetComponent<Camera>()!;
        var square = new GameObject("Square", typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;
        square.Color = Color.Red;
        var cam = new GameObject("Blur", typeof(Camera)).AddComponent<CameraBlur>();
        cam.Cam!.Depth = 1;
        cam.Cam.ClearFlags = CameraClearFlags.Nothing;
        // The blur camera clears nothing and draws no objects, so what it blurs can only come from
        // the scene camera, which its higher depth places before it.
        cam.Cam.CullingMask = 0;
        cam.Size = size;
        cam.Iteration = iteration;
        Host.Step(2);

        var frame = Engine.Renderer.LastFrame.Commands;
        // Finds the last pass begun before the red quad, which is the pass the square was drawn
        // in. A null target means that it went straight to the screen.
        var squarePass = frame.Last(c => c.Kind == DrawKind.BeginPass && frame.ToList().IndexOf(c) < frame.ToList().FindIndex(q => q.Kind == DrawKind.Quad && q.Color == Color.Red));
        var blits = frame.Where(c => c.Kind == DrawKind.Blit).ToList();
        if (!blurs)
        {
            Assert.Null(squarePass.Target);
            Assert.Empty(blits);
            return;
        }
        // The first pass reads what the scene camera drew; the held image is copied to the screen last.
        Assert.NotNull(squarePass.Target);
        Assert.Same(squarePass.Target, blits[0].Texture);
        Assert.Equal(Shader.Blur, blits[0].Material!.Shader.Name);
        Assert.Same(cam.BlurredScreen, blits[^1].Texture);
        Assert.Null(blits[^1].Target);
        Assert.Equal(scene.PixelWidth, squarePass.Target!.Width);
    }

    /// <summary>
    /// The shorter side counts whichever way the screen is turned: 720 / 1080 is 0.6667, and 1920
    /// by 1080 gives 1 just like 1080 by 1920.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(720, 1280, 0.6667f)]
    [InlineData(1920, 1080, 1f)]
    public void Screen_size_is_the_shorter_side_over_1080(int width, int height, float expected)
    {
        var cam = new GameObject("Cam", typeof(Camera)).AddComponent<CameraBlur>();
        // A target texture gives the camera its pixel size without resizing the engine's screen.
        cam.Cam!.TargetTexture = new RenderTexture(width, height);
        Assert.Equal(expected, cam.ScreenSize, 3);
    }

    [Fact]
    public void A_second_blur_camera_is_never_kept_and_a_destroyed_one_is_made_again()
    {
        // Reading the property creates the camera when there is none, which is also how the
        // destroyed one is replaced below.
        var first = BlurFilter.CameraBlur!;
        Assert.True(first.GameObject.Scene.IsPersistent);
        var second = new GameObject("BlurCamera", typeof(Camera), typeof(CameraBlur));
        second.AddComponent<BlurFilter>();
        // The duplicate is gone after one frame, and the camera made first stays the shared one.
        Host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, BlurFilter.CameraBlur);

        EngineObject.Destroy(first.GameObject);
        Host.Step();
        var again = BlurFilter.CameraBlur!;
        Assert.NotSame(first, again);
        Assert.False(again.IsDestroyed);
    }

    [Fact]
    public void Strength_written_as_one_number_keeps_the_size_between_1_and_8()
    {
        var cam = new GameObject("Cam", typeof(Camera)).AddComponent<CameraBlur>();
        cam.Iteration = 0;
        // 100 is far beyond the largest size, so Size alone cannot carry it. Reading Strength must
        // still give 100 back from what the setter stored.
        cam.Strength = 100;
        Assert.InRange(cam.Size, 1f, 8f);
        Assert.Equal(100f, cam.Strength, 2);
    }
}

/*
 * Builds the sample model from the content folder, runs it in the test host and checks what comes
 * out: user-data texts, tap hits, draw commands and parameter values. In DeformableModelTests,
 * Build gives a bare model, each test adds the components it needs, and Host.Step produces the
 * frame whose commands are then read from the renderer. ModelAndFigureDataTests covers documents
 * that must be refused and a motion sampled without a player. Many expected numbers follow from
 * sample.json and its motion and physics files, so a change to that content can break these tests.
 */
using System.Numerics;
using Platform.Models;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.Models;

public class DeformableModelTests : EngineTest
{
    private static readonly ContentLoader Repo = ContentLoader.FromRepository();

    /// <summary>
    /// The default position (320, 400) is the origin of the expected rectangles and tap points
    /// below; moving it means working them out again.
    /// </summary>
    private static DeformableModel Build(Vector3? at = null)
    {
        var go = ModelBuilder.Build(ModelBuilder.Parse(Repo.ReadText("models/sample.json")), "Model");
        go.Transform.Position = at ?? new Vector3(320, 400, 0);
        return go.GetComponent<DeformableModel>()!;
    }

    [Fact]
    public void A_motion_sends_its_user_data_texts_at_their_times_on_every_pass()
    {
        var model = Build();
        var heard = new List<(string Text, float Time)>();
        model.GetComponent<ModelUserDataListener>()!.AddListener(t => heard.Add((t, Time.TimeSinceStart)));
        model.GameObject.AddComponent<ModelMotionPlayer>().Play(ModelMotion.Parse(Repo.ReadText("models/sample_idle.motion.json")));

        // The run covers two passes of a 2 s motion: texts at 0.5 and 1.5 s, then again at 2.5 and
        // 3.5 s. The next would come at 4.5 s, after the end.
        Host.StepSeconds(4.1);
        Assert.Equal(["animator,play,smile", "voice,hello", "animator,play,smile", "voice,hello"], heard.Select(h => h.Text));
        float[] expected = [0.5f, 1.5f, 2.5f, 3.5f];
        // A text goes out in the first frame that reaches its time, so it can be up to one frame
        // late; the extra half frame leaves room for rounding.
        for (var i = 0; i < expected.Length; i++) Assert.InRange(heard[i].Time, expected[i], expected[i] + 1.5f / 60f);
        // The curve moved the face: at 4.1 s the angle is on its way up again.
        Assert.InRange(model.GetParameter("ParamAngleX")!.Value, 1.5f, 2.5f);
    }

    [Fact]
    public void A_removed_listener_hears_nothing_and_a_destroyed_model_drops_its_listeners()
    {
        var model = Build();
        var listener = model.GetComponent<ModelUserDataListener>()!;
        var count = 0;
        void Handler(string _) => count++;
        listener.AddListener(Handler);
        // Calling the listener directly raises a text without a motion. Only "a" arrives while
        // Handler is registered, hence the final count of 1.
        listener.UserDataEventListener("a");
        listener.RemoveListener(Handler);
        listener.UserDataEventListener("b");
        listener.AddListener(Handler);
        listener.RemoveAllListeners();
        listener.UserDataEventListener("c");
        Assert.Equal(1, count);
        listener.AddListener(Handler);
        EngineObject.Destroy(model.GameObject);
        Host.Step();
        // The component's C# object outlives the destroyed model, so its count can still be read
        // once the step has carried out the destroy.
        Assert.Equal(0, listener.ListenerCount);
    }

    /// <summary>
    /// Face covers offsets 0 to 180 in height and Body covers -300 to 20. A tap at 10 therefore
    /// hits both, one at 100 only Face and one at -100 only Body.
    /// </summary>
    public static TheoryData<float, float, ModelRaycastPrecision, string[]> Taps() => new()
    {
        // Offsets from the model's centre (320, 400).
        { 0, 10, ModelRaycastPrecision.Triangles, ["Face", "Body"] },
        { 0, 100, ModelRaycastPrecision.Triangles, ["Face"] },
        { 0, -100, ModelRaycastPrecision.Triangles, ["Body"] },
        { 70, 160, ModelRaycastPrecision.Triangles, ["Ribbon", "Face"] },
        // Inside the ribbon's box but outside its triangle: only the box test counts it.
        { 130, 220, ModelRaycastPrecision.Triangles, [] },
        { 130, 220, ModelRaycastPrecision.BoundingBox, ["Ribbon"] },
        { 300, 300, ModelRaycastPrecision.Triangles, [] },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_names_the_drawables_it_hits_nearest_first(float dx, float dy, ModelRaycastPrecision precision, string[] expected)
    {
        var model = Build();
        // Shine gets no ModelRaycastable, so it is missing from the expected hits although it is
        // drawn in front.
        foreach (var d in model.Drawables)
            if (d.Id != "Shine") d.GameObject.AddComponent<ModelRaycastable>().Precision = precision;
        var raycaster = model.GameObject.AddComponent<ModelRaycaster>();
        var hits = new ModelRaycastHit[4];
        var n = raycaster.Raycast(new Vector2(320 + dx, 400 + dy), hits);
        // Raycast fills the buffer from the start and returns the number of hits; entries from n
        // onward are unused and must not be read.
        Assert.Equal(expected, hits.Take(n).Select(h => h.Drawable.Id));
        if (n > 0 && hits[0].Drawable.GetComponent<ModelUserDataTag>() is { } tag) Assert.NotEmpty(tag.Value);
    }

    [Fact]
    public void The_drawables_child_carries_offset_and_scale_for_drawing_and_hits()
    {
        var model = Build();
        foreach (var d in model.Drawables) d.GameObject.AddComponent<ModelRaycastable>().Precision = ModelRaycastPrecision.Triangles;
        var raycaster = model.GameObject.AddComponent<ModelRaycaster>();
        var drawables = model.Transform.Find("Drawables")!;
        drawables.LocalPosition += new Vector3(100, 0, 0);
        drawables.LocalScale = new Vector3(1.5f, 1.5f, 1);
        // The new offset and scale reach LastFrame only when a frame is drawn.
        Host.Step();
        var hits = new ModelRaycastHit[2];
        // The centre has moved to x = 420, and the tap 150 above it is 100 in model units after
        // dividing by 1.5, a height where only Face lies.
        Assert.Equal("Face", raycaster.Raycast(new Vector2(420, 400 + 150), hits) > 0 ? hits[0].Drawable.Id : null);
        var body = Host.Engine.Renderer.LastFrame.Commands.First(c => c.Color.ToHex() == "#E03070FF");
        // Unscaled, Body runs from -100 to 100 across and from -300 to 20 in height; times 1.5
        // this gives a 300 by 480 box starting 150 left of and 450 below the centre.
        Assert.Equal(new Rect(420 - 150, 400 - 450, 300, 480), body.Bounds);
    }

    [Fact]
    public void Drawables_are_drawn_by_render_order_with_opacity_and_masks_clip_only_with_a_mask_controller()
    {
        var model = Build();
        var render = model.GetComponent<ModelRenderController>()!;
        render.SortingOrder = 3;
        Host.Step();
        var frame = Host.Engine.Renderer.LastFrame.Commands;
        Assert.Equal("#E03070FF", frame[0].Color.ToHex()); // body at the back
        Assert.DoesNotContain(frame, c => c.Kind == DrawKind.PushClip);
        Assert.Equal(0.5f, frame[^1].Color.A, 3); // the half-transparent shine in front

        model.GameObject.AddComponent<ModelMaskController>();
        Host.Step();
        frame = Host.Engine.Renderer.LastFrame.Commands;
        // Single also demands that there is just one clip. The frame must end with its PopClip, so
        // the clip is closed after the last masked drawable.
        var clip = frame.Single(c => c.Kind == DrawKind.PushClip);
        Assert.Equal(new Rect(320 - 80, 400, 160, 180), clip.Bounds); // the face
        Assert.Equal(DrawKind.PopClip, frame[^1].Kind);
        Assert.Equal((0, 3), render.SortKey);
        Assert.Equal(model.Drawables.Count, render.Renderers.Count);
    }

    [Fact]
    public void Given_a_camera_the_model_is_drawn_only_in_that_cameras_pass_and_only_when_it_sees_her_layer()
    {
        var model = Build(Vector3.Zero);
        model.GameObject.Layer = 9;
        var render = model.GetComponent<ModelRenderController>()!;
        // OrthographicSize is half the visible height, so the size of 300 set below shows 600
        // units on 300 pixels, which gives the half scale.
        var target = new RenderTexture(200, 300);
        var cam = new GameObject("Cam", typeof(Camera)).GetComponent<Camera>()!;
        (cam.TargetTexture, cam.CullingMask, cam.OrthographicSize) = (target, 1 << 9, 300);
        render.DrawCamera = cam;

        // Steps one frame and walks its commands in order. A quad belongs to the latest BeginPass
        // before it, and the target stays null until a pass names one.
        List<(RenderTexture? Target, DrawCommand Quad)> Quads()
        {
            Host.Step();
            RenderTexture? pass = null;
            var quads = new List<(RenderTexture?, DrawCommand)>();
            foreach (var c in Host.Engine.Renderer.LastFrame.Commands)
            {
                if (c.Kind == DrawKind.BeginPass) pass = c.Target;
                else if (c.Kind == DrawKind.Quad) quads.Add((pass, c));
            }
            return quads;
        }

        var drawn = Quads();
        Assert.NotEmpty(drawn);
        Assert.All(drawn, q => Assert.Same(target, q.Target));
        // The camera's space: the model at the world origin stands about the texture's centre, at half scale.
        var box = drawn.Select(q => q.Quad.Bounds).Aggregate((a, b) => Rect.MinMax(MathF.Min(a.XMin, b.XMin), MathF.Min(a.YMin, b.YMin), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax)));
        Assert.InRange(box.Center.X, 90, 110);

        // The model is on layer 9 and this mask holds only layer 5, so the camera's pass must
        // contain no quads.
        cam.CullingMask = 1 << 5;
        Assert.Empty(Quads());
        render.DrawCamera = null;
        // Without a DrawCamera the quads go to no texture, and the camera's mask, still without
        // layer 9, no longer hides the model.
        Assert.All(Quads(), q => Assert.Null(q.Target));
    }

    [Fact]
    public void A_second_view_draws_the_same_model_again_through_its_camera_fitted_to_a_window_on_the_screen()
    {
        var model = Build(); // over the screen; her face spans (240, 400) to (400, 580)
        var render = model.GetComponent<ModelRenderController>()!;
        var face = new GameObject("FaceCamera", typeof(Camera)).GetComponent<Camera>()!;
        (face.DepthIsOverlayOrder, face.Depth, face.CullingMask) = (true, 0.5f, 1 << model.GameObject.Layer);
        face.Transform.Position = new Vector3(320, 490, -10);
        var window = (RectTransform)new GameObject("Window", typeof(RectTransform)).Transform;
        (window.SizeDelta, window.Position) = (new Vector2(200, 200), new Vector3(500, 900, 0));
        // A camera of size 284 filling the 1136-high screen doubles what it sees; the window keeps that scale.
        var viewport = window.GameObject.AddComponent<CameraViewport>();
        (viewport.Target, viewport.FullSize) = (face, 284);

        // Steps one frame and picks out the face by its colour, pairing each quad with the bounds
        // of the pass it was drawn in. The result has one entry per drawing of the model, the
        // model's own first and the view's second.
        List<(Rect Pass, Rect Quad)> Faces()
        {
            Host.Step();
            var pass = default(Rect);
            var found = new List<(Rect, Rect)>();
            foreach (var c in Host.Engine.Renderer.LastFrame.Commands)
            {
                if (c.Kind == DrawKind.BeginPass) pass = c.Bounds;
                else if (c.Kind == DrawKind.Quad && c.Color.ToHex() == "#F8D8C0FF") found.Add((pass, c.Bounds));
            }
            return found;
        }

        Assert.Single(Faces());
        render.AddView(face);
        // Added twice on purpose: the same camera must still give one extra drawing, so two faces
        // in all and not three.
        render.AddView(face);
        var both = Faces();
        Assert.Equal(2, both.Count);
        Assert.Equal(new Rect(240, 400, 160, 180), both[0].Quad);
        // The window is 200 wide and high about (500, 900), so its lower corner is (400, 800).
        Assert.Equal(new Rect(400, 800, 200, 200), both[1].Pass);
        // The size shrinks with the window's share of the screen height: 284 * 200 / 1136 = 50.
        // That shows 100 units on 200 pixels, twice the natural size.
        Assert.Equal(50, face.OrthographicSize, 3);
        // Her face at twice the size, centred on the window.
        Assert.Equal(new Rect(500 - 160, 900 - 180, 320, 360), both[1].Quad);

        // The window moves and shrinks; the view follows it and keeps the scale.
        (window.SizeDelta, window.Position) = (new Vector2(100, 100), new Vector3(100, 200, 0));
        var moved = Faces()[1];
        Assert.Equal(new Rect(50, 150, 100, 100), moved.Pass);
        // At half the window the camera sees half as much, 50 units on 100 pixels, so the 160 wide
        // face is still drawn 320 wide.
        Assert.Equal(320, moved.Quad.Width, 3);

        face.CullingMask = 0;
        Assert.Single(Faces());
        // With all layers visible again, the view can only be missing below because RemoveView
        // took it out; one removal undoes both AddView calls.
        face.CullingMask = -1;
        render.RemoveView(face);
        Assert.Single(Faces());
    }

    [Fact]
    public void Eye_blink_closes_the_marked_eyes_and_the_mouth_follows_its_opening()
    {
        var model = Build();
        var blink = model.GameObject.AddComponent<ModelEyeBlink>();
        // Without jitter the blink comes at a predictable time, so the 90 frames (1.5 s) below are
        // sure to contain one at an interval of 1 s.
        blink.Jitter = 0f;
        blink.Interval = 1f;
        // The marker component on the parameter's own object tells the blink which parameter to
        // drive; the mouth is wired the same way below.
        model.GetParameter("ParamEyeOpen")!.GameObject.AddComponent<ModelEyeBlinkParameter>();
        var mouth = model.GameObject.AddComponent<ModelMouthMovement>();
        model.GetParameter("ParamMouthOpen")!.GameObject.AddComponent<ModelMouthParameter>();

        var lowest = 1f;
        var eyeHeight = float.MaxValue;
        for (var i = 0; i < 90; i++)
        {
            Host.Step();
            // The eye opens again within the loop's span or soon after, so the smallest value and
            // height are collected frame by frame instead of being read at the end.
            lowest = MathF.Min(lowest, model.GetParameter("ParamEyeOpen")!.Value);
            eyeHeight = MathF.Min(eyeHeight, ModelRaycasterBounds(model.GetDrawable("EyeL")!).Height);
        }
        Assert.Equal(0f, lowest);
        Assert.InRange(eyeHeight, 2.9f, 3.1f); // 10 % of 30 px
        Host.StepSeconds(0.3);
        Assert.Equal(1f, model.GetParameter("ParamEyeOpen")!.Value);

        // An opening of 2 lies beyond the parameter's range and must arrive as 1.
        mouth.MouthOpening = 2f;
        Host.Step();
        Assert.Equal(1f, model.GetParameter("ParamMouthOpen")!.Value);
    }

    /// <summary>
    /// Gives the box around the drawable's deformed vertices in world space. It needs at least one
    /// vertex, since Min and Max throw on an empty sequence of floats.
    /// </summary>
    private static Rect ModelRaycasterBounds(ModelDrawable d)
    {
        var w = d.WorldVertices();
        return Rect.MinMax(w.Min(v => v.X), w.Min(v => v.Y), w.Max(v => v.X), w.Max(v => v.Y));
    }

    [Fact]
    public void Physics_swings_the_output_after_the_input_and_settles_and_look_at_turns_toward_the_target()
    {
        var model = Build();
        var physics = model.GameObject.AddComponent<ModelPhysics>();
        physics.Initialize(ModelPhysicsRig.Parse(Repo.ReadText("models/sample.physics.json")));
        model.GetParameter("ParamAngleX")!.Value = 20f;
        Host.StepSeconds(0.3);
        // Read early, while the spring is still moving; the value after five more seconds is the
        // resting one it is compared with.
        var swing = model.GetParameter("ParamHairSwing")!.Value;
        Host.StepSeconds(5);
        var settled = model.GetParameter("ParamHairSwing")!.Value;
        Assert.InRange(settled, 5.9f, 6.1f); // weight 0.3 of 20
        Assert.True(swing > settled, $"the spring should overshoot first ({swing} vs {settled})");

        EngineObject.Destroy(physics);
        var look = model.GameObject.AddComponent<ModelLookAt>();
        // The factor sets the angle for a full turn: a target far to the right must bring the
        // value close to 30, and clearing the target must bring it back to about 0.
        look.Axes.Add(new ModelLookAtParameter { Parameter = "ParamAngleX", Factor = 30f });
        look.Target = new Vector2(320 + 400, 400);
        Host.StepSeconds(2);
        Assert.InRange(model.GetParameter("ParamAngleX")!.Value, 29f, 30f);
        look.Target = null;
        Host.StepSeconds(2);
        Assert.InRange(model.GetParameter("ParamAngleX")!.Value, -0.5f, 0.5f);
    }

    [Fact]
    public void A_copy_of_a_template_has_parameters_of_its_own()
    {
        var template = Build();
        var copy = EngineObject.Instantiate(template.GameObject).GetComponent<DeformableModel>()!;
        copy.GetParameter("ParamAngleX")!.Value = 30f;
        // Deforms the copy's vertices at once, so they can be compared without running a frame.
        copy.ForceUpdateNow();
        Assert.Equal(0f, template.GetParameter("ParamAngleX")!.Value);
        // An angle of 30 moves the face's first vertex by 12, while the template stays at angle 0.
        // A shared parameter or vertex array would make this difference 0.
        Assert.Equal(12f, copy.GetDrawable("Face")!.DeformedVertices[0].X - template.GetDrawable("Face")!.DeformedVertices[0].X, 3);
        Assert.NotNull(copy.GetComponent<ModelUserDataListener>());
        Assert.Equal("ribbon", copy.GetDrawable("Ribbon")!.GetComponent<ModelUserDataTag>()!.Value);
    }
}

/// <summary>
/// Checks the data side: bad documents must throw a ContentException that names the reason and
/// leave no half-built object in the scene.
/// </summary>
public class ModelAndFigureDataTests : EngineTest
{
    /// <summary>
    /// The first case has three vertices, so valid indices are 0 to 2 and 5 is out of range. The
    /// second is cut off in the middle of the JSON, and its message must contain the source name
    /// given to Parse.
    /// </summary>
    [Theory]
    [InlineData("""{ "drawables": [ { "id": "A", "vertices": [[0,0],[1,0],[0,1]], "triangles": [0, 1, 5] } ] }""", "triangles outside")]
    [InlineData("""{ "drawables": [ { "id": "A", "rect": [0, 0, 1 """, "model")]
    public void A_malformed_model_is_refused_and_leaves_nothing_behind(string json, string reason)
    {
        // Parse and Build share one lambda, so the test accepts the refusal from either stage.
        var e = Assert.Throws<ContentException>(() => ModelBuilder.Build(ModelBuilder.Parse(json, "model"), "Broken"));
        Assert.Contains(reason, e.Message);
        // Destroys wait for the end of a frame, so a step must pass before the search can show
        // that nothing was left.
        Host.Step();
        Assert.Null(GameObject.Find("Broken"));
    }

    /// <summary>
    /// The cases break three rules: bone names are unique, a parent is listed before its child, and
    /// a clip's keys name only bones that exist.
    /// </summary>
    [Theory]
    [InlineData("""{ "bones": [ { "name": "a" }, { "name": "a" } ] }""", "unique")]
    [InlineData("""{ "bones": [ { "name": "b", "parent": "a" } ] }""", "before it is defined")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "clips": [ { "name": "c", "frames": [ { "time": 0, "keys": [ { "bone": "x" } ] } ] } ] }""", "unknown bone 'x'")]
    public void A_malformed_figure_is_refused_and_leaves_nothing_behind(string json, string reason)
    {
        var e = Assert.Throws<ContentException>(() => Platform.Bones.BoneFigure.Build(Platform.Bones.BoneFigure.ParseFigure(json), "Broken"));
        Assert.Contains(reason, e.Message);
        Host.Step();
        Assert.Null(GameObject.Find("Broken"));
    }

    [Fact]
    public void A_motion_clip_samples_any_target_that_holds_a_model()
    {
        var model = ModelBuilder.Build(ModelBuilder.Parse(ContentLoader.FromRepository().ReadText("models/sample.json")), "M");
        IMotionClip clip = ModelMotion.Parse(ContentLoader.FromRepository().ReadText("models/sample_idle.motion.json"));
        var heard = new List<string>();
        model.GetComponent<ModelUserDataListener>()!.AddListener(heard.Add);
        // The span from 0.4 to 0.6 s contains the text due at 0.5 s but not the one at 1.5 s, so
        // one text is heard.
        clip.Sample(model, 0.4f, 0.6f);
        // A target without a model must be passed over without an exception, and it adds nothing
        // to the heard texts.
        clip.Sample(new GameObject("NoModel"), 0.4f, 0.6f);
        Assert.Equal(["animator,play,smile"], heard);
        // The curve is read at the end of the span: 12 at 0.6 s fits the value of about 2 that the
        // playing test finds 0.1 s into a pass, a rise of 20 per second.
        Assert.Equal(12f, model.GetComponent<DeformableModel>()!.GetParameter("ParamAngleX")!.Value, 3);
    }
}

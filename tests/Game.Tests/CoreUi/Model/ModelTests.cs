/*
 * Covers the path from text commands to an animated model on screen: lines that drive an Animator,
 * the wrapper and view that show a copy of a model, and the maker that builds one from data files.
 * ExecuteEvent carries out animator commands itself and hands other lines to CustomUserDataEvent;
 * a tap on a drawable sends its tag down the same path. PlayMotion has an effect only after the
 * view's Setup, and the maker's paths and textures are set before Make. The model tests build on
 * models/sample.json, so expected sizes, part names and tags depend on that document.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Models;

namespace Game.Tests.CoreUi.Model;

public class UserDataCommandTests : WidgetTest
{
    /// <summary>
    /// One parameter of each type, and two looping states with no transitions between them, so
    /// "wave" can only be reached by a command and keeps playing once reached.
    /// </summary>
    private const string Controller = """
    {
      "parameters": { "speed": "float", "count": "int", "happy": "bool", "jump": "trigger" },
      "layers": [ { "name": "Base Layer", "default": "idle",
        "states": [ { "name": "idle", "length": 1, "loop": true }, { "name": "wave", "length": 1, "loop": true } ] } ]
    }
    """;

    /// <summary>
    /// Records what ExecuteEvent passes on. Fields are joined with "|" so that the split stays
    /// visible: "se,,2" becomes "se||2", with its empty field kept.
    /// </summary>
    private sealed class Receiver(Animator animator) : IModelUserDataEvent
    {
        public List<string> Custom { get; } = [];
        public Animator? ModelAnimator => animator;
        public void CustomUserDataEvent(string[] fields) => Custom.Add(string.Join("|", fields));
    }

    /// <summary>
    /// The step after assigning the controller lets the animator enter its default state "idle"
    /// before a command arrives.
    /// </summary>
    private (Receiver Receiver, Animator Animator) Make()
    {
        var animator = new GameObject("Model").AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.Parse(Controller, "test", Engine.Current.Content);
        Host.Step();
        return (new Receiver(animator), animator);
    }

    private static bool Playing(Animator a, string state) => a.GetCurrentAnimatorStateInfo(0).IsName(state);

    /// <summary>
    /// Playing needs a state name, and an unreadable extra field such as "x" does not stop it.
    /// Fading also needs a duration that parses, so a missing one and "soon" both leave "idle"
    /// playing. An unknown verb like "dance" is swallowed: it neither moves the animator nor
    /// reaches the custom handler.
    /// </summary>
    [Theory]
    [InlineData("animator,play,wave", true)]
    [InlineData("animator,play,wave,x", true)]
    [InlineData("animator,play,wave,0,0.5", true)]
    [InlineData("animator,play", false)]
    [InlineData("animator,fade,wave,0.2", true)]
    [InlineData("animator,fade,wave", false)]
    [InlineData("animator,fade,wave,soon", false)]
    [InlineData("animator,fixed_fade,wave,0.5", true)]
    [InlineData("animator,dance,wave", false)]
    public void Animator_lines_play_or_fade_only_with_the_fields_they_need(string line, bool moves)
    {
        var (receiver, animator) = Make();
        receiver.ExecuteEvent(line);
        // The wait of 0.6 s outlasts both fades, 0.2 and 0.5 on states one second long, so a fade
        // that started has ended by the check.
        Host.StepSeconds(0.6);
        Assert.Equal(moves, Playing(animator, "wave"));
        Assert.Empty(receiver.Custom);
    }

    [Fact]
    public void A_fixed_fade_cross_fades_over_seconds()
    {
        var (receiver, animator) = Make();
        receiver.ExecuteEvent("animator,fixed_fade,wave,0.5");
        // At 0.25 s the half-second fade is midway; the further 0.4 s brings the total to 0.65 s,
        // past its end.
        Host.StepSeconds(0.25);
        Assert.True(animator.IsInTransition(0));
        Host.StepSeconds(0.4);
        Assert.False(animator.IsInTransition(0));
        Assert.True(Playing(animator, "wave"));
    }

    [Fact]
    public void Parameter_lines_set_by_type_and_ignore_bad_values_and_names()
    {
        var (receiver, animator) = Make();
        // Several commands can share one text, split at line breaks. "TRUE" shows that the bool is
        // read without regard to case, and a trigger takes true or false like a bool.
        receiver.ExecuteEvent("animator,parameter,speed,1.5\nanimator,parameter,count,7\nanimator,parameter,happy,TRUE\nanimator,parameter,jump,true");
        Assert.Equal((1.5f, 7, true, true), (animator.GetFloat("speed"), animator.GetInteger("count"), animator.GetBool("happy"), animator.GetBool("jump")));
        // Each line fails in its own way: an unreadable trigger value, a non-numeric int, an
        // unknown parameter and a missing value. The values set above must survive all four.
        receiver.ExecuteEvent("animator,parameter,jump,maybe\nanimator,parameter,count,x\nanimator,parameter,nobody,1\nanimator,parameter,speed");
        Assert.Equal((1.5f, 7, true), (animator.GetFloat("speed"), animator.GetInteger("count"), animator.GetBool("jump")));
        receiver.ExecuteEvent("animator,parameter,jump,false");
        Assert.False(animator.GetBool("jump"));
    }

    [Fact]
    public void Other_lines_reach_the_custom_handler_whole_and_in_order()
    {
        var (receiver, _) = Make();
        // Five lines give four entries. The blank line in the middle arrives as a single empty
        // field, a bare "animator" without a verb counts as custom, "animator,dance" is swallowed,
        // and the final line break adds no extra entry.
        receiver.ExecuteEvent("voice,face\r\n\nanimator\nanimator,dance\nse,,2\n");
        Assert.Equal(["voice|face", "", "animator", "se||2"], receiver.Custom);
        // Null and empty text yield no lines at all, unlike the blank line inside a longer text,
        // so the count stays at 4.
        receiver.ExecuteEvent(null);
        receiver.ExecuteEvent("");
        Assert.Equal(4, receiver.Custom.Count);
    }
}

public class GirlModelTests : WidgetTest
{
    /// <summary>
    /// The template is switched off after building, so it is not shown itself, and a copy made from
    /// it has to be activated by the code under test.
    /// </summary>
    private static DeformableModel Template()
    {
        var doc = ModelBuilder.Load(Engine.Current.Content, "models/sample.json")!;
        var template = ModelBuilder.Build(doc, "Template").GetComponent<DeformableModel>()!;
        template.GameObject.SetActive(false);
        return template;
    }

    [Fact]
    public void The_wrapper_prepares_a_copy_inside_its_rectangle()
    {
        var template = Template();
        var controller = GirlModelController.Create(template);
        Assert.Equal(GirlModelController.DefaultObjectName, controller.GameObject.Name);
        var model = controller.Model!;
        Assert.Equal(GirlModelController.ModelObjectName, model.GameObject.Name);
        Assert.True(model.GameObject.ActiveSelf, "the copy of an inactive template is shown");
        Assert.Same(controller.RectTransform, model.Transform.Parent);
        Assert.Equal(new Vector2(400, 600), controller.RectTransform.SizeDelta);
        Assert.Equal(ModelSortingMode.BackToFrontZ, controller.RenderController!.SortingMode);
        Assert.Equal(1f, controller.RenderController.DepthOffset);
        // The expectation is worked out from the model's own drawables, so a mask controller must
        // exist exactly when at least one of them is masked.
        var masked = model.Drawables.Any(d => d.IsMasked);
        Assert.Equal(masked, model.GetComponent<ModelMaskController>() is not null);
        Assert.All(controller.RenderController.Renderers, r => Assert.Equal(GirlModelController.MaterialPicker(r.Drawable), r.Material));

        var raycaster = controller.SetModelRaycaster(ModelRaycastPrecision.Triangles);
        Assert.Same(raycaster, controller.Raycaster);
        // The precision given to the wrapper must reach each drawable's own raycast component, not
        // just the shared raycaster.
        Assert.All(model.Drawables, d => Assert.Equal(ModelRaycastPrecision.Triangles, d.GetComponent<ModelRaycastable>()!.Precision));
        controller.SetSortingOrder(5);
        Assert.Equal(5, controller.RenderController.SortingOrder);
    }

    /// <summary>
    /// Removing before any add must not fail even though no listener has been looked up yet. Each
    /// use of heard.Add creates a new delegate, but delegates with the same target and method
    /// compare equal, so the later removal finds the one that was added and "voice,2" goes unheard.
    /// </summary>
    [Fact]
    public void Listeners_are_found_on_the_first_add_and_removing_before_that_does_nothing()
    {
        var controller = GirlModelController.Create(Template());
        var heard = new List<string>();
        controller.RemoveAllUserDataListeners();
        controller.AddUserDataListener(heard.Add);
        controller.Model!.GetComponent<ModelUserDataListener>()!.UserDataEventListener("voice,1");
        controller.RemoveUserDataListener(heard.Add);
        controller.Model.GetComponent<ModelUserDataListener>()!.UserDataEventListener("voice,2");
        Assert.Equal(["voice,1"], heard);
    }

    /// <summary>
    /// Blend is a set of flags, and Additive is tested before Multiply, so a drawable with both
    /// gets the additive material. The mask then selects the masked variant of whichever blend was
    /// chosen.
    /// </summary>
    [Theory]
    [InlineData(ModelBlend.Additive | ModelBlend.Multiply, false, ModelMaterial.UnlitAdditive)]
    [InlineData(ModelBlend.Multiply, true, ModelMaterial.UnlitMultiplyMasked)]
    [InlineData(ModelBlend.Normal, true, ModelMaterial.UnlitMasked)]
    [InlineData(ModelBlend.Normal, false, ModelMaterial.Unlit)]
    public void Materials_are_picked_by_blend_then_mask(ModelBlend blend, bool masked, ModelMaterial expected)
    {
        var drawable = new GameObject("D").AddComponent<ModelDrawable>();
        drawable.Blend = blend;
        drawable.Masks = masked ? ["Face"] : [];
        Assert.Equal(expected, GirlModelController.MaterialPicker(drawable));
    }

    /// <summary>
    /// Holds the two parameters that PlayMotion writes. Its single state has no transitions, so
    /// nothing uses up the trigger before a test reads it. One test swaps the parameters object by
    /// exact text, so a change of spacing here would make that replacement silently do nothing.
    /// </summary>
    private const string Motion = """
    { "parameters": { "state_number": "int", "state_trigger": "trigger" },
      "layers": [ { "name": "Base Layer", "default": "idle", "states": [ { "name": "idle", "length": 1, "loop": true } ] } ] }
    """;

    [Fact]
    public void The_view_sets_up_in_one_step_applies_the_viewer_offset_and_drives_the_motion_parameters()
    {
        var view = Make<GirlModelView>("View");
        var motion = AnimatorController.Parse(Motion, "motion", Engine.Current.Content);
        // Called before Setup, this must be ignored and not remembered: state_number is still 0
        // once the view is ready.
        view.PlayMotion(3);
        Assert.False(view.IsReady);

        // The viewer offset is added to the position of the "Drawables" child, and its scale
        // follows 1 + 1.5 - 1 = 1.5 on X and Y while Z stays 1. IsReady is checked with no engine
        // step in between, so Setup has to finish within the call.
        view.Setup(new GirlModelView.ModelAsset(Template(), motion), new global::Model.KinemoCostumeMotion { viewer_position_x = 10, viewer_position_y = -20, viewer_scale = 1.5 }, new Vector2(0.5f, 0));
        Assert.True(view.IsReady);
        var controller = view.ModelController!;
        Assert.Same(view.RectTransform, controller.RectTransform.Parent);
        Assert.Equal(new Vector2(0.5f, 0), controller.RectTransform.Pivot);
        Assert.Equal(new Vector2(400, 600), view.RectTransform.SizeDelta);
        var drawables = controller.Model!.Transform.Find("Drawables")!;
        Assert.Equal(new Vector3(10, -20, 0), drawables.LocalPosition);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), drawables.LocalScale);

        var animator = controller.Animator!;
        Assert.Equal(0, animator.GetInteger("state_number"));
        Assert.False(animator.GetBool("state_trigger"));
        view.PlayMotion(4);
        Assert.Equal(4, animator.GetInteger("state_number"));
        Assert.True(animator.GetBool("state_trigger"));

        // A second Setup replaces the first model instead of adding another. The controllers are
        // counted after a step, so that a removal deferred to the end of the frame has taken
        // place.
        view.Setup(new GirlModelView.ModelAsset(Template(), motion), null);
        Host.Step();
        Assert.Single(view.GetComponentsInChildren<GirlModelController>());
        view.Clean();
        Assert.False(view.IsReady);
        Assert.Null(view.ModelController);
    }

    [Theory]
    [InlineData(1.0, true, 1f, 10f)] // a scale of 1 leaves the mesh as it is; the offset still applies
    [InlineData(0.5, true, 0.5f, 10f)] // added, not multiplied: 1 + 0.5 - 1
    [InlineData(1.5, false, 1f, 0f)] // no direct child named "Drawables": shown without the costume's viewer
    public void The_costume_viewer_moves_and_scales_only_the_drawables_child(double viewerScale, bool named, float scale, float x)
    {
        var template = Template();
        // The child is renamed on the template before Setup, because the view works on a copy that
        // takes its names from there.
        if (!named) template.Transform.Find("Drawables")!.GameObject.Name = "Parts";
        var view = Make<GirlModelView>("View");
        view.Setup(new GirlModelView.ModelAsset(template, null), new global::Model.KinemoCostumeMotion { viewer_position_x = 10, viewer_scale = viewerScale });
        var mesh = view.ModelController!.Model!.Transform.Find(named ? "Drawables" : "Parts")!;
        Assert.Equal(new Vector3(scale, scale, 1), mesh.LocalScale);
        Assert.Equal(x, mesh.LocalPosition.X);
    }

    [Theory]
    [InlineData("""{ "state_trigger": "trigger" }""", true)] // without "state_number" the trigger still fires
    [InlineData("""{ "other": "int" }""", false)] // with neither, nothing is set
    public void Motion_parameters_are_set_only_where_the_animator_has_them(string parameters, bool triggered)
    {
        var motion = AnimatorController.Parse(Motion.Replace("""{ "state_number": "int", "state_trigger": "trigger" }""", parameters), "motion", Engine.Current.Content);
        var view = Make<GirlModelView>("View");
        view.Setup(new GirlModelView.ModelAsset(Template(), motion), null);
        view.PlayMotion(2);
        var animator = view.ModelController!.Animator!;
        // The parameter's existence is tested first, so GetBool is not asked for a name the
        // animator lacks.
        Assert.Equal(triggered, Vorel.AnimatorExtensions.IsParameter(animator, "state_trigger") && animator.GetBool("state_trigger"));
        // Searching for "state_" covers both names: PlayMotion must check for a parameter before
        // setting it, not set it blindly and leave a warning.
        Assert.False(Log.Contains(LogLevel.Warning, "state_"));
    }

    [Fact]
    public void A_hidden_view_sets_up_from_the_loaders_document_and_shows_it_once_shown()
    {
        // Screens keep the view's object hidden until their model is there, then show it.
        var view = Make<GirlModelView>("View");
        view.GameObject.SetActive(false);
        var doc = ModelBuilder.Load(Engine.Current.Content, "models/sample.json")!;
        // With no template given, the view builds its model from the loader's document, the third
        // argument. This has to work while the object is inactive, since the model is read before
        // the view is shown.
        view.Setup(new GirlModelView.ModelAsset(null, AnimatorController.Parse(Motion, "motion", Engine.Current.Content), doc), null);
        Assert.True(view.IsReady);
        Assert.NotNull(view.ModelController!.Model!.GetDrawable("Face"));
        view.GameObject.SetActive(true);
        Host.Step();
        Assert.Single(view.GetComponentsInChildren<GirlModelController>());
        Assert.Equal(0, view.ModelController.Animator!.GetInteger("state_number"));
    }

    [Theory]
    [InlineData(300, 450, true)]
    [InlineData(640, 1136, false)] // as large as the screen: the rectangle makes no camera
    public void A_view_in_a_render_rectangle_is_drawn_by_its_camera_or_not_at_all(float width, float height, bool drawn)
    {
        var stand = Make<RenderRect>("Stand", size: new Vector2(width, height));
        // The layer and base size are set before Setup because the rectangle's camera draws only
        // its object's layer. The view is put on the same layer 9, or that camera would not see
        // it.
        stand.GameObject.Layer = 9;
        stand.BaseSize = new Vector2(width, height);
        stand.Setup();
        var view = Make<GirlModelView>("View", stand.rectTransform);
        view.GameObject.Layer = 9;
        view.RenderRect = stand;
        view.Setup(new GirlModelView.ModelAsset(Template(), null), null);

        var render = view.ModelController!.RenderController!;
        Assert.Equal(9, render.ObjectLayer);
        // For the screen-sized case both sides are null. The renderer must then be disabled with a
        // warning, not fall back to another camera.
        Assert.Same(stand.RenderCamera, render.DrawCamera);
        Assert.Equal(drawn, render.Enabled);
        Assert.Equal(!drawn, Log.Contains(LogLevel.Warning, "has no camera"));
    }

    /// <summary>
    /// Stands in for a screen's own view: overriding CustomUserDataEvent captures the lines left
    /// over once animator commands have been carried out.
    /// </summary>
    private sealed class RecordingView : GirlModelView
    {
        public List<string> Custom { get; } = [];
        public override void CustomUserDataEvent(string[] fields) => Custom.Add(string.Join("|", fields));
    }

    [Fact]
    public void A_tap_runs_the_tag_of_the_drawable_hit_and_does_nothing_without_a_touch_camera()
    {
        var view = Make<RecordingView>("View");
        view.Setup(new GirlModelView.ModelAsset(Template(), AnimatorController.Parse(Motion, "motion", Engine.Current.Content)), null);
        Host.Step();
        var face = view.ModelController!.Model!.GetDrawable("Face")!;
        var corners = face.WorldVertices();
        // The average of the drawable's world vertices serves as the tap point, and the camera
        // then turns it into screen coordinates. The step before it lets the freshly set up model
        // update first.
        var centre = corners.Aggregate(Vector2.Zero, (a, v) => a + v) / corners.Length;
        var camera = new GameObject("Camera").AddComponent<Platform.Rendering.Camera>();
        var screen = camera.WorldToScreenPoint(new Vector3(centre, 0));

        // Press and release are fed in separate frames, because a press and release within one
        // frame could not be seen as two states.
        void Tap()
        {
            Engine.Current.Input.Feed(new Vector2(screen.X, screen.Y), true);
            Host.Step();
            Engine.Current.Input.Feed(new Vector2(screen.X, screen.Y), false);
            Host.Step();
        }

        // The camera already exists at this point but has not been given to the view, so the first
        // tap shows that TouchCamera itself is what enables touch.
        Tap();
        Assert.Empty(view.Custom);
        view.TouchCamera = camera;
        Tap();
        Assert.Equal(["voice|face"], view.Custom);
    }

    [Theory]
    [InlineData("EyeL", "")] // a part without a tag: nothing runs
    [InlineData("Face", "voice|face")] // its animator line runs on the animator, the other line reaches the view
    public void A_tap_runs_only_a_tag_that_has_text(string part, string expected)
    {
        var view = Make<RecordingView>("View");
        view.Setup(new GirlModelView.ModelAsset(Template(), AnimatorController.Parse(Motion, "motion", Engine.Current.Content)), null);
        Host.Step();
        var corners = view.ModelController!.Model!.GetDrawable(part)!.WorldVertices();
        var centre = corners.Aggregate(Vector2.Zero, (a, v) => a + v) / corners.Length;
        var camera = new GameObject("Camera").AddComponent<Platform.Rendering.Camera>();
        view.TouchCamera = camera;
        var screen = camera.WorldToScreenPoint(new Vector3(centre, 0));
        Engine.Current.Input.Feed(new Vector2(screen.X, screen.Y), true);
        Host.Step();
        Engine.Current.Input.Feed(new Vector2(screen.X, screen.Y), false);
        Host.Step();
        // Joining with ";" would expose a second custom line, so an animator line that leaked
        // through to the view would change the result.
        Assert.Equal(expected, string.Join(";", view.Custom));
    }
}

public class GirlModelMakerTests : WidgetTest
{
    /// <summary>
    /// Only fills in the maker's inputs. Nothing is built until Make is called, which lets a test
    /// swap a path first.
    /// </summary>
    private GirlModelMaker Maker(string settings = "models/sample.model.json", string physics = "models/sample.physics.json")
    {
        var maker = Make<GirlModelMaker>("Maker");
        maker.modelData = "models/sample.json";
        maker.textures = [new Platform.Rendering.Texture2D(4, 4)];
        maker.modelText = settings;
        maker.physicsText = physics;
        return maker;
    }

    [Fact]
    public void Make_builds_the_model_with_its_textures_blinking_lip_sync_and_physics_inside_the_rectangle()
    {
        var maker = Maker();
        maker.Make();
        var model = Assert.IsType<DeformableModel>(maker.Model);
        Assert.Same(maker.RectTransform, model.Transform.Parent);
        Assert.Equal((Vector3.Zero, Vector3.One), (model.Transform.LocalPosition, model.Transform.LocalScale));
        Assert.Equal(new Vector2(400, 600), maker.RectTransform.SizeDelta);
        Assert.Equal((ModelSortingMode.BackToFrontZ, 1f), (maker.RenderController!.SortingMode, maker.RenderController.DepthOffset));
        Assert.All(maker.RenderController.Renderers, r => Assert.Same(maker.textures[0], r.MainTexture));
        Assert.All(maker.RenderController.Renderers, r => Assert.Equal(GirlModelMaker.MaterialPicker(r.Drawable), r.Material));

        // Lists the ids of the parameters carrying a given component. This shows that the
        // settings' groups marked exactly one parameter for blinking and one for lip sync.
        string[] Marked<T>() where T : Component => [.. model.Parameters.Where(p => p.GetComponent<T>() is not null).Select(p => p.Id)];
        Assert.Equal(["ParamEyeOpen"], Marked<ModelEyeBlinkParameter>());
        Assert.Equal(["ParamMouthOpen"], Marked<ModelMouthParameter>());
        Assert.NotNull(model.GetComponent<ModelEyeBlink>());
        Assert.NotNull(model.GetComponent<ModelMouthMovement>());
        Assert.NotNull(model.GetComponent<ModelPhysics>());
        Assert.Equal(model.Drawables.Any(d => d.IsMasked), model.GetComponent<ModelMaskController>() is not null);
        Assert.Same(maker.SetAnimatorController(null), maker.Animator);
        Assert.Same(maker.SetModelRaycaster(ModelRaycastPrecision.Triangles), maker.Raycaster);
    }

    [Fact]
    public void Missing_settings_physics_or_model_are_logged_and_what_can_be_shown_still_is()
    {
        // The capture has to start before Make, as the errors are logged during that call.
        using var log = new LogCapture();
        var plain = Maker("models/none.model.json", "models/none.physics.json");
        plain.Make();
        Assert.NotNull(plain.Model);
        Assert.Null(plain.Model!.GetComponent<ModelEyeBlink>());
        Assert.Null(plain.Model.GetComponent<ModelPhysics>());
        Assert.True(log.Contains(LogLevel.Error, "none.model.json"));
        Assert.True(log.Contains(LogLevel.Error, "none.physics.json"));

        // Settings and physics are optional extras, but without the model data there is nothing to
        // show, so Model stays null and the error names the path.
        var none = Maker();
        none.modelData = "models/none.json";
        none.Make();
        Assert.Null(none.Model);
        Assert.True(log.Contains(LogLevel.Error, "models/none.json"));
    }

    [Fact]
    public void A_parameter_is_in_a_group_by_exact_name_across_every_group_of_that_name()
    {
        var maker = Maker();
        maker.Make();
        var eye = maker.Model!.GetParameter("ParamEyeOpen")!;
        var mouth = maker.Model.GetParameter("ParamMouthOpen")!;
        // Group membership is read from Settings at the time of the call, so replacing it after
        // Make changes the answers. Settings without any groups answer false instead of failing.
        maker.Settings = new GirlModelMaker.ModelJson();
        Assert.False(maker.IsParameterInGroup(eye, "EyeBlink"));
        // The eye parameter is only in the second "EyeBlink" group, so the search must not stop at
        // the first match by name. The mouth parameter is in "eyeblink", which differs in case and
        // therefore does not count as "EyeBlink".
        maker.Settings = GirlModelMaker.ModelJson.Parse("""
            { "Groups": [ { "Name": "EyeBlink", "Ids": ["ParamAngleX"] }, { "Name": "EyeBlink", "Ids": ["ParamEyeOpen"] },
              { "Name": "LipSync", "Ids": ["ParamEyeOpen", "ParamMouthOpen"] }, { "Name": "eyeblink", "Ids": ["ParamMouthOpen"] } ] }
            """);
        Assert.Equal((true, true, false, true), (maker.IsParameterInGroup(eye, "EyeBlink"), maker.IsParameterInGroup(eye, "LipSync"),
            maker.IsParameterInGroup(mouth, "EyeBlink"), maker.IsParameterInGroup(mouth, "LipSync")));
    }
}

/*
 * Loads the authored JSON through the engine's own loaders in a headless host and fails on any
 * warning logged on the way. The two file theories take their cases from the content folders, so a
 * new file there is tested without a change here. Game types are registered before those loads,
 * and the log capture is opened before them so that it can hold what they report. Two other tests
 * step the panel controller and the screen flow graph frame by frame, and the last one searches
 * raw screen text for a word.
 */
using Platform;
using Platform.Animation;
using Platform.Graphs;
using Platform.Hosting;

namespace Game.Tests;

/// <summary>Every graph, animator controller, curve set and particle emitter parses against the task, behaviour and component types the game has.</summary>
public class AuthoredContentTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        var content = ContentLoader.FromRepository();
        // The first path segment later picks the loader. A folder added here without its own arm
        // in that switch would be read as a curve set.
        foreach (var folder in new[] { "graphs", "trees", "animators", "curves", "particles" })
            foreach (var path in content.List(folder, ".json")) data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_graph_animator_and_curve_set_loads_without_unknown_types_fields_states_or_references(string path)
    {
        Vorel.GameContent.Register();
        AuthoredTypes.Register(typeof(Vorel.GameContent).Assembly);
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var content = host.Engine.Content;
        // Turns graphs/Foo.json into Foo, the form the loaders take, except the particle loader,
        // which is given the whole path.
        var name = Path.GetFileNameWithoutExtension(path);
        object? loaded = path.Split('/')[0] switch
        {
            // The root graph names screen states the game adds to it, so it loads as the game composes it.
            "graphs" when name == Vorel.RootGraph.Name => Vorel.RootGraph.Load(content),
            "graphs" => GraphDefinition.Load(content, name),
            "animators" => AnimatorController.Load(content, name),
            "particles" => Platform.Rendering.ParticleEmitter.Load(content, path),
            "trees" => TreeDefinition.Load(content, name),
            _ => CurveSet.Load(content, name),
        };
        Assert.NotNull(loaded);
        // A non-null result alone would pass a file that loaded but logged a warning.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        foreach (var path in ContentLoader.FromRepository().List("templates", ".json")) data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_bundle_object_template_builds_with_its_references_and_no_warning(string path)
    {
        Vorel.GameContent.Register();
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var template = host.Engine.Content.BuildTemplate(host.Engine.Content.LoadDocument(path));
        // The template's own name must equal its file name, so renaming one means renaming the
        // other.
        Assert.Equal(Path.GetFileNameWithoutExtension(path), template.Name);
        Assert.False(template.ActiveInHierarchy);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Either parameter alone must take the panel from Idle to Hide, so each is tried on a fresh
    /// panel.
    /// </summary>
    [Theory]
    [InlineData("IsClose")]
    [InlineData("IsHide")]
    public void The_panel_controller_closes_into_Hide_whose_end_can_be_polled(string parameter)
    {
        using var host = new HeadlessHost();
        var panel = new GameObject("Dialog", typeof(RectTransform));
        var animator = panel.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.Load(host.Engine.Content, "Panel");
        // Gives the opening time to finish: after 30 frames the panel must rest in Idle at full
        // scale.
        host.Step(30);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(1f, panel.Transform.LocalScale.X, 3);

        animator.SetBool(parameter, true);
        host.Step();
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Hide"));
        // Shows that Hide has only begun, so the wait below really sees the clip run. A normalized
        // time of 1 is one full pass.
        Assert.True(info.NormalizedTime < 1f);
        Assert.True(host.RunUntil(() => animator.GetCurrentAnimatorStateInfo(0).NormalizedTime >= 1f, maxFrames: 20));
        // The controller must stay in Hide once the clip has ended, or a caller polling for the
        // end could miss it. This time the state is matched by its full path, layer name included.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Hide"));
        Assert.Equal(0.9f, panel.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_screen_flow_graph_opens_and_closes_on_its_events()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var owner = new GameObject("Screen").AddComponent<GraphOwner>();
        owner.Graph = "ScreenFlow";
        host.Step();
        // Stricter than the file theories: an entry of any level fails, not just a warning.
        Assert.Empty(log.Entries);
        Assert.True(owner.CurrentRootStateTagContains("standby"));
        owner.SendEvent("Open");
        // The event must take effect within SendEvent, as no frame is stepped before the state is
        // read.
        Assert.Equal("Show", owner.CurrentRootStateName);
        Assert.True(owner.GetVariableValue<bool>("shown"));
        owner.SendEvent("Close");
        Time.TimeScale = 0f; // the closing wait runs on real time
        Assert.True(host.RunUntil(() => owner.CurrentRootStateName == "Standby", maxFrames: 20));
        Assert.False(owner.GetVariableValue<bool>("shown"));
    }

    // The heroines are 魔剣少女 on every screen; one label with an older word breaks the game's own terms.
    [Fact]
    public void No_authored_screen_text_names_the_heroines_by_another_word()
    {
        var content = ContentLoader.FromRepository();
        var stray = new[] { "scenes", "prefabs" }
            .SelectMany(folder => content.List(folder, ".json"))
            .Where(path => content.ReadText(path).Contains("武器娘", StringComparison.Ordinal))
            .ToList();
        Assert.Empty(stray);
    }
}

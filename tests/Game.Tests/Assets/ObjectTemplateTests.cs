/*
 * Follows object templates from bundle to scene: a PartsLoader opens the bundle, LoadObject or
 * LoadObjectAsync finds a template by name, and Instantiate or the panel's own Generate makes a
 * copy under a canvas. The tests then let go of the bundle in two ways with different results:
 * after Dispose the template lives on, after Close it is destroyed, and copies survive both. The
 * last two tests build templates from JSON text, one with altered values and one with broken
 * input.
 */
using System.Numerics;
using AssetLoad;
using Game.Tests.Shell;
using Game.Tests.Support;
using Platform;
using Platform.Bundles;
using Vorel;

namespace Game.Tests.Assets;

/// <summary>Object templates from a bundle: loaded by name through a parts loader, cloned under a parent, kept or dropped with the bundle.</summary>
public sealed class ObjectTemplateTests : ShellTest
{
    private readonly FakeServer _server;

    public ObjectTemplateTests()
    {
        _server = new FakeServer(Host);
        _server.EnterAsPlayer();
    }

    protected override void OnDispose() => _server.Dispose();

    /// <summary>
    /// Names a bundle that does not exist, to show that loading from it ends with null and not with
    /// an exception.
    /// </summary>
    private sealed class Absent : PartsLoader
    {
        public override string FileName => "no-such-bundle";
    }

    /// <summary>
    /// Steps the routine by hand, once per check, and ignores what it yields; the routine has to do
    /// its own waiting.
    /// </summary>
    private void Drive(System.Collections.IEnumerator routine) => RunUntil(() => !routine.MoveNext(), "the routine's end");

    /// <summary>
    /// The bundle must be loaded before the object is asked for. The asynchronous way yields its
    /// object as it runs, so Drain collects it into a LoadResult.
    /// </summary>
    private object? Load(PartsLoader parts, string name, bool async)
    {
        Drive(parts.LoadBundle());
        if (!async) return parts.LoadObject(name);
        var found = new LoadResult();
        Drive(LoadSteps.Drain(parts.LoadObjectAsync(name), found));
        return found.Value;
    }

    /// <summary>
    /// A null child marks a case in which nothing should load; otherwise it names the child whose
    /// layout is compared.
    /// </summary>
    public static TheoryData<string, string, bool, string?> Cases() => new()
    {
        // bundle, object, asynchronous, a child of the template and its place
        { "tutorial", "TutorialRadaduzo", false, "Root" },
        { "tutorial", "TutorialGirlInfo", true, "Card" },
        { "tutorial", "TutorialRadaduzo", true, "Root" },
        { "tutorial", "NoSuchObject", false, null },
        { "tutorial", "NoSuchObject", true, null },
        { "absent", "TutorialRadaduzo", false, null },
        { "absent", "TutorialRadaduzo", true, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_template_loads_by_name_clones_under_a_parent_keeping_its_layout_and_outlives_a_detached_bundle(string bundle, string name, bool async, string? child)
    {
        PartsLoader parts = bundle == "absent" ? new Absent() : new AssetLoad.TutorialRadaduzo();
        var loaded = Load(parts, name, async);
        if (child is null)
        {
            Assert.Null(loaded);
            parts.Dispose();
            return;
        }
        var template = Assert.IsType<GameObject>(loaded);
        Assert.Equal(name, template.Name);
        // The template itself stays inactive, so it is not part of the running scene; its clone
        // below becomes active under the canvas.
        Assert.False(template.ActiveInHierarchy);
        // A second load of the name gives the same template.
        Assert.Same(template, parts.LoadObject(name));

        var canvas = new GameObject("Canvas", typeof(RectTransform));
        var clone = EngineObject.Instantiate(template, canvas.Transform);
        Assert.Same(canvas.Transform, clone.Transform.Parent);
        Assert.True(clone.ActiveInHierarchy);
        var own = (RectTransform)template.Transform.Find(child)!;
        var copied = (RectTransform)clone.Transform.Find(child)!;
        Assert.Equal((own.AnchoredPosition, own.SizeDelta), (copied.AnchoredPosition, copied.SizeDelta));
        // Without this, a template whose sizes were all lost on reading would still match its
        // clone.
        Assert.NotEqual(Vector2.Zero, copied.SizeDelta);

        parts.Dispose();
        // The bundle does not close at once on Dispose, so the test waits until the controller no
        // longer lists it as open.
        RunUntil(() => !AssetController.IsOpen(parts.FileName), "the bundle detached");
        // Two more frames give a delayed destruction the chance to show before the objects are
        // checked.
        Host.Step(2);
        Assert.False(template.IsDestroyed);
        Assert.False(clone.IsDestroyed);
        // The template in hand is still alive, yet a new loader that has not loaded the bundle
        // cannot find it by name.
        Assert.Null(new AssetLoad.TutorialRadaduzo().LoadObject(name));
    }

    [Fact]
    public void The_templates_copies_point_into_themselves_and_a_closed_bundle_destroys_its_templates_but_not_their_copies()
    {
        var parts = new AssetLoad.TutorialRadaduzo();
        var template = (GameObject)Load(parts, "TutorialRadaduzo", async: true)!;
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        // Generate is called on the template's component but returns the component of a new copy,
        // placed under the given parent.
        var panel = template.GetComponent<Radaduzo.External.TutorialRadaduzo>()!.Generate(canvas.Transform);
        Assert.NotSame(template, panel.GameObject);
        // The copy's Viewer reference has to point at its own child; if it still pointed into the
        // template, it would break once the bundle closes.
        Assert.True(panel.Viewer.Transform.IsChildOf(panel.Transform));
        // Stretched over the canvas whatever the template's own rectangle.
        var rect = (RectTransform)panel.Transform;
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta));

        var closed = false;
        // Closing finishes later and reports through the callback, so the flag is awaited before
        // the template is checked.
        parts.Close(() => closed = true);
        RunUntil(() => closed, "the bundle closed");
        Host.Step(2);
        Assert.True(template.IsDestroyed);
        Assert.False(panel.IsDestroyed);
    }

    /// <summary>
    /// A button shows when its value is set: a topic code for Topic, a schedule other than -1 for
    /// Info, a leaflet other than 0 for Leaflet. The first row leaves all three at their defaults
    /// and shows none.
    /// </summary>
    [Theory]
    [InlineData("", -1, 0, new string[0])]
    [InlineData("topic", -1, 3, new[] { "Topic", "Leaflet" })]
    [InlineData("topic", 7, 3, new[] { "Topic", "Info", "Leaflet" })]
    [InlineData("", 7, 0, new[] { "Info" })]
    public void The_panels_copy_shows_the_buttons_its_values_name_side_by_side_in_the_middle(string topicCode, int scheduleId, int detailLeaflet, string[] shown)
    {
        var content = Host.Engine.Content;
        // The replacements match the file's text exactly, spacing included. If the template is
        // reformatted they change nothing, and the rows expecting buttons fail.
        var json = content.ReadText("templates/tutorial_radaduzo_view/TutorialRadaduzo.json")
            .Replace("\"topicCode\": \"\"", $"\"topicCode\": \"{topicCode}\"", StringComparison.Ordinal)
            .Replace("\"scheduleId\": -1", $"\"scheduleId\": {scheduleId}", StringComparison.Ordinal)
            .Replace("\"detailLeaflet\": 0", $"\"detailLeaflet\": {detailLeaflet}", StringComparison.Ordinal);
        var template = content.BuildTemplate(SceneDocument.Parse(json, "variant"));
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        var panel = template.GetComponent<Radaduzo.External.TutorialRadaduzo>()!.Generate(canvas.Transform);
        var menu = panel.Transform.Find("Root/Menu")!;
        Assert.Equal(shown, menu.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name));
        var xs = menu.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.LocalPosition.X).ToArray();
        // 150 wide, 20 apart, the row centred in the menu.
        var expected = shown.Select((_, i) => (i - (shown.Length - 1) / 2f) * 170f);
        // Each place is measured from the row's own middle. Three buttons stand at -170, 0 and
        // 170, two at -85 and 85: 150 of width plus a gap of 20 per step.
        Assert.Equal(expected, xs.Select(x => x - xs.Average()).Select(x => MathF.Round(x)));
        // Checks that the row's middle is the menu's middle. Average throws on an empty sequence,
        // so the row without buttons is left out.
        if (xs.Length > 0) Assert.Equal(0f, MathF.Round(xs.Average()), 0);
    }

    /// <summary>
    /// Each text fails at a different stage: parsing the JSON, finding a single root, and creating
    /// a component by its type name.
    /// </summary>
    public static TheoryData<string, string> Broken() => new()
    {
        { "not JSON", "{ objects" },
        { "two roots", """{ "objects": [ { "name": "A" }, { "name": "B" } ] }""" },
        { "an unknown component", """{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchComponent" } ] } ] }""" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_template_is_logged_and_loads_as_nothing_both_ways(string what, string json)
    {
        // The bundle is written and read back in memory, so the broken text takes the same way in
        // as a real asset.
        var bundle = AssetBundle.LoadFromMemory(BundleArchive.Write([new("A", BundleAssetKind.Object, System.Text.Encoding.UTF8.GetBytes(json))]), "broken");
        Assert.Null(bundle.LoadAsset<GameObject>("A"));
        var request = bundle.LoadAssetAsync<GameObject>("A");
        RunUntil(() => request.isDone, "the request");
        Assert.Null(request.asset);
        Assert.True(Log.Contains(LogLevel.Error, "Bundle 'broken': asset 'A' cannot be read"), what);
        // Nothing half-built is left asleep among the templates.
        var templates = Host.Engine.Content.LoadPrefab("LabelledButton")!.Transform.Parent!;
        // Templates share one parent object, reached here through a prefab that loads properly. An
        // "A" still alive beneath it would be the leftover of a failed build.
        Assert.DoesNotContain(templates.Children, t => t.GameObject.Name == "A" && !t.GameObject.IsDestroyed);
    }
}

using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>
/// A canvas whose objects stay as they are draws from its flattened list of them: whatever changes them, or what they
/// draw, shows in the next frame exactly as the walk over the tree draws it, hits' drawing order included.
/// </summary>
public class DrawPlanTests : UiTest
{
    private DrawCommand[] Frame => [.. Host.Engine.Renderer.LastFrame.Commands];

    private sealed record Rows(Canvas Canvas, RectTransform List, Image[] Backs, Text[] Labels, Image[] Icons);

    // Plain rows (no group, mask or effect), so the whole canvas draws from its plan.
    private Rows Build()
    {
        var canvas = MakeCanvas();
        var list = Rect(canvas.Transform, "List", new Vector2(320, 568), new Vector2(640, 1136));
        var backs = new Image[4];
        var labels = new Text[4];
        var icons = new Image[4];
        for (var i = 0; i < 4; i++)
        {
            backs[i] = Make<Image>(list, $"Row{i}", new Vector2(320, 1000 - i * 100), new Vector2(600, 80));
            backs[i].Color = new Color(0.1f * i, 0.2f, 0.3f);
            labels[i] = Make<Text>(backs[i].Transform, "Label", new Vector2(300, 40), new Vector2(400, 40));
            labels[i].Value = $"武器 {i} <color=#FFCC00>★{i + 1}</color>";
            icons[i] = Make<Image>(backs[i].Transform, "Icon", new Vector2(40, 40), new Vector2(36, 36));
        }
        return new Rows(canvas, list, backs, labels, icons);
    }

    // A canvas walks again only when something it draws from changed (else it adds what it kept), and other engines run
    // beside this one whose changes count too: walk it until it draws from its plan.
    private void StepUntilPlanned(Canvas canvas)
    {
        var planned = canvas.Plan?.Holds(DrawInputs.StructureEpoch) == true;
        for (var i = 0; i < 1000 && !planned; i++)
        {
            DrawInputs.Changed();
            Host.Step();
            planned = canvas.Plan?.Holds(DrawInputs.StructureEpoch) == true;
        }
        Assert.True(planned, "the canvas draws from its plan");
    }

    public static TheoryData<string> Changes =>
    [
        "text", "colour", "moved", "disabled", "inactive", "shown again", "sibling order", "destroyed", "added row",
        "reparented", "mask added", "group added", "canvas of its own", "effect added",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_change_draws_from_the_plan_as_the_tree_walk_draws_it(string change)
    {
        var s = Build();
        if (change == "shown again") s.Backs[2].GameObject.SetActive(false);
        Host.Step();
        StepUntilPlanned(s.Canvas);
        var before = Frame;

        switch (change)
        {
            case "text": s.Labels[1].Value = "防具 7"; break;
            case "colour": s.Icons[3].Color = Color.Red; break;
            case "moved": s.Backs[0].RectTransform.AnchoredPosition += new Vector2(0, -30); break;
            case "disabled": s.Icons[1].Enabled = false; break;
            case "inactive": s.Backs[2].GameObject.SetActive(false); break;
            case "shown again": s.Backs[2].GameObject.SetActive(true); break;
            case "sibling order": s.Backs[3].Transform.SetAsFirstSibling(); break;
            case "destroyed": EngineObject.Destroy(s.Backs[1].GameObject); break;
            case "added row": Make<Image>(s.List, "Added", new Vector2(320, 400), new Vector2(600, 80)).Color = Color.Green; break;
            case "reparented": s.Icons[0].Transform.SetParent(s.Backs[3].Transform, false); break;
            case "mask added": s.Backs[1].GameObject.AddComponent<RectMask2D>().Padding = new Vector4(0, 0, 500, 0); break;
            case "group added": s.Backs[2].GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f; break;
            case "canvas of its own": s.Backs[0].GameObject.AddComponent<Canvas>().OverrideSorting = true; break;
            case "effect added": s.Labels[0].GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(3, -3); break;
            default: throw new ArgumentException(change);
        }
        // An object is destroyed at the end of the frame it was asked in.
        Host.Step(change == "destroyed" ? 2 : 1);
        var walked = Frame;
        var depths = Depths(s.Canvas);
        Assert.False(Same(before, walked), "the change shows");

        StepUntilPlanned(s.Canvas);
        Assert.True(Same(walked, Frame), "the plan draws what the tree walk drew");
        Assert.Equal(depths, Depths(s.Canvas));

        // Drawn again from nothing (every count moved), once more from the plan.
        DrawInputs.StructureChanged();
        Host.Step();
        Assert.True(Same(walked, Frame), "as a walk from nothing draws it");
    }

    [Fact]
    public void Rows_wholly_off_the_screen_are_passed_by_until_one_comes_into_view()
    {
        var s = Build();
        s.Backs[3].RectTransform.AnchoredPosition = new Vector2(320, -300);
        Host.Step();
        StepUntilPlanned(s.Canvas);
        Assert.Equal(-1, s.Labels[3].Depth);
        var before = Frame;

        s.Labels[3].Value = "防具 9";
        Host.Step();
        Assert.True(Same(before, Frame), "a label changed off the screen draws nothing");
        s.Backs[3].RectTransform.AnchoredPosition = new Vector2(320, 300);
        Host.Step();
        Assert.Contains(Frame, c => c.Kind == DrawKind.Text && c.Text == "防具9");
        Assert.True(s.Labels[3].Depth > s.Icons[2].Depth);
    }

    private static int[] Depths(Canvas canvas) => [.. canvas.GetComponentsInChildren<Graphic>(includeInactive: true).Select(g => g.Depth)];

    private static bool Same(DrawCommand[] a, DrawCommand[] b) =>
        a.Length == b.Length && a.Zip(b).All(p => (p.First with { Points = null }) == (p.Second with { Points = null }) &&
            (p.First.Points ?? []).SequenceEqual(p.Second.Points ?? []));
}

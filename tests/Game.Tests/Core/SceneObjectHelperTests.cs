/*
 * Exercises helper calls on game objects, transforms, rectangles and colours, then a notifying
 * value, a two-part graph condition and an enum label marker. Most tests build small hierarchies
 * in memory and compare the resulting properties. RunDoubleCheck goes further: it writes a graph
 * as JSON, loads it into an owner and steps the host, so the condition is judged by the running
 * graph. Destruction and graph transitions need Host.Step before their effect can be asserted.
 */
using System.Numerics;
using Platform;
using Platform.Graphs;
using Platform.UI;

namespace Game.Tests.Core;

public class SceneObjectHelperTests : GameEngineTest
{
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        // Keeping local values leaves the new child at its parent's origin with scale 1, whatever
        // the parent's own pose.
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    [Fact]
    public void FindChild_looks_at_direct_children_only_and_takes_the_first()
    {
        var root = new GameObject("Root");
        var a1 = Child(root, "A");
        Child(root, "A");
        Child(a1, "Deep");
        Assert.Same(a1, root.FindChild("A"));
        Assert.Null(root.FindChild("Deep"));
        Assert.Null(((GameObject?)null).FindChild("A"));
        a1.AddComponent<Image>();
        Assert.NotNull(root.FindChild<Image>("A"));
        Assert.Null(((GameObject?)null).TryGetComponent<Image>());
    }

    [Fact]
    public void CloneInstance_keeps_the_templates_local_offset_and_takes_the_parents_layer()
    {
        var template = new GameObject("Row");
        template.Transform.LocalPosition = new Vector3(10, 0, 0);
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        Child(template, "Label");
        var parent = new GameObject("List");
        parent.Layer = 5;
        parent.Transform.Position = new Vector3(100, 0, 0);
        var copy = template.CloneInstance(parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(10, 0, 0), copy.Transform.LocalPosition);
        // Parent at 100 plus local offset 10 gives world 110; keeping the template's world
        // position instead would give 10.
        Assert.Equal(new Vector3(110, 0, 0), copy.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        // The search covers the copy and its Label, so the layer has to reach descendants as well
        // as the top object.
        Assert.All(copy.GetComponentsInChildren<Transform>(), t => Assert.Equal(5, t.GameObject.Layer));
        Assert.Null(template.CloneInstance().Transform.Parent);
    }

    [Fact]
    public void DestroyChildren_and_paths()
    {
        var root = new GameObject("Root");
        var mid = Child(root, "Mid");
        var leaf = Child(mid, "Leaf");
        Assert.Equal("Root/Mid/Leaf", leaf.Transform.HierarchyPath());
        Assert.Equal("Root", root.Transform.HierarchyPath());
        leaf.Transform.DestroyChildren();
        root.Transform.DestroyChildren();
        Host.Step();
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.True(leaf.IsDestroyed);
    }

    [Fact]
    public void Lossy_scale_is_reached_under_a_scaled_parent()
    {
        var parent = new GameObject("P");
        parent.Transform.LocalScale = new Vector3(2, 4, 0);
        var child = Child(parent, "C");
        child.Transform.SetLossyScale(new Vector3(1, 1, 3));
        // Requested scale divided by the parent's: 1/2 = 0.5 and 1/4 = 0.25. The parent's z is 0,
        // which cannot divide, so the requested 3 becomes the local value.
        Assert.Equal(new Vector3(0.5f, 0.25f, 3), child.Transform.LocalScale);
    }

    [Fact]
    public void SetPivot_keeps_the_rectangle_in_place_with_the_horizontal_scale()
    {
        var go = new GameObject("R", typeof(RectTransform));
        var rect = go.RectTransform!;
        rect.SizeDelta = new Vector2(100, 50);
        rect.LocalScale = new Vector3(2, 1, 1);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SetPivot(new Vector2(0.5f, 1), keepPosition: true);
        // The pivot rises by 1 on a height of 50, and the shift is multiplied by the x scale of 2:
        // 1 * 50 * 2 = 100. The y scale of 1 would give 50.
        Assert.Equal(new Vector2(0, 100), rect.AnchoredPosition);
        // Without keepPosition the anchored position stays at (0, 100), so the rectangle itself
        // moves around the new pivot.
        rect.SetPivot(new Vector2(0, 0), keepPosition: false);
        Assert.Equal(new Vector2(0, 100), rect.AnchoredPosition);
        rect.SetAnchoredPositionX(7);
        rect.SetAnchoredPositionY(9);
        Assert.Equal(new Vector2(7, 9), rect.AnchoredPosition);
    }

    [Fact]
    public void Colours_and_alpha()
    {
        // ChangeAlpha takes an amount from 0 to 255, so 128 becomes about 0.50196, compared to
        // five decimals.
        Assert.Equal(128 / 255f, Color.White.ChangeAlpha(128).A, 5);
        Assert.Equal(new Color(1, 0.5f, 1, 0.25f), Color.White.Change(g: 0.5f, a: 0.25f));
        Assert.Equal(new Color(0, 0, 1, 1), Color.Black.ChangeBlue(255));
        var image = new GameObject("I").AddComponent<Image>();
        image.SetAlpha(0.3f);
        Assert.Equal(0.3f, image.Color.A);
        ((Image?)null).SetAlpha(1);
    }
}

public class SmallComponentTests : GameEngineTest
{
    [Fact]
    public void A_notification_value_tells_its_listener_until_disposed()
    {
        var seen = new List<int>();
        var value = new NotificationObject<int>(1) { action = v => seen.Add(v) };
        Assert.Equal(1, value.Value);
        value.Value = 5;
        value.Notice();
        value.Dispose();
        value.Value = 9;
        // One 5 comes from the assignment and one from Notice. The starting 1 precedes the
        // listener and the 9 follows Dispose, which drops the listener but leaves the value
        // writable.
        Assert.Equal([5, 5], seen);
        Assert.Equal(9, value.Value);
    }

    // A graph whose only way on is the double check, its operands A and C read from graph variables.
    private GraphOwner RunDoubleCheck(int a, string m1, int b, int c, string m2, int d, string op)
    {
        // With the $$ prefix, doubled braces insert the arguments and single braces are plain
        // JSON. Operands B and D are written as literals, while A and C go through $var and can
        // change later.
        WriteContent("graphs/DoubleCheck.json", $$"""
            { "variables": { "a": { "type": "int", "value": {{a}} }, "c": { "type": "int", "value": {{c}} } },
              "states": [
                { "name": "Wait", "transitions": [ { "to": "Passed", "condition": { "type": "DoubleCheckInt",
                    "valueA": { "$var": "a" }, "checkType1": "{{m1}}", "valueB": {{b}},
                    "valueC": { "$var": "c" }, "checkType2": "{{m2}}", "valueD": {{d}}, "condition": "{{op}}" } } ] },
                { "name": "Passed" } ] }
            """);
        var owner = new GameObject("Agent").AddComponent<GraphOwner>();
        owner.Graph = "DoubleCheck";
        Assert.True(owner.Load());
        Host.Step();
        return owner;
    }

    /// <summary>
    /// Row by row the two halves are true/false under AND and then OR, true/true with 4 &gt;= 4 at
    /// the boundary, then false/false, where even OR fails.
    /// </summary>
    [Theory]
    [InlineData(1, "EqualTo", 1, 5, "LessThan", 3, "AND", false)]
    [InlineData(1, "EqualTo", 1, 5, "LessThan", 3, "OR", true)]
    [InlineData(4, "GreaterOrEqualTo", 4, 2, "LessOrEqualTo", 3, "AND", true)]
    [InlineData(3, "GreaterThan", 4, 2, "GreaterThan", 3, "OR", false)]
    public void Double_check_guards_a_graph_transition_from_its_variables(int a, string m1, int b, int c, string m2, int d, string op, bool passes)
    {
        var owner = RunDoubleCheck(a, m1, b, c, m2, d, op);
        Assert.Equal(passes ? "Passed" : "Wait", owner.CurrentRootStateName);
    }

    [Fact]
    public void Double_check_reads_its_variables_again_on_every_check_and_describes_itself()
    {
        var owner = RunDoubleCheck(1, "EqualTo", 2, 3, "LessThan", 4, "AND");
        Assert.Equal("Wait", owner.CurrentRootStateName);
        // Turns the first half from 1 == 2 into 2 == 2; 3 < 4 already held, so the next step lets
        // the transition through.
        owner.SetVariableValue("a", 2);
        Host.Step();
        Assert.Equal("Passed", owner.CurrentRootStateName);

        var check = new DoubleCheckInt { valueA = 1, valueB = 2, valueC = 3, valueD = 4, checkType1 = CompareMethod.EqualTo, checkType2 = CompareMethod.LessThan, condition = ConditionOperation.OR };
        Assert.Equal("1 == 2 OR 3 < 4", check.info);
    }

    [Fact]
    public void The_enum_label_marker_keeps_the_member_names() =>
        Assert.Equal(["AND", "OR"], new EnumLabelAttribute(typeof(ConditionOperation)).EnumNames);
}

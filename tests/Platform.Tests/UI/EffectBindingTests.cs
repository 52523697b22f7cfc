/*
 * Checks which component is taken when a Shadow is asked for on an object that also carries an
 * Outline, which is itself a Shadow. Three routes are covered: a scene reference to a typed field,
 * an animation curve that names a component type, and a graph variable bound to its agent. In
 * each, the component of exactly the type asked for has to win over a derived one, even when the
 * derived one was added first.
 */
using Platform;
using Platform.Animation;
using Platform.Graphs;
using Platform.UI;

namespace Platform.Tests;

/// <summary>A component with a field for each text effect.</summary>
public class EffectFields : Behaviour
{
    /// <summary>
    /// The scene fills these from the JSON keys "shadow" and "outline"; the property's type decides
    /// which effect may be bound.
    /// </summary>
    public Shadow? Shadow { get; set; }
    public Outline? Outline { get; set; }
}

// An Outline is a Shadow: a shadow reference on an object with both must take the Shadow whatever their order.
public class EffectBindingTests : EngineTest
{
    private const string OutlineJson = """{ "type": "Outline", "effectDistance": [3, 3] }""";
    private const string ShadowJson = """{ "type": "Shadow", "effectDistance": [2, -2] }""";

    /// <summary>
    /// A lone Outline can stand in for a Shadow, being derived from it, but a lone Shadow cannot
    /// fill an Outline field, so that case expects the load to fail.
    /// </summary>
    public static TheoryData<string, string, string?> Cases => new()
    {
        // effects on the object, the field set, the type it binds (null: the scene is refused)
        { "Outline", "shadow", "Outline" },
        { "Outline", "outline", "Outline" },
        { "Shadow", "shadow", "Shadow" },
        { "Shadow", "outline", null },
        { "Outline,Shadow", "shadow", "Shadow" },
        { "Outline,Shadow", "outline", "Outline" },
        { "Shadow,Outline", "shadow", "Shadow" },
        { "Shadow,Outline", "outline", "Outline" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_reference_to_a_text_effect_binds_the_one_of_its_own_type_first(string effects, string field, string? expected)
    {
        // Keeps the order of the names, so "Outline,Shadow" and "Shadow,Outline" put the same two
        // components on the object in opposite orders.
        var components = string.Join(", ", effects.Split(',').Select(e => e == "Outline" ? OutlineJson : ShadowJson));
        WriteContent("scenes/Effects.json", $$"""
            { "objects": [ { "name": "Label", "components": [ {{components}} ],
              "children": [ { "name": "Wiring", "components": [ { "type": "EffectFields", "{{field}}": { "$ref": "Label" } } ] } ] } ] }
            """);
        using var log = new LogCapture();
        var op = SceneManager.LoadSceneAsync("Effects");
        Host.Step();
        if (expected is null)
        {
            // A refused reference is reported through the operation's error, which names the
            // object and the missing type; nothing is thrown into the test.
            Assert.Contains("'Label' has no Outline", op.Error);
            return;
        }
        Assert.Null(op.Error);
        var label = GameObject.Find("Label")!;
        var wiring = GameObject.Find("Label/Wiring")!.GetComponent<EffectFields>()!;
        Shadow bound = field == "shadow" ? wiring.Shadow! : wiring.Outline!;
        Assert.Equal(expected, bound.GetType().Name);
        // The query returns both effects, since an Outline is a Shadow, so the exact type name
        // picks the one expected. Comparing instances proves that the field holds the label's own
        // component.
        Assert.Same(label.GetComponents<Shadow>().First(e => e.GetType().Name == expected), bound);
    }

    [Fact]
    public void An_animated_shadow_behind_an_outline_moves_the_shadow()
    {
        WriteContent("animators/Glow.json", """
            { "layers": [ { "states": [ { "name": "Glow", "length": 1,
              "curves": [ { "component": "Shadow", "field": "EffectDistance.x", "keys": [[0, 5], [1, 5]] } ] } ] } ] }
            """);
        var go = new GameObject("Label");
        // Added before the shadow, so a search that took the first component assignable to Shadow
        // would animate the outline.
        var outline = go.AddComponent<Outline>();
        var shadow = go.AddComponent<Shadow>();
        go.AddComponent<Animator>().RuntimeAnimatorController = AnimatorController.Load(Host.Engine.Content, "Glow")!;
        Host.Step(2);
        // Both keys hold 5, so the result does not depend on how far the animation has run. The
        // outline must keep its own distance of 1.
        Assert.Equal(5, shadow.EffectDistance.X);
        Assert.Equal(1, outline.EffectDistance.X);
    }

    [Fact]
    public void A_graph_variable_of_the_shadow_type_bound_to_its_agent_takes_the_shadow()
    {
        WriteContent("graphs/Glow.json", """
            { "variables": { "effect": { "type": "Shadow", "value": "$agent" } }, "states": [ { "name": "Wait" } ] }
            """);
        WriteContent("prefabs/Glow.json", """
            { "objects": [ { "name": "Glow", "components": [ { "type": "Outline" }, { "type": "Shadow" }, { "type": "GraphOwner", "graph": "Glow" } ] } ] }
            """);
        var owner = EngineObject.Instantiate(Host.Engine.Content.LoadPrefab("Glow")!).GetComponent<GraphOwner>()!;
        Host.Step();
        // IsType demands the exact type, so an Outline returned as a Shadow would fail here.
        Assert.IsType<Shadow>(owner.GetVariableValue<Shadow>("effect"));
    }
}

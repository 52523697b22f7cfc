using System.Numerics;
using Platform;

namespace Platform.Tests;

public class TransformTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_composes_parent_scale_rotation_and_translation()
    {
        var parent = new GameObject("P").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = new GameObject("C").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(10, 2, 0), child.Position);
        Near(Vector3.Zero, child.InverseTransformPoint(child.Position));

        // Re-parenting with world position kept does not move the object.
        var other = new GameObject("O").Transform;
        other.LocalPosition = new Vector3(-5, -5, 0);
        child.SetParent(other, worldPositionStays: true);
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(15, 7, 0), child.LocalPosition);
    }

    [Fact]
    public void Euler_angles_round_trip()
    {
        foreach (var e in new[] { new Vector3(0, 0, 45), new Vector3(30, 60, 0), new Vector3(10, 200, 300) })
        {
            var back = Mathf.ToEuler(Mathf.Euler(e));
            Assert.True(Quaternion.Dot(Mathf.Euler(e), Mathf.Euler(back)) is > 0.9999f or < -0.9999f, $"{e} -> {back}");
        }
    }

    [Fact]
    public void A_rect_places_its_pivot_relative_to_the_anchor_point_in_the_parent()
    {
        var parent = new GameObject("P", typeof(RectTransform)).RectTransform!;
        parent.SizeDelta = new Vector2(400, 200);
        parent.Pivot = new Vector2(0, 0);
        var child = new GameObject("C", typeof(RectTransform)).RectTransform!;
        child.SetParent(parent, false);

        // Stretched horizontally with 10 px margins, anchored to the top, 50 px tall.
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(1, 1);
        child.Pivot = new Vector2(0.5f, 1);
        child.SizeDelta = new Vector2(-20, 50);
        child.AnchoredPosition = new Vector2(0, -5);
        Assert.Equal(new Vector2(380, 50), child.Size);
        Near(new Vector3(200, 195, 0), child.LocalPosition);
        var corners = child.GetWorldCorners();
        Near(new Vector3(10, 145, 0), corners[0]);
        Near(new Vector3(390, 195, 0), corners[2]);
        Assert.Equal(new Vector2(10, -55), child.OffsetMin);
        Assert.Equal(new Vector2(-10, -5), child.OffsetMax);

        child.OffsetMin = new Vector2(20, -100);
        Near(new Vector3(20, 100, 0), child.GetWorldCorners()[0]);
        Near(new Vector3(390, 195, 0), child.GetWorldCorners()[2]);

        // Setting the local position moves the anchored position, not the anchors.
        child.LocalPosition = new Vector3(100, 100, 3);
        Near(new Vector3(100, 100, 3), child.LocalPosition);
        Assert.Equal(new Vector2(0, 1), child.AnchorMin);
    }

    [Fact]
    public void Adding_a_rect_transform_replaces_the_plain_one_in_place()
    {
        var parent = new GameObject("P");
        var go = new GameObject("G");
        go.Transform.SetParent(parent.Transform);
        go.Transform.LocalPosition = new Vector3(3, 4, 5);
        var kid = new GameObject("K");
        kid.Transform.SetParent(go.Transform);
        var rect = go.AddComponent<RectTransform>();
        Assert.Same(rect, go.Transform);
        Assert.Same(parent.Transform, rect.Parent);
        Assert.Same(rect, kid.Transform.Parent);
        Assert.Same(rect, parent.Transform.GetChild(0));
        Near(new Vector3(3, 4, 5), rect.LocalPosition);
    }
}

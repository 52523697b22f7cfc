/*
 * Checks the transform hierarchy: how local and world values compose, how rectangles derive size
 * and position from anchors, and how links and caches survive changes. The tests build small
 * object trees, set local or anchored values, and compare the derived positions and corners with
 * results worked by hand. The caching test depends on order: it reads the leaf before the change
 * as well as after it, since a leaf that had not been read yet would have nothing stale to expose.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests;

public class TransformTests : EngineTest
{
    /// <summary>
    /// Compares by distance, because rotations and scales leave small float errors that exact
    /// equality would reject.
    /// </summary>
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
        // The child's (1, 0, 0) is scaled by 2 to (2, 0, 0), turned 90 degrees about Z to (0, 2,
        // 0), then moved by (10, 0, 0). Another order of these steps would give another point.
        Near(new Vector3(10, 2, 0), child.Position);
        Near(Vector3.Zero, child.InverseTransformPoint(child.Position));

        // Re-parenting with world position kept does not move the object.
        var other = new GameObject("O").Transform;
        other.LocalPosition = new Vector3(-5, -5, 0);
        child.SetParent(other, worldPositionStays: true);
        Near(new Vector3(10, 2, 0), child.Position);
        // The new parent has no rotation or scale, so the local position is the plain difference:
        // (10, 2) - (-5, -5) = (15, 7).
        Near(new Vector3(15, 7, 0), child.LocalPosition);
    }

    [Fact]
    public void Euler_angles_round_trip()
    {
        foreach (var e in new[] { new Vector3(0, 0, 45), new Vector3(30, 60, 0), new Vector3(10, 200, 300) })
        {
            var back = Mathf.ToEuler(Mathf.Euler(e));
            // Different angle triples can describe one rotation, so the rotations are compared
            // instead of the angles. A quaternion and its negation also turn alike, hence a dot
            // product near 1 or near -1 passes.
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
        // Size is the anchor span times the parent size, plus SizeDelta: 1 * 400 - 20 = 380 wide
        // and 0 * 200 + 50 = 50 tall.
        Assert.Equal(new Vector2(380, 50), child.Size);
        // The anchor point lies at (0.5 * 400, 200), and the anchored position lowers it by 5. The
        // parent's pivot of (0, 0) puts its lower left corner at the origin, so no further shift
        // applies.
        Near(new Vector3(200, 195, 0), child.LocalPosition);
        var corners = child.GetWorldCorners();
        Near(new Vector3(10, 145, 0), corners[0]);
        Near(new Vector3(390, 195, 0), corners[2]);
        // Offsets run from the anchor corners to the rectangle's corners: (10, 145) - (0, 200) =
        // (10, -55) and (390, 195) - (400, 200) = (-10, -5).
        Assert.Equal(new Vector2(10, -55), child.OffsetMin);
        Assert.Equal(new Vector2(-10, -5), child.OffsetMax);

        // Moves the lower left corner alone, to (0 + 20, 200 - 100); the upper right one must
        // stay, so size and anchored position both have to change.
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
        // The new component takes over the parent, the child, the sibling slot and the local
        // position; a link left on the old transform would break the hierarchy.
        var rect = go.AddComponent<RectTransform>();
        Assert.Same(rect, go.Transform);
        Assert.Same(parent.Transform, rect.Parent);
        Assert.Same(rect, kid.Transform.Parent);
        Assert.Same(rect, parent.Transform.GetChild(0));
        Near(new Vector3(3, 4, 5), rect.LocalPosition);
    }

    // A three-level hierarchy whose leaf stretches over its parent, which stretches over the root: every case reads
    // the leaf first (so its cache is filled), changes something above it, and reads the leaf again.
    public static TheoryData<string> ChangesAbove => ["root resized", "root moved", "root scaled", "middle moved", "middle re-parented", "root moved and back", "root resized and middle moved"];

    [Theory]
    [MemberData(nameof(ChangesAbove))]
    public void A_cached_rectangle_and_matrix_follow_a_change_above_them(string change)
    {
        var root = new GameObject("Root", typeof(RectTransform)).RectTransform!;
        root.SizeDelta = new Vector2(400, 200);
        var other = new GameObject("Other", typeof(RectTransform)).RectTransform!;
        other.SizeDelta = new Vector2(100, 50);
        other.LocalPosition = new Vector3(1000, 0, 0);
        var middle = new GameObject("Middle", typeof(RectTransform)).RectTransform!;
        middle.SetParent(root, false);
        middle.Stretch();
        var leaf = new GameObject("Leaf", typeof(RectTransform)).RectTransform!;
        leaf.SetParent(middle, false);
        leaf.Stretch();
        // This first read fills the caches. Root sits at the origin with a centred pivot, so its
        // 400 by 200 area starts at (-200, -100).
        Near(new Vector3(-200, -100, 0), leaf.GetWorldCorners()[0]);
        Assert.Equal(new Vector2(400, 200), leaf.Rect.Size);

        // The matching arm alone runs its change, then yields the expected lower left corner, size
        // and scale. For the last case, 40 by 20 around the origin starts at (-20, -10), and
        // raising the middle by 7 gives (-20, -3).
        var (corner, size, scale) = change switch
        {
            "root resized" => Do(() => root.SizeDelta = new Vector2(600, 300), new Vector3(-300, -150, 0), new Vector2(600, 300)),
            "root moved" => Do(() => root.LocalPosition = new Vector3(50, 60, 0), new Vector3(-150, -40, 0), new Vector2(400, 200)),
            "root scaled" => Do(() => root.LocalScale = new Vector3(2, 2, 1), new Vector3(-400, -200, 0), new Vector2(400, 200), 2),
            "middle moved" => Do(() => middle.AnchoredPosition = new Vector2(10, 0), new Vector3(-190, -100, 0), new Vector2(400, 200)),
            "middle re-parented" => Do(() => middle.SetParent(other, false), new Vector3(950, -25, 0), new Vector2(100, 50)),
            // Values that come back to what they were still leave the leaf right.
            "root moved and back" => Do(() => { root.LocalPosition = new Vector3(5, 5, 0); Assert.Equal(new Vector3(5, 5, 0), middle.Position); root.LocalPosition = Vector3.Zero; }, new Vector3(-200, -100, 0), new Vector2(400, 200)),
            _ => Do(() => { root.SizeDelta = new Vector2(40, 20); middle.AnchoredPosition = new Vector2(0, 7); }, new Vector3(-20, -3, 0), new Vector2(40, 20)),
        };
        Near(corner, leaf.GetWorldCorners()[0]);
        Assert.Equal(size, leaf.Rect.Size);
        // Rect.Size stays in local units while corners are in world units, hence the factor: with
        // root scaled by 2, -400 + 400 * 2 = 400.
        Near(corner + new Vector3(size * scale, 0), leaf.GetWorldCorners()[2]);
    }

    /// <summary>
    /// Applies the change at once, so it has taken effect before the caller reads the leaf again.
    /// </summary>
    private static (Vector3, Vector2, float) Do(Action change, Vector3 corner, Vector2 size, float scale = 1)
    {
        change();
        return (corner, size, scale);
    }
}

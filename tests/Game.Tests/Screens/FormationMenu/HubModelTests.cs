/*
 * Checks that GirlModelView.ApplyViewer changes a transform in place, starting from its existing
 * position and scale instead of overwriting them.
 */
using System.Numerics;
using Platform;

namespace Game.Tests.Screens.FormationMenu;

/// <summary>The costume's viewer settings move and scale the hub model's drawables from where they stood.</summary>
public sealed class HubModelTests : Game.Tests.CoreUi.WidgetTest
{
    /// <summary>
    /// The rows hold the start, the viewer settings and the result. Zero offsets and a scale of 1.0
    /// are neutral: a drawable at (5, 5) with scale 2 stays as it was.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 10, -20, 1.2, 10f, -20f, 1.2f)]
    [InlineData(5f, 5f, 2f, 0, 0, 1.0, 5f, 5f, 2f)]
    [InlineData(0f, 0f, 1f, 0, 0, 0.5, 0f, 0f, 0.5f)]
    public void Viewer_settings_offset_and_add_to_the_drawables_scale(float x0, float y0, float s0, int vx, int vy, double vs, float x, float y, float s)
    {
        var drawables = new GameObject("Drawables").Transform;
        drawables.LocalPosition = new Vector3(x0, y0, 0);
        drawables.LocalScale = new Vector3(s0, s0, 1);
        GirlModelView.ApplyViewer(drawables, new global::Model.KinemoCostumeMotion { viewer_position_x = vx, viewer_position_y = vy, viewer_scale = vs });
        Assert.Equal(new Vector3(x, y, 0), drawables.LocalPosition);
        // The setting is a double and the transform a float, so scale is compared to four
        // decimals.
        Assert.Equal(s, drawables.LocalScale.X, 4);
        Assert.Equal(s, drawables.LocalScale.Y, 4);
        Assert.Equal(1f, drawables.LocalScale.Z);
    }
}

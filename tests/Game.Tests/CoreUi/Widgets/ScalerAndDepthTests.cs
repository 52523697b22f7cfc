/*
 * Covers the layout and screen helpers: canvas and rectangle scalers, the safe-area panel, the
 * reversed row, camera depth overrides and the front canvas with its blocker. The scaler tests
 * build rectangles of known size, apply the component once and compare exact numbers. The camera
 * tests push and pop overrides on a manager. The front canvas tests switch popups on and off and
 * step the host, since the blocker reacts and fades over frames.
 */
using System.Numerics;
using Game.Tests.Core;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Platform.Widgets;
using Vorel;
using Vorel.UI;

namespace Game.Tests.CoreUi.Widgets;

/// <summary>
/// A minimal receiver that gives the front canvas something to count as a popup without the
/// behaviour of a real dialog. The lower-case property hands the component's own object to code
/// that knows only the interface.
/// </summary>
public sealed class Popup : Behaviour, IFrontReceiver
{
    public GameObject gameObject => GameObject;
}

public class ScalerAndDepthTests : GameEngineTest
{
    /// <summary>
    /// Both anchors are put on the centre point, so SizeDelta is the rectangle's actual size
    /// whatever the parent measures. The scale arithmetic in the tests relies on that.
    /// </summary>
    private static RectTransform Rect(string name, Vector2 size, Transform? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (parent is not null) go.Transform.SetParent(parent, false);
        var rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// The reference is 640 by 1136, an aspect of about 0.5634. 1080 by 1920 is 0.5625, just below
    /// it, and matches the width (0); the reference itself and anything wider match the height (1).
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(640, 1136, 1f)]
    [InlineData(1280, 720, 1f)]
    public void The_canvas_scaler_follows_the_width_below_the_reference_aspect(int w, int h, float match) =>
        Assert.Equal(match, AutoCanvasScaler.MatchFor(w, h));

    [Fact]
    public void Auto_setup_gives_the_canvas_scaler_the_reference_size()
    {
        var go = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var auto = go.AddComponent<AutoCanvasScaler>();
        auto.Setup();
        var scaler = go.GetComponent<CanvasScaler>()!;
        Assert.Equal(ScaleMode.ScaleWithScreenSize, scaler.UiScaleMode);
        Assert.Equal(new Vector2(640, 1136), scaler.ReferenceResolution);
        Assert.Equal(AutoCanvasScaler.MatchFor(Screen.Width, Screen.Height), scaler.MatchWidthOrHeight);
    }

    /// <summary>
    /// Covering takes the larger ratio for both axes: 200/100 is 2 and 300/100 is 3, so the scale
    /// is 3 by 3. A maximum of 0 means no limit on that axis, so a maximum X of 2 cuts X alone. Z
    /// is written as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 3f)]
    [InlineData(2f, 2f, 3f)]
    public void A_parent_rect_scaler_covers_its_parent_within_the_maximum(float maxX, float sx, float sy)
    {
        var parent = Rect("Parent", new Vector2(200, 300));
        var self = Rect("Self", new Vector2(100, 100));
        var scaler = self.GameObject.AddComponent<ParentRectScaler>();
        scaler.Self = self;
        scaler.Parent = parent;
        scaler.MaximumScale = new Vector2(maxX, 0);
        scaler.Apply();
        Assert.Equal(new Vector3(sx, sy, 0), self.LocalScale);
    }

    /// <summary>
    /// In the first case the width decides: 80/100 gives 0.8. The expected size of 100 by 125 is
    /// then drawn as 80 by 100, the frame's width and the child's given height. In the second case
    /// the frame is larger, so the scale stays 1 and the child is stretched to 300 by 300.
    /// </summary>
    [Theory]
    [InlineData(80, 200, 0.8f, 100, 125)]
    [InlineData(300, 300, 1f, 300, 300)]
    public void Child_scale_stretch_shrinks_or_stretches(float w, float h, float scale, float cw, float ch)
    {
        var frame = Rect("Frame", new Vector2(w, h));
        var child = Rect("Child", new Vector2(100, 100), frame);
        var s = frame.GameObject.AddComponent<ChildScaleStretch>();
        s.MyRectTransform = frame;
        s.ChildRectTransform = child;
        s.ChildSizeDelta = new Vector2(100, 100);
        s.ScaleSmallerStretch = true;
        s.Apply();
        Assert.Equal(scale, child.LocalScale.X, 3);
        Assert.Equal(new Vector2(cw, ch), child.SizeDelta);
    }

    /// <summary>
    /// The ratio of frame to child is capped at 1: 50/100 gives 0.5, while 500/100 would be 5 and
    /// stays at 1. An empty frame scales the child to 0 in X and Y, and Z is kept at 1.
    /// </summary>
    [Theory]
    [InlineData(50, 50, 0.5f)]
    [InlineData(500, 500, 1f)]
    [InlineData(0, 0, 0f)]
    public void Child_scale_down_never_enlarges(float w, float h, float scale)
    {
        var frame = Rect("Frame", new Vector2(w, h));
        var child = Rect("Child", new Vector2(100, 100), frame);
        var s = frame.GameObject.AddComponent<ChildScaleDown>();
        s.MyRectTransform = frame;
        s.ChildRectTransform = child;
        s.Apply();
        Assert.Equal(new Vector3(scale, scale, 1), child.LocalScale);
    }

    [Fact]
    public void On_a_desktop_the_safe_area_is_the_whole_screen()
    {
        var panel = Rect("Panel", new Vector2(10, 10));
        var bounds = panel.GameObject.AddComponent<RectBounds>();
        bounds.Panel = panel;
        bounds.UpdateSafeArea();
        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        Assert.Equal(Vector2.One, panel.AnchorMax);
    }

    /// <summary>
    /// The children keep their order in the hierarchy and only their positions are reversed, so the
    /// test sorts by X to read them from left to right. The immediate rebuild places them without
    /// waiting for a frame.
    /// </summary>
    [Fact]
    public void A_reverse_row_puts_the_last_child_first()
    {
        var row = Rect("Row", new Vector2(300, 100));
        row.GameObject.AddComponent<HorizontalReverseLayoutGroup>();
        foreach (var n in new[] { "A", "B", "C" }) Rect(n, new Vector2(100, 100), row);
        Platform.UI.LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        var order = row.Transform.Children.OrderBy(c => ((RectTransform)c).AnchoredPosition.X).Select(c => c.GameObject.Name);
        Assert.Equal(["C", "B", "A"], order);
    }

    /// <summary>
    /// The targets are assigned from code, in the order the depths are given; sorting on load is
    /// covered by the test that reads a scene. Each camera also carries a UICamera, so the order of
    /// UICamera.List can be checked too.
    /// </summary>
    private (CameraDepthManager Manager, Camera[] Cameras) DepthScene(params float[] depths)
    {
        var cams = depths.Select((d, i) =>
        {
            var go = new GameObject("Cam" + i, typeof(Camera), typeof(UICamera));
            var c = go.GetComponent<Camera>()!;
            c.Depth = d;
            return c;
        }).ToArray();
        var manager = new GameObject("Depth").AddComponent<CameraDepthManager>();
        manager.targets = [.. cams.Select(c => new CameraDepthManager.Setting { camera = c })];
        return (manager, cams);
    }

    /// <summary>
    /// The formula is (d + i) / 100 + base, with d the camera's own depth and i its index. For
    /// depths 0, 0, 5 and base 10 that is 10, 10 + 1/100 = 10.01 and 10 + (5 + 2)/100 = 10.07. The
    /// index keeps cameras of equal depth apart.
    /// </summary>
    [Fact]
    public void Overrides_lift_cameras_to_d_plus_i_over_100_plus_base_and_nest()
    {
        var (manager, cams) = DepthScene(0, 0, 5);
        manager.OverrideCameraDepth(10);
        Assert.Equal([10f, 10.01f, 10.07f], cams.Select(c => MathF.Round(c.Depth, 4)));
        Assert.True(manager.DepthChenged);
        // UICamera.List runs from the highest depth down, so the last camera comes first.
        Assert.Same(cams[2], UICamera.List[0].CachedCamera);
        manager.OverrideCameraDepth(20);
        // Each reset undoes one override: first back to the values of base 10, then to the
        // cameras' own depths. With nothing left to undo it returns false.
        Assert.True(manager.ResetCameraOverrideDepth());
        Assert.Equal([10f, 10.01f, 10.07f], cams.Select(c => MathF.Round(c.Depth, 4)));
        Assert.True(manager.ResetCameraOverrideDepth());
        Assert.Equal([0f, 0f, 5f], cams.Select(c => c.Depth));
        Assert.False(manager.ResetCameraOverrideDepth());
    }

    /// <summary>
    /// The scene lists the deepest camera first, so the expected order A, B, Far can only come from
    /// sorting, and A before B shows that ties keep their written order. The indices in the depth
    /// formula follow this sorted order. Only Far has a UICamera, so the other targets'
    /// toolkitCamera stays null.
    /// </summary>
    [Fact]
    public void Authored_targets_are_sorted_by_their_cameras_depth_keeping_the_order_of_equal_ones()
    {
        WriteContent("scenes/Depths.json", """
            { "objects": [
              { "name": "Far", "components": [ { "type": "Camera", "depth": 5 }, { "type": "UICamera" } ] },
              { "name": "A", "components": [ { "type": "Camera", "depth": 0 } ] },
              { "name": "B", "components": [ { "type": "Camera", "depth": 0 } ] },
              { "name": "Depth", "components": [ { "type": "Vorel.UI.CameraDepthManager", "targets": [
                { "camera": { "$ref": "Far" } }, { "camera": { "$ref": "A" } }, { "camera": { "$ref": "B" } } ] } ] }
            ] }
            """);
        Engine.Scenes.LoadScene("Depths", LoadSceneMode.Additive);
        var manager = EngineObject.FindObjectOfType<CameraDepthManager>()!;
        Assert.Equal(["A", "B", "Far"], manager.targets.Select(t => t.camera!.GameObject.Name));
        Assert.Equal([0f, 0f, 5f], manager.targets.Select(t => t.defaultDepth));
        Assert.NotNull(manager.targets[2].toolkitCamera);
        Assert.Null(manager.targets[0].toolkitCamera);
        manager.OverrideCameraDepth(10);
        Assert.Equal([10f, 10.01f, 10.07f], manager.targets.Select(t => MathF.Round(t.camera!.Depth, 4)));
    }

    /// <summary>
    /// Code that later calls the reset must not undo an override that never took place, so the
    /// failed call leaves the changed flag false.
    /// </summary>
    [Fact]
    public void An_override_from_a_missing_camera_is_logged_and_pushes_nothing()
    {
        var (manager, _) = DepthScene(1);
        manager.OverrideCameraDepth(null, 1);
        Assert.False(manager.DepthChenged);
        Assert.Contains(Log.Entries, e => e.Message == "source camera not found.");
    }

    /// <summary>
    /// The blocker belongs to all popups together: it appears with the first, stays while any is
    /// open, and starts to fade out only when the last one closes. It remains active during that
    /// fade and is switched off at its end.
    /// </summary>
    [Fact]
    public void The_front_canvas_fades_its_blocker_in_and_out_with_the_popups()
    {
        var canvas = new GameObject("Front", typeof(RectTransform));
        var receiver = new GameObject("Receiver", typeof(RectTransform), typeof(CanvasGroup));
        receiver.Transform.SetParent(canvas.Transform, false);
        var popups = Enumerable.Range(0, 2).Select(i =>
        {
            var p = new GameObject("Popup" + i, typeof(RectTransform), typeof(Popup));
            p.Transform.SetParent(canvas.Transform, false);
            p.SetActive(false);
            return p;
        }).ToArray();
        // The canvas is off while the component is added, so the receiver references are in place
        // before it is switched on. The popups are inactive at that point and must still be found
        // as targets.
        canvas.SetActive(false);
        var front = canvas.AddComponent<FrontCanvasBase>();
        front.ReceiverObject = receiver;
        front.ReceiverAlpha = receiver.GetComponent<CanvasGroup>();
        canvas.SetActive(true);
        Host.Step();
        Assert.Equal(2, front.ReceiverTargets.Count);
        Assert.False(receiver.ActiveSelf);

        popups[0].SetActive(true);
        popups[1].SetActive(true);
        Host.Step();
        Assert.True(receiver.ActiveSelf);
        Assert.InRange(front.ReceiverAlpha!.Alpha, 0f, 0.5f);
        Host.StepSeconds(0.3);
        Assert.Equal(1f, front.ReceiverAlpha.Alpha);

        popups[0].SetActive(false);
        Host.Step();
        Assert.True(receiver.ActiveSelf);
        popups[1].SetActive(false);
        Host.Step();
        Assert.True(receiver.ActiveSelf); // fading out
        Host.StepSeconds(0.3);
        Assert.False(receiver.ActiveSelf);
    }

    /// <summary>
    /// A fade-out that is still running must be stopped when a popup opens; if it ran on, it would
    /// switch the receiver off under the open popup. Waiting 0.3 seconds after reopening, and again
    /// after HideAll, catches a late hide or a late return.
    /// </summary>
    [Fact]
    public void A_popup_shown_during_the_fade_out_fades_in_from_zero_and_HideAll_hides_at_once_without_showing_again()
    {
        var canvas = new GameObject("Front", typeof(RectTransform));
        var receiver = new GameObject("Receiver", typeof(RectTransform), typeof(CanvasGroup));
        receiver.Transform.SetParent(canvas.Transform, false);
        var popup = new GameObject("Popup", typeof(RectTransform), typeof(Popup));
        popup.Transform.SetParent(canvas.Transform, false);
        popup.SetActive(false);
        canvas.SetActive(false);
        var front = canvas.AddComponent<FrontCanvasBase>();
        front.ReceiverObject = receiver;
        var alpha = front.ReceiverAlpha = receiver.GetComponent<CanvasGroup>()!;
        canvas.SetActive(true);
        popup.SetActive(true);
        Host.StepSeconds(0.3);
        Assert.Equal(1f, alpha.Alpha);

        popup.SetActive(false);
        Host.StepSeconds(0.1); // half way out
        Assert.InRange(alpha.Alpha, 0.1f, 0.9f);
        popup.SetActive(true);
        Host.Step();
        Assert.True(receiver.ActiveSelf);
        Assert.InRange(alpha.Alpha, 0f, 0.2f); // from 0 again, not from where the fade-out was
        Host.StepSeconds(0.3);
        Assert.Equal(1f, alpha.Alpha); // the fade-out was stopped: it does not hide the receiver later
        Assert.True(receiver.ActiveSelf);

        front.HideAll();
        Assert.False(receiver.ActiveSelf);
        Assert.False(popup.ActiveSelf);
        Host.StepSeconds(0.3);
        Assert.False(receiver.ActiveSelf);
    }

    /// <summary>
    /// The area is turned into anchors as fractions of the screen. It starts at 40 and is h - 100
    /// high, so its far edge is at h - 60, giving 40/h and (h - 60)/h. An unchanged area is
    /// skipped, which leaves anchors set by other code alone until the area differs.
    /// </summary>
    [Fact]
    public void The_safe_area_is_applied_when_it_changes_and_only_then()
    {
        var panel = Rect("Panel", new Vector2(10, 10));
        var bounds = panel.GameObject.AddComponent<RectBounds>();
        bounds.Panel = panel;
        var (w, h) = ((float)Screen.Width, (float)Screen.Height);
        Engine.Current.Screen.SafeArea = new Platform.Rect(0, 40, w, h - 100);
        Host.Step(); // the safe area is read once a frame
        bounds.UpdateSafeArea();
        Assert.Equal(new Vector2(0, 40 / h), panel.AnchorMin);
        Assert.Equal(new Vector2(1, (h - 60) / h), panel.AnchorMax);

        panel.AnchorMin = Vector2.Zero; // moved by someone else: the same area is not applied again
        bounds.UpdateSafeArea();
        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        Engine.Current.Screen.SafeArea = new Platform.Rect(0, 20, w, h - 20);
        Host.Step();
        bounds.UpdateSafeArea();
        Assert.Equal(new Vector2(0, 20 / h), panel.AnchorMin);
    }

    /// <summary>
    /// The real dialog must be picked up just as the test receiver is, even though it is inactive
    /// and none of its references are set when the canvas starts.
    /// </summary>
    [Fact]
    public void A_popup_message_on_the_front_canvas_counts_as_one_of_its_popups()
    {
        var canvas = new GameObject("Front", typeof(RectTransform));
        var popup = new GameObject("Popup", typeof(RectTransform), typeof(PopupMessage));
        popup.Transform.SetParent(canvas.Transform, false);
        popup.SetActive(false);
        canvas.SetActive(false);
        var front = canvas.AddComponent<FrontCanvasBase>();
        canvas.SetActive(true);
        Assert.Equal([popup], front.ReceiverTargets);
    }
}

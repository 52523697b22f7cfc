/*
 * Switches the gallery scene's EffectCamera to orthographic and then to perspective, checking the
 * camera, the canvas distance and a drawn frame after each. The scene and its button prefab are
 * copied from the repository into the test's content before loading, so the shipped set-up is what
 * gets tested. Both switches act on one camera in turn, so values left over from the first would
 * show up in the second.
 */
using System.Numerics;
using Game.Tests.Core;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel.UI;

namespace Game.Tests.CoreUi.Effects;

/// <summary>The effect camera's two set-ups, in the camera gallery as the program loads it.</summary>
public class EffectCameraTests : GameEngineTest
{
    [Fact]
    public void The_switch_sets_projection_planes_canvas_distance_and_depth_and_keeps_the_cameras_x_and_y()
    {
        var repo = ContentLoader.FromRepository();
        WriteContent("scenes/GalleryCamera.json", repo.ReadText("scenes/GalleryCamera.json"));
        WriteContent("prefabs/LabelledButton.json", repo.ReadText("prefabs/LabelledButton.json"));
        Host.Engine.Scenes.LoadScene("GalleryCamera", LoadSceneMode.Single);
        Host.Step(2);
        var view = GameObject.Find("Canvas")!.GetComponent<EffectCamera>()!;
        var cam = view.Camera;
        // X and Y are moved off zero so that a switch which reset them would fail the position
        // check.
        cam.Transform.LocalPosition = new Vector3(0.2f, -0.3f, cam.Transform.LocalPosition.Z);

        // Perspective puts the camera at z -5 with the canvas 5 away and orthographic puts it at z
        // 0 with distance 0, so the canvas plane stays at z 0.
        foreach (var (flat, size, near, far, plane, z) in new[] { (true, 1f, -5f, 5f, 0f, 0f), (false, 1f, 0.01f, 10f, 5f, -5f) })
        {
            view.SetOrthographic(flat);
            Assert.Equal(flat, cam.Orthographic);
            if (flat) Assert.Equal(size, cam.OrthographicSize);
            else Assert.Equal(10f, cam.FieldOfView);
            Assert.Equal((near, far), (cam.NearClipPlane, cam.FarClipPlane));
            Assert.Equal(plane, view.Canvas.PlaneDistance);
            Assert.Equal(new Vector3(0.2f, -0.3f, z), cam.Transform.LocalPosition);
            Host.Step();
            // Either way the canvas fills the view: its panel is drawn at its 300 units wide, in the screen's middle.
            var panel = Host.Engine.Renderer.LastFrame.Commands.First(c => c.Kind == DrawKind.Quad && c.Color.A is > 0.6f and < 0.75f);
            Assert.Equal(300, panel.Bounds.Width, 1);
            Assert.Equal(new Vector2(320, 568), panel.Bounds.Center);
        }
    }
}

namespace Window.Tests;

/// <summary>A deformable model and a bone figure from content, drawn in the real window.</summary>
public class ModelAndBonesWindowTests
{
    private static void AssertNear(Raylib_cs.Color actual, int rgb, string what)
    {
        var (r, g, b) = ((rgb >> 16) & 0xFF, (rgb >> 8) & 0xFF, rgb & 0xFF);
        Assert.True(Math.Abs(actual.R - r) <= 12 && Math.Abs(actual.G - g) <= 12 && Math.Abs(actual.B - b) <= 12,
            $"{what}: expected #{rgb:X6}, got ({actual.R}, {actual.G}, {actual.B})");
    }

    [SkippableFact]
    public void The_window_shows_the_model_and_the_bone_figure()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"vorel-models-{Guid.NewGuid():N}.png");
        // Nothing of the scene sits on a canvas, so the walk waits for its load; the shot is four frames after.
        var (code, output) = DesktopWindowTests.RunDesktop("--scene", "ModelAndBones", "--wait-log", "Scene 'ModelAndBones' loaded",
            "--wait-frames", "3", "--screenshot-then", shot, "--then-quit", "--frames", "600");
        Assert.True(code == 0, output);
        var px = DesktopWindowTests.ReadPng(shot);
        var h = px.GetLength(1);
        Raylib_cs.Color At(int x, int screenY) => px[x, h - 1 - screenY];

        // The model, centred at (200, 560): its body below the face, the face with two eyes.
        AssertNear(At(200, 400), 0xE03070, "model body");
        AssertNear(At(200, 620), 0xF8D8C0, "model face");
        AssertNear(At(165, 665), 0x302028, "model left eye");
        // The figure, standing at (460, 200) at twice its size: body, then head above it.
        AssertNear(At(460, 260), 0x3050D0, "figure body");
        AssertNear(At(460, 440), 0xF0C0A0, "figure head");
        // Elsewhere the screen is black.
        AssertNear(At(600, 1000), 0x000000, "background");
        AssertNear(At(40, 100), 0x000000, "background");
        File.Delete(shot);
    }
}

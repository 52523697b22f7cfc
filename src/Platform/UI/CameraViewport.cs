using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Fits a camera's viewport to this rectangle of the UI, so that what the camera sees shows in the rectangle (a close-up
/// window on a screen). The rectangle is read as <see cref="Source"/> shows it (or its canvas's camera, or the screen);
/// the camera's orthographic size follows the rectangle's height so that the picture keeps the scale of a camera of
/// size <see cref="FullSize"/> filling the whole view. Refitted every frame after the animators, so a moving window
/// carries its picture along.
/// </summary>
public sealed class CameraViewport : Behaviour
{
    private readonly Vector3[] _corners = new Vector3[4];

    /// <summary>The camera whose viewport is fitted.</summary>
    public Camera? Target { get; set; }

    /// <summary>The camera that shows this rectangle; none: the camera of its canvas (the screen for an overlay canvas).</summary>
    public Camera? Source { get; set; }

    /// <summary>The target's orthographic size when the rectangle fills the whole view.</summary>
    public float FullSize { get; set; } = 5f;

    protected override void LateUpdate() => Fit();

    /// <summary>Fits the target now; false (and the target left as it was) when there is none or the rectangle has no area.</summary>
    public bool Fit()
    {
        if (Target is not { } target || Transform is not RectTransform rect) return false;
        var source = Source ?? GetComponentInParent<Canvas>()?.DrawCamera;
        rect.GetWorldCorners(_corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in _corners)
        {
            var p = source is null ? corner : source.WorldToScreenPoint(corner);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var view = source?.PixelRect ?? new Rect(0, 0, Screen.Width, Screen.Height);
        var screen = new Vector2(Screen.Width, Screen.Height);
        if (!(max.X > min.X) || !(max.Y > min.Y) || !(view.Height > 0) || !(screen.X > 0) || !(screen.Y > 0)) return false;
        target.Rect = Rect.MinMax(min.X / screen.X, min.Y / screen.Y, max.X / screen.X, max.Y / screen.Y);
        target.OrthographicSize = FullSize * (max.Y - min.Y) / view.Height;
        return true;
    }
}

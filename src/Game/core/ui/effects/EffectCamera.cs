using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Vorel.UI;

/// <summary>
/// An effect view's camera and its camera-mode canvas, switched between the flat view and the perspective one with
/// the planes and canvas distance each needs; the camera keeps its local x and y.
/// </summary>
public sealed class EffectCamera : Behaviour
{
    public const float OrthographicSize = 1f;
    public const float OrthographicNear = -5f;
    public const float OrthographicFar = 5f;
    public const float PerspectiveFieldOfView = 10f;
    public const float PerspectiveNear = 0.01f;
    public const float PerspectiveFar = 10f;
    public const float PerspectivePlaneDistance = 5f;

    [SerializeField, Required] private Camera _camera = null!;
    [SerializeField, Required] private Canvas _canvas = null!;

    public Camera Camera => _camera;
    public Canvas Canvas => _canvas;
    public bool IsOrthographic => _camera.Orthographic;

    public void SetOrthographic(bool orthographic)
    {
        var p = _camera.Transform.LocalPosition;
        _camera.Orthographic = orthographic;
        if (orthographic)
        {
            _camera.OrthographicSize = OrthographicSize;
            _camera.NearClipPlane = OrthographicNear;
            _camera.FarClipPlane = OrthographicFar;
            _canvas.PlaneDistance = 0;
            _camera.Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
        }
        else
        {
            _camera.FieldOfView = PerspectiveFieldOfView;
            _camera.NearClipPlane = PerspectiveNear;
            _camera.FarClipPlane = PerspectiveFar;
            _canvas.PlaneDistance = PerspectivePlaneDistance;
            _camera.Transform.LocalPosition = new Vector3(p.X, p.Y, -PerspectivePlaneDistance);
        }
    }

    public void EnableOrthographic() => SetOrthographic(true);

    public void DisableOrthographic() => SetOrthographic(false);
}

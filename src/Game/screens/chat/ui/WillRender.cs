using System.Numerics;
using Platform;
using Platform.UI;

namespace LogChatEngine.UI;

/// <summary>
/// A visibility probe: <see cref="IsRender"/> is true in frames in which its object is drawn, that is while it stands in
/// the hierarchy with its point inside the clip of the nearest mask above it. Rows of a long canvas carry two on their
/// corners to learn whether they are on screen; read in an update, it tells of the frame before.
/// </summary>
public sealed class WillRender : Behaviour
{
    private bool _isRender;
    private RectMask2D? _clip;
    private bool _clipLooked;

    public bool IsRender => _isRender && IsActiveAndEnabled;

    protected override void OnDisable()
    {
        _isRender = false;
        // The probe may be moved under another mask while it is away.
        _clipLooked = false;
    }

    protected override void LateUpdate() => _isRender = Drawn();

    private bool Drawn()
    {
        if (!GameObject.ActiveInHierarchy) return false;
        if (!_clipLooked)
        {
            _clip = GetComponentInParent<RectMask2D>();
            _clipLooked = true;
        }
        if (_clip is not { IsActiveAndEnabled: true } || _clip.GameObject.RectTransform is not { } rect) return true;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var p = Transform.Position;
        return p.X >= corners[0].X && p.X <= corners[2].X && p.Y >= corners[0].Y && p.Y <= corners[2].Y;
    }
}

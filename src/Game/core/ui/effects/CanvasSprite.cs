using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Vorel.UI;

/// <summary>
/// Draws a sprite renderer that stands inside a canvas with that canvas, at the renderer's own sorting layer and order:
/// a screen-space canvas is drawn by no camera, so the renderer alone would never show. The renderer is switched off
/// so no world camera draws it a second time in the wrong place.
/// </summary>
public sealed class CanvasSprite : Behaviour, ICameraDrawSource
{
    private SpriteRenderer? _renderer;
    private Canvas? _canvas;

    public SpriteRenderer? Renderer => _renderer;

    /// <summary>Adds one to the renderer's object, once it is placed under its canvas (none when it stands in no canvas).</summary>
    public static CanvasSprite? Attach(SpriteRenderer renderer)
    {
        if (renderer.GetComponentInParent<Canvas>(includeInactive: true) is not { } canvas)
        {
            Log.Warning($"'{renderer.Transform.Path}' stands in no canvas; its sprite is left to the cameras");
            return null;
        }
        var drawn = renderer.GameObject.GetComponent<CanvasSprite>() ?? renderer.GameObject.AddComponent<CanvasSprite>();
        drawn._renderer = renderer;
        drawn._canvas = canvas;
        renderer.Enabled = false;
        return drawn;
    }

    public (int Layer, int Order) SortKey =>
        _renderer is null ? (0, 0) : (SortingLayer.GetLayerValueFromID(_renderer.SortingLayerID), _renderer.SortingOrder);

    public Camera? DrawCamera => Canvas?.DrawCamera;

    public int ObjectLayer => GameObject.Layer;

    private Canvas? Canvas => _canvas;

    protected override void OnEnable() => Engine.Current.Renderer.Add(this);

    protected override void OnDisable()
    {
        if (Engine.HasCurrent) Engine.Current.Renderer.Remove(this);
    }

    public void Emit(DrawList list)
    {
        if (_renderer is null || _renderer.IsDestroyed || !GameObject.ActiveInHierarchy) return;
        _renderer.Emit(list);
    }
}

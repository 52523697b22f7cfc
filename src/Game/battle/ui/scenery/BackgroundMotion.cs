using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;

namespace BattleEngine.UI;

/// <summary>
/// Marks an animated background's template and keeps its clips: a clone's animator is given them again, since an
/// animator's run-time controller is not copied with the object.
/// </summary>
public sealed class BackgroundMotion : Behaviour
{
    [SerializeField] private AnimatorController? _controller;

    public AnimatorController? Controller { get => _controller; set => _controller = value; }

    /// <summary>The width an animated background is drawn to cover (the stage's, with its spare for the zooms).</summary>
    public const float StageWidth = Stage.BackdropWidth;

    /// <summary>The layer pictures' names: "battle_layer_N", drawn over the base in N's order.</summary>
    public const string LayerPrefix = "battle_layer_";

    /// <summary>
    /// An inactive template from a background bundle's pieces: the base picture "battle" anchored at the bottom centre
    /// and sized to cover the stage, each layer picture over it at the same size ("Base", "Layer0", "Layer1" …, the
    /// paths the clips animate), and an animator running <paramref name="controller"/>.
    /// </summary>
    public static GameObject Build(string name, AnimatorController controller, Texture2D? basePicture, IEnumerable<Texture2D> pictures)
    {
        var root = new GameObject(name, typeof(RectTransform));
        root.SetActive(false);
        var rt = root.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = basePicture is null ? new Vector2(StageWidth, 1136) : CanvasBG.CoverSize(basePicture, StageWidth);
        if (basePicture is not null) Layer(rt, "Base", basePicture);
        var layers = pictures.Where(p => p.Name.StartsWith(LayerPrefix, StringComparison.Ordinal))
            .OrderBy(p => p.Name, StringComparer.Ordinal).ToList();
        for (var i = 0; i < layers.Count; i++) Layer(rt, "Layer" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), layers[i]);
        // The clips ride on the marker; an animator given them here would hand its clones their name, which no
        // content file answers.
        root.AddComponent<BackgroundMotion>().Controller = controller;
        root.AddComponent<Animator>();
        return root;
    }

    private static void Layer(RectTransform parent, string name, Texture2D texture)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        var rt = go.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        var image = go.AddComponent<RawImage>();
        image.Texture = texture;
        image.RaycastTarget = false;
    }
}

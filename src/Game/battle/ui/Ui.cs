/*
 * Builds UI objects in code, with no state kept between calls. Every maker goes through Node,
 * which creates and places the object, and then adds its own component to it; Bar and Button are
 * in turn composed from Box, and both label makers share MakeLabel. The caller gets back the
 * component it will go on changing and keeps that reference itself. Children are added in call
 * order, so what is made later under the same parent is drawn over what came before.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace BattleEngine.UI;

/// <summary>Small makers for the HUD's repeated parts (slots, labels, pooled numbers), made under the scene's panels.</summary>
internal static class Ui
{
    /// <summary>
    /// The position is the offset of the node's centre from the anchor point, which is the parent's
    /// centre unless an anchor is given.
    /// </summary>
    public static RectTransform Node(Transform parent, string name, Vector2 pos, Vector2 size, Vector2? anchor = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, worldPositionStays: false);
        // Both anchors share one point, so the node does not stretch with its parent and SizeDelta
        // is its actual size.
        rt.AnchorMin = rt.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    public static Image Box(Transform parent, string name, Vector2 pos, Vector2 size, Color color, bool raycast = false)
    {
        var image = Node(parent, name, pos, size).GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        image.PlainPanel = true;
        return image;
    }

    /// <summary>A horizontal bar filled from the left.</summary>
    public static Image Bar(Transform parent, string name, Vector2 pos, Vector2 size, Color back, Color fill)
    {
        // The back must be made before the fill, or it would cover it. Only the fill is returned;
        // lowering its FillAmount from 1 uncovers the back from the right, so 0.25 leaves the left
        // quarter filled.
        Box(parent, name + "Back", pos, size, back);
        var bar = Box(parent, name, pos, size, fill);
        bar.ImageType = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = 0;
        bar.FillAmount = 1;
        return bar;
    }

    public static Text Label(Transform parent, string name, Vector2 pos, Vector2 size, string value, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter) => MakeLabel(parent, name, pos, size, value, fontSize, color, alignment, true);

    private static Text MakeLabel(Transform parent, string name, Vector2 pos, Vector2 size, string value, float fontSize, Color color,
        TextAnchor alignment, bool outlined)
    {
        var go = Node(parent, name, pos, size).GameObject;
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        // Tags inside a value are shown as plain characters.
        text.SupportRichText = false;
        if (!outlined) return text;
        var outline = go.AddComponent<Outline>();
        outline.EffectColor = new Color(0, 0, 0, 0.85f);
        outline.EffectDistance = new Vector2(2, -2);
        return text;
    }

    /// <summary>
    /// A label on a solid panel: no outline. An outline draws every glyph four more times, and under a software renderer
    /// the HUD's glyphs are most of a frame's pixels; over the stage (numbers, cut-ins) labels keep theirs.
    /// </summary>
    public static Text PanelLabel(Transform parent, string name, Vector2 pos, Vector2 size, string value, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter) => MakeLabel(parent, name, pos, size, value, fontSize, color, alignment, false);

    public static RawImage Picture(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var image = Node(parent, name, pos, size).GameObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        // Starts hidden: a caller that sets the texture must also enable the image.
        image.Enabled = false;
        return image;
    }

    public static Button Button(Transform parent, string name, Vector2 pos, Vector2 size, string caption, Color color, Action onClick, float fontSize = 26)
    {
        // The box has to take raycasts, since the caption ignores them and a press on the text
        // must still reach the button.
        var image = Box(parent, name, pos, size, color, raycast: true);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        PanelLabel(image.Transform, "Label", Vector2.Zero, size, caption, fontSize, Color.White);
        return button;
    }

    /// <summary>
    /// Takes channels from 0 to 255 without clamping; the float divisor avoids integer division, so
    /// 51 gives 0.2 and not 0.
    /// </summary>
    public static Color Rgba(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}

using Platform;
using Platform.EventSystems;
using Platform.UI;

namespace Vorel.UI;

/// <summary>Presses the button on its object when the back key goes down, unless other UI lies in front of it.</summary>
public sealed class ButtonHookForBackKey : Behaviour
{
    public const string InputManagerName = "InputManager";

    public Button? button;

    private readonly List<RaycastResult> _hits = [];

    public bool IsActive => GameObject.ActiveSelf;

    public UIEvent? onClick => button?.OnClick;

    protected override void Awake() => button ??= GetComponent<Button>();

    protected override void Update()
    {
        if (IsActive && Input.GetKeyDown(KeyCode.Escape) && !IsCoveredObject()) onClick?.Invoke();
    }

    /// <summary>Whether the first thing a ray at the button's position meets is something other than the button.</summary>
    public bool IsCoveredObject() => IsCovered(GameObject, _hits);

    /// <summary>The same test for any object; hits is the caller's reused list.</summary>
    public static bool IsCovered(GameObject target, List<RaycastResult> hits)
    {
        var canvas = target.GetComponentInParent<Canvas>();
        if (canvas is null || EventSystem.Current is not { } events) return false;
        var screen = RectTransformUtility.WorldToScreenPoint(canvas.RootCanvas.DrawCamera, target.Transform.Position);
        hits.Clear();
        events.RaycastAll(new PointerEventData(events) { Position = screen }, hits);
        foreach (var hit in hits)
        {
            if (hit.GameObject == target) return false;
            if (hit.GameObject?.Name == InputManagerName) continue;
            return true;
        }
        return false;
    }
}

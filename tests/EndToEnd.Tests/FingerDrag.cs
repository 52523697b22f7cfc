using System.Numerics;
using Platform;
using Platform.Hosting;

namespace EndToEnd.Tests;

/// <summary>
/// A finger's drag as the window feeds it, through the engine's input state: pressed at a widget's centre, moved
/// evenly frame by frame, released. Nothing is called on the view: what it gets comes through the event system
/// or the widget kit, whichever the scene gives it.
/// </summary>
internal static class FingerDrag
{
    /// <summary>The carousel at the object path, null while none is loaded.</summary>
    public static FixedScrollRect? Carousel(string path) => WidgetLocator.Find(Engine.Current, path)?.GetComponent<FixedScrollRect>();

    /// <summary>Whether the object at the path is drawn (active in the hierarchy).</summary>
    public static bool Shown(string path) => WidgetLocator.Find(Engine.Current, path)?.ActiveInHierarchy == true;

    /// <summary>
    /// Drags from the centre of the widget at <paramref name="path"/> by <paramref name="by"/> screen points over
    /// <paramref name="frames"/> frames; <paramref name="halfway"/> runs with the finger still down half-way.
    /// </summary>
    public static void Across(HeadlessHost host, string path, Vector2 by, int frames = 30, Action? halfway = null)
    {
        // Screens run here without the boot's front layer, which carries the event system.
        if (Platform.EventSystems.EventSystem.Current is null)
        {
            new GameObject("EventSystem").AddComponent<Platform.EventSystems.EventSystem>();
            host.Step(1);
        }
        Assert.True(WidgetLocator.TryScreenCentre(host.Engine, path, out var from, out var why), why);
        host.Engine.Input.Feed(from, true);
        host.Step(1);
        for (var i = 1; i <= frames; i++)
        {
            host.Engine.Input.Feed(from + by * i / frames, true);
            host.Step(1);
            if (i == frames / 2) halfway?.Invoke();
        }
        host.Engine.Input.Feed(from + by, false);
        host.Step(1);
    }

    /// <summary>
    /// A swipe of 200 points across a carousel at rest (<paramref name="by"/> along its axis): the content follows the
    /// finger while it is down, and the carousel comes to rest one item on, the next in the swipe's direction.
    /// </summary>
    public static void TurnsOnePage(HeadlessHost host, FixedScrollRect view, string path, Vector2 by, Action<Func<bool>, string> runUntil)
    {
        runUntil(() => !view.IsMoving, path + " at rest");
        var before = view.FixedScrollPosition;
        var start = view.ScrollPosition;
        var followed = float.NaN;
        var held = false;
        Across(host, path, by, halfway: () => (followed, held) = (view.ScrollPosition - start, view.IsDrag));
        // Half-way the finger has come 100 points; the content is dragged along (screen points are canvas units here),
        // behind by the drag threshold at most (the event system's 10 points, met on the second frame's 13).
        Assert.True(held && MathF.Abs(MathF.Abs(followed) - 100) < 20, $"{path} half-way: dragged {held}, content moved {followed} of the finger's 100");
        runUntil(() => !view.IsMoving, path + " at rest after the swipe");
        var forward = (view.DirectionVertical ? -by.Y : by.X) < 0;
        Assert.Equal(before + (forward ? -1 : 1), view.FixedScrollPosition);
    }

    /// <summary>
    /// A drag of 200 points along a list longer than its view: the content follows the finger while it is down and
    /// stays scrolled after the release.
    /// </summary>
    public static void ScrollsAlong(HeadlessHost host, Platform.UI.ScrollRect view, string path, Vector2 by)
    {
        var content = view.Content!;
        Assert.True(content.Rect.Height > ((RectTransform)view.Transform).Rect.Height, $"{path}: the list is no longer than its view");
        var start = content.AnchoredPosition;
        var followed = Vector2.Zero;
        Across(host, path, by, halfway: () => followed = content.AnchoredPosition - start);
        Assert.True(Vector2.Distance(followed, by / 2) < 20, $"{path} half-way: content moved {followed} of the finger's {by / 2}");
        // Let go, it stays scrolled (up to the list's end), not back where it was.
        var moved = content.AnchoredPosition - start;
        Assert.True(Vector2.Dot(moved, by) >= Vector2.Dot(followed, by) * 0.9f, $"{path} after the release: content moved {moved}, half-way {followed}");
    }
}

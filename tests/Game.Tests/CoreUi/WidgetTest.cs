using System.Numerics;
using Platform;
using Platform.Hosting;
using Platform.UI;
using Vorel.Testing;

namespace Game.Tests.CoreUi;

/// <summary>A headless engine over the repository's content, with a canvas to put widgets on.</summary>
public abstract class WidgetTest : IDisposable
{
    protected WidgetTest()
    {
        TestEngines.SetUp(this);
        Vorel.GameContent.Register();
        Host = new HeadlessHost(new EngineOptions { Content = ContentLoader.FromRepository() });
        Log = new LogCapture();
        Canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas)).GetComponent<RectTransform>()!;
        Canvas.SizeDelta = new Vector2(640, 960);
    }

    protected HeadlessHost Host { get; }
    protected LogCapture Log { get; }
    protected RectTransform Canvas { get; }

    /// <summary>A new object under <paramref name="parent"/> (the canvas when null) holding a rectangle and <typeparamref name="T"/>.</summary>
    protected T Make<T>(string name, RectTransform? parent = null, Vector2? size = null) where T : Component
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(T));
        var rect = go.GetComponent<RectTransform>()!;
        rect.SetParent(parent ?? Canvas, worldPositionStays: false);
        rect.SizeDelta = size ?? new Vector2(100, 40);
        return go.GetComponent<T>()!;
    }

    public void Dispose()
    {
        TestEngines.TornDown(this);
        Log.Dispose();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}

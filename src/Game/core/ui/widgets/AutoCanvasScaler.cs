using System.Numerics;
using Platform;
using Platform.UI;

namespace Vorel;

/// <summary>Sets a canvas scaler from the game's reference size: full width in view on narrow screens, full height on wide ones.</summary>
public sealed class AutoCanvasScaler : Behaviour
{
    public static readonly Vector2 CanvasSize = new(640, 1136);

    public static Vector2 Size => CanvasSize;

    public CanvasScaler? CanvasScaler { get; set; }

    public bool EnableAutoSetup { get; set; }

    protected override void Awake()
    {
        if (EnableAutoSetup) Setup();
    }

    public void Setup()
    {
        var scaler = CanvasScaler ??= GetComponent<CanvasScaler>();
        if (scaler is null) return;
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = CanvasSize;
        scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.ReferencePixelsPerUnit = 1;
        scaler.MatchWidthOrHeight = MatchFor(Screen.Width, Screen.Height);
    }

    /// <summary>0 (follow the width) when the screen is narrower than the reference aspect, else 1 (follow the height).</summary>
    public static float MatchFor(float width, float height) => height > 0 && width / height < CanvasSize.X / CanvasSize.Y ? 0 : 1;
}

using Platform;
using Platform.UI;

namespace LogChatEngine.UI;

/// <summary>
/// A visibility probe: a clear graphic that knows whether the last frame drew it (its canvas's walk found it inside
/// the camera's view and its clip). Lists put two on a row's corners to learn whether the row is on screen.
/// </summary>
public sealed class WillRender : RawImage
{
    public WillRender()
    {
        RaycastTarget = false;
        // Clear, so it draws nothing, yet the walk still places it and keeps the canvas's commands as they are.
        Color = new Color(1f, 1f, 1f, 0f);
    }

    /// <summary>Drawn in the last frame.</summary>
    public bool IsRender => IsActiveAndEnabled && Depth >= 0;
}

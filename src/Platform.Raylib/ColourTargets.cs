using Raylib_cs;

namespace Platform.RaylibBackend;

/// <summary>
/// Render targets with a colour texture only. Raylib's own gives each a depth buffer as large again, which nothing of
/// ours reads (every pass draws in order, depth testing off), and which a software renderer keeps in the process's memory.
/// </summary>
internal static class ColourTargets
{
    public static unsafe RenderTexture2D Load(int width, int height)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            Log.Warning($"Render target {width}×{height}: no framebuffer; Raylib's own is used");
            return Raylib.LoadRenderTexture(width, height);
        }
        Rlgl.EnableFramebuffer(fbo);
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (complete) return target;
        // A driver that refuses a framebuffer without depth gets Raylib's, which it accepted before.
        Log.Warning($"Render target {width}×{height}: a colour-only framebuffer is incomplete here; Raylib's own is used");
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }
}

using System.Runtime.CompilerServices;
using Platform.Diagnostics;
using PFont = Platform.Rendering.Font;
using PRenderTexture = Platform.Rendering.RenderTexture;
using PTexture = Platform.Rendering.Texture;
using PTexture2D = Platform.Rendering.Texture2D;

namespace Platform.RaylibBackend;

/// <summary>What the window knows of the pictures and glyphs it drew, for the screen check.</summary>
internal sealed partial class RaylibRenderer : IDrawFacts
{
    private readonly ConditionalWeakTable<PTexture, object> _lostLogged = [];

    public PictureState StateOf(object texture) => texture switch
    {
        PTexture { IsReleased: true } => PictureState.Released,
        PTexture2D t when t.Width == 0 || t.Height == 0 => PictureState.NeverLoaded,
        PRenderTexture or PTexture2D => PictureState.Drawable,
        _ => PictureState.Unknown,
    };

    public bool IsOpaque(object? texture) => IsOpaquePicture(texture);

    public bool DrawsBlank(PFont font, int codepoint) => fonts.For(font).DrawsBlank(codepoint);

    // A draw from a picture the window cannot show is drawn plain white; said once per picture, where it happens.
    private void NoteLost(object texture)
    {
        if (texture is not PTexture t || _lostLogged.TryGetValue(t, out _)) return;
        _lostLogged.Add(t, t);
        Log.Warning($"Drawing from the picture '{t.Name}', which is {(t.IsReleased ? "released" : "not loaded")}: it shows as a plain box");
    }
}

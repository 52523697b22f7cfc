using Platform;
using Platform.Rendering;

namespace AssetLoad;

/// <summary>Joins a split luma/chroma material back into one ordinary picture, for places that draw plain textures.</summary>
public static class LumaChromaPictures
{
    public static Texture2D? Join(Material? material)
    {
        if (material?.GetLuminanceTex() is not Texture2D y || material.GetChrominanceTex() is not Texture2D c) return null;
        if (y.Width != c.Width || y.Height != c.Height || y.Width == 0) return null;
        var joined = new Texture2D(y.Width, y.Height) { Name = material.Name + Unloader.BytesMark };
        for (var py = 0; py < y.Height; py++)
            for (var px = 0; px < y.Width; px++)
                joined.SetPixel(px, py, ShaderMath.LumaChroma(y.GetPixel(px, py).R, c.GetPixel(px, py)));
        joined.Apply();
        return joined;
    }
}

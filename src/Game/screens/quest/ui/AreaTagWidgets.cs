using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Quest.UI;

/// <summary>Where the area widgets find their tags' label pictures.</summary>
public interface IAraeTagAsset
{
    Texture2D? GetTagLabel(int id, bool active);
}

/// <summary>
/// An area's tag strip: every tag of the game in table order, each in its on label when the area carries it and
/// its off label otherwise. Images are cloned from the first as the table needs them.
/// </summary>
public sealed class AreaTag : Behaviour
{
    public List<AreaTagImage> tagImages = [];

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(int[]? ids, IAraeTagAsset? asset)
    {
        if (tagImages.Count == 0) return;
        var tags = MasterData.AreaTags ?? [];
        var on = ids ?? [];
        var i = 0;
        foreach (var tag in tags)
        {
            if (tag is null) continue;
            if (tagImages.Count < i + 1)
            {
                var copy = Instantiate(tagImages[0].GameObject, Transform);
                tagImages.Add(copy.GetComponent<AreaTagImage>()!);
            }
            tagImages[i].SetActive(true);
            tagImages[i].SetTexture(asset?.GetTagLabel(tag.id, on.Contains(tag.id)));
            i++;
        }
        for (; i < tagImages.Count; i++) tagImages[i].SetActive(false);
    }
}

/// <summary>One tag label: the picture at its own size; a missing picture leaves what was shown.</summary>
public sealed class AreaTagImage : Behaviour
{
    [SerializeField, Required] private RawImage _image = null!;
    [SerializeField, Required] private LayoutElement _layout = null!;

    public Texture? Shown => _image.Texture;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetTexture(Texture2D? texture)
    {
        if (texture is null) return;
        _image.Texture = texture;
        _image.Enabled = true;
        _layout.PreferredWidth = texture.Width;
        _layout.PreferredHeight = texture.Height;
    }
}

/*
 * Shows a picture on an image, either a ready sprite at once or a loading handle that Update polls
 * each frame until it yields one.
 */
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Vorel.UI;

/// <summary>An image that waits for a loading picture handle and shows its sprite once it completes.</summary>
public class PictureLayoutIcon : Behaviour
{
    private RVorelTexture? _iconTexture;

    public Image? IconImage { get; set; }

    public void SetSprite(RVorelTexture? texture)
    {
        // The disabled image also tells Update that a picture is still awaited.
        if (IconImage is not null) IconImage.Enabled = false;
        _iconTexture = texture;
    }

    public void SetSprite(Sprite? sprite)
    {
        // Dropping the handle keeps an earlier load from replacing this sprite later.
        _iconTexture = null;
        if (IconImage is null) return;
        IconImage.Enabled = sprite is not null;
        if (sprite is null) return;
        IconImage.Sprite = sprite;
        IconImage.SetNativeSize();
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    protected override void Update()
    {
        if (IconImage is null || IconImage.Enabled || _iconTexture is not { complete: true } handle) return;
        // With no sprite yet, the image stays disabled and the next frame tries again.
        if (handle.TryGetSprite(isTight: false) is not { } sprite) return;
        IconImage.Sprite = sprite;
        IconImage.Enabled = true;
        IconImage.SetNativeSize();
    }
}

using Platform;
using Platform.UI;

namespace Vorel.UI;

/// <summary>The atlas's loading mark on the image beside it: scenes name no atlas sprites themselves.</summary>
public sealed class LoadingMark : Behaviour
{
    protected override void Awake()
    {
        if (GetComponent<Image>() is not { } image) return;
        image.Sprite = IconAtlas.LoadingMark();
        // Without the atlas the image keeps its authored colour as the mark.
        if (image.Sprite is not null) image.Color = Color.White;
    }
}

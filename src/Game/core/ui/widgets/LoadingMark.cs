using Platform;
using Platform.UI;

namespace Vorel.UI;

/// <summary>The atlas's loading mark on the image beside it: scenes name no atlas sprites themselves.</summary>
public sealed class LoadingMark : Behaviour
{
    /// <summary>The spinner's dots instead of the card mark, for an image an <see cref="IconLoading"/> turns.</summary>
    public bool spinner;

    protected override void Awake()
    {
        if (GetComponent<Image>() is not { } image) return;
        image.Sprite = spinner ? IconAtlas.Spinner() : IconAtlas.LoadingMark();
        // Without the atlas the image keeps its authored colour as the mark.
        if (image.Sprite is not null) image.Color = Color.White;
    }
}

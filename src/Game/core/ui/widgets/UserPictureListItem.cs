/*
 * Draws one picture card in a list cell that can be filled again with another card. Setup starts
 * the deck crop in a DelayedPicture, writes name and skill time, picks the frame for the view, and
 * lays out stars, type icons and effect icons through the Show helper. Update then steps the
 * picture, and OnDestroy ends its fade. When the card's picture is not found, texts are empty and
 * stars, types and effects are hidden.
 */
using Model;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel.Sort;

namespace Vorel.UI;

/// <summary>A list cell of one picture card: the deck crop of the picture, frame and stars, skill time, types and effects.</summary>
public class UserPictureListItem : Behaviour
{
    private readonly DelayedPicture _picture = new();

    public RawImage? PictureImage { get; set; }
    public Image? FrameImage { get; set; }
    public Sprite?[] FrameSprites { get; set; } = [];
    public GameObject? NameFrame { get; set; }
    public GameObject? SkillFrame { get; set; }
    public TickerText? NameTicker { get; set; }
    public RectTransform? RarityRect { get; set; }
    public List<Image> RarityImages { get; set; } = [];
    public GameObject? TimeObject { get; set; }
    [DistanceField] public Text? TimeText { get; set; }
    public GameObject? EffectObject { get; set; }
    public RectTransform? EffectRect { get; set; }
    public List<PictureLayoutIcon> EffectIcons { get; set; } = [];
    public GameObject? TypeObject { get; set; }
    public RectTransform? TypeRect { get; set; }
    public List<PictureLayoutIcon> TypeIcons { get; set; } = [];

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(UserPicture userPicture, PictureView view, RVorelTexture? texture, Func<string, RVorelTexture?>? effectIcon)
    {
        ArgumentNullException.ThrowIfNull(userPicture);
        var picture = userPicture.TryGetPicture();
        _picture.Start(PictureImage, null, texture);
        // Each picture has its own offset and scale for the deck crop, so a reused cell takes both
        // again with every card.
        if (PictureImage is not null && picture is not null)
        {
            PictureImage.RectTransform.AnchoredPosition = picture.DeckPosition;
            PictureImage.RectTransform.LocalScale = picture.DeckScale;
        }

        NameTicker?.SetText(picture?.name ?? string.Empty);
        var time = picture?.skill_effective_time;
        TimeObject?.SetActive(!string.IsNullOrEmpty(time));
        if (TimeText is not null) TimeText.Value = time ?? string.Empty;

        // Only these two views switch the frames; under any other value both keep their state.
        if (view == PictureView.Name)
        {
            NameFrame?.SetActive(true);
            SkillFrame?.SetActive(false);
        }
        else if (view == PictureView.SKill)
        {
            NameFrame?.SetActive(false);
            SkillFrame?.SetActive(true);
        }

        var rarity = picture?.rarity ?? 0;
        // Rarity counts from 1 and the array from 0, and the clamp holds stray values at the
        // nearest end: with 4 sprites, rarity 0 gives index 0, 3 gives 2 and 6 gives 3.
        if (FrameImage is not null && FrameSprites.Length > 0)
            FrameImage.Sprite = FrameSprites[Math.Clamp(rarity, 1, FrameSprites.Length) - 1];
        Show(RarityImages, RarityRect, rarity, (_, _) => { });

        var elements = picture?.element_ids ?? [];
        var types = picture?.weapon_type_ids ?? [];
        TypeObject?.SetActive(elements.Length + types.Length > 0);
        if (elements.Length + types.Length > 0)
        {
            // Elements come first, then weapon types, so 1 element and 2 types fill icons 0 to 2.
            var sprites = elements.Select(IconAtlas.ElementIcon).Concat(types.Select(IconAtlas.WeaponTypeIcon)).ToArray();
            Show(TypeIcons, TypeRect, sprites.Length, (icon, i) => icon.SetSprite(sprites[i]));
        }

        var parameters = picture?.skill_parameters ?? [];
        EffectObject?.SetActive(parameters.Length > 0);
        if (parameters.Length > 0)
            Show(EffectIcons, EffectRect, parameters.Length, (icon, i) => icon.SetSprite(effectIcon?.Invoke(parameters[i].ToLowerInvariant())));
    }

    protected override void Update() => _picture.Step(PictureImage, null, fade: true);

    // Shows the first count items, cloning the first into the parent when more are needed, and hides the rest.
    private static void Show<T>(List<T> items, RectTransform? parent, int count, Action<T, int> fill) where T : Component
    {
        // With no first item there is nothing to clone, so an empty list stays empty whatever the
        // count.
        if (items.Count == 0) return;
        var template = items[0];
        // Copies stay in the list for later fills: one item and a count of 3 adds two, and a
        // following count of 1 only hides them.
        while (items.Count < count)
        {
            var copy = EngineObject.Instantiate(template.GameObject, parent ?? template.Transform.Parent, worldPositionStays: false);
            items.Add(copy.GetComponent<T>()!);
        }
        for (var i = 0; i < items.Count; i++)
        {
            items[i].GameObject.SetActive(i < count);
            if (i < count) fill(items[i], i);
        }
    }

    // The fade is kept between pictures, so it goes only with the cell.
    protected override void OnDestroy() => _picture.Kill();
}

/*
 * Turns a page's item list into visible widgets and plays its sound markers as the reader scrolls.
 * PageLayout.Setup takes a pooled widget for each item, lets that widget's own Setup fill it, and
 * keeps the sound markers in a list that Step scans on a timer. Reset has to run between two
 * pages, because Setup only adds to what is already active. Text items and buttons share ItemStyle
 * for their look, and buttons send their taps to StoryManager.
 */
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Story.UI;

/// <summary>
/// Lays a page's items out from pooled widgets (one template per kind, cloned when a page needs more) and plays the
/// page's sound markers as they pass the middle of the screen, checked every half second.
/// </summary>
public sealed class PageLayout : Behaviour
{
    public const float EndSpaceHeight = 110f;
    public const float SpaceHeight = 32f;
    public const float ButtonWidth = 400f;
    public const float CheckInterval = 0.5f;

    [SerializeField, Required] private RectTransform _uiRect = null!;

    // Each kind's template, the first widget of its pool.
    [SerializeField, Required] private GameObject _images = null!;
    [SerializeField, Required] private GameObject _spaces = null!;
    [SerializeField, Required] private GameObject _texts = null!;
    [SerializeField, Required] private GameObject _buttons = null!;
    [SerializeField, Required] private GameObject _musics = null!;

    /// <summary>
    /// Keyed by template. Each list starts with the template itself, so the template serves as a
    /// page widget too and is hidden and reused like its clones.
    /// </summary>
    private readonly Dictionary<GameObject, List<GameObject>> _pools = [];
    /// <summary>
    /// The current page's markers in item order, filled by Setup and emptied by Reset.
    /// </summary>
    private readonly List<ItemSound> _activeMusics = [];
    /// <summary>
    /// Time left before the next marker scan, in the unit of Step's delta.
    /// </summary>
    private float _wait;

    public IReadOnlyList<ItemSound> ActiveMusics => _activeMusics;

    /// <summary>How a marker's screen height is read; tests place markers without a real layout.</summary>
    public Func<ItemSound, float> ViewportY { get; set; } = s => StoryUI.ViewportPoint(s.Transform).Y;

    private List<GameObject> Pool(GameObject template)
    {
        if (!_pools.TryGetValue(template, out var pool)) _pools[template] = pool = [template];
        return pool;
    }

    /// <summary>
    /// Counts widgets in use and idle ones alike, and is at least 1 because asking creates the pool
    /// with its template. Tags that share a template report the same number.
    /// </summary>
    public int PoolSize(ItemTag tag) => Pool(TemplateFor(tag)).Count;

    /// <summary>
    /// Setup groups the tags the same way, and it must: it fetches the component by tag from the
    /// widget chosen here. A new tag without its own case is treated as a sound marker in both
    /// places.
    /// </summary>
    private GameObject TemplateFor(ItemTag tag) => tag switch
    {
        ItemTag.Image => _images,
        ItemTag.Text => _texts,
        ItemTag.Space or ItemTag.EndSpace => _spaces,
        ItemTag.Next or ItemTag.Prev or ItemTag.Close => _buttons,
        _ => _musics,
    };

    private GameObject Take(GameObject template)
    {
        var pool = Pool(template);
        // Being inactive is what marks a widget as free, so hiding one from elsewhere hands it out
        // again for a later item.
        var widget = pool.FirstOrDefault(w => !w.ActiveSelf);
        if (widget is null)
        {
            widget = Instantiate(template, _uiRect);
            // The count is read before the clone is added, so the first clone's name ends in 1.
            widget.Name = template.Name + pool.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            pool.Add(widget);
        }
        widget.SetActive(true);
        return widget;
    }

    public void Reset()
    {
        // Pool creates a missing list, so even the first Reset hides the templates. A template
        // left active looks taken to Take, which would then clone it.
        foreach (var template in new[] { _images, _spaces, _texts, _buttons, _musics })
            foreach (var widget in Pool(template)) widget.SetActive(false);
        _activeMusics.Clear();
    }

    /// <summary>
    /// Lays out on top of whatever is active, so call Reset first when changing pages.
    /// </summary>
    public void Setup(StoryPage page, StoryAsset asset)
    {
        foreach (var item in page.items)
        {
            var widget = Take(TemplateFor(item.tag));
            switch (item.tag)
            {
                case ItemTag.Image:
                    widget.GetComponent<ItemImage>()!.Setup(asset.GetImage(item.text));
                    break;
                case ItemTag.Text:
                    widget.GetComponent<ItemText>()!.Setup(item);
                    break;
                case ItemTag.Space or ItemTag.EndSpace:
                    widget.GetComponent<ItemSpace>()!.Setup(SpaceHeightOf(item));
                    break;
                case ItemTag.Next or ItemTag.Prev or ItemTag.Close:
                    widget.GetComponent<ItemButton>()!.Setup(item);
                    break;
                default:
                    var sound = widget.GetComponent<ItemSound>()!;
                    sound.Setup(item);
                    _activeMusics.Add(sound);
                    break;
            }
            // A reused widget still has its old place among the siblings. Moving each one to the
            // end in turn makes the sibling order match the item order.
            widget.Transform.SetAsLastSibling();
        }
        // A full interval passes before the first scan, so markers do not fire on the frame the
        // page is laid out.
        _wait = CheckInterval;
    }

    /// <summary>
    /// An end space ignores the item's own height. For a plain space, a height of 0 or less means
    /// unset and gives 32.
    /// </summary>
    public static float SpaceHeightOf(StoryItem item) =>
        item.tag == ItemTag.EndSpace ? EndSpaceHeight : item.param.space_height > 0 ? item.param.space_height : SpaceHeight;

    /// <summary>One frame: every half second, effects and voices above the middle play once; of the music markers above it, the lowest plays.</summary>
    public void Step(float delta, bool coverShown)
    {
        // The countdown stands still under the cover, so no marker plays until the page itself is
        // seen.
        if (coverShown) return;
        if (_wait > 0f)
        {
            // The step that uses up the wait still returns. With steps of 0.25, two count down
            // from 0.5 and the third scans.
            _wait -= delta;
            return;
        }
        ItemSound? music = null;
        var musicY = float.MaxValue;
        foreach (var marker in _activeMusics)
        {
            var y = ViewportY(marker);
            // Height grows upward, so a marker has passed the middle at 0.5 or more, including
            // once it has left the top of the screen.
            if (y < 0.5f) continue;
            if (marker.Kind == ItemSound.Type.BGM)
            {
                // With music markers at 0.9, 0.6 and 0.3, the one at 0.6 wins, being the last to
                // pass the middle. After scrolling back until it drops below 0.5, the one at 0.9
                // wins again. On a tie the earlier item is kept.
                if (y < musicY)
                {
                    music = marker;
                    musicY = y;
                }
            }
            else marker.Execute();
        }
        // Runs after the loop so that one music marker acts per scan. With none above the middle,
        // the current music is left alone.
        music?.Execute();
        _wait = CheckInterval;
    }
}

public sealed class ItemImage : Behaviour
{
    public const float MaxWidth = 560f;

    [SerializeField, Required] private RawImage _image = null!;
    [SerializeField, Required] private LayoutElement _layout = null!;

    public void Setup(Platform.Rendering.Texture2D? texture)
    {
        _image.Texture = texture;
        // Without a texture the image is not drawn and the sizes below become 0, so a missing
        // picture asks for no room in the layout.
        _image.Enabled = texture is not null;
        // Native size, narrowed to the page's width.
        var scale = texture is null ? 0f : Math.Min(1f, MaxWidth / Math.Max(1, texture.Width));
        // A 1120 by 800 texture gets a scale of 0.5 and takes 560 by 400. One 400 wide keeps its
        // size, since the scale is capped at 1.
        _layout.PreferredWidth = texture is null ? 0f : texture.Width * scale;
        _layout.PreferredHeight = texture is null ? 0f : texture.Height * scale;
    }
}

/// <summary>A blank gap of the page, its height set per item.</summary>
public sealed class ItemSpace : Behaviour
{
    [SerializeField, Required] private LayoutElement _layout = null!;

    public void Setup(float height) => _layout.PreferredHeight = height;
}

/// <summary>The text style shared by text items and button labels.</summary>
public static class ItemStyle
{
    public const float TextSize = 29f;
    public const float ButtonSize = 28f;
    public const float TextSpacing = 2.3f;
    public const float ButtonSpacing = 1f;

    /// <summary>
    /// Case is ignored. A missing or unknown value centres a button label but puts text at the
    /// upper left.
    /// </summary>
    public static TextAnchor Alignment(string? value, bool button) => value?.ToLowerInvariant() switch
    {
        "left" => button ? TextAnchor.MiddleLeft : TextAnchor.UpperLeft,
        "center" => button ? TextAnchor.MiddleCenter : TextAnchor.UpperCenter,
        "right" => button ? TextAnchor.MiddleRight : TextAnchor.UpperRight,
        _ => button ? TextAnchor.MiddleCenter : TextAnchor.UpperLeft,
    };

    /// <summary>The rounded face for items that ask for it by name, the plain one for everything else.</summary>
    public static bool IsRocknRoll(string? font) => string.Equals(font, "RocknRoll", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Sets each property on every call, because the widget may be pooled and still carry an
    /// earlier item's style.
    /// </summary>
    public static void Apply(Text text, Outline outline, Shadow shadow, StoryItem item, bool button, Font? rodin, Font? rocknRoll)
    {
        var p = item.param;
        // A font the content could not give falls back to the text's default face.
        text.Font = (IsRocknRoll(p.font) ? rocknRoll : rodin)!;
        text.Value = item.text;
        // A size below 1 counts as unset: 0 gives 28 on a button and 29 in a text item.
        text.FontSize = p.font_size >= 1 ? p.font_size : button ? ButtonSize : TextSize;
        // The font's own line height is the engine's 1; the page's default spacing is airier.
        var spacing = p.line_spacing > 0 ? p.line_spacing : button ? ButtonSpacing : TextSpacing;
        text.LineSpacing = spacing;
        text.Alignment = Alignment(p.text_alignment, button);
        Effect(outline, p.outline_color, p.outline_distance_x, p.outline_distance_y);
        Effect(shadow, p.shadow_color, p.shadow_distance_x, p.shadow_distance_y);
    }

    /// <summary>
    /// Serves both the outline and the shadow. The colour decides whether the effect is on; without
    /// one the distances are ignored.
    /// </summary>
    private static void Effect(Shadow effect, string? color, float? x, float? y)
    {
        effect.Enabled = !string.IsNullOrEmpty(color);
        if (!effect.Enabled) return;
        effect.EffectColor = color!.ToColor32();
        // Only a missing distance takes the default, and an explicit 0 is kept. An x of 3 with no
        // y gives (3, -1).
        effect.EffectDistance = new System.Numerics.Vector2(x ?? 1f, y ?? -1f);
    }
}

public sealed class ItemText : Behaviour
{
    [SerializeField, Required] private Text _uiText = null!;
    [SerializeField, Required] private Outline _outline = null!;
    [SerializeField, Required] private Shadow _shadow = null!;
    [SerializeField] private Font? _ttRodin = null;
    [SerializeField] private Font? _ttRocknRoll = null;

    public Text Label => _uiText;

    public void Setup(StoryItem item) => ItemStyle.Apply(_uiText, _outline, _shadow, item, button: false, _ttRodin, _ttRocknRoll);
}

public sealed class ItemButton : Behaviour
{
    [SerializeField, Required] private Text _uiText = null!;
    [SerializeField, Required] private Outline _outline = null!;
    [SerializeField, Required] private Shadow _shadow = null!;
    [SerializeField, Required] private LayoutElement _layout = null!;
    [SerializeField, Required] private Button _button = null!;
    [SerializeField] private Font? _ttRodin = null;
    [SerializeField] private Font? _ttRocknRoll = null;

    public Text Label => _uiText;
    /// <summary>
    /// Set with each item and read at the tap, so a reused button acts for the item it shows now.
    /// </summary>
    public ItemTag itemTag { get; private set; }

    /// <summary>
    /// Registered once per widget rather than in Setup, which runs again on reuse and would add a
    /// second listener, sending each tap twice.
    /// </summary>
    protected override void Awake() => _button.OnClick.AddListener(OnButton);

    public void Setup(StoryItem item)
    {
        ItemStyle.Apply(_uiText, _outline, _shadow, item, button: true, _ttRodin, _ttRocknRoll);
        _layout.PreferredWidth = item.param.button_width > 0 ? item.param.button_width : PageLayout.ButtonWidth;
        itemTag = item.tag;
    }

    public void OnButton()
    {
        if (StoryManager.Instance is not { } reader) return;
        switch (itemTag)
        {
            case ItemTag.Close:
                StoryManager.Close();
                break;
            case ItemTag.Next:
                reader.SendEvent(EventKey.Next);
                break;
            case ItemTag.Prev:
                reader.SendEvent(EventKey.Prev);
                break;
        }
    }
}

/// <summary>An invisible marker that starts music, a sound effect or a voice as the page scrolls past it.</summary>
public sealed class ItemSound : Behaviour
{
    public enum Type
    {
        BGM = 0,
        SE = 1,
        Voice = 2,
    }

    public Type Kind { get; private set; }
    /// <summary>
    /// Plays since the last Setup. For effects and voices it is also the gate that keeps a repeated
    /// scan from playing them again.
    /// </summary>
    public int counter { get; private set; }
    public int assetId { get; private set; }
    public int audioId { get; private set; }
    public bool raise { get; private set; }

    /// <summary>
    /// Clears the counter, so effects and voices can play again when the page is laid out anew.
    /// </summary>
    public void Setup(StoryItem item)
    {
        Kind = item.tag switch { ItemTag.BGM => Type.BGM, ItemTag.SE => Type.SE, _ => Type.Voice };
        counter = 0;
        raise = false;
        // A positive audio_id takes priority over the item's text.
        if (item.param.audio_id > 0)
        {
            assetId = item.param.asset_id;
            audioId = item.param.audio_id;
            raise = item.param.voice_raise;
        }
        else
        {
            assetId = 0;
            // The text "12" gives id 12, and text that is not a number gives 0. For a music
            // marker, 0 means stop the music.
            audioId = int.TryParse(item.text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : 0;
        }
    }

    /// <summary>
    /// Called at each scan while the marker qualifies. Music has no counter gate, so its call
    /// repeats; effects and voices act once.
    /// </summary>
    public void Execute()
    {
        switch (Kind)
        {
            case Type.BGM:
                if (audioId < 1) StorySound.StopBGM();
                else
                {
                    StorySound.PlayBGM(audioId);
                    counter++;
                }
                break;
            case Type.SE when counter == 0 && audioId >= 1:
                StorySound.PlaySE(audioId);
                counter++;
                break;
            case Type.Voice when counter == 0 && assetId >= 1 && audioId >= 1:
                // Stopping comes first, so the voice started on the next line is not caught by it.
                StorySound.StopVoices(assetId);
                StorySound.PlayVoice(assetId, audioId, raise);
                counter++;
                break;
        }
    }
}

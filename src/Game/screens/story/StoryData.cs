/*
 * Turns a story's page reply into pages of typed items and tracks where the reader is in them.
 * SetPages copies the cover fields, builds a StoryPage for each page of the reply and passes its
 * components through AddItem, which drops unknown tags. PageNext, PagePrev and Jump then move
 * Current within the list, and Save writes the reading state and page mark to Vorel.StoryData.
 * Pages are appended, so Clear has to run before another story's reply is set.
 */
using System.Text.Json;
using Platform;
using Vorel;

namespace Story;

/// <summary>
/// StoryItem.Make matches a component's tag string against these names, so renaming a member
/// changes which tags are accepted.
/// </summary>
public enum ItemTag
{
    Image = 0,
    Text = 1,
    Space = 2,
    EndSpace = 3,
    Next = 4,
    Prev = 5,
    Close = 6,
    BGM = 7,
    SE = 8,
    Voice = 9,
}

/// <summary>An item's display options, read from its options JSON by field name; missing fields stay empty.</summary>
public sealed class ItemParam
{
    public string? font { get; set; }
    public int font_size { get; set; }
    public float line_spacing { get; set; }
    public string? text_alignment { get; set; }
    public float space_height { get; set; }
    public float button_width { get; set; }
    public int asset_id { get; set; }
    public int audio_id { get; set; }
    public bool voice_raise { get; set; }
    public string? shadow_color { get; set; }
    /// <summary>
    /// Null means the options gave no distance, which stays distinct from an explicit 0.
    /// </summary>
    public float? shadow_distance_x { get; set; }
    public float? shadow_distance_y { get; set; }
    public string? outline_color { get; set; }
    public float? outline_distance_x { get; set; }
    public float? outline_distance_y { get; set; }

    /// <summary>
    /// Property names match in any case and numbers may arrive quoted, so {"Font_Size":"24"} sets
    /// font_size to 24.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true, NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString };

    /// <summary>Empty or unreadable options give the defaults (an unreadable one is logged).</summary>
    public static ItemParam Read(string? json)
    {
        // Blank text would make the parser throw; returning first keeps items without options,
        // such as the added EndSpace, out of the log.
        if (string.IsNullOrWhiteSpace(json)) return new ItemParam();
        try
        {
            // The JSON literal null deserializes to a null reference without throwing, hence the
            // fallback.
            return JsonSerializer.Deserialize<ItemParam>(json, Options) ?? new ItemParam();
        }
        catch (JsonException e)
        {
            Log.Warning("Story item options unreadable: " + e.Message);
            return new ItemParam();
        }
    }
}

public sealed class StoryItem
{
    public ItemTag tag { get; }
    public string text { get; }
    public ItemParam param { get; }

    public StoryItem(ItemTag tag, string? text, string? json)
    {
        this.tag = tag;
        // For an image the resolved address replaces the text, and the same string is what
        // SetPages collects for loading.
        this.text = tag == ItemTag.Image ? ResolveImage(text ?? "") : text ?? "";
        param = ItemParam.Read(json);
    }

    /// <summary>The item of a page component; null for a tag that names no item kind (the page skips it).</summary>
    public static StoryItem? Make(string? tag, string? text, string? json) =>
        EnumCommon<ItemTag>.TryParse(tag, out var kind) && Enum.IsDefined(kind) && !int.TryParse(tag, out _) ? new StoryItem(kind, text, json) : null;

    /// <summary>A picture address not on the plain web scheme is relative to the asset host's base address.</summary>
    public static string ResolveImage(string text)
    {
        // The prefix test also covers https, in any letter case.
        if (text.StartsWith("http", StringComparison.OrdinalIgnoreCase)) return text;
        var baseUrl = VorelConfig.Asset.URL;
        // Without the closing slash, URI resolution would replace the base's last segment: "a.png"
        // against "/assets" gives "/a.png", against "/assets/" it gives "/assets/a.png". With no
        // usable base the text is returned as it came.
        if (string.IsNullOrEmpty(baseUrl) || !Uri.TryCreate(baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/", UriKind.Absolute, out var root)) return text;
        return Uri.TryCreate(root, text, out var absolute) ? absolute.AbsoluteUri : text;
    }
}

public sealed class StoryPage(int background)
{
    public int background { get; } = background;
    /// <summary>
    /// Read by Turn to place the view when the page is entered again.
    /// </summary>
    public float scroll { get; set; }
    public List<StoryItem> items { get; } = [];

    public StoryItem? AddItem(string? tag, string? text, string? json)
    {
        if (StoryItem.Make(tag, text, json) is not { } item)
        {
            Log.Warning($"Story page item skipped: unknown tag '{tag}'");
            return null;
        }
        items.Add(item);
        return item;
    }
}

/// <summary>The reader's state for the story being read; one per reader, reused.</summary>
public sealed class StoryData : ScreenData
{
    public List<StoryPage> pages { get; } = [];
    /// <summary>
    /// Zero-based, and kept inside the list by the methods that move it; 0 also when there are no
    /// pages.
    /// </summary>
    public int Current { get; private set; }
    public int StoryId { get; set; }
    public int CoverId { get; set; }
    public int CoverBgmId { get; set; }
    public int CoverVoiceAssetId { get; set; }
    public int CoverVoiceAudioId { get; set; }
    public bool ReadLater { get; set; }
    public int RestoreBgmId { get; set; }
    public bool IsSkip { get; set; }

    public int PageCount => pages.Count;
    /// <summary>
    /// Null only when the list is empty, which SetupApi rules out before the page routines
    /// dereference it.
    /// </summary>
    public StoryPage? CurrentPage => Current < pages.Count ? pages[Current] : null;
    public bool IsFirst => Current == 0;
    public bool IsLast => Current == Math.Max(0, PageCount - 1);

    public void AddPage(StoryPage page) => pages.Add(page);

    public void PageNext()
    {
        if (Current + 1 < PageCount) Current++;
    }

    public void PagePrev()
    {
        if (Current - 1 >= 0) Current--;
    }

    /// <summary>
    /// Out-of-range marks land on the nearest page: with 3 pages, 7 gives 2 and -1 gives 0.
    /// Math.Max holds the upper bound at 0 for an empty list, since Math.Clamp throws when the
    /// maximum is below the minimum.
    /// </summary>
    public int Jump(int num) => Current = Math.Clamp(num, 0, Math.Max(0, PageCount - 1));

    /// <summary>Builds the pages of a reply; returns the picture addresses to load, each once, in order.</summary>
    public List<string> SetPages(Model.ScenarioPageList reply)
    {
        CoverId = reply.cover_image_id;
        CoverBgmId = reply.cover_bgm_id;
        CoverVoiceAssetId = reply.cover_voice_asset_id;
        CoverVoiceAudioId = reply.cover_voice_id;
        ReadLater = reply.show_read_later;
        var images = new List<string>();
        foreach (var p in reply.scenario_pages ?? [])
        {
            var page = new StoryPage(p.background_id);
            foreach (var c in p.scenario_page_components ?? [])
                if (page.AddItem(c.tag, c.text, c.options) is { tag: ItemTag.Image } image && !images.Contains(image.text)) images.Add(image.text);
            // Closes each page's list, so even a page without components holds one item.
            page.AddItem(nameof(ItemTag.EndSpace), null, null);
            AddPage(page);
        }
        return images;
    }

    /// <summary>Read later keeps the page (a new story becomes "reading"); a finished story reopens at its start.</summary>
    public void Save()
    {
        if (IsSkip)
        {
            // Only an unread story changes state, so a finished one stays finished although its
            // page mark is replaced.
            if (Vorel.StoryData.GetStoryState(StoryId) == Vorel.StoryData.State.Unread) Vorel.StoryData.SaveStoryState(StoryId, Vorel.StoryData.State.Reading);
            Vorel.StoryData.SaveStoryPage(StoryId, Current);
        }
        else
        {
            if (Vorel.StoryData.GetStoryState(StoryId) != Vorel.StoryData.State.Finished) Vorel.StoryData.SaveStoryState(StoryId, Vorel.StoryData.State.Finished);
            Vorel.StoryData.SaveStoryPage(StoryId, 0);
        }
    }

    /// <summary>
    /// IsSkip has to fall back to false, or the next story would close without its read report.
    /// StoryId is left alone here and set by Show.
    /// </summary>
    public void Clear()
    {
        Current = 0;
        pages.Clear();
        CoverId = 0;
        CoverBgmId = 0;
        RestoreBgmId = 0;
        IsSkip = false;
    }
}

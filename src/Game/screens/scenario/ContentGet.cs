using System.Collections;
using System.Globalization;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Vorel;

/// <summary>
/// The got-content banner: one banner shown, the rest queued; each tap closes the one shown, and the close
/// action runs once the last has closed. A <see cref="ContentGetView"/> in the open scene draws it.
/// </summary>
public static class ContentGet
{
    public const string GotLine = "「{0}」を\n手に入れました";

    private static readonly System.Text.CompositeFormat GotFormat = System.Text.CompositeFormat.Parse(GotLine);

    /// <summary>The banner's lower line for a reward.</summary>
    public static string LowerLine(Model.Content content) => string.Format(CultureInfo.InvariantCulture, GotFormat, RewardName(content));

    public sealed record Banner(Sprite? Icon, string? Header, string? Upper, string Lower);

    private sealed class RunState
    {
        public readonly Queue<Banner> Queue = new();
        public Banner? Current;
        public Action? OnClose;
    }

    private static readonly EngineLocal<RunState> Run = new();

    public static Banner? Current => Run.Value.Current;
    public static int Queued => Run.Value.Queue.Count;

    public static void Show(Sprite? icon, string? header, string? upper, string lower, Action? onClose)
    {
        var s = Run.Value;
        s.Queue.Clear();
        s.Current = new Banner(icon, header, upper, lower);
        s.OnClose = onClose;
    }

    public static void Enqueue(Sprite? icon, string? upper, string lower) => Run.Value.Queue.Enqueue(new Banner(icon, null, upper, lower));

    /// <summary>Closes the banner shown; after the last one, the close action runs (once).</summary>
    public static void Next()
    {
        var s = Run.Value;
        if (s.Current is null) return;
        if (s.Queue.Count > 0)
        {
            s.Current = s.Queue.Dequeue();
            return;
        }
        s.Current = null;
        var close = s.OnClose;
        s.OnClose = null;
        close?.Invoke();
    }

    /// <summary>The name a reward is shown by: weapons and jobs bare, anything else with "×" and its quantity.</summary>
    public static string RewardName(Model.Content content) =>
        content.content_type is "Weapon" or "Job"
            ? content.content_name ?? ""
            : (content.content_name ?? "") + "×" + content.quantity.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Loads each reward's picture in turn, then shows the first in a banner with the reply's header and message
    /// and queues the others; ends when the last banner has closed. Nothing happens without rewards or a front layer.
    /// </summary>
    public static IEnumerator ShowRewards(Model.ReadScenarioResult reply, Asset.PictureLoader.Type pictureSize)
    {
        if (SceneFront.Instance is null || reply.received_contents is not { Length: > 0 } contents) yield break;
        SceneFront.TryShowLoading(true, true);
        var sprites = new List<AssetLoad.ContentSprite>();
        foreach (var content in contents)
        {
            var sprite = new AssetLoad.ContentSprite(content.content_type ?? "", content.texture_id)
            {
                WeaponParts = Asset.WeaponLoader.Type.StandLL,
                PartnerParts = Asset.JobLoader.Type.Stand,
                PictureParts = pictureSize,
            };
            var handle = sprite.LoadStart(false);
            // A picture that failed to load is not loading and never completes: the banner shows without it.
            while (!handle.complete && handle is HandleBase { loading: true }) yield return null;
            sprites.Add(sprite);
        }
        SceneFront.TryShowLoading(false, true);
        var closed = false;
        for (var i = 0; i < contents.Length; i++)
        {
            var lower = LowerLine(contents[i]);
            if (i == 0) Show(sprites[i].Sprite, reply.header_image_name, reply.message, lower, () => closed = true);
            else Enqueue(sprites[i].Sprite, reply.message, lower);
        }
        while (!closed) yield return null;
        foreach (var s in sprites) s.Unload();
    }
}

/// <summary>Draws the banner shown and closes it on its OK button, or a tap anywhere around it.</summary>
public sealed class ContentGetView : Behaviour
{
    [SerializeField, Required] private GameObject _panel = null!;
    [SerializeField, Required] private Image _icon = null!;
    [SerializeField, Required] private Text _upper = null!;
    [SerializeField, Required] private Text _lower = null!;
    [SerializeField, Required] private Button _close = null!;
    [SerializeField, Required] private Button _ok = null!;

    private ContentGet.Banner? _shown;

    protected override void Awake()
    {
        _close.OnClick.AddListener(ContentGet.Next);
        _ok.OnClick.AddListener(ContentGet.Next);
        _panel.SetActive(false);
    }

    protected override void Update()
    {
        var banner = ContentGet.Current;
        if (ReferenceEquals(banner, _shown)) return;
        _shown = banner;
        _panel.SetActive(banner is not null);
        if (banner is null) return;
        _icon.Sprite = banner.Icon;
        _icon.Enabled = banner.Icon is not null;
        _upper.Value = RichText.Escape(banner.Upper ?? "");
        _lower.Value = RichText.Escape(banner.Lower);
    }
}

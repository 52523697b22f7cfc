using System.Collections;
using System.Globalization;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Vorel;

/// <summary>
/// The reward side of the front layer's got-content box (<see cref="ContentGetBox"/>): one banner shown, the rest
/// queued; each OK closes the one shown on the box's animation, and the close action runs once the last has closed.
/// </summary>
public static class ContentGet
{
    public const string GotLine = "「{0}」を\n手に入れました";

    private static readonly System.Text.CompositeFormat GotFormat = System.Text.CompositeFormat.Parse(GotLine);

    /// <summary>The banner's lower line for a reward.</summary>
    public static string LowerLine(Model.Content content) => string.Format(CultureInfo.InvariantCulture, GotFormat, RewardName(content));

    public sealed record Banner(Sprite? Icon, string? Header, string? Upper, string Lower);

    private static ContentGetBox? Box => SceneFront.Instance?.ContentBox;

    /// <summary>The banner on screen, until its closing has played; null while none is up.</summary>
    public static Banner? Current => Box is { GameObject.ActiveSelf: true } box ? box.Shown : null;

    public static int Queued => Box?.Queued ?? 0;

    /// <summary>The reply's texts are shown as they stand, never read as markup.</summary>
    public static void Show(Sprite? icon, string? header, string? upper, string lower, Action? onClose)
    {
        if (Box is not { } box)
        {
            // Nobody can tap a banner that cannot show: the caller goes on.
            Log.Warning("No front layer for the got-content banner; its rewards are not shown");
            onClose?.Invoke();
            return;
        }
        box.Show(icon, header, RichText.Escape(upper ?? ""), RichText.Escape(lower), onClose);
    }

    public static void Enqueue(Sprite? icon, string? upper, string lower) =>
        Box?.Enqueue(icon, RichText.Escape(upper ?? ""), RichText.Escape(lower));

    /// <summary>The banner's OK: closes the one shown; after the last one, the close action runs (once).</summary>
    public static void Next() => Box?.Close();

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

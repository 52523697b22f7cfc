using System.Numerics;
using Platform;
using Platform.UI;

namespace BattleEngine.UI;

/// <summary>The partner's face at the left of a row of the assist page, the row's text moved beside it.</summary>
internal static class CoopAssistFace
{
    public const float Side = 72;

    public static void Show(RectTransform row, int jobId)
    {
        var texture = BattleManager.HasBattle ? BattleManager.Asset.PartnerCircle(jobId)?.texture : null;
        var picture = row.Transform.Find("Partner")?.GameObject.GetComponent<RawImage>() ?? Ui.Picture(row, "Partner", new Vector2(-245, 0), new Vector2(Side, Side));
        picture.Texture = texture;
        picture.Enabled = texture is not null;
        if (row.Transform.Find("Text")?.GameObject.GetComponent<RectTransform>() is { } text)
        {
            // Without a face the text keeps the whole width.
            text.AnchoredPosition = texture is null ? new Vector2(-70, 0) : new Vector2(-25, 0);
            text.SizeDelta = texture is null ? new Vector2(420, 84) : new Vector2(330, 84);
        }
    }
}

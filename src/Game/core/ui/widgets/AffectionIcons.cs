/*
 * Shows an affection rank as a picture, either as a heart with two extra marks or as a single icon
 * that can also be faded and scaled. Both components use the rank as a zero-based index into their
 * own picture list and turn to the shared atlas only when that list is empty. Image references are
 * optional, and an update whose image is missing changes nothing on screen.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace Vorel.UI;

/// <summary>A weapon spirit's affection heart with its burning-heart and decay marks.</summary>
public class AffectionIcon : Behaviour
{
    public enum RankType { Begin = 0, Rank1 = 0, Rank2 = 1, Rank3 = 2, Rank4 = 3, Rank5 = 4, Rank6 = 5, End = 5 }

    public Image? HeartImage { get; set; }
    public Sprite?[] IconList { get; set; } = [];
    public Image? BhImage { get; set; }
    public Image? OverAffectionDecreaseThresholdImage { get; set; }
    public bool InvisibleBh { get; set; }

    /// <summary>
    /// A null weapon leaves the icon showing whatever it showed before; it is not cleared.
    /// </summary>
    public void Setup(Model.UserWeapon? userWeapon)
    {
        if (userWeapon is null) return;
        Setup(userWeapon.affection_rank, userWeapon.over_affection_decrease_threshold, userWeapon.burning_heart);
    }

    public void Setup(int rankType, bool isOverAffectionDecreaseThreshold, bool isBh)
    {
        UpdateRank(rankType);
        UpdateBh(isBh);
        UpdateOverAffectionDecreaseThreshold(isOverAffectionDecreaseThreshold);
    }

    public void UpdateRank(int rankType)
    {
        // Out-of-range ranks go to the nearest end: 9 becomes 5 and -1 becomes 0. If a non-empty
        // list is too short for the result, the current picture stays.
        var i = Math.Clamp(rankType, (int)RankType.Begin, (int)RankType.End);
        if (HeartImage is null) return;
        // A widget given no pictures of its own takes the shared atlas's hearts.
        if (i < IconList.Length) HeartImage.Sprite = IconList[i];
        else if (IconList.Length == 0 && IconAtlas.AffectionIcon(i) is { } heart) HeartImage.Sprite = heart;
    }

    public void UpdateBh(bool isBh)
    {
        if (BhImage is null) return;
        if (BhImage.Sprite is null) BhImage.Sprite = IconAtlas.Find(IconAtlas.BurningHeart);
        // InvisibleBh is read only here, so changing it shows at the next call.
        BhImage.GameObject.SetActive(isBh && !InvisibleBh);
    }

    public void UpdateOverAffectionDecreaseThreshold(bool value) => OverAffectionDecreaseThresholdImage?.GameObject.SetActive(value);
}

/// <summary>The affection rank icon of the memory-up presentation.</summary>
public class MemoryIcon : Behaviour
{
    public enum RankType { Begin = 0, Rank1 = 0, Rank2 = 1, Rank3 = 2, Rank4 = 3, Rank5 = 4, Rank6 = 5, Rank7 = 6, End = 6 }

    public Image? Icon { get; set; }
    public Sprite?[] IconList { get; set; } = [];
    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>The icon image's rectangle, for callers that place or scale the icon.</summary>
    public RectTransform? MemoryIconTr { get; private set; }

    /// <summary>
    /// Taken once, so it is null before Awake and does not follow a later change of Icon.
    /// </summary>
    protected override void Awake() => MemoryIconTr = Icon?.Transform as RectTransform;

    public void UpdateIcon(RankType type)
    {
        // Not clamped at the top: with an Icon set, a value past the list keeps the old picture
        // but is still stored in Rank.
        var i = (int)type;
        if (Icon is null || i < 0) return;
        // Without its own pictures the rank shows as the atlas's affection heart of that rank.
        if (i < IconList.Length) Icon.Sprite = IconList[i];
        else if (IconList.Length == 0 && IconAtlas.AffectionIcon(i) is { } heart) Icon.Sprite = heart;
        Rank = type;
    }

    public RankType Rank { get; private set; }

    public void UpdateIcon(int rankType) => UpdateIcon((RankType)Math.Clamp(rankType, (int)RankType.Begin, (int)RankType.End));

    public void UpdateAlpha(float alpha)
    {
        if (CanvasGroup is not null) CanvasGroup.Alpha = alpha;
        else if (Icon is not null) Icon.Color = Icon.Color.WithAlpha(alpha);
    }

    /// <summary>
    /// Reads in the order UpdateAlpha writes: the group first, then the image's colour, and 1 with
    /// neither.
    /// </summary>
    public float Alpha => CanvasGroup?.Alpha ?? Icon?.Color.A ?? 1;
    public float Scale => Icon?.RectTransform.LocalScale.X ?? 1;

    public void UpdateScale(float scale)
    {
        if (Icon is not null) Icon.RectTransform.LocalScale = new Vector3(scale, scale, 1);
    }
}

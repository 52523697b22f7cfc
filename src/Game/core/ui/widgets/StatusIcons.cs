/*
 * Holds small display widgets that copy given values into images and labels: rank icons, an item
 * icon with a pop-in, a tagged value, a drive cost and quest signboards. They do not depend on
 * each other. Image and label references are optional, and a missing one skips its own step while
 * the rest of the set-up still runs. Callers push new values through the Setup and Update methods,
 * as nothing here watches the model.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace Vorel.UI
{
    /// <summary>A weapon spirit's affection heart with its burning-heart and decay marks.</summary>
    public class AffectionIcon : Behaviour
    {
        /// <summary>
        /// Begin and End alias the first and last rank and serve as clamp limits, so a new rank
        /// must also move End.
        /// </summary>
        public enum RankType { Begin = 0, Rank1 = 0, Rank2 = 1, Rank3 = 2, Rank4 = 3, Rank5 = 4, Rank6 = 5, End = 5 }

        public Image? HeartImage { get; set; }
        public Sprite?[] IconList { get; set; } = [];
        public Image? BhImage { get; set; }
        public Image? OverAffectionDecreaseThresholdImage { get; set; }
        /// <summary>
        /// Suppresses the mark whatever the weapon's state; it is read only inside UpdateBh, so a
        /// change shows at the next update.
        /// </summary>
        public bool InvisibleBh { get; set; }

        /// <summary>
        /// A null weapon leaves the icon as it was and does not clear it.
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
            // Ranks are zero-based indexes into IconList: 7 becomes 5 and -1 becomes 0. The length
            // check below is still needed, because the list may hold fewer sprites than there are
            // ranks, and then the old sprite stays.
            var i = Math.Clamp(rankType, (int)RankType.Begin, (int)RankType.End);
            if (HeartImage is not null && i < IconList.Length) HeartImage.Sprite = IconList[i];
        }

        public void UpdateBh(bool isBh) => BhImage?.GameObject.SetActive(isBh && !InvisibleBh);

        public void UpdateOverAffectionDecreaseThreshold(bool value) => OverAffectionDecreaseThresholdImage?.GameObject.SetActive(value);
    }

    /// <summary>The affection rank icon of the memory-up presentation.</summary>
    public class MemoryIcon : Behaviour
    {
        public enum RankType { Begin = 0, Rank1 = 0, Rank2 = 1, Rank3 = 2, Rank4 = 3, Rank5 = 4, Rank6 = 5, Rank7 = 6, End = 6 }

        public Image? Icon { get; set; }
        public Sprite?[] IconList { get; set; } = [];
        public CanvasGroup? CanvasGroup { get; set; }

        /// <summary>
        /// An out-of-range value is ignored here, while the int overload clamps first: 9 passed as
        /// an int shows index 6, but cast to RankType it changes nothing.
        /// </summary>
        public void UpdateIcon(RankType type)
        {
            var i = (int)type;
            if (Icon is not null && i >= 0 && i < IconList.Length) Icon.Sprite = IconList[i];
        }

        public void UpdateIcon(int rankType) => UpdateIcon((RankType)Math.Clamp(rankType, (int)RankType.Begin, (int)RankType.End));

        public void UpdateAlpha(float alpha)
        {
            if (CanvasGroup is not null) CanvasGroup.Alpha = alpha;
        }

        public void UpdateScale(float scale)
        {
            // Only the icon's own rectangle is scaled, and Z stays 1.
            if (Icon is not null) Icon.RectTransform.LocalScale = new Vector3(scale, scale, 1);
        }
    }
}

namespace Common.UIParts
{
    /// <summary>An item or reward icon with its quantity and a pop-in.</summary>
    public class ItemIcon : Behaviour
    {
        public Image? Icon { get; set; }
        public Text? Label { get; set; }
        public CanvasGroup? Group { get; set; }

        public RectTransform RectTransform => GameObject.AddComponent<RectTransform>();
        public CanvasGroup? CanvasGroup => Group;

        /// <summary>
        /// A null sprite hides the icon object, but the amount and the group's alpha are still
        /// applied. Passing showed as false leaves the group transparent yet active, ready for the
        /// pop-in to fade it in.
        /// </summary>
        public void Setup(Sprite? sprite, int amount, bool showed, bool alwaysShowAmount)
        {
            if (sprite is not null) SetIconSprite(sprite);
            else Icon?.GameObject.SetActive(false);
            // A single item carries no number unless the caller insists: 1 hides the label, 2
            // gives "x2", and 0 appears as "x0" only with alwaysShowAmount.
            var showAmount = alwaysShowAmount || amount > 1;
            if (Label is not null)
            {
                Label.GameObject.SetActive(showAmount);
                if (showAmount) Label.Value = "x" + amount.ToString(CultureInfo.InvariantCulture);
            }
            if (Group is not null) Group.Alpha = showed ? 1f : 0f;
        }

        /// <summary>
        /// Unlike Setup, a null sprite here still activates the icon object; only the resize to the
        /// sprite's native size is skipped.
        /// </summary>
        public void SetIconSprite(Sprite? sprite)
        {
            if (Icon is null) return;
            Icon.Sprite = sprite;
            if (sprite is not null) Icon.SetNativeSize();
            Icon.GameObject.SetActive(true);
        }

        /// <summary>The pop-in: from twice the size and invisible down past its size and back, fading in; the caller plays it.</summary>
        public Sequence GetShowAnimationTween(Action? finish)
        {
            // The starting alpha and scale are set immediately, before the returned sequence
            // plays, so the icon is not seen at rest beforehand.
            if (Group is not null) Group.Alpha = 0f;
            var rect = RectTransform;
            rect.LocalScale = new Vector3(2, 2, 0);
            var sequence = Tweens.Sequence()
                .Append(rect.DOScale(new Vector3(0.6f, 0.6f, 0), 0.25f))
                .Append(rect.DOScale(new Vector3(1, 1, 0), 0.15f));
            // Inserted at time 0, the fade runs beside the first scale step; both take 0.25 s, so
            // the icon is opaque when it starts growing back. The whole sequence lasts 0.4 s.
            if (Group is not null)
                sequence.Insert(0, Tweens.To(() => Group.Alpha, a => Group.Alpha = a, 1f, 0.25f));
            sequence.OnComplete(() => finish?.Invoke());
            return sequence;
        }

        public void SetActive(bool active) => GameObject.SetActive(active);
    }

    /// <summary>A value label with a coloured tag.</summary>
    public class TagAndLabel : Behaviour
    {
        public CanvasGroup? Group { get; set; }
        public Image? TagBackground { get; set; }
        public Text? TagLabel { get; set; }
        public Text? Label { get; set; }

        public void Setup(string tag, Color tagBgColor, string value)
        {
            SetTagBgColor(tagBgColor);
            SetTagLabel(tag);
            SetValueLabel(value);
            // The layout is rebuilt last because the new texts may change the width the row needs.
            // The single setters below do not rebuild it.
            if (GameObject.GetComponent<RectTransform>() is { } rect) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        }

        public void SetTagLabel(string tag)
        {
            if (TagLabel is not null) TagLabel.Value = tag;
        }

        public void SetTagBgColor(Color color)
        {
            if (TagBackground is not null) TagBackground.Color = color;
        }

        public void SetValueLabel(string value)
        {
            if (Label is not null) Label.Value = value;
        }

        public void SetActive(bool active) => GameObject.SetActive(active);
    }
}

namespace Vorel.Widgets.WeaponDisplay
{
    /// <summary>The cost of a weapon spirit's finishing drive.</summary>
    public class PyrelDriveCost : Behaviour
    {
        public CanvasGroup? Group { get; set; }
        public Image? Image { get; set; }
        public Text? Label { get; set; }
        public Image? AllUseIcon { get; set; }

        /// <summary>
        /// The cost is written with the invariant culture, so the device's language does not alter
        /// it.
        /// </summary>
        public void Setup(int cost, bool allUse)
        {
            if (Label is not null) Label.Value = cost.ToString(CultureInfo.InvariantCulture);
            if (AllUseIcon is not null) AllUseIcon.Enabled = allUse;
        }

        /// <summary>
        /// Null arts keep the previous cost on display.
        /// </summary>
        public void Setup(Model.WeaponArts? arts)
        {
            if (arts is not null) Setup(arts.cost, arts.use_all);
        }
    }
}

/// <summary>The signboards behind the scenario screen's quest titles.</summary>
public class QuestNameBackground : Behaviour
{
    public Image? MainQuest { get; set; }
    public Image? SubQuest { get; set; }
    public Image? EventQuest { get; set; }
    public Image? EventQuest2 { get; set; }

    protected override void Awake()
    {
        // The signboards start disabled, so none shows until SetBackground finds a match.
        foreach (var image in new[] { MainQuest, SubQuest, EventQuest, EventQuest2 })
            if (image is not null) image.Enabled = false;
    }

    /// <summary>
    /// Labels are compared whole and exactly; the scene data must use these very strings, since any
    /// other value returns without touching an image.
    /// </summary>
    public void SetBackground(string label)
    {
        var image = label switch
        {
            "メイン看板" => MainQuest,
            "サブ看板" => SubQuest,
            "イベント看板" => EventQuest,
            "イベント看板2" => EventQuest2,
            _ => null,
        };
        if (image is null) return;
        image.Enabled = true;
        image.Color = image.Color with { A = 0 };
        var fade = Tweens.To(() => image.Color.A, a => image.Color = image.Color with { A = a }, 1f, 2f).SetUpdate(true);
        // Sets the final alpha exactly once the fade has completed.
        fade.OnComplete(() => image.Color = image.Color with { A = 1 });
    }
}

using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace BattleEngine.UI;

/// <summary>
/// The tween sequence that turns the battle layout into the result layout: the party and header slide out, the
/// curtain darkens the stage, the status rows fade, the magic circle folds, the drive controls leave to the left and
/// the enemy health panel to the right. Times are frames at <see cref="FPS"/>. A part the screen does not have is
/// left out of the sequence.
/// </summary>
public sealed class SwitchResult
{
    public const float FPS = 60f;

    public RectTransform? PartyArea { get; init; }
    public RectTransform? FieldBorder { get; init; }
    public RectTransform? EnemyHp { get; init; }
    public RectTransform? HeaderBase { get; init; }
    public RectTransform? MagicCircle { get; init; }
    public RectTransform? PyrelBase { get; init; }
    public RectTransform? ControlField { get; init; }
    public CanvasGroup? BuffStatus { get; init; }
    public CanvasGroup? BattleStatus { get; init; }
    public CanvasGroup? EnemyHpGroup { get; init; }
    public Graphic? Curtain { get; init; }
    public Graphic? GuardIcon { get; init; }

    /// <summary>The curtain's opacity at the end of the switch.</summary>
    public float CurtainAlpha { get; init; } = 1f;

    /// <summary>Whether the party area is clipped while it slides.</summary>
    public bool PartyMask { get; private set; }

    private static float F(float frames) => frames / FPS;

    private static Tween Fade(CanvasGroup group, float to, float seconds) => Tweens.To(() => group.Alpha, a => group.Alpha = a, to, seconds);

    private static void HideWhenDone(Tween tween, Component? part) => tween.OnComplete(() => part?.GameObject.SetActive(false));

    /// <summary>The normal result's switch, about 70 frames; the party mask is on while it plays.</summary>
    public Sequence Play()
    {
        PartyMask = true;
        FieldBorder?.GameObject.SetActive(true);
        var sequence = Tweens.Sequence().SetUpdate(true);
        if (Curtain is not null)
        {
            Curtain.GameObject.SetActive(true);
            var c = Curtain.Color;
            Curtain.Color = new Color(c.R, c.G, c.B, 0);
            sequence.Insert(0, Curtain.DOFade(CurtainAlpha, F(40)));
        }
        if (PartyArea is not null)
        {
            var t = PartyArea.DOAnchorPos(new Vector2(0, 121), F(40)).SetEase(Ease.InQuad);
            HideWhenDone(t, PartyArea);
            sequence.Insert(0, t);
        }
        if (HeaderBase is not null)
        {
            var t = HeaderBase.DOAnchorPos(new Vector2(0, 50), F(40)).SetEase(Ease.InQuad);
            HideWhenDone(t, HeaderBase);
            sequence.Insert(0, t);
        }
        if (BuffStatus is not null) sequence.Insert(0, Fade(BuffStatus, 0, F(40)));
        if (BattleStatus is not null) sequence.Insert(0, Fade(BattleStatus, 0, F(40)));
        if (MagicCircle is not null)
        {
            var t = MagicCircle.DOScale(new Vector3(1, 0, 1), F(40));
            HideWhenDone(t, MagicCircle);
            sequence.Insert(0, t);
        }
        if (GuardIcon is not null)
        {
            var t = GuardIcon.DOFade(0, F(40));
            HideWhenDone(t, GuardIcon);
            sequence.Insert(0, t);
        }
        if (PyrelBase is not null)
        {
            var t = PyrelBase.DOAnchorPos(new Vector2(-80, PyrelBase.AnchoredPosition.Y), F(40)).SetEase(Ease.InQuad);
            HideWhenDone(t, PyrelBase);
            sequence.Insert(0, t);
        }
        if (EnemyHp is not null) sequence.Insert(F(40), EnemyHp.DOAnchorPos(new Vector2(650, EnemyHp.AnchoredPosition.Y), F(30)).SetEase(Ease.InQuad));
        if (EnemyHpGroup is not null) sequence.Insert(F(55), Fade(EnemyHpGroup, 0, F(15)));
        // The sequence's length even when parts are missing: the pages follow at the same moment.
        sequence.Insert(F(70), Tweens.To(() => 0f, _ => { }, 1f, 0f));
        sequence.OnComplete(() => PartyMask = false);
        return sequence;
    }

    /// <summary>The guild result's switch: four parts together over half a second.</summary>
    public Sequence PlayGuild()
    {
        var sequence = Tweens.Sequence().SetUpdate(true);
        if (HeaderBase is not null)
        {
            var t = HeaderBase.DOAnchorPos(new Vector2(0, 50), 0.5f).SetEase(Ease.InCubic);
            HideWhenDone(t, HeaderBase);
            sequence.Insert(0, t);
        }
        if (ControlField is not null)
        {
            var t = ControlField.DOAnchorPosY(-450, 0.5f).SetEase(Ease.InCubic);
            HideWhenDone(t, ControlField);
            sequence.Insert(0, t);
        }
        if (PyrelBase is not null)
        {
            var t = PyrelBase.DOAnchorPos(new Vector2(-80, PyrelBase.AnchoredPosition.Y), 0.5f).SetEase(Ease.InCubic);
            HideWhenDone(t, PyrelBase);
            sequence.Insert(0, t);
        }
        if (BattleStatus is not null) sequence.Insert(0, Fade(BattleStatus, 0, 0.5f));
        return sequence;
    }

    /// <summary>At the battle's start: the party area is not clipped.</summary>
    public void SetDefault() => PartyMask = false;
}

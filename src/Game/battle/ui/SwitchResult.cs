using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace BattleEngine.UI;

/// <summary>
/// The tween sequence that turns the battle layout into the result layout: the party and header slide out, the
/// curtain darkens the stage, the status rows fade, the magic circle folds, the drive controls leave to the left and
/// the enemy health panel to the right. Times are frames at <see cref="FPS"/>. A part the screen does not have is
/// left out of the sequence. Moves are measured from where each part rests when the switch starts, so the HUD's
/// authored layout decides the starting places.
/// </summary>
public sealed class SwitchResult
{
    public const float FPS = 60f;

    /// <summary>The party area slides this far up, clipped by its mask.</summary>
    public static readonly Vector2 PartyOut = new(0, 121);

    /// <summary>The header slides this far up, off the top edge.</summary>
    public static readonly Vector2 HeaderOut = new(0, 50);

    /// <summary>The drive controls leave this far to the left; the enemy panel this far to the right.</summary>
    public const float PyrelOut = -80, EnemyHpOut = 650;

    /// <summary>The guild switch drops the whole control panel this far.</summary>
    public const float ControlOut = -450;

    public RectTransform? PartyArea { get; set; }
    public RectTransform? FieldBorder { get; set; }
    public RectTransform? EnemyHp { get; set; }
    public RectTransform? HeaderBase { get; set; }
    public RectTransform? MagicCircle { get; set; }
    public RectTransform? PyrelBase { get; set; }

    /// <summary>The drive button, which leaves with the drive gauge.</summary>
    public RectTransform? PyrelButton { get; set; }
    public RectTransform? ControlField { get; set; }
    public CanvasGroup? BuffStatus { get; set; }
    public CanvasGroup? BattleStatus { get; set; }
    public CanvasGroup? EnemyHpGroup { get; set; }
    public Graphic? Curtain { get; set; }
    public Graphic? GuardIcon { get; set; }

    /// <summary>Clips the party area while it slides; off outside the switch.</summary>
    public RectMask2D? PartyAreaMask { get; set; }

    /// <summary>The curtain's opacity at the end of the switch.</summary>
    public float CurtainAlpha { get; init; } = 1f;

    /// <summary>Whether the party area is clipped while it slides.</summary>
    public bool PartyMask => PartyAreaMask is { Enabled: true };

    private static float F(float frames) => frames / FPS;

    private static Tween Fade(CanvasGroup group, float to, float seconds) => Tweens.To(() => group.Alpha, a => group.Alpha = a, to, seconds);

    private static void HideWhenDone(Tween tween, Component? part) => tween.OnComplete(() => part?.GameObject.SetActive(false));

    private static void SetMask(RectMask2D? mask, bool on)
    {
        if (mask is not null) mask.Enabled = on;
    }

    /// <summary>
    /// Takes the battle HUD's parts. The party area goes into a clipping frame of its own size and place (off until
    /// the switch plays), and the faded rows get the canvas groups they fade by.
    /// </summary>
    public void Bind(CanvasRoot hud)
    {
        UseParty(hud.Party);
        EnemyHp = hud.EnemyHitPoint.GameObject.GetComponent<RectTransform>();
        EnemyHpGroup = Group(EnemyHp!);
        HeaderBase = hud.Header.GameObject.GetComponent<RectTransform>();
        PyrelBase = hud.PyrelGauge.GameObject.GetComponent<RectTransform>();
        PyrelButton = hud.PyrelDrive.GameObject.GetComponent<RectTransform>();
        ControlField = hud.Control;
        BuffStatus = Group(hud.Buffs);
        BattleStatus = Group(hud.ClockCounter.GameObject.GetComponent<RectTransform>()!);
    }

    private static CanvasGroup Group(RectTransform part) => part.GameObject.GetComponent<CanvasGroup>() ?? part.GameObject.AddComponent<CanvasGroup>();

    /// <summary>The party area to slide, put into a clipping frame of its size and place (once; off until the switch).</summary>
    public void UseParty(RectTransform area) => (PartyArea, PartyAreaMask) = Masked(area);

    private static (RectTransform Area, RectMask2D Mask) Masked(RectTransform area)
    {
        if (area.Parent?.GameObject.GetComponent<RectMask2D>() is { } existing) return (area, existing);
        var frame = new GameObject(area.GameObject.Name + "Mask").AddComponent<RectTransform>();
        frame.SetParent(area.Parent, worldPositionStays: false);
        frame.SetSiblingIndex(area.GetSiblingIndex());
        (frame.AnchorMin, frame.AnchorMax, frame.Pivot) = (area.AnchorMin, area.AnchorMax, area.Pivot);
        (frame.SizeDelta, frame.AnchoredPosition) = (area.SizeDelta, area.AnchoredPosition);
        var mask = frame.GameObject.AddComponent<RectMask2D>();
        mask.Enabled = false;
        area.SetParent(frame, worldPositionStays: false);
        area.AnchorMin = area.AnchorMax = new Vector2(0.5f, 0.5f);
        area.Pivot = new Vector2(0.5f, 0.5f);
        area.AnchoredPosition = Vector2.Zero;
        return (area, mask);
    }

    private static Tween Slide(RectTransform part, Vector2 by, float seconds, Ease ease) =>
        part.DOAnchorPos(part.AnchoredPosition + by, seconds).SetEase(ease);

    /// <summary>The normal result's switch, about 70 frames; the party mask is on while it plays.</summary>
    public Sequence Play()
    {
        SetMask(PartyAreaMask, true);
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
            var t = Slide(PartyArea, PartyOut, F(40), Ease.InQuad);
            HideWhenDone(t, PartyArea);
            sequence.Insert(0, t);
        }
        if (HeaderBase is not null)
        {
            var t = Slide(HeaderBase, HeaderOut, F(40), Ease.InQuad);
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
        foreach (var part in new[] { PyrelBase, PyrelButton })
        {
            if (part is null) continue;
            var t = Slide(part, new Vector2(PyrelOut, 0), F(40), Ease.InQuad);
            HideWhenDone(t, part);
            sequence.Insert(0, t);
        }
        if (EnemyHp is not null) sequence.Insert(F(40), Slide(EnemyHp, new Vector2(EnemyHpOut, 0), F(30), Ease.InQuad));
        if (EnemyHpGroup is not null) sequence.Insert(F(55), Fade(EnemyHpGroup, 0, F(15)));
        // The sequence's length even when parts are missing: the pages follow at the same moment.
        sequence.Insert(F(70), Tweens.To(() => 0f, _ => { }, 1f, 0f));
        sequence.OnComplete(() => SetMask(PartyAreaMask, false));
        return sequence;
    }

    /// <summary>The guild result's switch: four parts together over half a second.</summary>
    public Sequence PlayGuild()
    {
        var sequence = Tweens.Sequence().SetUpdate(true);
        if (HeaderBase is not null)
        {
            var t = Slide(HeaderBase, HeaderOut, 0.5f, Ease.InCubic);
            HideWhenDone(t, HeaderBase);
            sequence.Insert(0, t);
        }
        if (ControlField is not null)
        {
            var t = Slide(ControlField, new Vector2(0, ControlOut), 0.5f, Ease.InCubic);
            HideWhenDone(t, ControlField);
            sequence.Insert(0, t);
        }
        foreach (var part in new[] { PyrelBase, PyrelButton })
        {
            if (part is null) continue;
            var t = Slide(part, new Vector2(PyrelOut, 0), 0.5f, Ease.InCubic);
            HideWhenDone(t, part);
            sequence.Insert(0, t);
        }
        if (BattleStatus is not null) sequence.Insert(0, Fade(BattleStatus, 0, 0.5f));
        return sequence;
    }

    /// <summary>At the battle's start: the party area is not clipped.</summary>
    public void SetDefault() => SetMask(PartyAreaMask, false);
}

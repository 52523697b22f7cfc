/*
 * Draws one owned weapon in a list cell and animates its face picture and damage sparks. Setup
 * fills the cell for a chosen view, while FillWeapon and InActive give subclasses a shared fill
 * and a way to blank the cell first. Both fills end in SetHealth, which grades LP and HP into
 * markers and, for hurt HP, calls SetDamageEffect to prepare the sparks. From then on Update steps
 * the face and runs the spark cycle, which lives in the paired arrays _timers and _effects.
 * OnDisable rewinds the sparks, and OnDestroy ends the face's fade.
 */
using System.Globalization;
using System.Numerics;
using Model;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel.Sort;

namespace Vorel.UI;

/// <summary>A list cell of one owned weapon spirit: name, numbers of the chosen view, icons, states and health markers.</summary>
public class UserWeaponListItem : Behaviour
{
    /// <summary>
    /// Sizes both spark arrays and bounds the loops over them, so one index means the same spark in
    /// each.
    /// </summary>
    private const int EffectCount = 3;

    /// <summary>
    /// Seconds the spark in the same slot of _effects still waits before its next step;
    /// UpdateDamageEffect counts them down.
    /// </summary>
    private readonly float[] _timers = new float[EffectCount];
    /// <summary>
    /// Slots stay null until the first fill with hurt HP clones the sparks; later fills of this
    /// cell use the same clones.
    /// </summary>
    private readonly Animator?[] _effects = new Animator?[EffectCount];
    private readonly DelayedPicture _face = new();
    /// <summary>
    /// Raised by Setup and not lowered again, so an Awake that follows the first fill does not
    /// switch both panels back on.
    /// </summary>
    private bool _filled;

    public TickerText? WeaponName { get; set; }
    [DistanceField] public Text? KarmaNumber { get; set; }
    [DistanceField] public Text? LevelNumber { get; set; }
    [DistanceField] public Text? LevelDenom { get; set; }
    [DistanceField] public Text? PdLevelNumber { get; set; }
    [DistanceField] public Text? PdLevelDenom { get; set; }
    [DistanceField] public Text? MaxHpNumber { get; set; }
    [DistanceField] public Text? MaxMpNumber { get; set; }
    [DistanceField] public Text? LpNumber { get; set; }
    [DistanceField] public Text? LpDenom { get; set; }
    [DistanceField] public Text? PowerNumber { get; set; }
    [DistanceField] public Text? HitNumber { get; set; }
    [DistanceField] public Text? HpPercent { get; set; }
    [DistanceField] public Text? MpPercent { get; set; }
    public Image? RarityIcon { get; set; }
    public Image? TypeIcon { get; set; }
    public Image? ElementIcon { get; set; }
    public Image? DeckIcon { get; set; }
    public Image? AtkRank { get; set; }
    public Image? DefRank { get; set; }
    public Image? BreakRank { get; set; }
    public RawImage? FaceImage { get; set; }
    public GameObject? FaceLoading { get; set; }
    public GameObject? ParameterObject { get; set; }
    public GameObject? ConditionObject { get; set; }
    public Image? HpBar { get; set; }
    public Image? MpBar { get; set; }
    public RectTransform? HpGaugeRect { get; set; }
    public RectTransform? MpGaugeRect { get; set; }
    public GameObject? Assistant { get; set; }
    public GameObject? Favorite { get; set; }
    public GameObject? HuntLabel { get; set; }
    public GameObject? RepairLabel { get; set; }
    public GameObject? DownLabel { get; set; }
    public GameObject? LostLabel { get; set; }
    public GameObject? StorageLabel { get; set; }
    public GameObject? MpEmpty { get; set; }
    public GameObject? LostIcon { get; set; }
    public GameObject? BreakIcon { get; set; }
    public GameObject? LpDanger { get; set; }
    public GameObject? LpWarning { get; set; }
    public GameObject? HpDanger { get; set; }
    public GameObject? HpWarning { get; set; }
    public AffectionIcon? AffectionIcon { get; set; }
    public GameObject? BlackFilter { get; set; }
    public Image? Remodel1Image { get; set; }
    public Image? Remodel2Image { get; set; }
    public Sprite?[] Remodel1Sprites { get; set; } = [];
    public Sprite?[] Remodel2Sprites { get; set; } = [];
    public TemplateObject? DamageEffect { get; set; }
    public RectTransform? EffectParent { get; set; }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>A new cell stands with both views until its first fill picks one.</summary>
    protected override void Awake()
    {
        // A list fills a copied row before it first wakes; that fill's view stands.
        if (_filled) return;
        ConditionObject?.SetActive(true);
        ParameterObject?.SetActive(true);
    }

    /// <summary>
    /// Fills the whole cell for one weapon. A null uWeapon throws, but a weapon missing from the
    /// master data does not: its name becomes empty, its total hit 0, and its icons are looked up
    /// with an empty code or id 0. The repair label has to be set before the closing SetHealth
    /// call, which reads it.
    /// </summary>
    public void Setup(UserWeapon uWeapon, RVorelTexture? texture, bool filter, bool remodel, WeaponSort.View view)
    {
        ArgumentNullException.ThrowIfNull(uWeapon);
        _filled = true;
        ConditionObject?.SetActive(view == WeaponSort.View.Condition);
        ParameterObject?.SetActive(view == WeaponSort.View.Parameter);

        _face.Start(FaceImage, FaceLoading, texture);

        // SetHealth can turn the sparks on but not off, so they go off here first; otherwise a
        // cell reused for an unhurt weapon would keep the sparks of the last one.
        EffectParent?.GameObject.SetActive(false);
        BlackFilter?.SetActive(filter);

        var weapon = uWeapon.TryGetWeapon();
        WeaponName?.SetText(weapon?.name ?? string.Empty);
        Write(KarmaNumber, N(uWeapon.mature));
        Write(LevelNumber, N(uWeapon.level));
        Write(LevelDenom, "/" + N(uWeapon.max_level));

        // Only the figures of the chosen view are written; the labels of the other view keep what
        // an earlier fill gave them, and its panel is already hidden.
        if (view == WeaponSort.View.Condition)
        {
            AffectionIcon?.GameObject.SetActive(true);
            Write(PowerNumber, Thousands(uWeapon.Power));
            Write(MaxHpNumber, Thousands(uWeapon.max_hp));
            Write(HpPercent, uWeapon.HpPercentView + "%");
            Write(MaxMpNumber, Thousands(uWeapon.max_mp));
            Write(MpPercent, uWeapon.MpPercentView + "%");
            Write(LpNumber, N(uWeapon.lp));
            Write(LpDenom, "/" + N(uWeapon.max_lp));
            if (HpBar is not null) HpBar.FillAmount = uWeapon.HpRate;
            if (MpBar is not null) MpBar.FillAmount = uWeapon.MpRate;
            // Placed after the percent texts are written, because RideGauge measures the label's
            // preferred width.
            RideGauge(HpPercent, HpGaugeRect, uWeapon.HpRate);
            RideGauge(MpPercent, MpGaugeRect, uWeapon.MpRate);
        }
        else if (view == WeaponSort.View.Parameter)
        {
            AffectionIcon?.GameObject.SetActive(true);
            Write(HitNumber, N(weapon?.TotalHit ?? 0));
            Write(PdLevelNumber, N(uWeapon.weapon_arts_level));
            Write(PdLevelDenom, "/" + N(uWeapon.max_weapon_arts_level));
            SetIcon(AtkRank, IconAtlas.ParameterRank(uWeapon.attack_rank ?? string.Empty));
            SetIcon(DefRank, IconAtlas.ParameterRank(uWeapon.defense_rank ?? string.Empty));
            SetIcon(BreakRank, IconAtlas.ParameterRank(uWeapon.break_rank ?? string.Empty));
        }

        SetIcon(RarityIcon, IconAtlas.RarityIcon(weapon?.rarity_code ?? string.Empty));
        SetIcon(TypeIcon, IconAtlas.WeaponTypeLargeIcon(weapon?.weapon_type_id ?? 0));
        SetIcon(ElementIcon, IconAtlas.ElementListIcon(weapon?.element_id ?? 0));

        Assistant?.SetActive(GameData.AssistantUserWeaponId == uWeapon.id);
        Favorite?.SetActive(uWeapon.favorite);
        SetRemodel(remodel, uWeapon.weapon_base_id, weapon);

        var sequence = uWeapon.UserDeckSequence();
        // Deck sequences count from 1, so any lower value hides the marker and leaves its sprite
        // alone.
        DeckIcon?.GameObject.SetActive(sequence >= 1);
        if (sequence >= 1) SetIcon(DeckIcon, IconAtlas.PartyListIcon(sequence));

        AffectionIcon?.Setup(uWeapon);
        RepairLabel?.SetActive(uWeapon.in_dock);
        HuntLabel?.SetActive(uWeapon.hunting);
        SetHealth(WeaponHealth.LpCheck(uWeapon.lp, uWeapon.max_lp), WeaponHealth.HpCheck(uWeapon.hp, uWeapon.max_hp));
    }

    /// <summary>Shows the health markers of the LP and HP grades (the repair label must already be set).</summary>
    public void SetHealth(WeaponHealth.Status lp, WeaponHealth.Status hp)
    {
        // These eight markers start from off on each call. RepairLabel and StorageLabel are left
        // out because they are input here: the code below reads their state to decide which labels
        // may show.
        foreach (var marker in new[] { DownLabel, LostLabel, LostIcon, BreakIcon, LpDanger, LpWarning, HpDanger, HpWarning })
            marker?.SetActive(false);
        var inRepair = RepairLabel is { ActiveSelf: true };
        switch (lp)
        {
            case WeaponHealth.Status.Warning: LpWarning?.SetActive(true); break;
            case WeaponHealth.Status.Danger: LpDanger?.SetActive(true); break;
            case WeaponHealth.Status.Broken:
                LostIcon?.SetActive(true);
                // In repair the lost icon still shows, but the lost label gives way to the repair
                // label.
                if (!inRepair) LostLabel?.SetActive(true);
                break;
        }
        // Normal HP ends the work, so poor LP alone brings neither the break icon nor sparks.
        if (hp == WeaponHealth.Status.Normal) return;
        // The lost icon, set by the LP switch above, takes precedence: LP Broken with HP Danger
        // shows LostIcon, HpDanger and the sparks, but no BreakIcon.
        if (LostIcon is not { ActiveSelf: true }) BreakIcon?.SetActive(true);
        SetDamageEffect();
        switch (hp)
        {
            case WeaponHealth.Status.Warning: HpWarning?.SetActive(true); break;
            case WeaponHealth.Status.Danger: HpDanger?.SetActive(true); break;
            case WeaponHealth.Status.Broken:
                // The down label has the lowest rank of the state labels and shows only when
                // repair, lost and storage are all off.
                if (!inRepair && LostLabel is not { ActiveSelf: true } && StorageLabel is not { ActiveSelf: true }) DownLabel?.SetActive(true);
                break;
        }
    }

    /// <summary>
    /// What a fill may have shown before: the face behind its loading mark, the deck icon, the sparks and every mark
    /// and label. A recycled cell shows nothing of the girl it showed last.
    /// </summary>
    protected void InActive()
    {
        if (FaceImage is not null)
        {
            FaceImage.Enabled = false;
            FaceImage.Texture = null;
        }
        FaceLoading?.SetActive(true);
        DeckIcon?.GameObject.SetActive(false);
        EffectParent?.GameObject.SetActive(false);
        foreach (var o in new[] { Assistant, MpEmpty, DownLabel, RepairLabel, LostLabel, StorageLabel, LostIcon, BreakIcon, LpDanger, LpWarning, HpDanger, HpWarning })
            o?.SetActive(false);
        AffectionIcon?.GameObject.SetActive(false);
    }

    /// <summary>
    /// The weapon display the choosing lists and the memo's slot cards share: karma, HP gauge, ranks, rarity, type and
    /// element, assistant and favourite, deck picture (clamped to <paramref name="deckSequences"/>), affection, repair and
    /// hunt, the MP gauge and its mark, then the health marks and sparks. Names and figures differ per cell and are the
    /// caller's; a storage label the caller shows first keeps the down label hidden.
    /// </summary>
    protected void FillWeapon(UserWeapon uWeapon, Image? mpBar, IReadOnlyList<Sprite?> deckSequences)
    {
        var weapon = uWeapon.TryGetWeapon();
        Write(KarmaNumber, N(uWeapon.mature));
        if (HpBar is not null) HpBar.FillAmount = uWeapon.HpRate;
        ShowIcon(AtkRank, IconAtlas.ParameterRank(uWeapon.attack_rank ?? string.Empty));
        ShowIcon(DefRank, IconAtlas.ParameterRank(uWeapon.defense_rank ?? string.Empty));
        ShowIcon(RarityIcon, IconAtlas.RarityIcon(weapon?.rarity_code ?? string.Empty));
        ShowIcon(TypeIcon, IconAtlas.WeaponTypeLargeIcon(weapon?.weapon_type_id ?? 0));
        ShowIcon(ElementIcon, IconAtlas.ElementListIcon(weapon?.element_id ?? 0));
        Assistant?.SetActive(GameData.AssistantUserWeaponId == uWeapon.id);
        Favorite?.SetActive(uWeapon.favorite);
        var sequence = uWeapon.UserDeckSequence();
        // Without a deck the icon is not touched, so a reused cell relies on InActive having
        // hidden it before this fill.
        if (sequence > 0 && DeckIcon is not null)
        {
            DeckIcon.GameObject.SetActive(true);
            ShowIcon(DeckIcon, DeckPicture(deckSequences, sequence));
        }
        if (AffectionIcon is not null)
        {
            AffectionIcon.GameObject.SetActive(true);
            AffectionIcon.Setup(uWeapon);
        }
        RepairLabel?.SetActive(uWeapon.in_dock);
        HuntLabel?.SetActive(uWeapon.hunting);
        // The gauge comes from the caller's argument; the MpBar property is not used on this path.
        if (mpBar is not null) mpBar.FillAmount = uWeapon.MpRate;
        // Any shortfall shows this mark, not just an empty gauge: 99 of 100 MP is enough.
        MpEmpty?.SetActive(uWeapon.mp < uWeapon.max_mp);
        // Comes last because it reads the repair label set above and the storage label the caller
        // may have shown.
        SetHealth(WeaponHealth.LpCheck(uWeapon.lp, uWeapon.max_lp), WeaponHealth.HpCheck(uWeapon.hp, uWeapon.max_hp));
    }

    /// <summary>The picture at a data-given index (deck sequence, job rarity) counted from 1, clamped to the pictures there are.</summary>
    public static Sprite? DeckPicture(IReadOnlyList<Sprite?> pictures, int sequence) =>
        pictures.Count == 0 ? null : pictures[Math.Clamp(sequence - 1, 0, pictures.Count - 1)];

    /// <summary>
    /// Sizes a picture to fit the box the template gave its image (remembered in <paramref name="frame"/> on first use),
    /// keeping its shape, for pictures larger than their cells.
    /// </summary>
    protected static void FitInto(RawImage image, Texture texture, ref Vector2? frame)
    {
        // Leaves before the division below can meet a zero size, and before the box is remembered.
        if (texture.Width < 1 || texture.Height < 1) return;
        var rt = image.RectTransform;
        // The box is read from the image only once. Reading it each time would take the already
        // fitted size as the box, and the picture would shrink from one texture to the next.
        var box = frame ??= rt.SizeDelta;
        // The smaller ratio makes both sides fit: a 400 by 200 texture in a 100 by 100 box gives
        // min(0.25, 0.5) = 0.25, so the image becomes 100 by 50.
        var scale = MathF.Min(box.X / texture.Width, box.Y / texture.Height);
        rt.SizeDelta = new Vector2(texture.Width * scale, texture.Height * scale);
    }

    /// <summary>An icon sized to its sprite, the image off when there is none.</summary>
    protected static void ShowIcon(Image? image, Sprite? sprite)
    {
        // Unlike SetIcon, this also switches the image on or off with the sprite, so a failed
        // lookup leaves no blank image and a later good one brings it back.
        if (image is null) return;
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
        if (sprite is not null) image.SetNativeSize();
    }

    protected override void Update()
    {
        UpdateFace(fade: true);
        UpdateDamageEffect();
    }

    /// <summary>
    /// Hides the sparks and restores their staggered waits, so a cell that is shown again starts
    /// its cycle afresh and not halfway through an animation.
    /// </summary>
    protected override void OnDisable()
    {
        for (var i = 0; i < EffectCount; i++)
        {
            _effects[i]?.GameObject.SetActive(false);
            _timers[i] = i * 0.5f;
        }
    }

    private void UpdateFace(bool fade) => _face.Step(FaceImage, FaceLoading, fade);

    /// <summary>
    /// Shows a mark for each of the first two evolution stages that the weapon's family has, lit or
    /// unlit by whether this weapon has reached it. Both marks are hidden first, so they stay off
    /// when remodel is false, the weapon is unknown or no stage matches.
    /// </summary>
    private void SetRemodel(bool remodel, int baseId, Weapon? own)
    {
        Remodel1Image?.GameObject.SetActive(false);
        Remodel2Image?.GameObject.SetActive(false);
        if (!remodel || own is null) return;
        var reached = own.evolve_count;
        foreach (var w in MasterData.Weapons ?? [])
        {
            // A stage counts only if its weapon is displayable, shares the base id and has a
            // recipe that GetEvolutionAfterRecipe finds.
            if (!w.displayable || w.base_id != baseId || MasterData.GetEvolutionAfterRecipe(w.id) is null) continue;
            var (image, sprites) = w.evolve_count switch
            {
                1 => (Remodel1Image, Remodel1Sprites),
                2 => (Remodel2Image, Remodel2Sprites),
                _ => (null, []),
            };
            if (image is null) continue;
            image.GameObject.SetActive(true);
            // Index 1 is the reached sprite and 0 the other: a weapon with evolve_count 1 gets
            // index 1 for stage 1 and index 0 for stage 2.
            var index = w.evolve_count <= reached ? 1 : 0;
            // With too short a sprite array the mark still shows, with the sprite it already had.
            if (index < sprites.Length) image.Sprite = sprites[index];
        }
    }

    /// <summary>
    /// Gets the sparks ready but shows none: it turns the parent on, clones what is missing and
    /// sets each wait. UpdateDamageEffect does the showing.
    /// </summary>
    private void SetDamageEffect()
    {
        if (EffectParent is null || DamageEffect?.gameObject is null) return;
        EffectParent.GameObject.SetActive(true);
        for (var i = 0; i < EffectCount; i++)
        {
            _effects[i] ??= DamageEffect.CloneAsChildren(EffectParent).GetComponent<Animator>();
            if (_effects[i] is not { } effect) continue;
            effect.Transform.LocalScale = new Vector3(0.8f);
            // The sparks pop by turns for as long as the cell shows.
            effect.Ambient = true;
            // The clones take the cell's layer, children included, so they are drawn with whatever
            // draws the cell.
            effect.GameObject.SetLayerRecursively(GameObject.Layer);
            effect.GameObject.SetActive(false);
            // Waits of 0, 0.5 and 1 second keep the three sparks from popping together.
            _timers[i] = i * 0.5f;
        }
    }

    /// <summary>
    /// Moves each spark through its cycle: wait, appear at a random spot, play once, hide, wait
    /// about a second. A spark takes at most one of these steps per frame.
    /// </summary>
    private void UpdateDamageEffect()
    {
        // The parent's active state is the on/off switch for the sparks; while it is hidden the
        // waits stand still too.
        if (EffectParent is null || !EffectParent.GameObject.ActiveInHierarchy) return;
        for (var i = 0; i < EffectCount; i++)
        {
            if (_effects[i] is not { } effect) continue;
            if (_timers[i] > 0)
            {
                _timers[i] -= Time.DeltaTime;
                continue;
            }
            if (effect.GameObject.ActiveSelf)
            {
                // A normalized time of 1 marks the end of the first play-through, so a spark is
                // left alone until then.
                if (effect.GetCurrentAnimatorStateInfo(0).NormalizedTime < 1f) continue;
                effect.GameObject.SetActive(false);
                // Adding, where assigning would also work, carries over the overshoot of the last
                // wait: a timer at -0.01 becomes 0.99, which keeps the rhythm independent of frame
                // length.
                _timers[i] += 1f;
                continue;
            }
            // The random values scale the rectangle's size from its corner: with X at -50, a width
            // of 100 and a value of 0.25, the spark lands at x = -25. Its depth is kept.
            var area = EffectParent.Rect;
            var random = RandomSource.Shared;
            var local = effect.Transform.LocalPosition;
            effect.Transform.LocalPosition = new Vector3(
                area.X + random.Value * area.Width,
                area.Y + random.Value * area.Height,
                local.Z);
            effect.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Moves a percent label along with the end of its gauge, but not further left than its own
    /// width plus 2. With a gauge 100 wide and a label 30 wide, a rate of 0.5 gives max(32, 48) =
    /// 48, and 0.1 gives max(32, 8) = 32.
    /// </summary>
    private static void RideGauge(Text? label, RectTransform? gauge, float rate)
    {
        if (label is null || gauge is null) return;
        var x = MathF.Max(label.PreferredWidth + 2, gauge.Rect.Width * rate - 2);
        label.RectTransform.AnchoredPosition = new Vector2(x, 0);
    }

    /// <summary>
    /// Swaps the sprite and takes its native size, but leaves the image's Enabled state as it is;
    /// ShowIcon is the variant that changes it.
    /// </summary>
    private static void SetIcon(Image? image, Sprite? sprite)
    {
        if (image is null) return;
        image.Sprite = sprite;
        if (sprite is not null) image.SetNativeSize();
    }

    private static void Write(Text? label, string value)
    {
        if (label is not null) label.Value = value;
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Groups digits the same way whatever the device language: 12345 becomes 12,345 and 0 stays 0.
    /// </summary>
    private static string Thousands(int value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    // The fade is kept between pictures, so it goes only with the cell.
    protected override void OnDestroy() => _face.Kill();
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace BattleEngine.UI;

/// <summary>
/// The weapon drop page: one tile per dropped girl in drop order, each appearing with a flash and a popping ribbon.
/// A girl new to the player stops the reveal after her tile and is presented over the result; result taps are held
/// back until the presentation closes, then the remaining tiles follow.
/// </summary>
public sealed class RewardWeapon : Behaviour
{
    public const string ControllerName = "RewardWeapon";

    /// <summary>How far apart the tiles start.</summary>
    public const float TileStep = 0.1f;

    public const int Columns = 4;
    public const int Rows = 2;

    private static readonly Vector2 Cell = new(145, 215);

    private Animator _animator = null!;
    private RectTransform _grid = null!;
    private Sequence? _pending;

    /// <summary>The tiles of the last set-up, in drop order.</summary>
    public List<RewardWeaponUnit> Units { get; } = [];

    /// <summary>Builds the page's grid on the result's weapon page; the result layer calls it once.</summary>
    public static RewardWeapon Create(RectTransform page)
    {
        var reward = page.GameObject.AddComponent<RewardWeapon>();
        page.GameObject.AddComponent<CanvasGroup>();
        reward._animator = page.GameObject.AddComponent<Animator>();
        reward._animator.RuntimeAnimatorController = AnimatorController.Load(Engine.Current.Content, ControllerName);
        reward._animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        reward._grid = Ui.Node(page, "Grid", new Vector2(0, -25), new Vector2(Columns * Cell.X, Rows * Cell.Y));
        return reward;
    }

    protected override void OnDestroy() => _pending?.Kill();

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (value) _animator.Rebind();
    }

    /// <summary>One tile per drop in order, each hidden until it is played; the tiles of an earlier set-up go.</summary>
    public void Setup(ResultDrops drops)
    {
        foreach (var unit in Units) Destroy(unit.GameObject);
        Units.Clear();
        var rows = Math.Max(Rows, (drops.Weapons.Count + Columns - 1) / Columns);
        // More drops than the page holds: the grid shrinks to keep every tile on the page.
        _grid.LocalScale = new Vector3(Rows / (float)rows, Rows / (float)rows, 1);
        for (var i = 0; i < drops.Weapons.Count; i++)
        {
            var at = new Vector2((i % Columns - (Columns - 1) / 2f) * Cell.X, ((rows - 1) / 2f - i / Columns) * Cell.Y);
            var unit = RewardWeaponUnit.Create(_grid, i, at);
            unit.Setup(drops.Weapons[i]);
            Units.Add(unit);
        }
    }

    /// <summary>Brings the page in; ends once the entrance has played.</summary>
    public IEnumerator ShowReward()
    {
        _animator.SetBool("IsShow", true);
        while (true)
        {
            var info = _animator.GetCurrentAnimatorStateInfo(0);
            if (info.IsName("In") && info.NormalizedTime >= 1) yield break;
            yield return null;
        }
    }

    /// <summary>Takes the page out; ends once it rests hidden.</summary>
    public IEnumerator HideReward()
    {
        if (!_animator.IsActiveAndEnabled) yield break;
        _animator.SetBool("IsShow", false);
        while (!_animator.GetCurrentAnimatorStateInfo(0).IsName("Idle")) yield return null;
    }

    /// <summary>
    /// The tiles appear <see cref="TileStep"/> apart; after the tile of a girl new to the player the reveal waits for her
    /// presentation (result taps held back meanwhile), and the tiles after her start again from a new timeline.
    /// </summary>
    public IEnumerator Play(SceneState state)
    {
        _pending = null;
        for (var i = 0; i < Units.Count; i++)
        {
            _pending ??= Tweens.Sequence().SetUpdate(true);
            _pending.Insert(i * TileStep, Units[i].ShowTween());
            if (Units[i].Drop.Status != DropStatus.New || MasterData.GetWeapon(Units[i].Drop.WeaponId) is not { } weapon) continue;
            while (Playing(_pending)) yield return null;
            state.ResultTapTaboo = true;
            NewGirl.NewGirlManager.Show(weapon, () => state.ResultTapTaboo = false);
            while (state.ResultTapTaboo) yield return null;
            _pending = null;
        }
        if (_pending is { } last)
            while (Playing(last)) yield return null;
        _pending = null;
    }

    private static bool Playing(Tween tween) => tween.IsActive && tween.IsPlaying && !tween.IsComplete;

    /// <summary>Stops the reveal where it is (the result was left).</summary>
    public void Stop()
    {
        _pending?.Kill();
        _pending = null;
    }
}

/// <summary>One dropped girl's tile: her card, her weapon type and element, and a ribbon for her drop status.</summary>
public sealed class RewardWeaponUnit : Behaviour
{
    public const float FlashSeconds = 0.15f;
    public const float RibbonSeconds = 0.2f;
    public const float RibbonScale = 0.8f;
    public const float FadeSeconds = 0.3f;
    public const float FlashAt = 0.2f;

    /// <summary>How long a tile takes to appear.</summary>
    public const float Seconds = FlashAt + 2 * FlashSeconds + RibbonSeconds;

    private static readonly Vector2 PictureSize = new(132, 176);

    /// <summary>The ribbons by index: a new (or plain) drop, a limit break, the limit reached.</summary>
    public static readonly (string Caption, Color Colour)[] Ribbons =
    [
        ("NEW", Ui.Rgba(220, 60, 80)), ("限界突破", Ui.Rgba(60, 130, 220)), ("MAX", Ui.Rgba(220, 160, 30)),
    ];

    private CanvasGroup _group = null!;
    private RawImage _image = null!;
    private RawImage _mask = null!;
    private Image _typeIcon = null!;
    private Image _elementIcon = null!;
    private Image _ribbon = null!;
    private Text _ribbonCaption = null!;

    public ResultDropWeapon Drop { get; private set; } = new();

    /// <summary>Which ribbon the tile shows (an index into <see cref="Ribbons"/>).</summary>
    public int Ribbon { get; private set; }

    public float Alpha => _group.Alpha;
    public float FlashAlpha => _mask.Color.A;
    public Vector3 RibbonSize => _ribbon.Transform.LocalScale;
    public bool HasIcons => _typeIcon.GameObject.ActiveSelf && _elementIcon.GameObject.ActiveSelf;
    public Texture? Picture => _image.Texture;

    internal static RewardWeaponUnit Create(RectTransform grid, int index, Vector2 at)
    {
        var root = Ui.Node(grid, "Unit" + index.ToString(CultureInfo.InvariantCulture), at, new Vector2(140, 205));
        var unit = root.GameObject.AddComponent<RewardWeaponUnit>();
        unit._group = root.GameObject.AddComponent<CanvasGroup>();
        Ui.Box(root, "Frame", new Vector2(0, 8), PictureSize + new Vector2(8, 8), Ui.Rgba(236, 226, 206));
        unit._image = Ui.Picture(root, "Image", new Vector2(0, 8), PictureSize);
        // The flash is a white sheet over the picture, faded in and out.
        unit._mask = Ui.Picture(root, "Mask", new Vector2(0, 8), PictureSize);
        unit._typeIcon = Ui.Box(root, "Type", new Vector2(-48, -92), new Vector2(40, 40), Color.White);
        unit._elementIcon = Ui.Box(root, "Element", new Vector2(-6, -92), new Vector2(40, 40), Color.White);
        unit._ribbon = Ui.Box(root, "Ribbon", new Vector2(28, 84), new Vector2(104, 34), Ribbons[0].Colour);
        unit._ribbonCaption = Ui.Label(unit._ribbon.RectTransform, "Caption", Vector2.Zero, new Vector2(104, 34), Ribbons[0].Caption, 20, Color.White);
        return unit;
    }

    protected override void OnDestroy() => Tweens.Kill(this);

    public void Setup(ResultDropWeapon drop)
    {
        Drop = drop;
        if (MasterData.GetWeapon(drop.WeaponId) is { } weapon)
        {
            // The small icons may be missing from the atlas: the common ones stand in.
            Put(_typeIcon, IconAtlas.WeaponTypeIcon(weapon.weapon_type_id) ?? IconAtlas.WeaponTypeMiniIcon(weapon.weapon_type_id));
            Put(_elementIcon, IconAtlas.ElementSmallIcon(weapon.element_id) ?? IconAtlas.ElementIcon(weapon.element_id));
        }
        else
        {
            _typeIcon.GameObject.SetActive(false);
            _elementIcon.GameObject.SetActive(false);
        }
        Ribbon = drop.Status switch { DropStatus.Reinforce => 1, DropStatus.Maximum => 2, _ => 0 };
        _ribbon.Color = Ribbons[Ribbon].Colour;
        _ribbonCaption.Value = Ribbons[Ribbon].Caption;
        _ribbon.Transform.LocalScale = Vector3.Zero;
        var texture = BattleManager.HasBattle ? BattleManager.Asset.WeaponCard(drop.WeaponId)?.texture : null;
        _image.Texture = texture;
        _image.Color = texture is null ? Ui.Rgba(120, 90, 140) : Color.White;
        _image.Enabled = true;
        _mask.Color = Color.White.WithAlpha(0);
        _mask.Enabled = true;
        _group.Alpha = 0;
    }

    private static void Put(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.GameObject.SetActive(sprite is not null);
    }

    /// <summary>The tile's appearance, not yet played: it fades in, the flash comes and goes from 0.2 s, then the ribbon pops.</summary>
    public Sequence ShowTween()
    {
        var inner = Tweens.Sequence()
            .Append(Tweens.Value(0, 1, FlashSeconds, a => _mask.Color = _mask.Color.WithAlpha(a)).SetEase(Ease.OutSine))
            .Append(Tweens.Value(1, 0, FlashSeconds, a => _mask.Color = _mask.Color.WithAlpha(a)).SetEase(Ease.InSine))
            .Append(_ribbon.Transform.DOScale(RibbonScale, RibbonSeconds).SetEase(Ease.OutBack));
        return Tweens.Sequence()
            .Append(Tweens.Value(0, 1, FadeSeconds, a => _group.Alpha = a))
            .Insert(FlashAt, inner)
            .SetUpdate(true);
    }
}

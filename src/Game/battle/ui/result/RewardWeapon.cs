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
public sealed class RewardWeapon : ResultPage
{
    public const string PrefabName = "ResultWeapon";

    /// <summary>How far apart the tiles start.</summary>
    public const float TileStep = 0.1f;

    public const int Columns = 4;
    public const int Rows = 2;

    [SerializeField, Required] private TemplateObject _weaponPrefab = null!;
    [SerializeField, Required] private GridLayoutGroup _grid = null!;
    private Sequence? _pending;
    private float _rowsHeight;

    /// <summary>The tiles of the last set-up, in drop order.</summary>
    public List<RewardWeaponUnit> Units { get; } = [];

    /// <summary>The ribbons' pictures (<see cref="RewardWeaponUnit.Icons"/>), given to the template and every tile once they load.</summary>
    public void SetRibbon(int index, Sprite? sprite)
    {
        _weaponPrefab.Transform.GameObject.GetComponent<RewardWeaponUnit>()?.SetIcon(index, sprite);
        foreach (var unit in Units) unit.SetIcon(index, sprite);
    }

    protected override void OnDestroy() => _pending?.Kill();

    public new void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (value) Animator.Rebind();
    }

    /// <summary>One tile per drop in order, each hidden until it is played; the tiles of an earlier set-up go.</summary>
    public void Setup(ResultDrops drops)
    {
        foreach (var unit in Units) RewardItem.Drop(unit.GameObject);
        Units.Clear();
        var grid = (RectTransform)_grid.Transform;
        if (_rowsHeight <= 0) _rowsHeight = grid.SizeDelta.Y;
        var rows = Math.Max(Rows, (drops.Weapons.Count + Columns - 1) / Columns);
        // More drops than the page holds: the grid grows by rows and shrinks to keep every tile on the page.
        grid.SizeDelta = new Vector2(grid.SizeDelta.X, _rowsHeight * rows / Rows);
        grid.LocalScale = new Vector3(Rows / (float)rows, Rows / (float)rows, 1);
        var scale = _weaponPrefab.Transform.LocalScale;
        for (var i = 0; i < drops.Weapons.Count; i++)
        {
            var copy = _weaponPrefab.CloneAsChildren(grid);
            copy.Name = "Unit" + i.ToString(CultureInfo.InvariantCulture);
            copy.Transform.LocalScale = scale;
            copy.SetActive(true);
            var unit = copy.GetComponent<RewardWeaponUnit>()!;
            unit.Setup(drops.Weapons[i]);
            Units.Add(unit);
        }
    }

    /// <summary>Brings the page in; ends once the entrance has played.</summary>
    public IEnumerator ShowReward() => Raise("IsShow", "In");

    /// <summary>Takes the page out; ends once it rests hidden.</summary>
    public IEnumerator HideReward() => Lower("IsShow");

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

    [SerializeField, Required] private CanvasGroup _canvasGroup = null!;
    [SerializeField, Required] private RawImage _image = null!;
    [SerializeField, Required] private RawImage _mask = null!;
    [SerializeField, Required] private Image _typeIcon = null!;
    [SerializeField, Required] private Image _elementIcon = null!;
    [SerializeField, Required] private Image _ribbon = null!;
    // A new (or plain) drop, a limit break, the limit reached; authored empty, filled once the bundle loads.
    [SerializeField] private Sprite?[] _icons = new Sprite?[Ribbons];

    /// <summary>How many ribbon looks there are.</summary>
    public const int Ribbons = 3;

    public ResultDropWeapon Drop { get; private set; } = new();

    /// <summary>Which ribbon the tile shows (an index into <see cref="Ribbons"/>).</summary>
    public int Ribbon { get; private set; }

    public float Alpha => _canvasGroup.Alpha;
    public float FlashAlpha => _mask.Color.A;
    public Vector3 RibbonSize => _ribbon.Transform.LocalScale;
    public bool HasIcons => _typeIcon.GameObject.ActiveSelf && _elementIcon.GameObject.ActiveSelf;
    public Texture? Picture => _image.Texture;
    public Texture? FlashPicture => _mask.Texture;
    /// <summary>The flash adds its picture's light to hers, so it brightens rather than covers.</summary>
    public BlendMode FlashBlend => _mask.Material?.Blend ?? BlendMode.Normal;
    private Vector2? _frame;

    public Sprite? RibbonSprite => _ribbon.Sprite;

    /// <summary>A ribbon picture arrived: kept, and shown at once when it is this tile's.</summary>
    public void SetIcon(int index, Sprite? sprite)
    {
        if (index < 0 || index >= Ribbons) return;
        if (_icons.Length < Ribbons) Array.Resize(ref _icons, Ribbons);
        _icons[index] = sprite;
        if (index == Ribbon) ShowRibbon();
    }

    private void ShowRibbon()
    {
        var sprite = Ribbon < _icons.Length ? _icons[Ribbon] : null;
        _ribbon.Sprite = sprite;
        _ribbon.Enabled = sprite is not null;
        if (sprite is not null) _ribbon.SetNativeSize();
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
        ShowRibbon();
        _ribbon.Transform.LocalScale = Vector3.Zero;
        // Her small standing picture; the flash is the same picture over it.
        var texture = BattleManager.HasBattle ? BattleManager.Asset.WeaponStandS(drop.WeaponId)?.texture : null;
        _frame ??= _image.RectTransform.SizeDelta;
        foreach (var picture in (ReadOnlySpan<RawImage>)[_image, _mask])
        {
            picture.Texture = texture;
            picture.Enabled = true;
            if (texture is not null)
            {
                picture.SetNativeSize();
                picture.RectTransform.SizeDelta = BattleResult.Fit(picture.RectTransform.SizeDelta, _frame.Value.X, _frame.Value.Y);
            }
        }
        _image.Color = texture is null ? Ui.Rgba(120, 90, 140) : Color.White;
        _mask.Color = Color.White.WithAlpha(0);
        _canvasGroup.Alpha = 0;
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
            .Append(Tweens.Value(0, 1, FadeSeconds, a => _canvasGroup.Alpha = a))
            .Insert(FlashAt, inner)
            .SetUpdate(true);
    }
}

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
/// The dropped-items page (prefab "ResultItem"): the deck's maturity and a grid of drop tiles (icon and count, cloned from
/// the page's tile template) that come in one after another, each with a short flash. The page comes in on "IsShow" ("In").
/// </summary>
public sealed class RewardItem : ResultPage
{
    public const string PrefabName = "ResultItem";
    public const float Step = 0.1f;

    [SerializeField, Required] private TemplateObject _itemPrefab = null!;
    [SerializeField, Required] private Text _karmaValue = null!;
    [SerializeField, Required] private GridLayoutGroup _grid = null!;
    private Sequence? _play;

    /// <summary>The tiles of the last set-up, in drop order.</summary>
    public List<RewardItemUnit> Units { get; } = [];

    public string KarmaText => _karmaValue.Value;

    /// <summary>The tiles are still coming in.</summary>
    public bool IsPlaying => _play is { IsActive: true, IsComplete: false };

    /// <summary>The maturity as plain digits and one tile per drop, in drop order; the tiles start unseen.</summary>
    public void Setup(ResultDrops drops, int karma)
    {
        _play?.Kill();
        _karmaValue.Value = karma.ToString(CultureInfo.InvariantCulture);
        foreach (var old in Units) Drop(old.GameObject);
        Units.Clear();
        var scale = _itemPrefab.Transform.LocalScale;
        foreach (var drop in drops.Items)
        {
            var copy = _itemPrefab.CloneAsChildren(_grid.Transform);
            copy.Name = "Tile" + Units.Count.ToString(CultureInfo.InvariantCulture);
            copy.Transform.LocalScale = scale;
            copy.SetActive(true);
            var unit = copy.GetComponent<RewardItemUnit>()!;
            unit.Setup(drop);
            Units.Add(unit);
        }
    }

    public IEnumerator ShowReward() => Raise("IsShow", "In");

    public IEnumerator HideReward() => Lower("IsShow");

    /// <summary>Every tile's entry, tile i starting i × 0.1 s in; ends when the last has come in.</summary>
    public IEnumerator Play()
    {
        _play?.Kill();
        var sequence = Tweens.Sequence().SetUpdate(true);
        for (var i = 0; i < Units.Count; i++) sequence.Insert(i * Step, Units[i].ShowTween());
        _play = sequence;
        while (IsPlaying) yield return null;
    }

    // Hidden at once: the layout must not count a tile that goes at the frame's end.
    internal static void Drop(GameObject go)
    {
        go.SetActive(false);
        EngineObject.Destroy(go);
    }

    /// <summary>Seconds the entry of <paramref name="tiles"/> tiles lasts.</summary>
    public static float PlaySeconds(int tiles) => tiles == 0 ? 0 : (tiles - 1) * Step + RewardItemUnit.ShowSeconds;

    protected override void OnDestroy() => _play?.Kill();
}

/// <summary>One drop tile: the icon of the first positive id (item, job, crystal, picture) and "×N" from two on.</summary>
public sealed class RewardItemUnit : Behaviour
{
    public const float FadeSeconds = 0.3f;
    public const float FlashAt = 0.2f;
    public const float FlashSeconds = 0.15f;

    /// <summary>The whole entry: the flash ends last.</summary>
    public const float ShowSeconds = FlashAt + 2 * FlashSeconds;

    public static readonly Color Dim = new(0.5f, 0.5f, 0.5f, 1);

    [SerializeField, Required] private CanvasGroup _canvasGroup = null!;
    [SerializeField, Required] private RawImage _itemIcon = null!;
    [SerializeField, Required] private RawImage _jobIcon = null!;
    [SerializeField, Required] private Text _countText = null!;
    // Stands in for an icon that did not load.
    [SerializeField, Required] private Text _name = null!;


    public float Alpha => _canvasGroup.Alpha;
    public bool ItemIconShown => _itemIcon.GameObject.ActiveSelf;
    public bool JobIconShown => _jobIcon.GameObject.ActiveSelf;
    public string? CountShown => _countText.GameObject.ActiveSelf ? _countText.Value : null;
    public Color IconColor => (_itemIcon.GameObject.ActiveSelf ? _itemIcon : _jobIcon).Color;

    public void Setup(ResultDropItem drop)
    {
        _countText.GameObject.SetActive(drop.Count >= 2);
        _countText.Value = "×" + drop.Count.ToString(CultureInfo.InvariantCulture);
        _itemIcon.GameObject.SetActive(false);
        _jobIcon.GameObject.SetActive(false);
        var asset = BattleManager.HasBattle ? BattleManager.Asset : null;
        RawImage? shown = null;
        if (drop.ItemId >= 1) shown = Show(_itemIcon, asset?.ItemIcon(drop.ItemId)?.texture);
        else if (drop.JobId >= 1) shown = Show(_jobIcon, asset?.PartnerCircle(drop.JobId)?.texture);
        else if (drop.MateriaId >= 1) shown = Show(_itemIcon, asset?.MateriaIcon(drop.MateriaId)?.texture);
        else if (drop.PictureId >= 1) shown = Show(_itemIcon, asset?.PictureIcon(drop.PictureId)?.texture);
        if (shown is not null) shown.Color = Dim;
        // An icon that did not load leaves the drop's name in its place.
        _name.Value = shown is { Enabled: false } ? NameOf(drop) : "";
        // A drop naming nothing keeps its place, unseen.
        _canvasGroup.Alpha = 0;
    }

    private static RawImage Show(RawImage image, Texture? texture) => ResultIcons.Picture(image, texture);

    public static string NameOf(ResultDropItem drop) =>
        drop.Name is { Length: > 0 } name ? name
        : drop.ItemId == ResultDropItem.Emerald ? "エメラルド"
        : drop.ItemId >= 1 ? MasterData.GetItem(drop.ItemId)?.name ?? "アイテム"
        : drop.JobId >= 1 ? "ジョブ"
        : drop.MateriaId >= 1 ? "メモリークリスタル"
        : "絵";

    /// <summary>The tile's entry, not yet played: it fades in, and a flash lights its icon 0.2 s in.</summary>
    public Sequence ShowTween()
    {
        var sequence = Tweens.Sequence().SetUpdate(true);
        var icon = _itemIcon.GameObject.ActiveSelf ? _itemIcon : _jobIcon.GameObject.ActiveSelf ? _jobIcon : null;
        // A tile naming nothing stays unseen but keeps its time.
        sequence.InsertCallback(ShowSeconds, () => { });
        if (icon is null) return sequence;
        sequence.Insert(0, Tweens.To(() => _canvasGroup.Alpha, v => _canvasGroup.Alpha = v, 1f, FadeSeconds));
        var flash = Tweens.Sequence();
        flash.Append(icon.DOColor(Color.White, FlashSeconds));
        flash.Append(icon.DOColor(Dim, FlashSeconds));
        sequence.Insert(FlashAt, flash);
        return sequence;
    }
}

/// <summary>
/// The first-clear panel (prefab "ResultClearItem"): its popup comes in on "IsShow" ("Show") and goes on its clearing
/// ("Hide"), after which the popup's object is put away; the first-item task waits for that. A tap on the popup or its OK
/// closes it, once it has come in.
/// </summary>
public sealed class ClearItem : Behaviour
{
    public const string PrefabName = "ResultClearItem";

    [SerializeField, Required] private RewardPopup _popup = null!;
    [SerializeField, Required] private Animator _animator = null!;
    private IEnumerator? _enumerator;

    public RewardPopup Popup => _popup;
    public Animator Animator => _animator;

    /// <summary>A show or hide animation runs.</summary>
    public bool IsAnimating => _enumerator is not null;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(ResultDrops drops)
    {
        _popup.GameObject.SetActive(true);
        _popup.Setup(drops);
        _enumerator = null;
    }

    public void ShowPopup()
    {
        if (_enumerator is not null) return;
        _animator.SetBool("IsShow", true);
        _enumerator = RoutineSteps.Flat(ResultPageAnimation.Until(_animator, "Show"));
    }

    public void HidePopup()
    {
        if (_enumerator is not null || !_popup.IsActive) return;
        _animator.SetBool("IsShow", false);
        _enumerator = RoutineSteps.Flat(Hiding());
    }

    private IEnumerator Hiding()
    {
        yield return ResultPageAnimation.Until(_animator, "Hide");
        _popup.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_enumerator is null) return;
        if (!_enumerator.MoveNext()) _enumerator = null;
    }
}

/// <summary>A tap on the first-clear popup (its frame or OK) closes it.</summary>
public sealed class ResultPopupClose : Behaviour, Platform.EventSystems.IPointerClickHandler
{
    [SerializeField, Required] private ClearItem _owner = null!;

    public void OnPointerClick(Platform.EventSystems.PointerEventData eventData) => _owner.HidePopup();
}

/// <summary>
/// The first-clear popup's list: one line per reward (icon, her type and element for a weapon girl, name, "×N"), cloned
/// from its line template; the popup grows with the lines.
/// </summary>
public sealed class RewardPopup : Behaviour
{
    public const float LineHeight = 76;

    /// <summary>What the popup holds besides the lines: the title above, the OK button below.</summary>
    public const float Margin = 180;

    [SerializeField, Required] private TemplateObject _rewardPrefab = null!;
    [SerializeField, Required] private RectTransform _rectTransform = null!;
    [SerializeField, Required] private RectTransform _grid = null!;

    /// <summary>The reward lines of the last set-up.</summary>
    public List<PopupItem> Lines { get; } = [];

    public float Height => _rectTransform.SizeDelta.Y;

    public bool IsActive => GameObject.ActiveSelf;

    public void Setup(ResultDrops drops)
    {
        for (var i = _grid.ChildCount - 1; i >= 0; i--) RewardItem.Drop(_grid.GetChild(i).GameObject);
        Lines.Clear();
        foreach (var reward in drops.Rewards)
        {
            var copy = _rewardPrefab.CloneAsChildren(_grid);
            copy.Name = "Line" + Lines.Count.ToString(CultureInfo.InvariantCulture);
            copy.Transform.LocalScale = Vector3.One;
            copy.SetActive(true);
            var line = copy.GetComponent<PopupItem>()!;
            line.Setup(reward);
            Lines.Add(line);
        }
        Fit();
    }

    protected override void Update() => Fit();

    // The lines stack from the grid's top; the popup is the grid and its margin tall (title and OK are anchored to its edges).
    private void Fit()
    {
        var lines = Lines.Count * LineHeight;
        if (Math.Abs(_grid.SizeDelta.Y - lines) > 0.01f) _grid.SizeDelta = new Vector2(_grid.SizeDelta.X, lines);
        for (var i = 0; i < Lines.Count; i++)
        {
            var at = new Vector2(0, lines / 2 - LineHeight * (i + 0.5f));
            var rect = (RectTransform)Lines[i].Transform;
            if (rect.AnchoredPosition != at) rect.AnchoredPosition = at;
        }
        var height = _grid.SizeDelta.Y + Margin;
        if (Math.Abs(_rectTransform.SizeDelta.Y - height) < 0.01f) return;
        _rectTransform.SizeDelta = new Vector2(_rectTransform.SizeDelta.X, height);
    }
}

/// <summary>One first-clear reward: the icon of the first positive id, a weapon girl with her type and element, the name and "×N".</summary>
public sealed class PopupItem : Behaviour
{
    [SerializeField, Required] private RawImage _itemIcon = null!;
    [SerializeField, Required] private RawImage _jobIcon = null!;
    [SerializeField, Required] private RawImage _weaponIcon = null!;
    [SerializeField, Required] private Image _weaponTypeIcon = null!;
    [SerializeField, Required] private Image _weaponElementIcon = null!;
    [SerializeField, Required] private Text _itemName = null!;
    [SerializeField, Required] private Text _count = null!;

    public string NameText => _itemName.Value;
    public string CountText => _count.Value;
    public bool ItemIconShown => _itemIcon.GameObject.ActiveSelf;
    public bool JobIconShown => _jobIcon.GameObject.ActiveSelf;
    public bool WeaponIconShown => _weaponIcon.GameObject.ActiveSelf;
    public bool TypeIconsShown => _weaponTypeIcon.GameObject.ActiveSelf && _weaponElementIcon.GameObject.ActiveSelf;

    public void Setup(ResultReward reward)
    {
        foreach (var icon in new Graphic[] { _itemIcon, _jobIcon, _weaponIcon, _weaponTypeIcon, _weaponElementIcon }) icon.GameObject.SetActive(false);
        var asset = BattleManager.HasBattle ? BattleManager.Asset : null;
        if (reward.ItemId >= 1) Show(_itemIcon, asset?.ItemIcon(reward.ItemId)?.texture);
        else if (reward.JobId >= 1) Show(_jobIcon, asset?.PartnerCircle(reward.JobId)?.texture);
        else if (reward.WeaponId >= 1)
        {
            Show(_weaponIcon, asset?.WeaponStandS(reward.WeaponId)?.texture);
            // A girl the master data does not know shows without her marks.
            if (MasterData.GetWeapon(reward.WeaponId) is { } weapon)
            {
                ResultIcons.Show(_weaponTypeIcon, IconAtlas.WeaponTypeIcon(weapon.weapon_type_id));
                ResultIcons.Show(_weaponElementIcon, IconAtlas.ElementSmallIcon(weapon.element_id));
            }
        }
        else if (reward.MateriaId > 0) Show(_itemIcon, asset?.MateriaIcon(reward.MateriaId)?.texture);
        else if (reward.PictureId > 0) Show(_itemIcon, asset?.PictureIcon(reward.PictureId)?.texture);
        _itemName.Value = reward.Name ?? "";
        _count.Value = "×" + reward.Count.ToString(CultureInfo.InvariantCulture);
    }

    private static void Show(RawImage image, Texture? texture) => ResultIcons.Picture(image, texture);
}

/// <summary>Atlas icons on the result pages: an icon the atlas lacks hides its image, so no white box stands in for it.</summary>
public static class ResultIcons
{
    public static void Show(Image image, Sprite? sprite)
    {
        image.GameObject.SetActive(sprite is not null);
        image.Sprite = sprite;
        image.Color = Color.White;
    }

    /// <summary>A picture shown in its place; one not loaded leaves the place empty (the object stays, so the choice shows).</summary>
    public static RawImage Picture(RawImage image, Texture? texture)
    {
        image.GameObject.SetActive(true);
        image.Texture = texture;
        image.Enabled = texture is not null;
        return image;
    }

    /// <summary>The member's job as its standing picture, where the result names the job.</summary>
    public static void Job(RawImage image, Player? member)
    {
        var texture = member is not null && BattleManager.HasBattle ? BattleManager.Asset.PartnerStand(member.Data.TextureId)?.texture : null;
        image.Texture = texture;
        image.Enabled = texture is not null;
    }
}

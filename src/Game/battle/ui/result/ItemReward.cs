using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace BattleEngine.UI;

/// <summary>
/// The dropped-items page: the deck's maturity and a grid of drop tiles (icon and count) that come in one after
/// another, each with a short flash. Built inside the result layer's items page.
/// </summary>
public sealed class RewardItem : Behaviour
{
    public const int Columns = 5;
    public const float TileSize = 100;
    public const float Step = 0.1f;

    private static readonly Color Pale = Ui.Rgba(230, 236, 255);
    private static readonly Color Gold = Ui.Rgba(255, 214, 90);

    private Text _karmaValue = null!;
    private RectTransform _grid = null!;
    private Sequence? _play;

    /// <summary>The tiles of the last set-up, in drop order.</summary>
    public List<RewardItemUnit> Units { get; } = [];

    public string KarmaText => _karmaValue.Value;

    /// <summary>The tiles are still coming in.</summary>
    public bool IsPlaying => _play is { IsActive: true, IsComplete: false };

    public static RewardItem Build(RectTransform page)
    {
        var item = page.GameObject.AddComponent<RewardItem>();
        Ui.PanelLabel(page, "KarmaLabel", new Vector2(-90, 150), new Vector2(220, 40), "デッキ熟成度", 24, Pale, TextAnchor.MiddleRight);
        item._karmaValue = Ui.Label(page, "Karma", new Vector2(95, 150), new Vector2(120, 40), "0", 30, Gold, TextAnchor.MiddleLeft);
        item._grid = Ui.Node(page, "Grid", new Vector2(0, -30), new Vector2(Columns * (TileSize + 8), 320));
        var grid = item._grid.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(TileSize, TileSize);
        grid.Spacing = new Vector2(8, 8);
        grid.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        grid.ConstraintCount = Columns;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        return item;
    }

    /// <summary>The maturity as plain digits and one tile per drop, in drop order; the tiles start unseen.</summary>
    public void Setup(ResultDrops drops, int karma)
    {
        _play?.Kill();
        _karmaValue.Value = karma.ToString(CultureInfo.InvariantCulture);
        foreach (var old in Units) Drop(old.GameObject);
        Units.Clear();
        foreach (var drop in drops.Items)
        {
            var unit = RewardItemUnit.Build(_grid, "Tile" + Units.Count.ToString(CultureInfo.InvariantCulture));
            unit.Setup(drop);
            Units.Add(unit);
        }
    }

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

    private CanvasGroup _group = null!;
    private RawImage _itemIcon = null!;
    private RawImage _jobIcon = null!;
    private Text _countText = null!;
    private Text _name = null!;

    public float Alpha => _group.Alpha;
    public bool ItemIconShown => _itemIcon.GameObject.ActiveSelf;
    public bool JobIconShown => _jobIcon.GameObject.ActiveSelf;
    public string? CountShown => _countText.GameObject.ActiveSelf ? _countText.Value : null;
    public Color IconColor => (_itemIcon.GameObject.ActiveSelf ? _itemIcon : _jobIcon).Color;

    internal static RewardItemUnit Build(RectTransform grid, string name)
    {
        var root = Ui.Node(grid, name, Vector2.Zero, new Vector2(RewardItem.TileSize, RewardItem.TileSize));
        var unit = root.GameObject.AddComponent<RewardItemUnit>();
        unit._group = root.GameObject.AddComponent<CanvasGroup>();
        Ui.Box(root, "Back", Vector2.Zero, new Vector2(RewardItem.TileSize, RewardItem.TileSize), Ui.Rgba(40, 50, 90, 220));
        unit._itemIcon = Ui.Picture(root, "ItemIcon", new Vector2(0, 4), new Vector2(84, 84));
        unit._jobIcon = Ui.Picture(root, "JobIcon", new Vector2(0, 4), new Vector2(84, 84));
        unit._name = Ui.PanelLabel(root, "Name", new Vector2(0, 8), new Vector2(94, 60), "", 17, Color.White);
        unit._name.Wrap = true;
        unit._countText = Ui.Label(root, "Count", new Vector2(8, -34), new Vector2(84, 30), "", 22, Color.White, TextAnchor.MiddleRight);
        return unit;
    }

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
        _group.Alpha = 0;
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
        sequence.Insert(0, Tweens.To(() => _group.Alpha, v => _group.Alpha = v, 1f, FadeSeconds));
        var flash = Tweens.Sequence();
        flash.Append(icon.DOColor(Color.White, FlashSeconds));
        flash.Append(icon.DOColor(Dim, FlashSeconds));
        sequence.Insert(FlashAt, flash);
        return sequence;
    }
}

/// <summary>
/// The first-clear popup's list: one line per reward (icon, her type and element for a weapon girl, name, "×N"); the
/// frame grows with the lines.
/// </summary>
public sealed class RewardPopup : Behaviour
{
    public const float LineHeight = 76;

    /// <summary>What the frame holds besides the lines: the title above, the OK button below.</summary>
    public const float Margin = 180;

    private RectTransform _frame = null!;
    private RectTransform _grid = null!;
    private RectTransform? _title, _ok;

    /// <summary>The reward lines of the last set-up.</summary>
    public List<PopupItem> Lines { get; } = [];

    public float Height => _frame.SizeDelta.Y;

    /// <summary>Builds the list into the popup page, whose frame, title and OK button it places.</summary>
    public static RewardPopup Build(RectTransform page)
    {
        var popup = page.GameObject.AddComponent<RewardPopup>();
        popup._frame = (RectTransform)page.Transform.Find("Frame")!;
        popup._title = page.Transform.Find("Title") as RectTransform;
        popup._ok = page.Transform.Find("Ok") as RectTransform;
        popup._grid = Ui.Node(page, "Lines", Vector2.Zero, new Vector2(540, 0));
        return popup;
    }

    public void Setup(ResultDrops drops)
    {
        foreach (var old in Lines) RewardItem.Drop(old.GameObject);
        Lines.Clear();
        foreach (var reward in drops.Rewards)
        {
            var line = PopupItem.Build(_grid, "Line" + Lines.Count.ToString(CultureInfo.InvariantCulture));
            line.Setup(reward);
            Lines.Add(line);
        }
        Fit();
    }

    protected override void Update() => Fit();

    private void Fit()
    {
        var lines = Lines.Count * LineHeight;
        _grid.SizeDelta = new Vector2(_grid.SizeDelta.X, lines);
        for (var i = 0; i < Lines.Count; i++)
            ((RectTransform)Lines[i].Transform).AnchoredPosition = new Vector2(0, lines / 2 - LineHeight * (i + 0.5f));
        var height = lines + Margin;
        if (Math.Abs(_frame.SizeDelta.Y - height) < 0.01f) return;
        _frame.SizeDelta = new Vector2(_frame.SizeDelta.X, height);
        if (_title is not null) _title.AnchoredPosition = new Vector2(0, height / 2 - 45);
        if (_ok is not null) _ok.AnchoredPosition = new Vector2(0, -height / 2 + 55);
        _grid.AnchoredPosition = new Vector2(0, 10);
    }
}

/// <summary>One first-clear reward: the icon of the first positive id, a weapon girl with her type and element, the name and "×N".</summary>
public sealed class PopupItem : Behaviour
{
    private RawImage _itemIcon = null!, _jobIcon = null!, _weaponIcon = null!;
    private Image _weaponTypeIcon = null!, _weaponElementIcon = null!;
    private Text _itemName = null!, _count = null!;

    public string NameText => _itemName.Value;
    public string CountText => _count.Value;
    public bool ItemIconShown => _itemIcon.GameObject.ActiveSelf;
    public bool JobIconShown => _jobIcon.GameObject.ActiveSelf;
    public bool WeaponIconShown => _weaponIcon.GameObject.ActiveSelf;
    public bool TypeIconsShown => _weaponTypeIcon.GameObject.ActiveSelf && _weaponElementIcon.GameObject.ActiveSelf;

    internal static PopupItem Build(RectTransform grid, string name)
    {
        var root = Ui.Node(grid, name, Vector2.Zero, new Vector2(540, RewardPopup.LineHeight - 6));
        var line = root.GameObject.AddComponent<PopupItem>();
        Ui.Box(root, "Back", Vector2.Zero, new Vector2(540, RewardPopup.LineHeight - 6), Ui.Rgba(50, 62, 110));
        var at = new Vector2(-232, 0);
        var size = new Vector2(64, 64);
        line._itemIcon = Ui.Picture(root, "ItemIcon", at, size);
        line._jobIcon = Ui.Picture(root, "JobIcon", at, size);
        line._weaponIcon = Ui.Picture(root, "WeaponIcon", at, size);
        line._weaponTypeIcon = Ui.Box(root, "WeaponType", new Vector2(-184, 18), new Vector2(28, 28), Color.White);
        line._weaponElementIcon = Ui.Box(root, "WeaponElement", new Vector2(-184, -16), new Vector2(28, 28), Color.White);
        line._itemName = Ui.PanelLabel(root, "Name", new Vector2(-10, 0), new Vector2(320, 60), "", 26, Color.White, TextAnchor.MiddleLeft);
        line._count = Ui.PanelLabel(root, "Count", new Vector2(200, 0), new Vector2(120, 60), "", 28, Ui.Rgba(255, 214, 90), TextAnchor.MiddleRight);
        return line;
    }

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

    public const float PageSeconds = 0.25f;

    /// <summary>A page's entry: it fades in from nothing on the real clock (the tasks do not wait for it).</summary>
    public static Tween FadeIn(RectTransform page, bool pop = false)
    {
        var group = page.GameObject.GetComponent<CanvasGroup>() ?? page.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        var sequence = Tweens.Sequence().SetUpdate(true);
        sequence.Insert(0, Tweens.To(() => group.Alpha, v => group.Alpha = v, 1f, PageSeconds));
        if (pop)
        {
            page.LocalScale = new Vector3(0.85f);
            sequence.Insert(0, page.DOScale(1f, PageSeconds).SetEase(Ease.OutBack));
        }
        return sequence;
    }

    /// <summary>The member's job as its standing picture, where the result names the job.</summary>
    public static void Job(RawImage image, Player? member)
    {
        var texture = member is not null && BattleManager.HasBattle ? BattleManager.Asset.PartnerStand(member.Data.TextureId)?.texture : null;
        image.Texture = texture;
        image.Enabled = texture is not null;
    }
}

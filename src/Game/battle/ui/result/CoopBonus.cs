using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// The co-op reward page of a won co-op battle: the player's own rewards above, the member panel
/// (<see cref="MultiBonus"/>) below, and the presentation of each weapon girl a member met for the first time.
/// Built once under the result layer's root, hidden.
/// </summary>
public sealed class CoopReward : Behaviour
{
    public const float Seconds = 0.3f;

    private static readonly Color Gold = Ui.Rgba(255, 214, 90);
    private static readonly Color Pale = Ui.Rgba(230, 236, 255);

    private RectTransform _root = null!;
    private CanvasGroup _group = null!;
    private Text _own = null!;

    private void Build(RectTransform parent)
    {
        _root = GameObject.GetComponent<RectTransform>()!;
        _group = _root.GameObject.AddComponent<CanvasGroup>();
        Ui.Box(_root, "Frame", Vector2.Zero, new Vector2(600, 760), Ui.Rgba(18, 24, 48, 235));
        Ui.Label(_root, "Title", new Vector2(0, 340), new Vector2(560, 60), "協力報酬", 36, Gold);
        _own = Ui.Label(_root, "Own", new Vector2(0, 255), new Vector2(560, 100), "", 24, Pale);
        _own.Wrap = true;
        Bonus = new MultiBonus(_root);
        NewGirl = new RewardNewGirl();
        _root.GameObject.SetActive(false);
    }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    private static readonly EngineSlot<CoopReward?> CurrentSlot = new(null);

    /// <summary>The one on screen in this engine, if any.</summary>
    public static CoopReward? Current { get => CurrentSlot.Value; private set => CurrentSlot.Value = value; }

    public RectTransform Root => _root;
    public MultiBonus Bonus { get; private set; } = null!;
    public RewardNewGirl NewGirl { get; private set; } = null!;
    public string OwnText => _own.Value;

    /// <summary>Builds the page under the result layer's root; the result layer calls it once.</summary>
    public static CoopReward Create(RectTransform parent)
    {
        var page = Ui.Node(parent, "Multi", new Vector2(0, 80), new Vector2(600, 760)).GameObject.AddComponent<CoopReward>();
        page.Build(parent);
        return page;
    }

    public void SetActive(bool value) => _root.GameObject.SetActive(value);

    /// <summary>The player's own gains, one line.</summary>
    public void Setup(ResultBattle? result)
    {
        var items = result?.Drops.Items.Sum(i => Math.Max(1, i.Count)) ?? 0;
        var girls = result?.Drops.Weapons.Count ?? 0;
        _own.Value = string.Create(CultureInfo.InvariantCulture, $"あなたの報酬  アイテム×{items}  魔剣×{girls}  ルビー×{result?.Ruby.Addition ?? 0}");
    }

    public IEnumerator ShowReward() => Fade(0, 1);

    public IEnumerator HideReward() => Fade(1, 0);

    private IEnumerator Fade(float from, float to)
    {
        _group.Alpha = from;
        var tween = Tweens.Value(from, to, Seconds, v => _group.Alpha = v).SetUpdate(true);
        while (tween.IsActive && tween.IsPlaying && !tween.IsComplete) yield return null;
        _group.Alpha = to;
    }
}

/// <summary>The co-op member panel: one row per room member in turn order, each with the extra reward she brought.</summary>
public sealed class MultiBonus
{
    private readonly RectTransform _root;
    private readonly Text _paginate;
    private readonly BonusParts[] _members = new BonusParts[BattleResult.Rooms];
    private Tween? _move;
    private bool _shown;

    public MultiBonus(RectTransform parent)
    {
        _root = Ui.Node(parent, "MultiBonus", new Vector2(0, -70), new Vector2(580, 520));
        for (var i = 0; i < _members.Length; i++) _members[i] = new BonusParts(_root, i);
        _paginate = Ui.Label(_root, "Paginate", new Vector2(250, -240), new Vector2(60, 40), "▶", 28, Ui.Rgba(255, 214, 90));
    }

    public BonusParts Row(int i) => _members[i];

    public void SetActive(bool value) => _root.GameObject.SetActive(value);

    public void PaginateEnable(bool value) => _paginate.GameObject.SetActive(value);

    /// <summary>Every row hidden, then one row per member of the room in turn order, the player's own included.</summary>
    public void Setup(FriendList friends)
    {
        foreach (var row in _members) row.SetActive(false);
        var order = friends.OrderUserIds;
        for (var i = 0; i < order.Count && i < _members.Length; i++)
        {
            if (friends.GetFriend(order[i]) is not { } member) continue;
            _members[i].SetActive(true);
            _members[i].Setup(member);
        }
    }

    /// <summary>The rows slide in from the right.</summary>
    public IEnumerator ShowBonus()
    {
        _shown = true;
        yield return Slide(640, 0);
    }

    public IEnumerator HideBonus()
    {
        if (!_root.GameObject.ActiveInHierarchy || !_shown) yield break;
        _shown = false;
        yield return Slide(0, 640);
    }

    private IEnumerator Slide(float from, float to)
    {
        _move?.Kill();
        _root.AnchoredPosition = new Vector2(from, -70);
        _move = Tweens.Value(from, to, CoopReward.Seconds, v => _root.AnchoredPosition = new Vector2(v, -70)).SetEase(Ease.OutCubic).SetUpdate(true);
        while (_move.IsActive && _move.IsPlaying && !_move.IsComplete) yield return null;
        _root.AnchoredPosition = new Vector2(to, -70);
    }
}

/// <summary>One member's row: title and name, karma, her main partner and its weapon girl, a mark when she left, her drop.</summary>
public sealed class BonusParts
{
    public const string TitleFormat = "<color=#dd4647>[{0}]</color><color=#623838>{1}</color>";
    private static readonly System.Text.CompositeFormat Title = System.Text.CompositeFormat.Parse(TitleFormat);

    /// <summary>The ribbon captions for a new, a limit-broken and a maxed weapon girl, in drop-status order.</summary>
    public static readonly string[] RibbonSprites = ["NEW", "限界突破", "MAX"];

    private static readonly Color[] RibbonColors = [Ui.Rgba(220, 60, 70), Ui.Rgba(70, 120, 220), Ui.Rgba(220, 160, 40)];

    private readonly RectTransform _root;
    private readonly Text _titleName, _karma, _count, _ribbonIcon;
    private readonly BonusTile _partner, _weapon, _itemIcon, _jobIcon, _weaponIcon;
    private readonly Image _ribbon;
    private readonly RectTransform _getawaeIcon;

    public BonusParts(RectTransform parent, int index)
    {
        _root = Ui.Node(parent, "Member" + index.ToString(CultureInfo.InvariantCulture), new Vector2(0, 180 - index * 120), new Vector2(580, 110));
        Ui.Box(_root, "Frame", Vector2.Zero, new Vector2(580, 110), Ui.Rgba(236, 226, 206));
        var ink = Ui.Rgba(60, 40, 40);
        _partner = new BonusTile(_root, "Partner", new Vector2(-240, 0), Ui.Rgba(120, 150, 200));
        _weapon = new BonusTile(_root, "Weapon", new Vector2(-150, 0), Ui.Rgba(200, 140, 170));
        // Labels on the row's pale panel go without an outline, which smears dark ink.
        _titleName = Ui.PanelLabel(_root, "TitleName", new Vector2(15, 22), new Vector2(240, 40), "", 20, Color.White, TextAnchor.MiddleLeft);
        _titleName.SupportRichText = true;
        Ui.PanelLabel(_root, "KarmaCaption", new Vector2(-60, -22), new Vector2(80, 30), "カルマ", 16, ink);
        _karma = Ui.PanelLabel(_root, "Karma", new Vector2(10, -22), new Vector2(80, 30), "", 20, ink, TextAnchor.MiddleLeft);
        _getawaeIcon = Ui.PanelLabel(_root, "Getawae", new Vector2(110, -22), new Vector2(80, 30), "退室", 18, Ui.Rgba(220, 70, 70)).RectTransform;
        _itemIcon = new BonusTile(_root, "ItemIcon", new Vector2(230, 5), Ui.Rgba(90, 170, 120));
        _jobIcon = new BonusTile(_root, "JobIcon", new Vector2(230, 5), Ui.Rgba(120, 150, 200));
        _weaponIcon = new BonusTile(_root, "WeaponIcon", new Vector2(230, 5), Ui.Rgba(200, 140, 170));
        _ribbon = Ui.Box(_root, "Ribbon", new Vector2(230, 38), new Vector2(90, 24), RibbonColors[0]);
        _ribbonIcon = Ui.PanelLabel(_ribbon.RectTransform, "Label", Vector2.Zero, new Vector2(90, 24), RibbonSprites[0], 16, Color.White);
        _count = Ui.PanelLabel(_root, "Count", new Vector2(230, -38), new Vector2(90, 26), "", 18, ink);
    }

    public void SetActive(bool value) => _root.GameObject.SetActive(value);

    public string TitleName => _titleName.Value;
    public string Count => _count.GameObject.ActiveSelf ? _count.Value : "";
    public bool LeftRoom => _getawaeIcon.GameObject.ActiveSelf;

    /// <summary>Which drop tile shows ("item", "job", "weapon") or "" for none.</summary>
    public string DropShown => _itemIcon.Shown ? "item" : _jobIcon.Shown ? "job" : _weaponIcon.Shown ? "weapon" : "";

    public string DropLabel => DropShown switch { "item" => _itemIcon.Label, "job" => _jobIcon.Label, "weapon" => _weaponIcon.Label, _ => "" };

    public string Ribbon => _ribbon.GameObject.ActiveSelf ? _ribbonIcon.Value : "";

    /// <summary>Whether the partner and weapon tiles show pictures (not their stand-in captions).</summary>
    public (bool Partner, bool Weapon) Faces => (_partner.HasPicture, _weapon.HasPicture);

    public void Setup(FriendPlayer member)
    {
        var asset = BattleManager.HasBattle ? BattleManager.Asset : null;
        var data = member.Data;
        _titleName.Value = string.Format(CultureInfo.InvariantCulture, Title, data.TitleName, data.PlayerName);
        _karma.Value = data.Karma.ToString(CultureInfo.InvariantCulture);
        _count.GameObject.SetActive(false);
        _itemIcon.SetActive(false);
        _jobIcon.SetActive(false);
        _weaponIcon.SetActive(false);
        _ribbon.GameObject.SetActive(false);
        var job = data.MainPartner?.JobId ?? 0;
        var face = data.MainPartner?.WeaponTextureId ?? 0;
        _partner.Show(asset?.PartnerCircle(job), "ジョブ\n" + N(job));
        _weapon.Show(asset?.WeaponStandM(face), "魔剣\n" + N(face));
        _getawaeIcon.GameObject.SetActive(data.IsRetreat);
        if (member.Drop is not { } drop) return;
        if (drop.Item is { } item)
        {
            var shown = item.ItemId >= 1 ? (_itemIcon, asset?.ItemIcon(item.ItemId), "アイテム\n" + N(item.ItemId))
                : item.JobId >= 1 ? (_jobIcon, asset?.PartnerCircle(item.JobId), "ジョブ\n" + N(item.JobId))
                : item.MateriaId > 0 ? (_itemIcon, asset?.MateriaIcon(item.MateriaId), "結晶\n" + N(item.MateriaId))
                : item.PictureId > 0 ? (_itemIcon, asset?.PictureIcon(item.PictureId), "絵\n" + N(item.PictureId))
                : (null, null, "");
            if (shown.Item1 is { } tile)
            {
                tile.Show(shown.Item2, shown.Item3);
                tile.SetActive(true);
            }
            if (item.Count > 1) ShowCount("×" + N(item.Count));
        }
        if (drop.Weapon is { } girl)
        {
            if (girl.WeaponId > 0)
            {
                _weaponIcon.Show(asset?.WeaponCard(girl.WeaponId), "魔剣\n" + N(girl.WeaponId));
                _weaponIcon.SetActive(true);
            }
            // A girl without a status keeps the ribbon the row was made with.
            if (girl.Status != DropStatus.None)
            {
                _ribbonIcon.Value = RibbonSprites[(int)girl.Status - 1];
                _ribbon.Color = RibbonColors[(int)girl.Status - 1];
            }
            _ribbon.GameObject.SetActive(true);
            if (girl.Count >= 2) ShowCount(N(girl.Count));
        }
    }

    private void ShowCount(string text)
    {
        _count.Value = text;
        _count.GameObject.SetActive(true);
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// A square on a member's row: the picture fitted inside it, keeping its shape; a caption on a coloured square when
/// the picture is not loaded (pictures off, or the bundle missing).
/// </summary>
public sealed class BonusTile
{
    public const float Side = 80;

    private readonly Image _box;
    private readonly RawImage _picture;
    private readonly Text _label;
    private readonly Color _color;

    public BonusTile(RectTransform parent, string name, Vector2 at, Color color)
    {
        _color = color;
        _box = Ui.Box(parent, name, at, new Vector2(Side, Side), color);
        _picture = Ui.Picture(_box.RectTransform, "Picture", Vector2.Zero, new Vector2(Side, Side));
        _label = Ui.PanelLabel(_box.RectTransform, "Label", Vector2.Zero, new Vector2(Side, Side), "", 16, Color.White);
    }

    public bool Shown => _box.GameObject.ActiveSelf;
    public string Label => _label.Value;
    public bool HasPicture => _picture.Enabled;

    public void SetActive(bool value) => _box.GameObject.SetActive(value);

    public void Show(RVorelTexture? picture, string caption)
    {
        _label.Value = caption;
        var texture = picture?.texture;
        _picture.Texture = texture;
        _picture.Enabled = texture is not null;
        _label.GameObject.SetActive(texture is null);
        // A picture sits on a dark mat; the coloured square is the stand-in's.
        _box.Color = texture is null ? _color : Ui.Rgba(40, 34, 40);
        if (texture is { Width: > 0, Height: > 0 })
        {
            var scale = Side / Math.Max(texture.Width, texture.Height);
            _picture.RectTransform.SizeDelta = new Vector2(texture.Width * scale, texture.Height * scale);
        }
    }
}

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
/// The co-op reward page of a won co-op battle (prefab "ResultMulti"): its frame comes in and goes by its animator, with
/// the player's own rewards above and the member panel (<see cref="MultiBonus"/>) beside it, and the presentation of
/// each weapon girl a member met for the first time.
/// </summary>
public sealed class RewardMulti : ResultFrame
{
    public const string PrefabName = "ResultMulti";

    [SerializeField, Required] private Text _own = null!;
    [SerializeField, Required] private MultiBonus _bonus = null!;

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    private static readonly EngineSlot<RewardMulti?> CurrentSlot = new(null);

    /// <summary>The one on screen in this engine, if any.</summary>
    public static RewardMulti? Current { get => CurrentSlot.Value; private set => CurrentSlot.Value = value; }

    public RectTransform Root => GameObject.RectTransform!;
    public MultiBonus Bonus => _bonus;
    public RewardNewGirl NewGirl { get; } = new();
    public string OwnText => _own.Value;

    /// <summary>The player's own gains, one line.</summary>
    public void Setup(ResultBattle? result)
    {
        var items = result?.Drops.Items.Sum(i => Math.Max(1, i.Count)) ?? 0;
        var girls = result?.Drops.Weapons.Count ?? 0;
        _own.Value = string.Create(CultureInfo.InvariantCulture, $"あなたの報酬  アイテム×{items}  魔剣×{girls}  ルビー×{result?.Ruby.Addition ?? 0}");
    }
}

/// <summary>
/// The co-op member panel: one row per room member in turn order, each with the extra reward she brought; it comes in
/// on "IsShow" ("In") and goes back to "Idle".
/// </summary>
public sealed class MultiBonus : ResultPage
{
    [SerializeField] private BonusParts[] _members = [];

    public int Rows => _members.Length;
    public BonusParts Row(int i) => _members[i];

    /// <summary>Every row hidden, then one row per member of the room in turn order, the player's own included.</summary>
    public void Setup(FriendList friends)
    {
        foreach (var row in _members) row.SetActive(false);
        var order = friends.OrderUserIds;
        if (order.Count > _members.Length) Log.Warning($"The co-op panel has {_members.Length} rows for {order.Count} members; the last go unshown");
        for (var i = 0; i < order.Count && i < _members.Length; i++)
        {
            if (friends.GetFriend(order[i]) is not { } member) continue;
            _members[i].SetActive(true);
            _members[i].Setup(member);
        }
    }

    /// <summary>A ribbon picture arrived (new, limit break, maximum): every row keeps it.</summary>
    public void SetRibbon(int index, Sprite? sprite)
    {
        foreach (var row in _members) row.SetRibbon(index, sprite);
    }

    public IEnumerator ShowBonus() => Raise("IsShow", "In");

    public IEnumerator HideBonus() => Lower("IsShow");
}

/// <summary>One member's row: title and name, karma, her main partner and its weapon girl, a mark when she left, her drop.</summary>
public sealed class BonusParts : Behaviour
{
    public const string TitleFormat = "<color=#dd4647>[{0}]</color><color=#623838>{1}</color>";
    private static readonly System.Text.CompositeFormat Title = System.Text.CompositeFormat.Parse(TitleFormat);

    /// <summary>The ribbons' captions for a new, a limit-broken and a maxed weapon girl, in drop-status order.</summary>
    public static readonly string[] RibbonNames = ["NEW", "限界突破", "MAX"];

    [SerializeField, Required] private BonusTile _partner = null!;
    [SerializeField, Required] private BonusTile _weapon = null!;
    [SerializeField, Required] private Text _titleName = null!;
    [SerializeField, Required, DistanceField] private Text _karma = null!;
    [SerializeField, Required, DistanceField] private Text _count = null!;
    [SerializeField, Required] private BonusTile _itemIcon = null!;
    [SerializeField, Required] private GameObject _getawaeIcon = null!;
    [SerializeField, Required] private Image _ribbonIcon = null!;
    // Shown on the ribbon until its picture has arrived.
    [SerializeField, Required] private Text _ribbonLabel = null!;
    [SerializeField, Required] private BonusTile _jobIcon = null!;
    [SerializeField, Required] private BonusTile _weaponIcon = null!;
    // New, limit break, maximum; filled once the battle's record bundle loads.
    [SerializeField] private Sprite?[] _ribbonSprites = new Sprite?[3];

    private int _ribbon;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public string TitleName => _titleName.Value;
    public string Count => _count.GameObject.ActiveSelf ? _count.Value : "";
    public bool LeftRoom => _getawaeIcon.ActiveSelf;

    /// <summary>Which drop tile shows ("item", "job", "weapon") or "" for none.</summary>
    public string DropShown => _itemIcon.Shown ? "item" : _jobIcon.Shown ? "job" : _weaponIcon.Shown ? "weapon" : "";

    public string DropLabel => DropShown switch { "item" => _itemIcon.Label, "job" => _jobIcon.Label, "weapon" => _weaponIcon.Label, _ => "" };

    /// <summary>The ribbon shown, by its caption, or "" for none.</summary>
    public string Ribbon => _ribbonIcon.GameObject.ActiveSelf ? RibbonNames[_ribbon] : "";

    public Sprite? RibbonSprite => _ribbonIcon.Sprite;

    /// <summary>Whether the partner and weapon tiles show pictures (not their stand-in captions).</summary>
    public (bool Partner, bool Weapon) Faces => (_partner.HasPicture, _weapon.HasPicture);

    public void SetRibbon(int index, Sprite? sprite)
    {
        if (index < 0 || index >= RibbonNames.Length) return;
        if (_ribbonSprites.Length < RibbonNames.Length) Array.Resize(ref _ribbonSprites, RibbonNames.Length);
        _ribbonSprites[index] = sprite;
        if (index == _ribbon) ShowRibbon();
    }

    private void ShowRibbon()
    {
        var sprite = _ribbon < _ribbonSprites.Length ? _ribbonSprites[_ribbon] : null;
        _ribbonLabel.Value = RibbonNames[_ribbon];
        _ribbonLabel.GameObject.SetActive(sprite is null);
        _ribbonIcon.Sprite = sprite;
        _ribbonIcon.Color = sprite is null ? RibbonColors[_ribbon] : Color.White;
    }

    private static readonly Color[] RibbonColors = [Ui.Rgba(220, 60, 70), Ui.Rgba(70, 120, 220), Ui.Rgba(220, 160, 40)];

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
        _ribbonIcon.GameObject.SetActive(false);
        var job = data.MainPartner?.JobId ?? 0;
        var face = data.MainPartner?.WeaponTextureId ?? 0;
        _partner.Show(asset?.PartnerCircle(job), "ジョブ\n" + N(job));
        _weapon.Show(asset?.WeaponStandM(face), "魔剣\n" + N(face));
        _getawaeIcon.SetActive(data.IsRetreat);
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
                _weaponIcon.Show(asset?.WeaponStandS(girl.WeaponId), "魔剣\n" + N(girl.WeaponId));
                _weaponIcon.SetActive(true);
            }
            // A girl without a status keeps the ribbon the row last showed.
            if (girl.Status != DropStatus.None) _ribbon = (int)girl.Status - 1;
            ShowRibbon();
            _ribbonIcon.GameObject.SetActive(true);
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
/// A square on a member's row: the picture fitted inside it, keeping its shape; a caption on the authored colour when
/// the picture is not loaded (pictures off, or the bundle missing).
/// </summary>
public sealed class BonusTile : Behaviour
{
    public const float Side = 80;

    [SerializeField, Required] private Image _box = null!;
    [SerializeField, Required] private RawImage _picture = null!;
    [SerializeField, Required] private Text _label = null!;
    private Color? _color;

    public bool Shown => GameObject.ActiveSelf;
    public string Label => _label.Value;
    public bool HasPicture => _picture.Enabled;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Show(RVorelTexture? picture, string caption)
    {
        _color ??= _box.Color;
        _label.Value = caption;
        var texture = picture?.texture;
        _picture.Texture = texture;
        _picture.Enabled = texture is not null;
        _label.GameObject.SetActive(texture is null);
        // A picture sits on a dark mat; the coloured square is the stand-in's.
        _box.Color = texture is null ? _color.Value : Ui.Rgba(40, 34, 40);
        if (texture is { Width: > 0, Height: > 0 })
        {
            var scale = Side / Math.Max(texture.Width, texture.Height);
            _picture.RectTransform.SizeDelta = new Vector2(texture.Width * scale, texture.Height * scale);
        }
    }
}

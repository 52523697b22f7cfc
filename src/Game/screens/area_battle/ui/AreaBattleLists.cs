using System.Globalization;
using System.Numerics;
using Global.UI;
using Model;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace AreaBattle.UI;

/// <summary>A recycled list of one row kind, filled from a count and a fill step.</summary>
public abstract class RowList<TRow> : AreaBattleWidget, IContentFiller where TRow : Behaviour
{
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private TRow _template = null!;

    public ListScrollRect Scroll => _scrollRect;

    /// <summary>The rows on screen, in list order.</summary>
    public IReadOnlyList<TRow> Rows =>
        [.. _scrollRect.VisibleObjs.Where(v => v.obj is { ActiveSelf: true }).OrderBy(v => v.index).Select(v => v.obj!.GetComponent<TRow>()!)];

    protected override void Awake() => _template.GameObject.SetActive(false);

    public void SetActive(bool value) => GameObject.SetActive(value);

    protected void Rebuild(bool toTop = true)
    {
        _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown(0);
        if (toTop) _scrollRect.VerticalNormalizedPosition = 1;
    }

    protected abstract int Count { get; }

    protected abstract void Fill(TRow row, int index);

    public int GetItemCount() => Count;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (index < 0 || index >= Count) return obj;
        var row = _scrollRect.RowFor(obj, _template.GameObject, index);
        BindRow(row);
        if (row.GetComponent<UIDragRect>() is { } drag) drag.UiScrollRect = _scrollRect;
        Fill(row.GetComponent<TRow>()!, index);
        return row;
    }
}

/// <summary>A picture requested for a row, shown once it has come (the row may have been refilled meanwhile).</summary>
public sealed class LazyPicture
{
    private RVorelTexture? _handle;

    public void Request(RawImage image, RVorelTexture? handle)
    {
        _handle = handle;
        image.Texture = null;
        image.Enabled = false;
    }

    /// <summary>Shows the picture at its own size once it has come; true on the frame it does.</summary>
    public bool Update(RawImage image) => image.EnableTexture(_handle);
}

/// <summary>The list of areas to move to or to rank, and the flight of the chosen one.</summary>
public sealed class AreaMove : RowList<AreaMoveParts>
{
    [SerializeField, Required] private RectTransform _selectArea = null!;

    protected override int Count => Data?.Areas.Length ?? 0;

    /// <summary>The chosen area's copy that flies off while the move is asked for, or null.</summary>
    public AreaMoveParts? Selected => _selectArea.ChildCount > 0 ? _selectArea.GetChild(0).GetComponent<AreaMoveParts>() : null;

    protected override void Fill(AreaMoveParts row, int index) => row.Setup(Data!.Areas[index]);

    public void SetupList()
    {
        DestroySelectArea();
        Rebuild();
    }

    public void DestroySelectArea()
    {
        // Taken out at once: a destroy waits for the frame's end.
        for (var i = _selectArea.ChildCount - 1; i >= 0; i--)
        {
            var child = _selectArea.GetChild(i);
            child.GameObject.SetActive(false);
            child.SetParent(null, false);
            Destroy(child.GameObject);
        }
    }

    /// <summary>
    /// The chosen cell is copied into the holder, which takes its place on screen: the list keeps its own rows,
    /// which it recycles.
    /// </summary>
    public void SetSelectArea(AreaMoveParts cell)
    {
        DestroySelectArea();
        _selectArea.LocalRotation = Quaternion.Identity;
        _selectArea.LocalScale = Vector3.One;
        var rect = cell.GameObject.RectTransform!;
        var centre = rect.Rect.Center;
        _selectArea.Position = rect.TransformPoint(new Vector3(centre.X, centre.Y, 0));
        var copy = Instantiate(cell.GameObject, _selectArea);
        var copyRect = copy.RectTransform!;
        copyRect.AnchorMin = copyRect.AnchorMax = copyRect.Pivot = new Vector2(0.5f, 0.5f);
        copyRect.AnchoredPosition = Vector2.Zero;
        copyRect.LocalScale = Vector3.One;
        copy.SetActive(true);
        // What the cell shows is filled, not copied with it.
        BindRow(copy);
        var parts = copy.GetComponent<AreaMoveParts>()!;
        if (Data?.Areas.FirstOrDefault(a => a.id == cell.AreaId) is { } area) parts.Setup(area);
        parts.SetSelected(true);
    }
}

/// <summary>One area of the list: its banner, its text and its score bonus.</summary>
public sealed class AreaMoveParts : AreaBattleWidget
{
    [SerializeField, Required] private RawImage _banner = null!;
    [SerializeField, Required] private Text _areaName = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private GameObject _scoreBonus = null!;
    [SerializeField, Required] private Image[] _bonusIcons = [];
    [SerializeField, Required] private Text _bonusJoint = null!;
    [SerializeField, Required] private GameObject _selectFrame = null!;

    public int AreaId { get; private set; }
    public bool BannerShown => _banner.Enabled;

    public void Setup(Area area)
    {
        AreaId = area.id;
        var banner = Asset?.AreaBanner(area.id);
        _banner.Texture = banner;
        _banner.Enabled = banner is not null;
        _areaName.Value = AreaBattleRules.Plain(area.name);
        _description.Value = AreaBattleRules.Plain(area.description);
        _scoreBonus.SetActive(BonusIcons.Fill(area.weapon_score_bonus, _bonusIcons, _bonusJoint));
        _selectFrame.SetActive(false);
    }

    public void SetSelected(bool value) => _selectFrame.SetActive(value);

    /// <summary>The tap acts at once: the server's reply decides.</summary>
    public void OnAreaMove()
    {
        if (AreaBattleManager.Instance is not { } m || AreaId <= 0) return;
        m.Parts.UI.AreaMove.SetSelectArea(this);
        m.Parts.UI.SetReceiver(true, 0);
        m.Parts.Data.SelectAreaId = AreaId;
        m.Parts.State.SendEvent(Task.EventKey.AreaMove);
    }
}

/// <summary>The area ranking: the ranked area's name, rate and rule over its players.</summary>
public sealed class AreaRanking : RowList<AreaRankingParts>
{
    [SerializeField, Required] private Text _areaName = null!;
    [SerializeField, Required] private Text _areaRule = null!;
    [SerializeField, Required] private Text _areaRate = null!;

    public string AreaName => _areaName.Value;

    protected override int Count => Data?.AreaRanks?.Length ?? 0;

    protected override void Fill(AreaRankingParts row, int index) => row.Setup(Data!.AreaRanks![index]);

    public void Setup(Area? area)
    {
        _areaName.Value = AreaBattleRules.Plain(area?.name);
        _areaRate.Value = "×" + AreaBattleRules.Rate(area?.score_scale ?? 1);
        _areaRule.Value = AreaBattleRules.Plain(area?.battle_rule_description);
        Rebuild();
    }

    public void OnAreaList() => State?.SendEvent(Task.EventKey.AreaList);
    public void OnTotalRanking() => State?.SendEvent(Task.EventKey.TotalRanking);
}

/// <summary>A ranked player's row: pictures, rank, title, name, fame and today's results.</summary>
public class RankRow : AreaBattleWidget
{
    public static readonly Color SelfColor = new(0.35f, 0.28f, 0.1f, 1f);
    public static readonly Color OtherColor = new(0.1f, 0.12f, 0.2f, 0.88f);

    [SerializeField, Required] private Image _flame = null!;
    [SerializeField, Required] private RawImage _girlImage = null!;
    [SerializeField, Required] private RawImage _jobImage = null!;
    [SerializeField, Required] private GameObject _numberNone = null!;
    [SerializeField, Required] private Text _numberText = null!;
    [SerializeField, Required] private Text _titleText = null!;
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private Text _fameValue = null!;
    [SerializeField, Required] private Text _resultCount = null!;
    [SerializeField] private Image? _weaponTypeIcon = null;
    [SerializeField] private Image? _weaponElementIcon = null;
    // Fades each picture in as it comes ("SetGirl", "SetJob"); a refilled row starts unseen again.
    [SerializeField, Required] private Animator _animator = null!;

    private readonly LazyPicture _girl = new();
    private readonly LazyPicture _job = new();

    public int UserId { get; private set; }
    public string Number => _numberText.Value;
    public float NumberScale => _numberText.Transform.LocalScale.X;
    public float NumberSize => _numberText.FontSize;
    public string PlayerName => _nameText.Value;
    public bool IsSelf => UserId == UserManager.UserId;
    public string? FrameShown => _flame.Sprite?.Name;

    protected void Fill(int userId, int weaponId, int weaponTextureId, int jobId, string? title, string? name, long score, int wins, int losses)
    {
        UserId = userId;
        var asset = Asset;
        _girl.Request(_girlImage, asset?.LoadWeaponStandS(weaponTextureId));
        _job.Request(_jobImage, asset?.LoadNPCThumbnail(MasterData.GetJob(jobId)?.texture_id ?? 0));
        _animator.SetBool(TotalRankingParts.SetGirl, false);
        _animator.SetBool(TotalRankingParts.SetJob, false);
        var weapon = MasterData.GetWeapon(weaponId);
        if (_weaponTypeIcon is not null) Look.Icon(_weaponTypeIcon, weapon is null ? null : IconAtlas.WeaponTypeIcon(weapon.weapon_type_id));
        if (_weaponElementIcon is not null) Look.Icon(_weaponElementIcon, weapon is null ? null : IconAtlas.ElementSmallIcon(weapon.element_id));
        RankFrame.Apply(_flame, IsSelf, SelfColor, OtherColor, asset);
        _titleText.Value = "[" + AreaBattleRules.Plain(title) + "]";
        _nameText.Value = AreaBattleRules.Plain(name);
        _fameValue.Value = score.ToString(CultureInfo.InvariantCulture);
        _resultCount.Value = AreaBattleRules.Wins(wins, losses);
    }

    protected void SetNumber(int rank, Func<int, string> text, float scale, float size)
    {
        _numberNone.SetActive(rank == 0);
        _numberText.GameObject.SetActive(rank != 0);
        _numberText.Value = text(rank);
        _numberText.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
        if (size > 0) _numberText.FontSize = size;
    }

    protected override void Update()
    {
        if (_girl.Update(_girlImage)) _animator.SetBool(TotalRankingParts.SetGirl, true);
        if (_job.Update(_jobImage)) _animator.SetBool(TotalRankingParts.SetJob, true);
    }

    /// <summary>The sizes the girl's and the job's pictures are drawn at.</summary>
    public (Vector2 Girl, Vector2 Job) PictureSizes =>
        (_girlImage.RectTransform.SizeDelta, _jobImage.RectTransform.SizeDelta);
    public bool PicturesShown => _girlImage.Enabled && _jobImage.Enabled;

    /// <summary>How much of the girl's picture shows: 0 until it is in, then its fade.</summary>
    public float GirlAlpha => _girlImage.Enabled && _girlImage.Texture is not null ? _girlImage.Color.A : 0;

    public void OnStatus()
    {
        if (UserId > 0) PlayerStatus.Manager.Show(UserId, null);
    }
}

public sealed class AreaRankingParts : RankRow
{
    public void Setup(RankingUser user)
    {
        Fill(user.user_id, user.weapon_id, user.weapon_texture_id, user.job_id, user.title_name, user.name, user.score,
            user.daily_attack_win_count, user.daily_attack_lose_count);
        SetNumber(user.rank, r => r.ToString(CultureInfo.InvariantCulture), AreaBattleRules.AreaRankScale(user.rank), 0);
    }
}

public sealed class FirstRankerParts : RankRow
{
    public void Setup(Champion champion)
    {
        Fill(champion.user_id, champion.weapon_id, champion.weapon_texture_id, champion.job_id, champion.title_name, champion.name,
            champion.score, champion.daily_attack_win_count, champion.daily_attack_lose_count);
        SetNumber(champion.sequence, AreaBattleRules.Generation, 1, 0);
    }
}

/// <summary>The first rankers, each day's winner in order.</summary>
public sealed class FirstRankers : RowList<FirstRankerParts>
{
    protected override int Count => Data?.FirstRanks?.Length ?? 0;

    protected override void Fill(FirstRankerParts row, int index) => row.Setup(Data!.FirstRanks![index]);

    public void Setup() => Rebuild();

    public void OnTotalRanking() => State?.SendEvent(Task.EventKey.TotalRanking);
    public void OnAreaRanking() => State?.SendEvent(Task.EventKey.AreaRanking);
}

/// <summary>The overall ranking's view: the ways to the area ranking and the first rankers (its entries are on the ranking canvas).</summary>
public sealed class TotalRanking : AreaBattleWidget
{
    public void SetActive(bool value) => GameObject.SetActive(value);

    public void OnAreaRanking() => State?.SendEvent(Task.EventKey.AreaRanking);
    public void OnFirstRankers() => State?.SendEvent(Task.EventKey.FirstRankers);
}

/// <summary>The reward bands of the overall ranking.</summary>
public sealed class RankReward : RowList<RewardItem>
{
    protected override int Count => Data?.RankingRewards?.Length ?? 0;

    protected override void Fill(RewardItem row, int index) => row.Setup(Data!.RankingRewards![index]);

    public void SetupList() => Rebuild();
}

/// <summary>One band: its badge or its range, its border, its rewards.</summary>
public sealed class RewardItem : AreaBattleWidget
{
    // The sheet's badges of the first three bands (their plain plates and words while it is not in).
    public static readonly string[] BadgeSprites = ["rank_badge_gold", "rank_badge_silver", "rank_badge_bronze"];

    [SerializeField, Required] private GameObject _goldRank = null!;
    [SerializeField, Required] private GameObject _silverRank = null!;
    [SerializeField, Required] private GameObject _bronzeRank = null!;
    [SerializeField, Required] private Text _rangeRank = null!;
    [SerializeField, Required] private Text _border = null!;
    [SerializeField, Required] private RectTransform _iconGrid = null!;
    // The first icon is the template of the others, which are made as a band needs them.
    [SerializeField, Required] private RewardIcon[] _icons = [];

    private readonly List<RewardIcon> _made = [];

    public string Range => _rangeRank.GameObject.ActiveSelf ? _rangeRank.Value : "";
    public AreaBattleRules.Band? Badge { get; private set; }
    public string? BadgeSprite => Badges().FirstOrDefault(b => b.ActiveSelf)?.GetComponent<Image>()?.Sprite?.Name;
    public int IconsShown => Icons.Count(i => i.GameObject.ActiveSelf);
    public IReadOnlyList<RewardIcon> Icons => [.. _icons, .. _made];

    private GameObject[] Badges() => [_goldRank, _silverRank, _bronzeRank];

    public void Setup(PvpRankingReward reward)
    {
        var (badge, range) = AreaBattleRules.RewardBand(reward);
        Badge = badge;
        var badges = Badges();
        for (var i = 0; i < badges.Length; i++)
        {
            var shown = badge == (AreaBattleRules.Band)i;
            badges[i].SetActive(shown);
            if (shown) Look.Plate(badges[i], Asset?.ExternalSprite(BadgeSprites[i]));
        }
        _rangeRank.GameObject.SetActive(badge is null);
        _rangeRank.Value = range;
        _border.Value = reward.border_score > 0 ? "ボーダー " + reward.border_score.ToString(CultureInfo.InvariantCulture) : "";
        var contents = (reward.pvp_ranking_reward_contents ?? []).Where(c => c is not null).ToArray();
        while (_icons.Length + _made.Count < contents.Length) _made.Add(MakeIcon());
        var icons = Icons;
        for (var i = 0; i < icons.Count; i++)
        {
            var shown = i < contents.Length;
            icons[i].GameObject.SetActive(shown);
            if (shown) icons[i].Setup(contents[i]);
        }
    }

    private RewardIcon MakeIcon()
    {
        var copy = Instantiate(_icons[0].GameObject);
        copy.Transform.SetParent(_iconGrid, false);
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        copy.Transform.LocalScale = System.Numerics.Vector3.One;
        BindRow(copy);
        return copy.GetComponent<RewardIcon>()!;
    }
}

/// <summary>One reward: its picture (a girl's with her type and element) and its count from two up.</summary>
public sealed class RewardIcon : AreaBattleWidget
{
    [SerializeField, Required] private RawImage _picture = null!;
    [SerializeField, Required] private Text _count = null!;
    [SerializeField, Required] private GameObject _weaponInfo = null!;
    [SerializeField, Required] private Image _weaponType = null!;
    [SerializeField, Required] private Image _weaponElement = null!;

    public string Count => _count.GameObject.ActiveSelf ? _count.Value : "";

    public void Setup(PvpRankingRewardContent content)
    {
        var texture = Asset?.RewardTexture(content);
        _picture.Texture = texture;
        _picture.Enabled = texture is not null;
        var weapon = texture is not null && content.content_type == "Weapon" ? content.ContentWeaponData : null;
        _weaponInfo.SetActive(weapon is not null);
        if (weapon is not null)
        {
            Look.Icon(_weaponType, IconAtlas.WeaponTypeIcon(weapon.weapon_type_id));
            Look.Icon(_weaponElement, IconAtlas.ElementSmallIcon(weapon.element_id));
        }
        _count.GameObject.SetActive(content.quantity >= 2);
        _count.Value = "×" + content.quantity.ToString(CultureInfo.InvariantCulture);
    }
}

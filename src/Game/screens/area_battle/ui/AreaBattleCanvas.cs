using System.Collections;
using System.Globalization;
using Global.UI;
using Model;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace AreaBattle.UI;

/// <summary>The area war's main layer: its views, the area picture under them and the touch blocker of a move.</summary>
public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private AreaImage _areaImage = null!;
    [SerializeField, Required] private AreaTop _areaTop = null!;
    [SerializeField, Required] private AreaMove _areaMove = null!;
    [SerializeField, Required] private BattleMatch _battleMatch = null!;
    [SerializeField, Required] private DeckPlan _deckPlan = null!;
    [SerializeField, Required] private DefensePolicy _defensePolicy = null!;
    [SerializeField, Required] private AreaRanking _areaRanking = null!;
    [SerializeField, Required] private TotalRanking _totalRanking = null!;
    [SerializeField, Required] private RankingCanvas _rankingCanvas = null!;
    [SerializeField, Required] private FirstRankers _firstRankers = null!;
    [SerializeField, Required] private RankReward _rankReward = null!;
    [SerializeField, Required] private QuestEngine.UI.SelectArea _selectArea = null!;
    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private Image _whiteMask = null!;

    public AreaImage AreaImage => _areaImage;
    public AreaTop AreaTop => _areaTop;
    public AreaMove AreaMove => _areaMove;
    public BattleMatch BattleMatch => _battleMatch;
    public DeckPlan DeckPlan => _deckPlan;
    public DefensePolicy DefensePolicy => _defensePolicy;
    public AreaRanking AreaRanking => _areaRanking;
    public TotalRanking TotalRanking => _totalRanking;
    public RankingCanvas RankingCanvas => _rankingCanvas;
    public FirstRankers FirstRankers => _firstRankers;
    public RankReward RankReward => _rankReward;
    public QuestEngine.UI.SelectArea SelectArea => _selectArea;
    public bool IsReceiver => _receiver.ActiveSelf;
    public float MaskAlpha => _whiteMask.GameObject.ActiveSelf ? _whiteMask.Color.A : 0;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Every view down, the area picture too.</summary>
    public void HideViews()
    {
        _areaImage.SetActive(false);
        _areaTop.SetActive(false);
        _areaMove.SetActive(false);
        _battleMatch.SetActive(false);
        _deckPlan.SetActive(false);
        _defensePolicy.SetActive(false);
        _areaRanking.SetActive(false);
        _totalRanking.SetActive(false);
        _rankingCanvas.SetActive(false);
        _firstRankers.SetActive(false);
        _rankReward.SetActive(false);
    }

    public void HideAll()
    {
        HideViews();
        SetReceiver(false, 0);
        GameObject.SetActive(false);
    }

    /// <summary>Touches blocked or let through; with an alpha above -1 the white mask shows with it at that alpha.</summary>
    public void SetReceiver(bool value, float alpha)
    {
        _receiver.SetActive(value);
        if (alpha <= -1) return;
        _whiteMask.GameObject.SetActive(value);
        _whiteMask.Color = Color.White.WithAlpha(alpha);
    }

    /// <summary>The white mask to transparent over <paramref name="seconds"/>.</summary>
    public IEnumerator FadeMask(float seconds)
    {
        var from = _whiteMask.Color.A;
        for (var t = 0f; t < seconds; t += Time.DeltaTime)
        {
            _whiteMask.Color = Color.White.WithAlpha(from * (1 - t / seconds));
            yield return null;
        }
        _whiteMask.Color = Color.White.WithAlpha(0);
        _whiteMask.GameObject.SetActive(false);
    }
}

/// <summary>The dialog layer: the battle items, the score bonus and the MP shortage.</summary>
public sealed class FrontCanvas : Behaviour
{
    [SerializeField, Required] private ItemSelect _itemSelect = null!;
    [SerializeField, Required] private BonusDetail _bonusDetail = null!;
    [SerializeField, Required] private QuestEngine.UI.ScarceMP _scarceMP = null!;

    public ItemSelect ItemSelect => _itemSelect;
    public BonusDetail BonusDetail => _bonusDetail;
    public QuestEngine.UI.ScarceMP ScarceMP => _scarceMP;

    /// <summary>The battle plate the MP popup's entry button wears.</summary>
    public const string EntrySprite = "battle_0";

    /// <summary>With automatic supply on and no more MP than the duel takes, the shortage popup before the entry.</summary>
    public static void Entry(int usingMp, Action entry, AreaBattleAsset? asset)
    {
        if (GameData.AutoQuestSupply && usingMp >= UserManager.RealMp && AreaBattleManager.Front is { } front)
        {
            front.ScarceMP.Show(asset?.ExternalSprite(EntrySprite), entry);
            return;
        }
        entry();
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void HideAll()
    {
        _itemSelect.SetActive(false);
        _bonusDetail.SetActive(false);
        _scarceMP.SetActive(false);
        GameObject.SetActive(false);
    }
}

/// <summary>The area's background, and the intruders' over it.</summary>
public sealed class AreaImage : Behaviour
{
    public const string IsShow = "IsShow";

    [SerializeField, Required] private RawImage _image = null!;
    [SerializeField, Required] private RawImage _overImage = null!;
    // Fades the intruder's backdrop in and out ("IsShow").
    [SerializeField, Required] private Animator _overAnim = null!;

    public bool OverShown => _overAnim.GetBool(IsShow);
    public float OverAlpha => _overImage.Enabled && _overImage.GameObject.GetComponent<CanvasGroup>() is { } g ? g.Alpha : 0;
    public Texture? Shown => _image.Texture;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetImage(Texture2D? texture)
    {
        _image.Texture = texture;
        _image.Enabled = texture is not null;
        if (texture is not null) _image.SetNativeSize();
    }

    /// <summary>The intruder's backdrop fades in over the area; without one the shown one fades out.</summary>
    public void SetOverImage(Texture2D? texture)
    {
        if (texture is null)
        {
            SetShow(false);
            return;
        }
        _overImage.Texture = texture;
        _overImage.Enabled = true;
        _overImage.SetNativeSize();
        SetShow(true);
    }

    public void SetShow(bool value)
    {
        if (_overAnim.IsActiveAndEnabled) _overAnim.SetBool(IsShow, value);
    }
}

/// <summary>How the screen's buttons and icons look when allowed, refused or without a picture.</summary>
public static class Look
{
    public static readonly Color Battle = new(0.48f, 0.18f, 0.12f, 1f);
    public static readonly Color Refused = new(0.42f, 0.42f, 0.46f, 1f);

    /// <summary>Allowed in its own colour, or forbidden and grey.</summary>
    public static void Allow(ButtonEvent button, bool allowed, Color normal)
    {
        button.SetTaboo(!allowed);
        button.SetColor(allowed ? normal : Refused);
    }

    /// <summary>An icon shows only with its picture (an empty one would draw a white box).</summary>
    public static void Icon(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
    }

    /// <summary>A plate wears its picture, whose words stand in for the plate's own; without it the plate keeps its colour and words.</summary>
    public static void Plate(GameObject plate, Sprite? sprite)
    {
        if (plate.GetComponent<Image>() is not { } image) return;
        image.Sprite = sprite;
        if (sprite is not null) image.Color = Color.White;
        foreach (var child in plate.Transform.Children) child.GameObject.SetActive(sprite is null);
    }
}

/// <summary>The score bonus icons an area, a cell or the bonus popup shows.</summary>
public static class BonusIcons
{
    /// <summary>Fills the slots in order; the "and" frame or the plain one joins two or more.</summary>
    public static bool Fill(WeaponScoreBonus? bonus, Image[] icons, Text? joint)
    {
        var (list, and) = AreaBattleRules.Bonus(bonus);
        for (var i = 0; i < icons.Length; i++)
        {
            var shown = i < list.Count;
            icons[i].GameObject.SetActive(shown);
            if (!shown) continue;
            var (kind, id) = list[i];
            Look.Icon(icons[i], kind switch
            {
                AreaBattleRules.BonusIcon.WeaponType => IconAtlas.WeaponTypeLargeIcon(id),
                AreaBattleRules.BonusIcon.Element => IconAtlas.ElementLargeIcon(id),
                _ => IconAtlas.RarityIcon(id),
            });
        }
        if (joint is not null)
        {
            joint.GameObject.SetActive(list.Count >= 2);
            joint.Value = and ? "かつ" : "または";
        }
        return list.Count > 0;
    }

    /// <summary>The frame behind two or more icons: the "and" one or the plain one, from the screen's sheet.</summary>
    public static void Frame(WeaponScoreBonus? bonus, Image frame, AreaBattleAsset? asset)
    {
        var (list, and) = AreaBattleRules.Bonus(bonus);
        frame.GameObject.SetActive(list.Count >= 2);
        if (list.Count >= 2) Look.Icon(frame, asset?.ExternalSprite(and ? "bonus_frame_and" : "bonus_frame"));
    }
}

/// <summary>Stars up to the cap, then a plus for any beyond it.</summary>
public sealed class StarRow : AreaBattleWidget
{
    public const string StarSprite = "star";

    [SerializeField, Required] private GameObject[] _stars = [];
    [SerializeField, Required] private GameObject _plusIcon = null!;

    public int Shown => _stars.Count(s => s.ActiveSelf);
    public bool Plus => _plusIcon.ActiveSelf;

    public void Setup(int count, int max)
    {
        if (Asset?.ExternalSprite(StarSprite) is { } star)
            foreach (var s in _stars)
                if (s.GetComponent<Image>() is { } image) image.Sprite = star;
        var (shown, plus) = AreaBattleRules.Stars(count, Math.Min(max, _stars.Length));
        for (var i = 0; i < _stars.Length; i++) _stars[i].SetActive(i < shown);
        _plusIcon.SetActive(plus);
    }
}

/// <summary>The top view: the battle area, the player's standing, the countdown and the ways on.</summary>
public sealed class AreaTop : AreaBattleWidget
{
    public static readonly Color Allowed = new(0.85f, 0.25f, 0.2f, 1f);

    [SerializeField, Required] private Text _areaName = null!;
    [SerializeField, Required] private Text _areaRule = null!;
    [SerializeField, Required] private Text _areaRate = null!;
    [SerializeField, Required] private Text _totalRank = null!;
    [SerializeField, Required] private Text _areaRank = null!;
    [SerializeField, Required] private Text _fameValue = null!;
    [SerializeField, Required] private Text _resultCount = null!;
    [SerializeField, Required] private Text _avengerCount = null!;
    [SerializeField, Required] private Text _scheduleLabel = null!;
    [SerializeField, Required] private Text _scheduleTime = null!;
    [SerializeField, Required] private Image _titleStatus = null!;
    [SerializeField, Required] private Image _titleSuffix = null!;
    [SerializeField, Required] private Image _ruleImage = null!;
    [SerializeField, Required] private Image _battleImage = null!;
    [SerializeField, Required] private Image _bonusBase = null!;
    [SerializeField, Required] private GameObject _actuating = null!;
    [SerializeField, Required] private Text _actuatingCount = null!;
    [SerializeField, Required] private ButtonEvent _battleButton = null!;
    [SerializeField, Required] private Text _battleLabel = null!;
    [SerializeField, Required] private StarRow _stars = null!;
    [SerializeField, Required] private GameObject _scoreBonus = null!;
    [SerializeField, Required] private Image[] _bonusIcons = [];
    [SerializeField, Required] private Text _bonusJoint = null!;
    [SerializeField, Required] private GameObject _premium = null!;

    // The sheet's pictures, by the index the rules give.
    private const int ClassSprites = 6;
    private static readonly string[] RuleSprites = ["rule_normal", "rule_event", "rule_schedule"];
    private static readonly string[] BattleLabels = ["バトル", "時間外", "回数上限"];

    private MyRanking? _ranking;

    public string TabooMessage { get; private set; } = "";
    public bool BattleRefused => _battleButton.IsTaboo;
    public string BattleLabel => _battleLabel.Value;
    public string Time => _scheduleTime.Value;
    public StarRow Stars => _stars;
    public bool BonusShown => _scoreBonus.ActiveSelf;
    public int BonusIconCount => _bonusIcons.Count(i => i.GameObject.ActiveSelf);
    public string? RuleSprite => _ruleImage.Sprite?.Name;
    public string? BattleSprite => _battleImage.Sprite?.Name;
    public (string? Status, string? Suffix) TitleSprites => (_titleStatus.Sprite?.Name, _titleSuffix.GameObject.ActiveSelf ? _titleSuffix.Sprite?.Name : null);
    public string Fame => _fameValue.Value;
    public string Results => _resultCount.Value;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetTime(int seconds) => _scheduleTime.Value = TimeSpan.FromSeconds(Math.Max(0, seconds)).ToStringView();

    public void Setup(MyRanking ranking, Timer timer)
    {
        _ranking = ranking;
        var area = ranking.area;
        var user = ranking.pvp_user;
        _areaName.Value = AreaBattleRules.Plain(area?.name);
        _areaRate.Value = "×" + AreaBattleRules.Rate(area?.score_scale ?? 1);
        _areaRule.Value = AreaBattleRules.Plain(area?.battle_rule_description);
        _totalRank.Value = AreaBattleRules.Rank(user?.rank ?? 0);
        _areaRank.Value = AreaBattleRules.Rank(user?.area_rank ?? 0);
        _fameValue.Value = (user?.score ?? 0).ToString(CultureInfo.InvariantCulture);
        _resultCount.Value = AreaBattleRules.Wins(user?.daily_attack_win_count ?? 0, user?.daily_attack_lose_count ?? 0);
        _avengerCount.Value = "返り討ち " + (user?.daily_defense_win_count ?? 0).ToString(CultureInfo.InvariantCulture) + "回";
        var (status, suffix) = AreaBattleRules.TitleClass(user?.pvp_class_id ?? 0, ClassSprites);
        Look.Icon(_titleStatus, Sheet("pvp_class_" + status));
        _titleSuffix.GameObject.SetActive(suffix > 0);
        if (suffix > 0) Look.Icon(_titleSuffix, Sheet("pvp_class_" + suffix));
        _stars.Setup(user?.star_count ?? 0, user?.max_star_count ?? 0);
        _scoreBonus.SetActive(BonusIcons.Fill(area?.weapon_score_bonus, _bonusIcons, _bonusJoint));
        BonusIcons.Frame(area?.weapon_score_bonus, _bonusBase, Asset);
        _scheduleLabel.Value = timer.opened ? "終了まで" : "開始まで";
        SetTime(timer.CurrentTimeLeft);
        _actuating.SetActive(ranking.battle_count_limited);
        _actuatingCount.Value = ranking.rest_battle_count.ToString(CultureInfo.InvariantCulture);
        var (sprite, taboo, message) = AreaBattleRules.BattleButton(ranking, timer);
        _battleLabel.Value = BattleLabels[sprite];
        var plate = Sheet("battle_" + sprite);
        _battleImage.Sprite = plate;
        // The plate carries the colour; without the sheet the button keeps its own.
        Look.Allow(_battleButton, !taboo, plate is null ? Allowed : Color.White);
        TabooMessage = message;
        Look.Icon(_ruleImage, Sheet(RuleSprites[AreaBattleRules.RuleSprite(ranking)]));
        _premium.SetActive(UserManager.isPremium);
    }

    private Sprite? Sheet(string name) => Asset?.ExternalSprite(name);

    public void OnBattle() => State?.SendEvent(Task.EventKey.MatchView);
    public void TabooBattle() => SceneFront.TryShowWarn(TabooMessage);
    public void OnDefense() => State?.SendEvent(Task.EventKey.DefenseView);
    public void OnReward() => State?.SendEvent(Task.EventKey.Reward);
    public void OnAreaMove() => State?.SendEvent(Task.EventKey.AreaList);

    public void OnRanking()
    {
        // The area ranking opens on the battle area, whichever area it showed last.
        if (Data is { } data && data.RankingArea is { } shown && shown.id != data.BattleArea?.id) data.ClearAreaRank();
        State?.SendEvent(Task.EventKey.AreaRanking);
    }

    public void OnBonus()
    {
        if (_ranking?.area?.weapon_score_bonus is { } bonus) AreaBattleManager.Front?.BonusDetail.Show(bonus);
    }

    public const string RuleTitle = "魔界統一戦ルール";

    public void OnRule()
    {
        if (_ranking is not { } ranking) return;
        if (ranking.event_schedule_id < 1)
        {
            SceneFront.TryAction(front => front.Leaflet.Show(ranking.rule_image_id, RuleTitle, 0, false, null));
            return;
        }
        var venue = SceneParameter.data.eventVenue;
        venue.eventId = ranking.event_schedule_id;
        // The venue's back returns to the war (it would go home).
        venue.previous = SceneSendKey.AreaBattle;
        ShellEvents.TrySendEvent(SceneSendKey.EventVenue);
    }
}

/// <summary>The score bonus popup: it pops in through its animator and hides itself once its "Hide" has played.</summary>
public sealed class BonusDetail : AnimatedBox
{
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private Image[] _bonusIcons = [];
    [SerializeField, Required] private Text _bonusJoint = null!;

    public string Description => _description.Value;
    public bool IsShown => GameObject.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Show(WeaponScoreBonus bonus)
    {
        Open(null);
        BonusIcons.Fill(bonus, _bonusIcons, _bonusJoint);
        _description.Value = AreaBattleRules.Plain(bonus.long_description);
    }
}

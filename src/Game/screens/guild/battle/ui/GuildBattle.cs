using System.Globalization;
using Model;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace Guild.UI;

/// <summary>
/// The guild battle screen: the countdown on top, the guild's and the player's scores, GP and repair items, and the
/// battle, training and prayer buttons. Kept current by the graph's polls (<see cref="Refresh"/> after each).
/// </summary>
public sealed class GuildBattle : GuildWidget, IBaseUI
{
    [SerializeField, Required] private BattleHeader _header = null!;
    [SerializeField, Required] private BattleMenu _menu = null!;
    [SerializeField, Required] private PrayLog _prayLog = null!;
    [SerializeField, Required] private BattleLog _battleLog = null!;
    [SerializeField, Required] private BattleStage _stage = null!;
    [SerializeField] private GuildSkillEmblem[] _emblems = [];

    public BattleHeader Header => _header;
    public BattleMenu Menu => _menu;
    public PrayLog PrayLog => _prayLog;
    public BattleLog BattleLog => _battleLog;
    public BattleStage Stage => _stage;
    public IReadOnlyList<GuildSkillEmblem> Emblems => _emblems;

    /// <summary>From the moment its object is enabled until it is disabled: a poll still out is dropped after.</summary>
    public bool IsEnable { get; private set; }
    public bool IsActive => GameObject.ActiveInHierarchy;

    protected override void OnEnable() => IsEnable = true;
    protected override void OnDisable() => IsEnable = false;

    public void Setup()
    {
        _battleLog.Clear();
        _header.Setup();
        _menu.Setup();
        _stage.Background.Init();
        _stage.Setup();
        // A new showing sets every plate up again: the pictures of a visit left (a party screen and back) are given
        // back with it, and a plate keeping its old one would draw a white box.
        foreach (var emblem in _emblems) emblem.Forget();
        ShowEmblems();
    }

    public void Refresh()
    {
        _header.Refresh();
        _menu.Refresh();
        _stage.Refresh();
        ShowEmblems();
    }

    /// <summary>
    /// The guild's emblem effects in force, one plate each in slot order; a plate whose effect is unchanged since the
    /// last poll keeps its picture rather than load and fade it in again.
    /// </summary>
    private void ShowEmblems()
    {
        var effects = (Data?.GuildBattleStatus?.guild_battle_emblem_effects ?? []).Where(e => e is not null).ToArray();
        for (var i = 0; i < _emblems.Length; i++)
        {
            var shown = i < effects.Length;
            _emblems[i].SetActive(shown);
            if (shown && !Same(_emblems[i].Effect, effects[i])) _emblems[i].Setup(effects[i]);
        }
    }

    private static bool Same(Model.GuildBattleEmblemEffect? a, Model.GuildBattleEmblemEffect b) =>
        a is not null && a.name == b.name && a.emblem_level == b.emblem_level && a.emblem_position == b.emblem_position
        && a.description == b.description && a.texture_id == b.texture_id;

    protected override void Update()
    {
        _header.UpdateTimer();
        // Every kept status's news, whichever request brought it, goes to the log in its order.
        if (Data is { } data)
            while (data.PendingNotifications.TryDequeue(out var n)) _battleLog.MessageEnqueue(n);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>The battle screen's countdown: to the battle's end while it runs, else to the next start; at 0 the screen reloads once.</summary>
public sealed class BattleHeader : GuildWidget
{
    [SerializeField, Required] private Text _battleTimeTitle = null!;
    [SerializeField, Required] private Text _battleTimeText = null!;
    [SerializeField, Required] private ShieldDisplayTopController _shieldDisplay = null!;
    [SerializeField, Required] private Button _shieldButton = null!;
    [SerializeField, Required] private GameObject _shieldButtonBlink = null!;
    [SerializeField, Required] private Sprite[] _shieldButtonSprites = [];
    // The header's plate: the battle set's, plain or under a barrier.
    [SerializeField] private Image? _plate = null;

    private int _battleTimeLeft = -1;
    private bool _reloaded;

    public string Title => _battleTimeTitle.Value;
    public string TimeText => _battleTimeText.Value;
    public ShieldDisplayTopController Shield => _shieldDisplay;
    public bool ShieldTaboo => _shieldButton.Taboo;
    public bool ShieldBlinks => _shieldButtonBlink.ActiveSelf;
    public Sprite? ShieldSprite => _shieldButton.GetComponent<Image>()?.Sprite;
    public Sprite? Plate => _plate?.Sprite;

    protected override void Awake() => _shieldButton.OnTaboo.AddListener(TabooShield);

    public void Setup()
    {
        _reloaded = false;
        Refresh();
    }

    public void Refresh()
    {
        var status = Data?.GuildBattleStatus;
        var guild = Data?.MyGuild;
        if (status is null) return;
        if (status.time_left > 0) _battleTimeTitle.Value = GuildBattleRules.EndTitle;
        else if (guild?.time_until_next_battle > 0) _battleTimeTitle.Value = GuildBattleRules.StartTitle;
        _battleTimeLeft = -1;
        if (_plate is not null && Asset?.BaseAsset is { } set)
        {
            var shield = status.barrier_enabled;
            var plate = set.OrFallback(shield ? set.BattleHeaderShield : set.BattleHeaderNormal, null, shield ? "header_barrier" : "header_nomal");
            if (plate is not null)
            {
                // The scene's dark stand-in colour would tint the picture.
                _plate.Sprite = plate;
                _plate.Color = Color.White;
            }
        }
        _shieldDisplay.Setup(status);
        SetTimer(status, Data?.CloseBattleTimer.TimeLeftSeconds ?? 0);
        UpdateTimer();
    }

    /// <summary>
    /// The barrier button: up, it shows so (and only an officer may extend it); ready while the battle runs, it blinks
    /// and may be pressed; otherwise it is grey and its tap tells why.
    /// </summary>
    public void SetTimer(GuildBattleStatus status, int closeLeft)
    {
        var (state, allowed) = ShieldButtonState(status, closeLeft);
        _shieldButtonBlink.SetActive(state == 1);
        if (state < _shieldButtonSprites.Length && _shieldButton.GetComponent<Image>() is { } plate) plate.Sprite = _shieldButtonSprites[state];
        GuildColors.SetTaboo(_shieldButton, !allowed);
    }

    /// <summary>The button's picture (0 unavailable, 1 ready, 2 up) and whether it may be pressed.</summary>
    public static (int Sprite, bool Allowed) ShieldButtonState(GuildBattleStatus status, int closeLeft) =>
        status.barrier_enabled ? (2, status.has_barrier_invoke_permission)
        : closeLeft > 0 && status.barrier_invoke_ready && status.has_barrier_invoke_permission ? (1, true)
        : (0, false);

    public void TabooShield()
    {
        if (Data?.GuildBattleStatus?.barrier_invoke_error_message is { Length: > 0 } why) SceneFront.TryShowWarn(why);
    }

    public void UpdateTimer()
    {
        var data = Data;
        if (data?.GuildBattleStatus is not { } status) return;
        // A raised barrier whose time ran out: the status is asked for at once.
        if (_shieldDisplay.UpdateInfo(status, data.ShieldBattleTimer.TimeLeftSeconds) && GuildManager.State is { } polled) polled.PollBattleNow();
        var shown = GuildBattleRules.CountdownOf(status.time_left, data.MyGuild?.time_until_next_battle ?? 0) switch
        {
            GuildBattleRules.Countdown.UntilEnd => data.CloseBattleTimer.TimeLeftSeconds,
            GuildBattleRules.Countdown.UntilStart => data.NextBattleTimer.TimeLeftSeconds,
            _ => (int?)null,
        };
        if (shown is not { } left || left < 0) return;
        if (left != _battleTimeLeft)
        {
            _battleTimeLeft = left;
            _battleTimeText.Value = GuildBattleRules.Clock(left);
        }
        if (left == 0 && !_reloaded)
        {
            _reloaded = true;
            if (GuildManager.State is { } state) state.Condition = GuildFSM.ConditionKey.Reload;
        }
    }
}

/// <summary>The battle screen's menu: scores (the guild's counts up to each poll's over the poll interval), GP, items and buttons.</summary>
public sealed class BattleMenu : GuildWidget
{
    [SerializeField, Required] private Text _myGuildScore = null!;
    [SerializeField, Required] private Text _personalScore = null!;
    [SerializeField, Required] private Text _guildPoint = null!;
    [SerializeField, Required] private Text _cureItemQuantity = null!;
    [SerializeField, Required] private Text _remainRewardCountLabel = null!;
    [SerializeField, Required] private GameObject _remainRewardParent = null!;
    [SerializeField, Required] private Button _prayBtn = null!;
    [SerializeField, Required] private Button _battleBtn = null!;
    [SerializeField, Required] private Button _trainingBattleBtn = null!;
    [SerializeField, Required] private Image _baseImage = null!;
    [SerializeField, Required] private Image _scoreBG = null!;
    [SerializeField, Required] private Image _remainRewardBG = null!;
    [SerializeField, Required] private GameObject _shieldLabel = null!;
    [SerializeField, Required] private InfoRibbon _infoRibbon = null!;
    // Each: plain, under a barrier.
    [SerializeField] private Sprite[] _baseSprites = [];
    [SerializeField] private Sprite[] _scoreBGSprites = [];
    [SerializeField] private Sprite[] _remainRewardBGSprites = [];

    private long _minMyScore;
    private long _maxMyScore;
    private long _nowMyScore = -1;
    private Tween? _parameterTween;

    public string GuildScore => _myGuildScore.Value;
    public string PersonalScore => _personalScore.Value;
    public string GuildPoint => _guildPoint.Value;
    public string CureItems => _cureItemQuantity.Value;
    public bool BattleTaboo => _battleBtn.Taboo;
    public bool TrainingTaboo => _trainingBattleBtn.Taboo;
    public bool PrayTaboo => _prayBtn.Taboo;
    public bool ShieldLabelShown => _shieldLabel.ActiveSelf;
    public InfoRibbon Ribbon => _infoRibbon;
    /// <summary>The base, score and reward backs shown now.</summary>
    public (Sprite? Base, Sprite? Score, Sprite? Reward) Backs => (_baseImage.Sprite, _scoreBG.Sprite, _remainRewardBG.Sprite);
    /// <summary>The backs for a barrier or none: the base from the battle's set, the scene's standing in without it.</summary>
    public (Sprite? Base, Sprite? Score, Sprite? Reward) BacksOf(bool shield)
    {
        var i = shield ? 1 : 0;
        var back = _baseSprites.ElementAtOrDefault(i);
        if (Asset?.BaseAsset is { } set)
            back = set.OrFallback(shield ? set.BattleMenuShield : set.BattleMenuNormal, back, shield ? "footer_bg_barrier" : "footer_bg_normal");
        return (back, _scoreBGSprites.ElementAtOrDefault(i), _remainRewardBGSprites.ElementAtOrDefault(i));
    }

    protected override void Awake()
    {
        _battleBtn.OnTaboo.AddListener(BtnBattleTaboo);
        _prayBtn.OnTaboo.AddListener(BtnPrayTaboo);
        _trainingBattleBtn.OnTaboo.AddListener(BtnBattleTaboo);
    }

    protected override void OnDisable()
    {
        _parameterTween?.Kill();
        _parameterTween = null;
    }

    public void Setup()
    {
        if (Data?.GuildBattleStatus is not { } status) return;
        _minMyScore = _maxMyScore = status.score;
        _nowMyScore = -1;
        _parameterTween?.Kill();
        _parameterTween = null;
        TweenParameter(1);
        SetupLeaflet(Data.GuildBattleTop?.leaflet);
        _personalScore.Value = GuildBattleRules.Points(Data.MyGuild?.personal_score ?? 0);
        Refresh();
    }

    /// <summary>The top's leaflet behind the ribbon; one not read yet on this device opens at once, and counts as read.</summary>
    private void SetupLeaflet(Model.Leaflet? leaflet)
    {
        _infoRibbon.SetActive(leaflet is not null);
        if (leaflet is null) return;
        _infoRibbon.Setup(leaflet);
        if (LeafletData.Subscribed(leaflet)) return;
        LeafletData.Subscribe(leaflet, true);
        _infoRibbon.BtnLeaflet();
    }

    public void Refresh()
    {
        var data = Data;
        if (data?.GuildBattleStatus is not { } status) return;
        var guild = data.MyGuild;
        ShieldEnable(status.barrier_enabled);
        _shieldLabel.SetActive(status.barrier_enabled);
        _maxMyScore = status.score;
        _minMyScore = Math.Min(status.score, _nowMyScore);
        _cureItemQuantity.Value = "×" + (status.repair_item_quantity?.quantity ?? 0).ToString(CultureInfo.InvariantCulture);
        _guildPoint.Value = string.Format(CultureInfo.InvariantCulture, "GP {0} / {1}", guild?.guild_battle_point ?? 0, guild?.max_guild_battle_point ?? 0);
        _remainRewardCountLabel.Value = Vorel.Message.LabelText("guild_battle_top_rest_gp_consume_reward_format",
            Math.Max(0, guild?.rest_gp_consume_reward_count ?? 0), guild?.gp_consume_reward_limit ?? 0);
        _remainRewardParent.SetActive(guild?.gp_consume_reward_limit > 0);
        _parameterTween?.Kill();
        var interval = Math.Max(0, data.GuildBattleTop?.reload_interval ?? 0);
        // Counted on over each poll interval, anew at every poll: a live figure, not a motion that ends.
        if (interval > 0) _parameterTween = Tweens.Value(0, 1, interval, TweenParameter).SetEase(Ease.Linear).SetAmbient();
        else TweenParameter(1);
        GuildColors.SetTaboo(_battleBtn, status.time_left < 1);
        GuildColors.SetTaboo(_trainingBattleBtn, guild?.guild_battle_training_open != true);
        GuildColors.SetTaboo(_prayBtn, status.time_left < 1 || status.remaining_praying_count < 1);
    }

    /// <summary>The menu's base and backs under a barrier or without one.</summary>
    public void ShieldEnable(bool shield)
    {
        var (back, score, reward) = BacksOf(shield);
        if (back is not null) _baseImage.Sprite = back;
        if (score is not null) _scoreBG.Sprite = score;
        if (reward is not null) _remainRewardBG.Sprite = reward;
        _baseImage.Enabled = true;
    }

    public void TweenParameter(float rate)
    {
        var value = GuildBattleRules.CountUp(_minMyScore, _maxMyScore, rate);
        if (value == _nowMyScore) return;
        _nowMyScore = value;
        _myGuildScore.Value = GuildBattleRules.Points(value);
    }

    public void BtnTraining()
    {
        BattleEngine.BattleData.IsTraining = true;
        Set(GuildFSM.ConditionKey.Preparation);
    }

    public void BtnBattle()
    {
        BattleEngine.BattleData.IsTraining = false;
        Set(GuildFSM.ConditionKey.Preparation);
    }

    /// <summary>With no prayer left today the tap only warns and asks nothing of the server.</summary>
    public void BtnPray()
    {
        if (Data?.GuildBattleStatus is { remaining_praying_count: < 1 }) SceneFront.TryShowWarn(Vorel.Message.FloatingError("guild_disable_pray_today"));
        else Set(GuildFSM.ConditionKey.PrayConfirm);
    }

    public void BtnRepair() => Set(GuildFSM.ConditionKey.RepairConfirm);

    public void BtnGuildEmblem() => Set(GuildFSM.ConditionKey.GuildEmblem);

    /// <summary>Today's prayers and the barrier's bonus.</summary>
    public void BtnSkill() => Set(GuildFSM.ConditionKey.GuildPrayHistory);

    public void BtnBattleTaboo() => SceneFront.TryShowWarn(Vorel.Message.FloatingError("guild_battle_not_open"));

    public void BtnPrayTaboo() => SceneFront.TryShowWarn(Vorel.Message.FloatingError(
        Data?.GuildBattleStatus?.time_left < 1 ? "guild_battle_not_open" : "guild_disable_pray_today"));

    /// <summary>A tap on the guardian on the stage: its skills in force.</summary>
    public void BtnGuardianSkills() => GuildManager.UIFront?.SkillList.Show(Data?.MyGuild?.monster);

    public void BtnConference()
    {
        if (Data?.MyGuild?.monster is { } monster) BeastDetail.Manager.Show(monster.id, Data.GuildBattleTop?.condition_text);
    }

    private static void Set(GuildFSM.ConditionKey key)
    {
        if (GuildManager.State is { } state) state.Condition = key;
    }
}

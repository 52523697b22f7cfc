using System.Globalization;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace Reward.UI;

/// <summary>The screen's canvas: the frame around the lists and the four list widgets, one shown at a time.</summary>
public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private UIMenu _uiMenu = null!;
    [SerializeField, Required] private RewardBG _rewardBG = null!;
    [SerializeField, Required] private ScoreReward _scoreReward = null!;
    [SerializeField, Required] private RandomReward _randomReward = null!;
    [SerializeField, Required] private RankingReward _rankingReward = null!;
    [SerializeField, Required] private RankingUser _rankingUser = null!;

    public UIMenu Menu => _uiMenu;
    public RewardBG BG => _rewardBG;
    public ScoreReward ScoreReward => _scoreReward;
    public RandomReward RandomReward => _randomReward;
    public RankingReward RankingReward => _rankingReward;
    public RankingUser RankingUser => _rankingUser;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void AllDisable()
    {
        _scoreReward.SetActive(false);
        _randomReward.SetActive(false);
        _rankingReward.SetActive(false);
        _rankingUser.SetActive(false);
    }
}

public sealed class UIMenu : Behaviour
{
    [SerializeField, Required] private MenuHeader _header = null!;
    [SerializeField, Required] private SubMenu _subMenu = null!;

    public MenuHeader Header => _header;
    public SubMenu Sub => _subMenu;

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>The present event's affection over the lists: points, level, gauge and the mark of the highest level.</summary>
public sealed class MenuHeader : Behaviour
{
    [SerializeField, Required] private Text _affectionValue = null!;
    [SerializeField, Required] private Text _affectionLeve = null!;
    [SerializeField, Required] private Image _affectionGauge = null!;
    [SerializeField, Required] private GameObject _affectionMax = null!;

    public string ValueText => _affectionValue.Value;
    public string LevelText => _affectionLeve.Value;
    public float Gauge => _affectionGauge.FillAmount;
    public bool MaxShown => _affectionMax.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(int value, int level, double gauge, bool max)
    {
        _affectionMax.SetActive(max);
        _affectionValue.Value = Tribute.TopTexts.AffectionValue(value);
        _affectionLeve.Value = level.ToString(CultureInfo.InvariantCulture);
        _affectionGauge.FillAmount = (float)Math.Clamp(double.IsFinite(gauge) ? gauge : 0, 0, 1);
    }
}

/// <summary>The tab row with the count of rewards left, or the count alone for an event without rankings.</summary>
public sealed class SubMenu : Behaviour
{
    [SerializeField, Required] private GameObject _tabRoot = null!;
    [SerializeField] private TabButton[] _buttons = [];
    [SerializeField, Required] private Text _rewardQuantity = null!;
    [SerializeField, Required] private GameObject _subQuantityRoot = null!;
    [SerializeField, Required] private Text _subQuantity = null!;
    [SerializeField, Required] private SpriteInjector _labelInjector = null!;

    public bool TabsShown => _tabRoot.ActiveSelf;
    public bool CountAloneShown => _subQuantityRoot.ActiveSelf;
    /// <summary>How far below the screen's top the band ends.</summary>
    public float Bottom => GameObject.RectTransform is { } band ? -band.AnchoredPosition.Y + band.SizeDelta.Y : 0;
    public string RewardQuantity => _rewardQuantity.Value;
    public string SubQuantity => _subQuantity.Value;
    public SceneType Selected => _buttons.FirstOrDefault(b => b.IsSelected)?.Type ?? SceneType.None;
    public TabButton Button(SceneType type) => _buttons.First(b => b.Type == type);
    public string? LabelShown => _labelInjector.Image is { Enabled: true, Sprite: { } sprite } ? sprite.Name : null;

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        _subQuantityRoot.SetActive(false);
    }

    /// <summary>The band's height with its tabs; with the count alone it is the count's own.</summary>
    public const float TabsHeight = 110;

    public void Setup(bool showRanking)
    {
        _tabRoot.SetActive(showRanking);
        _subQuantityRoot.SetActive(!showRanking);
        // Without the tabs the band shrinks to the count, so the list below is not laid under an empty band.
        if (GameObject.RectTransform is not { } band || _subQuantityRoot.RectTransform is not { } count) return;
        band.SizeDelta = band.SizeDelta with { Y = showRanking ? TabsHeight : count.SizeDelta.Y };
    }

    public void SelectTab(SceneType type)
    {
        foreach (var b in _buttons)
        {
            b.Select(b.Type == type);
            if (b.Type == type) _labelInjector.Setup(b.LabelNumber);
        }
        // The label is the event's picture: until its set is in, nothing (an empty image would draw a white box).
        if (_labelInjector.Image is { } label) label.Enabled = label.Sprite is not null;
    }

    public void SetRewardQuantity(int value)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        if (_subQuantityRoot.ActiveSelf) _subQuantity.Value = text;
        else _rewardQuantity.Value = text;
    }

    /// <summary>A tap asks for the tab's list again, also when it is the one shown.</summary>
    public void OnTab(TabButton button)
    {
        if (RewardManager.State is not { } state) return;
        SelectTab(button.Type);
        state.LoadScene = button.Type;
    }
}

/// <summary>One tab: its selected and unselected looks.</summary>
public sealed class TabButton : Behaviour
{
    public static readonly Color On = new(0.92f, 0.36f, 0.63f, 1f);
    public static readonly Color Off = new(0.22f, 0.16f, 0.26f, 1f);

    [SerializeField] private SceneType _tab = SceneType.None;
    [SerializeField] private int _labelNumber = 0;
    [SerializeField, Required] private Image _flameImage = null!;
    // The frame's pictures, named in the event's set: 0 unselected, 1 selected.
    [SerializeField, Required] private SpriteInjector _flameSprites = null!;
    [SerializeField, Required] private GameObject _onObj = null!;
    [SerializeField, Required] private GameObject _offObj = null!;

    public SceneType Type => _tab;
    public int LabelNumber => _labelNumber;
    public string? FlameShown => _flameImage.Sprite?.Name;
    public bool IsSelected => _onObj.ActiveSelf;

    public void Select(bool value)
    {
        _onObj.SetActive(value);
        _offObj.SetActive(!value);
        _flameSprites.Setup(value ? 1 : 0);
        // Without the event's frame the tab keeps its plain colours.
        _flameImage.Color = _flameImage.Sprite is not null ? Color.White : value ? On : Off;
    }
}

/// <summary>The event's background, from its picture set; hidden when the set has none.</summary>
public sealed class RewardBG : Behaviour
{
    [SerializeField, Required] private RawImage _bgImage = null!;

    public bool Shown => _bgImage.Enabled;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(int id, string? name)
    {
        var material = RewardManager.Asset?.GetBackground(id, name);
        _bgImage.Material = material;
        _bgImage.Texture = AssetLoad.MaterialExtensions.GetLuminanceTex(material);
        _bgImage.Enabled = material is not null;
        if (material is not null) _bgImage.SetNativeSize();
    }
}

/// <summary>A tap on a reward cell opens the weapon's or job's detail; other contents have none.</summary>
public sealed class ShowItemDetail : Behaviour
{
    public int textureId;
    public string? type;

    public void OnTapDetail()
    {
        switch (type)
        {
            case "Weapon":
                SoundController.PlaySE(Vorel.Sound.SE.TapNext);
                if (MasterData.GetWeapon(textureId) is { } weapon) WeaponBookDetail.WeaponBookDetailManager.ShowWeapon(weapon.id, null);
                break;
            case "Job":
                SoundController.PlaySE(Vorel.Sound.SE.TapNext);
                if (MasterData.GetJob(textureId) is { } job) JobStatus.StatusManager.Show(job, null);
                break;
        }
    }
}

/// <summary>
/// A cell's reward picture: shown at once when it is loaded already, faded in over 0.3 s when it arrives later. A weapon
/// also shows its type and element.
/// </summary>
public sealed class CellPicture
{
    public const float FadeSeconds = 0.3f;

    private RawImage? _icon;
    private AssetLoad.ContentSprite? _content;

    public bool Waiting => _content is not null;

    public void Setup(RawImage icon, string? type, int textureId, Model.Weapon? weapon, GameObject? weaponInfo, Image? weaponType, Image? weaponElement)
    {
        _icon = icon;
        _content = RewardManager.Asset?.LoadContent(type, textureId, false);
        if (weaponInfo is not null)
        {
            var shown = type == "Weapon" && weapon is not null;
            weaponInfo.SetActive(shown);
            if (shown)
            {
                SetIcon(weaponType, IconAtlas.WeaponTypeIcon(weapon!.weapon_type_id));
                SetIcon(weaponElement, IconAtlas.ElementSmallIcon(weapon.element_id));
            }
        }
        icon.Enabled = false;
        Step(0);
    }

    public void Update() => Step(FadeSeconds);

    private void Step(float fade)
    {
        if (_icon is null || _content?.VorelTexture is not { complete: true } handle) return;
        _content = null;
        if (handle.TryGetTexture() is not { } texture) return;
        _icon.Texture = texture;
        _icon.Enabled = true;
        if (fade <= 0) return;
        _icon.Color = Color.White with { A = 0 };
        _icon.DOFade(1, fade);
    }

    private static void SetIcon(Image? image, Platform.Rendering.Sprite? sprite)
    {
        if (image is null) return;
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
        if (sprite is not null) image.SetNativeSize();
    }
}

/// <summary>The texts the lists show.</summary>
public static class RewardText
{
    public static string Plain(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The player's own place; an unranked player sees the unit alone.</summary>
    public static string MyRank(int rank) => (rank >= 1 ? rank.ToString("#,0", CultureInfo.InvariantCulture) : "") + " <size=80%>位</size>";

    public static string Range(int min, int max) => (min == max ? Plain(max) : Plain(min) + "〜" + Plain(max)) + " 位";

    public static string Border(long score) => score >= 1 ? "ボーダー : " + Plain(score) + " pt" : "";

    public static string Score(long score) => score.ToString("#,0", CultureInfo.InvariantCulture);
}

/*
 * Puts one monster on screen, with its picture, stars, name, element, skills and behaviour text,
 * and a second panel with a navigator's face and message. BeastInfo.Setup passes the monster down
 * to the stars, the name frame and the skill list, which fills one row per skill. Buttons ask
 * Manager to hide, ask its FSM for another state, or open the condition notice. Stars and skill
 * rows are copied from the first one when more are needed and are reused later, so a refill must
 * also switch off what the new monster does not use.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace BeastDetail.UI;

/// <summary>The overlay's canvas, whose group fades the whole overlay.</summary>
public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private CanvasGroup _group = null!;
    [SerializeField, Required] private Detail _detail = null!;
    [SerializeField, Required] private Davu _davu = null!;
    [SerializeField, Required] private GameObject _bookImage = null!;

    public CanvasGroup Group => _group;
    public Detail Detail => _detail;
    public Davu Davu => _davu;

    public void SetActive(bool v) => GameObject.SetActive(v);

    public void SetBookActive(bool v) => _bookImage.SetActive(v);
}

/// <summary>The main panel: the picture on its light circle, the information block and the buttons.</summary>
public sealed class Detail : Behaviour
{
    public const float FadeSeconds = 0.5f;

    [SerializeField, Required] private BeastInfo _info = null!;
    [SerializeField, Required] private Image _beastImage = null!;
    [SerializeField, Required] private RectTransform _beastFrame = null!;
    [SerializeField, Required] private Image _lightCircle = null!;
    [SerializeField, Required] private GameObject _conditionBtn = null!;
    [SerializeField, Required] private CanvasGroup _hideUIGroup = null!;
    [SerializeField, Required] private GameObject _backButton = null!;

    public BeastInfo Info => _info;
    public Image BeastImage => _beastImage;
    public Image LightCircle => _lightCircle;
    public CanvasGroup HideUIGroup => _hideUIGroup;
    public GameObject BackButton => _backButton;
    public bool ConditionShown => _conditionBtn.ActiveSelf;

    public void SetActive(bool v) => GameObject.SetActive(v);

    /// <summary>
    /// The object's own active state is the only record of whether there is a condition: null or
    /// empty text hides the button, and ConditionShown reads that state back.
    /// </summary>
    public void ShowCondition(string? condition) => _conditionBtn.SetActive(!string.IsNullOrEmpty(condition));

    /// <summary>
    /// Swaps the picture and fades it in. SetNativeSize has to run before the fit: it puts the rect
    /// back to the sprite's own size, so the shrink does not start from the size left by the
    /// picture before. A null sprite skips the sizing, but the fade still runs.
    /// </summary>
    public void SetBeasetImage(Sprite? sprite)
    {
        _beastImage.GameObject.SetActive(true);
        _beastImage.Sprite = sprite;
        if (sprite is not null)
        {
            _beastImage.SetNativeSize();
            _beastImage.RectTransform.SizeDelta = FitInto(_beastImage.RectTransform.SizeDelta, _beastFrame.SizeDelta);
        }
        // White with zero alpha, so the fade starts from invisible even when the previous picture
        // was fully shown.
        _beastImage.Color = new Color(1, 1, 1, 0);
        _beastImage.DOFade(1, FadeSeconds);
    }

    /// <summary>A size shrunk, its shape kept, until it fits the frame; one that fits already is kept.</summary>
    public static Vector2 FitInto(Vector2 size, Vector2 frame)
    {
        // A size with a zero or negative side comes back unchanged, which also keeps zero out of
        // the divisions below.
        if (size.X <= 0 || size.Y <= 0) return size;
        // The smaller ratio wins so that both sides fit, and the cap of 1 prevents enlarging. A
        // 2000x1000 picture in a 1000x800 frame gets min(0.5, 0.8) = 0.5 and becomes 1000x500; a
        // 400x300 one would get 2.5, is capped to 1 and keeps its size.
        var scale = MathF.Min(1f, MathF.Min(frame.X / size.X, frame.Y / size.Y));
        return size * scale;
    }

    /// <summary>
    /// Only requests a state; while Manager has no Fsm the press does nothing.
    /// </summary>
    public void OnZoom() => Manager.Fsm?.ChangeState(FSM.State.HideUI);

    public void OnDavu() => Manager.Fsm?.ChangeState(FSM.State.Davu);

    public void OnCondition()
    {
        // Matches only text of at least one character, the same test by which ShowCondition shows
        // the button, so a press cannot open an empty notice.
        if (Manager.Data?.Condition is { Length: > 0 } text) Manager.FrontCanvas?.TermsConfirm.Show(text);
    }

    public void OnBack() => Manager.Hide();
}

/// <summary>Stars, name and element, skills and behaviour.</summary>
public sealed class BeastInfo : Behaviour
{
    [SerializeField, Required] private RarityStars _rarity = null!;
    [SerializeField, Required] private NameFrame _nameFrame = null!;
    [SerializeField, Required] private ScrollContents _contents = null!;

    public RarityStars Rarity => _rarity;
    public NameFrame NameFrame => _nameFrame;
    public ScrollContents Contents => _contents;

    public void Setup(Model.Monster monster)
    {
        _rarity.Refresh(monster.rarity);
        _nameFrame.Refresh(monster.element_id, monster.name);
        _contents.Set(monster);
    }
}

/// <summary>
/// Shows as many stars as the rarity, making copies of the first star when the list is too short.
/// </summary>
public sealed class RarityStars : Behaviour
{
    /// <summary>
    /// Starts with the authored stars and grows, because copies made by Refresh are appended and
    /// kept. Count can therefore be higher than the number authored.
    /// </summary>
    [SerializeField] private List<GameObject> _starObject = [];
    [SerializeField] private string _starSprite = "";

    public int Shown => _starObject.Count(s => s.ActiveSelf);
    public int Count => _starObject.Count;

    public void Refresh(int rarity)
    {
        // The copying below needs element 0 as its template, so an empty list ends here.
        if (_starObject.Count == 0) return;
        // Fills in only images that have no sprite yet. It runs before the copying, so a new star
        // is taken from one that has already been through this lookup.
        foreach (var star in _starObject)
            if (star.GetComponent<Image>() is { Sprite: null } image) image.Sprite = IconAtlas.Find(_starSprite);
        // More stars exist than are wanted: with 5 stars and rarity 3, indexes 0 to 2 go on and 3
        // and 4 go off. A rarity of zero or less switches all of them off.
        if (rarity < _starObject.Count)
        {
            for (var i = 0; i < _starObject.Count; i++) _starObject[i].SetActive(i < rarity);
            return;
        }
        // Here the rarity is at least the star count, so nothing has to be hidden. With 3 stars
        // and rarity 5, the first three are switched on, then i = 3 and i = 4 each append a copy.
        for (var i = 0; i < rarity; i++)
        {
            if (i < _starObject.Count)
            {
                _starObject[i].SetActive(true);
                continue;
            }
            var copy = Instantiate(_starObject[0]);
            copy.Transform.SetParent(_starObject[0].Transform.Parent, false);
            copy.SetActive(true);
            _starObject.Add(copy);
        }
    }
}

public sealed class NameFrame : Behaviour
{
    [SerializeField, Required] private Text _beastName = null!;
    [SerializeField, Required] private Image _element = null!;

    public string BeastName => _beastName.Value;

    public void Refresh(int elementId, string? name)
    {
        // The ordinary icon is the fallback for an element whose large icon lookup gives null.
        _element.Sprite = IconAtlas.ElementLargeIcon(elementId) ?? IconAtlas.ElementIcon(elementId);
        _beastName.Value = name ?? "";
    }
}

/// <summary>The skill rows (the first authored, the rest made from it and kept) and the behaviour text.</summary>
public sealed class ScrollContents : Behaviour
{
    [SerializeField, Required] private SkillInfo _skillOriginal = null!;
    [SerializeField, Required] private Info _pattern = null!;

    /// <summary>
    /// Entry k - 1 shows skill k, because skill 0 uses the authored row. The list never shrinks;
    /// rows left over are hidden and wait for a monster with more skills.
    /// </summary>
    private readonly List<SkillInfo> _cloneSkillInstances = [];

    public IEnumerable<SkillInfo> ShownRows => new[] { _skillOriginal }.Concat(_cloneSkillInstances).Where(r => r.GameObject.ActiveSelf);
    public Info Pattern => _pattern;

    public void Set(Model.Monster monster)
    {
        // Copied to a list so that the count and the indexing below work on one and the same
        // result.
        var skills = monster.GetEnemySkills().ToList();
        // A monster without skills still says so on its first row.
        if (skills.Count == 0) _skillOriginal.Set(null);
        for (var k = 0; k < skills.Count; k++)
        {
            SkillInfo row;
            if (k == 0) row = _skillOriginal;
            else
            {
                // Skill k needs k copies. As k rises by one, at most one is missing at each step:
                // at k = 2 with one copy, 1 < 2 makes the second, which is then read at index 1.
                if (_cloneSkillInstances.Count < k)
                {
                    var copy = Instantiate(_skillOriginal.GameObject);
                    copy.Transform.SetParent(_skillOriginal.Transform.Parent, false);
                    // Each row follows the one before it, so the rows stay together above the behaviour text.
                    copy.Transform.SetSiblingIndex(_skillOriginal.Transform.GetSiblingIndex() + k);
                    _cloneSkillInstances.Add(copy.GetComponent<SkillInfo>()!);
                }
                row = _cloneSkillInstances[k - 1];
            }
            // A reused row may have been hidden by an earlier monster with fewer skills.
            row.GameObject.SetActive(true);
            row.Set(skills[k]);
        }
        // Stays on even without skills, since this row then carries the "none" text.
        _skillOriginal.GameObject.SetActive(true);
        // Hides the copies beyond the last skill: 3 skills use copies 0 and 1, so hiding starts at
        // 2. Math.Max covers a monster without skills, where the start would otherwise be -1 and
        // the indexing would throw.
        for (var i = Math.Max(0, skills.Count - 1); i < _cloneSkillInstances.Count; i++) _cloneSkillInstances[i].GameObject.SetActive(false);
        _pattern.Set(monster.behavior_pattern_description);
    }
}

/// <summary>
/// One skill row. It is refilled for different skills, so both paths through Set decide whether the
/// icon, the description and the condition are visible; a new optional part must be handled in
/// both.
/// </summary>
public sealed class SkillInfo : Behaviour
{
    public const string None = "なし";

    [SerializeField, Required] private Image _typeIcon = null!;
    [SerializeField] private string[] _iconSources = [];
    [SerializeField, Required] private Text _skillName = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private GameObject _conditionObject = null!;
    [SerializeField, Required] private TickerText _conditionTicker = null!;

    public string SkillName => _skillName.Value;
    public string Icon { get; private set; } = "";
    public bool ConditionShown => _conditionObject.ActiveSelf;
    public string Condition => _conditionTicker.Text;

    public void Set(Model.Interfaces.IGuildBattleEnemySkill? skill)
    {
        if (skill is null)
        {
            _typeIcon.GameObject.SetActive(false);
            _skillName.Value = None;
            _description.GameObject.SetActive(false);
            _conditionObject.SetActive(false);
            return;
        }
        SetIcon(skill.SkillType);
        _skillName.Value = skill.Name ?? "";
        _description.GameObject.SetActive(true);
        _description.Value = skill.Description ?? "";
        _conditionObject.SetActive(skill.HasCondition);
        // The ticker is written only when there is a condition. Otherwise Condition still returns
        // the earlier text, so check ConditionShown before reading it.
        if (skill.HasCondition) _conditionTicker.SetText(skill.ConditionDescription);
    }

    private void SetIcon(Model.Interfaces.GuildBattleEnemySkillType type)
    {
        // The order of _iconSources matters: Environment takes entry 0 and Defense entry 1. Other
        // types give -1, which ends in no icon.
        var i = type switch { Model.Interfaces.GuildBattleEnemySkillType.Environment => 0, Model.Interfaces.GuildBattleEnemySkillType.Defense => 1, _ => -1 };
        // The upper bound covers a short list: with a single source, Defense (1) falls back to an
        // empty name and the icon object is hidden.
        Icon = i >= 0 && i < _iconSources.Length ? _iconSources[i] : "";
        _typeIcon.GameObject.SetActive(Icon.Length > 0);
        if (Icon.Length == 0) return;
        _typeIcon.Sprite = IconAtlas.Find(Icon);
        _typeIcon.SetSpriteSize();
    }
}

public sealed class Info : Behaviour
{
    [SerializeField, Required] private Text _description = null!;

    public string Description => _description.Value;

    public void Set(string? text) => _description.Value = text ?? "";
}

/// <summary>The navigator's commentary: her face beside the monster's description.</summary>
public sealed class Davu : Behaviour, INavigatorPanel
{
    /// <summary>
    /// Has to match the name of the bool parameter in the animator's controller.
    /// </summary>
    public const string IsShow = "IsShow";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage _character = null!;
    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private UIScrollRect _scrollRect = null!;

    public Animator Animator => _animator;
    public string Message => _message.Value;

    public void SetActive(bool v) => GameObject.SetActive(v);

    public void Setup(Texture2D? face, string? description)
    {
        _character.Texture = face;
        // Without a face the image component is switched off, and the sizing is skipped because
        // there is no texture to take a size from.
        _character.Enabled = face is not null;
        if (face is not null) _character.SetNativeSize();
        // 1 is the top of the scroll range, so a new message is read from its start and not from
        // where the last one was left.
        _scrollRect.VerticalNormalizedPosition = 1;
        _message.Value = (description ?? "").ToDavuText();
    }

    public void ShowAnimator(bool value) => _animator.SetBool(IsShow, value);

    public bool Played(string state) => NavigatorCommentary.Played(_animator, state);

    public void OnClose() => Manager.Fsm?.ChangeState(FSM.State.Detail);
}

/// <summary>The overlay's popup layer: the battle condition's notice.</summary>
public sealed class FrontCanvas : FrontCanvasBase
{
    [SerializeField, Required] private Quest.UI.TermsConfirm _termsConfirm = null!;

    public Quest.UI.TermsConfirm TermsConfirm => _termsConfirm;
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>The pictures of the victory banner and the bonus icons, from the battle's own bundle.</summary>
public static class RecordPictures
{
    public const string Bundle = "battle-record";
    public const int Bonuses = 6;

    /// <summary>The banner's two looks, then one icon per bonus code in code order.</summary>
    public static readonly string[] Files =
        ["record_perfect", "record_win", .. Enumerable.Range(1, Bonuses).Select(c => "bonus_" + c.ToString(CultureInfo.InvariantCulture))];
}

/// <summary>
/// The victory banner over the result pages: the "perfect" look when a Pyrel drive ended the battle, the plain one
/// otherwise. It stays up while the later pages come and go.
/// </summary>
public sealed class BattleRecord : Behaviour
{
    public const string ControllerName = "BattleRecord";

    private Animator _animator = null!;
    private Image _frontImage = null!, _backImage = null!;

    public Sprite? PerfectSprite { get; set; }
    public Sprite? WinSprite { get; set; }
    public Animator Animator => _animator;
    public Sprite? Shown => _backImage.Sprite;

    public static BattleRecord Build(RectTransform parent, Vector2 at)
    {
        var root = Ui.Node(parent, "Record", at, new Vector2(520, 110));
        root.GameObject.AddComponent<CanvasGroup>();
        var record = root.GameObject.AddComponent<BattleRecord>();
        record._backImage = Ui.Box(root, "Back", Vector2.Zero, new Vector2(520, 110), Color.White);
        var front = Ui.Node(root, "Front", Vector2.Zero, new Vector2(520, 110));
        front.GameObject.AddComponent<CanvasGroup>();
        // The glow layer: the same picture added over itself, so the banner brightens and fades back in its loop.
        record._frontImage = Ui.Box(front, "Image", Vector2.Zero, new Vector2(520, 110), Color.White);
        record._animator = root.GameObject.AddComponent<Animator>();
        record._animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        record._animator.RuntimeAnimatorController = AnimatorController.Load(Engine.Current.Content, ControllerName);
        return record;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    private bool _isPerfect;

    public void Setup(bool isPerfect)
    {
        _isPerfect = isPerfect;
        ApplyPictures();
    }

    /// <summary>Shows the chosen look again: the pictures may arrive after the page was set up.</summary>
    public void ApplyPictures()
    {
        var sprite = _isPerfect ? PerfectSprite : WinSprite;
        foreach (var image in new[] { _frontImage, _backImage })
        {
            image.Sprite = sprite;
            image.Enabled = sprite is not null;
            if (sprite is not null) image.SetNativeSize();
        }
    }

    public IEnumerator ShowRecord()
    {
        _animator.Play("Show", 0, 0);
        while (!_animator.GetCurrentAnimatorStateInfo(0).IsName("Loop")) yield return null;
    }

    /// <summary>Whether the battle's last attack was a Pyrel drive; a battle without hits is not.</summary>
    public static bool IsPerfect(BattleLogger logger) =>
        logger.WaveLogs.Count > 0 && logger.LastWave.LastHit.AnyData(h => h.IsPyrel);
}

/// <summary>The bonus page: one icon per bonus the battle met, in code order; slots beyond the codes stay empty.</summary>
public sealed class BattleBonus : Behaviour
{
    public const string ControllerName = "BattleBonus";
    public const int Slots = 6;

    private Animator _animator = null!;
    private readonly Image[] _bonuses = new Image[Slots];
    private RectTransform _paginate = null!;

    /// <summary>The sprite of bonus code c is at c - 1.</summary>
    public Sprite?[] Sprites { get; } = new Sprite?[RecordPictures.Bonuses];
    public IReadOnlyList<Image> Bonuses => _bonuses;
    public Animator Animator => _animator;
    public bool PaginateShown => _paginate.GameObject.ActiveSelf;

    /// <summary>Dresses the result layer's bonus page: two columns of icon slots, its arrow and its animator.</summary>
    public static BattleBonus Attach(RectTransform page, RectTransform paginate)
    {
        if (page.GameObject.GetComponent<CanvasGroup>() is null) page.GameObject.AddComponent<CanvasGroup>();
        var bonus = page.GameObject.AddComponent<BattleBonus>();
        for (var i = 0; i < Slots; i++)
            bonus._bonuses[i] = Ui.Box(page, "Bonus" + i.ToString(CultureInfo.InvariantCulture),
                new Vector2(i % 2 == 0 ? -140 : 140, 120 - i / 2 * 90), new Vector2(260, 56), Color.White);
        bonus._paginate = paginate;
        bonus._animator = page.GameObject.AddComponent<Animator>();
        bonus._animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        bonus._animator.RuntimeAnimatorController = AnimatorController.Load(Engine.Current.Content, ControllerName);
        return bonus;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void PaginateEnable(bool value) => _paginate.GameObject.SetActive(value);

    private IReadOnlyList<int> _codes = [];

    public void Setup(ResultBattle result)
    {
        _codes = result.Bonuses;
        ApplyPictures();
    }

    /// <summary>Fills the slots again: the pictures may arrive after the page was set up.</summary>
    public void ApplyPictures()
    {
        var codes = _codes;
        for (var j = 0; j < _bonuses.Length; j++)
        {
            var image = _bonuses[j];
            image.Enabled = j < codes.Count;
            if (!image.Enabled) continue;
            var code = codes[j];
            image.Sprite = code >= 1 && code <= Sprites.Length ? Sprites[code - 1] : null;
            // A picture not (yet) loaded leaves its slot empty rather than a white box.
            image.Color = image.Sprite is null ? Color.Clear : Color.White;
            if (image.Sprite is not null) image.SetNativeSize();
        }
    }

    public IEnumerator ShowBonus()
    {
        _animator.SetBool("IsShow", true);
        while (_animator.GetCurrentAnimatorStateInfo(0) is var i && !(i.IsName("Show") && i.NormalizedTime >= 1)) yield return null;
    }

    public IEnumerator HideBonus()
    {
        if (!_animator.IsActiveAndEnabled) yield break;
        _animator.SetBool("IsShow", false);
        while (!_animator.GetCurrentAnimatorStateInfo(0).IsName("Idle")) yield return null;
    }
}

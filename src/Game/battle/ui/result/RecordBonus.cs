using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI
{

/// <summary>The pictures of the victory banner and the bonus icons, from the battle's own bundle.</summary>
public static class RecordPictures
{
    public const string Bundle = "battle-record";
    public const int Bonuses = 6;

    /// <summary>The banner's two looks, then one icon per bonus code in code order.</summary>
    public static readonly string[] Files =
        ["record_perfect", "record_win", .. Enumerable.Range(1, Bonuses).Select(c => "bonus_" + c.ToString(CultureInfo.InvariantCulture))];

    /// <summary>The weapon drop page's ribbons: a new (or plain) drop, a limit break, the limit reached.</summary>
    public static readonly string[] Ribbons = ["ribbon_new", "ribbon_reinforce", "ribbon_max"];

    /// <summary>The crystal page's slot frames: empty, holding a crystal.</summary>
    public static readonly string[] Flames = ["materia_flame_empty", "materia_flame"];
}

/// <summary>
/// The victory banner over the result pages (prefab "ResultRecord"): the "perfect" look when a Pyrel drive ended the
/// battle, the plain one otherwise. It stays up while the later pages come and go.
/// </summary>
public sealed class BattleRecord : Behaviour
{
    public const string PrefabName = "ResultRecord";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Image _frontImage = null!;
    [SerializeField, Required] private Image _backImage = null!;
    // Authored empty: the looks arrive from the battle's bundle after the page is built.
    [SerializeField] private Sprite? _perfectSprite;
    [SerializeField] private Sprite? _winSprite;

    public Sprite? PerfectSprite { get => _perfectSprite; set => _perfectSprite = value; }
    public Sprite? WinSprite { get => _winSprite; set => _winSprite = value; }
    public Animator Animator => _animator;
    public Sprite? Shown => _backImage.Sprite;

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
        var sprite = _isPerfect ? _perfectSprite : _winSprite;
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
}

namespace BattleEngine
{
    /// <summary>
    /// The bonus page (prefab "ResultBonus"): one icon per bonus the battle met, in code order; slots beyond the codes
    /// stay empty. It comes in on "IsShow" ("Show", held at its end) and goes back to "Idle".
    /// </summary>
    public sealed class BattleBonus : UI.ResultPage
    {
        public const string PrefabName = "ResultBonus";

        [SerializeField] private Image[] _bonuses = [];
        // One per bonus code (code c at c - 1); filled from the battle's bundle once it loads.
        [SerializeField] private Sprite?[] _sprites = new Sprite?[UI.RecordPictures.Bonuses];

        public Sprite?[] Sprites
        {
            get
            {
                if (_sprites.Length < UI.RecordPictures.Bonuses) Array.Resize(ref _sprites, UI.RecordPictures.Bonuses);
                return _sprites;
            }
        }

        public IReadOnlyList<Image> Bonuses => _bonuses;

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
            var sprites = Sprites;
            for (var j = 0; j < _bonuses.Length; j++)
            {
                var image = _bonuses[j];
                image.Enabled = j < codes.Count;
                if (!image.Enabled) continue;
                var code = codes[j];
                image.Sprite = code >= 1 && code <= sprites.Length ? sprites[code - 1] : null;
                // A picture not (yet) loaded leaves its slot empty rather than a white box.
                image.Color = image.Sprite is null ? Color.Clear : Color.White;
                if (image.Sprite is not null) image.SetNativeSize();
            }
        }

        public IEnumerator ShowBonus() => Raise("IsShow", "Show");

        public IEnumerator HideBonus() => Lower("IsShow");
    }
}

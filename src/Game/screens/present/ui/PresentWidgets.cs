/*
 * Plays the visible part of the random bonus: first the stage scene, then the panel of granted
 * items. Stage.PlayPresent is a routine that starts animator states by name, waits for them and
 * types the two lines, with touches arriving through one shared flag. Bonus has no routine: Show
 * sets up the first item, Close asks the animator to hide the panel, and Update sees the hide end
 * and moves to the next item or runs the close callback. The pictures must be loaded into
 * PresentAsset beforehand.
 */
using System.Collections;
using System.Globalization;
using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel.UI;
using Vorel;

namespace Present.UI;

public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private Stage _stage = null!;
    [SerializeField, Required] private Bonus _bonus = null!;

    public Stage Stage => _stage;
    public Bonus Bonus => _bonus;

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>
/// The little scene before the items: the first line typed under the navigator's call and a question mark; a touch
/// brings the visitor with the second line and an exclamation mark; a second touch plays their present. A touch also
/// skips the running entrance and completes the running line.
/// </summary>
public sealed class Stage : Behaviour
{
    /// <summary>Characters a second the lines are typed at.</summary>
    public const float CharactersPerSecond = 25f;

    public const string WaitingLine = "Random bonus: the stage waits for a touch";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private RawImage _background = null!;
    [SerializeField, Required] private RawImage _davuImage = null!;
    [SerializeField, Required] private RawImage _presenterImage = null!;
    [SerializeField, Required] private Text _message1 = null!;
    [SerializeField, Required] private Text _message2 = null!;
    [SerializeField, Required] private LimitVisibleCharacters _limitMessage1 = null!;
    [SerializeField, Required] private LimitVisibleCharacters _limitMessage2 = null!;

    /// <summary>
    /// Stays set until PlayPresent clears it, so one touch lasts for the rest of its phase: a touch
    /// during the call's entrance also completes the first line and skips the question mark's
    /// entrance.
    /// </summary>
    private bool _isTouch;
    /// <summary>
    /// Animator layer indices, looked up by name at the start of each PlayPresent; the waits and
    /// skips need them.
    /// </summary>
    private int _call, _question, _exclamation, _davu, _presenter;

    public Text Message1 => _message1;
    public Text Message2 => _message2;
    public int Visible1 => _limitMessage1.VisibleCharacterCount;
    public int Visible2 => _limitMessage2.VisibleCharacterCount;

    /// <summary>True while the routine waits for the player's touch.</summary>
    public bool WaitingForTouch { get; private set; }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void EnableReceiver(bool value) => _receiver.SetActive(value);

    public void OnReceiver() => _isTouch = true;

    // Called by the stage's animations.
    public void PlayQuestionSE() => SoundController.PlaySE(Vorel.Sound.SE.PopupIn);
    public void PlayExclamationSE() => SoundController.PlaySE(Vorel.Sound.SE.VorelAcquisition);
    public void PlayPresentSE() => SoundController.PlaySE(Vorel.Sound.SE.PopupIn);
    public void PlayHeartSE() => SoundController.PlaySE(Vorel.Sound.SE.FallinLove);

    /// <summary>A line typed from its first character to its whole length in 16-bit units, at <see cref="CharactersPerSecond"/>.</summary>
    private sealed class Typing(LimitVisibleCharacters limit, int length)
    {
        private float _elapsed;

        /// <summary>
        /// An empty line starts out finished, so Type ends without waiting a frame.
        /// </summary>
        public bool IsPlaying { get; private set; } = length > 0;

        /// <summary>
        /// The count comes from the total time, not from a per-frame step, so fractions are not
        /// lost: after 0.5 s it is floor(12.5) = 12. The minimum keeps a long frame from passing
        /// the line's length.
        /// </summary>
        public void Step(float delta)
        {
            if (!IsPlaying) return;
            _elapsed += delta;
            var count = (int)Math.Min(length, Math.Floor(_elapsed * CharactersPerSecond));
            limit.VisibleCharacterCount = count;
            if (count >= length) IsPlaying = false;
        }

        public void Complete()
        {
            limit.VisibleCharacterCount = length;
            IsPlaying = false;
        }
    }

    /// <summary>
    /// With atLeast 0 it is enough that the layer is in the state; with 1 the state must have
    /// played to its end.
    /// </summary>
    private bool In(int layer, string state, float atLeast) =>
        _animator.GetCurrentAnimatorStateInfo(layer) is var info && info.IsName(state) && info.NormalizedTime >= atLeast;

    /// <summary>
    /// Starting the state at its end satisfies In for a threshold of 0 as well as 1.
    /// </summary>
    private void Skip(int layer, string state) => _animator.Play(state, layer, 1f);

    /// <summary>
    /// The flag is read but not cleared here, so a touch made before the wait began skips it too.
    /// </summary>
    private IEnumerator WaitIn(int layer, string state, float atLeast, string skip)
    {
        while (!In(layer, state, atLeast))
        {
            if (_isTouch) Skip(layer, skip);
            yield return null;
        }
    }

    /// <summary>
    /// Yields only while characters remain, so a line completed by touch or by its last step hands
    /// over within the same frame.
    /// </summary>
    private IEnumerator Type(Typing typing)
    {
        while (typing.IsPlaying)
        {
            if (_isTouch) typing.Complete();
            else typing.Step(Time.DeltaTime);
            if (typing.IsPlaying) yield return null;
        }
    }

    /// <summary>
    /// The caller clears _isTouch just before; otherwise the touch that skipped an entrance would
    /// also count as the answer.
    /// </summary>
    private IEnumerator WaitTouch()
    {
        WaitingForTouch = true;
        Log.Debug(WaitingLine);
        while (!_isTouch) yield return null;
        WaitingForTouch = false;
    }

    /// <summary>
    /// Runs in three phases, parted by the two WaitTouch calls. Each clears the touch flag at its
    /// start, so the touch that ended one phase does not skip the next one's entrance.
    /// </summary>
    public IEnumerator PlayPresent(Model.ReceiveRandomLoginBonusResult bonus, PresentAsset asset)
    {
        EnableReceiver(true);
        // A missing message becomes empty text, whose typing has length 0 and is over at once.
        _message1.Value = bonus.character_message1 ?? "";
        _message2.Value = bonus.character_message2 ?? "";
        _limitMessage1.VisibleCharacterCount = 0;
        _limitMessage2.VisibleCharacterCount = 0;
        Show(_background, asset.Background);
        Show(_davuImage, asset.CharacterDavu);
        Show(_presenterImage, asset.CharacterPresenter);
        (_call, _question, _exclamation, _davu, _presenter) = (_animator.GetLayerIndex("Call"), _animator.GetLayerIndex("Question"),
            _animator.GetLayerIndex("Exclamation"), _animator.GetLayerIndex("Davu"), _animator.GetLayerIndex("Presenter"));
        _animator.Play("Show", _call, 0);
        _isTouch = false;
        // A frame passes between each Play and the wait on its layer, so the state is not checked
        // in the same step that requested it.
        yield return null;

        // Threshold 0: typing begins as soon as the call is showing, without waiting for its
        // animation to end.
        yield return WaitIn(_call, "Show", 0, "Show");
        yield return Type(new Typing(_limitMessage1, _message1.Value.Length));
        _animator.Play("Wait", _call, 0);
        _animator.Play("Show", _question, 0);
        yield return null;
        yield return WaitIn(_question, "Show", 0, "Show");
        _isTouch = false;
        yield return WaitTouch();

        _animator.Play("Hide", _call, 0);
        _animator.Play("Hide", _question, 0);
        _isTouch = false;
        _animator.Play("Show", _presenter, 0);
        yield return null;
        // The visitor was started in "Show" but is awaited in "Wait", which this routine does not
        // play itself except as the skip; the animator has to move there on its own.
        yield return WaitIn(_presenter, "Wait", 0, "Wait");
        var second = new Typing(_limitMessage2, _message2.Value.Length);
        _animator.Play("Wait", _davu, 0);
        _animator.Play("Show", _exclamation, 0);
        yield return null;
        // Unlike the question mark, the exclamation mark must play to its end before the second
        // line is typed.
        yield return WaitIn(_exclamation, "Show", 1, "Show");
        yield return Type(second);
        _isTouch = false;
        yield return WaitTouch();

        _animator.Play("Hide", _exclamation, 0);
        _animator.Play("Present", _davu, 0);
        _animator.Play("Present", _presenter, 0);
        _isTouch = false;
        yield return null;
        // Both characters play "Present", but the navigator's layer alone decides when the scene
        // ends, and a touch skips that layer alone.
        yield return WaitIn(_davu, "Present", 1, "Present");
        EnableReceiver(false);
    }

    /// <summary>
    /// Without a picture the image is switched off rather than drawn empty, and its size is left as
    /// it was.
    /// </summary>
    private static void Show(RawImage image, Platform.Rendering.Texture2D? texture)
    {
        image.Texture = texture;
        image.Enabled = texture is not null;
        if (texture is not null) image.SetNativeSize();
    }
}

/// <summary>The item panel: each granted item in turn, "「name×n」を 手に入れました", the next after the last one's hide.</summary>
public sealed class Bonus : Behaviour
{
    public const string TextFormat = "「{0}×{1}」を\n手に入れました";

    private static readonly System.Text.CompositeFormat Format = System.Text.CompositeFormat.Parse(TextFormat);

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage _effect = null!;
    [SerializeField, Required] private Image _itemIcon = null!;
    [SerializeField, Required] private Text _itemText = null!;
    [SerializeField, Required] private Button _okButton = null!;
    [SerializeField, Required] private Button _skipButton = null!;

    private Model.ItemQuantity[] _items = [];
    private Action? _onClose;
    private PresentAsset? _asset;
    /// <summary>
    /// Position of the item on show; OnSkip sets it to the item count so that no next item is
    /// found.
    /// </summary>
    private int _index;

    public string ItemText => _itemText.Value;
    public int Index => _index;
    public bool IsShown => GameObject.ActiveSelf;

    protected override void Awake()
    {
        _okButton.OnClick.AddListener(Close);
        _skipButton.OnClick.AddListener(OnSkip);
    }

    /// <summary>
    /// The invariant culture keeps the quantity's format independent of the device's language; a
    /// "Potion" with quantity 3 gives 「Potion×3」を, then 手に入れました on the second line.
    /// </summary>
    public static string Line(Model.ItemQuantity item) =>
        string.Format(CultureInfo.InvariantCulture, Format, item.item_name, item.quantity);

    /// <summary>
    /// With no items the panel stays as it is and onClose is not run, so a caller that waits for
    /// the callback must check for items first, as the show task does.
    /// </summary>
    public void Show(Model.ItemQuantity[]? items, PresentAsset asset, Action? onClose)
    {
        (_items, _asset, _onClose, _index) = (items ?? [], asset, onClose, 0);
        if (_items.Length == 0) return;
        GameObject.SetActive(true);
        // Clears the flag a previous Close left set, so the panel is not asked to hide again as it
        // opens.
        _animator.SetBool("IsClose", false);
        _animator.Play("Show", 0, 0);
        Setup(_items[0]);
    }

    public void Hide()
    {
        (_items, _onClose) = ([], null);
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Runs for each item, sound included. The icon must have been loaded by LoadItemIcon; a
    /// missing icon or flare just turns its image off.
    /// </summary>
    private void Setup(Model.ItemQuantity item)
    {
        SoundController.PlaySE(Vorel.Sound.SE.LevelUp);
        _effect.Texture = _asset?.EffectFlare;
        _effect.Enabled = _effect.Texture is not null;
        if (_effect.Texture is not null) _effect.SetNativeSize();
        var icon = _asset?.GetItemIcon(item.item_id);
        _itemIcon.Sprite = icon;
        _itemIcon.Enabled = icon is not null;
        if (icon is not null) _itemIcon.SetNativeSize();
        _itemText.Value = Line(item);
    }

    /// <summary>
    /// Only raises the animator's flag; Update does the rest once "Hide" has played out.
    /// </summary>
    public void Close() => _animator.SetBool("IsClose", true);

    /// <summary>Home at once; the close callback is dropped, not run.</summary>
    public void OnSkip()
    {
        ShellEvents.TrySendEvent(SceneSendKey.Home);
        _onClose = null;
        // Past the last item, so when the hide ends Update closes the panel instead of showing the
        // next item.
        _index = _items.Length;
        Close();
    }

    protected override void Update()
    {
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (!info.IsName("Hide") || info.NormalizedTime < 1) return;
        // With three items the index goes 0, 1, 2; at 2 the test 3 < 3 fails and the panel closes.
        if (_index + 1 < _items.Length)
        {
            _index++;
            Setup(_items[_index]);
            _animator.SetBool("IsClose", false);
            _animator.Play("Show", 0, 0);
            return;
        }
        GameObject.SetActive(false);
        // The callback is taken out and cleared before it runs, and the panel is already inactive,
        // so it runs once and could itself call Show without having its new state wiped.
        var close = _onClose;
        _onClose = null;
        close?.Invoke();
    }
}

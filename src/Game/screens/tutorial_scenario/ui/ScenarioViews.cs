/*
 * Draws the tutorial reader and turns taps into page changes. The graph's tasks switch the canvas
 * on and call Setup once the pictures are loaded; Setup shows page 0, Update reveals its text over
 * the following frames, and OnTap completes the text, moves on or closes the reader. Pages and
 * pictures stay owned by the manager's data and asset objects; the view only keeps references to
 * them.
 */
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace TutorialReader.UI;

public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private GameObject _uiCamera = null!;
    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private Scenario _scenario = null!;

    public GameObject Receiver => _receiver;
    public Scenario Scenario => _scenario;

    /// <summary>The canvas and its camera object.</summary>
    public void SetActive(bool value)
    {
        _uiCamera.SetActive(value);
        GameObject.SetActive(value);
    }

    /// <summary>The reader's camera object and touch receiver.</summary>
    public void SetReaderActive(bool value)
    {
        // Shares the camera object with SetActive, so whichever of the two ran last decides it.
        _uiCamera.SetActive(value);
        _receiver.SetActive(value);
    }
}

/// <summary>The page view: a background, the page picture, the navigator's picture and a text typed at <c>speed</c> letters a second.</summary>
public sealed class Scenario : Behaviour
{
    [SerializeField, Required] private Image _tutorialImage = null!;
    [SerializeField, Required] private Image _lidyImage = null!;
    [SerializeField, Required] private Image _backGround = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField] private float _speed = 30f;

    private ScenarioData? _data;
    private ScenarioAsset? _asset;
    private float _typed;
    private int _length;

    public int index { get; private set; }

    /// <summary>True while letters of the page's text are still to come.</summary>
    public bool IsTyping => _description.VisibleCharacters >= 0 && _description.VisibleCharacters < _length;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(ScenarioData data, ScenarioAsset asset)
    {
        _data = data;
        _asset = asset;
        index = 0;
        Picture(_backGround, asset.GetSprite("bg"));
        ShowPage(0);
    }

    private static void Picture(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        // A name without a loaded sprite gives null; the image is then switched off.
        image.Enabled = sprite is not null;
        if (sprite is not null) image.SetNativeSize();
    }

    /// <summary>
    /// Leaves index alone: the paging callers move it themselves.
    /// </summary>
    public void ShowPage(int i)
    {
        if (_data is null || _asset is null || i < 0 || i >= _data.Pages.Length) return;
        var page = _data.Pages[i];
        _description.Value = page.text ?? "";
        _length = _description.Value.Length;
        _typed = 0f;
        // Zero makes IsTyping true again, except for an empty text, where the next tap turns the
        // page at once.
        _description.VisibleCharacters = 0;
        Picture(_tutorialImage, _asset.GetSprite(page.image_name));
        if (string.IsNullOrEmpty(page.davu_image_name)) _lidyImage.GameObject.SetActive(false);
        else
        {
            _lidyImage.GameObject.SetActive(true);
            Picture(_lidyImage, _asset.GetSprite(page.davu_image_name));
        }
        if (page.is_se) StorySound.PlaySE(StorySound.Kiran);
    }

    protected override void Update()
    {
        if (!IsTyping) return;
        // Fractions add up across frames: at 30 letters a second and 0.02 s frames the sum runs
        // 0.6, 1.2, so the first letter appears on the second frame.
        _typed += _speed * Time.DeltaTime;
        _description.VisibleCharacters = Math.Min(_length, (int)_typed);
    }

    private void FinishTyping() => _description.VisibleCharacters = _length;

    /// <summary>
    /// A tap during typing only completes the text. With three pages and index 2, 2 + 1 &lt; 3
    /// fails, so the next tap closes.
    /// </summary>
    public void OnTap()
    {
        if (_data is null) return;
        if (IsTyping) FinishTyping();
        else if (index + 1 < _data.Pages.Length)
        {
            ShowPage(index + 1);
            index++;
        }
        else
        {
            StorySound.StopBGM();
            ScenarioManager.Close();
        }
    }

    public void OnTapNextButton() => OnTap();

    public void OnTapBuckButton()
    {
        // Going back doesn't wait for typing to end, and the earlier page types its text afresh.
        if (index <= 0) return;
        ShowPage(index - 1);
        index--;
    }
}

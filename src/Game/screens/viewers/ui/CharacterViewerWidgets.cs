/*
 * Runs the canvas of a character viewer: a background, a character shown as a texture or as a
 * model, and arrows and flicks for moving between entries. SelectCurrentTexture and
 * SelectCurrentModel only record which of the two is in use; RefreshUsingCharacterObject must
 * follow to show that one and hide the other. Arrows and flicks meet in Move, which steps the
 * index in the shared Data and asks the state machine to reload the view.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace CharacterViewer.UI;

/// <summary>The viewer's canvas: background, the character (picture or model), arrows, flick area and back button.</summary>
public sealed class UICanvas : Behaviour
{
    public enum ViewType { Single = 0, Multi = 1 }

    [SerializeField, Required] private Canvas _canvas = null!;
    [SerializeField, Required] private CanvasGroup _group = null!;
    [SerializeField, Required] private Image _defaultBackground = null!;
    [SerializeField, Required] private RawImage _background = null!;
    [SerializeField, Required] private Canvas _characterCanvas = null!;
    [SerializeField, Required] private Canvas _controlCanvas = null!;
    [SerializeField, Required] private RawImage _texture = null!;
    [SerializeField, Required] private Vorel.CharacterModel.CustomComponents.CharacterModelGirl _girl = null!;
    [SerializeField, Required] private GameObject _arrowLeft = null!;
    [SerializeField, Required] private GameObject _arrowRight = null!;
    [SerializeField, Required] private Global.UI.FlickEvent _flick = null!;

    /// <summary>
    /// Move writes X as -1 or 1, and Setup puts it back to -1.
    /// </summary>
    public Vector2 LastMoveVector { get; set; } = new(-1, 0);
    public RectTransform? currentCharacterRect { get; private set; }

    public CanvasGroup Group => _group;
    public Canvas CharacterCanvas => _characterCanvas;
    public RawImage Texture => _texture;
    public Vorel.CharacterModel.CustomComponents.CharacterModelGirl Girl => _girl;
    public bool ArrowsShown => _arrowLeft.ActiveSelf && _arrowRight.ActiveSelf && _flick.GameObject.ActiveSelf;
    public bool DefaultBackgroundShown => _defaultBackground.GameObject.ActiveSelf;

    private static Data? Data => Manager.Data;

    protected override void Awake() => _flick.Callback += OnFlick;

    public void SetDepth(int depth)
    {
        // Keeps the character above the main canvas and the controls above both. A depth of 10
        // takes 10, 11 and 12, so another overlay needs a depth outside those three.
        _canvas.SortingOrder = depth;
        _characterCanvas.SortingOrder = depth + 1;
        _controlCanvas.SortingOrder = depth + 2;
    }

    public void Setup(Texture? background)
    {
        LastMoveVector = new Vector2(-1, 0);
        _background.Texture = background;
        // One of the two backgrounds is on after Setup: the given texture, or the default when it
        // is null.
        _background.GameObject.SetActive(background is not null);
        if (background is not null) _background.SetNativeSize();
        _defaultBackground.GameObject.SetActive(background is null);
    }

    public void SwitchView(ViewType type)
    {
        var multi = type == ViewType.Multi;
        _arrowLeft.SetActive(multi);
        _arrowRight.SetActive(multi);
        _flick.GameObject.SetActive(multi);
    }

    public void SetActive(bool v)
    {
        GameObject.SetActive(v);
        // Both character objects go off whichever value is passed, so a canvas just shown has no
        // character until RefreshUsingCharacterObject runs.
        _texture.GameObject.SetActive(false);
        _girl.GameObject.SetActive(false);
    }

    public RawImage SelectCurrentTexture()
    {
        currentCharacterRect = _texture.RectTransform;
        return _texture;
    }

    public Vorel.CharacterModel.CustomComponents.CharacterModelGirl SelectCurrentModel()
    {
        currentCharacterRect = _girl.RectTransform;
        return _girl;
    }

    public void RefreshUsingCharacterObject()
    {
        // Until a Select method has been called the recorded rect is null, matches neither object,
        // and both stay hidden.
        _girl.GameObject.SetActive(currentCharacterRect == _girl.RectTransform);
        _texture.GameObject.SetActive(currentCharacterRect == _texture.RectTransform);
    }

    public void OnArrowLeft() => Move(-1);

    public void OnArrowRight() => Move(1);

    private void Move(int by)
    {
        LastMoveVector = new Vector2(by, 0);
        // Without Data the index step is skipped, but the direction is stored and the reload is
        // still requested.
        if (Data is { } d) d.Index = d.Index + by;
        Manager.State?.ChangeState(FSM.State.ViewReload);
    }

    public void OnFlick(Global.UI.FlickEvent.Vector direction)
    {
        // A right flick counts as the right arrow and a left one as the left arrow; other
        // directions are ignored.
        if (direction == Global.UI.FlickEvent.Vector.Right) OnArrowRight();
        else if (direction == Global.UI.FlickEvent.Vector.Left) OnArrowLeft();
    }

    public void OnBack() => Manager.State?.ChangeState(FSM.State.Hide);

    public void Clean() => _girl.Clean();
}

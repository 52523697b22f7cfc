using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace PlayerStatus.UI;

/// <summary>
/// Waits, from the frame after it starts, until an animator's state has played to its end. A state that hands on to
/// the next at its end counts as ended once it has been seen; an animator switched off ends the wait at once.
/// </summary>
public sealed class AnimationWatch
{
    private string? _state;
    private Action? _done;
    private bool _seen;
    private bool _started;

    public bool Running => _state is not null;

    public void Start(string state, Action? done)
    {
        _state = state;
        _done = done;
        _seen = false;
        _started = false;
    }

    public void Stop()
    {
        _state = null;
        _done = null;
    }

    public void Step(Animator animator)
    {
        if (_state is null) return;
        if (!_started)
        {
            _started = true;
            return;
        }
        bool ended;
        if (!animator.IsActiveAndEnabled) ended = true;
        else
        {
            var info = animator.GetCurrentAnimatorStateInfo(0);
            if (info.IsName(_state))
            {
                _seen = true;
                ended = info.NormalizedTime >= 1;
            }
            else ended = _seen;
        }
        if (!ended) return;
        var done = _done;
        Stop();
        done?.Invoke();
    }
}

/// <summary>
/// The stamp list, opened at the profile's stamp button, which it hides while open. Each stamp shows its picture from
/// the popup's stamp cache once loaded; its button sends the stamp's id, the close button 0.
/// </summary>
public sealed class StampCommentSelect : Behaviour
{
    public const string OpenState = "StampCommentOpen";
    public const string CloseState = "StampCommentClose";

    [SerializeField, Required] private GameObject[] _stamps = [];
    [SerializeField, Required] private RawImage[] _pictures = [];
    [SerializeField, Required] private GameObject _stampCloseButton = null!;
    [SerializeField, Required] private Animator _uiAnimator = null!;
    [SerializeField, Required] private GameObject _profileStampButton = null!;

    private readonly AnimationWatch _watch = new();
    private readonly List<DelayedPicture> _faces = [];

    public bool IsClosing { get; private set; }
    public bool IsOpen => GameObject.ActiveSelf && !IsClosing;
    public bool IsAnimating => _watch.Running;
    public int PicturesShown => _pictures.Count(p => p.Enabled);
    public Animator UiAnimator => _uiAnimator;

    public void Setup() { }

    public void Refresh() { }

    public void Show(Action? finish)
    {
        IsClosing = false;
        SetActive(true);
        _profileStampButton.SetActive(false);
        _uiAnimator.Play(OpenState, 0, 0);
        LoadPictures();
        AnimationMonitoring(OpenState, finish);
    }

    /// <summary>Folds the list back; once folded it is switched off and the profile's stamp button shows again.</summary>
    public void Close(Action? finish)
    {
        if (!GameObject.ActiveSelf)
        {
            _profileStampButton.SetActive(true);
            finish?.Invoke();
            return;
        }
        IsClosing = true;
        _uiAnimator.SetTrigger("CloseTrigger");
        AnimationMonitoring(CloseState, () =>
        {
            finish?.Invoke();
            _profileStampButton.SetActive(true);
            SetActive(false);
        });
    }

    /// <summary>Hidden at once, without the folding (the popup parked or set up again).</summary>
    public void HideNow()
    {
        _watch.Stop();
        IsClosing = false;
        GameObject.SetActive(false);
        _profileStampButton.SetActive(true);
    }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (!value)
        {
            IsClosing = false;
            return;
        }
        foreach (var stamp in _stamps) stamp.SetActive(true);
        _stampCloseButton.SetActive(true);
    }

    public GameObject GetStampButton(int index) => _stamps[index < 0 || index >= _stamps.Length ? 0 : index];

    public void AnimationMonitoring(string monitoringName, Action? finishAction) => _watch.Start(monitoringName, finishAction);

    public void BtnSelect(int id)
    {
        var state = PlayerStatus.Manager.Status;
        if (state is null) return;
        if (id == 0)
        {
            state.SendEvent(Task.EventKey.Status);
            return;
        }
        state.SelectStampID = id;
        state.SendEvent(Task.EventKey.StampConfirm);
    }

    private void LoadPictures()
    {
        if (PlayerStatus.Manager.Instance is not { } manager) return;
        while (_faces.Count < _pictures.Length) _faces.Add(new DelayedPicture(nativeSize: false));
        for (var i = 0; i < _pictures.Length; i++) _faces[i].Start(_pictures[i], null, manager.ChatStamp.Load(i + 1, true, false));
    }

    /// <summary>The pictures go back with the cache when the popup closes.</summary>
    public void ForgetPictures()
    {
        _faces.Clear();
        foreach (var picture in _pictures) picture.Enabled = false;
    }

    protected override void Update()
    {
        for (var i = 0; i < _faces.Count && i < _pictures.Length; i++) _faces[i].Step(_pictures[i], null, fade: true);
        _watch.Step(_uiAnimator);
    }
}

/// <summary>The chosen stamp's confirmation: OK sends it, cancel goes back to the profile.</summary>
public sealed class SendStampCommentConfirm : Behaviour
{
    [SerializeField, Required] private RawImage _confirmStamp = null!;
    // Shown instead of the picture when the stamp has none.
    [SerializeField, Required] private Text _stampName = null!;
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private FrontCanvas _front = null!;

    private readonly AnimationWatch _hideSequence = new();
    private int _shownFrames;

    public bool IsOpen => GameObject.ActiveSelf && !_hideSequence.Running;
    public bool PictureShown => _confirmStamp.Enabled;

    /// <summary>True once the opening has played (its state over, or handed on).</summary>
    public bool IsShown
    {
        get
        {
            if (!GameObject.ActiveSelf || !_animator.IsActiveAndEnabled) return GameObject.ActiveSelf;
            var info = _animator.GetCurrentAnimatorStateInfo(0);
            return _shownFrames > 1 && (!info.IsName("Show") || info.NormalizedTime >= 1);
        }
    }

    public void SetStampImage(Platform.Rendering.Texture? stamp, int id)
    {
        _confirmStamp.Texture = stamp;
        _confirmStamp.Enabled = stamp is not null;
        _stampName.Value = StampName(id);
        _stampName.GameObject.SetActive(stamp is null);
    }

    public static string StampName(int id) => "スタンプ" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Show()
    {
        _hideSequence.Stop();
        _shownFrames = 0;
        GameObject.SetActive(true);
        _animator.SetBool("IsClose", false);
        _animator.Play("Show", 0, 0);
        _front.EnableReceiver(true);
    }

    /// <summary>Plays the closing, then switches the panel off.</summary>
    public void Hide()
    {
        _front.EnableReceiver(false);
        if (!GameObject.ActiveSelf) return;
        _animator.SetBool("IsClose", true);
        _hideSequence.Start("Hide", () => GameObject.SetActive(false));
    }

    public void SetActive(bool value)
    {
        if (!value) _hideSequence.Stop();
        GameObject.SetActive(value);
    }

    public void BtnOk() => PlayerStatus.Manager.Status?.SendEvent(Task.EventKey.StampSend);

    public void BtnCancel() => PlayerStatus.Manager.Status?.SendEvent(Task.EventKey.Status);

    protected override void Update()
    {
        _shownFrames++;
        _hideSequence.Step(_animator);
    }
}

/// <summary>The panel that tells the stamp was sent; its OK goes back to the profile.</summary>
public sealed class FinishStampSending : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private FrontCanvas _front = null!;

    private readonly AnimationWatch _hide = new();

    public bool IsOpen => GameObject.ActiveSelf && !_hide.Running;

    public void Show()
    {
        _hide.Stop();
        GameObject.SetActive(true);
        _animator.SetBool("IsClose", false);
        _animator.Play("Show", 0, 0);
        _front.EnableReceiver(true);
    }

    /// <summary>Plays the closing; <paramref name="hidden"/> runs once the panel is off.</summary>
    public void Hide(Action? hidden = null)
    {
        _front.EnableReceiver(false);
        if (!GameObject.ActiveSelf)
        {
            hidden?.Invoke();
            return;
        }
        _animator.SetBool("IsClose", true);
        _hide.Start("Hide", () =>
        {
            GameObject.SetActive(false);
            _front.EnableReceiver(false);
            hidden?.Invoke();
        });
    }

    public void SetActive(bool value)
    {
        if (!value) _hide.Stop();
        GameObject.SetActive(value);
    }

    public void BtnOk() => PlayerStatus.Manager.Status?.SendEvent(Task.EventKey.Status);

    protected override void Update() => _hide.Step(_animator);
}

using System.Collections;
using System.Globalization;
using Platform;
using Platform.UI;
using Vorel;

namespace DownloaderEngine.UI;

/// <summary>The download confirm: the total size and the file count; its only button starts the downloads.</summary>
public sealed class DLConfirm : Behaviour
{
    public const float Kiro = 1024.0f;
    public const float Mega = 1048576.0f;

    [SerializeField, Required] private Text _sizeLabel = null!;
    [SerializeField, Required] private Text _sizeSuffixLabel = null!;
    [SerializeField, Required] private Text _numLabel = null!;
    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;

    public event Action? CloseCallback;

    // Stepped each frame from the tap until the closing has played.
    private IEnumerator? _closeAnimationWait;

    /// <summary>From the tap until the closing has played.</summary>
    public bool IsClosing => _closeAnimationWait is not null;

    public string SizeText => _sizeLabel.Value;
    public string SuffixText => _sizeSuffixLabel.Value;
    public string CountText => _numLabel.Value;

    /// <summary>A byte count as the dialog shows it: megabytes to one decimal from 1 MB up, else whole kilobytes.</summary>
    public static (string Size, string Suffix) FormatSize(long size)
    {
        var mb = size * (1 / Mega);
        return mb >= 1
            ? (mb.ToString("F1", CultureInfo.InvariantCulture), "MB")
            : (MathF.Round(size * (1 / Kiro), MidpointRounding.AwayFromZero).ToString("F0", CultureInfo.InvariantCulture), "KB");
    }

    public void Show(long size, int fileNum)
    {
        var (text, suffix) = FormatSize(size);
        _sizeLabel.Value = text;
        _sizeSuffixLabel.Value = suffix;
        _numLabel.Value = fileNum.ToString(CultureInfo.InvariantCulture);
        SetActive(true);
        _closeAnimationWait = null;
        _animator.SetBool(AnimatedBox.CloseParameter, false);
        if (_animator.HasController) _animator.Play("Show", 0, 0);
    }

    /// <summary>The dialog's only button (wired in the scene): the answer goes at once (the downloads start); the dialog hides once its closing has played.</summary>
    public void Close()
    {
        if (IsClosing) return;
        _animator.SetBool(AnimatedBox.CloseParameter, true);
        _closeAnimationWait = RoutineSteps.Flat(CloseAnimationWait());
        var callback = CloseCallback;
        CloseCallback = null;
        callback?.Invoke();
    }

    private IEnumerator CloseAnimationWait()
    {
        // Without its controller the dialog would never reach "Hide": it goes at once.
        while (_animator.HasController && _animator.GetCurrentAnimatorStateInfo(0) is var info && (!info.IsName("Hide") || info.NormalizedTime < 1))
            yield return null;
        SetActive(false);
    }

    protected override void Update()
    {
        if (_closeAnimationWait is { } wait && !wait.MoveNext() && ReferenceEquals(wait, _closeAnimationWait)) _closeAnimationWait = null;
    }

    public void SetActive(bool active) => GameObject.SetActive(active);
}

/// <summary>The frame under the confirm, drawn by its own camera: both hidden together with the dialog.</summary>
public sealed class Confirm : Behaviour
{
    [SerializeField, Required] private GameObject _usingCamera = null!;
    [SerializeField, Required] private DLConfirm _dlConfirm = null!;
    [SerializeField, Required] private GameObject _background = null!;

    public DLConfirm Dialog => _dlConfirm;
    public GameObject UsingCamera => _usingCamera;

    protected override void Update()
    {
        if (!_dlConfirm.GameObject.ActiveSelf) SetActive(false);
    }

    public void SetActive(bool active)
    {
        _usingCamera.SetActive(active);
        GameObject.SetActive(active);
    }

    public void SetBackground(bool active) => _background.SetActive(active);
}

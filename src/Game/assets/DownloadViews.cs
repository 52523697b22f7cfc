/*
 * Drives the download views: a corner indicator, two dialogs on a shared base and a full-screen
 * progress panel. The indicator polls loadList in its Update, where Downloader keeps a record
 * while a file transfers. A dialog is opened by Show, which fills the texts and stores a callback;
 * its buttons only record the answer and start the closing animation, and the base's Update later
 * hides the dialog and runs the callback. The progress panel has no loop of its own and shows what
 * its caller sets.
 */
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;

namespace Vorel;

/// <summary>
/// The corner indicator of running downloads: the first running download's short code and progress,
/// shown through the animator's "IsShow" and hidden (object off) once the animator rests in "Idle".
/// </summary>
public partial class FileDownloading : Behaviour
{
    /// <summary>The running downloads in the order they started; the first is the one shown.</summary>
    public static List<ILoadData> loadList => LoadLists.Value;

    /// <summary>
    /// Downloader.SaveFile adds its record just before sending and removes it once the response is
    /// in; a record left behind would keep the indicator open.
    /// </summary>
    private static readonly EngineLocal<List<ILoadData>> LoadLists = new();

    public static readonly int ParamShowHash = Animator.StringToHash("IsShow");

    public Animator? animator;
    public Image? progress;
    public Text? fileName;
    public string fileText = "";
    public AnimatorStateInfo info;

    /// <summary>While set, the indicator hides even when downloads run (a screen shows its own progress).</summary>
    public bool Lock { get; set; }

    public void SetActive(bool value) => GameObject.SetActive(value);

    protected override void Update()
    {
        if (animator is null) return;
        if (!Lock && loadList.Count > 0)
        {
            if (!animator.GameObject.ActiveSelf) animator.GameObject.SetActive(true);
            if (!animator.GetBool(ParamShowHash)) animator.SetBool(ParamShowHash, true);
            var first = loadList[0];
            // The label is rebuilt only when the first record's name changes, and shows just its
            // first letter: "bgm01" gives "CODE-B". An empty name leaves the previous label.
            if (first.name != fileText)
            {
                fileText = first.name;
                if (fileName is not null && !string.IsNullOrEmpty(fileText)) fileName.Value = "CODE-" + char.ToUpperInvariant(fileText[0]);
            }
            if (progress is not null && !Mathf.Approximately(progress.FillAmount, first.progress)) progress.FillAmount = first.progress;
            return;
        }
        if (!animator.GameObject.ActiveInHierarchy) return;
        // Hiding takes at least two updates: one clears the flag, and later ones wait for "Idle",
        // so the object is not switched off in the middle of its closing animation.
        if (animator.GetBool(ParamShowHash)) animator.SetBool(ParamShowHash, false);
        else
        {
            info = animator.GetCurrentAnimatorStateInfo(0);
            if (info.IsName("Idle")) animator.GameObject.SetActive(false);
        }
    }
}

/// <summary>What the two yes/no dialogs share: the answer is delivered once, after the closing animation reached "Hide".</summary>
public abstract class AssetDialogBase : Behaviour
{
    /// <summary>
    /// Needed for an answer to arrive: Update returns at once while this is null, so neither the
    /// hiding nor the callback runs.
    /// </summary>
    public Animator? animator;
    public GameObject? receiver;
    public bool yes;
    public Action<bool>? onSelect;
    public Action? onSubmit;
    public AnimatorStateInfo info;

    public void YesBtn() => Answer(true);

    public void NoBtn() => Answer(false);

    private void Answer(bool value)
    {
        yes = value;
        animator?.SetBool("IsClose", true);
    }

    protected void Open()
    {
        receiver?.SetActive(true);
        GameObject.SetActive(true);
        if (animator is not null)
        {
            // An earlier answer left IsClose true; it is cleared before "Show" restarts from its
            // beginning, so that the old answer does not close the new question.
            animator.SetBool("IsClose", false);
            animator.Play("Show", 0, 0);
        }
    }

    protected override void Update()
    {
        if (animator is null) return;
        info = animator.GetCurrentAnimatorStateInfo(0);
        // Normalized time reaches 1 when the state has played through once; at 0.4 in "Hide" the
        // dialog is still visibly closing and the answer waits.
        if (!info.IsName("Hide") || info.NormalizedTime < 1) return;
        receiver?.SetActive(false);
        GameObject.SetActive(false);
        if (onSelect is { } select)
        {
            // Cleared before the call, so the callback runs once and may itself call Show with a
            // new callback without that one being wiped afterwards.
            onSelect = null;
            select(yes);
        }
        if (onSubmit is { } submit)
        {
            onSubmit = null;
            submit();
        }
    }
}

/// <summary>The bulk-download question: how many files, how many megabytes, and whether there is room.</summary>
public sealed class AssetDownload : AssetDialogBase
{
    public const string NoSpaceText = "ディスクの空き容量が足りません。";
    public const string AllDoneText = "全データダウンロード済みです。";
    public const string AskText = "ダウンロードをおこないますか？";

    private static readonly EngineSlot<Func<long>> AvailableMbSlot = new(DefaultAvailableMb);

    /// <summary>Free megabytes of the device's storage; -1 when it cannot be read.</summary>
    public static Func<long> AvailableMb { get => AvailableMbSlot.Value; set => AvailableMbSlot.Value = value; }

    public Text? fileCount;
    public Text? fileSize;
    public Text? confirm;
    public Button? okButton;
    public Sprite?[] okButtonSprite = new Sprite?[2];

    public void Show(int count, long size, Action<bool>? onSelect)
    {
        Setup(count, size);
        this.onSelect = onSelect;
        onSubmit = null;
    }

    private void Setup(int count, long size)
    {
        Open();
        if (fileCount is not null) fileCount.Value = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (fileSize is not null) fileSize.Value = size.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var free = AvailableMb();
        // Sizes are in megabytes, with 10 kept as a margin: for a size of 100, 105 free is refused
        // and 110 is enough. An unreadable -1 skips this test. Lack of room is reported ahead of
        // an empty download.
        if (free > 0 && free < size + 10) SetConfirm(NoSpaceText, forbidden: true);
        else if (count < 1) SetConfirm(AllDoneText, forbidden: true);
        else SetConfirm(AskText, forbidden: false);
    }

    private void SetConfirm(string text, bool forbidden)
    {
        if (confirm is not null) confirm.Value = text;
        if (okButton is null) return;
        okButton.Taboo = forbidden;
        // Index 0 holds the normal look and index 1 the forbidden one, so the array needs both
        // entries before the picture is switched.
        if (okButton.GameObject.GetComponent<Image>() is { } look && okButtonSprite.Length > 1) look.Sprite = okButtonSprite[forbidden ? 1 : 0];
    }

    private static long DefaultAvailableMb()
    {
        try
        {
            var root = Path.GetPathRoot(Path.GetFullPath(VorelUtil.persistentDataPath));
            // Measures the drive that holds the persistent data folder, in whole megabytes rounded
            // down: 1,572,864 bytes count as 1.
            return string.IsNullOrEmpty(root) ? -1 : new DriveInfo(root).AvailableFreeSpace / (1024 * 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return -1;
        }
    }
}

/// <summary>A two-text question with yes and no, or a notice with OK only.</summary>
public sealed class AssetConfirm : AssetDialogBase
{
    public Text? uiText1;
    public Text? uiText2;
    public GameObject? cancelButton;

    public void Show(string text1, string text2, Action onSubmit)
    {
        Setup(text1, text2);
        cancelButton?.SetActive(false);
        this.onSubmit = onSubmit;
        // Both Show forms reuse one dialog and Update runs whichever callbacks are set, so each
        // form clears the other's to keep a stale one from firing.
        onSelect = null;
    }

    public void Show(string text1, string text2, Action<bool> onSelect)
    {
        Setup(text1, text2);
        cancelButton?.SetActive(true);
        this.onSelect = onSelect;
        onSubmit = null;
    }

    private void Setup(string text1, string text2)
    {
        Open();
        SetText(uiText1, text1);
        SetText(uiText2, text2);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is null) return;
        // An empty text hides its whole object, so a question with one text shows no blank second
        // label.
        text.GameObject.SetActive(!string.IsNullOrEmpty(value));
        text.Value = value ?? "";
    }
}

/// <summary>The full-screen progress panel of the downloader screen.</summary>
public sealed class AssetProgress : Behaviour
{
    public Image? progress;
    public Text? uiTitle;
    public Text? uiText;
    public GameObject? receiver;

    public void SetActive(bool value, string title, string text)
    {
        receiver?.SetActive(value);
        GameObject.SetActive(value);
        // Title and text are written on hiding too, so callers pass both either way.
        if (uiTitle is not null) uiTitle.Value = title;
        if (uiText is not null) uiText.Value = text;
    }

    public void SetProgress(float rate)
    {
        if (progress is not null) progress.FillAmount = rate;
    }
}

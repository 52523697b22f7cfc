/*
 * Checks four download views: the indicator, the bulk download dialog, the confirm dialog and the
 * progress panel. Helpers build each view from fresh game objects and fill its public fields by
 * hand, then a test calls the view, steps Host so that animators and per-frame code run, and reads
 * back active flags, texts and fill amounts. Two pieces of static state are shared:
 * FileDownloading.loadList, cleared before and after each test, and AssetDownload.AvailableMb,
 * which DownloadDialog sets before it builds a dialog.
 */
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Game.Tests.Assets;

public sealed class DownloadViewTests : Core.GameEngineTest
{
    private static readonly ContentLoader Repo = ContentLoader.FromRepository();

    /// <summary>
    /// The controller comes from the repository's content, so the waits in these tests depend on
    /// the real animation lengths.
    /// </summary>
    private static Animator AnimatorOn(GameObject go, string controller)
    {
        var a = go.AddComponent<Animator>();
        a.RuntimeAnimatorController = AnimatorController.Load(Repo, controller);
        return a;
    }

    private static Text TextUnder(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        return go.AddComponent<Text>();
    }

    private sealed record Load(string name, float progress, int version = 1) : ILoadData;

    /// <summary>
    /// The list is static and its first entry decides what is shown, so an entry left from
    /// elsewhere would change the result.
    /// </summary>
    public DownloadViewTests() => FileDownloading.loadList.Clear();

    protected override void Dispose(bool disposing)
    {
        FileDownloading.loadList.Clear();
        base.Dispose(disposing);
    }

    private (FileDownloading View, GameObject Shown, Image Bar, Text Code) Indicator()
    {
        var root = new GameObject("Downloading");
        var shown = new GameObject("Indicator");
        shown.Transform.SetParent(root.Transform);
        var view = root.AddComponent<FileDownloading>();
        // The animator sits on the child and the view on the root, so hiding the child leaves the
        // view's own object active and able to show it again.
        view.animator = AnimatorOn(shown, "DownloadIndicator");
        view.progress = new GameObject("Bar").AddComponent<Image>();
        view.progress.Transform.SetParent(shown.Transform);
        view.fileName = TextUnder(shown, "Code");
        return (view, shown, view.progress, view.fileName);
    }

    [Fact]
    public void The_indicator_shows_the_first_download_then_the_next_and_hides_when_none_or_locked()
    {
        var (view, shown, bar, code) = Indicator();
        var first = new Load("home-icon", 0.25f);
        // List order matters: home-icon is added first, so its code CODE-H and its 0.25 are shown
        // while weapon-book waits.
        FileDownloading.loadList.Add(first);
        FileDownloading.loadList.Add(new Load("weapon-book", 0.75f));
        Host.Step(2);
        Assert.True(shown.ActiveSelf);
        Assert.Equal("CODE-H", code.Value);
        Assert.Equal(0.25f, bar.FillAmount);

        FileDownloading.loadList.Remove(first);
        // One step is enough here because the indicator is already open and only its contents
        // change.
        Host.Step(1);
        Assert.Equal("CODE-W", code.Value);
        Assert.Equal(0.75f, bar.FillAmount);

        // weapon-book is still in the list, so the hiding below comes from the lock alone. A full
        // second is given because the object turns inactive only once its closing has played.
        view.Lock = true;
        Host.StepSeconds(1);
        Assert.False(shown.ActiveSelf);
        view.Lock = false;
        Host.Step(2);
        Assert.True(shown.ActiveSelf);

        // The lock is off by now, so this time the empty list is what hides the indicator.
        FileDownloading.loadList.Clear();
        Host.StepSeconds(1);
        Assert.False(shown.ActiveSelf);
    }

    private AssetDownload DownloadDialog(long freeMb)
    {
        AssetDownload.AvailableMb = () => freeMb;
        var go = new GameObject("AssetDownload");
        var d = go.AddComponent<AssetDownload>();
        d.animator = AnimatorOn(go, "Panel");
        // The blocker is not a child of the dialog, so closing has to switch it off separately;
        // the answer test checks both objects.
        d.receiver = new GameObject("Blocker");
        d.fileCount = TextUnder(go, "Count");
        d.fileSize = TextUnder(go, "Size");
        d.confirm = TextUnder(go, "Confirm");
        var ok = new GameObject("Ok");
        ok.Transform.SetParent(go.Transform);
        ok.AddComponent<Image>();
        d.okButton = ok.AddComponent<Button>();
        var tex = new Texture2D(2, 2);
        // Index 0 is the sprite for an allowed button and index 1 for a forbidden one; they are
        // separate objects, so a check by reference tells them apart.
        d.okButtonSprite = [Sprite.Create(tex, new Rect(0, 0, 2, 2), new(0.5f, 0.5f)), Sprite.Create(tex, new Rect(0, 0, 1, 1), new(0.5f, 0.5f))];
        return d;
    }

    // free megabytes, files, size, text shown, forbidden
    [Theory]
    [InlineData(10_000L, 0, 0L, AssetDownload.AllDoneText, true)]
    [InlineData(50L, 3, 45L, AssetDownload.NoSpaceText, true)]
    [InlineData(55L, 3, 45L, AssetDownload.AskText, false)]
    [InlineData(-1L, 3, 900_000L, AssetDownload.AskText, false)]
    [InlineData(0L, 3, 900_000L, AssetDownload.AskText, false)]
    public void The_bulk_download_dialog_checks_space_and_count(long free, int count, long size, string text, bool forbidden)
    {
        // Free space must exceed the size by a margin: 50 free for 45 leaves 5 and is refused,
        // while 55 leaves 10 and is accepted. A reading of 0 or -1 does not block even 900,000,
        // and a count of 0 gives the all-done text with the button forbidden.
        var d = DownloadDialog(free);
        d.Show(count, size, null);
        Assert.Equal(text, d.confirm!.Value);
        Assert.Equal(forbidden, d.okButton!.Taboo);
        Assert.Same(d.okButtonSprite[forbidden ? 1 : 0], d.okButton.GetComponent<Image>()!.Sprite);
        Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), d.fileCount!.Value);
        Assert.True(d.receiver!.ActiveSelf);
    }

    [Fact]
    public void An_answer_is_delivered_once_after_the_closing_animation()
    {
        var d = DownloadDialog(10_000);
        var answers = new List<bool>();
        d.Show(2, 10, answers.Add);
        // Lets the opening animation run before the button is pressed.
        Host.StepSeconds(0.5);
        d.NoBtn();
        Host.Step(1);
        // One frame after the press the answer is still held back; it arrives with the end of the
        // closing animation.
        Assert.Empty(answers);
        Host.StepSeconds(1);
        Assert.Equal([false], answers);
        Assert.False(d.GameObject.ActiveSelf);
        Assert.False(d.receiver!.ActiveSelf);
        // Runs on after closing, so that a second delivery from a later frame would show up in the
        // count.
        Host.StepSeconds(0.5);
        Assert.Single(answers);
    }

    [Fact]
    public void The_confirm_dialog_hides_an_empty_text_and_its_no_button_in_the_ok_form()
    {
        var go = new GameObject("AssetConfirm");
        var c = go.AddComponent<AssetConfirm>();
        c.animator = AnimatorOn(go, "Panel");
        c.uiText1 = TextUnder(go, "Text1");
        c.uiText2 = TextUnder(go, "Text2");
        c.cancelButton = new GameObject("No");
        c.cancelButton.Transform.SetParent(go.Transform);
        var submitted = 0;
        // A callback without a parameter selects the form with only an OK button, which hides the
        // cancel button; the empty second text hides its own object.
        c.Show("データを削除しました", "", () => submitted++);
        Assert.True(c.uiText1.GameObject.ActiveSelf);
        Assert.False(c.uiText2.GameObject.ActiveSelf);
        Assert.False(c.cancelButton.ActiveSelf);
        c.YesBtn();
        Host.StepSeconds(1);
        Assert.Equal(1, submitted);

        bool? chosen = null;
        // A callback taking a bool selects the yes/no form. The same dialog is reused, so Show
        // must turn back on both objects that the first call hid.
        c.Show("削除しますか？", "元に戻せません", b => chosen = b);
        Assert.True(c.cancelButton.ActiveSelf);
        Assert.True(c.uiText2.GameObject.ActiveSelf);
        Host.StepSeconds(0.5);
        c.YesBtn();
        Host.StepSeconds(1);
        Assert.True(chosen);
        // Still 1: the second answer went to the new callback only, and the first was not called
        // again.
        Assert.Equal(1, submitted);
    }

    [Fact]
    public void The_progress_panel_sets_its_texts_and_bar()
    {
        var go = new GameObject("AssetProgress");
        var p = go.AddComponent<AssetProgress>();
        p.progress = new GameObject("Bar").AddComponent<Image>();
        p.uiTitle = TextUnder(go, "Title");
        p.SetActive(true, "ダウンロード中", "");
        // The fraction goes to the bar unchanged, so 0.4 reads back as a FillAmount of 0.4.
        p.SetProgress(0.4f);
        Assert.Equal("ダウンロード中", p.uiTitle.Value);
        Assert.Equal(0.4f, p.progress.FillAmount);
        p.SetActive(false, "", "");
        Assert.False(go.ActiveSelf);
    }
}

/*
 * Runs the story reader's transitions as coroutines over the shared ReaderData, ReaderAsset and
 * Views. SetupApi fetches the pages and pictures, then either ends, for SetupStory to open a page,
 * or sends the Cover event for SetupCover. Paginate picks the routine for each later move, and
 * CloseRoutine reports, saves and fades out. Opening and paging routines call ReceiverEnable(true)
 * at their start and ReceiverEnable(false) at their end; after CloseRoutine it is Standby that
 * turns it off. Standby also empties the data and assets, so it has to run between two stories.
 */
using System.Collections;
using Platform;
using Vorel;

namespace Story;

// The scene's field isDebug and the answer IsDebug are two names of the reader's.
#pragma warning disable CA1708

// The routines the reader's graph (graphs/Story.json) runs in its states: idle, fetch the pages, open on the page or
// the cover, page on and back, close with the read report, the rewards and the reading marks.
public sealed partial class StoryManager
{
    public const float StoryShowTime = 0.25f;
    public const float PageFadeTime = 0.2f;

    internal void Standby()
    {
        var ui = Views;
        ui.Cover.SetActive(false);
        ui.Background.SetActive(false);
        ui.Story.SetActive(false);
        ui.Layout.Reset();
        ui.Footer.SetActive(false);
        ui.ReceiverEnable(false);
        // Read before ReaderData.Clear, which zeroes it; the music starts again only once
        // everything is released.
        var restore = ReaderData.RestoreBgmId;
        // The views are hidden and the layout reset by now, so the textures destroyed here are no
        // longer on show.
        ReaderAsset.Clear();
        ReaderData.Clear();
        if (restore > 0) StorySound.PlayBGM(restore);
    }

    /// <summary>Starts a fade or other callback-driven step and waits for its callback.</summary>
    private static IEnumerator Await(Action<Action> start)
    {
        // If the step calls back at once, the flag is already set and no frame is spent waiting.
        var done = false;
        start(() => done = true);
        while (!done) yield return null;
    }

    internal IEnumerator SetupApi()
    {
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<Model.ScenarioPageList>(cb => ApiCall.GetScenarioPages(ReaderData.StoryId, cb));
        while (wait.KeepWaiting) yield return null;
        // Value is read only when the reply arrived; otherwise the page list stays empty and the
        // branch below closes the reader.
        var images = wait.Arrived ? ReaderData.SetPages(wait.Value!) : [];
        if (ReaderData.PageCount == 0)
        {
            // No pages to show (the request failed after its dialog, or the story is empty): the caller is told, nothing waits.
            if (wait.Arrived) Log.Warning($"Story {ReaderData.StoryId} has no pages");
            SceneFront.TryShowLoading(false, true);
            // Makes CloseRoutine leave out the read report, as nothing was read.
            ReaderData.IsSkip = true;
            // The endless wait after this keeps the routine from ending as if pages were ready;
            // SetupStory dereferences CurrentPage, which is null here.
            CloseOverlay();
            while (true) yield return null;
        }
        foreach (var url in images)
        {
            // Pictures load one after another, all before the first layout. LoadImage also returns
            // when its callback fires without a texture, so a missing picture does not hold up the
            // story.
            yield return ReaderAsset.LoadImage(url);
        }
        // Jump clamps the mark, so a saved 9 in a story of 4 pages opens index 3.
        if (Vorel.StoryData.GetStoryPage(ReaderData.StoryId) is > 0 and var mark) ReaderData.Jump(mark);
        // The cover is for reading from the start; a story resumed at a later page goes straight
        // to that page.
        if (ReaderData.CoverId < 1 || ReaderData.Current != 0) yield break;
        SendGraphEvent(EventKey.Cover);
        while (true) yield return null;
    }

    /// <summary>Opens on the current page: its background fades in, then the page.</summary>
    internal IEnumerator SetupStory()
    {
        var ui = Views;
        ui.ReceiverEnable(true);
        yield return ReaderAsset.LoadBackground(ReaderData.CurrentPage!.background);
        // Taken down only once the background is loaded, so the indicator covers the whole wait.
        SceneFront.TryShowLoading(false, true);
        yield return Await(done => ui.Background.Show(StoryShowTime, ReaderAsset.Background(ReaderData.CurrentPage.background), done));
        LayOut(ui);
        // SetupCover and Turn leave the same one-frame gap between laying out and setting the
        // scroll position.
        yield return null;
        ui.Story.ResetPosition();
        // A single page opened without a cover has nowhere to turn, so the footer stays hidden as
        // Standby left it.
        if (ReaderData.PageCount > 1)
        {
            ui.Footer.SetActive(true);
            ui.Footer.Set(!ReaderData.IsLast, !ReaderData.IsFirst, ReaderData.ReadLater);
        }
        yield return Await(done => ui.Story.Show(0.5f, done));
        ui.ReceiverEnable(false);
    }

    /// <summary>Opens on the cover, with the first page laid out under it.</summary>
    internal IEnumerator SetupCover()
    {
        var ui = Views;
        ui.ReceiverEnable(true);
        var cover = ReaderAsset.LoadBackground(ReaderData.CoverId);
        yield return cover;
        SceneFront.TryShowLoading(false, true);
        // A flag instead of Await, because the first page's background loads while the cover is
        // still fading in.
        var faded = false;
        ui.Cover.Show(StoryShowTime, ReaderAsset.Background(ReaderData.CoverId), () => faded = true);
        CoverMusic();
        yield return ReaderAsset.LoadBackground(ReaderData.CurrentPage!.background);
        CoverVoice();
        while (!faded) yield return null;
        // Placed with zero duration and only after the cover has fully faded in, so the page does
        // not show through it.
        ui.Background.Show(0, ReaderAsset.Background(ReaderData.CurrentPage.background), null);
        LayOut(ui);
        ui.Story.Show(0, null);
        yield return null;
        ui.Story.ResetPosition();
        ui.Footer.SetActive(true);
        // Previous is enabled although Current is 0, because Paginate leads from the first page
        // back to the cover.
        ui.Footer.Set(!ReaderData.IsLast, true, ReaderData.ReadLater);
        ui.ReceiverEnable(false);
    }

    /// <summary>
    /// The panel is hidden at zero duration before it is filled, so the caller decides when the
    /// finished page appears.
    /// </summary>
    private void LayOut(UI.StoryUI ui)
    {
        ui.Story.SetActive(true);
        ui.Story.InitPanel();
        ui.Story.Hide(0, null);
        ui.Layout.Reset();
        ui.Layout.Setup(ReaderData.CurrentPage!, ReaderAsset);
    }

    /// <summary>
    /// A positive id plays that music, a negative one stops what is playing, and 0 leaves it as it
    /// is.
    /// </summary>
    private void CoverMusic()
    {
        if (ReaderData.CoverBgmId > 0) StorySound.PlayBGM(ReaderData.CoverBgmId);
        else if (ReaderData.CoverBgmId < 0) StorySound.StopBGM();
    }

    private void CoverVoice()
    {
        if (ReaderData.CoverVoiceAssetId > 0 && ReaderData.CoverVoiceAudioId > 0) StorySound.PlayVoice(ReaderData.CoverVoiceAssetId, ReaderData.CoverVoiceAudioId, false);
    }

    /// <summary>Off the cover, back onto it, or one page on or back.</summary>
    internal IEnumerator Paginate(EventKey key)
    {
        // Leaving or reopening the cover does not move Current. With a cover, Next shows page 0
        // and a second Next page 1; Prev then returns to page 0 and another Prev to the cover.
        if (key == EventKey.Next && Views.Cover.IsActive) return CloseCover();
        if (key == EventKey.Prev && ReaderData.CoverId >= 1 && ReaderData.IsFirst) return OpenCover();
        return Turn(key);
    }

    // The first page was laid out under the cover by the setup.
    private IEnumerator CloseCover()
    {
        var ui = Views;
        ui.ReceiverEnable(true);
        yield return Await(done => ui.Cover.Hide(PageFadeTime, done));
        // Paginate tests IsActive, so a cover left active would take the next Next as well.
        ui.Cover.SetActive(false);
        ui.ReceiverEnable(false);
    }

    private IEnumerator OpenCover()
    {
        var ui = Views;
        ui.ReceiverEnable(true);
        // Returns at once if the picture is still held; Turn may have removed it after leaving a
        // page that shares the cover's background id.
        yield return ReaderAsset.LoadBackground(ReaderData.CoverId);
        CoverMusic();
        yield return Await(done => ui.Cover.Show(PageFadeTime, ReaderAsset.Background(ReaderData.CoverId), done));
        CoverVoice();
        ui.ReceiverEnable(false);
    }

    private IEnumerator Turn(EventKey key)
    {
        var ui = Views;
        ui.ReceiverEnable(true);
        // Has to come before Current moves, so the scroll goes to the page being left.
        ui.Story.SeveCurrentScroll(ReaderData.CurrentPage!);
        var old = ReaderData.CurrentPage!;
        if (key == EventKey.Next) ReaderData.PageNext();
        else ReaderData.PagePrev();
        var page = ReaderData.CurrentPage!;
        // A background id below 1 keeps the present picture, as does an unchanged id: 5 to 7
        // switches, 5 to 0 does not. At either end of the story page and old are the same object.
        var switchDue = page.background > 0 && page.background != old.background && !ReferenceEquals(page, old);
        // The new background loads beside the page's fade-out and layout.
        var load = switchDue ? RoutineSteps.Flat(ReaderAsset.LoadBackground(page.background)) : null;
        // Advances the load by one step per call, letting it share frames with the fade; null
        // means finished or not needed.
        void StepLoad()
        {
            if (load is not null && !load.MoveNext()) load = null;
        }
        var hidden = false;
        ui.Story.Hide(PageFadeTime, () => hidden = true);
        while (!hidden)
        {
            StepLoad();
            yield return null;
        }
        ui.Layout.Reset();
        ui.Layout.Setup(page, ReaderAsset);
        StepLoad();
        yield return null;
        ui.Story.SetScrollPosition(page.scroll);
        ui.Footer.Set(!ReaderData.IsLast, ReaderData.CoverId > 0 || !ReaderData.IsFirst);
        // Background gives null until the load has stored its texture, so the switch waits for the
        // rest of it.
        while (load is not null)
        {
            StepLoad();
            yield return null;
        }
        // Starts true when no switch is due, so the final wait depends on the page's fade alone.
        var switched = !switchDue;
        if (switchDue) ui.Background.Switch(PageFadeTime, ReaderAsset.Background(page.background), () => switched = true);
        var shown = false;
        ui.Story.Show(PageFadeTime, () => shown = true);
        while (!switched || !shown) yield return null;
        // Destroyed only after the switch has finished, since the old picture is on screen until
        // then. Turning back loads it again.
        if (switchDue && old.background > 0) ReaderAsset.RemoveBackground(old.background);
        ui.ReceiverEnable(false);
    }

    internal IEnumerator CloseRoutine()
    {
        var ui = Views;
        ui.ReceiverEnable(true);
        if (!ReaderData.IsSkip)
        {
            var read = Replies.Wait<Model.ReadScenarioResult>(cb => ApiCall.ReadScenario(ReaderData.StoryId, cb));
            while (read.KeepWaiting) yield return null;
            // A failed report skips the rewards, but saving and closing still go ahead.
            if (read.Arrived)
            {
                yield return ContentGet.ShowRewards(read.Value!, global::Asset.PictureLoader.Type.Medium);
            }
        }
        // Only a story that got past its pages request has marks to keep.
        if (ReaderData.PageCount > 0) ReaderData.Save();
        CallOnClose();
        ui.Footer.Set(false, false);
        Task.CustomActionTask.ResetFlameHeight();
        // Both fades run together, so the wait lasts as long as the slower one, 0.5 against 0.3.
        var storyHidden = false;
        ui.Story.Hide(0.3f, () => storyHidden = true);
        var backgroundHidden = false;
        ui.Background.Hide(0.5f, () => backgroundHidden = true);
        while (!storyHidden || !backgroundHidden) yield return null;
    }
}

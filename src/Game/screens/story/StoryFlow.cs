using System.Collections;
using Platform;
using Vorel;

namespace Story;

// The reader's flow: idle, fetch the pages, show the cover or the page, page on and back, close with the read
// report, the rewards and the reading marks, then idle again.
public sealed partial class StoryManager
{
    private IEnumerator Flow()
    {
        while (true)
        {
            Standby();
            while (!_isActive) yield return null;
            Phase = "Setup";
            var setup = Setup();
            while (setup.MoveNext()) yield return null;
            while (_isActive)
            {
                if (_events.TryDequeue(out var key))
                {
                    var step = Paginate(key);
                    while (step.MoveNext()) yield return null;
                    continue;
                }
                _storyUI.Layout.Step(Time.DeltaTime, Phase == "Cover");
                yield return null;
            }
            Phase = "Close";
            var close = CloseRoutine();
            while (close.MoveNext()) yield return null;
        }
    }

    private void Standby()
    {
        Phase = "Standby";
        _events.Clear();
        var ui = _storyUI;
        ui.Cover.SetActive(false);
        ui.Background.SetActive(false);
        ui.Story.SetActive(false);
        ui.Layout.Reset();
        ui.Footer.SetActive(false);
        ui.ReceiverEnable(false);
        var restore = _data.RestoreBgmId;
        _asset.Clear();
        _data.Clear();
        if (restore > 0) StorySound.PlayBGM(restore);
        CallOnFinish();
    }

    private IEnumerator Setup()
    {
        _data.RestoreBgmId = StorySound.PlayBgmId;
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<Model.ScenarioPageList>(cb => ApiCall.GetScenarioPages(_data.StoryId, cb));
        while (wait.KeepWaiting) yield return null;
        var images = wait.Arrived ? _data.SetPages(wait.Value!) : [];
        if (_data.PageCount == 0)
        {
            // No pages to show (the request failed after its dialog, or the story is empty): the caller is told, nothing waits.
            if (wait.Arrived) Log.Warning($"Story {_data.StoryId} has no pages");
            SceneFront.TryShowLoading(false, true);
            _isActive = false;
            _data.IsSkip = true;
            yield break;
        }
        foreach (var url in images)
        {
            var load = _asset.LoadImage(url);
            while (load.MoveNext()) yield return null;
        }
        if (Vorel.StoryData.GetStoryPage(_data.StoryId) is > 0 and var mark) _data.Jump(mark);
        var ui = _storyUI;
        ui.ReceiverEnable(true);
        var cover = _data.CoverId >= 1 && _data.Current == 0;
        if (cover)
        {
            var coverLoad = _asset.LoadBackground(_data.CoverId);
            while (coverLoad.MoveNext()) yield return null;
            ui.Cover.Show(_asset.Background(_data.CoverId));
            CoverMusic();
        }
        var bg = _asset.LoadBackground(_data.CurrentPage!.background);
        while (bg.MoveNext()) yield return null;
        SceneFront.TryShowLoading(false, true);
        if (cover) CoverVoice();
        ui.Background.Show(_asset.Background(_data.CurrentPage.background));
        ui.Story.SetActive(true);
        ui.Layout.Reset();
        ui.Layout.Setup(_data.CurrentPage, _asset);
        yield return null;
        ui.Story.ResetPosition();
        if (cover || _data.PageCount > 1)
        {
            ui.Footer.SetActive(true);
            ui.Footer.Set(!_data.IsLast, cover || !_data.IsFirst, _data.ReadLater);
        }
        ui.ReceiverEnable(false);
        Phase = cover ? "Cover" : "Page";
    }

    private void CoverMusic()
    {
        if (_data.CoverBgmId > 0) StorySound.PlayBGM(_data.CoverBgmId);
        else if (_data.CoverBgmId < 0) StorySound.StopBGM();
    }

    private void CoverVoice()
    {
        if (_data.CoverVoiceAssetId > 0 && _data.CoverVoiceAudioId > 0) StorySound.PlayVoice(_data.CoverVoiceAssetId, _data.CoverVoiceAudioId, false);
    }

    private IEnumerator Paginate(EventKey key)
    {
        var ui = _storyUI;
        if (Phase == "Cover")
        {
            // The first page was laid out under the cover.
            if (key != EventKey.Next) yield break;
            ui.Cover.SetActive(false);
            Phase = "Page";
            yield break;
        }
        if (key == EventKey.Prev && _data.CoverId >= 1 && _data.IsFirst)
        {
            ui.ReceiverEnable(true);
            var load = _asset.LoadBackground(_data.CoverId);
            while (load.MoveNext()) yield return null;
            CoverMusic();
            ui.Cover.Show(_asset.Background(_data.CoverId));
            CoverVoice();
            ui.ReceiverEnable(false);
            Phase = "Cover";
            yield break;
        }
        ui.ReceiverEnable(true);
        ui.Story.SaveCurrentScroll(_data.CurrentPage!);
        var old = _data.CurrentPage!;
        if (key == EventKey.Next) _data.PageNext();
        else _data.PagePrev();
        var page = _data.CurrentPage!;
        var switchDue = page.background > 0 && page.background != old.background && !ReferenceEquals(page, old);
        if (switchDue)
        {
            var load = _asset.LoadBackground(page.background);
            while (load.MoveNext()) yield return null;
        }
        ui.Layout.Reset();
        ui.Layout.Setup(page, _asset);
        yield return null;
        ui.Story.SetScrollPosition(page.scroll);
        ui.Footer.Set(!_data.IsLast, _data.CoverId > 0 || !_data.IsFirst);
        if (switchDue)
        {
            ui.Background.Show(_asset.Background(page.background));
            if (old.background > 0) _asset.RemoveBackground(old.background);
        }
        ui.ReceiverEnable(false);
    }

    private IEnumerator CloseRoutine()
    {
        var ui = _storyUI;
        ui.ReceiverEnable(true);
        if (!_data.IsSkip)
        {
            var read = Replies.Wait<Model.ReadScenarioResult>(cb => ApiCall.ReadScenario(_data.StoryId, cb));
            while (read.KeepWaiting) yield return null;
            if (read.Arrived)
            {
                var rewards = ContentGet.ShowRewards(read.Value!, global::Asset.PictureLoader.Type.Medium);
                while (rewards.MoveNext()) yield return null;
            }
        }
        // Only a story that got past its pages request has marks to keep.
        if (_data.PageCount > 0) _data.Save();
        CallOnClose();
        ui.Footer.Set(false, false);
        ui.Footer.SetActive(false);
        ui.Story.SetActive(false);
        ui.Background.SetActive(false);
        yield return null;
    }
}

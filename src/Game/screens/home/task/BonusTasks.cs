/*
 * Runs two steps of the home screen's opening as coroutines, both drawing on panels of the front
 * canvas. Each step checks the visit's MyData for something unreceived and ends at once when there
 * is nothing. Otherwise it clears that mark, sends its requests, passes the replies to
 * UserManager, loads pictures through HomeAsset, plays the boards or marks and waits for the
 * panel's IsClose. Both load HomeAsset's get effect and give it back before they finish. A reply
 * that does not arrive hides the panel and ends the step with false.
 */
using System.Collections;
using Api;
using Platform;
using Platform.Tweening;
using Vorel;

namespace HomeEngine.Task;

/// <summary>
/// Receives every waiting login bonus in bulk (campaigns in one request; regular and renewed ids joined in another),
/// loads every board's pictures and voices, and shows one board per result under one white flash: campaigns first,
/// then regular, then renewed. Each board pops in, stamps today's reward, waits for the close and goes out.
/// </summary>
public sealed class ActionDailyBonus : HomeSetupTask
{
    /// <summary>
    /// The three flash timings are used by ActionSpecialBonus too, so a change here alters both
    /// flashes.
    /// </summary>
    public const float FlashIn = 0.7f;
    public const float FlashDelay = 0.5f;
    public const float FlashOut = 0.5f;

    /// <summary>Logged with the board's name once its stamp has landed and a close counts (a walk waits for it).</summary>
    public const string BoardWaitsLine = "Login bonus board waits for its close: ";

    /// <summary>
    /// In these three lists the holder at index i belongs to the result at index i of the matching
    /// array, so each loader must add exactly one holder per result, in order.
    /// </summary>
    private readonly List<DailyBonusAsset> _stampBonusAssets = [];
    private readonly List<ProgressBonusAsset> _progressBonusAssets = [];
    private readonly List<CustomBonusAsset> _customBonusAssets = [];
    /// <summary>
    /// Kept only so that the next board can cut off a line that is still playing.
    /// </summary>
    private ISoundPlayer? _playVoice;
    /// <summary>
    /// Doubles as a flag: while it is not null, Board treats its board as the first of the run and
    /// clears the flash; once it is null, boards pop in normally.
    /// </summary>
    private Platform.Tweening.Tween? _maskTween;

    protected override string DefaultLabel => "DailyBonus";

    protected override void OnExecute()
    {
        // MyData must have been set before this task runs, as nothing here handles null.
        var record = Manager.Parts.Data.MyData!;
        if (IsEmpty(record.unreceived_login_bonus_ids) && IsEmpty(record.unreceived_login_bonus_campaign_ids) && IsEmpty(record.unreceived_renovate_login_bonus_ids))
            EndAction(true);
        else Run(DailyBonus(record));
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        // Drops the reference without calling Stop on the voice.
        _playVoice = null;
    }

    /// <summary>
    /// A null array and an empty one both count as nothing to receive.
    /// </summary>
    private static bool IsEmpty(int[]? ids) => ids is not { Length: > 0 };

    /// <summary>The ids of one login-bonus request: the regular ones first, the renewed ones after them.</summary>
    public static int[] JoinedIds(Model.MyData record) => [.. record.unreceived_login_bonus_ids ?? [], .. record.unreceived_renovate_login_bonus_ids ?? []];

    /// <summary>
    /// Both ids must be above zero, the same test PlayVoice makes, so a voice is played only if its
    /// load was queued here. Otherwise an empty step takes its place and the load list needs no
    /// special case.
    /// </summary>
    private static IEnumerator Voice(int assetId, int voiceId) =>
        assetId > 0 && voiceId > 0 ? SoundController.LoadVoice(assetId, voiceId) : AssetLoad.LoadSteps.Once(null);

    private IEnumerator DailyBonus(Model.MyData record)
    {
        // The panel is switched on with its background and all three boards off, so that only the
        // flash shows until the first board is set up.
        var panel = Manager.FrontCanvas.DailyBonus;
        var asset = Manager.Parts.Asset;
        panel.SetActive(true);
        panel.EnableBackground(false);
        panel.StampBoard.SetActive(false);
        panel.ProgressBoard.SetActive(false);
        panel.CustomBoard.SetActive(false);
        SceneFront.TryShowLoading(true, true);
        yield return asset.LoadDailyBonusEffect();

        // Both id lists are taken into locals first, because the record's fields are nulled before
        // the requests are built from them. Regular ids 4 and 7 with renewed id 9 join to 4, 7, 9;
        // a null list adds nothing.
        var campaignIds = record.unreceived_login_bonus_campaign_ids;
        var ids = JoinedIds(record);
        // Cleared as the requests leave: one record never receives twice.
        record.unreceived_login_bonus_campaign_ids = null;
        record.unreceived_login_bonus_ids = null;
        record.unreceived_renovate_login_bonus_ids = null;
        // No request is made for an empty list; its wait stays null, and the steps below must
        // allow for that.
        var campaign = campaignIds is { Length: > 0 } ? Replies.Wait<Model.BulkReceiveLoginBonusCampaignResult>(cb => ApiCall.BulkReceiveLoginBonusCampaign(campaignIds, cb)) : null;
        var bonus = ids.Length > 0 ? Replies.Wait<Model.LoginBonusBulkReceiveResult>(cb => ApiCall.BulkReceiveLoginBonus(ids, cb)) : null;
        if (campaign is not null) yield return campaign;
        if (bonus is not null) yield return bonus;
        // A null wait does not match the pattern, so a request that was never made is not taken
        // for a failure. With only regular ids waiting, the bonus reply alone decides.
        if (campaign is { Arrived: false } || bonus is { Arrived: false })
        {
            yield return asset.UnloadDailyBonusEffect();
            panel.SetActive(false);
            EndAction(false);
            yield break;
        }
        // The results reach UserManager before any board loads, so that update does not depend on
        // the player closing the boards.
        if (campaign?.Value is { } c) UserManager.SetBulkReceiveLoginBonusCampaignResult(c);
        if (bonus?.Value is { } b) UserManager.SetBulkReceiveLoginBonusResult(b);
        // Null entries are dropped before the holders are made, which keeps results and holders
        // aligned by index.
        var stamps = campaign?.Value?.receive_login_bonus_campaign_results?.Where(r => r is not null).ToArray() ?? [];
        var results = bonus?.Value?.receive_login_bonus_results?.Where(r => r is not null).ToArray() ?? [];
        // Regular and renewed results come back in one reply and are told apart by is_renovate,
        // not by their place in the joined ids.
        var progress = results.Where(r => !r.is_renovate).ToArray();
        var custom = results.Where(r => r.is_renovate).ToArray();

        yield return AssetLoad.LoadSteps.Together(LoadStampBonusAssets(stamps), LoadProgressBonusAssets(progress), LoadCustomBonusAssets(custom));

        SceneFront.TryShowLoading(false, true);
        // The flash starts once for the whole run; whichever board comes first, of whatever kind,
        // takes it down.
        _maskTween = panel.ShowWhiteMask(FlashIn, FlashDelay);
        for (var i = 0; i < stamps.Length; i++)
        {
            // Setup is passed as a delegate because Board must call it only after the board object
            // has been activated.
            var (result, holder) = (stamps[i], _stampBonusAssets[i]);
            yield return Board(panel, panel.StampBoard, () => panel.StampBoard.Setup(result, holder), result.voice_asset_id, result.voice_id);
        }
        for (var i = 0; i < progress.Length; i++)
        {
            var (result, holder) = (progress[i], _progressBonusAssets[i]);
            yield return Board(panel, panel.ProgressBoard, () => panel.ProgressBoard.Setup(result, holder), result.voice_asset_id, result.voice_id);
        }
        for (var i = 0; i < custom.Length; i++)
        {
            var (result, holder) = (custom[i], _customBonusAssets[i]);
            yield return Board(panel, panel.CustomBoard, () => panel.CustomBoard.Setup(result, holder), result.voice_asset_id, result.voice_id);
        }
        panel.EnableBackground(false);
        // Holders are unloaded only after the last board has been cleared, since the boards are
        // set up from them.
        BulkUnloadAssetBundle();
        // This has to be waited for: HomeAsset lets go of its loader only when the close calls
        // back, and a LoadDailyBonusEffect made before then would return early with no effect.
        yield return asset.UnloadDailyBonusEffect();
        // No board showed (every list empty): the flash still ran, and goes with the panel.
        _maskTween?.Kill();
        _maskTween = null;
        panel.SetActive(false);
    }

    /// <summary>
    /// Not an iterator itself: the holders are added as soon as it is called, and only the returned
    /// sequence runs over time. The two loaders below work the same way.
    /// </summary>
    private IEnumerator LoadStampBonusAssets(Model.ReceiveLoginBonusCampaignResult[] results)
    {
        var loads = new List<IEnumerator>();
        foreach (var result in results)
        {
            var holder = new StampBonusAsset();
            _stampBonusAssets.Add(holder);
            loads.Add(holder.LoadDailyBonus(result.login_bonus_campaign_sheet_id));
            loads.Add(Voice(result.voice_asset_id, result.voice_id));
        }
        return AssetLoad.LoadSteps.Serial(loads);
    }

    private IEnumerator LoadProgressBonusAssets(Model.LoginBonusReceiveResult[] results)
    {
        var loads = new List<IEnumerator>();
        foreach (var result in results)
        {
            var holder = new ProgressBonusAsset();
            _progressBonusAssets.Add(holder);
            // A result without a sheet asks for id 0.
            loads.Add(holder.LoadDailyBonus(result.login_bonus_sheet?.id ?? 0));
            loads.Add(Voice(result.voice_asset_id, result.voice_id));
            loads.Add(holder.LoadDailyNumber(result.font_asset_id, result.day, false));
            loads.Add(holder.LoadDailyItem(result.login_bonus_reward_set_id));
            // The progress board finds its icons by reward set id.
            foreach (var next in result.next_login_bonus_reward_sets ?? [])
                if (next is not null) loads.Add(holder.LoadDailyIcon(next.id));
        }
        return AssetLoad.LoadSteps.Serial(loads);
    }

    private IEnumerator LoadCustomBonusAssets(Model.LoginBonusReceiveResult[] results)
    {
        var loads = new List<IEnumerator>();
        foreach (var result in results)
        {
            var holder = new CustomBonusAsset();
            _customBonusAssets.Add(holder);
            loads.Add(holder.LoadDailyBonus(result.login_bonus_sheet?.id ?? 0));
            loads.Add(Voice(result.voice_asset_id, result.voice_id));
            loads.Add(holder.LoadDailyNumber(result.font_asset_id, result.day, true));
            var sets = result.all_login_bonus_reward_sets ?? [];
            // Here today's item is loaded by the picture id of its reward set, where the progress
            // board uses the set id itself. If no set matches, no item is loaded.
            if (sets.FirstOrDefault(s => s?.id == result.login_bonus_reward_set_id) is { } today) loads.Add(holder.LoadDailyItem(today.item_texture_id));
            // The custom board finds its icons by picture id.
            foreach (var set in sets)
            {
                if (set is null) continue;
                loads.Add(holder.LoadDailyIcon(set.item_texture_id));
                loads.Add(holder.LoadDailyStamp(set.stamp_id));
            }
        }
        return AssetLoad.LoadSteps.Serial(loads);
    }

    private void BulkUnloadAssetBundle()
    {
        foreach (var holder in _stampBonusAssets) holder.Unload();
        // Clearing the lists keeps the index pairing right should the same task run again; a
        // leftover holder would otherwise sit at index 0.
        _stampBonusAssets.Clear();
        foreach (var holder in _progressBonusAssets) holder.Unload();
        _progressBonusAssets.Clear();
        foreach (var holder in _customBonusAssets) holder.Unload();
        _customBonusAssets.Clear();
    }

    /// <summary>Each board's line cuts off the line of the board before it; a result without a voice leaves silence.</summary>
    private void PlayVoice(int assetId, int voiceId)
    {
        if (_playVoice is { IsPlaying: true } held) held.Stop();
        // Cleared before the id test, so that a result without a voice does not keep the previous
        // player.
        _playVoice = null;
        if (assetId > 0 && voiceId > 0)
        {
            // Noted by hand because the voice is played directly on the sound controller and not
            // through HomeSound.
            HomeSound.Note($"voice {assetId}/{voiceId}");
            _playVoice = SoundController.PlaySystemVoice(assetId, voiceId, false);
        }
    }

    /// <summary>
    /// A null, killed or finished tween counts as not running, so the loops that wait on it cannot
    /// hang on a tween that was stopped.
    /// </summary>
    private static bool Running(Platform.Tweening.Tween? tween) => tween is { IsActive: true, IsComplete: false };

    private IEnumerator Board(UI.DailyBonus panel, UI.BonusBoard board, Action setup, int voiceAsset, int voice)
    {
        if (_maskTween is null)
        {
            board.SetActive(true);
            setup();
            board.PlayClip(UI.BonusBoard.Pop, 0);
            // The clip starts at the next animator step.
            yield return null;
            while (!board.IsStateName(UI.BonusBoard.Pop, true)) yield return null;
        }
        else
        {
            // The first board of the run stands at once in its last pose as the flash clears.
            while (Running(_maskTween)) yield return null;
            // Only the first board switches the background on; it stays behind the later ones
            // until DailyBonus switches it off.
            panel.EnableBackground(true);
            SceneFront.TryShowLoading(false, true);
            board.SetActive(true);
            setup();
            board.PlayClip(UI.BonusBoard.Pop, 1);
            _maskTween = panel.HideWhiteMask(FlashOut, 0);
            while (Running(_maskTween)) yield return null;
            // Sends all later boards down the pop-in branch and leaves nothing to kill at the end
            // of the run.
            _maskTween = null;
        }
        PlayVoice(voiceAsset, voice);
        board.PlayGetAnimation();
        // Gives the stamp animation a frame to start; polled at once, it could look finished
        // already.
        yield return null;
        while (board.IsGetAnimation()) yield return null;
        // A close made while the stamp was landing does not count.
        panel.IsClose = false;
        Log.Debug(BoardWaitsLine + board.GameObject.Name);
        while (!panel.IsClose) yield return null;
        board.PlayClip(UI.BonusBoard.Out, 0);
        yield return null;
        while (!board.IsStateName(UI.BonusBoard.Out, true)) yield return null;
        board.SetActive(false);
        // The same board object serves every result of its kind, so it is emptied before the next
        // setup.
        board.Clear();
    }
}

/// <summary>
/// The day's login bonus groups: received with the music lowered under a white flash, drawn group by group, today's
/// marks stamped in with a sound, until the player closes the panel; the music comes back to the saved volume.
/// </summary>
public sealed class ActionSpecialBonus : HomeSetupTask
{
    /// <summary>
    /// A share of the saved volume, not a level: a saved 0.5 is lowered to 0.2.
    /// </summary>
    public const float MusicFactor = 0.4f;
    public const float MusicDown = 0.6f;
    public const float MusicUp = 0.4f;
    /// <summary>
    /// Seconds, counted down by frame time in Show.
    /// </summary>
    public const float MarkWait = 0.5f;

    protected override string DefaultLabel => "SpecialBonus";

    /// <summary>
    /// The volume change under way, kept so that RestoreMusic can stop the lowering before it
    /// raises the music.
    /// </summary>
    private Tween? _volumeTween;

    protected override void OnExecute()
    {
        var record = Manager.Parts.Data.MyData!;
        if (!record.has_unreceived_daily_login_bonus)
        {
            EndAction(true);
            return;
        }
        // Lowered before the request goes out, so a second run on the same record ends at once.
        record.has_unreceived_daily_login_bonus = false;
        Run(Show());
    }

    private static bool Running(Tween? tween) => tween is { IsActive: true, IsComplete: false };

    private IEnumerator Show()
    {
        var panel = Manager.FrontCanvas.SpecialBonus;
        var asset = Manager.Parts.Asset;
        var saved = GameData.VolumeBGM;
        // The false argument keeps the lowered steps from being stored as the player's setting;
        // only the end of RestoreMusic passes true.
        _volumeTween = Tweens.To(SoundController.GetVolumeBGM, v => SoundController.SetVolumeBGM(v, false), saved * MusicFactor, MusicDown)
            .OnComplete(() => _volumeTween = null);
        panel.SetActive(true);
        panel.ShowBonus(false);
        // The flash begins before the request, so the wait for the server is spent under it;
        // whatever remains of it is waited out after loading.
        var flash = panel.ShowWhiteMask(ActionDailyBonus.FlashIn, ActionDailyBonus.FlashDelay);
        var wait = Replies.Wait<Model.DailyLoginBonusGroupList>(ApiCall.ReceiveDailyLoginBonus);
        yield return wait;
        if (!wait.Arrived)
        {
            RestoreMusic(saved);
            panel.SetActive(false);
            EndAction(false);
            yield break;
        }
        // Must finish before SetTexture, because BonusLuminance is read from the loaded atlas
        // sprites.
        yield return asset.LoadSpecialBonus();
        SceneFront.TryShowLoading(false, true);
        while (Running(flash)) yield return null;

        // The panel is filled while the white mask still covers it, and only then is the mask
        // taken away.
        panel.ShowBonus(true);
        panel.SetTexture(asset.BonusLuminance, asset.BonusChrominance);
        panel.Setup(wait.Value!);
        UserManager.SetDailyLoginBonusGroupList(wait.Value!);
        flash = panel.HideWhiteMask(ActionDailyBonus.FlashOut, 0);
        while (Running(flash)) yield return null;

        var groupMark = false;
        // The operator does not short-circuit, so every item's animation starts; a conditional or
        // would stop calling them after the first true. The day marks below rely on the same
        // thing, and each round plays one sound however many marks move.
        foreach (var item in panel.BonusItems) groupMark |= item.PlayGetAnimation();
        if (groupMark)
        {
            HomeSound.PlaySe(HomeSound.ChokyoukaSe);
            // With frames of 0.125 seconds this takes four frames: 0.5, 0.375, 0.25, 0.125, then
            // zero ends it.
            for (var left = MarkWait; left > 0; left -= Time.DeltaTime) yield return null;
        }
        var dayMark = false;
        foreach (var item in panel.BonusItems)
            foreach (var day in item.DayItems) dayMark |= day.PlayGetAnimation();
        if (dayMark) HomeSound.PlaySe(HomeSound.ChokyoukaSe);
        // One frame for the started marks to begin before they are polled; skipped when none was
        // played.
        if (dayMark || groupMark) yield return null;
        while (panel.BonusItems.Any(i => i.IsGetAnimation() || i.DayItems.Any(d => d.IsGetAnimation()))) yield return null;

        // Discards a close made while the marks were still landing.
        panel.IsClose = false;
        Log.Debug(WaitsLine);
        while (!panel.IsClose) yield return null;
        // Called before the closing animation, so the music rises while the panel goes out.
        RestoreMusic(saved);
        panel.PlayCloseAnimation();
        yield return null;
        while (panel.IsCloseAnimation()) yield return null;
        panel.ShowBonus(false);
        // The marks are cleared before the effect and pictures they share are unloaded.
        foreach (var item in panel.BonusItems) item.ClearBonusGet();
        yield return asset.UnloadSpecialBonus();
        panel.SetActive(false);
    }

    /// <summary>Logged once the marks have landed and a close counts (a walk waits for it).</summary>
    public const string WaitsLine = "Special bonus waits for its close";

    /// <summary>Back to the volume read at the start, which is then saved.</summary>
    private void RestoreMusic(float saved)
    {
        // Without this, a lowering still in progress would go on writing the volume against the
        // new tween, which starts from the current level.
        _volumeTween?.Kill();
        _volumeTween = Tweens.To(SoundController.GetVolumeBGM, v => SoundController.SetVolumeBGM(v, false), saved, MusicUp)
            .OnComplete(() => SoundController.SetVolumeBGM(saved, true));
    }
}

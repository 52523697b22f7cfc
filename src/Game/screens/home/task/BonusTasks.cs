using System.Collections;
using Api;
using Platform;
using Vorel;

namespace HomeEngine.Task;

/// <summary>
/// Receives every waiting login bonus in bulk (campaigns in one request; regular and renewed ids joined in another)
/// and shows one board per result: campaigns first, then regular, then renewed, under one white flash.
/// </summary>
public sealed class ActionDailyBonus : HomeSetupTask
{
    public const float FlashIn = 0.7f;
    public const float FlashDelay = 0.5f;
    public const float FlashOut = 0.5f;

    protected override string DefaultLabel => "DailyBonus";

    protected override void OnExecute()
    {
        var record = Manager.Parts.Data.MyData!;
        if (IsEmpty(record.unreceived_login_bonus_ids) && IsEmpty(record.unreceived_login_bonus_campaign_ids) && IsEmpty(record.unreceived_renovate_login_bonus_ids))
            EndAction(true);
        else Run(DailyBonus(record));
    }

    private static bool IsEmpty(int[]? ids) => ids is not { Length: > 0 };

    /// <summary>The ids of one login-bonus request: the regular ones first, the renewed ones after them.</summary>
    public static int[] JoinedIds(Model.MyData record) => [.. record.unreceived_login_bonus_ids ?? [], .. record.unreceived_renovate_login_bonus_ids ?? []];

    private IEnumerator DailyBonus(Model.MyData record)
    {
        var panel = Manager.FrontCanvas.DailyBonus;
        panel.SetActive(true);
        panel.EnableBackground(false);
        panel.StampBoard.SetActive(false);
        panel.ProgressBoard.SetActive(false);
        panel.CustomBoard.SetActive(false);
        SceneFront.TryShowLoading(true, true);

        var campaignIds = record.unreceived_login_bonus_campaign_ids;
        var ids = JoinedIds(record);
        // Cleared as the requests leave: one record never receives twice.
        record.unreceived_login_bonus_campaign_ids = null;
        record.unreceived_login_bonus_ids = null;
        record.unreceived_renovate_login_bonus_ids = null;
        var campaign = campaignIds is { Length: > 0 } ? Replies.Wait<Model.BulkReceiveLoginBonusCampaignResult>(cb => ApiCall.BulkReceiveLoginBonusCampaign(campaignIds, cb)) : null;
        var bonus = ids.Length > 0 ? Replies.Wait<Model.LoginBonusBulkReceiveResult>(cb => ApiCall.BulkReceiveLoginBonus(ids, cb)) : null;
        if (campaign is not null) yield return campaign;
        if (bonus is not null) yield return bonus;
        if (campaign is { Arrived: false } || bonus is { Arrived: false })
        {
            panel.SetActive(false);
            EndAction(false);
            yield break;
        }
        if (campaign?.Value is { } c) UserManager.SetBulkReceiveLoginBonusCampaignResult(c);
        var results = bonus?.Value?.receive_login_bonus_results?.Where(r => r is not null).ToArray() ?? [];
        if (bonus?.Value is { } b) UserManager.SetBulkReceiveLoginBonusResult(b);

        SceneFront.TryShowLoading(false, true);
        panel.ShowWhiteMask(FlashIn, FlashDelay);
        var first = true;
        foreach (var result in campaign?.Value?.receive_login_bonus_campaign_results ?? [])
        {
            if (result is null) continue;
            yield return Board(panel, panel.StampBoard, b => b.Setup(result), first, result.voice_asset_id, result.voice_id);
            first = false;
        }
        foreach (var result in results.Where(r => !r.is_renovate).Concat(results.Where(r => r.is_renovate)))
        {
            var board = result.is_renovate ? panel.CustomBoard : panel.ProgressBoard;
            yield return Board(panel, board, b => b.Setup(result), first, result.voice_asset_id, result.voice_id);
            first = false;
        }
        panel.EnableBackground(false);
        panel.SetActive(false);
    }

    private static IEnumerator Board(UI.DailyBonus panel, UI.BonusBoard board, Action<UI.BonusBoard> setup, bool first, int voiceAsset, int voice)
    {
        if (first)
        {
            while (panel.IsMaskFading) yield return null;
            panel.EnableBackground(true);
            panel.HideWhiteMask(FlashOut, 0);
        }
        board.SetActive(true);
        setup(board);
        if (voiceAsset > 0 && voice > 0) HomeSound.PlayVoice(voiceAsset, voice);
        board.PlayGetAnimation();
        while (board.IsGetAnimation()) yield return null;
        // A close made while the stamp was landing does not count.
        panel.IsClose = false;
        while (!panel.IsClose) yield return null;
        board.SetActive(false);
        board.Clear();
    }
}

/// <summary>The day's login bonus groups, received and shown with the music lowered, until the player closes them.</summary>
public sealed class ActionSpecialBonus : HomeSetupTask
{
    protected override string DefaultLabel => "SpecialBonus";

    protected override void OnExecute()
    {
        var record = Manager.Parts.Data.MyData!;
        if (!record.has_unreceived_daily_login_bonus)
        {
            EndAction(true);
            return;
        }
        record.has_unreceived_daily_login_bonus = false;
        Run(Show());
    }

    private IEnumerator Show()
    {
        var panel = Manager.FrontCanvas.SpecialBonus;
        panel.SetActive(true);
        panel.ShowWhiteMask(true);
        var wait = Replies.Wait<Model.DailyLoginBonusGroupList>(ApiCall.ReceiveDailyLoginBonus);
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived)
        {
            panel.SetActive(false);
            EndAction(false);
            yield break;
        }
        panel.ShowWhiteMask(false);
        panel.Setup(wait.Value!);
        UserManager.SetDailyLoginBonusGroupList(wait.Value!);
        if ((wait.Value!.daily_login_bonus_groups ?? []).Any(g => UI.SpecialBonus.IsGet(g?.status))) HomeSound.PlaySe(HomeSound.ChokyoukaSe);
        panel.IsClose = false;
        while (!panel.IsClose) yield return null;
        panel.SetActive(false);
    }
}

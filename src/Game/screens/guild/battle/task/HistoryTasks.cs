using System.Collections;
using Api;
using Model;
using Platform;
using Vorel;

namespace Guild.Task;

/// <summary>
/// The guild's achievement: Load waits for the own title's art, Show fills the screen from the cached "/my/guild"
/// (nothing is asked of the server). Back answers only on the shown screen.
/// </summary>
public sealed class ActionAchievement : GuildActionTask
{
    public enum Type
    {
        Load = 0,
        Show = 1,
    }

    public Type Step { get; set; }

    protected override string DefaultLabel => "Achievement" + Step;

    protected override void OnExecute()
    {
        base.OnExecute();
        if (Step == Type.Load)
        {
            RunLoading(Load());
            return;
        }
        ShowPage(() =>
        {
            var ui = Manager.Parts.UI;
            ui.SetActiveUI(ui.Achievement);
            ui.Achievement.Setup();
            ShowTitle("guild_achievement_main", "guild_achievement_sub");
        });
    }

    protected override void OnBack()
    {
        if (Step == Type.Show) State.Condition = GuildFSM.ConditionKey.Back;
    }

    private IEnumerator Load()
    {
        var id = Data.MyGuild?.guild_detail?.guild?.guild_title?.texture_id ?? 0;
        if (id <= 0) yield break;
        var art = Manager.Parts.Asset.LoadTitleArt(id);
        var jobBase = Manager.Parts.Asset.Titles.LoadJobBase(id, true, false);
        while (!art.complete || !jobBase.complete) yield return null;
    }
}

/// <summary>
/// The battle history: Load fetches the list and keeps it, List shows it, Record fetches one battle's detail (the id
/// a row wrote) and opens its record over the list. Back answers only on the list; a fetch without a reply goes back.
/// </summary>
public sealed class ActionHistory : GuildActionTask
{
    public enum Type
    {
        Load = 0,
        List = 1,
        Record = 2,
    }

    public Type Step { get; set; }

    protected override string DefaultLabel => "History" + Step;

    protected override void OnExecute()
    {
        base.OnExecute();
        switch (Step)
        {
            case Type.Load: RunLoading(Load()); break;
            case Type.Record: RunLoading(Record()); break;
            default:
                ShowPage(() =>
                {
                    var ui = Manager.Parts.UI;
                    ui.SetActiveUI(ui.HistoryList);
                    ui.HistoryList.Setup();
                    ShowTitle("guild_history_list_main", "guild_history_list_sub");
                });
                break;
        }
    }

    protected override void OnStop(bool interrupted)
    {
        if (Step == Type.Record) SceneFront.TryShowLoading(false, true);
        base.OnStop(interrupted);
    }

    protected override void OnBack()
    {
        if (Step == Type.List) State.Condition = GuildFSM.ConditionKey.Back;
    }

    private IEnumerator Load()
    {
        var wait = Replies.Wait<GuildBattleHistoryList>(ApiCall.GetGuildBattleHistories);
        yield return wait;
        if (GaveUp(wait.Arrived)) yield break;
        Data.SetGuildBattleHistoryList(wait.Value!);
    }

    private IEnumerator Record()
    {
        var state = State;
        var id = state.HistoryId;
        var wait = Replies.Wait<GuildBattleHistoryDetail>(cb => ApiCall.GetGuildBattleHistory(id, cb));
        yield return wait;
        var history = (Data.GuildBattleHistoryList?.guild_battle_histories ?? []).FirstOrDefault(h => h is not null && h.id == id);
        if (!wait.Arrived || history is null)
        {
            // Back on the list, the row can be tapped again.
            SceneFront.TryShowLoading(false, true);
            state.HistoryId = 0;
            yield break;
        }
        Data.SetGuildBattleHistoryDetail(wait.Value!);
        var record = Front.BattleRecord;
        record.Setup(history, RecordClose);
        record.StartShow();
        Log.Info(RecordLine + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void RecordClose() => State.HistoryId = 0;

    public const string RecordLine = "Guild battle record shown: ";
}

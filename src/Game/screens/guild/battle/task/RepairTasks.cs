using System.Collections;
using Api;
using Model;
using Platform;
using Vorel;
using SE = Vorel.Sound.SE;

namespace Guild.Task;

/// <summary>
/// A deck repair from the battle screen: Load asks for the guild decks (the indicator stays up), Confirm opens the
/// dialog on the deck last used, Execute repairs the deck in front, plays the cut-in (with the memory effect when an
/// affection rose) and asks for a fresh status at once. A refusal shows in the guild popup; every way out frees the
/// loading indicator.
/// </summary>
public sealed class ActionRepair : GuildActionTask
{
    public enum Type
    {
        Load = 0,
        Confirm = 1,
        Execute = 2,
    }

    /// <summary>Logged once a repair's reply is kept, for the walks.</summary>
    public const string RepairedLine = "Guild deck repaired";

    private static readonly int[] Sounds = [(int)SE.Avoid, (int)SE.Recovery, (int)SE.Light1, (int)SE.LevelUp];

    public Type Step { get; set; }

    protected override string DefaultLabel => "Repair" + Step;

    protected override void OnExecute()
    {
        base.OnExecute();
        switch (Step)
        {
            case Type.Load:
                RunLoading(Load());
                break;
            case Type.Confirm:
                SceneFront.TryShowLoading(false, true);
                var dialog = Front.RepairDeck;
                dialog.SetActive(true);
                dialog.Setup();
                EndAction(true);
                break;
            default:
                RunNow(Execute());
                break;
        }
    }

    protected override void OnBack()
    {
        if (Step == Type.Confirm) Front.RepairDeck.BtnCancel();
    }

    private IEnumerator Load()
    {
        var wait = Replies.Wait<UserDeckData>(cb => ApiCall.GetGuildBattleUserDeckData(false, cb));
        yield return wait;
        if (GaveUp(wait.Arrived)) yield break;
        Data.SetUserDecks(wait.Value!);
    }

    private IEnumerator Execute()
    {
        var state = State;
        var front = Front;
        var asset = Manager.Parts.Asset.RepairAsset;
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<RepairUserDeckResult>(cb => ApiCall.RepairUserDeck(state.DeckSequence, cb));
        var loaded = false;
        SoundController.LoadSE(() => loaded = true, Sounds);
        while (!loaded) yield return null;
        yield return asset.Load();
        yield return wait;
        front.RepairDeck.Close();
        SceneFront.TryShowLoading(false, true);
        state.PollBattleNow();
        if (!wait.Arrived)
        {
            asset.Clear();
            state.Condition = GuildFSM.ConditionKey.Back;
            yield break;
        }
        var reply = wait.Value!;
        if (!string.IsNullOrEmpty(reply.error_message))
        {
            asset.Clear();
            front.Popup.Show(reply.error_message, Vorel.Message.Confirm("guild_deck_repair_header"));
            state.Condition = GuildFSM.ConditionKey.Back;
            yield break;
        }
        Log.Info(RepairedLine);
        var effect = front.RepairEffect;
        effect.Setup(asset, GuildBattleRules.CelebratedGrowth(reply.affection_growths));
        while (effect.IsPlaying) yield return null;
        effect.SetActive(false);
        asset.Clear();
        state.Condition = GuildFSM.ConditionKey.Back;
    }
}

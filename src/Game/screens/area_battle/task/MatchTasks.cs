/*
 * Takes the player from a proposed opponent to the battle scene. ActionMatch runs as one of three
 * kinds: Load fetches the player's standing and an opponent, loads their pictures and shows both;
 * Reload swaps the opponent alone; View ends at once and accepts back. ActionEntry then copies
 * what the battle needs out of Data, plays the tips and changes scene. The two tasks share Data:
 * TargetUser and MyRanking must be stored there before an entry can go through, and the entry
 * clears it.
 */
using System.Collections;
using Global;
using Model;
using Platform;
using Vorel;

namespace AreaBattle.Task;

/// <summary>
/// The opponent match: the player's standing and the proposed opponent side by side (picked by the server, or the
/// player chosen in a ranking), another random one on reload. A refusal's words show and the view goes back.
/// </summary>
public sealed class ActionMatch : AreaBattleActionTask
{
    public const int Bgm = 2003;
    public const float FameSeconds = 0.6f;

    public enum Type { Load = 0, View = 1, Reload = 2 }

    /// <summary>
    /// Must be set before the task starts, as OnStart picks its branch by it and OnBack its answer.
    /// Left unset, it is Load.
    /// </summary>
    public Type Kind { get; set; }

    /// <summary>Whether the reload button is offered in this state.</summary>
    public bool IsReload { get; set; } = true;

    protected override string DefaultLabel => "Match" + Kind;

    protected override void OnStart()
    {
        switch (Kind)
        {
            case Type.Load:
                Fsm.Entered("MatchView");
                RunNow(Load());
                break;
            case Type.Reload:
                RunNow(Reload());
                break;
            default:
                EndAction(true);
                break;
        }
        Canvas.BattleMatch.ActiveReloadButton(IsReload);
    }

    protected override void OnBack()
    {
        // Back does nothing while Load or Reload runs, so the view is not left with one side half
        // loaded.
        if (Kind == Type.View) Fsm.PreviousEvent();
    }

    private IEnumerator Load()
    {
        SceneFront.TryShowLoading(true, true);
        if (Data.MyRanking is null)
        {
            var mine = Replies.Wait<MyRanking>(ApiCall.GetMyRanking);
            yield return mine;
            if (!mine.Arrived)
            {
                GiveUp();
                yield break;
            }
            Data.SetMyRanking(mine.Value!);
        }
        var user = Data.MyRanking!;
        // Held in a local because the stored id is cleared once the wait is over, reply or not, so
        // a later match does not repeat the choice. With 42 stored, RandomMatch is false and
        // opponent 42 is confirmed; with 0 it is true and the server picks.
        var chosen = Data.SelectUserId;
        Data.RandomMatch = chosen <= 0;
        var wait = Replies.Wait<PvpTargetUser>(cb => { if (chosen <= 0) ApiCall.PickUpBattleTarget(cb); else ApiCall.ConfirmBattleTarget(chosen, cb); });
        yield return wait;
        Data.SelectUserId = 0;
        if (!wait.Arrived)
        {
            GiveUp();
            yield break;
        }
        var other = wait.Value!;
        // A reply that arrived can still be a refusal. It leaves before SetTargetUser, so a
        // refused opponent does not become the target ActionEntry reads.
        if (!string.IsNullOrEmpty(other.error_message))
        {
            yield return Refused(other.error_message);
            yield break;
        }
        Data.SetTargetUser(other);
        yield return LoadSides(user, other, both: true);
        yield return LoadFinish();
        Show(user, other);
    }

    /// <summary>
    /// Keeps the player's side as Load set it up, so MyRanking must already be in Data. A lost
    /// reply can bring the old opponent back because TargetUser changes only after an accepted one.
    /// </summary>
    private IEnumerator Reload()
    {
        SceneFront.TryShowLoading(true, true);
        Data.RandomMatch = true;
        var wait = Replies.Wait<PvpTargetUser>(ApiCall.PickUpBattleTarget);
        Canvas.BattleMatch.OtherStatus.SetShow(false);
        Canvas.BattleMatch.SetFame(0, 0.4f);
        // The next opponent comes in only once the last one has gone out.
        while (!Canvas.BattleMatch.OtherStatus.IsSetup) yield return null;
        yield return wait;
        if (!wait.Arrived)
        {
            // The opponent shown stays.
            SceneFront.TryShowLoading(false, true);
            Canvas.BattleMatch.OtherStatus.SetShow(true);
            if (Data.TargetUser is { } kept) Canvas.BattleMatch.SetFame(kept.estimated_score, FameSeconds);
            yield break;
        }
        var other = wait.Value!;
        if (!string.IsNullOrEmpty(other.error_message))
        {
            yield return Refused(other.error_message);
            yield break;
        }
        Data.SetTargetUser(other);
        yield return LoadSides(Data.MyRanking!, other, both: false);
        SceneFront.TryShowLoading(false, true);
        ShowOther(other);
    }

    /// <summary>
    /// Serves Load and Reload, which both stop after it. It waits frame by frame until the dialog's
    /// callback sets the flag, then sends the event that leaves the view and ends the action as
    /// failed.
    /// </summary>
    private IEnumerator Refused(string message)
    {
        SceneFront.TryShowLoading(false, true);
        var closed = false;
        SceneFront.TryShowConfirm(message, () => closed = true);
        while (!closed) yield return null;
        // A match opened first (a rematch, the deck's way back) has no view before it: the top stands in, and reports ready.
        if (!Manager.Root.IsEnable)
        {
            Fsm.SendEvent(EventKey.TopView);
            EndAction(false);
            yield break;
        }
        Fsm.PreviousEvent();
        EndAction(false);
    }

    /// <summary>
    /// Loads one picture after another; a reload passes both as false and skips the player's side
    /// and the battle area, loaded earlier. A missing user or job falls back to id 0, a missing
    /// area skips its pictures. The intruder's backdrop comes from the player's area, not the
    /// opponent's.
    /// </summary>
    private IEnumerator LoadSides(MyRanking user, PvpTargetUser other, bool both)
    {
        yield return Asset.LoadExternalResources();
        if (both)
        {
            yield return Asset.LoadUserWeapon(user.pvp_user?.weapon_texture_id ?? 0, false);
            yield return Asset.LoadUserNPC(MasterData.GetJob(user.pvp_user?.job_id ?? 0)?.texture_id ?? 0);
        }
        if (other.emerged && user.area is { } area) yield return Asset.LoadTrespassAreaImage(area.pvp_emerged_background_id);
        yield return Asset.LoadOtherWeapon(other.pvp_user?.weapon_texture_id ?? 0, false);
        yield return Asset.LoadOtherNPC(MasterData.GetJob(other.pvp_user?.job_id ?? 0)?.texture_id ?? 0);
        if (both && user.area is { } battle) yield return Asset.LoadBattleAreaImage(battle.pvp_background_id);
    }

    private void Show(MyRanking user, PvpTargetUser other)
    {
        SceneFront.TryShowLoading(false, true);
        Canvas.HideViews();
        var match = Canvas.BattleMatch;
        match.SetActive(true);
        match.ItemButtonEnable(user.item_usable);
        Canvas.AreaImage.SetImage(Asset.BattleAreaTexture);
        // Has to come before ShowOther: HideViews has just switched the area picture off, and its
        // SetShow ignores an inactive animator, so the intruder's backdrop would not fade in.
        Canvas.AreaImage.SetActive(true);
        match.UserStatus.SetupData(user.pvp_user, false);
        match.UserStatus.SetupTexture(Asset.UserWeapon, Asset.UserNPC);
        match.UserStatus.Valtor.SetActive(user.show_boost_gauge);
        match.UserStatus.Valtor.Setup(user.boost_gauge);
        match.UserStatus.SetShow(true);
        match.BattleEnable(user.can_battle && other.can_battle);
        match.EmptyMP(user.mp_short);
        match.UsingMp(user.using_mp);
        Front.ItemSelect.EmptyMP(user.mp_short);
        ShowOther(other);
        Navigate(TopTitle, TopGuide);
        Global.Manager.SetBackButton(BackButtonKey.AreaBattle, true);
        SoundController.PlayBGM(Bgm);
    }

    /// <summary>
    /// Reads the textures LoadSides left in Asset, so it must run after it. The null for an
    /// ordinary opponent fades out the backdrop of an intruder shown before a reload.
    /// </summary>
    private void ShowOther(PvpTargetUser other)
    {
        var match = Canvas.BattleMatch;
        Canvas.AreaImage.SetOverImage(other.emerged ? Asset.TrespassAreaTexture : null);
        match.OtherStatus.SetupData(other.pvp_user, true);
        match.OtherStatus.SetupTexture(Asset.OtherWeapon, Asset.OtherNPC);
        match.OtherStatus.EnableEmerged(other.emerged);
        match.OtherStatus.SetShow(true);
        match.ResetFame();
        match.SetFame(other.estimated_score, FameSeconds);
    }
}

/// <summary>The entry into the duel: what the battle needs recorded, the tips shown, then the battle scene alone.</summary>
public sealed class ActionEntry : AreaBattleActionTask
{
    public const string BattleScene = "Battle";
    public const string RootScene = "Root";

    /// <summary>Whether the battle takes the chosen items (entered through the item dialog).</summary>
    public bool ItemUsed { get; set; }

    protected override string DefaultLabel => "Entry\n(item:" + ItemUsed + ")";

    protected override void OnStart() => RunNow(Entry());

    private IEnumerator Entry()
    {
        // Without a stored opponent or standing the entry fails here, before anything is recorded
        // or the music stops.
        if (Data.TargetUser?.pvp_user is not { } other || Data.MyRanking?.pvp_user is not { } me)
        {
            SceneFront.TryShowLoading(false, true);
            EndAction(false);
            yield break;
        }
        BattleEngine.BattleData.BattleUserId = other.user_id;
        BattleEngine.BattleData.RandomMatch = Data.RandomMatch;
        GameData.EntryBattle(0, 0, 0, 0, 0, "", 0, "");
        // A sorted copy, so clearing Data below does not empty it: items 7 and 3 become 3, 7. It
        // is null when the entry takes no items or none were chosen.
        BattleEngine.BattleData.BattleItemIds = ItemUsed && Data.SelectItemIds.Count > 0 ? [.. Data.SelectItemIds.Order()] : null;
        GameData.TipsWeaponTextureId = me.weapon_texture_id;
        SoundController.StopBGM(0.2f);
        SoundController.PlaySE(Vorel.Sound.SE.QuestStart);
        Vorel.WeaponVoice.PlayVoice(me.weapon_voice_id, 9, false, 0);
        UserManager.PrologueName = null;
        UserManager.EpilogueName = null;
        // No wake-up here: the result's ホームへ goes home; only its rematch comes back to the match (it sets its own).
        SceneFront.TryShowLoading(false, true);
        if (SceneFront.Instance is { } front)
        {
            front.TipsLoading.SetActive(true);
            front.TipsLoading.Init(me.weapon_texture_id);
            while (!front.TipsLoading.IsCompleted) yield return null;
        }
        // Must follow the recording above, which reads the opponent, the standing and the items
        // from Data.
        Asset.Clear();
        Data.Clear();
        // Falls back to the root scene when the content holds no battle scene file.
        var scene = Engine.Current.Content.Exists($"scenes/{BattleScene}.json") ? BattleScene : RootScene;
        RootDepth.AllDestroy(() => ShellEvents.LoadScene(scene));
        // The scene is torn down; this task never ends inside the area war.
        while (true) yield return null;
    }
}

using System.Collections;
using Global;
using Model;
using Platform;
using Vorel;

namespace Tower.Task;

/// <summary>Every tower task binds the back button to its own back on entry, so back reaches the task that started last.</summary>
public abstract class TowerActionTask : ScreenTask<TowerManager>
{
    protected TowerFSM Fsm => Manager.Parts.State;
    protected TowerData Data => Manager.Parts.Data;
    protected TowerAsset Asset => Manager.Parts.Asset;
    protected UI.UICanvas Canvas => Manager.Parts.UI;
    protected UI.FrontCanvas Front => Manager.FrontCanvas;

    protected override void OnExecute()
    {
        Global.Manager.SetBackAction(BackButtonKey.Tower, OnBack);
        OnStart();
    }

    protected abstract void OnStart();

    protected virtual void OnBack() { }
}

/// <summary>The tower top: its load (the top, its pictures), its widgets set up, and shown until a stage or a reset is chosen.</summary>
public sealed class ActionTower : TowerActionTask
{
    public enum Type
    {
        Load = 0,
        Setup = 1,
        Show = 2,
    }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Tower" + Kind;

    protected override void OnStart()
    {
        switch (Kind)
        {
            case Type.Load:
                SceneFront.TryShowLoading(true, true);
                Run(Load());
                break;
            case Type.Setup:
                Setup();
                EndAction(true);
                break;
            case Type.Show:
                SceneFront.TryShowLoading(false, true);
                Fsm.TowerStageId = 0;
                Fsm.BattleEntryTp = 0;
                Canvas.Preparation.SetActive(false);
                Canvas.WorldMap.SetActive(false);
                Canvas.TowerStage.SetActive(true);
                EndAction(true);
                break;
        }
    }

    protected override void OnBack()
    {
        if (Kind == Type.Show) ShellEvents.TrySendEvent(SceneSendKey.QuestMenu);
    }

    private IEnumerator Load()
    {
        var wait = Replies.Wait<TowerTop>(ApiCall.GetTowerTop);
        yield return wait;
        if (!wait.Arrived)
        {
            // Nothing to show without the top: the screen gives way to home.
            GiveWayToHome(Manager.Root);
            yield break;
        }
        var top = wait.Value!;
        Data.SetTowerTop(top);
        yield return Asset.LoadTower(top);
        // A stage handed back that can no longer be fought opens the top instead.
        if (Fsm.TowerStageId > 0 && Data.GetTowerStage(Fsm.TowerStageId) is not { locked: false, cleared_today: false })
            Fsm.TowerStageId = 0;
        if (top.bgm_id > 0) SoundController.PlayBGM(top.bgm_id, -1);
        Fsm.StageReset = false;
        Canvas.SetActive(true);
        Front.SetActive(true);
        if (Fsm.TowerStageId == 0)
        {
            Manager.Root.LoadFinish();
            while (!Manager.Root.IsEnable) yield return null;
        }
    }

    private void Setup()
    {
        Canvas.SetActive(true);
        Canvas.TowerMenu.SetActive(true);
        Canvas.TowerMenu.Setup(Data.TowerTop);
        Canvas.TowerStage.SetActive(true);
        Canvas.TowerStage.Setup();
        Global.Manager.SetBackButton(BackButtonKey.Tower, true);
        Global.Manager.SetHideKey(HideKey.Tower, HideType.Header);
    }
}

/// <summary>The chosen stage's preparation: its decks fetched and its picture loaded, then the deck carousel shown.</summary>
public sealed class ActionPreparation : TowerActionTask
{
    public enum Type
    {
        Load = 0,
        Show = 1,
    }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Preparation" + Kind;

    protected override void OnStart()
    {
        if (Kind == Type.Load)
        {
            SceneFront.TryShowLoading(true, true);
            Run(Load());
            return;
        }
        SceneFront.TryShowLoading(false, true);
        Canvas.SetActive(true);
        Canvas.TowerMenu.SetActive(true);
        Canvas.TowerMenu.Setup(Data.TowerTop);
        Canvas.TowerStage.SetActive(false);
        Canvas.WorldMap.SetActive(true);
        Canvas.WorldMap.SetBlur(true);
        Canvas.Supply.SetActive(false);
        Canvas.Preparation.SetActive(true);
        Canvas.Preparation.Setup();
        Global.Manager.SetBackButton(BackButtonKey.Tower, true);
        Global.Manager.SetHideKey(HideKey.Tower, HideType.Header);
        UserManager.ShowSupplyAttention();
        EndAction(true);
    }

    protected override void OnBack()
    {
        if (Kind == Type.Show) Fsm.TowerStageId = 0;
    }

    private IEnumerator Load()
    {
        var stage = Data.GetTowerStage(Fsm.TowerStageId);
        var decks = Replies.Wait<UserDeckData>(cb => ApiCall.GetTowerUserDeckData(Fsm.TowerStageId, cb));
        // The map's looks and the stage picture load while the decks are on their way.
        yield return Canvas.WorldMap.LoadMap();
        if (stage?.tower_stage is { } s) yield return Asset.LoadStageImage(s.texture_id);
        yield return decks;
        if (!decks.Arrived)
        {
            // The request layer said why; the top stays.
            Fsm.TowerStageId = 0;
            Manager.Root.LoadFinish();
            EndAction(false);
            yield break;
        }
        Data.SetUserDecks(decks.Value!);
        Manager.Root.LoadFinish();
        while (!Manager.Root.IsEnable) yield return null;
    }
}

/// <summary>
/// The entry: a battle token for the stage, tower points refilled with a diamond when short, the battle recorded and
/// the tower left for the battle scene. A refusal returns to the top; back does nothing meanwhile.
/// </summary>
public sealed class ActionEntry : TowerActionTask
{
    public const string BattleScene = "Battle";
    public const string RootScene = "Root";
    public const int StartVoice = 9;

    protected override string DefaultLabel => "Entry";

    protected override void OnStart()
    {
        SceneFront.TryShowLoading(true, true);
        Run(Entry());
    }

    private void Refused()
    {
        SceneFront.TryShowLoading(false, true);
        Fsm.TowerStageId = 0;
    }

    private IEnumerator Entry()
    {
        var cost = Fsm.BattleEntryTp;
        var stage = Fsm.TowerStageId;
        var deck = TowerData.GetUserDeck(Fsm.DeckSequence);
        if (deck?.user_weapons is not { Length: > 0 } girls || girls[0] is not { } leader)
        {
            Refused();
            yield break;
        }
        var prepare = Replies.Wait<TowerBattleToken>(cb => ApiCall.PrepareTowerBattle(stage, Data.TowerTop?.timestamp ?? 0, deck.sequence, cb));
        yield return prepare;
        if (!prepare.Arrived)
        {
            Refused();
            yield break;
        }
        if (!string.IsNullOrEmpty(prepare.Value!.error_message))
        {
            SceneFront.TryShowLoading(false, true);
            var confirmed = SceneFront.Instance is null;
            SceneFront.TryShowConfirm(prepare.Value.error_message, () => confirmed = true);
            while (!confirmed) yield return null;
            Fsm.TowerStageId = 0;
            yield break;
        }
        if (UserManager.Tp < cost)
        {
            if (UserManager.Diamond <= 0)
            {
                Refused();
                yield break;
            }
            var confirm = Replies.Wait<TowerBattlePointRecoveryConfirmResponse>(ApiCall.ConfirmTowerBattlePointRecovery);
            yield return confirm;
            // Without a transaction there is nothing to execute, and nothing is paid.
            if (!confirm.Arrived || confirm.Value!.transaction_id <= 0)
            {
                Refused();
                yield break;
            }
            var execute = Replies.Wait<TowerBattlePointRecoveryResult>(cb => ApiCall.ExecuteTowerBattlePointRecovery(confirm.Value.transaction_id, cb));
            yield return execute;
            if (!execute.Arrived)
            {
                Refused();
                yield break;
            }
            UserManager.ConsumeDiamond(1);
            UserManager.SetTpRecoveryResult(execute.Value!);
        }
        // After the battle the root sends the player back here with this stage.
        SceneParameter.data.tower.stageId = stage;
        GameData.EntryBattle(deck.sequence, 0, 0, stage, cost, prepare.Value.token ?? "", 0, "");
        UserManager.PrologueName = null;
        UserManager.EpilogueName = null;
        GameData.TipsWeaponTextureId = leader.weapon_texture_id;
        BattleEngine.BattleData.KeepBGM = true;
        Vorel.WeaponVoice.PlayVoice(leader.weapon_voice_id, StartVoice, false, 0);
        SceneFront.TryShowLoading(false, true);
        if (SceneFront.Instance is { } front)
        {
            front.TipsLoading.SetActive(true);
            front.TipsLoading.Init(leader.weapon_texture_id);
            while (!front.TipsLoading.IsCompleted) yield return null;
        }
        Data.Clear();
        Asset.Clear();
        var scene = Engine.Current.Content.Exists($"scenes/{BattleScene}.json") ? BattleScene : RootScene;
        RootDepth.AllDestroy(() => ShellEvents.LoadScene(scene));
        // The scene is torn down; this task never ends inside the tower.
        while (true) yield return null;
    }
}

/// <summary>The enemy reset: a confirmed transaction executed, three diamonds taken off; then the top is loaded again.</summary>
public sealed class ActionReset : TowerActionTask
{
    protected override string DefaultLabel => "Reset";

    protected override void OnStart()
    {
        SceneFront.TryShowLoading(true, true);
        Run(Reset());
    }

    private IEnumerator Reset()
    {
        var confirm = Replies.Wait<TowerStageEnemyResetConfirmResponse>(ApiCall.ConfirmTowerStageEnemyReset);
        yield return confirm;
        // A refusal, or a confirm without a transaction, pays nothing; the top is loaded again either way.
        if (!confirm.Arrived || confirm.Value!.transaction_id <= 0) yield break;
        var execute = Replies.Wait<TowerStageEnemyResetResult>(cb => ApiCall.ExecuteTowerStageEnemyReset(confirm.Value.transaction_id, cb));
        yield return execute;
        if (execute.Arrived) UserManager.ConsumeDiamond(UI.ResetConfirm.DiamondQuantity);
    }
}

/// <summary>The chosen deck's party skills: asked for while the girls' faces load, then shown until closed.</summary>
public sealed class ActionPartySkill : TowerActionTask
{
    protected override string DefaultLabel => "PartySkill";

    protected override void OnStart()
    {
        SceneFront.TryShowLoading(true, true);
        RunNow(Load());
    }

    private IEnumerator Load()
    {
        if (TowerData.GetUserDeck(Fsm.SkillDeckSequence) is not { } deck)
        {
            Fsm.SkillDeckSequence = 0;
            SceneFront.TryShowLoading(false, true);
            yield break;
        }
        var wait = Replies.Wait<UserDeckSkillList>(cb => ApiCall.GetUserDeckSkills(deck.sequence, cb));
        // One face at a time, in deck order; a face that cannot load leaves its place empty.
        var icons = new List<RVorelTexture>();
        foreach (var girl in deck.user_weapons ?? [])
        {
            if (girl is null) continue;
            var icon = Asset.LoadGirlIcon(girl);
            while (icon is HandleBase { loading: true }) yield return null;
            icons.Add(icon);
        }
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived || wait.Value is null)
        {
            // The request layer said why; the preparation stays.
            Fsm.SkillDeckSequence = 0;
            yield break;
        }
        Front.PartySkill.SetActive(true);
        Front.PartySkill.Setup(wait.Value, icons);
    }
}

/// <summary>
/// The tower's own supply: the panel with the girls picked (each girl of the centred deck who is home and short of MP,
/// when automatic supply is on), then the supply sent, handed to the player's record, and its effect played.
/// </summary>
public sealed class ActionSupply : TowerActionTask
{
    public const int SupplyVoice = 26;

    public enum Type
    {
        Select = 0,
        Execute = 1,
    }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Supply" + Kind;

    protected override void OnStart()
    {
        if (Kind == Type.Execute)
        {
            SceneFront.TryShowLoading(true, true);
            RunNow(Execute());
            return;
        }
        var ids = Fsm.SupplyUserWeaponIds;
        if (Fsm.SupplyState == QuestEngine.SupplyState.Finish)
        {
            Canvas.Supply.SetActive(true);
            Canvas.Supply.ShowEffect(Data.SupplyResultUserWeapons, Data.SupplyAffectionGrowths);
            ids.Clear();
            Canvas.Supply.CalculateCost();
            Fsm.SupplyState = QuestEngine.SupplyState.Select;
        }
        else
        {
            ids.Clear();
            if (GameData.AutoSelectSupply) ids.AddRange(AutoPicks(TowerData.GetUserDeck(Fsm.DeckSequence)));
            Canvas.Preparation.SetActive(false);
            Canvas.Supply.SetActive(true);
            Canvas.Supply.Setup();
        }
        Global.Manager.SetBackButton(BackButtonKey.Tower, true);
        EndAction(true);
    }

    /// <summary>The deck's girls who are home and short of MP, in deck order.</summary>
    public static IEnumerable<int> AutoPicks(UserDeck? deck) =>
        (deck?.user_weapons ?? []).OfType<UserWeapon>().Where(g => !g.hunting && g.SupplyCost() != 0).Select(g => g.id);

    protected override void OnBack()
    {
        if (Kind != Type.Select) return;
        Canvas.Supply.StopEffect();
        Fsm.SupplyState = QuestEngine.SupplyState.None;
    }

    private IEnumerator Execute()
    {
        var ids = Fsm.SupplyUserWeaponIds.ToArray();
        // The panel refuses a supply of nobody; a state that comes here without one goes back to the panel.
        if (ids.Length == 0)
        {
            SceneFront.TryShowLoading(false, true);
            Fsm.SupplyState = QuestEngine.SupplyState.Select;
            yield break;
        }
        var wait = Replies.Wait<SupplyResult>(cb => ApiCall.SupplyUserWeapon(ids, cb));
        yield return wait;
        if (!wait.Arrived || wait.Value is not { } reply)
        {
            // The request layer said why; nothing was supplied, and the panel opens again as on its way in.
            SceneFront.TryShowLoading(false, true);
            Fsm.SupplyState = QuestEngine.SupplyState.Select;
            yield break;
        }
        UserManager.SetSupplyResult(reply);
        UserData.UpdateUserWeapons(reply.user_weapons);
        Data.SetSupplyResult(reply);
        if (UserData.FindUserWeaponById(ids[RandomSource.Shared.Range(0, ids.Length)]) is { } girl)
            Vorel.WeaponVoice.PlayVoice(girl.weapon_voice_id, SupplyVoice, true, 0);
        yield return Asset.DeckAsset.LoadSupplyEffect();
        Fsm.SupplyState = QuestEngine.SupplyState.Finish;
        SceneFront.TryShowLoading(false, true);
    }
}

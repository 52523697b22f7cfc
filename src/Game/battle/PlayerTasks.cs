using System.Collections;
using Platform;
using Platform.Graphs;

namespace BattleEngine.Task;

/// <summary>The base of a member graph's actions: the facade is the blackboard's "State".</summary>
public abstract class PlayerActionTask : BattleTask
{
    protected PlayerState State { get; private set; } = null!;

    protected override string? OnInit()
    {
        State = Blackboard.GetValue<PlayerState>("State")!;
        return State is null ? "the member graph has no \"State\"" : null;
    }
}

public abstract class PlayerConditionTask : ConditionTask
{
    protected PlayerState State { get; private set; } = null!;

    protected override string? OnInit()
    {
        State = Blackboard.GetValue<PlayerState>("State")!;
        return State is null ? "the member graph has no \"State\"" : null;
    }
}

/// <summary>Passes at the moment the member's graph receives its key.</summary>
public sealed class PlayerEventCondition : EventCondition<PlayerSendKey>
{
    public PlayerSendKey SendKey { get; set; }

    protected override PlayerSendKey Key => SendKey;

    protected override string DefaultLabel => $"[{SendKey}]";
}

public sealed class PlayerAttackerCondition : PlayerConditionTask
{
    public bool IsAttacker { get; set; } = true;

    protected override string DefaultLabel => IsAttacker ? "Attacker?" : "NotAttacker?";

    protected override bool OnCheck() => (State.Player is { Data.Roll: PlayerRoll.Main }) == IsAttacker;
}

/// <summary>The battle the member's tasks read; a graph running without a battle does nothing.</summary>
internal static class Fight
{
    public static bool IsOn => BattleManager.HasBattle && BattleManager.Data.Scene.IsFight;

    public static bool IsNextWave => BattleManager.HasBattle && BattleManager.Data.Scene.IsNextWave;

    public static EnemyTroop? Troop => BattleManager.HasBattle ? BattleManager.Data.Wave.StrikeTroop : null;

    public static bool AllDead => Troop is not { } t || t.IsAllDead;

    public static bool IsMain(PlayerState state) => state.Player is { Data.Roll: PlayerRoll.Main };

    public static void Cue(BattleCueKind kind, Player? player, int id = 0) => BattleManager.Cue(new BattleCue(kind, id, Player: player));

    /// <summary>Steps a routine once (the widgets' own steps; graph tasks run theirs on their stepper); false when it is over.</summary>
    public static bool Step(ref IEnumerator? routine)
    {
        if (routine is null) return false;
        if (routine.MoveNext()) return true;
        routine = null;
        return false;
    }
}

/// <summary>The guard area is held, the member in front may guard (HP left, not mezzed, touches allowed) and enemies are left.</summary>
public sealed class PlayerGuardCondition : PlayerConditionTask
{
    protected override string DefaultLabel => "Guard?";

    protected override bool OnCheck() =>
        BattleManager.HasBattle && BattleManager.Input.IsGuard && !BattleManager.IsTouchForbid() && !Fight.AllDead
        && State.Player is { } p && !p.Data.Weapon.Data.HpEmpty && !p.Data.Wait.IsMez;
}

/// <summary>The member is lost: her weapon is irreversibly down, or at 0 HP where burning up is prevented.</summary>
public sealed class PlayerIrreversibleCondition : PlayerConditionTask
{
    protected override string DefaultLabel => "Irreversible?";

    protected override bool OnCheck() =>
        Fight.IsOn && !State.IsDown && State.Player?.Data.Weapon.Data is { } w && (w.Irreversible || (w.HpEmpty && w.PreventBurnup));
}

public sealed class PlayerVictoryCondition : PlayerConditionTask
{
    protected override string DefaultLabel => "Victory?";

    protected override bool OnCheck() => BattleManager.HasBattle && BattleManager.Data.Scene.IsResult;
}

public sealed class PlayerSetupAction : PlayerActionTask
{
    protected override string DefaultLabel => "Setup";

    protected override void OnExecute() => State.Clear();

    protected override void OnUpdate()
    {
        if (State.Player is not null) EndAction();
    }
}

/// <summary>Ready, Move and TimeLimit: nothing until the fight; then the bench ends here and the main member waits.</summary>
public abstract class PlayerHoldUntilFightAction : PlayerActionTask
{
    protected override void OnUpdate()
    {
        if (!Fight.IsOn) return;
        if (!Fight.IsMain(State)) EndAction();
        else State.SendEvent(PlayerSendKey.Wait);
    }
}

/// <summary>Raises "ready" until the fight starts.</summary>
public sealed class PlayerReadyAction : PlayerHoldUntilFightAction
{
    protected override string DefaultLabel => "Ready";

    protected override void OnExecute() => State.IsReady = true;

    protected override void OnStop(bool interrupted) => State.IsReady = false;
}

/// <summary>Raises "move" while running to the next wave.</summary>
public sealed class PlayerMoveAction : PlayerHoldUntilFightAction
{
    protected override string DefaultLabel => "Move";

    protected override void OnExecute() => State.IsMove = true;

    protected override void OnStop(bool interrupted) => State.IsMove = false;
}

public sealed class PlayerTimeLimit : PlayerHoldUntilFightAction
{
    protected override string DefaultLabel => "TimeLimit";

    protected override void OnExecute() => State.Player?.Fighter.ForceWait();
}

/// <summary>The benched member's rest: her gauge fills here, and only here can she be switched in.</summary>
public sealed class PlayerStandbyAction : PlayerActionTask
{
    protected override string DefaultLabel => "Standby";

    protected override void OnExecute()
    {
        State.IsStandby = true;
        State.Player?.Fighter.Stop();
    }

    protected override void OnUpdate()
    {
        if (Fight.IsNextWave) State.SendEvent(PlayerSendKey.Move);
    }

    protected override void OnStop(bool interrupted) => State.IsStandby = false;
}

/// <summary>The member takes the field: her entry is counted and her chain starts afresh.</summary>
public sealed class PlayerEnterAction : PlayerActionTask
{
    protected override string DefaultLabel => "Enter";

    protected override void OnExecute()
    {
        if (State.Player is { } p && BattleManager.HasBattle) Enter(p);
        EndAction();
    }

    /// <summary>Her entry counted, her chain and drive mark fresh, and the enemies that hate her answer it.</summary>
    internal static void Enter(Player p)
    {
        var w = p.Data.Weapon.Data;
        BattleManager.Data.Logger.WeaponBattleCountUp(w.Id);
        p.Data.Chain.Reset();
        p.Data.Pyrel.Impact = false;
        // Enemies that hate this girl, her weapon type or her element answer her entry with their action at once.
        if (BattleManager.Data.Wave.StrikeTroop is not { } troop) return;
        troop.SkillAction(EnemyAI.PassiveSKill.WeaponBaseHate, w.BaseId, HateAction, false);
        troop.SkillAction(EnemyAI.PassiveSKill.WeaponTypeHate, w.WeaponTypeId, HateAction, false);
        troop.SkillAction(EnemyAI.PassiveSKill.ElementHate, w.ElementId, HateAction, false);
    }

    internal static bool HateAction(Enemy enemy, EnemySkill skill)
    {
        if (skill.ActionNumber < 1) return false;
        enemy.State?.NextActionPush(skill.ActionNumber, true);
        Log.Debug($"hate skill {skill.Type} of {enemy.Data.Name}: action {skill.ActionNumber}");
        UI.BattleDebug.AddBehavior(skill);
        return true;
    }
}

/// <summary>The main member waits: the switch check, the area battle's loop chance, and the auto attack.</summary>
public sealed class PlayerWaitAction : PlayerActionTask
{
    private bool _isPlayWait;
    private bool _chainReset;
    private bool _loopAttack;

    protected override string DefaultLabel => "Wait";

    protected override void OnExecute()
    {
        State.IsWait = true;
        _chainReset = false;
        var p = State.Player;
        if (p is null || !BattleManager.HasBattle) return;
        p.Data.Chain.LoopAttack = false;
        var basic = BattleManager.Data.Basic;
        // The roll is drawn only when the rate allows a loop at all, so other battles do not move the random source.
        _loopAttack = basic.LoopRate > 0 && BattleManager.Random.Value <= basic.LoopRate && basic.Type == BattleType.PvP
            && !basic.ValtorBoost && p.Data.Weapon.Data.Burning;
        _isPlayWait = p.Fighter.IsPlayingWait;
    }

    protected override void OnUpdate()
    {
        if (State.Player is not { } p || !Fight.IsMain(State) || !BattleManager.HasBattle) return;
        var troop = Fight.Troop;
        var targetCount = troop?.SearchTargetCount ?? 0;
        if (Fight.IsNextWave)
        {
            State.SendEvent(PlayerSendKey.Move);
            return;
        }
        if (BattleManager.Input.IsPyrelButtonTouch) PlayWait(p);
        else if (Fight.IsOn && Switch(p, troop)) return;
        if (targetCount > 0 && !p.Data.Wait.IsWait)
        {
            p.Data.Chain.Reset();
            // A new chain counts its hits in a slot of its own (the enemies' combo skills read it).
            BattleManager.Data.Logger.NextStepComboIndex();
            Fight.Cue(BattleCueKind.HitCounter, p, 0);
            State.SendEvent(PlayerSendKey.Attack);
            return;
        }
        PlayWait(p);
    }

    private void PlayWait(Player p)
    {
        if (_isPlayWait) return;
        _isPlayWait = true;
        p.Fighter.PlayWait();
    }

    private bool Switch(Player p, EnemyTroop? troop)
    {
        // A ready member whose last chain hit nothing attacks instead of leaving.
        if (!p.Data.Wait.IsWait && p.Data.Chain.ChainHit == 0) return false;
        if (troop is null || troop.IsAllDead) return false;
        if (_loopAttack && p.Data.Wait.IsWait && troop.SwitchTime > 0 && p.Data.Wait.TimeLeft < troop.SwitchTime - 0.05f)
        {
            if (!_chainReset)
            {
                BattleManager.Cue(new BattleCue(BattleCueKind.Attention, Text: "InLoopChance", Player: p));
                p.Data.Chain.Reset();
                p.Data.Chain.LoopAttack = true;
                _chainReset = true;
            }
            return false;
        }
        return BattleManager.Data.Players.AutoSwitchPlayer();
    }

    protected override void OnStop(bool interrupted) => State.IsWait = false;
}

/// <summary>Plays the attack chain motion by motion; the motions' triggers land the hits.</summary>
public sealed class PlayerAttackAction : PlayerActionTask
{
    protected override string DefaultLabel => "Attack";

    protected override void OnUpdate()
    {
        if (State.Player is not { } p || !BattleManager.HasBattle)
        {
            EndAction();
            return;
        }
        var chain = p.Data.Chain;
        if (p.Data.Wait.IsWait)
        {
            State.SendEvent(PlayerSendKey.Wait);
            return;
        }
        if (p.Data.Wait.IsMez)
        {
            EndAction();
            return;
        }
        if (p.Fighter.IsPlayingAttack(chain.ChainAtk)) return;
        var troop = Fight.Troop;
        if (p.IsChainAttack() && troop is not null)
        {
            Enemy? target;
            if (!BattleManager.Data.Basic.RandomTarget || chain.ChainAtk != 0) target = troop.UpdateTarget(false);
            else
            {
                target = troop.SelectTarget(true);
                if (target is not null) troop.TopPriority(target);
            }
            if (target is not null)
            {
                chain.ChainAtk++;
                p.Fighter.PlayAttack(chain.ChainAtk, false);
                if (chain.LoopAttack)
                {
                    BattleManager.Cue(new BattleCue(BattleCueKind.Attention, Text: "InLoopOnce", Player: p));
                    chain.LoopAttack = false;
                }
                return;
            }
            if (BattleManager.Data.Basic.Type != BattleType.PvP && !troop.IsAllDead)
            {
                State.SendEvent(PlayerSendKey.Hold);
                return;
            }
        }
        Fight.Cue(BattleCueKind.HitCounter, p, 1);
        EndAction();
    }
}

/// <summary>A chain left before its end resumes after the last motion that landed.</summary>
public sealed class PlayerChainConformAction : PlayerActionTask
{
    protected override string DefaultLabel => "CheckChain";

    protected override void OnExecute()
    {
        State.Player?.Data.Chain.ConformAtkToHit();
        EndAction();
    }
}

/// <summary>Ends the turn: the gauge restarts only when her chain or drive hit something.</summary>
public sealed class PlayerTerminationAction : PlayerActionTask
{
    protected override string DefaultLabel => "Termination";

    protected override void OnExecute()
    {
        if (State.Player is { } p && (p.Data.Chain.Impact || p.Data.Pyrel.Impact)) p.Data.Wait.Begin(p);
        EndAction();
    }
}

/// <summary>Waits for a targetable enemy.</summary>
public sealed class PlayerHoldAction : PlayerActionTask
{
    protected override string DefaultLabel => "Hold";

    protected override void OnExecute()
    {
        if (State.Player is { Fighter.IsPlayingWait: false } p) p.Fighter.PlayWait();
    }

    protected override void OnUpdate()
    {
        if (Fight.Troop is { SearchTargetCount: > 0 }) EndAction();
    }
}

/// <summary>Asks the battle for the Pyrel drive one frame later; without a target the drive misfires.</summary>
public sealed class PlayerSkillAction : PlayerActionTask
{
    protected override string DefaultLabel => "Skill";

    /// <summary>Whether the last request found no target.</summary>
    public bool Misfire { get; private set; }

    // The key it sends leaves the state.
    protected override void OnExecute()
    {
        State.Player?.Fighter.PlayWait();
        RunFromNow(ThenStay(Request()));
    }

    private IEnumerator Request()
    {
        yield return null;
        if (Fight.Troop?.SelectTarget(false) is not null)
        {
            Misfire = false;
            BattleManager.Data.Scene.SendEvent(BattleSendKey.PyrelDrive);
        }
        else
        {
            Misfire = true;
            State.SendEvent(PlayerSendKey.PyrelFinish);
        }
    }
}

/// <summary>Guards while the guard area is held; raising it opens the just-guard window.</summary>
public sealed class PlayerGuardAction : PlayerActionTask
{
    private float _guardStartTime;

    protected override string DefaultLabel => "Guard";

    protected override void OnExecute()
    {
        _guardStartTime = BattleManager.SceneTime;
        if (State.Player is not { } p) return;
        p.Data.Guard.Enable(true);
        p.Fighter.PlayGuard();
    }

    protected override void OnUpdate()
    {
        if (State.Player is not { } p)
        {
            EndAction();
            return;
        }
        var guard = p.Data.Guard;
        if (Fight.AllDead || !BattleManager.Input.IsGuard || !guard.IsGuard || p.Data.Wait.IsMez)
        {
            guard.IsGuardFlag = false;
            EndAction();
        }
    }

    protected override void OnStop(bool interrupted)
    {
        if (State.Player is not { } p || !BattleManager.HasBattle) return;
        p.Data.Guard.IsGuardFlag = false;
        BattleManager.Data.Logger.AddWeaponGuardTime(p.Data.Weapon.Data.Id, BattleManager.SceneTime - _guardStartTime);
    }
}

/// <summary>The member is down; she stays here until revived.</summary>
public sealed class PlayerDownAction : PlayerActionTask
{
    protected override string DefaultLabel => "Down";

    protected override void OnExecute() => MarkDown(State);

    internal static void MarkDown(PlayerState state)
    {
        if (BattleManager.HasBattle) BattleManager.Data.Logger.DownCountUp();
        state.IsDown = true;
        if (state.Player is { } p)
            BattleManager.Cue(new BattleCue(BattleCueKind.CardDown, p.Data.Weapon.Data.LpEmpty ? 2 : 1, Player: p));
    }
}

/// <summary>The member is lost: on the field she hands over to the proposed member, on the bench she stops being proposed.</summary>
public sealed class PlayerIrreversibleAction : PlayerActionTask
{
    protected override string DefaultLabel => "Irreversible";

    // A lost member stays in this state.
    protected override void OnExecute()
    {
        PlayerDownAction.MarkDown(State);
        if (State.Player is not { } p || !BattleManager.HasBattle) return;
        RunFromNow(ThenStay(Fight.IsMain(State) ? LeaveField(p) : LeaveBench(p)));
    }

    private IEnumerator LeaveField(Player p)
    {
        p.Fighter.PlayWait();
        p.Data.Chain.Reset();
        while (p.Data.Roll == PlayerRoll.Main)
        {
            BattleManager.Data.Players.ForceSwitchPlayer();
            if (p.Data.Roll != PlayerRoll.Main) break;
            yield return null;
        }
        PlayerSwitchAction.SetHidePlayer(p);
    }

    private static IEnumerator LeaveBench(Player p)
    {
        var list = BattleManager.Data.Players;
        if (list.NextPlayer == p) list.UpdateNextPlayer(false);
        yield break;
    }
}

/// <summary>
/// The hand-over between the member going out and the one coming in. The pair is shared by every switch of the
/// battle: the incoming member waits until the leaving one has registered.
/// </summary>
public sealed class PlayerSwitchAction : PlayerActionTask
{
    public enum Type { Active = 0, InActive = 1 }

    private sealed class Pair
    {
        public Player? ShowPlayer;
        public Player? HidePlayer;
    }

    private static readonly EngineLocal<Pair> Shared = new();

    private bool _showVoice;

    public Type SwitchType { get; set; }

    protected override string DefaultLabel => $"Switch [{SwitchType}]";

    public static Player? ShowPlayer => Shared.Value.ShowPlayer;

    public static Player? HidePlayer => Shared.Value.HidePlayer;

    public static void SetHidePlayer(Player? player) => Shared.Value.HidePlayer = player;

    /// <summary>Forgets a hand-over left half done (a new battle starts without one).</summary>
    public static void ResetShared()
    {
        Shared.Value.ShowPlayer = null;
        Shared.Value.HidePlayer = null;
    }

    protected override void OnExecute()
    {
        _showVoice = false;
        if (State.Player is not { } p)
        {
            EndAction();
            return;
        }
        RunFromNow(SwitchType == Type.Active ? Show(p) : Hide(p));
    }

    // The incoming member's hand-over is cut short once both sides are known and the guard is held.
    protected override void OnUpdate()
    {
        base.OnUpdate();
        var shared = Shared.Value;
        if (IsRunning && SwitchType == Type.Active && shared.ShowPlayer is not null && shared.HidePlayer is not null && BattleManager.HasBattle
            && BattleManager.Input.IsGuard)
            EndAction();
    }

    private static IEnumerator Hide(Player p)
    {
        var shared = Shared.Value;
        shared.HidePlayer = p;
        while (shared.ShowPlayer is not null || shared.HidePlayer is not null) yield return null;
    }

    /// <summary>Logged as the incoming member's hand-over begins: a walk presses into the switch's half second by it.</summary>
    public const string StartLine = "battle: a hand-over starts";

    /// <summary>Logged as it ends, with the battle's state then ("Battle", or the outcome it ended behind).</summary>
    public const string EndLine = "battle: a hand-over ends in ";

    private IEnumerator Show(Player p)
    {
        var shared = Shared.Value;
        shared.ShowPlayer = p;
        Log.Debug(StartLine);
        while (shared.HidePlayer is null) yield return null;
        BattleManager.Cue(new BattleCue(BattleCueKind.Effect, 20, Player: p));
        var waited = 0f;
        while (waited <= 0.4f)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        var hide = shared.HidePlayer;
        hide?.Fighter.Fade(false, 0.1f);
        PlayVoice(p);
        MoveCards(p, hide);
        p.Fighter.Fade(true, 0.1f);
        while (p.Fighter.IsFading || (hide?.Fighter.IsFading ?? false)) yield return null;
    }

    private void PlayVoice(Player p)
    {
        if (_showVoice) return;
        _showVoice = true;
        BattleManager.Cue(new BattleCue(BattleCueKind.Voice, 15, Value: 1, Player: p));
    }

    private static void MoveCards(Player p, Player? hide)
    {
        Fight.Cue(BattleCueKind.CardMove, p, 0);
        if (hide is not null) Fight.Cue(BattleCueKind.CardMove, hide, 1);
        Fight.Cue(BattleCueKind.ActivePlayer, p);
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (SwitchType != Type.Active || State.Player is not { } p) return;
        var shared = Shared.Value;
        var hide = shared.HidePlayer;
        p.Fighter.CompleteFade(true);
        hide?.Fighter.CompleteFade(false);
        PlayVoice(p);
        MoveCards(p, hide);
        shared.ShowPlayer = null;
        shared.HidePlayer = null;
        _showVoice = false;
        if (BattleManager.HasBattle) Log.Debug(EndLine + BattleManager.Data.Scene.BattleState);
        KeepData.Save();
    }
}

/// <summary>The victory pose at a wave's end; a tap on the result screen cuts it short.</summary>
public sealed class PlayerNextAction : PlayerActionTask
{
    protected override string DefaultLabel => "Next";

    protected override void OnExecute() => RunFromNow(State.Player is { } p && BattleManager.HasBattle ? Pose(p) : null);

    private static IEnumerator Pose(Player p)
    {
        Fight.Cue(BattleCueKind.CardMove, p, 1);
        var scene = BattleManager.Data.Scene;
        while (!scene.IsNextWave) yield return null;
        scene.ResultTapWait = true;
        BattleManager.Cue(new BattleCue(BattleCueKind.Voice, 24, Player: p));
        p.Fighter.PlayVictory();
        // The voice is the presentation's; the pose lasts while the motion plays.
        while (scene.ResultTapWait && p.Fighter.IsPlayingVictory) yield return null;
        if (!scene.ResultTapWait) BattleManager.Cue(new BattleCue(BattleCueKind.Voice, 24, Value: -1, Player: p));
    }
}

/// <summary>The resting state after the battle is won.</summary>
public sealed class PlayerVictoryAction : PlayerActionTask
{
    protected override string DefaultLabel => "Victory";
}

/// <summary>The member's per-frame step for the whole battle.</summary>
public sealed class PlayerConcurrentAction : PlayerActionTask
{
    private UI.DamageCutins _cutins = null!;

    protected override string DefaultLabel => "Update";

    protected override void OnExecute() => _cutins = new UI.DamageCutins(UI.DamageCutins.OptionOn());

    protected override void OnUpdate()
    {
        if (State.Player is not { } p || !BattleManager.HasBattle) return;
        _cutins.Step(p.Data.Weapon.Data, UI.BattleScreen.Current is { Started: true } screen ? screen.UI.Root.CutScene : null, Fight.IsOn);
        p.Update(Time.DeltaTime);
    }
}

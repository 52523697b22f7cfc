using Platform.Graphs;

namespace BattleEngine.Task;

/// <summary>The base of a member graph's actions: the facade is the blackboard's "State".</summary>
public abstract class PlayerActionTask : ActionTask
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
}

public sealed class PlayerAttackerCondition : PlayerConditionTask
{
    public bool IsAttacker { get; set; } = true;

    protected override string DefaultLabel => IsAttacker ? "Attacker?" : "NotAttacker?";

    protected override bool OnCheck() => (State.Player is { Data.Roll: PlayerRoll.Main }) == IsAttacker;
}

public sealed class PlayerSetupAction : PlayerActionTask
{
    protected override void OnExecute() => State.Clear();

    protected override void OnUpdate()
    {
        if (State.Player is not null) EndAction();
    }
}

/// <summary>Raises "ready" until the fight starts.</summary>
public sealed class PlayerReadyAction : PlayerActionTask
{
    protected override void OnExecute() => State.IsReady = true;

    protected override void OnUpdate()
    {
        if (BattleManager.HasBattle && BattleManager.Data.Scene.IsFight && State.Player?.Data.Roll != PlayerRoll.Main) EndAction();
    }

    protected override void OnStop(bool interrupted) => State.IsReady = false;
}

public sealed class PlayerStandbyAction : PlayerActionTask
{
    protected override void OnExecute() => State.IsStandby = true;

    protected override void OnStop(bool interrupted) => State.IsStandby = false;
}

public sealed class PlayerWaitAction : PlayerActionTask
{
    protected override void OnExecute() => State.IsWait = true;

    protected override void OnUpdate()
    {
        if (State.Player is { } p && BattleManager.HasBattle && BattleManager.Data.Scene.IsFight) BattleManager.Data.Players.AutoSwitchPlayer();
    }

    protected override void OnStop(bool interrupted) => State.IsWait = false;
}

public sealed class PlayerDownAction : PlayerActionTask
{
    protected override void OnExecute()
    {
        BattleManager.Data.Logger.DownCountUp();
        State.IsDown = true;
        if (State.Player is { } p)
            BattleManager.Cue(new BattleCue(BattleCueKind.CardDown, p.Data.Weapon.Data.LpEmpty ? 2 : 1, Player: p));
    }
}

/// <summary>The member's per-frame step for the whole battle.</summary>
public sealed class PlayerConcurrentAction : PlayerActionTask
{
    protected override void OnUpdate()
    {
        if (State.Player is { } p && BattleManager.HasBattle) p.Update(Platform.Time.DeltaTime);
    }
}

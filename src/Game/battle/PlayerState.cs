using Platform;
using Platform.Graphs;

namespace BattleEngine;

public enum PlayerSendKey
{
    None = 0, Attack = 1, Chain = 2, Move = 3, Wait = 4, Pyrel = 5, Heal = 6, Resurrection = 7, PyrelFinish = 8, TimeLimit = 9,
    Down = 10, Irreversible = 11, Hold = 12,
}

/// <summary>
/// The facade of one member's state graph: its blackboard flags by name, and its typed events. The variable names
/// are spelled only here.
/// </summary>
public sealed class PlayerState
{
    private readonly GraphOwner? _owner;
    private readonly Blackboard _blackboard;

    public PlayerState(GraphOwner owner)
    {
        _owner = owner;
        _blackboard = owner.Blackboard;
        Declare();
        _blackboard.SetValue("State", this);
    }

    /// <summary>A facade over a bare blackboard: a member without a running graph (tests, benchmarks).</summary>
    public PlayerState(Blackboard blackboard)
    {
        _blackboard = blackboard;
        Declare();
    }

    public Player? Player { get; set; }

    public PlayerState State => this;

    /// <summary>The graph owner this facade belongs to; none over a bare blackboard.</summary>
    public GraphOwner? Owner => _owner;

    /// <summary>The last event sent, for graphs that are not running.</summary>
    public PlayerSendKey LastEvent { get; private set; }

    public bool IsDown { get => Get("down"); set => _blackboard.SetValue("down", value); }
    public bool IsStandby { get => Get("standby"); set => _blackboard.SetValue("standby", value); }
    public bool IsReady { get => Get("ready"); set => _blackboard.SetValue("ready", value); }
    public bool IsMove { get => Get("move"); set => _blackboard.SetValue("move", value); }
    public bool IsWait { get => Get("battle_wait"); set => _blackboard.SetValue("battle_wait", value); }

    public void Clear()
    {
        IsStandby = false;
        IsMove = false;
        IsDown = false;
        IsReady = false;
        IsWait = false;
    }

    public void SendEvent(PlayerSendKey key)
    {
        LastEvent = key;
        _owner?.SendEvent("", key);
    }

    private bool Get(string name) => _blackboard.GetValue<bool>(name);

    private void Declare()
    {
        foreach (var name in (string[])["down", "standby", "ready", "move", "battle_wait"])
            if (!_blackboard.Has(name)) _blackboard.AddVariable(name, false);
        if (!_blackboard.Has("State")) _blackboard.AddVariable("State", this);
    }
}

/// <summary>Makes each member's state graph: a clone of the member graph under the battle's object, bound to her.</summary>
public static class BattleFSM
{
    public const string PlayerGraph = "BattlePlayer";
    public const string EnemyGraph = "BattleEnemy";
    public const string SceneGraph = "Battle";
    public const string FriendGraph = "BattleFriend";

    /// <summary>A clone of the enemy graph bound to the enemy, built now so its facade exists before its first frame.</summary>
    public static EnemyState CreateEnemy(Enemy enemy, Transform? parent = null)
    {
        var go = new GameObject("Enemy" + enemy.Data.WaveEnemyId);
        if (parent is not null) go.Transform.SetParent(parent, false);
        var owner = go.AddComponent<GraphOwner>();
        owner.Graph = EnemyGraph;
        owner.Load();
        var state = new EnemyState(owner) { Enemy = enemy };
        enemy.State = state;
        return state;
    }

    public static PlayerState CreatePlayer(Player player, Transform? parent = null)
    {
        var go = new GameObject("Player" + (player.Data.Weapon.Data.Id));
        if (parent is not null) go.Transform.SetParent(parent, false);
        var owner = go.AddComponent<GraphOwner>();
        owner.Graph = PlayerGraph;
        // Built now, so the facade binds to the graph's own blackboard before the graph's first frame.
        owner.Load();
        var state = new PlayerState(owner) { Player = player };
        player.State = state;
        return state;
    }
}

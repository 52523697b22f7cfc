using Platform.Graphs;

namespace BattleEngine;

/// <summary>The battle scene graph's events that the rules send.</summary>
public enum BattleSendKey
{
    None = 0, Fight = 1, Victory = 2, Defeat = 3, Continue = 4, PyrelDrive = 5, TimeLimit = 6, Next = 7, Retire = 8, Finish = 9,
}

/// <summary>
/// The typed facade over the battle scene graph's blackboard: the flags the flow, the rules and the presentation
/// tell each other, and the battle clock that counts only while the fight runs. The variable names are spelled
/// only here. Without a scene graph (tests, benchmarks, a model run) the facade keeps a blackboard of its own.
/// </summary>
public sealed class SceneState
{
    private static readonly (string Name, Type Type)[] Declared =
    [
        ("battle_state", typeof(BattleState)), ("battle_type", typeof(BattleType)), ("battle_fight", typeof(bool)),
        ("battle_effective_timer", typeof(bool)), ("battle_time_out", typeof(bool)), ("battle_alert_time", typeof(int)),
        ("battle_start_time", typeof(float)), ("battle_stack_time", typeof(float)), ("battle_enemy_dead", typeof(bool)),
        ("battle_finish", typeof(bool)), ("battle_result", typeof(bool)), ("battle_result_skip", typeof(bool)),
        ("battle_result_skip_all", typeof(bool)), ("battle_defeat", typeof(bool)), ("battle_next_wave", typeof(bool)),
        ("battle_pyrel_drive", typeof(bool)), ("player_the_world", typeof(bool)), ("effect_lost_index", typeof(int)),
        ("effect_time_alert", typeof(bool)), ("result_tap_wait", typeof(bool)), ("result_tap_press", typeof(bool)),
        ("result_tap_taboo", typeof(bool)), ("is_push_speed_up_button", typeof(bool)), ("is_speed_up", typeof(bool)),
        ("menu_openable", typeof(bool)), ("guild_battle_break_end", typeof(bool)), ("guild_battle_training_retire", typeof(bool)),
        ("is_training", typeof(bool)), ("auto_show_next_quest", typeof(bool)), ("wave_motion_done", typeof(bool)),
    ];

    private readonly GraphOwner? _owner;
    private readonly Blackboard _blackboard;

    /// <summary>A scene without a graph: every variable declared with its default.</summary>
    public SceneState() : this(new Blackboard())
    {
    }

    /// <summary>The facade of the battle scene's graph; variables the graph lacks are declared with their defaults.</summary>
    public SceneState(GraphOwner owner) : this(owner.Blackboard) => _owner = owner;

    public SceneState(Blackboard blackboard)
    {
        _blackboard = blackboard;
        foreach (var (name, type) in Declared)
            if (!_blackboard.Has(name)) _blackboard.AddVariable(name, type, null);
        if (!_blackboard.Has("scene_state")) _blackboard.AddVariable("scene_state", this);
        else _blackboard.SetValue("scene_state", this);
    }

    public Blackboard Blackboard => _blackboard;

    /// <summary>The last event sent, for a scene without a running graph.</summary>
    public object? LastEvent { get; private set; }

    public BattleState BattleState { get => Get<BattleState>("battle_state"); set => Set("battle_state", value); }
    public BattleType BattleType { get => Get<BattleType>("battle_type"); set => Set("battle_type", value); }
    public bool IsFight { get => Get<bool>("battle_fight"); set => Set("battle_fight", value); }
    public bool EffectiveTimer { get => Get<bool>("battle_effective_timer"); set => Set("battle_effective_timer", value); }
    public bool IsTimeOut { get => Get<bool>("battle_time_out"); set => Set("battle_time_out", value); }
    public int AlertTime { get => Get<int>("battle_alert_time"); set => Set("battle_alert_time", value); }
    public float StartTime { get => Get<float>("battle_start_time"); set => Set("battle_start_time", value); }
    public float StackTime { get => Get<float>("battle_stack_time"); set => Set("battle_stack_time", value); }
    public bool IsEnemyDead { get => Get<bool>("battle_enemy_dead"); set => Set("battle_enemy_dead", value); }
    public bool IsFinished { get => Get<bool>("battle_finish"); set => Set("battle_finish", value); }
    public bool IsResult { get => Get<bool>("battle_result"); set => Set("battle_result", value); }
    public bool ResultSkip { get => Get<bool>("battle_result_skip"); set => Set("battle_result_skip", value); }
    public bool ResultSkipAll { get => Get<bool>("battle_result_skip_all"); set => Set("battle_result_skip_all", value); }
    public bool IsDefeat { get => Get<bool>("battle_defeat"); set => Set("battle_defeat", value); }
    public bool IsNextWave { get => Get<bool>("battle_next_wave"); set => Set("battle_next_wave", value); }
    public bool IsPyrelDrive { get => Get<bool>("battle_pyrel_drive"); set => Set("battle_pyrel_drive", value); }
    public bool IsPlayerTheWorld { get => Get<bool>("player_the_world"); set => Set("player_the_world", value); }
    public int LostIndex { get => Get<int>("effect_lost_index"); set => Set("effect_lost_index", value); }
    public bool TimeAlert { get => Get<bool>("effect_time_alert"); set => Set("effect_time_alert", value); }
    public bool ResultTapWait { get => Get<bool>("result_tap_wait"); set => Set("result_tap_wait", value); }
    public bool ResultTapPress { get => Get<bool>("result_tap_press"); set => Set("result_tap_press", value); }
    public bool ResultTapTaboo { get => Get<bool>("result_tap_taboo"); set => Set("result_tap_taboo", value); }
    public bool IsPushSpeedUpButton { get => Get<bool>("is_push_speed_up_button"); set => Set("is_push_speed_up_button", value); }
    public bool IsSpeedUp { get => Get<bool>("is_speed_up"); set => Set("is_speed_up", value); }
    public bool MenuOpenable { get => Get<bool>("menu_openable"); set => Set("menu_openable", value); }
    public bool GuildBattleBreakEnd { get => Get<bool>("guild_battle_break_end"); set => Set("guild_battle_break_end", value); }
    public bool GuildBattleTrainingRetire { get => Get<bool>("guild_battle_training_retire"); set => Set("guild_battle_training_retire", value); }
    public bool IsTraining { get => Get<bool>("is_training"); set => Set("is_training", value); }
    public bool AutoShowNextQuest { get => Get<bool>("auto_show_next_quest"); set => Set("auto_show_next_quest", value); }

    public bool WaveMotionDone { get => Get<bool>("wave_motion_done"); set => Set("wave_motion_done", value); }

    /// <summary>Offers a remaining time to the countdown: the nearer of the wave's and the guild's limits drives it.</summary>
    public void SetAlertTimeMin(int value)
    {
        if (IsTimeOut) return;
        var alert = AlertTime < 0 ? int.MaxValue : AlertTime;
        AlertTime = Math.Min(alert, Math.Max(0, value));
    }

    public bool IsDefault => BattleType == BattleType.Default;
    public bool IsMulti => BattleType == BattleType.Multi;
    public bool IsPvP => BattleType == BattleType.PvP;
    public bool IsGuild => BattleType == BattleType.Guild;
    public bool IsTower => BattleType == BattleType.Tower;

    /// <summary>The battle clock on the scene clock.</summary>
    public float BattleTime() => BattleTime(BattleManager.SceneTime);

    public float BattleTime(float now)
    {
        if (StackTime == 0 && StartTime == 0) return 0;
        return StackTime + (StartTime > 0 ? now - StartTime : 0);
    }

    public void StartTimer() => StartTimer(BattleManager.SceneTime);

    public void StartTimer(float now)
    {
        if (StartTime == 0) StartTime = now;
        EffectiveTimer = true;
    }

    public void StopTimer() => StopTimer(BattleManager.SceneTime);

    public void StopTimer(float now)
    {
        if (StartTime > 0)
        {
            StackTime += now - StartTime;
            StartTime = 0;
        }
        EffectiveTimer = false;
    }

    public void InitBattleTime()
    {
        AlertTime = -1;
        StackTime = 0;
        StartTime = 0;
        EffectiveTimer = false;
        IsTimeOut = false;
    }

    /// <summary>The scene start's reset; the graph's own outcome and route flags keep their authored values.</summary>
    public void Clear()
    {
        BattleState = BattleState.Setup;
        BattleType = BattleType.Default;
        IsFight = false;
        EffectiveTimer = false;
        IsTimeOut = false;
        AlertTime = 0;
        StartTime = 0;
        StackTime = 0;
        IsEnemyDead = false;
        IsFinished = false;
        IsResult = false;
        ResultSkip = false;
        IsPlayerTheWorld = false;
        LostIndex = 0;
        TimeAlert = false;
        ResultTapWait = false;
        ResultTapPress = false;
        ResultTapTaboo = false;
        IsPushSpeedUpButton = false;
        IsSpeedUp = false;
        MenuOpenable = false;
    }

    public void SendEvent(BattleSendKey key)
    {
        LastEvent = key;
        _owner?.SendEvent("", key);
    }

    private T Get<T>(string name) where T : struct => _blackboard.GetVariable(name)?.Value is T t ? t : _blackboard.GetValue<T>(name);

    // Writes only a change: the fight sets some flags every frame, and an unchanged one need not be boxed again.
    private void Set<T>(string name, T value) where T : struct
    {
        if (_blackboard.GetVariable(name) is { Value: T old } && EqualityComparer<T>.Default.Equals(old, value)) return;
        _blackboard.SetValue(name, value);
    }
}

/// <summary>One frame of the fight: timed buffs and items count down, then every member runs her step.</summary>
public static class BattleFrame
{
    public static void Step(float delta)
    {
        StepScene(delta);
        foreach (var p in BattleManager.Data.Players.List) p.Update(delta);
    }

    /// <summary>The scene's share of a frame; with member graphs running, their concurrent branch runs each member's step.</summary>
    public static void StepScene(float delta)
    {
        var data = BattleManager.Data;
        BattleManager.SceneTime += delta;
        data.Players.RealTime += delta;
        data.BuffSkill.TimeCount(delta);
        data.Item.TimeCount(delta);
        data.Scene.IsPlayerTheWorld = data.BuffSkill.IsEffect(Skill.Target.Enemy, Skill.Parameter.TheWorld, Skill.Range.None, Skill.MathType.None);
        foreach (var p in data.Players.List) p.UpdateFight(delta);
        // Enemies without a graph of their own play their pending hits in the scene's step.
        if (data.Wave.StrikeTroop is { } troop)
            foreach (var e in troop.Enemies)
                if (e.State is { Owner: null }) e.CallTriggerEvent();
    }
}

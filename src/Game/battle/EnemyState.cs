using Platform;
using Platform.Graphs;

namespace BattleEngine
{
    /// <summary>
    /// The facade of one enemy's state graph: its five flags by name, its attack bookkeeping (the wait counter
    /// against the attack interval, the action in progress, the forced-action queue, the mirrored co-op action)
    /// and its typed events. The variable names are spelled only here.
    /// </summary>
    public sealed class EnemyState
    {
        public readonly record struct NextAction(int Number, bool Nowait);

        public static readonly NextAction EmptyNextAction = new(-1, false);

        private static readonly string[] Flags = ["battle", "target", "dead", "victory", "finished"];

        private readonly GraphOwner? _owner;
        private readonly Blackboard _blackboard;
        private readonly List<NextAction> _nextActionNumbers = [];
        private float _waitCounter;

        public EnemyState(GraphOwner owner)
        {
            _owner = owner;
            _blackboard = owner.Blackboard;
            Declare();
            _blackboard.SetValue("State", this);
        }

        /// <summary>A facade over a bare blackboard: an enemy without a running graph (tests, the model alone).</summary>
        public EnemyState(Blackboard blackboard)
        {
            _blackboard = blackboard;
            Declare();
        }

        public EnemyState State => this;
        public GraphOwner? Owner => _owner;
        public Enemy? Enemy { get; set; }
        public EnemySyncAction? SyncAction { get; set; }
        public EnemyAIAction? AttackAction { get; set; }
        public string? MotionName { get; set; }
        public int ComboGuardIndex { get; set; } = -1;
        public bool LookTarget { get; set; }
        public bool SkipBlink { get; set; }

        /// <summary>The attack's warning blink; kept after it ends, so the same attack's next blink restarts it.</summary>
        public Platform.Tweening.Tween? BlinkTween { get; set; }

        /// <summary>The warning blink is on screen now.</summary>
        public bool IsBlinking => BlinkTween is { IsActive: true, IsPlaying: true, IsComplete: false };

        /// <summary>The last event sent, for graphs that are not running.</summary>
        public EnemyTask.EventKey? LastEvent { get; private set; }

        public bool IsBattle { get => Get("battle"); set => _blackboard.SetValue("battle", value); }
        public bool IsTarget { get => Get("target"); set => _blackboard.SetValue("target", value); }
        public bool IsDead { get => Get("dead"); set => _blackboard.SetValue("dead", value); }
        public bool IsVictory { get => Get("victory"); set => _blackboard.SetValue("victory", value); }
        public bool IsFinished { get => Get("finished"); set => _blackboard.SetValue("finished", value); }

        public float WaitCounter => _waitCounter;

        public EnemyAICondition? AttackCondition =>
            AttackAction is { } a && Enemy is { } e && a.ConditionIndex >= 0 && a.ConditionIndex < e.Data.Behavior.Conditions.Count
                ? e.Data.Behavior.Conditions[a.ConditionIndex] : null;

        public bool SufficientWaitCount => Enemy is { } e && e.Data.Cycle <= _waitCounter;

        public float WaitCountRate => Enemy is { Data.Cycle: > 0 } e ? Math.Clamp(_waitCounter / e.Data.Cycle, 0, 1) : 0;

        public void AddWaitCounter(float delta) => _waitCounter += delta;

        public void WaitCounterMaximum() => _waitCounter = Enemy?.Data.Cycle ?? 0;

        public void UseWaitCounterCycle() => _waitCounter -= Enemy?.Data.Cycle ?? 0;

        public void CancelAllNextActions() => _nextActionNumbers.Clear();

        public void NextActionEnqueue(int number, bool nowait)
        {
            if (number > 0) _nextActionNumbers.Add(new NextAction(number, nowait));
        }

        public void NextActionPush(int number, bool nowait)
        {
            if (number > 0) _nextActionNumbers.Insert(0, new NextAction(number, nowait));
        }

        public NextAction NextActionPeek() => _nextActionNumbers.Count > 0 ? _nextActionNumbers[0] : EmptyNextAction;

        public NextAction NextActoinDequeue()
        {
            if (_nextActionNumbers.Count == 0) return EmptyNextAction;
            var head = _nextActionNumbers[0];
            _nextActionNumbers.RemoveAt(0);
            return head;
        }

        public void ResetWait()
        {
            // The next attack makes its own blink; this one ends by itself and then goes, rather than staying
            // among the tweens for the rest of the run.
            if (BlinkTween is { IsActive: true } blink)
            {
                if (blink.IsComplete || !blink.IsPlaying) blink.Kill();
                else Platform.Tweening.TweenSettings.SetAutoKill(blink, true);
            }
            BlinkTween = null;
            AttackAction = null;
            MotionName = null;
            LookTarget = false;
            SkipBlink = false;
        }

        public void Clear()
        {
            foreach (var f in Flags) _blackboard.SetValue(f, false);
        }

        public void SendEvent(EnemyTask.EventKey key)
        {
            LastEvent = key;
            _owner?.SendEvent("", key);
        }

        /// <summary>Destroys the graph's object (the graph with it).</summary>
        public void Destroy()
        {
            BlinkTween?.Kill();
            BlinkTween = null;
            if (_owner is not null) EngineObject.Destroy(_owner.GameObject);
        }

        private bool Get(string name) => _blackboard.GetValue<bool>(name);

        private void Declare()
        {
            foreach (var name in Flags)
                if (!_blackboard.Has(name)) _blackboard.AddVariable(name, false);
            if (!_blackboard.Has("State")) _blackboard.AddVariable("State", this);
        }
    }

    /// <summary>The default maker without a battle screen: a facade over a bare blackboard, ready to be targeted.</summary>
    public sealed class BareEnemyMaker : IEnemyMaker
    {
        public static readonly BareEnemyMaker Instance = new();

        public void Make(Enemy enemy)
        {
            enemy.State = new EnemyState(new Blackboard()) { Enemy = enemy, IsTarget = true };
        }
    }

    /// <summary>Headless field: every enemy gets its state graph and a figure whose clips last a fixed time.</summary>
    public sealed class GraphEnemyMaker(Transform? parent = null) : IEnemyMaker
    {
        public void Make(Enemy enemy)
        {
            enemy.Figure = new HeadlessEnemyFigure(enemy);
            BattleFSM.CreateEnemy(enemy, parent);
        }
    }
}

namespace BattleEngine.EnemyTask
{
    public enum EventKey { StepIn = 0, Dead = 1, TimeLimit = 2, SlideIn = 3, Victory = 4, Destruct = 5, GuildResult = 6 }
}

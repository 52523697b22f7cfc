using System.Collections;
using Platform;
using Platform.Graphs;
using Vorel;

namespace BattleEngine.Task.Scene
{
    /// <summary>The base of the scene graph's actions: the facade is the blackboard's "scene_state".</summary>
    public abstract class BattleActionTask : ActionTask
    {
        protected SceneState State { get; private set; } = null!;

        protected override string? OnInit()
        {
            State = Blackboard.GetValue<SceneState>("scene_state")!;
            return State is null ? "the battle graph has no \"scene_state\"" : null;
        }

        protected static BattleData Data => BattleManager.Data;

        protected static EnemyTroop? Troop => BattleManager.HasBattle ? BattleManager.Data.Wave.StrikeTroop : null;

        protected static void Cutin(string name, bool show = true) => BattleManager.Cue(new BattleCue(BattleCueKind.Cutin, show ? 1 : 0, Text: name));

        /// <summary>Steps the routine once; the task ends when it is over.</summary>
        protected void StepOrEnd(ref IEnumerator? routine)
        {
            if (!Fight.Step(ref routine)) EndAction();
        }
    }

    /// <summary>Passes at the moment the scene graph receives its key.</summary>
    public sealed class ConditionEvent : EventCondition<BattleSendKey>
    {
        public BattleSendKey SendKey { get; set; }

        protected override BattleSendKey Key => SendKey;

        protected override string DefaultLabel => $"[{SendKey}]";
    }

    /// <summary>The kind of battle the setup decided.</summary>
    public sealed class ConditionBattleType : ConditionTask
    {
        public BattleType Kind { get; set; }

        protected override string DefaultLabel => $"{Kind}?";

        protected override bool OnCheck() => Blackboard.GetValue<SceneState>("scene_state") is { } s && s.BattleType == Kind;
    }

    /// <summary>The scene clock: scaled seconds since the battle scene loaded, and the party's real-time clock.</summary>
    public sealed class ActionSceneClock : BattleActionTask
    {
        protected override string DefaultLabel => "Clock";

        protected override void OnUpdate()
        {
            BattleManager.SceneTime += Time.DeltaTime;
            if (BattleManager.HasBattle) Data.Players.RealTime += Time.UnscaledDeltaTime;
        }
    }

    public sealed class ActionStart : BattleActionTask
    {
        protected override string DefaultLabel => "Start";

        protected override void OnExecute()
        {
            Cutin("Curtain");
            State.Clear();
        }

        protected override void OnUpdate() => EndAction();
    }

    /// <summary>
    /// Sends the start request of the battle's kind and builds the battle from the reply. A battle already built
    /// (the simulator's fixture) sends nothing; a resumed one reads the recovery file. A refusal or a record that
    /// cannot be built shows its text and returns to the root scene.
    /// </summary>
    public sealed class ActionLoad : BattleActionTask
    {
        private IEnumerator? _routine;

        protected override string DefaultLabel => "Load";

        /// <summary>The refusal of the last start, for a run without a front layer.</summary>
        public static string? LastError { get; private set; }

        protected override void OnExecute()
        {
            LastError = null;
            _routine = Load();
        }

        protected override void OnUpdate() => StepOrEnd(ref _routine);

        protected override void OnStop(bool interrupted) => _routine = null;

        private IEnumerator Load()
        {
            if (BattleManager.IsRecovery)
            {
                BattleManager.IsRecovery = false;
                if (!RecoveryPoint.Load())
                {
                    RecoveryPoint.Delete();
                    ShellEvents.LoadScene("Root");
                    while (true) yield return null;
                }
            }
            else if (!BattleManager.HasBattle)
            {
                Model.BattleSession? reply = null;
                var arrived = false;
                void Got(Model.BattleSession r)
                {
                    reply = r;
                    arrived = true;
                }
                var kind = Send(Got);
                while (!arrived) yield return null;
                BattleData.ResetOutsideData();
                string? error = reply!.error_message;
                if (string.IsNullOrEmpty(error))
                {
                    var seed = BattleManager.PendingSeed ?? reply.id;
                    if (BattleDataSetup.TryStart(reply, seed, out error, BattleManager.Sink)) Stamp(kind);
                    else error ??= "";
                }
                if (error is not null)
                {
                    LastError = error;
                    Log.Warning("battle start refused: " + error);
                    if (error.Length > 0)
                    {
                        var closed = false;
                        SceneFront.TryShowConfirm(error, () => closed = true);
                        while (!closed) yield return null;
                    }
                    ShellEvents.LoadScene("Root");
                    while (true) yield return null;
                }
            }
            Data.Scene = State;
        }

        private static BattleType Send(Action<Model.BattleSession> got)
        {
            var deck = Saved(() => GameData.SelectDeck, 1);
            var tap = BattleData.StartTapPosition;
            if (Saved(() => GameData.QuestRoom, 0) is var room and >= 1)
            {
                ApiCall.StartMultiBattle(room, deck, tap.X, tap.Y, got);
                return BattleType.Multi;
            }
            var quest = Saved(() => GameData.SelectQuest, 0);
            ApiCall.StartBattle(deck, quest, Saved(() => DifficultyData.Get(quest), 1), tap.X, tap.Y, got);
            return BattleType.Default;
        }

        private static void Stamp(BattleType kind)
        {
            var basic = BattleManager.Data.Basic;
            if (kind == BattleType.Multi)
            {
                basic.RoomId = Saved(() => GameData.QuestRoom, 0);
                BattleManager.FriendState.IsApiEnable = true;
            }
            else basic.QuestId = Saved(() => GameData.SelectQuest, 0);
            // The ids are on the basic data before the saves, so both hold them.
            KeepData.Save();
            RecoveryPoint.Save();
        }

        private static int Saved(Func<int> read, int fallback)
        {
            try
            {
                return read();
            }
            catch (InvalidOperationException)
            {
                return fallback;
            }
        }
    }

    /// <summary>Decides the battle's kind, sets the party, the co-op members and the first troop up, and waits until every member is ready.</summary>
    public sealed class ActionSetup : BattleActionTask
    {
        private IEnumerator? _routine;

        protected override string DefaultLabel => "Setup";

        protected override void OnExecute() => _routine = Setup();

        protected override void OnUpdate() => StepOrEnd(ref _routine);

        private IEnumerator Setup()
        {
            var data = Data;
            var basic = data.Basic;
            State.BattleType = basic.Type;
            var troop = data.Wave.StrikeTroop;
            if (State.IsGuild && troop is not null)
                foreach (var e in troop.Enemies) e.Data.IsGuildMonster = true;
            State.TimeAlert = !State.IsGuild;
            foreach (var p in data.Players.List)
            {
                if (p.State is null) BattleFSM.CreatePlayer(p, Agent.Transform);
                if (BattleManager.FighterMaker is { } make) p.Fighter = make(p);
            }
            data.Friend.Setup();
            troop?.Make();
            BattleManager.Cue(new BattleCue(BattleCueKind.Counter, Value: data.Wave.Data.WaveCount, Text: "wave"));
            State.InitBattleTime();
            while (!data.Players.IsAllReady) yield return null;
        }
    }

    /// <summary>A co-op room's start: reports ready and polls the room until the battle starts or the owner has gone.</summary>
    public sealed class ActionMultiReady : BattleActionTask
    {
        private IEnumerator? _routine;

        protected override string DefaultLabel => "MultiReady";

        protected override void OnExecute() => _routine = MultiReady();

        protected override void OnUpdate() => StepOrEnd(ref _routine);

        protected override void OnStop(bool interrupted) => BattleManager.FriendState.IsApiEnable = true;

        private static IEnumerator MultiReady()
        {
            var room = Data.Basic.RoomId;
            Model.Room_Status? status = null;
            ApiCall.ReadyForBattle(room, r => status = r);
            while (status is null) yield return null;
            var retry = Math.Max(1, Data.Basic.RetrySec.Multi);
            while (status.status is not ("BattleStart" or "NoOwner"))
            {
                var until = Time.RealtimeSinceStartup + retry;
                while (Time.RealtimeSinceStartup < until) yield return null;
                Model.Room_Status? next = null;
                ApiCall.GetRoomStatus(room, r => next = r);
                while (next is null) yield return null;
                status = next;
            }
        }
    }

    /// <summary>The opening: the curtain opens, the party and the troop start, the first target is chosen and the cut-ins play.</summary>
    public sealed class ActionReady : BattleActionTask
    {
        private IEnumerator? _routine;

        protected override string DefaultLabel => "Ready";

        protected override void OnExecute() => _routine = BattleReady();

        protected override void OnUpdate() => StepOrEnd(ref _routine);

        protected override void OnStop(bool interrupted) => Data.Players.MainPlayer?.State?.SendEvent(PlayerSendKey.Wait);

        private IEnumerator BattleReady()
        {
            var data = Data;
            State.IsPushSpeedUpButton = true;
            var start = BattleManager.SceneTime;
            data.Players.MainPlayer?.Fighter.PlayWait();
            while (BattleManager.SceneTime - start < 2.5f) yield return null;
            BattleManager.Cue(new BattleCue(BattleCueKind.Music, data.Wave.StrikeTroop?.Data.Music ?? 0));
            data.Wave.StrikeTroop?.Startup();
            data.Wave.StrikeTroop?.FirstTarget(data.Basic.RandomTarget);
            foreach (var name in (string[])["Valtor", "Wave", "Ready", "Pyrel"]) Cutin(name);
        }
    }

    public sealed class ActionTimer : BattleActionTask
    {
        public enum Type { Start = 0, Pause = 1, Stop = 2 }

        public Type TimerType { get; set; }

        protected override string DefaultLabel => $"Timer [{TimerType}]";

        protected override void OnExecute()
        {
            switch (TimerType)
            {
                case Type.Start:
                    State.StartTimer();
                    break;
                default:
                    State.StopTimer();
                    if (TimerType == Type.Stop) Data.Logger.LastWave.BattleTime = State.StackTime;
                    break;
            }
            EndAction();
        }
    }

    /// <summary>One frame of the fight: timed buffs and items count down, every member runs her fight step, then the end checks.</summary>
    public sealed class ActionFight : BattleActionTask
    {
        protected override string DefaultLabel => "Fight";

        protected override void OnExecute() => State.IsFight = true;

        protected override void OnUpdate()
        {
            var data = Data;
            var dt = Time.DeltaTime;
            data.BuffSkill.TimeCount(dt);
            data.Item.TimeCount(dt);
            foreach (var p in data.Players.List) p.UpdateFight(dt);
            State.IsPlayerTheWorld = data.BuffSkill.IsEffect(Skill.Target.Enemy, Skill.Parameter.TheWorld, Skill.Range.None, Skill.MathType.None);
            if (State.IsFinished) State.SendEvent(BattleSendKey.Finish);
            else if (data.Players.IsAllDown)
            {
                State.IsPushSpeedUpButton = false;
                BattleManager.ResetDoubleSpeed();
                State.SendEvent(BattleSendKey.Defeat);
            }
        }

        protected override void OnStop(bool interrupted) => State.IsFight = false;
    }

    /// <summary>The switch-enemy delay, the wave's time limit, the guild's real-time limit and the countdown alert.</summary>
    public sealed class ActionCounter : BattleActionTask
    {
        private bool _cutin;

        protected override string DefaultLabel => "TimeCounter";

        protected override void OnUpdate()
        {
            if (!BattleManager.HasBattle || !ReferenceEquals(Data.Scene, State)) return;
            var dt = Time.DeltaTime;
            var troop = Troop;
            if (State.IsFight && troop is { SwitchTime: > 0 }) troop.SwitchTime = Math.Max(0, troop.SwitchTime - dt);
            UpdateBattleTimer(troop);
            UpdateGuildTimer();
            TimeAlert();
        }

        private void UpdateBattleTimer(EnemyTroop? troop)
        {
            if (State.IsTimeOut || State.StartTime == 0 || troop is null || troop.Data.LimitTime < 1) return;
            var remaining = Math.Max(0, troop.Data.LimitTime - State.BattleTime());
            var shown = (int)MathF.Ceiling(remaining);
            BattleManager.Cue(new BattleCue(BattleCueKind.Counter, Value: shown, Text: "clock"));
            State.SetAlertTimeMin(shown);
        }

        private void UpdateGuildTimer()
        {
            var basic = Data.Basic;
            if (basic.BattleSec < 0) return;
            var left = basic.GuildSecondsLeft(VorelTime.Now());
            BattleManager.Cue(new BattleCue(BattleCueKind.Counter, Value: left, Text: "guild"));
            State.SetAlertTimeMin(left);
        }

        private void TimeAlert()
        {
            if (State.AlertTime < 0 || !State.EffectiveTimer) return;
            if (State.TimeAlert)
            {
                if (State.AlertTime <= 5 && !_cutin)
                {
                    _cutin = true;
                    Cutin("Countdown");
                }
                if (State.AlertTime <= 4 && _cutin) BattleManager.Cue(new BattleCue(BattleCueKind.Cutin, 2, Text: "Countdown"));
            }
            if (State.AlertTime == 0)
            {
                State.IsTimeOut = true;
                State.AlertTime = -1;
                _cutin = false;
            }
        }
    }

    /// <summary>Waits for the field to settle: every enemy of the troop at rest.</summary>
    public sealed class ActionExpire : BattleActionTask
    {
        protected override string DefaultLabel => "BattleExpire";

        protected override void OnExecute() => State.IsEnemyDead = true;

        protected override void OnUpdate()
        {
            if (Troop is not { } t || t.IsAllTorpidity) EndAction();
        }

        protected override void OnStop(bool interrupted) => State.IsEnemyDead = false;
    }

    /// <summary>The wave's finish: after the slow motion and the cut-in, Next when the route goes on, else Victory.</summary>
    public sealed class ActionFinish : BattleActionTask
    {
        private IEnumerator? _routine;
        private bool _sent;

        protected override void OnExecute()
        {
            _sent = false;
            _routine = Finish();
        }

        protected override void OnUpdate()
        {
            if (Fight.Step(ref _routine) || _sent) return;
            _sent = true;
            State.IsFinished = false;
            State.SendEvent(Data.Wave.IsNext() ? BattleSendKey.Next : BattleSendKey.Victory);
        }

        private IEnumerator Finish()
        {
            while (BattleManager.IsFinishSlow) yield return null;
            var troop = Troop;
            if ((State.IsDefeat || State.IsMulti) && troop is not null && troop.Enemies.Exists(e => e.Data.Runaway)) yield break;
            if (State.IsGuild && !Data.Wave.IsNext()) yield break;
            Cutin(Data.Logger.LastWave.LastHit.Exists(h => h.IsPyrel) ? "PyrelingFinish" : "Finish");
        }
    }

    /// <summary>
    /// The battle's outcome as the results will read it: won, lost, retired or timed out. The results and the finish
    /// request follow in their own branch; headless the outcome ends the fight here.
    /// </summary>
    public sealed class ActionOutcome : BattleActionTask
    {
        public BattleState Outcome { get; set; } = BattleState.Win;

        protected override string DefaultLabel => $"Outcome [{Outcome}]";

        protected override void OnExecute()
        {
            State.BattleState = Outcome;
            if (Outcome == BattleState.Win) State.IsResult = true;
            if (Outcome == BattleState.Lose) State.IsDefeat = true;
            BattleManager.FriendState.IsApiEnable = false;
            EndAction();
        }
    }

    /// <summary>The end: the figures go, the battle's assets are released and the next scene takes over.</summary>
    public sealed class ActionEnd : BattleActionTask
    {
        private IEnumerator? _routine;

        protected override string DefaultLabel => "End";

        /// <summary>True once a battle's end has run in this process (the headless runner's signal).</summary>
        public static bool Ended { get; private set; }

        protected override void OnExecute()
        {
            Ended = false;
            _routine = BattleEnd();
        }

        protected override void OnUpdate() => StepOrEnd(ref _routine);

        private IEnumerator BattleEnd()
        {
            Cutin("Curtain", false);
            BattleData.KeepBGM = false;
            foreach (var p in Data.Players.List) p.Fighter.Stop();
            Data.Wave.ClearAdversarial();
            BattleManager.SetEndInActive();
            var unload = BattleManager.Asset.Unload();
            while (unload.MoveNext()) yield return null;
            Ended = true;
        }
    }

    public sealed class ActionFriend : BattleActionTask
    {
        public bool IsHelp { get; set; }

        protected override string DefaultLabel => $"Friend [{(IsHelp ? "Start" : "End")}]";

        protected override void OnExecute()
        {
            BattleManager.FriendState.IsActionEnable = IsHelp;
            EndAction();
        }
    }

    public sealed class ActionGuildResultCheck : BattleActionTask
    {
        protected override string DefaultLabel => "GuildResultCheck";

        protected override void OnExecute()
        {
            State.IsTraining = BattleData.IsTraining;
            State.GuildBattleBreakEnd = Troop is not { } t || t.Enemies.TrueForAll(e => e.Data.HpEmpty);
            EndAction();
        }
    }
}

namespace BattleEngine.Task.TimeLimit
{
    public abstract class TimeLimitActionTask : ActionTask
    {
    }

    public sealed class ActionEnemyStop : TimeLimitActionTask
    {
        public enum Type { TimeOver = 0, GuildResult = 1 }

        public Type StopType { get; set; }

        protected override string DefaultLabel => "Enemy" + StopType;

        protected override void OnExecute()
        {
            var troop = BattleManager.Data.Wave.StrikeTroop;
            if (StopType == Type.TimeOver) troop?.TimeOver();
            else troop?.GuildResult();
            EndAction();
        }
    }

    public sealed class ActionPlayerStop : TimeLimitActionTask
    {
        protected override void OnExecute()
        {
            BattleManager.Data.Players.TimeOver();
            EndAction();
        }
    }

    /// <summary>The battle freezes for the time-up cut-in, which plays in unscaled time.</summary>
    public sealed class ActionEffect : TimeLimitActionTask
    {
        private float _until;

        protected override void OnExecute()
        {
            BattleManager.SetTimeScale(0);
            BattleManager.ResetDoubleSpeed();
            BattleManager.Cue(new BattleCue(BattleCueKind.Cutin, 1, Text: "Timeup"));
            _until = Time.RealtimeSinceStartup + 1f;
        }

        protected override void OnUpdate()
        {
            if (Time.RealtimeSinceStartup >= _until) EndAction();
        }
    }

    /// <summary>Time comes back: the battle scale returns to 1 over half a second of real time.</summary>
    public sealed class ActionOver : TimeLimitActionTask
    {
        private float _from;
        private float _start;

        protected override void OnExecute()
        {
            _from = BattleManager.GetTimeScale();
            _start = Time.RealtimeSinceStartup;
        }

        protected override void OnUpdate()
        {
            var t = Math.Clamp((Time.RealtimeSinceStartup - _start) / 0.5f, 0, 1);
            BattleManager.SetTimeScale(_from + (1 - _from) * t);
            if (t >= 1) EndAction();
        }
    }
}

namespace BattleEngine.Task.Retire
{
    public abstract class RetireActionTask : ActionTask
    {
    }

    public sealed class ActionStart : RetireActionTask
    {
        protected override string DefaultLabel => "StartTime";

        protected override void OnExecute()
        {
            BattleManager.SetTimeScale(1);
            EndAction();
        }
    }
}

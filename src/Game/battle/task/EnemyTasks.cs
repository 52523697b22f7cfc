/*
 * Runs one enemy's side of the battle as the tasks and conditions of its behaviour graph. Most of
 * them share the EnemyState on the graph's blackboard, and they steer the graph by ending with
 * success or failure or by sending an EventKey. An attack travels through that state:
 * ActionAttackSelect sets AttackAction, ActionAttackMotion sets MotionName and starts the clip,
 * and ActionAttackFinish applies buff and skill, queues the follow-up and resets the wait. Beside
 * this cycle ActionUpdate watches for death and defeat and sends the events for them. The attack
 * cycle's tasks mostly end in the step that starts them, so those that add Time.DeltaTime count on
 * one pass per frame, which ActionNextFrame paces.
 */
using System.Collections;
using Platform;
using Platform.Graphs;
using Platform.Tweening;

namespace BattleEngine.EnemyTask
{
    /// <summary>
    /// Looks the state up once in OnInit, so derived tasks may use State without a null test.
    /// Enemy, Scene and Main can each be null at any moment, so tasks copy them into a local by
    /// pattern before use.
    /// </summary>
    public abstract class EnemyActionTask : Task.BattleTask
    {
        protected EnemyState State { get; private set; } = null!;

        protected override string? OnInit()
        {
            // The lookup can give null in spite of the "!", which is why the next line tests it
            // and returns the reason as text; null means the task is ready.
            State = Blackboard.GetValue<EnemyState>("State")!;
            return State is null ? "the enemy graph has no \"State\"" : null;
        }

        /// <summary>
        /// Read from the state at each use, so it follows a change of enemy between two frames.
        /// </summary>
        protected Enemy? Enemy => State.Enemy;

        // The graph's view names a task without its kind ("Setup", "AttackCounter", "Dead").
        protected override string DefaultLabel => GetType().Name is var name && name.StartsWith("Action", StringComparison.Ordinal) ? name[6..] : name;

        /// <summary>
        /// HasBattle is asked first, so a graph that still runs without a battle gets null instead
        /// of reaching for its data.
        /// </summary>
        protected static SceneState? Scene => BattleManager.HasBattle ? BattleManager.Data.Scene : null;

        protected static Player? Main => BattleManager.HasBattle ? BattleManager.Data.Players.MainPlayer : null;
    }

    /// <summary>
    /// Repeats the lookup of EnemyActionTask because conditions descend from ConditionTask and
    /// can't share that base.
    /// </summary>
    public abstract class EnemyConditionTask : ConditionTask
    {
        protected EnemyState State { get; private set; } = null!;

        protected override string? OnInit()
        {
            State = Blackboard.GetValue<EnemyState>("State")!;
            return State is null ? "the enemy graph has no \"State\"" : null;
        }
    }

    /// <summary>
    /// Only supplies the key to wait for; the base does the matching. The keys come from
    /// State.SendEvent, as when ActionUpdate sends EventKey.Dead.
    /// </summary>
    public sealed class ConditionEvent : EventCondition<EventKey>
    {
        public EventKey SendKey { get; set; }

        protected override EventKey Key => SendKey;

        protected override string DefaultLabel => $"[{SendKey}]";
    }

    public sealed class ConditionAttack : EnemyConditionTask
    {
        public enum Type { Target = 0, Blink = 1, Action = 2, Motion = 3 }

        public Type AttackType { get; set; }

        protected override string DefaultLabel => $"Attack {AttackType}?";

        /// <summary>
        /// Target and Blink read flags, and Action holds while an action is chosen. Motion needs a
        /// figure that is playing the clip named in MotionName right now, so it turns false when
        /// the clip ends even if the name is still set.
        /// </summary>
        protected override bool OnCheck() => AttackType switch
        {
            Type.Target => State.LookTarget,
            Type.Blink => State.IsBlinking,
            Type.Action => State.AttackAction is not null,
            Type.Motion => State.Enemy?.Figure is { } f && State.MotionName is { } m && f.IsPlaying(m),
            _ => false,
        };
    }

    /// <summary>
    /// Without an enemy the comparison with true gives false, so a missing enemy counts as not
    /// broken.
    /// </summary>
    public sealed class ConditionBreak : EnemyConditionTask
    {
        protected override string DefaultLabel => "Break?";

        protected override bool OnCheck() => State.Enemy?.Data.Guard.IsBreak == true;
    }

    /// <summary>Waits for the fight; an enemy made away from its place walks in, and a first-move condition fills its counter.</summary>
    public sealed class ActionSetup : EnemyActionTask
    {
        protected override void OnUpdate()
        {
            // Holds the enemy here, frame after frame, until the fight is on.
            if (Enemy is not { } e || Scene is not { IsFight: true }) return;
            // An enemy whose two positions differ leaves by the StepIn event and not by EndAction;
            // the graph has to answer that event for the task to stop.
            if (e.Data.StepPosition != e.Data.MakePosition) State.SendEvent(EventKey.StepIn);
            else EndAction();
        }

        protected override void OnStop(bool interrupted)
        {
            if (Main is not { } p || Enemy is not { } e) return;
            // Runs on both ways out, so an enemy that walks in gets its first move too. A
            // condition counts if either of its two types is FirstMove and it is satisfied now;
            // one is enough, as the counter can only be filled once.
            foreach (var c in e.Data.Behavior.Conditions)
                if ((c.FirstType == EnemyAI.ConditionType.FirstMove || c.SecondType == EnemyAI.ConditionType.FirstMove) && c.Satisfactory(p, e))
                {
                    State.WaitCounterMaximum();
                    break;
                }
        }
    }

    /// <summary>Slides onto the field (0.4 s) and may be targeted from its start.</summary>
    public sealed class ActionSlideIn : EnemyActionTask
    {
        /// <summary>
        /// Scene time before which the task may not end.
        /// </summary>
        private float _ends;

        protected override void OnExecute()
        {
            State.IsTarget = true;
            _ends = BattleManager.SceneTime + 0.4f;
            Enemy?.Figure?.PlayEntry(0.4f, hop: false);
        }

        protected override void OnUpdate()
        {
            // Needs all three: the time has passed, the figure has finished entering, and the
            // fight is on. Started at scene time 10, it ends at 10.4 at the earliest, and later if
            // the fight has not begun. A missing figure counts as having entered.
            if (BattleManager.SceneTime >= _ends && Enemy?.Figure is not { IsEntering: true } && Scene is { IsFight: true }) EndAction();
        }
    }

    /// <summary>
    /// The hop from the place the enemy was made to its place in the fight, 0.6 s. It need not ask
    /// for IsFight as ActionSlideIn does, because ActionSetup sends StepIn only during the fight.
    /// </summary>
    public sealed class ActionStepIn : EnemyActionTask
    {
        private float _ends;

        protected override void OnExecute()
        {
            _ends = BattleManager.SceneTime + 0.6f;
            Enemy?.Figure?.PlayEntry(0.6f, hop: true);
        }

        protected override void OnUpdate()
        {
            if (BattleManager.SceneTime >= _ends && Enemy?.Figure is not { IsEntering: true }) EndAction();
        }

        protected override void OnStop(bool interrupted)
        {
            // Clears the troop's switch time whether the step ended or was cut short; the test
            // lets the task stop without a battle.
            if (BattleManager.HasBattle && BattleManager.Data.Wave.StrikeTroop is { } t) t.SwitchTime = 0;
        }
    }

    /// <summary>In battle: the hits it takes and its motion marks play out only while this runs.</summary>
    public sealed class ActionTrigger : EnemyActionTask
    {
        protected override string DefaultLabel => "Trigger";

        protected override void OnExecute()
        {
            // IsBattle is also what PlayingMotion asks for, so an attack counts as playing only
            // between here and OnStop.
            State.IsBattle = true;
            State.IsTarget = true;
        }

        protected override void OnUpdate() => Enemy?.CallTriggerEvent();

        protected override void OnStop(bool interrupted)
        {
            // Both flags fall however the state is left, so an enemy that dies or is interrupted
            // can't stay a target.
            State.IsBattle = false;
            State.IsTarget = false;
        }
    }

    /// <summary>The battle watch: the weapon-girl picture, the scene's clean-up, its death and the party's defeat.</summary>
    public sealed class ActionUpdate : EnemyActionTask
    {
        protected override string DefaultLabel => "UPDATE";

        protected override void OnUpdate()
        {
            if (Enemy is not { } e || Scene is not { } scene) return;
            // Comes before the checks below, so a death caused by this update is seen in the same
            // frame.
            e.Update(Time.DeltaTime);
            // The scene's clean-up marks this enemy down and dead whatever its own HP, and the
            // test of IsDead below then sends it to its fall in the same update.
            if (scene.IsEnemyDead)
            {
                e.Data.IsDown = true;
                e.Data.IsDead = true;
            }
            // IsFinished is set by the time limit, the self-destruction and the guild result,
            // after which no event may pull the graph away. A guild monster gets neither Dead nor
            // Victory from here.
            if (State.IsFinished || e.Data.IsGuildMonster) return;
            if (e.Data.IsDead)
            {
                // Two different marks: Data.IsDead says that the enemy has died, State.IsDead that
                // ActionDead has begun. The event repeats until the second is set. Death is tested
                // first, so it wins over the party's defeat in the same frame.
                if (!State.IsDead) State.SendEvent(EventKey.Dead);
            }
            else if (scene.IsDefeat && !State.IsVictory) State.SendEvent(EventKey.Victory);
        }
    }

    /// <summary>Success (the cycle holds) while a drive or the party's time stop runs.</summary>
    public sealed class ActionPause : EnemyActionTask
    {
        /// <summary>
        /// Kept from one run to the next: true while this task holds the figure still, so Pause and
        /// Resume are each called once per hold and not every frame.
        /// </summary>
        private bool _isPause;

        protected override string DefaultLabel => "Pause";

        protected override void OnExecute()
        {
            if (Scene is { } s && (s.IsPyrelDrive || s.IsPlayerTheWorld))
            {
                if (!_isPause)
                {
                    _isPause = true;
                    Enemy?.Figure?.Pause();
                }
                EndAction(true);
                return;
            }
            // Reached only when nothing holds the enemy any more; the figure resumes in the first
            // such run.
            if (_isPause)
            {
                _isPause = false;
                Enemy?.Figure?.Resume();
            }
            EndAction(false);
        }
    }

    /// <summary>Success while a mez buff holds the enemy.</summary>
    public sealed class EnemyMez : EnemyActionTask
    {
        /// <summary>
        /// Kept after the first successful lookup; while it is null, each run looks again.
        /// </summary>
        private IndividualBuff? _buff;

        protected override string DefaultLabel => "Mez";

        protected override void OnExecute()
        {
            if (Enemy is not { } e || !BattleManager.HasBattle)
            {
                EndAction(false);
                return;
            }
            _buff ??= BattleManager.Data.BuffSkill.EnemyBuff(e.Data.WaveEnemyId);
            if (_buff is not null && _buff.IsEffect(Skill.Parameter.Mez))
            {
                // Only the first run under the buff resets the wait and shows the waiting pose;
                // doing so every frame would restart the pose again and again.
                if (!e.Data.IsMez)
                {
                    State.ResetWait();
                    e.Figure?.PlayWait();
                    e.Data.IsMez = true;
                }
                EndAction(true);
                return;
            }
            // Cleared as soon as the buff no longer holds, so the next mez resets the wait anew.
            e.Data.IsMez = false;
            EndAction(false);
        }
    }

    /// <summary>
    /// Gives the guard one frame's worth of recovery per run and ends at once, so its speed rests
    /// on being run once per frame.
    /// </summary>
    public sealed class ActionGuardCounter : EnemyActionTask
    {
        protected override void OnExecute()
        {
            Enemy?.Data.Guard.RecoverGuardPoint(Time.DeltaTime);
            EndAction();
        }
    }

    /// <summary>
    /// Passes the same frame time first to the recovery of break points, then to the break's
    /// timeout; like ActionGuardCounter it must run once per frame.
    /// </summary>
    public sealed class ActionGuardRecover : EnemyActionTask
    {
        protected override void OnExecute()
        {
            if (Enemy?.Data.Guard is { } g)
            {
                g.RecoverBreakPoint(Time.DeltaTime);
                g.TimeoutBreak(Time.DeltaTime);
            }
            EndAction();
        }
    }

    /// <summary>Failure when the interval is full (attack now); success while counting on.</summary>
    public sealed class ActionAttackCounter : EnemyActionTask
    {
        protected override void OnExecute()
        {
            // Without an enemy this ends as "counting on", so no attack is begun.
            if (Enemy is not { } e)
            {
                EndAction();
                return;
            }
            // A figure whose clip has run out goes back to its waiting pose, so it does not stand
            // in the last frame of an attack.
            if (e.Figure is { } f && !f.IsPlaying()) f.PlayWait();
            if (State.SufficientWaitCount)
            {
                EndAction(false);
                return;
            }
            // Only peeks: ActionAttackSelect takes the entry off the queue when it chooses. A
            // no-wait follow-up skips the interval only if its action exists and that action's
            // condition is not at its limit.
            var head = State.NextActionPeek();
            if (head is { Number: > 0, Nowait: true } && e.Data.Behavior.FindAction(head.Number) is { } a
                && !e.Data.Behavior.Conditions[a.ConditionIndex].IsLimit)
            {
                // Fills the counter but still reports success, so the attack is let through by the
                // SufficientWaitCount test of the next run, not of this one.
                State.WaitCounterMaximum();
                EndAction();
                return;
            }
            // Added after the test above, so an interval that fills up in this run is noticed in
            // the next.
            State.AddWaitCounter(Time.DeltaTime);
            EndAction();
        }
    }

    /// <summary>
    /// Fails only for a guild monster whose HP is empty. An ordinary enemy passes even at 0 HP,
    /// since its death goes through ActionUpdate, and so does a missing enemy.
    /// </summary>
    public sealed class ActionExecCheck : EnemyActionTask
    {
        protected override void OnExecute() => EndAction(Enemy is not { Data.IsGuildMonster: true } e || !e.Data.HpEmpty);
    }

    /// <summary>Chooses the action: the forced queue, then the mirrored co-op record, then the first satisfied condition.</summary>
    public sealed class ActionAttackSelect : EnemyActionTask
    {
        protected override void OnExecute()
        {
            // With no main player, or one whose HP is empty, the enemy looks away and chooses
            // nothing; the task succeeds all the same.
            if (Main is not { } p || p.Data.Weapon.Data.HpEmpty) State.LookTarget = false;
            else SelectAttackAction(State, p);
            EndAction();
        }

        /// <summary>
        /// Leaves its choice in state.AttackAction. Each of the three sources is tried only when
        /// the one before gave no usable action.
        /// </summary>
        public static void SelectAttackAction(EnemyState state, Player main)
        {
            if (state.Enemy is not { } e) return;
            var behavior = e.Data.Behavior;
            // The entry leaves the queue even if it proves unusable, so a bad follow-up can't
            // block later choices. A Number of 0 or less means no forced action.
            var head = state.NextActoinDequeue();
            if (head.Number > 0)
            {
                state.AttackAction = behavior.FindAction(head.Number);
                // A forced action stands only if it was found and its condition is below its
                // limit; otherwise it is cleared and the next source is tried.
                if (state.AttackAction is not null && state.AttackCondition is { IsLimit: false }) return;
                state.AttackAction = null;
            }
            state.SyncAction = behavior.FirstSyncAction();
            if (state.SyncAction is { } sync)
            {
                state.AttackAction = behavior.FindAction(sync.ActionNumber);
                // On success SyncAction stays set, which tells ActionAttackFinish that this attack
                // is a mirrored one and must be marked performed at its end.
                if (state.AttackAction is not null && state.AttackCondition is { IsLimit: false }) return;
                // A record that can't be played here is marked performed at once, as if it had
                // run, and the choice goes on without it.
                sync.Performed = true;
                state.SyncAction = null;
                state.AttackAction = null;
            }
            foreach (var c in behavior.Conditions)
            {
                // List order is priority, and a satisfied condition that selects no action passes
                // the turn on. If the first is unsatisfied, the second satisfied but without an
                // action and the third gives one, the third's action is taken.
                if (!c.Satisfactory(main, e)) continue;
                state.AttackAction = c.SelectAction();
                if (state.AttackAction is not null) return;
            }
        }
    }

    /// <summary>
    /// Decides whether the warning blink is due: with a living main player the enemy looks at its
    /// target, otherwise SkipBlink makes ActionAttackNotice fail.
    /// </summary>
    public sealed class ActionAttackTarget : EnemyActionTask
    {
        protected override void OnExecute()
        {
            if (Main is not { } p || p.Data.Weapon.Data.HpEmpty) State.SkipBlink = true;
            else State.LookTarget = true;
            EndAction();
        }
    }

    /// <summary>
    /// Starts the warning blink and succeeds, or fails when SkipBlink says that there is to be
    /// none. It does not wait for the tween to finish.
    /// </summary>
    public sealed class ActionAttackNotice : EnemyActionTask
    {
        protected override void OnExecute()
        {
            if (State.SkipBlink)
            {
                EndAction(false);
                return;
            }
            // The tween is made with SetAutoKill(false), so it outlives its end and later blinks
            // restart it instead of building a new one.
            if (State.BlinkTween is { IsActive: true } blink) blink.Restart();
            else
            {
                // The lambda captures this local and so holds on to the state, not to the task.
                var state = State;
                // Runs from 1, the brightest tint, down to 0.5, the figure's own colour, so a
                // finished blink leaves no tint behind.
                State.BlinkTween = Tweens.Value(1f, 0.5f, BlinkSeconds, v => SetColor(state, v))
                    .SetEase(Ease.InBounce).SetAutoKill(false);
            }
            // Set after a blink as well, so another run fails instead of blinking twice until the
            // flag is cleared.
            State.SkipBlink = true;
            EndAction();
        }

        public const float BlinkSeconds = 0.4f;

        /// <summary>A grey tint of the figure (the tint shader's 0.5 is its own colour); a guild monster gone red stays red.</summary>
        public static void SetColor(EnemyState state, float value)
        {
            if (state.Enemy is not { } e || e.Data.GuildMonsterColorChanged) return;
            // The value goes to red, green and blue alike with alpha 1: 0.75 gives (0.75, 0.75,
            // 0.75, 1). Figures without a bone keep their look.
            if (e.Figure is IEnemyBoneFigure { Bone: { } bone }) bone.SetMaterialColor(new Color(value, value, value, 1));
        }
    }

    /// <summary>Plays the attack clip; its "SM_AtkHit" mark lands the blow. A special attack shows its warning meanwhile.</summary>
    public sealed class ActionAttackMotion : EnemyActionTask
    {
        /// <summary>
        /// Marks an action without a clip: the name is still stored in MotionName, but nothing is
        /// played. Compared without regard to case.
        /// </summary>
        public const string NoneMotionName = "none";

        /// <summary>The drive's own gradient, for an element without a master record (a fixture battle has none).</summary>
        public const string DefaultLine = "gradient_0";

        /// <summary>The line gradient of a special attack: the element's drive colour.</summary>
        public static string SpecialLine(int elementId) =>
            Vorel.MasterData.GetElement(elementId)?.pyrel_drive_effect_color is { Length: > 0 } line ? line : DefaultLine;

        /// <summary>Whether the enemy's attack still plays: it is in the fight and its figure plays the attack's clip.</summary>
        public static bool PlayingMotion(Enemy e) =>
            e.State is { IsBattle: true, MotionName: { } m } && e.Figure is { } f && f.IsPlaying(m);

        protected override void OnExecute()
        {
            // A MotionName already set means that an attack has begun, so a second start fails
            // here, as does a start without a chosen action.
            if (State.MotionName is not null || State.AttackAction is not { } a)
            {
                EndAction(false);
                return;
            }
            if (a.Name.Length > 0) BattleManager.Cue(new BattleCue(BattleCueKind.ActionName, Text: a.Name, Enemy: Enemy));
            if (a.BgClipName.Length > 0) BattleManager.Cue(new BattleCue(BattleCueKind.BackgroundClip, Text: a.BgClipName));
            // Set for "none" too, before the clip starts, because ConditionAttack and
            // PlayingMotion ask the figure for the clip by this name.
            State.MotionName = a.MotionName;
            if (!a.MotionName.Equals(NoneMotionName, StringComparison.OrdinalIgnoreCase)) Enemy?.Figure?.Play(a.MotionName);
            if (a.SpecialEffect && Enemy is { } e)
                BattleManager.Cue(new BattleCue(BattleCueKind.EnemySpecial,
                    Text: SpecialLine(e.Data.ElementId), Enemy: e));
            EndAction();
        }
    }

    /// <summary>After the attack: its buff and special skill, the use count, the follow-up, the co-op record.</summary>
    public sealed class ActionAttackFinish : EnemyActionTask
    {
        /// <summary>
        /// True when the current attack came from a mirrored co-op record or has already been
        /// recorded; SaveSyncAction reads it so that a mirrored heal is not recorded again.
        /// </summary>
        private bool _syncAction;

        protected override void OnExecute()
        {
            // With nothing to finish the wait is still reset, so the cycle can begin again.
            if (Enemy is not { } e || State.AttackAction is not { } a)
            {
                State.ResetWait();
                EndAction();
                return;
            }
            _syncAction = State.SyncAction is not null;
            var data = BattleManager.Data;
            // Buff 0 is a valid one; only a negative number means none.
            if (a.BuffNumber >= 0)
            {
                var buff = data.BuffSkill.Item(a.BuffNumber);
                if (buff.IsCountType) CounterSkill(e, buff);
                else if (buff.IsInstantType) InstantSkill(buff);
            }
            var skill = a.Skill;
            // A NoWait action uses up no wait cycle and has no skill to apply, but it is still
            // counted and queues its follow-up below.
            if (skill.Type != EnemyAI.SkillType.NoWait)
            {
                State.UseWaitCounterCycle();
                switch (skill.Type)
                {
                    case EnemyAI.SkillType.HealAddition:
                        // The value is an amount of HP, its fraction cut off. Only the two heals
                        // are recorded for the co-op partners.
                        e.Data.HealHp((long)skill.Value);
                        SaveSyncAction(e, a);
                        break;
                    case EnemyAI.SkillType.HealMultiply:
                        // The value is a share of the maximum HP, rounded down: 0.25 of 1001 is
                        // 250.25 and heals 250.
                        e.Data.HealHp((long)Math.Floor(skill.Value * (double)e.Data.HpMax));
                        SaveSyncAction(e, a);
                        break;
                    case EnemyAI.SkillType.BreakRecovery:
                        // Does nothing unless the guard is broken, where GuardRecovery resets the
                        // timer in either case.
                        if (e.Data.Guard.IsBreak) e.Data.Guard.ResetBreakTimer();
                        break;
                    case EnemyAI.SkillType.GuardRecovery:
                        e.Data.Guard.ResetBreakTimer();
                        break;
                    case EnemyAI.SkillType.PyrelAbsorb:
                        // This break leaves only the switch: a resisted absorb drains nothing, yet
                        // the attack is counted and finished as usual. Without a last target, or
                        // when the skill breaks resistance, the drain goes ahead.
                        if (e.LastTargetPlayer is { } t && t.RepelSkill(Skill.Parameter.PyrelAbsorb) && !Resisted(t, skill.RepelBreak)) break;
                        data.Pyrel.UseCountForOldStyle((int)skill.Value);
                        BattleManager.Cue(new BattleCue(BattleCueKind.PyrelDrain));
                        break;
                    case EnemyAI.SkillType.EnableSkill:
                        e.Data.Skills.EnabelSkill((int)skill.Value, true);
                        break;
                    case EnemyAI.SkillType.DisableSkill:
                        e.Data.Skills.EnabelSkill((int)skill.Value, false);
                        break;
                }
            }
            // Counted whatever came of the buff and the skill, even when the player resisted.
            State.AttackCondition!.UseCount++;
            // ActionAttackSelect takes this number before any other source at its next choice, and
            // ignores it if it is 0 or less.
            State.NextActionEnqueue(a.NextNumber, false);
            UI.BattleDebug.AddBehavior(State);
            if (State.SyncAction is { } sync)
            {
                sync.Performed = true;
                State.SyncAction = null;
            }
            // The event leads to ActionDestruct, so the task returns without ending itself,
            // resetting the wait or showing the waiting pose.
            if (skill.Type == EnemyAI.SkillType.Destruct)
            {
                State.SendEvent(EventKey.Destruct);
                return;
            }
            State.ResetWait();
            e.Figure?.PlayWait();
            EndAction();
        }

        /// <summary>
        /// Puts a lasting enemy buff on the party. Resistance is tested before anything is spawned,
        /// against the player the enemy last aimed at, even when the buff is meant for all.
        /// </summary>
        internal static void CounterSkill(Enemy e, BuffSkillData skill)
        {
            if (skill.Target != Skill.Target.Player) return;
            var p = e.LastTargetPlayer;
            if (p is not null && p.RepelSkill(skill.Parameter) && !Resisted(p, skill.RepelBreak)) return;
            // A second defence, only against a PyrelLock: it holds even if the skill breaks
            // ordinary resistance, hence the fixed false, which shows the plain resist label.
            if (BanPyrelLock(skill, p))
            {
                Resisted(p!, false);
                return;
            }
            // A buff for all needs no target; a single one without a last target spawns nothing.
            if (skill.Range == Skill.Range.All) BattleManager.Data.BuffSkill.StatusSpawn(skill);
            else if (skill.Range == Skill.Range.Single && p is not null) BattleManager.Data.BuffSkill.StatusSpawn(skill, p);
            // Shown on the main player whoever was hit; ids below 1 mean no effect.
            if (skill.EffectID >= 1 && BattleManager.Data.Players.MainPlayer is { } main)
                BattleManager.Cue(new BattleCue(BattleCueKind.Effect, skill.EffectID, Player: main));
        }

        /// <summary>An instant enemy buff: only a stun of the party does anything here.</summary>
        public static void InstantSkill(BuffSkillData skill)
        {
            if (skill.Target == Skill.Target.Player && skill.Parameter == Skill.Parameter.Stun) PlayerStun(skill);
        }

        /// <summary>Pushes the party's wait gauges back: all of them, or the one in front; each may resist first.</summary>
        public static void PlayerStun(BuffSkillData skill)
        {
            // With another kind of arithmetic the stun has no meaning here, so no gauge is touched
            // and no label shown.
            if (skill.MathType is not (Skill.MathType.Addition or Skill.MathType.Multiply)) return;
            var players = BattleManager.Data.Players;
            if (skill.Range == Skill.Range.All)
            {
                foreach (var m in players.List)
                {
                    if (m.RepelSkill(skill.Parameter))
                    {
                        // The label appears only for the member in front. Its result is not used,
                        // because RepelBreak must decide for the members behind her as well, who
                        // show none.
                        if (m.Data.Roll.IsMain()) Resisted(m, skill.RepelBreak);
                        if (!skill.RepelBreak) continue;
                    }
                    Stun(m, skill);
                }
            }
            else if (skill.Range == Skill.Range.Single && players.MainPlayer is { } main)
            {
                if (main.RepelSkill(skill.Parameter) && !Resisted(main, skill.RepelBreak)) return;
                Stun(main, skill);
            }
        }

        private static void Stun(Player m, BuffSkillData skill)
        {
            // Addition passes a whole number, the fraction cut off (2.9 becomes 2); Multiply
            // passes the value as it is.
            if (skill.MathType == Skill.MathType.Addition) m.Data.Wait.Stun(m, (int)skill.ParameterAdditionalValue);
            else m.Data.Wait.Stun(m, skill.ParameterAdditionalValue);
        }

        /// <summary>The label over a member who resisted; true when the skill breaks through all the same.</summary>
        private static bool Resisted(Player p, bool repelBreak)
        {
            BattleManager.Cue(new BattleCue(BattleCueKind.Attention, Text: repelBreak ? "InSkillAntiResist" : "InSkillResist", Player: p));
            return repelBreak;
        }

        /// <summary>
        /// True only for a PyrelLock aimed at a known player who repels it by PyrelLockPurge.
        /// </summary>
        public static bool BanPyrelLock(BuffSkillData skill, Player? p) =>
            p is not null && skill.Parameter == Skill.Parameter.PyrelLock && p.RepelSkill(Skill.Parameter.PyrelLockPurge);

        public static bool CanPyrelLock(BuffSkillData skill, Player? p) => p is null || !p.RepelSkill(Skill.Parameter.PyrelLockPurge);

        private void SaveSyncAction(Enemy e, EnemyAIAction a)
        {
            // Records only in a co-op battle and at most once per attack; the flag also keeps out
            // attacks that were themselves mirrored.
            if (BattleManager.Data.Scene.IsMulti && !_syncAction)
            {
                e.Data.Behavior.AddSyncAction(e.Data.WaveEnemyId, a.Number);
                _syncAction = true;
            }
        }
    }

    /// <summary>Ends on the next frame: the attack cycle comes round once per frame.</summary>
    public sealed class ActionNextFrame : ActionTask
    {
        private int _frame;

        protected override string DefaultLabel => "NextFrame";

        protected override void OnExecute() => _frame = Time.FrameCount;

        protected override void OnUpdate()
        {
            // Compares frame numbers because an update can come in the very frame the task began.
            // Ending then would let the cycle run twice in one frame and count that frame's time
            // twice.
            if (Time.FrameCount != _frame) EndAction();
        }
    }

    /// <summary>
    /// Sets IsFinished, which silences ActionUpdate, and rests the figure. Resume comes first, as
    /// ActionPause may have left it halted. It never ends itself.
    /// </summary>
    public sealed class ActionTimeLimit : EnemyActionTask
    {
        protected override void OnExecute()
        {
            State.IsFinished = true;
            Enemy?.Figure?.Resume();
            Enemy?.Figure?.PlayWait();
        }
    }

    /// <summary>
    /// IsVictory stops ActionUpdate from sending Victory again, but IsFinished stays as it was, so
    /// a death can still be reported.
    /// </summary>
    public sealed class ActionVictory : EnemyActionTask
    {
        protected override void OnExecute()
        {
            State.IsVictory = true;
            Enemy?.Figure?.Resume();
            Enemy?.Figure?.PlayWait();
        }
    }

    /// <summary>The fall, after a running drive and, at the battle's end, the scene's clean-up; then rest and the stock's next enemy.</summary>
    public sealed class ActionDead : EnemyActionTask
    {
        public const int KillSound = 48;
        public const float RunTime = 0.6f;
        /// <summary>
        /// Seconds from the start of the fall. Keep them ascending: they are played by index, so an
        /// earlier time behind a later one would wait for it.
        /// </summary>
        public static readonly float[] KillSoundDelays = [0f, 0.1f, 0.2f];

        // A fallen enemy stays in this state.
        protected override void OnExecute()
        {
            // Set at once, even without an enemy, since ActionUpdate sends Dead until it sees
            // this.
            State.IsDead = true;
            if (Enemy is { } e) Run(ThenStay(EnemyDead(e)));
        }

        /// <summary>
        /// Waits out a running drive, then, if the battle is over, the clean-up. After that it
        /// takes one of three ways: the guild boss's fall, the runaway's exit, or the ordinary
        /// death. All three meet again at the survivor count.
        /// </summary>
        private static IEnumerator EnemyDead(Enemy e)
        {
            var scene = BattleManager.Data.Scene;
            // The marker shows again for whoever the party strikes next.
            if (UI.BattleScreen.Current is { Started: true } screen) screen.Field.Marker.SetVisible(true);
            while (scene.IsPyrelDrive) yield return null;
            while (scene.IsFinished && !scene.IsEnemyDead) yield return null;
            if (e.Data.LastMessage.Length > 0) BattleManager.Cue(new BattleCue(BattleCueKind.ActionName, Text: e.Data.LastMessage, Enemy: e));
            // A drive makes ActionPause halt the figure, and a halted figure could not play its
            // fall.
            e.Figure?.Resume();
            if (!e.Data.Runaway && !scene.IsGuild)
            {
                BattleManager.Cue(new BattleCue(BattleCueKind.Effect, 25, Enemy: e));
                e.Figure?.PlayDead();
            }
            if (scene.IsGuild)
            {
                // The guild boss falls but stays on the field for the guild result.
                UI.Guild.GuildBoss.Down(e);
                while (UI.Guild.GuildBoss.IsFalling(e)) yield return null;
            }
            else if (e.Data.Runaway)
            {
                // A runaway gets neither the death effect nor the kill sounds; the wait ends when
                // the figure stops running, or at once without a figure.
                e.Figure?.PlayRunaway(RunTime);
                while (e.Figure is { IsRunning: true }) yield return null;
            }
            else
            {
                // The fall's kill sound three times, 0.1 s apart, the first at once; then the fall to its end.
                var start = BattleManager.SceneTime;
                var kills = 0;
                while (true)
                {
                    var t = BattleManager.SceneTime - start;
                    // A loop and not a single test, so a long frame catches up: after the first
                    // sound at 0 s, a next frame at 0.25 s plays the other two together.
                    while (kills < KillSoundDelays.Length && t >= KillSoundDelays[kills])
                    {
                        BattleManager.Cue(new BattleCue(BattleCueKind.SoundEffect, KillSound, Enemy: e));
                        kills++;
                    }
                    // Leaves only when all the sounds are out and the figure has faded; without a
                    // figure that is after 0.2 s.
                    if (kills == KillSoundDelays.Length && e.Figure is not { IsFading: true }) break;
                    yield return null;
                }
            }
            var troop = BattleManager.Data.Wave.StrikeTroop;
            // Counted before StockMake brings in the next enemy, so the display shows who is left
            // at this point; 0 without a troop.
            BattleManager.Cue(new BattleCue(BattleCueKind.Counter, Value: troop?.SurvivorCount ?? 0, Text: "enemy"));
            // A guild battle's earlier waves make way for the next, as in any battle.
            if (!scene.IsGuild || BattleManager.Data.Wave.IsNext()) e.Torpidity();
            troop?.StockMake();
        }
    }

    /// <summary>
    /// The enemy's own end after a Destruct skill, with no fall, run or kill sound. It never ends
    /// itself, like ActionDead.
    /// </summary>
    public sealed class ActionDestruct : EnemyActionTask
    {
        protected override void OnExecute()
        {
            // Set before the enemy is killed, so that ActionUpdate does not answer the death with
            // a Dead event and start ActionDead on top of this.
            State.IsFinished = true;
            if (Enemy is { } e) Run(ThenStay(Destruct(e)));
        }

        private static IEnumerator Destruct(Enemy e)
        {
            var scene = BattleManager.Data.Scene;
            if (UI.BattleScreen.Current is { Started: true } screen) screen.Field.Marker.SetVisible(true);
            // The kill, the dead action and the entry in DestructEnemys all come before the first
            // wait, so they are done even if the battle ends meanwhile.
            e.Data.Kill();
            e.DeadAction(0);
            BattleManager.Data.Basic.DestructEnemys.Add(e.Data.WaveEnemyId);
            // At the battle's end the scene's clean-up comes first, as for a fall.
            while (scene.IsFinished && !scene.IsEnemyDead) yield return null;
            if (e.Data.LastMessage.Length > 0) BattleManager.Cue(new BattleCue(BattleCueKind.ActionName, Text: e.Data.LastMessage, Enemy: e));
            var troop = BattleManager.Data.Wave.StrikeTroop;
            BattleManager.Cue(new BattleCue(BattleCueKind.Counter, Value: troop?.SurvivorCount ?? 0, Text: "enemy"));
            // After the count as in ActionDead, but in guild battles too, and before the stock
            // makes its next enemy.
            e.Torpidity();
            troop?.StockMake();
        }
    }

    /// <summary>
    /// Ends the enemy's part for the guild result: IsFinished silences ActionUpdate, the figure
    /// goes to its waiting pose and, if the overlay is open, the boss is moved to it. The task then
    /// stays.
    /// </summary>
    public sealed class ActionGuildResult : EnemyActionTask
    {
        protected override void OnExecute()
        {
            State.IsFinished = true;
            if (Enemy is not { } e) return;
            e.Figure?.PlayWait();
            // The boss stands just below the guild result overlay, in front of its backdrop.
            if (UI.Guild.GuildResult.Current is { } overlay) UI.Guild.GuildBoss.ToResult(e, overlay.EnemySortingOrder);
        }
    }
}

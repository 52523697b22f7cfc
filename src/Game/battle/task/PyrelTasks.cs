using System.Collections;
using Platform;
using Platform.Graphs;

namespace BattleEngine.Task.Pyrel
{
    /// <summary>The drive branch's tasks; each acts on the member in front when it runs.</summary>
    public abstract class PyrelActionTask : BattleTask
    {
        protected static Player? Member => BattleManager.HasBattle ? BattleManager.Data.Players.MainPlayer : null;

        protected static EnemyTroop? Troop => BattleManager.HasBattle ? BattleManager.Data.Wave.StrikeTroop : null;
    }

    /// <summary>Success when nothing can be hit, so the graph can skip the drive.</summary>
    public sealed class ActionRestrict : PyrelActionTask
    {
        protected override string DefaultLabel => "Restrict";

        protected override void OnExecute() => EndAction(Troop is not { } t || !t.Enemies.Exists(e => e.IsTargetAttack()));
    }

    /// <summary>Raises the drive flag for as long as its state runs; the enemies pause meanwhile.</summary>
    public sealed class ActionPyrelDrive : PyrelActionTask
    {
        protected override string DefaultLabel => "PyrelDriveFlag";

        // No pause under a drive's cut-ins: the menu comes back with the fight.
        protected override void OnExecute()
        {
            var scene = BattleManager.Data.Scene;
            scene.IsPyrelDrive = true;
            scene.MenuOpenable = false;
        }

        protected override void OnStop(bool interrupted)
        {
            if (!BattleManager.HasBattle) return;
            var scene = BattleManager.Data.Scene;
            scene.IsPyrelDrive = false;
            scene.MenuOpenable = scene.IsFight;
        }
    }

    /// <summary>The drive charge: 1.5 s of scaled time.</summary>
    public sealed class ActionCharge : PyrelActionTask
    {
        private float _counter;

        protected override void OnExecute()
        {
            _counter = 0;
            BattleManager.Cue(new BattleCue(BattleCueKind.Effect, 13, Player: Member));
        }

        protected override void OnUpdate()
        {
            _counter += Time.DeltaTime;
            if (_counter >= 1.5f) EndAction();
        }
    }

    /// <summary>The field's camera: in toward the troop for the drive (0.8 s), back home after it (0.2 s); each ends with its tween.</summary>
    public sealed class ActionCamera : PyrelActionTask
    {
        public enum Type { Attention = 0, Back = 1 }

        public Type CameraType { get; set; }

        protected override string DefaultLabel => "PyrelCamera" + CameraType;

        private static UI.Stage? Field => UI.BattleScreen.Current is { Started: true } screen ? screen.Field : null;

        protected override void OnExecute()
        {
            if (Field is not { } field) return;
            if (CameraType == Type.Attention) field.DriveZoom();
            else field.DriveZoomBack();
        }

        protected override void OnUpdate()
        {
            if (Field?.Mover.Running is null) EndAction();
        }
    }

    /// <summary>The girl's cut-in: its set-up, then her drive voice (line 14) and the cut-in, ending once it has played.</summary>
    public sealed class ActionCutinGirl : PyrelActionTask
    {
        public enum Type { Setup = 0, Effect = 1 }

        public Type CutinType { get; set; } = Type.Effect;

        protected override string DefaultLabel => "CutinGirl" + CutinType;

        protected override void OnExecute()
        {
            if (CutinType == Type.Setup)
            {
                if (Member is { } member && UI.BattleScreen.Current is { Started: true } shown) shown.View.SetupDrive(member);
                EndAction();
                return;
            }
            if (Member is { } p) BattleManager.Cue(new BattleCue(BattleCueKind.Voice, 14, Player: p));
            BattleManager.Cue(new BattleCue(BattleCueKind.Cutin, 1, Text: "PyrelDrive"));
            RunFromNow(WaitCutin());
        }

        /// <summary>The longest a drive waits for its cut-in: one whose animation never ends must not hold the fight.</summary>
        public const float CutinLimitSeconds = 5;

        // The drive's effect and blow follow the cut-in; without a screen nothing is shown or waited for.
        private static IEnumerator WaitCutin()
        {
            var until = Time.UnscaledTime + CutinLimitSeconds;
            while (UI.BattleScreen.Current is { Started: true } screen && screen.View.Root.CutScene.PyrelDrive.IsPlaying)
            {
                if (Time.UnscaledTime >= until)
                {
                    Log.Warning("Drive cut-in: still playing after its limit, hidden");
                    screen.View.Root.CutScene.PyrelDrive.Finish();
                    yield break;
                }
                yield return null;
            }
        }
    }

    /// <summary>The member's large picture: in for her drive (damaged while her weapon is broken), off after it.</summary>
    public sealed class ActionGirl : PyrelActionTask
    {
        public enum Type { OnStage = 0, OffStage = 1 }

        public Type GirlType { get; set; }

        protected override string DefaultLabel => "PyrelGirl" + GirlType;

        protected override void OnExecute()
        {
            var girl = Member is { } p && UI.BattleScreen.Current is { Started: true } screen ? screen.Field.WeaponGirl(p) : null;
            if (girl is null)
            {
                EndAction();
                return;
            }
            if (GirlType == Type.OnStage) girl.ChangeTexture(Member!.Data.Weapon.Data.IsBreak);
            Run(GirlType == Type.OnStage ? girl.PyrelIn() : girl.PyrelOut());
        }
    }

    /// <summary>The drive's own effect over the field, followed to its end; headless it ends at once.</summary>
    public sealed class ActionEffect : PyrelActionTask
    {
        protected override void OnExecute() =>
            RunOrEnd(Member is { } p && UI.BattleScreen.Current is { Started: true } screen ? screen.Field.PyrelEffect.PlayEffect(p) : null);
    }

    /// <summary>Spends the gauge and plays the drive motion, whose impacts strike the troop.</summary>
    public sealed class ActionAttack : PyrelActionTask
    {
        protected override void OnExecute() => RunFromNow(Member is { } p ? Attack(p) : null);

        private static IEnumerator Attack(Player p)
        {
            BattleManager.Data.Pyrel.UseCount(p.Data.Pyrel);
            // The drive's hits count up in full view, even over a chain that was fading.
            BattleManager.Cue(new BattleCue(BattleCueKind.HitCounter, UI.BattleScreen.HitCounterShow));
            p.Fighter.PlayPyrel(p);
            while (p.Fighter.IsPlayingPyrel) yield return null;
            // The drive's hits land one step per frame on the enemies' trigger lists, which play only while an enemy's
            // trigger task runs: one still sliding in waits for the fight this drive holds, so its hits land after it.
            while (BattleManager.Data.Wave.StrikeTroop?.PyrelTargets.Any(e => e.PendingJobs > 0 && e.State is { IsBattle: true }) == true) yield return null;
            p.Fighter.PlayWait();
        }
    }

    /// <summary>Applies the drive's skills: breaks, heals, buffs and the mez on the enemies it hit.</summary>
    public sealed class ActionSkill : PyrelActionTask
    {
        protected override void OnExecute()
        {
            if (Member is { } p && BattleManager.HasBattle) Apply(p);
            EndAction();
        }

        internal static void Apply(Player member)
        {
            var data = BattleManager.Data;
            var troop = data.Wave.StrikeTroop;
            // One entry per hit, not per enemy: an enemy struck twice shows its stun (or its cancel) twice.
            var hitEnemies = troop is null ? [] : data.Logger.LastWave.LastHit
                .Select(h => troop.Enemies.Find(e => e.Data.WaveEnemyId == h.EnemyId)).OfType<Enemy>().ToList();
            foreach (var skill in member.Data.Pyrel.Skills.SelectList)
            {
                skill.BeforePyrelCount = data.Pyrel.BeforeUsedCount;
                if (skill.IsInstantType)
                {
                    if (skill.Target == Skill.Target.Enemy && skill.Parameter == Skill.Parameter.ForceBreak && troop is not null)
                        foreach (var e in troop.PyrelTargets) e.Data.Guard.ForceBreak();
                    else if (skill.Target == Skill.Target.Player && skill.Parameter == Skill.Parameter.Heal) Heal(member, skill);
                    else if (skill.Target == Skill.Target.Player && skill.Parameter == Skill.Parameter.CancelDebuff)
                        foreach (var prm in (Skill.Parameter[])[Skill.Parameter.Attack, Skill.Parameter.Defense, Skill.Parameter.GuardBreak, Skill.Parameter.Speed, Skill.Parameter.MotionSpeed])
                            data.BuffSkill.CancelDebuffSkill(Skill.Target.Player, prm);
                    continue;
                }
                if (skill.Target == Skill.Target.Player && skill.Range == Skill.Range.Single
                    && skill.Parameter is Skill.Parameter.TimeHeal or Skill.Parameter.DamageLimitBreak or Skill.Parameter.MotionSpeed)
                {
                    data.BuffSkill.StatusSpawn(skill, member);
                    if (skill.EffectID > 0) Effect(skill.EffectID, member);
                    continue;
                }
                if (skill.Target == Skill.Target.Enemy && skill.Parameter == Skill.Parameter.Mez)
                {
                    foreach (var e in hitEnemies)
                    {
                        var cancel = false;
                        e.PassiveSkillValue(EnemyAI.PassiveSKill.MezCancel, 0, ref cancel);
                        if (cancel) BattleManager.Cue(new BattleCue(BattleCueKind.Attention, Text: "MezCancel", Enemy: e));
                        else
                        {
                            data.BuffSkill.StatusSpawn(skill, e);
                            if (skill.EffectID >= 1) Effect(skill.EffectID, enemy: e);
                        }
                    }
                    continue;
                }
                var cancelled = false;
                if (skill.Parameter == Skill.Parameter.TheWorld && troop is not null)
                {
                    troop.SkillValue(EnemyAI.PassiveSKill.TheWorldCancel, 0, ref cancelled);
                    if (cancelled) BattleManager.Cue(new BattleCue(BattleCueKind.Attention, Text: "TheWorldCancel"));
                }
                if (skill.Parameter == Skill.Parameter.PyrelLock && member.RepelSkill(Skill.Parameter.PyrelLockPurge))
                {
                    BattleManager.Cue(new BattleCue(BattleCueKind.Attention, Text: "InSkillResist", Player: member));
                    continue;
                }
                if (cancelled) continue;
                data.BuffSkill.StatusSpawn(skill);
                if (skill.EffectID < 1) continue;
                if (skill.Target == Skill.Target.Player) Effect(skill.EffectID, member);
                else if (skill.Target == Skill.Target.Enemy)
                    foreach (var e in hitEnemies) Effect(skill.EffectID, enemy: e);
            }
            if (member.Data.Weapon.Data.HpEmpty)
            {
                member.DownLP();
                if (!member.Data.Weapon.Data.Irreversible) BattleManager.Cue(new BattleCue(BattleCueKind.LpMinus, Player: member));
            }
        }

        private static void Effect(int id, Player? member = null, Enemy? enemy = null) =>
            BattleManager.Cue(new BattleCue(BattleCueKind.Effect, id, Player: member, Enemy: enemy));

        private static void Heal(Player member, BuffSkillData skill)
        {
            int Amount(Player p) => skill.MathType switch
            {
                Skill.MathType.Addition => (int)skill.ParameterAdditionalValue,
                Skill.MathType.Multiply => (int)MathF.Ceiling(skill.ParameterAdditionalValue * p.Data.Weapon.Data.HpMax),
                _ => 0,
            };
            var targets = skill.Range == Skill.Range.All ? BattleManager.Data.Players.List : [member];
            var frontDown = member.Data.Weapon.Data.HpEmpty;
            foreach (var p in targets)
            {
                var amount = Amount(p);
                if (amount > 0) p.Recovery(amount, true);
            }
            // Only the front member's number shows, even when the whole party heals.
            var shown = Amount(member);
            if (shown > 0 && !frontDown) BattleManager.Cue(new BattleCue(BattleCueKind.HealNumber, shown, Player: member));
            BattleManager.Cue(new BattleCue(BattleCueKind.Effect, skill.Range == Skill.Range.All ? 15 : 14, Player: member));
        }
    }

    /// <summary>Hands control back to the member's own graph.</summary>
    public sealed class ActionFinish : PyrelActionTask
    {
        protected override void OnExecute()
        {
            Member?.State?.SendEvent(PlayerSendKey.PyrelFinish);
            EndAction();
        }
    }
}

using System.Collections;
using Platform;
using Platform.Graphs;

namespace BattleEngine.Task.Wave
{
    public abstract class WaveActionTask : Scene.BattleActionTask
    {
        /// <summary>The route map on screen; none headless, where the wave change goes on without it.</summary>
        protected static UI.BattleRoute? Route => UI.BattleScreen.Current is { Started: true } screen ? screen.View.Route : null;

        /// <summary>The header's wave and enemy counts for the wave now under way.</summary>
        protected static void HeaderCounts()
        {
            if (UI.BattleScreen.Current is not { Started: true } screen) return;
            var data = BattleManager.Data;
            screen.View.Root.Header.SetWaveCount(data.Wave.Data.WaveCount, data.Wave.Data.MaxCount);
            screen.View.Root.Header.SetEnemyCount(data.Wave.StrikeTroop?.SurvivorCount ?? 0);
        }
    }

    /// <summary>Sends the party on to the next field while its state runs.</summary>
    public sealed class ActionNextWave : WaveActionTask
    {
        protected override string DefaultLabel => "NextWaveFlag";

        protected override void OnExecute() => State.IsNextWave = true;

        protected override void OnStop(bool interrupted) => State.IsNextWave = false;
    }

    /// <summary>The main member's wave pose; ends once she has stopped moving (skipped after a time-out).</summary>
    public sealed class ActionMotion : WaveActionTask
    {
        protected override void OnExecute()
        {
            BattleManager.Cue(new BattleCue(BattleCueKind.HitCounter, 1));
            // Taps meanwhile land on the result's touch layer, not on the guard or the drive.
            UI.BattleResult.Current?.ShowTouch(true, State);
            RunOrEnd(State.IsTimeOut ? null : WaveMotion());
        }

        protected override void OnStop(bool interrupted)
        {
            base.OnStop(interrupted);
            UI.BattleResult.Current?.ShowTouch(false);
        }

        // The main member's large picture slides in with the stage's zoom; the members see the flag on their next
        // frame and run on, and their Move state holds until the fight resumes.
        private static IEnumerator WaveMotion()
        {
            var start = BattleManager.SceneTime;
            var zoom = UI.BattleScreen.Current is { Started: true } screen ? screen.Field.WaveZoom() : null;
            if (MainGirl() is { } girl)
            {
                yield return girl.FinishIn();
                Log.Debug(UI.BattleWeaponGirl.FinishLine);
            }
            while (zoom is { IsActive: true, IsComplete: false }) yield return null;
            while (Data.Players.MainPlayer?.State is { IsMove: false } && BattleManager.SceneTime - start < 1f) yield return null;
        }

        /// <summary>The main member's large picture on the field; none headless.</summary>
        internal static UI.BattleWeaponGirl? MainGirl()
        {
            if (Data.Players.MainPlayer is not { } main || UI.BattleScreen.Current is not { Started: true } screen) return null;
            var girl = screen.Field.WeaponGirl(main);
            if (girl is null) return null;
            girl.ChangeTexture(main.Data.Weapon.Data.IsBreak);
            return girl;
        }
    }

    public sealed class ActionFade : WaveActionTask
    {
        public enum Type { Open = 0, Close = 1 }

        public Type FadeType { get; set; }

        protected override string DefaultLabel => $"Fade [{FadeType}]";

        protected override void OnExecute()
        {
            if (UI.BattleScreen.Current is not { Started: true } screen)
            {
                EndAction();
                return;
            }
            Run(FadeType == Type.Close ? Close(screen) : Open(screen));
        }

        // Behind the closed curtain the finishing picture slides off, so the next wave opens without her. A curtain
        // already drawn by the cut-in layer (a lost girl's farewell) hides the field: the field's stays open.
        private static IEnumerator Close(UI.BattleScreen screen)
        {
            var field = screen.Field;
            if (!screen.View.Root.CutScene.Curtain.IsClosed)
            {
                Cutin("FieldCurtain");
                // The curtain's fade runs on the game's time; a stalled one must not hold the wave.
                for (var frame = 0; frame < UI.BattleWeaponGirl.SlideFrameLimit && !field.Curtain.IsClosed; frame++) yield return null;
            }
            field.ResetZoom();
            var main = Data.Players.MainPlayer;
            main?.Fighter.CompleteFade(false);
            var girl = main is not null ? field.WeaponGirl(main) : null;
            if (girl is null) yield break;
            yield return girl.FinishOut();
        }

        private static IEnumerator Open(UI.BattleScreen screen)
        {
            var cut = screen.View.Root.CutScene.Curtain;
            var open = false;
            if (cut.IsClosed) cut.Open(OpenSeconds, () => open = true);
            else
            {
                var field = screen.Field.Curtain;
                if (!field.IsShown) yield break;
                Cutin("FieldCurtain", false);
                // Its end is reported by the curtain going; a stalled fade must not hold the wave.
                for (var frame = 0; frame < UI.BattleWeaponGirl.SlideFrameLimit && field.IsShown; frame++) yield return null;
                yield break;
            }
            for (var frame = 0; frame < UI.BattleWeaponGirl.SlideFrameLimit && !open; frame++) yield return null;
        }

        public const float OpenSeconds = 0.4f;
    }

    /// <summary>
    /// The wave change behind the closed curtain: the cursor advances (the route may turn), the old troop's pictures
    /// the new one does not use are released, the new troop is loaded and made, wave skills apply, and the battle is
    /// saved (keep data and recovery point) once for the new wave.
    /// </summary>
    public sealed class ActionDataSet : WaveActionTask
    {
        private readonly LoadSlots _slots = new();

        protected override void OnExecute() => Run(DataSet());

        // The queued loads step after the routine, while it runs.
        protected override void OnUpdate()
        {
            base.OnUpdate();
            if (IsStepping) _slots.ExecuteLoadQueue();
        }

        private IEnumerator DataSet()
        {
            var data = Data;
            var asset = BattleManager.Asset;
            var old = data.Wave.StrikeTroop;
            old?.Clear();
            // The map is set up on the wave just cleared, before the cursor moves on.
            if (Route is { } route)
            {
                route.SetActive(true);
                route.Setup();
            }
            data.Wave.NextUp();
            var next = data.Wave.StrikeTroop;
            if (next is null)
            {
                Log.Error("battle: the route has no next troop");
                yield break;
            }
            data.Players.SetFighterScale(next.Data.FighterScale);
            var plan = WaveLoadPlan.Make(old, next);
            if (plan.Background is { } background) _slots.Queue(asset.LoadBackground(background));
            foreach (var id in plan.UnloadImages) _slots.Queue(asset.UnloadEnemy(id));
            foreach (var id in plan.UnloadWeaponStands) _slots.Queue(asset.UnloadEnemyWeaponStand(id));
            foreach (var id in plan.UnloadWeaponAtlases) _slots.Queue(asset.UnloadEnemyWeaponAtlas(id));
            foreach (var id in plan.UnloadNpcs) _slots.Queue(UnloadNpc(asset, id));
            while (_slots.IsLoadAsset) yield return null;
            foreach (var e in next.Enemies)
            {
                var d = e.Data;
                if (d.IsEnemyNPC)
                {
                    _slots.Queue(asset.LoadEnemyMotion(d.MotionId));
                    _slots.Queue(asset.LoadEnemyWeapon(d.WeaponTextureId, d.WeaponId));
                    _slots.Queue(asset.LoadEnemyNPC(d.NpcId));
                }
                else _slots.Queue(asset.LoadEnemy(d.ImageId));
                if (Effects is { } pool)
                    foreach (var c in d.Behavior.Conditions)
                        foreach (var a in c.Actions)
                            _slots.Queue(pool.Load(a.EffectId));
            }
            foreach (var music in plan.Music) _slots.Queue(Sound(done => Vorel.SoundController.DownloadBGM(done, music)));
            if (plan.Sounds.Length > 0) _slots.Queue(Sound(done => Vorel.SoundController.LoadSE(done, plan.Sounds)));
            data.Players.UpdateDownPlayer();
            data.Players.MainPlayer?.Fighter.CompleteFade(false);
            data.BuffSkill.WaveCount(1);
            data.Item.WaveCount(1);
            State.InitBattleTime();
            // Behind the route map the header keeps the cleared wave's counts until the map counts up.
            BattleManager.Cue(new BattleCue(BattleCueKind.Counter, Route is null ? 0 : UI.Hud.WaveCountsLater, data.Wave.Data.WaveCount, "wave"));
            while (_slots.IsLoadAsset) yield return null;
            ResetHitCounter();
            // The troop, the keep data and the snapshot each take frames of their own, so the change never stalls a frame.
            yield return next.MakeStepped();
            if (data.Wave.Data is { TurningStep: true, ChangeRoute: true }) Cutin("SecretMask");
            SkillHeal(data);
            SkillPyrelUp(data);
            KeepData.Save();
            yield return null;
            RecoveryPoint.Save();
        }

        private static UI.EffectPool? Effects => UI.BattleScreen.Current is { Started: true } screen ? screen.Field.Effects.Pool : null;

        private static IEnumerator UnloadNpc(BattleAsset asset, int id)
        {
            asset.UnloadEnemyNPC(id);
            yield break;
        }

        // The sound controller answers through its callback; a battle without a screen plays no sound and loads none.
        private static IEnumerator Sound(Action<Action> load)
        {
            if (UI.BattleScreen.Current is not { Started: true }) yield break;
            var done = false;
            load(() => done = true);
            while (!done) yield return null;
        }

        internal static void SkillHeal(BattleData data)
        {
            foreach (var p in data.Players.List)
            {
                var w = p.Data.Weapon.Data;
                if (w.IsDown) continue;
                var found = false;
                var m = p.PassiveSkillValue(Skill.Parameter.Wave_Heal, Skill.MathType.Multiply, ref found);
                var multiplied = found ? (m - 1) * w.HpMax : 0;
                var a = p.PassiveSkillValue(Skill.Parameter.Wave_Heal, Skill.MathType.Addition);
                var sum = (int)(multiplied + a);
                if (sum > 0) p.Recovery(sum, false);
            }
        }

        internal static void SkillPyrelUp(BattleData data)
        {
            var sum = 0f;
            foreach (var p in data.Players.List)
                if (!p.Data.Weapon.Data.IsDown) sum += p.PassiveSkillValue(Skill.Parameter.Wave_PyrelUP, Skill.MathType.Addition);
            if (sum > 0) data.Pyrel.AddPoint((int)sum, false);
        }
    }

    /// <summary>The route map: the turn or the straight pass where the route may turn, then the walk to the new wave.</summary>
    public sealed class ActionRoute : WaveActionTask
    {
        protected override void OnExecute() => RunFromNow(PlayRoute());

        private IEnumerator PlayRoute()
        {
            var wave = Data.Wave.Data;
            if (Route is { } route)
            {
                if (wave.TurningStep) yield return wave.ChangeRoute ? route.ChangeRoute() : route.StraightRoute();
                yield return route.PlayRoute();
            }
            BattleManager.Cue(new BattleCue(BattleCueKind.Music, Troop?.Data.Music ?? 0));
            // The map's count-up has told the header; a map whose animation never did is caught up here.
            if (Route is not null) HeaderCounts();
            Route?.SetActive(false);
        }
    }

    /// <summary>The new wave starts: the troop slides in, the first target is chosen, the party's views refresh.</summary>
    public sealed class ActionBattle : WaveActionTask
    {
        private bool _opened;

        protected override void OnExecute()
        {
            _opened = false;
            var data = Data;
            // The main member steps back onto the field in the entry flash.
            if (data.Players.MainPlayer is { } main) BattleManager.Cue(new BattleCue(BattleCueKind.Effect, 20, Player: main));
            if (data.Players.MainPlayer is { } shown)
            {
                shown.Fighter.CompleteFade(true);
                shown.Fighter.PlaySetupMotion();
            }
            Troop?.Startup();
            FirstTarget();
            foreach (var p in data.Players.List)
                if (!p.Data.Weapon.Data.IsDown) p.Recovery(0, true);
            data.Pyrel.AddPoint(0, true);
            foreach (var name in (string[])["Wave", "Ready", "Pyrel"]) Cutin(name);
            data.Players.MainPlayer?.State?.SendEvent(PlayerSendKey.Wait);
            _opened = true;
        }

        // The wave's cut-ins play one after the other before the clock starts again.
        protected override void OnUpdate()
        {
            if (_opened && !CutinsPlaying) EndAction();
        }
    }

}

namespace BattleEngine.Task
{
    /// <summary>
    /// What a wave change loads and releases: the new background when it differs, the old troop's pictures the new
    /// one does not use, the music its defence skills may switch to and its elements' hit sounds.
    /// </summary>
    public sealed record WaveLoadPlan(int? Background, int[] UnloadImages, int[] UnloadWeaponStands, int[] UnloadWeaponAtlases,
        int[] UnloadNpcs, int[] Music, int[] Sounds)
    {
        public static WaveLoadPlan Make(EnemyTroop? old, EnemyTroop next)
        {
            var before = old?.Enemies.Select(e => e.Data).ToList() ?? [];
            var after = next.Enemies.Select(e => e.Data).ToList();
            // An enemy's girl pictures and atlas are only loaded when it is drawn as a character: only those go back.
            int[] Gone(Func<EnemyData, int> id, bool npcOnly) =>
                [.. before.Where(d => !npcOnly || d.IsEnemyNPC).Select(id).Except(after.Where(d => !npcOnly || d.IsEnemyNPC).Select(id))];
            var sounds = new HashSet<int>();
            foreach (var d in after)
                if (Vorel.MasterData.GetElement(d.ElementId)?.attack_se is { } se)
                    sounds.UnionWith(se.Where(id => id >= 1)); // 0 is an element without that sound
            int[] music =
            [
                .. after.SelectMany(d => d.Skills.List)
                    .Where(s => s.Type == EnemyAI.PassiveSKill.DefenseChangeBGM && s.Value > 0)
                    .Select(s => (int)s.Value),
            ];
            return new WaveLoadPlan(old is null || old.Data.Background != next.Data.Background ? next.Data.Background : null,
                Gone(d => d.ImageId, false), Gone(d => d.WeaponTextureId, true), Gone(d => d.WeaponId, true), Gone(d => d.NpcId, true),
                music, [.. sounds]);
        }
    }

    /// <summary>Five load slots over a queue: each slot steps its routine once per pass; an emptied slot refills on the next.</summary>
    public sealed class LoadSlots
    {
        public const int ParallelLoadTaskCount = 5;

        private readonly IEnumerator?[] _slots = new IEnumerator?[ParallelLoadTaskCount];
        private readonly Queue<IEnumerator> _queue = new();

        public bool IsLoadAsset => _queue.Count > 0 || _slots.Any(s => s is not null);

        /// <summary>Whether every queued routine has been taken into a slot (the last ones may still run).</summary>
        public bool AllTaken => _queue.Count == 0;

        public void Queue(IEnumerator routine) => _queue.Enqueue(routine);

        public void ExecuteLoadQueue()
        {
            for (var i = 0; i < _slots.Length; i++)
            {
                if (_slots[i] is null && _queue.Count > 0) _slots[i] = RoutineSteps.Flat(_queue.Dequeue());
                if (_slots[i] is { } r && !r.MoveNext()) _slots[i] = null;
            }
        }
    }
}

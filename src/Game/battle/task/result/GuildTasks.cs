using System.Collections;
using Platform;
using Platform.Graphs;
using Platform.Tweening;
using Vorel;

namespace BattleEngine.Task.Result
{
    /// <summary>
    /// The guild battle's finish: the request with the battle state's outcome, the reply stored as the guild result,
    /// and the guild deck fetched again when the player's store lacks a girl of the party (the result's cards read her).
    /// </summary>
    public static class GuildFinish
    {
        /// <summary>
        /// Sends the finish and stores its reply. <paramref name="settle"/> hears whether the server settled the battle
        /// (a reply stored, or an "Error" refusal); <paramref name="end"/> ends the task, with success once stored.
        /// </summary>
        public static IEnumerator Send(ActionApi.ResultType type, SceneState state, Action<bool> settle, Action<bool> end)
        {
            var data = BattleManager.Data;
            var request = ResultActionTask.CreateGuildRequestData(state.BattleState);
            var wait = Replies.WaitIncludingErrors<Model.GuildBattleResult>(cb => ApiCall.FinishGuildBattle(data.Basic.SessionId, request, cb));
            yield return wait;
            var reply = wait.Arrived ? wait.Value : null;
            settle(reply is not null);
            if (reply is null || reply.IsError())
            {
                end(false);
                yield break;
            }
            // The result's cards read each girl's own level, karma, power and heart from the player's store: a battle
            // entered without the deck screen (resumed from home, or retired at once) may not have them yet. They are
            // fetched before the result is stored, which the overlay's load waits for.
            if (UserData.UserWeapons.Length == 0 || MissesPartyGirls(data))
            {
                var deck = Replies.Wait<Model.UserDeckData>(ApiCall.GetGuildBattleUserDeckData);
                yield return deck;
                if (deck.Arrived) UserData.SetUserDeckData(deck.Value!);
            }
            SetGuildResponseData(reply);
            end(true);
        }

        /// <summary>Whether a party member's own girl is missing from the player's store.</summary>
        public static bool MissesPartyGirls(BattleData data) =>
            data.Players.List.Any(p => p.Data.Weapon.Data is { } w && UserData.FindUserWeaponByBaseId(w.BaseId) is null);

        private static T? At<T>(T[]? array, int i) => array is not null && i >= 0 && i < array.Length ? array[i] : default;

        /// <summary>Turns a guild finish reply into <see cref="BattleData.GuildResult"/>.</summary>
        public static void SetGuildResponseData(Model.GuildBattleResult result)
        {
            var data = BattleManager.Data;
            var players = new List<ResultPlayer>();
            var party = data.Players.List;
            for (var i = 0; i < party.Count; i++)
                players.Add(new ResultPlayer { Battle = party[i], IsLost = At(result.lost_flags, i), Affection = At(result.affection_growths, i) });
            data.GuildResult = new ResultGuildBattle
            {
                Name = result.enemy_name ?? "",
                ElementId = result.enemy_element_id,
                BeforeLevel = result.enemy_before_level,
                AfterLevel = result.enemy_after_level,
                BeforeHP = result.enemy_before_hp,
                AfterHP = result.enemy_after_hp,
                MaxHP = result.enemy_max_hp,
                Score = result.score,
                Damage = result.damage,
                BasicScore = result.basic_score,
                BarrierBonusScoreRate = result.barrier_bonus_score_scale,
                DifficultyBonusScoreRate = result.difficulty_bonus_score_scale,
                Players = players,
            };
        }
    }
}

namespace BattleEngine.Task.Guild
{
    /// <summary>The base of the guild result tasks: the battle's scene facade from the graph's "scene_state".</summary>
    public abstract class GuildActionTask : BattleTask
    {
        protected SceneState State { get; private set; } = null!;

        protected override string? OnInit()
        {
            State = Blackboard.GetValue<SceneState>("scene_state")!;
            return State is null ? "the guild result graph has no \"scene_state\"" : null;
        }

        protected static UI.Guild.GuildResult? Overlay => UI.Guild.GuildResult.Current;

        /// <summary>The step of this node's type.</summary>
        protected abstract IEnumerator Steps();

        protected override void OnExecute() => Run(Steps());
    }

    /// <summary>The player retires: the fight is told its time is up and the HUD curtain closes over 0.5 s.</summary>
    public sealed class ActionGuildRetire : GuildActionTask
    {
        public const float CurtainSeconds = 0.5f;

        protected override string DefaultLabel => "ActionGuildRetire";

        protected override IEnumerator Steps()
        {
            State.BattleState = BattleState.Retire;
            BattleManager.Data.Wave.StrikeTroop?.TimeOver();
            BattleManager.Data.Players.TimeOver();
            State.AlertTime = -1;
            if (UI.BattleScreen.Current is not { } screen) yield break;
            // The curtain runs on unscaled time, so it closes while the pause still holds the battle.
            var closed = false;
            var curtain = screen.View.Curtain;
            curtain.SetColor(new Color(0, 0, 0, curtain.Color.A));
            curtain.Close(CurtainSeconds, () => closed = true);
            while (!closed) yield return null;
        }
    }

    /// <summary>
    /// The fall of the guild boss: the troop's fallen enemies may play their guild fall (which keeps them on the field),
    /// and the step ends once every one has played it.
    /// </summary>
    public sealed class ActionGuildExpire : GuildActionTask
    {
        protected override string DefaultLabel => "GuildExpire";

        protected override IEnumerator Steps()
        {
            State.IsEnemyDead = true;
            // A frame for the fallen enemies' graphs to start their fall.
            yield return null;
            while (BattleManager.Data.Wave.StrikeTroop is { } troop && troop.Enemies.Exists(e => e.Data.HpEmpty && UI.Guild.GuildBoss.IsFalling(e)))
                yield return null;
        }
    }
}

namespace BattleEngine.Task.Guild.Result
{
    /// <summary>The finishing cut-in when the boss falls.</summary>
    public sealed class ActionFinish : GuildActionTask
    {
        public enum Type
        {
            Cutin = 0,
        }

        public Type Kind { get; set; }

        protected override string DefaultLabel => "Finish" + Kind;

        protected override IEnumerator Steps()
        {
            State.IsEnemyDead = true;
            UI.BattleScreen.Current?.View.Guard.GuardLock(true);
            BattleManager.ResetDoubleSpeed();
            if (Overlay is not { } overlay) yield break;
            UI.BattleResult.Current?.Open(State);
            overlay.SetActive(true);
            overlay.Init();
            overlay.PlayCutin();
            // The boss brought to 0 falls under the cut-in (a guild boss never leaves the fight on its own).
            foreach (var e in BattleManager.Data.Wave.StrikeTroop?.Enemies ?? [])
                if (e.Data.HpEmpty) UI.Guild.GuildBoss.Down(e);
            while (!overlay.CutinFinished && overlay.IsCutinPlaying) yield return null;
        }
    }

    /// <summary>The time-up freeze (Start) and the return to normal speed over 0.2 s (Restore).</summary>
    public sealed class ActionTimeLimit : GuildActionTask
    {
        public enum Type
        {
            Start = 0, Restore = 1,
        }

        public const string CutinName = "GuildTimeup";

        public Type Kind { get; set; }

        protected override string DefaultLabel => "TimeLimit" + Kind;

        protected override IEnumerator Steps()
        {
            if (Kind == Type.Start)
            {
                var screen = UI.BattleScreen.Current;
                screen?.View.Guard.GuardLock(true);
                BattleManager.ResetDoubleSpeed();
                BattleManager.SetTimeScale(0);
                if (screen is null) yield break;
                // The time-up cut-in plays on unscaled time while the battle stands still.
                screen.View.Cutin(CutinName, 1, screen);
                while (screen.View.CutinShown is not null) yield return null;
                screen.View.Cutin(CutinName, 0, screen);
                yield break;
            }
            var tween = Tweens.Value(BattleManager.GetTimeScale(), 1, 0.2f, BattleManager.SetTimeScale).SetUpdate(true);
            while (tween.IsActive && tween.IsPlaying && !tween.IsComplete) yield return null;
            BattleManager.SetTimeScale(1);
        }
    }

    /// <summary>
    /// The guild result in steps: Switch (battle view to the overlay), Load (sounds, then the faces once the guild
    /// result is stored, at most five at once), Show (the panel), LevelUp (when the boss rose) and Wait (a tap).
    /// </summary>
    public sealed class ActionResult : GuildActionTask
    {
        public enum Type
        {
            Switch = 0, Load = 1, Show = 2, LevelUp = 3, Wait = 4,
        }

        /// <summary>How many pictures load at the same time.</summary>
        public const int Slots = 5;

        private static readonly Vorel.Sound.SE[] Sounds =
            [Vorel.Sound.SE.BtlResult, Vorel.Sound.SE.EnemyKill, Vorel.Sound.SE.EnemySkillHatsudou, Vorel.Sound.SE.Recovery];

        public Type Kind { get; set; }

        private readonly IEnumerator?[] _loadArray = new IEnumerator?[Slots];
        private readonly Queue<IEnumerator> _loadQueue = new();

        protected override string DefaultLabel => "Result" + Kind;

        public bool IsLoadAsset => _loadQueue.Count > 0 || Array.Exists(_loadArray, l => l is not null);

        /// <summary>The most loaders that ran at once in this task, for checks.</summary>
        public int MostAtOnce { get; private set; }

        protected override void OnUpdate()
        {
            StepLoaders();
            base.OnUpdate();
        }

        private void StepLoaders()
        {
            var running = 0;
            for (var i = 0; i < _loadArray.Length; i++)
            {
                if (_loadArray[i] is null && _loadQueue.Count > 0) _loadArray[i] = RoutineSteps.Flat(_loadQueue.Dequeue());
                if (_loadArray[i] is null) continue;
                running++;
                if (!_loadArray[i]!.MoveNext()) _loadArray[i] = null;
            }
            MostAtOnce = Math.Max(MostAtOnce, running);
        }

        protected override IEnumerator Steps() => Kind switch
        {
            Type.Switch => Switch(),
            Type.Load => Load(),
            Type.Show => Show(),
            Type.LevelUp => LevelUp(),
            _ => Wait(),
        };

        private IEnumerator Switch()
        {
            if (SoundManager.HasInstance)
                foreach (var key in new[] { "System_BGM_Volume", "System_SE_Volume", "System_Voice_Volume", "System_Davu_Volume" })
                    SoundManager.Instance.SetdB(0, key);
            UI.BattleResult.Current?.Open(State);
            if (Overlay is not { } overlay) yield break;
            if (!overlay.Root.GameObject.ActiveSelf)
            {
                overlay.SetActive(true);
                overlay.Init();
            }
            // The result layer's own shade would darken the boss, who stands below the overlay: the guild backdrop
            // takes its place.
            if (UI.BattleResult.Current is { } view)
            {
                view.Switch.Curtain?.GameObject.SetActive(false);
                view.Switch.PlayGuild();
            }
            var fade = overlay.BackFade();
            // The field's zoom goes back with the backdrop, so the boss walks to its place on an unzoomed stage.
            var back = UI.BattleScreen.Current?.Field.Mover.FadeBack(0.5f);
            if (BattleManager.HasBattle && BattleManager.Data.Players.MainPlayer is { } main) main.Fighter.Fade(false, 0.5f);
            while ((fade.IsActive && fade.IsPlaying && !fade.IsComplete) || back is { IsActive: true, IsComplete: false }) yield return null;
            BattleManager.SetResultInActive();
            // The fight's panels would show through the backdrop: the control field, the guild timer and menu go.
            if (UI.BattleScreen.Current is { } screen)
            {
                screen.View.Root.Control.GameObject.SetActive(false);
                screen.View.Root.GuildTimer.SetActive(false);
                screen.View.Root.GuildMenu.SetActive(false);
            }
        }

        private IEnumerator Load()
        {
            var loaded = false;
            SoundController.LoadSE(() => loaded = true, [.. Sounds.Select(s => (int)s)]);
            while (!loaded) yield return null;
            while (!BattleManager.HasBattle || BattleManager.Data.GuildResult is null) yield return null;
            foreach (var player in BattleManager.Data.GuildResult.Players)
                if (player.Battle?.Data.Weapon.Data is { } weapon) _loadQueue.Enqueue(BattleManager.Asset.LoadWeaponFaceAsset(weapon.TextureId, weapon.IsBreak));
            // The cards show her large picture and her partner's, which the fight itself does not load.
            foreach (var player in BattleManager.Data.GuildResult.Players)
                if (player.Battle is { } member)
                {
                    _loadQueue.Enqueue(BattleManager.Asset.LoadWeaponStandAsset(member.Data.Weapon.Data.TextureId, member.Data.Weapon.Data.IsBreak));
                    _loadQueue.Enqueue(BattleManager.Asset.LoadPartnerStand(member.Data.TextureId));
                }
            while (IsLoadAsset) yield return null;
        }

        private IEnumerator Show()
        {
            if (Overlay is not { } overlay || BattleManager.Data.GuildResult is not { } result) yield break;
            overlay.PlayResult(result);
            while (overlay.IsResultPlaying) yield return null;
        }

        private IEnumerator LevelUp()
        {
            if (Overlay is not { } overlay || BattleManager.Data.GuildResult is not { } result || result.BeforeLevel >= result.AfterLevel) yield break;
            overlay.PlayLevelUp(result.AfterLevel);
            while (overlay.IsLevelUpPlaying) yield return null;
        }

        private IEnumerator Wait()
        {
            State.ResultTapTaboo = false;
            State.ResultTapWait = true;
            Overlay?.SetWaiting(true);
            while (State.ResultTapWait) yield return null;
            Overlay?.SetWaiting(false);
        }
    }
}

namespace BattleEngine.Task.Guild.Result
{
    /// <summary>
    /// The guild result's tear-down before the close (the battle's own end did not run, to keep the field for the
    /// overlay): the music fades, the figures go, the battle's assets are released and the speed choice is kept.
    /// </summary>
    public sealed class ActionRelease : GuildActionTask
    {
        protected override string DefaultLabel => "GuildRelease";

        protected override IEnumerator Steps()
        {
            if (!BattleManager.HasBattle) yield break;
            yield return Scene.ActionEnd.Release(BattleManager.Data, State);
        }
    }

    /// <summary>The guild boss went down in this battle (every enemy of the troop fought is out of HP).</summary>
    public sealed class ConditionBossDown : ConditionTask
    {
        protected override bool OnCheck() =>
            BattleManager.HasBattle && BattleManager.Data.Wave.StrikeTroop is { Enemies.Count: > 0 } troop && troop.Enemies.TrueForAll(e => e.Data.HpEmpty);
    }
}

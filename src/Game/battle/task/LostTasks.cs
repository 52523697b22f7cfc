using System.Collections;
using Platform;
using Platform.Graphs;
using Vorel;

namespace BattleEngine.Task.Lost
{
    /// <summary>
    /// The base of the weapon-lost tasks: the battle's scene facade and the members whose lost flags the sequence reads
    /// (a guild battle's own result, every other battle's finish result), with the girl now shown at
    /// <see cref="SceneState.LostIndex"/>.
    /// </summary>
    public abstract class LostActionTask : BattleTask
    {
        protected SceneState State { get; private set; } = null!;

        private static readonly EngineSlot<Func<IReadOnlyList<ResultPlayer>?>?> GuildPlayersSlot =
            new(static () => BattleManager.HasBattle ? BattleManager.Data.GuildResult?.Players : null);

        /// <summary>Where a guild battle's result keeps its members: the guild result stored by its finish, else nobody is lost.</summary>
        public static Func<IReadOnlyList<ResultPlayer>?>? GuildPlayers { get => GuildPlayersSlot.Value; set => GuildPlayersSlot.Value = value; }

        protected override string? OnInit()
        {
            State = Blackboard.GetValue<SceneState>("scene_state")!;
            return State is null ? "the weapon-lost graph has no \"scene_state\"" : null;
        }

        public IReadOnlyList<ResultPlayer> ResultPlayers => PlayersOf(State);

        public static IReadOnlyList<ResultPlayer> PlayersOf(SceneState state)
        {
            if (!BattleManager.HasBattle) return [];
            if (state.BattleType == BattleType.Guild) return GuildPlayers?.Invoke() ?? [];
            return BattleManager.Data.Result?.Players ?? [];
        }

        /// <summary>The first lost member after <paramref name="from"/>, or -1.</summary>
        public static int NextLost(IReadOnlyList<ResultPlayer> players, int from)
        {
            for (var i = Math.Max(0, from); i < players.Count; i++)
                if (players[i].IsLost) return i;
            return -1;
        }

        /// <summary>The girl now shown, when the index names a member that has a battle record.</summary>
        protected WeaponData? Current
        {
            get
            {
                var players = ResultPlayers;
                var i = State.LostIndex;
                return i >= 0 && i < players.Count ? players[i].Battle?.Data.Weapon.Data : null;
            }
        }

        protected static UI.WeaponLost? CutIn => UI.BattleScreen.Current?.View.WeaponLost;
    }

    /// <summary>Finds the first lost girl: failure starts the sequence (the music fades out), success skips it.</summary>
    public sealed class ActionInit : LostActionTask
    {
        protected override void OnExecute()
        {
            var first = NextLost(ResultPlayers, 0);
            if (first < 0)
            {
                EndAction(true);
                return;
            }
            Log.Info($"Result: weapon lost at position {first}");
            State.LostIndex = first;
            SoundController.StopBGM(0.5f);
            EndAction(false);
        }
    }

    /// <summary>
    /// Closes the view: the HUD's curtain fades shut (unless it is shut already) with the result layer, which stands
    /// above it, fading out alike; the result, the figures and the guild overlay go behind it; then the cut-ins' own
    /// curtain stands in for it, opaque, and the farewells play over that.
    /// </summary>
    public sealed class ActionCurtain : LostActionTask
    {
        /// <summary>How long the curtain takes to close.</summary>
        public const float CloseSeconds = 0.5f;

        protected override void OnExecute() => RunFromNow(Close());

        private static IEnumerator Close()
        {
            if (UI.BattleScreen.Current is not { } screen) yield break;
            var curtain = screen.View.Curtain;
            var result = UI.BattleResult.Current;
            if (!curtain.IsClosed)
            {
                curtain.SetColor(new Color(0, 0, 0, 0));
                var closed = false;
                curtain.Close(CloseSeconds, () => closed = true);
                result?.FadeOut(CloseSeconds);
                while (!closed) yield return null;
            }
            // Hiding the result layer hides the guild overlay on it too.
            result?.SetActive(false);
            screen.Apply(BattleWidget.FighterMaker, DisplayAction.Hide);
            screen.Apply(BattleWidget.EnemyMaker, DisplayAction.Hide);
            var own = screen.View.WeaponLost.Curtain;
            own.SetColor(Color.Black);
            own.SetActive(true);
            curtain.SetActive(false);
        }
    }

    /// <summary>Loads the current girl's damaged large picture and her card for the cut-in.</summary>
    public sealed class ActionSetup : LostActionTask
    {
        protected override void OnExecute()
        {
            if (Current is not { } weapon || !BattleManager.HasBattle)
            {
                EndAction();
                return;
            }
            RunFromNow(BattleManager.Asset.LoadWeaponLost(weapon.TextureId, weapon.WeaponId));
        }
    }

    /// <summary>Plays the current girl's farewell to its end.</summary>
    public sealed class ActionEffect : LostActionTask
    {
        protected override void OnExecute()
        {
            if (Current is not { } weapon || CutIn is not { } cutIn)
            {
                EndAction();
                return;
            }
            RunFromNow(cutIn.Farewell(weapon.TextureId, weapon.WeaponId, weapon.VoiceId));
        }
    }

    /// <summary>Hides the cut-in; failure moves on to the next lost girl, success ends the sequence on the last one.</summary>
    public sealed class ActionFinish : LostActionTask
    {
        protected override void OnExecute()
        {
            CutIn?.SetActive(false);
            var next = NextLost(ResultPlayers, State.LostIndex + 1);
            if (next < 0)
            {
                EndAction(true);
                return;
            }
            Log.Info($"Result: weapon lost at position {next}");
            State.LostIndex = next;
            EndAction(false);
        }
    }
}

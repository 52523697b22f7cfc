using System.Collections;
using Platform;
using Platform.Graphs;
using Platform.Tweening;
using Vorel;

namespace BattleEngine.Task.Result
{
    /// <summary>
    /// The victory cut-in before the pages: the party in ranking order (the best one the MVP), the victory music, the
    /// finishing animation and the curtain opening; ends once the curtain is open and the animation lets the pages follow.
    /// </summary>
    public sealed class ActionCutin : ResultActionTask
    {
        public const float CurtainSeconds = 0.5f;

        protected override void OnExecute() => Run(CutScene());

        /// <summary>The players by ranking, lowest order first; equal orders keep their party order.</summary>
        public static List<ResultPlayer> Ranked(IEnumerable<ResultPlayer> players) => [.. players.OrderBy(p => p.Order)];

        /// <summary>Marks the best-ranked player the MVP and every other one not; returns the ranking.</summary>
        public static List<ResultPlayer> MarkMvp(ResultBattle result)
        {
            var ranked = Ranked(result.Players);
            for (var i = 0; i < ranked.Count; i++) ranked[i].IsMvp = i == 0;
            return ranked;
        }

        private static IEnumerator CutScene()
        {
            if (!BattleManager.HasBattle || BattleManager.Data.Result is not { } result) yield break;
            var ranked = MarkMvp(result);
            var view = View;
            // The stage's background carries the ranking's girls when there is a stage; else the result's own row.
            var background = UI.BattleScreen.Current?.Field.Background is { IsActiveAndEnabled: true } shown ? shown : null;
            for (var i = 0; i < ranked.Count; i++)
            {
                var weapon = ranked[i].Battle?.Data.Weapon.Data;
                var texture = weapon is null ? null
                    : (weapon.IsBreak ? BattleManager.Asset.WeaponDamageLL(weapon.TextureId) : BattleManager.Asset.WeaponStandLL(weapon.TextureId))?.texture;
                if (background is not null && i < background.Girls.Count) background.Girls.Item(i).SetImage(texture);
                else view?.SetFinishGirl(i, texture);
            }
            SoundController.PlayBGM(Vorel.Sound.BGM.Winner);
            if (view is null) yield break;
            background?.PlayFinish();
            var logger = BattleManager.Data.Logger;
            view.PlayFinish(logger.WaveLogs.Count > 0 && logger.LastWave.LastHit.Exists(h => h.IsPyrel));
            var isOpen = true;
            view.OpenCurtain(CurtainSeconds, () => isOpen = false);
            while (isOpen) yield return null;
            while (!view.IsNext || background is { IsNext: false }) yield return null;
        }
    }

    /// <summary>The switch from the battle to the result layout: music out, guard locked, battle widgets hidden, mixer levels back.</summary>
    public sealed class ActionFade : ResultActionTask
    {
        protected override void OnExecute()
        {
            Setting.HighFPSMode();
            Run(Switch());
        }

        protected override void OnStop(bool interrupted)
        {
            base.OnStop(interrupted);
            Setting.LowFPSMode();
        }

        private IEnumerator Switch()
        {
            SoundController.StopBGM(1);
            var screen = UI.BattleScreen.Current;
            screen?.View.Guard.GuardLock(true);
            // The battle's parts slide and fade out first; only then are they hidden for the result.
            if (View is { } view)
            {
                view.Open(State);
                if (screen is not null) view.Switch.Bind(screen.UI.Root);
                var layout = State.IsGuild ? view.Switch.PlayGuild() : view.Switch.Play();
                while (layout.IsActive && !layout.IsComplete) yield return null;
            }
            screen?.View.WeaponLost.Curtain.SetActive(false);
            BattleManager.SetResultInActive();
            if (SoundManager.HasInstance)
                foreach (var key in new[] { "System_BGM_Volume", "System_SE_Volume", "System_Voice_Volume", "System_Davu_Volume" })
                    SoundManager.Instance.SetdB(0, key);
            BattleManager.SetResultActive();
        }
    }

    /// <summary>Waits for a tap (or a press) on the result, with the page arrow shown meanwhile.</summary>
    public sealed class ActionTapWait : ResultActionTask
    {
        public enum Paginate
        {
            None = 0, Bonus = 1, Achieve = 2, Character = 3, Item = 4, Weapon = 5, Multi = 6, Fame = 7, Assist = 8, Valtor = 9, Materia = 10, Damage = 11,
        }

        public Paginate Page { get; set; }

        protected override string DefaultLabel => $"Tap [{Page}]";

        protected override void OnExecute()
        {
            State.ResultTapWait = true;
            State.ResultTapTaboo = false;
            Arrow(true);
            OnUpdate();
        }

        // A page with an arrow of its own shows that one, the others the result's.
        private void Arrow(bool value)
        {
            if (Page == Paginate.None || View is not { } view) return;
            UI.ResultPage? own = Page switch
            {
                Paginate.Valtor => view.Valtor,
                Paginate.Damage => view.Damage,
                Paginate.Achieve => view.Achieve,
                Paginate.Fame => view.Fame,
                Paginate.Character => view.Character,
                Paginate.Bonus => view.BonusPage,
                Paginate.Item => view.Items,
                Paginate.Weapon => view.WeaponReward,
                Paginate.Materia => view.Crystals,
                Paginate.Assist => view.Assist?.Multi,
                Paginate.Multi => view.Multi?.Bonus,
                _ => null,
            };
            if (own is not null) own.PaginateEnable(value);
            else view.Arrow?.GameObject.SetActive(value);
        }

        protected override void OnUpdate()
        {
            if (!IsRunning || (State.ResultTapWait && !State.ResultTapPress)) return;
            Arrow(false);
            EndAction();
        }
    }

    public sealed class ActionSkipButton : ResultActionTask
    {
        public bool Active { get; set; }

        protected override string DefaultLabel => $"SkipBtn [{(Active ? "True" : "False")}]";

        protected override void OnExecute()
        {
            View?.EnableSkip(Active, BattleManager.Data.Result);
            EndAction();
        }
    }
}

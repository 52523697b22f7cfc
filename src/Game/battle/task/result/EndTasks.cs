using System.Collections;
using Platform;
using Platform.Graphs;
using Platform.Tweening;
using Vorel;

namespace BattleEngine.Task.Result
{
    /// <summary>
    /// The next-quest chooser after a first clear: opened on the quests the reply offered (cached by the reply storage)
    /// unless there is no front layer or the player is in the tutorial; ends when the chooser closes. A choice wakes the
    /// quest screen on that quest and sets the skip of the remaining result.
    /// </summary>
    public sealed class ActionNextQuest : ResultActionTask
    {
        private bool _open;

        protected override void OnExecute()
        {
            if (SceneFront.Instance is not { } front || GameData.IsTutee || front.QuestSelectPop.GetCachedData() is not { Count: > 0 })
            {
                Log.Info($"Result: no next-quest chooser (front layer {SceneFront.HasInstance}, tutorial {GameData.IsTutee})");
                EndAction();
                return;
            }
            Log.Info("Result: the next-quest chooser opens");
            _open = true;
            SceneFront.TryShowQuestSelect(null, () => _open = false, (area, quest) =>
            {
                SceneParameter.data.wakeup.SetWakeQuestScene(area, quest, global::Quest.EntryType.None, false, false, "");
                State.ResultSkipAll = true;
            });
        }

        protected override void OnUpdate()
        {
            if (!_open) EndAction();
        }
    }

    /// <summary>The result's flags for the graph's branches.</summary>
    public sealed class ConditionResult : ConditionTask
    {
        public enum Flag
        {
            AutoShowNextQuest = 0, ResultSkipAll = 1,
        }

        public Flag Check { get; set; }

        protected override bool OnCheck() => Blackboard.GetValue<SceneState>("scene_state") is { } state && Check switch
        {
            Flag.AutoShowNextQuest => state.AutoShowNextQuest,
            _ => state.ResultSkipAll,
        };
    }

    /// <summary>Waits for the player's choice among the result buttons.</summary>
    public sealed class ActionChoice : ResultActionTask
    {
        protected override string DefaultLabel => "Choice";

        private int _skips;

        protected override void OnExecute() => _skips = View?.Skips ?? 0;

        protected override void OnUpdate()
        {
            // A skip tapped while the buttons wait ends the result, home.
            if (View is { Choice: UI.ResultChoice.None } view && view.Skips > _skips) view.Choice = UI.ResultChoice.Home;
            if (View is { Choice: UI.ResultChoice.None } && !State.ResultSkipAll) return;
            EndAction();
        }
    }

    /// <summary>The closing fade, then the battle's end: it is dropped and the chosen screen loads.</summary>
    public sealed class ActionFinish : ResultActionTask
    {
        public const float CloseSeconds = 0.5f;

        protected override string DefaultLabel => "Finish";

        protected override void OnExecute() => Run(Close());

        private IEnumerator Close()
        {
            var choice = View?.Choice ?? UI.ResultChoice.Home;
            var rematch = BattleManager.HasBattle ? BattleManager.Data.Result?.Rematch : null;
            yield return CloseCurtain();
            // The battle's end comes after its results: the fight's panels, figures and assets go now.
            if (BattleManager.HasBattle) yield return Scene.ActionEnd.Release(BattleManager.Data, State);
            UI.ResultHandOver.Close(choice, rematch);
            yield return null;
        }

        /// <summary>The HUD curtain closes over the result; ends once it is shut (at once without a battle screen).</summary>
        public static IEnumerator CloseCurtain()
        {
            if (UI.BattleScreen.Current is not { } screen) yield break;
            var curtain = screen.View.Root.Curtain;
            var closed = false;
            curtain.SetActive(true);
            curtain.Open();
            curtain.Close(CloseSeconds, () => closed = true);
            while (!closed) yield return null;
        }
    }
}

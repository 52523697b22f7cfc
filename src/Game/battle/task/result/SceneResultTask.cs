using System.Collections;
using Platform;
using Platform.Graphs;
using Platform.Tweening;
using Vorel;

namespace BattleEngine.Task.Scene
{
    /// <summary>
    /// The results, before the battle's end: the result graph (a guild battle's own) runs on the result layer while the
    /// fight's panels still stand (the weapon list is part of the control panel, a guild's boss stays on the field); its
    /// close ends the battle, so the task never ends. Without a result layer (headless) it ends with failure and the
    /// battle ends as any other.
    /// </summary>
    public sealed class ActionResult : BattleActionTask
    {
        protected override string DefaultLabel => "Result";

        protected override void OnExecute()
        {
            if (UI.BattleResult.Current is null) EndAction(false);
            else UI.ResultHandOver.Begin(BattleManager.Data);
        }
    }
}

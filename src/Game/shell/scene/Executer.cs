using System.Collections;
using Platform;

namespace Vorel;

/// <summary>The guard of the one battle change that starts inside the battle scene (a retry): one at a time.</summary>
public static class Executer
{
    // The run's values; a new engine starts with none of the last one's.
    private sealed class RunState
    {
        public IEnumerator? Executing;
    }

    private static readonly EngineLocal<RunState> Run = new();

    private static RunState ThisRun => Run.Value;

    /// <summary>The battle scene's name.</summary>
    public const string BattleScene = "Battle";

    public static bool AnyExecuting => ThisRun.Executing is not null;

    public static bool CantExecute() => AnyExecuting;

    /// <summary>Starts the change for the weapon; false, and nothing done, while one runs.</summary>
    public static bool ChangeBattle(Model.Interfaces.IWeapon weapon)
    {
        if (ThisRun.Executing is not null) return false;
        ThisRun.Executing = ChangeRoutine(weapon);
        Coroutine.Start(ThisRun.Executing);
        return true;
    }

    public static bool ForceStopExecuting()
    {
        if (ThisRun.Executing is null) return false;
        Coroutine.Stop(ThisRun.Executing);
        ThisRun.Executing = null;
        return true;
    }

    private static IEnumerator ChangeRoutine(Model.Interfaces.IWeapon weapon)
    {
        SoundController.StopVoice(-1, -1, 0);
        SoundController.StopBGM(0.2f);
        SoundController.PlaySE(Sound.SE.QuestStart);
        WeaponVoice.PlayVoice(weapon.VoiceID, (int)Sound.Voice.WeaponGirl.QuestStart);
        var tips = SceneFront.Instance?.TipsLoading;
        if (tips is not null)
        {
            tips.SetActive(true);
            tips.Init(weapon.TextureID);
            while (!tips.IsCompleted) yield return null;
        }
        RootDepth.AllDestroy(() => Platform.SceneManager.LoadSceneAsync(BattleScene, LoadSceneMode.Single));
        ThisRun.Executing = null;
    }
}

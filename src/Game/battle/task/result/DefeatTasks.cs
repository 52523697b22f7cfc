/*
 * Plays the ending of a lost battle as separate tasks, each doing one stage: deciding whether the
 * battle was lost, moving the curtain, building the page, sounding the defeat and animating the
 * page in. The tasks hold no references to each other and meet only through the battle data, the
 * scene state, the result view and the current battle screen. The set-up has to finish before the
 * page is animated, since it loads the pictures and fills the page from the battle's result.
 * Longer stages are coroutines that wait on callbacks or tweens, while the check and the sound end
 * within their first call.
 */
using System.Collections;
using Platform;
using Platform.Graphs;
using Platform.Tweening;
using Vorel;

namespace BattleEngine.Task.Defeat
{
    /// <summary>The defeat page of a lost battle: Check ends with success when the battle was not lost.</summary>
    public sealed class ActionDefeat : Result.ResultActionTask
    {
        public Result.PageType Mode { get; set; }

        protected override string DefaultLabel => $"Defeat [{Mode}]";

        protected override void OnExecute()
        {
            // Either sign is enough: with no stored result the pattern fails and the state's flag
            // decides alone, and a raised flag counts as lost even beside a winning result.
            var lost = BattleManager.Data.Result is { IsWin: false } || State.IsDefeat;
            if (Mode == Result.PageType.Check)
            {
                EndAction(!lost);
                return;
            }
            // Show leaves the page's visibility alone; the remaining modes switch it off.
            if (View is { } view && Mode != Result.PageType.Show) view.Defeat.GameObject.SetActive(false);
            EndAction();
        }
    }

    /// <summary>The defeat's set-up under the closed curtain: music out, the defeat layout, the party's faces, the page.</summary>
    public sealed class ActionSetup : Result.ResultActionTask
    {
        protected override void OnExecute() => Run(Setup());

        protected override void OnStop(bool interrupted)
        {
            // The interrupted flag is not tested, so the frame-rate mode is set even when the
            // set-up is cut short.
            base.OnStop(interrupted);
            Setting.HighFPSMode();
        }

        private IEnumerator Setup()
        {
            SoundController.StopBGM(1);
            var screen = UI.BattleScreen.Current;
            screen?.View.WeaponLost.Curtain.SetActive(false);
            screen?.View.Guard.GuardLock(true);
            BattleManager.SetResultInActive();
            View?.Open(State);
            BattleManager.SetDefeatActive();
            if (SoundManager.HasInstance)
                foreach (var key in new[] { "System_BGM_Volume", "System_SE_Volume", "System_Voice_Volume", "System_Davu_Volume" })
                    SoundManager.Instance.SetdB(0, key);
            var result = BattleManager.Data.Result;
            foreach (var p in result?.Players ?? [])
                if (p.Battle?.Data.Weapon.Data is { } w)
                {
                    // Faces load one after another, and the page is filled only after the last.
                    // Without a result the loop runs zero times.
                    yield return BattleManager.Asset.LoadWeaponFaceAsset(w.TextureId, w.IsBreak);
                }
            // The page's large picture of the lead girl.
            if (result?.Players.FirstOrDefault()?.Battle?.Data.Weapon.Data is { } lead)
            {
                // Only the first player counts: if that entry has no weapon data, no large picture
                // loads, even when the second has some.
                yield return BattleManager.Asset.LoadWeaponStandAsset(lead.TextureId, lead.IsBreak);
            }
            View?.Control?.SetWeaponTmp(0);
            View?.SetupDefeat(result);
        }
    }

    /// <summary>The defeat's curtain: Close fades the drops and numbers, stops the effects and closes it; Open opens it on the page.</summary>
    public sealed class ActionFade : Result.ResultActionTask
    {
        public enum Type { Open = 0, Close = 1 }

        public Type FadeType { get; set; }

        protected override string DefaultLabel => $"Fade [{FadeType}]";

        protected override void OnExecute() => RunOrEnd(UI.BattleScreen.Current is { } screen ? Fade(screen) : null);

        private IEnumerator Fade(UI.BattleScreen screen)
        {
            var view = screen.View;
            var curtain = view.Root.Curtain;
            var done = false;
            if (FadeType == Type.Open)
            {
                curtain.Open(0.5f, () => done = true);
                while (!done) yield return null;
                yield break;
            }
            // Both fades start before the wait, so they overlap: about 0.5 s for the pair, then
            // 0.5 s for the curtain, roughly 1 s in all.
            var drops = view.Drops.FadeOut(0.5f).SetUpdate(true);
            var numbers = view.Numbers.FadeOut(0.5f).SetUpdate(true);
            while (drops.IsPlaying || numbers.IsPlaying) yield return null;
            screen.Field.Effects.GameObject.SetActive(false);
            view.Numbers.SetActive(false);
            curtain.SetActive(true);
            curtain.Close(0.5f, () => done = true);
            while (!done) yield return null;
        }
    }

    /// <summary>
    /// Ends right after starting the sound, without waiting for it to finish.
    /// </summary>
    public sealed class ActionSound : Result.ResultActionTask
    {
        protected override void OnExecute()
        {
            SoundController.PlaySE(Vorel.Sound.SE.Defeat);
            EndAction();
        }
    }

    /// <summary>The page comes in; with a Valtor gauge to show, the gauge follows and charges.</summary>
    public sealed class ActionEffect : Result.ResultActionTask
    {
        protected override void OnExecute() => RunOrEnd(View?.DefeatPage is { } page ? Effect(page) : null);

        private IEnumerator Effect(UI.BattleDefeat page)
        {
            yield return page.ShowDefeat();
            // A missing result, a missing gauge or one not marked for showing ends the task here,
            // with the page already in.
            if (BattleManager.Data.Result?.Valtor is not { IsShow: true }) yield break;
            yield return page.ShowValtor();
            yield return page.ValtorGauge.PlayEffect(State);
        }
    }
}

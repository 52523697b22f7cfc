using System.Collections;
using Vorel;

namespace BattleEngine.Task.Result
{
    /// <summary>
    /// The weapon drop page: Check ends with success when no girl dropped; Show fills and opens the page and plays the
    /// tiles (with a presentation for each girl new to the player); Hide takes the page out.
    /// </summary>
    public sealed class ActionWeapon : ResultActionTask
    {
        public PageType Mode { get; set; }

        private IEnumerator? _enumerator;

        protected override string DefaultLabel => $"Weapon [{Mode}]";

        private static UI.RewardWeapon? Page => View?.WeaponReward;

        protected override void OnExecute()
        {
            var result = BattleManager.HasBattle ? BattleManager.Data.Result : null;
            switch (Mode)
            {
                case PageType.Check:
                    EndAction(result is null || !result.IsWin || result.Drops.Weapons.Count == 0);
                    return;
                case PageType.Show:
                    _enumerator = result is null || Page is not { } page ? null : Show(page, result.Drops);
                    break;
                default:
                    _enumerator = Page is { } shown ? Hide(shown) : null;
                    break;
            }
            OnUpdate();
        }

        protected override void OnUpdate()
        {
            if (IsRunning) StepOrEnd(ref _enumerator);
        }

        protected override void OnStop(bool interrupted)
        {
            if (!interrupted) return;
            Page?.Stop();
            if (NewGirl.NewGirlManager.IsActive) NewGirl.NewGirlManager.Close();
        }

        private IEnumerator Show(UI.RewardWeapon page, ResultDrops drops)
        {
            page.SetActive(true);
            page.Setup(drops);
            var show = page.ShowReward();
            while (show.MoveNext()) yield return null;
            var play = page.Play(State);
            while (play.MoveNext()) yield return null;
        }

        private static IEnumerator Hide(UI.RewardWeapon page)
        {
            var hide = page.HideReward();
            while (hide.MoveNext()) yield return null;
            page.SetActive(false);
        }
    }
}

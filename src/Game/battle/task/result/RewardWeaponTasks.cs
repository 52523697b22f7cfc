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
                    RunFromNow(result is null || Page is not { } page ? null : Show(page, result.Drops));
                    break;
                default:
                    RunFromNow(Page is { } shown ? Hide(shown) : null);
                    break;
            }
        }

        protected override void OnStop(bool interrupted)
        {
            base.OnStop(interrupted);
            if (!interrupted) return;
            Page?.Stop();
            if (NewGirl.NewGirlManager.IsActive) NewGirl.NewGirlManager.Close();
        }

        private IEnumerator Show(UI.RewardWeapon page, ResultDrops drops)
        {
            View?.LoadRibbonPictures();
            page.SetActive(true);
            page.Setup(drops);
            yield return page.ShowReward();
            yield return page.Play(State);
        }

        private static IEnumerator Hide(UI.RewardWeapon page)
        {
            yield return page.HideReward();
            page.SetActive(false);
        }
    }
}

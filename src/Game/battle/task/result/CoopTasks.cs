using System.Collections;
using Platform;
using Platform.Graphs;
using Vorel;

namespace BattleEngine.Task.Result
{
    /// <summary>
    /// The co-op reward page: Check ends with success when the battle had no other room members; Show opens the page
    /// and the member panel together, then presents, member by member, each weapon girl met for the first time
    /// (taps on the result are ignored while one is open); Hide closes both together.
    /// </summary>
    public sealed class ActionMulti : ResultActionTask
    {
        public enum Type
        {
            Check = 0, Show = 1, Hide = 2,
        }

        public Type Mode { get; set; }

        protected override string DefaultLabel => $"Multi [{Mode}]";

        private static UI.RewardMulti? Page => UI.RewardMulti.Current;

        protected override void OnExecute()
        {
            var data = BattleManager.HasBattle ? BattleManager.Data : null;
            switch (Mode)
            {
                case Type.Check:
                    EndAction(data is null || !data.Friend.IsFriend);
                    return;
                case Type.Show:
                    RunFromNow(data is null || Page is not { } page ? null : Show(page, data));
                    break;
                default:
                    RunFromNow(Page is { } shown ? Hide(shown) : null);
                    break;
            }
        }

        protected override void OnStop(bool interrupted)
        {
            base.OnStop(interrupted);
            if (interrupted && Page is { NewGirl.IsOpen: true } page) page.NewGirl.Close();
        }

        private IEnumerator Show(UI.RewardMulti page, BattleData data)
        {
            View?.LoadRibbonPictures();
            page.SetActive(true);
            page.Setup(data.Result);
            page.Bonus.SetActive(true);
            page.Bonus.Setup(data.Friend);
            yield return null;
            yield return RoutineSteps.Together(page.ShowReward(), page.Bonus.ShowBonus());
            foreach (var id in data.Friend.OrderUserIds.ToList())
            {
                if (data.Friend.GetFriend(id)?.Drop?.Weapon is not { Status: DropStatus.New } girl) continue;
                State.ResultTapTaboo = true;
                page.NewGirl.Show(MasterData.GetWeapon(girl.WeaponId), girl.Name, () => State.ResultTapTaboo = false);
                while (State.ResultTapTaboo) yield return null;
            }
        }

        private IEnumerator Hide(UI.RewardMulti page)
        {
            yield return RoutineSteps.Together(page.HideReward(), page.Bonus.HideBonus());
            page.SetActive(false);
            page.Bonus.SetActive(false);
        }
    }
}

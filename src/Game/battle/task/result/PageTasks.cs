using System.Collections;
using Platform;
using Platform.Graphs;
using Platform.Tweening;
using Vorel;

namespace BattleEngine.Task.Result
{
    /// <summary>The steps of a result page: Check ends with success when the page does not apply (the graph skips it).</summary>
    public enum PageType
    {
        Check = 0, Show = 1, Hide = 2, Count = 3,
    }

    /// <summary>
    /// One result page, every page by the same four steps: Check (success skips the page), Show (fills and opens it, and
    /// runs what the page plays on entry), Count (its counters or charge, which a tap jumps to the end unless the page says
    /// otherwise) and Hide (closes it). A page gives only what differs: whether it applies, its object and its routines.
    /// </summary>
    public abstract class ResultPageTask : ResultActionTask
    {
        public PageType Mode { get; set; }

        protected override string DefaultLabel => $"{GetType().Name[6..]} [{Mode}]";

        protected static BattleData? Data => BattleManager.HasBattle ? BattleManager.Data : null;

        /// <summary>Whether the page is shown for this battle; a battle without a result never shows it.</summary>
        protected virtual bool Applies(BattleData data, ResultBattle result) => true;

        /// <summary>The page's object, hidden by Hide.</summary>
        protected abstract GameObject? Page(UI.BattleResult view);

        /// <summary>Fills and opens the page; the task ends when the returned routine does (none: at once).</summary>
        protected abstract IEnumerator? Show(UI.BattleResult view, BattleData data, ResultBattle result);

        /// <summary>The page's count; the task ends when it does.</summary>
        protected virtual IEnumerator? Count(UI.BattleResult view, BattleData data, ResultBattle result) => null;

        /// <summary>Whether a tap during the count jumps it to its end.</summary>
        protected virtual bool TapJumpsCount => true;

        /// <summary>The page's leaving; the page is hidden once it ends.</summary>
        protected virtual IEnumerator? Hide(UI.BattleResult view) => null;

        protected override void OnExecute()
        {
            var data = Data;
            var result = data?.Result;
            var view = View;
            switch (Mode)
            {
                case PageType.Check:
                    EndAction(data is null || result is null || !Applies(data, result));
                    return;
                case PageType.Show:
                    RunOrEnd(view is null || data is null || result is null ? null : Show(view, data, result));
                    return;
                case PageType.Count:
                    RunOrEnd(view is null || data is null || result is null ? null : Counting(Count(view, data, result)));
                    return;
                default:
                    RunOrEnd(view is null ? null : Hiding(view));
                    return;
            }
        }

        private IEnumerator Counting(IEnumerator? count)
        {
            if (count is null) yield break;
            if (TapJumpsCount) State.ResultTapWait = true;
            yield return count;
            if (TapJumpsCount) State.ResultTapWait = false;
        }

        private IEnumerator Hiding(UI.BattleResult view)
        {
            if (Hide(view) is { } leaving) yield return leaving;
            Page(view)?.SetActive(false);
        }

        /// <summary>Waits until every counter of the page has reached its end (a tap jumps them there).</summary>
        protected static IEnumerator CountersDone(UI.BattleResult view)
        {
            while (view.Counters.Exists(c => !c.IsDone)) yield return null;
        }

        /// <summary>One routine after the other (the second is made at once but starts only when the first has ended).</summary>
        protected static IEnumerator Then(IEnumerator first, IEnumerator second)
        {
            yield return first;
            yield return second;
        }

        /// <summary>Two routines advanced together once a frame until both have ended.</summary>
        protected static IEnumerator Together(IEnumerator a, IEnumerator b) => RoutineSteps.Together(a, b);

        /// <summary>Runs <paramref name="start"/>, then waits for the counters it started.</summary>
        protected static IEnumerator Counted(UI.BattleResult view, Action start)
        {
            start();
            return CountersDone(view);
        }
    }

    /// <summary>The achievement page of a won battle: Count counts the rank experience (and waits for its rank-up marks), then the rubies.</summary>
    public sealed class ActionAchieve : ResultPageTask
    {
        protected override bool Applies(BattleData data, ResultBattle result) => result.IsWin;
        protected override GameObject? Page(UI.BattleResult view) => view.Achieve?.GameObject;

        protected override IEnumerator? Show(UI.BattleResult view, BattleData data, ResultBattle result)
        {
            if (view.Achieve is not { } page) return null;
            page.SetActive(true);
            page.Exp.Setup(result.Rank);
            page.Ruby.Setup(result.Ruby);
            return page.ShowAchieve();
        }

        // The counters handle the tap themselves.
        protected override bool TapJumpsCount => false;
        protected override IEnumerator? Count(UI.BattleResult view, BattleData data, ResultBattle result) => view.Achieve is { } page ? Counting(page) : null;
        protected override IEnumerator? Hide(UI.BattleResult view) => view.Achieve?.HideAchieve();

        private IEnumerator Counting(UI.BattleAchieve page)
        {
            yield return page.ShowRank();
            yield return page.Exp.Play(State);
            while (page.Exp.IsEffect) yield return null;
            yield return page.ShowRuby();
            yield return page.Ruby.Play(State);
        }
    }

    /// <summary>The memory crystal page: Count counts the crystals' experience.</summary>
    public sealed class ActionMateria : ResultPageTask
    {
        protected override GameObject? Page(UI.BattleResult view) => view.Materia?.GameObject;

        protected override IEnumerator? Show(UI.BattleResult view, BattleData data, ResultBattle result)
        {
            if (view.Materia is not { } page) return null;
            view.ShowMateria(result.Players);
            return Together(page.ShowReward(), page.Growth.ShowGrowth());
        }

        protected override IEnumerator? Hide(UI.BattleResult view) =>
            view.Materia is { } page ? Together(page.HideReward(), page.Growth.HideGrowth()) : null;


        protected override IEnumerator? Count(UI.BattleResult view, BattleData data, ResultBattle result) => Counted(view, view.CountMateria);
    }

    /// <summary>The fame page of a duel (every other battle type skips it); Count counts the points.</summary>
    public sealed class ActionFame : ResultPageTask
    {
        protected override bool Applies(BattleData data, ResultBattle result) => State.BattleType == BattleType.PvP;
        protected override GameObject? Page(UI.BattleResult view) => view.Fame?.GameObject;

        protected override IEnumerator? Show(UI.BattleResult view, BattleData data, ResultBattle result)
        {
            if (view.Fame is not { } page) return null;
            page.SetActive(true);
            page.Fame.Setup(result.Fame);
            return page.ShowAchieve();
        }

        // The sequence handles the tap itself (it stops its sounds).
        protected override bool TapJumpsCount => false;
        protected override IEnumerator? Count(UI.BattleResult view, BattleData data, ResultBattle result) =>
            view.Fame is { } page ? Then(page.ShowFame(), page.Fame.Play(State)) : null;
        protected override IEnumerator? Hide(UI.BattleResult view) => view.Fame?.HideAchieve();
    }

    /// <summary>The co-op assist page: skipped when the battle had no other room members; its points count to their end.</summary>
    public sealed class ActionAssist : ResultPageTask
    {
        protected override bool Applies(BattleData data, ResultBattle result) => data.Friend.IsFriend;
        protected override GameObject? Page(UI.BattleResult view) => view.Assist?.GameObject;

        protected override IEnumerator? Show(UI.BattleResult view, BattleData data, ResultBattle result)
        {
            if (view.Assist is not { } page) return null;
            view.ShowAssist(data.Friend, data.Basic.RoomId, result.Fame.Addition);
            return Together(page.ShowReward(), page.Multi.ShowBonus());
        }

        // A tap does not shorten it.
        protected override bool TapJumpsCount => false;
        protected override IEnumerator? Count(UI.BattleResult view, BattleData data, ResultBattle result) => view.Assist?.Multi.CountBonus();
        protected override IEnumerator? Hide(UI.BattleResult view) => view.Assist is { } page ? Together(page.HideReward(), page.Multi.HideBonus()) : null;
    }

    /// <summary>The character page (job experience counted per member, Count): skipped for a duel, which has none, and a loss.</summary>
    public sealed class ActionCharacter : ResultPageTask
    {
        protected override bool Applies(BattleData data, ResultBattle result) => State.BattleType != BattleType.PvP && result.IsWin;
        protected override GameObject? Page(UI.BattleResult view) => view.Character?.GameObject;

        protected override IEnumerator? Show(UI.BattleResult view, BattleData data, ResultBattle result)
        {
            if (view.Character is not { } page) return null;
            page.SetActive(true);
            page.ResetActive();
            for (var i = 0; i < result.Players.Count && i < page.ResultJobs.Count; i++) page.ResultJobs[i].Setup(result.Players[i]);
            return page.ShowCharacter();
        }

        // The columns' entrances, then their counts together; a tap jumps every count at once.
        protected override bool TapJumpsCount => false;
        protected override IEnumerator? Count(UI.BattleResult view, BattleData data, ResultBattle result) => view.Character?.CountJobs(State);
        protected override IEnumerator? Hide(UI.BattleResult view) => view.Character?.HideCharacter();
    }

    /// <summary>The damage page: the member whose one turn dealt the most damage, skipped when nothing was logged; Count counts it.</summary>
    public sealed class ActionDamage : ResultPageTask
    {
        private static (int WeaponId, long Damage) MaxTurn(BattleData data)
        {
            int weaponId = 0;
            long damage = 0;
            data.Logger.MaxTurnDamage(ref weaponId, ref damage);
            return (weaponId, damage);
        }

        protected override bool Applies(BattleData data, ResultBattle result) => MaxTurn(data).WeaponId != 0;
        protected override GameObject? Page(UI.BattleResult view) => view.Damage?.GameObject;

        protected override IEnumerator? Show(UI.BattleResult view, BattleData data, ResultBattle result)
        {
            if (view.Damage is not { } page) return null;
            var (weaponId, damage) = MaxTurn(data);
            page.SetActive(true);
            page.Damage.Setup(data.Players.List.FirstOrDefault(p => p.Data.Weapon.Data.Id == weaponId), damage);
            return page.ShowAchieve();
        }

        // The block's count handles the tap itself (it stops the count's sound).
        protected override bool TapJumpsCount => false;
        protected override IEnumerator? Count(UI.BattleResult view, BattleData data, ResultBattle result) =>
            view.Damage is { } page ? Then(page.ShowFame(), page.Damage.Play(State)) : null;
        protected override IEnumerator? Hide(UI.BattleResult view) => view.Damage?.HideAchieve();
    }

    /// <summary>The Valtor gauge page: skipped when the reply does not show it; Count plays the charge (a tap jumps it once).</summary>
    public sealed class ActionValtor : ResultPageTask
    {
        protected override bool Applies(BattleData data, ResultBattle result) => result.Valtor.IsShow;
        protected override GameObject? Page(UI.BattleResult view) => view.Valtor?.GameObject;
        protected override IEnumerator? Show(UI.BattleResult view, BattleData data, ResultBattle result) => view.Valtor?.Show(result.Valtor);

        // The gauge's charge handles the tap itself (ValtorPyrel.PlayEffect).
        protected override bool TapJumpsCount => false;
        protected override IEnumerator? Count(UI.BattleResult view, BattleData data, ResultBattle result) => view.Valtor?.Gauge.PlayEffect(State);
        protected override IEnumerator? Hide(UI.BattleResult view) => view.Valtor?.HideValtor();
    }

    /// <summary>The items page: shown when something dropped (or a first clear's rewards wait behind it); Show ends once the tiles are in.</summary>
    public sealed class ActionItem : ResultPageTask
    {
        protected override bool Applies(BattleData data, ResultBattle result) => result.Drops.Items.Count > 0 || result.Drops.Rewards.Count > 0;
        protected override GameObject? Page(UI.BattleResult view) => view.Items?.GameObject;

        protected override IEnumerator? Show(UI.BattleResult view, BattleData data, ResultBattle result)
        {
            if (view.Items is not { } page) return null;
            view.ShowItems(result);
            return Then(page.ShowReward(), page.Play());
        }

        protected override IEnumerator? Hide(UI.BattleResult view) => view.Items?.HideReward();
    }

    /// <summary>The first-clear popup: shown when the clear has rewards; Show holds taps back and waits until the popup is closed.</summary>
    public sealed class ActionFirstItem : ResultPageTask
    {
        protected override bool Applies(BattleData data, ResultBattle result) => result.Drops.Rewards.Count > 0;
        protected override GameObject? Page(UI.BattleResult view) => view.ClearItem?.GameObject;

        protected override IEnumerator? Show(UI.BattleResult view, BattleData data, ResultBattle result)
        {
            if (view.ClearItem is not { } panel) yield break;
            State.ResultTapTaboo = true;
            view.ShowClearItem(result.Drops);
            while (panel.Popup.IsActive) yield return null;
            panel.SetActive(false);
            State.ResultTapTaboo = false;
        }
    }
}

using System.Collections;
using Platform;
using Platform.Graphs;
using Platform.Tweening;
using Vorel;

namespace BattleEngine.Task.Result
{
    /// <summary>Brings the victory banner in: perfect when the last attack was a Pyrel drive. It stays up afterwards.</summary>
    public sealed class ActionRecord : ResultActionTask
    {
        public enum Type
        {
            Show = 0,
        }

        public Type Mode { get; set; }

        protected override string DefaultLabel => $"Record [{Mode}]";

        protected override void OnExecute()
        {
            if (View is not { } view || !BattleManager.HasBattle)
            {
                EndAction();
                return;
            }
            view.LoadRecordPictures();
            view.HideFinishTitle();
            if (view.Record is not { } record)
            {
                EndAction();
                return;
            }
            record.SetActive(true);
            record.Setup(UI.BattleRecord.IsPerfect(BattleManager.Data.Logger));
            RunFromNow(record.ShowRecord());
        }
    }

    /// <summary>Shows the bonus page with an icon per bonus met, or takes it away again.</summary>
    public sealed class ActionBonus : ResultActionTask
    {
        public enum Type
        {
            Show = 0, Hide = 1,
        }

        public Type Mode { get; set; }

        protected override string DefaultLabel => $"Bonus [{Mode}]";

        protected override void OnExecute()
        {
            if (View is not { } view || view.BonusPage is not { } page)
            {
                EndAction();
                return;
            }
            if (Mode == Type.Show)
            {
                if (!BattleManager.HasBattle || BattleManager.Data.Result is not { } result)
                {
                    EndAction();
                    return;
                }
                view.LoadRecordPictures();
                page.SetActive(true);
                page.Setup(result);
                RunFromNow(page.ShowBonus());
            }
            else RunFromNow(Hide(page));
        }

        private static IEnumerator Hide(BattleBonus page)
        {
            yield return page.HideBonus();
            page.SetActive(false);
        }
    }

    /// <summary>Slides the weapon list in (filled from the result's players) or out (then hidden).</summary>
    public sealed class ActionWeaponList : ResultActionTask
    {
        public enum Type
        {
            In = 0, Out = 1,
        }

        public Type Mode { get; set; }

        protected override string DefaultLabel => $"WeaponList [{Mode}]";

        protected override void OnExecute()
        {
            if (View?.Weapons is not { } list)
            {
                EndAction();
                return;
            }
            if (Mode == Type.In)
            {
                list.SetActive(true);
                list.ResetActive();
                var players = BattleManager.HasBattle ? BattleManager.Data.Result?.Players ?? [] : [];
                // A party larger than the list shows its first entries.
                for (var i = 0; i < players.Count && i < list.Count; i++) list[i].Setup(players[i]);
                Run(list.InList());
            }
            else Run(Out(list));
        }

        private static IEnumerator Out(UI.WeaponList list)
        {
            yield return list.OutList();
            list.SetActive(false);
        }
    }

    /// <summary>One entry of the weapon list: its health bar fills, its MVP mark shows, or its drive level rises.</summary>
    public sealed class ActionStatus : ResultActionTask
    {
        public enum Target
        {
            Fast = 0, Second = 1, Third = 2,
        }

        public enum Type
        {
            HP = 0, MVP = 1, PyrelUP = 2,
        }

        public Target Entry { get; set; }

        public Type Mode { get; set; }

        protected override string DefaultLabel => $"State {Mode} [{(int)Entry}]";

        protected override void OnExecute()
        {
            if (View?.Weapons is not { } list || (int)Entry >= list.Count || list[(int)Entry] is not { IsActive: true } status)
            {
                RunOrEnd(null);
                return;
            }
            Run(Mode switch
            {
                Type.HP => status.UpdateHP(),
                Type.MVP => Mvp(status),
                _ => status.ShowPyrelUP(),
            });
        }

        private static IEnumerator Mvp(UI.WeaponStatus status)
        {
            status.ShowMVP();
            yield return null;
        }
    }

    /// <summary>The victory line of the best-ranked member; it does not wait for the voice.</summary>
    public sealed class ActionVoiceMVP : ResultActionTask
    {
        protected override void OnExecute()
        {
            // A stable order: members of one rank keep their party order.
            var best = BattleManager.HasBattle && BattleManager.Data.Result is { } result
                ? result.Players.Where(p => p.Battle is not null).OrderBy(p => p.Order).FirstOrDefault() : null;
            if (best?.Battle is { } member) WeaponVoice.PlayOverlap(member.Data.Weapon.Data.VoiceId, (int)Vorel.Sound.Voice.WeaponGirl.BattleWin2, false);
            EndAction();
        }
    }
}

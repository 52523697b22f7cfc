using System.Collections;
using Platform;
using Platform.Graphs;
using Platform.Tweening;
using Vorel;

namespace BattleEngine.Task.Result
{
    /// <summary>
    /// The finish request of the battle's type and the storage of its reply. The unfinished-battle record and the
    /// recovery file go only once the reply is stored or the server has refused the battle; a finish that failed
    /// on the way keeps them, so the home screen reports the battle again as "resume".
    /// </summary>
    public sealed class ActionApi : ResultActionTask
    {
        public enum ResultType
        {
            Win = 0, Lose = 1, Retire = 2, Resume = 3, Guild = 4,
        }

        public ResultType Type { get; set; }

        /// <summary>The node reports the outcome the fight ended in (win, lose or retire) instead of <see cref="Type"/>.</summary>
        public bool FromOutcome { get; set; }

        private bool _settled;

        protected override string DefaultLabel => $"Api [{Type}]";

        /// <summary>The outcome the graph reports, from the battle state the fight ended in.</summary>
        public static ResultType TypeOf(BattleState state) => state switch
        {
            BattleState.Win => ResultType.Win,
            BattleState.Retire => ResultType.Retire,
            _ => ResultType.Lose,
        };

        protected override void OnExecute()
        {
            _settled = false;
            // The result runs at normal speed whatever the battle left.
            BattleManager.CancelSlow();
            BattleManager.SetTimeScale(1);
            BattleManager.ResetDoubleSpeed();
            SceneFront.TryShowLoading(true, true);
            // Every way through the send ends the task itself.
            Run(ThenStay(Send(FromOutcome ? TypeOf(State.BattleState) : Type)));
        }

        protected override void OnStop(bool interrupted)
        {
            base.OnStop(interrupted);
            if (_settled)
            {
                KeepData.Clear();
                RecoveryPoint.Delete();
            }
            SceneFront.TryShowLoading(false, true);
        }

        private IEnumerator Send(ResultType type)
        {
            var data = BattleManager.Data;
            var session = data.Basic.SessionId;
            if (type is ResultType.Win or ResultType.Lose or ResultType.Retire) KeepData.MarkReported(type.ToString().ToLowerInvariant());
            switch (State.BattleType)
            {
                case BattleType.Tower:
                {
                    if (type == ResultType.Lose) State.ResultSkip = true;
                    var request = CreateRequestData(type);
                    var wait = Replies.WaitIncludingErrors<Model.TowerBattleResult>(cb => ApiCall.FinishTowerBattle(session, request, cb));
                    yield return wait;
                    Settle(type, wait.Arrived ? wait.Value : null);
                    yield break;
                }
                case BattleType.Multi:
                {
                    BattleManager.FriendState.IsApiEnable = false;
                    var room = data.Basic.RoomId;
                    var update = Replies.Wait<Model.Room_DamageList>(cb => ApiCall.UpdateMultiBattleDamages(room,
                        Friend.ActionApi.CreateDamageData(data), 1, Friend.ActionApi.CreateSyncActionData(data), true, true, cb));
                    yield return update;
                    var request = CreateRequestData(type);
                    var wait = Replies.WaitIncludingErrors<Model.BattleResult>(cb => ApiCall.FinishMultiBattle(room, request, cb));
                    yield return wait;
                    // The room's result is fetched by the co-op result task; only the report is settled here.
                    _settled = wait.Arrived;
                    Blackboard.SetValue(ActionMultiResult.Reported, wait.Arrived && !wait.Value!.IsError());
                    EndAction(false);
                    yield break;
                }
                case BattleType.Guild:
                    yield return GuildFinish.Send(type, State, settled => _settled = settled, EndAction);
                    yield break;
                case BattleType.PvP:
                {
                    var request = CreateRequestData(type);
                    var wait = Replies.WaitIncludingErrors<Model.BattleResult>(cb => ApiCall.FinishPvpBattle(request, cb));
                    yield return wait;
                    Settle(type, wait.Arrived ? wait.Value : null);
                    yield break;
                }
                default:
                {
                    var request = CreateRequestData(type);
                    var wait = Replies.WaitIncludingErrors<Model.BattleResult>(cb => ApiCall.FinishBattle(session, request, cb));
                    yield return wait;
                    Settle(type, wait.Arrived ? wait.Value : null);
                    yield break;
                }
            }
        }

        /// <summary>A good reply is stored; an "Error" reply is the server's refusal (settled, not stored); no reply keeps the record.</summary>
        private void Settle(ResultType type, Model.BattleResult? reply)
        {
            if (reply is null)
            {
                EndAction(false);
                return;
            }
            _settled = true;
            if (reply.IsError())
            {
                EndAction(false);
                return;
            }
            SetResponseData(type, reply, State);
            EndAction(true);
        }
    }
}

using System.Collections;
using Platform;
using Platform.Graphs;
using Platform.Tweening;
using Vorel;

namespace BattleEngine.Task.Result
{
    /// <summary>
    /// The co-op room's result after this member's finish: a won battle polls the room until its result is fixed, then
    /// the room's result is fetched and stored like a finish reply. Ends with failure outside a reported co-op battle
    /// or when no result is stored; a room that is gone says so and ends it the same way.
    /// </summary>
    public sealed class ActionMultiResult : ResultActionTask
    {
        /// <summary>The result graph's flag: the co-op finish was accepted.</summary>
        public const string Reported = "multi_reported";

        /// <summary>The room status of a fixed result.</summary>
        public const string ResultFix = "ResultFix";

        public ActionApi.ResultType Type { get; set; }

        /// <summary>The node reports the outcome the fight ended in instead of <see cref="Type"/>.</summary>
        public bool FromOutcome { get; set; }

        protected override string DefaultLabel => $"MultiResult [{Type}]";

        protected override void OnExecute()
        {
            if (State.BattleType != BattleType.Multi || !Blackboard.Has(Reported) || !Blackboard.GetValue<bool>(Reported))
            {
                EndAction(false);
                return;
            }
            SceneFront.TryShowLoading(true, true);
            // The room's result waits for every member's finish: the wait panel says so until the set-up is over.
            View?.Wait.SetActive(true);
            // Every way through ends the task itself.
            Run(ThenStay(MultiResult(FromOutcome ? ActionApi.TypeOf(State.BattleState) : Type)));
        }

        private Poller? _poller;

        /// <summary>The room's status poll while the result waits for the others (tests).</summary>
        public Poller? Poller => _poller;

        protected override void OnStop(bool interrupted)
        {
            base.OnStop(interrupted);
            _poller?.Stop();
            _poller = null;
            SceneFront.TryShowLoading(false, true);
            if (Succeeded != true) View?.Wait.SetActive(false);
        }

        private IEnumerator MultiResult(ActionApi.ResultType type)
        {
            var data = BattleManager.Data;
            var room = data.Basic.RoomId;
            if (type == ActionApi.ResultType.Win)
            {
                // The room's status at once, then once its retry interval until the result is fixed.
                Model.Room_Status? answer = null;
                var failed = false;
                _poller = Vorel.Poller.Attach<Model.Room_Status>(Agent, cb => ApiCall.GetRoomStatus(room, cb), r =>
                {
                    if (r.status == ResultFix || Scene.ActionMultiReady.Gone(r) is not null) answer = r;
                    // Without a retry interval it asks again on the next frame.
                    else if (_poller is { Interval: <= 0 } again) again.PollNow();
                }, data.Basic.RetrySec.Multi, onFailed: () => failed = true);
                while (answer is null && !failed) yield return null;
                _poller.Stop();
                _poller = null;
                if (failed)
                {
                    EndAction(false);
                    yield break;
                }
                if (answer!.status != ResultFix && Scene.ActionMultiReady.Gone(answer) is { } gone)
                {
                    Log.Warning($"room {room}: {answer.status}, no result to wait for");
                    yield return Tell(gone);
                    EndAction(false);
                    yield break;
                }
            }
            var wait = Replies.Wait<Model.BattleResult>(cb => ApiCall.GetMultiBattleResult(room, cb));
            yield return wait;
            if (!wait.Arrived)
            {
                EndAction(false);
                yield break;
            }
            SetResponseData(type, wait.Value!, State);
            EndAction(true);
        }
    }
}

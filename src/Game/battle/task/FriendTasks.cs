using System.Collections;
using Platform;
using Platform.Graphs;
using Vorel;

namespace BattleEngine
{
    /// <summary>
    /// The co-op facade: the switches of the damage exchange and of the members' attacks, the member being shown,
    /// and the co-op graph's events. Without a graph it still holds the switches.
    /// </summary>
    public sealed class FriendState
    {
        private GraphOwner? _owner;

        public FriendState() { }

        public FriendState(GraphOwner owner) => Bind(owner);

        public void Bind(GraphOwner owner)
        {
            _owner = owner;
            if (!owner.Blackboard.Has("State")) owner.Blackboard.AddVariable("State", this);
            else owner.Blackboard.SetValue("State", this);
        }

        public FriendState State => this;
        public GraphOwner? Owner => _owner;
        public int UserId { get; set; }
        public bool IsActionEnable { get; set; }
        public bool IsApiEnable { get; set; }
        public FriendList FriendList => BattleManager.Data.Friend;

        /// <summary>The friend attack cut-in; the battle screen hands in its own, a headless run keeps this one.</summary>
        public IFriendEntry Entry { get; set; } = new HeadlessFriendEntry();

        public bool IsIdle => _owner?.CurrentRootStateName == "Idle";
        public bool IsSetupState => _owner?.CurrentRootStateName == "Setup";
        public bool IsWaitState => _owner?.CurrentRootStateName == "Wait";
        public bool IsActuateState => _owner?.CurrentRootStateName == "Actuate";

        public void SendEvent(Task.Friend.FriendSendKey key) => _owner?.SendEvent("", key);
    }
}

namespace BattleEngine.Task.Friend
{
    public enum FriendSendKey { Stop = 0, Idle = 1, Skip = 2 }

    public abstract class FriendActionTask : BattleTask
    {
        protected FriendState State { get; private set; } = null!;

        protected override string? OnInit()
        {
            State = Blackboard.GetValue<FriendState>("State")!;
            return State is null ? "the co-op graph has no \"State\"" : null;
        }

        protected static bool Ready => BattleManager.HasBattle;
    }

    public sealed class ConditionEvent : EventCondition<FriendSendKey>
    {
        public FriendSendKey SendKey { get; set; }

        protected override FriendSendKey Key => SendKey;

        protected override string DefaultLabel => $"[{SendKey}]";
    }

    /// <summary>
    /// The damage exchange: every few seconds (its <see cref="Poller"/>, at least a second apart) this device's totals
    /// per enemy and its mirrored actions go to the room, and the reply's members' totals become their pending damage,
    /// their mirrored actions are replayed, and their pause and presence are applied. No dialogs, no retries: an
    /// exchange without a reply (the request layer gives up after its time-out) is skipped and the next one carries the
    /// running totals again. While the exchange is off nothing is sent, a reply that comes meanwhile is dropped, and
    /// the first exchange after it goes at once.
    /// </summary>
    public sealed class ActionApi : FriendActionTask
    {
        protected override string DefaultLabel => "Api";

        public const float ReplyPatience = 31f;

        private Poller? _poller;
        private bool _retreat;
        private bool _wasOff;

        /// <summary>The exchange's poller while the task runs (tests).</summary>
        public Poller? Poller => _poller;

        protected override void OnExecute() => Run(Exchanges());

        protected override void OnStop(bool interrupted)
        {
            base.OnStop(interrupted);
            _poller?.Stop();
            _poller = null;
        }

        private bool IsOn()
        {
            if (!Ready || !State.IsApiEnable) return false;
            if (BattleManager.Data.Friend.IsFriend) return true;
            State.IsApiEnable = false;
            return false;
        }

        private IEnumerator Exchanges()
        {
            _poller?.Stop();
            _retreat = false;
            _wasOff = true;
            var interval = Math.Max(1, Ready ? BattleManager.Data.Basic.RetrySec.Friend : 0);
            _poller = Vorel.Poller.Attach<Model.Room_DamageList>(Agent, Send, Received, interval, firstDelay: 1f);
            // A room that stops answering holds the exchange 31 s at most; a reply after that is dropped.
            _poller.Patience = ReplyPatience;
            _poller.Hold = () => _retreat || !IsOn();
            while (true)
            {
                if (_retreat)
                {
                    yield return ShowRetreatMenu();
                    _retreat = false;
                }
                if (!IsOn()) _wasOff = true;
                else if (_wasOff)
                {
                    _wasOff = false;
                    _poller.PollNow();
                }
                yield return null;
            }
        }

        private static void Send(ReplyHandler<Model.Room_DamageList> cb)
        {
            var data = BattleManager.Data;
            var status = BattleManager.GetTimeScale() > 0 ? 1 : 2;
            ApiCall.UpdateMultiBattleDamages(data.Basic.RoomId, CreateDamageData(data), status, CreateSyncActionData(data), false, false, cb);
        }

        private void Received(Model.Room_DamageList reply)
        {
            if (IsOn() && Apply(reply)) _retreat = true;
        }

        /// <summary>
        /// Applies one reply; a room whose owner has gone applies nothing. True when this player must leave the room
        /// (its owner gone, or she is no longer among its members): the forced retreat follows.
        /// </summary>
        public bool Apply(Model.Room_DamageList reply) => Apply(State, reply);

        /// <summary>One reply applied to the co-op state given; a fixture's recorded replies come in here too.</summary>
        public static bool Apply(FriendState state, Model.Room_DamageList reply)
        {
            if (reply.room_status == "NoOwner") return true;
            var data = BattleManager.Data;
            if (reply.enemy_recoveries is { Length: > 0 } recoveries) SyncEnemyAction(data, recoveries);
            if (reply.room_damages is { Length: > 0 } damages) DamageUpdate(state, data, damages);
            return reply.room_members is { Length: > 0 } members && StatusUpdate(data, members);
        }

        public static ApiCall.MultiBattleDamage[] CreateDamageData(BattleData data) =>
            [.. data.Wave.EnemyCash.Values.Where(e => e.Data.PlayerDamageSum >= 1)
                .Select(e => new ApiCall.MultiBattleDamage { quest_wave_enemy_id = e.Data.WaveEnemyId, damage = e.Data.PlayerDamageSum })];

        public static Model.Room_EnemyRecovery[] CreateSyncActionData(BattleData data) =>
            [.. data.Wave.EnemyCash.Values.SelectMany(e => e.Data.Behavior.SyncActions).Where(s => s.UserId == data.Basic.UserId)
                .Select(s => s.ToRoomEnemyRecovery())];

        private static void SyncEnemyAction(BattleData data, Model.Room_EnemyRecovery[] recoveries)
        {
            foreach (var r in recoveries)
            {
                if (r is null || !data.Wave.EnemyCash.TryGetValue(r.quest_wave_enemy_id, out var enemy)) continue;
                if (enemy.Data.Behavior.SyncActions.Exists(s => s.IsRegistered(r))) continue;
                enemy.Data.Behavior.AddSyncAction(r);
            }
        }

        private static void DamageUpdate(FriendState state, BattleData data, Model.Room_Damage[] damages)
        {
            foreach (var id in data.Friend.OrderUserIds)
            {
                if (id == data.Basic.UserId || id == state.UserId) continue;
                if (data.Friend.GetFriend(id) is not { Data.IsRetreat: false } member) continue;
                foreach (var d in damages)
                {
                    if (d is null || d.user_id != id) continue;
                    if (data.Wave.EnemyCash.TryGetValue(d.quest_wave_enemy_id, out var enemy) && enemy.IsTargetAttack())
                        member.Data.SetEnemyDamage(d.quest_wave_enemy_id, d.value);
                }
            }
        }

        private static bool StatusUpdate(BattleData data, Model.Room_RoomMember[] members)
        {
            var leave = false;
            foreach (var id in data.Friend.OrderUserIds)
            {
                if (data.Friend.GetFriend(id) is not { Data.IsRetreat: false } member) continue;
                var entry = Array.Find(members, m => m is not null && m.user_id == id);
                if (entry is not null)
                {
                    if (!member.IsMyData) member.SetPause(entry.status == 2);
                }
                else if (member.IsMyData) leave = true;
                else if (!member.Data.IsEnemyDamage) member.SetRetreat();
            }
            return leave;
        }

        // The notice waits until the scene allows menus (not in a Pyrel drive, a wave change or the ending) and for a
        // menu the player has open (the pause menu, a warning) to close, so it never stands under or over it; it stops
        // the battle, and its button retires.
        private IEnumerator ShowRetreatMenu()
        {
            while (RetreatNoticeWaits()) yield return null;
            if (Ready) BattleManager.Cue(new BattleCue(BattleCueKind.Cutin, 1, Text: "Retreat"));
            State.IsApiEnable = false;
        }

        /// <summary>Whether the forced-retreat notice must wait another frame.</summary>
        internal static bool RetreatNoticeWaits() =>
            Ready && (!BattleManager.Data.Scene.MenuOpenable || UI.BattleScreen.Current is { View.Menu.IsActiveMenu: true });
    }

    public sealed class ActionIdle : FriendActionTask
    {
        protected override void OnExecute() => State.UserId = 0;

        protected override void OnUpdate()
        {
            if (!State.IsActionEnable) State.SendEvent(FriendSendKey.Stop);
            else if (Ready && BattleManager.Data.Friend.IsEnemyDamage) EndAction();
        }
    }

    public sealed class ActionSetup : FriendActionTask
    {
        protected override void OnExecute()
        {
            var attacker = Ready ? BattleManager.Data.Friend.GetAttacker() : null;
            State.UserId = attacker?.Data.UserId ?? 0;
            if (attacker is null) return;
            State.Entry.Setup(attacker);
            EndAction();
        }

        protected override void OnUpdate()
        {
            if (State.UserId < 1) State.SendEvent(FriendSendKey.Idle);
            else EndAction();
        }
    }

    public sealed class ActionWait : FriendActionTask
    {
        protected override void OnUpdate()
        {
            if (!State.IsActionEnable)
            {
                State.SendEvent(FriendSendKey.Stop);
                return;
            }
            var data = BattleManager.Data;
            if (data.Friend.GetFriend(State.UserId) is not { } member)
            {
                State.SendEvent(FriendSendKey.Skip);
                return;
            }
            var count = member.Data.EnemyDamages.Keys.Count(id => data.Wave.EnemyCash.TryGetValue(id, out var e) && e.IsTargetAttack());
            if (count > 0)
            {
                EndAction();
                return;
            }
            member.Data.UpdateDamages();
            State.SendEvent(FriendSendKey.Skip);
        }
    }

    /// <summary>
    /// The member's cut-in plays to its end, then her pending damages are dealt: attackable enemies 0.15 s of battle
    /// time apart with the effect of the partner the cut-in showed, the others at once without an effect.
    /// </summary>
    public sealed class ActionActuate : FriendActionTask
    {
        protected override void OnExecute() => Run(Actuate());

        private IEnumerator Actuate()
        {
            var data = BattleManager.Data;
            if (data.Friend.GetFriend(State.UserId) is not { } member) yield break;
            yield return State.Entry.ShowEntry();
            var effect = State.Entry.EffectId;
            var hits = 0;
            var last = 0f;
            foreach (var id in member.Data.EnemyDamages.Keys.ToList())
            {
                if (!data.Wave.EnemyCash.TryGetValue(id, out var enemy)) continue;
                if (!enemy.IsTargetAttack())
                {
                    enemy.FriendDamage(member, 0);
                    continue;
                }
                if (hits > 0)
                    while (BattleManager.SceneTime - last < Enemy.HitInterval) yield return null;
                enemy.FriendDamage(member, Math.Max(1, effect));
                last = BattleManager.SceneTime;
                hits++;
            }
        }
    }

    public sealed class ActionFinish : FriendActionTask
    {
        protected override void OnExecute()
        {
            if (Ready) BattleManager.Data.Friend.GetFriend(State.UserId)?.Data.UpdateDamages();
            State.UserId = 0;
        }

        // The next member's cut-in waits until this one has folded back.
        protected override void OnUpdate()
        {
            if (!State.Entry.IsWait) return;
            State.Entry.Clear();
            EndAction();
        }
    }

    public sealed class ActionStop : FriendActionTask
    {
        protected override void OnExecute()
        {
            State.UserId = 0;
            State.Entry.Clear();
        }

        protected override void OnUpdate()
        {
            if (!State.IsActionEnable || !Ready) return;
            if (BattleManager.Data.Friend.IsFriend) EndAction();
            else State.IsActionEnable = false;
        }
    }
}

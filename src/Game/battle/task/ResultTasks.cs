using System.Collections;
using Platform;
using Platform.Graphs;
using Platform.Tweening;
using Vorel;

namespace BattleEngine.Task.Result
{
    /// <summary>The base of the result graph's tasks: the battle's scene facade, the finish body and the reply storage.</summary>
    public abstract class ResultActionTask : BattleTask
    {
        protected SceneState State { get; private set; } = null!;

        protected override string? OnInit()
        {
            State = Blackboard.GetValue<SceneState>("scene_state")!;
            return State is null ? "the result graph has no \"scene_state\"" : null;
        }

        protected static UI.BattleResult? View => UI.BattleResult.Current;

        /// <summary>The finish body of every battle type but guild battles, taken from the running battle now.</summary>
        public static ApiCall.FinishBattleRequest CreateRequestData(ActionApi.ResultType type)
        {
            var data = BattleManager.Data;
            var request = new ApiCall.FinishBattleRequest { result = type.ToString().ToLowerInvariant() };
            Fill(data, out request.pyrel_drive_finish, out request.no_knock_down, out request.no_guard, out request.all_guard,
                out request.break_finish, out request.weapon_hps, out request.weapon_lps, out request.given_damages,
                out request.quest_wave_enemy_ids, out request.destructed_quest_wave_enemy_ids);
            request.got_ruby = data.Logger.RubyTotal;
            request.diverged = data.Wave.Data.IsSecret;
            request.battle_session_id = data.Basic.SessionId;
            request.log = data.Logger.ToJsonLog();
            return request;
        }

        /// <summary>The guild battle's finish body: its result is the battle state's name.</summary>
        public static ApiCall.FinishGuildBattleRequest CreateGuildRequestData(BattleState state)
        {
            var data = BattleManager.Data;
            var request = new ApiCall.FinishGuildBattleRequest { result = state.ToString().ToLowerInvariant() };
            Fill(data, out request.pyrel_drive_finish, out request.no_knock_down, out request.no_guard, out request.all_guard,
                out request.break_finish, out request.weapon_hps, out request.weapon_lps, out request.given_damages,
                out request.quest_wave_enemy_ids, out request.destructed_quest_wave_enemy_ids);
            request.got_ruby = data.Logger.RubyTotal;
            request.log = data.Logger.ToJsonLog();
            return request;
        }

        private static void Fill(BattleData data, out bool pyrel, out bool noKnockDown, out bool noGuard, out bool allGuard, out bool breakFinish,
            out int[] hps, out int[] lps, out long[] damages, out long[] downed, out long[]? destructed)
        {
            var logger = data.Logger;
            // A battle that ends before its first wave log reports neither finish.
            var last = logger.WaveLogs.Count > 0 ? logger.LastWave.LastHit : null;
            pyrel = last?.Exists(h => h.IsPyrel) ?? false;
            breakFinish = last?.Exists(h => h.IsBreakDamage) ?? false;
            noGuard = logger.TotalHit == logger.DirectHitTotal;
            allGuard = logger.TotalHit >= 1 && logger.TotalHit == logger.GuardHitTotal;
            noKnockDown = logger.DownPlayerTotal == 0;
            var party = data.Players.List;
            hps = [.. party.Select(p => p.Data.Weapon.Data.Hp)];
            lps = [.. party.Select(p => p.Data.Weapon.Data.Lp)];
            damages = [.. party.Select(p => logger.TotalWeaponDamage(p.Data.Weapon.Data.Id))];
            downed = [.. data.Wave.NormalTroops.Concat(data.Wave.SecretTroops).SelectMany(t => t.Enemies)
                .Where(e => e.Data.IsDown).Select(e => e.Data.WaveEnemyId)];
            destructed = data.Basic.DestructEnemys is { } set ? [.. set] : null;
        }

        private static T? At<T>(T[]? array, int i) => array is not null && i >= 0 && i < array.Length ? array[i] : default;

        /// <summary>Turns a finish reply into the result records under <see cref="BattleData.Result"/>.</summary>
        public static void SetResponseData(ActionApi.ResultType type, Model.BattleResult result, SceneState? state = null)
        {
            var data = BattleManager.Data;
            var win = type == ActionApi.ResultType.Win;
            if (GameData.IsTutee) global::Tutorial.TutorialManager.StepNext();
            if (result.area_opened) GameData.NewArea = true;
            var bonuses = new List<int>();
            bool[] flags = [result.pyrel_drive_finish, result.no_knock_down, result.no_damage, result.near_death, result.no_guard, result.all_guard];
            for (var i = 0; i < flags.Length; i++)
                if (flags[i]) bonuses.Add(i + 1);
            var growth = result.user_growth;
            var rank = new ResultRank { Level = growth?.before_level ?? 0, Current = growth?.before_exp ?? 0, Addition = growth?.exp_difference ?? 0, NextExp = growth?.level_up_exps };
            var ruby = new ResultRuby { Current = result.before_ruby, Addition = result.ruby };
            var fame = new ResultFame
            {
                Event = result.score_bonus,
                Vorel = result.weapon_condition_score_bonus,
                Audience = result.audience_score_bonus,
                Addition = result.score_diff,
                Records = [result.pyrel_drive_finish_score_bonus, result.no_knock_down_score_bonus, result.no_damage_score_bonus,
                    result.near_death_score_bonus, result.no_guard_score_bonus, result.all_guard_score_bonus],
            };
            var players = new List<ResultPlayer>();
            var party = data.Players.List;
            for (var i = 0; i < party.Count; i++)
            {
                var member = party[i];
                var player = new ResultPlayer { Battle = member, IsLost = At(result.lost_flags, i) };
                var weapon = At(result.user_weapons, i);
                if (weapon is not null)
                {
                    player.BurningHeart = weapon.burning_heart;
                    player.Affection = At(result.affection_growths, i);
                }
                if (win)
                {
                    player.Order = At(result.ranks, i);
                    player.SkillUp = At(result.arts_level_up, i);
                    var job = At(result.partner_growths, i);
                    player.JobLevel = job?.before_level ?? 0;
                    player.JobExpCurrent = job?.before_exp ?? 0;
                    player.JobExpAddition = job?.exp_difference ?? 0;
                    player.NextExp = job?.level_up_exps;
                    player.JobMaxLevel = member.Data.Job.MaxLevel;
                    var materials = At(result.material_growths, i);
                    player.MateriaExpAddition = materials?.exp ?? 0;
                    player.Materias = weapon is null ? [] : Materias(weapon, materials);
                }
                players.Add(player);
            }
            var drops = new ResultDrops();
            if (win)
            {
                if (result.emerald >= 1) drops.AddItem(new ResultDropItem { ItemId = ResultDropItem.Emerald, Count = result.emerald });
                foreach (var reward in result.first_time_rewards ?? [])
                {
                    if (reward is null) continue;
                    drops.AddReward(new ResultReward
                    {
                        ItemId = reward.item_id, JobId = reward.job_texture_id, WeaponId = reward.weapon_id, MateriaId = reward.material_id,
                        PictureId = reward.picture_id, Name = reward.content_name, Count = reward.quantity,
                    });
                }
                foreach (var item in result.drop_items ?? [])
                {
                    if (item is null) continue;
                    drops.AddItem(new ResultDropItem { ItemId = item.item_id, JobId = item.job_texture_id, MateriaId = item.material_id, PictureId = item.picture_id, Count = item.quantity });
                }
                foreach (var girl in result.drop_user_weapons ?? [])
                {
                    if (girl is null) continue;
                    var master = girl.TryGetWeapon();
                    drops.AddWeapon(new ResultDropWeapon
                    {
                        WeaponId = girl.weapon_id, ElementId = master?.element_id ?? 0, TypeId = master?.weapon_type_id ?? 0,
                        RarityCode = master?.rarity_code, Name = master?.name, Intro = master?.intro,
                        Status = ResultDropWeapon.StatusOf(girl.new_arrival, girl.auto_limit_break, girl.limit_break_max),
                    });
                }
                SetFriends(data.Friend, result);
            }
            var valtor = new ResultValtor(result.show_boost_gauge, result.before_boost_gauge, result.boost_gauge);
            if (result.rematch_status is { } rematch)
            {
                if (rematch.user_deck?.user_weapons is { } weapons) UserData.UpdateUserWeapons(weapons);
                if (state is not null)
                    state.AutoShowNextQuest = rematch.is_first_clear && rematch.next_quests is { Length: > 0 } && !UserManager.HasEpirogue;
            }
            data.Result = new ResultBattle(win, bonuses, rank, ruby, fame, players, drops, valtor, result.rematch_status);
        }

        private static ResultMateria[] Materias(Model.UserWeapon weapon, Model.MaterialGrowth? growth)
        {
            var slots = new ResultMateria[Math.Max(0, weapon.slot)];
            var equipped = weapon.user_materials ?? [];
            for (var j = 0; j < slots.Length; j++)
            {
                var materia = new ResultMateria();
                if (j < equipped.Length && equipped[j] is { } m)
                {
                    var g = At(growth?.growths, j);
                    materia.MateriaId = m.material_id;
                    materia.Level = g?.before_level ?? m.level;
                    materia.MaxLevel = g?.max_level ?? 0;
                    materia.Exp = g?.before_exp ?? 0;
                    materia.NextExp = g?.level_up_exps;
                }
                slots[j] = materia;
            }
            return slots;
        }

        private static void SetFriends(FriendList friends, Model.BattleResult result)
        {
            Model.BattleResult_Message?[] messages = [result.message1, result.message2, result.message3, result.message4];
            Model.DropItem?[] drops = [result.mature_drop1, result.mature_drop2, result.mature_drop3, result.mature_drop4];
            var order = friends.OrderUserIds;
            for (var i = 0; i < order.Count; i++)
            {
                if (friends.GetFriend(order[i]) is not { } friend) continue;
                var message = i < messages.Length ? messages[i] : null;
                friend.Assist = new FriendAssist { IsHeart = message?.show_heart ?? false, Message = message?.body ?? "" };
                if (result.room_members is not { } members || !members.Any(m => m is not null && m.id == order[i]))
                {
                    friend.Data.IsRetreat = true;
                    continue;
                }
                if (i < drops.Length) friend.Drop = CreateFriendDrop(drops[i]);
            }
        }

        /// <summary>One co-op member's drop: a weapon spirit, an item, or nothing.</summary>
        public static FriendDrop? CreateFriendDrop(Model.DropItem? drop)
        {
            if (drop is null) return null;
            if (drop.user_weapon is { weapon_id: > 0 } girl)
            {
                var master = MasterData.GetWeapon(girl.weapon_id);
                return new FriendDrop
                {
                    Weapon = new ResultDropWeapon
                    {
                        WeaponId = master?.id ?? girl.weapon_id, ElementId = master?.element_id ?? 0, TypeId = master?.weapon_type_id ?? 0,
                        RarityCode = master?.rarity_code, Name = master?.name, Intro = master?.intro, Count = drop.quantity,
                        Status = ResultDropWeapon.StatusOf(girl.new_arrival, girl.auto_limit_break, girl.limit_break_max),
                    },
                };
            }
            if (drop.item_id > 0 || drop.job_texture_id > 0 || drop.material_id > 0 || drop.picture_id > 0)
                return new FriendDrop { Item = new ResultDropItem { ItemId = drop.item_id, JobId = drop.job_texture_id, MateriaId = drop.material_id, PictureId = drop.picture_id, Count = drop.quantity } };
            return null;
        }
    }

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

        protected override void OnStop(bool interrupted)
        {
            base.OnStop(interrupted);
            SceneFront.TryShowLoading(false, true);
            if (Succeeded != true) View?.Wait.SetActive(false);
        }

        private IEnumerator MultiResult(ActionApi.ResultType type)
        {
            var data = BattleManager.Data;
            var room = data.Basic.RoomId;
            if (type == ActionApi.ResultType.Win)
            {
                var next = 0f;
                while (true)
                {
                    while (Time.RealtimeSinceStartup < next) yield return null;
                    var poll = Replies.Wait<Model.Room_Status>(cb => ApiCall.GetRoomStatus(room, cb));
                    yield return poll;
                    if (!poll.Arrived)
                    {
                        EndAction(false);
                        yield break;
                    }
                    var answer = poll.Value!;
                    if (answer.status == ResultFix) break;
                    if (Scene.ActionMultiReady.Gone(answer) is { } gone)
                    {
                        Log.Warning($"room {room}: {answer.status}, no result to wait for");
                        yield return Tell(gone);
                        EndAction(false);
                        yield break;
                    }
                    next = Time.RealtimeSinceStartup + data.Basic.RetrySec.Multi;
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

    /// <summary>
    /// Loads what the pages will show before they open, at most <see cref="Slots"/> loads at a time: first the party's
    /// faces, then the icons of the items, jobs, memory crystals and pictures received, the cards of dropped girls and
    /// the voices of girls new to the player. Each id loads once however many drops name it.
    /// </summary>
    public sealed class ActionSetup : ResultActionTask
    {
        public const int Slots = 5;

        /// <summary>The voice clip a new girl's presentation plays.</summary>
        public const int NewGirlVoice = 3;

        private readonly IEnumerator?[] _loadArray = new IEnumerator?[Slots];
        private readonly Queue<IEnumerator> _loadQueue = new();

        /// <summary>The ids a result's pages need, each once.</summary>
        public sealed class Wanted
        {
            public HashSet<int> Items { get; } = [];
            public HashSet<int> Jobs { get; } = [];
            public HashSet<int> Weapons { get; } = [];
            public HashSet<int> Voices { get; } = [];
            public HashSet<int> Materias { get; } = [];
            public HashSet<int> Pictures { get; } = [];

            public void AddItem(ResultDropItem item)
            {
                Items.Add(item.ItemId);
                Jobs.Add(item.JobId);
                Materias.Add(item.MateriaId);
                Pictures.Add(item.PictureId);
            }

            public void AddWeapon(ResultDropWeapon weapon)
            {
                Weapons.Add(weapon.WeaponId);
                if (weapon.Status == DropStatus.New) Voices.Add(weapon.WeaponId);
            }
        }

        public bool IsLoadAsset => _loadQueue.Count > 0 || Array.Exists(_loadArray, l => l is not null);

        protected override void OnExecute()
        {
            Setting.LowFPSMode();
            UI.BattleScreen.Current?.Field.Background.PlayIdle();
            Run(Setup());
        }

        // The queued loads step after the routine, while it runs.
        protected override void OnUpdate()
        {
            base.OnUpdate();
            if (IsStepping) Advance();
        }

        protected override void OnStop(bool interrupted)
        {
            base.OnStop(interrupted);
            Setting.HighFPSMode();
            View?.Wait.SetActive(false);
        }

        // A free slot takes the next queued load in the same frame; every running load steps once a frame.
        private void Advance()
        {
            for (var i = 0; i < _loadArray.Length; i++)
            {
                if (_loadArray[i] is null && _loadQueue.Count > 0) _loadArray[i] = _loadQueue.Dequeue();
                if (_loadArray[i] is { } load && !load.MoveNext()) _loadArray[i] = null;
            }
        }

        /// <summary>Every id the rewards, drops and co-op members' drops name (the party's faces are loaded apart).</summary>
        public static Wanted Collect(ResultBattle result, FriendList? friends)
        {
            var wanted = new Wanted();
            foreach (var reward in result.Drops.Rewards)
            {
                wanted.Items.Add(reward.ItemId);
                wanted.Jobs.Add(reward.JobId);
                wanted.Weapons.Add(reward.WeaponId);
                wanted.Materias.Add(reward.MateriaId);
                wanted.Pictures.Add(reward.PictureId);
            }
            foreach (var item in result.Drops.Items) wanted.AddItem(item);
            foreach (var weapon in result.Drops.Weapons) wanted.AddWeapon(weapon);
            if (friends is not null)
                foreach (var id in friends.OrderUserIds)
                {
                    if (friends.GetFriend(id)?.Drop is not { } drop) continue;
                    if (drop.Item is { } item) wanted.AddItem(item);
                    if (drop.Weapon is { } weapon) wanted.AddWeapon(weapon);
                }
            return wanted;
        }

        private IEnumerator Setup()
        {
            if (!BattleManager.HasBattle || BattleManager.Data.Result is not { } result) yield break;
            var asset = BattleManager.Asset;
            var materias = new HashSet<int>();
            foreach (var player in result.Players)
            {
                if (player.Battle?.Data.Weapon.Data is { } weapon)
                {
                    _loadQueue.Enqueue(asset.LoadWeaponFaceAsset(weapon.TextureId, weapon.IsBreak));
                    // The cut-in and the defeat page show her large picture.
                    _loadQueue.Enqueue(asset.LoadWeaponStandAsset(weapon.TextureId, weapon.IsBreak));
                }
                // The party and damage pages show each member's job.
                if (player.Battle is { } member) _loadQueue.Enqueue(asset.LoadRewardPartnerAsset(member.Data.TextureId));
                foreach (var m in player.Materias ?? []) materias.Add(m.MateriaId);
            }
            while (IsLoadAsset) yield return null;
            var wanted = Collect(result, BattleManager.Data.Friend);
            foreach (var load in asset.LoadCoopMembers(BattleManager.Data.Friend)) _loadQueue.Enqueue(load);
            wanted.Materias.UnionWith(materias);
            static IEnumerable<int> Ids(HashSet<int> set) => set.Where(id => id >= 1);
            foreach (var id in Ids(wanted.Items)) _loadQueue.Enqueue(asset.LoadItemIcon(id));
            foreach (var id in Ids(wanted.Jobs)) _loadQueue.Enqueue(asset.LoadRewardPartnerAsset(id));
            foreach (var id in Ids(wanted.Materias)) _loadQueue.Enqueue(asset.LoadMateriaIcon(id));
            foreach (var id in Ids(wanted.Pictures)) _loadQueue.Enqueue(asset.LoadPictureIcon(id));
            foreach (var id in Ids(wanted.Weapons)) _loadQueue.Enqueue(asset.LoadWeaponDropAsset(id));
            foreach (var id in wanted.Voices)
                if (MasterData.GetWeapon(id) is { } master) _loadQueue.Enqueue(LoadVoice(master.voice_id));
            while (IsLoadAsset) yield return null;
        }

        /// <summary>Loads a girl's presentation voice; ends the step after the load has answered.</summary>
        public static IEnumerator LoadVoice(int voiceId)
        {
            var done = false;
            WeaponVoice.LoadVoice(() => done = true, voiceId, NewGirlVoice);
            while (!done) yield return null;
            yield return null;
        }
    }

    /// <summary>
    /// The victory cut-in before the pages: the party in ranking order (the best one the MVP), the victory music, the
    /// finishing animation and the curtain opening; ends once the curtain is open and the animation lets the pages follow.
    /// </summary>
    public sealed class ActionCutin : ResultActionTask
    {
        public const float CurtainSeconds = 0.5f;

        protected override void OnExecute() => Run(CutScene());

        /// <summary>The players by ranking, lowest order first; equal orders keep their party order.</summary>
        public static List<ResultPlayer> Ranked(IEnumerable<ResultPlayer> players) => [.. players.OrderBy(p => p.Order)];

        /// <summary>Marks the best-ranked player the MVP and every other one not; returns the ranking.</summary>
        public static List<ResultPlayer> MarkMvp(ResultBattle result)
        {
            var ranked = Ranked(result.Players);
            for (var i = 0; i < ranked.Count; i++) ranked[i].IsMvp = i == 0;
            return ranked;
        }

        private static IEnumerator CutScene()
        {
            if (!BattleManager.HasBattle || BattleManager.Data.Result is not { } result) yield break;
            var ranked = MarkMvp(result);
            var view = View;
            // The stage's background carries the ranking's girls when there is a stage; else the result's own row.
            var background = UI.BattleScreen.Current?.Field.Background is { IsActiveAndEnabled: true } shown ? shown : null;
            for (var i = 0; i < ranked.Count; i++)
            {
                var weapon = ranked[i].Battle?.Data.Weapon.Data;
                var texture = weapon is null ? null
                    : (weapon.IsBreak ? BattleManager.Asset.WeaponDamageLL(weapon.TextureId) : BattleManager.Asset.WeaponStandLL(weapon.TextureId))?.texture;
                if (background is not null && i < background.Girls.Count) background.Girls.Item(i).SetImage(texture);
                else view?.SetFinishGirl(i, texture);
            }
            SoundController.PlayBGM(Vorel.Sound.BGM.Winner);
            if (view is null) yield break;
            background?.PlayFinish();
            var logger = BattleManager.Data.Logger;
            view.PlayFinish(logger.WaveLogs.Count > 0 && logger.LastWave.LastHit.Exists(h => h.IsPyrel));
            var isOpen = true;
            view.OpenCurtain(CurtainSeconds, () => isOpen = false);
            while (isOpen) yield return null;
            while (!view.IsNext || background is { IsNext: false }) yield return null;
        }
    }

    /// <summary>The switch from the battle to the result layout: music out, guard locked, battle widgets hidden, mixer levels back.</summary>
    public sealed class ActionFade : ResultActionTask
    {
        protected override void OnExecute()
        {
            Setting.HighFPSMode();
            Run(Switch());
        }

        protected override void OnStop(bool interrupted)
        {
            base.OnStop(interrupted);
            Setting.LowFPSMode();
        }

        private IEnumerator Switch()
        {
            SoundController.StopBGM(1);
            var screen = UI.BattleScreen.Current;
            screen?.View.Guard.GuardLock(true);
            // The battle's parts slide and fade out first; only then are they hidden for the result.
            if (View is { } view)
            {
                view.Open(State);
                if (screen is not null) view.Switch.Bind(screen.UI.Root);
                var layout = State.IsGuild ? view.Switch.PlayGuild() : view.Switch.Play();
                while (layout.IsActive && !layout.IsComplete) yield return null;
            }
            screen?.View.WeaponLost.Curtain.SetActive(false);
            BattleManager.SetResultInActive();
            if (SoundManager.HasInstance)
                foreach (var key in new[] { "System_BGM_Volume", "System_SE_Volume", "System_Voice_Volume", "System_Davu_Volume" })
                    SoundManager.Instance.SetdB(0, key);
            BattleManager.SetResultActive();
            // A room's result waits for the other members; the set-up hides the panel when it stops.
            if (State.BattleType == BattleType.Multi) View?.Wait.SetActive(true);
        }
    }

    /// <summary>Waits for a tap (or a press) on the result, with the page arrow shown meanwhile.</summary>
    public sealed class ActionTapWait : ResultActionTask
    {
        public enum Paginate
        {
            None = 0, Bonus = 1, Achieve = 2, Character = 3, Item = 4, Weapon = 5, Multi = 6, Fame = 7, Assist = 8, Valtor = 9, Materia = 10, Damage = 11,
        }

        public Paginate Page { get; set; }

        protected override string DefaultLabel => $"Tap [{Page}]";

        protected override void OnExecute()
        {
            State.ResultTapWait = true;
            State.ResultTapTaboo = false;
            Arrow(true);
            OnUpdate();
        }

        // A page with an arrow of its own shows that one, the others the result's.
        private void Arrow(bool value)
        {
            if (Page == Paginate.None || View is not { } view) return;
            UI.ResultPage? own = Page switch
            {
                Paginate.Valtor => view.Valtor,
                Paginate.Damage => view.Damage,
                Paginate.Achieve => view.Achieve,
                Paginate.Fame => view.Fame,
                Paginate.Character => view.Character,
                Paginate.Bonus => view.BonusPage,
                Paginate.Item => view.Items,
                Paginate.Weapon => view.WeaponReward,
                Paginate.Materia => view.Crystals,
                Paginate.Assist => view.Assist?.Multi,
                Paginate.Multi => view.Multi?.Bonus,
                _ => null,
            };
            if (own is not null) own.PaginateEnable(value);
            else view.Arrow?.GameObject.SetActive(value);
        }

        protected override void OnUpdate()
        {
            if (!IsRunning || (State.ResultTapWait && !State.ResultTapPress)) return;
            Arrow(false);
            EndAction();
        }
    }

    public sealed class ActionSkipButton : ResultActionTask
    {
        public bool Active { get; set; }

        protected override string DefaultLabel => $"SkipBtn [{(Active ? "True" : "False")}]";

        protected override void OnExecute()
        {
            View?.EnableSkip(Active, BattleManager.Data.Result);
            EndAction();
        }
    }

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
        protected static IEnumerator Together(IEnumerator a, IEnumerator b)
        {
            bool left = true, right = true;
            while ((left = left && a.MoveNext()) | (right = right && b.MoveNext())) yield return null;
        }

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

    /// <summary>
    /// The next-quest chooser after a first clear: opened on the quests the reply offered (cached by the reply storage)
    /// unless there is no front layer or the player is in the tutorial; ends when the chooser closes. A choice wakes the
    /// quest screen on that quest and sets the skip of the remaining result.
    /// </summary>
    public sealed class ActionNextQuest : ResultActionTask
    {
        private bool _open;

        protected override void OnExecute()
        {
            if (SceneFront.Instance is not { } front || GameData.IsTutee || front.QuestSelectPop.GetCachedData() is not { Count: > 0 })
            {
                Log.Info($"Result: no next-quest chooser (front layer {SceneFront.HasInstance}, tutorial {GameData.IsTutee})");
                EndAction();
                return;
            }
            Log.Info("Result: the next-quest chooser opens");
            _open = true;
            SceneFront.TryShowQuestSelect(null, () => _open = false, (area, quest) =>
            {
                SceneParameter.data.wakeup.SetWakeQuestScene(area, quest, global::Quest.EntryType.None, false, false, "");
                State.ResultSkipAll = true;
            });
        }

        protected override void OnUpdate()
        {
            if (!_open) EndAction();
        }
    }

    /// <summary>The result's flags for the graph's branches.</summary>
    public sealed class ConditionResult : ConditionTask
    {
        public enum Flag
        {
            AutoShowNextQuest = 0, ResultSkipAll = 1,
        }

        public Flag Check { get; set; }

        protected override bool OnCheck() => Blackboard.GetValue<SceneState>("scene_state") is { } state && Check switch
        {
            Flag.AutoShowNextQuest => state.AutoShowNextQuest,
            _ => state.ResultSkipAll,
        };
    }

    /// <summary>Waits for the player's choice among the result buttons.</summary>
    public sealed class ActionChoice : ResultActionTask
    {
        protected override string DefaultLabel => "Choice";

        private int _skips;

        protected override void OnExecute() => _skips = View?.Skips ?? 0;

        protected override void OnUpdate()
        {
            // A skip tapped while the buttons wait ends the result, home.
            if (View is { Choice: UI.ResultChoice.None } view && view.Skips > _skips) view.Choice = UI.ResultChoice.Home;
            if (View is { Choice: UI.ResultChoice.None } && !State.ResultSkipAll) return;
            EndAction();
        }
    }

    /// <summary>The closing fade, then the battle's end: it is dropped and the chosen screen loads.</summary>
    public sealed class ActionFinish : ResultActionTask
    {
        public const float CloseSeconds = 0.5f;

        protected override string DefaultLabel => "Finish";

        protected override void OnExecute() => Run(Close());

        private IEnumerator Close()
        {
            var choice = View?.Choice ?? UI.ResultChoice.Home;
            var rematch = BattleManager.HasBattle ? BattleManager.Data.Result?.Rematch : null;
            yield return CloseCurtain();
            // The battle's end comes after its results: the fight's panels, figures and assets go now.
            if (BattleManager.HasBattle) yield return Scene.ActionEnd.Release(BattleManager.Data, State);
            UI.ResultHandOver.Close(choice, rematch);
            yield return null;
        }

        /// <summary>The HUD curtain closes over the result; ends once it is shut (at once without a battle screen).</summary>
        public static IEnumerator CloseCurtain()
        {
            if (UI.BattleScreen.Current is not { } screen) yield break;
            var curtain = screen.View.Root.Curtain;
            var closed = false;
            curtain.SetActive(true);
            curtain.Open();
            curtain.Close(CloseSeconds, () => closed = true);
            while (!closed) yield return null;
        }
    }
}

namespace BattleEngine.Task.Defeat
{
    /// <summary>The defeat page of a lost battle: Check ends with success when the battle was not lost.</summary>
    public sealed class ActionDefeat : Result.ResultActionTask
    {
        public Result.PageType Mode { get; set; }

        protected override string DefaultLabel => $"Defeat [{Mode}]";

        protected override void OnExecute()
        {
            var lost = BattleManager.Data.Result is { IsWin: false } || State.IsDefeat;
            if (Mode == Result.PageType.Check)
            {
                EndAction(!lost);
                return;
            }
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
                    var load = BattleManager.Asset.LoadWeaponFaceAsset(w.TextureId, w.IsBreak);
                    while (load.MoveNext()) yield return load.Current;
                }
            // The page's large picture of the lead girl.
            if (result?.Players.FirstOrDefault()?.Battle?.Data.Weapon.Data is { } lead)
            {
                var stand = BattleManager.Asset.LoadWeaponStandAsset(lead.TextureId, lead.IsBreak);
                while (stand.MoveNext()) yield return stand.Current;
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
            if (BattleManager.Data.Result?.Valtor is not { IsShow: true }) yield break;
            yield return page.ShowValtor();
            yield return page.ValtorGauge.PlayEffect(State);
        }
    }
}

namespace BattleEngine.Task.Scene
{
    /// <summary>
    /// The results, before the battle's end: the result graph (a guild battle's own) runs on the result layer while the
    /// fight's panels still stand (the weapon list is part of the control panel, a guild's boss stays on the field); its
    /// close ends the battle, so the task never ends. Without a result layer (headless) it ends with failure and the
    /// battle ends as any other.
    /// </summary>
    public sealed class ActionResult : BattleActionTask
    {
        protected override string DefaultLabel => "Result";

        protected override void OnExecute()
        {
            if (UI.BattleResult.Current is null) EndAction(false);
            else UI.ResultHandOver.Begin(BattleManager.Data);
        }
    }
}

/*
 * Gives the result tasks their shared access to the scene state and result screen, and translates
 * between the running battle and the server's finish call. On the way out, two request builders
 * read the battle through one shared Fill, so ordinary and guild battles report the same measures.
 * On the way back, SetResponseData joins the reply to the party by position and stores one record
 * in the battle data's Result. Tasks such as the cut-in, the bonus page and the weapon page read
 * that record, so the reply has to be applied before they run.
 */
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
        /// <summary>
        /// Null until OnInit has filled it, despite the non-null type; tasks dereference it without
        /// a check, so it must not be used earlier, for example in a constructor.
        /// </summary>
        protected SceneState State { get; private set; } = null!;

        protected override string? OnInit()
        {
            // The exclamation mark only quiets the compiler. A missing entry is caught on the next
            // line, where the returned text reports the failure and null means success.
            State = Blackboard.GetValue<SceneState>("scene_state")!;
            return State is null ? "the result graph has no \"scene_state\"" : null;
        }

        /// <summary>
        /// Looked up anew on each access and null when there is no result screen, so callers
        /// pattern-match it into a local and work on that one instance.
        /// </summary>
        protected static UI.BattleResult? View => UI.BattleResult.Current;

        /// <summary>The finish body of every battle type but guild battles, taken from the running battle now.</summary>
        public static ApiCall.FinishBattleRequest CreateRequestData(ActionApi.ResultType type)
        {
            // Reads the battle with no HasBattle test, so a battle must still be present when this
            // is called.
            var data = BattleManager.Data;
            // The enum member's name is the value sent, so Win becomes "win"; renaming a member
            // changes the request. The invariant lowering keeps the text independent of the
            // device's language.
            var request = new ApiCall.FinishBattleRequest { result = type.ToString().ToLowerInvariant() };
            // The out arguments write straight into the request's members, which compiles only
            // while those are fields rather than properties.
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
            // Argument order matters here: several neighbours share a type, so swapping two bools
            // or two int arrays would compile and send wrong values.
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
            // One matching hit within the last wave's LastHit is enough; a null list falls through
            // to false.
            pyrel = last?.Exists(h => h.IsPyrel) ?? false;
            breakFinish = last?.Exists(h => h.IsBreakDamage) ?? false;
            // With all totals at 0 this is true, because 0 equals 0, while the next flag demands
            // at least one hit. Five hits, all guarded and none direct, give noGuard false and
            // allGuard true.
            noGuard = logger.TotalHit == logger.DirectHitTotal;
            allGuard = logger.TotalHit >= 1 && logger.TotalHit == logger.GuardHitTotal;
            noKnockDown = logger.NoKnockDown;
            var party = data.Players.List;
            // The three per-member arrays follow party order, the same order by which the reply's
            // arrays are read back, so none may be filtered or sorted alone.
            hps = [.. party.Select(p => p.Data.Weapon.Data.Hp)];
            lps = [.. party.Select(p => p.Data.Weapon.Data.Lp)];
            damages = [.. party.Select(p => logger.TotalWeaponDamage(p.Data.Weapon.Data.Id))];
            // Normal troops come before secret ones, and enemies still standing are left out.
            downed = [.. data.Wave.NormalTroops.Concat(data.Wave.SecretTroops).SelectMany(t => t.Enemies)
                .Where(e => e.Data.IsDown).Select(e => e.Data.WaveEnemyId)];
            // Null is kept apart from an empty set: no set sends null, an empty one sends an empty
            // array.
            destructed = data.Basic.DestructEnemys is { } set ? [.. set] : null;
        }

        /// <summary>
        /// Lets a reply array be missing or shorter than the party. Index 3 of a three-element
        /// array yields the type's default: 0 for int, false for bool, null for a class.
        /// </summary>
        private static T? At<T>(T[]? array, int i) => array is not null && i >= 0 && i < array.Length ? array[i] : default;

        /// <summary>Turns a finish reply into the result records under <see cref="BattleData.Result"/>.</summary>
        public static void SetResponseData(ActionApi.ResultType type, Model.BattleResult result, SceneState? state = null)
        {
            var data = BattleManager.Data;
            var win = type == ActionApi.ResultType.Win;
            if (GameData.IsTutee) global::Tutorial.TutorialManager.StepAfterBattle();
            // Raised here but not lowered when no area opened, so an earlier true survives this
            // reply.
            if (result.area_opened) GameData.NewArea = true;
            var bonuses = new List<int>();
            // Position decides the bonus number, which is the index plus one: no_guard at index 4
            // becomes bonus 5. Reordering the array would renumber the bonuses.
            bool[] flags = [result.pyrel_drive_finish, result.no_knock_down, result.no_damage, result.near_death, result.no_guard, result.all_guard];
            for (var i = 0; i < flags.Length; i++)
                if (flags[i]) bonuses.Add(i + 1);
            var growth = result.user_growth;
            var rank = new ResultRank { Level = growth?.before_level ?? 0, Current = growth?.before_exp ?? 0, Addition = growth?.exp_difference ?? 0, NextExp = growth?.level_up_exps };
            var ruby = new ResultRuby { Current = result.before_ruby, Addition = result.ruby };
            UserManager.SetBattleResult(result);
            // Records keeps the order of the flags above, so entry i holds the score for bonus i +
            // 1.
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
                // Ranking, job growth and memory crystals are filled on a win; otherwise these
                // members keep their initial values.
                if (win)
                {
                    // Lower is better: Ranked sorts ascending and MarkMvp takes the first.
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
            // After any other outcome the drops stay empty and the co-op members are left
            // untouched.
            if (win)
            {
                // Emeralds arrive as a bare amount, so they are turned into a drop under a fixed
                // item id; zero adds no entry.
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
                    // The master record may be missing; the drop is still listed, with element and
                    // type 0 and no name.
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
                // Overwrites the flag in both directions: a first clear with one next quest and
                // HasEpirogue false gives true, a repeat clear gives false. Without a rematch
                // status or a state the flag is not touched.
                if (state is not null)
                    state.AutoShowNextQuest = rematch.is_first_clear && rematch.next_quests is { Length: > 0 } && !UserManager.HasEpirogue;
            }
            // Assigned last, so readers find either the previous value or a complete record, and
            // an exception above leaves Result as it was.
            data.Result = new ResultBattle(win, bonuses, rank, ruby, fame, players, drops, valtor, result.rematch_status);
        }

        private static ResultMateria[] Materias(Model.UserWeapon weapon, Model.MaterialGrowth? growth)
        {
            // The weapon's slot count sets the length, not what is equipped: 3 slots with one
            // crystal give three entries, two of them blank. The clamp turns a negative count into
            // an empty array instead of an exception.
            var slots = new ResultMateria[Math.Max(0, weapon.slot)];
            var equipped = weapon.user_materials ?? [];
            for (var j = 0; j < slots.Length; j++)
            {
                var materia = new ResultMateria();
                if (j < equipped.Length && equipped[j] is { } m)
                {
                    var g = At(growth?.growths, j);
                    materia.MateriaId = m.material_id;
                    // Prefers the level before the growth; without a growth entry the crystal's
                    // own level stands, and the maximum and experience stay 0.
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
            // The reply's four numbered messages and drops are matched to OrderUserIds by
            // position, so index 0 is message1 and mature_drop1.
            Model.BattleResult_Message?[] messages = [result.message1, result.message2, result.message3, result.message4];
            Model.DropItem?[] drops = [result.mature_drop1, result.mature_drop2, result.mature_drop3, result.mature_drop4];
            var order = friends.OrderUserIds;
            for (var i = 0; i < order.Count; i++)
            {
                // A skipped id still uses up its index, so later friends keep their own message
                // and drop.
                if (friends.GetFriend(order[i]) is not { } friend) continue;
                var message = i < messages.Length ? messages[i] : null;
                friend.Assist = new FriendAssist { IsHeart = message?.show_heart ?? false, Message = message?.body ?? "" };
                // A reply without a member list marks all the friends found as retreated. They
                // keep the Assist set just above but receive no drop here.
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
            // The weapon is tested first, so a drop naming both a weapon and an item becomes the
            // weapon. A weapon id of 0 falls through to the item test.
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
            // One positive id is enough; a quantity with no id counts as nothing and returns null.
            if (drop.item_id > 0 || drop.job_texture_id > 0 || drop.material_id > 0 || drop.picture_id > 0)
                return new FriendDrop { Item = new ResultDropItem { ItemId = drop.item_id, JobId = drop.job_texture_id, MateriaId = drop.material_id, PictureId = drop.picture_id, Count = drop.quantity } };
            return null;
        }
    }
}

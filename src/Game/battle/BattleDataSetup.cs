/*
 * Turns the server's battle record into the object tree that the running battle works on. TryStart
 * picks a setup method by the reply's runtime type; each one reaches Setup, which opens an empty
 * root through BattleManager.Begin and has Build fill it with basics, gauge, party, enemy waves
 * and co-op members. The Create methods each translate one kind of row, and Need, Each and
 * BattleNames.Parse raise the errors that stop the build. The root is already BattleManager's
 * current battle while it is being filled, so any exception must pass through Setup, which ends
 * that battle before rethrowing. Saving comes last, after a complete build.
 */
using System.Numerics;
using Vorel;


namespace BattleEngine;

/// <summary>
/// Builds the battle from the start request's battle record. A record that is malformed (an unknown name, a
/// duplicate rank or user id, a missing nested record) or beyond <see cref="BattleRecordLimits"/> refuses the whole battle: the half-built root is dropped and
/// nothing is saved, so the caller shows the error and leaves instead of fighting a broken battle.
/// </summary>
public static class BattleDataSetup
{
    /// <summary>Builds a new battle; on a malformed record no battle is left running and the error says why.</summary>
    public static BattleData Setup(Model.BattleSession session, int seed, IBattleSink? sink = null)
    {
        // Begin makes this root the current battle at once, replacing whatever ran before, so from
        // here until Build returns HasBattle is true for a half-filled battle.
        var data = BattleManager.Begin(seed, sink);
        try
        {
            Build(data, session);
            return data;
        }
        catch
        {
            // Every exception type lands here, not just record errors. End also resets the
            // display, enemy maker, fighter maker, drops and pending values, so a caller that
            // tries again must set those again first.
            BattleManager.End();
            throw;
        }
    }

    /// <summary>
    /// Builds the common battle first and then adjusts its basics; the order matters because Build
    /// replaces data.Basic with a new object and would wipe anything written earlier.
    /// </summary>
    public static BattleData SetupGuild(Model.GuildBattleSession session, int seed, IBattleSink? sink = null)
    {
        var data = Setup(session, seed, sink);
        // Any id of at least 1 makes BasicData.Type read Guild, provided the tower, room and
        // opponent ids, which are tested first, are still 0 as CreateBasic leaves them.
        data.Basic.GuildId = 1;
        // A negative value means no time limit: in training GuildSecondsLeft returns -1.
        // Otherwise, with 180 here and 50 seconds gone since StartAt, it returns 130.
        data.Basic.BattleSec = BattleData.IsTraining ? -1 : session.guild_battle_time_left;
        data.Basic.SimpleEffect = true;
        return data;
    }

    public static BattleData SetupTower(Model.TowerBattleSession session, int seed, IBattleSink? sink = null) => Setup(session, seed, sink);

    /// <summary>
    /// Takes a start reply: builds the battle and saves the keep data and the recovery snapshot. False, with the
    /// error, when the record cannot be built; nothing was written then. A reply of type "Error" has already been
    /// shown by the request layer: it is refused here without a second dialog.
    /// </summary>
    public static bool TryStart(Model.BattleSession? session, int seed, out string? error, IBattleSink? sink = null)
    {
        error = null;
        if (session is null || session.IsError())
        {
            // An error reply returns false with a null error, so callers must test the return
            // value and not the text to learn whether a battle started.
            error = session is null ? "battle record: no reply" : null;
            return false;
        }
        try
        {
            // The derived session types are matched before the default, which takes every other
            // session as a plain battle.
            switch (session)
            {
                case Model.GuildBattleSession guild: SetupGuild(guild, seed, sink); break;
                case Model.TowerBattleSession tower: SetupTower(tower, seed, sink); break;
                default: Setup(session, seed, sink); break;
            }
        }
        catch (BattleRecordException e)
        {
            // Record errors alone become a false return. Any other exception leaves this method,
            // though Setup has already ended the battle by then.
            error = e.Message;
            Platform.Log.Error(e.Message);
            return false;
        }
        // Both saves read a finished battle, so they stay behind the switch; a refused record
        // returns earlier and never reaches them.
        KeepData.Save();
        RecoveryPoint.Save();
        return true;
    }

    /// <summary>"[3,5]" gives 3 and 5: the pieces between brackets and commas that read as integers.</summary>
    public static int[] TagNumbers(string? text)
    {
        if (string.IsNullOrEmpty(text)) return [];
        var list = new List<int>();
        // Splitting "[3,5]" yields "", "3", "5" and "", and the empty ends fail TryParse and drop
        // out. A piece that is no integer is skipped rather than refused, so "[3,x]" gives just 3;
        // order and duplicates are kept.
        foreach (var piece in text.Split('[', ',', ']'))
            if (int.TryParse(piece, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)) list.Add(n);
        return [.. list];
    }

    // Without a data folder (tools, benchmarks) the saved options are at their defaults.
    private static bool Saved(Func<bool> read)
    {
        // The read is passed as a delegate so that its exception is raised inside this try.
        // InvalidOperationException alone counts as "no saved options" and gives false; other
        // failures still stop the build.
        try
        {
            return read();
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// Without a server clock the start time is the default DateTime, which lets tools build a
    /// battle; other exceptions pass through.
    /// </summary>
    private static DateTime StartTime()
    {
        try
        {
            return ServerClock.UtcNow;
        }
        catch (InvalidOperationException)
        {
            return default;
        }
    }

    /// <summary>
    /// Returns the same reference, now known to be non-null, or refuses the record with the field's
    /// path in the message, which ends up as TryStart's error text.
    /// </summary>
    private static T Need<T>(T? value, string what) where T : class =>
        value ?? throw new BattleRecordException($"battle record: {what} is missing");

    /// <summary>The list's entries (none for a missing list); a missing entry refuses the record.</summary>
    private static IEnumerable<T> Each<T>(T?[]? list, string what) where T : class
    {
        if (list is null) yield break;
        // The iterator is lazy: a missing entry throws when the loop reaches it, not when Each is
        // called. With entry 2 null, entries 0 and 1 have already been handled, which is harmless
        // because Setup drops the whole root.
        for (var i = 0; i < list.Length; i++) yield return Need(list[i], $"{what}[{i}]");
    }

    /// <summary>
    /// Fills the root in place. Each part is replaced by a fresh object.
    /// </summary>
    private static void Build(BattleData data, Model.BattleSession session)
    {
        // The limits are checked before anything is read or allocated from the record, so an
        // oversized one is refused before the loops below run over it.
        BattleRecordLimits.Check(session);
        var deck = Need(session.user_deck, "user_deck");
        var quest = Need(session.quest, "quest");
        data.Basic = CreateBasic(session, deck, quest);
        data.Friend = new FriendList();
        data.BuffSkill = new BuffSkill();
        data.Item = new BattleItem();
        // A missing or empty table is replaced by nine entries of 100. The default is written into
        // the session object itself, so whoever holds that record afterwards sees it too.
        if (session.pyrel_gauge_points is not { Length: > 0 }) session.pyrel_gauge_points = [100, 100, 100, 100, 100, 100, 100, 100, 100];
        data.Pyrel = new PyrelPoint();
        data.Pyrel.Setup(session.pyrel_gauge_points);
        data.Pyrel.SetPoint(session.initial_pyrel_gauge);
        data.Logger = new BattleLogger();
        data.Logger.CreateNextWaveLog();

        var partners = deck.user_partners ?? [];
        var weapons = deck.user_weapons ?? [];
        // Partners and weapons are paired by index and the surplus of the longer list is ignored:
        // four partners with three weapons make three members. A null entry within the paired
        // range refuses the record instead of being skipped.
        var n = Math.Min(partners.Length, weapons.Length);
        data.Players = new PlayerList();
        for (var i = 0; i < n; i++)
        {
            var member = CreatePlayer(session, Need(partners[i], $"user_deck.user_partners[{i}]"), Need(weapons[i], $"user_deck.user_weapons[{i}]"), i);
            data.Players.Add(member);
            // The deck position decides the roll: the member at index 0 gets the PlayerRoll whose
            // value is 0, and so on, so reordering the deck arrays changes who holds which roll.
            data.Players.ChangeRoll(member, (PlayerRoll)i);
        }
        var normal = Troops(quest.quest_waves, "quest.quest_waves");
        var secret = Troops(quest.secret_quest_waves, "quest.secret_quest_waves");
        var divergence = new Divergence { Sequence = quest.divergent_wave_sequence };
        // A missing list means no conditions, while a null entry or a condition type that Parse
        // rejects refuses the battle.
        foreach (var d in quest.quest_wave_divergences ?? [])
        {
            var c = Need(d, "quest.quest_wave_divergences entry");
            divergence.Conditions.Add(new DivergenceCondition
            {
                Type = BattleNames.Parse<DivergenceType>(c.condition_type, "quest_wave_divergences.condition_type"),
                Param1 = c.param1,
                Param2 = c.param2,
            });
        }
        data.Wave = new BattleWave(divergence, normal, secret);
        foreach (var user in session.room_members ?? []) data.Friend.Add(CreateFriendPlayer(Need(user, "room_members entry")));
    }

    private static BasicData CreateBasic(Model.BattleSession s, Model.UserDeck deck, Model.Quest quest)
    {
        var rates = new Dictionary<int, float>();
        foreach (var r in s.hit_rates ?? [])
        {
            var rate = Need(r, "hit_rates entry");
            // TryAdd returns false for a rank already present, so a repeated rank refuses the
            // record even when both rates are equal, instead of letting the later one win
            // silently.
            if (!rates.TryAdd(rate.rank, (float)rate.rate))
                throw new BattleRecordException($"battle record: hit_rates holds rank {rate.rank} twice");
        }
        // The tower, room, opponent and guild ids are not set here and stay 0, which
        // BasicData.Type reads as Default. BattleSec starts at -1, meaning no time limit, until
        // SetupGuild overwrites it.
        return new BasicData
        {
            UserId = deck.user_id,
            RandomTarget = true,
            DungeonName = s.dungeon_name ?? "",
            QuestName = s.quest_name ?? "",
            ItemUsing = s.item_using,
            ValtorBoost = s.boosted,
            SwapAttackDefense = s.swap_attack_defense,
            LoopRate = (float)s.loop_rate,
            SessionId = s.id,
            SimpleEffect = Saved(() => GameData.SimpleBattleEffect),
            DropImageId = s.ruby_image_id,
            PyrelDriveTap = Saved(() => GameData.PyrelDriveTap),
            HitRates = rates,
            EnableSpeedUp = s.enable_speed_up,
            SapphireRate = (float)s.sapphire_rate,
            Mature = deck.mature,
            IsTutee = Saved(() => GameData.IsTutee),
            MaximumFuel = s.lp_decrement_time,
            StartAt = StartTime(),
            BattleSec = -1,
            RetrySec = new ApiRetrySec(s.room_status_reload_interval, s.multi_battle_damages_reload_interval),
            RewriteVolume = quest.has_rewrite_volume,
            SystemBGMVolume = quest.bgm_volume,
            SystemSEVolume = quest.se_volume,
            SystemVoiceVolume = quest.voice_volume,
            SystemDavuVolume = quest.davu_voice_volume,
            DestructEnemys = [],
            IsTraining = BattleData.IsTraining,
        };
    }

    /// <summary>
    /// Joins three sources: the user's partner and weapon rows, the job and weapon definitions they
    /// point to, and the session's overdrive switch. Any definition that cannot be found refuses
    /// the battle, since a member cannot be built without it.
    /// </summary>
    private static Player CreatePlayer(Model.BattleSession session, Model.UserPartner up, Model.UserWeapon uw, int index)
    {
        var partner = Need(up.partner, $"user_partners[{index}].partner");
        var job = partner.TryGetJob() ?? throw new BattleRecordException($"battle record: job {partner.job_id} of partner {index} is unknown");
        var w = uw.TryGetWeapon() ?? throw new BattleRecordException($"battle record: weapon {uw.weapon_id} of member {index} is unknown");
        var arts = Need(w.weapon_arts, $"weapon {w.id} weapon_arts");

        var abilities = new JobAbilities();
        foreach (var a in Each(job.job_abilities, $"job {job.id} job_abilities"))
        {
            var rank = Need(a.ability_rank, $"job {job.id} ability_rank");
            // A data_type other than these two adds nothing and raises no error, but its
            // ability_rank must still be present because Need runs first.
            if (a.data_type == "WeaponType") abilities.AddWeaponAbility(new WeaponAbility(a.data_id, (float)rank.positive_value, (float)rank.negative_value));
            else if (a.data_type == "Element") abilities.AddElementAbility(new ElementAbility(a.data_id, (float)rank.positive_value, (float)rank.negative_value));
        }
        var jobSkills = new PassiveSkillList();
        foreach (var k in Each(job.job_skills, $"job {job.id} job_skills"))
        {
            // Parsed ahead of the constructor because the raw text is used again below: a
            // parameter name starting with "enemy_", in any letter case, keeps the skill's
            // enemy_element_id, and any other passes 0. The "!" there counts on Parse having
            // refused a null name.
            var parameter = BattleNames.Parse<Skill.Parameter>(k.parameter, $"job skill {k.id} parameter");
            jobSkills.Add(new PassiveSkill(k.id, k.name ?? "", BattleNames.Parse<Skill.Range>(k.range, $"job skill {k.id} range"), parameter,
                BattleNames.Parse<Skill.MathType>(k.math_type, $"job skill {k.id} math_type"),
                k.parameter!.StartsWith("enemy_", StringComparison.OrdinalIgnoreCase) ? k.enemy_element_id : 0, 0, k.just_guard_threshold,
                (float)k.value, (float)k.max_value, (float)k.effective_rate, (float)k.skill_effect_duration, k.limit_count, false));
        }
        var weaponSkills = new PassiveSkillList();
        // Unlike job skills, these pass their element and weapon type ids whatever the parameter
        // is, and take the last flag from the record instead of a fixed false.
        foreach (var k in Each(w.weapon_skills, $"weapon {w.id} weapon_skills"))
            weaponSkills.Add(new PassiveSkill(k.id, k.name ?? "", BattleNames.Parse<Skill.Range>(k.range, $"weapon skill {k.id} range"),
                BattleNames.Parse<Skill.Parameter>(k.parameter, $"weapon skill {k.id} parameter"),
                BattleNames.Parse<Skill.MathType>(k.math_type, $"weapon skill {k.id} math_type"), k.target_element_id, k.weapon_type_id,
                k.just_guard_threshold, (float)k.value, (float)k.max_value, (float)k.effective_rate, (float)k.skill_effect_duration,
                k.limit_count, k.is_original_skill));

        // Values from w belong to the weapon's definition and values from uw to the user's own
        // copy, such as level, hp and attack. Many arguments are neighbouring numbers, so a
        // swapped pair would still compile. enable_overdrive is passed inverted, and hit_counts is
        // copied into a new array, empty when missing.
        var data = new WeaponData(uw.id, w.name ?? "", w.base_id, w.id, uw.weapon_texture_id, uw.current_weapon_costume_id, uw.weapon_voice_id,
            w.rarity, w.rarity_code ?? "", w.element_id, w.weapon_type_id, TagNumbers(w.weapon_tag_ids), w.attack_motion_id,
            (float)w.motion_speed, (float)w.motion_speed2, (float)w.motion_speed3, w.attack_type_id, w.attack_effect_id, uw.level, uw.hp,
            uw.max_hp, uw.mp, uw.max_mp, uw.lp, uw.max_lp, uw.weapon_arts_level, uw.max_weapon_arts_level, uw.attack,
            [.. w.hit_counts ?? []], uw.break_value, uw.defense, uw.hit_rate_rank, uw.evade_rate_rank, (float)w.min_damage_rate,
            uw.burning_heart, !session.enable_overdrive, uw.slot, [.. Each(uw.user_materials, $"user weapon {uw.id} user_materials").Select(m => m.material_id)], uw.married,
            uw.pyrel_attack);

        var pyrelSkills = new PyrelSkill();
        // The fixed false sits where CreateBehavior passes an enemy's addition_anti_resist, so a
        // weapon's effects never carry that flag.
        foreach (var e in Each(arts.weapon_arts_effects, $"weapon {w.id} weapon_arts_effects"))
            pyrelSkills.Add(new BuffSkillData(BattleNames.Parse<Skill.Target>(e.target, "weapon_arts_effects.target"),
                BattleNames.Parse<Skill.Range>(e.range, "weapon_arts_effects.range"),
                BattleNames.Parse<Skill.MathType>(e.math_type, "weapon_arts_effects.math_type"),
                BattleNames.Parse<Skill.Parameter>(e.parameter, "weapon_arts_effects.parameter"), (float)e.parameter_value,
                BattleNames.Parse<Skill.Duration>(e.duration, "weapon_arts_effects.duration"), (float)e.duration_value, e.effect_id, false,
                (float)e.additional_parameter_value));
        // The name and main value come from the user's weapon, while range, hit count, cost and
        // the rest come from the shared weapon_arts definition.
        var pyrel = new PlayerPyrel(uw.weapon_arts_name ?? "", BattleNames.Parse<Skill.Range>(arts.range, "weapon_arts.range"),
            (float)uw.weapon_arts_value, arts.hit_count, arts.cost, (float)arts.additional_value, arts.use_all, arts.clip_id, pyrelSkills);

        // Level comes from the partner but speed from the weapon. The guard, burnup and chain
        // parts take nothing from the record.
        var playerData = new PlayerData(partner.texture_id, new PlayerJob(abilities, jobSkills, job.name ?? "", up.level, up.max_level),
            new Weapon(data, weaponSkills), new PlayerWait(uw.speed), pyrel, new PlayerGuard(), new PlayerHeal(up.hp_recovery),
            new PlayerBurnup(), new PlayerChain());
        return new Player(playerData);
    }

    private static List<EnemyTroop> Troops(Model.QuestWave[]? waves, string what)
    {
        var list = new List<EnemyTroop>();
        // Waves run by sequence, and equal sequences keep their record order: sequences 2, 1, 1
        // are played as entries 1, 2, 0. Sorting reads the whole list first, so a missing wave
        // throws before any troop is made, and its message gives the position in the record, not
        // the sorted one.
        var ordered = (waves ?? []).Select((w, i) => (wave: Need(w, $"{what}[{i}]"), i)).OrderBy(t => t.wave.sequence).ThenBy(t => t.i);
        foreach (var (wave, _) in ordered)
        {
            var troop = new TroopData
            {
                Sequence = wave.sequence,
                Background = wave.background_id,
                Music = wave.bgm_id,
                ShowMaximum = wave.max_enemy,
                LimitTime = wave.time_limit,
                FighterScale = (float)wave.player_image_scale,
            };
            foreach (var b in Each(wave.quest_wave_backgrounds, $"wave {wave.sequence} quest_wave_backgrounds"))
                troop.States.Add(new BGState(BattleNames.Parse<BGState.ConditionType>(b.condition_type, "quest_wave_backgrounds.condition_type"),
                    b.condition_value, b.animation ?? ""));
            var enemies = new List<Enemy>();
            // A wave without an enemies list becomes a troop with no enemies, but a null entry
            // inside the list refuses the record.
            foreach (var e in wave.enemies ?? []) enemies.Add(new Enemy(CreateEnemyData(Need(e, $"wave {wave.sequence} enemy"))));
            list.Add(new EnemyTroop(troop, enemies));
        }
        return list;
    }

    private static EnemyData CreateEnemyData(Model.Enemy e)
    {
        var abilities = new EnemyAbilities();
        foreach (var a in Each(e.enemy_abilities, $"enemy {e.quest_wave_enemy_id} enemy_abilities"))
        {
            var rank = Need(a.ability_rank, $"enemy {e.quest_wave_enemy_id} ability_rank");
            // Enemies are rated against attack types where jobs are rated against weapon types;
            // other data_type values are passed over without an error.
            if (a.data_type == "AttackType") abilities.AddAttackAbility(new AttackAbility(a.data_id, (float)rank.positive_value, (float)rank.negative_value));
            else if (a.data_type == "Element") abilities.AddElementAbility(new ElementAbility(a.data_id, (float)rank.positive_value, (float)rank.negative_value));
        }
        var skills = new EnemySkillList();
        // The skill type must parse, while both condition names go through Lenient, which decides
        // what an unfamiliar or absent name becomes.
        foreach (var k in Each(e.enemy_skills, $"enemy {e.quest_wave_enemy_id} enemy_skills"))
            skills.Add(new EnemySkill(k.number, BattleNames.Parse<EnemyAI.PassiveSKill>(k.skill_type, "enemy_skills.skill_type"), (float)k.skill_param,
                k.enemy_behavior_number, k.enabled, BattleNames.Lenient<EnemyAI.ConditionType>(k.condition_type), k.condition_param,
                BattleNames.Lenient<EnemyAI.ConditionType>(k.condition_type2), k.condition_param2));
        // gp fills both of the first two arguments, so they start equal. A missing break_times
        // list becomes an empty array.
        var guard = new EnemyGuard(e.gp, e.gp, (float)e.guard_recovery_time, (float)e.break_recovery_time,
            [.. (e.break_times ?? []).Select(t => (float)t)]);
        // The maximum is raised to at least the current hp: hp 500 with max_hp 0 gives 500, and hp
        // 300 with max_hp 500 keeps 500.
        return new EnemyData(e.quest_wave_enemy_id, e.name ?? "", e.hp, Math.Max(e.hp, e.max_hp), e.gauge_count, e.attack, e.hit_rate_rank,
            e.evade_rate_rank, (float)e.attack_interval, e.image_id, e.element_id, e.ruby, e.boss, e.escape, (float)e.image_scale,
            e.defeated_message ?? "", e.motion_id, e.weapon_id, e.weapon_texture_id, e.weapon_voice_id, e.npc_texture_id, new Vector3(e.x, e.y, e.z),
            new Vector3(e.battle_result_x, e.battle_result_y, (float)e.battle_result_scale), guard, CreateBehavior([.. Each(e.enemy_behaviors, $"enemy {e.quest_wave_enemy_id} enemy_behaviors")]),
            abilities, skills, false);
    }

    /// <summary>
    /// Folds flat rows into conditions that each hold a list of actions. An enemy without rows gets
    /// a behavior with no conditions.
    /// </summary>
    private static EnemyBehavior CreateBehavior(Model.EnemyBehavior[] rows)
    {
        var behavior = new EnemyBehavior();
        EnemyAICondition? current = null;
        // Sorting by number comes before grouping because a row is compared only with the
        // condition opened last; unsorted rows would split one group into several.
        foreach (var r in rows.OrderBy(r => r.number))
        {
            var first = BattleNames.Lenient<EnemyAI.ConditionType>(r.condition_type);
            var second = BattleNames.Lenient<EnemyAI.ConditionType>(r.condition_type2);
            // All five values must match for a row to join the current condition. If rows 1, 2 and
            // 4 share a condition and row 3 differs, the result is three conditions, with row 4
            // opening a new one rather than rejoining the first.
            if (current is null || current.FirstType != first || current.FirstValue != r.condition_param || current.SecondType != second
                || current.SecondValue != r.condition_param2 || current.LimitCount != r.limit_count)
            {
                current = new EnemyAICondition(first, r.condition_param, second, r.condition_param2, r.limit_count);
                behavior.AddCondition(current);
            }
            // An empty addition_target means the action has no buff, and its other addition fields
            // are then not even parsed. Once a target is given, all its names must parse or the
            // battle is refused.
            BuffSkillData? buff = string.IsNullOrEmpty(r.addition_target) ? null : new BuffSkillData(
                BattleNames.Parse<Skill.Target>(r.addition_target, "enemy_behaviors.addition_target"),
                BattleNames.Parse<Skill.Range>(r.addition_range, "enemy_behaviors.addition_range"),
                BattleNames.Parse<Skill.MathType>(r.addition_math_type, "enemy_behaviors.addition_math_type"),
                BattleNames.Parse<Skill.Parameter>(r.addition_parameter, "enemy_behaviors.addition_parameter"), (float)r.addition_parameter_value,
                BattleNames.Parse<Skill.Duration>(r.addition_duration, "enemy_behaviors.addition_duration"), (float)r.addition_duration_value,
                r.addition_effect_id, r.addition_anti_resist, 0);
            // The skill is never null: a row without a special type gets the None skill with value
            // 0, whereas a missing buff stays null.
            var skill = string.IsNullOrEmpty(r.special_skill_type) ? new EnemyAiSkill(EnemyAI.SkillType.None, 0, false)
                : new EnemyAiSkill(BattleNames.Parse<EnemyAI.SkillType>(r.special_skill_type, "enemy_behaviors.special_skill_type"),
                    (float)r.special_skill_value, r.special_anti_resist);
            // The first row always opens a condition, so current is set by now. Actions are added
            // in number order within their condition.
            current.AddAction(new EnemyAIAction(r.number, r.next_enemy_behavior_number, r.rate, r.name ?? "", (float)r.attack_rate, r.hit_count,
                r.effect_id, r.enable_pyrel_drive_effect, r.motion ?? "", r.animation_clip_name ?? "", buff, skill));
        }
        return behavior;
    }

    private static FriendPlayer CreateFriendPlayer(Model.User user)
    {
        var title = Need(user.title, $"room member {user.id} title").name ?? "";
        // Needed even when deck_members supplies the partners, because the member's mature value
        // is read from this weapon.
        var leader = Need(user.leader_user_weapon, $"room member {user.id} leader_user_weapon");
        var partners = new List<FriendPartner>();
        if (user.deck_members is { Length: > 0 } members)
        {
            // An element id that MasterData does not know gives effect id 0 instead of refusing
            // the member.
            foreach (var m in Each(members, $"room member {user.id} deck_members"))
                partners.Add(new FriendPartner(m.job_texture_id, m.weapon_id, m.weapon_texture_id, m.weapon_voice_id,
                    MasterData.GetElement(m.element_id)?.effect_id ?? 0));
        }
        else
        {
            // Without deck members the friend is shown by a single partner: the current job's
            // texture, the weapon and element ids from leader_weapon, and the texture and voice
            // ids from leader_user_weapon. These two records are required on this path alone.
            var job = Need(user.current_job, $"room member {user.id} current_job");
            var weapon = Need(user.leader_weapon, $"room member {user.id} leader_weapon");
            partners.Add(new FriendPartner(job.texture_id, weapon.id, leader.weapon_texture_id, leader.weapon_voice_id,
                MasterData.GetElement(weapon.element_id)?.effect_id ?? 0));
        }
        return new FriendPlayer(new FriendData(user.id, user.name ?? "", title, leader.mature,
            [.. partners]));
    }
}

/*
 * Holds an enemy's battle values and carries out the blows it deals and takes. Enemy joins a
 * packable EnemyData to a live state and figure, and keeps delayed work in an EnemyTriggerEvent
 * list that CallTriggerEvent moves on by one step per call. DamageImpact queues a hit sequence
 * that lands impacts at scene-time intervals, lowers HP and makes drops, while DeadAction handles
 * the fall and either finishes the wave or delays the retarget. Motion marks use the same list,
 * where EnemyTrigger turns them into a blow, a voice or a sound. Queued damage lands only while
 * CallTriggerEvent keeps being called.
 */
using MessagePack;
using System.Collections;
using System.Numerics;
using System.Runtime.Serialization;
using Platform;

namespace BattleEngine;

/// <summary>One enemy's battle values as the battle record gives them, and the flags the battle sets on it.</summary>
[MessagePackObject(true)]
public sealed class EnemyData
{
    public EnemyData() { }

    public EnemyData(long waveEnemyId, string name, long hp, long hpMax, int hpCount, int attack, int hitRateRank, int evadeRateRank,
        float cycle, int imageId, int elementId, int rubyRate, bool boss, bool runaway, float scale, string lastMessage, int motionId,
        int weaponId, int weaponTextureId, int weaponVoiceId, int npcId, Vector3 position, Vector3 resultPosition, EnemyGuard guard,
        EnemyBehavior behavior, EnemyAbilities abilities, EnemySkillList skills, bool isGuildMonster)
    {
        WaveEnemyId = waveEnemyId;
        Name = name;
        Hp = hp;
        HpMax = hpMax;
        HpCount = hpCount;
        Attack = attack;
        HitRateRank = hitRateRank;
        EvadeRateRank = evadeRateRank;
        Cycle = cycle;
        ImageId = imageId;
        ElementId = elementId;
        RubyRate = rubyRate;
        Boss = boss;
        Runaway = runaway;
        ScaleSize = scale;
        LastMessage = lastMessage;
        MotionId = motionId;
        WeaponId = weaponId;
        WeaponTextureId = weaponTextureId;
        WeaponVoiceId = weaponVoiceId;
        NpcId = npcId;
        // The incoming Z is a drawing order, not a depth, so it is split off: (120, 40, 3) gives a
        // place of (120, 40, 0), a starting point of (-750, 40, 0) on the same row, and sort order
        // 3.
        StepPosition = new Vector3(position.X, position.Y, 0);
        MakePosition = new Vector3(-750, position.Y, 0);
        SortOrder = (int)position.Z;
        ResultPosition = resultPosition;
        Guard = guard;
        Behavior = behavior;
        Abilities = abilities;
        Skills = skills;
        IsGuildMonster = isGuildMonster;
    }

    public long WaveEnemyId { get; set; }
    public string Name { get; set; } = "";
    public long Hp { get; set; }
    public long HpMax { get; set; }
    public int HpCount { get; set; }
    public int Attack { get; set; }
    public int HitRateRank { get; set; }
    public int EvadeRateRank { get; set; }
    public float Cycle { get; set; }
    public int ImageId { get; set; }
    public int ElementId { get; set; }
    public int RubyRate { get; set; }
    public bool Boss { get; set; }
    public bool Runaway { get; set; }
    public float ScaleSize { get; set; }
    public string LastMessage { get; set; } = "";
    public int MotionId { get; set; }
    public int WeaponId { get; set; }
    public int WeaponTextureId { get; set; }
    public int WeaponVoiceId { get; set; }
    public int NpcId { get; set; }
    public long PlayerDamageSum { get; set; }
    public long FriendDamageSum { get; set; }
    public Vector3 StepPosition { get; set; }
    public Vector3 MakePosition { get; set; }
    public Vector3 ResultPosition { get; set; }
    public int SortOrder { get; set; }
    public int Priority { get; set; }
    public bool IsMade { get; set; }
    public bool IsDown { get; set; }
    public bool IsDead { get; set; }
    public bool IsTorpidity { get; set; }
    public bool IsMez { get; set; }
    public bool IsGuildMonster { get; set; }
    public bool GuildMonsterColorChanged { get; set; }
    public EnemyGuard Guard { get; set; } = new();
    public EnemyBehavior Behavior { get; set; } = new();
    public EnemyAbilities Abilities { get; set; } = new();
    public EnemySkillList Skills { get; set; } = new();

    [IgnoreDataMember] public string AssetName => "enemy" + ImageId.ToString("D4", System.Globalization.CultureInfo.InvariantCulture);
    [IgnoreDataMember] public float HpRate => (float)(Hp / (double)HpMax);
    /// <summary>The HP left in whole percent, truncated; worked in whole numbers, since 0.53f × 100 truncates to 52.</summary>
    [IgnoreDataMember] public int HpPercent => HpMax <= 0 ? 0 : (int)(Math.Clamp(Hp, 0, HpMax) * 100 / HpMax);
    /// <summary>
    /// HP measured in gauge bars, with the bar size rounded up. With HpMax 1000 and 3 bars, one bar
    /// is 334 HP, so full HP reads about 2.99.
    /// </summary>
    [IgnoreDataMember] public double HpGauge => Hp / Math.Ceiling(HpMax / (double)HpCount);
    /// <summary>
    /// Bars left behind the one being emptied. In that example full HP gives 3 - 1 = 2, and 334 HP
    /// gives exactly 1 - 1 = 0; the floor stops an empty gauge from reading -1.
    /// </summary>
    [IgnoreDataMember] public int Life => Math.Max(0, (int)Math.Ceiling(HpGauge) - 1);
    [IgnoreDataMember] public bool HpEmpty => Hp <= 0;
    /// <summary>
    /// Depends on HP alone, 30 % or less, and has nothing to do with Guard.IsBreak, which the
    /// damage rules use.
    /// </summary>
    [IgnoreDataMember] public bool IsBreak => HpRate <= 0.3f;
    [IgnoreDataMember] public bool IsEnemyNPC => MotionId > 0;

    /// <summary>
    /// HP stops at 0 but the sum takes the whole blow: 80 damage on 50 HP leaves 0 and adds 80. The
    /// sum can therefore exceed HpMax.
    /// </summary>
    public void PlayerDamage(long damage)
    {
        Hp = Math.Max(0, Hp - damage);
        PlayerDamageSum += damage;
    }

    public void FriendDamage(long damage)
    {
        Hp = Math.Max(0, Hp - damage);
        FriendDamageSum += damage;
    }

    /// <summary>
    /// Healing can't bring back an enemy whose HP has run out, and it doesn't go above HpMax.
    /// </summary>
    public void HealHp(long heal)
    {
        if (HpEmpty) return;
        Hp = Math.Min(HpMax, Hp + heal);
    }

    public void Kill() => Hp = 0;

    public byte[] ToMsgPac() => BattlePack.Pack(this);
}

/// <summary>
/// An enemy's figure on the field as the rules see it: which clip plays, its fall and its visibility. The battle screen
/// supplies the real one; headless, <see cref="HeadlessEnemyFigure"/> plays each attack clip for a fixed time and lands
/// its blow as the clip starts.
/// </summary>
/// <summary>The enemies' drops on screen: each flies to its counter and <c>credit</c> runs when it arrives.</summary>
public interface IBattleDrops
{
    /// <summary>
    /// The implementer has to run credit for each drop that arrives, because the enemy adds nothing
    /// itself once it has handed the drop over.
    /// </summary>
    void SpawnRuby(Enemy enemy, Action credit);
    void SpawnSapphire(Enemy enemy, Action credit);

    /// <summary>Drops still in flight; the wave's end waits for none.</summary>
    int Count { get; }
}

/// <summary>
/// Members with a default body are optional. A figure that leaves out the entry, run-away or fade
/// reports it as not playing, so code that polls the flag goes straight on.
/// </summary>
public interface IEnemyFigure
{
    bool IsPlaying();
    bool IsPlaying(string clip);
    void Play(string clip);
    void PlayWait();
    void PlayDead();
    void PlayLevelUp() { }
    /// <summary>
    /// In seconds; DeadAction adds it to the troop's wait so that the retarget comes after the
    /// fall.
    /// </summary>
    float DeadLength { get; }

    /// <summary>True from <see cref="PlayDead"/> until the figure's fall has played out.</summary>
    bool IsFading => false;

    /// <summary>The run-away: back to waiting, and the step-in hop played back to the spawn side over <paramref name="seconds"/>.</summary>
    void PlayRunaway(float seconds) { }

    /// <summary>True while the run-away hop plays.</summary>
    bool IsRunning => false;

    /// <summary>From the make side's x to its place: a slide (OutQuad, the stage shakes at its end) or the step-in hop.</summary>
    void PlayEntry(float seconds, bool hop) { }

    /// <summary>True while the slide or hop in plays.</summary>
    bool IsEntering => false;
    void Pause();
    void Resume();
    void Inactive();
    void Destroy();

    /// <summary>Whether a tap on the figure picks it as the target.</summary>
    void SelectEnable(bool value) { }
}

public sealed class HeadlessEnemyFigure(Enemy enemy, float clipSeconds = 0.8f) : IEnemyFigure
{
    private string? _clip;
    private float _ends;
    private bool _paused;

    public float DeadLength => 0.5f;

    /// <summary>
    /// A paused clip counts as playing even past its end time. Resume doesn't move that time, so if
    /// SceneTime has passed it meanwhile, the clip is over at once.
    /// </summary>
    public bool IsPlaying() => _clip is not null && (_paused || BattleManager.SceneTime < _ends);

    public bool IsPlaying(string clip) => _clip == clip && IsPlaying();

    public void Play(string clip)
    {
        _clip = clip;
        _ends = BattleManager.SceneTime + clipSeconds;
        // Only queued here: the blow is struck when the enemy's job list is next run. If this Play
        // came from inside such a run, it waits for the following one.
        enemy.AddUserTriggerEvent("SM_AtkHit");
    }

    public void PlayWait() => _clip = null;

    /// <summary>
    /// Starting below zero keeps IsFading and IsRunning false from scene time 0 until a fall or a
    /// run-away begins.
    /// </summary>
    private float _fadeEnds = -1, _runEnds = -1;

    /// <summary>
    /// Dropping the clip ends IsPlaying at once, and the fall is timed apart from it: started at
    /// scene time 12, it fades until 12.5.
    /// </summary>
    public void PlayDead()
    {
        _clip = null;
        _fadeEnds = BattleManager.SceneTime + DeadLength;
    }

    public bool IsFading => BattleManager.SceneTime < _fadeEnds;

    public void PlayRunaway(float seconds)
    {
        _clip = null;
        _runEnds = BattleManager.SceneTime + seconds;
    }

    public bool IsRunning => BattleManager.SceneTime < _runEnds;

    public void Pause() => _paused = true;

    public void Resume() => _paused = false;

    public void Inactive() => _clip = null;

    public void Destroy() => _clip = null;
}

/// <summary>One enemy while the battle runs: its record, its figure, its graph's facade and its per-frame jobs.</summary>
public sealed class Enemy
{
    public const float HitInterval = 0.15f;
    public const float PyrelHitInterval = 0.05f;
    private const double LimitedMaxDamage = 2147483647.0;
    private const double LimitedMinDamage = -2147483648.0;

    public Enemy() { }

    public Enemy(EnemyData data) => Data = data;

    /// <summary>A guild monster's tint once its HP has run out: it stays on the field, red.</summary>
    public static readonly Color GuildMonsterRed = new(0.68235296f, 0.21176471f, 0.21176471f, 1);

    public EnemyData Data { get; set; } = new();

    /// <summary>
    /// Null before a state is attached and again after Clear, so readers have to allow for that;
    /// IsTargetAttack is false without one.
    /// </summary>
    [IgnoreDataMember] public EnemyState? State { get; set; }
    [IgnoreDataMember] public IEnemyFigure? Figure { get; set; }
    [IgnoreDataMember] internal EnemyTriggerEvent TriggerEvent { get; } = new();
    [IgnoreDataMember] public Player? LastTargetPlayer { get; private set; }
    /// <summary>
    /// Null until the first Update, so that call sends a cue whichever picture applies.
    /// </summary>
    [IgnoreDataMember] private bool? _isBreakGirl;

    /// <summary>Jobs still pending (hit sequences, motion marks).</summary>
    [IgnoreDataMember] public int PendingJobs => TriggerEvent.Count;

    /// <summary>
    /// A guild monster can still be targeted at 0 HP, since it stays on the field; any other enemy
    /// needs HP left.
    /// </summary>
    public bool IsTargetAttack() =>
        Data.IsGuildMonster ? Data.IsMade && State is { IsTarget: true } : !Data.HpEmpty && Data.IsMade && State is { IsTarget: true };

    /// <summary>The weapon-girl enemy shows her damaged picture from 30 % down.</summary>
    public void Update(float delta)
    {
        if (Data.WeaponId == 0) return;
        var damaged = Data.IsBreak;
        // Cues only on a change, not each frame. Healing back above 30 % counts as a change and
        // restores the undamaged picture.
        if (_isBreakGirl == damaged) return;
        _isBreakGirl = damaged;
        BattleManager.Cue(new BattleCue(BattleCueKind.EnemyGirl, damaged ? 1 : 0, Text: Data.WaveEnemyId.ToString(System.Globalization.CultureInfo.InvariantCulture), Enemy: this));
    }

    public void CallTriggerEvent() => TriggerEvent.Call(this);

    public void AddUserTriggerEvent(string tag) => TriggerEvent.Add(new EnemyTrigger(tag));

    /// <summary>The enemy's blow lands on the member in front.</summary>
    public void AttackImpact()
    {
        // The target is read when the blow lands, not when the attack starts, so a change of the
        // front member in between moves the blow to the new one. With no front member nothing is
        // hit.
        LastTargetPlayer = BattleManager.Data.Players.MainPlayer;
        LastTargetPlayer?.DamageImpact(this, State?.AttackAction);
    }

    /// <summary>
    /// Turns the hit sequence into a job: each run of the list moves the iterator to its next
    /// yield, and the job is finished when MoveNext returns false. Several attacks can be under way
    /// on one enemy this way.
    /// </summary>
    public void DamageImpact(AttackData atkData)
    {
        var routine = RoutineSteps.Flat(DamageDelay(atkData));
        TriggerEvent.Add(_ => !routine.MoveNext());
    }

    private IEnumerator DamageDelay(AttackData atkData)
    {
        var data = BattleManager.Data;
        var logger = data.Logger;
        var isPyrel = atkData.HitLog.IsPyrel;
        logger.LastWave.LastHit.Add(atkData.HitLog);
        if (isPyrel) logger.PyrelDriveCountUp();
        BattleManager.Cue(new BattleCue(BattleCueKind.Shake));
        var impacts = BattleMath.EnemyDamageImpacts(atkData, isPyrel);
        // The drop totals are split over the impacts that land, so misses take no share.
        var n = impacts.Count(i => i);
        var sapphires = BattleMath.Split(BattleMath.SapphireDrop(atkData, n), n);
        var rubies = BattleMath.Split(BattleMath.RubyDrop(n), n);
        var interval = isPyrel ? PyrelHitInterval : HitInterval;
        var bonus = 0f;
        var k = 0;
        var last = BattleManager.SceneTime;
        for (var i = 0; i < impacts.Length; i++)
        {
            // Each impact after the first waits its interval, misses included. The clock restarts
            // at the actual frame time, so lateness isn't made up: at 0.15 s with frames 0.1 s
            // apart, impacts fall at 0, 0.2 and 0.4.
            if (i > 0)
            {
                while (BattleManager.SceneTime - last < interval) yield return null;
                last = BattleManager.SceneTime;
            }
            // Time running out drops the remaining impacts, but the steps after the loop still run
            // for what has already landed.
            if (data.Scene.IsTimeOut) break;
            var hit = DamageReflect(atkData, impacts[i]);
            if (!hit.IsMiss)
            {
                // Overwritten by each landed hit, so the last one to land decides whether the
                // extra sapphire after the loop drops.
                bonus = BattleMath.SapphireBonus(hit);
                if (k < sapphires.Length) DropSapphire(atkData, sapphires[k], BattleMath.SapphireDropType.Attack);
                if (k < rubies.Length) DropRuby(atkData, rubies[k]);
                k++;
            }
            // Logged only after DamageReflect, which takes an empty log to mean the attack's first
            // hit. Logging earlier would silence the damage-over notices.
            atkData.HitLog.Add(hit);
            // The argument is how many impacts are still to come: for the second of five, 5 - 1 -
            // 1 = 3. The loop goes on after a kill, so the fall has to outlast those hits.
            DeadAction(impacts.Length - 1 - i);
        }
        if (bonus > 0) DropSapphire(atkData, 1, BattleMath.SapphireDropType.Attack);
        if (Data.HpEmpty) DropRuby(atkData, BattleMath.RubyDownBonus(atkData));
        // Set once the whole sequence is over, whereas IsDown is set by the hit that empties the
        // HP. Once true it stays true.
        Data.IsDead = Data.IsDead || Data.HpEmpty;
    }

    /// <summary>
    /// Resolves one impact and returns its record for the caller to log. A miss only plays its
    /// sound and mark; a hit goes through damage, HP, sounds, heals and then the guard.
    /// </summary>
    private HitLog.HitData DamageReflect(AttackData atkData, bool impact)
    {
        var hit = new HitLog.HitData { IsMiss = !impact };
        var player = atkData.Player;
        if (hit.IsMiss)
        {
            BattleManager.Cue(new BattleCue(BattleCueKind.SoundEffect, 34));
            BattleManager.Cue(new BattleCue(BattleCueKind.Miss, Enemy: this, Player: player));
            return hit;
        }
        // Read before the guard takes its own damage below, so the hit that breaks a guard is
        // still worked out against an unbroken one.
        hit.IsBreak = Data.Guard.IsBreak;
        var damage = BattleMath.EnemyAttackDamage(atkData, hit.IsBreak);
        hit.Damage = damage.Damage;
        hit.Broken = BattleMath.EnemyBrokenDamage(atkData, hit.IsBreak);
        if (damage.NormalDamageOver && atkData.HitLog.Count == 0) BattleManager.Cue(new BattleCue(BattleCueKind.Attention, Text: "NormalDamageOver", Enemy: this));
        if (damage.PyrelDamageOver && atkData.HitLog.Count == 0) BattleManager.Cue(new BattleCue(BattleCueKind.Attention, Text: "PyrelDamageOver", Enemy: this));
        // Shown once per combo step: with the stored index at 4, the first such hit of step 5 cues
        // it and stores 5, and the rest of that step stays quiet.
        if (damage.ComboDamageCancel && State is { } st && st.ComboGuardIndex < atkData.HitLog.ComboIndex)
        {
            st.ComboGuardIndex = atkData.HitLog.ComboIndex;
            BattleManager.Cue(new BattleCue(BattleCueKind.Attention, Text: "ComboGuard", Enemy: this));
        }
        // Counted before its number is shown, so the combo counter reads this hit in the log.
        BattleManager.Data.Logger.IncrementComboCount(atkData.HitLog.ComboIndex);
        if (hit.Damage <= 0) BattleManager.Cue(new BattleCue(BattleCueKind.DamageNumber, (int)damage.Marks, Enemy: this, Player: player));
        else
        {
            // Heals are worked out from the full damage of the hit, not from the HP it really
            // removes, so overkill heals too.
            if (atkData.HitLog.IsPyrel) PyrelImpactDamageHeal(player, ref hit);
            // Has to be read before the damage is applied. On 100 HP, three hits of 80 give 20
            // left, then 0 with Iskill set, then IsOver for the third.
            hit.IsOver = Data.HpEmpty;
            Data.PlayerDamage(hit.Damage);
            hit.Iskill = !hit.IsOver && Data.HpEmpty;
            BattleManager.Data.Logger.AddWeaponTurnAttack(player.Data.Weapon.Data.Id, atkData.Turn, hit.Damage);
            BattleManager.Cue(new BattleCue(BattleCueKind.DamageNumber, (int)damage.Marks, hit.Damage, hit.Damage.ToString(System.Globalization.CultureInfo.InvariantCulture), Enemy: this, Player: player));
            player.SuicideAttackDamage(hit.Damage);
        }
        PlayDamageSE(player, damage);
        if (hit.SelfHeal > 0)
        {
            player.Recovery(hit.SelfHeal, true);
            BattleManager.Cue(new BattleCue(BattleCueKind.HealNumber, hit.SelfHeal, Player: player));
        }
        if (hit.AllHeal > 0)
        {
            // Each member gets the full amount; it isn't divided among the party.
            foreach (var p in BattleManager.Data.Players.List) p.Recovery(hit.AllHeal, true);
            // One number for the party, over the member who struck.
            BattleManager.Cue(new BattleCue(BattleCueKind.HealNumber, hit.AllHeal, Player: player));
        }
        // BreakDamage runs only for a hit with guard damage. Each break it reports is counted, but
        // the effect and sound play once per attack.
        if (hit.Broken > 0 && Data.Guard.BreakDamage(hit.Broken))
        {
            if (!atkData.PlayedBreakEffect)
            {
                BattleManager.Cue(new BattleCue(BattleCueKind.Effect, 21, Enemy: this));
                BattleManager.Cue(new BattleCue(BattleCueKind.SoundEffect, 37));
                atkData.PlayedBreakEffect = true;
            }
            BattleManager.Data.Logger.EnemyBreakCountUp();
        }
        return hit;
    }

    /// <summary>The weapon's own hit sound, then its element's: the drive's, the weak point's or the plain one.</summary>
    private static void PlayDamageSE(Player player, BattleDamage damage)
    {
        var weapon = player.Data.Weapon.Data;
        if (weapon.AttackSE != 0) BattleManager.Cue(new BattleCue(BattleCueKind.SoundEffect, weapon.AttackSE));
        if (Vorel.MasterData.GetElement(weapon.ElementId)?.attack_se is not { Length: >= 3 } se) return;
        // The drive sound wins over the weak-point one when both apply. The length check above is
        // what makes index 2 valid.
        var id = damage.IsPyrel ? se[2] : damage.EnemyElementRate > 1 ? se[1] : se[0];
        if (id != 0) BattleManager.Cue(new BattleCue(BattleCueKind.SoundEffect, id));
    }

    /// <summary>
    /// Adds up the drive's instant damage-heal skills. Addition gives a flat amount and Multiply a
    /// share of the hit, both rounded up: 0.25 of 1230 is 307.5, so 308.
    /// </summary>
    private static void PyrelImpactDamageHeal(Player player, ref HitLog.HitData hit)
    {
        foreach (var skill in player.Data.Pyrel.Skills.InstantSkill(Skill.Target.Player, Skill.Parameter.DamageHeal))
        {
            var amount = skill.MathType switch
            {
                Skill.MathType.Addition => Math.Ceiling((double)skill.ParameterAdditionalValue),
                Skill.MathType.Multiply => Math.Ceiling(hit.Damage * (double)skill.ParameterAdditionalValue),
                _ => 0,
            };
            // Clamped before the cast, because converting a double outside the int range gives no
            // dependable number.
            var whole = amount > LimitedMaxDamage ? int.MaxValue : amount < LimitedMinDamage ? int.MinValue : (int)amount;
            // Zero or negative amounts are skipped, so such a skill can't take HP away.
            if (whole <= 0) continue;
            // Single heals the member who struck and All the whole party; a skill with another
            // range adds nothing.
            if (skill.Range == Skill.Range.Single) hit.SelfHeal += (int)whole;
            else if (skill.Range == Skill.Range.All) hit.AllHeal += (int)whole;
        }
    }

    public void DropSapphire(AttackData atkData, int count, BattleMath.SapphireDropType type)
    {
        // Skills may change the number of gems first; each gem then gets its own random factor.
        var n = BattleMath.SapphireDropSkill(atkData, count, type);
        for (var i = 0; i < n; i++)
        {
            var a = BattleMath.SapphireRandomConvert();
            // Rounded up for each gem, not for the total: a rate of 2.5 with a factor of 1.5 is
            // 3.75, so 4 points.
            var points = (int)MathF.Ceiling(BattleManager.Data.Basic.SapphireRate * a);
            // On screen the gem is credited when it reaches the gauge; headless it arrives at once.
            var pyrel = BattleManager.Data.Pyrel;
            // The pyrel is held from the moment of the drop, so a gem that lands later credits the
            // battle it came from even if BattleManager.Data has changed.
            if (BattleManager.Drops is { } drops) drops.SpawnSapphire(this, () => pyrel.AddPoint(points, true));
            else BattleManager.Data.Pyrel.AddPoint(points, true);
        }
    }

    private void DropRuby(AttackData atkData, int count)
    {
        // RubyRate is what each ruby is worth, so below 1 there is nothing to drop. With a rate of
        // 20, three rubies add 60.
        if (Data.RubyRate < 1) return;
        var n = BattleMath.RubyDropSkill(atkData, count);
        var rate = Data.RubyRate;
        var logger = BattleManager.Data.Logger;
        for (var i = 0; i < n; i++)
        {
            if (BattleManager.Drops is { } drops) drops.SpawnRuby(this, () => logger.AddRuby(rate));
            else BattleManager.Data.Logger.AddRuby(rate);
        }
    }

    /// <summary>A co-op member's pending damage on this enemy; an effect id above 0 shows it as her hit.</summary>
    public void FriendDamage(FriendPlayer player, int effectId)
    {
        // An enemy missing from the member's list counts as 0 damage. The entry isn't cleared
        // here, so calling again applies it again.
        var damage = player.Data.EnemyDamages.GetValueOrDefault(Data.WaveEnemyId);
        Data.FriendDamage(damage);
        if (effectId > 0) BattleManager.Cue(new BattleCue(BattleCueKind.SupportNumber, effectId, damage, damage.ToString(System.Globalization.CultureInfo.InvariantCulture), Enemy: this));
        DeadAction(0);
        Data.IsDead = Data.IsDead || Data.HpEmpty;
    }

    /// <summary>The fall: the last of the troop finishes the wave, else the troop waits before it retargets.</summary>
    public void DeadAction(int residual)
    {
        // Makes the fall happen once, however many later hits or friend damage call in again.
        if (Data.IsDown || !Data.HpEmpty) return;
        if (Data.IsGuildMonster)
        {
            // A guild monster is only tinted, once, and returns before IsDown is set, so running
            // out of HP neither finishes the wave nor starts a retarget wait here.
            if (Data.GuildMonsterColorChanged) return;
            Data.GuildMonsterColorChanged = true;
            Log.Debug("<color=red>set for red</color>");
            if (Figure is IEnemyBoneFigure { Bone: { } bone }) bone.SetMaterialColor(GuildMonsterRed);
            return;
        }
        Data.IsDown = true;
        var data = BattleManager.Data;
        var scene = data.Scene;
        // Once the scene is finished, a later fall only marks its own enemy.
        if (scene.IsFinished) return;
        if (data.Wave.StrikeTroop is not { } troop) return;
        if (troop.IsAllDead)
        {
            // The speed-up is switched off only when no wave follows; between waves it stays as
            // the player set it.
            if (!data.Wave.IsNext())
            {
                scene.IsPushSpeedUpButton = false;
                BattleManager.ResetDoubleSpeed();
            }
            BattleManager.FinishSlow();
            scene.StopTimer();
            // From here on, further falls stop at the check above, so the finish runs once.
            scene.IsFinished = true;
            return;
        }
        if (troop.SearchTargetCount > 0 || troop.SurvivorCount < 1) return;
        // Remaining hits, then the fall or the run-away, then a fixed 0.6 s. Two hits left and a
        // 0.5 s fall give 0.3 + 0.5 + 0.6 = 1.4 s.
        var delay = residual * HitInterval + (Data.Runaway ? 0.6f : Figure?.DeadLength ?? 0) + 0.6f;
        // A SwitchTime of 0 or less means no wait is set. Otherwise the shorter wait stands: with
        // 1.0 s pending, a new 1.4 s changes nothing.
        if (delay > 0) troop.SwitchTime = troop.SwitchTime <= 0 ? delay : Math.Min(troop.SwitchTime, delay);
    }

    /// <summary>
    /// The answer comes back through effect, which is raised on a match and not lowered otherwise,
    /// so callers set it to false first and may chain several checks. A skill value of 0 matches
    /// any param.
    /// </summary>
    public float PassiveSkillValue(EnemyAI.PassiveSKill type, int param, ref bool effect)
    {
        foreach (var s in Data.Skills.List)
            if (s.Active && s.Type == type && (s.Value == 0 || s.Value == param)) effect = true;
        return 0;
    }

    /// <summary>Out of the fight: the troop retargets and the figure goes.</summary>
    public void Torpidity()
    {
        BattleManager.Data.Wave.StrikeTroop?.UpdateTarget(BattleManager.Data.Basic.RandomTarget);
        // The figure is only hidden and stays attached; Clear is what destroys and releases it.
        Figure?.Inactive();
        Data.IsTorpidity = true;
    }

    /// <summary>
    /// Setting both to null makes a second call harmless and stops the enemy from being a target,
    /// as IsTargetAttack needs a state.
    /// </summary>
    public void Clear()
    {
        Figure?.Destroy();
        Figure = null;
        State?.Destroy();
        State = null;
    }
}

/// <summary>An enemy's pending per-frame jobs: each runs until it reports itself finished; one that throws is logged and dropped.</summary>
public sealed class EnemyTriggerEvent
{
    /// <summary>
    /// Replaced as a whole on each change and not edited in place. Call loops over the list it
    /// started with, and changing that one during the loop would throw.
    /// </summary>
    private List<Func<Enemy, bool>> _handlers = [];

    public int Count => _handlers.Count;

    public void Add(Func<Enemy, bool> func) => _handlers = [.. _handlers, func];

    public void Add(EnemyTrigger trigger) => Add(e => trigger.Run(e));

    public void Add(string str) => Add(new EnemyTrigger(str));

    /// <summary>Runs the list as it stood when the call began; jobs added meanwhile run from the next call.</summary>
    public void Call(Enemy enemy)
    {
        var current = _handlers;
        foreach (var job in current)
        {
            bool done;
            try
            {
                done = job(enemy);
            }
            catch (Exception e)
            {
                Log.Error("Enemy Trigger Error : " + e.StackTrace);
                // A job that throws is treated as finished; otherwise it would fail and be logged
                // again on each call.
                done = true;
            }
            // Filters the current list, not the snapshot, so jobs added during this pass are kept.
            if (done) _handlers = [.. _handlers.Where(h => h != job)];
        }
    }
}

/// <summary>One mark of an enemy motion: "SM_AtkHit", "SM_Voice,N", "SM_SE,N", "SM_AtkVo1".."3" (any letter case).</summary>
public readonly struct EnemyTrigger(string tag)
{
    private static readonly System.Globalization.CultureInfo Inv = System.Globalization.CultureInfo.InvariantCulture;

    /// <summary>
    /// The name comes first and its arguments follow: "SM_SE,34" gives "SM_SE" and "34".
    /// </summary>
    public string[] Values { get; } = tag.Split(',');

    /// <summary>
    /// Returns true for known, malformed and unknown marks alike, so a mark runs once and leaves
    /// the list.
    /// </summary>
    public bool Run(Enemy enemy)
    {
        if (Values.Length == 0) return true;
        var name = Values[0];
        var d = enemy.Data;
        if (name.Equals("SM_AtkHit", StringComparison.OrdinalIgnoreCase)) enemy.AttackImpact();
        else if (name.Equals("SM_Voice", StringComparison.OrdinalIgnoreCase))
        {
            // Needs exactly one argument, a whole number, and an enemy with a voice set; otherwise
            // the mark is passed over without a warning.
            if (Values.Length == 2 && d.WeaponVoiceId >= 1 && int.TryParse(Values[1], System.Globalization.NumberStyles.Integer, Inv, out var n))
                BattleManager.Cue(new BattleCue(BattleCueKind.Voice, n, d.WeaponVoiceId));
        }
        else if (name.Equals("SM_SE", StringComparison.OrdinalIgnoreCase))
        {
            // Unlike the voice mark, further arguments are allowed and ignored.
            if (Values.Length >= 2 && int.TryParse(Values[1], System.Globalization.NumberStyles.Integer, Inv, out var n))
                BattleManager.Cue(new BattleCue(BattleCueKind.SoundEffect, n));
        }
        else if (AttackVoice(name) is { } voice)
        {
            if (d.WeaponId >= 1) BattleManager.Cue(new BattleCue(BattleCueKind.Voice, voice, d.WeaponVoiceId));
        }
        else Log.Warning($"Not Enemy Trigger ({name})");
        return true;
    }

    /// <summary>
    /// Null means the name isn't an attack-voice mark, which sends Run on to its unknown-mark
    /// warning.
    /// </summary>
    private static int? AttackVoice(string name) =>
        name.Equals("SM_AtkVo1", StringComparison.OrdinalIgnoreCase) ? 11
        : name.Equals("SM_AtkVo2", StringComparison.OrdinalIgnoreCase) ? 12
        : name.Equals("SM_AtkVo3", StringComparison.OrdinalIgnoreCase) ? 13 : null;
}

using System.Numerics;
using System.Runtime.Serialization;

namespace BattleEngine;

public static class EnemyAI
{
    public enum ConditionType
    {
        None = 0, Basic = 1, FirstMove = 2, EnemyHpRate = 3, EnemyLife = 4, EnemyGuardRate = 5, EnemyGuardBreak = 6,
        PlayerAttackType = 7, PlayerElement = 8, WeaponType = 9, WeaponTag = 10, WeaponId = 11, WeaponBaseId = 12, PyrelGauge = 13,
        ActivePlayer = 14, DownPlayer = 15, ComboOver = 16, ComboUnder = 17,
    }

    public enum SkillType
    {
        None = 0, NoWait = 1, HealAddition = 2, HealMultiply = 3, ArmorPierce = 4, BreakRecovery = 5, GuardRecovery = 6,
        InstantDeath = 7, PyrelAbsorb = 8, RateDamage = 9, Destruct = 10, EnableSkill = 11, DisableSkill = 12, FixedDamage = 13,
    }

    public enum PassiveSKill
    {
        WeaponBaseHate = 0, WeaponTypeHate = 1, ElementHate = 2, PyrelDriveCancel = 3, MezCancel = 4, TheWorldCancel = 5,
        ComboDamageCancel_Over = 6, ComboDamageCancel_Under = 7, DefenseDamage = 8, DefenseBreak = 9, DefenseChangeBGM = 10,
        NormalDamageOver = 11, PyrelDamageOver = 12,
    }
}

public static class EnemyAIExtensions
{
    /// <summary>Whether an enemy condition holds for a party member and an enemy (combo conditions are the damage rules' own).</summary>
    public static bool Check(EnemyAI.ConditionType type, int value, Player player, Enemy enemy)
    {
        var w = player.Data.Weapon.Data;
        var e = enemy.Data;
        return type switch
        {
            EnemyAI.ConditionType.EnemyHpRate => value >= (int)(e.HpRate * 100),
            EnemyAI.ConditionType.EnemyLife => value >= e.Life,
            EnemyAI.ConditionType.EnemyGuardRate => !e.Guard.IsBreak && value >= (int)((1 - e.Guard.Rate) * 100),
            EnemyAI.ConditionType.EnemyGuardBreak => e.Guard.IsBreak,
            EnemyAI.ConditionType.PlayerAttackType => w.AttackTypeId == value,
            EnemyAI.ConditionType.PlayerElement => w.ElementId == value,
            EnemyAI.ConditionType.WeaponType => w.WeaponTypeId == value,
            EnemyAI.ConditionType.WeaponTag => w.TagNumbers.Contains(value),
            EnemyAI.ConditionType.WeaponId => w.WeaponId == value,
            EnemyAI.ConditionType.WeaponBaseId => w.BaseId == value,
            EnemyAI.ConditionType.PyrelGauge => BattleManager.Data.Pyrel.Total >= value,
            EnemyAI.ConditionType.ActivePlayer => BattleManager.Data.Players.ActiveCount >= value,
            EnemyAI.ConditionType.DownPlayer => BattleManager.Data.Players.DownCount >= value,
            _ => true,
        };
    }
}

/// <summary>An enemy's guard gauge: hits fill it, a full gauge breaks the guard for a while.</summary>
public sealed class EnemyGuard
{
    public EnemyGuard() { }

    public EnemyGuard(int guardPoint, int breakPoint, float recoveryTime, float breakRecoveryTime, float[] breakTimes)
    {
        GuardPoint = guardPoint;
        BreakPoint = breakPoint;
        RecoveryTime = recoveryTime;
        BreakRecoveryTime = breakRecoveryTime;
        BreakTimes = breakTimes;
    }

    public int GuardPoint { get; set; }
    public int BreakPoint { get; set; }
    public float RecoveryTime { get; set; }
    public float BreakRecoveryTime { get; set; }
    public float[] BreakTimes { get; set; } = [];
    public int Damage { get; set; }
    public bool IsBreak { get; set; }

    [IgnoreDataMember] public float Rate => GuardPoint <= 0 ? 0 : Math.Clamp(Damage / (float)GuardPoint, 0, 1);

    public void BreakDamage(int points)
    {
        if (points <= 0 || IsBreak) return;
        Damage += points;
        if (Damage < GuardPoint) return;
        Damage = GuardPoint;
        IsBreak = true;
    }
}

public sealed class EnemyAbilities
{
    public AttackAbilityList AttackList { get; set; } = new();
    public ElementAbilityList ElementList { get; set; } = new();

    public void AddAttackAbility(AttackAbility ability) => AttackList.Add(ability);

    public void AddElementAbility(ElementAbility ability) => ElementList.Add(ability);
}

public sealed class EnemySkill
{
    public EnemySkill() { }

    public EnemySkill(int number, EnemyAI.PassiveSKill type, float value, int actionNumber, bool active, EnemyAI.ConditionType firstType,
        int firstValue, EnemyAI.ConditionType secondType, int secondValue)
    {
        Number = number;
        Type = type;
        Value = value;
        ActionNumber = actionNumber;
        Active = active;
        FirstConditionType = firstType;
        FirstConditionValue = firstValue;
        SecondConditionType = secondType;
        SecondConditionValue = secondValue;
    }

    public int Number { get; set; }
    public EnemyAI.PassiveSKill Type { get; set; }
    public float Value { get; set; }
    public int ActionNumber { get; set; }
    public bool Active { get; set; }
    public EnemyAI.ConditionType FirstConditionType { get; set; }
    public int FirstConditionValue { get; set; }
    public EnemyAI.ConditionType SecondConditionType { get; set; }
    public int SecondConditionValue { get; set; }
}

public sealed class EnemySkillList
{
    public List<EnemySkill> List { get; set; } = [];

    public void Add(EnemySkill skill) => List.Add(skill);

    public void EnabelSkill(int num, bool flag)
    {
        foreach (var s in List)
            if (s.Number == num) s.Active = flag;
    }

    public EnemySkill? GetSkill(EnemyAI.PassiveSKill type) => List.Find(s => s.Type == type);
}

/// <summary>The special skill of an enemy action.</summary>
public sealed class EnemyAiSkill
{
    public EnemyAiSkill() { }

    public EnemyAiSkill(EnemyAI.SkillType type, float value, bool repelBreak)
    {
        Type = type;
        Value = value;
        RepelBreak = repelBreak;
    }

    public EnemyAI.SkillType Type { get; set; }
    public float Value { get; set; }
    public bool RepelBreak { get; set; }
}

public sealed class EnemyAIAction
{
    public EnemyAIAction() { }

    public EnemyAIAction(int number, int nextNumber, int probability, string name, float attackRate, int attackHit, int effectId,
        bool specialEffect, string motionName, string bgClipName, BuffSkillData? buff, EnemyAiSkill skill)
    {
        Number = number;
        NextNumber = nextNumber;
        Probability = probability;
        Name = name;
        AttackRate = attackRate;
        AttackHit = attackHit;
        EffectId = effectId;
        SpecialEffect = specialEffect;
        MotionName = motionName;
        BgClipName = bgClipName;
        Skill = skill;
        BuffNumber = buff is null ? -1 : BattleManager.Data.BuffSkill.Add(buff);
    }

    public int Number { get; set; }
    public int NextNumber { get; set; }
    public int Probability { get; set; }
    public string Name { get; set; } = "";
    public float AttackRate { get; set; }
    public int AttackHit { get; set; }
    public int EffectId { get; set; }
    public bool SpecialEffect { get; set; }
    public string MotionName { get; set; } = "";
    public string BgClipName { get; set; } = "";
    public int BuffNumber { get; set; } = -1;
    public int ConditionIndex { get; set; }
    public EnemyAiSkill Skill { get; set; } = new();
}

public sealed class EnemyAICondition
{
    public EnemyAICondition() { }

    public EnemyAICondition(EnemyAI.ConditionType firstType, int firstValue, EnemyAI.ConditionType secondType, int secondValue, int limit)
    {
        FirstType = firstType;
        FirstValue = firstValue;
        SecondType = secondType;
        SecondValue = secondValue;
        LimitCount = limit;
    }

    public int Index { get; set; }
    public EnemyAI.ConditionType FirstType { get; set; }
    public int FirstValue { get; set; }
    public EnemyAI.ConditionType SecondType { get; set; }
    public int SecondValue { get; set; }
    public int LimitCount { get; set; }
    public int UseCount { get; set; }
    public List<EnemyAIAction> Actions { get; set; } = [];

    public void AddAction(EnemyAIAction action)
    {
        action.ConditionIndex = Index;
        Actions.Add(action);
    }
}

public sealed class EnemyBehavior
{
    public List<EnemyAICondition> Conditions { get; set; } = [];

    public void AddCondition(EnemyAICondition condition)
    {
        condition.Index = Conditions.Count;
        Conditions.Add(condition);
    }

    public EnemyAIAction? FindAction(int number)
    {
        foreach (var c in Conditions)
            foreach (var a in c.Actions)
                if (a.Number == number) return a;
        return null;
    }
}

/// <summary>One enemy's battle values as the battle record gives them.</summary>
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
        PositionX = position.X;
        PositionY = position.Y;
        SortOrder = (int)position.Z;
        ResultX = resultPosition.X;
        ResultY = resultPosition.Y;
        ResultScale = resultPosition.Z;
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
    public float PositionX { get; set; }
    public float PositionY { get; set; }
    public int SortOrder { get; set; }
    public float ResultX { get; set; }
    public float ResultY { get; set; }
    public float ResultScale { get; set; }
    public long PlayerDamageSum { get; set; }
    public bool IsGuildMonster { get; set; }
    public EnemyGuard Guard { get; set; } = new();
    public EnemyBehavior Behavior { get; set; } = new();
    public EnemyAbilities Abilities { get; set; } = new();
    public EnemySkillList Skills { get; set; } = new();

    [IgnoreDataMember] public float HpRate => (float)(Hp / (double)HpMax);
    [IgnoreDataMember] public double HpGauge => Hp / Math.Ceiling(HpMax / (double)HpCount);
    [IgnoreDataMember] public int Life => Math.Max(0, (int)Math.Ceiling(HpGauge) - 1);
    [IgnoreDataMember] public bool HpEmpty => Hp <= 0;
    [IgnoreDataMember] public bool IsEnemyNPC => MotionId > 0;

    public void PlayerDamage(long damage)
    {
        Hp = Math.Max(0, Hp - damage);
        PlayerDamageSum += damage;
    }

    public byte[] ToMsgPac() => BattlePack.Pack(this);
}

public sealed class Enemy
{
    public Enemy() { }

    public Enemy(EnemyData data) => Data = data;

    public EnemyData Data { get; set; } = new();

    /// <summary>Out of the party's reach for now (not yet on the field, or hidden); it still counts as alive.</summary>
    [IgnoreDataMember] public bool Untargetable { get; set; }

    [IgnoreDataMember] public bool IsTargetable => !Data.HpEmpty && !Untargetable;
}

public enum BGConditionType { Basic = 0, WaveNumber = 1, BattleSecret = 2, EnemyHpRate = 3, EnemyLife = 4, EnemyBreak = 5, EnemyCount = 6, TimeCount = 7, TimeLeft = 8 }

public sealed class BGState
{
    public BGState() { }

    public BGState(BGConditionType condition, int conditionValue, string clipName)
    {
        Condition = condition;
        ConditionValue = conditionValue;
        ClipName = clipName;
    }

    public BGConditionType Condition { get; set; }
    public int ConditionValue { get; set; }
    public string ClipName { get; set; } = "";
}

public sealed class TroopData
{
    private float _fighterScale;

    public int Sequence { get; set; }
    public int Background { get; set; }
    public int Music { get; set; }
    public int ShowMaximum { get; set; }
    public int LimitTime { get; set; }
    public float FighterScale { get => _fighterScale; set => _fighterScale = value <= 0 ? 0.7f : value; }
    public List<BGState> States { get; set; } = [];

    public byte[] ToMsgPac() => BattlePack.Pack(this);
}

public sealed class EnemyTroop
{
    public EnemyTroop() { }

    public EnemyTroop(TroopData data, List<Enemy> enemies)
    {
        Data = data;
        Enemies = enemies;
    }

    public TroopData Data { get; set; } = new();
    public List<Enemy> Enemies { get; set; } = [];

    [IgnoreDataMember] private Enemy? _priority;

    /// <summary>The enemy the party strikes: the one given top priority while it lives, else the first alive.</summary>
    public Enemy? Target => _priority is { IsTargetable: true } ? _priority : Enemies.Find(e => e.IsTargetable);

    /// <summary>Seconds until the troop switches its target; 0 when it does not.</summary>
    public float SwitchTime { get; set; }

    public int TargetableCount => Enemies.Count(e => e.IsTargetable);

    public bool IsAllDead => Enemies.TrueForAll(e => e.Data.HpEmpty);

    /// <summary>Keeps the target or picks the next by priority.</summary>
    public Enemy? UpdateTarget(bool force) => Target;

    /// <summary>A target by priority, or (random) any targetable enemy drawn from the battle's source.</summary>
    public Enemy? SelectTarget(bool random)
    {
        if (!random) return Target;
        var alive = Enemies.FindAll(e => e.IsTargetable);
        return alive.Count == 0 ? null : alive[BattleManager.Random.Range(0, alive.Count)];
    }

    public void TopPriority(Enemy enemy) => _priority = enemy;

    /// <summary>A member's attack step (or drive hit) on the troop's target: hit roll, damage, break, gems, statistics.</summary>
    public void DamageImpacts(Player player, bool pyrel)
    {
        if (Target is not { } enemy) return;
        var logger = BattleManager.Data.Logger;
        logger.LastWave.LastHit.Clear();
        var attack = new AttackData(player, enemy, player.Data.Chain.Turn, logger.ComboIndex, pyrel);
        var impacts = BattleMath.EnemyDamageImpacts(attack, pyrel);
        var landed = 0;
        foreach (var impact in impacts)
        {
            var hit = new HitLog.HitData { IsMiss = !impact, IsOver = enemy.Data.HpEmpty, IsBreak = enemy.Data.Guard.IsBreak };
            if (impact)
            {
                landed++;
                var damage = BattleMath.EnemyAttackDamage(attack, hit.IsBreak);
                hit.Damage = damage.Damage;
                var wasEmpty = enemy.Data.HpEmpty;
                enemy.Data.PlayerDamage(hit.Damage);
                hit.Iskill = !wasEmpty && enemy.Data.HpEmpty;
                logger.AddWeaponTurnAttack(player.Data.Weapon.Data.Id, attack.Turn, hit.Damage);
                logger.IncrementComboCount(attack.HitLog.ComboIndex);
                var wasBroken = enemy.Data.Guard.IsBreak;
                hit.Broken = BattleMath.EnemyBrokenDamage(attack, hit.IsBreak);
                enemy.Data.Guard.BreakDamage(hit.Broken);
                if (!wasBroken && enemy.Data.Guard.IsBreak) logger.EnemyBreakCountUp();
            }
            attack.HitLog.Add(hit);
        }
        if (landed > 0)
        {
            var sapphires = BattleMath.SapphireDropSkill(attack, BattleMath.SapphireDrop(attack, landed), BattleMath.SapphireDropType.Attack);
            if (sapphires > 0) BattleManager.Data.Pyrel.AddPoint(sapphires * BattleMath.SapphireRandomConvert(), true);
            logger.AddRuby(BattleMath.RubyDropSkill(attack, BattleMath.RubyDrop(landed)) + BattleMath.RubyDownBonus(attack));
        }
        if (pyrel) logger.PyrelDriveCountUp();
        logger.LastWave.LastHit.Add(attack.HitLog);
    }
}

public enum DivergenceType
{
    Absolute = 0, NoPyrelDrive = 1, WithPyrelDrive = 2, NoBreak = 3, WithBreak = 4, TimeLimit = 5, NoGuard = 6, AllGuard = 7,
    PyrelDriveFinish = 8, BreakFinish = 9, AllLiving = 10, Prayed = 11,
}

public sealed class DivergenceCondition
{
    public DivergenceType Type { get; set; }
    public int Param1 { get; set; }
    public int Param2 { get; set; }
}

public sealed class Divergence
{
    public int Sequence { get; set; }
    public List<DivergenceCondition> Conditions { get; set; } = [];

    public byte[] ToMsgPac() => BattlePack.Pack(this);
}

/// <summary>The wave cursor: which route and which troop of it is being fought.</summary>
public sealed class WaveData
{
    public int Index { get; set; }
    public bool Secret { get; set; }

    public byte[] ToMsgPac() => BattlePack.Pack(this);
}

public sealed class BattleWave
{
    public BattleWave() { }

    public BattleWave(WaveData data, Divergence divergence, List<EnemyTroop> normal, List<EnemyTroop> secret)
    {
        Data = data;
        Divergence = divergence;
        NormalTroops = normal;
        SecretTroops = secret;
    }

    public WaveData Data { get; set; } = new();
    public Divergence Divergence { get; set; } = new();
    public List<EnemyTroop> NormalTroops { get; set; } = [];
    public List<EnemyTroop> SecretTroops { get; set; } = [];

    public EnemyTroop? Current
    {
        get
        {
            var route = Data.Secret ? SecretTroops : NormalTroops;
            return Data.Index >= 0 && Data.Index < route.Count ? route[Data.Index] : null;
        }
    }
}

public sealed class FriendPartner
{
    public int JobId { get; set; }
    public int WeaponId { get; set; }
    public int WeaponTextureId { get; set; }
    public int WeaponVoiceId { get; set; }
    public int EffectId { get; set; }
}

public sealed class FriendData
{
    public int UserId { get; set; }
    public string PlayerName { get; set; } = "";
    public string TitleName { get; set; } = "";
    public int Mature { get; set; }
    public List<FriendPartner> Partners { get; set; } = [];

    public byte[] ToMsgPac() => BattlePack.Pack(this);
}

public sealed class FriendPlayer
{
    public FriendPlayer() { }

    public FriendPlayer(FriendData data) => Data = data;

    public FriendData Data { get; set; } = new();
}

/// <summary>The co-op members keyed by user id, in turn order.</summary>
public sealed class FriendList
{
    private readonly Dictionary<int, FriendPlayer> _members = [];

    public List<int> OrderUserIds { get; } = [];

    /// <summary>A second member with the same user id is a malformed record.</summary>
    public void Add(FriendPlayer friend)
    {
        if (!_members.TryAdd(friend.Data.UserId, friend))
            throw new BattleRecordException($"battle record: room_members holds user id {friend.Data.UserId} twice");
        OrderUserIds.Add(friend.Data.UserId);
    }

    public FriendPlayer? GetFriend(int userId) => _members.GetValueOrDefault(userId);

    public int Count => OrderUserIds.Count;
}

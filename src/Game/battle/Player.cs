/*
 * Holds the serializable state of one party member and the per-frame rules that belong to it:
 * self-healing, fuel burn at 0 HP, the just-guard window, the attack chain and the Pyrel drive.
 * PlayerData bundles these parts with the weapon, job and wait state, and Player's frame update
 * drives heal, burn-up and guard through it. The parts keep only their own timers and counters; HP
 * and LP live on the weapon, so they change it by calling back into the Player they are given.
 * Skill effects are read from the Player each time and not stored here.
 */
using MessagePack;
using System.Runtime.Serialization;
using Vorel;

namespace BattleEngine;

public enum PlayerRoll { Main = 0, Sub1 = 1, Sub2 = 2 }

public static class PlayerRollExtension
{
    public static bool IsMain(this PlayerRoll roll) => roll == PlayerRoll.Main;

    public static bool IsSub(this PlayerRoll roll) => roll is PlayerRoll.Sub1 or PlayerRoll.Sub2;
}

public enum PlayerJobType { Noble = 0, Fighter = 1, Rogue = 2, Archer = 3, Sorcerer = 4, Samurai = 5 }

public static class PlayerJobTypeExtension
{
    /// <summary>
    /// A value outside the six defined jobs, such as a cast 6, gets the empty suffix instead of an
    /// exception.
    /// </summary>
    public static string MovieSuffix(this PlayerJobType job) => job is >= PlayerJobType.Noble and <= PlayerJobType.Samurai ? "001" : "";
}

/// <summary>
/// The true argument keys the packed data by member name, so renaming a property changes the stored
/// format. The same holds for the other MessagePack classes here.
/// </summary>
[MessagePackObject(true)]
public sealed class PlayerJob
{
    public PlayerJob() { }

    public PlayerJob(JobAbilities abilities, PassiveSkillList skills, string name, int level, int maxLevel)
    {
        Abilities = abilities;
        Skills = skills;
        Name = name;
        Level = level;
        MaxLevel = maxLevel;
    }

    public JobAbilities Abilities { get; set; } = new();
    public PassiveSkillList Skills { get; set; } = new();
    public string Name { get; set; } = "";
    public int Level { get; set; }
    public int MaxLevel { get; set; }
}

[MessagePackObject(true)]
public sealed class PlayerHeal
{
    public PlayerHeal() { }

    public PlayerHeal(float value) => AutoValue = value;

    public float AutoValue { get; set; }
    /// <summary>
    /// Seconds gathered toward the next bench-healed HP; the part short of a whole HP carries over
    /// between frames.
    /// </summary>
    public float StandbyCounter { get; set; }
    public float SkillCounter { get; set; }

    /// <summary>A benched member regains HP by her job's rate; timed-heal skills heal every role.</summary>
    public void AutoHeal(Player player, float delta)
    {
        var effect = false;
        var weapon = player.Data.Weapon.Data;
        var hp = weapon.Hp;
        var max = weapon.HpMax;
        var heal = 0;
        if (player.Data.Roll.IsSub())
        {
            // HP per second: the job's rate times the multiplying skills, then the flat additions,
            // so an addition still heals when AutoValue is 0.
            var rate = AutoValue * player.PassiveSkillValue(Skill.Parameter.Heal, Skill.MathType.Multiply, ref effect)
                * player.BuffSkillValue(Skill.Parameter.Heal, Skill.MathType.Multiply, ref effect)
                + player.PassiveSkillValue(Skill.Parameter.Heal, Skill.MathType.Addition, ref effect)
                + player.BuffSkillValue(Skill.Parameter.Heal, Skill.MathType.Addition, ref effect);
            if (hp < max && rate > 0)
            {
                StandbyCounter += delta;
                // Seconds needed for one HP. At rate 0.5 a step is 2 s, so a counter of 4.5 heals
                // 2 HP and keeps 0.5 s.
                var step = 1 / rate;
                if (StandbyCounter >= step)
                {
                    var n = (int)MathF.Floor(StandbyCounter / step);
                    heal += n;
                    StandbyCounter -= step * n;
                }
            }
        }
        else StandbyCounter = 0;

        // Timed healing has its own rate and counter, so a benched member can gain from both in
        // one frame; the heals are summed and applied once.
        var rate2 = player.BuffSkillValue(Skill.Parameter.TimeHeal, Skill.MathType.Addition, ref effect)
            + player.IndividualBuffSkillValue(Skill.Parameter.TimeHeal, Skill.MathType.Addition, ref effect);
        if (player.Data.Roll.IsMain()) rate2 += player.BuffSkillValue(Skill.Parameter.TimeHeal_Main, Skill.MathType.Addition, ref effect);
        // Losing the skill drops the gathered time, while being at full HP only pauses it.
        if (rate2 <= 0) SkillCounter = 0;
        else if (hp < max)
        {
            SkillCounter += delta;
            var step = 1 / rate2;
            if (SkillCounter >= step)
            {
                var n = (int)MathF.Floor(SkillCounter / step);
                heal += n;
                SkillCounter -= step * n;
            }
        }
        // Sent on every call, healed or not, so the card can also drop its heal mark when no skill
        // is in effect.
        BattleManager.Cue(new BattleCue(BattleCueKind.CardHeal, effect ? 1 : 0, Player: player));
        if (heal > 0) player.Recovery(heal, true);
    }
}

[MessagePackObject(true)]
public sealed class PlayerBurnup
{
    /// <summary>
    /// Seconds left in the current fuel period; a negative value means that no period has started
    /// yet.
    /// </summary>
    public float Fuel { get; set; } = -1;

    /// <summary>A weapon fighting on at 0 HP loses one LP per fuel period.</summary>
    public void Update(Player player, float delta)
    {
        var weapon = player.Data.Weapon.Data;
        // Leaving early keeps Fuel as it is, so an interrupted burn resumes from the remaining
        // fuel.
        if (weapon.PreventBurnup || !weapon.IsBurnup) return;
        var max = BattleManager.Data.Basic.MaximumFuel;
        // The first burning frame only fills the tank; delta is subtracted from the next frame on.
        if (Fuel < 0) Fuel = max;
        else
        {
            Fuel -= delta;
            if (Fuel <= 0)
            {
                player.DownLP();
                // Read after DownLP, since the lost LP may change the weapon's state. An
                // irreversible weapon stays at 0 fuel and starts no new period.
                if (weapon.Irreversible) Fuel = 0;
                else
                {
                    BattleManager.Cue(new BattleCue(BattleCueKind.LpMinus, Player: player));
                    // Adding instead of assigning keeps the overshoot: with a maximum of 10, a
                    // fuel of -0.02 becomes 9.98.
                    Fuel += max;
                }
            }
        }
        BattleManager.Cue(new BattleCue(BattleCueKind.Burnup, Value: Fuel, Player: player));
    }
}

[MessagePackObject(true)]
public sealed class PlayerGuard
{
    /// <summary>Seconds after raising the guard in which a hit counts as a just guard.</summary>
    public const float JustTime = 0.3f;

    public bool IsGuardFlag { get; set; }
    /// <summary>
    /// Seconds since the guard was raised, or -1 while the just window is closed.
    /// </summary>
    public float JustTimer { get; set; } = -1;

    /// <summary>
    /// Derived from the flag, so it is kept out of the packed data.
    /// </summary>
    [IgnoreDataMember] public bool IsGuard => IsGuardFlag;

    /// <summary>
    /// Raising the guard restarts the window from 0; lowering it leaves the timer running.
    /// </summary>
    public void Enable(bool flag)
    {
        if (flag) JustTimer = 0;
        IsGuardFlag = flag;
    }

    public void Update(float delta)
    {
        if (JustTimer >= 0) JustTimer += delta;
    }

    /// <summary>
    /// Only reads the window, so it can be asked several times for one hit; QuitJust is what uses
    /// it up.
    /// </summary>
    public bool CheckJust(AttackData data)
    {
        if (JustTimer < 0) return false;
        var p = data.Player;
        // Multipliers scale the base time and additions are in seconds: 1.5 × 0.3 + 0.1 gives 0.55
        // s, and a hit exactly at the limit still counts.
        var limit = p.PassiveSkillValue(Skill.Parameter.JustGuardTime, Skill.MathType.Multiply) * JustTime
            * p.BuffSkillValue(Skill.Parameter.JustGuardTime, Skill.MathType.Multiply)
            + p.PassiveSkillValue(Skill.Parameter.JustGuardTime, Skill.MathType.Addition)
            + p.BuffSkillValue(Skill.Parameter.JustGuardTime, Skill.MathType.Addition);
        return JustTimer <= limit;
    }

    /// <summary>Closes the window: one raised guard serves one hit.</summary>
    public void QuitJust() => JustTimer = -1;
}

[MessagePackObject(true)]
public sealed class PlayerChain
{
    public int ChainAtk { get; set; }
    /// <summary>
    /// Raised by Player.AttackImpact for each blow that lands in the chain.
    /// </summary>
    public int ChainHit { get; set; }
    public int Turn { get; set; }
    public bool LoopAttack { get; set; }

    [IgnoreDataMember] public bool Impact => ChainHit > 0;

    public void ConformAtkToHit() => ChainAtk = ChainHit;

    public void Reset()
    {
        // A turn counts only if an attack was made, so a second Reset in a row does not add
        // another.
        if (ChainAtk > 0) Turn++;
        ChainAtk = 0;
        ChainHit = 0;
    }
}

[MessagePackObject(true)]
public sealed class PlayerPyrel
{
    public PlayerPyrel() { }

    public PlayerPyrel(string name, Skill.Range range, float boost, int hit, int cost, float additionalValue, bool useAll, int clipId,
        PyrelSkill skills)
    {
        Name = name;
        Range = range;
        Boost = boost;
        Hit = hit;
        Cost = cost;
        Additon = additionalValue;
        UseAllCost = useAll;
        ClipId = clipId;
        Skills = skills;
    }

    public string Name { get; set; } = "";
    public Skill.Range Range { get; set; }
    public float Boost { get; set; }
    public int Hit { get; set; }
    public int Cost { get; set; }
    public float Additon { get; set; }
    public bool UseAllCost { get; set; }
    public int ClipId { get; set; }
    public PyrelSkill Skills { get; set; } = new();
    /// <summary>
    /// Set by Player.PyrelImpact when the drive lands; Reset must clear it before the next drive is
    /// judged.
    /// </summary>
    public bool Impact { get; set; }

    public void Reset() => Impact = false;

    /// <summary>
    /// A cost of 0 means that there is no drive to use, not a free one. The check does not spend
    /// the gauge.
    /// </summary>
    public bool CheckCost() => Cost != 0 && BattleManager.Data.Pyrel.Rate >= Cost;
}

[MessagePackObject(true)]
public sealed class PlayerData
{
    public PlayerData() { }

    public PlayerData(int textureId, PlayerJob job, Weapon weapon, PlayerWait wait, PlayerPyrel pyrel, PlayerGuard guard, PlayerHeal heal,
        PlayerBurnup burnup, PlayerChain chain)
    {
        TextureId = textureId;
        Job = job;
        Weapon = weapon;
        Wait = wait;
        Pyrel = pyrel;
        Guard = guard;
        Heal = heal;
        Burnup = burnup;
        Chain = chain;
    }

    public int TextureId { get; set; }
    public PlayerJob Job { get; set; } = new();
    public Weapon Weapon { get; set; } = new();
    public PlayerWait Wait { get; set; } = new();
    public PlayerPyrel Pyrel { get; set; } = new();
    public PlayerGuard Guard { get; set; } = new();
    public PlayerHeal Heal { get; set; } = new();
    public PlayerBurnup Burnup { get; set; } = new();
    public PlayerChain Chain { get; set; } = new();
    /// <summary>
    /// Not a constructor argument, so a new member starts as Main, the enum's zero value, until
    /// SetRoll is called.
    /// </summary>
    public PlayerRoll Roll { get; set; }

    public void SetRoll(PlayerRoll roll) => Roll = roll;

    public byte[] ToMsgPac() => BattlePack.Pack(this);
}

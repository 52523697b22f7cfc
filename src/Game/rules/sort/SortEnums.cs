namespace Vorel.Sort;

// The vocabulary every list screen's sort and filter shares. In each flag enumeration the lowest
// member (None, non or all, value 1) means "no narrowing".

public enum Order
{
    Descending = 0,
    Ascending = 1,
}

public enum Rank
{
    None = 0,
    A = 1,
    AA = 2,
    S = 3,
    SS = 4,
}

public enum Element
{
    None = 0,
    Fire = 1,
    Water = 2,
    Wind = 3,
    Light = 4,
    Dark = 5,
    Physics = 6,
}

public enum F_Element
{
    None = 1,
    Fire = 2,
    Water = 4,
    Wind = 8,
    Light = 16,
    Dark = 32,
    Physics = 64,
}

public enum WeaponType
{
    None = 0,
    Sword = 1,
    LongSword = 2,
    Katana = 3,
    Staff = 4,
    Bowgun = 5,
    Ballista = 6,
    Axe = 7,
    Spear = 8,
    Throw = 9,
    Fist = 10,
    Tolvanek = 11,
    Scythe = 12,
}

public enum F_WeaponType
{
    None = 1,
    Sword = 2,
    LongSword = 4,
    Katana = 8,
    Staff = 16,
    Bowgun = 32,
    Ballista = 64,
    Axe = 128,
    Spear = 256,
    Throw = 512,
    Fist = 1024,
    Tolvanek = 2048,
    Scythe = 4096,
}

public enum JobView
{
    None = 0,
    Level = 1,
    Class = 2,
    Element = 3,
    Type1 = 4,
    Type2 = 5,
    Skill = 6,
    Name = 7,
    Last = 8,
}

public enum PictureView
{
    None = 0,
    Name = 1,
    SKill = 2,
    Last = 3,
}

public enum MateriaType
{
    None = 0,
    Attack = 1,
    Defense = 2,
    HP = 3,
    Speed = 4,
    Bonus = 5,
    Special = 6,
}

public enum SkillCategory
{
    None = 0,
    Attack = 1,
    Defense = 2,
    HP = 3,
    Speed = 4,
    Bonus = 5,
    Special = 6,
}

public enum EffectType
{
    None = 1,
    Attack = 2,
    Defense = 4,
    HP = 8,
    Speed = 16,
    Bonus = 32,
    Special = 64,
}

/// <summary>The three-hour bands of the day an effect may be in force in.</summary>
public enum EffectTimeRange
{
    non = 1,
    range_0600_0859 = 2,
    range_0900_1159 = 4,
    range_1200_1459 = 8,
    range_1500_1759 = 16,
    range_1800_2059 = 32,
    range_2100_2359 = 64,
    range_0000_0259 = 128,
    range_0300_0559 = 256,
}

public enum Bonus
{
    Vorel = 0,
    Job = 1,
    Item = 2,
    Etc = 3,
}

/// <summary>A three-valued filter condition of the crystal and recipe menus.</summary>
public enum MateriaCondition
{
    All = 0,
    Yes = 1,
    No = 2,
}

/// <summary>A three-valued switch: either, only with, only without.</summary>
public enum Switch
{
    None = 0,
    On = 1,
    Off = 2,
}

public enum GrowthType
{
    normal = 1,
    early = 2,
    late = 3,
}

public enum EmblemColor
{
    all = 1,
    yellow = 2,
    blue = 4,
    green = 8,
    red = 16,
}

public enum EmblemEffectType
{
    all = 1,
    attack = 2,
    defense = 4,
    hp = 8,
    speed = 16,
    bonus = 32,
    special = 64,
}

public enum EmblemEffectRange
{
    all = 1,
    always = 2,
    battle = 4,
}

public enum EmblemSort
{
    level = 0,
    getDate = 1,
}

public enum SortFilterDataJobSaveTag
{
    Formation = 0,
    Note = 1,
    Potential = 2,
}

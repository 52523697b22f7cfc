/*
 * Keeps the battle's items and turns them into one number per parameter for the damage formulas.
 * AddItem starts an item's effects, then TimeCount and WaveCount advance the counters of those
 * measured in seconds or waves until they lapse. A lapsed item stays in the list and offers its
 * second effect list from then on. AggregateValue folds the matching effects of the items whose
 * condition holds, using the two extension methods for the arithmetic and its neutral start. The
 * state is packed with MessagePack by member name, so renaming a property changes the packed form.
 */
using MessagePack;

namespace BattleEngine;

public static class Item
{
    public enum MathType { None = 0, Addition = 1, Multiply = 2 }

    public enum Duration { None = 0, Wave = 1, Timer = 2 }

    public enum Parameter { None = 0, Attack = 1, Defense = 2, PyrelAttack = 3, Barrier = 4 }

    public enum Condition { None = 0, HpRate = 1 }
}

public static class ItemMathTypeExtension
{
    /// <summary>
    /// An unlisted type returns value1 untouched, so such an effect changes nothing.
    /// </summary>
    public static float Compute(this Item.MathType type, float value1, float value2) => type switch
    {
        Item.MathType.Addition => value1 + value2,
        Item.MathType.Multiply => value1 * value2,
        _ => value1,
    };

    /// <summary>
    /// The start value has to be neutral: a product begun at 0 would stay 0, and a sum begun at 1
    /// would be one too high.
    /// </summary>
    public static float DefaultValue(this Item.MathType type) => type == Item.MathType.Multiply ? 1f : 0f;
}

[MessagePackObject(true)]
public sealed class ItemEffect
{
    public ItemEffect() { }

    public ItemEffect(Item.MathType mathType, Item.Parameter parameter, float parameterValue, int elementId)
    {
        MathType = mathType;
        Parameter = parameter;
        ParameterValue = parameterValue;
        ElementId = elementId;
    }

    public Item.MathType MathType { get; set; }
    public Item.Parameter Parameter { get; set; }
    public float ParameterValue { get; set; }
    public int ElementId { get; set; }
}

/// <summary>One item in force: its effects while its time lasts, and others after.</summary>
[MessagePackObject(true, AllowPrivate = true)]
public sealed partial class ItemData
{
    private bool _isEffect;
    private float _counter;

    /// <summary>
    /// Gives MessagePack a constructor to build on; the parameters effects1 and effects2 of the
    /// other one match no property name.
    /// </summary>
    public ItemData() { }

    public ItemData(List<ItemEffect> effects1, List<ItemEffect> effects2, Item.Condition condition, float conditionValue,
        Item.Duration duration, float durationValue)
    {
        InTimeEffects = effects1;
        TimeoutEffects = effects2;
        Condition = condition;
        ConditionValue = conditionValue;
        Duration = duration;
        DurationValue = durationValue;
    }

    public Item.Condition Condition { get; set; }
    public float ConditionValue { get; set; }
    public Item.Duration Duration { get; set; }
    public float DurationValue { get; set; }
    public List<ItemEffect> InTimeEffects { get; set; } = [];
    public List<ItemEffect> TimeoutEffects { get; set; } = [];

    [IgnoreMember] public bool IsEffect => _isEffect;
    [IgnoreMember] public float Counter => _counter;
    /// <summary>
    /// Before EffectStart this already yields TimeoutEffects, because _isEffect is false until
    /// then.
    /// </summary>
    [IgnoreMember] public List<ItemEffect> Effects => _isEffect ? InTimeEffects : TimeoutEffects;
    [IgnoreMember] public bool IsCountType => Duration is Item.Duration.Wave or Item.Duration.Timer;
    /// <summary>
    /// Rounded up, so a timer of 10 with 9.2 counted shows 1 and reaches 0 only on lapsing. An item
    /// without a duration shows its DurationValue unchanged.
    /// </summary>
    [IgnoreMember] public int TimeLeft => _isEffect ? (int)MathF.Ceiling(DurationValue - _counter) : 0;

    /// <summary>
    /// An item with no duration is switched on here and has no counter to end it, since both count
    /// methods pass it by.
    /// </summary>
    public void EffectStart()
    {
        if (IsCountType) _counter = 0;
        _isEffect = true;
    }

    public void CounterReset() => _counter = 0;

    /// <summary>
    /// HpRate holds at or below ConditionValue and needs a player; with a null player it fails. It
    /// is evaluated anew on each aggregation, so an item can drop in and out as HP changes.
    /// </summary>
    public bool Effectiveness(Player? player, Enemy? enemy) => Condition switch
    {
        Item.Condition.None => true,
        Item.Condition.HpRate => player is not null && player.Data.Weapon.Data.HpRate <= ConditionValue,
        _ => false,
    };

    public void TimeCountUp(float delta)
    {
        if (Duration == Item.Duration.Timer) CountUp(delta);
    }

    public void WaveCountUp(int num)
    {
        if (Duration == Item.Duration.Wave) CountUp(num);
    }

    /// <summary>
    /// The end is inclusive: a wave item of 3 lapses on the third wave counted. After that the
    /// counter stands still, and for a timer it may lie a little past the duration.
    /// </summary>
    private void CountUp(float delta)
    {
        if (!_isEffect) return;
        _counter += delta;
        if (DurationValue <= _counter) _isEffect = false;
    }
}

/// <summary>The items in force during a battle.</summary>
[MessagePackObject(true)]
public sealed class BattleItem
{
    public List<ItemData> Items { get; set; } = [];

    public void AddItem(ItemData item)
    {
        item.EffectStart();
        Items.Add(item);
    }

    public void TimeCount(float delta)
    {
        foreach (var i in Items) i.TimeCountUp(delta);
    }

    public void WaveCount(int count)
    {
        foreach (var i in Items) i.WaveCountUp(count);
    }

    /// <summary>
    /// Effects with ElementId 0 match whichever element is asked for. Two Multiply effects of 1.2
    /// and 1.5 give 1.8, two Addition effects of 10 and 5 give 15, and no match gives the neutral 1
    /// or 0. Callers therefore ask once per math type and can apply the result without a test.
    /// </summary>
    public float AggregateValue(Item.Parameter parameter, Item.MathType type, int elementId, Player? player, Enemy? enemy)
    {
        var v = type.DefaultValue();
        foreach (var item in Items)
        {
            if (!item.Effectiveness(player, enemy)) continue;
            foreach (var e in item.Effects)
                if (e.Parameter == parameter && e.MathType == type && (e.ElementId == elementId || e.ElementId == 0))
                    v = type.Compute(v, e.ParameterValue);
        }
        return v;
    }

    public byte[] ToMsgPac() => BattlePack.Pack(this);
}

namespace Smithy.UI;

/// <summary>The warning keys of a one-item-a-step counter: the limit-break panel's or the finishing-attack panel's.</summary>
public sealed record CounterKeys(string Maximum, string Minimum, string Locked, string LostWeapon, string NotSet)
{
    public const string ItemShort = "item_short";

    public static readonly CounterKeys Karma = new("karma_item_maximum", "karma_item_minimum", "karma_item_locked", "karma_item_lost_weapon", "karma_item_not_set");
    public static readonly CounterKeys Arts = new("bd_level_item_maximum", "bd_level_item_minimum", "", "bd_level_item_lost_weapon", "bd_level_item_not_set");
}

/// <summary>
/// A value raised one item a step (maturity, finishing-attack level): the limit is what the items held pay for; a
/// locked girl (her form takes no items) forbids every button.
/// </summary>
public readonly record struct ItemCounter(int Minimum, int Maximum, int Limit, int Next, bool IsLost, bool Locked, CounterKeys Keys)
{
    public static ItemCounter Create(int value, int maximum, int owned, bool isLost, bool locked, CounterKeys keys)
    {
        var max = Math.Max(value, maximum);
        var limit = Math.Min(max, value + Math.Max(0, owned));
        return new(value, max, limit, value, isLost, locked, keys);
    }

    public ItemCounter To(int next) => this with { Next = Math.Clamp(next, Minimum, Limit) };

    public int Steps => Next - Minimum;

    public bool SubmitForbidden => Next == Minimum || Locked || IsLost;
    public bool DecrementForbidden => Next == Minimum || Locked;
    public bool IncrementForbidden => Next == Limit || Locked;

    public string? IncrementWarning =>
        Next == Maximum ? Keys.Maximum : Locked ? Keys.Locked : Next == Minimum || Next == Limit ? CounterKeys.ItemShort : null;

    public string? DecrementWarning => Next == Maximum ? Keys.Maximum : Locked ? Keys.Locked : Next == Minimum ? Keys.Minimum : null;

    public string SubmitWarning => IsLost ? Keys.LostWeapon : Minimum < Maximum ? (Locked ? Keys.Locked : Keys.NotSet) : Keys.Maximum;
}

/// <summary>Why a recipe or a costume cannot be made; the last reason found is the one shown.</summary>
public readonly record struct Refusal(string Key, object?[] Args)
{
    public static readonly Refusal None = new("", []);

    public bool Forbidden => Key.Length > 0;

    /// <summary>Each later test overwrites an earlier one; the lost girl's keeps the arguments before it.</summary>
    public static Refusal ForRecipe(bool itemsShort, int mature, int requiredMature, int level, int requiredLevel,
        int evolveCount, int beforeEvolveCount, string beforeName, bool done, string currentName, bool lost)
    {
        var r = None;
        if (itemsShort) r = new("remodel_not_item", []);
        if (mature < requiredMature) r = new("remodel_required_mature", [requiredMature]);
        if (level < requiredLevel) r = new("remodel_required_level", [requiredLevel]);
        if (evolveCount < beforeEvolveCount) r = new("remodel_required_evolve", [beforeName]);
        if (done) r = new("remodel_complete", [currentName]);
        if (lost) r = r with { Key = "remodel_lost_weapon" };
        return r;
    }

    public static Refusal ForCostume(bool itemsShort, bool owned, string name, bool lost)
    {
        var r = None;
        if (itemsShort) r = new("costume_not_item", []);
        if (owned) r = new("costume_complete", [name]);
        if (lost) r = r with { Key = "costume_lost_weapon" };
        return r;
    }
}

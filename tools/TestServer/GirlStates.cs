using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>What a request would have a girl do; each keeps out the girls whose state forbids it.</summary>
public enum GirlUse
{
    /// <summary>Placed in a deck or a deck page.</summary>
    Deck,

    /// <summary>Made the home leader.</summary>
    Leader,

    /// <summary>Sent into a battle (a quest, the tower, a room, a duel, the guild's).</summary>
    Battle,

    /// <summary>Sent on a hunt.</summary>
    Hunt,

    /// <summary>Worked on at the smithy or the awakening bench (reinforced, evolved, fed items).</summary>
    Work,

    /// <summary>Given a gift at her house.</summary>
    Gift,

    /// <summary>Married (the contract's registration).</summary>
    Marriage,
}

/// <summary>
/// The girls' states in one place, for every route: in the depot, in a repair bed, out on a hunt, or lost (HP and LP
/// both 0); <see cref="Refusal"/> says which uses each state keeps her out of, whatever order the requests came in.
/// Affection rises through <see cref="RaiseAffection"/>, which holds it at her <c>max_affection</c>.
/// </summary>
public static class GirlStates
{
    public const string InDepotRefused = "倉庫に預けている魔剣は選べません";
    public const string HuntingRefused = "ミッション出撃中は編成を変更できません";
    public const string HuntingBusy = "ミッション出撃中の魔剣は選べません";
    public const string InDockRefused = "修理中の魔剣は選べません";
    public const string LostRefused = "ロストした魔剣は選べません";

    public static bool InDepot(JsonObject girl) => girl.Bool("in_depot");

    public static bool InDock(JsonObject girl) => girl.Bool("in_dock");

    /// <summary>
    /// In a repair bed now: a bed whose time has run out lets her go at once, whether or not the player has looked in
    /// on the hospital since.
    /// </summary>
    public static bool InDock(PlayerState s, JsonObject girl)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (!InDock(girl)) return false;
        HospitalRoutes.SettleDue(s);
        return InDock(girl);
    }

    public static bool IsLost(JsonObject girl) => girl.Int("hp") == 0 && girl.Int("lp") == 0;

    /// <summary>Out on a hunt: flagged so, or standing in a deck that is away on one.</summary>
    public static bool Hunting(PlayerState s, JsonObject girl)
    {
        ArgumentNullException.ThrowIfNull(girl);
        if (girl.Bool("hunting")) return true;
        var id = girl.Int("id");
        return Armory.Decks(s).OfType<JsonObject>().Any(d =>
            (d["user_weapon_ids"] as JsonArray ?? []).Any(w => JsonFields.Whole(w, out var n) && n == id) && HuntRoutes.IsOut(s, d.Int("id")));
    }

    /// <summary>Why the girl may not be put to <paramref name="use"/>, or null when she may.</summary>
    public static string? Refusal(PlayerState s, JsonObject girl, GirlUse use)
    {
        ArgumentNullException.ThrowIfNull(girl);
        (bool Depot, bool Hunt, bool Dock, bool Lost) keepsOut = use switch
        {
            GirlUse.Deck => (true, true, false, false),
            GirlUse.Leader => (true, false, false, false),
            GirlUse.Battle => (true, true, true, true),
            // A deck away on a hunt is refused by the hunt itself.
            GirlUse.Hunt => (true, false, true, true),
            GirlUse.Work => (true, true, true, false),
            GirlUse.Gift => (true, false, false, false),
            GirlUse.Marriage => (true, false, false, false),
            _ => throw new ArgumentOutOfRangeException(nameof(use)),
        };
        if (keepsOut.Depot && InDepot(girl)) return InDepotRefused;
        if (keepsOut.Hunt && Hunting(s, girl)) return use == GirlUse.Deck ? HuntingRefused : HuntingBusy;
        if (keepsOut.Dock && InDock(s, girl)) return InDockRefused;
        if (keepsOut.Lost && IsLost(girl)) return LostRefused;
        return null;
    }

    /// <summary>
    /// The first refusal among the deck's girls for <paramref name="use"/>, or null. A lost girl behind the leader
    /// goes along and sits the battle out; a lost leader cannot lead.
    /// </summary>
    public static string? DeckRefusal(PlayerState s, JsonObject deck, GirlUse use)
    {
        ArgumentNullException.ThrowIfNull(deck);
        var position = 0;
        foreach (var w in deck["user_weapon_ids"] as JsonArray ?? [])
        {
            var leader = position++ == 0;
            if (!JsonFields.Whole(w, out var id) || id <= 0 || id > int.MaxValue || Armory.Weapon(s, (int)id) is not { } girl) continue;
            if (Refusal(s, girl, use) is { } why && (leader || why != LostRefused)) return why;
        }
        return null;
    }

    /// <summary>Raises her affection by <paramref name="points"/>, held within 0 and her <c>max_affection</c>; returns before and after.</summary>
    public static (int Before, int After) RaiseAffection(JsonObject girl, long points)
    {
        ArgumentNullException.ThrowIfNull(girl);
        var most = Math.Max(0, girl.Int("max_affection", 100));
        var before = Math.Clamp(girl.Int("affection"), 0, most);
        var after = (int)Math.Clamp(before + Math.Max(0, points), 0, most);
        girl["affection"] = after;
        return (before, after);
    }
}

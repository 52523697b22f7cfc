using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>Where an event stands on a day of the world.</summary>
public enum EventPhase
{
    /// <summary>Not begun: nothing of it answers.</summary>
    NotYet,

    /// <summary>Running: presents, scores and its quests are taken.</summary>
    Open,

    /// <summary>The day after its end: over, its places being tallied.</summary>
    Tallying,

    /// <summary>Over with its places final, until it closes.</summary>
    Final,

    /// <summary>Gone: its screens refuse.</summary>
    Ended,
}

/// <summary>
/// The events' days (fixtures/calendar/events.json), counted from the world's opening (<see cref="World.Day"/>), so
/// every player of a store meets the same event on the same day and a clock run ahead meets its later phases. An
/// event is open from its <c>opens</c> to the day before its <c>ends</c>, tallied on <c>ends</c>, final from the next
/// day until <c>closes</c>, and gone from then. An event the calendar does not name is always open.
/// </summary>
public sealed class EventCalendar(ModuleFixtures fixtures)
{
    public const string Module = "calendar";

    /// <summary>What a closed event's screens answer.</summary>
    public const string EndedMessage = "イベントは終了しました";

    /// <summary>What an event not begun answers.</summary>
    public const string NotYetMessage = "イベントはまだ開催されていません";

    private IEnumerable<JsonObject> Entries() => (fixtures.Load("events.json")["events"] as JsonArray ?? []).OfType<JsonObject>();

    private JsonObject? Entry(int id) => Entries().FirstOrDefault(e => e.Int("id") == id);

    public EventPhase Phase(PlayerState s, int id) => Entry(id) is { } e ? PhaseOf(e, World.Day(s)) : EventPhase.Open;

    private static EventPhase PhaseOf(JsonObject e, int day) =>
        day < e.Int("opens") ? EventPhase.NotYet
        : day < e.Int("ends") ? EventPhase.Open
        : day == e.Int("ends") ? EventPhase.Tallying
        : day < e.Int("closes") ? EventPhase.Final
        : EventPhase.Ended;

    /// <summary>Whether the event's top still answers: from its opening until it closes.</summary>
    public bool Shown(PlayerState s, int id) => Phase(s, id) is not (EventPhase.NotYet or EventPhase.Ended);

    /// <summary>Why the event's screens refuse today, or null while they answer.</summary>
    public string? Refusal(PlayerState s, int id) => Phase(s, id) switch
    {
        EventPhase.NotYet => NotYetMessage,
        EventPhase.Ended => EndedMessage,
        _ => null,
    };

    /// <summary>Days left while open, today counted ("あと1日" on its last day); 0 once over or for an event without an end.</summary>
    public int DaysLeft(PlayerState s, int id) =>
        Entry(id) is { } e && PhaseOf(e, World.Day(s)) == EventPhase.Open ? e.Int("ends") - World.Day(s) : 0;

    /// <summary>When the event ends (unix seconds): the start of its <c>ends</c> day, Japan midnight; null without an entry.</summary>
    private long? EndUnix(PlayerState s, int id) =>
        Entry(id) is { } e
            ? new DateTimeOffset(World.Opened(s).AddDays(e.Int("ends")) - HomeRoutes.DayStartsAfterUtc, TimeSpan.Zero).ToUnixTimeSeconds()
            : null;

    /// <summary>Seconds until the event ends on the player's clock, never below 0; null for an event without an entry.</summary>
    public long? SecondsLeft(PlayerState s, int id) => EndUnix(s, id) is { } end ? Math.Max(0, end - HomeRoutes.UnixNow(s)) : null;

    /// <summary>The end as the quest list writes it: its last day at 23:59, "1/12 23:59まで".</summary>
    public string? EndText(PlayerState s, int id) =>
        Entry(id) is { } e ? World.Opened(s).AddDays(e.Int("ends") - 1).ToString("M/d", CultureInfo.InvariantCulture) + " 23:59まで" : null;

    /// <summary>The ranking's phase as the reward lists name it: "open", "tallying" or "fixed".</summary>
    public string Ranking(PlayerState s, int id) => Phase(s, id) switch
    {
        EventPhase.Tallying => "tallying",
        EventPhase.Final or EventPhase.Ended => "fixed",
        _ => "open",
    };

    /// <summary>
    /// Every event the calendar names with its name, phase today, the day that phase began and the link home's event
    /// tab gives it then (null for none).
    /// </summary>
    public IEnumerable<(int Id, string Name, EventPhase Phase, DateTime Since, string? Link)> Today(PlayerState s)
    {
        var day = World.Day(s);
        var opened = World.Opened(s);
        foreach (var e in Entries())
        {
            var phase = PhaseOf(e, day);
            var (key, since) = phase switch
            {
                EventPhase.Open => ("open", e.Int("opens")),
                EventPhase.Tallying => ("tallying", e.Int("ends")),
                EventPhase.Final => ("final", e.Int("ends") + 1),
                _ => ("", day),
            };
            var link = (e["information"] as JsonObject)?[key] is JsonValue v ? v.GetValue<string>() : null;
            yield return (e.Int("id"), e["name"]?.GetValue<string>() ?? "", phase, opened.AddDays(since), link);
        }
    }
}

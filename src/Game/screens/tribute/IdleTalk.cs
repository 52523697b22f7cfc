using Model;
using Platform;

namespace Tribute;

/// <summary>
/// The character's idle talk on the top, stepped once a frame: a first wait of a second, then a line drawn at random
/// from a bag (each line once before the bag is filled again), none before its <c>wait_time</c> has passed since the
/// top came up, and a pause of five seconds counted only while she is not busy with a line or a tap.
/// </summary>
public sealed class IdleTalk
{
    public const float FirstWait = 1f;
    public const float Pause = 5f;

    private readonly RiderMessage[] _messages;
    private readonly RandomSource _random;
    private readonly List<RiderMessage> _bag = [];
    private float _counter = FirstWait;
    private bool _first = true;
    private bool _justStarted;
    private bool _said;

    public IdleTalk(IEnumerable<RiderMessage?>? messages, RandomSource random)
    {
        _messages = [.. (messages ?? []).OfType<RiderMessage>()];
        _random = random;
        Ended = _messages.Length == 0;
    }

    public bool Ended { get; private set; }

    /// <summary>One frame: <paramref name="elapsed"/> seconds since the top came up; the line to play now, if any.</summary>
    public RiderMessage? Step(float deltaTime, float elapsed, bool busy)
    {
        if (Ended) return null;
        if (_first)
        {
            _counter -= deltaTime;
            if (_counter > 0) return null;
            _first = false;
            _bag.AddRange(_messages);
            return Draw(elapsed, busy);
        }
        // The frame a line started in counts as busy.
        if (_justStarted) _justStarted = false;
        else if (!busy) _counter -= deltaTime;
        return _counter > 0 ? null : Draw(elapsed, busy);
    }

    private RiderMessage? Draw(float elapsed, bool busy)
    {
        // However many refills it takes, a bag whose every line is still held back waits for a later frame.
        for (var refills = 0; refills < 2; refills++)
        {
            if (_bag.Count == 0)
            {
                // A single line is said once; one still held back by its wait is waited for, not dropped.
                if (_messages.Length == 1 && _said)
                {
                    Ended = true;
                    return null;
                }
                _bag.AddRange(_messages);
            }
            if (busy) return null;
            while (_bag.Count > 0)
            {
                var i = _random.Range(0, _bag.Count);
                var line = _bag[i];
                _bag.RemoveAt(i);
                if (elapsed < line.wait_time) continue;
                _counter = Pause;
                _justStarted = true;
                _said = true;
                return line;
            }
        }
        return null;
    }
}

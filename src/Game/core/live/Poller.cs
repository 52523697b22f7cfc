using Platform;

namespace Vorel;

/// <summary>
/// One request sent again and again while its owner stands: a component on the owner's object, so it polls only while
/// that object is active and goes with it. At most one request is out at a time; the next goes
/// <see cref="Interval"/> seconds after the last one ended (a reply may change the interval; 0 or less stops the
/// polling until <see cref="PollNow"/> or a new interval). A request that ends without a reply waits the interval like
/// any other, so a dead line is tried at its own pace, never in a storm; the poller shows nothing itself (the request
/// layer's rules for its dialogs hold). Time counts only while the program is not paused.
/// </summary>
public sealed class Poller : Behaviour
{
    private Action<Action<Action>>? _send;
    private float _wait;
    private float _outFor;
    private int _request;
    private bool _again;
    private bool _forced;

    /// <summary>Seconds from one request's end to the next; 0 or less stops the polling.</summary>
    public float Interval { get; set; }

    /// <summary>While this says true, a poll that is due waits (the owner's own post is out, a queue is full).</summary>
    public Func<bool>? Hold { get; set; }

    /// <summary>Seconds a request may stay out; past them its reply is dropped and it counts as failed (0: no limit).</summary>
    public float Patience { get; set; }

    /// <summary>A request is out.</summary>
    public bool InFlight { get; private set; }

    /// <summary>Requests sent since the poller was made (diagnostics and tests).</summary>
    public int Sent { get; private set; }

    /// <summary>Seconds until the next poll is due (0 or less once due); meaningless while <see cref="InFlight"/>.</summary>
    public float Remaining => _forced ? 0f : _wait;

    /// <summary>
    /// Adds a poller to <paramref name="owner"/>. <paramref name="send"/> sends one request with the handler it is
    /// given (read the request's arguments there: they are taken at each poll); <paramref name="onReply"/> takes a good
    /// reply (set <see cref="Interval"/> there when the reply gives one), <paramref name="onFailed"/> hears a request
    /// that ended without one. The first poll goes after <paramref name="firstDelay"/> seconds (at once by default).
    /// </summary>
    public static Poller Attach<T>(GameObject owner, Action<ReplyHandler<T>> send, Action<T> onReply, float interval,
        Action? onFailed = null, float firstDelay = 0f) where T : Model.ApiResponse
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(send);
        ArgumentNullException.ThrowIfNull(onReply);
        var poller = owner.AddComponent<Poller>();
        poller.Interval = interval;
        poller._wait = firstDelay;
        poller._forced = firstDelay <= 0f;
        poller._send = ended => send(Replies.Handle<T>(r => ended(() => onReply(r)), () => ended(() => onFailed?.Invoke())));
        return poller;
    }

    /// <summary>Polls at the next frame (a pull to refresh, the owner's own post just answered); once the request out has ended if one is.</summary>
    public void PollNow()
    {
        if (InFlight) _again = true;
        else _forced = true;
    }

    /// <summary>Stops polling: nothing more is sent and the reply of a request still out is dropped. Destroys the component.</summary>
    public void Stop()
    {
        _request++;
        InFlight = false;
        _send = null;
        if (!IsDestroyed) Destroy(this);
    }

    protected override void Update()
    {
        if (_send is null || Engine.Current.App.IsPaused) return;
        var delta = Time.UnscaledDeltaTime;
        if (InFlight)
        {
            _outFor += delta;
            if (Patience > 0 && _outFor >= Patience)
            {
                Log.Debug($"poller on {GameObject.Name}: no reply within {Patience} s, the next one goes at its interval");
                _request++;
                Ended(null);
            }
            return;
        }
        if (!_forced)
        {
            // Stopped by an interval of 0 until a new interval or a poll now.
            if (Interval <= 0f) return;
            if (_wait > 0f)
            {
                _wait -= delta;
                if (_wait > 0f) return;
            }
        }
        if (Hold?.Invoke() == true) return;
        _forced = false;
        Send();
    }

    private void Send()
    {
        var request = ++_request;
        InFlight = true;
        _outFor = 0f;
        Sent++;
        _send!(then =>
        {
            // A reply to a request stopped or given up meanwhile is dropped; each request ends once.
            if (request != _request || IsDestroyed) return;
            _request++;
            Ended(then);
        });
    }

    private void Ended(Action? then)
    {
        InFlight = false;
        _wait = Interval;
        if (_again)
        {
            _again = false;
            _forced = true;
        }
        then?.Invoke();
        // A reply may have changed the interval: the next poll waits the new one.
        _wait = Interval;
    }
}

using System.Runtime.CompilerServices;

namespace Platform.Audio;

/// <summary>
/// The audio of one engine: its backend and the sources that are sounding. At the start of every frame
/// it moves each source on by the real time that passed, ends non-looping clips, and passes gains to the backend.
/// </summary>
public sealed class AudioSystem
{
    private static readonly ConditionalWeakTable<Engine, AudioSystem> Systems = new();

    private readonly Engine _engine;
    private readonly List<AudioSource> _sounding = [];
    private IAudioBackend _backend = new SilentAudioBackend();
    private double _lastRealtime;

    private AudioSystem(Engine engine)
    {
        _engine = engine;
        _lastRealtime = engine.Clock.RealtimeSeconds;
        engine.FrameStarted += Tick;
    }

    public static AudioSystem For(Engine engine) => Systems.GetValue(engine, static e => new AudioSystem(e));

    public static AudioSystem Current => For(Engine.Current);

    /// <summary>The backend; replacing it moves sounding sources over at their current times.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _backend) return;
            foreach (var s in _sounding) s.DropVoice();
            _backend = value;
            foreach (var s in _sounding) s.EnsureVoice(value);
        }
    }

    internal void Add(AudioSource s)
    {
        if (!_sounding.Contains(s)) _sounding.Add(s);
        s.EnsureVoice(_backend);
    }

    internal void Remove(AudioSource s) => _sounding.Remove(s);

    private void Tick()
    {
        var now = _engine.Clock.RealtimeSeconds;
        var delta = Math.Max(0, now - _lastRealtime);
        _lastRealtime = now;
        foreach (var s in _sounding.ToArray())
        {
            // A failing end handler must not take the frame down.
            try { s.Advance(delta, _backend); }
            catch (Exception e) { Log.Exception(e, $"Audio source on '{s.GameObject.Name}' failed"); }
        }
        try { _backend.Update(); }
        catch (Exception e) { Log.Exception(e, "Audio backend update failed"); }
    }
}

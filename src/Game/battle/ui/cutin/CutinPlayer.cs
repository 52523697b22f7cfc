using System.Collections;
using Platform;

namespace BattleEngine.UI;

/// <summary>
/// Plays the cut-in layer's cut-ins as the battle cues them by name. The plain ones queue: a wave's opening cued at
/// once (Valtor, Wave, Ready, Pyrel) plays one after the other, each hidden as the next shows. The time limit's cut-in
/// shows at five seconds left ("Countdown" 1), takes its alert form from four ("Countdown" 2, every frame) and plays
/// its ending at the end ("Timeup"); the guild's time-up plays its one pass. Stepped by the HUD once per frame.
/// </summary>
public sealed class CutinPlayer
{
    /// <summary>Frames a guild time-up may take to enter its state before it counts as over (an animator without it).</summary>
    public const int GuildStartFrames = 10;

    private readonly CutScene _cut;
    private readonly Queue<CutscenePlain> _queue = new();
    private CutscenePlain? _playing;
    private IEnumerator? _timeup;
    private bool _guildSeen;
    private int _guildFrames;

    public CutinPlayer(CutScene cut) => _cut = cut;

    /// <summary>Called when a time-up has played through (the HUD closes its curtain).</summary>
    public Action? TimeupEnded { get; set; }

    /// <summary>Whether a plain cut-in plays or waits its turn.</summary>
    public bool PlainPlaying => _playing is not null || _queue.Count > 0;

    /// <summary>Whether the time-up's ending routine runs.</summary>
    public bool TimeupPlaying => _timeup is not null;

    /// <summary>The name of the cut-in showing (its object's name), or null.</summary>
    public string? Shown
    {
        get
        {
            foreach (var cut in _cut.All)
                if (cut.IsActive) return cut.GameObject.Name;
            return null;
        }
    }

    /// <summary>Takes a cue; false when the name is none of the layer's cut-ins.</summary>
    public bool Play(string name, int id, BattleData? data)
    {
        if (_cut.Plain(name) is { } plain)
        {
            if (id == 0) Drop(plain);
            else
            {
                _queue.Enqueue(plain);
                if (_playing is null) Next(data);
            }
            return true;
        }
        var timeup = _cut.Timeup;
        switch (name)
        {
            case "Countdown":
                if (_timeup is not null || data is not null && AlertOutlived(data)) return true;
                if (id == 1 || !timeup.IsActive)
                {
                    timeup.SetActive(true);
                    timeup.Reset();
                }
                if (id == 2) timeup.SetAlert();
                return true;
            case "Timeup":
                if (id == 0)
                {
                    _timeup = null;
                    timeup.SetActive(false);
                }
                else if (_timeup is null)
                {
                    if (timeup.IsActive) _timeup = RoutineSteps.Flat(timeup.ShowTimeup());
                    else
                    {
                        timeup.SetActive(true);
                        _timeup = RoutineSteps.Flat(timeup.PlayTimeup());
                    }
                }
                return true;
            case "GuildTimeup":
                var guild = _cut.GuildTimeup;
                guild.SetActive(id != 0);
                if (id != 0)
                {
                    _guildSeen = false;
                    _guildFrames = 0;
                    guild.PlayCutin();
                }
                return true;
        }
        return false;
    }

    public void Step(BattleData? data)
    {
        if (_playing is { } plain && !plain.IsPlaying())
        {
            plain.SetActive(false);
            _playing = null;
            Next(data);
        }
        if (_timeup is not null && !Task.Fight.Step(ref _timeup))
        {
            _cut.Timeup.SetActive(false);
            TimeupEnded?.Invoke();
        }
        else if (_timeup is null && _cut.Timeup.IsActive && data is not null && AlertOutlived(data)) _cut.Timeup.SetActive(false);
        var guild = _cut.GuildTimeup;
        if (guild.IsActive)
        {
            if (guild.IsCutinPlaying) _guildSeen = true;
            else if (_guildSeen || ++_guildFrames > GuildStartFrames) guild.SetActive(false);
        }
    }

    /// <summary>
    /// The countdown outlived its time limit: the wave was won or lost before time ran out, or the next wave reset
    /// the alert.
    /// </summary>
    private static bool AlertOutlived(BattleData data)
    {
        var scene = data.Scene;
        return scene.IsFinished || scene.IsDefeat || scene.IsResult || scene.AlertTime < 0 && !scene.IsTimeOut;
    }

    /// <summary>Hides every cut-in and forgets what waited.</summary>
    public void HideAll()
    {
        _queue.Clear();
        _playing = null;
        _timeup = null;
        foreach (var cut in _cut.All) cut.SetActive(false);
    }

    /// <summary>Hides one cut-in; a plain one also leaves the queue, the time-up drops its routine.</summary>
    public void Hide(BattleCutin cut)
    {
        if (cut is CutscenePlain plain) Drop(plain);
        if (ReferenceEquals(cut, _cut.Timeup)) _timeup = null;
        cut.SetActive(false);
    }

    private void Drop(CutscenePlain plain)
    {
        if (ReferenceEquals(_playing, plain))
        {
            plain.SetActive(false);
            _playing = null;
        }
        var kept = _queue.Where(c => !ReferenceEquals(c, plain)).ToList();
        _queue.Clear();
        foreach (var c in kept) _queue.Enqueue(c);
    }

    private void Next(BattleData? data)
    {
        if (!_queue.TryDequeue(out var next)) return;
        if (next is CutsceneWave wave && data is not null)
            wave.SetWaveCount(data.Wave.Data.IsLastWave ? 0 : data.Wave.Data.WaveCount);
        next.SetActive(true);
        _playing = next;
    }
}

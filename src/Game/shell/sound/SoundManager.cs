/*
 * Plays, caches and preloads the game's sounds through one object that Instance finds or builds on
 * first use. A play call goes to Request, which takes a pooled player and starts the Play routine;
 * that fetches the clip into the shared cache if needed, holds it while the player sounds, then
 * frees the player. Preloads and downloads run as routines of their own. The routines that open a
 * bundle first put its key in _loadKeys and wait while another holds it, so they take turns on one
 * bundle. Awake builds the mixer that volumes and players depend on, and Update sweeps out unused
 * clips.
 */
using System.Collections;
using AssetLoad;
using Platform;
using Platform.Audio;

namespace Vorel;

// The groups' type and the property holding them share one name apart from case: callers name both.
#pragma warning disable CA1708

/// <summary>
/// The game's one audio object: the mixer with a user and a system volume per channel (music, effects, voices,
/// the navigator), a pool of players that never shrinks, and a cache of clips the players share. Effect and voice
/// clips stay cached for at least five minutes after their last use; a music clip goes as soon as nobody holds it.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public const string ObjectName = "~SoundManager";

    /// <summary>
    /// These keys name the mixer's exposed parameters; BuildMixer exposes them and ties each to a
    /// group, and the volume properties read and write through them.
    /// </summary>
    public const string BGMVolumeKey = "User_BGM_Volume";
    public const string SystemBGMVolumeKey = "System_BGM_Volume";
    public const string SEVolumeKey = "User_SE_Volume";
    public const string SystemSEVolumeKey = "System_SE_Volume";
    public const string VoiceVolumeKey = "User_Voice_Volume";
    public const string SystemVoiceVolumeKey = "System_Voice_Volume";
    public const string DavuVolumeKey = "User_Davu_Volume";
    public const string SystemDavuVolumeKey = "System_Davu_Volume";

    /// <summary>Players sounding one clip at once beyond which a new request of it is refused.</summary>
    public const int MaxCounter = 10;
    /// <summary>
    /// Seconds that must pass after a clip's last start before it may start again, so several
    /// requests in the same instant sound once.
    /// </summary>
    public const float RepeatInterval = 0.1f;
    public const float SweepInterval = 60f;
    /// <summary>
    /// Counted from a clip's last release, or from its loading if it was never played. Sweeps come
    /// SweepInterval apart, so an unused clip can stay about a minute longer than this.
    /// </summary>
    public const float KeepSeconds = 300f;

    private static SoundManager? _instance;

    public const string PrefabName = "SoundManager";

    // The player template; a manager added without one (a test, a bare scene) builds its players itself.
    [SerializeField] private TemplateObject _soundPlayerPrefab = new();

    private readonly List<SoundPlayer> _soundPool = [];
    /// <summary>
    /// Keyed by AudioName.audioKey. An entry with a counter above zero is in use by a player, and
    /// RemoveCache leaves it alone.
    /// </summary>
    private readonly Dictionary<string, SoundCache> _audioCache = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioNameKey, AudioName> _audioNameCache = [];
    /// <summary>
    /// Bundle keys being opened, read or given back right now. A routine waits until the key is
    /// gone and adds it with no yield in between, so two routines cannot both claim it.
    /// </summary>
    private readonly HashSet<string> _loadKeys = new(StringComparer.Ordinal);
    /// <summary>
    /// The time at which the next sweep is due, not a running count; it starts at 0, so the first
    /// Update sweeps.
    /// </summary>
    private float _cacheTimer;

    /// <summary>The groups players are routed to.</summary>
    public sealed class MixerGroup
    {
        public AudioMixerGroup master = null!;
        public AudioMixerGroup bgmVolume = null!, systemBgmVolume = null!, bgm = null!;
        public AudioMixerGroup seVolume = null!, systemSeVolume = null!, se = null!;
        public AudioMixerGroup voiceVolume = null!, systemVoiceVolume = null!, voice = null!, raiseVoice = null!;
        public AudioMixerGroup davuVoice = null!, systemDavuVolume = null!, raiseDavu = null!;
    }

    public AudioMixer audioMixer { get; private set; } = null!;
    /// <summary>
    /// Null until Awake has run BuildMixer; the Play methods read their group from here.
    /// </summary>
    public MixerGroup mixerGroup { get; private set; } = null!;

    /// <summary>Where clips come from; tests put made-up clips here.</summary>
    [NotSerialized] public ISoundClips Clips { get; set; } = new BundleSoundClips();

    public IReadOnlyList<SoundPlayer> SoundPool => _soundPool;
    public GameObject? SoundPlayerPrefab => _soundPlayerPrefab.gameObject;
    public IReadOnlyDictionary<string, SoundCache> AudioCache => _audioCache;
    public bool IsLoading(string bundleKey) => _loadKeys.Contains(bundleKey);

    /// <summary>
    /// Only looks, whereas reading Instance creates a manager when there is none.
    /// </summary>
    public static bool HasInstance => IsAlive(_instance);

    public static SoundManager Instance
    {
        get
        {
            // IsAlive rather than a null test, so a reference to a destroyed manager leads to a
            // new search. A manager already in the scene is preferred, then the content's
            // template, then a bare object.
            if (IsAlive(_instance)) return _instance!;
            _instance = FindObjectOfType<SoundManager>();
            if (!IsAlive(_instance)) _instance = FromPrefab() ?? new GameObject(ObjectName).AddComponent<SoundManager>();
            return _instance!;
        }
    }

    protected override void Awake()
    {
        // A second manager removes its whole object and leaves before building a mixer, so the
        // first keeps its players and volumes.
        if (IsAlive(_instance) && !ReferenceEquals(_instance, this))
        {
            Destroy(GameObject);
            return;
        }
        // Set before the volumes are applied below, because SoundController reaches the manager
        // through Instance. The mixer must be ready by then too: applying the music volume can
        // restart the last music.
        _instance = this;
        DontDestroyOnLoad(GameObject);
        Transform.LocalPosition = default;
        BuildMixer();
        // The saved volumes hold from the first sound on.
        SoundController.ApplySavedVolumes(DeviceOptions.Instance);
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed by Awake also comes through here, and must not clear the reference
        // to the manager that stays.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    // Each channel: a user volume over a system volume over the groups players use; the raise groups carry
    // lines spoken over lowered music.
    private void BuildMixer()
    {
        var mixer = new AudioMixer("Sound");
        // Every volume key is exposed before the groups that name it are added.
        foreach (var key in new[] { BGMVolumeKey, SystemBGMVolumeKey, SEVolumeKey, SystemSEVolumeKey, VoiceVolumeKey, SystemVoiceVolumeKey, DavuVolumeKey, SystemDavuVolumeKey })
            mixer.ExposeParameter(key);
        var g = new MixerGroup { master = mixer.Master };
        g.bgmVolume = mixer.AddGroup("BGMVolume", null, BGMVolumeKey);
        g.systemBgmVolume = mixer.AddGroup("SystemBGMVolume", g.bgmVolume, SystemBGMVolumeKey);
        g.bgm = mixer.AddGroup("BGM", g.systemBgmVolume);
        g.seVolume = mixer.AddGroup("SEVolume", null, SEVolumeKey);
        g.systemSeVolume = mixer.AddGroup("SystemSEVolume", g.seVolume, SystemSEVolumeKey);
        g.se = mixer.AddGroup("SE", g.systemSeVolume);
        g.voiceVolume = mixer.AddGroup("VoiceVolume", null, VoiceVolumeKey);
        g.systemVoiceVolume = mixer.AddGroup("SystemVoiceVolume", g.voiceVolume, SystemVoiceVolumeKey);
        g.voice = mixer.AddGroup("Voice", g.systemVoiceVolume);
        g.raiseVoice = mixer.AddGroup("RaiseVoice", g.systemVoiceVolume);
        // Kept in a local since MixerGroup has no field for it; its volume is still reached
        // through DavuVolumeKey.
        var davu = mixer.AddGroup("DavuVolume", null, DavuVolumeKey);
        g.systemDavuVolume = mixer.AddGroup("SystemDavuVolume", davu, SystemDavuVolumeKey);
        g.davuVoice = mixer.AddGroup("DavuVoice", g.systemDavuVolume);
        g.raiseDavu = mixer.AddGroup("RaiseDavu", g.systemDavuVolume);
        audioMixer = mixer;
        mixerGroup = g;
    }

    // Mixer values, not state of the object: a copy of the template builds its own mixer.
    [NotSerialized] public float BGMVolume { get => GetVolume(BGMVolumeKey); set => SetVolume(value, BGMVolumeKey); }
    [NotSerialized] public float SystemBGMVolume { get => GetVolume(SystemBGMVolumeKey); set => SetVolume(value, SystemBGMVolumeKey); }
    [NotSerialized] public float SEVolume { get => GetVolume(SEVolumeKey); set => SetVolume(value, SEVolumeKey); }
    [NotSerialized] public float SystemSEVolume { get => GetVolume(SystemSEVolumeKey); set => SetVolume(value, SystemSEVolumeKey); }
    [NotSerialized] public float VoiceVolume { get => GetVolume(VoiceVolumeKey); set => SetVolume(value, VoiceVolumeKey); }
    [NotSerialized] public float SystemVoiceVolume { get => GetVolume(SystemVoiceVolumeKey); set => SetVolume(value, SystemVoiceVolumeKey); }
    [NotSerialized] public float DavuVolume { get => GetVolume(DavuVolumeKey); set => SetVolume(value, DavuVolumeKey); }
    [NotSerialized] public float SystemDavuVolume { get => GetVolume(SystemDavuVolumeKey); set => SetVolume(value, SystemDavuVolumeKey); }

    /// <summary>A linear volume as decibels: 20·log10 of it within 0.0001..1, and -80 dB for 0 and below.</summary>
    public static float ToDecibel(float value) =>
        value > 0 ? Math.Clamp(20f * MathF.Log10(Math.Clamp(value, 0.0001f, 1f)), Decibels.Min, 0f) : Decibels.Min;

    /// <summary>Decibels read back as a linear volume; about -80 dB is 0.</summary>
    public static float FromDecibel(float db) => MathF.Abs(db - Decibels.Min) < 0.001f ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>
    /// Values above 1 are capped at 0 dB. For example 0.5 is stored as about -6.02 dB, and
    /// GetVolume turns that back into 0.5.
    /// </summary>
    public void SetVolume(float value, string key) => audioMixer.SetFloat(key, ToDecibel(value));

    /// <summary>
    /// A key the mixer does not know reads as 0, the same as a muted channel.
    /// </summary>
    public float GetVolume(string key) => audioMixer.GetFloat(key, out var db) ? FromDecibel(db) : 0f;

    /// <summary>
    /// Takes decibels directly and, unlike SetVolume, may go above 0 dB up to Decibels.Max.
    /// </summary>
    public void SetdB(float value, string key) => audioMixer.SetFloat(key, Math.Clamp(value, Decibels.Min, Decibels.Max));

    public AudioName GetAudioName(AudioType type, int bundle, int audio)
    {
        // The three numbers serve as the key, so the strings are built once per clip and not on
        // each request.
        var key = new AudioNameKey(type, bundle, audio);
        if (!_audioNameCache.TryGetValue(key, out var name)) _audioNameCache[key] = name = new AudioName(type, bundle, audio);
        return name;
    }

    /// <summary>
    /// Each music track has a bundle of its own with the same id, hence audioId twice. Music is the
    /// only channel that loops.
    /// </summary>
    public ISoundPlayer PlayBGM(int audioId, float time, float normalizeTime, Action<ISoundPlayer>? onStart, Action<ISoundPlayer>? onFinish) =>
        Request(AudioType.BGM, audioId, audioId, mixerGroup.bgm, true, BGMVolume, time, normalizeTime, onStart, onFinish);

    /// <summary>
    /// Effects are packed several to a bundle, so the bundle id is worked out from the effect's id.
    /// </summary>
    public ISoundPlayer PlaySE(int audioId, float time, float normalizeTime, Action<ISoundPlayer>? onStart, Action<ISoundPlayer>? onFinish) =>
        Request(AudioType.SE, AudioLoader.SEPackageID(audioId), audioId, mixerGroup.se, false, SEVolume, time, normalizeTime, onStart, onFinish);

    public ISoundPlayer PlayVoice(int bundleId, int audioId, bool raise, float time, float normalizeTime, Action<ISoundPlayer>? onStart, Action<ISoundPlayer>? onFinish) =>
        Request(AudioType.Voice, bundleId, audioId, raise ? mixerGroup.raiseVoice : mixerGroup.voice, false, VoiceVolume, time, normalizeTime, onStart, onFinish);

    /// <summary>
    /// Uses the Voice type like PlayVoice, so it shares that cache and is reached by StopVoice;
    /// only the mixer groups and the volume tested differ.
    /// </summary>
    public ISoundPlayer PlayDavuVoice(int bundleId, int audioId, bool raise, float time, float normalizeTime, Action<ISoundPlayer>? onStart, Action<ISoundPlayer>? onFinish) =>
        Request(AudioType.Voice, bundleId, audioId, raise ? mixerGroup.raiseDavu : mixerGroup.davuVoice, false, DavuVolume, time, normalizeTime, onStart, onFinish);

    /// <summary>
    /// Returns the player at once, while its clip may still be loading; onStart and onFinish report
    /// the progress. The player goes back to the pool afterwards, so a reference kept past the
    /// finish can come to stand for another request. The channelVolume passed in is the user volume
    /// alone; the system volume plays no part in the choice below.
    /// </summary>
    private SoundPlayer Request(AudioType type, int bundleId, int audioId, AudioMixerGroup group, bool loop, float channelVolume,
        float time, float normalizeTime, Action<ISoundPlayer>? onStart, Action<ISoundPlayer>? onFinish)
    {
        var player = GetFreeSoundPlayer();
        player.Setup(type, bundleId, audioId, onStart, onFinish);
        // Sound effect 0 is the tables' "no sound" (an element or a clip without one): nothing to load.
        if (channelVolume > 0 && (type != AudioType.SE || audioId >= 1))
        {
            Coroutine.Entry(Play(player, group, time, normalizeTime, loop));
            return player;
        }
        // A muted channel, or no sound, answers at once, so callers waiting for the end go on.
        player.CallStart();
        // Both callbacks run before this method returns, so a caller does not yet hold the
        // returned player when they fire. Clear follows them, so they can still read the player's
        // ids.
        player.CallFinish();
        player.Clear();
        return player;
    }

    // The manager of the content's template, named as the one object it is; null (logged) without the template.
    private static SoundManager? FromPrefab()
    {
        GameObject? template;
        // A content error is logged and answered with null, so Instance goes on to build the
        // manager in code.
        try { template = Engine.Current.Content.LoadPrefab(PrefabName); }
        catch (ContentException e)
        {
            Log.Error($"Sound manager template: {e.Message}");
            return null;
        }
        if (template is null)
        {
            Log.Warning($"Sound manager template '{PrefabName}' is missing: the manager is built in code");
            return null;
        }
        var copy = Instantiate(template);
        copy.Name = ObjectName;
        return copy.GetComponent<SoundManager>();
    }

    private SoundPlayer GetFreeSoundPlayer()
    {
        // The first free player is reused; the pool grows only when none is free, so its size is
        // the largest number of requests that were open together.
        foreach (var p in _soundPool)
            if (p.State == SoundState.Free) return p;
        var player = NewPlayer();
        player.Clear();
        // Kept inactive until Play has a clip for it.
        player.GameObject.SetActive(false);
        _soundPool.Add(player);
        return player;
    }

    private SoundPlayer NewPlayer()
    {
        // The template is used when there is one. A copy without a SoundPlayer is destroyed and
        // the player is assembled below instead.
        if (_soundPlayerPrefab.gameObject is not null)
        {
            var copy = _soundPlayerPrefab.CloneAsChildren(Transform);
            copy.Name = "SoundPlayer";
            copy.Transform.LocalScale = System.Numerics.Vector3.One;
            copy.Transform.LocalPosition = default;
            if (copy.GetComponent<SoundPlayer>() is { } made) return made;
            Log.Error("Sound player template has no player: the player is built in code");
            Destroy(copy);
        }
        var go = new GameObject("SoundPlayer");
        go.Transform.SetParent(Transform, false);
        // Added before the SoundPlayer, so the source is already on the object when the player
        // arrives.
        go.AddComponent<AudioSource>();
        return go.AddComponent<SoundPlayer>();
    }

    /// <summary>
    /// Carries one request from loading to the player's return to the pool. Whether the clip plays,
    /// is missing or is refused, the routine goes on to Clear at the end.
    /// </summary>
    private IEnumerator Play(SoundPlayer player, AudioMixerGroup group, float time, float normalizeTime, bool loop)
    {
        // The cache is looked at only after the wait, so a clip that another routine has just
        // loaded from this bundle is found and not loaded twice.
        var name = GetAudioName(player.Type, player.BundleId, player.AudioId);
        while (_loadKeys.Contains(name.bundleKey)) yield return null;

        // A cached clip whose audio data is no longer loaded cannot be played; it is dropped where
        // nobody holds it, and the load below runs again.
        if (_audioCache.TryGetValue(name.audioKey, out var cached) && cached.AudioClip?.LoadState != AudioDataLoadState.Loaded)
        {
            Log.Warning($"Sound Load State Error [{cached.AudioClip?.LoadState.ToString() ?? "none"}]");
            RemoveCache(name.audioKey);
            cached = null;
        }
        if (cached is null || !_audioCache.ContainsKey(name.audioKey))
        {
            _loadKeys.Add(name.bundleKey);
            var open = RoutineSteps.Flat(Clips.OpenBundle(player.Type, player.BundleId));
            while (Step(open)) yield return null;
            AudioClip? clip;
            if (player.Type == AudioType.BGM)
            {
                // Music is loaded over several frames; effects and voices are taken from the
                // opened bundle in one call.
                var load = Platform.Load.Of<AudioClip>(Clips.LoadAsync(player.Type, player.BundleId, player.AudioId));
                while (Step(load)) yield return null;
                clip = load.Value;
            }
            else clip = Clips.Load(player.Type, player.BundleId, player.AudioId);
            while (clip is { LoadState: AudioDataLoadState.Loading }) yield return null;

            // The key stays claimed until the callback reports the bundle given back, so nobody
            // opens it half closed. Detach keeps the loaded clip for the cache; Close is for a
            // clip that failed and discards everything.
            var done = false;
            if (clip is { LoadState: AudioDataLoadState.Loaded })
            {
                _audioCache[name.audioKey] = new SoundCache(clip);
                Clips.Detach(player.Type, player.BundleId, () => done = true);
            }
            else Clips.Close(player.Type, player.BundleId, () => done = true);
            while (!done) yield return null;
            _loadKeys.Remove(name.bundleKey);
        }

        // Checked after the load because things may have changed meanwhile: the player may have
        // been stopped, the clip may be missing or held by too many players, or it may have just
        // started elsewhere. With a last start at 12.0 s, a request at 12.05 s is refused and one
        // at 12.2 s plays. A new entry's StartTime is 0, so it passes the interval test once the
        // engine has run 0.1 s.
        if (player.State is not (SoundState.Play or SoundState.Stop)
            && _audioCache.TryGetValue(name.audioKey, out var entry)
            && entry.counter <= MaxCounter
            && Time.RealtimeSinceStartup > entry.StartTime + RepeatInterval)
        {
            // Held before playing, so neither the sweep nor another request's RemoveCache can
            // unload the clip while it sounds. Retain also stamps the start time tested above.
            entry.Retain();
            player.GameObject.SetActive(true);
            player.Play(entry.AudioClip!, group, time, normalizeTime, loop);
            while (player.IsPlaying || player.IsPause) yield return null;
            player.Stop();
            player.GameObject.SetActive(false);
            // Stamps LastTime, from which KeepSeconds is counted.
            entry.Release();
        }
        else
        {
            // A refused or missing sound still reports start and finish, so callers waiting for
            // the end are not left hanging.
            player.CallStart();
            player.CallFinish();
        }
        // Does nothing while another player still holds the same track; that player's own routine
        // removes it later.
        if (player.Type == AudioType.BGM) RemoveCache(name.audioKey);
        player.Clear();
    }

    // A step that throws ends the load as if the clip were missing.
    private static bool Step(IEnumerator e)
    {
        // Stands apart from the routines because C# allows no yield return inside a try with a
        // catch. It ignores what the enumerator yields, so callers pass flattened routines or ones
        // that yield only null.
        try
        {
            return e.MoveNext();
        }
        catch (Exception ex)
        {
            VorelUtil.LogException(ex);
            return false;
        }
    }

    protected override void Update()
    {
        var now = Time.RealtimeSinceStartup;
        if (_cacheTimer >= now) return;
        _cacheTimer = now + SweepInterval;
        // The keys are copied because RemoveCache changes the dictionary. At 1000 s, entries last
        // used at 700 s or earlier go, except those still held: LastTime is not renewed while a
        // clip sounds, so RemoveCache's reference test is what protects a long one.
        foreach (var key in _audioCache.Keys.ToArray())
            if (_audioCache[key].LastTime <= now - KeepSeconds) RemoveCache(key);
    }

    public void RemoveCache(string audioKey)
    {
        if (!_audioCache.TryGetValue(audioKey, out var entry) || !entry.NoReference) return;
        // Releases the audio data itself, so it must come after the reference test.
        entry.Unload();
        _audioCache.Remove(audioKey);
    }

    public void Stop(AudioType type, int bundleId, int audioId, float fade)
    {
        // An id of 0 or less matches every bundle or clip of the type. The loop runs over a copy,
        // so a sound requested while players are being stopped may add to the pool without
        // breaking it.
        foreach (var p in _soundPool.ToArray())
            if (p.IsActive && p.Type == type && (bundleId <= 0 || p.BundleId == bundleId) && (audioId <= 0 || p.AudioId == audioId))
                p.Stop(fade);
    }

    public void StopBGM(int bundleId, int audioId, float fade) => Stop(AudioType.BGM, bundleId, audioId, fade);
    public void StopSE(int bundleId, int audioId, float fade) => Stop(AudioType.SE, bundleId, audioId, fade);
    public void StopVoice(int bundleId, int audioId, float fade) => Stop(AudioType.Voice, bundleId, audioId, fade);

    public void StopAll(float fade)
    {
        foreach (var p in _soundPool.ToArray())
            if (p.IsActive) p.Stop(fade);
    }

    /// <summary>
    /// The four calls below return at once and run in the background; onFinish comes when the whole
    /// list has been gone through, also when it is empty or some clips were missing.
    /// </summary>
    public void LoadBGM(Action? onFinish, params int[] audioIds) => Coroutine.Entry(MultiLoadBGM(onFinish, audioIds));
    public void LoadSE(Action? onFinish, params int[] audioIds) => Coroutine.Entry(MultiLoadSE(onFinish, audioIds));
    public void LoadVoice(Action? onFinish, int bundleId, params int[] audioIds) => Coroutine.Entry(MultiLoadVoice(onFinish, bundleId, audioIds));
    public void DownloadBGM(Action? onFinish, params int[] bundleIds) => Coroutine.Entry(MultiDownloadBGM(onFinish, bundleIds));

    /// <summary>Effect ids by package, packages in the order of their first id.</summary>
    public static IEnumerable<(int Package, int[] Ids)> GroupByPackage(IEnumerable<int> audioIds) =>
        audioIds.Where(id => id >= 1).GroupBy(AudioLoader.SEPackageID).Select(g => (g.Key, g.ToArray()));

    private IEnumerator MultiLoadBGM(Action? onFinish, int[] audioIds)
    {
        // One Load per track, one after the other, since each track is its own bundle.
        foreach (var id in audioIds)
        {
            var e = Load(AudioType.BGM, id, [id]);
            while (Step(e)) yield return null;
        }
        onFinish?.Invoke();
    }

    private IEnumerator MultiLoadSE(Action? onFinish, int[] audioIds)
    {
        // Ids below 1 are left out, and each package is opened at most once for all its ids.
        foreach (var (package, ids) in GroupByPackage(audioIds))
        {
            var e = Load(AudioType.SE, package, ids);
            while (Step(e)) yield return null;
        }
        onFinish?.Invoke();
    }

    private IEnumerator MultiLoadVoice(Action? onFinish, int bundleId, int[] audioIds)
    {
        var e = Load(AudioType.Voice, bundleId, audioIds);
        while (Step(e)) yield return null;
        onFinish?.Invoke();
    }

    private IEnumerator MultiDownloadBGM(Action? onFinish, int[] bundleIds)
    {
        foreach (var id in bundleIds)
        {
            var e = Download(AudioType.BGM, id);
            while (Step(e)) yield return null;
        }
        onFinish?.Invoke();
    }

    /// <summary>
    /// Fills the cache without playing. It yields only null, so its callers can drive it with Step
    /// directly.
    /// </summary>
    private IEnumerator Load(AudioType type, int bundleId, int[] audioIds)
    {
        // The bundle key does not depend on the clip, so 0 merely fills the place.
        var bundleKey = GetAudioName(type, bundleId, 0).bundleKey;
        while (_loadKeys.Contains(bundleKey)) yield return null;
        _loadKeys.Add(bundleKey);
        var opened = false;
        foreach (var id in audioIds)
        {
            var name = GetAudioName(type, bundleId, id);
            // Skips clips loaded earlier, as well as an id repeated in the list. The bundle is
            // opened at the first clip that is really needed, so a fully cached list opens
            // nothing.
            if (_audioCache.ContainsKey(name.audioKey)) continue;
            if (!opened)
            {
                opened = true;
                var open = RoutineSteps.Flat(Clips.OpenBundle(type, bundleId));
                while (Step(open)) yield return null;
            }
            var load = Platform.Load.Of<AudioClip>(Clips.LoadAsync(type, bundleId, id));
            while (Step(load)) yield return null;
            // A missing clip is passed over and the rest of the list still loads.
            if (load.Value is not { } clip) continue;
            while (clip.LoadState == AudioDataLoadState.Loading) yield return null;
            // The entry starts with no holder and LastTime set to now, so an unplayed preload
            // lasts KeepSeconds before a sweep takes it.
            _audioCache[name.audioKey] = new SoundCache(clip);
        }
        if (opened)
        {
            // Gives the bundle back but keeps the clips, which the cache now owns. The routine
            // form lets the end be seen in the step it comes, without a further frame's wait.
            var detach = RoutineSteps.Flat(Clips.DetachRoutine(type, bundleId));
            while (Step(detach)) yield return null;
        }
        _loadKeys.Remove(bundleKey);
    }

    /// <summary>
    /// Opens the bundle and closes it again without taking a clip, so the cache is untouched. Close
    /// fits here because there is nothing loaded to keep.
    /// </summary>
    private IEnumerator Download(AudioType type, int bundleId)
    {
        var bundleKey = GetAudioName(type, bundleId, 0).bundleKey;
        while (_loadKeys.Contains(bundleKey)) yield return null;
        _loadKeys.Add(bundleKey);
        var open = RoutineSteps.Flat(Clips.OpenBundle(type, bundleId));
        while (Step(open)) yield return null;
        var done = false;
        Clips.Close(type, bundleId, () => done = true);
        while (!done) yield return null;
        // Released only once the bundle is closed, as routines waiting for this key will open it
        // again.
        _loadKeys.Remove(bundleKey);
    }
}

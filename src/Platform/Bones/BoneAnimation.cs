/*
 * Turns clip time into bone transforms, pictures and trigger calls. Play, CrossFade and the queue
 * calls lead to Begin, which sets the current clip and, for a fade, the one going out. Update then
 * moves their times on, fires triggers, starts the next queued clip when the current one ends, and
 * samples the pose. Sampling blends the keys around a time, or uses the bone's rest setup where
 * the clip has no key for it. Keys hold indices into the material list, so existing entries there
 * must keep their positions.
 */
using System.Numerics;

namespace Platform.Bones;

/// <summary>
/// A bone-animated figure: named bones (child objects of this one) showing pictures of named atlases,
/// clips that move them and fire timed user triggers, and playing with queues, cross-fades and per-clip
/// speeds on the scaled game clock. Drawn by a <see cref="BoneMeshRenderer"/> on the same object.
/// </summary>
public sealed class BoneAnimation : Behaviour
{
    public const float DefaultFade = 0.3f;

    /// <summary>
    /// Filled by GetState on first request. One state per clip name, so speed and time set by a
    /// caller stay with the clip between plays.
    /// </summary>
    private readonly Dictionary<string, BoneClipState> _states = new(StringComparer.Ordinal);
    /// <summary>
    /// Clips waiting for the current one to end, in order, each with the fade in seconds to use
    /// when its turn comes.
    /// </summary>
    private readonly List<(BoneClipState State, float Fade)> _queue = [];
    private readonly HashSet<string> _hidden = new(StringComparer.Ordinal);
    private Dictionary<string, BonePose>? _poses;
    /// <summary>
    /// Stays set after a clip has ended, with Enabled false, so its last pose is still sampled;
    /// Stop clears it.
    /// </summary>
    private BoneClipState? _current;
    /// <summary>
    /// The clip going out during a cross-fade, otherwise null.
    /// </summary>
    private BoneClipState? _fadeFrom;
    private float _fadeTime;
    private float _fadeLength;

    public List<BoneAtlas> Atlases { get; set; } = [];
    /// <summary>The figure's materials; keys point into this list by index.</summary>
    public List<BoneMaterial> Materials { get; set; } = [];
    /// <summary>
    /// Poses are keyed by these names when first built, and sampling looks up each bone there, so a
    /// bone added later has no entry until the poses are rebuilt.
    /// </summary>
    public List<BoneSetup> Bones { get; set; } = [];
    public List<BoneClip> Clips { get; set; } = [];
    public bool PlayAutomatically { get; set; } = true;
    public string DefaultClip { get; set; } = string.Empty;
    public Color MeshColor { get; set; } = Color.White;

    /// <summary>
    /// Raised during Update, before the new pose is sampled, for the current clip but not for the
    /// one fading out.
    /// </summary>
    public event Action<BoneTriggerEvent>? UserTrigger;

    public int ClipCount => Clips.Count;
    public IEnumerable<string> BoneNames => Bones.Select(b => b.Name);
    /// <summary>Every key frame of every clip, for code that remaps material indices.</summary>
    public IEnumerable<BoneFrame> TriggerFrames => Clips.SelectMany(c => c.Frames);

    public string GetClipName(int index) => index >= 0 && index < Clips.Count ? Clips[index].Name : string.Empty;

    public BoneClipState? this[string clip] => GetState(clip);

    /// <summary>
    /// Returns the cached state, or makes one from the first clip of that name; null when there is
    /// none. Once cached, the state keeps its clip object even if the clip list changes.
    /// </summary>
    public BoneClipState? GetState(string clip)
    {
        if (_states.TryGetValue(clip, out var s)) return s;
        var c = Clips.Find(x => x.Name == clip);
        if (c is null) return null;
        s = new BoneClipState(c);
        _states[clip] = s;
        return s;
    }

    public float ClipLength(string clip) => GetState(clip)?.Length ?? 0f;

    /// <summary>
    /// Moves the clip's time without firing the triggers passed over; the figure changes at the
    /// next sample.
    /// </summary>
    public void SetTime(string clip, float time)
    {
        if (GetState(clip) is { } s) s.Time = time;
    }

    public void RegisterUserTriggerDelegate(Action<BoneTriggerEvent> callback) => UserTrigger += callback;

    // A copy gets its own material objects, once for the list and once per atlas; make each atlas use
    // the listed material of its name again, as in the template.
    protected override void Awake()
    {
        // Material indices come from searching the list, so an atlas whose material is not found
        // there would get -1, or a second entry when swapped in. Atlases with no material of that
        // name listed are left as they are.
        foreach (var atlas in Atlases)
            if (!Materials.Contains(atlas.Material) && Materials.Find(m => m.Name == atlas.Material.Name) is { } listed)
                atlas.Material = listed;
    }

    protected override void Start()
    {
        if (!PlayAutomatically || Clips.Count == 0) return;
        Play(string.IsNullOrEmpty(DefaultClip) ? Clips[0].Name : DefaultClip);
    }

    // ---- playing ----

    public bool Play(string clip)
    {
        var state = GetState(clip);
        if (state is null)
        {
            Log.Warning($"Bone figure '{Name}' has no clip '{clip}'");
            return false;
        }
        // An explicit play replaces whatever was queued, and restarts the clip from 0 even if it
        // is already the current one.
        _queue.Clear();
        Begin(state, fade: 0f);
        return true;
    }

    public void CrossFade(string clip, float fade = DefaultFade)
    {
        var state = GetState(clip);
        if (state is null)
        {
            Log.Warning($"Bone figure '{Name}' has no clip '{clip}'");
            return;
        }
        _queue.Clear();
        // A clip already playing runs on undisturbed, unlike with Play, but the queue has been
        // emptied by now.
        if (_current == state && state.Enabled) return;
        Begin(state, fade);
    }

    public BoneClipState? PlayQueued(string clip) => Enqueue(clip, 0f);

    public BoneClipState? CrossFadeQueued(string clip, float fade = DefaultFade) => Enqueue(clip, fade);

    /// <summary>
    /// Starts the clip at once when nothing is playing or the last clip has ended; otherwise it
    /// waits. A looping clip never reports its end, so entries behind it wait until Play, CrossFade
    /// or Stop clears them.
    /// </summary>
    private BoneClipState? Enqueue(string clip, float fade)
    {
        var state = GetState(clip);
        if (state is null)
        {
            Log.Warning($"Bone figure '{Name}' has no clip '{clip}'");
            return null;
        }
        if (_current is not { Enabled: true }) Begin(state, fade);
        else _queue.Add((state, fade));
        return state;
    }

    /// <summary>
    /// Rewinds and disables the states but keeps their speeds. Nothing is sampled, so the bones
    /// stay in the pose last shown.
    /// </summary>
    public void Stop()
    {
        _queue.Clear();
        foreach (var s in _states.Values)
        {
            s.Enabled = false;
            s.Weight = 0f;
            s.Time = 0f;
        }
        _current = null;
        _fadeFrom = null;
    }

    public bool IsPlaying() => _current is { Enabled: true };

    public bool IsPlaying(string clip) => _current is { Enabled: true } c && c.Name == clip;

    private void Begin(BoneClipState state, float fade)
    {
        // A fade needs a positive length and a different clip still enabled; otherwise the new
        // clip starts at full weight.
        _fadeFrom = fade > 0f && _current is { Enabled: true } && _current != state ? _current : null;
        _fadeLength = fade;
        _fadeTime = 0f;
        // Without a fade the old clip ends here; with one it stays enabled until Update finds the
        // fade time used up.
        if (_current is not null && _current != state && _fadeFrom is null) _current.Enabled = false;
        _current = state;
        state.Enabled = true;
        state.Time = 0f;
        state.Weight = _fadeFrom is null ? 1f : 0f;
        // Shows the first pose now instead of at the next Update.
        Sample();
    }

    // ---- speeds ----

    /// <summary>Stops every clip where it is, its speed saved by clip name; a holder that already keeps speeds is paused already.</summary>
    public void PauseInto(Dictionary<string, float> saved)
    {
        // A second pause would save the zero speeds over the real ones, and resuming would then
        // leave the clips stopped.
        if (saved.Count > 0) return;
        foreach (var clip in Clips)
        {
            // GetState also makes states for clips not yet played, so a clip started during the
            // pause stands still too.
            if (GetState(clip.Name) is not { } state) continue;
            saved[clip.Name] = state.Speed;
            state.Speed = 0f;
        }
    }

    /// <summary>Gives each clip back its saved speed and empties the holder.</summary>
    public void ResumeFrom(Dictionary<string, float> saved)
    {
        foreach (var (name, speed) in saved)
            if (GetState(name) is { } state) state.Speed = speed;
        saved.Clear();
    }

    public void SetSpeed(string clip, float speed)
    {
        if (GetState(clip) is { } s) s.Speed = speed;
    }

    // ---- dressing ----

    public void HideBone(string bone) => _hidden.Add(bone);

    public void ShowBone(string bone) => _hidden.Remove(bone);

    public bool IsBoneHidden(string bone) => _hidden.Contains(bone);

    public BoneAtlas? FindAtlas(string name)
    {
        // Looked up per bone per frame: a loop, not a capturing predicate.
        foreach (var a in Atlases)
            if (a.Name == name) return a;
        return null;
    }

    /// <summary>Puts another picture on a bone wherever it shows the given one, in every clip and at rest.</summary>
    public void SwapTexture(string bone, BoneAtlas fromAtlas, string fromPicture, BoneAtlas toAtlas, string toPicture)
    {
        foreach (var clip in Clips) SwapInClip(clip, bone, fromAtlas, fromPicture, toAtlas, toPicture);
        foreach (var b in Bones)
            if (b.Name == bone && b.Atlas == fromAtlas.Name && b.Picture == fromPicture)
            {
                b.Atlas = toAtlas.Name;
                b.Picture = toPicture;
            }
        Sample();
    }

    /// <summary>The same in one clip; false when the figure has no such clip.</summary>
    public bool SwapTexture(string clip, string bone, BoneAtlas fromAtlas, string fromPicture, BoneAtlas toAtlas, string toPicture)
    {
        var c = Clips.Find(x => x.Name == clip);
        if (c is null) return false;
        SwapInClip(c, bone, fromAtlas, fromPicture, toAtlas, toPicture);
        Sample();
        return true;
    }

    private void SwapInClip(BoneClip clip, string bone, BoneAtlas fromAtlas, string fromPicture, BoneAtlas toAtlas, string toPicture)
    {
        // Resolved once before the loop, which adds the material to the list if it is missing,
        // even when no key matches.
        var material = MaterialIndexOf(toAtlas.Material);
        foreach (var frame in clip.Frames)
            foreach (var key in frame.Keys)
                if (key.Bone == bone && key.Atlas == fromAtlas.Name && key.Picture == fromPicture)
                {
                    key.Atlas = toAtlas.Name;
                    key.Picture = toPicture;
                    // Sampling prefers a key's own index to its atlas's material, so the old index
                    // would draw the new picture with the old material.
                    key.MaterialIndex = material;
                }
    }

    private int MaterialIndexOf(BoneMaterial material)
    {
        var i = Materials.IndexOf(material);
        if (i >= 0) return i;
        // Added at the end, because an insertion would shift the indices already held by keys.
        Materials.Add(material);
        return Materials.Count - 1;
    }

    public void SetMeshColor(Color color) => MeshColor = color;

    /// <summary>Sets every material's main colour.</summary>
    public void SetMaterialColor(Color color)
    {
        foreach (var m in Materials) m.MainColor = color;
    }

    /// <summary>Rebuilds what is drawn from the current clip and materials at once.</summary>
    public void RegenerateMesh() => Sample();

    /// <summary>Shows a clip's pose at a time without playing it.</summary>
    public void ForceFrame(int clipIndex, float time)
    {
        if (clipIndex < 0 || clipIndex >= Clips.Count) return;
        var s = GetState(Clips[clipIndex].Name)!;
        // Leaves the current clip and the state's time alone, so a clip that is current takes the
        // pose back at the next Update.
        SamplePose(s, time, 1f, replace: true);
    }

    // ---- per frame ----

    protected override void Update()
    {
        if (_current is null) return;
        var dt = Time.DeltaTime;
        if (_fadeFrom is not null)
        {
            _fadeTime += dt;
            // The outgoing clip keeps moving while it fades, but silently, so its triggers do not
            // mix with the new clip's.
            Advance(_fadeFrom, dt, fireTriggers: false);
            if (_fadeTime >= _fadeLength)
            {
                _fadeFrom.Enabled = false;
                _fadeFrom.Weight = 0f;
                _fadeFrom = null;
            }
            // With a fade of 0.3 s, the weight is 0.5 after 0.15 s and 1 once the fade is over.
            _current.Weight = _fadeFrom is null ? 1f : Math.Clamp(_fadeTime / _fadeLength, 0f, 1f);
        }
        var ended = Advance(_current, dt, fireTriggers: true);
        if (ended && _queue.Count > 0)
        {
            // The ended clip is still enabled here, which lets Begin fade from its last pose;
            // disabling it first would turn the fade into a cut.
            var (next, fade) = _queue[0];
            _queue.RemoveAt(0);
            Begin(next, fade);
            return;
        }
        if (ended)
        {
            // The clip remains current at its end, so its final pose holds while IsPlaying reports
            // false.
            _current.Enabled = false;
            _current.Time = _current.Length;
        }
        Sample();
    }

    /// <summary>Moves a clip on by the frame; fires each trigger once per pass; true when a non-looping clip ended.</summary>
    private bool Advance(BoneClipState s, float dt, bool fireTriggers)
    {
        var length = s.Length;
        var from = s.Time;
        var step = dt * s.Speed;
        // A paused clip neither moves nor ends, so the queue waits with it. A Once clip of no
        // length counts as ended at once, without firing triggers.
        if (step <= 0f || length <= 0f) return s.Clip.Wrap == BoneWrapMode.Once && length <= 0f;
        var to = from + step;
        if (s.Clip.Wrap == BoneWrapMode.Loop)
        {
            // A long frame may wrap several times; every pass fires its triggers.
            while (to >= length)
            {
                // Example: length 1, from 0.9, step 1.3 gives 2.2. This fires 0.9 to 1, then 0 to
                // 1, and the call after the loop fires 0 to 0.2, where the time ends.
                if (fireTriggers) Fire(s, from, length, includeEnd: false);
                from = 0f;
                to -= length;
            }
            if (fireTriggers) Fire(s, from, to, includeEnd: false);
            s.Time = to;
            return false;
        }
        // Wrap modes other than Loop stop at the length, but only Once reports an end and so lets
        // the queue go on.
        var end = Math.Min(to, length);
        if (fireTriggers) Fire(s, from, end, includeEnd: end >= length);
        s.Time = end;
        return s.Clip.Wrap == BoneWrapMode.Once && to >= length;
    }

    private void Fire(BoneClipState s, float from, float to, bool includeEnd)
    {
        foreach (var t in s.Clip.Triggers)
        {
            // The range includes its start and leaves out its end, so a trigger on the border of
            // two steps fires in the later one. The final step of a non-looping clip has no later
            // one and includes its end.
            if (t.Time < from || t.Time > to || (t.Time == to && !includeEnd)) continue;
            // Caught per trigger, so a failing handler does not stop the later triggers or the
            // frame.
            try { UserTrigger?.Invoke(new BoneTriggerEvent(t.Tag, s.Name, t.Time)); }
            catch (Exception e) { Log.Exception(e, $"Bone trigger '{t.Tag}' of '{s.Name}' failed"); }
        }
    }

    private void Sample()
    {
        if (_current is null) return;
        if (_fadeFrom is not null)
        {
            // Order matters: the outgoing pose is written to the transforms first, and the
            // incoming one is then blended over what it reads back from them.
            SamplePose(_fadeFrom, _fadeFrom.Time, 1f, replace: true);
            SamplePose(_current, _current.Time, _current.Weight, replace: false);
        }
        else SamplePose(_current, _current.Time, 1f, replace: true);
    }

    // ---- poses ----

    /// <summary>What one bone shows now: its picture and material (transforms live on the bone objects).</summary>
    internal sealed class BonePose
    {
        /// <summary>
        /// Null when no child object has the bone's name; the bone is then not moved, but its
        /// picture is still tracked.
        /// </summary>
        public Transform? Transform;
        public string Atlas = string.Empty;
        public string Picture = string.Empty;
        public int Material = -1;
        /// <summary>
        /// Hidden by the clip's key, apart from the bones hidden by name through HideBone.
        /// </summary>
        public bool KeyHidden;
    }

    internal IReadOnlyDictionary<string, BonePose> Poses => EnsurePoses();

    /// <summary>
    /// Building puts the bones into their rest setup. It happens on first use and again when a bone
    /// object found earlier is no longer alive.
    /// </summary>
    private Dictionary<string, BonePose> EnsurePoses()
    {
        if (_poses is not null && PosesAlive(_poses)) return _poses;
        _poses = new Dictionary<string, BonePose>(StringComparer.Ordinal);
        foreach (var b in Bones)
        {
            var pose = new BonePose { Transform = Transform.FindDeep(b.Name), Atlas = b.Atlas, Picture = b.Picture, Material = MaterialOfAtlas(b.Atlas) };
            _poses[b.Name] = pose;
            Apply(pose, b.Position, b.Rotation, b.Scale);
        }
        return _poses;
    }

    private static bool PosesAlive(Dictionary<string, BonePose> poses)
    {
        foreach (var p in poses.Values)
            if (p.Transform is not null && !EngineObject.IsAlive(p.Transform)) return false;
        return true;
    }

    /// <summary>
    /// Gives -1 for an unknown atlas or an unlisted material; unlike MaterialIndexOf, it never adds
    /// to the list.
    /// </summary>
    private int MaterialOfAtlas(string atlas) => FindAtlas(atlas) is { } a ? Materials.IndexOf(a.Material) : -1;

    private static void Apply(BonePose pose, Vector2 position, float rotation, Vector2 scale)
    {
        if (pose.Transform is null) return;
        pose.Transform.LocalPosition = new Vector3(position, 0f);
        pose.Transform.LocalRotation = Mathf.Euler(0f, 0f, rotation);
        pose.Transform.LocalScale = new Vector3(scale, 1f);
    }

    private void SamplePose(BoneClipState s, float time, float weight, bool replace)
    {
        var poses = EnsurePoses();
        foreach (var b in Bones)
        {
            var pose = poses[b.Name];
            var (before, after, t) = FindKeys(s.Clip, b.Name, time);
            Vector2 position = b.Position, scale = b.Scale;
            var rotation = b.Rotation;
            if (before is not null)
            {
                var next = after ?? before;
                position = Vector2.Lerp(before.Position, next.Position, t);
                // Plain interpolation, not the shortest way round, so keys at 0 and 360 degrees
                // make a full turn, with 180 halfway.
                rotation = before.Rotation + (next.Rotation - before.Rotation) * t;
                scale = Vector2.Lerp(before.Scale, next.Scale, t);
            }
            if (!replace && pose.Transform is not null)
            {
                var p = pose.Transform.LocalPosition;
                var sc = pose.Transform.LocalScale;
                position = Vector2.Lerp(new Vector2(p.X, p.Y), position, weight);
                scale = Vector2.Lerp(new Vector2(sc.X, sc.Y), scale, weight);
                // The angle read back may differ from the key's by whole turns, so this blend
                // treats both as angles.
                rotation = Mathf.LerpAngle(pose.Transform.LocalEulerAngles.Z, rotation, weight);
            }
            Apply(pose, position, rotation, scale);
            // Pictures cannot be blended, so in a fade the bone switches to the new clip's
            // picture, material and hidden flag at half weight.
            if (replace || weight >= 0.5f)
            {
                pose.Atlas = before?.Atlas is { Length: > 0 } a ? a : b.Atlas;
                pose.Picture = before?.Picture is { Length: > 0 } p2 ? p2 : b.Picture;
                pose.Material = before is { MaterialIndex: >= 0 } ? before.MaterialIndex : MaterialOfAtlas(pose.Atlas);
                pose.KeyHidden = before?.Hidden ?? false;
            }
        }
    }

    /// <summary>
    /// Finds the latest key at or before the time and the earliest after it, without needing sorted
    /// frames. For keys at 0.2 and 0.6 and time 0.3, T is 0.1 / 0.4 = 0.25.
    /// </summary>
    private static (BoneKey? Before, BoneKey? After, float T) FindKeys(BoneClip clip, string bone, float time)
    {
        BoneKey? before = null, after = null;
        float tb = 0f, ta = 0f;
        foreach (var frame in clip.Frames)
            foreach (var key in frame.Keys)
            {
                if (key.Bone != bone) continue;
                if (frame.Time <= time && (before is null || frame.Time >= tb))
                {
                    before = key;
                    tb = frame.Time;
                }
                else if (frame.Time > time && (after is null || frame.Time < ta))
                {
                    after = key;
                    ta = frame.Time;
                }
            }
        // Before the bone's first key that key is held; with no keys at all both are null and the
        // caller uses the rest setup.
        if (before is null) return (after, null, 0f);
        // Past the last key there is nothing to blend towards, so T is 0 and the last key holds.
        var t = after is null || ta <= tb ? 0f : (time - tb) / (ta - tb);
        return (before, after, t);
    }
}

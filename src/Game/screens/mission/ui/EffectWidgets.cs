/*
 * Fills and plays the animations around a hunt, with sparkles laid over them and a black mask that
 * can be skipped. EffectAnimation.Setup writes a deck's names and pictures and has Brilliantly
 * build its hidden sparkles; ShowEffect then runs as a coroutine while animation events show and
 * clear sparkles by number. The skip passes through shared state: UIReceiver.OnSkip sets
 * EffectSkip on MissionManager.State, and ShowEffect polls it each frame. Setup has to come before
 * ShowEffect, because a sparkle number that has not been built is ignored.
 */
using System.Collections;
using System.Globalization;
using Platform;
using Platform.UI;
using Vorel;

namespace MissionEngine.UI
{

/// <summary>The effect layer: the departure and homecoming animations and the receiver over them.</summary>
public sealed class MissionEffect : Behaviour
{
    [SerializeField, Required] private StartMission _startMission = null!;
    [SerializeField, Required] private ReturnHome _returnHome = null!;
    [SerializeField, Required] private MissionEngine.UIReceiver _uiReceiver = null!;

    public StartMission StartMission => _startMission;
    public ReturnHome ReturnHome => _returnHome;
    public MissionEngine.UIReceiver Receiver => _uiReceiver;

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>
/// A played-once animation: "IsShow" starts its "Show" state, which runs once through unless the receiver's skip cuts it
/// short; the state's events start and clear the sparkles.
/// </summary>
public abstract class EffectAnimation : Behaviour
{
    public const string ShowState = "Show";

    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private Text _girls = null!;
    [SerializeField, Required] private Brilliantly _brilliantly = null!;
    [SerializeField] private PictureSlot[] _faces = [];
    [SerializeField] private PictureSlot[] _partners = [];

    public string Girls => _girls.Value;
    public IReadOnlyList<PictureSlot> Faces => _faces;
    public IReadOnlyList<PictureSlot> Partners => _partners;
    public Brilliantly Sparkles => _brilliantly;
    public Platform.Animation.Animator Animator => _animator;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// While false, Setup leaves the job names off the lines and gives null to the partner slots.
    /// </summary>
    protected virtual bool WithPartners => false;

    /// <summary>
    /// A null deck counts as one without weapons: the text becomes empty and the face slots are
    /// given null.
    /// </summary>
    public void Setup(Model.UserDeck? deck)
    {
        var lines = new List<string>();
        var weapons = deck?.user_weapons ?? [];
        var jobs = deck?.user_jobs ?? [];
        for (var i = 0; i < weapons.Length && i < Model.UserDeck.PairMaximum; i++)
        {
            // An empty place adds no line, so the text closes up, while the faces below keep their
            // place numbers.
            if (weapons[i] is not { } w) continue;
            var line = (w.TryGetWeapon()?.name ?? "魔剣") + (w.IsBreak() ? "（破損）" : "");
            // The job's name comes from the job itself, then from the master data, then from its
            // number: an unknown job 12 reads "ソウル12".
            if (WithPartners && i < jobs.Length && jobs[i] is { } j) line += " ＆ " + (j.job?.name ?? MasterData.GetJob(j.job_id)?.name ?? "ソウル" + j.job_id.ToString(CultureInfo.InvariantCulture));
            lines.Add(line);
        }
        _girls.Value = string.Join("\n", lines);
        var asset = MissionManager.Asset;
        // Runs over the slots rather than the weapons, so a slot without a weapon is reset and
        // keeps no picture from an earlier deck.
        for (var i = 0; i < _faces.Length; i++)
            _faces[i].Show(i < weapons.Length && weapons[i] is { } w ? asset?.Face(w) : null);
        var partnerIds = MissionAsset.PartnerIds(deck);
        for (var i = 0; i < _partners.Length; i++)
            _partners[i].Show(WithPartners && i < partnerIds.Count && partnerIds[i] > 0 ? asset?.PartnerStand(partnerIds[i]) : null);
        _brilliantly.Setup();
    }

    public IEnumerator ShowEffect()
    {
        if (!_animator.HasController)
        {
            // Without its animation the sequence would wait for ever behind the mask.
            Log.Warning($"The animation of '{Transform.Path}' has no controller; it is passed over");
            yield break;
        }
        _animator.SetBool("IsShow", true);
        while (true)
        {
            // Tested before the animator, so a flag that is already set ends the loop without
            // waiting a frame.
            if (MissionManager.State?.EffectSkip == true) break;
            var info = _animator.GetCurrentAnimatorStateInfo(0);
            // The name has to match as well, because another state may still be current just after
            // the bool is set, and its time says nothing about "Show". A normalized time of 1 is
            // one full run.
            if (info.IsName(ShowState) && info.NormalizedTime >= 1f) break;
            yield return null;
        }
        // Both ways out of the loop come here, as a skip can cut the state off before its own
        // clearing event.
        _brilliantly.Clear();
    }

    /// <summary>Animation event: plays sparkle number num.</summary>
    public void ShowBrilliantly(int num) => _brilliantly.ShowEffect(num);

    /// <summary>Animation event: removes the sparkles.</summary>
    public void ClearBrilliantly() => _brilliantly.Clear();
}

public sealed class StartMission : EffectAnimation
{
    protected override bool WithPartners => true;
}

public sealed class ReturnHome : EffectAnimation;

/// <summary>
/// Sparkles of effect 28 at authored positions: each shown one plays its animation at three times its speed,
/// vanishes for a frame and plays again, until cleared.
/// </summary>
public sealed class Brilliantly : Behaviour
{
    public const int EffectId = MissionAsset.SparkleEffectId;
    public const float Speed = 3f;

    [SerializeField, Required] private RectTransform _spawner = null!;
    [SerializeField, Required] private RectTransform[] _positions = [];

    /// <summary>
    /// The index is the sparkle number and matches _positions; Setup fills the list and Clear
    /// empties it.
    /// </summary>
    private readonly List<Platform.Animation.Animator> _effects = [];
    private readonly List<Routine> _loops = [];

    public int Count => _effects.Count;
    public IReadOnlyList<Platform.Animation.Animator> Effects => _effects;

    public void Setup()
    {
        // Without this a second Setup would add its sparkles behind the old ones, and the numbers
        // would still point at the old.
        Clear();
        var asset = MissionManager.Asset;
        var controller = asset?.MissionEffect(EffectId);
        var picture = asset?.EffectPicture(EffectId);
        for (var i = 0; i < _positions.Length; i++)
        {
            var go = new GameObject("Sparkle" + i.ToString(CultureInfo.InvariantCulture));
            var rect = go.AddComponent<RectTransform>();
            rect.SetParent(_spawner, worldPositionStays: false);
            // Both anchors sit on one point, so SizeDelta is the sparkle's full size.
            rect.AnchorMin = rect.AnchorMax = _positions[i].AnchorMin;
            rect.AnchoredPosition = _positions[i].AnchoredPosition;
            rect.SizeDelta = _positions[i].SizeDelta;
            rect.LocalScale = System.Numerics.Vector3.One;
            var image = go.AddComponent<RawImage>();
            image.RaycastTarget = false;
            image.Texture = picture;
            image.Enabled = picture is not null;
            var animator = go.AddComponent<Platform.Animation.Animator>();
            animator.RuntimeAnimatorController = controller;
            animator.Speed = Speed;
            UiParticles.Add(go, UiParticles.MissionSparkle);
            // Built hidden; the first step of Loop switches it on.
            go.SetActive(false);
            _effects.Add(animator);
        }
    }

    public void ShowEffect(int num)
    {
        if (num < 0 || num >= _effects.Count) return;
        _loops.Add(StartCoroutine(Loop(num)));
    }

    /// <summary>
    /// Each frame takes one step: a hidden sparkle is shown, a finished one is hidden, a playing
    /// one is left alone. The replay relies on the animator starting over when its object is
    /// switched on again.
    /// </summary>
    private IEnumerator Loop(int num)
    {
        while (true)
        {
            if (num >= _effects.Count) yield break;
            var animator = _effects[num];
            var go = animator.GameObject;
            if (go.ActiveSelf && (!animator.HasController || animator.GetCurrentAnimatorStateInfo(0).NormalizedTime >= 1f)) go.SetActive(false);
            else if (!go.ActiveSelf) go.SetActive(true);
            yield return null;
        }
    }

    public void Clear()
    {
        // The loops stop before their objects are destroyed, since each step touches its sparkle.
        foreach (var loop in _loops) loop.Stop();
        _loops.Clear();
        _effects.Clear();
        // Takes everything under _spawner, so nothing lasting may be parented there. The copy
        // keeps the walk independent of the child list.
        foreach (var child in _spawner.Children.ToList()) Destroy(child.GameObject);
    }
}
}

namespace MissionEngine
{
    /// <summary>The black mask over the screen between views, with its skip button.</summary>
    public sealed class UIReceiver : Behaviour
    {
        [SerializeField, Required] private Image _blackMask = null!;
        [SerializeField, Required] private Button _receiverButtonEvent = null!;

        private UI.AlphaFade? _fade;

        private UI.AlphaFade Fader => _fade ??= new UI.AlphaFade(_blackMask);

        public bool IsActive => GameObject.ActiveSelf;
        public float Alpha => _blackMask.Color.A;

        public void SetActive(bool value, bool enableSkip)
        {
            GameObject.SetActive(value);
            _receiverButtonEvent.Interactable = enableSkip;
        }

        public void OnSkip()
        {
            if (MissionManager.State is { } s) s.EffectSkip = true;
        }

        /// <summary>
        /// Every call first drops a running fade together with its callback, even when the mask
        /// already has the wanted alpha. The new callback comes before this method returns if the
        /// alpha is already there or time is 0 or less; otherwise it waits for the end of the fade.
        /// From 0 to 1 over 0.5 seconds, the alpha is 0.5 after 0.25 seconds.
        /// </summary>
        public void TweenAlpha(float value, float time, Action? onComplete)
        {
            Fader.Stop();
            if (Math.Abs(_blackMask.Color.A - value) < 0.0001f)
            {
                onComplete?.Invoke();
                return;
            }
            if (time > 0)
            {
                Fader.Start(value, time, onComplete);
                return;
            }
            Fader.Set(value);
            onComplete?.Invoke();
        }

        /// <summary>
        /// The fade has no clock of its own: without this step neither the alpha nor the callback
        /// moves on.
        /// </summary>
        protected override void Update() => _fade?.Step();
    }
}

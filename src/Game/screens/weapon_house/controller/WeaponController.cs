/*
 * Shows the girl of the weapon house and turns touches on her into reactions. A caller applies the
 * reply's positions with Place, calls Setup, waits for IsReady and then plays an entrance, which
 * is what makes her picture visible. Pointer events only store the latest position and button
 * state; Update tests the pixel under it each frame and hands the result to GirlTouchTracker,
 * whose verdict on release picks the reaction. Entrances and reactions run on separate animators,
 * and a new reaction first cancels the old one along with any message.
 */
using Platform.Animation;
using System.Collections;
using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace WeaponHouse.Controller
{

/// <summary>A page of the house: reset on every visit, hidden when another page takes the canvas.</summary>
public interface IController
{
    void Setup();
    void Hide();
}

/// <summary>The girl view's page controller.</summary>
public sealed class WeaponController : Behaviour, IController
{
    [SerializeField, Required] private UI.PageWeapon _pageWeapon = null!;

    public UI.PageWeapon PageWeapon => _pageWeapon;

    /// <summary>
    /// A visit starts with her hidden; PageWeapon.Setup switches her on once there is a girl to
    /// show.
    /// </summary>
    public void Setup() => _pageWeapon.Hide();

    public void Hide() => _pageWeapon.Hide();
}

/// <summary>What a press on the girl came to when it was released.</summary>
public enum GirlTouch
{
    /// <summary>
    /// Also the answer while the button is still down, and for a still hold longer than
    /// LongTapDuration.
    /// </summary>
    None = 0,
    Tap = 1,
    Swipe = 2,
}

/// <summary>
/// A press on the girl, frame by frame: it counts only when it began on her opaque pixels; moving 5 picture pixels
/// between two frames or leaving her is a swipe; held still over a second it is no tap.
/// </summary>
public sealed class GirlTouchTracker
{
    /// <summary>
    /// Inclusive: exactly one second is still a tap. Only frames spent still on her are added up.
    /// </summary>
    public const float LongTapDuration = 1.0f;
    /// <summary>
    /// Measured from one frame to the next, not from where the press began: 4 pixels a frame for 20
    /// frames is no swipe, while a single jump of 5 is.
    /// </summary>
    public const float SwipeDistance = 5.0f;

    /// <summary>
    /// The button as of the previous frame, needed to recognise the frame in which a press begins.
    /// </summary>
    private bool _isButtonDown;
    private bool _isStartInputCheck;
    private bool _isTapping;
    /// <summary>
    /// Once set it lasts until release, so coming back to her or holding still afterwards does not
    /// undo a swipe.
    /// </summary>
    private bool _isSwipe;
    private float _longTapDuration;
    /// <summary>
    /// Zero means no position yet. Frame one of a press only sets _isTapping, frame two stores the
    /// position, and frame three is the first that can measure a distance.
    /// </summary>
    private Vector2 _preTapPosition;

    /// <summary>One frame: whether the button is down, whether it is over her opaque pixels and where (picture pixels).</summary>
    public GirlTouch Step(bool isDown, bool hit, Vector2 position, float deltaTime)
    {
        // The hit is taken only in the frame the press begins, so sliding onto her from outside
        // does nothing.
        if (isDown && !_isButtonDown) _isStartInputCheck = hit;
        _isButtonDown = isDown;
        if (!_isStartInputCheck) return GirlTouch.None;
        if (isDown)
        {
            if (!_isTapping) _isTapping = hit;
            else if (hit)
            {
                if (_preTapPosition != Vector2.Zero && Vector2.Distance(position, _preTapPosition) >= SwipeDistance) _isSwipe = true;
                else _longTapDuration += deltaTime;
                _preTapPosition = position;
            }
            else _isSwipe = true;
            return GirlTouch.None;
        }
        // The swipe is tested first, so time does not matter to it: held 0.6 seconds and then
        // dragged off her is Swipe, still for 0.4 is Tap, still for 1.3 is None.
        var result = _isSwipe ? GirlTouch.Swipe : _isTapping && _longTapDuration <= LongTapDuration ? GirlTouch.Tap : GirlTouch.None;
        _isTapping = false;
        _isSwipe = false;
        _longTapDuration = 0;
        _preTapPosition = Vector2.Zero;
        // With this cleared, the following idle frames stop at the check above, so each press
        // reports its result once.
        _isStartInputCheck = false;
        return result;
    }
}

}

namespace WeaponHouse.UI
{
    /// <summary>
    /// The house's girl: her stand picture placed per page from the house reply, her entrances and greeting, and her
    /// reactions to touches on her opaque pixels (a tap one of three, a swipe shy, a present surprised).
    /// </summary>
    public sealed class PageWeapon : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
    {
        /// <summary>
        /// States of _girlAnimator that a tap picks from at random; a name added here needs a state
        /// of the same name there.
        /// </summary>
        public static readonly string[] AnimationNames = ["Surprise", "Nod", "Decline"];

        // The default and memory-slot places stand this far below the scene's origin.
        private static readonly Vector2 BaseOffset = new(0, -110);

        /// <summary>
        /// Plays the entrances and idle loops, while _girlAnimator plays the reactions;
        /// CancelAction can therefore stop a reaction without breaking an entrance.
        /// </summary>
        [SerializeField, Required] private Animator _animator = null!;
        [SerializeField, Required] private Animator _girlAnimator = null!;
        [SerializeField, Required] private RectTransform _rootTr = null!;
        [SerializeField, Required] private RawImage _weaponImage = null!;
        // The same picture for the animations to light or shade her with; it stays off otherwise.
        [SerializeField, Required] private RawImage _weaponMaskImage = null!;
        [SerializeField, Required] private GameObject _message = null!;
        [SerializeField, Required] private Animator _messageAnimator = null!;
        [SerializeField, Required] private CanvasGroup _messageCanvasGroup = null!;
        [SerializeField, Required] private Text _messageText = null!;
        [SerializeField, Required] private Image _heartLight = null!;

        private readonly Controller.GirlTouchTracker _touch = new();
        /// <summary>
        /// Written by the pointer events and read by Update. A finger held still raises no event,
        /// so the last values must stay valid between events.
        /// </summary>
        private bool _pointerDown;
        private Vector2 _pointerPosition;
        private Camera? _pointerCamera;

        private Vector2 _defaultPos;
        private float _defaultScale = 1;
        private Vector2 _presentPos;
        private float _presentScale = 1;
        private Vector2 _memorySlotPos;
        private float _memorySlotScale = 1;

        /// <summary>
        /// Means that loading has settled, not that she can be seen: it turns true without a
        /// picture too, and the image stays off until an entrance.
        /// </summary>
        public bool IsReady { get; private set; }
        public bool IsEnableAction { get; set; } = true;
        public Model.UserWeapon? UserWeapon { get; private set; }
        /// <summary>
        /// Called on a tap just before the reaction, and not on a swipe.
        /// </summary>
        public Action? TapAction { get; set; }
        public string LastReaction { get; private set; } = "";

        /// <summary>Where a greeting would be played; tests and the window read it.</summary>
        public static readonly EngineSlot<Action<Model.UserWeapon>> Greeting = new(PlayGreeting);

        public Image HeartLight => _heartLight;
        public Vector2 DefaultPos => _defaultPos;
        public Vector2 PresentPos => _presentPos;
        public Vector2 MemorySlotPos => _memorySlotPos;

        /// <summary>
        /// Takes the scene's own place and scale as the default, which holds until a house reply is
        /// placed. One axis is enough because she is scaled evenly.
        /// </summary>
        protected override void Awake()
        {
            _defaultScale = _rootTr.LocalScale.X;
            _defaultPos = _rootTr.AnchoredPosition;
        }

        public void Hide()
        {
            // UserWeapon and the loaded texture are kept, so showing the same girl again needs no
            // new load.
            IsReady = false;
            GameObject.SetActive(false);
            _message.SetActive(false);
        }

        public void Setup(Model.UserWeapon userWeapon, string? longTapMessage)
        {
            _message.SetActive(false);
            if (!string.IsNullOrEmpty(longTapMessage)) _messageText.Value = longTapMessage;
            IsReady = false;
            GameObject.SetActive(true);
            // Same girl, same picture and a texture in hand: nothing to load, so she is ready at
            // once. The record is still replaced, since its other values may have changed.
            if (UserWeapon is { } shown && shown.id == userWeapon.id && shown.weapon_texture_id == userWeapon.weapon_texture_id && _weaponImage.Texture is not null)
            {
                UserWeapon = userWeapon;
                IsReady = true;
                return;
            }
            // Turned off so that the previous girl is not seen while the new picture loads.
            _weaponImage.Enabled = false;
            _weaponMaskImage.Enabled = false;
            // Must be set before Load starts, because Load compares it with its own girl to tell
            // whether it is still wanted.
            UserWeapon = userWeapon;
            StartCoroutine(Load(userWeapon));
        }

        private IEnumerator Load(Model.UserWeapon userWeapon)
        {
            var handle = WeaponHouseManager.Asset?.LoadGirlStand(userWeapon.weapon_texture_id, false);
            while (handle is { complete: false }) yield return null;
            // Compared by reference: if a later Setup has put in another record, this load ends
            // without touching the picture or IsReady and leaves both to the later one.
            if (!ReferenceEquals(UserWeapon, userWeapon)) yield break;
            if (handle?.texture is { } texture)
            {
                _weaponImage.Texture = texture;
                _weaponImage.SetNativeSize();
                _weaponMaskImage.Texture = texture;
                // Both images take the texture's own size, so the mask lies exactly over the
                // picture.
                _weaponMaskImage.SetNativeSize();
                _weaponMaskImage.Enabled = false;
            }
            else Log.Warning($"WeaponHouse: no stand picture for texture {userWeapon.weapon_texture_id}; she is not drawn");
            // Set even when no picture was found, because TopController.LoadSetup waits on it and
            // would otherwise not end.
            IsReady = true;
        }

        /// <summary>The mask copy holds her picture and waits, off, for an animation.</summary>
        public bool MaskCopyReady => _weaponMaskImage.Texture is not null && ReferenceEquals(_weaponMaskImage.Texture, _weaponImage.Texture) && !_weaponMaskImage.Enabled;

        public void SetIsActive(bool isActive) => GameObject.SetActive(isActive);

        /// <summary>
        /// Moves her at once, unlike the present and memory-slot setters, which only store. With
        /// the base offset, a reply of (30, 10) puts her at (30, -100).
        /// </summary>
        public void UpdateDefaultPos(int x, int y) { _defaultPos = BaseOffset + new Vector2(x, y); _rootTr.AnchoredPosition = _defaultPos; }
        public void UpdateDefaultScale(double s) { _defaultScale = (float)s; _rootTr.LocalScale = new Vector3(_defaultScale, _defaultScale, 1); }
        /// <summary>
        /// Taken as it comes, without the base offset: (30, 10) stays (30, 10).
        /// </summary>
        public void UpdatePresentPos(int x, int y) => _presentPos = new Vector2(x, y);
        public void UpdatePresentScale(double s) => _presentScale = (float)s;
        public void UpdateMemorySlotPos(int x, int y) => _memorySlotPos = BaseOffset + new Vector2(x, y);
        public void UpdateMemorySlotScale(double s) => _memorySlotScale = (float)s;

        /// <summary>All three places from one house reply.</summary>
        public void Place(Model.HouseTop top)
        {
            // This line and the next also put her in the default place, so another view has to
            // call its own move afterwards.
            UpdateDefaultPos(top.house_top_x, top.house_top_y);
            UpdateDefaultScale(top.house_top_scale);
            UpdatePresentPos(top.house_present_top_x, top.house_present_top_y);
            UpdatePresentScale(top.house_present_top_scale);
            UpdateMemorySlotPos(top.memory_slot_top_x, top.memory_slot_top_y);
            UpdateMemorySlotScale(top.memory_slot_top_scale);
        }

        private void MoveTo(Vector2 pos, float scale, float duration, Ease ease)
        {
            // Stops a move still under way; otherwise two tweens would pull her position and scale
            // in different directions.
            Tweens.Kill(_rootTr);
            _rootTr.DOAnchorPos(pos, duration).SetEase(ease);
            _rootTr.DOScale(new Vector3(scale, scale, 1), duration).SetEase(ease);
        }

        public void MoveDefaultPos(bool isFromMemorySlot)
        {
            if (isFromMemorySlot) MoveTo(_defaultPos, _defaultScale, 0.7f, Ease.Linear);
            else MoveTo(_defaultPos, _defaultScale, 1f, Ease.OutCirc);
        }

        public void MovePresentPos() => MoveTo(_presentPos, _presentScale, 1f, Ease.OutCirc);

        public void MoveMemorySlotPos(bool isAnimating)
        {
            if (isAnimating)
            {
                MoveTo(_memorySlotPos, _memorySlotScale, 0.4f, Ease.OutCirc);
                return;
            }
            // Needed for the jump as well, or a running move would carry her away from the place
            // set here.
            Tweens.Kill(_rootTr);
            _rootTr.AnchoredPosition = _memorySlotPos;
            _rootTr.LocalScale = new Vector3(_memorySlotScale);
        }

        public void PlayTopAppear(bool isAnimFromMemorySlot)
        {
            GameObject.SetActive(true);
            // The counterpart of Setup, which turns the image off: here she becomes visible,
            // unless she has no picture.
            _weaponImage.Enabled = _weaponImage.Texture is not null;
            _animator.PlayAnim(isAnimFromMemorySlot ? "AppearFromMemorySlot" : "Appear", 0, () =>
            {
                // Greets only after the ordinary entrance has ended, not on the return from the
                // memory slots and not for a lost girl. The girl is read at that moment, so it is
                // the current one who speaks.
                if (!isAnimFromMemorySlot && UserWeapon is { } u && !u.IsLost()) Greeting.Value(u);
            });
        }

        private static void PlayGreeting(Model.UserWeapon u)
        {
            // Stops a voice still playing first, so that the greeting does not talk over it.
            SoundController.StopVoice(0, 0, 0.3f);
            WeaponVoice.PlayVoice(u.weapon_voice_id, (int)Vorel.Sound.Voice.WeaponGirl.Cheer, true, 0);
        }

        public void PlayMemorySlotAppear() => Play("Appear3");

        public void PlayMemorySlotIdle() => Play("Loop2");

        private void Play(string state)
        {
            GameObject.SetActive(true);
            _weaponImage.Enabled = _weaponImage.Texture is not null;
            _animator.Play(state, 0, 0);
        }

        public void PlayFade(float fadeTime)
        {
            GameObject.SetActive(true);
            _weaponImage.Enabled = _weaponImage.Texture is not null;
            // Starts fully transparent white, so the tween to opaque white changes only the alpha.
            _weaponImage.Color = new Color(1, 1, 1, 0);
            _weaponImage.DOColor(Color.White, fadeTime);
        }

        public void PlayPresentAction() => React("Surprise");

        public void PlayHeartLightAnim()
        {
            SoundController.PlaySE(Vorel.Sound.SE.HeartLight);
            // The end of the last run faded the light's alpha to 0, so without this a second flash
            // would grow unseen.
            _heartLight.Color = Color.White;
            var t = _heartLight.Transform;
            t.LocalScale = Vector3.Zero;
            t.DOScale(90f, 0.42f).SetEase(Ease.InCubic).OnComplete(() =>
            {
                t.LocalScale = Vector3.Zero;
                _heartLight.DOFade(0, 0.05f);
            });
        }

        private void React(string state)
        {
            // Must come first: it switches the girl's animator off and straightens her, and the
            // next line switches it on for the new state.
            CancelAction();
            _girlAnimator.Enabled = true;
            _girlAnimator.Play(state, 0, 0);
            LastReaction = state;
            Log.Debug($"WeaponHouse: the girl reacts with {state}");
        }

        public void ExecuteSwipeAction() => React("Shy");

        public void ExecuteTapAction() => React(AnimationNames[RandomSource.Shared.Range(0, AnimationNames.Length)]);

        public const float MessageSeconds = 1f;
        public const float MessageFadeSeconds = 0.3f;

        private Routine? _messageRoutine;

        public bool MessageShown => _message.ActiveSelf;

        /// <summary>
        /// Shows her long-tap message for a second and fades it out. No touch starts it: a long hold only keeps the tap
        /// reaction back.
        /// </summary>
        public void ShowMessage()
        {
            // An earlier run left going would hide the new message at the end of its own second.
            if (_messageRoutine is not null) StopCoroutine(_messageRoutine);
            _messageRoutine = StartCoroutine(MessageRoutine());
        }

        private System.Collections.IEnumerator MessageRoutine()
        {
            _message.SetActive(true);
            // Restored so that an earlier fade cannot leave the new message transparent.
            _messageCanvasGroup.Alpha = 1;
            _messageAnimator.Enabled = true;
            _messageAnimator.Play("Appear", 0, 0);
            yield return new WaitForSeconds(MessageSeconds);
            // CancelAction, Hide or Setup may have put the message away during the wait, and then
            // there is nothing left to fade.
            if (!_message.ActiveSelf) yield break;
            _messageAnimator.Play("Disappear", 0, 0);
            // Has to last as long as the Disappear animation, since switching the object off
            // afterwards cuts off whatever remains.
            yield return new WaitForSeconds(MessageFadeSeconds);
            _message.SetActive(false);
            _messageRoutine = null;
        }

        public void CancelAction()
        {
            _messageAnimator.Enabled = false;
            _girlAnimator.Enabled = false;
            // Switching the animator off freezes her in mid-movement, so the tilt is taken back by
            // hand.
            _girlAnimator.Transform.LocalRotation = Quaternion.Identity;
            _message.SetActive(false);
        }

        public void OnPointerDown(PointerEventData eventData) => Track(eventData, true);

        public void OnDrag(PointerEventData eventData) => Track(eventData, true);

        public void OnPointerUp(PointerEventData eventData) => Track(eventData, false);

        private void Track(PointerEventData e, bool down)
        {
            _pointerDown = down;
            _pointerPosition = e.Position;
            _pointerCamera = e.PressEventCamera;
        }

        /// <summary>
        /// Polls each frame instead of acting on the events, because a still hold raises none and
        /// its time must still be counted.
        /// </summary>
        protected override void Update()
        {
            // While this is off the tracker is not stepped at all and keeps its state.
            if (!IsEnableAction) return;
            var hit = IsTapGirl(out var p);
            switch (_touch.Step(_pointerDown, hit, p, Time.DeltaTime))
            {
                case Controller.GirlTouch.Swipe:
                    ExecuteSwipeAction();
                    break;
                case Controller.GirlTouch.Tap:
                    TapAction?.Invoke();
                    ExecuteTapAction();
                    break;
            }
        }

        /// <summary>Whether the pointer stands on one of her opaque pixels, and which (picture pixels from her lower left).</summary>
        public bool IsTapGirl(out Vector2 tapPosition)
        {
            tapPosition = Vector2.Zero;
            // The image is off until an entrance turns it on, so touches before that miss her.
            if (_weaponImage.Texture is not Texture2D texture || !_weaponImage.Enabled) return false;
            var rect = _weaponImage.RectTransform;
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, _pointerPosition, _pointerCamera, out var local)) return false;
            tapPosition = PixelAt(local, rect.Pivot, rect.Size, texture.Width, texture.Height);
            return OpaqueAt(texture, tapPosition);
        }

        /// <summary>A local point of the picture's rectangle as a pixel of its texture.</summary>
        public static Vector2 PixelAt(Vector2 local, Vector2 pivot, Vector2 size, int width, int height)
        {
            // Texture pixels per unit of the rectangle, with 1 standing in for an empty rectangle
            // to avoid dividing by zero. For a 400 by 800 rectangle with pivot (0.5, 0) and an 800
            // by 1600 texture both factors are 2, so local (0, 0) becomes pixel (400, 0).
            var sx = size.X > 0 ? width / size.X : 1;
            var sy = size.Y > 0 ? height / size.Y : 1;
            return new Vector2((local.X + pivot.X * size.X) * sx, (local.Y + pivot.Y * size.Y) * sy);
        }

        /// <summary>
        /// Negative values are refused before the cast, which would turn -0.4 into 0 and count a
        /// point outside as the edge pixel. Any alpha above 0 counts, so her soft edges can be
        /// touched too.
        /// </summary>
        public static bool OpaqueAt(Texture2D texture, Vector2 pixel) =>
            pixel.X >= 0 && pixel.Y >= 0 && texture.GetPixel((int)pixel.X, (int)pixel.Y).A > 0;
    }
}

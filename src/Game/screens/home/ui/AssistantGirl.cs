using System.Numerics;
using Api;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace HomeEngine.UI;

/// <summary>
/// The leader as a still picture: she comes on stage through her animator; the game's tap effect asks her about
/// each press, and one on an opaque pixel counts, plays the next tap voice (clips 5, 6, 7 in turn), takes the girl's
/// tap effect and, when talking is allowed, asks for the affection growth; fifty taps are reported at once, the rest
/// at standby.
/// </summary>
public sealed class AssistantGirl : Behaviour, ITapEffectChange
{
    public const string OnStageParameter = "OnStage";
    public const string TappedLine = "Home still girl tapped: ";
    public const int ReportTaps = 50;
    public const float IdleVoiceSeconds = 300;
    public const int IdleVoice = 31;
    public const int LoginVoice = 4;
    public static readonly int[] MypageVoice = [5, 6, 7];

    private sealed class RunState { public int PlayVoiceIndex = -1; }
    private static readonly EngineLocal<RunState> Run = new();

    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private RawImage _girlImage = null!;
    [SerializeField, Required] private Home _home = null!;

    private int _touchWeapon;
    private int _touchCounter;
    private float _waitDelta;
    private bool _idle;
    private bool _talking;

    public bool PlayAutoVoice { get; set; }
    public int TouchCounter => _touchCounter;
    public bool ExistTexture => _girlImage.Texture is not null;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.UserWeapon? weapon, Texture2D? texture, Vector2 pivot)
    {
        _touchWeapon = weapon?.weapon_id ?? 0;
        _girlImage.Texture = texture;
        _girlImage.Enabled = texture is not null;
        if (texture is not null) _girlImage.SetNativeSize();
        _girlImage.RectTransform.Pivot = pivot == Vector2.Zero ? new Vector2(0.5f, 0.5f) : pivot;
        _animator.SetBool(OnStageParameter, true);
        _waitDelta = 0;
        _idle = GameData.AssistantUserWeaponId > 0;
    }

    public void Reset()
    {
        if (GameData.AssistantVoiceId > 0) HomeSound.StopVoice(GameData.AssistantVoiceId);
        _idle = false;
        _girlImage.Texture = null;
        _girlImage.Enabled = false;
        _touchWeapon = 0;
        _touchCounter = 0;
    }

    public void SendTouchCount()
    {
        if (_touchWeapon < 1 || _touchCounter < 1) return;
        ApiCall.TouchLeader(_touchWeapon, UserManager.LeaderTouchCount + _touchCounter, null);
        _touchCounter = 0;
    }

    public bool IsOnStage => _animator.GetBool(OnStageParameter);

    public bool IsEffectChange(TapHit hit) => IsEffectChange(hit.ScreenPosition, hit.Camera);

    /// <summary>Whether a press at a screen point lands on the girl (an opaque pixel of her picture); a hit counts.</summary>
    public bool IsEffectChange(Vector2 screenPoint, Camera? camera)
    {
        if (GameData.AssistantUserWeaponId <= 0) return false;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(_girlImage.RectTransform, screenPoint, camera, out var local)) return false;
        if (!IsOpaque(_girlImage.Texture as Texture2D, _girlImage.RectTransform.Pivot, local)) return false;
        _touchCounter++;
        Log.Debug(TappedLine + _touchCounter.ToString(System.Globalization.CultureInfo.InvariantCulture));
        PlayVoice(MypageVoice[IncrementVoiceId()]);
        if (HomeManager.Data?.MyData is { enable_talking_affection: true } && !_talking) StartCoroutine(SendTouchMemoryUp());
        return true;
    }

    /// <summary>The pixel under a local point of a picture shown at native size; outside or transparent is a miss.</summary>
    public static bool IsOpaque(Texture2D? texture, Vector2 pivot, Vector2 local)
    {
        if (texture is null) return false;
        var x = (int)(local.X + pivot.X * texture.Width);
        var y = (int)(local.Y + pivot.Y * texture.Height);
        if (x < 0 || y < 0 || x >= texture.Width || y >= texture.Height) return false;
        return texture.IsOpaque(x, y);
    }

    /// <summary>The next tap voice's index: 0, 1, 2, 0 … for the whole run.</summary>
    public static int IncrementVoiceId()
    {
        var run = Run.Value;
        run.PlayVoiceIndex = (run.PlayVoiceIndex + 1) % MypageVoice.Length;
        return run.PlayVoiceIndex;
    }

    private bool PlayVoice(int clip)
    {
        if (!PlayAutoVoice || GameData.AssistantVoiceId < 1) return false;
        _waitDelta = 0;
        HomeSound.PlayVoice(GameData.AssistantVoiceId, clip);
        return true;
    }

    protected override void Update()
    {
        if (_idle)
        {
            _waitDelta += Time.DeltaTime;
            if (_waitDelta > IdleVoiceSeconds && PlayVoice(IdleVoice)) ApiCall.ListenWeaponVoice(GameData.AssistantUserWeaponId, IdleVoice, null);
        }
        if (_touchCounter >= ReportTaps) SendTouchCount();
    }

    private System.Collections.IEnumerator SendTouchMemoryUp() => TalkToLeader(HomeManager.Data?.MyData, _home.AssistantEffectScreen, t => _talking = t);

    /// <summary>
    /// The day's talk with the leader, for either girl: the indicator with its shade until the reply, then talking is
    /// used up and the page plays the affection growth.
    /// </summary>
    public static System.Collections.IEnumerator TalkToLeader(Model.MyData? record, ScreenMemoryEffect? effect, Action<bool> talking)
    {
        talking(true);
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<Model.HouseTalkingResult>(ApiCall.HouseTalkToLeader);
        yield return wait;
        talking(false);
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived) yield break;
        if (record is not null) record.enable_talking_affection = false;
        effect?.Play(wait.Value!.affection_growth);
    }
}

using System.Collections;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace NewGirl.UI;

/// <summary>The overlay's canvas: the presentation widget and a full-screen tap receiver.</summary>
public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private GirlNew _girlNew = null!;

    public GirlNew GirlNew => _girlNew;

    /// <summary>A tap has come since the last standby.</summary>
    public bool IsReceived { get; set; }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Bound in the scene to the tap receiver.</summary>
    public void OnReceiver() => IsReceived = true;
}

/// <summary>The presentation itself: her stand picture and name plate, and the message panel with her type and element.</summary>
public sealed class GirlNew : Behaviour
{
    /// <summary>The least time she stays without a tap.</summary>
    public const float MinimumSeconds = 5f;

    /// <summary>A tap counts once the current animation has played this long.</summary>
    public const float TapAfter = 0.41666666f;

    public const float VoiceFade = 0.5f;
    public const float HideFade = 0.2f;

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage _girlImage = null!;
    [SerializeField, Required] private RawImage _nameImage = null!;
    [SerializeField, Required] private Image _typeIcon = null!;
    [SerializeField, Required] private Image _elementIcon = null!;
    [SerializeField, Required] private RectTransform _messageObject = null!;
    [SerializeField, Required] private Text _message = null!;

    public Animator Animator => _animator;

    /// <summary>The last state read on the animator's first layer.</summary>
    public AnimatorStateInfo Info { get; private set; }

    public bool MessageShown => _messageObject.GameObject.ActiveSelf;
    public string MessageText => _message.Value;
    public Texture? Girl => _girlImage.GameObject.ActiveSelf ? _girlImage.Texture : null;
    public Texture? NamePlate => _nameImage.GameObject.ActiveSelf ? _nameImage.Texture : null;

    /// <summary>Shown, the entrance starts from its beginning.</summary>
    public void SetAcitve(bool value)
    {
        GameObject.SetActive(value);
        if (value) _animator.Rebind();
    }

    public void Setup(NewGirlData data, NewGirlAsset asset)
    {
        Put(_girlImage, asset.WeaponImage?.texture);
        Put(_nameImage, asset.WeaponName?.texture);
        if (string.IsNullOrEmpty(data.Message))
        {
            _messageObject.GameObject.SetActive(false);
            return;
        }
        _messageObject.GameObject.SetActive(true);
        _message.Value = data.Message;
        var weapon = data.Weapon;
        // The large icons may be missing from the atlas: the common ones stand in.
        Put(_typeIcon, IconAtlas.WeaponTypeLargeIcon(weapon?.weapon_type_id ?? 0) ?? IconAtlas.WeaponTypeIcon(weapon?.weapon_type_id ?? 0));
        Put(_elementIcon, IconAtlas.ElementLargeIcon(weapon?.element_id ?? 0) ?? IconAtlas.ElementIcon(weapon?.element_id ?? 0));
    }

    private static void Put(RawImage image, Texture? texture)
    {
        image.Texture = texture;
        image.GameObject.SetActive(texture is not null);
        if (texture is not null) image.SetNativeSize();
    }

    private static void Put(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.GameObject.SetActive(sprite is not null);
        if (sprite is not null) image.SetNativeSize();
    }

    /// <summary>
    /// Her line plays; she stays until a tap (once the current animation has played <see cref="TapAfter"/>) or until at
    /// least <see cref="MinimumSeconds"/> have passed, the entrance is over and the line has ended. Then the line fades,
    /// the exit plays and the widget hides.
    /// </summary>
    public IEnumerator Play(NewGirlData data, UICanvas canvas)
    {
        var voice = data.Weapon is { } weapon ? WeaponVoice.PlayVoice(weapon.voice_id, data.VoiceId, false, 0) : null;
        var minimum = MinimumSeconds;
        yield return null;
        while (true)
        {
            minimum -= Time.UnscaledDeltaTime;
            Info = _animator.GetCurrentAnimatorStateInfo(0);
            var played = Info.Length * Info.NormalizedTime;
            if ((canvas.IsReceived && played >= TapAfter) || (minimum <= 0 && !Info.IsName("Show") && voice is not { IsPlaying: true })) break;
            yield return null;
        }
        if (voice is { IsPlaying: true }) voice.Stop(VoiceFade);
        _animator.CrossFadeInFixedTime("Hide", HideFade, 0);
        yield return null;
        while (true)
        {
            Info = _animator.GetCurrentAnimatorStateInfo(0);
            if (Info.IsName("Hide") && Info.NormalizedTime >= 1)
            {
                SetAcitve(false);
                yield break;
            }
            yield return null;
        }
    }
}

using System.Collections;
using Vorel;

namespace NewGirl;

/// <summary>
/// The presentation of a weapon girl just obtained or changed, over whatever screen is open: her large picture and
/// name plate come in while her line plays; a tap, or the end of both after at least five seconds, lets her go and the
/// caller's close action runs. A show during a presentation replaces her data and the pending close action.
/// </summary>
public sealed class NewGirlManager : OverlayManager<NewGirlManager, NewGirlFSM, NewGirlData, NewGirlAsset, UI.UICanvas>
{
    public const string SceneName = "NewGirl";

    protected override ShowWhileOpen WhileOpen => ShowWhileOpen.Replace;

    // The load task puts the indicator up again at once; taking it down between would flicker.
    protected override bool KeepsLoadingIndicator => true;

    /// <summary>Presents a girl with her own picture, her introduction line (clip 3) and her introduction text.</summary>
    public static void Show(Model.Weapon weapon, Action? onClose) => Open(SceneName, m => m.Parts.Data.SetWeapon(weapon), onClose);

    /// <summary>Presents a girl with another picture and line and an optional message (an evolution or a costume change).</summary>
    public static void Show(Model.Weapon weapon, int textureId, int voiceId, string? message, Action? onClose) =>
        Open(SceneName, m => m.Parts.Data.SetWeapon(weapon, textureId, voiceId, message), onClose);

    /// <summary>Loads the scene once (with the loading indicator when <paramref name="loading"/>); ends at once when it is there.</summary>
    public static IEnumerator LoadScene(bool loading) => LoadOnce(SceneName, loading);
}

/// <summary>The presentation graph's state: resting in "Standby" between presentations.</summary>
public sealed class NewGirlFSM : ScreenGraphState
{
    public bool IsStandby => Owner?.CurrentRootStateName == "Standby";
}

/// <summary>Who is presented, with which picture, line and message.</summary>
public sealed class NewGirlData : ScreenData
{
    /// <summary>The clip of her own introduction line.</summary>
    public const int IntroductionVoice = 3;

    public Model.Weapon? Weapon { get; private set; }
    public int WeaponTextureId { get; private set; }
    public int VoiceId { get; private set; }

    /// <summary>The message panel's text; none or empty hides the panel.</summary>
    public string? Message { get; private set; }

    public void SetWeapon(Model.Weapon weapon) => SetWeapon(weapon, weapon.id, IntroductionVoice, weapon.intro);

    public void SetWeapon(Model.Weapon weapon, int textureId, int voiceId, string? message)
    {
        Weapon = weapon;
        WeaponTextureId = textureId;
        VoiceId = voiceId;
        Message = message;
    }

    public void Clear()
    {
        Weapon = null;
        WeaponTextureId = 0;
        VoiceId = 0;
        Message = null;
    }
}

/// <summary>The two pictures of a presentation: her large stand picture and her name plate, each held once.</summary>
public sealed class NewGirlAsset : ScreenAsset
{
    public IVorelTexture? WeaponImage { get; private set; }
    public IVorelTexture? WeaponName { get; private set; }

    public IEnumerator LoadWeaponImage(int textureId)
    {
        var handle = global::Asset.WeaponLoader.LoadStandLL(textureId, true);
        WeaponImage = handle;
        return Until(handle);
    }

    public IEnumerator LoadWeaponName(int weaponBaseId)
    {
        var handle = global::Asset.WeaponLoader.LoadName(weaponBaseId, false);
        WeaponName = handle;
        return Until(handle);
    }

    // A picture that failed stops loading without content: the presentation goes on without it.
    private static IEnumerator Until(VorelTexture handle)
    {
        while (!handle.complete && handle.loading) yield return null;
    }

    public void UnloadEffectAsset()
    {
        WeaponImage?.Release();
        WeaponName?.Release();
        WeaponImage = null;
        WeaponName = null;
    }

    public override void Clear() => UnloadEffectAsset();
}

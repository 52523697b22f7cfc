using Platform;

namespace PlayerStatus;

/// <summary>
/// Start-up helper of the "ProfileWalk" start scene: once home has stood a moment after login, opens the profile of
/// another player, so that profile's own controls can be walked before a chat or guild list leads there.
/// </summary>
public sealed class WakeToProfile : Behaviour
{
    private const int SettleFrames = 30;

    [SerializeField] private int _userId = 0;

    private int _homeFrames;

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        if (HomeEngine.HomeManager.Instance is null || _userId == 0) return;
        if (++_homeFrames < SettleFrames) return;
        PlayerStatus.Manager.Show(_userId, null);
        Enabled = false;
    }
}

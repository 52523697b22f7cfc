using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace Vorel;

/// <summary>
/// Switches the player profile between its profile page and its record page: the page container slides and fades
/// out, the pages swap, and it comes back. The button of the page that shows is forbidden.
/// </summary>
public sealed class SwitchStatus : Behaviour
{
    public const string ProfileTitle = "プロフィール";
    public const string ProfileText = "プロフィールを確認することができます。";
    public const string RecordTitle = "実績確認";
    public const string RecordText = "各種実績を確認できます。";

    /// <summary>
    /// Sets the navigation header (main text, sub text) after a swap: by default the chrome's title bar under the
    /// Status key (short width, top, no delay, sliding in); a test may replace it.
    /// </summary>
    public static Action<string, string>? SetNavigation { get => Navigation.Value; set => Navigation.Value = value; }

    private static readonly EngineSlot<Action<string, string>?> Navigation = new(ToTitleBar);

    private static void ToTitleBar(string main, string sub) =>
        Global.Manager.SetNavigation(Global.NavigationKey.Status, Global.UI.Navigation.Width.Short270, Global.UI.Navigation.Position.Top, main, sub, 0, true);

    public GameObject? status;
    public GameObject?[] statusFlames = new GameObject?[2];
    public Button? profileButton;
    public Button? recordButton;
    public Sprite?[] profileSprite = new Sprite?[2];
    public Sprite?[] recordSprite = new Sprite?[2];
    public Image? profile;
    public Image? record;
    public float duration = 0.265f;

    private Sequence? _switch;

    private bool ProfileShown => statusFlames.ElementAtOrDefault(0)?.ActiveSelf ?? true;

    /// <summary>Back to the profile page.</summary>
    public void Reset()
    {
        statusFlames.ElementAtOrDefault(0)?.SetActive(true);
        statusFlames.ElementAtOrDefault(1)?.SetActive(false);
        if (profileButton is not null) profileButton.Taboo = true;
        if (recordButton is not null) recordButton.Taboo = false;
        profile = profileButton?.GetComponent<Image>() ?? profile;
        record = recordButton?.GetComponent<Image>() ?? record;
        ShowLooks();
    }

    public void Switch()
    {
        // A second tap while switching finishes the first switch, so the pages never fall out of step.
        _switch = _switch.TryKill(complete: true);
        var rect = status?.Transform as RectTransform;
        var group = status?.GetComponent<CanvasGroup>();
        var toProfile = !ProfileShown;
        var s = Tweens.Sequence().AppendCallback(() =>
        {
            if (profileButton is not null) profileButton.Taboo = toProfile;
            if (recordButton is not null) recordButton.Taboo = !toProfile;
        });
        Half(s, rect, group, 100f, 0f);
        s.AppendCallback(Swap);
        Half(s, rect, group, 0f, 1f);
        _switch = s;
    }

    private void Half(Sequence s, RectTransform? rect, CanvasGroup? group, float x, float alpha)
    {
        if (rect is null && group is null)
        {
            s.AppendInterval(duration);
            return;
        }
        var first = true;
        if (rect is not null)
        {
            s.Append(rect.DOAnchorPosX(x, duration));
            first = false;
        }
        if (group is not null)
        {
            if (first) s.Append(group.DOFade(alpha, duration));
            else s.Join(group.DOFade(alpha, duration));
        }
    }

    private void Swap()
    {
        foreach (var frame in statusFlames) frame?.SetActive(!frame.ActiveSelf);
        ShowLooks();
        if (ProfileShown) SetNavigation?.Invoke(ProfileTitle, ProfileText);
        else SetNavigation?.Invoke(RecordTitle, RecordText);
    }

    private void ShowLooks()
    {
        var onProfile = ProfileShown;
        if (profile is not null) profile.Sprite = profileSprite.ElementAtOrDefault(onProfile ? 0 : 1);
        if (record is not null) record.Sprite = recordSprite.ElementAtOrDefault(onProfile ? 1 : 0);
    }

    protected override void OnDestroy() => _switch = _switch.TryKill();
}

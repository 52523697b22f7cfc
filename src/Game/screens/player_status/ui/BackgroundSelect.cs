using Platform;
using Vorel;

namespace PlayerStatus.UI;

/// <summary>The profile's background list: a recycling list, set up empty (there are no backgrounds to offer).</summary>
public sealed class BackgroundSelect : Behaviour
{
    [SerializeField, Required] private ReuseScroll _reuseScroll = null!;

    public int ItemCount => _reuseScroll.ListCount;

    public bool IsOpen => GameObject.ActiveSelf;

    public void Setup() => _reuseScroll.Setup(0, 0);

    public void Refresh() => _reuseScroll.Refresh();

    public void SetActive(bool value) => GameObject.SetActive(value);
}

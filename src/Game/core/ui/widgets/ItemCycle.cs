using Model;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Vorel.UI;

/// <summary>
/// The body of a header's item cycler: one entry of its list at a time, the next every switch interval or on a tap,
/// each change a fade swap of the group. The cycler shows an entry through <c>show</c> (its icon and texts).
/// </summary>
public sealed class ItemCycle(CanvasGroup group, float fadeSeconds, Action<ItemQuantity> show)
{
    private readonly List<ItemQuantity> _quantities = [];
    private int _quantity;
    private Sequence? _fade;

    /// <summary>An emptied list fades the entry out and shows none (otherwise the last one stays).</summary>
    public bool ClearsWhenEmpty { get; init; }

    /// <summary>What the fades are tied to, if anything.</summary>
    public object? Target { get; init; }

    public ItemQuantity? Shown { get; private set; }
    public int Counter { get; private set; }
    public float ChangeTime { get; private set; }
    public bool Fading => _fade is { IsActive: true };

    public void Setup(IEnumerable<ItemQuantity?>? list)
    {
        _quantities.Clear();
        if (list is not null) _quantities.AddRange(list.Where(q => q is not null).Select(q => q!));
        ChangeTime = 0;
    }

    /// <summary>Back to nothing shown, the first entry next (the cycler was shown again).</summary>
    public void Restart()
    {
        (Counter, _quantity, ChangeTime, Shown) = (0, 0, 0, null);
        group.Alpha = 0;
        Kill();
        Step(false);
    }

    /// <summary>The next entry once the interval is over; with <paramref name="fade"/> false it simply appears.</summary>
    public void Step(bool fade)
    {
        if (Fading) return;
        if (_quantities.Count == 0 && ClearsWhenEmpty)
        {
            if (group.Alpha > 0)
            {
                if (fade) _fade = Tweens.Sequence().Append(group.DOFade(0, fadeSeconds));
                else group.Alpha = 0;
            }
            Shown = null;
            return;
        }
        var now = Time.RealtimeSinceStartup;
        if (now < ChangeTime) return;
        ChangeTime = now + UserManager.ItemSwitchInterval;
        if (_quantities.Count == 0) return;
        var next = _quantities[GenericExtensions.WrapIndex(Counter, _quantities.Count)];
        if (ReferenceEquals(next, Shown) && next.quantity == _quantity) return;
        Shown = next;
        if (!fade)
        {
            group.Alpha = 1;
            Change();
            return;
        }
        var s = Tweens.Sequence();
        if (Target is not null) s.SetTarget(Target);
        ChangeTime += s.AppendFadeSwap(group, fadeSeconds, Change);
        _fade = s;
    }

    /// <summary>The next entry at once (a tap on the cycler), faded.</summary>
    public void Next()
    {
        ChangeTime = 0;
        Kill();
        Step(true);
    }

    /// <summary>The interval starts again, so the next step changes the entry.</summary>
    public void ForceChange()
    {
        Kill();
        ChangeTime = 0;
    }

    public void Kill()
    {
        _fade?.Kill();
        _fade = null;
    }

    private void Change()
    {
        if (Shown is not { } shown) return;
        show(shown);
        _quantity = shown.quantity;
        Counter++;
    }
}

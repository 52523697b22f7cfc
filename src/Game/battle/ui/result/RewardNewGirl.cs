using System.Collections;
using Platform;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// The co-op reward page's use of the new-girl presentation: open from its show until its close action has run (or the
/// page closed it); a girl without a master record is not presented and her close action runs at once.
/// </summary>
public sealed class RewardNewGirl
{
    private int _shown;
    private bool _open;

    public bool IsOpen => _open;

    /// <summary>The name of the girl last shown.</summary>
    public string Name { get; private set; } = "";

    public void Show(Model.Weapon? weapon, string? fallbackName, Action onClose)
    {
        Name = weapon?.name ?? fallbackName ?? "";
        if (weapon is null)
        {
            Log.Warning("Result: a new girl without a master record is not presented");
            onClose();
            return;
        }
        var show = ++_shown;
        _open = true;
        NewGirl.NewGirlManager.Show(weapon, () =>
        {
            if (show == _shown) _open = false;
            onClose();
        });
    }

    /// <summary>Ends the presentation; one still loading is closed as soon as it has begun.</summary>
    public void Close()
    {
        if (!_open) return;
        _open = false;
        if (NewGirl.NewGirlManager.IsActive) NewGirl.NewGirlManager.Close();
        else Coroutine.Start(CloseOnceBegun(_shown));
    }

    private IEnumerator CloseOnceBegun(int show)
    {
        for (var frames = 0; frames < 600 && show == _shown && !NewGirl.NewGirlManager.IsActive; frames++) yield return null;
        if (show == _shown) NewGirl.NewGirlManager.Close();
    }
}

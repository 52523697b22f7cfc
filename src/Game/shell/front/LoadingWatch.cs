namespace Vorel;

/// <summary>
/// Tells a loading indicator left up from one over a load: noted each frame, it is left once its shade has stood for
/// <see cref="QuietSeconds"/> of real time over a screen with nothing under way (no request awaiting its reply, no
/// picture or scene loading, the shown screen prepared, no box asking the player). The screen check reads it.
/// </summary>
public sealed class LoadingWatch
{
    /// <summary>How long a shade may stand with nothing under way: the steps between two loads take frames, not seconds.</summary>
    public const double QuietSeconds = 2;

    /// <summary>The indicator's shade, as the screen check names objects.</summary>
    public const string ShadePath = "/Forefront/Loading/Shadow";

    private double? _quietSince;
    private double _now;

    /// <summary>Notes a frame: whether the shade alone holds the screen, whether a load is under way, and the real time.</summary>
    public void Note(bool shadeHolds, bool loadUnderWay, double now)
    {
        _now = now;
        if (!shadeHolds || loadUnderWay) _quietSince = null;
        else _quietSince ??= now;
    }

    /// <summary>The shade has stood over a finished load for longer than any step between loads takes.</summary>
    public bool LeftUp => _quietSince is { } since && _now - since >= QuietSeconds;

    /// <summary>Whether the live front layer's indicator was left up.</summary>
    public static bool LeftUpNow() => SceneFront.Instance?.LoadingWatch.LeftUp == true;

    /// <summary>Whether the game has a load of its own under way now.</summary>
    public static bool AnyLoadUnderWay() =>
        Api.RequestManager.InFlight > 0 || HandleBase.LoadsUnderWay > 0 || SceneManager.Instance?.LastScene is { IsReady: false }
        || Platform.Engine.Current.Scenes.HasPending;
}

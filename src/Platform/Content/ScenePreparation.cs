using System.Diagnostics;

namespace Platform;

/// <summary>
/// A scene load's work ahead of its build frame (<see cref="ContentLoader.PrepareScene"/>): its documents parsed on a
/// worker, then the templates of the prefabs it uses built on the main thread, a few a frame (their types' members
/// listed with them). The build frame then only copies the templates and sets the scene's own values.
/// </summary>
public sealed class ScenePreparation
{
    private readonly ContentLoader _content;
    private readonly Task<string[]> _reading;
    private int _next;

    internal ScenePreparation(ContentLoader content, Task<string[]> reading)
    {
        _content = content;
        _reading = reading;
    }

    /// <summary>The worker's part (for tests).</summary>
    internal Task Reading => _reading;

    /// <summary>The templates built so far by <see cref="Step"/>.</summary>
    public int TemplatesBuilt { get; private set; }

    /// <summary>
    /// Main thread, once a frame: true when the build may run now. While the worker reads, false; then each call builds
    /// the templates not built yet for about <paramref name="budget"/> (at least one), and the build waits for the
    /// frame after the last of them unless they took under half the budget. A template that fails is left to the
    /// build, which reports it.
    /// </summary>
    public bool Step(TimeSpan budget)
    {
        if (!_reading.IsCompleted) return false;
        // A worker that failed prepared nothing: the build does it all, as it would without a preparation.
        if (!_reading.IsCompletedSuccessfully) return true;
        var prefabs = _reading.Result;
        var start = Stopwatch.GetTimestamp();
        var built = false;
        while (_next < prefabs.Length && (!built || Stopwatch.GetElapsedTime(start) < budget))
        {
            var path = prefabs[_next++];
            if (_content.HasTemplate(path)) continue;
            built = true;
            try
            {
                if (_content.LoadPrefab(path) is not null) TemplatesBuilt++;
            }
            catch (ContentException) { }
        }
        // The build comes in a frame of its own after templates that took a good part of the budget; after a few
        // quick ones (the title's, home's) it comes in this frame, a paced frame sooner.
        return _next >= prefabs.Length && (!built || Stopwatch.GetElapsedTime(start) < budget / 2);
    }
}

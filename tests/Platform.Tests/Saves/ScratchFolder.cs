/*
 * Gives each test instance its own GUID-named folder, created in the constructor and deleted with
 * its contents on Dispose.
 */
namespace Platform.Tests;

/// <summary>A fresh temporary folder per test, removed afterwards.</summary>
public abstract class ScratchFolder : IDisposable
{
    protected ScratchFolder()
    {
        Dir = Path.Combine(Path.GetTempPath(), "vorel-scratch", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
    }

    protected string Dir { get; }

    public virtual void Dispose()
    {
        // An IOException during cleanup must not fail the test.
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

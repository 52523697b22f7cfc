namespace Platform.Saves;

/// <summary>Replaces a file whole: the new bytes go to NAME.tmp, are flushed to disk, then renamed over the old file.</summary>
internal static class AtomicFile
{
    public static string TempPath(string path) => path + ".tmp";

    /// <summary>
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it fails, after removing the
    /// temporary file; the old file is untouched then. <paramref name="beforeReplace"/> runs between flush and rename.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action? beforeReplace = null)
    {
        var temp = TempPath(path);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke();
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}

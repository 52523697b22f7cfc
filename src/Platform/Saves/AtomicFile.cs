namespace Platform.Saves;

/// <summary>
/// Replaces a file whole: the new bytes go to NAME.tmp, are flushed to disk, then renamed over the old file. Save files
/// hold the device's login credential, session and account, so every file written here is its owner's alone (mode
/// 0600 on Unix) from the moment it exists; the rename keeps that mode.
/// </summary>
internal static class AtomicFile
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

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
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            using (var fs = new FileStream(temp, options))
            {
                // A temporary file left by an earlier run keeps its own mode when opened again: narrow it too.
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(fs.SafeFileHandle, OwnerOnly);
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

    /// <summary>A copy of <paramref name="source"/> at <paramref name="copy"/>, written as <see cref="Write"/> writes (its owner's alone).</summary>
    public static void Copy(string source, string copy) => Write(copy, File.ReadAllBytes(source));
}

/*
 * Checks unit conversions, storage properties named for Android, and directory copying as they
 * behave on a desktop host. The conversions are plain calls with boundary values, while the
 * directory test works on real files in a temp folder of its own, which it removes at the end.
 */
using Vorel;

namespace Game.Tests.Shell;

/// <summary>The desktop forms of the device services.</summary>
public class DeviceServiceTests : ShellTest
{
    [Theory]
    [InlineData(1023L, 0L)]
    [InlineData(1024L, 1L)]
    [InlineData(1_048_575L, 1023L)]
    public void Used_memory_is_whole_kilobytes(long bytes, long kb) => Assert.Equal(kb, MemoryChecker.ToKilobytes(bytes));

    /// <summary>
    /// One byte short of 1024 × 1024 gives 0. The value -1 stays -1 instead of dividing to 0, and
    /// long.MaxValue, whose megabyte count is far beyond an int, stops at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(1_048_575L, 0)]
    [InlineData(1_048_576L, 1)]
    [InlineData(-1L, -1)]
    [InlineData(long.MaxValue, int.MaxValue)]
    public void Free_space_is_whole_megabytes(long bytes, int mb) => Assert.Equal(mb, Storage.ToMegabytes(bytes));

    [Fact]
    public void External_storage_counts_as_writable_and_readable_without_a_permission_check()
    {
        Assert.True(AndroidUtil.apiLevel >= AndroidUtil.VERSION_CODE_K);
        Assert.True(AndroidUtil.writeableExternalStorage);
        Assert.True(AndroidUtil.readableExternalStorage);
        Assert.Null(AndroidUtil.externalFilesPath);
        Assert.False(string.IsNullOrEmpty(AndroidUtil.internalFilesPath));
    }

    [Fact]
    public void A_tree_is_copied_over_the_old_copy_and_read_only_files_are_deleted_too()
    {
        var root = Path.Combine(Path.GetTempPath(), "vorel-dirs", Guid.NewGuid().ToString("N"));
        var source = Path.Combine(root, "a");
        var copy = Path.Combine(root, "b");
        Directory.CreateDirectory(Path.Combine(source, "sub"));
        File.WriteAllText(Path.Combine(source, "one.txt"), "1");
        File.WriteAllText(Path.Combine(source, "sub", "two.txt"), "2");
        Directory.CreateDirectory(copy);
        var stale = Path.Combine(copy, "stale.txt");
        File.WriteAllText(stale, "old");
        // Windows refuses a plain delete of a read-only file, so the stale file goes only if the
        // replacing step deals with the flag.
        File.SetAttributes(stale, FileAttributes.ReadOnly);
        try
        {
            DirectoryProcessor.CopyAndReplace(source, copy);
            Assert.False(File.Exists(stale));
            Assert.Equal("2", File.ReadAllText(Path.Combine(copy, "sub", "two.txt")));
            File.SetAttributes(Path.Combine(copy, "one.txt"), FileAttributes.ReadOnly);
            DirectoryProcessor.Delete(copy);
            Assert.False(Directory.Exists(copy));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}

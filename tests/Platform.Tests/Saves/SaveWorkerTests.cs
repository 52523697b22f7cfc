/*
 * Drives the background save queue through the store and checks the resulting files. Direct calls
 * on the same file, such as Load and DeleteKey, have to let queued writes land first, while Flush
 * waits with a time limit. The write hook simulates a failure on one file only, to show that the
 * worker carries on.
 */
using Platform.Saves;

namespace Platform.Tests.Saves;

/// <summary>Entry writes queued off the caller's thread: order, one write per burst, reads that wait, crashes that spare the old file.</summary>
public sealed class SaveWorkerTests : SaveFileTest
{
    [Theory]
    [InlineData("plain")]
    [InlineData("aes")]
    public void A_burst_of_queued_entries_is_all_on_disk_and_a_direct_read_waits_for_it(string protection)
    {
        var s = Settings(protection);
        SaveStore.Save("kept", "before", s);
        var values = new byte[] { 1, 2, 3 };
        for (var i = 0; i < 40; i++) SaveStore.SaveInBackground("bundle-" + i, i, s);
        SaveStore.SaveInBackground("bytes", values, s);
        values[0] = 99; // the value was taken when it was queued
        // The same tag is queued twice in one burst; the later value, 700, must win over 7.
        SaveStore.SaveInBackground("bundle-7", 700, s);
        Assert.Equal(700, SaveStore.Load("bundle-7", 0, s));
        // The direct load above has drained the queue, so nothing is pending even without a Flush.
        Assert.Equal(0, SaveWorker.Pending);
        Assert.Equal(39, SaveStore.Load("bundle-39", 0, s));
        Assert.Equal(new byte[] { 1, 2, 3 }, SaveStore.Load<byte[]>("bytes", s));
        Assert.Equal("before", SaveStore.Load<string>("kept", s));
        Assert.False(File.Exists(SaveStore.TempPath(s.Path)));
    }

    [Fact]
    public void A_direct_delete_after_a_queued_write_is_not_overtaken()
    {
        var s = Settings("plain");
        SaveStore.SaveInBackground("battle", 5, s);
        SaveStore.DeleteKey("battle", s);
        // If the delete had run ahead of the queued write, "battle" would be back on disk after
        // this flush.
        Assert.True(SaveWorker.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(-1, SaveStore.Load("battle", -1, s));
    }

    [Fact]
    public void A_crash_during_a_queued_write_leaves_the_old_file_and_later_writes_go_on()
    {
        var s = Settings("aes");
        var other = Settings("plain", "other.dat");
        SaveStore.Save("level", 1, s);
        // The hook receives the path of the save file, not of the temporary one, which lets it
        // fail only this file.
        SaveStore.AfterTempWritten = path => { if (path == s.Path) throw new IOException("simulated crash"); };
        SaveStore.SaveInBackground("level", 2, s);
        SaveStore.SaveInBackground("name", "next", other);
        Assert.True(SaveWorker.Flush(TimeSpan.FromSeconds(10)));
        // Cleared only after the flush; earlier, the worker might pass the hook point without
        // failing.
        SaveStore.AfterTempWritten = null;
        Assert.Equal(1, SaveStore.Load("level", 0, s));
        Assert.Equal("next", SaveStore.Load<string>("name", other));
        SaveStore.SaveInBackground("level", 3, s);
        Assert.Equal(3, SaveStore.Load("level", 0, s));
    }
}

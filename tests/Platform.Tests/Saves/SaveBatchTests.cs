/*
 * Checks SaveStore.Replace, which writes a whole save file from a SaveBatch and drops the entries
 * it held before. Each entry is put with its own settings, so entries under different passwords
 * share one file and its salt. A readable file keeps its salt unless the caller passes one, a
 * damaged file is overwritten, and a file with a newer version is refused.
 */
using Platform.Saves;

namespace Platform.Tests.Saves;

public sealed class SaveBatchTests : SaveFileTest
{
    /// <summary>
    /// Read straight from the disk, so the check does not depend on SaveStore's own view of the
    /// file.
    /// </summary>
    private static byte[] Salt(string path) => File.ReadAllBytes(path)[8..24];

    [Fact]
    public void A_replaced_file_holds_only_the_batch_under_each_entrys_own_password_and_keeps_its_salt()
    {
        var a = Settings("aes");
        var b = Settings("aes", password: PasswordB);
        Assert.True(SaveStore.Save("old", 1, a));
        var salt = Salt(a.Path);

        var batch = new SaveBatch();
        batch.Put("head", "version", a);
        batch.Put("body", new[] { 3, 4 }, b);
        // Same key as the first Put: the later value wins, and GetKeys lists "head" once.
        batch.Put("head", "second", a);
        Assert.True(SaveStore.Replace(a.Path, batch));

        Assert.Equal(["body", "head"], SaveStore.GetKeys(a)!.Order());
        Assert.Equal(SaveReadStatus.Ok, SaveStore.TryLoad("head", a, out string head));
        Assert.Equal("second", head);
        Assert.Equal(SaveReadStatus.Ok, SaveStore.TryLoad("body", b, out int[] body));
        Assert.Equal([3, 4], body);
        // The wrong password has to fail, but which failure status it gives is left open.
        Assert.NotEqual(SaveReadStatus.Ok, SaveStore.TryLoad("body", a, out int[] _));
        Assert.Equal(salt, Salt(a.Path));
    }

    [Fact]
    public void A_damaged_file_is_replaced_with_a_new_salt_and_a_newer_programs_file_is_left_alone()
    {
        var s = Settings("aes");
        // Three bytes are too few to hold a header, so there is no salt to keep.
        File.WriteAllBytes(s.Path, [1, 2, 3]);
        var batch = new SaveBatch();
        batch.Put("x", 5, s);
        Assert.True(SaveStore.Replace(s.Path, batch));
        Assert.Equal(5, SaveStore.Load<int>("x", s));

        var bytes = File.ReadAllBytes(s.Path);
        // The header check at byte 24 covers bytes 0 to 23, so it is computed again after this
        // change. With a stale check the file would count as damaged and be replaced, as above.
        bytes[4] = 200;
        // A newer program's header: its version, with a valid header check.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(24), Crc32.Compute(bytes.AsSpan(0, 24)));
        File.WriteAllBytes(s.Path, bytes);
        using var log = new LogCapture();
        Assert.False(SaveStore.Replace(s.Path, batch));
        Assert.Equal(bytes, File.ReadAllBytes(s.Path));
    }

    [Fact]
    public void A_file_replaced_under_a_salt_keyed_ahead_carries_it_and_reads_back_under_each_password()
    {
        var a = Settings("aes");
        var b = Settings("aes", password: PasswordB);
        Assert.True(SaveStore.Save("old", 1, a));
        var salt = SaveStore.NewSalt();
        // The two salts differ, so the equality after Replace can only come from the salt passed
        // in.
        Assert.NotEqual(salt, Salt(a.Path));
        // A key depends on password and salt, so each password in the batch needs its own.
        SaveStore.PrepareKey(a, salt);
        SaveStore.PrepareKey(b, salt);

        var batch = new SaveBatch();
        batch.Put("head", "version", a);
        batch.Put("body", new[] { 3, 4 }, b);
        Assert.True(SaveStore.Replace(a.Path, batch, salt));
        Assert.Equal(salt, Salt(a.Path));
        Assert.Equal(SaveReadStatus.Ok, SaveStore.TryLoad("head", a, out string head));
        Assert.Equal("version", head);
        Assert.Equal(SaveReadStatus.Ok, SaveStore.TryLoad("body", b, out int[] body));
        Assert.Equal([3, 4], body);
        Assert.NotEqual(SaveReadStatus.Ok, SaveStore.TryLoad("body", a, out int[] _));

        // A salt of the wrong length throws and leaves the file as it was, which the read below
        // confirms.
        Assert.Throws<ArgumentException>(() => SaveStore.Replace(a.Path, batch, new byte[3]));
        Assert.Equal("version", SaveStore.Load<string>("head", a));
    }
}

/*
 * Checks that the key of an encrypted save file can be made before an entry is read or written. A
 * key belongs to a password together with the salt in bytes 8 to 23 of the file, and
 * SaveCrypto.IsKeyMade tells whether it is ready. PrepareFileKey needs a file with a readable
 * header, while PrepareNewFileKey creates the file when there is none.
 */
using Platform.Saves;

namespace Platform.Tests.Saves;

public sealed class FileKeyTests : SaveFileTest
{
    public static TheoryData<string, bool> Files() => new()
    {
        { "intact", true },
        { "missing", false },
        { "header damaged", false },
        { "cut short", false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_files_key_is_stretched_ahead_only_from_a_header_that_reads(string file, bool made)
    {
        var written = Settings("aes");
        Assert.True(SaveStore.Save("entry", 42, written));
        var path = written.Path;
        var bytes = File.ReadAllBytes(path);
        // Taken before the file is damaged or deleted, so the key can be asked about in every
        // case.
        var salt = bytes[8..24];
        switch (file)
        {
            case "missing": File.Delete(path); break;
            // Byte 10 lies in the salt, so one flipped bit there makes the header fail its check.
            case "header damaged": bytes[10] ^= 0x40; File.WriteAllBytes(path, bytes); break;
            // 20 bytes end inside the salt, before the header is complete.
            case "cut short": File.WriteAllBytes(path, bytes[..20]); break;
        }
        // The writer's key is made by the write; another password on the same salt is not, until asked.
        var password = "ahead-" + Guid.NewGuid().ToString("N");
        Assert.False(SaveCrypto.IsKeyMade(SaveEncryption.Aes, password, salt));

        SaveStore.PrepareFileKey(path, SaveEncryption.Aes, password);

        Assert.Equal(made, SaveCrypto.IsKeyMade(SaveEncryption.Aes, password, salt));
        // Preparing a key under another password leaves the file readable with its own.
        if (file == "intact") Assert.Equal(42, SaveStore.Load("entry", 0, written));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_files_key_is_made_ahead_with_the_file_and_its_first_entry_finds_it(bool existed)
    {
        var settings = Settings("aes");
        if (existed) Assert.True(SaveStore.Save("entry", 7, settings));

        SaveStore.PrepareNewFileKey(settings.Path, SaveEncryption.Aes, settings.Password!);

        var salt = File.ReadAllBytes(settings.Path)[8..24];
        Assert.True(SaveCrypto.IsKeyMade(SaveEncryption.Aes, settings.Password!, salt));
        // A file there already keeps its salt and entries; a new one is empty and takes its first entry on that salt.
        Assert.Equal(existed ? 7 : 0, SaveStore.Load("entry", 0, settings));
        Assert.True(SaveStore.Save("next", 8, settings));
        // The salt must survive the save, as the key made ahead fits no other.
        Assert.Equal(salt, File.ReadAllBytes(settings.Path)[8..24]);
        Assert.Equal(8, SaveStore.Load("next", 0, settings));
    }
}

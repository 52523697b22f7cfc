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
        var salt = bytes[8..24];
        switch (file)
        {
            case "missing": File.Delete(path); break;
            case "header damaged": bytes[10] ^= 0x40; File.WriteAllBytes(path, bytes); break;
            case "cut short": File.WriteAllBytes(path, bytes[..20]); break;
        }
        // The writer's key is made by the write; another password on the same salt is not, until asked.
        var password = "ahead-" + Guid.NewGuid().ToString("N");
        Assert.False(SaveCrypto.IsKeyMade(SaveEncryption.Aes, password, salt));

        SaveStore.PrepareFileKey(path, SaveEncryption.Aes, password);

        Assert.Equal(made, SaveCrypto.IsKeyMade(SaveEncryption.Aes, password, salt));
        if (file == "intact") Assert.Equal(42, SaveStore.Load("entry", 0, written));
    }
}

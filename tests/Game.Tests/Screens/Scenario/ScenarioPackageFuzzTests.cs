using System.Text;
using Platform;
using Platform.Bundles;
using Platform.Scenario;
using Vorel;
using Vorel.AssetPacker;
using Vorel.Testing;

namespace Game.Tests.Screens.Scenario;

/// <summary>
/// Mutated scenario packages as the download leaves them on disk (enciphered, a bundle inside, the books' JSON inside
/// that): deciphered and read into a book, its texts made rich text, or refused with a reason, never another exception.
/// </summary>
public sealed class ScenarioPackageFuzzTests
{
    [Fact]
    public void Mutated_packages_give_a_book_or_a_reason()
    {
        var root = ContentLoader.FindRoot();
        var package = ScenarioPacker.Pack(root) ?? throw new Xunit.Sdk.XunitException("no scenario package in content/");
        var (key, iv) = ScenarioPacker.Settings(root);
        var cipher = new AesCryptography(Encoding.UTF8.GetString(key), Encoding.UTF8.GetString(iv));
        Assert.NotNull(VorelManager.ReadPackage(cipher.Decrypt(package.Bytes), out var whole, out _));
        whole!.Unload(true);
        var colors = new ScenarioColorTable();
        using var quiet = new LogCapture();
        Fuzz.Run("scenario packages", [package.Bytes], Fuzz.Inputs(1200), input =>
        {
            byte[] plain;
            try
            {
                plain = cipher.Decrypt(input);
            }
            catch (InvalidDataException)
            {
                return;
            }
            if (VorelManager.ReadPackage(plain, out var bundle, out var problem) is not { } book)
            {
                if (bundle is not null || problem.Length == 0) throw new InvalidOperationException("a refused package left its bundle open or gave no reason");
                return;
            }
            foreach (var rows in book.Sheets.Values)
                foreach (var row in rows)
                    ScenarioMarkup.ToRichText(row.Text, colors, book.Defaults);
            bundle!.Unload(true);
        }, input => 16L * 1024 * 1024 + 64L * input.Length, mutate: (r, sealedBytes) => Mutated(r, sealedBytes, cipher));
    }

    /// <summary>A quarter of the inputs are edits of the enciphered bytes; the rest edit the bundle or, mostly, its books, sealed again.</summary>
    private static byte[] Mutated(Random r, byte[] sealedBytes, AesCryptography cipher)
    {
        if (r.Next(4) == 0) return Fuzz.Mutate(r, sealedBytes);
        var plain = cipher.Decrypt(sealedBytes);
        var bundle = plain[..(BundleArchive.Measure(plain) ?? plain.Length)];
        if (r.Next(3) == 0) return cipher.Encrypt(Fuzz.Mutate(r, bundle));
        var entries = BundleArchive.Read(bundle);
        entries[0] = entries[0] with { Payload = Fuzz.MutateJson(r, entries[0].Payload.ToArray()) };
        return cipher.Encrypt(BundleArchive.Write(entries));
    }
}

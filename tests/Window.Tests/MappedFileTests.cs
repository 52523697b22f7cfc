/*
 * Compares a MappedFile with File.ReadAllBytes of the same font, first byte for byte and then
 * through Font.Parse, and pins where bad input fails: an empty file opens and is refused by the
 * parser, while a missing one is refused at opening.
 */
using Platform;
using Platform.Rendering;
using Platform.RaylibBackend;

namespace Window.Tests;

/// <summary>The shipped font read through a file mapping: the layout sees the same font as from its bytes.</summary>
public sealed class MappedFileTests
{
    private static string FontPath => ContentLoader.FromRepository().Resolve("fonts/ipagp.ttf");

    [Fact]
    public void A_mapped_font_lays_out_as_the_read_one()
    {
        using var mapped = MappedFile.Open(FontPath);
        var bytes = File.ReadAllBytes(FontPath);
        Assert.Equal(bytes.Length, mapped.Length);
        Assert.True(mapped.Memory.Span.SequenceEqual(bytes));
        var fromMap = Font.Parse(mapped.Memory, "mapped");
        var fromBytes = Font.Parse(bytes, "read");
        // Mixes Latin, a space, kanji, an ellipsis and half-width kana; the two fonts need only
        // agree, even on a glyph neither has.
        foreach (var c in "Aa 戦闘開始…魔剣ｶﾅ")
        {
            Assert.Equal(fromBytes.HasGlyph(c), fromMap.HasGlyph(c));
            Assert.Equal(fromBytes.Advance(c, 20), fromMap.Advance(c, 20));
        }
        Assert.Equal(fromBytes.LineHeight, fromMap.LineHeight);
    }

    [Fact]
    public void An_empty_or_missing_file_fails_clearly()
    {
        var dir = Directory.CreateTempSubdirectory("mapped");
        try
        {
            var empty = Path.Combine(dir.FullName, "empty.ttf");
            File.WriteAllBytes(empty, []);
            // Disposed on leaving the try block, so the mapping is released before the finally
            // deletes its folder.
            using var none = MappedFile.Open(empty);
            Assert.Equal(0, none.Memory.Length);
            // The layout's loader turns this into its logged fixed-advance stand-in.
            Assert.Throws<InvalidDataException>(() => Font.Parse(none.Memory, "empty"));
            // ThrowsAny also accepts subclasses such as FileNotFoundException, where Throws wants
            // the exact type.
            Assert.ThrowsAny<IOException>(() => MappedFile.Open(Path.Combine(dir.FullName, "missing.ttf")));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}

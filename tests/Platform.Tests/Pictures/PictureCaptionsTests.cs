using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Platform.Rendering;

namespace Platform.Tests.Pictures;

/// <summary>
/// The areas a picture's maker records as its printed words (a PNG text chunk "Captions": "x,y,w,h;…") reach the
/// texture loaded from it, cut to the picture; a chunk that does not read as areas gives none and never stops the load.
/// </summary>
public sealed class PictureCaptionsTests
{
    [Theory]
    [InlineData("Captions", "2,3,4,5", "2,3,4,5")]
    [InlineData("Captions", "2,3,4,5;0,0,1,1", "2,3,4,5 0,0,1,1")]
    [InlineData("Captions", "-4,-4,8,8", "0,0,4,4")]
    [InlineData("Captions", "6,6,100,100", "6,6,2,2")]
    [InlineData("Captions", "9,9,4,4", "")]
    [InlineData("Captions", "1,2,3", "")]
    [InlineData("Captions", "a,b,c,d;1,1,2,2", "1,1,2,2")]
    [InlineData("Captions", "2147483647,0,2147483647,1", "")]
    [InlineData("Captions", "", "")]
    [InlineData("Comment", "2,3,4,5", "")]
    public void A_caption_chunk_is_read_within_the_picture_and_a_strange_one_gives_nothing(string keyword, string text, string expected)
    {
        var png = PngDecoder.Encode(8, 8, new byte[8 * 8 * 4]);
        // After the header (8 + 25 bytes): the text chunk; the decoder does not ask for its checksum.
        var body = Encoding.Latin1.GetBytes(keyword + "\0" + text);
        var chunk = new byte[12 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, body.Length);
        Encoding.ASCII.GetBytes("tEXt").CopyTo(chunk, 4);
        body.CopyTo(chunk, 8);
        byte[] file = [.. png.AsSpan(0, 33), .. chunk, .. png.AsSpan(33)];
        var texture = Texture2D.FromImageBytes(file, "odd");
        Assert.NotNull(texture);
        Assert.Equal(8, texture.Width);
        Assert.Equal(expected, string.Join(' ', texture.Captions.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.X:0},{r.Y:0},{r.Width:0},{r.Height:0}"))));
        Assert.Empty(Texture2D.FromImageBytes(png, "plain")!.Captions);
    }
}

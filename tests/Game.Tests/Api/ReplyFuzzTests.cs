using System.IO.Compression;
using System.Text;
using Api;
using Api.Wire;
using MessagePack;
using Model;
using Vorel.Testing;

namespace Game.Tests.Api;

/// <summary>Mutated replies, plain and as they arrive enciphered and gzipped: a reply or the decoder's one failure.</summary>
public class ReplyFuzzTests
{
    private static readonly byte[] Key = Encoding.UTF8.GetBytes("0123456789abcdefghijklmnopqrstuv");

    private static byte[][] Seeds()
    {
        var login = new LoginResult
        {
            user_id = 42, session_id = "s-1", error_type = "", resource_version = 3,
            voices = [new LoginResult_Voice { voice_asset_id = 1, voice_id = 2 }],
            blur_settings = [new BlurSetting { level = 2, size = 1.5, iteration = 3 }],
            user_options = new UserOptions { bgm_volume = 55, enable_gyro = true },
            notices = [new Notice { title = "お知らせ", body = "メンテナンス" }, new Notice { icon_id = 7 }],
        };
        return [RequestManager.Pack(login, null), RequestManager.Pack(new EmptyResponse { error_type = "Maintenance", notices = [null!, null!] }, null)];
    }

    private static long Budget(byte[] input) => 16L * 1024 * 1024 + 4096L * input.Length;

    [Fact]
    public void Mutated_plain_replies_decode_or_fail_as_malformed()
    {
        Fuzz.Run("replies", Seeds(), Fuzz.Inputs(4000), input =>
        {
            try
            {
                RequestManager.Unpack<LoginResult>(input, null, isCompressed: false);
            }
            catch (MessagePackSerializationException)
            {
            }
        }, Budget);
    }

    [Fact]
    public void Mutated_compressed_replies_decode_or_fail_on_the_envelope_or_as_malformed()
    {
        var seeds = Seeds().Select(Gzip).ToArray();
        Fuzz.Run("compressed replies", seeds, Fuzz.Inputs(3000), input =>
        {
            try
            {
                RequestManager.Unpack<LoginResult>(RequestManager.EncryptRaw(input, Key), Key, isCompressed: true);
            }
            catch (Exception e) when (e is MessagePackSerializationException or InvalidDataException)
            {
            }
        }, Budget);
    }

    private static byte[] Gzip(byte[] plain)
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(plain);
        return ms.ToArray();
    }
}

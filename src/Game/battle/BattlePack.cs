using MessagePack;
using MessagePack.Resolvers;

namespace BattleEngine;

/// <summary>
/// Packs battle objects for the recovery file and the keep data by member name, private state included, and reads them
/// back. Read-only derived values are skipped, so what comes back is exactly what was kept. The formatters are generated
/// at build time (each packed type is a <see cref="MessagePackObjectAttribute"/>), so a pack builds no code at run time;
/// the names are those the contractless packer of earlier versions wrote, so their files stay readable.
/// </summary>
public static class BattlePack
{
    internal static readonly IFormatterResolver Resolver = CompositeResolver.Create(GeneratedMessagePackResolver.Instance, BuiltinResolver.Instance);

    private static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard.WithResolver(Resolver)
        .WithSecurity(MessagePackSecurity.UntrustedData);

    public static byte[] Pack<T>(T value) => MessagePackSerializer.Serialize(value, Options);

    public static T Unpack<T>(byte[] bytes) => MessagePackSerializer.Deserialize<T>(bytes, Options);
}

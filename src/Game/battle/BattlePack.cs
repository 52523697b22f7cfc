using MessagePack;
using MessagePack.Resolvers;

namespace BattleEngine;

/// <summary>
/// Packs battle objects for the recovery file by member name, private state included, and reads them back.
/// Read-only derived values are skipped, so what comes back is exactly what was kept.
/// </summary>
public static class BattlePack
{
    private static readonly MessagePackSerializerOptions Options = ContractlessStandardResolverAllowPrivate.Options
        .WithSecurity(MessagePackSecurity.UntrustedData);

    public static byte[] Pack<T>(T value) => MessagePackSerializer.Serialize(value, Options);

    public static T Unpack<T>(byte[] bytes) => MessagePackSerializer.Deserialize<T>(bytes, Options);
}

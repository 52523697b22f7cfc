using Platform;

namespace Api;

public static partial class RequestManager
{
    /// <summary>What an endpoint handed to the pipeline: verb, address, body record, flags and reply type.</summary>
    internal readonly record struct SentRequest(HTTPMethods Method, string Url, object? Body, bool Enciphered, Type ReplyType,
        double Timeout, bool EnableRetry, bool AutoRetry, bool ShowError);

    private static readonly EngineSlot<Action<SentRequest>?> RecorderSlot = new(null);

    /// <summary>
    /// When set, requests go here instead of to the network, so the endpoint catalogue can be checked
    /// without a server. Tests only; main thread, like every send.
    /// </summary>
    internal static Action<SentRequest>? Recorder { get => RecorderSlot.Value; set => RecorderSlot.Value = value; }
}

using Vorel;

namespace LogChatEngine;

/// <summary>
/// The chat's pictures: one sender icon per weapon picture id and one stamp per stamp id, each loaded on first need and
/// kept until the chat goes, so every row showing the same sender shares one load.
/// </summary>
public sealed class ChatAsset
{
    private readonly Dictionary<int, VorelTexture> _images = [];
    private readonly ChatStampTexture _stamps = new();

    /// <summary>Starts the icon's load once per id; later calls do nothing.</summary>
    public void LoadQueue(int id)
    {
        if (id < 1 || _images.ContainsKey(id)) return;
        _images[id] = Asset.WeaponLoader.LoadStandS(id, true);
    }

    /// <summary>The icon of a queued id once it has loaded; null while it loads or when it was never queued.</summary>
    public Platform.Rendering.Texture2D? GetTexture(int id) =>
        _images.TryGetValue(id, out var handle) && handle.complete ? handle.texture : null;

    public bool Queued(int id) => _images.ContainsKey(id);

    /// <summary>The stamp's picture handle, its load started on first need.</summary>
    public RVorelTexture LoadStamp(int id) => _stamps.Get(id) ?? _stamps.Load(id, true, false);

    public void Clear()
    {
        foreach (var handle in _images.Values) handle.Release();
        _images.Clear();
        _stamps.AllRelease();
    }
}

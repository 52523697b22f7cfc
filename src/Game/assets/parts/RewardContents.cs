using System.Collections;
using AssetLoad;
using Platform;
using Platform.Rendering;

namespace Vorel;

/// <summary>
/// The pictures of guild-battle ranking rewards: one content picture per (type, id), kept until <see cref="Clear"/>.
/// A fetch hands the sprite over on a later frame, never inside the call, so a caller's set-up finishes first.
/// </summary>
public sealed class RewardContents
{
    public const string GuildTitleType = "GuildTitle";
    public const string GuildTitleSprite = "guild_reward_title_icon";

    private readonly List<ContentSprite> _contents = [];
    // Bumped by Clear: a wait started before it gives up rather than hand over a picture that was let go.
    private int _generation;

    public int Count => _contents.Count;

    public void FetchRewardContent(string type, int id, Action<Sprite?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (type == GuildTitleType)
        {
            callback(UI.IconAtlas.Find(GuildTitleSprite));
            return;
        }
        var handle = LoadRewardContent(type, id);
        Coroutine.Start(TextureLoad(handle, callback));
    }

    public void Clear()
    {
        foreach (var c in _contents) c.Unload();
        _contents.Clear();
        _generation++;
    }

    private RVorelTexture? LoadRewardContent(string type, int id)
    {
        if (GetContent(type, id) is { } held) return held;
        var content = new ContentSprite(type, id);
        content.LoadStart(true);
        _contents.Add(content);
        return content.VorelTexture;
    }

    private RVorelTexture? GetContent(string type, int id) =>
        _contents.FindData(c => string.Equals(c.type, type, StringComparison.Ordinal) && c.id == id)?.VorelTexture;

    private IEnumerator TextureLoad(RVorelTexture? texture, Action<Sprite?> callback)
    {
        var generation = _generation;
        // The first step runs inside Start: wait a frame so the callback never comes during the fetch.
        yield return null;
        while (texture is { complete: false })
        {
            if (generation != _generation) yield break;
            yield return null;
        }
        if (generation != _generation) yield break;
        var sprite = texture?.sprite;
        if (sprite is null) Log.Warning("RewardContents: a reward picture came without a sprite; the reward shows without it");
        callback(sprite);
    }
}

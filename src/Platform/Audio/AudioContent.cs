namespace Platform.Audio;

/// <summary>
/// Teaches a content loader to make clips (WAV or Ogg files), mixers (JSON, see <see cref="AudioMixer"/>) and
/// mixer groups, so scenes can set them with <c>{"$asset": "audio/se/tap.ogg"}</c> and
/// <c>{"$asset": "audio/Main.mixer.json#BGM"}</c> (a mixer file, "#", a group name).
/// </summary>
public static class AudioContent
{
    public static void Register(ContentLoader content)
    {
        content.RegisterLoader((c, path) => c.TryReadBytes(path) is { } bytes ? AudioClip.FromBytes(path, bytes) : null);
        content.RegisterLoader(static (c, path) => LoadMixer(c, path));
        content.RegisterLoader(static (c, path) =>
        {
            var hash = path.LastIndexOf('#');
            if (hash <= 0) throw new ContentException($"a mixer group is named as FILE#GROUP, not '{path}'");
            var group = path[(hash + 1)..];
            var mixer = c.Load<AudioMixer>(path[..hash]);
            return mixer is null ? null : mixer.FindGroup(group) ?? throw new ContentException($"the mixer has no group '{group}'");
        });
    }

    private static AudioMixer? LoadMixer(ContentLoader c, string path)
    {
        if (c.TryReadText(path) is not { } json) return null;
        try
        {
            return AudioMixer.FromJson(json);
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or ArgumentException)
        {
            throw new ContentException($"mixer '{path}': {e.Message}", e);
        }
    }
}

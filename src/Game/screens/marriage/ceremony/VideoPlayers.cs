using System.Collections;
using System.Globalization;
using System.Text;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Platform.Video;
using Vorel;

namespace Marriage;

/// <summary>
/// The ceremony's four effect movies: all prepared as it starts, a clip that fails replaced once by its low-quality
/// copy from the built-in movies, one that fails again remembered as failed for good (the ceremony then plays on
/// without it), and each played into a picture with a short fade-in.
/// </summary>
public sealed class VideoPlayers : Behaviour
{
    public enum Video
    {
        HeartEffect = 0,
        LensFlare = 1,
        TapRing = 2,
        Venetian = 3,
    }

    public const string LowQualityPath = "Effect/Low_{0}/{0}";
    public const string ErrorLine = "[VideoPlayer] Error:";
    public const float FadeInSeconds = 0.033333335f;
    private static readonly CompositeFormat LowQualityFormat = CompositeFormat.Parse(LowQualityPath);

    // Where the built-in copies come from; a test puts in broken ones.
    private static readonly EngineSlot<Func<string, MovieClip?>> LowQualitySlot = new(LoadLowQuality);
    public static Func<string, MovieClip?> LowQuality { get => LowQualitySlot.Value; set => LowQualitySlot.Value = value; }

    [SerializeField, Required] private VideoPlayer[] _players = [];

    private readonly HashSet<string> _loadLowQuality = [];
    private readonly HashSet<string> _errorPlayers = [];
    private readonly HashSet<VideoPlayer> _registered = [];

    public VideoPlayer? GetPlayer(Video video) => (int)video < _players.Length ? _players[(int)video] : null;

    public bool HasError() => _errorPlayers.Count > 0;

    /// <summary>Missing, without a clip, or failed for good: neither waited for nor played.</summary>
    public bool CheckErrorPlayer(VideoPlayer? player) => player is null || player.Clip is not { } clip || _errorPlayers.Contains(clip.Name);

    /// <summary>Ends once every player that has not failed for good is prepared; a slow copy holds it, with no time-out.</summary>
    public IEnumerator Prepare()
    {
        _loadLowQuality.Clear();
        _errorPlayers.Clear();
        foreach (var player in _players)
        {
            if (player is null) continue;
            if (_registered.Add(player)) player.ErrorReceived += OnError;
            if (player.Clip is null && player.Source.Length > 0) player.Clip = MovieClip.Load(Engine.Current.Content, player.Source);
            if (player.Clip is not null) player.Prepare();
        }
        yield return null;
        while (!_players.All(p => CheckErrorPlayer(p) || p.IsPrepared)) yield return null;
    }

    private void OnError(VideoPlayer player, string message)
    {
        Log.Warning(ErrorLine + message);
        if (player.Clip is not { } clip) return;
        var name = clip.Name;
        if (_loadLowQuality.Contains(name))
        {
            _errorPlayers.Add(name);
            return;
        }
        _loadLowQuality.Add(name);
        // A copy missing from the built-in movies leaves the player without a clip: it counts as failed from then on.
        player.Clip = LowQuality(name);
        if (player.Clip is not null) player.Prepare();
    }

    private static MovieClip? LoadLowQuality(string name)
    {
        if (!IsPlainName(name))
        {
            Log.Warning($"VideoPlayers: '{name}' is not a plain movie name");
            return null;
        }
        return MovieClip.Load(Engine.Current.Content, "movies/" + string.Format(CultureInfo.InvariantCulture, LowQualityFormat, name) + MovieClip.Extension);
    }

    private static bool IsPlainName(string name) => name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>
    /// Plays the clip into <paramref name="rawImage"/> from its second frame, the picture fading in; <paramref name="finish"/>
    /// hears true at once when the clip has failed for good, false once it has played to its end.
    /// </summary>
    public IEnumerator Play(Video video, RawImage rawImage, Action<bool>? finish)
    {
        rawImage.Enabled = false;
        var player = GetPlayer(video);
        if (CheckErrorPlayer(player))
        {
            finish?.Invoke(true);
            yield break;
        }
        if (!player!.IsPrepared)
        {
            player.Prepare();
            yield return null;
        }
        player.Frame = 1;
        player.Play();
        yield return null;
        var color = rawImage.Color;
        rawImage.Color = color with { A = 0 };
        rawImage.Texture = player.Texture;
        rawImage.Enabled = true;
        rawImage.DOFade(1f, FadeInSeconds);
        while (player.IsPlaying) yield return null;
        finish?.Invoke(false);
        player.Time = player.Length;
        rawImage.Enabled = false;
    }
}

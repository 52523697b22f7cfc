using System.Text.Json;
using System.Text.Json.Serialization;
using Platform;

namespace Vorel.External;

/// <summary>One illustrated help leaflet: background, music, skip button and its pages.</summary>
public sealed class RichLeafletData
{
    public sealed class Page
    {
        public string title { get; set; } = "";
        public string img { get; set; } = "";
        public string message { get; set; } = "";
        public bool backIconActive { get; set; } = true;
        public string back { get; set; } = "前へ";
        public bool nextIconActive { get; set; } = true;
        public string next { get; set; } = "次へ";

        /// <summary>The page's picture, <see cref="img"/> of the leaflet's bundle (set once the bundle is read).</summary>
        [JsonIgnore] public Platform.Rendering.Sprite? Image { get; set; }
    }

    public int bgmID { get; set; }
    [JsonPropertyName("bg")] public string BG { get; set; } = "";
    public bool receiver { get; set; }
    public bool activeSkip { get; set; } = true;
    public Page[] pages { get; set; } = [];

    [JsonIgnore] public int BGM => bgmID;
    [JsonIgnore] public bool ReceiverActive => receiver;
    [JsonIgnore] public bool ActiveSkipButton => activeSkip;

    /// <summary>The background, <see cref="BG"/> of the leaflet's bundle (none when it names none).</summary>
    [JsonIgnore] public Platform.Rendering.Sprite? BGSprite { get; set; }

    private static readonly JsonSerializerOptions Options = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads a leaflet; malformed text or a leaflet without pages is logged and gives null.</summary>
    public static RichLeafletData? Parse(string json, string name)
    {
        try
        {
            var data = JsonSerializer.Deserialize<RichLeafletData>(json, Options);
            if (data is { pages.Length: > 0 } && Array.TrueForAll(data.pages, p => p is not null)) return data;
            Log.Warning($"Leaflet {name} has no pages.");
        }
        catch (JsonException e)
        {
            Log.Warning($"Leaflet {name} is malformed: {e.Message}");
        }
        return null;
    }
}

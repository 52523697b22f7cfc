namespace Vorel;

/// <summary>The addresses in use this run, taken from <see cref="BuildSettings"/> when first read.</summary>
public static partial class VorelConfig
{
    // The addresses chosen this run: a new engine takes them from the settings again.
    private sealed class RunState
    {
        public string? ApiUrl;
        public string? AssetUrl;
        public string? WebViewUrl;
        public string Comic = "";
    }

    private static readonly Platform.EngineLocal<RunState> Run = new();

    private static RunState ThisRun => Run.Value;

    public static partial class Api
    {
        /// <summary>The API base address in use: absolute https, no trailing slash.</summary>
        public static string URL
        {
            get => ThisRun.ApiUrl ??= BuildSettings.Current.ApiUrl;
            set => ThisRun.ApiUrl = value;
        }

        public static string ReviewURL => BuildSettings.Current.ReviewUrl;

        public static bool isReview => ReviewURL.Length > 0 && URL == ReviewURL;

        /// <summary>Forgets the address in use, so the next read takes the current settings again.</summary>
        public static void Reset() => ThisRun.ApiUrl = null;
    }

    public static partial class Asset
    {
        public const string RootLZ4Path = "/package_lz4/android/";
        public const string VersionLZ4Path = "/version_lz4/android/";
        public const string BundleExtension = ".dat";
        public const string MovieFilePath = "/movies/";

        public static string URL
        {
            get => ThisRun.AssetUrl ??= BuildSettings.Current.AssetUrl;
            set => ThisRun.AssetUrl = value;
        }

        public static void Reset() => ThisRun.AssetUrl = null;
    }
}

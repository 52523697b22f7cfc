namespace Vorel;

/// <summary>The addresses in use this run, taken from <see cref="BuildSettings"/> when first read.</summary>
public static partial class VorelConfig
{
    public static partial class Api
    {
        private static string? _url;

        /// <summary>The API base address in use: absolute https, no trailing slash.</summary>
        public static string URL
        {
            get => _url ??= BuildSettings.Current.ApiUrl;
            set => _url = value;
        }

        public static string ReviewURL => BuildSettings.Current.ReviewUrl;

        public static bool isReview => ReviewURL.Length > 0 && URL == ReviewURL;

        /// <summary>Forgets the address in use, so the next read takes the current settings again.</summary>
        public static void Reset() => _url = null;
    }

    public static partial class Asset
    {
        public const string RootLZ4Path = "/package_lz4/android/";
        public const string VersionLZ4Path = "/version_lz4/android/";
        public const string BundleExtension = ".dat";
        public const string MovieFilePath = "/movies/";

        private static string? _url;

        public static string URL
        {
            get => _url ??= BuildSettings.Current.AssetUrl;
            set => _url = value;
        }

        public static void Reset() => _url = null;
    }
}

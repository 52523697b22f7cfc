/*
 * Forwards server, asset, store and messaging lookups to BuildSettings.Current at each read, so
 * those properties hold no copy of their own. Path fragments, download list names and tutorial
 * scenario names are compile-time constants instead. Two values live in ThisRun: the web view's
 * base address, filled at its first read, and the comic page, which a caller assigns.
 */
namespace Vorel;

// The build's addresses, paths and web pages; the values come from the build settings.
public static partial class VorelConfig
{
    public static partial class Api
    {
        public static string LocalURL => BuildSettings.Current.LocalApiUrl;
        public static string DevelopURL => BuildSettings.Current.DevelopApiUrl;
        public static string Develop2URL => BuildSettings.Current.Develop2ApiUrl;
        public static string StagingURL => BuildSettings.Current.StagingApiUrl;
        public static string ReleaseURL => BuildSettings.Current.ApiUrl;
    }

    public static partial class Asset
    {
        /// <summary>
        /// The slashes at both ends let this be joined to a base address by plain concatenation.
        /// Path.Combine would take the leading slash as a rooted path and drop the base before it.
        /// </summary>
        public const string ScenarioLZ4Path = "/scenario_lz4/android/";
        public const string DownloadListPath = "/download_list/";
        public const string DownloadList1 = "download_list_1";
        public const string DownloadList2 = "download_list_2";
        public const string DownloadList3 = "download_list_3";
        public const string DownloadList4 = "download_list_4";
        public const string DownloadList2S = "download_list_skip_2";
        public const string DownloadList4S = "download_list_skip_4";
        public const string Download219 = "v219_downloadlist";

        public static string DevelopURL => BuildSettings.Current.DevelopAssetUrl;
        public static string StagingURL => BuildSettings.Current.AssetStagingUrl;
        public static string ReleaseURL => BuildSettings.Current.AssetUrl;

        /// <summary>Where downloaded bundles are kept.</summary>
        public static string Directory => Path.Combine(VorelUtil.persistentDataPath, "assets");
    }

    /// <summary>Web pages inside the game, on the API server of their first use.</summary>
    public static class WebView
    {
        /// <summary>
        /// Help and Information read through this property too, so whichever of the three is read
        /// first fixes the server. A later change of Api.URL has no effect on them while
        /// ThisRun.WebViewUrl is set.
        /// </summary>
        public static string URL => ThisRun.WebViewUrl ??= Api.URL;
        public static string Help => URL + "/help_categories";
        public static string Information => URL + "/topics";
    }

    public static class ExternalLink
    {
        public static string Site => BuildSettings.Current.SiteUrl;
        public static string Twitter => BuildSettings.Current.SocialUrl;

        /// <summary>The comic page of the last login reply; "" before it.</summary>
        public static string Comic
        {
            get => ThisRun.Comic;
            set => ThisRun.Comic = value;
        }
    }

    public static class Store
    {
        public static string URL => BuildSettings.Current.StoreUrl;
    }

    public static class Android
    {
        /// <summary>
        /// AppToken.Register passes this to GcmRegistrar when it asks for a registration token.
        /// </summary>
        public static string PushSenderId => BuildSettings.Current.PushSenderId;
        public static string MessagingActivity => BuildSettings.Current.MessagingActivity;
    }

    public static class Tutorial
    {
        public const string Scenario1A = "tutorial_001_a";
        public const string Scenario1B = "tutorial_001_b";
        public const string Scenario2 = "tutorial_002_nolog";
        public const string Scenario3 = "tutorial_003_nolog";
    }
}

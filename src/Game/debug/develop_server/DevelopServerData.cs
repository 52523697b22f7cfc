using System.Text.RegularExpressions;
using Platform;

namespace Vorel.DevelopServer
{
    /// <summary>
    /// The chooser's rules: which status-file names become servers, the address each one gets, and the asset host each
    /// drop-down value picks. A name is used only as one DNS label, so a status file cannot steer the client to a host
    /// of its own choosing.
    /// </summary>
    public static partial class DevelopServerData
    {
        public const string DefaultDevelopTag = "develop";
        public const string DefaultStagingTag = "staging";
        public const string DefaultRevewTag = "production";
        public const string LocalServer = "local";

        /// <summary>Drop-down values: the built-in asset host, staging, develop, production.</summary>
        public const int AssetChoices = 4;

        private sealed class RunState { public string[] Domains = []; }

        private static readonly EngineLocal<RunState> Run = new();

        public static string[] domains { get => Run.Value.Domains; set => Run.Value.Domains = value ?? []; }

        public static void Clear() => domains = [];

        /// <summary>What follows an environment name in its API host.</summary>
        public static string API_URL_LOW => BuildSettings.Current.DevelopHostSuffix;

        public static bool IsLabel(string name) => LabelPattern().IsMatch(name);

        /// <summary>The API base of an environment name; null for a name that is not one DNS label.</summary>
        public static string? GetAPIURL(string domain) => IsLabel(domain) ? "https://" + domain + API_URL_LOW : null;

        /// <summary>
        /// The environment names of a status file: the text trimmed whole, split at ",", empty pieces dropped; a piece that
        /// is not a DNS label (spaces, dots, capitals, a scheme) is dropped and logged. Duplicates stay.
        /// </summary>
        public static List<string> Names(string? text)
        {
            var names = new List<string>();
            foreach (var piece in (text ?? "").Trim().Split(','))
            {
                if (piece.Length == 0) continue;
                if (IsLabel(piece)) names.Add(piece);
                else Log.Warning($"Develop servers: '{Shown(piece)}' is not a host name label; left out");
            }
            return names;
        }

        /// <summary>
        /// The asset host a drop-down value picks: null keeps the built-in one. A value outside the four is refused.
        /// </summary>
        public static string? AssetHost(int value) => value switch
        {
            0 => null,
            1 => VorelConfig.Asset.StagingURL,
            2 => VorelConfig.Asset.DevelopURL,
            3 => VorelConfig.Asset.ReleaseURL,
            _ => throw new InvalidOperationException($"no asset host {value}"),
        };

        /// <summary>The API base a row's name means: a preset's own address first, else the environment's host.</summary>
        public static string? ApiBase(string menuName, IReadOnlyList<Data.DefaultServerDatas.Server> presets, IReadOnlyList<Data.DefaultServerDatas.Server> listed)
        {
            if (presets.FirstOrDefault(s => s.MenuName == menuName) is { } preset) return preset.Domain;
            return listed.FirstOrDefault(s => s.MenuName == menuName) is { } entry ? GetAPIURL(entry.Domain) : null;
        }

        /// <summary>Presets are whole https bases; one that is not is left out and logged.</summary>
        public static bool IsHttpsBase(string address) =>
            Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0;

        private static string Shown(string text) => text.Length > 40 ? text[..40] + "…" : text;

        // One DNS label: no "-" at either end, and \z, since "$" also matches before a final line break ("evil\n").
        [GeneratedRegex(@"^[a-z0-9](?:[a-z0-9-]{0,61}[a-z0-9])?\z", RegexOptions.CultureInvariant)]
        private static partial Regex LabelPattern();
    }
}

namespace Vorel.DevelopServer.Data
{
    /// <summary>The authored preset servers and the list shown this run (the built-in server, the presets, the file's names).</summary>
    public sealed class DefaultServerDatas : Behaviour
    {
        public const string BuiltInName = "内蔵サーバー";

        public sealed class Server
        {
            public Server() { }

            public Server(string menuName, string domain)
            {
                MenuName = menuName;
                Domain = domain;
            }

            /// <summary>The label and key of the entry.</summary>
            public string MenuName { get; set; } = "";

            /// <summary>A preset's whole API base, or a listed environment's bare name.</summary>
            public string Domain { get; set; } = "";
        }

        [SerializeField] private List<Server> _datas = [];

        /// <summary>The list shown this run; null before the first load.</summary>
        public List<Server>? dataInstance { get; set; }

        /// <summary>The run's own server first (the address it started with), then the authored presets that are https bases.</summary>
        public IReadOnlyList<Server> Datas
        {
            get
            {
                var list = new List<Server> { new(BuiltInName, BuildSettings.Current.ApiUrl) };
                foreach (var s in _datas)
                {
                    if (DevelopServerData.IsHttpsBase(s.Domain)) list.Add(s);
                    else Log.Warning($"Develop servers: preset '{s.MenuName}' is not an https address; left out");
                }
                return list;
            }
        }

        public Server? GetPresetServer(string menuName) => Datas.FirstOrDefault(s => s.MenuName == menuName);

        public Server? GetServer(string menuName) => dataInstance?.FirstOrDefault(s => s.MenuName == menuName);
    }
}

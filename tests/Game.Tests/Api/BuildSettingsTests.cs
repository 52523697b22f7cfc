/*
 * Checks how BuildSettings is put together from the shipped file, the environment and the command
 * line, and which values it refuses. Most tests call BuildSettings.Load with the repository's
 * content, an argument array and a Hashtable standing for the environment, so the machine's own
 * variables play no part. LoadEdited serves the tests that need a changed file: it writes an
 * edited copy to a temporary folder and loads that. Refusals are expected as FormatException,
 * whose message should name the setting but not show a secret.
 */
using System.Collections;
using Platform;
using Vorel;

namespace Game.Tests.Api;

public class BuildSettingsTests
{
    private static readonly ContentLoader Content = ContentLoader.FromRepository();

    [Fact]
    public void The_shipped_file_carries_every_setting_and_a_32_character_login_key()
    {
        // No arguments and an empty environment, so the values below come from the file alone.
        var s = BuildSettings.Load(Content, [], new Hashtable());
        Assert.StartsWith("https://", s.ApiUrl);
        Assert.False(s.ApiUrl.EndsWith('/'));
        Assert.StartsWith("https://", s.ReviewUrl);
        Assert.StartsWith("https://", s.AssetUrl);
        Assert.Equal(32, s.LoginKey.Length);
        Assert.False(string.IsNullOrEmpty(s.NtpHost));
        // The names are sorted first, so their order in the file does not matter.
        Assert.Equal(["application.dat", "local-master.dat", "personal.dat", "recovery.tmp"], s.FilePasswords.Keys.Order());
        Assert.All(s.FilePasswords.Where(p => p.Key != "recovery.tmp"), p => Assert.Equal(32, p.Value.Length));
        // The battle recovery file's password: 36 lower-case letters and digits.
        Assert.Matches("^[a-z0-9]{36}$", s.FilePasswords["recovery.tmp"]);
    }

    [Fact]
    public void Environment_then_command_line_override_the_file()
    {
        // VOREL_SERVER loses to --server, and VOREL_ASSETS stands because no --assets is given.
        // Trust roots are added up instead of replaced, the environment's first.
        var env = new Hashtable { ["VOREL_SERVER"] = "https://env.example/", ["VOREL_ASSETS"] = "https://env-assets.example", ["VOREL_TRUST_ROOT"] = "/tmp/root.cer" };
        var s = BuildSettings.Load(Content, ["--scene", "Title", "--server", "https://cli.example:8443", "--trust-root", "/tmp/b.cer"], env);
        Assert.Equal("https://cli.example:8443", s.ApiUrl);
        Assert.Equal("https://env-assets.example", s.AssetUrl);
        Assert.Equal(["/tmp/root.cer", "/tmp/b.cer"], s.ExtraRootFiles);
    }

    [Theory]
    [InlineData("")]
    [InlineData("--assets https://own-assets.example --trust-root /tmp/own.cer")]
    public void A_local_server_is_taken_as_its_options_given_last(string options)
    {
        // RemoveEmptyEntries turns the empty case into no arguments at all, instead of one empty
        // argument.
        var args = options.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var env = new Hashtable { ["VOREL_TRUST_ROOT"] = "/tmp/env.cer" };
        // WithLocalServer must equal a fresh load with the same options appended. In the second
        // case the later --assets beats own-assets.example, while the trust roots collect in
        // order: env.cer, own.cer, local.cer.
        var local = BuildSettings.Load(Content, args, env).WithLocalServer("https://127.0.0.1:5555", "/tmp/local.cer");
        var reread = BuildSettings.Load(Content, [.. args, "--server", "https://127.0.0.1:5555", "--assets", "https://127.0.0.1:5555", "--trust-root", "/tmp/local.cer"], env);
        Assert.Equal((reread.ApiUrl, reread.AssetUrl, reread.ReviewUrl), (local.ApiUrl, local.AssetUrl, local.ReviewUrl));
        Assert.Equal(reread.ExtraRootFiles, local.ExtraRootFiles);
        Assert.Equal(reread.FilePasswords, local.FilePasswords);
    }

    /// <summary>
    /// Each label needs a leading dot and takes lower-case letters, digits and inner hyphens. The
    /// case ending in a newline catches a pattern closed with $, which in .NET also matches just
    /// before a final newline.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData(".api.vorel.example.jp", true)]
    [InlineData(".a-1.b2", true)]
    [InlineData("api.vorel.example.jp", false)]
    [InlineData(".Api.example", false)]
    [InlineData(".api_1.example", false)]
    [InlineData(".api..example", false)]
    [InlineData(".api.example\n", false)]
    [InlineData(".-api.example", false)]
    [InlineData(".api-.example", false)]
    public void The_develop_host_suffix_is_dots_and_host_labels_or_nothing(string suffix, bool taken)
    {
        // Kept as a delegate so that the refused cases can be run inside Assert.Throws.
        var load = () => LoadEdited(node => node["device"]!["developHostSuffix"] = suffix);
        if (taken) Assert.Equal(suffix, load().DevelopHostSuffix);
        else Assert.Contains("developHostSuffix", Assert.Throws<FormatException>(load).Message);
    }

    /// <summary>The shipped settings with one edit, read from a folder of their own.</summary>
    private static BuildSettings LoadEdited(Action<System.Text.Json.Nodes.JsonNode> edit)
    {
        var folder = Directory.CreateTempSubdirectory("vorel-settings-");
        try
        {
            var text = File.ReadAllText(Content.Resolve(BuildSettings.FileName));
            // JSON comments and trailing commas are refused by the parser's defaults, so both are
            // allowed here. The rewritten copy has no comments.
            var node = System.Text.Json.Nodes.JsonNode.Parse(text, null, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
            edit(node);
            File.WriteAllText(Path.Combine(folder.FullName, BuildSettings.FileName), node.ToJsonString());
            return BuildSettings.Load(new ContentLoader(folder.FullName), [], new Hashtable());
        }
        finally
        {
            // Runs when Load throws too, which is the expected result in the refusal tests.
            folder.Delete(true);
        }
    }

    // Every server and asset address of the file, the development ones too: a develop run talks to them as to the release server.
    [Theory]
    [InlineData("api", "url")]
    [InlineData("api", "reviewUrl")]
    [InlineData("asset", "url")]
    [InlineData("asset", "stagingUrl")]
    [InlineData("device", "localApiUrl")]
    [InlineData("device", "developApiUrl")]
    [InlineData("device", "develop2ApiUrl")]
    [InlineData("device", "stagingApiUrl")]
    [InlineData("device", "developAssetUrl")]
    [InlineData("device", "developStatusUrl")]
    public void A_plain_http_server_or_asset_address_in_the_file_is_refused_by_name(string section, string key)
    {
        // The assignment adds the key if the file lacks it, but the section must exist. For the
        // first case the message has to contain api.url.
        var e = Assert.Throws<FormatException>(() => LoadEdited(node => node[section]![key] = "http://plain.example"));
        Assert.Contains($"{section}.{key}", e.Message);
    }

    [Fact]
    public void A_file_password_named_twice_is_refused_by_name()
    {
        // Parsed from raw text because a JsonObject holds each name once, so LoadEdited could not
        // produce the repeat. The three passwords share the word secret, so one check on the
        // message covers them all.
        var e = Assert.Throws<FormatException>(() => BuildSettings.FromJson("""{ "filePasswords": { "a.dat": "secret-x", "b.dat": "secret-y", "a.dat": "secret-z" } }"""));
        Assert.Contains("'a.dat'", e.Message);
        Assert.DoesNotContain("secret", e.Message);
    }

    [Theory]
    [InlineData("--server", "http://plain.example")]
    [InlineData("--server", "not a url")]
    [InlineData("--assets", "ftp://files.example")]
    public void Addresses_must_be_absolute_https(string option, string value)
    {
        // The cases fail differently: http and ftp are absolute addresses with the wrong scheme,
        // and the other is no absolute address.
        Assert.Throws<FormatException>(() => BuildSettings.Load(Content, [option, value], new Hashtable()));
    }

    [Fact]
    public void A_bad_login_key_is_refused_without_showing_it_and_secrets_stay_out_of_text()
    {
        // The key has 12 characters where the shipped one has 32.
        var e = Assert.Throws<FormatException>(() => BuildSettings.Load(Content, [], new Hashtable { ["VOREL_LOGIN_KEY"] = "short-secret" }));
        Assert.DoesNotContain("short-secret", e.Message);
        var s = BuildSettings.Load(Content, [], new Hashtable());
        Assert.DoesNotContain(s.LoginKey, s.ToString());
        Assert.All(s.FilePasswords.Values, p => Assert.DoesNotContain(p, s.ToString()));
    }
}

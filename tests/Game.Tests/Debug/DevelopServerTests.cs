/*
 * Covers how a development run picks its server: reading names from a status file, turning a name
 * into an https address, mapping a drop-down entry to an asset host, choosing the first scene and
 * loading the build settings. The name rules build on each other, since a status file keeps only
 * valid labels and an address is made only from a valid label. The methods under test are called
 * directly, without a running host.
 */
using System.Collections;
using Platform;
using Vorel;
using Vorel.Debug;
using Vorel.DevelopServer;
using Server = Vorel.DevelopServer.Data.DefaultServerDatas.Server;

namespace Game.Tests.Debug;

public class DevelopServerTests
{
    /// <summary>
    /// Each row pairs the raw file text with the names expected from it. The last row sits on the
    /// length limit of a DNS label: 63 characters are kept and 64 are dropped.
    /// </summary>
    public static TheoryData<string?, string[]> StatusFiles => new()
    {
        { "staging,develop,production", ["staging", "develop", "production"] },
        // Only the whole text is trimmed; empty pieces give nothing, duplicates stay.
        { "  \nqa-1,,qa-1\n", ["qa-1", "qa-1"] },
        { "", [] },
        { null, [] },
        // A name that is not one host label never becomes an address.
        { "ok, spaced,Upper,evil.example.com/x,https://x", ["ok"] },
        { new string('a', 63) + "," + new string('b', 64), [new string('a', 63)] },
    };

    [Theory]
    [MemberData(nameof(StatusFiles))]
    public void A_status_file_gives_its_label_names_in_order(string? text, string[] names) =>
        Assert.Equal(names, DevelopServerData.Names(text));

    /// <summary>
    /// The "evil\n" row matters because a regular expression ending in $ also matches just before a
    /// final newline; the check has to reach the real end of the text.
    /// </summary>
    [Theory]
    [InlineData("qa-1", true)]
    [InlineData("a", true)]
    [InlineData("evil\n", false)]
    [InlineData("-qa", false)]
    [InlineData("qa-", false)]
    [InlineData("-", false)]
    [InlineData("", false)]
    public void A_label_is_one_dns_label_to_its_very_end(string name, bool label)
    {
        Assert.Equal(label, DevelopServerData.IsLabel(name));
        // A name that fails the label check must give no address at all, so the two answers are
        // compared with the same expected value.
        Assert.Equal(label, DevelopServerData.GetAPIURL(name) is not null);
    }

    [Fact]
    public void A_name_is_an_https_host_under_the_suffix_and_a_preset_name_wins()
    {
        var suffix = BuildSettings.Current.DevelopHostSuffix;
        Assert.StartsWith(".", suffix);
        Assert.Equal("https://qa-1" + suffix, DevelopServerData.GetAPIURL("qa-1"));
        Assert.Null(DevelopServerData.GetAPIURL("a.b"));
        Server[] presets = [new("develop", "https://preset.example")];
        Server[] listed = [new("develop", "develop"), new("qa-1", "qa-1")];
        // "develop" is in both lists, and the preset's address is returned rather than one built
        // from the suffix. "qa-1" is only listed, so it gets the suffix, and "gone" is in neither
        // and gives null.
        Assert.Equal("https://preset.example", DevelopServerData.ApiBase("develop", presets, listed));
        Assert.Equal("https://qa-1" + suffix, DevelopServerData.ApiBase("qa-1", presets, listed));
        Assert.Null(DevelopServerData.ApiBase("gone", presets, listed));
    }

    [Fact]
    public void The_drop_down_picks_one_of_four_asset_hosts_and_refuses_the_rest()
    {
        // Entry 0 is valid but names no host, so it gives null, while entries outside 0 to 3
        // throw.
        Assert.Null(DevelopServerData.AssetHost(0));
        Assert.Equal(VorelConfig.Asset.StagingURL, DevelopServerData.AssetHost(1));
        Assert.Equal(VorelConfig.Asset.DevelopURL, DevelopServerData.AssetHost(2));
        Assert.Equal(VorelConfig.Asset.ReleaseURL, DevelopServerData.AssetHost(3));
        Assert.Throws<InvalidOperationException>(() => DevelopServerData.AssetHost(4));
        Assert.Throws<InvalidOperationException>(() => DevelopServerData.AssetHost(-1));
    }

    /// <summary>
    /// Asking for the boot scene in a development run is redirected to the chooser, and another
    /// scene is opened as asked. Asking for the chooser outside such a run gives no scene but a
    /// refusal, so exactly one of the two results is set.
    /// </summary>
    [Theory]
    [InlineData(Initialize.BootScene, true, DevelopServerManager.SceneName)]
    [InlineData("Title", true, "Title")]
    [InlineData(Initialize.BootScene, false, Initialize.BootScene)]
    [InlineData(DevelopServerManager.SceneName, false, null)]
    public void Only_a_development_run_opens_the_chooser(string asked, bool develop, string? first)
    {
        Assert.Equal(first, DebugScenes.FirstScene(asked, develop, out var refusal));
        Assert.Equal(first is null, refusal is not null);
    }

    [Fact]
    public void A_development_run_is_an_option_or_a_variable_and_the_built_in_host_serves_its_status_file()
    {
        var content = ContentLoader.FromRepository();
        // The empty Hashtable stands for the environment variables, so the outcome does not depend
        // on the machine that runs the test.
        Assert.False(BuildSettings.Load(content, [], new Hashtable()).Develop);
        Assert.True(BuildSettings.Load(content, ["--develop"], new Hashtable()).Develop);
        Assert.True(BuildSettings.Load(content, [], new Hashtable { ["VOREL_DEVELOP"] = "1" }).Develop);
        var s = BuildSettings.Load(content, [], new Hashtable());
        Assert.StartsWith("https://", s.LocalApiUrl);
        Assert.StartsWith("https://", s.DevelopStatusUrl);
        Assert.Equal("https://127.0.0.1:5555" + BuildSettings.DevelopStatusPath, s.WithLocalServer("https://127.0.0.1:5555", "/tmp/r.cer").DevelopStatusUrl);
    }
}

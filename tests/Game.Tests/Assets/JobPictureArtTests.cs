using System.Text.Json;
using System.Text.Json.Nodes;
using Platform;
using Vorel.AssetPacker;
using Jobs = Asset.JobLoader;

namespace Game.Tests.Assets;

/// <summary>Every job the built-in server can hand a player has each of its pictures from the packer, so no screen shows an empty place.</summary>
public class JobPictureArtTests
{
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // The enemy atlas belongs to enemies, and the smooth movie has no bundle of its own.
    private static readonly Jobs.Type[] Kinds = Enum.GetValues<Jobs.Type>().Where(t => t is not Jobs.Type.SMEnemyAtlas and not Jobs.Type.SmoothMovie).ToArray();

    [Fact]
    public void Every_job_of_the_server_has_a_bundle_of_each_picture_kind()
    {
        var content = ContentLoader.FromRepository().Root;
        var party = Path.GetFullPath(Path.Combine(content, "..", "tools", "TestServer", "fixtures", "master_data", "party.json"));
        var textures = JsonNode.Parse(File.ReadAllText(party), documentOptions: Lenient)!["jobs"]!.AsArray()
            .Select(j => j!["texture_id"]!.GetValue<int>()).Distinct().Order().ToList();
        var packed = Packer.Pack(content).Bundles.Select(b => b.Name).ToHashSet(StringComparer.Ordinal);
        Assert.Contains(3, textures);
        var missing = textures.SelectMany(id => Kinds.Select(kind => Jobs.BundleOf(new(kind, id))))
            .Where(name => name is not null && !packed.Contains(name)).ToList();
        Assert.Empty(missing);
    }
}

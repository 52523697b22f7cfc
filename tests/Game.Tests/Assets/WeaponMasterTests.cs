using Platform;
using Vorel.AssetPacker;

namespace Game.Tests.Assets;

/// <summary>
/// content/master/weapons.json is the one weapon table: the icon atlas draws its types and elements, and the battle
/// fixtures (which the developer entry and the benchmarks fight without a server) name each girl as it does.
/// </summary>
public sealed class WeaponMasterTests
{
    private static readonly ContentLoader Content = ContentLoader.FromRepository();

    [Fact]
    public void Every_girl_of_every_battle_fixture_has_the_masters_name_type_and_element()
    {
        var master = WeaponMaster.Load(Content.Root)["weapons"]!.AsArray().Select(w => w!.AsObject())
            .ToDictionary(w => w["id"]!.GetValue<int>(), w => (w["name"]!.GetValue<string>(), w["weapon_type_id"]!.GetValue<int>(), w["element_id"]!.GetValue<int>()));
        var files = Content.List("battles", ".json").Where(f => f.Count(c => c == '/') == 1).ToList();
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var (_, session) = BattleEngine.BattleFixtures.Parse(Content.ReadText(file), file);
            foreach (var girl in session.user_deck!.user_weapons!)
            {
                var w = girl!.weapon!;
                Assert.True(master.TryGetValue(w.id, out var known), $"{file}: girl {w.id} is not in the weapon master");
                Assert.Equal(known, (w.name, w.weapon_type_id, w.element_id));
            }
        }
    }

    [Fact]
    public void Every_master_girls_type_and_element_has_its_icon_in_the_atlas()
    {
        var icons = Vorel.UI.IconAtlas.Load(Content, Vorel.UI.IconAtlas.ResourcePath)!.sprites.Select(s => s.Name).ToHashSet();
        foreach (var w in WeaponMaster.Load(Content.Root)["weapons"]!.AsArray())
        {
            var (id, type, element) = (w!["id"]!.GetValue<int>(), w["weapon_type_id"]!.GetValue<int>(), w["element_id"]!.GetValue<int>());
            Assert.True(icons.Contains("icon_weapon_84_" + type), $"girl {id}: no plate for type {type}");
            Assert.True(icons.Contains("icon_element_list_" + element), $"girl {id}: no disc for element {element}");
        }
    }

    [Fact]
    public void Every_master_girl_has_the_pictures_a_battle_loads_for_a_member()
    {
        // A drawn girl can lead a deck into battle: her battle stand, wounded stand and bone atlas must be packed.
        var listed = new HashSet<string>(StringComparer.Ordinal);
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in Packer.SourceFiles(Content.Root))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(Content.ReadText(file), options);
            if (!doc.RootElement.TryGetProperty("bundles", out var bundles)) continue;
            foreach (var b in bundles.EnumerateArray())
            {
                var name = b.GetProperty("name").GetString()!;
                if (!b.TryGetProperty("ids", out var ids)) listed.Add(name);
                else foreach (var id in ids.EnumerateArray()) listed.Add(name.Replace("{id}", id.GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
            }
        }
        foreach (var (id, name) in WeaponMaster.Names(WeaponMaster.Load(Content.Root), "weapons"))
            foreach (var family in new[] { "weapon-stand-battle-", "weapon-damage-battle-", "weapon-atlas-", "weapon-name-", "weapon-card-" })
                Assert.True(listed.Contains(family + id), $"{name} ({id}) has no bundle {family}{id}");
    }
}

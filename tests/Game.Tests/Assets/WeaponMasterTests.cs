/*
 * Checks the weapon table against the battle fixtures, the icon atlas and the bundle lists that
 * feed the asset packer. Each test reads the table afresh from the repository and walks its rows,
 * or the girls of each fixture, stopping at the first one that fails. The bundle and sound checks
 * go through PackedBundles and PackedSounds, which parse the packer's source JSON, so a bundle or
 * tone counts as packed once it is declared there; no packed output is opened. The static content
 * loader is the state the tests share.
 */
using Platform;
using Vorel.AssetPacker;

namespace Game.Tests.Assets;

/// <summary>
/// content/master/weapons.json is the one weapon table: the icon atlas draws its types and elements, and the battle
/// fixtures (which the developer entry and the benchmarks fight without a server) name each girl as it does, with her
/// attack type and hit effect.
/// </summary>
public sealed class WeaponMasterTests
{
    private static readonly ContentLoader Content = ContentLoader.FromRepository();

    [Fact]
    public void Every_girl_of_every_battle_fixture_has_the_masters_name_type_element_attack_type_and_hit()
    {
        // Keyed by id, so two rows with the same id make ToDictionary throw and fail the test. The
        // order of the five values must match the tuple built from each fixture girl below, since
        // the two are compared by position.
        var master = WeaponMaster.Load(Content.Root)["weapons"]!.AsArray().Select(w => w!.AsObject())
            .ToDictionary(w => w["id"]!.GetValue<int>(), w => (w["name"]!.GetValue<string>(), w["weapon_type_id"]!.GetValue<int>(), w["element_id"]!.GetValue<int>(),
                w["attack_type_id"]!.GetValue<int>(), w["attack_effect_id"]!.GetValue<int>()));
        // Keeps the files directly in the folder: battles/a.json has one slash and stays,
        // battles/x/a.json has two and is left out.
        var files = Content.List("battles", ".json").Where(f => f.Count(c => c == '/') == 1).ToList();
        // With no files the loop would check nothing and the test would pass.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var (_, session) = BattleEngine.BattleFixtures.Parse(Content.ReadText(file), file);
            foreach (var girl in session.user_deck!.user_weapons!)
            {
                var w = girl!.weapon!;
                Assert.True(master.TryGetValue(w.id, out var known), $"{file}: girl {w.id} is not in the weapon master");
                Assert.Equal(known, (w.name, w.weapon_type_id, w.element_id, w.attack_type_id, w.attack_effect_id));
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
            // Ids are joined as plain numbers without padding, so type 3 needs icon_weapon_84_3.
            Assert.True(icons.Contains("icon_weapon_84_" + type), $"girl {id}: no plate for type {type}");
            Assert.True(icons.Contains("icon_element_list_" + element), $"girl {id}: no disc for element {element}");
        }
    }

    [Fact]
    public void Every_master_girl_has_the_pictures_a_battle_loads_for_a_member()
    {
        // A drawn girl can lead a deck into battle: her battle stand, wounded stand and bone atlas must be packed.
        var listed = PackedBundles();
        // Each girl needs all five bundles: id 12 needs weapon-stand-battle-12,
        // weapon-damage-battle-12 and so on, unpadded, just as PackedBundles expands its id
        // patterns.
        foreach (var (id, name) in WeaponMaster.Names(WeaponMaster.Load(Content.Root), "weapons"))
            foreach (var family in new[] { "weapon-stand-battle-", "weapon-damage-battle-", "weapon-atlas-", "weapon-name-", "weapon-card-" })
                Assert.True(listed.Contains(family + id), $"{name} ({id}) has no bundle {family}{id}");
    }

    [Fact]
    public void Every_master_girl_has_a_named_and_packed_motion_ranks_with_icons_and_a_hit_with_its_sounds()
    {
        // The detail pages show her motion's name and rank icons, her figure moves by it; a hit plays her effect, her type's sound and her element's.
        var tables = WeaponMaster.Load(Content.Root);
        var motions = WeaponMaster.Names(tables, "attack_motions").ToDictionary(m => m.Id, m => m.Name);
        var icons = Vorel.UI.IconAtlas.Load(Content, Vorel.UI.IconAtlas.ResourcePath)!.sprites.Select(s => s.Name).ToHashSet();
        var listed = PackedBundles();
        var sounds = PackedSounds();
        // A missing elements table becomes an empty dictionary here, and the failure then comes at
        // the lookup by element_id, which throws for an unknown key.
        var elements = (tables["elements"] as System.Text.Json.Nodes.JsonArray ?? []).OfType<System.Text.Json.Nodes.JsonObject>()
            .ToDictionary(e => e["id"]!.GetValue<int>());
        foreach (var w in tables["weapons"]!.AsArray().OfType<System.Text.Json.Nodes.JsonObject>())
        {
            var id = w["id"]!.GetValue<int>();
            // A row without a motion id counts as motion 0, so it fails on the named assertion
            // below, unless the table names a motion 0, and not on a null reference.
            var motion = w["attack_motion_id"]?.GetValue<int>() ?? 0;
            Assert.True(motions.ContainsKey(motion), $"girl {id}: her attack motion has no name");
            // Her figure in battle moves by it: without its bundle the load fails (logged) and she falls back on motion 1.
            Assert.True(listed.Contains("npc-motion-" + motion), $"girl {id}: her attack motion {motion} has no bundle npc-motion-{motion}");
            // A missing rank leaves the bare prefix parameter_rank_, which is then looked up like
            // any other icon name.
            foreach (var field in new[] { "max_attack_rank", "max_defense_rank" })
                Assert.True(icons.Contains("parameter_rank_" + w[field]?.GetValue<string>()), $"girl {id}: {field} has no icon");
            var type = w["attack_type_id"]?.GetValue<int>() ?? 0;
            var se = BattleEngine.WeaponData.AttackTypeSE(type);
            // A sound number of 0 is taken as no sound for this attack type, so it fails before
            // the set is consulted.
            Assert.True(se != 0 && sounds.Contains(se), $"girl {id}: attack type {type} has no packed sound");
            var effect = w["attack_effect_id"]?.GetValue<int>() ?? 0;
            // An effect id below MinEffectID is refused even if a bundle of that number is listed.
            Assert.True(effect >= AssetLoad.EffectAnimation.MinEffectID && listed.Contains("effect-" + effect), $"girl {id}: hit effect {effect} is not packed");
            var element = elements[w["element_id"]!.GetValue<int>()];
            // A missing sound id becomes 0, which PackedSounds never holds because it keeps only
            // numbers above zero.
            foreach (var field in new[] { "normal_attack_se_id", "weak_point_attack_se_id", "pyrel_drive_se_id" })
                Assert.True(sounds.Contains(element[field]?.GetValue<int>() ?? 0), $"girl {id}: her element's {field} is not packed");
        }
    }

    private static HashSet<int> PackedSounds()
    {
        // Sound effects are packed as tones named S-001 …, the number the master data plays.
        var names = PackedAssets().Where(a => a.StartsWith("S-", StringComparison.Ordinal));
        // The text after the two-character prefix is parsed as a number, so S-012 gives 12. A tail
        // that is not a number becomes 0 and is filtered out.
        return names.Select(n => int.TryParse(n.AsSpan(2), System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0).Where(v => v > 0).ToHashSet();
    }

    /// <summary>
    /// Yields asset names lazily, reading each source file as the caller reaches it. Bundles
    /// without assets and assets without a name are skipped; repeated names are yielded again, and
    /// PackedSounds removes them with its set.
    /// </summary>
    private static IEnumerable<string> PackedAssets()
    {
        // JsonDocument throws on comments and trailing commas by default, so a source file with
        // either could not be read without these options.
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in Packer.SourceFiles(Content.Root))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(Content.ReadText(file), options);
            if (!doc.RootElement.TryGetProperty("bundles", out var bundles)) continue;
            foreach (var b in bundles.EnumerateArray())
                if (b.TryGetProperty("assets", out var assets))
                    foreach (var a in assets.EnumerateArray())
                        if (a.TryGetProperty("name", out var n) && n.GetString() is { } name) yield return name;
        }
    }

    private static HashSet<string> PackedBundles()
    {
        var listed = new HashSet<string>(StringComparer.Ordinal);
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in Packer.SourceFiles(Content.Root))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(Content.ReadText(file), options);
            if (!doc.RootElement.TryGetProperty("bundles", out var bundles)) continue;
            foreach (var b in bundles.EnumerateArray())
            {
                var name = b.GetProperty("name").GetString()!;
                // A bundle with ids stands for one bundle per id: effect-{id} with ids 2 and 7
                // lists effect-2 and effect-7, but not the pattern itself. Without ids the name is
                // listed as written.
                if (!b.TryGetProperty("ids", out var ids)) listed.Add(name);
                else foreach (var id in ids.EnumerateArray()) listed.Add(name.Replace("{id}", id.GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
            }
        }
        return listed;
    }
}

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
}

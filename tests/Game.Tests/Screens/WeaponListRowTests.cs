using Game.Tests.Shell;
using Model;
using Vorel;

namespace Game.Tests.Screens;

/// <summary>The party's weapon list: each row names its own girl, whether the reply embeds her master record or not.</summary>
public sealed class WeaponListRowTests : ShellTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_row_of_several_girls_names_its_own_girl(bool embedded)
    {
        Weapon[] masters =
        [
            new() { id = 1001, base_id = 1001, name = "炎剣フランメ" },
            new() { id = 1002, base_id = 1002, name = "水槍アクア" },
            new() { id = 1003, base_id = 1003, name = "風弓シルフ" },
            new() { id = 1010, base_id = 1010, name = "氷刃グラキエ" },
        ];
        MasterData.Set(new MasterDataSet { weapons = masters });
        var girls = masters.Select((m, i) => new UserWeapon
        {
            id = 50 + i, weapon_base_id = m.base_id, weapon_id = m.id, level = 10 + i, hp = 100, max_hp = 100, mp = 5, max_mp = 20,
            weapon = embedded ? m : null,
        }).ToArray();
        UserData.SetUserDeckData(new UserDeckData { user_weapons = girls });

        // A row finds its girl by her base id, as the list's cells do.
        int[] ids = [.. masters.Select(m => m.base_id)];
        var rows = Enumerable.Range(0, ids.Length + 1).Select(i => Party.UI.WeaponList.BaseIdAt(ids, true, i))
            .Select(id => id >= 1 ? UserData.FindUserWeaponByBaseId(id) : null).ToList();
        Assert.Null(rows[0]);
        Assert.Equal(masters.Select(m => m.name), rows.Skip(1).Select(w => w!.TryGetWeapon()?.name));
        Assert.Equal([10, 11, 12, 13], rows.Skip(1).Select(w => w!.level));
    }
}

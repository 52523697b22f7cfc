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

        var rows = masters.Select(m => Party.UI.CandidateList.Describe(Party.PairType.Weapon, m.base_id, Vorel.Sort.WeaponSort.View.Condition).Text).ToList();
        Assert.Equal(masters.Select(m => m.name), rows.Select(r => r.Split("  ")[0]));
        Assert.Equal(["Lv10", "Lv11", "Lv12", "Lv13"], rows.Select(r => r.Split("  ")[1].Split(' ')[0]));
    }
}

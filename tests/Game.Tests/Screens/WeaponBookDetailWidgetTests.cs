/*
 * Builds the profile widget from the scene JSON apart from the rest of the screen and checks what
 * it shows for a given weapon. Skilled makes the weapon, Showing wraps it in the detail data,
 * ScreenWidgets.BindRow ties that data to the widget's object, and SetUp then fills the widget, so
 * binding has to come first. The checks read the active skill rows alone.
 */
using Game.Tests.CoreUi;
using Model;
using WeaponBookDetail;
using Vorel;
using WeaponBookDetail.UI;

namespace Game.Tests.Screens;

/// <summary>The weapon book's detail widgets built alone from their scene, every widget in the slice bound to the weapon it is to show.</summary>
public sealed class WeaponBookDetailWidgetTests : WidgetTest
{
    private static WeaponBookDetailData Showing(Weapon weapon)
    {
        var data = new WeaponBookDetailData();
        data.SetWeapon(weapon.id, weapon, new WeaponDetail());
        return data;
    }

    private static Weapon Skilled(params string[] skills) => new()
    {
        id = 9001,
        max_attack = 120,
        max_break = 30,
        hit_counts = [2, 3],
        weapon_skills = [.. skills.Select((name, i) => new global::Model.WeaponSkill { id = i + 1, name = name, description = name + "の説明" })],
    };

    [Theory]
    // her skills, one "|" apart
    [InlineData("")]
    [InlineData("疾風の構え")]
    [InlineData("疾風の構え|鉄壁|会心の一撃")]
    public void The_profile_shows_a_row_for_each_skill_of_the_weapon_it_is_given_and_its_power(string names)
    {
        // Without RemoveEmptyEntries the empty case would split into one blank name and expect a
        // row instead of none.
        var skills = names.Split('|', StringSplitOptions.RemoveEmptyEntries);
        var profile = Slice<WeaponProfile>("scenes/WeaponBookDetail.json", "WeaponBookDetail/Canvas/Description/Profile");
        ScreenWidgets.BindRow(profile.GameObject, Showing(Skilled(skills)));
        profile.SetUp();
        Assert.Equal(skills, profile.Skills.Where(s => s.GameObject.ActiveSelf).Select(s => s.SkillName));
        // Caption is expected on the first active row only; with no skills both sequences are
        // empty.
        Assert.Equal(skills.Select((_, i) => i == 0), profile.Skills.Where(s => s.GameObject.ActiveSelf).Select(s => s.Caption));
        // The figure agrees with (120 + 30) × (2 + 3) = 750 from Skilled, whether she has no
        // skill, one or three.
        Assert.Equal("750", profile.Power.Text);
    }

    [Fact]
    public void Two_profiles_given_different_weapons_show_each_its_own()
    {
        var first = Slice<WeaponProfile>("scenes/WeaponBookDetail.json", "WeaponBookDetail/Canvas/Description/Profile");
        var second = Slice<WeaponProfile>("scenes/WeaponBookDetail.json", "WeaponBookDetail/Canvas/Description/Profile");
        ScreenWidgets.BindRow(first.GameObject, Showing(Skilled("疾風の構え", "鉄壁")));
        ScreenWidgets.BindRow(second.GameObject, Showing(Skilled("会心の一撃")));
        // Both are bound before either is set up, so data shared between the two would show up as
        // the same skills twice.
        first.SetUp();
        second.SetUp();
        Assert.Equal(["会心の一撃"], second.Skills.Where(s => s.GameObject.ActiveSelf).Select(s => s.SkillName));
        Assert.Equal(["疾風の構え", "鉄壁"], first.Skills.Where(s => s.GameObject.ActiveSelf).Select(s => s.SkillName));
    }
}

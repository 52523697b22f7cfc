/*
 * Builds a skill row by hand from bare widgets and checks what Setup shows on it. MakeRow creates
 * the widgets and Wire puts them into the row's private fields, since no scene file does so here.
 * The tests then call Setup with a skill and a list of loaded faces, and read visibility, mask and
 * colour from the widgets they kept.
 */
using System.Reflection;
using Model;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Game.Tests.CoreUi;

namespace Game.Tests.Screens;

/// <summary>A party skill's row: the deck's faces, masked where a position takes no part, and the grey of a skill nobody carries.</summary>
public sealed class PartySkillRowTests : WidgetTest
{
    /// <summary>
    /// Looks the field up by its exact name, so renaming a private field in the row makes every
    /// test here throw instead of failing to compile.
    /// </summary>
    private static void Wire(object component, string field, object value) =>
        component.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(component, value);

    private (Party.UI.PartySkillEffect Row, RawImage[] Faces, GameObject[] Masks) MakeRow()
    {
        var row = Make<Party.UI.PartySkillEffect>("Row");
        var rect = row.GameObject.GetComponent<RectTransform>()!;
        var faces = Enumerable.Range(1, 3).Select(i => Make<RawImage>("Face" + i, rect)).ToArray();
        // Each mask is a child of its own face, and both arrays share one order, so index i means
        // the same deck position in each.
        var masks = faces.Select(f => Make<Image>("Mask", f.RectTransform).GameObject).ToArray();
        var ticker = Make<TickerText>("Name", rect);
        // The ticker draws through a separate text widget, which must be set before Setup gives it
        // a name.
        ticker.Description = Make<Text>("Label", ticker.RectTransform);
        Wire(row, "_ownerTypeImage", Make<Image>("OwnerType", rect));
        Wire(row, "_ownerTypeName", Make<Text>("OwnerTypeName", rect));
        Wire(row, "_ownerName", Make<Text>("Owner", rect));
        Wire(row, "_skillName", ticker);
        Wire(row, "_description", Make<Text>("Description", rect));
        Wire(row, "_girls", faces);
        Wire(row, "_masks", masks);
        return (row, faces, masks);
    }

    private static RVorelTexture Face() => new VorelTexture { texture = new Texture2D(4, 4) };

    /// <summary>
    /// In the third case only two faces are loaded: the third is hidden and so needs no mask,
    /// although position 3 takes no part. In the second no position takes part, so each face is
    /// masked and the name turns grey.
    /// </summary>
    public static TheoryData<int[], int, bool[], bool[], bool> Cases => new()
    {
        // positions, faces loaded, faces shown, masks shown, grey
        { [1, 3], 3, [true, true, true], [false, true, false], false },
        { [], 3, [true, true, true], [true, true, true], true },
        { [1, 2], 2, [true, true, false], [false, false, false], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Faces_are_masked_where_a_position_takes_no_part(int[] positions, int loaded, bool[] shown, bool[] masked, bool grey)
    {
        var (row, faces, masks) = MakeRow();
        var skill = new UserDeckSkill { label_name = "魔剣", label_color = "#C04040", owner_name = "炎剣フランメ", name = "リーダーの誇り", description = "攻撃力が上がる。", positions = positions };
        // The number of faces passed can be below three; the row must cope with a shorter list.
        row.Setup(skill, [.. Enumerable.Range(0, loaded).Select(_ => Face())]);
        Assert.Equal(shown, faces.Select(f => f.Enabled).ToArray());
        Assert.Equal(masked, masks.Select(m => m.ActiveSelf).ToArray());
        Assert.Equal(grey ? Party.UI.PartySkillEffect.Inactive : Color.Black, row.GetComponentInChildren<TickerText>()!.Color);
        Assert.Equal("リーダーの誇り", row.NameShown);
    }

    [Fact]
    public void A_colour_that_does_not_parse_hides_the_owner_type()
    {
        var (row, _, _) = MakeRow();
        row.Setup(new UserDeckSkill { label_color = "not a colour", positions = [1] }, [Face()]);
        // Checks the object's own active flag, so the owner type has to be switched off itself
        // rather than through a parent.
        Assert.False(row.GameObject.Transform.Find("OwnerType")!.GameObject.ActiveSelf);
    }
}

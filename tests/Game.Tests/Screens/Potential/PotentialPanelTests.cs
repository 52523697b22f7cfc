/*
 * Loads the awakening scene from its content files and fills each panel with hand-made previews,
 * then reads back texts, colours and whether submitting is forbidden. Panel finds a panel by type
 * in the loaded scene and activates it; Setup then takes the chosen girls or job with a preview
 * result. A panel forbids its submit when a side is missing or the preview carries an error
 * message, and TabooMessage holds the reason. Calling Setup again on the same panel checks that
 * nothing from the previous preview remains.
 */
using Game.Tests.Data;
using Model;
using Platform;
using Platform.UI;
using Potential;
using Potential.UI;

namespace Game.Tests.Screens.Potential;

// The item screen's namespace Item would hide the type imported above.
using Item = global::Model.Item;

/// <summary>The awakening panels as the screen's own scene builds them, filled from previews without a server.</summary>
public sealed class PotentialPanelTests : DataTest
{
    /// <summary>
    /// First root object of the loaded scene; panels are searched for beneath it.
    /// </summary>
    private readonly GameObject _root;

    public PotentialPanelTests()
    {
        // The scene, its graph and the cut-in animator are copied before the load, so that the
        // content is in place when the scene is built.
        CopyRepositoryContent("scenes/Potential.json");
        CopyRepositoryContent("graphs/Potential.json");
        CopyRepositoryContent("animators/PotentialCutin.json");
        _root = Host.Engine.Scenes.LoadScene("Potential", LoadSceneMode.Additive).RootObjects[0];
    }

    private T Panel<T>() where T : Behaviour
    {
        // Includes inactive objects because a panel may be switched off in the scene; without that
        // the search would return null and the next line would throw.
        var panel = _root.GetComponentInChildren<T>(includeInactive: true)!;
        panel.GameObject.SetActive(true);
        return panel;
    }

    private static UserWeaponAwakenResultParameter[] Lines(int n) =>
        [.. Enumerable.Range(1, n).Select(i => new UserWeaponAwakenResultParameter { label = "L" + i, value = "V" + i })];

    /// <summary>
    /// The owned id is the base id plus 100, so a mix-up between the owned girl and her master
    /// weapon would show.
    /// </summary>
    private static UserWeapon Girl(int baseId, int extra = 0) => new() { id = baseId + 100, weapon_id = baseId, weapon_base_id = baseId, extra_mature = extra };

    [Fact]
    public void Preview_lines_grow_past_the_authored_row_and_a_shorter_preview_hides_the_rest()
    {
        var panel = Panel<AwakeWeapon>();
        panel.Setup(Girl(1), new UserWeaponConfirmAwakenResult { rest_awakening_count = 0, result_parameters = Lines(5), floating_error_message = "" });
        Assert.Equal(5, panel.Records.Count(r => r.GameObject.ActiveSelf));
        Assert.Equal(["L1", "L2", "L3", "L4", "L5"], panel.Records.Select(r => r.Label));
        // The count after awakening is one less than the rest, but not below zero: a rest of 0
        // stays 0.
        Assert.Equal("0", panel.AfterCountText);
        panel.Setup(Girl(1), new UserWeaponConfirmAwakenResult { rest_awakening_count = 1200, result_parameters = Lines(2), is_max = true, floating_error_message = "" });
        // The row objects from the longer preview are kept and the extra three are only hidden, so
        // active rows must be counted, not all rows.
        Assert.Equal(2, panel.Records.Count(r => r.GameObject.ActiveSelf));
        // 1200 minus this awakening is 1199, shown with a thousands separator.
        Assert.Equal("1,199", panel.AfterCountText);
        // The server's word alone decides: complete awakening does not forbid the submit.
        Assert.False(panel.SubmitForbidden);
    }

    /// <summary>
    /// An empty error message means the preview accepts the awakening; any other text is shown as
    /// it is.
    /// </summary>
    public static TheoryData<string?, string?, bool> Refusals => new()
    {
        { "", null, false },
        { "超過熟度が不足しています", "超過熟度が不足しています", true },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_preview_refusal_forbids_the_submit_and_becomes_its_warning(string? message, string? taboo, bool forbidden)
    {
        var panel = Panel<AwakeWeapon>();
        panel.Setup(Girl(1), new UserWeaponConfirmAwakenResult { floating_error_message = message });
        // Null and empty warnings are treated alike, as either one means there is nothing to warn
        // about.
        Assert.Equal((taboo ?? "", forbidden), (panel.TabooMessage ?? "", panel.SubmitForbidden));
        // Clearing the panel replaces the previous refusal with the message for a missing target.
        panel.Setup(null, null);
        Assert.Equal((AwakeWeapon.NoTarget, true), (panel.TabooMessage, panel.SubmitForbidden));
    }

    /// <summary>
    /// With both sides missing the source is named, and the target's message appears only when a
    /// girl is chosen without a job. The job alone still reports the missing source.
    /// </summary>
    [Theory]
    [InlineData(0, 0, AwakeJob.NoSource)]
    [InlineData(0, 1, AwakeJob.NoSource)]
    [InlineData(1, 0, AwakeJob.NoTarget)]
    [InlineData(1, 1, "")]
    public void Job_awakening_names_the_missing_girl_first(int girl, int job, string taboo)
    {
        var panel = Panel<AwakeJob>();
        // Only both sides chosen bring a preview.
        var preview = girl > 0 && job > 0
            ? new UserJobConfirmAwakenResult { floating_error_message = "", max_level_effect_label = "", before_max_level_effect_value = "1" } : null;
        panel.Setup(girl > 0 ? Girl(1, 800) : null, job > 0 ? new UserJob { id = 21, job_id = 1, max_level = 20 } : null, preview);
        Assert.Equal((taboo, taboo != ""), (panel.TabooMessage ?? "", panel.SubmitForbidden));
        // An empty label hides the bonus even when values come with it.
        Assert.False(panel.BonusShown);
    }

    /// <summary>
    /// The bonus name alone decides: when it is empty the bonus is hidden and the after value takes
    /// its other colour, although both cases have the same maturity of 400.
    /// </summary>
    [Theory]
    [InlineData("同属性伝承ボーナス", true, 255, 126, 39)]
    [InlineData("", false, 254, 74, 168)]
    public void A_tradition_bonus_shows_and_colours_the_after_maturity(string bonus, bool shown, int r, int g, int b)
    {
        var panel = Panel<Tradition>();
        panel.Setup(Girl(1, 900), Girl(2), new UserWeaponConfirmTransmitResult { bonus_name = bonus, floating_error_message = "", after_extra_mature = 400 });
        Assert.Equal(shown, panel.BonusShown);
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f), panel.AfterExtraColor);
        Assert.False(panel.SubmitForbidden);
        // With neither girl chosen the source is the one asked for first.
        panel.Setup(null, null, null);
        Assert.Equal(Tradition.NoSource, panel.TabooMessage);
    }

    /// <summary>
    /// The switch comes between 7 and 8 crystals: at 7 the list is clamped with a bottom offset of
    /// 12, at 8 it turns elastic with an offset of 95.
    /// </summary>
    [Theory]
    [InlineData(7, MovementType.Clamped, 12)]
    [InlineData(8, MovementType.Elastic, 95)]
    public void Eight_crystals_or_more_scroll_elastically_with_more_room_below(int count, MovementType movement, float bottom)
    {
        var panel = Panel<Materialization>();
        // Only the second crystal is given an error, and the value after each is ten times its
        // number, so a selection can be recognised by its text.
        var estimates = Enumerable.Range(1, count).Select(i => new UserWeaponMaterializeEstimate
        {
            after_extra_mature = 10 * i, error_message = i == 2 ? "白紙の記憶結晶が不足しています" : "", material = new Material { id = i, name = "結晶" + i },
        }).ToArray();
        panel.Setup(Girl(1, 900), new UserWeaponConfirmMaterializeResult { user_weapon_materialize_estimates = estimates, blank_material_item = new Item { name = "白紙" } });
        // Picked by object name, and Single fails if the scene has none or several of that name.
        var scroll = _root.GetComponentsInChildren<Vorel.UI.UIScrollRect>(includeInactive: true).Single(s => s.GameObject.Name == "Skills");
        Assert.Equal((movement, bottom), (scroll.MovementType, ((RectTransform)scroll.Transform).OffsetMin.Y));
        Assert.Equal(count, panel.Skills.Count(s => s.GameObject.ActiveSelf));
        // Filling the list selects nothing, so a target is still missing until a crystal is
        // tapped.
        Assert.Equal(Materialization.NoTarget, panel.TabooMessage);
        // Index 1 is the second crystal, the one with the error, so selecting it is possible but
        // brings its refusal.
        panel.BtnSelectMaterial(panel.Skills[1]);
        Assert.Equal(("白紙の記憶結晶が不足しています", true), (panel.TabooMessage, panel.SubmitForbidden));
        // The third crystal has no error: its selection clears the earlier warning and shows 10 ×
        // 3 = 30.
        panel.BtnSelectMaterial(panel.Skills[2]);
        Assert.Equal(("", false, "30"), (panel.TabooMessage, panel.SubmitForbidden, panel.AfterExtraText));
        // Selecting the third crystal releases the second, so one selection is held at a time.
        Assert.Equal([false, false, true], panel.Skills.Take(3).Select(s => s.Selected));
    }

    [Fact]
    public void Without_a_source_materialization_still_shows_the_blank_stock_and_hides_every_crystal()
    {
        var panel = Panel<Materialization>();
        // The result holds no estimates at all, and the panel must accept that null list.
        panel.Setup(null, new UserWeaponConfirmMaterializeResult { before_blank_material_quantity = 1500, blank_material_item = new Item { name = "白紙" } });
        Assert.Equal((Materialization.NoSource, true), (panel.TabooMessage, panel.SubmitForbidden));
        Assert.All(panel.Skills, s => Assert.False(s.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_cut_in_names_each_operation_and_an_unlisted_type_keeps_the_last_name()
    {
        var cutin = Panel<CutinEffect>();
        cutin.Setup(SceneType.Tradition);
        Assert.Equal("label_tradition", cutin.Label);
        // This scene type has no label of its own, so the text set by the previous Setup has to
        // survive.
        cutin.Setup(SceneType.TopMenu);
        Assert.Equal("label_tradition", cutin.Label);
        // Switching the cut-in off must also end its playing state.
        cutin.SetActive(false);
        Assert.False(cutin.IsPlaying);
    }
}

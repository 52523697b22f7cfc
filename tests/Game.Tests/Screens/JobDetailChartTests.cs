/*
 * Opens the job detail popup through StatusManager and checks its chart, level line and skill
 * rows. Show begins a fade, so the tests wait with RunUntil for a state of the popup before they
 * read it. The popup's objects are reused between showings, so the repeated openings check that
 * nothing of the previous job remains.
 */
using Model;

namespace Game.Tests.Screens;

/// <summary>The job detail popup's figures: the chart grown from the centre, the level line and the skill rows.</summary>
public sealed class JobDetailChartTests : Shell.ShellTest
{
    /// <summary>
    /// The element picks the chart's axis and the rank its length: element 1 fills index 0, element
    /// 2 fills index 5, and rank 5 gives 0.5.
    /// </summary>
    private static Job Job(int element, int rank) => new()
    {
        name = "槍兵", max_level = 20,
        job_abilities = [new JobAbility { data_type = "Element", data_id = element, ability_rank = new AbilityRank { rank = rank } }],
    };

    /// <summary>
    /// Searches anew at each use; Single throws unless exactly one canvas is named Values.
    /// </summary>
    private static PrimitiveUI.PrimitiveCanvas Shape => JobStatus.StatusManager.Instance!.Canvas.GameObject
        .GetComponentsInChildren<PrimitiveUI.PrimitiveCanvas>().Single(g => g.GameObject.Name == "Values");

    [Fact]
    public void The_chart_grows_over_its_time_to_the_values_and_a_second_opening_starts_again_from_the_centre()
    {
        JobStatus.StatusManager.Show(Job(1, 5));
        // The chart grows once the popup has faded in.
        RunUntil(() => JobStatus.StatusManager.Instance?.Canvas.Parameter.ChartGrowing == true, "the popup faded in");
        var panel = JobStatus.StatusManager.Instance!.Canvas.Parameter;
        // ChartPoints holds the targets at once, while ChartRatePiints holds the values on their
        // way there, so right after the fade the second is still below 0.5.
        Assert.Equal([0.5f, 0, 0, 0, 0, 0], panel.ChartPoints);
        Assert.True(panel.ChartRatePiints[0] < 0.5f);
        Host.StepSeconds(JobStatus.UI.JobParameter.ChartSeconds / 2);
        // Half way through, the value must lie strictly between start and target; the wide range
        // ties the test to no exact curve.
        Assert.InRange(panel.ChartRatePiints[0], 0.05f, 0.49f);
        // This brings the total to one and a half times the duration, so the value must also stop
        // at its target.
        Host.StepSeconds(JobStatus.UI.JobParameter.ChartSeconds);
        Assert.Equal(0.5f, panel.ChartRatePiints[0], 4);
        // The chart stays a single shape however many frames its growth took.
        Assert.Equal(1, Shape.ShapeCount);

        // Closed and opened on water: fire drops to 0 at once and water grows from the centre.
        JobStatus.StatusManager.Close();
        JobStatus.StatusManager.Show(Job(2, 5));
        // Waiting for index 5 as well makes sure the second job's values are in before they are
        // compared.
        RunUntil(() => panel.ChartGrowing && panel.ChartPoints[5] > 0, "the second opening faded in");
        Assert.Equal([0, 0, 0, 0, 0, 0.5f], panel.ChartPoints);
        Assert.Equal(0f, panel.ChartRatePiints[0]);
        Assert.True(panel.ChartRatePiints[5] < 0.5f);
        Host.StepSeconds(JobStatus.UI.JobParameter.ChartSeconds + 0.1);
        Assert.Equal(0.5f, panel.ChartRatePiints[5], 4);
        Assert.Equal(1, Shape.ShapeCount);
    }

    private static JobSkill Skill(string name) => new() { name = name, description = name + "の効果", displayable = true };

    /// <summary>
    /// Instance may be null until the popup exists, so it is read again after the wait.
    /// </summary>
    private JobStatus.UI.UICanvas Opened(Action show, string what)
    {
        show();
        RunUntil(() => JobStatus.StatusManager.Instance?.Canvas.IsOpened == true, what);
        return JobStatus.StatusManager.Instance!.Canvas;
    }

    /// <summary>
    /// Waits until the popup is parked, so the next opening does not begin while this one is still
    /// closing.
    /// </summary>
    private void CloseAndPark()
    {
        JobStatus.StatusManager.Close();
        RunUntil(() => JobStatus.StatusManager.Instance is { IsParked: true }, "the detail parked");
    }

    [Fact]
    public void An_owned_job_shows_its_level_and_experience_to_go_a_master_job_level_1_alone_and_a_longer_skill_list_adds_rows()
    {
        var two = new Job { id = 7, name = "槍兵", max_level = 40, job_skills = [Skill("突き"), Skill("払い")] };
        var four = new Job { id = 8, name = "弓兵", max_level = 30, job_skills = [Skill("射撃"), Skill("連射"), Skill("狙撃"), Skill("曲射")] };
        // The user job carries just a job_id, so its skills are found through the master data,
        // which must be set before Show.
        Vorel.MasterData.Set(new MasterDataSet { jobs = [two, four] });

        var canvas = Opened(() => JobStatus.StatusManager.Show(new UserJob { job_id = 7, level = 12, max_level = 40, remaining_exp = 1530 }), "an owned job");
        Assert.Equal(("12", "40", "1530"), (canvas.Parameter.LevelCurrent, canvas.Parameter.LevelMaximum, canvas.Parameter.RemainingExpShown));
        Assert.Equal(2, canvas.Skill.Items.Count);
        CloseAndPark();

        canvas = Opened(() => JobStatus.StatusManager.Show(four), "a master job");
        // A master job has no progress of its own: the level is 1, the maximum is the job's 30 and
        // the experience to go is null, not 0.
        Assert.Equal(("1", "30", null), (canvas.Parameter.LevelCurrent, canvas.Parameter.LevelMaximum, canvas.Parameter.RemainingExpShown));
        // Two rows made for the longer list; only the first carries the label and its wider padding.
        Assert.Equal(4, canvas.Skill.Items.Count);
        Assert.Equal([("射撃", true, 10, 20), ("連射", false, 5, 11), ("狙撃", false, 5, 11), ("曲射", false, 5, 11)],
            canvas.Skill.Shown.Select(r => (r.SkillName, r.LabelShown, r.ItemTopPadding, r.SkillTopPadding)));
        CloseAndPark();

        // Back to the two-skill job: the rows beyond its list are hidden, not left with the other job's skills.
        canvas = Opened(() => JobStatus.StatusManager.Show(two), "the first job again");
        // Reads Shown, not Items, since Items had grown to four rows for the other job.
        Assert.Equal(["突き", "払い"], canvas.Skill.Shown.Select(r => r.SkillName));
    }
}

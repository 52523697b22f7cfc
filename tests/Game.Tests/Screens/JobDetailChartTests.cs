using Model;

namespace Game.Tests.Screens;

/// <summary>The job detail popup's chart as drawn: it grows from the centre to this opening's values.</summary>
public sealed class JobDetailChartTests : Shell.ShellTest
{
    private static Job Job(int element, int rank) => new()
    {
        name = "槍兵", max_level = 20,
        job_abilities = [new JobAbility { data_type = "Element", data_id = element, ability_rank = new AbilityRank { rank = rank } }],
    };

    private static Platform.UI.PolygonGraphic Shape => JobStatus.StatusManager.Instance!.Panel.GameObject
        .GetComponentsInChildren<Platform.UI.PolygonGraphic>().Single(g => g.GameObject.Name == "Values");

    [Fact]
    public void The_chart_grows_over_its_time_to_the_values_and_a_second_opening_starts_again_from_the_centre()
    {
        JobStatus.StatusManager.Show(Job(1, 5));
        // The chart grows once the popup has faded in.
        RunUntil(() => JobStatus.StatusManager.Instance?.Panel.ChartGrowing == true, "the popup faded in");
        var panel = JobStatus.StatusManager.Instance!.Panel;
        Assert.Equal([0.5f, 0, 0, 0, 0, 0], panel.ChartValues);
        Assert.True(panel.ChartDrawn[0] < 0.5f);
        Host.StepSeconds(JobStatus.UI.JobPanel.ChartSeconds / 2);
        Assert.InRange(panel.ChartDrawn[0], 0.05f, 0.49f);
        Host.StepSeconds(JobStatus.UI.JobPanel.ChartSeconds);
        Assert.Equal(0.5f, panel.ChartDrawn[0], 4);
        Assert.Equal(1, Shape.ShapeCount);

        // Closed and opened on water: fire drops to 0 at once and water grows from the centre.
        JobStatus.StatusManager.Close();
        JobStatus.StatusManager.Show(Job(2, 5));
        RunUntil(() => panel.ChartGrowing && panel.ChartValues[5] > 0, "the second opening faded in");
        Assert.Equal([0, 0, 0, 0, 0, 0.5f], panel.ChartValues);
        Assert.Equal(0f, panel.ChartDrawn[0]);
        Assert.True(panel.ChartDrawn[5] < 0.5f);
        Host.StepSeconds(JobStatus.UI.JobPanel.ChartSeconds + 0.1);
        Assert.Equal(0.5f, panel.ChartDrawn[5], 4);
        Assert.Equal(1, Shape.ShapeCount);
    }
}

/*
 * Checks that a paused fighter stands still and gets its clip speeds back on resume. Pause moves
 * each clip's speed into tmpPauseSpeed and sets the live speed to 0; Speed writes to that table
 * while paused, and Resume copies it back and empties it.
 */
using Platform;
using Platform.Bones;
using Platform.Hosting;
using Vorel;

namespace Game.Tests.Assets;

/// <summary>A fighter's pause: the speeds it keeps, and a speed set while paused.</summary>
public sealed class FighterBoneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static FighterBone Make()
    {
        var doc = BoneFigure.ParseFigure(ContentLoader.FromRepository().ReadText("bones/fighter.json"));
        var fighter = new GameObject("Fighter").AddComponent<FighterBone>();
        fighter.Setup(doc, null, null, null, null);
        return fighter;
    }

    [Fact]
    public void Pause_saves_every_speed_and_resume_restores_them_with_changes_made_while_paused()
    {
        var fighter = Make();
        var anim = fighter.Animation!;
        fighter.Play("wait");
        // attack1 is not the clip being played, yet its 1.5 must be saved and restored too.
        fighter.Speed("attack1", 1.5f);
        fighter.Pause();
        Assert.True(fighter.IsPause);
        Assert.All(new[] { "wait", "attack1" }, c => Assert.Equal(0f, anim[c]!.Speed));
        var t = anim["wait"]!.Time;
        _host.Step(10);
        Assert.Equal(t, anim["wait"]!.Time);

        // While paused, the new speed 2 lands in the saved table and the live speed stays 0.
        fighter.Speed("wait", 2f);
        Assert.Equal(0f, anim["wait"]!.Speed);
        fighter.Pause(); // a second pause keeps the first saved speeds
        Assert.Equal(2f, fighter.tmpPauseSpeed["wait"]);
        fighter.Resume();
        Assert.False(fighter.IsPause);
        Assert.Empty(fighter.tmpPauseSpeed);
        Assert.Equal(2f, anim["wait"]!.Speed);
        Assert.Equal(1.5f, anim["attack1"]!.Speed);
        // With the table already empty, another resume leaves the speeds as they are.
        fighter.Resume();
        Assert.Equal(2f, anim["wait"]!.Speed);
    }
}

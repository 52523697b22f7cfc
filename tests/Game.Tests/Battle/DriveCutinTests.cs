/*
 * Checks three parts of the drive's on-screen show: the whole cut-in, the member's sliding picture
 * and the glow on the drive button. Time passes only when a test moves it, through Host.Step for
 * frames or a direct Step in seconds for the glow. Components assembled by hand get their private
 * references through Set, where the prefab brings its own. The slides are enumerators, so Play
 * advances them one MoveNext per frame and returns the frame count that the timing checks use.
 */
using BattleEngine;
using BattleEngine.UI;
using Game.Tests.CoreUi;
using Platform;
using Platform.Animation;
using Platform.Hosting;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Battle;

/// <summary>
/// The drive's cut-in from its authored prefab and animator, the member's large picture sliding in and off the field,
/// and the drive button's glow, each without a battle.
/// </summary>
public sealed class DriveCutinTests : WidgetTest
{
    /// <summary>
    /// Reflection finds only a non-public instance field under exactly this name, so renaming the
    /// field in the component breaks the tests at run time, not at compile time.
    /// </summary>
    private static void Set(object target, string field, object value) =>
        target.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(target, value);

    private PyrelDriveCutin Cutin() =>
        EngineObject.Instantiate(Host.Engine.Content.LoadPrefab("PyrelDriveCutin")!, Canvas).GetComponent<PyrelDriveCutin>()!;

    [Fact]
    public void The_cut_in_plays_once_through_then_its_animation_hides_it_and_lets_the_girl_go()
    {
        var cut = Cutin();
        // Starting from an inactive object makes Play responsible for switching it on, which the
        // ActiveSelf check then proves.
        cut.SetActive(false);
        Host.Step();
        var girl = new Texture2D(4, 4);
        cut.SetTexture(girl);
        cut.SetName("天の剣");
        cut.Play();
        Assert.True(cut.IsPlaying);
        Assert.True(cut.GameObject.ActiveSelf);
        Assert.Same(girl, cut.Girl);
        Assert.Equal("天の剣", cut.DriveName);

        var frames = 0;
        while (cut.IsPlaying)
        {
            // The cap of 600 frames turns an animation that never ends into a failure instead of a
            // hang.
            Assert.True(++frames < 600, "the animation ends the cut-in");
            Host.Step();
        }
        // 1.9 s of animation at 60 frames a second, give or take the frame the event lands on.
        Assert.InRange(frames, 110, 118);
        Assert.False(cut.GameObject.ActiveSelf);
        Assert.Null(cut.Girl);

        // A second drive plays it from the top again.
        cut.Play();
        // Sixty frames are about 1 s of the 1.9 s, so it is still playing only if the animation
        // restarted rather than resuming at its end.
        Host.Step(60);
        Assert.True(cut.IsPlaying);
    }

    [Fact]
    public void A_cut_in_whose_animator_has_no_controller_ends_at_once_instead_of_holding_the_drive()
    {
        var cut = Cutin();
        cut.GetComponent<Animator>()!.RuntimeAnimatorController = null;
        cut.Play();
        Assert.False(cut.IsPlaying);
        Assert.False(cut.GameObject.ActiveSelf);
        Assert.True(Log.Contains(LogLevel.Warning, "no animator"));
    }

    private BattleWeaponGirl Girl(bool controller = true)
    {
        var image = Make<RawImage>("Girl", size: new System.Numerics.Vector2(380, 570));
        image.GameObject.AddComponent<CanvasGroup>();
        var animator = image.GameObject.AddComponent<Animator>();
        if (controller) animator.RuntimeAnimatorController = AnimatorController.Load(Host.Engine.Content, "BattleWeaponGirl");
        var girl = image.GameObject.AddComponent<BattleWeaponGirl>();
        Set(girl, "_image", image);
        Set(girl, "_animator", animator);
        Host.Step();
        return girl;
    }

    /// <summary>
    /// Counts the yields of the routine, so one that finishes on its first MoveNext gives 0.
    /// Yielded values are ignored: each costs one frame whatever it is.
    /// </summary>
    private int Play(System.Collections.IEnumerator routine)
    {
        var frames = 0;
        while (routine.MoveNext())
        {
            Assert.True(++frames < 600, "the slide never ended");
            Host.Step();
        }
        return frames;
    }

    [Fact]
    public void Her_picture_slides_in_for_the_drive_stays_then_slides_off_and_is_gone()
    {
        var girl = Girl();
        var group = girl.GetComponent<CanvasGroup>()!;
        Assert.Equal(0, group.Alpha);
        // 0.35 s in, 0.25 s out: neither ends before its state has played.
        Assert.InRange(Play(girl.PyrelIn()), 20, 26);
        Assert.Equal(1, group.Alpha, 2);
        Host.Step(30);
        Assert.Equal(1, group.Alpha, 2);
        Assert.InRange(Play(girl.PyrelOut()), 14, 20);
        Assert.Equal(0, group.Alpha, 2);
        // Off the field already, leaving again takes no time.
        Assert.InRange(Play(girl.PyrelOut()), 0, 2);
    }

    [Fact]
    public void A_picture_without_its_animator_does_not_hold_the_drive()
    {
        var girl = Girl(controller: false);
        Assert.Equal(0, Play(girl.PyrelIn()));
        Assert.Equal(0, Play(girl.PyrelOut()));
    }

    [Theory]
    [InlineData(0, 0.35)]
    [InlineData(1.5, 0.5)]
    [InlineData(3, 0.65)]
    [InlineData(4.5, 0.5)]
    [InlineData(6, 0.35)]
    public void The_drive_buttons_glow_pulses_grey_between_035_and_065_over_six_seconds(float seconds, float grey)
    {
        var image = Make<Image>("Glow");
        // The object stays inactive until _texture is set, so the glow never becomes active
        // without its image.
        image.GameObject.SetActive(false);
        var glow = image.GameObject.AddComponent<ControlGlow>();
        Set(glow, "_texture", image);
        image.GameObject.SetActive(true);
        // One step on a fresh glow covers the whole time, so the 6 s row must come back to the
        // 0.35 of the 0 s row.
        glow.Step(seconds);
        Assert.Equal(grey, image.Color.R, 3);
        Assert.Equal(image.Color.R, image.Color.B);
        Assert.Equal(1, image.Color.A);
    }
}

/*
 * Checks bone animation on a figure built from the repository's own fighter data: trigger timing,
 * queued clips, picture swaps, colours and bounds. Each test builds its own figure, plays a clip,
 * steps the host and then reads the fired events, the clips' keys or the last frame's draw
 * commands. The steps matter, since triggers fire and drawing happens only as frames pass. The
 * static content loader is shared, but it is used just to read text.
 */
using Platform.Bones;

namespace Platform.Tests.Bones;

public class BoneAnimationTests : EngineTest
{
    private static readonly ContentLoader Repo = ContentLoader.FromRepository();

    /// <summary>
    /// The autoplay flag is set on the parsed document before the build. It is off by default, so a
    /// test can attach its handlers before any clip runs.
    /// </summary>
    private static BoneAnimation Figure(bool autoPlay = false)
    {
        var doc = BoneFigure.ParseFigure(Repo.ReadText("bones/fighter.json"));
        doc.PlayAutomatically = autoPlay;
        return BoneFigure.Build(doc, "Fighter").GetComponent<BoneAnimation>()!;
    }

    /// <summary>
    /// The trigger sits at 0.5 s of clip time. At half speed a pass takes 2 s and the trigger comes
    /// at 1 s, so two seconds hold one. The event reports clip time, hence 0.5 at every speed.
    /// </summary>
    [Theory]
    [InlineData(1f, 2)]   // loop of 1 s with one trigger: twice in 2 s
    [InlineData(2f, 4)]   // at double speed each pass takes 0.5 s
    [InlineData(0.5f, 1)]
    public void A_looping_trigger_fires_once_per_pass_at_the_clip_speed(float speed, int expected)
    {
        var anim = Figure();
        var fired = new List<BoneTriggerEvent>();
        anim.RegisterUserTriggerDelegate(fired.Add);
        anim.Play("wait");
        anim.SetSpeed("wait", speed);
        Host.StepSeconds(2.0);
        Assert.Equal(expected, fired.Count);
        Assert.All(fired, e => Assert.Equal(new BoneTriggerEvent("breath", "wait", 0.5f), e));
    }

    [Fact]
    public void A_long_frame_that_wraps_several_passes_fires_each_pass()
    {
        var anim = Figure();
        var count = 0;
        anim.UserTrigger += _ => count++;
        anim.Play("wait");
        anim.SetSpeed("wait", 200f); // 3.33 passes per frame
        // Three frames cover ten passes of clip time, with triggers at 0.5, 1.5 and so on up to
        // 9.5. Comparing only the wrapped positions of two frames would miss most of them.
        Host.Step(3);
        Assert.Equal(10, count);
    }

    [Fact]
    public void A_one_shot_clip_fires_its_hit_once_then_plays_the_queued_clip()
    {
        var anim = Figure();
        var tags = new List<string>();
        anim.UserTrigger += e => tags.Add(e.Tag);
        Assert.True(anim.Play("attack1"));
        // Queuing returns the state of the waiting clip but must not interrupt the attack, which
        // is checked next.
        Assert.Same(anim["wait"], anim.CrossFadeQueued("wait"));
        Assert.True(anim.IsPlaying("attack1"));
        // The hit falls between 0.2 and 0.4 s, and by 0.7 s the attack has given way to the queued
        // clip. One more second then crosses its breath trigger once.
        Host.StepSeconds(0.2);
        Assert.Empty(tags);
        Host.StepSeconds(0.2);
        Assert.Equal(["hit"], tags);
        Host.StepSeconds(0.3);
        Assert.True(anim.IsPlaying("wait"));
        Assert.False(anim.IsPlaying("attack1"));
        Host.StepSeconds(1.0);
        Assert.Equal(["hit", "breath"], tags);
        anim.Stop();
        Assert.False(anim.IsPlaying());
        Assert.False(anim.Play("nope"));
    }

    [Fact]
    public void A_picture_swap_reaches_every_clip_and_a_missing_picture_can_hide_its_bone()
    {
        var anim = Figure();
        var npc = BoneFigure.ParseAtlas(Repo.ReadText("bones/atlases/npc_1001.json"));
        anim.Atlases.Add(npc);
        var figure = anim.FindAtlas("figure")!;
        foreach (var name in figure.PictureNames)
        {
            // Pictures without a counterpart in the new atlas hide their bone. The picture name
            // doubles as the bone name here.
            if (npc.Find(name) is null)
            {
                anim.HideBone(name);
                continue;
            }
            // This overload names no clip and so changes the keys of them all, which is why both
            // clips are checked below.
            anim.SwapTexture(name, figure, name, npc, name);
        }

        foreach (var clip in new[] { "wait", "attack1" })
        {
            anim.Play(clip);
            Host.Step();
            // A key holds its atlas name and a material index separately. Both must move together,
            // or the bone would be drawn with the old sheet's material.
            var keys = anim.Clips.Single(c => c.Name == clip).Frames.SelectMany(f => f.Keys).Where(k => k.Bone is "body" or "head").ToList();
            Assert.NotEmpty(keys);
            Assert.All(keys, k => Assert.Equal("npc_1001", k.Atlas));
            Assert.All(keys, k => Assert.Same(npc.Material, anim.Materials[k.MaterialIndex]));
            var colours = Host.Engine.Renderer.LastFrame.Commands.Select(c => c.Color.ToHex()).ToList();
            Assert.Contains("#D03050FF", colours); // the new body
            Assert.DoesNotContain("#3050D0FF", colours); // not the old one
            Assert.DoesNotContain("#2040A0FF", colours); // the arm is hidden
            Assert.Contains("#C0C0C8FF", colours); // the weapon was not touched
        }
        // The swapped keys keep their authored material index for remapping later.
        Assert.All(anim.TriggerFrames.SelectMany(f => f.Keys).Where(k => k.Bone == "body"), k => Assert.Equal(0, k.OriginalMaterialIndex));
    }

    [Fact]
    public void A_swap_in_one_clip_leaves_the_others_and_a_copy_leaves_its_template()
    {
        var template = Figure();
        var copy = EngineObject.Instantiate(template.GameObject).GetComponent<BoneAnimation>()!;
        var npc = BoneFigure.ParseAtlas(Repo.ReadText("bones/atlases/npc_1001.json"));
        copy.Atlases.Add(npc);
        // With a clip name given, only that clip's keys change; an unknown clip returns false.
        Assert.True(copy.SwapTexture("attack1", "body", copy.FindAtlas("figure")!, "body", npc, "body"));
        Assert.False(copy.SwapTexture("nope", "body", copy.FindAtlas("figure")!, "body", npc, "body"));

        string BodyAtlas(BoneAnimation a, string clip) => a.Clips.Single(c => c.Name == clip).Frames[0].Keys.Single(k => k.Bone == "body").Atlas;
        Assert.Equal("npc_1001", BodyAtlas(copy, "attack1"));
        Assert.Equal("figure", BodyAtlas(copy, "wait"));
        Assert.Equal("figure", BodyAtlas(template, "attack1"));
        Assert.DoesNotContain(template.Atlases, a => a.Name == "npc_1001");

        // The copy's atlases still draw with its listed materials, so colouring them reaches the screen.
        Assert.All(copy.Atlases.Take(2), a => Assert.Contains(a.Material, copy.Materials));
        // The template is switched off so that the frame holds draws from the copy alone.
        template.GameObject.SetActive(false);
        // Red has no green part and material colours multiply, so any green left in a draw command
        // would come from a material the call did not reach.
        copy.SetMaterialColor(Color.Red);
        copy.Play("wait");
        Host.Step();
        Assert.All(Host.Engine.Renderer.LastFrame.Commands, c => Assert.Equal(0f, c.Color.G));
    }

    [Fact]
    public void Colours_bounds_and_attachment_points()
    {
        var anim = Figure(autoPlay: true);
        anim.Transform.Position = new System.Numerics.Vector3(300, 200, 0);
        Host.Step();
        Assert.True(anim.IsPlaying("wait"));
        var renderer = anim.GetComponent<BoneMeshRenderer>()!;
        var bounds = renderer.Bounds;
        // The figure stands on its object's position: the lower edge is near the Y of 200 set
        // above, and the height extends from there.
        Assert.InRange(bounds.YMin, 199f, 201f);
        Assert.True(bounds.Height > 140f, $"bounds {bounds}");
        Assert.NotNull(anim.Transform.Find("Root/drop"));
        Assert.NotNull(anim.Transform.FindDeep("front_body"));

        // A tint shader treats grey as neutral; the mesh colour multiplies on top.
        foreach (var atlas in anim.Atlases) atlas.Material.Shader = "Unlit/Transparent Tint Color";
        anim.SetMaterialColor(Color.Gray);
        anim.SetMeshColor(new Color(1, 1, 1, 0.5f));
        Host.Step();
        // This is the old body colour, unchanged by the neutral grey, with its alpha halved to 80
        // by the mesh colour.
        Assert.Contains(Host.Engine.Renderer.LastFrame.Commands, c => c.Color.ToHex() == "#3050D080");

        // A picture put on a material at run time is drawn in place of the sheet's placeholder.
        var girl = new object();
        anim.FindAtlas("figure")!.Material.MainTexture = girl;
        Host.Step();
        // Three draws of the frame use this atlas, and each must carry the very object assigned
        // above.
        Assert.Equal(3, Host.Engine.Renderer.LastFrame.Commands.Count(c => ReferenceEquals(c.Texture, girl)));
    }
}

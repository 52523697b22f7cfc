/*
 * Builds an enemy's bone figure from the NPC template and checks how setup dresses it, then how
 * pause, tinting, playback and death act on it. Make loads the template through the host's engine
 * content, so it needs the live HeadlessHost that the test instance creates and Dispose ends. Null
 * atlases leave the template's pictures in place, while small ones built by Atlas trigger the
 * swap. The last test also opens a battle and hangs the figure on an Enemy through BoneOnly.
 */
using BattleEngine;
using Platform;
using Platform.Bones;
using Platform.Hosting;

namespace Game.Tests.Battle;

/// <summary>An enemy's bone figure from the NPC template of the battle content: dressing, materials and playback.</summary>
public sealed class EnemyBoneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Setup has run by the time this returns, so tests see the dressed figure. A null list gives a
    /// null trigger callback; otherwise each trigger event heard is appended to the list.
    /// </summary>
    private EnemyBone Make(BoneAtlas? character, BoneAtlas? weapon, List<BoneTriggerEvent>? heard = null)
    {
        var doc = BoneFigure.LoadFigure(_host.Engine.Content, "battles/figures/enemy_npc.json")!;
        var bone = new GameObject("Enemy").AddComponent<EnemyBone>();
        bone.Setup(doc, character, weapon, heard is null ? null : heard.Add);
        return bone;
    }

    /// <summary>
    /// The material takes the atlas's own name, which lets a test prove that a swapped key's
    /// material index points at the right atlas by comparing names.
    /// </summary>
    private static BoneAtlas Atlas(string name, params string[] pictures) => new()
    {
        Name = name,
        Material = new BoneMaterial { Name = name, Texture = "bones/" + name },
        Pictures = [.. pictures.Select(p => new BonePicture { Name = p })],
    };

    /// <summary>
    /// Gathers one bone's keys across the frames of all clips. Keys with an empty atlas name are
    /// skipped, because they could not match any atlas the callers expect.
    /// </summary>
    private static IEnumerable<BoneKey> Keys(BoneAnimation anim, string bone) =>
        anim.Clips.SelectMany(c => c.Frames).SelectMany(f => f.Keys).Where(k => k.Bone == bone && k.Atlas.Length > 0);

    [Fact]
    public void A_monster_keeps_its_pictures_but_its_materials_become_grey_tint_copies()
    {
        var bone = Make(null, null);
        var anim = bone.Animation!;
        Assert.Equal(["enemy_figure", "weapon_motion_0", "enemy_girl"], anim.Atlases.Select(a => a.Name));
        Assert.All(anim.Materials, m => Assert.Equal((EnemyBone.TintShader, EnemyBone.NeutralColor), (m.Shader, m.MainColor)));
        Assert.False(anim.IsBoneHidden("cape"));
        Assert.Equal("Root/drop", $"{bone.DropTransform!.Parent!.GameObject.Name}/{bone.DropTransform.GameObject.Name}");
        Assert.False(anim.PlayAutomatically);
    }

    [Fact]
    public void An_npcs_atlases_replace_the_placeholders_and_a_picture_it_lacks_is_hidden()
    {
        var character = Atlas("npc_0007", "body", "head");
        var weapon = Atlas("weapon_1001", "blade");
        var bone = Make(character, weapon);
        var anim = bone.Animation!;
        // New atlases go after the template's three, character before weapon, so the template's
        // own entries keep their positions.
        Assert.Equal(["enemy_figure", "weapon_motion_0", "enemy_girl", "npc_0007", "weapon_1001"], anim.Atlases.Select(a => a.Name));
        // The character atlas holds only body and head, so cape finds no picture in it.
        Assert.True(anim.IsBoneHidden("cape"));
        Assert.All(Keys(anim, "head"), k => Assert.Equal("npc_0007", k.Atlas));
        Assert.All(Keys(anim, "blade"), k => Assert.Equal("weapon_1001", k.Atlas));
        Assert.Equal("npc_0007", anim.Bones.Single(b => b.Name == "body").Atlas);
        // The swapped keys point at the material of their new atlas in the merged list; names stay unique.
        foreach (var k in Keys(anim, "blade")) Assert.Equal("weapon_1001", anim.Materials[k.MaterialIndex].Name);
        Assert.Equal(anim.Materials.Count, anim.Materials.Select(m => m.Name).Distinct().Count());
        Assert.All(anim.Materials, m => Assert.Equal(EnemyBone.TintShader, m.Shader));
    }

    [Fact]
    public void A_character_atlas_named_like_the_placeholder_is_added_but_not_swapped()
    {
        // This atlas lacks a cape picture, so a swap would have hidden that bone; cape staying
        // visible shows that none took place.
        var own = Atlas(EnemyBone.FigureAtlasName, "body");
        var anim = Make(own, Atlas("weapon_motion_0", "blade")).Animation!;
        // The template already has both names: nothing is added, nothing swapped, nothing hidden.
        Assert.Equal(3, anim.Atlases.Count);
        Assert.False(anim.IsBoneHidden("cape"));
        Assert.All(Keys(anim, "head"), k => Assert.Equal(EnemyBone.FigureAtlasName, k.Atlas));
    }

    [Fact]
    public void Pause_twice_then_resume_gives_back_the_first_speeds_and_the_clip_plays_its_trigger_marks()
    {
        var heard = new List<BoneTriggerEvent>();
        var bone = Make(null, null, heard);
        bone.SetScale(1.5f);
        Assert.Equal(new System.Numerics.Vector3(1.5f), bone.BoneTransform!.LocalScale);
        Assert.Equal(0.6f, bone.ClipLength("attack1"), 3);
        // The speed of 2 is saved by the first Pause. The second runs when the speed is already 0;
        // if it saved again, Resume would give back 0.
        bone.Animation!.SetSpeed("wait", 2f);
        bone.Pause();
        bone.Pause();
        Assert.True(bone.IsPause);
        Assert.Equal(0f, bone.Animation["wait"]!.Speed);
        bone.Resume();
        Assert.False(bone.IsPause);
        Assert.Equal(2f, bone.Animation["wait"]!.Speed);
        Assert.True(bone.Play("attack1"));
        // Half a second is stepped against a clip length of 0.6 s, and the mark must have been
        // heard by then.
        _host.StepSeconds(0.5);
        Assert.Contains(heard, e => e.Tag == "SM_AtkHit");
    }

    [Fact]
    public void The_girls_picture_goes_on_her_material_and_a_figure_without_one_changes_no_material()
    {
        var bone = Make(null, null);
        var picture = new object();
        bone.SetGirlTexture(picture);
        Assert.Same(picture, bone.Animation!.Materials.Single(m => m.Name == EnemyBone.GirlTextureName).MainTexture);
        bone.Animation.Materials.RemoveAll(m => m.Name == EnemyBone.GirlTextureName);
        // ToList takes the textures now; a lazy query would read them after the call and compare
        // the list with itself.
        var before = bone.Animation.Materials.Select(m => m.MainTexture).ToList();
        bone.SetGirlTexture(new object());
        Assert.Equal(before, bone.Animation.Materials.Select(m => m.MainTexture));
    }

    /// <summary>
    /// Reports nothing as playing and ignores playback calls, so the test's colour changes can only
    /// reach the figure through Bone.
    /// </summary>
    private sealed class BoneOnly(EnemyBone bone) : IEnemyFigure, IEnemyBoneFigure
    {
        public EnemyBone? Bone => bone;
        public float DeadLength => 0;
        public bool IsPlaying() => false;
        public bool IsPlaying(string clip) => false;
        public void Play(string clip) { }
        public void PlayWait() { }
        public void PlayDead() { }
        public void Pause() { }
        public void Resume() { }
        public void Inactive() { }
        public void Destroy() { }
    }

    [Fact]
    public void A_guild_monster_out_of_hp_turns_red_once_and_never_goes_down()
    {
        BattleManager.Begin(1);
        // BattleManager is static, so the battle is ended in finally, even when an assertion
        // fails, to keep it out of later tests.
        try
        {
            using var log = new LogCapture();
            var enemy = new Enemy(new EnemyData { Hp = 0, HpMax = 100, IsGuildMonster = true });
            var bone = Make(null, null);
            enemy.Figure = new BoneOnly(bone);
            enemy.DeadAction(0);
            Assert.All(bone.Animation!.Materials, m => Assert.Equal(Enemy.GuildMonsterRed, m.MainColor));
            // Puts the neutral colour back so that a second red tint would show after the next
            // DeadAction.
            bone.SetMaterialColor(EnemyBone.NeutralColor);
            enemy.DeadAction(2);
            Assert.All(bone.Animation!.Materials, m => Assert.Equal(EnemyBone.NeutralColor, m.MainColor));
            Assert.Equal((false, true), (enemy.Data.IsDown, enemy.Data.GuildMonsterColorChanged));
            Assert.Single(log.Entries, e => e.Message.Contains("set for red", StringComparison.Ordinal));
            // At 0 HP the enemy is still not down, so a troop made of it alone does not count as
            // all dead.
            Assert.False(new EnemyTroop(new TroopData(), [enemy]).IsAllDead);
        }
        finally
        {
            BattleManager.End();
        }
    }
}

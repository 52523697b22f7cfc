/*
 * Checks the plan worked out when one wave of enemies gives way to the next: the background to
 * load, the music to fetch, and the images, NPC models, weapon stands and atlases to release.
 * Short strings build the troops, and each row of the case table becomes one run that compares the
 * plan with the expected ids. A second theory puts a passive skill on the next troop and looks
 * only at the music.
 */
using BattleEngine;
using BattleEngine.Task;
using Platform.Hosting;

namespace Game.Tests.Battle;

/// <summary>What a wave change loads and releases between the cleared troop and the next.</summary>
public sealed class WaveLoadPlanTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // "7" is a drawn enemy with image 7; "n3" an enemy drawn as a character with NPC model 3, stands 30 and atlas 300.
    private static EnemyTroop Troop(int background, params string[] enemies) => new(new TroopData { Background = background },
    [
        .. enemies.Select(e => new Enemy(e[0] == 'n'
            ? new EnemyData { ImageId = 1, MotionId = 5, NpcId = int.Parse(e[1..]), WeaponTextureId = 10 * int.Parse(e[1..]), WeaponId = 100 * int.Parse(e[1..]) }
            : new EnemyData { ImageId = int.Parse(e) })),
    ]);

    public static TheoryData<string, EnemyTroop?, EnemyTroop, int?, int[], int[]> Cases() => new()
    {
        { "first wave loads its background", null, Troop(4, "7"), 4, [], [] },
        { "same background loads none", Troop(4, "7", "8"), Troop(4, "8", "9"), null, [7], [] },
        { "an image both waves use stays", Troop(4, "7"), Troop(5, "7"), 5, [], [] },
        { "character pictures go only for characters", Troop(4, "n3", "n2", "6"), Troop(4, "n2"), null, [6], [3] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_what_the_next_troop_lacks_is_released(string name, EnemyTroop? old, EnemyTroop next, int? background, int[] images, int[] npcs)
    {
        var plan = WaveLoadPlan.Make(old, next);
        // A null background means the one already shown is kept. The case name is the failure
        // message, so a broken row can be told apart.
        Assert.True(background == plan.Background, name);
        Assert.Equal(images, plan.UnloadImages);
        Assert.Equal(npcs, plan.UnloadNpcs);
        // Troop derives both weapon ids from the model, so releasing NPC 3 must also release stand
        // 30 and atlas 300, and releasing no NPC must leave both lists empty.
        Assert.Equal(npcs.Select(n => 10 * n), plan.UnloadWeaponStands);
        Assert.Equal(npcs.Select(n => 100 * n), plan.UnloadWeaponAtlases);
    }

    [Theory]
    [InlineData(12.7f, new[] { 12 })]
    [InlineData(0f, new int[0])]
    public void A_defence_music_skill_fetches_its_music_truncated(float value, int[] music)
    {
        var next = Troop(4, "7");
        // Only the next troop gets the skill, so the music can come from nowhere else. A value of
        // 0 means no music, not track 0.
        next.Enemies[0].Data.Skills.Add(new EnemySkill(1, EnemyAI.PassiveSKill.DefenseChangeBGM, value, 0, false,
            EnemyAI.ConditionType.None, 0, EnemyAI.ConditionType.None, 0));
        Assert.Equal(music, WaveLoadPlan.Make(Troop(4, "7"), next).Music);
    }
}

using BattleEngine;
using BattleEngine.UI;
using Game.Tests.CoreUi;
using Platform.UI;
using Look = BattleEngine.UI.DamageSpawner.Look;

namespace Game.Tests.Battle;

/// <summary>The damage numbers take their looks from the authored templates, one list per look.</summary>
public sealed class DamageNumberTests : WidgetTest
{
    public static TheoryData<NumberKind, DamageMarks, Look> Looks() => new()
    {
        { NumberKind.Attack, DamageMarks.None, Look.AttackNormal },
        { NumberKind.Attack, DamageMarks.Strong | DamageMarks.Critical, Look.AttackStrongRed },
        { NumberKind.Attack, DamageMarks.Weak, Look.AttackWeak },
        { NumberKind.Attack, DamageMarks.Break, Look.BreakNormal },
        { NumberKind.Attack, DamageMarks.Break | DamageMarks.Strong, Look.BreakStrong },
        { NumberKind.Attack, DamageMarks.Break | DamageMarks.Weak, Look.BreakWeak },
        { NumberKind.Damage, DamageMarks.None, Look.Guard },
        { NumberKind.Heal, DamageMarks.None, Look.Heal },
        { NumberKind.Support, DamageMarks.None, Look.Support },
        { NumberKind.Miss, DamageMarks.None, Look.Miss },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Each_number_is_a_copy_of_its_looks_template_with_the_badges_its_marks_ask_for(NumberKind kind, DamageMarks marks, Look look)
    {
        Assert.Equal(look, DamageSpawner.LookOf(kind, marks));
        var spawner = new DamageSpawner(Canvas);
        spawner.Spawn("12345", System.Numerics.Vector2.Zero, kind, marks);
        var label = Canvas.Find(look + "0")!.GameObject;
        var template = Canvas.Find("DamageNumbers(Clone)/" + look) ?? Canvas.Find("DamageNumbers/" + look);
        Assert.NotNull(template);
        Assert.Equal(template!.GameObject.GetComponent<Text>()!.Color, label.GetComponent<Text>()!.Color);
        Assert.Equal(template.GameObject.GetComponent<Text>()!.FontSize, label.GetComponent<Text>()!.FontSize);
        Assert.Equal(look == Look.Miss ? "MISS" : kind == NumberKind.Heal ? "+12,345" : "12,345", label.GetComponent<Text>()!.Value);
        Assert.Equal(marks.HasFlag(DamageMarks.Critical), label.BadgeShown("Critical"));
        Host.StepSeconds(1);
        Assert.False(label.ActiveSelf, "it frees itself once it has risen");
        spawner.Spawn("7", System.Numerics.Vector2.Zero, kind, marks);
        Assert.Equal(1, spawner.Count);
    }

    [Theory]
    [InlineData(-315f, "12345", -1)]
    [InlineData(-315f, "3000000000", -1)]
    [InlineData(315f, "12345", 1)]
    [InlineData(0f, "12345", 0)]
    public void A_label_is_kept_inside_the_layers_rectangle_and_a_limit_break_label_20_further_from_the_left(float x, string raw, int side)
    {
        var spawner = new DamageSpawner(Canvas);
        spawner.Spawn(raw, new System.Numerics.Vector2(x, 100), NumberKind.Attack);
        var label = Canvas.Find("AttackNormal0")!.GameObject.RectTransform!;
        var r = Canvas.Rect;
        var h = label.SizeDelta.X / 2;
        var limit = raw.Length > 9;
        Assert.Equal(limit, label.GameObject.BadgeShown("DamageLimitBreak"));
        var expected = side switch { -1 => r.X + h + (limit ? 20 : 0), 1 => r.X + r.Width - h, _ => x };
        Assert.Equal(expected, label.AnchoredPosition.X, 2);
    }

    [Fact]
    public void The_prewarm_makes_each_looks_labels_one_a_frame_and_hides_them_all()
    {
        var spawner = new DamageSpawner(Canvas);
        var prewarm = spawner.LoadDefault();
        var frames = 0;
        while (prewarm.MoveNext()) frames++;
        Assert.Equal(Enum.GetValues<Look>().Sum(DamageSpawner.PrewarmCount), spawner.Count);
        Assert.Equal(16, frames);
        Assert.Empty(spawner.Shown);
        // Sixteen numbers at once: the fifteen idle labels, then one more.
        for (var i = 0; i < 16; i++) spawner.Spawn("5", System.Numerics.Vector2.Zero, NumberKind.Attack);
        Assert.Equal(16, spawner.Shown.Count());
        Assert.Equal(Enum.GetValues<Look>().Sum(DamageSpawner.PrewarmCount) + 1, spawner.Count);
    }
}

internal static class LabelBadges
{
    public static bool BadgeShown(this Platform.GameObject label, string badge) => label.Transform.Find(badge)?.GameObject.ActiveSelf == true;
}

using BattleEngine;
using BattleEngine.UI;
using Game.Tests.CoreUi;
using Platform.UI;
using Look = BattleEngine.UI.DamageSpawner.Look;

namespace Game.Tests.Battle;

/// <summary>The damage numbers take their looks from the authored templates, one list per look.</summary>
public sealed class DamageNumberTests : WidgetTest
{
    // The battle scene's layer: the prefab over the whole canvas.
    private DamageSpawner Layer()
    {
        var layer = Platform.EngineObject.Instantiate(Platform.Engine.Current.Content.LoadPrefab(DamageSpawner.PrefabName)!, Canvas);
        return layer.GetComponent<DamageSpawner>()!;
    }

    private static readonly int Templates = Enum.GetValues<Look>().Length;

    public static TheoryData<NumberKind, DamageMarks, Look> Looks() => new()
    {
        { NumberKind.Attack, DamageMarks.None, Look.AttackNormal },
        { NumberKind.Attack, DamageMarks.Strong | DamageMarks.Critical, Look.AttackStrongRed },
        { NumberKind.Attack, DamageMarks.Weak, Look.AttackWeak },
        { NumberKind.Attack, DamageMarks.Break, Look.BreakNormal },
        { NumberKind.Attack, DamageMarks.Break | DamageMarks.Strong, Look.BreakStrong },
        { NumberKind.Attack, DamageMarks.Break | DamageMarks.Weak, Look.BreakWeak },
        // A member's own damage: guarded in the guard look, else by the enemy's element, its badges kept.
        { NumberKind.Damage, DamageMarks.Guard | DamageMarks.Strong, Look.Guard },
        { NumberKind.Damage, DamageMarks.None, Look.AttackNormal },
        { NumberKind.Damage, DamageMarks.Strong | DamageMarks.Deflect, Look.AttackStrongRed },
        { NumberKind.Damage, DamageMarks.Weak | DamageMarks.Critical, Look.AttackWeak },
        { NumberKind.Heal, DamageMarks.None, Look.Heal },
        { NumberKind.Support, DamageMarks.None, Look.Support },
        { NumberKind.Miss, DamageMarks.None, Look.Miss },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Each_number_is_a_copy_of_its_looks_template_with_the_badges_its_marks_ask_for(NumberKind kind, DamageMarks marks, Look look)
    {
        Assert.Equal(look, DamageSpawner.LookOf(kind, marks));
        var spawner = Layer();
        spawner.Spawn("12345", System.Numerics.Vector2.Zero, kind, marks);
        var template = spawner.Labels(look)[0];
        var label = spawner.Labels(look)[^1].GameObject;
        Assert.Equal(look + "0", label.Name);
        Assert.Equal(template!.GameObject.GetComponent<Text>()!.Color, label.GetComponent<Text>()!.Color);
        Assert.Equal(template.GameObject.GetComponent<Text>()!.FontSize, label.GetComponent<Text>()!.FontSize);
        Assert.Equal(look == Look.Miss ? "MISS" : "12,345", label.GetComponent<Text>()!.Value);
        Assert.Equal(marks.HasFlag(DamageMarks.Critical), label.BadgeShown("Critical"));
        Host.StepSeconds(1);
        Assert.False(label.ActiveSelf, "it frees itself once it has risen");
        spawner.Spawn("7", System.Numerics.Vector2.Zero, kind, marks);
        Assert.Equal(Templates + 1, spawner.Count);
    }

    [Theory]
    [InlineData(-315f, "12345", -1)]
    [InlineData(-315f, "3000000000", -1)]
    [InlineData(315f, "12345", 1)]
    [InlineData(0f, "12345", 0)]
    public void A_label_is_kept_inside_the_layers_rectangle_and_a_limit_break_label_20_further_from_the_left(float x, string raw, int side)
    {
        var spawner = Layer();
        spawner.Spawn(raw, new System.Numerics.Vector2(x, 100), NumberKind.Attack);
        var label = spawner.Labels(Look.AttackNormal)[^1].Trans;
        var r = spawner.RectTransform.Rect;
        var h = label.SizeDelta.X / 2;
        var limit = raw.Length > 9;
        Assert.Equal(limit, label.GameObject.BadgeShown("DamageLimitBreak"));
        var expected = side switch { -1 => r.X + h + (limit ? 20 : 0), 1 => r.X + r.Width - h, _ => x };
        Assert.Equal(expected, label.AnchoredPosition.X, 2);
    }

    [Fact]
    public void The_prewarm_makes_each_looks_labels_one_a_frame_and_hides_them_all()
    {
        var spawner = Layer();
        var prewarm = spawner.LoadDefault();
        var frames = 0;
        var group = spawner.GameObject.GetComponent<Platform.UI.CanvasGroup>()!;
        while (prewarm.MoveNext())
        {
            // The shown templates never draw while the copies are made.
            Assert.Equal(0f, group.Alpha);
            frames++;
        }
        Assert.Equal(1f, group.Alpha);
        // Each list: its template and its copies, all hidden.
        Assert.Equal(Enum.GetValues<Look>().Sum(DamageSpawner.PrewarmCount) + Templates, spawner.Count);
        Assert.All(Enum.GetValues<Look>(), l => Assert.Equal(DamageSpawner.PrewarmCount(l) + 1, spawner.Labels(l).Count));
        Assert.Equal(16, frames);
        Assert.Empty(spawner.Shown);
        // Seventeen numbers at once (side by side: on one spot only a few stand stacked): the sixteen idle labels, then
        // one more; idle labels are taken in list order.
        for (var i = 0; i < 17; i++) spawner.Spawn("5", new System.Numerics.Vector2(-280 + i * 35, 0), NumberKind.Attack);
        Assert.Equal(17, spawner.Shown.Count());
        Assert.Equal(17, spawner.Labels(Look.AttackNormal).Count);
        Assert.Equal(Enum.GetValues<Look>().Sum(DamageSpawner.PrewarmCount) + Templates + 1, spawner.Count);
    }

    public static TheoryData<NumberKind, string, bool> LimitMarks => new()
    {
        // Past the 32-bit range: the mark, unless it is the party's own damage or a heal or support number.
        { NumberKind.Attack, "3000000000", true },
        { NumberKind.Damage, "3000000000", false },
        { NumberKind.Heal, "3000000000", false },
        { NumberKind.Support, "3000000000", false },
        { NumberKind.Attack, "2147483647", false },
        // Not a number: shown as it is, never marked.
        { NumberKind.Attack, "9999999999x", false },
    };

    [Theory]
    [MemberData(nameof(LimitMarks))]
    public void Only_an_attack_past_the_32_bit_range_carries_the_limit_break_mark(NumberKind kind, string raw, bool marked)
    {
        var spawner = Layer();
        spawner.Spawn(raw, System.Numerics.Vector2.Zero, kind);
        var label = spawner.Labels(DamageSpawner.LookOf(kind, DamageMarks.None))[^1];
        Assert.Equal(marked, label.GameObject.BadgeShown("DamageLimitBreak"));
        Assert.Equal(long.TryParse(raw, out var v) ? v.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture) : raw, label.Label!.Value);
    }

    [Fact]
    public void Numbers_landing_on_one_spot_stack_clear_of_those_still_rising_and_the_spot_is_free_again_once_they_have_gone()
    {
        var spawner = Layer();
        var spot = new System.Numerics.Vector2(40, 0);
        var hits = new[] { ("1000", NumberKind.Attack), ("991", NumberKind.Attack), ("28", NumberKind.Attack), ("5", NumberKind.Heal), ("1000", NumberKind.Attack) };
        for (var i = 0; i < hits.Length; i++)
        {
            spawner.Spawn(hits[i].Item1, spot + new System.Numerics.Vector2(i * 6, 0), hits[i].Item2);
            Host.StepSeconds(0.1f);
        }
        // Each is checked against the others over the whole of both rises, as they move on.
        NoneCrossWhileRising(spawner);
        Host.StepSeconds(1.5f);
        spawner.Spawn("7", spot, NumberKind.Attack);
        Host.StepSeconds(0.05f);
        var y = spawner.Labels(Look.AttackNormal).Single(l => l.IsPlaying).Trans.AnchoredPosition.Y;
        Assert.InRange(y, spot.Y, spot.Y + DamageText.Rise);
        // A burst on one spot stands a few high; past that the newest takes the place of the one it would cover.
        for (var i = 0; i < 6; i++) spawner.Spawn("1000", spot, NumberKind.Attack);
        Assert.Equal(DamageSpawner.MaxStack + 1, spawner.Labels(Look.AttackNormal).Count(l => l.GameObject.ActiveSelf && l.IsPlaying));
    }

    public static TheoryData<NumberKind, float, float, bool> RisingIntoAnother => new()
    {
        // The co-op walk's case: a hit lands just under a friend's support number near the top of its rise.
        { NumberKind.Support, 0.5f, -22, true },
        // Just under a number that has only begun to rise.
        { NumberKind.Attack, 0.1f, -45, true },
        // Far enough under that its own rise ends below the other: it keeps its spot.
        { NumberKind.Attack, 0.5f, -70, false },
    };

    [Theory]
    [MemberData(nameof(RisingIntoAnother))]
    public void A_number_landing_under_one_still_rising_stands_clear_of_it_for_its_own_way_up(NumberKind first, float later, float below, bool moved)
    {
        var spawner = Layer();
        var spot = new System.Numerics.Vector2(40, 0);
        spawner.Spawn("120", spot, first);
        Host.StepSeconds(later);
        var at = spot + new System.Numerics.Vector2(-30, below);
        spawner.Spawn("293", at, NumberKind.Attack);
        var hit = spawner.Labels(Look.AttackNormal).Single(l => l.GameObject.ActiveSelf && l.Label!.Value == "293");
        Assert.Equal(moved, hit.Trans.AnchoredPosition.Y > at.Y);
        NoneCrossWhileRising(spawner);
    }

    [Theory]
    [InlineData(DamageMarks.Critical, "1000")]
    [InlineData(DamageMarks.Critical, "3000000000")]
    [InlineData(DamageMarks.Deflect, "1000")]
    public void A_number_over_a_hit_with_a_badge_stands_clear_of_the_badge(DamageMarks marks, string hit)
    {
        var spawner = Layer();
        var spot = new System.Numerics.Vector2(40, 0);
        // A support number from the same strike above a critical (or deflected, or limit-breaking) hit, and one under.
        spawner.Spawn(hit, spot, NumberKind.Attack, marks);
        Host.StepSeconds(0.1f);
        spawner.Spawn("250", spot, NumberKind.Support);
        NoneCrossWhileRising(spawner);
        Host.StepSeconds(1.5f);
        spawner.Spawn("250", spot, NumberKind.Support);
        Host.StepSeconds(0.1f);
        spawner.Spawn(hit, spot, NumberKind.Attack, marks);
        NoneCrossWhileRising(spawner);
    }

    // What each shown label prints, in its layer's space: its number and each badge shown with it, as wide as its word.
    private static IEnumerable<(string Text, System.Numerics.Vector2 Min, System.Numerics.Vector2 Max)> Printed(DamageText label)
    {
        var at = label.Trans.AnchoredPosition;
        yield return (label.Label!.Value, at - label.Trans.SizeDelta / 2, at + label.Trans.SizeDelta / 2);
        for (var i = 0; i < label.Trans.ChildCount; i++)
            if (label.Trans.GetChild(i) is var child && child.GameObject.ActiveSelf && child.GameObject.GetComponent<Text>() is { } word && child is Platform.RectTransform r)
            {
                var centre = at + new System.Numerics.Vector2(r.LocalPosition.X, r.LocalPosition.Y);
                var half = new System.Numerics.Vector2(word.PreferredWidth, r.SizeDelta.Y) / 2;
                yield return (word.Value, centre - half, centre + half);
            }
    }

    private void NoneCrossWhileRising(DamageSpawner spawner)
    {
        for (var step = 0; step < 8; step++)
        {
            var shown = Enum.GetValues<Look>().SelectMany(spawner.Labels).Where(l => l.GameObject.ActiveSelf && l.IsPlaying).ToList();
            for (var a = 0; a < shown.Count; a++)
                for (var b = a + 1; b < shown.Count; b++)
                    foreach (var (at, amin, amax) in Printed(shown[a]))
                        foreach (var (bt, bmin, bmax) in Printed(shown[b]))
                        {
                            var cross = amin.X < bmax.X && bmin.X < amax.X && amin.Y < bmax.Y && bmin.Y < amax.Y;
                            Assert.False(cross, $"\"{at}\" at {shown[a].Trans.AnchoredPosition} crosses \"{bt}\" at {shown[b].Trans.AnchoredPosition}");
                        }
            Host.StepSeconds(0.1f);
        }
    }

    [Fact]
    public void A_pyrel13_number_keeps_its_badge_inside_the_left_edge()
    {
        var spawner = Layer();
        spawner.SpawnAttackNormal("12345", new System.Numerics.Vector2(-400, 0), false, false, pyrel: true, selfDamage: false);
        var label = spawner.Labels(Look.AttackNormal)[^1];
        Assert.True(label.GetPyrel13Width() > 0, "the template has no Pyrel13 badge");
        var r = spawner.RectTransform.Rect;
        Assert.Equal(r.X + label.Trans.SizeDelta.X / 2 + label.GetPyrel13Width(), label.Trans.AnchoredPosition.X, 2);
        // A look without the badge counts it as no width.
        spawner.SpawnHeal("5", System.Numerics.Vector2.Zero);
        Assert.Equal(0, spawner.Labels(Look.Heal)[^1].GetPyrel13Width());
    }
}

internal static class LabelBadges
{
    public static bool BadgeShown(this Platform.GameObject label, string badge) => label.Transform.Find(badge)?.GameObject.ActiveSelf == true;
}

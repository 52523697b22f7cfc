/*
 * Hides its four optional images on waking, then lets SetBackground pick one by an exact,
 * case-sensitive match on the label and fade it in over two seconds. A label with no match, or a
 * matching slot that is null, changes nothing.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

/// <summary>The signboards behind the scenario screen's quest titles.</summary>
public class QuestNameBackground : Behaviour
{
    public Image? MainQuest { get; set; }
    public Image? SubQuest { get; set; }
    public Image? EventQuest { get; set; }
    public Image? EventQuest2 { get; set; }

    protected override void Awake()
    {
        foreach (var image in new[] { MainQuest, SubQuest, EventQuest, EventQuest2 })
            if (image is not null) image.Enabled = false;
    }

    public void SetBackground(string label)
    {
        var image = label switch
        {
            "メイン看板" => MainQuest,
            "サブ看板" => SubQuest,
            "イベント看板" => EventQuest,
            "イベント看板2" => EventQuest2,
            _ => null,
        };
        if (image is null) return;
        image.Enabled = true;
        image.Color = image.Color with { A = 0 };
        // The fade starts from the zero alpha set just above; the lambdas hold this call's own
        // image, so a later call cannot redirect them.
        var fade = Tweens.To(() => image.Color.A, a => image.Color = image.Color with { A = a }, 1f, 2f).SetUpdate(true);
        fade.OnComplete(() => image.Color = image.Color with { A = 1 });
    }
}

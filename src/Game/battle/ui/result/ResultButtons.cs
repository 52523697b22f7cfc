using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// The result buttons (prefab "ResultButtons"): skip (the rest of the result, home), the same quest again and the next quest. Each slides 20 units
/// into place while it fades in over 0.3 s; restart and next quest wear their unavailable look (dimmed) when the
/// reply offers no rematch or no next quest, or an epilogue waits, and a tap on them then explains why.
/// </summary>
public sealed class ResultEvent : Behaviour
{
    public const string PrefabName = "ResultButtons";
    public const float EntrySeconds = 0.3f;
    public const float EntryOffset = 20;

    /// <summary>The unavailable look's tint.</summary>
    public static readonly Color Unavailable = new(0.45f, 0.45f, 0.45f, 1);

    [SerializeField, Required] private Image _skipButton = null!;
    [SerializeField, Required] private Image _restartButton = null!;
    [SerializeField, Required] private Image _nextQuestButton = null!;
    [SerializeField, Required] private Text _restartLabel = null!;
    [SerializeField, Required] private Text _nextQuestLabel = null!;
    private Vector2[]? _rest;
    private Color[]? _colours;
    private Sequence? _entry;

    public Image SkipButton => _skipButton;
    public Image RestartButton => _restartButton;
    public Image NextQuestButton => _nextQuestButton;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Whether the restart and next-quest buttons wear their normal look for this offer.</summary>
    public static (bool Retry, bool NextQuest) Available(Model.RematchStatus? rematch, bool epilogue) =>
        (rematch is { enable: true } && !epilogue, rematch?.next_quests is { Length: > 0 } && !epilogue);

    /// <summary>Shows the buttons sliding in; in the tutorial only home.</summary>
    public void EnableSkip(bool offered, Model.RematchStatus? rematch, bool epilogue)
    {
        GameObject.SetActive(true);
        Image[] buttons = [_skipButton, _restartButton, _nextQuestButton];
        _rest ??= [.. buttons.Select(b => b.RectTransform.AnchoredPosition)];
        _colours ??= [.. buttons.Select(b => b.Color)];
        _restartButton.GameObject.SetActive(offered);
        _nextQuestButton.GameObject.SetActive(offered);
        var (retry, next) = Available(rematch, epilogue);
        Log.Info($"restartButton active:{(rematch?.enable ?? false ? "True" : "False")}");
        Look(_restartButton, _restartLabel, _colours[1], retry);
        Look(_nextQuestButton, _nextQuestLabel, _colours[2], next);
        Vector2[] from = [new(-EntryOffset, 0), new(0, EntryOffset), new(EntryOffset, 0)];
        _entry?.Kill();
        var sequence = Tweens.Sequence().SetUpdate(true);
        for (var i = 0; i < buttons.Length; i++)
        {
            var button = buttons[i];
            var colour = button.Color;
            button.RectTransform.AnchoredPosition = _rest[i] + from[i];
            button.Color = colour.WithAlpha(0);
            sequence.Insert(0, button.RectTransform.DOAnchorPos(_rest[i], EntrySeconds));
            sequence.Insert(0, button.DOFade(1f, EntrySeconds));
            if (button.GetComponentInChildren<Text>() is { } label)
            {
                label.Color = label.Color.WithAlpha(0);
                sequence.Insert(0, label.DOFade(1f, EntrySeconds));
            }
        }
        _entry = sequence;
    }

    private static void Look(Image button, Text label, Color colour, bool available)
    {
        button.Color = available ? colour : new Color(colour.R * Unavailable.R, colour.G * Unavailable.G, colour.B * Unavailable.B, colour.A);
        label.Color = available ? Color.White : Unavailable;
    }


    protected override void OnDestroy() => _entry?.Kill();

    // Bound in the prefab: the decisions are the result's.
    public void OnSkip() => BattleResult.Current?.OnSkip();

    public void OnRestart() => BattleResult.Current?.OnRestart();

    public void OnNextQuest() => BattleResult.Current?.OnNextQuest();
}

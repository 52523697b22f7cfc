using System.Globalization;
using Model;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel.Sort;

namespace Vorel.UI;

/// <summary>A list cell of one owned job: the panel of the chosen view, class mark, ability ranks and deck markers.</summary>
public class UserJobListItem : Behaviour
{
    private readonly DelayedPicture _stand = new();

    public Text? NameText { get; set; }
    [DistanceField] public Text? LevelText { get; set; }
    [DistanceField] public Text? SkillCount { get; set; }
    public Image? ClassIcon { get; set; }
    public Sprite?[] ClassIcons { get; set; } = [];

    /// <summary>Atlas names of the class marks by rarity, for scenes that cannot name sprites themselves.</summary>
    public string[] ClassIconNames { get; set; } = [];
    public Image?[] ElementRanks { get; set; } = [];
    public Image?[] TypeRanks { get; set; } = [];
    public RawImage? StandImage { get; set; }

    /// <summary>The standing picture's loading handle and its running fade-in.</summary>
    public RVorelTexture? StandTexture => _stand.Handle;
    public Tweener<float>? StandFade => _stand.Fade;
    public GameObject? StandLoading { get; set; }
    public GameObject? LevelObject { get; set; }
    public GameObject? NameObject { get; set; }
    public GameObject? ClassObject { get; set; }
    public GameObject? SkillObject { get; set; }
    public GameObject? ElementObject { get; set; }
    public GameObject? Type1Object { get; set; }
    public GameObject? Type2Object { get; set; }
    public GameObject?[] DeckSequences { get; set; } = [];
    public HorizontalLayoutGroup? DeckLayout { get; set; }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(UserJob userJob, RVorelTexture? texture, JobView view)
    {
        ArgumentNullException.ThrowIfNull(userJob);
        var job = userJob.TryGetJob();
        SetType(view);

        _stand.Start(StandImage, StandLoading, texture);

        if (LevelText is not null) LevelText.Value = $"{userJob.level}/{userJob.max_level}";
        if (NameText is not null) NameText.Value = job?.name ?? string.Empty;
        if (SkillCount is not null) SkillCount.Value = (job?.SkillCount() ?? 0).ToString(CultureInfo.InvariantCulture);

        if (ClassIcon is not null && ClassIcons.Length > 0)
        {
            ClassIcon.Sprite = ClassIcons[Math.Clamp((job?.rarity ?? 1) - 1, 0, ClassIcons.Length - 1)];
            if (ClassIcon.Sprite is not null) ClassIcon.SetNativeSize();
        }
        SetRanks(ElementRanks, i => job?.GetElementAbilityRank(i));
        SetRanks(TypeRanks, i => job?.GetWeaponTypeAbilityRank(i));

        var decks = userJob.UserDeckSequences();
        for (var i = 0; i < DeckSequences.Length; i++) DeckSequences[i]?.SetActive(decks.Contains(i + 1));
    }

    /// <summary>Shows the panel of <paramref name="view"/> alone and spaces the deck markers for it.</summary>
    public void SetType(JobView view)
    {
        foreach (var panel in new[] { LevelObject, NameObject, ClassObject, SkillObject, ElementObject, Type1Object, Type2Object })
            panel?.SetActive(false);
        if (DeckLayout is not null)
        {
            DeckLayout.Padding = view == JobView.None ? new RectOffset(0, 0, 0, 0) : new RectOffset(15, 15, 0, 0);
            DeckLayout.Spacing = view == JobView.None ? -5 : -20;
        }
        var shown = view switch
        {
            JobView.Level => LevelObject,
            JobView.Class => ClassObject,
            JobView.Element => ElementObject,
            JobView.Type1 => Type1Object,
            JobView.Type2 => Type2Object,
            JobView.Skill => SkillObject,
            JobView.Name => NameObject,
            _ => null,
        };
        shown?.SetActive(true);
    }

    /// <summary>The stand handed in by an owner that loads it: false while there is none yet (offer it next frame).</summary>
    public bool SetTexture(Texture? texture, bool tween) => _stand.Take(StandImage, StandLoading, texture, tween);

    protected override void Awake()
    {
        if (ClassIcons.Length == 0 && ClassIconNames.Length > 0) ClassIcons = [.. ClassIconNames.Select(IconAtlas.Find)];
    }

    protected override void Update() => _stand.Step(StandImage, StandLoading, fade: true);

    private static void SetRanks(Image?[] images, Func<int, string?> rank)
    {
        for (var i = 0; i < images.Length; i++)
        {
            if (images[i] is not { } image) continue;
            var sprite = IconAtlas.ParameterRank(rank(i + 1) ?? string.Empty);
            image.Sprite = sprite;
            image.Enabled = sprite is not null;
            if (sprite is not null) image.SetNativeSize();
        }
    }

    // The fade is kept between pictures, so it goes only with the cell.
    protected override void OnDestroy() => _stand.Kill();
}

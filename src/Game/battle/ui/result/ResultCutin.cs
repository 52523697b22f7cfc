using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace BattleEngine.UI;

/// <summary>
/// The victory cut-in behind the result pages when the stage has no background of its own: the party in ranking order,
/// the title and a curtain that opens on them. Its animator brings the girls in and raises <see cref="IsNext"/>.
/// </summary>
public sealed class ResultCutin : Behaviour
{
    public const string PrefabName = "ResultCutin";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage[] _girls = [];
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private Image _curtain = null!;

    /// <summary>The finishing animation has brought the girls in: the pages may follow.</summary>
    public bool IsNext { get; private set; }

    public int Girls => _girls.Length;

    public Animator Animator => _animator;

    public Text Title => _title;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The picture of the girl at <paramref name="place"/> of the ranking (none leaves the place empty).</summary>
    public void SetGirl(int place, Texture? texture)
    {
        if (place < 0 || place >= _girls.Length) return;
        _girls[place].Texture = texture;
        _girls[place].Enabled = texture is not null;
    }

    /// <summary>Plays "Finish" with the plain or the perfect title; <see cref="OnNext"/> ends it.</summary>
    public void PlayFinish(bool perfect)
    {
        IsNext = false;
        _title.Value = perfect ? "PERFECT!" : "VICTORY!";
        _title.GameObject.SetActive(true);
        GameObject.SetActive(true);
        _animator.Play("Finish", 0, 0);
    }

    /// <summary>The title gives way to the record banner, which says the same over the later pages.</summary>
    public void HideTitle() => _title.GameObject.SetActive(false);

    /// <summary>Animation event: the girls stand.</summary>
    public void OnNext() => IsNext = true;

    /// <summary>Fades the curtain out over <paramref name="seconds"/> (unscaled), then calls <paramref name="done"/>.</summary>
    public void OpenCurtain(float seconds, Action done)
    {
        _curtain.GameObject.SetActive(true);
        var c = _curtain.Color;
        _curtain.Color = new Color(c.R, c.G, c.B, 1);
        _curtain.DOFade(0f, seconds).SetUpdate(true).OnComplete(() =>
        {
            _curtain.GameObject.SetActive(false);
            done();
        });
    }
}

using Platform;
using Platform.Animation;

namespace GlobalMenu.UI;

/// <summary>The glint over the boosted-recovery balloon: first a second after it shows, then every <see cref="Wait"/> seconds after the last one ended.</summary>
public sealed class MpRecoveryBoostedShine : Behaviour
{
    public const string StateName = "Shine";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField] private float _wait = 2.5f;
    [SerializeField] private float _speed = 0.5f;

    private float _timer = 1f;

    public float Wait => _wait;
    public float Timer => _timer;

    protected override void OnEnable()
    {
        _animator.Play(StateName, 0, 1f);
        _timer = 1f;
    }

    protected override void Update()
    {
        if (_animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 1f) return;
        if (_timer <= 0)
        {
            _timer = _wait;
            return;
        }
        _timer -= Time.DeltaTime;
        if (_timer > 0) return;
        _animator.Speed = _speed;
        _animator.Play(StateName, 0, 0f);
    }
}

using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The climbing hero's health: every projectile that enters the hero costs a point; at none left the hero
/// drops off the wall and the lose screen comes up. The retry puts the hero, its health and the drones back as they
/// were at that moment, or, after a death on the roof, hands over to the roof finale.</summary>
public sealed class CharacterHpClimbing : Component, IClimbingRetry
{
    public const string ProjectileTag = "Projectile";

    internal Slider? _hpSlider;
    internal CharacterClimbing? _characterClimbing;
    internal CameraClimbing? _cameraClimbing;
    internal GameObject? _playScreen;
    internal GameObject? _loseScreen;
    /// <summary>The hero's own collider, switched off while it falls.</summary>
    internal Collider? _collider;
    internal RigidBody? _rigidbody;
    internal ConfigClimbing? _config;
    internal int _hp;
    internal Vector3 _diePosition;
    internal Vector3 _dieRotation;
    internal readonly List<Vector3> _dieEnemiesPositions = new(8);

    readonly List<EnemyClimbing> _enemies = new(8);

    public int Hp => _hp;
    public Vector3 DiePosition => _diePosition;
    public IReadOnlyList<Vector3> DieEnemiesPositions => _dieEnemiesPositions;

    protected override void OnCreate()
    {
        _config ??= FindFirst<ConfigClimbing>(includeInactive: true);
        _characterClimbing ??= GetComponent<CharacterClimbing>();
        _rigidbody ??= GetComponent<RigidBody>();
        _collider ??= GetComponent<Collider>();
    }

    protected override void OnFirstFrame() => Refill();

    void Refill()
    {
        _hp = 2 * (_config?.characterHp ?? 0);
        if (_hpSlider == null) return;
        _hpSlider.Max = _hp;
        _hpSlider.Value = _hp;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(ProjectileTag)) TakeDamage();
    }

    /// <summary>One point off; the last one drops the hero. With none left nothing happens.</summary>
    public void TakeDamage()
    {
        if (_hp <= 0) return;
        _hp--;
        GameSounds.Play(Runtime, GameSound.Hit);
        if (_hpSlider != null) _hpSlider.Value = _hp;
        if (_hp == 0) Die();
    }

    /// <summary>The hero lets go of the wall: the drones stop where they are (their places kept for the retry), the
    /// joystick and the camera stop, and the lose screen comes up.</summary>
    public void Die()
    {
        var animator = _characterClimbing?.CurrentAnimator;
        animator?.SetTrigger(AnimNames.Fall);
        animator?.SetBool(AnimNames.IsFalling, true);
        _diePosition = Transform.Position;
        _dieRotation = Mathx.ToEulerDegrees(Transform.Rotation);

        _enemies.Clear();
        Runtime.FindAll(_enemies);
        var container = FindFirst<EnemiesContainerMovement>();
        if (container != null) container.Enabled = false;
        _dieEnemiesPositions.Clear();
        for (int i = 0; i < _enemies.Count; i++)
        {
            _enemies[i].Enabled = false;
            _dieEnemiesPositions.Add(_enemies[i].Transform.Position);
        }
        _enemies.Clear();

        if (_characterClimbing != null) _characterClimbing.Enabled = false;
        if (_cameraClimbing != null) _cameraClimbing.Enabled = false;
        if (_rigidbody != null) _rigidbody.UseGravity = true;
        if (_collider != null) _collider.Enabled = false;
        _playScreen?.SetActive(false);
        _loseScreen?.SetActive(true);
        Analytics.LevelFailed(Runtime);
    }

    /// <summary>The lose screen's retry: undoes the last death.</summary>
    public void Retry()
    {
        if (_characterClimbing != null && _characterClimbing.isDeadOnTheRoof)
        {
            _loseScreen?.SetActive(false);
            var finale = FindFirst<WinCutSceneClimbing>(includeInactive: true);
            if (finale != null) finale.ReviveCharacter();
            else Runtime.Log.Warn($"{this}: shot on the roof but no roof finale to revive in");
            return;
        }
        _characterClimbing?.CurrentAnimator?.SetBool(AnimNames.IsFalling, false);
        Refill();
        if (_rigidbody != null) _rigidbody.UseGravity = false;
        if (_collider != null) _collider.Enabled = true;
        if (_rigidbody != null)
        {
            _rigidbody.Position = _diePosition;
            _rigidbody.Rotation = Mathx.FromEulerDegrees(_dieRotation);
        }
        else
        {
            Transform.Position = _diePosition;
            Transform.Rotation = Mathx.FromEulerDegrees(_dieRotation);
        }

        _enemies.Clear();
        Runtime.FindAll(_enemies);
        var container = FindFirst<EnemiesContainerMovement>();
        if (container != null) container.Enabled = true;
        for (int i = 0; i < _enemies.Count; i++)
        {
            var e = _enemies[i];
            e.Enabled = true;
            // A drone that was not there at the death (none should be) stays where it is.
            if (i < _dieEnemiesPositions.Count) e.Transform.Position = _dieEnemiesPositions[i];
            e.Activate();
        }
        _enemies.Clear();

        if (_characterClimbing != null) _characterClimbing.Enabled = true;
        if (_cameraClimbing != null) _cameraClimbing.Enabled = true;
        _playScreen?.SetActive(true);
        _loseScreen?.SetActive(false);
    }
}

using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The endless city: equal blocks laid end to end; when the hero enters a block, the one it left behind
/// jumps one step ahead of the front block, and the array stays in course order.</summary>
public sealed class CityMovement : Component
{
    public CityPart[] _cityParts = Array.Empty<CityPart>();
    Vector3 _offset;

    public Vector3 Offset => _offset;
    /// <summary>Blocks moved ahead so far.</summary>
    public int Moves { get; private set; }

    protected override void OnFirstFrame()
    {
        if (_cityParts.Length >= 2) _offset = _cityParts[1].Transform.Position - _cityParts[0].Transform.Position;
        else Runtime.Log.Warn($"{this}: a city needs two blocks or more to move on; it stays put");
    }

    public void MoveCityPart(CityPart cityPart)
    {
        int n = _cityParts.Length;
        int i = -1;
        for (int k = 0; k + 1 < n; k++)
            if (_cityParts[k + 1] == cityPart) { i = k; break; }
        if (i < 0) return;
        var moved = _cityParts[i];
        moved.Transform.Position = _cityParts[n - 1].Transform.Position + _offset;
        // Everything from the entered block on steps back one place and the moved block goes last, so the array stays
        // in course order however many blocks there are (for three this is B, C, A after entering B).
        for (int k = i; k < n - 1; k++) _cityParts[k] = _cityParts[k + 1];
        _cityParts[n - 1] = moved;
        Moves++;
    }
}

/// <summary>One city block; its entrance trigger tells the city when the hero comes in.</summary>
public sealed class CityPart : Component
{
    public CityMovement? _cityMovement;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<CharacterFlying>() == null && other.AttachedRigidBody?.GetComponent<CharacterFlying>() == null) return;
        _cityMovement?.MoveCityPart(this);
    }
}

/// <summary>A boost ring: lights up when the hero passes it and stays where it is.</summary>
public sealed class RingFlying : Component
{
    public MeshRenderer? _meshRenderer;
    public Material? _activatedMaterial;
    public GameObject? _fx;

    public int Activations { get; private set; }

    protected override void OnFirstFrame()
    {
        // The burst comes alive once now, so a pass only switches it on.
        if (_fx != null && !_fx.ActiveSelf) { _fx.SetActive(true); _fx.SetActive(false); }
    }

    public void Activate()
    {
        if (_meshRenderer != null && _activatedMaterial != null) _meshRenderer.SharedMaterial = _activatedMaterial;
        if (_fx != null)
        {
            // Shown again on a second pass, so the burst plays again.
            if (_fx.ActiveSelf) _fx.SetActive(false);
            _fx.SetActive(true);
        }
        Activations++;
    }
}

/// <summary>The task panel's alert: shown 0.6 s, hidden 0.4 s, in turn, starting shown.</summary>
public sealed class TaskFlying : Component
{
    public const float ShownTime = 0.6f, HiddenTime = 0.4f;
    public GameObject? _alert;
    readonly RoutinePool<BlinkRoutine> _blink;

    public TaskFlying() => _blink = new(() => new BlinkRoutine(this));

    protected override void OnFirstFrame() => StartSequence(_blink.Get(), "AlertBlinking");

    sealed class BlinkRoutine(TaskFlying t) : Routine
    {
        protected override bool Advance(ref Wait wait)
        {
            if (Stage == 1)
            {
                t._alert?.SetActive(false);
                return Next(2, Wait.Seconds(HiddenTime), ref wait);
            }
            if (Stage == 2) t._alert?.SetActive(true);
            if (!t.IsActiveAndEnabled) return false;
            return Next(1, Wait.Seconds(ShownTime), ref wait);
        }
    }
}

/// <summary>The hold-and-release hint; <see cref="Off"/> takes it away 2 s later.</summary>
public sealed class TipHoldAndRelease : Component
{
    public const float OffDelay = 2;
    public void Off() => Destroy(GameObject, OffDelay);
}

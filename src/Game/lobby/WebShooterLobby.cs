/*
 * Shoots the web's end from the hand and redraws the rope to it each frame. Shoot resets the wave,
 * turns drawing on and launches the projectile; OnFrame then advances the strength before DrawRope
 * uses it to build the points. Clearing draw empties the rope on the next frame.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The lobby hero's web: shot from the hand at a point, drawn as a rope whose wave swells to just past
/// strength 5 and then dies down to a straight line.</summary>
public sealed class WebShooterLobby : Component
{
    public const float ProjectileSpeed = 40f;
    public const float PeakStrength = 5f;

    internal Transform? _startWebPosition;
    internal RigidBody? _webProjectile;
    internal int _quality = 24;
    internal float _velocity = 12f;
    internal float _waveCount = 3f;
    internal float _waveHeight = 0.05f;
    internal Curve _affectCurve = Curve.Line(1f, 0f);
    public bool draw;
    internal LineRenderer? _lr;

    Vector3 _currentGrapplePosition;
    Vector3 _grapplePoint;
    float _strength;
    bool _back;
    Vector3[] _points = Array.Empty<Vector3>();
    int _pointCount;

    public float Strength => _strength;
    public bool IsFading => _back;
    /// <summary>The rope's points this frame; <see cref="PointCount"/> of them are in use.</summary>
    public ReadOnlySpan<Vector3> Points => _points.AsSpan(0, _pointCount);
    public int PointCount => _pointCount;

    /// <summary>Fires the web's end at a world point.</summary>
    public void Shoot(Vector3 point)
    {
        if (_pointCount > 0) SetPointCount(0);
        _back = false;
        _strength = 0;
        draw = true;
        if (_webProjectile == null) { Runtime.Log.Warn($"{this}: no web end to shoot"); return; }
        GameSounds.Play(Runtime, GameSound.WebShot);
        // Unparented with its world pose kept, so the end flies on its own instead of following
        // the hand.
        _webProjectile.Transform.SetParent(null, keepWorld: true);
        _webProjectile.Velocity = Mathx.SafeNormalize(point - _webProjectile.Transform.Position) * ProjectileSpeed;
    }

    protected override void OnFrame()
    {
        if (!draw) { if (_pointCount > 0) SetPointCount(0); return; }
        UpdateStrength(Time.DeltaTime);
        DrawRope(Time.DeltaTime);
    }

    void UpdateStrength(float dt)
    {
        // Tested before the step, so the peak overshoots by up to one step: at velocity 12 and 0.1
        // s frames, strength goes 4.8, 6.0, then back to 4.8, down to 0.
        if (_strength > PeakStrength) _back = true;
        if (!_back) _strength += _velocity * dt;
        else if (_strength > 0) _strength = MathF.Max(0, _strength - _velocity * dt);
    }

    void DrawRope(float dt)
    {
        if (_webProjectile == null || _startWebPosition == null) { SetPointCount(0); return; }
        _grapplePoint = _webProjectile.Transform.Position;
        // Quality counts segments, so 24 gives 25 points; at least 1 keeps the division for t
        // valid.
        int quality = Math.Max(1, _quality);
        if (_pointCount != quality + 1)
        {
            if (_points.Length != quality + 1) _points = new Vector3[quality + 1];
            SetPointCount(quality + 1);
        }
        var s = _startWebPosition.Position;
        var d = Mathx.SafeNormalize(_grapplePoint - s);
        // Turns world up to the rope's direction so the wave swings across it; with hand and end
        // at one spot there is no direction to turn to.
        var up = d == Vector3.Zero ? Vector3.UnitY : Vector3.Transform(Vector3.UnitY, Mathx.LookRotation(d));
        _currentGrapplePosition = Mathx.Lerp(_currentGrapplePosition, _grapplePoint, dt * 100f);
        for (int i = 0; i <= quality; i++)
        {
            float t = (float)i / quality;
            // With 3 half-waves, t = 1/6 is a crest: 0.05 * 1 * 5 = 0.25 at strength 5, before the
            // curve scales it.
            float wave = _waveHeight * MathF.Sin(t * _waveCount * MathF.PI) * _strength * _affectCurve.Evaluate(t);
            _points[i] = s + (_currentGrapplePosition - s) * Mathx.Clamp01(t) + up * wave;
        }
        _lr?.SetPositions(_points.AsSpan(0, _pointCount));
    }

    void SetPointCount(int n)
    {
        _pointCount = n;
        if (_lr != null) _lr.PositionCount = n;
    }
}

/*
 * Fires the two ends of a web at a point and redraws its rope on each frame while draw is set.
 * Shoot launches end 1 and starts the rope at the hand; a later call launches end 2. The ends
 * record what they hit in WebProjectilesRigidbodies, and for a plain web
 * WebProjectile.SetupSprings then calls TieEnds, which moves the rope's start from the hand to end
 * 2. Clearing draw ends a rope: the next OnFrame hides the effects and empties the line.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Launches the two ends of a web and draws the waving rope from the hand to end 1.</summary>
public sealed class WebShooter : Component
{
    public WebProjectile? webProjectile1, webProjectile2;
    public Transform? _startWebPosition;
    public int _quality = 24;
    public float _velocity = 20;
    public float _waveCount = 3;
    public float _waveHeight = 0.08f;
    /// <summary>Wave strength along the rope: still at the hand, strongest a third of the way out, still at the end.</summary>
    public Curve _affectCurve = new Curve().Add(0f, 0f).Add(0.3f, 1f).Add(1f, 0f);
    public GameObject? _lightningFx, _fireFx, _iceFx, _blackHoleFx, _waterFx;
    public bool draw;
    public LineRenderer? _lr;

    Vector3 _currentGrapplePosition;
    Vector3 _grapplePoint;
    float _strength;
    bool _back;
    ConfigWebFighting? _config;
    GameObject? _currentWebFx;
    bool _tied;

    /// <summary>The web ties what its two ends hold: the rope runs between them from now on.</summary>
    public bool IsTied => _tied;

    public void TieEnds()
    {
        _tied = true;
        draw = true;
        OffEffects();
        _currentWebFx = null;
    }

    public float Strength => _strength;
    public Vector3 CurrentGrapplePosition => _currentGrapplePosition;

    protected override void OnCreate()
    {
        _config = FindFirst<ConfigWebFighting>(true);
        _lr ??= GetComponent<LineRenderer>();
        // DrawRope divides by _quality, so 0 would give 0/0 and a NaN point.
        if (_quality < 1) { Runtime.Log.Warn($"{this}: rope quality {_quality} raised to 1"); _quality = 1; }
    }

    /// <summary>Back in the pool: no rope, no effect, nothing under way.</summary>
    protected override void OnRecycle()
    {
        draw = false;
        // Left set, the next web would draw its rope from end 2 instead of the hand.
        _tied = false;
        _strength = 0;
        _back = false;
        _currentWebFx = null;
        _currentGrapplePosition = _grapplePoint = Vector3.Zero;
    }

    protected override void OnFrame()
    {
        if (draw)
        {
            SetStrength();
            DrawRope();
        }
        else
        {
            OffEffects();
            if (_lr != null && _lr.PositionCount != 0) _lr.PositionCount = 0;
        }
    }

    /// <summary>
    /// The wave swells once and dies: at _velocity 20 the strength passes 5 after about 0.25 s,
    /// _back latches, and it falls to 0 in about as long. It stays there until Shoot or OnRecycle
    /// clears _back.
    /// </summary>
    void SetStrength()
    {
        float step = _velocity * Time.DeltaTime;
        if (_strength > 5) _back = true;
        else if (!_back) { _strength += step; if (_strength < 0) _strength = 0; return; }
        if (_strength > 0) _strength -= step;
        if (_strength < 0) _strength = 0;
    }

    void DrawRope()
    {
        if (webProjectile1 == null || webProjectile1.Destroyed || _startWebPosition == null || _lr == null) return;
        _grapplePoint = webProjectile1.Transform.Position;
        var start = _startWebPosition.Position;
        if (_tied)
        {
            // A tie holds while both ends do; when one goes, so does the rope.
            var other = webProjectile2;
            // An inactive end counts as gone, just as a destroyed one does.
            if (other == null || other.Destroyed || !other.GameObject.ActiveInHierarchy || !webProjectile1.GameObject.ActiveInHierarchy)
            {
                draw = false;
                return;
            }
            start = other.Transform.Position;
        }
        if (_currentWebFx != null)
        {
            var t = _currentWebFx.Transform;
            t.Position = start;
            var d = _grapplePoint - start;
            if (d.LengthSquared() > 1e-8f) t.Rotation = Mathx.LookRotation(d, Vector3.UnitY);
            var ps = _currentWebFx.GetComponent<ParticleSystem>();
            if (ps != null) ps.ShapeLength = d.Length();
        }
        // Shoot empties the line, so a new rope is sized here: 24 segments need 25 points. Change
        // _quality only while the line is empty.
        if (_lr.PositionCount == 0) _lr.PositionCount = _quality + 1;
        var up = Vector3.Transform(Vector3.UnitY, Mathx.LookRotation(_grapplePoint - start, Vector3.UnitY));
        // The factor reaches 1 at frames of 10 ms or longer, so at 60 fps the drawn tip sits on
        // end 1 at once; only shorter frames make it trail.
        _currentGrapplePosition = Vector3.Lerp(_currentGrapplePosition, _grapplePoint, MathF.Min(1, 100 * Time.DeltaTime));
        for (int i = 0; i <= _quality; i++)
        {
            float d = i / (float)_quality;
            // A _waveCount of 3 gives three half-waves. Halfway along, sin(1.5π) is -1, so the
            // rope dips by 0.08 × strength × the curve's value there. The default curve is 0 at
            // both ends, which pins them.
            var p = start + (_currentGrapplePosition - start) * d
                + up * (_waveHeight * MathF.Sin(d * _waveCount * MathF.PI) * _strength * _affectCurve.Evaluate(d));
            _lr.SetPosition(i, p);
        }
    }

    /// <summary>Fires end 1 when shotCount is 1, end 2 otherwise.</summary>
    public void Shoot(Vector3 point, int shotCount, WebElement webElement)
    {
        float speed = _config?.webVelocity ?? 50;
        GameSounds.Play(Runtime, GameSound.WebShot);
        if (shotCount == 1)
        {
            if (_lr != null && _lr.PositionCount > 0) _lr.PositionCount = 0;
            _back = false;
            _strength = 0;
            draw = true;
            // ChangeCurrentFx only picks the effect and leaves it hidden; it shows from here.
            _currentWebFx?.SetActive(true);
            if (_startWebPosition != null) _currentGrapplePosition = _startWebPosition.Position;
            Launch(webProjectile1, point, speed);
            // Both ends take the element of the first shot; the webElement passed with the second
            // is not read.
            if (webProjectile1 != null) webProjectile1.currentWebElement = webElement;
            if (webProjectile2 != null) webProjectile2.currentWebElement = webElement;
        }
        else
        {
            if (webProjectile2 == null) return;
            webProjectile2.GameObject.SetActive(true);
            Launch(webProjectile2, point, speed);
        }
    }

    static void Launch(WebProjectile? end, Vector3 point, float speed)
    {
        if (end == null || end.Destroyed) return;
        var rb = end._rb;
        if (rb == null) return;
        // WebProjectile ignores collisions and flight time while its body is kinematic, so this
        // arms the end.
        rb.IsKinematic = false;
        rb.ContinuousDetection = true;
        end.Transform.SetParent(null);
        end.Transform.LookAt(point);
        rb.Rotation = end.Transform.Rotation;
        rb.Velocity = end.Transform.Forward * speed;
    }

    /// <summary>Recolours the rope and picks its effect, only while end 1 still sits in the controller.</summary>
    public void SetNewWebColor(Color color, WebElementType type)
    {
        // Effects go off before the checks, so a call that returns early still hides them but
        // keeps the rope's colour and the chosen effect.
        OffEffects();
        if (webProjectile1 == null || webProjectile1.Destroyed) return;
        if (webProjectile1.Transform.Parent != Transform.Parent && webProjectile1.Transform.Parent != Transform) return;
        if (_lr != null) { _lr.ColorStart = color; _lr.ColorEnd = color; }
        ChangeCurrentFx(type);
    }

    public void ChangeCurrentFx(WebElementType type)
    {
        OffEffects();
        _currentWebFx = type switch
        {
            WebElementType.Lightning => _lightningFx,
            WebElementType.Fire => _fireFx,
            WebElementType.Frost => _iceFx,
            WebElementType.BlackHole => _blackHoleFx,
            WebElementType.Water => _waterFx,
            _ => null,
        };
    }

    public void OffEffects()
    {
        Off(_lightningFx); Off(_fireFx); Off(_iceFx); Off(_blackHoleFx); Off(_waterFx);
    }

    static void Off(GameObject? fx)
    {
        if (fx != null && fx.ActiveSelf) fx.SetActive(false);
    }
}

/// <summary>What the two ends of one web stuck to.</summary>
public sealed class WebProjectilesRigidbodies : Component
{
    /// <summary>
    /// Slots go by landing order, not by projectile: whichever end lands first fills 1. Both ends
    /// must share this component, or the second would not find hasFirstEnd set and the web would
    /// not take effect.
    /// </summary>
    public RigidBody? webRigidbody1, webRigidbody2;
    public GameObject? web1, web2;
    /// <summary>End 1 has landed; a body of null means on something still, at <see cref="point1"/>.</summary>
    public bool hasFirstEnd;
    public Vector3 point1, point2;

    /// <summary>
    /// A leftover hasFirstEnd would make the next web's first landing count as its second and run
    /// the effect too early.
    /// </summary>
    protected override void OnRecycle()
    {
        webRigidbody1 = webRigidbody2 = null;
        web1 = web2 = null;
        hasFirstEnd = false;
        point1 = point2 = Vector3.Zero;
    }
}

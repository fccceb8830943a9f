/*
 * Builds the effects of the five web elements as templates: each lambda gets a root object and
 * hangs child particle systems on it. Child makes a system, OneShot turns it into a single burst,
 * and the lines after that set its motion, size, colour and texture. Lightning arcs and the portal
 * disc are moved frame by frame by components on the root, which restart their clocks in OnEnabled
 * so a re-enabled object plays from the beginning. Death effects do not start on enable, because
 * they need a surface to emit from first. Cocoon effects are looked up by element number, so their
 * table's order matters.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>What the elemental webs leave behind: a blast where the web held the enemy, a body that comes apart into
/// particles from its own surface (lightning, fire, frost), a splash for water and a portal for the black hole. Each
/// kind reads by its shape as well as its colour at phone size: jagged arcs, rising flames, falling shards, a spout
/// of drops, a dark swirl. The death effects emit from <see cref="ParticleSystem.ShapeRenderer"/>, which the enemy
/// points at each body part.</summary>
public static class ElementEffects
{
    /// <summary>
    /// Turns an emitter's forward axis, +Z, to point at the sky. The second argument is Z because
    /// the usual up vector, Y, would be parallel to the direction looked along. Static fields
    /// initialise from top to bottom, so keep this above the templates that use it.
    /// </summary>
    static readonly Quaternion Up = Mathx.LookRotation(Vector3.UnitY, Vector3.UnitZ);

    /// <summary>A blue-white flash, a cage of crackling arcs around the body and sparks thrown out.</summary>
    public static Template LightningBlast { get; } = new("LightningBlast", root =>
    {
        Flash(root, new Color(0.75f, 0.9f, 1f), 3.2f);
        var arcs = root.AddComponent<LightningArcs>();
        // Build needs the component attached, since it parents the lines to its transform. The
        // fields set below may come after it, because OnFrame reads them afresh at each bend.
        arcs.Build();
        arcs.radius = 1.1f;
        arcs.lift = new Vector3(0, 0.5f, 0);
        arcs.color = Color.Hex(0x5FC4FF);
        var sparks = Child(root, "Sparks", Up);
        // OneShot comes before the other settings, as it also writes Looping, Duration,
        // RateOverTime, Bursts and MaxParticles and would overwrite values set earlier.
        OneShot(sparks, 40);
        sparks.Shape = ParticleShape.Sphere; sparks.ShapeRadius = 0.4f;
        sparks.StartSpeed = new FloatRange(4, 10); sparks.GravityModifier = 0.6f; sparks.Drag = 1.2f;
        sparks.StartLifetime = new FloatRange(0.25f, 0.6f); sparks.StartSize = new FloatRange(0.08f, 0.2f);
        sparks.StartColor = Color.Hex(0x9FE0FF); sparks.StartColorMax = Color.Hex(0x3FA0FF);
        sparks.ColorOverLife = new Gradient((0f, Color.White), (1f, new Color(0.3f, 0.6f, 1f, 0)));
        sparks.Blend = ParticleBlend.Additive; sparks.Texture = EffectsTextures.Spark;
    });

    /// <summary>Sparks crackling off every body part, then the part burns out into blue motes.</summary>
    public static Template LightningDie { get; } = new("LightningDie", root =>
    {
        var crackle = SurfaceChild(root, "Crackle", 14);
        crackle.StartSpeed = new FloatRange(1.5f, 4.5f); crackle.Drag = 2;
        crackle.StartLifetime = new FloatRange(0.2f, 0.45f); crackle.StartSize = new FloatRange(0.1f, 0.22f);
        crackle.StartColor = Color.Hex(0x8FD8FF); crackle.StartColorMax = Color.Hex(0x2F7FFF);
        crackle.ColorOverLife = new Gradient((0f, Color.White), (1f, new Color(0.2f, 0.5f, 1f, 0)));
        crackle.Blend = ParticleBlend.Additive; crackle.Texture = EffectsTextures.Spark;
        var motes = SurfaceChild(root, "Motes", 10);
        motes.StartSpeed = new FloatRange(0.2f, 0.8f); motes.GravityModifier = -0.2f;
        motes.StartLifetime = new FloatRange(0.6f, 1.2f); motes.StartSize = new FloatRange(0.12f, 0.24f);
        motes.StartColor = Color.Hex(0x5FB8FF); motes.StartColorMax = Color.Hex(0xC8F0FF);
        // The motes leave by shrinking to nothing rather than by fading, so they need no colour
        // gradient.
        motes.SizeOverLife = Ramp.Linear(1, 0); motes.Blend = ParticleBlend.Additive; motes.Texture = EffectsTextures.Flare;
    });

    /// <summary>A burst of flame and smoke where the web held the enemy.</summary>
    public static Template FireBlast { get; } = new("FireBlast", root =>
    {
        Flash(root, new Color(1, 0.75f, 0.35f), 2.6f);
        var fire = Child(root, "Flames", Up);
        OneShot(fire, 18);
        fire.Shape = ParticleShape.Sphere; fire.ShapeRadius = 0.45f;
        // Negative gravity makes the flames rise, while the drag soon takes away the outward speed
        // of the burst; together they turn a ball of fire into a climbing one.
        fire.StartSpeed = new FloatRange(1, 3); fire.Drag = 2; fire.GravityModifier = -0.4f;
        fire.StartLifetime = new FloatRange(0.4f, 0.8f); fire.StartSize = new FloatRange(0.7f, 1.3f);
        fire.SizeOverLife = new Ramp((0f, 0.6f), (0.3f, 1f), (1f, 0.3f));
        fire.StartRotation = new FloatRange(0, 360); fire.RotationSpeed = new FloatRange(-90, 90);
        fire.StartColor = new Color(1, 0.85f, 0.35f); fire.StartColorMax = new Color(1, 0.45f, 0.1f);
        fire.ColorOverLife = new Gradient((0f, Color.White), (0.6f, new Color(1, 0.4f, 0.1f, 0.8f)), (1f, new Color(0.4f, 0.05f, 0, 0)));
        fire.Blend = ParticleBlend.Additive; fire.Texture = EffectsTextures.Smoke;
        var smoke = Child(root, "Smoke", Up);
        OneShot(smoke, 6);
        smoke.Shape = ParticleShape.Sphere; smoke.ShapeRadius = 0.4f;
        smoke.StartSpeed = new FloatRange(0.6f, 1.4f); smoke.GravityModifier = -0.1f; smoke.Drag = 1;
        smoke.StartLifetime = new FloatRange(1f, 1.6f); smoke.StartSize = new FloatRange(0.8f, 1.2f); smoke.SizeOverLife = Ramp.Linear(0.8f, 1.8f);
        // The smoke starts clear and is full at a fifth of its life. With lives of 1 to 1.6
        // seconds that is 0.2 to 0.32 seconds in, just as the 0.2 second flash has ended, so it
        // does not dull the flash.
        smoke.StartColor = new Color(0.2f, 0.18f, 0.18f, 0.7f); smoke.ColorOverLife = new Gradient((0f, Color.White.WithAlpha(0)), (0.2f, Color.White), (1f, Color.White.WithAlpha(0)));
        // Blend is left at its default here, unlike the flames: additive drawing can only brighten
        // what is behind it, so dark grey smoke would all but vanish.
        smoke.Texture = EffectsTextures.Smoke;
    });

    /// <summary>Flames licking up off every body part, and embers drifting away: the body burns away.</summary>
    public static Template FireDie { get; } = new("FireDie", root =>
    {
        var flames = SurfaceChild(root, "Flames", 12);
        // The pull upwards is stronger here than on the embers (-0.3) and the ash (-0.08), so the
        // three layers separate by height as the body burns.
        flames.StartSpeed = new FloatRange(0.3f, 1f); flames.GravityModifier = -0.6f;
        flames.StartLifetime = new FloatRange(0.45f, 0.9f); flames.StartSize = new FloatRange(0.3f, 0.55f);
        flames.SizeOverLife = new Ramp((0f, 0.5f), (0.3f, 1f), (1f, 0.1f)); flames.StartRotation = new FloatRange(0, 360);
        flames.StartColor = new Color(1, 0.8f, 0.3f); flames.StartColorMax = new Color(1, 0.4f, 0.08f);
        flames.ColorOverLife = new Gradient((0f, Color.White), (1f, new Color(0.8f, 0.1f, 0, 0)));
        flames.Blend = ParticleBlend.Additive; flames.Texture = EffectsTextures.Smoke;
        var embers = SurfaceChild(root, "Embers", 10);
        embers.StartSpeed = new FloatRange(0.5f, 2f); embers.GravityModifier = -0.3f; embers.Drag = 0.8f;
        embers.StartLifetime = new FloatRange(0.8f, 1.5f); embers.StartSize = new FloatRange(0.06f, 0.12f);
        embers.StartColor = new Color(1, 0.7f, 0.2f); embers.StartColorMax = new Color(1, 0.35f, 0.05f);
        embers.ColorOverLife = Gradient.FadeOut(); embers.Blend = ParticleBlend.Additive; embers.Texture = EffectsTextures.Spark;
        var ash = SurfaceChild(root, "Ash", 6);
        ash.StartSpeed = new FloatRange(0.2f, 0.6f); ash.GravityModifier = -0.08f;
        ash.StartLifetime = new FloatRange(1f, 1.8f); ash.StartSize = new FloatRange(0.25f, 0.45f); ash.SizeOverLife = Ramp.Linear(0.6f, 1.6f);
        ash.StartColor = new Color(0.15f, 0.13f, 0.13f, 0.75f);
        ash.ColorOverLife = new Gradient((0f, Color.White), (1f, Color.White.WithAlpha(0))); ash.Texture = EffectsTextures.Smoke;
    });

    /// <summary>A cold white flash, a ring of frost on the ground and a puff of icy mist.</summary>
    public static Template FrostBlast { get; } = new("FrostBlast", root =>
    {
        Flash(root, new Color(0.85f, 0.97f, 1f), 2.4f);
        var ring = Child(root, "FrostRing", Quaternion.Identity);
        OneShot(ring, 1);
        // With no speed the single particle stays put and only its size moves: 0.8 times 1 to 4.5
        // takes the ring from 0.8 to 3.6 across in half a second.
        ring.StartSpeed = 0; ring.StartLifetime = 0.5f; ring.StartSize = 0.8f; ring.SizeOverLife = Ramp.Linear(1, 4.5f);
        ring.StartColor = new Color(0.8f, 0.97f, 1f, 0.9f); ring.ColorOverLife = Gradient.FadeOut();
        ring.Blend = ParticleBlend.Additive; ring.Texture = EffectsTextures.Ring;
        var mist = Child(root, "Mist", Up);
        OneShot(mist, 10);
        mist.Shape = ParticleShape.Sphere; mist.ShapeRadius = 0.6f;
        mist.StartSpeed = new FloatRange(0.3f, 1.2f); mist.Drag = 1.5f; mist.GravityModifier = 0.05f;
        mist.StartLifetime = new FloatRange(0.8f, 1.4f); mist.StartSize = new FloatRange(0.8f, 1.3f); mist.SizeOverLife = Ramp.Linear(0.7f, 1.6f);
        mist.StartColor = new Color(0.85f, 0.97f, 1f, 0.55f);
        mist.ColorOverLife = new Gradient((0f, Color.White.WithAlpha(0)), (0.15f, Color.White), (1f, Color.White.WithAlpha(0)));
        mist.Texture = EffectsTextures.Smoke;
    });

    /// <summary>Every body part shatters into ice shards that tumble to the ground, with a breath of frost.</summary>
    public static Template FrostDie { get; } = new("FrostDie", root =>
    {
        var shards = SurfaceChild(root, "Shards", 14);
        shards.StartSpeed = new FloatRange(0.8f, 2.6f); shards.GravityModifier = 1.2f; shards.Drag = 0.3f;
        shards.StartLifetime = new FloatRange(0.6f, 1.1f); shards.StartSize = new FloatRange(0.14f, 0.28f);
        shards.StartRotation = new FloatRange(0, 360); shards.RotationSpeed = new FloatRange(-360, 360);
        shards.StartColor = Color.Hex(0xDFF8FF); shards.StartColorMax = Color.Hex(0x7FD7FF);
        // The shards keep their full colour for three quarters of their life and only then fade,
        // so they still look solid while they fall. A shard living 0.8 seconds starts to fade at
        // 0.6.
        shards.ColorOverLife = new Gradient((0f, Color.White), (0.75f, Color.White), (1f, Color.White.WithAlpha(0)));
        shards.Texture = EffectsTextures.Shard;
        var frost = SurfaceChild(root, "Frost", 6);
        frost.StartSpeed = new FloatRange(0.1f, 0.4f); frost.GravityModifier = 0.05f;
        frost.StartLifetime = new FloatRange(0.7f, 1.2f); frost.StartSize = new FloatRange(0.3f, 0.5f); frost.SizeOverLife = Ramp.Linear(0.8f, 1.5f);
        frost.StartColor = new Color(0.85f, 0.97f, 1f, 0.5f);
        frost.ColorOverLife = new Gradient((0f, Color.White), (1f, Color.White.WithAlpha(0))); frost.Texture = EffectsTextures.Smoke;
    });

    /// <summary>A spout of water that throws the body up, drops raining back down and a splash ring.</summary>
    public static Template WaterSplash { get; } = new("WaterSplash", root =>
    {
        var spout = Child(root, "Spout", Up);
        OneShot(spout, 46);
        // The narrow cone opens along the emitter's forward axis, which Up has turned to the sky;
        // without that rotation the spout would shoot out sideways.
        spout.Shape = ParticleShape.Cone; spout.ShapeAngle = 14; spout.ShapeRadius = 0.45f;
        spout.StartSpeed = new FloatRange(7, 13); spout.GravityModifier = 1.4f;
        spout.StartLifetime = new FloatRange(0.9f, 1.5f); spout.StartSize = new FloatRange(0.2f, 0.42f);
        spout.StartColor = Color.Hex(0x3FA9FF); spout.StartColorMax = Color.Hex(0xBDE6FF);
        spout.ColorOverLife = new Gradient((0f, Color.White), (0.8f, Color.White), (1f, Color.White.WithAlpha(0)));
        spout.Texture = EffectsTextures.Drop;
        var spray = Child(root, "Spray", Up);
        OneShot(spray, 30);
        spray.Shape = ParticleShape.Hemisphere; spray.ShapeRadius = 0.6f;
        spray.StartSpeed = new FloatRange(2, 5); spray.GravityModifier = 1.2f;
        spray.StartLifetime = new FloatRange(0.5f, 0.9f); spray.StartSize = new FloatRange(0.08f, 0.16f);
        spray.StartColor = Color.White; spray.StartColorMax = Color.Hex(0x8FD0FF);
        spray.ColorOverLife = Gradient.FadeOut(); spray.Texture = EffectsTextures.Drop;
        var ring = Child(root, "Ring", Up);
        OneShot(ring, 1);
        ring.StartSpeed = 0; ring.StartLifetime = 0.6f; ring.StartSize = 1; ring.SizeOverLife = Ramp.Linear(1, 5);
        ring.StartColor = new Color(0.6f, 0.85f, 1f, 0.9f); ring.ColorOverLife = Gradient.FadeOut();
        ring.Blend = ParticleBlend.Additive; ring.Texture = EffectsTextures.Ring;
    });

    /// <summary>A dark swirling disc standing upright, rimmed in violet, sucking motes into its middle.</summary>
    public static Template BlackHolePortal { get; } = new("BlackHolePortal", root =>
    {
        // The disc is an object of its own between the root and the visible parts, so PortalOpen
        // can scale and spin them together while the root keeps the placement its user gave it.
        var turn = root.Runtime.CreateObject("Disc", root.Transform);
        turn.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        // The cylinder is a thin plate lying flat, 0.02 along Y. The quarter turn about X stands
        // it upright with its faces along Z, the axis PortalOpen spins it around, so it turns in
        // its own plane. The rim gets the same turn.
        var core = WebFightArt.Part(turn.Transform, "Core", PrimitiveKind.Cylinder, Vector3.Zero, new Vector3(1.9f, 0.02f, 1.9f),
            WebFightArt.Mat("portal.core", Color.Hex(0x0A0414), Color.Hex(0x12051F), unlit: true), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        core.CastShadows = false;
        var rim = WebFightArt.Part(turn.Transform, "Rim", PrimitiveKind.Torus, Vector3.Zero, new Vector3(2f, 0.35f, 2f),
            WebFightArt.Mat("portal.rim", Color.Hex(0x8A4BEA), Color.Hex(0x4A1A9A), unlit: true), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        rim.CastShadows = false;
        var swirl = Child(turn, "Swirl", Quaternion.Identity);
        swirl.Looping = true; swirl.RateOverTime = 50; swirl.MaxParticles = 60;
        swirl.Shape = ParticleShape.Sphere; swirl.ShapeRadius = 1.1f; swirl.ShapeFromShell = true;
        // Negative speed sends the motes from the shell towards the centre. The fastest,
        // longest-lived one covers 2.2 * 0.55 = 1.21, just past the middle of the 1.1 radius;
        // raise speed or life much further and motes would fly out of the other side.
        swirl.StartSpeed = new FloatRange(-2.2f, -1.2f); swirl.StartLifetime = new FloatRange(0.35f, 0.55f);
        swirl.StartSize = new FloatRange(0.12f, 0.24f); swirl.StartColor = Color.Hex(0xC89BFF); swirl.StartColorMax = Color.Hex(0x6A2BD9);
        swirl.SizeOverLife = Ramp.Linear(1, 0.2f); swirl.Blend = ParticleBlend.Additive; swirl.Texture = EffectsTextures.Spark;
        var glow = Child(turn, "Glow", Quaternion.Identity);
        OneShot(glow, 1);
        glow.StartSpeed = 0; glow.StartLifetime = 0.4f; glow.StartSize = 2.6f; glow.SizeOverLife = Ramp.Linear(0.3f, 1.1f);
        glow.StartColor = new Color(0.45f, 0.15f, 0.8f, 0.6f); glow.ColorOverLife = Gradient.FadeOut();
        glow.Blend = ParticleBlend.Additive; glow.Texture = EffectsTextures.Flare;
        // The disc is assigned after the component is added, so OnEnabled can run before it is
        // known; PortalOpen checks for null for that reason.
        root.AddComponent<PortalOpen>().disc = turn.Transform;
    });

    /// <summary>The small effect a web cocoon shows for its element while it holds an enemy.</summary>
    public static Template CocoonGlow(WebElementType type) => s_cocoon[(uint)((int)type - 1) < 5u ? (int)type - 1 : 0];

    /// <summary>
    /// Entry i must hold element i + 1, since CocoonGlow finds it by position alone. The number
    /// passed on to Cocoon is the element itself, not the index.
    /// </summary>
    static readonly Template[] s_cocoon =
    {
        new("CocoonLightning", r => Cocoon(r, 1)), new("CocoonFire", r => Cocoon(r, 2)), new("CocoonFrost", r => Cocoon(r, 3)),
        new("CocoonBlackHole", r => Cocoon(r, 4)), new("CocoonWater", r => Cocoon(r, 5)),
    };

    /// <summary>
    /// Sets what the five glows share, then lets the switch add each element's own motion. Unlike
    /// the blasts this loops, with no end of its own, so whoever shows it must also take it away.
    /// </summary>
    static void Cocoon(GameObject root, int element)
    {
        var ps = Child(root, "Glow", Up);
        // The cap leaves room to spare: the fullest case is frost, where 14 a second living up to
        // 0.9 seconds gives about 13 particles at once.
        ps.Looping = true; ps.MaxParticles = 30;
        ps.Shape = ParticleShape.Sphere; ps.ShapeRadius = 0.45f; ps.ShapeFromShell = true;
        ps.StartColor = Icons.WebTint[element]; ps.StartColorMax = Color.White;
        // Must stay ahead of the switch, as frost and water replace it with alpha blending to look
        // like solid flakes and drops instead of light.
        ps.Blend = ParticleBlend.Additive;
        switch (element)
        {
            case 1: ps.RateOverTime = 30; ps.StartLifetime = new FloatRange(0.08f, 0.18f); ps.StartSpeed = new FloatRange(1, 2.5f); ps.StartSize = new FloatRange(0.08f, 0.18f); ps.Texture = EffectsTextures.Spark; break;
            case 2: ps.RateOverTime = 20; ps.StartLifetime = new FloatRange(0.3f, 0.6f); ps.StartSpeed = new FloatRange(0.2f, 0.6f); ps.GravityModifier = -0.3f; ps.StartSize = new FloatRange(0.18f, 0.3f); ps.SizeOverLife = Ramp.Linear(1, 0.1f); ps.Texture = EffectsTextures.Smoke; break;
            case 3: ps.RateOverTime = 14; ps.StartLifetime = new FloatRange(0.5f, 0.9f); ps.StartSpeed = new FloatRange(0.05f, 0.3f); ps.GravityModifier = 0.1f; ps.StartSize = new FloatRange(0.08f, 0.16f); ps.Texture = EffectsTextures.Shard; ps.Blend = ParticleBlend.Alpha; break;
            // The negative speed draws the sparks inwards, a small echo of the portal's swirl.
            case 4: ps.RateOverTime = 18; ps.StartLifetime = new FloatRange(0.3f, 0.5f); ps.StartSpeed = new FloatRange(-1.2f, -0.6f); ps.StartSize = new FloatRange(0.1f, 0.2f); ps.Texture = EffectsTextures.Spark; break;
            // Reached by element 5, water, the only number in the table without a case of its own.
            default: ps.RateOverTime = 18; ps.StartLifetime = new FloatRange(0.3f, 0.6f); ps.StartSpeed = new FloatRange(0.3f, 1f); ps.GravityModifier = 0.8f; ps.StartSize = new FloatRange(0.06f, 0.12f); ps.Texture = EffectsTextures.Drop; ps.Blend = ParticleBlend.Alpha; break;
        }
    }

    /// <summary>
    /// One motionless billboard that swells as it fades. The size asked for is scaled from 0.6 to
    /// 1.3 over 0.2 seconds, so 3.2 starts at 1.92 and ends at 4.16.
    /// </summary>
    static void Flash(GameObject root, Color color, float size)
    {
        var flash = Child(root, "Flash", Up);
        OneShot(flash, 1);
        flash.StartSpeed = 0; flash.StartLifetime = 0.2f; flash.StartSize = size; flash.Blend = ParticleBlend.Additive;
        flash.StartColor = color; flash.SizeOverLife = Ramp.Linear(0.6f, 1.3f);
        flash.ColorOverLife = Gradient.FadeOut(); flash.Texture = EffectsTextures.Flare;
    }

    /// <summary>A child whose particles come off the surface of the body part it is pointed at.</summary>
    static ParticleSystem SurfaceChild(GameObject root, string name, int count)
    {
        var ps = Child(root, name, Quaternion.Identity);
        OneShot(ps, count);
        ps.Shape = ParticleShape.MeshSurface;
        // The system must not start by itself: its ShapeRenderer has to be set first, and then
        // whoever set it starts the burst.
        ps.PlayOnEnable = false;
        return ps;
    }

    static ParticleSystem Child(GameObject root, string name, Quaternion rotation)
    {
        var go = root.Runtime.CreateObject(name, root.Transform);
        go.Transform.LocalRotation = rotation;
        var ps = go.AddComponent<ParticleSystem>();
        // Particles live in world space, so those already in the air stay on their own path when
        // the object that emitted them moves, turns or is scaled.
        ps.SimulationSpace = SimulationSpace.World;
        return ps;
    }

    /// <summary>
    /// Puts out all the particles at time zero and nothing after. The cap equals the burst, so
    /// raising a count needs no second change, but adding a rate or another burst on top would need
    /// a higher cap.
    /// </summary>
    static void OneShot(ParticleSystem ps, int count)
    {
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.RateOverTime = 0;
        ps.Bursts = new[] { new Burst(0, count) };
        ps.MaxParticles = count;
    }
}

/// <summary>Jagged arcs of light flickering around a point for a moment: each arc is a line between two points on a
/// sphere, bent at random and re-bent every few hundredths of a second, thinning out as it dies.</summary>
public sealed class LightningArcs : Component
{
    public const int ArcCount = 6, ArcPoints = 7;
    public float radius = 1;
    public float life = 0.6f;
    public Color color = Color.White;
    /// <summary>Where the arcs centre, from the object.</summary>
    public Vector3 lift;
    /// <summary>
    /// Filled by Build, which must have run before the first OnFrame, as that uses the entries
    /// directly.
    /// </summary>
    readonly LineRenderer[] _arcs = new LineRenderer[ArcCount];
    /// <summary>
    /// Seconds since the object was enabled, and seconds left until the arcs are next bent.
    /// </summary>
    float _age, _rebend;

    /// <summary>Makes the arcs' lines; called where the effect is built, so a pooled copy comes out with them.</summary>
    public void Build()
    {
        // Call this once per component: a second call would add six more lines and leave the first
        // six with nothing updating them.
        for (int i = 0; i < ArcCount; i++)
        {
            var go = GameObject.Runtime.CreateObject("Arc" + i, Transform);
            var lr = go.AddComponent<LineRenderer>();
            lr.Material = WebFightArt.Mat("fx.arc", Color.Hex(0x7FD4FF), Color.Hex(0x3F9FFF), unlit: true);
            lr.Reserve(ArcPoints);
            lr.PositionCount = 0;
            _arcs[i] = lr;
        }
    }

    /// <summary>
    /// With _rebend at zero the first frame draws arcs at once instead of waiting out an interval.
    /// The random seed is left alone, so a replay of the same object shows different arcs.
    /// </summary>
    protected override void OnEnabled() { _age = 0; _rebend = 0; }

    protected override void OnFrame()
    {
        _age += Time.DeltaTime;
        float left = 1 - _age / life;
        if (left <= 0)
        {
            // Dropping to no points hides the lines once the life is over. The test avoids writing
            // the same zero on every later frame.
            for (int i = 0; i < ArcCount; i++) if (_arcs[i].PositionCount != 0) _arcs[i].PositionCount = 0;
            return;
        }
        _rebend -= Time.DeltaTime;
        if (_rebend > 0) return;
        // Set rather than added to, so there is at most one bend per frame and the interval rounds
        // up to whole frames: at 60 frames a second, 0.04 runs out on the third frame, every 0.05
        // seconds.
        _rebend = 0.04f;
        // The lift is added along the world's axes, so turning the object does not tilt it.
        var centre = Transform.Position + lift;
        for (int i = 0; i < ArcCount; i++)
        {
            var lr = _arcs[i];
            lr.PositionCount = ArcPoints;
            // The width goes from 0.09 down towards 0.02; halfway through the life it is 0.055. It
            // changes only when the arcs are bent, in steps.
            lr.SetWidth(0.07f * left + 0.02f);
            lr.ColorStart = color; lr.ColorEnd = i % 2 == 0 ? Color.White : color;
            var a = centre + OnSphere() * radius;
            var b = centre + OnSphere() * radius;
            for (int k = 0; k < ArcPoints; k++)
            {
                // The cast keeps this from being integer division, which would give 0 for every
                // point but the last.
                float t = k / (float)(ArcPoints - 1);
                var p = Vector3.Lerp(a, b, t);
                // The two ends stay on the sphere and only the points between are pushed, each by
                // 0.28 of the radius, so the jaggedness grows with the arc cage.
                if (k > 0 && k < ArcPoints - 1) p += OnSphere() * (0.28f * radius);
                lr.SetPosition(k, p);
            }
        }
    }

    // Its own little source, so a flicker never moves the game's random draws.
    uint _seed = 0x2545F491u;

    /// <summary>
    /// Steps a 32-bit xorshift and maps its low 24 bits to the range from -1 up to, but not
    /// including, 1: 0 gives -1 and 0x800000 gives 0. A float holds 24 bits exactly, so nothing
    /// rounds up to 1.
    /// </summary>
    float Next()
    {
        _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0x800000 - 1;
    }

    /// <summary>
    /// Scales a random point in a cube to length one, so callers can multiply it by the distance
    /// they want.
    /// </summary>
    Vector3 OnSphere() => Mathx.SafeNormalize(new Vector3(Next(), Next(), Next()));
}

/// <summary>Opens a portal: the disc grows from nothing and keeps turning.</summary>
public sealed class PortalOpen : Component
{
    public Transform? disc;
    float _age;

    protected override void OnEnabled() { _age = 0; if (disc != null) disc.LocalScale = new Vector3(0.01f); }

    protected override void OnFrame()
    {
        if (disc == null) return;
        _age += Time.DeltaTime;
        // Capped at 1, so the disc reaches full size after 0.2 seconds and holds it. At 0.1
        // seconds s is 0.5 and the scale 0.505.
        float s = MathF.Min(1, _age / 0.2f);
        disc.LocalScale = new Vector3(0.01f + 0.99f * s);
        // Turns about the disc's own Z by 540 degrees a second, one and a half turns, whatever the
        // frame rate: 9 degrees in a frame of a sixtieth of a second.
        disc.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 540 * Mathx.Deg2Rad * Time.DeltaTime);
    }
}

/*
 * Works out the colour of a point on the hero's body from a SuitStyle. Paint is the way in: it
 * looks up the zone's size in Dims and passes the point to the method for that body part. Those
 * methods start from a base colour and lay shapes over it, mostly as signed distances in metres,
 * negative inside, which Ink.Inside and Ink.Stroke turn into coverage for Ink.Over. Later layers
 * hide earlier ones, so the order of the calls is part of the design. The painter holds only the
 * style, so one point's colour never depends on another's.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>How a hero suit is cut: plain web suit, armour plating, a hood, or a wrestler's mask and singlet.</summary>
public enum SuitCut { Classic, Armor, Hood, Wrestler, Tartan }

/// <summary>The colours and cut of one hero costume.</summary>
public sealed record SuitStyle
{
    /// <summary>
    /// The defaults together make one complete suit, so a costume needs to set only what differs.
    /// In the classic cut this colours head, arms, chest and boots; ArmorLimb turns it round and
    /// uses Secondary as the limb's base.
    /// </summary>
    public Color Primary { get; init; } = Palette.SilkIndigo;
    /// <summary>
    /// Also the colour Paint returns for a zone it has no case for.
    /// </summary>
    public Color Secondary { get; init; } = Palette.SilkTeal;
    /// <summary>Web lines over the primary colour; fully transparent (the default) draws none.</summary>
    public Color Lines { get; init; } = Color.Clear;
    /// <summary>Web lines over the secondary colour; fully transparent draws none.</summary>
    public Color LinesOnSecondary { get; init; } = Color.Clear;
    /// <summary>
    /// Read only by the last step of Torso; the armour and wrestler cuts return earlier and draw
    /// their chest emblem in Accent.
    /// </summary>
    public Color Emblem { get; init; } = Palette.SilkAmber;
    public Color Lens { get; init; } = Palette.SilkLens;
    public Color LensRim { get; init; } = Palette.SilkLensRim;
    /// <summary>
    /// Fills the Trim zone and also the wrist band in Glove, so a change here shows on the arms
    /// too.
    /// </summary>
    public Color Sole { get; init; } = Palette.SilkIndigoDark;
    /// <summary>
    /// In the classic and hood cuts this reaches only the Accent zone. Armour uses it for glowing
    /// lines, the wrestler for flames, straps and belt, and tartan for the thin lines of the check.
    /// </summary>
    public Color Accent { get; init; } = Palette.SilkAmber;
    /// <summary>The thin line where the two colours meet, and the crest's edge; fully transparent draws a dark seam.</summary>
    public Color Piping { get; init; } = Palette.SilkAmber;
    /// <summary>A stripe of the second colour from the brow over the crown, pointing down at the eyes.</summary>
    public bool Crest { get; init; } = true;
    /// <summary>
    /// Classic and Tartan have no case of their own in Head, so both take its default branch;
    /// tartan differs only where the secondary cloth is painted.
    /// </summary>
    public SuitCut Cut { get; init; } = SuitCut.Classic;
    /// <summary>Web line half width in metres.</summary>
    public float LineWidth { get; init; } = 0.0028f;
    /// <summary>Scales the web's cell size (bigger, fewer cells above 1).</summary>
    public float WebScale { get; init; } = 1f;
}

/// <summary>Paints a hero suit into the shared zone layout, for the slim hero's proportions.</summary>
public sealed class HeroSuitPainter
{
    readonly SuitStyle _s;

    public HeroSuitPainter(SuitStyle style) { _s = style; }

    // Girth and length of each zone's part on the slim hero, in metres: they keep line widths even across parts.
    static (float around, float along) Dims(SuitZone z) => z switch
    {
        SuitZone.Head => (0.86f, 0.46f),
        SuitZone.Chest => (0.92f, 0.36f),
        SuitZone.Belly => (0.78f, 0.20f),
        SuitZone.Pelvis => (0.84f, 0.24f),
        SuitZone.UpperArm => (0.32f, 0.38f),
        SuitZone.LowerArm => (0.28f, 0.32f),
        SuitZone.Hand => (0.20f, 0.12f),
        SuitZone.UpperLeg => (0.46f, 0.52f),
        SuitZone.LowerLeg => (0.36f, 0.48f),
        SuitZone.Foot => (0.26f, 0.22f),
        _ => (0.3f, 0.3f),
    };

    /// <summary>
    /// Here u runs round the part, with the front at 0.5, the sides at 0.25 and 0.75 and the back
    /// where 0 meets 1, while v runs down it from 0. The sample size px is in those same units, and
    /// has to be scaled to metres before it is compared with a distance in metres.
    /// </summary>
    public Color Paint(SuitZone zone, float u, float v, float px)
    {
        var (around, along) = Dims(zone);
        // Head gets px already in metres; the other body parts get it raw, because they scale it
        // themselves and Ink.WebLimb takes the raw value along with the part's size. The belly
        // passes the chest's length as its offset, so Torso paints both zones as one surface. A
        // cuffAt of -1 means no cuff.
        return zone switch
        {
            SuitZone.Head => Head(u, v, around, along, px * MathF.Max(around, along)),
            SuitZone.Lens => Lens(v, px),
            SuitZone.Chest => Torso(u, v, around, along, px, 0f, along),
            SuitZone.Belly => Torso(u, v, around, along, px, Dims(SuitZone.Chest).along, Dims(SuitZone.Chest).along),
            SuitZone.Pelvis => Pelvis(u, v, around, along, px),
            SuitZone.UpperArm => UpperArm(u, v, around, along, px),
            SuitZone.LowerArm => Glove(u, v, around, along, px, cuffAt: 0.9f),
            SuitZone.Hand => Glove(u, v, around, along, px, cuffAt: -1f),
            SuitZone.UpperLeg => UpperLeg(u, v, around, along, px),
            SuitZone.LowerLeg => LowerLeg(u, v, around, along, px),
            SuitZone.Foot => Boot(u, v, around, along, px),
            SuitZone.Trim => Ink.Body(_s.Sole, v, 0.2f),
            SuitZone.Accent => Ink.Body(_s.Accent, v, 0.2f),
            _ => _s.Secondary,
        };
    }

    // ---- parts ----

    Color Head(float u, float v, float around, float along, float px)
    {
        // Metres from a point between the eyes, with y growing downwards: v = 0.56 gives 0, and
        // the crown at v = 0 gives -0.56 * 0.46, about -0.26.
        var p = new Vector2((u - 0.5f) * around, (v - 0.56f) * along);
        switch (_s.Cut)
        {
            case SuitCut.Hood:
            {
                // A face opening in a hood: the web mask shows inside it.
                float face = Ink.Ellipse(p, new Vector2(0, -0.01f), new Vector2(0.105f, 0.15f));
                // Painted as if it covered the whole head; the face ellipse then decides where it
                // shows.
                var inner = Web(_s.Primary, _s.Lines, HeadWeb(u, v, around, along, px));
                var hood = Ink.Body(_s.Secondary, v, 0.12f);
                // A centre seam from the crown down to v = 0.3. The face opening starts higher, at
                // about v = 0.21, and is painted afterwards, so the seam's lower end is hidden
                // under it.
                float seam = Ink.Stroke((u - 0.5f) * around, 0.003f, px) * (v < 0.3f ? 1 : 0);
                hood = Ink.Over(hood, Palette.Shade(_s.Secondary, -0.35f), seam);
                var c = Ink.Over(hood, inner, Ink.Inside(face, px));
                return Ink.Over(c, Palette.Shade(_s.Secondary, -0.45f), Ink.Stroke(face, 0.006f, px));
            }
            case SuitCut.Wrestler:
                return WrestlerMask(p, u, v, around, px);
            case SuitCut.Armor:
            {
                var c = Ink.Body(_s.Primary, v, 0.15f);
                float plate = Ink.Ellipse(p, new Vector2(0, 0.01f), new Vector2(0.13f, 0.17f));
                c = Ink.Over(c, Ink.Body(_s.Secondary, v, 0.2f), Ink.Inside(plate, px));
                c = Ink.Over(c, Palette.Ink, Ink.Stroke(plate, 0.003f, px));
                // Keeps the ridge to the top of the head: p.Y below -0.12 means v under about 0.3.
                // The plate's upper edge is at -0.16, so the ridge overlaps it by 4 cm and has to
                // be painted after it.
                float ridge = Ink.Stroke(p.X, 0.004f, px) * (p.Y < -0.12f ? 1 : 0);
                c = Ink.Over(c, _s.Accent, ridge);
                float mouth = Ink.Stroke(Ink.Segment(p, new(-0.04f, 0.11f), new(0.04f, 0.11f)), 0.003f, px);
                return Ink.Over(c, _s.Accent, mouth);
            }
            default:
            {
                var c = Ink.Body(_s.Primary, v, 0.12f);
                c = Web(c, _s.Lines, HeadWeb(u, v, around, along, px));
                // The crest goes on after the web, so its band hides the threads beneath it.
                return _s.Crest ? CrestOver(c, u, v, around, along, px) : c;
            }
        }
    }

    /// <summary>The crest: a band of the second colour from the nape over the crown, ending in a point on the brow.</summary>
    Color CrestOver(Color c, float u, float v, float around, float along, float px)
    {
        bool front = u > 0.25f && u < 0.75f;
        // The front half measures from the brow line and the back half from the nape line, so one
        // band width serves both.
        float x = (front ? Ink.AroundDistance(u, 0.5f) : Ink.AroundDistance(u, 0f)) * around;
        // Full width over the crown and down the back; tapering to its point above the eyes.
        float half = front ? 0.032f * (1 - Ink.SmoothStep(0.2f, 0.42f, v)) : (v < 0.8f ? 0.032f : 0);
        // Negative inside the band. On the front the half width is 0.032 m down to v = 0.2, 0.016
        // m at v = 0.31 and nothing from v = 0.42.
        float d = x - half;
        var band = Ink.Over(c, Ink.Body(_s.Secondary, v, 0.12f), Ink.Inside(d, px));
        // Where the width has shrunk to nothing, d is zero along the centre line and the stroke
        // would still draw there, running a line down the face; the test on half stops that.
        return Ink.Over(band, Seam, Ink.Stroke(d, 0.0025f, px) * (half > 0.002f ? 1 : 0));
    }

    /// <summary>
    /// Piping that is fully transparent falls back to the second colour darkened by half, so the
    /// joins never lose their edge.
    /// </summary>
    Color Seam => _s.Piping.A > 0 ? _s.Piping : Palette.Shade(_s.Secondary, -0.5f);

    /// <summary>Two radial webs, one centred between the eyes and one on the back of the head.</summary>
    float HeadWeb(float u, float v, float around, float along, float px)
    {
        bool front = u > 0.25f && u < 0.75f;
        // Signed offset from the nearer centre line. At the back it is unwrapped across the join,
        // so u = 0.1 gives 0.1 and u = 0.9 gives -0.1; without this the rear web would break where
        // u wraps.
        float du = front ? u - 0.5f : (u < 0.5f ? u : u - 1f);
        var p = new Vector2(du * around, (v - (front ? 0.56f : 0.45f)) * along);
        return Ink.WebRadial(p, 12, 0.042f * _s.WebScale, 0.25f, _s.LineWidth, px);
    }

    Color WrestlerMask(Vector2 p, float u, float v, float around, float px)
    {
        var c = Ink.Body(_s.Primary, v, 0.15f);
        // A stripe over the crown and flames licking back from each eye.
        float stripe = MathF.Abs(p.X) - (0.018f + 0.01f * Mathx.Clamp01(-p.Y * 8));
        // Cuts the stripe off at v = 0.48, before it reaches the middle of the face. Its half
        // width grows from 0.018 m at eye level to 0.028 m once 0.125 m above it.
        float crown = v < 0.48f ? 1 : 0;
        c = Ink.Over(c, _s.Secondary, Ink.Inside(stripe, px) * crown);
        c = Ink.Over(c, _s.Accent, Ink.Stroke(stripe, 0.003f, px) * crown);
        // Folding x to its absolute value mirrors the shapes below, so each is given once and
        // appears at both eyes.
        var q = new Vector2(MathF.Abs(p.X), p.Y);
        float flame = float.MaxValue;
        // Taking the smallest distance joins the ellipse and the two tongues into one shape, so
        // the later stroke follows the joint outline and draws no lines where they overlap.
        flame = MathF.Min(flame, Ink.Ellipse(q, new Vector2(0.06f, -0.005f), new Vector2(0.058f, 0.042f)));
        flame = MathF.Min(flame, Ink.Segment(q, new(0.08f, -0.03f), new(0.16f, -0.09f)) - 0.012f);
        flame = MathF.Min(flame, Ink.Segment(q, new(0.09f, 0.0f), new(0.2f, -0.03f)) - 0.01f);
        c = Ink.Over(c, _s.Accent, Ink.Inside(flame, px));
        c = Ink.Over(c, _s.Secondary, Ink.Stroke(flame, 0.003f, px));
        float mouth = Ink.Ellipse(p, new Vector2(0, 0.105f), new Vector2(0.03f, 0.016f));
        // The same ellipse grown by 6 mm makes the lip; the opening painted next leaves only its
        // rim showing.
        c = Ink.Over(c, _s.Accent, Ink.Inside(mouth - 0.006f, px));
        c = Ink.Over(c, Palette.SkinMid, Ink.Inside(mouth, px));
        return c;
    }

    Color Lens(float v, float px)
    {
        // The lens faces forward with its centre at v = 0 and its edge at v = 0.5.
        var lens = Color.Lerp(Palette.Shade(_s.Lens, 0.1f), Palette.Shade(_s.Lens, -0.1f), v / 0.35f);
        // Here v itself is the distance from the centre, so px is used unscaled. The lens fills up
        // to 0.27 and the rim colour shows from there to the edge.
        var c = Ink.Over(_s.LensRim, lens, Ink.Inside(v - 0.27f, px));
        return c;
    }

    Color Torso(float u, float v, float around, float along, float rawPx, float yOffset, float chestLength)
    {
        float px = rawPx * MathF.Max(around, along);
        // Metres below the top of the chest, carried on through the belly: the chest covers 0 to
        // 0.36 and the belly 0.36 to 0.56. Patterns placed by y therefore meet at the join.
        float y = yOffset + v * along;
        // Secondary panels down the flanks, widening from the armpits to the waist.
        float t = Ink.SmoothStep(0.12f, 0.32f, y);
        float half = (0.03f + 0.12f * t) * around;
        float flank = MathF.Min(Ink.AroundDistance(u, 0.25f), Ink.AroundDistance(u, 0.75f)) * around - half;
        // Above y = 0.12 the panel would still be 0.03 of the girth to each side. A distance of
        // one metre puts every point outside it, which removes both fill and outline.
        if (t <= 0) flank = 1;
        bool front = u > 0.25f && u < 0.75f;
        // The web and the emblem are centred 0.35 * 0.36 = 0.126 m below the top, on the front and
        // on the back alike.
        var centre = new Vector2(0, 0.35f * chestLength);
        float du = front ? u - 0.5f : (u < 0.5f ? u : u - 1f);
        var p = new Vector2(du * around, y) - centre;

        Color primary = Ink.Body(_s.Primary, y * 1.5f, 0.1f);
        Color secondary = Ink.Body(_s.Secondary, y * 1.5f, 0.1f);
        Color c;
        switch (_s.Cut)
        {
            case SuitCut.Armor:
            {
                c = primary;
                float chestPlate = Ink.RoundRect(p, new Vector2(0, front ? -0.01f : 0.02f), new Vector2(front ? 0.13f : 0.14f, 0.1f), 0.04f);
                c = Ink.Over(c, secondary, Ink.Inside(chestPlate, px));
                c = Ink.Over(c, Palette.Ink, Ink.Stroke(chestPlate, 0.0035f, px));
                // The lines are laid over the whole 0.56 m of chest and belly, so v and px are
                // both rescaled from this zone's length to that one.
                float abs = Ink.WebLimb(u, y / 0.56f, 8, 0.06f, 0f, around, 0.56f, 0.0025f, rawPx * along / 0.56f);
                // Shown only below y = 0.3 and outside the chest plate, which is already painted
                // and would otherwise be drawn over.
                c = Ink.Over(c, Palette.Ink, abs * (y > 0.3f ? 1 : 0) * (1 - Ink.Inside(chestPlate, px)));
                // Two slanting lines that spread downwards, each 0.086 m from the centre where
                // they begin at p.Y = 0.09 and 0.13 m at p.Y = 0.2.
                float glow = Ink.Stroke(MathF.Abs(p.X) - 0.05f - 0.4f * MathF.Max(0, p.Y), 0.003f, px) * (p.Y > 0.09f ? 1 : 0);
                c = Ink.Over(c, _s.Accent, glow);
                c = Ink.Over(c, _s.Accent, Ink.Emblem(p, 0.05f, px) * (front ? 1 : 0));
                return Ink.Over(c, Palette.Ink, Ink.Stroke(flank, 0.003f, px));
            }
            case SuitCut.Wrestler:
            {
                // A singlet with two straps over a bare-coloured tights top.
                float strap = MathF.Abs(MathF.Abs(p.X) - 0.09f) - 0.03f;
                // Below y = 0.22 the singlet covers everything; -1 is so far inside that no
                // outline is drawn. Above that only the straps remain, from 0.06 to 0.12 m on
                // either side of the centre.
                float body = y > 0.22f ? -1 : strap;
                c = Ink.Over(primary, secondary, Ink.Inside(body, px));
                c = Ink.Over(c, _s.Accent, Ink.Stroke(body, 0.004f, px));
                var chestEmblem = p - new Vector2(0, 0.06f);
                return Ink.Over(c, _s.Accent, Ink.Emblem(chestEmblem, 0.045f, px) * (front && y > 0.2f ? 1 : 0));
            }
        }
        c = primary;
        // Computed once and used for both colours, so threads run unbroken from the primary cloth
        // into the flank panel.
        float web = Ink.WebRadial(p, 14, 0.045f * _s.WebScale, 0.22f, _s.LineWidth, px, start: 1.2f);
        c = Web(c, _s.Lines, web);
        var side = secondary;
        if (_s.Cut == SuitCut.Tartan) side = Tartan(u * around, y, px);
        else if (_s.LinesOnSecondary.A > 0) side = Web(side, _s.LinesOnSecondary, web);
        c = Ink.Over(c, side, Ink.Inside(flank, px));
        c = Ink.Over(c, Seam, Ink.Stroke(flank, 0.0025f, px));
        if (_s.Cut == SuitCut.Hood && y < 0.06f)
        {
            // The hood's collar drapes over the shoulders.
            float collar = y - 0.035f - 0.012f * MathF.Cos(du * 20);
            c = Ink.Over(c, Ink.Body(_s.Secondary, 0), Ink.Inside(collar, px));
        }
        // The back emblem is larger and sits 0.04 m lower than the front one. It is painted last
        // so that neither web nor panels cross it.
        float emblem = front ? Ink.Emblem(p, 0.07f, px) : Ink.Emblem(p - new Vector2(0, 0.04f), 0.085f, px);
        return Ink.Over(c, _s.Emblem, emblem);
    }

    Color Pelvis(float u, float v, float around, float along, float rawPx)
    {
        float px = rawPx * MathF.Max(around, along);
        var c = Ink.Body(_s.Secondary, v, 0.1f);
        if (_s.Cut == SuitCut.Tartan) c = Tartan(u * around, v * along, px);
        if (_s.Cut == SuitCut.Wrestler)
        {
            // Singlet below, a champion's belt on top.
            c = Ink.Body(_s.Secondary, v, 0.1f);
            // Negative above v = 0.42, so the belt fills the top 0.10 m of the zone. The plate
            // below is centred at 0.05 m with a half height of 0.045 m and so stays within it.
            float belt = (v - 0.42f) * along;
            var gold = Ink.Body(_s.Accent, v * 2, 0.25f);
            c = Ink.Over(c, gold, Ink.Inside(belt, px));
            var p = new Vector2((u - 0.5f) * around, v * along - 0.05f);
            float plate = Ink.Ellipse(p, Vector2.Zero, new Vector2(0.07f, 0.045f));
            c = Ink.Over(c, Palette.Shade(_s.Accent, 0.35f), Ink.Inside(plate, px));
            c = Ink.Over(c, Palette.GoldDark, Ink.Stroke(plate, 0.004f, px));
            c = Ink.Over(c, _s.Primary, Ink.Emblem(p, 0.022f, px));
            return Ink.Over(c, Palette.GoldDark, Ink.Stroke(belt, 0.003f, px));
        }
        if (_s.Cut == SuitCut.Armor)
        {
            // A band centred on v = 0.18 and reaching 0.07 to each side, so it runs from v = 0.11
            // to 0.25.
            float belt = (MathF.Abs(v - 0.18f) - 0.07f) * along;
            c = Ink.Over(c, Ink.Body(_s.Primary, v), Ink.Inside(belt, px));
            return Ink.Over(c, _s.Accent, Ink.Stroke(belt, 0.004f, px));
        }
        // Side seams.
        float seam = MathF.Min(Ink.AroundDistance(u, 0.25f), Ink.AroundDistance(u, 0.75f)) * around;
        c = Ink.Over(c, Palette.Shade(_s.Secondary, -0.35f), Ink.Stroke(seam, 0.003f, px));
        if (_s.LinesOnSecondary.A > 0)
            c = Web(c, _s.LinesOnSecondary, Ink.WebLimb(u, v, 10, 0.05f * _s.WebScale, 0.35f, around, along, _s.LineWidth * 0.8f, rawPx));
        return c;
    }

    Color UpperArm(float u, float v, float around, float along, float px)
    {
        var c = Ink.Body(_s.Primary, v, 0.1f);
        // The limb methods keep px raw and multiply it by around for distances round the limb and
        // by along for distances down it; mixing the two would blur or roughen an edge.
        if (_s.Cut == SuitCut.Armor) return ArmorLimb(u, v, around, along, px, 3);
        if (_s.Cut == SuitCut.Wrestler) return Ink.Over(c, _s.Accent, Ink.Stroke((v - 0.82f) * along, 0.008f, px * along));
        c = Web(c, _s.Lines, LimbWeb(u, v, 6, around, along, px));
        // A secondary stripe along the inside of the arm, below the shoulder.
        float stripe = Ink.AroundDistance(u, 0.75f) * around - 0.04f * Ink.SmoothStep(0.22f, 0.4f, v) - 0.001f;
        var side = _s.Cut == SuitCut.Tartan ? Tartan(u * around, v * along, px * around) : Ink.Body(_s.Secondary, v, 0.1f);
        c = Ink.Over(c, side, Ink.Inside(stripe, px * around));
        // The stripe narrows to 1 mm each side of its centre near the shoulder, where its two
        // outlines would merge into one line, so piping starts only below v = 0.3.
        return Ink.Over(c, Seam, Ink.Stroke(stripe, 0.0025f, px * around) * (v > 0.3f ? 1 : 0));
    }

    Color Glove(float u, float v, float around, float along, float px, float cuffAt)
    {
        if (_s.Cut == SuitCut.Armor) return ArmorLimb(u, v, around, along, px, 2);
        var c = Ink.Body(_s.Primary, v, 0.1f);
        // The hand is told apart by its negative cuffAt and gets four strands instead of six.
        if (_s.Cut != SuitCut.Wrestler) c = Web(c, _s.Lines, LimbWeb(u, v, cuffAt < 0 ? 4 : 6, around, along, px));
        if (cuffAt > 0)
        {
            // A dark band at the wrist: the web shooter.
            float band = MathF.Abs(v - cuffAt) * along - 0.012f;
            c = Ink.Over(c, _s.Cut == SuitCut.Wrestler ? _s.Accent : _s.Sole, Ink.Inside(band, px * along));
            // Adding 6 mm moves the outline inwards, giving two thin lines halfway between the
            // middle of the 24 mm band and its edges.
            c = Ink.Over(c, Palette.Shade(_s.Sole, 0.3f), Ink.Stroke(band + 0.006f, 0.0015f, px * along));
        }
        return c;
    }

    Color UpperLeg(float u, float v, float around, float along, float px)
    {
        if (_s.Cut == SuitCut.Armor) return ArmorLimb(u, v, around, along, px, 4);
        var c = Ink.Body(_s.Secondary, v, 0.1f);
        if (_s.Cut == SuitCut.Tartan) c = Tartan(u * around, v * along, px * around);
        else if (_s.Cut == SuitCut.Wrestler) c = Ink.Body(_s.Primary, v, 0.1f);
        else if (_s.LinesOnSecondary.A > 0) c = Web(c, _s.LinesOnSecondary, LimbWeb(u, v, 7, around, along, px));
        // A primary stripe down the outside of the leg.
        float stripe = Ink.AroundDistance(u, 0.25f) * around - 0.028f;
        // Replaces the cloth within the stripe, with a web of its own in Lines, because the leg
        // around it uses LinesOnSecondary.
        var band = _s.Cut == SuitCut.Wrestler ? _s.Accent : Web(Ink.Body(_s.Primary, v, 0.1f), _s.Lines, LimbWeb(u, v, 7, around, along, px));
        c = Ink.Over(c, band, Ink.Inside(stripe, px * around));
        return Ink.Over(c, _s.Piping.A > 0 ? _s.Piping : Palette.Shade(_s.Primary, -0.55f), Ink.Stroke(stripe, 0.0025f, px * around));
    }

    Color LowerLeg(float u, float v, float around, float along, float px)
    {
        if (_s.Cut == SuitCut.Armor) return ArmorLimb(u, v, around, along, px, 3);
        // The cloth above the boot comes from UpperLeg with this zone's sizes, so changes to the
        // thigh's pattern or stripe show here as well.
        var upper = UpperLeg(u, v, around, along, px);
        // The boot rises to a point at the front of the shin.
        float top = 0.36f + 0.22f * Ink.AroundDistance(u, 0.5f);
        // Negative below the boot's top. That top lies at v = 0.36 in front and 0.47 at the back,
        // and a smaller v is higher up the leg.
        float edge = (top - v) * along;
        var boot = _s.Cut == SuitCut.Wrestler
            ? Laces(u, v, around, along, px)
            : Web(Ink.Body(_s.Primary, v, 0.12f), _s.Lines, LimbWeb(u, v, 6, around, along, px));
        var c = Ink.Over(upper, boot, Ink.Inside(edge, px * along));
        return Ink.Over(c, Palette.Shade(_s.Primary, -0.6f), Ink.Stroke(edge, 0.003f, px * along));
    }

    Color Boot(float u, float v, float around, float along, float px)
    {
        if (_s.Cut == SuitCut.Armor) return ArmorLimb(u, v, around, along, px, 2);
        if (_s.Cut == SuitCut.Wrestler) return Laces(u, v, around, along, px);
        var c = Ink.Body(_s.Primary, v, 0.12f);
        return Web(c, _s.Lines, Ink.WebLimb(u, v, 5, 0.06f * _s.WebScale, 0.35f, around, along, _s.LineWidth, px));
    }

    Color Laces(float u, float v, float around, float along, float px)
    {
        var c = Ink.Body(_s.Secondary, v, 0.15f);
        float front = Ink.AroundDistance(u, 0.5f) * around;
        // A zigzag between 0 and 15 mm that repeats every 3 cm. Distance from the front line has
        // no sign, so the lace is mirrored and the two halves cross.
        float zig = MathF.Abs(((v * along / 0.03f) % 1f) - 0.5f) * 0.03f;
        float lace = Ink.Stroke(front - zig, 0.002f, px * around) * (front < 0.02f ? 1 : 0);
        return Ink.Over(c, _s.Accent, lace);
    }

    Color ArmorLimb(float u, float v, float around, float along, float px, int plates)
    {
        var c = Ink.Body(_s.Secondary, v, 0.2f);
        float k = v * plates;
        // Metres to the nearest joint between plates. With 3 plates on the upper arm, v = 0.35
        // gives k = 1.05, so the joint is 0.05 / 3 * 0.38, about 6 mm away.
        float seam = (k - MathF.Round(k)) / plates * along;
        // The range test drops the joints at k = 0 and k = plates, leaving lines only between
        // plates and none at the limb's ends.
        c = Ink.Over(c, Palette.Ink, Ink.Stroke(seam, 0.003f, px * along) * (k > 0.5f && k < plates - 0.5f ? 1 : 0));
        float side = Ink.AroundDistance(u, 0.25f) * around - 0.012f;
        c = Ink.Over(c, Ink.Body(_s.Primary, v), Ink.Inside(side, px * around));
        float glow = Ink.Stroke(Ink.AroundDistance(u, 0.25f) * around, 0.0025f, px * around);
        return Ink.Over(c, _s.Accent, glow);
    }

    // ---- patterns ----

    float LimbWeb(float u, float v, int strands, float around, float along, float px) =>
        Ink.WebLimb(u, v, strands, 0.065f * _s.WebScale, 0.35f, around, along, _s.LineWidth, px);

    /// <summary>
    /// A transparent line colour returns the cloth untouched, which is how the default Lines and
    /// LinesOnSecondary switch webs off.
    /// </summary>
    static Color Web(Color under, Color line, float coverage) => line.A <= 0 ? under : Ink.Over(under, line, coverage);

    Color Tartan(float x, float y, float px)
    {
        var c = Palette.Shade(_s.Secondary, 0.05f);
        // Distance from the middle of a 5 cm cell, from 0 to 0.025 m. The second remainder keeps
        // negative positions in range, since % keeps the sign in C#. For x = 0.06 the fraction is
        // 0.2 and the result 0.015 m.
        float a = MathF.Abs(((x / 0.05f) % 1f + 1f) % 1f - 0.5f) * 0.05f;
        float b = MathF.Abs(((y / 0.05f) % 1f + 1f) % 1f - 0.5f) * 0.05f;
        // Both broad bands are laid at partial strength, so the cloth shows through and their
        // crossings come out deeper. The accent lines follow 17 mm either side of each band's
        // middle.
        c = Ink.Over(c, _s.Primary, 0.55f * Ink.Stroke(a, 0.007f, px));
        c = Ink.Over(c, _s.Primary, 0.55f * Ink.Stroke(b, 0.007f, px));
        c = Ink.Over(c, _s.Accent, 0.8f * Ink.Stroke(a - 0.017f, 0.0015f, px));
        return Ink.Over(c, _s.Accent, 0.8f * Ink.Stroke(b - 0.017f, 0.0015f, px));
    }
}

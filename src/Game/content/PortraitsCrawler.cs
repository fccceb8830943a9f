/*
 * Paints the slim hero's bust in picture coordinates where 0.5 is the middle, y grows downward and
 * distances are negative inside a shape. PaintCrawler builds the body shapes, then lays them down
 * back to front through Part and CastShadow; what is painted later covers what came before, so its
 * order of calls is the layering. Part is given colour functions such as Head, Torso and Arm,
 * which work out the suit's pattern at a point. The suit's cut picks the pattern, while the skin
 * type adds clothing and headgear. The frame fields are shared by the default pattern, so moving
 * one moves the parts tied to it.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The slim masked hero's portrait in each of its costumes, with the objects four of them add.</summary>
sealed partial class PortraitPainter
{
    /// <summary>Where the bust ends: a rounded cut below the chest, clear of the picture's edges.</summary>
    static readonly PaintShape Clip = Paint.RoundRect(new Vector2(0.5f, 0.595f), new Vector2(0.46f, 0.33f), 0.12f);

    // The model's frame, which the suit's patterns follow; the slim hero's unless another model sets its own.
    Vector2 _headCentre = new(0.5f, 0.35f);
    /// <summary>
    /// The head's centre and radii only steer the web of the default cut; the armour and wrestler
    /// masks use fixed numbers and will not follow a change here.
    /// </summary>
    Vector2 _headRadii = new(0.19f, 0.21f);
    Vector2 _eyeMid = new(0.5f, 0.39f);
    /// <summary>
    /// Centre of the torso web and the default emblem, and the height the chest lines are measured
    /// from. The armour and wrestler cuts place their emblems themselves.
    /// </summary>
    Vector2 _emblem = new(0.5f, 0.79f);
    float _emblemSize = 0.075f;
    /// <summary>
    /// Half-widths of the front panel at the armpits and the waist; whatever lies farther from the
    /// centre line takes the second colour.
    /// </summary>
    float _flankTop = 0.19f, _flankBottom = 0.12f;
    /// <summary>The right-hand arm's inner edge at shoulder height and how far it leans out per unit down.</summary>
    float _armInner = 0.716f, _armLean = 0.12f;
    /// <summary>
    /// Left and right limits of the arm handed to the limb web, wide enough for both the shoulder
    /// circle and the forearm leaning outwards.
    /// </summary>
    float _armX0 = 0.69f, _armX1 = 0.9f;

    /// <summary>
    /// A large skull ellipse blended into a small chin ellipse. The hood, cap and head shadows
    /// derive from this shape, so changing it reshapes them too.
    /// </summary>
    static PaintShape CrawlerHead() =>
        Paint.Ellipse(new Vector2(0.5f, 0.335f), new Vector2(0.185f, 0.19f))
            .SmoothUnion(Paint.Ellipse(new Vector2(0.5f, 0.47f), new Vector2(0.11f, 0.085f)), 0.1f);

    /// <summary>
    /// Runs from about y 0.505 to 0.645, so its top hides behind the chin and its foot under the
    /// torso, leaving no gap at either joint.
    /// </summary>
    static PaintShape CrawlerNeck() => Paint.RoundRect(new Vector2(0.5f, 0.575f), new Vector2(0.06f, 0.07f), 0.03f);

    /// <summary>
    /// The shapes run past the bottom of Clip at y 0.925 on purpose: the final intersection alone
    /// decides the bust's lower edge.
    /// </summary>
    static PaintShape CrawlerTorso() =>
        // One broad block from the neck to the waist, so the light has no seam across the shoulders.
        Paint.Polygon(new(0.43f, 0.59f), new(0.57f, 0.59f), new(0.8f, 0.672f), new(0.74f, 0.95f), new(0.26f, 0.95f), new(0.2f, 0.672f)).Grow(0.02f)
            .SmoothUnion(Paint.RoundRect(new Vector2(0.5f, 0.81f), new Vector2(0.235f, 0.17f), 0.1f), 0.08f)
            .Intersect(Clip);

    /// <summary>The arm on the right of the picture (the hero's left); the other is its mirror image.</summary>
    static PaintShape CrawlerArm() =>
        Paint.Circle(new Vector2(0.775f, 0.72f), 0.088f)
            .SmoothUnion(Paint.Capsule(new Vector2(0.79f, 0.75f), new Vector2(0.82f, 1.0f), 0.074f), 0.04f)
            .Intersect(Clip);

    /// <summary>
    /// Shapes are built once and reused, because the same outline serves both as a painted part and
    /// as the caster or receiver of a shadow.
    /// </summary>
    void PaintCrawler()
    {
        var head = CrawlerHead();
        var neck = CrawlerNeck();
        var torso = CrawlerTorso();
        var arm = CrawlerArm();
        var cut = _s.Cut;

        // The back of the hood goes down before everything else, so head, neck and torso cover its
        // middle. HoodFront paints the same shape again at the end with the face cut out.
        if (_type == SpiderSkinType.Scarlet) Part(Hood(), p => Shade(_s.Secondary, -0.4f), 0.05f, _s.Secondary, shine: 0.1f);

        Part(neck, Neck, 0.04f, _s.Primary);
        // Must come before the torso is painted, so that the torso's upper edge lies cleanly over
        // the shaded neck.
        CastShadow(head, neck, new Vector2(0.0f, 0.03f), 0.02f, 0.45f);
        Part(torso, Torso, 0.08f, _s.Primary, shine: cut == SuitCut.Armor ? 0.5f : 0.25f);

        // These lie on the chest, so they go on before the arms, which then overlap their outer
        // edges.
        if (_type == SpiderSkinType.Punk) Vest(torso);
        if (_type == SpiderSkinType.Shupals) Strap();

        foreach (bool right in new[] { false, true })
        {
            // Only the right arm is modelled. The left one mirrors the shape about x 0.5 and feeds
            // Arm the mirrored point, so x 0.2 is coloured as 0.8. The shadow's sideways offset
            // changes sign too, so that it falls towards the chest on both sides.
            var a = right ? arm : arm.MirrorX(0.5f);
            CastShadow(a, torso, new Vector2(right ? -0.012f : 0.012f, 0.01f), 0.018f, 0.3f);
            Part(a, p => Arm(right ? p : new Vector2(1 - p.X, p.Y)), 0.07f, _s.Primary, shine: cut == SuitCut.Armor ? 0.5f : 0.25f);
            if (cut == SuitCut.Armor) Pauldron(right);
        }
        // Spikes and sleeves sit on top of the shoulders, so both arms have to be finished first.
        if (_type == SpiderSkinType.Punk) ShoulderSpikes();
        if (_type == SpiderSkinType.Undies) Shirt(torso, arm);

        // Neckwear goes over the torso and arms but under the head, so the chin covers whatever
        // reaches up to it.
        if (_type == SpiderSkinType.Noir) Scarf();
        if (_type == SpiderSkinType.Undies) Collar();
        if (_type == SpiderSkinType.Punk) VestCollar();

        var under = torso.Union(neck);
        // This second head shadow also falls on clothing already painted over the neck and torso.
        // The neck itself is therefore shaded twice, here and before the torso.
        CastShadow(head, under, new Vector2(0.01f, 0.035f), 0.03f, 0.4f);
        Part(head, Head, 0.2f, _s.Primary, edge: 0.006f, shine: cut == SuitCut.Armor ? 0.55f : 0.32f);

        // Only the lens right of the centre line is described, and it goes on after the head
        // because it lies on the mask. Armour gets the narrowest lens, 0.034 against 0.044 and
        // 0.047, and an extra glow colour. Wrestler and tartan cuts use the default.
        switch (cut)
        {
            case SuitCut.Armor:
                Eyes(Lens(new Vector2(0.585f, 0.385f), new Vector2(0.068f, 0.034f), 18, 0.55f), _s.Lens, _s.LensRim, 0.01f, Palette.Glow);
                break;
            case SuitCut.Hood:
                Eyes(Lens(new Vector2(0.582f, 0.385f), new Vector2(0.066f, 0.044f), 24, 0.35f), _s.Lens, _s.LensRim, 0.012f);
                break;
            default:
                Eyes(Lens(new Vector2(0.588f, 0.382f), new Vector2(0.074f, 0.047f), 24, 0.35f), _s.Lens, _s.LensRim, 0.013f);
                break;
        }

        // Headgear is last so that brim, visor and hood rim can overlap the finished mask and
        // eyes.
        switch (_type)
        {
            case SpiderSkinType.Scarlet: HoodFront(); break;
            case SpiderSkinType.Noir: Hat(head); break;
            case SpiderSkinType.Shupals: Cap(head); break;
            case SpiderSkinType.Punk: Crest(); break;
        }
    }

    // ---- suit parts ----

    Color Head(Vector2 p)
    {
        // Base coat for every cut. Later layers go over it with a coverage from 0 to 1, so the
        // order of the Over calls decides what shows on top.
        var c = Body(_s.Primary, p, 0.15f, 0.56f, 0.12f);
        switch (_s.Cut)
        {
            case SuitCut.Armor:
            {
                // One signed distance serves twice: its inside fills the face plate and its zero
                // line carries the dark edge.
                float plate = Ink.Ellipse(p, new Vector2(0.5f, 0.4f), new Vector2(0.138f, 0.15f));
                c = Ink.Over(c, Body(_s.Secondary, p, 0.25f, 0.55f, 0.25f), Ink.Inside(plate, _px));
                c = Ink.Over(c, Palette.Ink, Ink.Stroke(plate, 0.004f, _px));
                // A glowing ridge over the crown, a mouth slit and two cheek vents.
                float ridge = Ink.Stroke(p.X - 0.5f, 0.006f, _px) * (p.Y < 0.245f ? 1 : 0);
                // Taking the absolute value and subtracting 0.016 puts lines at x 0.484 and 0.516,
                // framing the glowing ridge at 0.5.
                c = Ink.Over(c, Palette.Ink, Ink.Stroke(MathF.Abs(p.X - 0.5f) - 0.016f, 0.0035f, _px) * (p.Y < 0.25f ? 1 : 0));
                c = Ink.Over(c, _s.Accent, ridge);
                c = Ink.Over(c, _s.Accent, Ink.Stroke(Ink.Segment(p, new(0.465f, 0.505f), new(0.535f, 0.505f)), 0.005f, _px));
                // Folding x about the middle lets one set of points draw both cheeks: x 0.42 and
                // 0.58 both read as 0.08. The minimum of two distances is the union of the two
                // vents.
                var q = new Vector2(MathF.Abs(p.X - 0.5f), p.Y);
                float vents = MathF.Min(Ink.Segment(q, new(0.07f, 0.46f), new(0.1f, 0.47f)), Ink.Segment(q, new(0.075f, 0.485f), new(0.098f, 0.492f)));
                return Ink.Over(c, Palette.Ink, Ink.Stroke(vents, 0.0035f, _px));
            }
            case SuitCut.Wrestler:
            {
                // A stripe over the crown and flames licking back from each eye.
                float stripe = MathF.Abs(p.X - 0.5f) - (0.022f + 0.03f * Mathx.Clamp01((0.3f - p.Y) * 6));
                // Ends the stripe at y 0.3. Above that the stripe widens: its half-width is 0.022
                // at y 0.3 and 0.022 + 0.03 * 0.6 = 0.04 at y 0.2.
                float crown = Ink.Inside(p.Y - 0.3f, _px);
                c = Ink.Over(c, _s.Secondary, Ink.Inside(stripe, _px) * crown);
                c = Ink.Over(c, _s.Accent, Ink.Stroke(stripe, 0.0045f, _px) * crown);
                var q = new Vector2(MathF.Abs(p.X - 0.5f), p.Y);
                // In folded coordinates 0.088 means x 0.588, the centre of the default lens, so
                // the flame surrounds the eye. The tongues are merged by minimum before filling,
                // so the outline follows the joined shape and not each piece.
                float flame = Ink.Ellipse(q, new Vector2(0.088f, 0.38f), new Vector2(0.1f, 0.066f));
                foreach (var tongue in Flames) flame = MathF.Min(flame, tongue.Distance(q));
                c = Ink.Over(c, Body(_s.Accent, p, 0.25f, 0.45f, 0.3f), Ink.Inside(flame, _px));
                c = Ink.Over(c, _s.Secondary, Ink.Stroke(flame, 0.0045f, _px));
                float mouth = Ink.Ellipse(p, new Vector2(0.5f, 0.5f), new Vector2(0.042f, 0.022f));
                // Subtracting 0.008 enlarges the mouth by that much. The skin painted over it next
                // leaves just a rim of accent colour showing.
                c = Ink.Over(c, _s.Accent, Ink.Inside(mouth - 0.008f, _px));
                c = Ink.Over(c, Palette.SkinMid, Ink.Inside(mouth, _px));
                return Ink.Over(c, Shade(Palette.SkinDark, -0.3f), Ink.Stroke(Ink.Segment(p, new(0.475f, 0.502f), new(0.525f, 0.502f)), 0.003f, _px));
            }
            default:
            {
                // Only the web reads this adjusted point; the crest below uses the flat one, so it
                // stays put when the head's frame changes.
                var q = OnBall(p, _headCentre, _headRadii);
                c = Web(c, _s.Lines, WebAt(q, _eyeMid, 12, 0.05f, start: 0.8f));
                if (!_s.Crest) return c;
                // The crest: a band of the second colour over the crown, ending in a point above the eyes.
                float half = 0.034f * (1 - Ink.SmoothStep(0.24f, 0.335f, p.Y));
                // The half-width is 0.034 down to y 0.24, 0.017 at y 0.2875 and zero from 0.335,
                // which makes the point.
                float d = MathF.Abs(p.X - 0.5f) - half;
                c = Ink.Over(c, Body(_s.Secondary, p, 0.15f, 0.56f, 0.12f), Ink.Inside(d, _px));
                // Below the point the half-width is zero and the distance is simply that to the
                // centre line; without the test a seam would run on down the face.
                return Ink.Over(c, Seam, Ink.Stroke(d, 0.003f, _px) * (half > 0.002f ? 1 : 0));
            }
        }
    }

    /// <summary>
    /// A piping colour with zero alpha means the look has none, and a darkened second colour takes
    /// its place.
    /// </summary>
    Color Seam => _s.Piping.A > 0 ? _s.Piping : Shade(_s.Secondary, -0.5f);

    /// <summary>Tongues of flame sweeping back from the mask's eye (the right-hand half; the point is mirrored).</summary>
    static readonly PaintShape[] Flames =
    {
        Paint.Polygon(new(0.1f, 0.34f), new(0.165f, 0.35f), new(0.215f, 0.205f)),
        Paint.Polygon(new(0.15f, 0.345f), new(0.175f, 0.4f), new(0.255f, 0.285f)),
        Paint.Polygon(new(0.05f, 0.33f), new(0.11f, 0.33f), new(0.13f, 0.225f)),
    };

    Color Neck(Vector2 p)
    {
        Color c;
        if (_s.Cut == SuitCut.Armor)
        {
            c = Body(_s.Secondary, p, 0.5f, 0.65f, 0.2f);
            // Repeats a line every 0.035: subtracting the nearest whole number leaves the distance
            // to the nearest line. At y 0.58, k is about 2.29, so the point is 0.01 below the line
            // at 0.57.
            float k = (p.Y - 0.5f) / 0.035f;
            c = Ink.Over(c, Palette.Ink, Ink.Stroke((k - MathF.Round(k)) * 0.035f, 0.003f, _px));
        }
        else
        {
            c = Body(_s.Primary, p, 0.5f, 0.65f);
            if (_s.Cut != SuitCut.Wrestler) c = Web(c, _s.Lines, LimbWebAt(p, 0.44f, 0.56f, 0.5f, 4, 0.05f));
        }
        return c;
    }

    Color Torso(Vector2 p)
    {
        var primary = Body(_s.Primary, p, 0.58f, 0.94f);
        var secondary = Body(_s.Secondary, p, 0.58f, 0.94f);
        // Distance from the centre line, so everything built on it comes out the same on both
        // sides.
        float dx = MathF.Abs(p.X - 0.5f);
        var e = p - _emblem;
        switch (_s.Cut)
        {
            case SuitCut.Armor:
            {
                var c = primary;
                float plate = Ink.RoundRect(p, new Vector2(0.5f, 0.765f), new Vector2(0.155f, 0.088f), 0.04f);
                c = Ink.Over(c, Body(_s.Secondary, p, 0.68f, 0.85f, 0.3f), Ink.Inside(plate, _px));
                c = Ink.Over(c, Palette.Ink, Ink.Stroke(plate, 0.0045f, _px));
                // Plates over the stomach, glowing lines running down to them.
                float k = (p.Y - 0.87f) / 0.036f;
                // The same repeat as on the neck, spaced 0.036 from y 0.87. The height test drops
                // the line at 0.87 itself, so the first to show is at 0.906.
                float abs = Ink.Stroke((k - MathF.Round(k)) * 0.036f, 0.003f, _px) * (p.Y > 0.875f && dx < 0.11f ? 1 : 0);
                // These are coverages, not distances, so joining them takes the maximum where
                // shapes take the minimum.
                abs = MathF.Max(abs, Ink.Stroke(dx, 0.003f, _px) * (p.Y > 0.855f ? 1 : 0));
                c = Ink.Over(c, Palette.Ink, abs);
                // The two lines start 0.06 from the middle at the chest plate's lower edge and
                // spread 0.45 per unit down, reaching about 0.08 at y 0.9.
                float glow = Ink.Stroke(dx - 0.06f - 0.45f * MathF.Max(0, p.Y - 0.855f), 0.0035f, _px) * (p.Y > 0.86f ? 1 : 0);
                c = Ink.Over(c, _s.Accent, glow);
                float flank = 0.2f - 0.05f * Ink.SmoothStep(0.7f, 0.93f, p.Y) - dx;
                c = Ink.Over(c, Palette.Ink, Ink.Stroke(flank, 0.003f, _px) * (p.Y > 0.7f ? 1 : 0));
                var spot = p - new Vector2(0.5f, 0.765f);
                // An edge six times softer than usual turns the disc into a glow. It goes under
                // the emblem, which shares its centre.
                c = Ink.Over(c, _s.Accent.WithAlpha(0.35f), Ink.Inside(spot.Length() - 0.06f, _px * 6));
                return Ink.Over(c, _s.Accent, Ink.Emblem(spot, 0.045f, _px));
            }
            case SuitCut.Wrestler:
            {
                // A singlet with two straps over the bare-coloured top.
                float strap = MathF.Abs(dx - 0.105f) - 0.034f;
                // Above y 0.765 only the straps count as inside, from 0.071 to 0.139 off the
                // middle; below it everything does. The 1 and -1 are flags rather than distances,
                // so the trim follows the strap edges and draws no line across the chest.
                float singlet = MathF.Min(strap, p.Y < 0.765f ? 1 : -1);
                var c = Ink.Over(primary, secondary, Ink.Inside(singlet, _px));
                c = Ink.Over(c, _s.Accent, Ink.Stroke(singlet, 0.0045f, _px));
                var g = p - new Vector2(0.5f, 0.855f);
                return Ink.Over(c, _s.Accent, Ink.Emblem(g, 0.048f, _px));
            }
            default:
            {
                var c = Web(primary, _s.Lines, WebAt(p, _emblem, 14, 0.055f, start: 1.2f));
                // Side panels of the second colour, widening from the armpits to the waist.
                float half = _flankTop - (_flankTop - _flankBottom) * Ink.SmoothStep(0.69f, 0.93f, p.Y);
                // Negative beyond the front panel, which is where the side colour goes. At y 0.81
                // the half-width is 0.155, so a point 0.17 from the middle gives -0.015 and is
                // painted. The constant 1 keeps the shoulders free of panels.
                float flank = p.Y < 0.67f ? 1 : half - dx;
                var side = secondary;
                if (_s.Cut == SuitCut.Tartan) side = Tartan(p);
                else if (_s.LinesOnSecondary.A > 0) side = Web(side, _s.LinesOnSecondary, WebAt(p, _emblem, 14, 0.055f, start: 1.2f));
                c = Ink.Over(c, side, Ink.Inside(flank, _px));
                c = Ink.Over(c, Seam, Ink.Stroke(flank, 0.003f, _px) * (p.Y > 0.67f ? 1 : 0));
                // Chest lines go over the panels, and the emblem last so that nothing crosses it.
                c = Pecs(c, p);
                return Ink.Over(c, _s.Emblem, Ink.Emblem(e, _emblemSize, _px));
            }
        }
    }

    /// <summary>A soft line under each side of the chest and one between them, so the suit reads as worn.</summary>
    Color Pecs(Color c, Vector2 p)
    {
        var q = new Vector2(MathF.Abs(p.X - 0.5f), p.Y);
        float pec = Ink.Ellipse(q, new Vector2(0.1f, _emblem.Y - 0.06f), new Vector2(0.115f, 0.075f));
        // The height ramp keeps only the lower rim of each chest ellipse, and the test on x stops
        // the two rims short of the middle. Heights are relative to the emblem, so a model that
        // moves it moves the chest as well.
        float under = Ink.Stroke(pec, 0.004f, _px * 3) * Ink.SmoothStep(_emblem.Y - 0.05f, _emblem.Y, p.Y) * (q.X > 0.02f ? 1 : 0);
        float middle = Ink.Stroke(q.X, 0.003f, _px * 2) * Ink.SmoothStep(_emblem.Y - 0.12f, _emblem.Y - 0.08f, p.Y) * (p.Y < _emblem.Y - 0.04f ? 1 : 0);
        return Ink.Over(c, Shade(_s.Primary, -0.5f), 0.35f * MathF.Max(under, middle));
    }

    /// <summary>The right-hand arm of the picture; the left one reads the mirrored point.</summary>
    Color Arm(Vector2 p)
    {
        var primary = Body(_s.Primary, p, 0.63f, 0.94f);
        switch (_s.Cut)
        {
            case SuitCut.Armor:
            {
                var c = Body(_s.Secondary, p, 0.63f, 0.94f, 0.25f);
                float k = (p.Y - 0.76f) / 0.06f;
                // The test on y skips the line at 0.76, which leaves the shoulder plain; the first
                // joint shows at 0.82.
                c = Ink.Over(c, Palette.Ink, Ink.Stroke((k - MathF.Round(k)) * 0.06f, 0.0035f, _px) * (p.Y > 0.79f ? 1 : 0));
                float outer = p.X - (0.845f + 0.12f * (p.Y - 0.75f));
                // The sign is flipped so that the outer side of the line is filled. The accent
                // then traces that same line, which leans out by 0.12 per unit down.
                c = Ink.Over(c, Body(_s.Primary, p, 0.63f, 0.94f), Ink.Inside(-(outer + 0.02f), _px));
                return Ink.Over(c, _s.Accent, Ink.Stroke(outer + 0.02f, 0.003f, _px) * (p.Y > 0.77f ? 1 : 0));
            }
            case SuitCut.Wrestler:
                // A wristband from y 0.879 to 0.911, just clear of the bust's cut at 0.925.
                return Ink.Over(primary, Body(_s.Accent, p, 0.86f, 0.92f, 0.3f), Ink.Inside(MathF.Abs(p.Y - 0.895f) - 0.016f, _px));
            default:
            {
                var c = Web(primary, _s.Lines, LimbWebAt(p, _armX0, _armX1, 0.64f, 5, 0.06f));
                // A stripe of the second colour down the inside of the arm.
                float stripe = p.X - (_armInner + _armLean * (p.Y - 0.75f)) - 0.03f * Ink.SmoothStep(0.76f, 0.84f, p.Y);
                var side = _s.Cut == SuitCut.Tartan ? Tartan(p) : Body(_s.Secondary, p, 0.63f, 0.94f);
                // The stripe is negative on the side towards the body. Its edge starts at the
                // arm's inner edge and moves 0.03 outwards between y 0.76 and 0.84, where it
                // reaches about x 0.757.
                c = Ink.Over(c, side, Ink.Inside(stripe, _px));
                return Ink.Over(c, Seam, Ink.Stroke(stripe, 0.003f, _px) * (p.Y > 0.78f ? 1 : 0));
            }
        }
    }

    // ---- armour ----

    void Pauldron(bool right)
    {
        var s = Paint.Circle(new Vector2(0.78f, 0.705f), 0.098f).Intersect(Paint.HalfPlane(new Vector2(0, 0.77f), new Vector2(0.25f, 1)));
        if (!right) s = s.MirrorX(0.5f);
        Part(s, p =>
        {
            // Mirroring moves the shape only, so the left side has to flip the point before it can
            // use right-hand coordinates.
            var q = right ? p : new Vector2(1 - p.X, p.Y);
            var c = Body(Palette.SteelLight, q, 0.6f, 0.77f, 0.2f);
            float ring = Ink.Circle(q, new Vector2(0.78f, 0.705f), 0.06f);
            c = Ink.Over(c, Palette.Ink, Ink.Stroke(ring, 0.003f, _px) * (q.Y < 0.75f ? 1 : 0));
            return Ink.Over(c, _s.Accent, Ink.Inside(Ink.Circle(q, new Vector2(0.8f, 0.68f), 0.012f), _px));
        }, 0.06f, Palette.Gunmetal, shine: 0.6f);
    }

    // ---- hood ----

    static readonly PaintShape FaceOpening = Paint.Ellipse(new Vector2(0.5f, 0.39f), new Vector2(0.17f, 0.19f));

    static PaintShape Hood()
    {
        // A half-plane with a wavy edge: negative above the hem, which swings 0.012 either side of
        // y 0.69, so intersecting with it keeps the cloth above.
        var wave = new PaintShape(p => p.Y - (0.69f + 0.012f * MathF.Cos((p.X - 0.5f) * 44)), new Vector2(-4), new Vector2(4));
        return CrawlerHead().Grow(0.034f)
            .SmoothUnion(Paint.Polygon(new(0.45f, 0.16f), new(0.55f, 0.16f), new(0.5f, 0.1f)), 0.045f)
            .SmoothUnion(Paint.Ellipse(new Vector2(0.5f, 0.625f), new Vector2(0.25f, 0.085f)), 0.07f)
            .Intersect(wave).Intersect(Clip);
    }

    /// <summary>
    /// Expects the face and eyes to be painted already. It first darkens a band just inside the
    /// opening, limited to head and neck, and then lays the hood over the band's outer edge.
    /// </summary>
    void HoodFront()
    {
        // The face sits in the hood's shade.
        Paint.Fill(_img, FaceOpening.Subtract(FaceOpening.Grow(-0.03f)).Intersect(CrawlerHead().Union(CrawlerNeck())), new Color(0.1f, 0.0f, 0.05f, 0.5f), 0.02f);
        var hood = Hood().Subtract(FaceOpening);
        Part(hood, p =>
        {
            var c = Body(_s.Secondary, p, 0.1f, 0.7f, 0.2f);
            float seam = Ink.Stroke(p.X - 0.5f, 0.003f, _px) * (p.Y < 0.2f ? 1 : 0);
            c = Ink.Over(c, Shade(_s.Secondary, -0.4f), seam);
            float rim = FaceOpening.Distance(p);
            // The line runs 0.012 outside the opening, on the cloth and not on the face.
            c = Ink.Over(c, Shade(_s.Secondary, 0.18f), Ink.Stroke(rim - 0.012f, 0.004f, _px) * 0.6f);
            // Folds where the cowl drapes over the shoulders.
            float fold = MathF.Abs(MathF.Sin((p.X - 0.5f) * 38)) * Ink.SmoothStep(0.6f, 0.69f, p.Y);
            // The folds fade in between y 0.6 and 0.69, so the part around the head stays smooth.
            return Ink.Over(c, Shade(_s.Secondary, -0.3f), fold * 0.45f);
        }, 0.06f, _s.Secondary, shine: 0.15f);
    }

    // ---- hat and scarf ----

    void Hat(PaintShape head)
    {
        var pivot = new Vector2(0.5f, 0.22f);
        const float tilt = -6;
        // Brim, crown and front are drawn upright and turned by the same tilt about the same
        // pivot, which keeps them aligned; a new piece of the hat needs the same turn.
        var brim = Paint.Ellipse(new Vector2(0.5f, 0.235f), new Vector2(0.275f, 0.05f)).Rotate(tilt, pivot);
        var crown = Paint.Polygon(new(0.36f, 0.24f), new(0.64f, 0.24f), new(0.615f, 0.105f), new(0.385f, 0.105f)).Grow(0.022f)
            .Subtract(Paint.Ellipse(new Vector2(0.5f, 0.072f), new Vector2(0.06f, 0.022f))).Rotate(tilt, pivot);
        // The near half of the brim, painted again after the crown. The crown's foot reaches about
        // y 0.262 and this starts at 0.232, so the crown appears to rise from inside the brim.
        var front = brim.Intersect(Paint.HalfPlane(new Vector2(0, 0.232f), new Vector2(0, -1)).Rotate(tilt, pivot));
        var hatColour = Shade(Palette.Charcoal, 0.08f);
        CastShadow(brim, head, new Vector2(0.0f, 0.03f), 0.025f, 0.55f);
        Part(brim, p => Shade(hatColour, -0.15f), 0.03f, hatColour, shine: 0.2f);
        Part(crown, p =>
        {
            // Turns the point back by the tilt so that crease and band can be given in upright
            // coordinates. The tilt is in degrees and CreateRotation takes radians.
            var q = Vector2.Transform(p - pivot, Matrix3x2.CreateRotation(-tilt * Mathx.Deg2Rad)) + pivot;
            var c = Body(hatColour, q, 0.06f, 0.24f, 0.25f);
            // The crease down the front of the crown.
            c = Ink.Over(c, Palette.Ink, 0.5f * Ink.Stroke(Ink.Segment(q, new(0.5f, 0.1f), new(0.5f, 0.16f)), 0.004f, _px * 3));
            float band = MathF.Abs(q.Y - 0.213f) - 0.021f;
            c = Ink.Over(c, Palette.Ink, Ink.Inside(band, _px));
            return Ink.Over(c, Palette.Ash, Ink.Stroke(band, 0.002f, _px) * 0.5f);
        }, 0.07f, hatColour, shine: 0.25f);
        Part(front, p => hatColour, 0.03f, hatColour, edge: 0.004f, shine: 0.3f);
    }

    void Scarf()
    {
        var wrap = Paint.Ellipse(new Vector2(0.5f, 0.6f), new Vector2(0.15f, 0.058f));
        var tail1 = Paint.RoundRect(new Vector2(0.585f, 0.74f), new Vector2(0.038f, 0.12f), 0.02f).Rotate(-8, new Vector2(0.585f, 0.62f));
        var tail2 = Paint.RoundRect(new Vector2(0.54f, 0.72f), new Vector2(0.035f, 0.1f), 0.02f).Rotate(6, new Vector2(0.54f, 0.62f));
        Color Knit(Vector2 p)
        {
            var c = Body(Palette.Ash, p, 0.55f, 0.86f, 0.15f);
            float ribs = MathF.Abs(MathF.Sin(p.X * 170)) * 0.12f;
            c = Shade(c, -ribs);
            // Two dark bands near the ends of the tails.
            float band = MathF.Min(MathF.Abs(p.Y - 0.8f), MathF.Abs(p.Y - 0.825f)) - 0.006f;
            return Ink.Over(c, Palette.Charcoal, Ink.Inside(band, _px) * (p.Y > 0.7f ? 1 : 0));
        }
        // Tails first, then the wrap, which hides their upper ends at y 0.62.
        Part(tail2, Knit, 0.03f, Palette.Ash, shine: 0.05f);
        Part(tail1, Knit, 0.03f, Palette.Ash, shine: 0.05f);
        Part(wrap, Knit, 0.05f, Palette.Ash, shine: 0.08f);
    }

    // ---- cap and strap ----

    void Cap(PaintShape head)
    {
        // Slightly larger than the head so that no mask shows around it. It ends at y 0.262 while
        // the visor begins at 0.25, and that overlap hides the joint.
        var dome = head.Grow(0.014f).Intersect(Paint.HalfPlane(new Vector2(0, 0.262f), new Vector2(0, 1)));
        var visor = Paint.Ellipse(new Vector2(0.5f, 0.262f), new Vector2(0.205f, 0.042f)).Intersect(Paint.HalfPlane(new Vector2(0, 0.25f), new Vector2(0, -1)));
        CastShadow(visor, head, new Vector2(0, 0.022f), 0.02f, 0.5f);
        Part(dome, p =>
        {
            var c = Body(Palette.Teal, p, 0.13f, 0.26f, 0.2f);
            // Panel seams from the button down.
            float seams = MathF.Min(Ink.Stroke(p.X - 0.5f, 0.0025f, _px), 1);
            var q = p - new Vector2(0.5f, 0.13f);
            // With x passed first, the angle is zero straight down from the button, so its
            // absolute value gives a matching seam on either side.
            float a = MathF.Atan2(q.X, q.Y);
            float side = Ink.Stroke(MathF.Abs(a) - 0.55f, 0.012f, _px * 4);
            return Ink.Over(c, Shade(Palette.Teal, -0.35f), MathF.Max(seams, side * 0.8f));
        }, 0.1f, Palette.Teal, shine: 0.35f);
        Part(visor, p => Body(Shade(Palette.Teal, -0.3f), p, 0.25f, 0.3f, 0.25f), 0.025f, Palette.Teal, shine: 0.3f);
        Part(Paint.Circle(new Vector2(0.5f, 0.14f), 0.02f), p => Palette.Paper, 0.02f, Palette.Teal, shine: 0.4f);
    }

    void Strap()
    {
        var a = new Vector2(0.345f, 0.595f);
        var b = new Vector2(0.72f, 0.96f);
        // The capsule's ends are cut to the torso, so the strap never spills past the body.
        var strap = Paint.Capsule(a, b, 0.03f).Intersect(CrawlerTorso());
        var dir = Vector2.Normalize(b - a);
        Part(strap, p =>
        {
            var c = Body(Palette.LeatherDark, p, 0.6f, 0.95f, 0.2f);
            // Stitches along both edges.
            var r = p - a;
            // Splits the point into a distance along the strap and one across it, which lets the
            // stitches follow the slant.
            float along = Vector2.Dot(r, dir), across = r.X * -dir.Y + r.Y * dir.X;
            // One stitch every 0.02, half of it thread: 0.05 along gives a fraction of 0.5 and is
            // stitched, while fractions near 0 or 1 fall in the gap.
            float dash = MathF.Abs(((along / 0.02f) % 1f) - 0.5f) < 0.25f ? 1 : 0;
            return Ink.Over(c, Palette.Khaki, Ink.Stroke(MathF.Abs(across) - 0.019f, 0.0018f, _px) * dash * 0.8f);
        }, 0.02f, Palette.Leather, shine: 0.2f);
        var at = a + dir * 0.2f;
        float angle = MathF.Atan2(dir.Y, dir.X) * Mathx.Rad2Deg;
        // The buckle is modelled upright; subtracting 90 degrees turns its y axis onto the strap's
        // direction. The hole below must take the same turn.
        var buckle = Paint.RoundRect(at, new Vector2(0.03f, 0.04f), 0.008f).Rotate(angle - 90, at);
        Part(buckle.Subtract(Paint.RoundRect(at, new Vector2(0.014f, 0.024f), 0.004f).Rotate(angle - 90, at)), p => Palette.Gold, 0.012f, Palette.GoldDark, shine: 0.6f);
    }

    // ---- punk ----

    void Vest(PaintShape torso)
    {
        var opening = Paint.Polygon(new(0.455f, 0.575f), new(0.545f, 0.575f), new(0.61f, 0.97f), new(0.39f, 0.97f));
        // Grown a little so the suit does not show around the vest's outer edge. The wedge cut
        // from it leaves the chest and emblem visible.
        var vest = torso.Grow(0.008f).Subtract(opening);
        Part(vest, p =>
        {
            var c = Body(Shade(Palette.Ink, 0.1f), p, 0.58f, 0.94f, 0.12f);
            // Studs along the opening.
            float dx = MathF.Abs(p.X - 0.5f) - (0.045f + 0.165f * (p.Y - 0.575f)) - 0.022f;
            float k = (p.Y - 0.66f) / 0.05f;
            // The slope 0.165 matches the opening's edge, so the studs stay 0.022 outside it all
            // the way down. Wrapping y by 0.05 repeats a single circle at 0.66, 0.71 and so on.
            float stud = Ink.Circle(new Vector2(dx, (k - MathF.Round(k)) * 0.05f), Vector2.Zero, 0.008f);
            return Ink.Over(c, Palette.SteelLight, Ink.Inside(stud, _px) * (p.Y > 0.64f && p.Y < 0.92f ? 1 : 0));
        }, 0.08f, Palette.Charcoal, shine: 0.45f);
    }

    void VestCollar()
    {
        foreach (bool right in new[] { false, true })
        {
            var flap = Paint.Polygon(new(0.535f, 0.64f), new(0.575f, 0.53f), new(0.625f, 0.56f), new(0.6f, 0.64f)).Grow(0.008f);
            if (!right) flap = flap.MirrorX(0.5f);
            Part(flap, p => Body(Shade(Palette.Ink, 0.16f), p, 0.53f, 0.64f, 0.2f), 0.02f, Palette.Charcoal, shine: 0.4f);
        }
    }

    void ShoulderSpikes()
    {
        // Counts down so that the outermost, lowest pair is painted first and those nearer the
        // neck overlap it. The lean grows from 14 to 46 degrees outwards.
        for (int i = 2; i >= 0; i--)
            foreach (float side in new[] { -1f, 1f })
            {
                var b = new Vector2(0.5f + side * (0.14f + i * 0.062f), 0.62f + i * 0.022f);
                float lean = side * (14 + i * 16);
                var spike = Paint.Polygon(b + new Vector2(-0.02f, 0.012f), b + new Vector2(0.02f, 0.012f), b + new Vector2(0, -0.075f)).Grow(0.004f).Rotate(lean, b);
                Part(spike, p => Body(Palette.SteelLight, p, b.Y - 0.08f, b.Y, 0.25f), 0.014f, Palette.Steel, edge: 0.005f, shine: 0.7f);
            }
    }

    void Crest()
    {
        var root = new Vector2(0.5f, 0.34f);
        // From the outside in, so the tall middle spike is painted last, over its neighbours.
        // Index 2 has angle 0 and height 0.118; indexes 0 and 4 lean 28 degrees and reach 0.082.
        int[] order = { 0, 4, 1, 3, 2 };
        foreach (int i in order)
        {
            float angle = -28 + i * 14;
            float h = 0.118f - MathF.Abs(i - 2) * 0.018f;
            var spike = Paint.Polygon(new(0.468f, 0.17f), new(0.532f, 0.17f), new(0.5f, 0.17f - h)).Grow(0.006f).Rotate(angle, root);
            var colour = i % 2 == 0 ? Palette.Magenta : Shade(Palette.Magenta, -0.25f);
            Part(spike, p => colour, 0.02f, Palette.Magenta, shine: 0.35f);
        }
    }

    // ---- tee ----

    Color Tee(Vector2 p)
    {
        var c = Body(Palette.Paper, p, 0.6f, 0.94f, 0.08f);
        // A couple of soft folds.
        float fold = MathF.Max(0, MathF.Sin((p.X * 0.8f + p.Y) * 30)) * Ink.SmoothStep(0.78f, 0.92f, p.Y);
        // Only the positive half of the sine darkens, by at most 0.06, so flat cloth lies between
        // the folds.
        return Shade(c, -0.06f * fold);
    }

    /// <summary>A plain tee over the suit: body and short sleeves in one piece, the arms showing below the sleeves.</summary>
    void Shirt(PaintShape torso, PaintShape arm)
    {
        var end = Paint.HalfPlane(new Vector2(0.8f, 0.815f), new Vector2(-0.35f, 1));
        var sleeve = arm.Grow(0.006f).Intersect(end);
        // The arm below the sleeve. Shrinking the half-plane by 0.001 makes it overlap the sleeve
        // slightly, so no sliver is left between the two.
        var bare = arm.Subtract(end.Grow(-0.001f)).Grow(0.006f);
        // The bare arms are cut out before the sleeves are added: the cut is a little oversized
        // and bites into the sleeves, which the unions then restore.
        var shirt = torso.Grow(0.008f).Subtract(bare).Subtract(bare.MirrorX(0.5f)).Union(sleeve).Union(sleeve.MirrorX(0.5f));
        Part(shirt, p =>
        {
            var c = Tee(p);
            // Hems just above each sleeve's end.
            var q = new Vector2(0.5f + MathF.Abs(p.X - 0.5f), p.Y);
            // The added 0.012 puts the hem that far above the sleeve's end, and the test on x
            // keeps it from running across the body.
            float hem = Ink.Stroke(end.Distance(q) + 0.012f, 0.0028f, _px) * (q.X > 0.7f ? 1 : 0);
            return Ink.Over(c, Palette.Fog, hem);
        }, 0.08f, Palette.Paper, shine: 0.12f);
    }

    void Collar()
    {
        // Only the front of the ring, below y 0.6, is kept; the rest would cross the neck.
        var ring = Paint.Ellipse(new Vector2(0.5f, 0.612f), new Vector2(0.085f, 0.035f)).Outline(0.011f)
            .Intersect(Paint.HalfPlane(new Vector2(0, 0.6f), new Vector2(0, -1)));
        Part(ring, p => Palette.Fog, 0.012f, Palette.Paper, edge: 0.004f, shine: 0.1f);
    }
}

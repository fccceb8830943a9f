/*
 * Paints the portraits of the two non-human models by building distance shapes and laying them
 * into the shared image from back to front. Render picks PaintTrotter or PaintFuzzle, and each
 * first sets the placement fields, then builds its shapes, then paints. CastShadow darkens what is
 * already in the image, Part covers it with a lit shape, and Eyes draws the lenses over the
 * finished head, so the order of calls decides what hides what. The colour functions handed to
 * Part run once for a covered pixel, in picture coordinates. Paired features are described on the
 * right and mirrored about x = 0.5.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The portraits of the hero's two other models: the stout one with its snout and the furry one with its ears.</summary>
sealed partial class PortraitPainter
{
    // ---- the stout one ----

    void PaintTrotter()
    {
        // Set before any shape is built or painted, since the head ellipse below is made from
        // _headCentre and _headRadii.
        _headCentre = new Vector2(0.5f, 0.37f);
        _headRadii = new Vector2(0.235f, 0.215f);
        _eyeMid = new Vector2(0.5f, 0.345f);
        _emblem = new Vector2(0.5f, 0.8f);
        _emblemSize = 0.065f;
        _flankTop = 0.23f; _flankBottom = 0.16f;
        _armInner = 0.75f; _armLean = 0.12f;
        _armX0 = 0.72f; _armX1 = 0.94f;

        var head = Paint.Ellipse(_headCentre, _headRadii)
            .SmoothUnion(Paint.Ellipse(new Vector2(0.5f, 0.48f), new Vector2(0.2f, 0.11f)), 0.05f);
        var torso = Paint.Polygon(new(0.4f, 0.6f), new(0.6f, 0.6f), new(0.84f, 0.69f), new(0.79f, 0.95f), new(0.21f, 0.95f), new(0.16f, 0.69f)).Grow(0.03f)
            .SmoothUnion(Paint.RoundRect(new Vector2(0.5f, 0.82f), new Vector2(0.29f, 0.17f), 0.14f), 0.06f)
            .Intersect(Clip);
        var arm = Paint.Circle(new Vector2(0.815f, 0.735f), 0.1f)
            .SmoothUnion(Paint.Capsule(new Vector2(0.835f, 0.77f), new Vector2(0.865f, 1.0f), 0.088f), 0.04f)
            .Intersect(Clip);

        Part(torso, Torso, 0.13f, _s.Primary);
        foreach (bool right in new[] { false, true })
        {
            var a = right ? arm : arm.MirrorX(0.5f);
            // The shadow shifts towards the middle, so it shows on the torso beside the arm's
            // inner edge. It has to go in before the arm, which then covers the rest of it.
            CastShadow(a, torso, new Vector2(right ? -0.012f : 0.012f, 0.01f), 0.018f, 0.3f);
            // Mirroring the shape does not mirror its colours, so the left arm's points are folded
            // over to the right: x = 0.185 is looked up as 0.815, and one Arm pattern serves both
            // sides.
            Part(a, p => Arm(right ? p : new Vector2(1 - p.X, p.Y)), 0.08f, _s.Primary);
        }

        // Floppy ears at the top of the head, leaning out, their roots behind it.
        foreach (bool right in new[] { false, true })
        {
            var ear = Paint.Polygon(new(0.61f, 0.24f), new(0.74f, 0.27f), new(0.795f, 0.135f)).Grow(0.04f);
            var inner = Paint.Polygon(new(0.66f, 0.23f), new(0.735f, 0.245f), new(0.77f, 0.16f)).Grow(0.014f);
            if (!right) { ear = ear.MirrorX(0.5f); inner = inner.MirrorX(0.5f); }
            // Body does not clamp its gradient: the shade goes from +0.075 at y = 0.1 to -0.075 at
            // 0.25 and keeps darkening below that, towards the ear's root.
            Part(ear, p => Body(Palette.Pink, p, 0.1f, 0.25f, 0.15f), 0.04f, Palette.PinkDeep, shine: 0.25f);
            // A plain fill without Part's bulge or dark edge, so the lining reads as lying in the
            // ear. The gradient spans the lining's own height.
            Paint.Fill(_img, inner, Paint.Vertical(Shade(Palette.PinkDeep, -0.15f), Palette.PinkDeep, inner.Min.Y, inner.Max.Y), _px * 2);
        }

        CastShadow(head, torso, new Vector2(0.01f, 0.035f), 0.03f, 0.45f);
        // The bevel of 0.22 is about the head's smaller radius, so the surface curves almost to
        // the middle instead of only at the rim.
        Part(head, Head, 0.22f, _s.Primary, edge: 0.006f, shine: 0.3f);

        Eyes(Lens(new Vector2(0.585f, 0.33f), new Vector2(0.052f, 0.036f), 14, 0.25f), _s.Lens, _s.LensRim, 0.012f);

        // The snout: a round pink nose with a flat end and two nostrils.
        var snout = Paint.Ellipse(new Vector2(0.5f, 0.455f), new Vector2(0.092f, 0.066f));
        CastShadow(snout, head, new Vector2(0.008f, 0.02f), 0.018f, 0.4f);
        Part(snout, p =>
        {
            var c = Body(Palette.Pink, p, 0.39f, 0.52f, 0.12f);
            // A signed distance, negative inside, used twice: once to fill the flat end and once
            // to stroke its outline.
            float end = Ink.Ellipse(p, new Vector2(0.5f, 0.45f), new Vector2(0.07f, 0.048f));
            c = Ink.Over(c, Shade(Palette.PinkDeep, 0.2f), Ink.Inside(end, _px));
            c = Ink.Over(c, Shade(Palette.PinkDeep, -0.15f), Ink.Stroke(end, 0.003f, _px));
            // Folding x about the middle lets one ellipse at 0.028 draw both nostrils, at x =
            // 0.472 and 0.528.
            var q = new Vector2(MathF.Abs(p.X - 0.5f), p.Y);
            float nostril = Ink.Ellipse(q, new Vector2(0.028f, 0.452f), new Vector2(0.013f, 0.021f));
            return Ink.Over(c, Shade(Palette.PinkDeep, -0.6f), Ink.Inside(nostril, _px));
        }, 0.05f, Palette.PinkDeep, shine: 0.45f);
    }

    // ---- the furry one ----

    void PaintFuzzle()
    {
        _headCentre = new Vector2(0.5f, 0.385f);
        _headRadii = new Vector2(0.222f, 0.195f);
        _eyeMid = new Vector2(0.5f, 0.385f);
        _emblem = new Vector2(0.5f, 0.775f);

        // Cheeks and top tufts are joined before Fluffy runs, so a single fringe follows the
        // combined outline and no points appear along the inner joins.
        var head = Fluffy(Paint.Ellipse(_headCentre, _headRadii)
            .SmoothUnion(Paint.Circle(0.3f, 0.445f, 0.055f).Union(Paint.Circle(0.7f, 0.445f, 0.055f)), 0.015f)
            .SmoothUnion(Paint.Circle(0.32f, 0.5f, 0.045f).Union(Paint.Circle(0.68f, 0.5f, 0.045f)), 0.015f)
            .SmoothUnion(Paint.Circle(0.5f, 0.2f, 0.042f).Union(Paint.Circle(0.455f, 0.21f, 0.032f)).Union(Paint.Circle(0.548f, 0.205f, 0.034f)), 0.012f),
            _headCentre, 46, 0.006f);
        // The fringe is added before the cut with Clip; the other way round, the cut edge would
        // grow points too.
        var torso = Fluffy(Paint.Polygon(new(0.42f, 0.6f), new(0.58f, 0.6f), new(0.78f, 0.685f), new(0.72f, 0.95f), new(0.28f, 0.95f), new(0.22f, 0.685f)).Grow(0.02f)
            .SmoothUnion(Paint.RoundRect(new Vector2(0.5f, 0.82f), new Vector2(0.21f, 0.165f), 0.11f), 0.05f), new Vector2(0.5f, 0.8f), 60, 0.005f)
            .Intersect(Clip);
        var arm = Fluffy(Paint.Circle(new Vector2(0.75f, 0.74f), 0.08f)
            .SmoothUnion(Paint.Capsule(new Vector2(0.765f, 0.765f), new Vector2(0.79f, 1.0f), 0.066f), 0.04f), new Vector2(0.77f, 0.8f), 40, 0.005f)
            .Intersect(Clip);
        var ruff = Ruff();

        // Huge ears behind the head.
        foreach (bool right in new[] { false, true })
        {
            var ear = Fluffy(Paint.Polygon(new(0.57f, 0.27f), new(0.775f, 0.3f), new(0.765f, 0.085f)).Grow(0.03f), new Vector2(0.7f, 0.22f), 30, 0.005f);
            var inner = Paint.Polygon(new(0.625f, 0.26f), new(0.74f, 0.275f), new(0.745f, 0.13f)).Grow(0.012f);
            if (!right) { ear = ear.MirrorX(0.5f); inner = inner.MirrorX(0.5f); }
            Part(ear, p => Fur(p, 7, Palette.Fur), 0.05f, Palette.FurDark, shine: 0.15f);
            // An edge of 0 makes Part skip the dark outline, which would otherwise ring the lining
            // inside the ear.
            Part(inner, p => Color.Lerp(Shade(Palette.PinkDeep, -0.1f), Palette.Pink, Ink.SmoothStep(0.12f, 0.26f, p.Y)), 0.03f, Palette.PinkDeep, edge: 0, shine: 0.1f);
        }

        Part(torso, p =>
        {
            var c = Fur(p, 2, Palette.Fur);
            float belly = Ink.Ellipse(p, new Vector2(0.5f, 0.875f), new Vector2(0.125f, 0.17f));
            c = Ink.Over(c, Fur(p, 9, Palette.FurCream), Ink.Inside(belly, _px * 5) * 0.9f);
            // The emblem is measured from _emblem and drawn last, over both the fur and the cream
            // belly.
            return Ink.Over(c, Palette.SilkIndigo, Ink.Emblem(p - _emblem, 0.05f, _px));
        }, 0.11f, Palette.FurDark, shine: 0.1f);
        foreach (bool right in new[] { false, true })
        {
            var a = right ? arm : arm.MirrorX(0.5f);
            CastShadow(a, torso, new Vector2(right ? -0.012f : 0.012f, 0.01f), 0.018f, 0.3f);
            // A different seed for each arm keeps their streaks from being copies of each other.
            Part(a, p => Fur(p, right ? 5 : 6, Palette.Fur), 0.07f, Palette.FurDark, shine: 0.1f);
        }
        var tufts = Color.Lerp(Palette.Fur, Palette.FurCream, 0.55f);
        CastShadow(ruff, torso, new Vector2(0, 0.02f), 0.02f, 0.35f);
        Part(ruff, p => Fur(p, 8, tufts), 0.05f, Palette.FurDark, shine: 0.1f);

        // The ruff already lies over the torso, so the head's shadow must fall on the union of
        // both.
        CastShadow(head, torso.Union(ruff), new Vector2(0.01f, 0.035f), 0.03f, 0.4f);
        Part(head, FuzzleFace, 0.2f, Palette.FurDark, edge: 0.006f, shine: 0.15f);
        Eyes(Lens(new Vector2(0.585f, 0.378f), new Vector2(0.056f, 0.043f), 12, 0.2f), _s.Lens, _s.LensRim, 0.012f);

        var nose = Paint.Ellipse(new Vector2(0.5f, 0.452f), new Vector2(0.03f, 0.021f));
        Part(nose, p => Shade(Palette.FurDark, -0.55f), 0.02f, Palette.FurDark, edge: 0.003f, shine: 0.8f);
    }

    /// <summary>Tufts of lighter fur round the neck.</summary>
    static PaintShape Ruff()
    {
        PaintShape? s = null;
        for (int i = 0; i < 7; i++)
        {
            float k = i - 3;
            // The seven circles sag and shrink outwards, and odd ones sit 0.006 higher. The first
            // is at (0.35, 0.636) with radius 0.039, the middle one at (0.5, 0.594) with radius
            // 0.048. The step of 0.05 is less than two radii, so neighbours overlap and the ruff
            // has no gaps.
            var t = Paint.Circle(new Vector2(0.5f + k * 0.05f, 0.6f + 0.012f * MathF.Abs(k) - 0.006f * (i % 2)), 0.048f - 0.003f * MathF.Abs(k));
            s = s == null ? t : s.SmoothUnion(t, 0.012f);
        }
        return Fluffy(s!, new Vector2(0.5f, 0.56f), 70, 0.009f);
    }

    /// <summary>
    /// Layers go on in order: fur, muzzle, mask, piping, mouth. The muzzle reaches up to y = 0.403
    /// and the mask comes down to 0.441 in the middle, so the mask has to follow it.
    /// </summary>
    Color FuzzleFace(Vector2 p)
    {
        var c = Fur(p, 3, Palette.Fur);
        float muzzle = Ink.Ellipse(p, new Vector2(0.5f, 0.475f), new Vector2(0.105f, 0.072f));
        c = Ink.Over(c, Fur(p, 4, Palette.FurCream), Ink.Inside(muzzle, _px * 2.5f));
        // A teal mask band across the eyes, piped in amber, curving up at the sides.
        float x = p.X - 0.5f;
        // Vertical distance from a parabola, less half the band's height. At x = 0 the band covers
        // y 0.329 to 0.441; at 0.2 from the middle its centre has risen by 0.048, giving 0.281 to
        // 0.393.
        float band = MathF.Abs(p.Y - (0.385f - 1.2f * x * x)) - 0.056f;
        var mask = Body(Palette.SilkTeal, p, 0.32f, 0.44f, 0.15f);
        c = Ink.Over(c, mask, Ink.Inside(band, _px));
        c = Ink.Over(c, Palette.SilkAmber, Ink.Stroke(band, 0.0025f, _px));
        var q = new Vector2(MathF.Abs(x), p.Y);
        // The smallest of several segment distances is the distance to the joined line. With x
        // folded, half a mouth is enough, and its top at 0.47 tucks under the nose painted later.
        float mouth = MathF.Min(Ink.Segment(q, new(0f, 0.47f), new(0f, 0.49f)), Ink.Segment(q, new(0f, 0.49f), new(0.025f, 0.5f)));
        mouth = MathF.Min(mouth, Ink.Segment(q, new(0.025f, 0.5f), new(0.045f, 0.49f)));
        return Ink.Over(c, Palette.FurDark, Ink.Stroke(mouth, 0.0035f, _px));
    }

    /// <summary>Fur of a base colour: fine streaks running down and a few soft darker tufts.</summary>
    Color Fur(Vector2 p, int seed, Color baseColour)
    {
        // x is scaled over ten times as much as y, which stretches the noise into thin vertical
        // streaks; the second, finer layer breaks them up.
        float streak = Ink.Noise(p.X * 150, p.Y * 13, seed) * 0.6f + Ink.Noise(p.X * 300, p.Y * 28, seed + 1) * 0.4f;
        float tuft = Ink.Noise(p.X * 16, p.Y * 16, seed + 2);
        var c = Body(baseColour, p, 0.15f, 0.95f, 0.1f);
        // A streak value of 0.5 leaves the colour alone, with higher values lighter and lower ones
        // darker. Tufts only darken, from nothing at 0.55 to the full 0.07 at 0.8.
        return Palette.Shade(c, (streak - 0.5f) * 0.22f - 0.07f * Ink.SmoothStep(0.55f, 0.8f, tuft));
    }

    /// <summary>The shape with a fringe of little points round its edge, counted round a centre.</summary>
    static PaintShape Fluffy(PaintShape s, Vector2 centre, int points, float depth)
    {
        return new PaintShape(p =>
        {
            var r = p - centre;
            float a = MathF.Atan2(r.Y, r.X);
            // The absolute sine repeats every half turn of its argument, hence the 0.5: a full
            // circle gives exactly as many zeros, and so tips, as points.
            float w = MathF.Abs(MathF.Sin(a * points * 0.5f));
            float d = s.Distance(p);
            // Only near the edge, so the fringe leaves the light across the inside alone.
            float near = Mathx.Clamp01(1 - MathF.Abs(d) / (depth * 4));
            // Lowering the distance pushes the edge outwards, and squaring 1 - w makes narrow tips
            // with wide gaps. As near fades with distance, a tip ends at 0.8 of depth, where d =
            // depth * (1 - d / (4 * depth)). The bounds grow by a full depth, so Part's pixel
            // range still holds the tips.
            return d - depth * (1 - w) * (1 - w) * near;
        }, s.Min - new Vector2(depth), s.Max + new Vector2(depth));
    }
}

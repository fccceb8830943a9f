/*
 * Checks the points kept by TrailRenderer and LineRenderer. A trail records its object's position
 * as frames pass, so those tests move the object and then step the world by one frame, usually one
 * unit at a time so that X tells which frame a point came from. A line holds points set by the
 * caller, so its test needs no frames.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Rendering;

public class TrailAndLineTests
{
    [Fact]
    public void Trail_drops_points_older_than_its_time_and_only_records_real_moves()
    {
        using var w = new TestWorld();
        var go = w.Create("hero");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.1f;

        for (int i = 0; i < 60; i++) { go.Transform.Position = new Vector3(i, 0, 0); w.Frames(1); }
        // 0.5 s at 60 frames a second keeps about 30 points, none older than 0.5 s.
        Assert.InRange(trail.PointCount, 29, 31);
        for (int i = 0; i < trail.PointCount; i++) Assert.True(trail.GetAge(i) <= 0.5f + 1e-4f);
        Assert.Equal(59, trail.GetPoint(trail.PointCount - 1).X, 0.001f); // newest last
        Assert.True(trail.GetPoint(0).X < trail.GetPoint(1).X);          // oldest first

        // Standing still lays no points; the old ones run out.
        int before = trail.PointCount;
        // Ten frames are about 0.17 seconds and expire only part of the trail; with the next
        // thirty the total is 0.67, beyond the 0.5 limit.
        w.Frames(10);
        Assert.True(trail.PointCount < before);
        w.Frames(30);
        Assert.Equal(0, trail.PointCount);

        // A shorter time shortens the trail at once.
        for (int i = 0; i < 30; i++) { go.Transform.Position = new Vector3(0, i, 0); w.Frames(1); }
        // At 60 frames a second 0.1 seconds spans 6 frames, and the bound of 7 leaves room for a
        // point right on the edge.
        trail.Time = 0.1f;
        w.Frames(1);
        Assert.True(trail.PointCount <= 7);
    }

    [Fact]
    public void Trail_stops_recording_when_not_emitting_and_starts_empty_when_shown_again()
    {
        using var w = new TestWorld();
        var go = w.Create("hero");
        var trail = go.AddComponent<TrailRenderer>();
        // Long enough that no point ages out, so the counts depend on Emitting and activation
        // alone.
        trail.Time = 10;
        for (int i = 0; i < 10; i++) { go.Transform.Position = new Vector3(i, 0, 0); w.Frames(1); }
        Assert.Equal(10, trail.PointCount);
        trail.Emitting = false;
        for (int i = 10; i < 20; i++) { go.Transform.Position = new Vector3(i, 0, 0); w.Frames(1); }
        Assert.Equal(10, trail.PointCount);

        // Hiding the object drops its points. Otherwise the jump to 100 would be joined to the old
        // trail by one long streak.
        go.SetActive(false);
        go.Transform.Position = new Vector3(100, 0, 0);
        go.SetActive(true);
        trail.Emitting = true;
        Assert.Equal(0, trail.PointCount);
        w.Frames(1);
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(100, trail.GetPoint(0).X);
    }

    [Fact]
    public void Trail_keeps_the_newest_points_when_its_buffer_is_full()
    {
        using var w = new TestWorld();
        var go = w.Create("hero");
        var trail = go.AddComponent<TrailRenderer>();
        // Time is set far beyond the test's length so that only the buffer limit removes points:
        // of positions 0 to 19 the last eight, 12 to 19, remain.
        trail.Time = 100; trail.MaxPoints = 8;
        for (int i = 0; i < 20; i++) { go.Transform.Position = new Vector3(i, 0, 0); w.Frames(1); }
        Assert.Equal(8, trail.PointCount);
        Assert.Equal(12, trail.GetPoint(0).X);
        Assert.Equal(19, trail.GetPoint(7).X);
        // Shrinking takes effect without a frame passing, and again the oldest points go.
        trail.MaxPoints = 4;
        Assert.Equal(16, trail.GetPoint(0).X);
        Assert.Equal(19, trail.GetPoint(3).X);
    }

    [Fact]
    public void Line_points_grow_and_local_points_follow_the_object_and_bad_indices_are_logged()
    {
        using var w = new TestWorld();
        var go = w.Create("rope");
        go.Transform.Position = new Vector3(0, 5, 0);
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0) });
        // Growing keeps the three points already set and fills the rest with zero.
        line.PositionCount = 40;
        Assert.Equal(40, line.Positions.Length);
        Assert.Equal(new Vector3(2, 0, 0), line.GetPosition(2));
        Assert.Equal(Vector3.Zero, line.GetPosition(39));

        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(1, 5, 0), line.GetWorldPosition(1));

        // Valid indices end at 39. A bad one is logged and not thrown, so the test carries on.
        line.SetPosition(40, Vector3.One);
        Assert.True(w.Log.Contains("position 40 outside"));
        line.PositionCount = 1;
        Assert.Equal(1, line.Positions.Length);

        line.WidthStart = 0.2f; line.WidthEnd = 0.1f;
        line.ColorStart = Color.Red; line.ColorEnd = Color.Blue;
        line.Material = new Material("m", new Color(0.5f, 1, 1));
        Assert.Equal(0.15f, line.WidthAt(0.5f), 0.0001f);
        // Halfway from red to blue is (0.5, 0, 0.5), and multiplying by the material's (0.5, 1, 1)
        // gives (0.25, 0, 0.5).
        Assert.Equal(new Color(0.25f, 0, 0.5f), line.ColorAt(0.5f));
    }
}

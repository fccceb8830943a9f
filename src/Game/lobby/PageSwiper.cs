using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Pages a strip of pages side by side by dragging it: a drag of at least a fifth of a page turns the page,
/// a shorter one (or one past the first or last page) springs back. The strip eases into place with a smoothstep,
/// and the page dots show which page is up.</summary>
public sealed class PageSwiper : Component, IDragHandler, IDragEndHandler
{
    public static readonly Color DotColor = new(0.13f, 0.45f, 0.67f, 1f);

    public Vector3 panelLocation;
    public float percentThreshold = 0.2f;
    public float easing = 0.5f;
    public int totalPages = 1;
    public float offset = 1080;
    public readonly List<Image> pagesToggles = new();
    public int currentPage = 1;
    bool _started;

    const string SmoothMoveName = "SmoothMove";

    /// <summary>Places page i of the strip at offset × i along x.</summary>
    public void SetPagesPositions()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var page = Transform.GetChild(i);
            page.LocalPosition = new Vector3(offset * i, page.LocalPosition.Y, 0);
        }
    }

    protected override void OnFirstFrame()
    {
        _started = true;
        panelLocation = Transform.LocalPosition;
        ColourDots();
    }

    public void OnDrag(in PointerEventData e)
    {
        if (!_started) return;
        StopSequence(SmoothMoveName);
        float dx = e.PressCanvasPosition.X - e.CanvasPosition.X;
        Transform.LocalPosition = new Vector3(panelLocation.X - dx, panelLocation.Y, panelLocation.Z);
    }

    public void OnDragEnd(in PointerEventData e)
    {
        if (!_started) return;
        EndDrag(e.PressCanvasPosition.X - e.CanvasPosition.X);
    }

    /// <summary>The end of a drag that moved the pointer this far to the left (canvas units; negative: to the right).</summary>
    public void EndDrag(float dragged)
    {
        float p = offset != 0 ? dragged / offset : 0;
        var target = panelLocation;
        if (MathF.Abs(p) >= percentThreshold)
        {
            if (p > 0 && currentPage < totalPages)
            {
                currentPage++;
                target += new Vector3(-offset, 0, 0);
            }
            else if (p < 0 && currentPage > 1)
            {
                currentPage--;
                target += new Vector3(offset, 0, 0);
            }
        }
        StopSequence(SmoothMoveName);
        StartSequence(SmoothMove(Transform.LocalPosition, target, easing), SmoothMoveName);
        panelLocation = target;
        ColourDots();
    }

    /// <summary>Eases the strip from start to end over the time with a smoothstep; the last step lands on the end.</summary>
    IEnumerator<Wait> SmoothMove(Vector3 start, Vector3 end, float seconds)
    {
        float t = 0;
        while (t <= 1)
        {
            t += Time.DeltaTime / MathF.Max(1e-4f, seconds);
            float c = Mathx.Clamp01(t);
            float s = c * c * (3 - 2 * c);
            Transform.LocalPosition = start + (end - start) * s;
            yield return Wait.Frame;
        }
    }

    void ColourDots()
    {
        for (int i = 0; i < pagesToggles.Count; i++)
            if (pagesToggles[i] != null) pagesToggles[i].Color = i == currentPage - 1 ? Color.White : DotColor;
    }
}

using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public class MarkerTests
{
    static float Bottom(GameObject holder) =>
        holder.GetComponent<RectTransform>()!.AnchoredPosition.Y - holder.GetComponent<RectTransform>()!.SizeDelta.Y / 2;

    /// <summary>Markers keep their size on screen while the enemy shrinks with distance: they must still clear the
    /// head, near or far, and the weakness badge must clear the shot gauge below it.</summary>
    [Theory]
    [InlineData(-6f)]
    [InlineData(-30f)]
    public void A_pistol_enemys_markers_sit_above_its_head_near_or_far(float z)
    {
        EnemyWebFighting e = null!;
        using var w = new FightWorld((w, s) => e = WebFightKit.Enemy(w.Point.Transform, new Vector3(0, 0, z),
            new WebFightKit.EnemyOptions { Pistol = true, Stay = true, Weakness = true, RandomWeakness = false }, w.Ui!.Markers),
            ui: true, config: c => { foreach (ref var web in c.webElements.AsSpan()) web.activateLevel = 1; c.webElements[4].activateForRv = c.webElements[5].activateForRv = false; });
        w.Frames(2);
        var head = e.Transform.Find(Bones.Head)!;
        // The top of the head, in the markers' coordinates.
        var s = w.Camera.WorldToScreenPoint(head.Position + new Vector3(0, 0.2f, 0));
        float headTop = w.Runtime.UI.ScreenToCanvas(new Vector2(s.X, s.Y)).Y - Canvas.ReferenceResolution.Y / 2;

        var gauge = e._shootMarker!.Transform.Parent!.Parent!.GameObject;
        var badge = e._weaknessMarkerCanvas!;
        Assert.True(gauge.ActiveInHierarchy && badge.ActiveInHierarchy);
        Assert.True(Bottom(gauge) > headTop, $"gauge bottom {Bottom(gauge):0} under the head's top {headTop:0}");
        float gaugeTop = Bottom(gauge) + gauge.GetComponent<RectTransform>()!.SizeDelta.Y;
        Assert.True(Bottom(badge) >= gaugeTop, $"badge bottom {Bottom(badge):0} over the gauge's top {gaugeTop:0}");
    }
}

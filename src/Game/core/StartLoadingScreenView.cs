/*
 * Creates one scene object with a canvas, places the images and labels under it, then adds the
 * StartLoadingScreen component and hands it the lobby, the bar fill and the two labels that report
 * progress. Build makes a new screen at each call and keeps no reference to it, so the caller must
 * hold the returned component.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Builds the start loading screen over the lobby: the night-violet cover with the title, a turning web
/// emblem, the status line, the filling bar and its percentage, and a tip. The banner strip stays free below it.</summary>
public static class StartLoadingScreenView
{
    /// <summary>
    /// Canvases with a lower order lie under this screen, so anything that must show over it needs
    /// a higher one.
    /// </summary>
    public const int SortOrder = 200;

    static readonly Color Night = new(0.09f, 0.06f, 0.2f);
    static readonly Color Ink = new(0.1f, 0.08f, 0.2f);
    static readonly Color Gold = new(1f, 0.8f, 0.32f);

    public static StartLoadingScreen Build(Scene scene, CharacterLobby character)
    {
        var go = scene.CreateObject("Start loading screen");
        go.AddComponent<Canvas>().SortOrder = SortOrder;
        var c = go.Transform;

        // Catches every press, so nothing under the cover reacts while it is up.
        var bg = UiBuilder.CreateImage(c, "Cover", Vector2.Zero, Canvas.ReferenceResolution, Night);
        // Stretching ties the cover to the canvas itself, so no edge shows when the canvas differs
        // from the reference size.
        bg.Rect.StretchToParent();
        var glow = UiBuilder.CreateImage(c, "Glow", new Vector2(0, 200), new Vector2(1500, 1500), new Color(0.85f, 0.2f, 0.45f, 0.4f), Sprites.Glow);
        // Of the images built here only the cover stays a raycast target, so the decoration takes
        // no press from it.
        glow.RaycastTarget = false;
        var burst = UiBuilder.CreateImage(c, "Sunburst", new Vector2(0, 200), new Vector2(1300, 1300), Gold.WithAlpha(0.12f), Sprites.Sunburst);
        burst.RaycastTarget = false;
        burst.GameObject.AddComponent<ScreenSpin>().degreesPerSecond = 8;
        var ring = UiBuilder.CreateImage(c, "Ring", new Vector2(0, 200), new Vector2(560, 560), Color.White.WithAlpha(0.16f), Sprites.Ring);
        ring.RaycastTarget = false;
        var web = UiBuilder.CreateImage(c, "Web", new Vector2(0, 200), new Vector2(440, 440), Color.White, Sprites.WebKind(0));
        web.RaycastTarget = false;
        web.PreserveAspect = true;
        // The sign is opposite to the sunburst's, so the two turn against each other: a full turn
        // takes 360 / 25 = 14.4 s here and 360 / 8 = 45 s there.
        web.GameObject.AddComponent<ScreenSpin>().degreesPerSecond = -25;

        var title = UiBuilder.CreateLabel(c, "Title", "SILKSTRIKE", 150, new Vector2(0, 650), new Vector2(1000, 200), Color.White);
        title.OutlineColor = Ink;
        title.OutlineWidth = 8;
        title.ShadowColor = new Color(0.9f, 0.1f, 0.2f, 0.9f);
        title.ShadowOffset = new Vector2(0, -12);
        var tagline = UiBuilder.CreateLabel(c, "Tagline", "WEB THEM ALL", 52, new Vector2(0, 520), new Vector2(800, 80), new Color(1f, 0.88f, 0.7f));
        tagline.OutlineColor = Ink;
        tagline.OutlineWidth = 4;

        var status = UiBuilder.CreateLabel(c, "Status", StartLoadingScreen.ConnectingText, 60, new Vector2(0, -250), new Vector2(900, 90), Color.White);
        var track = UiBuilder.CreateImage(c, "Bar", new Vector2(0, -360), new Vector2(780, 50), Color.White.WithAlpha(0.14f), null, 25);
        track.RaycastTarget = false;
        var fill = UiBuilder.CreateImage(track.Transform, "Fill", Vector2.Zero, new Vector2(780, 50), Gold, null, 25);
        fill.Rect.StretchToParent(6);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        // Starts empty to agree with the "0%" label below.
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        var percent = UiBuilder.CreateLabel(c, "Percent", "0%", 46, new Vector2(0, -450), new Vector2(300, 70), Gold);
        var tip = UiBuilder.CreateLabel(c, "Tip", "TIP: ONE WEB CAN TIE TWO ENEMIES TOGETHER", 38, new Vector2(0, -610), new Vector2(960, 70), Color.White.WithAlpha(0.7f));
        tip.Bold = false;

        // The fields are set only after the component is added, so code running inside
        // AddComponent would still find them unset.
        var screen = go.AddComponent<StartLoadingScreen>();
        screen._characterLobby = character;
        screen._bar = fill;
        screen._status = status;
        screen._percent = percent;
        return screen;
    }
}

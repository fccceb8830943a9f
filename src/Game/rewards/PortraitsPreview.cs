using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>A sheet of every skin's portrait with its name, in collection order, on the reward screens' panel colour;
/// the last row also shows a locked copy and one part way through its progress, as the skin screen draws them.</summary>
public static class PortraitsPreview
{
    public const string SceneName = "Preview.Portraits";

    static readonly Color Backdrop = new(0.16f, 0.12f, 0.32f);
    static readonly Color Cell = new(0.24f, 0.19f, 0.44f);
    static readonly Color Gold = new(1f, 0.84f, 0.3f);
    static readonly Color Ink = new(0.1f, 0.08f, 0.2f);

    public static void Build(Scene scene)
    {
        var camGo = scene.CreateObject("Camera");
        camGo.Tag = "MainCamera";
        camGo.AddComponent<Camera>();
        scene.Runtime.Rendering.Settings.SkyColor = Backdrop;

        var canvasGo = scene.CreateObject("Portraits");
        canvasGo.AddComponent<Canvas>();
        var canvas = canvasGo.Transform;
        var back = UiBuilder.CreateImage(canvas, "Backdrop", Vector2.Zero, Canvas.ReferenceResolution, Backdrop);
        back.Rect.StretchToParent();
        var title = UiBuilder.CreateText(canvas, "Title", "SKINS", 110, new Vector2(0, 860), new Vector2(1000, 140), Gold);
        title.Bold = true;
        title.OutlineColor = Ink;
        title.OutlineWidth = 7;

        var skins = SkinCatalog.Of(scene.Runtime).Skins;
        const float cell = 350, size = 290;
        for (int i = 0; i < skins.Count; i++)
        {
            int row = i / 3, col = i % 3;
            // The thirteenth sits in the middle of the last row, between the two treatments.
            if (i == 12 && skins.Count == 13) col = 1;
            var at = new Vector2((col - 1) * cell, 620 - row * cell);
            Tile(canvas, skins[i].name, skins[i].skinSprite ?? Portraits.Get(skins[i].skinType), at, size, -1);
        }
        int lastRow = (skins.Count - 1) / 3;
        if (skins.Count % 3 == 1)
        {
            var first = skins[0].skinSprite ?? Portraits.Get(skins[0].skinType);
            Tile(canvas, "locked", first, new Vector2(-cell, 620 - lastRow * cell), size, 0);
            var second = skins.Count > 1 ? skins[1].skinSprite ?? Portraits.Get(skins[1].skinType) : first;
            Tile(canvas, "60%", second, new Vector2(cell, 620 - lastRow * cell), size, 0.6f);
        }
    }

    /// <summary>One portrait on its cell with a label; a progress of 0 to 1 draws the skin screen's dark cover over
    /// the part not yet earned (below 0 draws none).</summary>
    static void Tile(Transform canvas, string name, Sprite sprite, Vector2 at, float size, float progress)
    {
        var cellImg = UiBuilder.CreateImage(canvas, name, at + new Vector2(0, -10), new Vector2(size + 40, size + 50), Cell, Sprites.Panel);
        cellImg.RaycastTarget = false;
        var img = UiBuilder.CreateImage(canvas, name + " portrait", at + new Vector2(0, 12), new Vector2(size, size), Color.White, sprite);
        img.PreserveAspect = true;
        if (progress >= 0)
        {
            var cover = UiBuilder.CreateImage(canvas, name + " cover", at + new Vector2(0, 12), new Vector2(size, size), Portraits.LockedTint, sprite);
            cover.PreserveAspect = true;
            cover.FillMethod = FillMethod.Vertical;
            cover.FillOrigin = FillOrigin.Top;
            cover.FillAmount = 1 - progress;
        }
        var label = UiBuilder.CreateText(canvas, name + " name", name, 40, at + new Vector2(0, -size * 0.5f - 6), new Vector2(size + 30, 56), Color.White);
        label.Bold = true;
        label.AutoShrink = true;
        label.OutlineColor = Ink;
        label.OutlineWidth = 5;
    }
}

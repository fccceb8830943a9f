using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Paints ahead, side by side on the thread pool, the pictures the first screens would otherwise paint one
/// after another on the main thread the first time they are shown: every icon, every skin's portrait and the hero's
/// models. Each picture is cached for the process; a screen that asks for one still being painted waits for it.</summary>
public static class ArtWarmup
{
    static int s_started;

    /// <summary>Starts the painting once per process and returns at once.</summary>
    public static void Start(Log log)
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        _ = Task.Run(() =>
        {
            try
            {
                Parallel.Invoke(Sprites.PaintAll, Portraits.PaintAll,
                    () => Looks.MaterialFor(SpiderSkinType.Default), () => _ = HeroKits.TrotterMaterial, () => _ = HeroKits.FuzzleMaterial);
            }
            catch (Exception e)
            {
                // Whatever failed is painted again, and fails in plain sight, where it is first needed.
                Report(log, $"art: painting ahead failed ({e.GetBaseException().Message}); pictures are painted when first shown");
            }
        });
    }

    /// <summary>Paints the clothes of the given thugs (alive and dead) side by side, while the caller builds the rest
    /// of a level. The task's result holds on to them: the clothes are shared only while someone keeps them, so the
    /// caller keeps the task until its thugs are dressed.</summary>
    public static Task<Material[]> PaintThugs(IReadOnlyCollection<ThugStyle> styles, Log log) => Task.Run(() =>
    {
        var styleArray = styles.ToArray();
        var painted = new Material[styleArray.Length * 2];
        try
        {
            Parallel.For(0, styleArray.Length, i =>
            {
                painted[2 * i] = ThugKits.MaterialFor(styleArray[i]);
                painted[2 * i + 1] = ThugKits.DeadMaterialFor(styleArray[i]);
            });
        }
        catch (Exception e)
        {
            Report(log, $"art: painting the thugs ahead failed ({e.GetBaseException().Message}); they are painted as they are built");
        }
        return painted;
    });

    // The runtime that asked may be gone by the time a background failure is known.
    static void Report(Log log, string line)
    {
        try { log.Warn(line); } catch (ObjectDisposedException) { }
    }
}

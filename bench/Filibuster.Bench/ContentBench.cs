/*
 * Times recipe building and rasterising as two separate stages and prints both to the console. Run
 * first builds rigs, controllers, pictures, backdrops and the interface skin, restarting one
 * stopwatch between groups. It keeps the first rig, the backdrops and the skin, because the second
 * stage turns them into pixels. There, Line prints what Raster measures for one group of sprites
 * at a time, and a last pass rasterises a mixed set in parallel.
 */
using System.Diagnostics;
using Filibuster.Content.Arenas;
using Filibuster.Content.Fighters;
using Filibuster.Content.Interface;
using Filibuster.Desktop.Rendering;
using Filibuster.Platform.Rendering;
using Filibuster.State;

namespace Filibuster.Bench;

/// <summary>
/// What the procedural art costs: building the fighters' rigs, clips and pictures as recipes (at start, on the main thread),
/// and rasterising recipes into pixels (at first draw, in the desktop host). Sound has its own benchmark.
/// </summary>
static class ContentBench
{
    public static void Run()
    {
        var watch = Stopwatch.StartNew();
        // Fighter 0 is timed alone because the first call also pays for JIT compilation of the
        // code it runs, which would distort the figure for the others.
        var rig0 = FighterContent.Rig(0);
        _ = FighterAnimations.Controller(0);
        var firstFighter = watch.Elapsed.TotalMilliseconds;

        watch.Restart();
        for (var i = 1; i < Roster.Count; i++) { _ = FighterContent.Rig(i); _ = FighterAnimations.Controller(i); }
        var allFighters = watch.Elapsed.TotalMilliseconds;

        watch.Restart();
        for (var i = 0; i < Roster.Count; i++)
        {
            _ = FighterContent.Portrait(i); _ = FighterContent.SpecialIcon(i); _ = FighterContent.Description(i); _ = FighterContent.Podium(i);
        }
        var pictures = watch.Elapsed.TotalMilliseconds;

        watch.Restart();
        var backdrops = new List<Sprite>();
        for (var i = 0; i < ArenaContent.Count; i++) backdrops.Add(ArenaContent.Backdrop(i));
        var arenas = watch.Elapsed.TotalMilliseconds;

        watch.Restart();
        var skin = UiSkin.All();
        var skinMs = watch.Elapsed.TotalMilliseconds;

        Console.WriteLine("recipes (start-up, main thread):");
        Console.WriteLine($"  first fighter rig + controller  {firstFighter,8:F1} ms");
        Console.WriteLine($"  the other 21                    {allFighters,8:F1} ms");
        Console.WriteLine($"  22 x portrait/icon/card/podium  {pictures,8:F1} ms");
        Console.WriteLine($"  {ArenaContent.Count} arena backdrops              {arenas,8:F1} ms");
        Console.WriteLine($"  interface skin ({skin.Count} sprites)     {skinMs,8:F1} ms");

        using var raster = new SpriteRasterizer();
        // Sprites are enumerated inside the timed loop, so a lazy sequence adds the cost of
        // fetching its recipes to the result.
        double Raster(IEnumerable<Sprite> sprites, float scale, out int count, out long pixels)
        {
            count = 0; pixels = 0;
            var w = Stopwatch.StartNew();
            foreach (var s in sprites)
            {
                // A RasterScale of zero or less counts as 1: with scale 1, a sprite at 0 is drawn
                // at 1 and one at 0.5 at 0.5. Disposing each bitmap here keeps only one alive at a
                // time.
                using var bmp = raster.Rasterize(s, scale * (s.RasterScale > 0f ? s.RasterScale : 1f));
                count++;
                // The cast widens before multiplying, so a large bitmap can't overflow int. One of
                // 1920x1080 adds 2,073,600, printed as 2.1 Mpx.
                pixels += (long)bmp.Width * bmp.Height;
            }
            return w.Elapsed.TotalMilliseconds;
        }

        // Warm Skia once so the first measurement is not its own start-up.
        using (raster.Rasterize(skin[0])) { }
        Console.WriteLine("rasterising (first draw, at the sizes a 1920x1080 window shows):");
        void Line(string what, IEnumerable<Sprite> sprites, float scale)
        {
            var ms = Raster(sprites, scale, out var n, out var px);
            // Math.Max keeps an empty group from dividing by zero.
            Console.WriteLine($"  {what,-32} {ms,8:F1} ms  ({n} sprites, {px / 1e6:F1} Mpx, {ms / Math.Max(1, n):F2} ms each)");
        }
        Line("one arena backdrop", backdrops.Take(1), 1f);
        Line($"all {ArenaContent.Count} arena backdrops", backdrops, 1f);
        Line("one fighter's parts", Parts(rig0), 1f);
        Line("all 22 fighters' parts", Enumerable.Range(0, Roster.Count).SelectMany(i => Parts(FighterContent.Rig(i))), 1f);
        Line("22 portraits", Enumerable.Range(0, Roster.Count).Select(FighterContent.Portrait), 1f);
        Line("interface skin", skin, 1f);

        // A fight's first frame: one arena, two fighters, two portraits and the heads-up display, rasterised in parallel
        // as the desktop's texture cache does it.
        var first = new List<Sprite> { backdrops[3], FighterContent.Portrait(3), FighterContent.Portrait(12) };
        first.AddRange(Parts(FighterContent.Rig(3)));
        first.AddRange(Parts(FighterContent.Rig(12)));
        first.AddRange(skin.Take(30));
        var par = Stopwatch.StartNew();
        // The workers share one rasterizer, so Rasterize must stand concurrent calls. The list is
        // only read here, and the time is wall clock, not the sum over cores.
        Parallel.For(0, first.Count, i => { using var b = raster.Rasterize(first[i], first[i].RasterScale > 0f ? first[i].RasterScale : 1f); });
        Console.WriteLine($"  a fight's first frame, parallel  {par.Elapsed.TotalMilliseconds,8:F1} ms  ({first.Count} sprites on {Environment.ProcessorCount} cores)");
    }

    /// <summary>
    /// Bones sharing a sprite yield it once, but only within one rig; sprites shared between rigs
    /// are repeated when callers join the results.
    /// </summary>
    static IEnumerable<Sprite> Parts(Rig rig) => rig.Bones.Where(b => b.sprite != null).Select(b => b.sprite!).Distinct();
}

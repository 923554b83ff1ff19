/*
 * Builds a menu scene in a headless host, drives it with a scripted pointer and times many frames.
 * Run registers and loads the scene, warms it up, measures two windows of whole frames with their
 * allocations, and then calls the interface's hit test and draw list directly to separate their
 * cost from the rest of the frame. SweepingPointer supplies the input of each stepped frame, the
 * buttons count clicks in a shared local, and Stick gives drags something to land on.
 */
using System.Diagnostics;
using System.Numerics;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Input;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;

namespace Filibuster.Bench;

/// <summary>What a busy menu costs per frame (hit testing, hover, clicks, drags, drawing) and whether it allocates.</summary>
static class UIBench
{
    /// <summary>Sweeps the pointer across the screen and clicks every 20 frames, allocating nothing itself.</summary>
    sealed class SweepingPointer : IInputSource
    {
        int frame;
        public void Sample(InputState state, Engine engine)
        {
            // Position and button depend only on this counter, so every run replays the same
            // input. The x swings between 160 and 1760 and the y between 90 and 990; the 1.3
            // factor keeps the two out of step, so the path covers more than one ellipse.
            frame++;
            var a = frame * 0.05f;
            state.PointerPosition = new Vector2(960 + MathF.Cos(a) * 800, 540 + MathF.Sin(a * 1.3f) * 450);
            // Pressed on frame 20 and released on frame 25, then again every 20 frames, so the
            // pointer moves while held and can drag.
            if (frame % 20 == 0) state.SetPointer(true);
            else if (frame % 20 == 5) state.SetPointer(false);
        }
    }

    sealed class Stick : Behaviour, IDragHandler
    {
        public Vector2 travelled;
        public void OnDrag(PointerEventData e) => travelled += e.delta;
    }

    public static void Run()
    {
        var host = new HeadlessHost(new HeadlessOptions { ScreenSize = new Vector2(1280, 1024) });
        host.Engine.InputSource = new SweepingPointer();
        var clicks = 0;
        host.Register("menu", () =>
        {
            var canvas = UIFactory.Canvas().transform;
            UIFactory.Panel("Backdrop", canvas, new Rgba(20, 20, 40));
            for (var i = 0; i < 24; i++)
            {
                // Lays out six columns and four rows: button 7 is in column 1, row 1, at x 500 and
                // y -400.
                var b = UIFactory.Button($"Fighter{i}", canvas, null, new Vector2(0, 1), new Vector2(200 + i % 6 * 300, -200 - i / 6 * 200), new Vector2(260, 160), () => clicks++);
                var label = UIFactory.Text("Name", b.transform, "FIGHTER", 28, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(240, 40));
                label.outlineColor = Rgba.Black;
                var bar = UIFactory.Panel("Bar", b.transform, Rgba.Hex("#e04040"));
                bar.type = ImageType.Filled;
                // Runs from 0 to 23/24, so the bars cover an empty fill and many partial ones.
                bar.fillAmount = i / 24f;
                bar.raycastTarget = false;
            }
            var pad = UIFactory.Image("Pad", canvas, null, new Vector2(0, 0), new Vector2(200, 200), new Vector2(300, 300), new Rgba(255, 255, 255, 60));
            pad.gameObject.AddComponent<Stick>();
            UIFactory.Image("Knob", pad.transform, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        });
        host.Load("menu");

        const int warm = 2000, frames = 20000;
        for (var i = 0; i < warm; i++) host.StepAndDraw();
        // One more frame after the warm-up, drawn to learn how many interface items it holds.
        var items = host.StepAndDraw().Interface.Count;

        // Two windows: the runtime still tiers code up during the first, so only the second shows steady play.
        var watch = new Stopwatch();
        var allocated = new long[2];
        var elapsed = 0.0;
        for (var w = 0; w < 2; w++)
        {
            // Counts only what this thread allocates, so work on other threads is not in the
            // figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            for (var i = 0; i < frames; i++) host.StepAndDraw();
            // Overwritten by the second window, so the time printed is the steady one, while both
            // allocation counts are kept.
            elapsed = watch.Elapsed.TotalMilliseconds;
            allocated[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The UI's two passes alone, without the rest of the frame.
        var ui = host.Engine.UI;
        var layer = new DrawLayer();
        watch.Restart();
        for (var i = 0; i < frames; i++)
        {
            // The layer is reused, so it has to be emptied or the items of every pass would pile
            // up in it.
            layer.Clear();
            ui.Raycast(new Vector2(i % 1280, i % 1024));
            ui.Emit(layer);
        }
        var passes = watch.Elapsed.TotalMilliseconds;

        // Clicks have been counted since the first warm-up frame, not only within the two windows.
        Console.WriteLine($"menu of {items} interface items, 1280x1024, two windows of {frames} frames after {warm} warm-up frames ({clicks} clicks):");
        Console.WriteLine($"  whole frame with drawing: {elapsed * 1000 / frames:F1} us; allocated {allocated[0]} bytes in the first window, {allocated[1]} in the second");
        Console.WriteLine($"  hit test + draw list alone: {passes * 1000 / frames:F1} us");
    }
}

/*
 * Checks the particle emitter through a headless host, from the outside: by its counters, by what
 * it draws and by the sprite sizes it asks the renderer to prepare. Scenes are built in a
 * registered callback that Load runs, so emitter settings are in place before the emitter starts.
 * Drawing also moves the particles' time on, so the count of drawn frames is part of the test.
 */
using System.Numerics;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;

namespace Filibuster.Tests.Platform;

public class ParticleTests
{
    [Fact]
    public void An_emitter_keeps_to_its_pool_ages_its_particles_and_mirrors_with_its_object()
    {
        var host = new HeadlessHost();
        var dot = new Sprite("dot", new Vector2(4, 4), r => r.Circle(new Vector2(2, 2), 2, Rgba.White));
        // Equal minimum and maximum with no spread leave nothing to chance: particles live 0.5 s
        // and fly along local +X at speed 2.
        var settings = new ParticleSettings { sprites = new[] { dot }, maxParticles = 5, burstOnStart = 3, lifetimeMin = 0.5f, lifetimeMax = 0.5f, speedMin = 2, speedMax = 2, angle = 0f, spread = 0f };
        ParticleEmitter? e = null, mirrored = null;
        host.Register("p", () =>
        {
            e = new GameObject("fx").AddComponent<ParticleEmitter>();
            e.settings = settings;
            var m = new GameObject("fx2");
            m.transform.localScale = new Vector3(-1, 1, 1);
            mirrored = m.AddComponent<ParticleEmitter>();
            mirrored.settings = settings;
        });
        host.Load("p");
        Assert.Equal(3, e!.aliveCount);
        // The pool limits the burst: 3 alive plus 10 asked for would be 13, but the count stops at
        // 5.
        e.Burst(10);
        Assert.Equal(5, e.aliveCount);

        var list = host.StepAndDraw();
        // M31 is the horizontal translation, so its sign tells the two emitters apart: the
        // mirrored one sends its particles to negative X.
        var xs = list.World.Items.ToArray().Select(i => i.Transform.M31).ToArray();
        Assert.Equal(8, xs.Length);
        Assert.Equal(5, xs.Count(x => x > 0f));
        Assert.Equal(3, xs.Count(x => x < 0f));

        // Without a driving behaviour the emitter ages as it is drawn.
        for (var i = 0; i < 36; i++) host.StepAndDraw();
        Assert.False(e.isPlaying);
        Assert.Equal(0, host.StepAndDraw().World.Count);
    }

    // start and end size, jitter -> the smallest and largest scale a particle is drawn at
    [Theory]
    [InlineData(1.7f, 0.5f, 0.2f, 0.4f, 2.04f)]
    [InlineData(0.9f, 2.9f, 0f, 0.9f, 2.9f)]
    [InlineData(1f, 0f, 0.1f, 0f, 1.1f)]
    [InlineData(1f, 2f, 1.5f, 0f, 5f)]
    public void An_emitter_going_live_asks_the_host_for_every_size_its_particles_reach(float start, float end, float jitter, float smallest, float largest)
    {
        // The range is size times one plus or minus jitter, taken over both ends and not below
        // zero. First row: 0.5 × 0.8 = 0.4 and 1.7 × 1.2 = 2.04. Last row: 1 × -0.5 is held at 0,
        // and 2 × 2.5 = 5.
        var host = new HeadlessHost();
        var dot = new Sprite("dot", new Vector2(4, 4), r => r.Circle(new Vector2(2, 2), 2, Rgba.White));
        var spark = new Sprite("spark", new Vector2(4, 4), r => r.Circle(new Vector2(2, 2), 2, Rgba.White));
        var settings = new ParticleSettings { sprites = new[] { dot, spark }, sizeStart = start, sizeEnd = end, sizeJitter = jitter };
        host.Register("p", () =>
        {
            // Copies of one effect ask once.
            for (var i = 0; i < 3; i++) new GameObject("fx").AddComponent<ParticleEmitter>().settings = settings;
        });
        host.Load("p");

        var asked = new List<(Sprite, float, float)>();
        while (host.Engine.Render.TakeScalesToPrepare(out var sprite, out var min, out var max)) asked.Add((sprite, min, max));
        Assert.Equal([dot, spark], asked.Select(a => a.Item1));
        Assert.All(asked, a =>
        {
            Assert.Equal(smallest, a.Item2, 4);
            Assert.Equal(largest, a.Item3, 4);
        });
    }
}

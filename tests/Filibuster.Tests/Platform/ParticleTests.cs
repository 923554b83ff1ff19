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
        e.Burst(10);
        Assert.Equal(5, e.aliveCount);

        var list = host.StepAndDraw();
        var xs = list.World.Items.ToArray().Select(i => i.Transform.M31).ToArray();
        Assert.Equal(8, xs.Length);
        Assert.Equal(5, xs.Count(x => x > 0f));
        Assert.Equal(3, xs.Count(x => x < 0f));

        // Without a driving behaviour the emitter ages as it is drawn.
        for (var i = 0; i < 36; i++) host.StepAndDraw();
        Assert.False(e.isPlaying);
        Assert.Equal(0, host.StepAndDraw().World.Count);
    }
}

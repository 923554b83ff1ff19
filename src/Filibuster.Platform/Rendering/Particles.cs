using System.Numerics;
using Filibuster.Platform.Core;

namespace Filibuster.Platform.Rendering;

/// <summary>How an emitter's particles are born and age. Shared by every emitter made from one effect.</summary>
public sealed class ParticleSettings
{
    /// <summary>Pictures the particles pick from at birth; at least one is needed to draw.</summary>
    public Sprite[] sprites { get; init; } = Array.Empty<Sprite>();
    /// <summary>The pool size: emission beyond it is dropped, never allocated.</summary>
    public int maxParticles { get; init; } = 32;
    /// <summary>Particles emitted when the emitter goes live.</summary>
    public int burstOnStart { get; init; }
    /// <summary>Particles per second while playing (0: bursts only).</summary>
    public float rate { get; init; }
    /// <summary>Seconds a continuous emitter plays; 0 plays until stopped.</summary>
    public float duration { get; init; }
    public float lifetimeMin { get; init; } = 0.4f;
    public float lifetimeMax { get; init; } = 0.6f;
    public float speedMin { get; init; } = 1f;
    public float speedMax { get; init; } = 2f;
    /// <summary>Mean direction in degrees (0 = +x, 90 = up) and the spread either side of it.</summary>
    public float angle { get; init; } = 90f;
    public float spread { get; init; } = 180f;
    /// <summary>Birth points are scattered within this radius of the emitter.</summary>
    public float radius { get; init; }
    /// <summary>World units per second squared (negative y falls).</summary>
    public Vector2 gravity { get; init; }
    /// <summary>Fraction of velocity lost per second.</summary>
    public float drag { get; init; }
    public float sizeStart { get; init; } = 1f;
    public float sizeEnd { get; init; } = 1f;
    /// <summary>Random size factor at birth, 1 ± this.</summary>
    public float sizeJitter { get; init; }
    public Rgba colorStart { get; init; } = Rgba.White;
    public Rgba colorEnd { get; init; } = Rgba.White.WithAlpha((byte)0);
    /// <summary>Optional colours picked at birth, multiplied with the fade (confetti).</summary>
    public Rgba[]? palette { get; init; }
    /// <summary>Degrees per second, picked between the bounds at birth.</summary>
    public float spinMin { get; init; }
    public float spinMax { get; init; }
    /// <summary>Random start angle in degrees, 0 up to this.</summary>
    public float startRotation { get; init; }
    /// <summary>Turn each particle along its flight direction (streaks).</summary>
    public bool alignToVelocity { get; init; }
    public bool additive { get; init; }
    /// <summary>Mirror directions with the object's transform (an effect spawned for a fighter facing the other way).</summary>
    public bool mirrorWithTransform { get; init; } = true;
}

/// <summary>
/// A fixed pool of particles drawn as sprites in world space. It advances itself once per frame when drawn,
/// or from <see cref="ParticleBurst"/>'s update (headless, or to remove the object when done); both share one step per frame.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    struct Particle
    {
        public Vector2 pos, vel;
        public float age, life, rot, spin, size;
        public Rgba tint;
        public int sprite;
    }

    static uint seedCounter = 0x51ED270Bu;

    Particle[] pool = Array.Empty<Particle>();
    ParticleSettings? settingsValue;
    int alive;
    uint rng;
    float emitDebt, playTime;
    int lastFrame = -1;
    bool live;

    public ParticleSettings? settings
    {
        get => settingsValue;
        set
        {
            settingsValue = value;
            pool = new Particle[Math.Max(0, value?.maxParticles ?? 0)];
            alive = 0;
        }
    }

    /// <summary>True while emitting continuously.</summary>
    public bool emitting { get; private set; }
    public int aliveCount => alive;
    /// <summary>True while particles are alive or the emitter is still emitting.</summary>
    public bool isPlaying => alive > 0 || emitting;

    internal override void OnLive()
    {
        base.OnLive();
        live = true;
        rng = seedCounter += 0x9E3779B9u;
        if (rng == 0) rng = 1;
        var s = settingsValue;
        if (s == null) return;
        // Every size a particle passes through as it ages, so the host has the pictures before the first burst.
        var jitter = MathF.Abs(s.sizeJitter);
        var least = s.sizeStart * s.sizeEnd <= 0f ? 0f : MathF.Min(MathF.Abs(s.sizeStart), MathF.Abs(s.sizeEnd));
        var smallest = jitter >= 1f ? 0f : least * (1f - jitter);
        var largest = MathF.Max(MathF.Abs(s.sizeStart), MathF.Abs(s.sizeEnd)) * (1f + jitter);
        foreach (var sprite in s.sprites) gameObject.engine.Render.PrepareScales(sprite, smallest, largest);
        if (s.burstOnStart > 0) Burst(s.burstOnStart);
        if (s.rate > 0f) Play();
    }

    // A pooled effect shown again bursts as a new one would.
    internal override void OnRecycled()
    {
        alive = 0;
        emitting = false;
        var s = settingsValue;
        if (s == null) return;
        if (s.burstOnStart > 0) Burst(s.burstOnStart);
        if (s.rate > 0f) Play();
    }

    /// <summary>Starts continuous emission (for <see cref="ParticleSettings.duration"/> seconds, or until stopped).</summary>
    public void Play() { emitting = true; playTime = 0f; emitDebt = 0f; }
    public void Stop() => emitting = false;
    public void Clear() { alive = 0; emitting = false; }

    /// <summary>Emits this many particles at once from the object's position.</summary>
    public void Burst(int count)
    {
        var s = settingsValue;
        if (s == null || !IsAttached) return;
        var p = transform.position;
        var origin = new Vector2(p.X, p.Y);
        var mirrored = s.mirrorWithTransform && transform.lossyScale.X < 0f;
        for (var i = 0; i < count && alive < pool.Length; i++) Spawn(s, origin, mirrored);
    }

    void Spawn(ParticleSettings s, Vector2 origin, bool mirrored)
    {
        ref var pt = ref pool[alive++];
        var a = (s.angle + (Next() * 2f - 1f) * s.spread) * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        if (mirrored) dir.X = -dir.X;
        var speed = Lerp(s.speedMin, s.speedMax, Next());
        pt.vel = dir * speed;
        var ra = Next() * MathF.Tau;
        var rr = s.radius * MathF.Sqrt(Next());
        pt.pos = origin + new Vector2(MathF.Cos(ra), MathF.Sin(ra)) * rr;
        pt.age = 0f;
        pt.life = MathF.Max(0.01f, Lerp(s.lifetimeMin, s.lifetimeMax, Next()));
        pt.rot = Next() * s.startRotation;
        pt.spin = Lerp(s.spinMin, s.spinMax, Next()) * (mirrored ? -1f : 1f);
        pt.size = 1f + (Next() * 2f - 1f) * s.sizeJitter;
        pt.tint = s.palette is { Length: > 0 } pal ? pal[(int)(Next() * pal.Length) % pal.Length] : Rgba.White;
        pt.sprite = s.sprites.Length > 0 ? (int)(Next() * s.sprites.Length) % s.sprites.Length : 0;
    }

    /// <summary>Advances by this frame's time, once per frame however often it is asked.</summary>
    public void Tick()
    {
        if (!live) return;
        var frame = Time.frameCount;
        if (frame == lastFrame) return;
        lastFrame = frame;
        Advance(Time.deltaTime);
    }

    /// <summary>Ages, moves and emits by <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        var s = settingsValue;
        if (s == null || !(dt > 0f)) return;
        if (emitting)
        {
            playTime += dt;
            emitDebt += s.rate * dt;
            var n = (int)emitDebt;
            emitDebt -= n;
            if (n > 0) Burst(n);
            if (s.duration > 0f && playTime >= s.duration) emitting = false;
        }
        var keep = MathF.Max(0f, 1f - s.drag * dt);
        for (var i = 0; i < alive; i++)
        {
            ref var pt = ref pool[i];
            pt.age += dt;
            if (pt.age >= pt.life)
            {
                pool[i] = pool[--alive];
                i--;
                continue;
            }
            pt.vel = (pt.vel + s.gravity * dt) * keep;
            pt.pos += pt.vel * dt;
            pt.rot += pt.spin * dt;
        }
    }

    protected internal override void Emit(DrawLayer world)
    {
        Tick();
        var s = settingsValue;
        if (s == null || s.sprites.Length == 0) return;
        var baseColor = color;
        if (s.additive)
        {
            var flash = gameObject.engine.Render.FlashLevel;
            if (flash <= 0f) return;
            var f = (byte)MathF.Round(flash * 255f);
            baseColor *= new Rgba(f, f, f, f);
        }
        for (var i = 0; i < alive; i++)
        {
            ref var pt = ref pool[i];
            var t = pt.age / pt.life;
            var size = Lerp(s.sizeStart, s.sizeEnd, t) * pt.size;
            var rot = s.alignToVelocity ? MathF.Atan2(pt.vel.Y, pt.vel.X) : pt.rot * (MathF.PI / 180f);
            var sprite = s.sprites[pt.sprite];
            ref var item = ref world.Add();
            item.Kind = DrawKind.Sprite;
            item.Sprite = sprite;
            item.Size = sprite.WorldSize;
            item.Pivot = sprite.pivot;
            item.Transform = Matrix3x2.CreateScale(size) * Matrix3x2.CreateRotation(rot) * Matrix3x2.CreateTranslation(pt.pos);
            item.Color = Rgba.Lerp(s.colorStart, s.colorEnd, t) * pt.tint * baseColor;
            item.Order = sortingOrder;
            item.Additive = s.additive;
        }
    }

    float Next()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) * (1f / (1 << 24));
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>
/// Drives an emitter on the object from the frame loop and removes the object once the burst has died out,
/// so an effect can be spawned and forgotten.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    ParticleEmitter? emitter;

    public bool destroyWhenDone { get; set; } = true;

    protected internal override void Awake() => emitter = GetComponent<ParticleEmitter>();

    protected internal override void Update()
    {
        if (emitter == null) return;
        emitter.Tick();
        if (destroyWhenDone && !emitter.isPlaying) Destroy(gameObject);
    }
}

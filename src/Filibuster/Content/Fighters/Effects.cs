/*
 * Turns an effect's name into a pooled template that builds a short particle burst. Layers looks
 * the name up in a switch and returns one ParticleSettings per layer; Template and MuzzleFlashFor
 * enlarge those through Scaled if asked, and wrap them in a template whose build step is Dress.
 * Dress puts an emitter and a burst on the object or on a child for each layer, then a timer that
 * removes the whole once the slowest layer is over. Settings, templates and the lazily made
 * sprites are shared static state, filled under one lock.
 */
using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using static Filibuster.Platform.Rendering.Shapes;

namespace Filibuster.Content.Fighters;

/// <summary>
/// The fight's short particle bursts. Each is a template whose object bursts once where it is spawned and removes
/// itself when its particles have died out.
/// </summary>
public static class Effects
{
    /// <summary>
    /// These strings are the keys of the switch in Layers and become the names of the templates. A
    /// new effect needs its constant here, its place in Names and its own arm in that switch;
    /// without the arm it gets no layers and a warning.
    /// </summary>
    public const string WeaponHit = "weaponHitEffect", PunchHit = "punchHitEffect", KickHit = "kickHitEffect", BlockHit = "blockEffect",
        Vosk = "voskEffect", MuzzleFlash = "muzzleFlashEffect", KnockOut = "knockOutEffect";

    public static readonly string[] Names = { WeaponHit, PunchHit, KickHit, BlockHit, Vosk, MuzzleFlash, KnockOut };

    /// <summary>Drawn above the fighters.</summary>
    public const int SortingOrder = 200;

    /// <summary>
    /// The scale is part of the key because a template's layers are fixed when it is made. It is
    /// matched by exact float equality, so two scales that differ only by rounding get a template
    /// each.
    /// </summary>
    static readonly Dictionary<(string, float), Template> templates = new();
    /// <summary>
    /// Holds the unscaled layers. Layers hands out the stored array itself, not a copy, so callers
    /// must treat it as read-only: replacing an element would change the effect for everyone who
    /// asks later.
    /// </summary>
    static readonly Dictionary<string, ParticleSettings[]> settings = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards both dictionaries and the sprite fields below. Template calls Layers while already
    /// holding it, which works because a C# lock can be taken again by the thread that owns it.
    /// </summary>
    static readonly object gate = new();

    /// <summary>
    /// Filled by the properties below on first use. The ??= is not atomic by itself; what keeps a
    /// sprite from being made twice is that the properties are read only inside Layers, under the
    /// gate.
    /// </summary>
    static Sprite? dot, star, streak, confetti, ring, shard, puff, tinyStar;

    /// <summary>
    /// The radius of 15 in a box of 32 leaves one unit free on each side, and the paint ends at
    /// alpha 0 on the rim, so the dot has no hard edge.
    /// </summary>
    static Sprite Dot => dot ??= new Sprite("fx.dot", new Vector2(32, 32), r =>
        r.Circle(new Vector2(16, 16), 15f, Paint.Radial(new Vector2(16, 16), 15f, Rgba.White, Rgba.White.WithAlpha((byte)160), Rgba.White.WithAlpha((byte)0))));

    static Sprite Star => star ??= new Sprite("fx.star", new Vector2(48, 48), r => r.Polygon(StarPoints(new Vector2(24, 24), 22f, 9f, 5), Rgba.White, new Rgba(255, 255, 255, 140), 2f));

    static Sprite TinyStar => tinyStar ??= new Sprite("fx.tinystar", new Vector2(24, 24), r => r.Polygon(StarPoints(new Vector2(12, 12), 11f, 4.5f, 5), Rgba.White));

    /// <summary>
    /// The paint runs from clear at x = 0 to white at the right, so the streak has a faint tail and
    /// a bright head. The punch layer that uses it sets alignToVelocity, which makes the direction
    /// of this gradient matter.
    /// </summary>
    static Sprite Streak => streak ??= new Sprite("fx.streak", new Vector2(48, 12), r =>
        r.Ellipse(new Vector2(24, 6), new Vector2(23, 4.5f), Paint.Linear(new Vector2(0, 6), new Vector2(48, 6), Rgba.White.WithAlpha((byte)0), Rgba.White, Rgba.White)));

    static Sprite Confetti => confetti ??= new Sprite("fx.confetti", new Vector2(14, 8), r => r.RoundRect(new Vector2(0.5f, 0.5f), new Vector2(13, 7), 1.5f, Rgba.White));

    static Sprite Ring => ring ??= new Sprite("fx.ring", new Vector2(96, 96), r =>
    {
        r.Circle(new Vector2(48, 48), 40f, null, Rgba.White, 7f);
        // A wider, blurred, half-clear stroke over the crisp one gives the ring its glow. Centred
        // on the circle it reaches 40 + 12 / 2 = 46 of the 48 units to the box's edge, which
        // leaves 2 for the blur.
        r.Circle(new Vector2(48, 48), 40f, null, new Paint { Color = Rgba.White.WithAlpha((byte)120), Blur = 4f }, 12f);
    });

    /// <summary>
    /// The left corner is at x = 9, not 2, so the shape is a lopsided kite: 10 units to the right
    /// of its middle line and 3 to the left.
    /// </summary>
    static Sprite Shard => shard ??= new Sprite("fx.shard", new Vector2(24, 24), r =>
        r.Polygon(new[] { new Vector2(12, 1), new Vector2(22, 12), new Vector2(12, 23), new Vector2(9, 12) }, Rgba.White, new Rgba(200, 230, 255), 1.5f));

    static Sprite Puff => puff ??= new Sprite("fx.puff", new Vector2(48, 48), r =>
        r.Circle(new Vector2(24, 24), 22f, new Paint { Color = Rgba.White.WithAlpha((byte)200), Blur = 5f }));

    /// <summary>
    /// The palette of the muzzle flash's confetti. That layer keeps its own start and end colours
    /// white, differing only in alpha, so the hues are chosen here.
    /// </summary>
    static readonly Rgba[] ConfettiColours =
    {
        new(250, 90, 170), new(80, 200, 255), new(255, 214, 60), new(120, 230, 90), new(255, 255, 255), new(170, 110, 250),
    };

    /// <summary>The layers of particles an effect is made of.</summary>
    public static ParticleSettings[] Layers(string name)
    {
        // Held while the settings are built, so two threads asking for the same new effect cannot
        // both build it. A null name throws from the dictionary lookup.
        lock (gate)
        {
            if (settings.TryGetValue(name, out var s)) return s;
            // The order inside an arm matters: the first layer goes on the effect's own object,
            // and a later one gets a higher sorting order. In each layer maxParticles is at least
            // burstOnStart; keep that when changing a burst's count.
            s = name switch
            {
                // Sized by the blow: at 720p a punch's star is about 120 px across, a kick's ring opens to about 200, a
                // weapon's star reaches about 250; a block is smaller, grey and not lit, so it reads as a blow that failed.
                PunchHit => new[]
                {
                    new ParticleSettings { sprites = new[] { Star }, maxParticles = 1, burstOnStart = 1, lifetimeMin = 0.2f, lifetimeMax = 0.2f, speedMin = 0, speedMax = 0,
                        sizeStart = 2.2f, sizeEnd = 3.2f, startRotation = 30f, colorStart = new Rgba(255, 236, 120), colorEnd = new Rgba(255, 150, 40, 0) },
                    new ParticleSettings { sprites = new[] { Streak }, maxParticles = 12, burstOnStart = 10, lifetimeMin = 0.15f, lifetimeMax = 0.26f, speedMin = 4.5f, speedMax = 7f,
                        spread = 180f, alignToVelocity = true, sizeStart = 1.7f, sizeEnd = 0.5f, drag = 4f, colorStart = new Rgba(255, 250, 220), colorEnd = new Rgba(255, 180, 60, 0), additive = true },
                },
                KickHit => new[]
                {
                    new ParticleSettings { sprites = new[] { Ring }, maxParticles = 1, burstOnStart = 1, lifetimeMin = 0.26f, lifetimeMax = 0.26f, speedMin = 0, speedMax = 0,
                        sizeStart = 0.9f, sizeEnd = 2.9f, colorStart = new Rgba(255, 214, 100), colorEnd = new Rgba(255, 130, 40, 0) },
                    new ParticleSettings { sprites = new[] { Star }, maxParticles = 1, burstOnStart = 1, lifetimeMin = 0.18f, lifetimeMax = 0.18f, speedMin = 0, speedMax = 0,
                        sizeStart = 2.4f, sizeEnd = 3.0f, startRotation = 40f, colorStart = new Rgba(255, 246, 200), colorEnd = new Rgba(255, 170, 60, 0), additive = true },
                    new ParticleSettings { sprites = new[] { Star, TinyStar }, maxParticles = 14, burstOnStart = 12, lifetimeMin = 0.25f, lifetimeMax = 0.42f, speedMin = 3.5f, speedMax = 6.5f,
                        spread = 180f, gravity = new Vector2(0, -6f), drag = 2f, sizeStart = 1.1f, sizeEnd = 0.35f, spinMin = -400f, spinMax = 400f,
                        colorStart = new Rgba(255, 230, 120), colorEnd = new Rgba(255, 140, 40, 0) },
                },
                WeaponHit => new[]
                {
                    new ParticleSettings { sprites = new[] { Star }, maxParticles = 1, burstOnStart = 1, lifetimeMin = 0.26f, lifetimeMax = 0.26f, speedMin = 0, speedMax = 0,
                        sizeStart = 3.0f, sizeEnd = 4.4f, startRotation = 36f, colorStart = new Rgba(255, 120, 80), colorEnd = new Rgba(255, 210, 90, 0) },
                    new ParticleSettings { sprites = new[] { Ring }, maxParticles = 1, burstOnStart = 1, lifetimeMin = 0.3f, lifetimeMax = 0.3f, speedMin = 0, speedMax = 0,
                        sizeStart = 1.2f, sizeEnd = 3.6f, colorStart = new Rgba(255, 240, 200), colorEnd = new Rgba(255, 120, 60, 0), additive = true },
                    new ParticleSettings { sprites = new[] { TinyStar, Dot }, maxParticles = 20, burstOnStart = 18, lifetimeMin = 0.3f, lifetimeMax = 0.6f, speedMin = 3.5f, speedMax = 7.5f,
                        angle = 90f, spread = 120f, gravity = new Vector2(0, -9f), drag = 1f, sizeStart = 1.0f, sizeEnd = 0.3f, spinMin = -500f, spinMax = 500f,
                        colorStart = new Rgba(255, 220, 120), colorEnd = new Rgba(255, 90, 60, 0), additive = true },
                },
                BlockHit => new[]
                {
                    new ParticleSettings { sprites = new[] { Ring }, maxParticles = 1, burstOnStart = 1, lifetimeMin = 0.2f, lifetimeMax = 0.2f, speedMin = 0, speedMax = 0,
                        sizeStart = 1.0f, sizeEnd = 1.7f, colorStart = new Rgba(160, 172, 190, 220), colorEnd = new Rgba(120, 130, 150, 0) },
                    new ParticleSettings { sprites = new[] { Puff }, maxParticles = 4, burstOnStart = 3, lifetimeMin = 0.25f, lifetimeMax = 0.35f, speedMin = 0.4f, speedMax = 1f,
                        spread = 180f, drag = 3f, sizeStart = 0.6f, sizeEnd = 1.1f, colorStart = new Rgba(200, 204, 210, 150), colorEnd = new Rgba(170, 174, 180, 0) },
                    new ParticleSettings { sprites = new[] { Shard }, maxParticles = 8, burstOnStart = 6, lifetimeMin = 0.18f, lifetimeMax = 0.3f, speedMin = 2f, speedMax = 3.5f,
                        angle = 180f, spread = 70f, gravity = new Vector2(0, -8f), drag = 3f, sizeStart = 0.9f, sizeEnd = 0.4f, spinMin = -300f, spinMax = 300f,
                        colorStart = new Rgba(196, 204, 214), colorEnd = new Rgba(140, 150, 165, 0) },
                },
                KnockOut => new[]
                {
                    new ParticleSettings { sprites = new[] { Dot }, maxParticles = 1, burstOnStart = 1, lifetimeMin = 0.16f, lifetimeMax = 0.16f, speedMin = 0, speedMax = 0,
                        sizeStart = 4f, sizeEnd = 7f, colorStart = new Rgba(255, 252, 230), colorEnd = new Rgba(255, 220, 140, 0), additive = true },
                    new ParticleSettings { sprites = new[] { Ring }, maxParticles = 2, burstOnStart = 2, lifetimeMin = 0.4f, lifetimeMax = 0.5f, speedMin = 0, speedMax = 0,
                        sizeStart = 1.5f, sizeEnd = 6.5f, colorStart = new Rgba(255, 230, 140), colorEnd = new Rgba(255, 120, 40, 0) },
                    new ParticleSettings { sprites = new[] { Star, TinyStar }, maxParticles = 22, burstOnStart = 20, lifetimeMin = 0.45f, lifetimeMax = 0.8f, speedMin = 5f, speedMax = 10f,
                        spread = 180f, gravity = new Vector2(0, -8f), drag = 1.5f, sizeStart = 1.6f, sizeEnd = 0.5f, spinMin = -500f, spinMax = 500f,
                        colorStart = new Rgba(255, 236, 130), colorEnd = new Rgba(255, 120, 50, 0) },
                },
                Vosk => new[]
                {
                    new ParticleSettings { sprites = new[] { Puff }, maxParticles = 8, burstOnStart = 6, lifetimeMin = 0.4f, lifetimeMax = 0.6f, speedMin = 0.5f, speedMax = 1.4f,
                        spread = 180f, radius = 0.15f, drag = 2f, sizeStart = 0.8f, sizeEnd = 1.6f, colorStart = new Rgba(240, 236, 226, 200), colorEnd = new Rgba(200, 196, 186, 0) },
                    new ParticleSettings { sprites = new[] { TinyStar }, maxParticles = 10, burstOnStart = 8, lifetimeMin = 0.6f, lifetimeMax = 0.9f, speedMin = 1f, speedMax = 2.2f,
                        angle = 90f, spread = 60f, gravity = new Vector2(0, -1.5f), sizeStart = 0.8f, sizeEnd = 0.4f, spinMin = -200f, spinMax = 200f,
                        colorStart = new Rgba(255, 224, 90), colorEnd = new Rgba(255, 200, 60, 0) },
                },
                MuzzleFlash => new[]
                {
                    new ParticleSettings { sprites = new[] { Dot }, maxParticles = 1, burstOnStart = 1, lifetimeMin = 0.12f, lifetimeMax = 0.12f, speedMin = 0, speedMax = 0,
                        sizeStart = 1.2f, sizeEnd = 2.2f, colorStart = new Rgba(255, 250, 220), colorEnd = new Rgba(255, 200, 120, 0), additive = true },
                    new ParticleSettings { sprites = new[] { Confetti }, maxParticles = 28, burstOnStart = 24, lifetimeMin = 0.45f, lifetimeMax = 0.8f, speedMin = 2.5f, speedMax = 5f,
                        angle = 180f, spread = 35f, gravity = new Vector2(0, -5f), drag = 2.5f, sizeStart = 1f, sizeEnd = 0.8f, startRotation = 360f, spinMin = -720f, spinMax = 720f,
                        palette = ConfettiColours, colorStart = Rgba.White, colorEnd = Rgba.White.WithAlpha((byte)0) },
                },
                _ => Array.Empty<ParticleSettings>(),
            };
            // An unknown name is not stored, so asking again warns again. With no engine running
            // there is no log to write to and the empty result comes back quietly.
            if (s.Length == 0) Engine.Current?.Log.Write(Platform.Device.LogLevel.Warning, $"no effect named '{name}'");
            else settings[name] = s;
            return s;
        }
    }

    /// <summary>
    /// The effect's template: one emitter per layer, bursting on spawn and removing itself afterwards. A
    /// <paramref name="scale"/> other than 1 makes everything of it that many times larger (sizes, speeds, spread),
    /// for figures drawn larger than the rig.
    /// </summary>
    public static Template Template(string name, float scale = 1f)
    {
        // Covers the lookup, the building and the storing together, so callers on different
        // threads get the same template for a name and scale.
        lock (gate)
        {
            if (templates.TryGetValue((name, scale), out var t)) return t;
            var layers = Layers(name);
            // ConvertAll fills a new array, so the cached unscaled layers stay as they are. At 1.5
            // the punch's star grows from 3.3 to 4.8 instead of 2.2 to 3.2 and its streaks fly at
            // 6.75 to 10.5, still for 0.15 to 0.26 seconds. Scaled copies member by member: a
            // setting added to ParticleSettings must be added there too, or enlarged effects lose
            // it.
            if (scale != 1f) layers = Array.ConvertAll(layers, l => Scaled(l, scale));
            // Pooled: the fight spawns these at every hit, and a copy can burst again instead of being built anew.
            t = new Template(name, go => Dress(go, layers)) { Pooled = true };
            // A template without layers is returned but not kept, so a misspelt name goes through
            // Layers, and its warning, at every request.
            if (layers.Length > 0) templates[(name, scale)] = t;
            return t;
        }
    }

    /// <summary>The same burst <paramref name="k"/> times larger: what is measured in world units grows, times and colours stay.</summary>
    public static ParticleSettings Scaled(ParticleSettings s, float k) => new()
    {
        sprites = s.sprites,
        maxParticles = s.maxParticles,
        burstOnStart = s.burstOnStart,
        rate = s.rate,
        duration = s.duration,
        lifetimeMin = s.lifetimeMin,
        lifetimeMax = s.lifetimeMax,
        speedMin = s.speedMin * k,
        speedMax = s.speedMax * k,
        angle = s.angle,
        spread = s.spread,
        radius = s.radius * k,
        gravity = s.gravity * k,
        drag = s.drag,
        sizeStart = s.sizeStart * k,
        sizeEnd = s.sizeEnd * k,
        sizeJitter = s.sizeJitter,
        colorStart = s.colorStart,
        colorEnd = s.colorEnd,
        palette = s.palette,
        spinMin = s.spinMin,
        spinMax = s.spinMax,
        startRotation = s.startRotation,
        alignToVelocity = s.alignToVelocity,
        additive = s.additive,
        mirrorWithTransform = s.mirrorWithTransform,
    };

    /// <summary>
    /// A muzzle flash of its own for one shooter: the rules spawn it unturned, so it mirrors itself to the shooter's
    /// facing (the confetti leaves the muzzle forwards, also for a fighter facing right).
    /// </summary>
    public static Template MuzzleFlashFor(GameObject shooter, float scale = 1f)
    {
        // The result is bound to one shooter, so it is not put in the shared cache. Each call
        // makes a new template; a caller that wants pooled copies to be reused has to keep the one
        // it got.
        var layers = Layers(MuzzleFlash);
        if (scale != 1f) layers = Array.ConvertAll(layers, l => Scaled(l, scale));
        return new Template(MuzzleFlash, go =>
        {
            // The confetti layer is aimed at 180 degrees, towards -x, which is forwards for an
            // unmirrored fighter; the mirroring turns it for the other side. It is added ahead of
            // the emitters so that the facing comes before them in component order.
            go.AddComponent<FaceLike>().owner = shooter.transform;
            Dress(go, layers);
        })
        { Pooled = true };
    }

    /// <summary>Mirrors its object as the owner is mirrored, when built and each time it is shown again.</summary>
    sealed class FaceLike : Behaviour
    {
        /// <summary>
        /// Read afresh at each showing, so a pooled flash follows a shooter that has turned since
        /// the last shot.
        /// </summary>
        public Transform? owner;
        protected override void Awake() => Face();
        /// <summary>
        /// Awake runs once in an object's life, so without this a reused copy would keep the facing
        /// of its first shot.
        /// </summary>
        protected override void OnEnable() => Face();

        void Face()
        {
            // The owner is assigned after AddComponent returns; a callback that runs before then
            // finds null and leaves the scale alone.
            if (owner == null) return;
            // Takes the sign of the owner's world scale and drops its size: an owner at -1.4 gives
            // -1, not -1.4. The enlargement is already in the layers, and copying the size would
            // apply it twice.
            transform.localScale = new Vector3(owner.lossyScale.X < 0f ? -1f : 1f, 1f, 1f);
        }
    }

    /// <summary>Adds the effect's emitters to an object (the first on the object itself, the rest on children).</summary>
    public static void Dress(GameObject go, ParticleSettings[] layers)
    {
        // With no layers the loop adds nothing, and the object just gets a timer of 0.05 seconds.
        for (var i = 0; i < layers.Length; i++)
        {
            var target = go;
            if (i > 0)
            {
                target = new GameObject($"{go.name}.layer{i}");
                target.transform.SetParent(go.transform, false);
            }
            var e = target.AddComponent<ParticleEmitter>();
            e.settings = layers[i];
            // Later layers are drawn over earlier ones: a weapon hit has its star at 200, its ring
            // at 201 and its sparks at 202.
            e.sortingOrder = SortingOrder + i;
            // A burst must not remove its own object, because layer 0 sits on the root and would
            // take the others with it: the knock-out's flash is over after 0.16 seconds while its
            // stars live up to 0.8.
            target.AddComponent<ParticleBurst>().destroyWhenDone = false;
        }
        // The root waits for its slowest layer before removing the whole effect.
        var longest = 0f;
        // A layer's last particle can start as late as the end of its duration and then live for
        // lifetimeMax, hence the sum. The maximum is taken over the layers because the root
        // carries them all.
        foreach (var l in layers) longest = MathF.Max(longest, l.lifetimeMax + l.duration);
        // The extra 0.05 seconds keeps the last particle from being cut off just before it has
        // faded. For a longest layer of 0.8 the effect goes after 0.85.
        go.AddComponent<EffectLifetime>().seconds = longest + 0.05f;
    }

    /// <summary>Removes the effect once its particles are gone, at every showing (pooled copies come back for more).</summary>
    sealed class EffectLifetime : Behaviour
    {
        public float seconds;
        /// <summary>
        /// Started on enabling, not in Awake, so a pooled copy gets a new countdown at each
        /// showing. The value is read at that moment; changing seconds later affects only the next
        /// showing.
        /// </summary>
        protected override void OnEnable() => Destroy(gameObject, seconds);
    }
}

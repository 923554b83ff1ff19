using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.State;

namespace Filibuster.Fight;

/// <summary>What a contact did, for the way it looks and shakes.</summary>
public enum Impact { Blocked, Punch, Kick, Weapon, KnockOut }

/// <summary>
/// How a landed or blocked blow feels: both fighters' drawing held on the frame of the impact, a white flash of the one
/// hit, a shake of the view scaled by the blow, and at a knock-out a large burst and a fall kept inside the view. All of it
/// is drawing: game time, the bodies, the animators and every rule of the fight run on exactly as without it, and it draws
/// no number from the game's random source.
/// </summary>
public sealed class HitImpact : Behaviour
{
    /// <summary>How one kind of contact feels: drawing hold and flash in seconds, flash strength, shake in world units.</summary>
    public readonly record struct Feel(float hold, float flash, float flashTime, float shake, float shakeTime);

    /// <summary>At 60 frames a second: 3, 4, 6, 9 and 18 frames of hold.</summary>
    public static Feel FeelOf(Impact kind) => kind switch
    {
        Impact.Blocked => new(0.05f, 0f, 0f, 0.025f, 0.12f),
        Impact.Punch => new(0.067f, 0.55f, 0.1f, 0.06f, 0.16f),
        Impact.Kick => new(0.1f, 0.65f, 0.12f, 0.09f, 0.2f),
        Impact.Weapon => new(0.15f, 0.8f, 0.16f, 0.14f, 0.28f),
        _ => new(0.3f, 0.9f, 0.24f, 0.22f, 0.45f),
    };

    /// <summary>Shake and flash at each setting: full, reduced, none.</summary>
    public static float Strength(EffectsLevel level) => level switch
    {
        EffectsLevel.Off => 0f,
        EffectsLevel.Reduced => 0.4f,
        _ => 1f,
    };

    /// <summary>The knock-out's own burst, over the rules' hit effect.</summary>
    public Template? knockOutEffect;
    /// <summary>Seconds over which a fallen fighter's drawing slides back inside the view.</summary>
    public float fallTime = 0.6f;
    /// <summary>World units kept between a lying fighter's far end and the view's edge.</summary>
    public float edgeMargin = 1.8f;

    float strength = 1f;
    float shakeLeft, shakeTime, shakeAmp, shakePhase;
    DrawEffects? flashed;
    float flashLeft, flashTime, flashPeak;
    CharacterMovement? fallen;
    float fallClock, fallLying = 2f;

    /// <summary>The shake and flash of this moment (tests and the capture tool read them).</summary>
    public Vector2 shake { get; private set; }
    public float flash => flashed != null ? flashed.flash : 0f;

    static HitImpact? Live => Engine.Require().Get<Slot>().live;

    sealed class Slot { public HitImpact? live; }

    protected override void Awake() => Engine.Require().Get<Slot>().live = this;

    protected override void Start() => strength = Strength(Settings.ShakeFlash);

    protected override void OnDestroy()
    {
        var slot = Engine.Require().Get<Slot>();
        if (slot.live == this) slot.live = null;
        Engine.Require().Render.ImpactShake = Vector2.Zero;
    }

    /// <summary>Tells the fight's feel that a contact touched <paramref name="hit"/>; does nothing without one in the scene.</summary>
    public static void Report(CharacterMovement hit, Impact kind, Vector3 at)
    {
        var live = Live;
        if (IsAlive(live)) live!.Land(hit, kind, at);
    }

    void Land(CharacterMovement hit, Impact kind, Vector3 at)
    {
        var feel = FeelOf(kind);
        Effects(hit)?.Hold(feel.hold);
        if (hit.enemy != null) Effects(hit.enemy)?.Hold(feel.hold);
        if (feel.shake * strength >= shakeAmp * (shakeLeft / MathF.Max(shakeTime, 1e-4f)))
        {
            shakeAmp = feel.shake * strength;
            shakeTime = shakeLeft = feel.shakeTime;
        }
        if (feel.flash > 0f && strength > 0f)
        {
            if (flashed != null && flashed != Effects(hit)) flashed.flash = 0f;
            flashed = Effects(hit);
            flashPeak = feel.flash * strength;
            flashTime = flashLeft = feel.flashTime;
        }
        if (kind == Impact.KnockOut && fallen == null)
        {
            fallen = hit;
            fallClock = 0f;
            var shadow = hit.GetComponentInChildren<Content.Fighters.ContactShadow>();
            if (shadow != null) fallLying = shadow.lyingBehind + shadow.lyingLength * 0.5f;
            if (knockOutEffect != null) Destroy(Instantiate(knockOutEffect, at, Vector3.Zero), 1.2f);
        }
    }

    static DrawEffects? Effects(Component c) => c.GetComponent<DrawEffects>();
    static DrawEffects? Effects(GameObject go) => go.GetComponent<DrawEffects>();

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (shakeLeft > 0f)
        {
            shakeLeft = MathF.Max(0f, shakeLeft - dt);
            shakePhase += dt;
            var fade = shakeLeft / shakeTime;
            // Two unrelated frequencies, so the view jolts rather than circles; it dies away with the square of the time left.
            shake = new Vector2(MathF.Sin(shakePhase * 83f), MathF.Cos(shakePhase * 61f) * 0.6f) * (shakeAmp * fade * fade);
        }
        else
        {
            shake = Vector2.Zero;
            shakeAmp = 0f;
        }
        Engine.Require().Render.ImpactShake = shake;

        if (flashed != null)
        {
            flashLeft = MathF.Max(0f, flashLeft - dt);
            flashed.flash = flashTime > 0f ? flashPeak * flashLeft / flashTime : 0f;
            if (flashLeft <= 0f) flashed = null;
        }

        if (fallen != null) KeepInView(fallen, dt);
    }

    /// <summary>Slides a knocked-out fighter's drawing in from the edge, so the whole body lies inside the view.</summary>
    void KeepInView(CharacterMovement f, float dt)
    {
        var fx = Effects(f);
        var cam = Camera.main;
        if (fx == null || cam == null) return;
        fallClock += dt;
        // The fighter's back is +x in its own space; the root's mirroring turns it to the world.
        var back = f.transform.lossyScale.X < 0f ? -1f : 1f;
        var x = f.transform.position.X;
        var far = x + back * (fallLying + edgeMargin);
        var left = cam.transform.position.X - cam.HalfWidth;
        var right = cam.transform.position.X + cam.HalfWidth;
        var need = far > right ? right - far : far < left ? left - far : 0f;
        var t = Math.Clamp(fallClock / fallTime, 0f, 1f);
        fx.offset = new Vector2(need * t * t * (3f - 2f * t), 0f);
    }
}

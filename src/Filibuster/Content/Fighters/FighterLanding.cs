using Filibuster.Platform.Animation;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;

namespace Filibuster.Content.Fighters;

/// <summary>
/// Squashes a fighter's drawing as it comes down from a jump and lets it spring back: the jump clip holds its tuck
/// until the feet meet the floor, so the landing is only known when the clip is left. Drawing only; nothing the
/// fight reads moves.
/// </summary>
public sealed class FighterLanding : Behaviour
{
    /// <summary>How long the landing lasts, in seconds.</summary>
    public const float Duration = 0.42f;

    public PuppetRenderer? puppet;
    public Animator? animator;
    public AnimationClip? jump;
    /// <summary>How far the body sinks at the moment of landing (a fraction of its height), and how much of that springs back as stretch.</summary>
    public float depth = 0.08f, spring = 1f;

    AnimationClip? last;
    float since = -1f;

    /// <summary>The squash this far into a landing: the deepest at touch-down, rebounding once and dying away.</summary>
    public static float Shape(float t, float depth, float spring)
    {
        if (t < 0f || t >= Duration) return 0f;
        var s = -depth * MathF.Exp(-t / 0.11f) * MathF.Cos(t * (2f * MathF.PI / 0.3f));
        // The rebound (stretch) is the style's own: a heavy body hardly comes back up, a springy one overshoots.
        if (s > 0f) s *= spring;
        // Fade the tail to zero so the drawing meets its clip exactly when the landing ends.
        return s * Math.Clamp((Duration - t) / 0.1f, 0f, 1f);
    }

    protected override void Update()
    {
        if (puppet == null || animator == null || puppet.destroyed || animator.destroyed) return;
        var clip = animator.CurrentClip;
        if (last == jump && jump != null && clip != jump && clip != null) since = 0f;
        last = clip;
        if (since < 0f) return;
        since += Time.deltaTime;
        puppet.squash = Shape(since, depth, spring);
        if (since >= Duration) { since = -1f; puppet.squash = 0f; }
    }
}

using System.Numerics;
using Filibuster.Platform.Device;
using Raylib_cs;

namespace Filibuster.Desktop.Device;

/// <summary>
/// Vibration on the desktop: a quarter-second camera shake that dies away, plus rumble on the pad where the backend
/// has it. The shake is the host's own jitter, so it never touches the game's random source.
/// </summary>
internal sealed class CameraShake : IVibration
{
    public const float Duration = 0.25f;
    /// <summary>Largest offset in world units, at the start of a shake.</summary>
    public const float Amplitude = 0.12f;

    float remaining;
    float phase;

    public bool Rumble { get; init; } = true;

    /// <summary>The pad to rumble, or -1 for none.</summary>
    public Func<int> Pad { get; init; } = () => -1;

    /// <summary>0..1: how strong a shake is (the player's setting); 0 leaves the camera still and the pad quiet.</summary>
    public Func<float> Strength { get; init; } = () => 1f;

    float strength = 1f;

    public void Vibrate()
    {
        strength = Math.Clamp(Strength(), 0f, 1f);
        if (strength <= 0f) return;
        remaining = Duration;
        var pad = Pad();
        if (Rumble && pad >= 0 && Raylib.IsWindowReady() && Raylib.IsGamepadAvailable(pad))
            Raylib.SetGamepadVibration(pad, 0.6f * strength, 0.6f * strength, Duration);
    }

    /// <summary>Advances the shake by a frame and returns this frame's camera offset.</summary>
    public Vector2 Step(float dt)
    {
        if (remaining <= 0f) return Vector2.Zero;
        remaining = MathF.Max(0f, remaining - MathF.Max(dt, 0f));
        phase += MathF.Max(dt, 0f);
        var fade = remaining / Duration;
        var size = Amplitude * strength * fade * fade;
        // Two unrelated frequencies give a jitter that does not read as a circle.
        return new Vector2(MathF.Sin(phase * 97f), MathF.Cos(phase * 71f)) * size;
    }
}

/// <summary>Quit on the desktop: the host sees the request after the frame and closes the window cleanly.</summary>
internal sealed class DesktopQuit : IQuit
{
    public bool QuitRequested { get; private set; }
    /// <summary>Smoke runs visit every scene; a scene asking to quit must not cut the visit short.</summary>
    public bool Ignore { get; set; }
    public void Quit() { if (!Ignore) QuitRequested = true; }
}

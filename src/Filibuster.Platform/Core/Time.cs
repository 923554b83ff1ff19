namespace Filibuster.Platform.Core;

/// <summary>Game time. It keeps running while the game is paused; pause is the game's own flag.</summary>
public static class Time
{
    public const float FixedStep = 0.02f;

    /// <summary>Seconds of game time since the engine started.</summary>
    public static float time => (float)Engine.Require().Clock.Now;

    /// <summary>Seconds of the current frame (the fixed step while fixed steps run).</summary>
    public static float deltaTime => Engine.Require().Clock.InFixedStep ? FixedStep : Engine.Require().Clock.FrameTime;

    public static float fixedDeltaTime => FixedStep;

    public static int frameCount => Engine.Require().Clock.FrameCount;
}

internal sealed class EngineClock
{
    public double Now;
    public float FrameTime;
    public int FrameCount;
    public bool InFixedStep;
    public double FixedAccumulator;
}

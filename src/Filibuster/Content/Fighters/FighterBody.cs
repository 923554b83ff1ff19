using System.Numerics;

namespace Filibuster.Content.Fighters;

/// <summary>A fighter's measurements in world units; the rig and the painter share them so joints meet.</summary>
public sealed record FighterBody
{
    /// <summary>Ankle height above the sole.</summary>
    public float ankle { get; init; } = 0.09f;
    public float shin { get; init; } = 0.44f;
    public float thigh { get; init; } = 0.45f;
    /// <summary>Hip joint to the base of the neck.</summary>
    public float torso { get; init; } = 0.74f;
    public float upperArm { get; init; } = 0.36f;
    public float foreArm { get; init; } = 0.32f;
    /// <summary>Full width of the chest.</summary>
    public float torsoWidth { get; init; } = 0.44f;
    /// <summary>How far the belly pushes out in front.</summary>
    public float belly { get; init; }
    public float armWidth { get; init; } = 0.15f;
    public float legWidth { get; init; } = 0.18f;
    public float headRx { get; init; } = 0.27f;
    public float headRy { get; init; } = 0.32f;
    public float neck { get; init; } = 0.09f;

    public float hipHeight => ankle + shin + thigh;
    public float shoulderY => torso - 0.07f;
    public Vector2 shoulderFront => new(-torsoWidth * 0.12f - belly * 0.1f, shoulderY);
    public Vector2 shoulderBack => new(torsoWidth * 0.2f, shoulderY);
    public Vector2 hipFront => new(-torsoWidth * 0.14f, 0f);
    public Vector2 hipBack => new(torsoWidth * 0.16f, 0f);
    public Vector2 neckBase => new(-torsoWidth * 0.06f, torso);
    public float fistRadius => armWidth * 0.56f;
    /// <summary>From the wrist to the fist's centre.</summary>
    public float fistReach => fistRadius * 0.95f;
    /// <summary>The whole height, sole to crown, without hair or hat.</summary>
    public float height => hipHeight + torso + neck + headRy * 2f;

    public static FighterBody For(BuildKind build) => build switch
    {
        BuildKind.Slim => new FighterBody { torsoWidth = 0.38f, armWidth = 0.13f, legWidth = 0.16f, headRx = 0.26f },
        BuildKind.Stocky => new FighterBody { torsoWidth = 0.54f, armWidth = 0.18f, legWidth = 0.21f, thigh = 0.42f, shin = 0.41f, headRx = 0.29f, headRy = 0.31f, neck = 0.07f },
        BuildKind.Tall => new FighterBody { shin = 0.49f, thigh = 0.50f, torso = 0.80f, upperArm = 0.39f, foreArm = 0.35f, torsoWidth = 0.43f },
        BuildKind.Short => new FighterBody { shin = 0.37f, thigh = 0.38f, torso = 0.66f, upperArm = 0.32f, foreArm = 0.29f, torsoWidth = 0.43f, headRx = 0.28f, headRy = 0.33f },
        BuildKind.Round => new FighterBody { torsoWidth = 0.5f, belly = 0.13f, armWidth = 0.16f, legWidth = 0.2f, shin = 0.40f, thigh = 0.41f, headRx = 0.29f, neck = 0.06f },
        _ => new FighterBody(),
    };
}

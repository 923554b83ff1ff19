using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;

namespace Filibuster.Content.Fighters;

/// <summary>
/// A soft dark ellipse on the floor under its parent (a fighter or a flying prop): it stays on the floor while the
/// parent rises, shrinking and fading with the height, so a jump reads as a jump and the figures stand on the stage
/// instead of floating in front of it. Under a fighter it follows the hips and, when the fighter lies knocked out,
/// stretches under the fallen body. Drawn in the world below the fighters (and above the arena, which is behind the world).
/// </summary>
public sealed class ContactShadow : Behaviour
{
    /// <summary>Under the fighters' parts, which start at <see cref="FighterContent.FighterSortingOrder"/>.</summary>
    public const int SortingOrder = FighterContent.FighterSortingOrder - 5;

    /// <summary>The floor's top, where the soles stand.</summary>
    public float floorY;
    /// <summary>The ellipse's size in world units when the parent touches the floor.</summary>
    public Vector2 size = new(1.3f, 0.3f);
    /// <summary>Darkness at the floor, 0 to 1.</summary>
    public float opacity = 0.5f;
    /// <summary>At this height above the floor the shadow is at its smallest and faintest.</summary>
    public float fadeHeight = 2.5f;
    /// <summary>Smallest size and opacity, as fractions of those on the floor.</summary>
    public float minScale = 0.5f, minOpacity = 0.3f;

    /// <summary>A fighter's puppet, whose hips the shadow follows; null for an object that keeps its shape.</summary>
    public PuppetRenderer? puppet;
    /// <summary>The puppet's marker at the hips, and their height above the soles standing (world units).</summary>
    public int hipsMarker = -1;
    public float hipHeight;
    /// <summary>Lying down, how long the body is along the floor and how far its middle is behind the hips (world units).</summary>
    public float lyingLength, lyingBehind;

    SpriteRenderer? look;
    Rgba baseColor;

    protected override void Awake()
    {
        look = GetComponent<SpriteRenderer>();
        baseColor = look?.color ?? Rgba.Black;
        Place();
    }

    // A pooled prop thrown again is shown at its new place: the shadow goes there before the first frame is drawn.
    protected override void OnEnable() => Place();
    protected override void Update() => Place();

    void Place()
    {
        var parent = transform.parent;
        if (parent == null || look == null) return;
        var at = parent.position;
        var x = at.X;
        var width = size.X;
        if (puppet != null && hipsMarker >= 0 && hipHeight > 0f)
        {
            var hips = puppet.MarkerWorld(hipsMarker);
            // How far the hips have sunk towards the floor: 0 standing or crouching, 1 lying.
            var lying = Math.Clamp(((at.Y + hipHeight - hips.Y) / hipHeight - 0.2f) / 0.45f, 0f, 1f);
            // The fighter faces left unmirrored, so its back is towards +x.
            var behind = parent.lossyScale.X < 0f ? -1f : 1f;
            x = hips.X + behind * lyingBehind * lying;
            width += (lyingLength - width) * lying;
        }
        var height = MathF.Max(0f, at.Y - floorY);
        var f = Math.Clamp(height / fadeHeight, 0f, 1f);
        var scale = 1f - (1f - minScale) * f;
        var alpha = opacity * (1f - (1f - minOpacity) * f);

        transform.position = new Vector3(x, floorY, at.Z);
        // Level and unmirrored whatever the parent does (props spin); the size is asked for in world units.
        transform.eulerAngles = Vector3.Zero;
        var s = parent.lossyScale;
        var sx = MathF.Max(1e-4f, MathF.Abs(s.X));
        var sy = MathF.Max(1e-4f, MathF.Abs(s.Y));
        look.size = new Vector2(width * scale / sx, size.Y * scale / sy);
        look.color = baseColor.WithAlpha(alpha);
    }

    static Sprite? sprite;

    /// <summary>A round soft blot, dark in the middle and gone at the rim; drawn squashed into the ellipse.</summary>
    public static Sprite Blot => sprite ??= new Sprite("fx.shadow", new Vector2(128, 128), r =>
        r.Circle(new Vector2(64, 64), 63f, Paint.Radial(new Vector2(64, 64), 63f, Rgba.White, Rgba.White.WithAlpha((byte)200), Rgba.White.WithAlpha((byte)0))));

    /// <summary>Puts a shadow under <paramref name="parent"/>; the caller sets the fighter's extras.</summary>
    public static ContactShadow Add(GameObject parent, float floorY, Vector2 size, float opacity)
    {
        var go = new GameObject("Shadow");
        go.transform.SetParent(parent.transform, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Blot;
        r.sortingOrder = SortingOrder;
        r.color = new Rgba(8, 6, 14);
        var s = go.AddComponent<ContactShadow>();
        s.floorY = floorY;
        s.size = size;
        s.opacity = opacity;
        return s;
    }
}

using Filibuster.Platform.Core;

namespace Filibuster.Platform.Rendering;

/// <summary>Collects the renderers' items into the frame's draw list (reused every frame).</summary>
public sealed class RenderSystem
{
    readonly List<Renderer> renderers = new();
    readonly List<Camera> cameras = new();
    readonly DrawList list = new();

    /// <summary>Extra offset of the view (the vibration's shake), in world units; set by the host.</summary>
    public System.Numerics.Vector2 Shake { get; set; }

    /// <summary>The game's own offset of the view (a blow's shake), in world units, added to <see cref="Shake"/>; drawing only.</summary>
    public System.Numerics.Vector2 ImpactShake { get; set; }
    /// <summary>
    /// 0..1: how bright additive bursts (hit sparks, muzzle flashes) are drawn, for players who want fewer flashes. It
    /// changes only the drawing, never what happens in play; at 0 they are not drawn at all.
    /// </summary>
    public float FlashLevel { get => flashLevel; set => flashLevel = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }
    float flashLevel = 1f;

    readonly List<Sprite> toPrepare = new();

    /// <summary>
    /// Asks the host to make a window-filling picture (a backdrop drawn as tall as the window) ahead of the scene that
    /// shows it, so that scene's first frame does not wait for it. Only a hint: a headless host ignores it, and a
    /// picture not prepared in time is made when first drawn, as usual. The latest few requests are kept.
    /// </summary>
    public void PrepareBackdrop(Sprite sprite)
    {
        if (sprite == null || toPrepare.Contains(sprite)) return;
        if (toPrepare.Count >= 4) toPrepare.RemoveAt(0);
        toPrepare.Add(sprite);
        BackdropRequested?.Invoke(sprite);
    }

    /// <summary>
    /// Told of each backdrop as it is asked for, on the engine's thread: a host that makes a scene's first frame
    /// while its window opens starts the picture while the rest of the scene is still being built.
    /// </summary>
    public event Action<Sprite>? BackdropRequested;

    /// <summary>The backdrops asked for since the host last looked, oldest first; the host takes them all.</summary>
    public bool TakeBackdropToPrepare(out Sprite sprite)
    {
        if (toPrepare.Count == 0) { sprite = null!; return false; }
        sprite = toPrepare[0];
        toPrepare.RemoveAt(0);
        return true;
    }

    /// <summary>Backdrops asked for and not yet taken by the host (tests).</summary>
    public IReadOnlyList<Sprite> BackdropsToPrepare => toPrepare;

    readonly List<(Sprite sprite, float min, float max)> scalesToPrepare = new();

    /// <summary>
    /// Asks the host to make a world sprite's pictures ahead for every size it can be drawn at between
    /// <paramref name="minScale"/> and <paramref name="maxScale"/> times its world size (particles that grow or shrink
    /// as they age), so none is made in the middle of play. Only a hint, as <see cref="PrepareBackdrop"/> is; the latest
    /// requests are kept.
    /// </summary>
    public void PrepareScales(Sprite sprite, float minScale, float maxScale)
    {
        if (sprite == null || !(maxScale > 0f)) return;
        foreach (var r in scalesToPrepare)
            if (r.sprite == sprite && r.min <= minScale && r.max >= maxScale) return;
        if (scalesToPrepare.Count >= 64) scalesToPrepare.RemoveAt(0);
        scalesToPrepare.Add((sprite, minScale, maxScale));
    }

    /// <summary>The sizes asked for since the host last looked, oldest first; the host takes them all.</summary>
    public bool TakeScalesToPrepare(out Sprite sprite, out float minScale, out float maxScale)
    {
        if (scalesToPrepare.Count == 0) { (sprite, minScale, maxScale) = (null!, 0f, 0f); return false; }
        (sprite, minScale, maxScale) = scalesToPrepare[0];
        scalesToPrepare.RemoveAt(0);
        return true;
    }

    internal void Add(Renderer r) => renderers.Add(r);
    internal void Remove(Renderer r) => renderers.Remove(r);
    internal void AddCamera(Camera c) => cameras.Add(c);
    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    public int RendererCount => renderers.Count;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (!c.destroyed && c.gameObject.activeInHierarchy) return c;
            return null;
        }
    }

    public DrawList Build(Engine engine)
    {
        list.Clear();
        var cam = MainCamera;
        list.Camera = new CameraView
        {
            Position = cam == null ? default : new System.Numerics.Vector2(cam.transform.position.X, cam.transform.position.Y),
            HalfHeight = cam?.orthographicSize ?? 5f,
            Shake = Shake + ImpactShake,
        };
        list.Background = cam?.backgroundColor ?? new Rgba(12, 14, 24);
        engine.UI.Emit(list.Backdrop, behindWorld: true);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.enabled || r.destroyed || !r.gameObject.activeInHierarchy) continue;
            var fx = r.effects;
            if (fx != null && !fx.destroyed && fx.Active) fx.Emit(r, list.World);
            else r.Emit(list.World);
        }
        list.World.SortByOrder();
        engine.UI.Emit(list.Interface);
        return list;
    }
}

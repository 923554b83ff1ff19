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

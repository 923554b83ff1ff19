/*
 * Creates two box-collider walls under this object in Start, then sizes and places them once from
 * the main camera's view, so later camera movement or resizing leaves them where they were.
 */
using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.Physics;
using Filibuster.Platform.Rendering;

namespace Filibuster.Fight;

/// <summary>Two solid walls just outside the left and right screen edges, placed once from the camera's view.</summary>
public sealed class Borders : Behaviour
{
    public float colDepth = 4f;
    public float zPosition;
    public Vector2 screenSize;
    public Vector3 cameraPos;
    public Transform? rightCollider, leftCollider;

    protected override void Start()
    {
        rightCollider = Wall("RightCollider");
        leftCollider = Wall("LeftCollider");
        var cam = Camera.main;
        if (cam == null)
        {
            Engine.Require().Log.Write(Platform.Device.LogLevel.Warning, "Borders: the scene has no camera; the arena has no walls");
            return;
        }
        cameraPos = cam.transform.position;
        var origin = Flat(cam.ScreenToWorldPoint(Vector3.Zero));
        // Half the view's width in world units: the distance between two projected screen corners,
        // halved. A view 16 units wide gives 8.
        screenSize.X = Vector2.Distance(origin, Flat(cam.ScreenToWorldPoint(new Vector3(Screen.width, 0f, 0f)))) * 0.5f;
        screenSize.Y = Vector2.Distance(origin, Flat(cam.ScreenToWorldPoint(new Vector3(0f, Screen.height, 0f)))) * 0.5f;

        var scale = new Vector3(colDepth, 2f * screenSize.Y, colDepth);
        rightCollider.localScale = scale;
        // The centre sits half a wall beyond the edge: with a half-width of 8 and a depth of 4, a
        // one-unit box is centred 10 from the camera and its inner face lies at 8.
        rightCollider.position = new Vector3(cameraPos.X + screenSize.X + rightCollider.localScale.X * 0.5f, cameraPos.Y, zPosition);
        leftCollider.localScale = scale;
        leftCollider.position = new Vector3(cameraPos.X - screenSize.X - leftCollider.localScale.X * 0.5f, cameraPos.Y, zPosition);
    }

    Transform Wall(string wallName)
    {
        var wall = new GameObject(wallName);
        wall.AddComponent<BoxCollider2D>();
        wall.transform.SetParent(transform);
        return wall.transform;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}

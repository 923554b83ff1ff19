using System.Numerics;
using Filibuster.Platform.Core;

namespace Filibuster.Fight;

/// <summary>Two solid walls just outside the left and right screen edges, placed once from the camera's view.</summary>
public sealed class Borders : Behaviour
{
    public float colDepth = 4f;
    public float zPosition;
    public Vector2 screenSize;
    public Vector3 cameraPos;
    public Transform? rightCollider, leftCollider;

    protected override void Start() { }
}

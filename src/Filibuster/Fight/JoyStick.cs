using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.UI;

namespace Filibuster.Fight;

/// <summary>The on-screen stick: drag sideways to walk, push up to jump.</summary>
public sealed class JoyStick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public static JoyStick? instance;

    public Image? backgroundimage;
    public Image? JoyStickImage;
    public Vector3 inputVector;

    protected override void Awake() { }
    protected override void Start() { }

    public void OnPointerDown(PointerEventData ped) { _ = ped; }
    public void OnDrag(PointerEventData ped) { _ = ped; }
    public void OnPointerUp(PointerEventData ped) { _ = ped; }

    public float Horizontal() => 0f;
    public bool Vertical() => false;
    public void OnGroundReset() { }

    /// <summary>A jump key went down: the stick is pushed up as a finger at the top of the pad would.</summary>
    public void PushUp() { }

    /// <summary>The jump key went up: the push it made ends.</summary>
    public void ReleaseUp() { }
}

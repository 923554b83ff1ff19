using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.UI;

namespace Filibuster.Fight;

/// <summary>The on-screen stick: drag sideways to walk, push up to jump.</summary>
public sealed class JoyStick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public static JoyStick? instance { get => FightFlags.Current.joyStick; set => FightFlags.Current.joyStick = value; }

    public Image? backgroundimage;
    public Image? JoyStickImage;
    public Vector3 inputVector;

    /// <summary>True while the up push comes from a jump key rather than a finger.</summary>
    bool keyPush;

    /// <summary>
    /// 0: the fight screen's stick, falling back on the "Horizontal" axis. 1 or 2: a versus player's stick, with no
    /// picture, falling back on that player's own walking keys and pad only.
    /// </summary>
    public int versusPlayer;


    /// <summary>The live stick, or null when the scene has none.</summary>
    public static JoyStick? Live => IsAlive(instance) ? instance : null;

    protected override void Awake()
    {
        if (versusPlayer == 0 && !IsAlive(instance)) instance = this;
    }

    // The engine keeps the slot for its whole run: a stick left in it would keep its fight scene after the fight.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        backgroundimage = GetComponent<Image>();
        JoyStickImage = transform.childCount > 0 ? transform.GetChild(0).gameObject.GetComponent<Image>() : null;
    }

    public void OnPointerDown(PointerEventData ped) => OnDrag(ped);

    public void OnDrag(PointerEventData ped)
    {
        var pad = backgroundimage?.rectTransform;
        if (pad == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(pad, ped.position, ped.pressEventCamera, out var pos)) return;
        var size = pad.rect.size;
        if (!(size.X > 0f && size.Y > 0f)) return;
        pos.X /= size.X;
        pos.Y /= size.Y;
        var v = new Vector3(pos.X * 2f, 0f, pos.Y * 2f);
        if (v.Length() > 1f) v = Vector3.Normalize(v);
        inputVector = v;
        keyPush = false;
        releasePending = false;
        MoveKnob();
    }

    public void OnPointerUp(PointerEventData ped)
    {
        _ = ped;
        inputVector = Vector3.Zero;
        keyPush = false;
        releasePending = false;
        MoveKnob();
    }

    public float Horizontal()
    {
        var x = inputVector.X;
        if (x != 0f) return x < 0f ? -1f : 1f;
        if (versusPlayer != 0) return Scenes.Kit.VersusBindings.Horizontal(Engine.Require().Input, versusPlayer);
        return Platform.Input.Input.GetAxis("Horizontal");
    }

    public bool Vertical() => inputVector.Z > FightRules.JumpThreshold;

    public void OnGroundReset()
    {
        inputVector.Z = 0f;
        MoveKnob();
    }

    /// <summary>
    /// A jump key went down: the stick is pushed straight up to the rim, as a finger would. Holding the key does not
    /// push again, so landing (which drops the push) ends the jump until the key is pressed anew. A press that comes
    /// while a tap's push is still running out its minimum is a new press: it pushes anew and holds, and the tap's
    /// release no longer ends it.
    /// </summary>
    public void PushUp()
    {
        if (keyPush && !releasePending) return;
        keyPush = true;
        releasePending = false;
        pushedAt = Time.time;
        inputVector = new Vector3(0f, 0f, 1f);
        MoveKnob();
    }

    // When the key pushed, and whether it went up before the push had lasted FightRules.MinimumKeyPush.
    double pushedAt;
    bool releasePending;

    protected override void Update()
    {
        if (releasePending && Time.time - pushedAt >= FightRules.MinimumKeyPush) EndKeyPush();
    }

    /// <summary>The jump key went up: the push it made ends (a finger that has moved the stick since keeps it).</summary>
    public void ReleaseUp()
    {
        if (!keyPush) return;
        if (Time.time - pushedAt < FightRules.MinimumKeyPush) { releasePending = true; return; }
        EndKeyPush();
    }

    void EndKeyPush()
    {
        keyPush = false;
        releasePending = false;
        inputVector = Vector3.Zero;
        MoveKnob();
    }

    void MoveKnob()
    {
        var pad = backgroundimage?.rectTransform;
        var knob = JoyStickImage?.rectTransform;
        if (pad == null || knob == null) return;
        var size = pad.rect.size;
        knob.anchoredPosition = new Vector2(inputVector.X * size.X * 0.5f, inputVector.Z * size.Y * 0.5f);
    }
}

using Filibuster.Platform.Animation;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Physics;
using Filibuster.Platform.Rendering;

namespace Filibuster.Fight;

/// <summary>
/// One fighter: its state, set-up, per-frame and physics steps and walking. The same class serves the player's
/// fighter and the computer's; hits, the computer's decisions and weapons live in the other parts of this class.
/// </summary>
public sealed partial class CharacterMovement : Behaviour, IAnimationEventReceiver
{
    public Rigidbody2D? rb;
    public Animator? anim;
    public float movementX;
    public bool fistcolider;
    public bool legcolider;
    public float speed;
    public bool Jump;
    public float JumpForce;
    public bool OnGround;
    public bool faceright;
    public bool attackwep;
    public GameObject? hand;
    public Template? weapon;
    public string AiOrPlayer = "";
    public Template?[] hiteffect = new Template?[3];
    public bool attackfist;
    public GameObject? fist;
    public BoxCollider2D? fistcollider;
    public GameObject? leg;
    public BoxCollider2D? legcollider;
    public bool legattack;
    public string wepname = "";
    public GameObject? positionCheck;
    public GameObject? enemy;
    public CharacterMovement? enemyCM;
    public float AiStarttime = 2.1f;
    public float AiAttackTime = 2.1f;
    public float AiStartFistOrLeg = 0.53f;
    public float AiAttackFistOrLegTime = 0.53f;
    public AudioSource? audioPl;
    public float health;
    public string volumeoffon = "ON";
    public float specialattack;
    public float startspecialattack;
    public bool specialready;
    public bool block;
    public Template? blockEffect;
    public Template? pemblyHitEffect;
    public Template? tamselHitEffect;
    public Template? voskEffect;
    public Template? sabrelEffect;
    public int aitrigger;
    public bool wepattack;
    public float fiststarttime;
    public float fisttotaltime = 0.1f;
    public float legstarttime;
    public float legtotaltime = 0.1f;
    public string normalOrArcade = "";
    public string fightNumber = "";
    public float StartFistOrLeg = 0.25f;
    public float AttackFistOrLegTime = 0.25f;
    public GameObject? UstinWep;
    public GameObject? FennickWep;
    public GameObject? TobrellWep;
    public GameObject? ElmondWep;
    public Template? GunFire;
    public GameObject? PistolHeadPosition;
    public Sprite?[] WendrelWeps = new Sprite?[2];
    public GameObject? DrummelWep;

    protected override void Start() { }
    protected override void Update() { }
    protected override void FixedUpdate() { }
    protected override void OnCollisionEnter2D(Collision2D collision) { _ = collision; }

    public void updateanims() { }
    public void MovementFunction() { }
    public void JumpFunction() { }
    public float healthpercent() => health / 100f;
    public float specialtimer() => startspecialattack / specialattack;
    public Rigidbody2D? getRigidBody() => rb;
    public void PlayAudio(AudioClip? sound) { _ = sound; }

    /// <summary>The clip events this fighter answers, by name.</summary>
    public void OnAnimationEvent(AnimationEvent e) => ReceiveAnimationEvent(e);

    /// <summary>Runs the operation a clip event names; false for a name no operation answers.</summary>
    public bool ReceiveAnimationEvent(AnimationEvent e) { _ = e; return false; }
}

using Filibuster.Platform.Animation;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Physics;
using Filibuster.Platform.Rendering;
using Filibuster.State;
using System.Numerics;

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
    // The computer's decision timers start expired: its first decision at range and close up comes at once.
    public float AiStarttime = FightRules.AiRangedInterval;
    public float AiAttackTime = FightRules.AiRangedInterval;
    public float AiStartFistOrLeg = FightRules.AiCloseInterval;
    public float AiAttackFistOrLegTime = FightRules.AiCloseInterval;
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
    public float fisttotaltime = FightRules.HitZoneTime;
    public float legstarttime;
    public float legtotaltime = FightRules.HitZoneTime;
    public string normalOrArcade = "";
    public string fightNumber = "";
    public float StartFistOrLeg = FightRules.BlowInterval;
    public float AttackFistOrLegTime = FightRules.BlowInterval;
    public GameObject? UstinWep;
    public GameObject? FennickWep;
    public GameObject? TobrellWep;
    public GameObject? ElmondWep;
    public Template? GunFire;
    public GameObject? PistolHeadPosition;
    public Sprite?[] WendrelWeps = new Sprite?[2];
    public GameObject? DrummelWep;
    /// <summary>The stick this fighter follows; the fight screen's stick when unset (every one-player fight).</summary>
    public JoyStick? stick;
    /// <summary>In a versus fight the computer's side is steered by the second player from <see cref="stick"/>: no decision of the computer is taken.</summary>
    public bool secondPlayer;

    // Animator parameters, hashed once.
    internal static readonly int WalkId = Animator.StringToHash("Walk"), JumpingId = Animator.StringToHash("Jumping"),
        JumpId = Animator.StringToHash("Jump"), BlockId = Animator.StringToHash("Block"),
        FistAttackId = Animator.StringToHash("FistAttack"), LegKickId = Animator.StringToHash("LegKick"),
        HitId = Animator.StringToHash("Hit"), LowKickId = Animator.StringToHash("LowKick"), DieId = Animator.StringToHash("Die"),
        ThrowId = Animator.StringToHash("Throw"), PistolId = Animator.StringToHash("Pistol"), YessalSpeakId = Animator.StringToHash("YessalSpeak");

    /// <summary>Set-up: runs after the fight manager has given the fighter its role, opponent and scale.</summary>
    protected override void Start()
    {
        block = false;
        aitrigger = 0;
        wepattack = false;
        fistcolider = false;
        specialattack = FightRules.SpecialRecharge;
        startspecialattack = FightRules.SpecialRecharge;
        specialready = true;
        fightNumber = "";
        volumeoffon = Settings.Sound;
        health = FightRules.StartHealth;
        rb = GetComponent<Rigidbody2D>();
        anim = GetComponent<Animator>();
        faceright = transform.localScale != Vector3.One;
        movementX = 0f;
        Jump = attackwep = attackfist = legattack = false;
        fistcollider = fist?.GetComponent<BoxCollider2D>();
        legcollider = leg?.GetComponent<BoxCollider2D>();
        audioPl = GetComponent<AudioSource>();
        if (fistcollider != null) fistcollider.enabled = false;
        if (legcollider != null) legcollider.enabled = false;
        var request = FightRequest.Read();
        normalOrArcade = request.mode;
        if (request.isArcade) fightNumber = request.fightNumber;
        if (name == "Fennick(Clone)") FennickWep?.SetActive(false);
        // Made now rather than at the first weapon hit, so the fight itself allocates nothing.
        resetCall ??= resetWepAttack;
    }

    /// <summary>True while the fight runs: begun, not ended, not paused.</summary>
    static bool Running => !GameManager.gameEnd && !GameManager.pause && CharacterSounds.gamestarts;

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (AiOrPlayer == Values.Player && Running) FollowStick(dt);
        else if (AiOrPlayer == Values.Ai && Running && secondPlayer) FollowStick(dt);
        else if (AiOrPlayer == Values.Ai && Running)
        {
            anim?.SetFloat(WalkId, OnGround ? MathF.Abs(Velocity.X) : 0f);
            AiMovement();
            anim?.SetBool(BlockId, block);
            enemyCM ??= LookUpEnemy();
        }

        if (GameManager.gameEnd || GameManager.pause)
        {
            movementX = 0f;
            anim?.SetFloat(WalkId, 0f);
            SetVelocity(Vector2.Zero);
        }

        if (!specialready && !GameManager.pause)
        {
            startspecialattack += dt;
            if (startspecialattack >= specialattack) specialready = true;
        }

        RunHitZoneTimers(dt);
    }

    /// <summary>A player's fighter reads its stick: walking, jumping, the blow cool-down; blocking holds it still.</summary>
    void FollowStick(float dt)
    {
        var s = Stick;
        if (!wepattack && s != null) movementX = s.Horizontal();
        if (OnGround && !block && s != null) Jump = s.Vertical();
        updateanims();
        if (StartFistOrLeg < AttackFistOrLegTime) StartFistOrLeg += dt;
        if (block) SetVelocity(Vector2.Zero);
        enemyCM ??= LookUpEnemy();
    }

    JoyStick? Stick => stick != null ? stick : JoyStick.Live;

    protected override void FixedUpdate()
    {
        if (AiOrPlayer == Values.Player)
        {
            MovementFunction();
            JumpFunction();
        }
        else if (AiOrPlayer != Values.Ai) return;
        else if (secondPlayer)
        {
            SecondPlayerMovement();
            JumpFunction();
        }
        attackfistfunction();
        attacklegfunction();
    }

    /// <summary>Landing: a contact with the floor starts. Anything else, the other fighter included, changes nothing.</summary>
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.gameObject.tag != Tags.ground) return;
        Jump = false;
        OnGround = true;
        if ((AiOrPlayer == Values.Player || secondPlayer) && !wepattack) Stick?.OnGroundReset();
    }

    public void updateanims()
    {
        if (anim == null) return;
        anim.SetFloat(WalkId, OnGround ? MathF.Abs(movementX) : 0f);
        anim.SetBool(JumpingId, Jump);
        anim.SetBool(JumpId, Jump);
        anim.SetBool(BlockId, block);
    }

    public void MovementFunction()
    {
        if (!OnGround || block || wepattack || attackfist || legattack || AiOrPlayer != Values.Player || !GameObject.IsAlive(enemy)) return;
        var v = Velocity;
        if (movementX > 0f)
        {
            var other = enemyCM ?? LookUpEnemy();
            var d = (other != null ? MarkerX(other) : enemy!.transform.position.X) - MarkerX(this);
            SetVelocity(d < FightRules.WalkLimit ? new Vector2(0f, v.Y) : new Vector2(speed * movementX, v.Y));
        }
        else if (movementX < 0f) SetVelocity(new Vector2(speed * movementX, v.Y));
        else SetVelocity(Vector2.Zero);
    }

    /// <summary>
    /// The second player's walking, the player's mirrored: the opponent stands on the left, so walking left stops
    /// short of it at the same marker distance and walking right has no limit (the walls stop it).
    /// </summary>
    void SecondPlayerMovement()
    {
        if (!OnGround || block || wepattack || attackfist || legattack || !GameObject.IsAlive(enemy)) return;
        var v = Velocity;
        if (movementX < 0f)
        {
            var other = enemyCM ?? LookUpEnemy();
            var d = MarkerX(this) - (other != null ? MarkerX(other) : enemy!.transform.position.X);
            SetVelocity(d < FightRules.WalkLimit ? new Vector2(0f, v.Y) : new Vector2(speed * movementX, v.Y));
        }
        else if (movementX > 0f) SetVelocity(new Vector2(speed * movementX, v.Y));
        else SetVelocity(Vector2.Zero);
    }

    public void JumpFunction()
    {
        if (!OnGround || !Jump) return;
        SetVelocity(new Vector2(Velocity.X, JumpForce));
        OnGround = false;
    }

    public float healthpercent() => health / FightRules.StartHealth;
    public float specialtimer() => startspecialattack / specialattack;
    public Rigidbody2D? getRigidBody() => rb;

    /// <summary>A clip's sound, played whatever the sound setting says.</summary>
    public void PlayAudio(AudioClip? sound) => GameUtils.playSound(sound, audioPl);

    /// <summary>The clip events this fighter answers, by name.</summary>
    public void OnAnimationEvent(AnimationEvent e) => ReceiveAnimationEvent(e);

    /// <summary>Runs the operation a clip event names; false for a name no operation answers.</summary>
    public bool ReceiveAnimationEvent(AnimationEvent e)
    {
        switch (e.functionName)
        {
            case "enablefistcollider": enablefistcollider(); return true;
            case "disablefistcollider": disablefistcollider(); return true;
            case "enablelegcollider": enablelegcollider(); return true;
            case "disablelegcollider": disablelegcollider(); return true;
            case "AttackWepFunction": AttackWepFunction(); return true;
            case "enableUstinWep": enableUstinWep(); return true;
            case "disableUstinWep": disableUstinWep(); return true;
            case "showPistolWeapon": showPistolWeapon(); return true;
            case "fireFromPistol": fireFromPistol(); return true;
            case "hidePistolWeapon": hidePistolWeapon(); return true;
            case "enableFennickWep": enableFennickWep(); return true;
            case "disableFennickWep": disableFennickWep(); return true;
            case "enableDrummelWep": enableDrummelWep(); return true;
            case "disableDrummelWep": disableDrummelWep(); return true;
            case "PlayAudio": PlayAudio(e.objectReferenceParameter as AudioClip); return true;
            default: return false;
        }
    }

    // ------------------------------------------------------------------ small helpers

    Vector2 Velocity => rb != null ? rb.velocity : Vector2.Zero;

    void SetVelocity(Vector2 v)
    {
        if (rb != null) rb.velocity = v;
    }

    CharacterMovement? LookUpEnemy() => GameObject.IsAlive(enemy) ? enemy!.GetComponent<CharacterMovement>() : null;

    /// <summary>The horizontal position of a fighter's distance marker (its own position when the template has none).</summary>
    static float MarkerX(CharacterMovement cm) => (cm.positionCheck ?? cm.gameObject).transform.position.X;

    bool IsNamed(string a) => name == a;
    bool IsNamed(string a, string b) { var n = name; return n == a || n == b; }
}

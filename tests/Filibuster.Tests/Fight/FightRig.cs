/*
 * Builds a whole fight scene in code on a HeadlessHost, with an in-memory store, queued dice and
 * generated clips and sprites, so that the fight rules run without real assets. The constructor
 * prepares these and registers the scenes; Build makes the objects when the fight scene loads.
 * Tests normally call Start, which loads the scene and steps once, then Begin to reach the running
 * fight. The fighters themselves are reached through HealthManager's static references, which P
 * and A read.
 */
using System.Numerics;
using Filibuster.Fight;
using Filibuster.Frontend;
using Filibuster.Platform;
using Filibuster.Platform.Animation;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Physics;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.Storage;
using Filibuster.Platform.UI;
using Filibuster.State;

namespace Filibuster.Tests.Fight;

/// <summary>
/// A small fight scene for the rules' tests: a floor, a camera, the manager, voices, bars, stick, tutorial and
/// sound bank, and fighters built from a test template (body, fist and leg zones, markers, a tiny animator).
/// One physics step per frame, so tests can count steps.
/// </summary>
sealed class FightRig
{
    public const string Scene = "GameScene";
    public const float Frame = Time.FixedStep;
    /// <summary>
    /// The floor's upper surface. A fighter's origin is at its feet, so standing means a y of about
    /// this value.
    /// </summary>
    public const float FloorTop = -3f;
    /// <summary>
    /// Both spawns are slightly above the floor, so fighters have to land first; tests wait for
    /// OnGround before relying on it.
    /// </summary>
    public static readonly Vector3 PlayerSpawn = new(-4f, FloorTop + 0.05f, 0f), AiSpawn = new(4f, FloorTop + 0.05f, 0f);

    public sealed class Options
    {
        /// <summary>Fighter identifiers by roster index; the templates are named so.</summary>
        public string[] Fighters = { "Ivorn", "Quillan" };
        /// <summary>
        /// Runs in the rig's constructor, before the host exists, so the scene finds the keys
        /// already saved.
        /// </summary>
        public Action<IKeyValueStore>? Keys;
        /// <summary>
        /// The same object becomes the rig's dice, so rolls can be queued before the scene starts
        /// or at any time later.
        /// </summary>
        public QueuedRandom Random = new();
        /// <summary>
        /// Seconds for each opening, winning and losing line. A long value keeps the fight in its
        /// opening; a short one lets Begin succeed quickly.
        /// </summary>
        public float VoiceLength = 0.1f;
        public Vector2 Screen = new(1920, 1080);
        /// <summary>Build the sound bank after the tutorial, so it wakes later.</summary>
        public bool BankLast { get; set; }
    }

    public readonly HeadlessHost host;
    public readonly MemoryKeyValueStore store = new();
    public readonly QueuedRandom dice;
    /// <summary>
    /// This field and the other scene components are null until the scene loads, since Build sets
    /// them and not the constructor. Loading the scene again replaces them, so a reference taken
    /// earlier then points to the old scene.
    /// </summary>
    public GameManager gm = null!;
    public CharacterSounds voices = null!;
    public HealthManager bars = null!;
    public JoyStick stick = null!;
    public TutorialManager tutorial = null!;
    public Sounds bank = null!;
    public Borders borders = null!;
    public readonly Template[] templates;
    public readonly Sprite[] portraits, icons, arenas;
    public readonly AudioClip[] starts, wins, loses;
    public Template projectile = null!;

    public FightRig(Options? options = null)
    {
        options ??= new Options();
        dice = options.Random;
        options.Keys?.Invoke(store);
        host = new HeadlessHost(new HeadlessOptions { Store = store, Random = dice, ScreenSize = options.Screen, FrameTime = Frame });
        // Templates, portraits, icons and voices all get one entry per fighter, so a roster index
        // that is valid for one is valid for the others.
        var n = options.Fighters.Length;
        templates = options.Fighters.Select(id => FighterTemplate(id)).ToArray();
        portraits = Sprites("portrait", n);
        icons = Sprites("icon", n);
        arenas = Sprites("arena", 16);
        starts = Clips("start", n, options.VoiceLength);
        wins = Clips("win", n, options.VoiceLength);
        loses = Clips("lose", n, options.VoiceLength);
        host.Register(Scene, () => Build(options));
        // The scenes a fight can leave for hold just one bare object, enough for the change of
        // scene to work without the real menus.
        host.Register(SceneNames.FirstScene, () => new GameObject("menu"));
        host.Register(SceneNames.ArcadeScene, () => new GameObject("ladder"));
    }

    /// <summary>A rig started in a free fight between fighters 0 and 1, sound on, by default.</summary>
    public static FightRig Start(Action<IKeyValueStore>? keys = null, Options? options = null)
    {
        options ??= new Options();
        // Keys already in the options win over the argument, and the argument over the defaults;
        // they are not merged. The choice is written into the caller's options, so an Options
        // object used twice keeps the first keys.
        options.Keys ??= keys ?? (s => { s.SetString(Keys.ArcadeOrNormal, Values.Normal); s.SetInt(Keys.FighterChoose, 0); s.SetInt(Keys.FighterOponent, 1); });
        var rig = new FightRig(options);
        rig.host.Load(Scene);
        // One frame has already run when the caller receives the rig.
        rig.host.Step();
        return rig;
    }

    /// <summary>
    /// Read anew on each use, so after a reload these give the current fighters. They throw nothing
    /// when a test has cleared the reference; they simply return null.
    /// </summary>
    public CharacterMovement P => HealthManager.Player!;
    public CharacterMovement A => HealthManager.Ai!;

    /// <summary>Steps until the opening lines are over and the fight runs, and both fighters stand on the floor.</summary>
    public FightRig Begin()
    {
        // The limit of ten seconds turns a fight that never starts into a failed test. Voices
        // longer than that, such as the 60 seconds used to hold the opening, therefore cannot be
        // combined with Begin.
        Assert.True(host.RunUntil(() => CharacterSounds.gamestarts && P.OnGround && A.OnGround, 10f), "the fight did not begin");
        host.Step();
        return this;
    }

    public void Step(int frames = 1) => host.Step(frames);

    /// <summary>Places a fighter so that its marker stands at x, feet on the floor, at rest.</summary>
    public static void Place(CharacterMovement f, float x)
    {
        // The marker sits at x 0 within the fighter, so the body's x is also the marker's x.
        f.rb!.position = new Vector2(x, FloorTop);
        f.rb.velocity = Vector2.Zero;
    }

    // ------------------------------------------------------------------ the scene

    void Build(Options o)
    {
        // The camera is made first because the walls are later worked out from its view.
        var camera = new GameObject("Main Camera");
        camera.transform.position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();

        var floor = new GameObject("floor") { tag = Tags.ground };
        // The box is 1 high and centred, so half a unit lower puts its upper side at FloorTop.
        floor.transform.position = new Vector3(0, FloorTop - 0.5f, 0);
        floor.AddComponent<BoxCollider2D>().size = new Vector2(60, 1);

        // A local function, because the bank is made at one of two places, before or after the
        // tutorial, and that order decides which of them wakes first.
        void Bank()
        {
            bank = new GameObject("Sounds").AddComponent<Sounds>();
            bank.background = Clip("background", 30f);
            bank.punch = new[] { Clip("punch0", 0.1f), Clip("punch1", 0.1f), Clip("punch2", 0.1f) };
            bank.block = Clip("block", 0.1f);
            bank.broke = Clip("broke", 0.1f);
            bank.aplause = Clip("aplause", 0.5f);
            bank.lose = Clip("lose", 0.5f);
            bank.specialme = Clip("specialme", 0.1f);
            bank.specialai = Clip("specialai", 0.1f);
            bank.trevaneWepSound = Clip("trevane", 0.1f);
            bank.kardelWepSound = Clip("kardel", 0.1f);
            bank.nimbelWepSound = Clip("nimbel", 0.1f);
        }
        // Exactly one of the two calls runs, so there is one bank in either order.
        if (!o.BankLast) Bank();

        var canvas = UIFactory.Canvas().transform;
        GameObject Ui(string name, bool shown = true)
        {
            var go = UIFactory.Image(name, canvas, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50)).gameObject;
            go.SetActive(shown);
            return go;
        }

        var tut = new GameObject("Tutorial");
        // The AudioSource goes on before the component that plays through it, so it is there
        // whenever that component looks for it. The manager and the voices below keep the same
        // order.
        tut.AddComponent<AudioSource>();
        tutorial = tut.AddComponent<TutorialManager>();
        string[] fades = { "TutorialOneFadeOut", "TutorialTwoFadeOut", "TutorialThreeFadeOut", "TutorialFourFadeOut" };
        var screens = new GameObject[4];
        for (var i = 0; i < 4; i++)
        {
            screens[i] = Ui($"screen{i + 1}");
            // Each screen knows only its own fade trigger, so firing the wrong one has no effect
            // on it. The state has no clip because only the trigger matters.
            var c = new AnimatorController($"screen{i + 1}").Trigger(fades[i]).State("shown", null);
            screens[i].AddComponent<Animator>().runtimeAnimatorController = c;
        }
        (tutorial.screen1, tutorial.screen2, tutorial.screen3, tutorial.screen4) = (screens[0], screens[1], screens[2], screens[3]);
        if (o.BankLast) Bank();

        var manager = new GameObject("GameManager");
        manager.AddComponent<AudioSource>();
        gm = manager.AddComponent<GameManager>();
        // The arrays are indexed by roster number, in the order of Options.Fighters.
        gm.fighters = templates;
        gm.sprites = portraits;
        gm.specialpics = icons;
        gm.backgrounds = arenas;
        gm.playerspawn = new GameObject("playerspawn");
        gm.playerspawn.transform.position = PlayerSpawn;
        gm.aispawn = new GameObject("aispawn");
        gm.aispawn.transform.position = AiSpawn;
        gm.background = Ui("background").GetComponent<Image>();
        gm.playerPic = Ui("playerPic").GetComponent<Image>();
        gm.aiPic = Ui("aiPic").GetComponent<Image>();
        gm.timer = UIFactory.Text("timer", canvas, "0:0.00", 40, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(300, 60));
        gm.specialattackbtn = Ui("special").AddComponent<Button>();
        gm.pauseplaybtn = Ui("pauseplay");
        gm.playpause = Sprites("pauseicon", 2);
        gm.backButton = Ui("back", shown: false);
        gm.pausetext = Ui("pausetext");
        gm.pauseendpanel = Ui("pauseendpanel", shown: false);
        gm.gameoverarcade = Ui("gameoverarcade", shown: false);
        gm.gameovernormal = Ui("gameovernormal", shown: false);
        gm.winOrlose = Sprites("winorlose", 2);
        gm.winOrlosepicArcade = Ui("winpicarcade").GetComponent<Image>();
        gm.winOrlosepicNormal = Ui("winpicnormal").GetComponent<Image>();
        gm.restartCampaignBattle = Ui("restart");
        gm.arcadenextbtn = Ui("next");
        gm.arcademenubtn = Ui("arcademenu");
        gm.loadingtextarcade = Ui("loadingarcade", shown: false);
        gm.loadingtextnormal = Ui("loadingnormal", shown: false);

        var voiceObject = new GameObject("CharacterSounds");
        voiceObject.AddComponent<AudioSource>();
        voices = voiceObject.AddComponent<CharacterSounds>();
        voices.charstart = starts;
        voices.charwin = wins;
        voices.charlose = loses;

        bars = new GameObject("HealthManager").AddComponent<HealthManager>();
        // The bar starts full and of the filled type, since the tests read fillAmount and expect
        // it to begin at 1.
        GameObject Bar(string name)
        {
            var go = Ui(name);
            var img = go.GetComponent<Image>()!;
            img.type = ImageType.Filled;
            img.fillAmount = 1f;
            return go;
        }
        (bars.playerhlt, bars.AiHlt, bars.specialPlayer, bars.specialAi) = (Bar("playerhlt"), Bar("aihlt"), Bar("specialplayer"), Bar("specialai"));

        // The pad is 200 by 200, so a touch at its rim is 100 from the centre; the stick tests
        // count on that number.
        var pad = UIFactory.Image("JoyStick", canvas, null, new Vector2(0, 0), new Vector2(300, 300), new Vector2(200, 200));
        // The stick is given neither image and has to find them from its own object, so the knob
        // is made as the pad's child before the component is added.
        UIFactory.Image("Knob", pad.transform, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        stick = pad.gameObject.AddComponent<JoyStick>();

        var walls = new GameObject("Borders");
        // The walls get no sizes here; Borders works them out from the camera and the screen size
        // in the options.
        borders = walls.AddComponent<Borders>();
    }

    // ------------------------------------------------------------------ templates

    /// <summary>The fighters' test controller: every parameter, an idle state, and punch and kick states whose clips switch the zones.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("test fighter");
        c.Float("Walk").Bool("Jumping").Bool("Jump").Bool("Block");
        // Only FistAttack and LegKick lead to another state. The rest, such as Throw and Pistol,
        // have no transition that would use them up, so tests can still read them after they are
        // set.
        foreach (var t in new[] { "FistAttack", "LegKick", "Hit", "LowKick", "Die", "Throw", "Pistol", "YessalSpeak" }) c.Trigger(t);
        var punch = new AnimationClip("punch", 0.3f);
        // As in the real clips, the disable comes well after the zone's tenth of a second has run.
        punch.Event(0.1f, "enablefistcollider").Event(0.25f, "disablefistcollider");
        // The leg zone opens at 0.1 and closes at 0.25 seconds, both inside the clip's 0.3.
        var kick = new AnimationClip("kick", 0.3f);
        kick.Event(0.1f, "enablelegcollider").Event(0.25f, "disablelegcollider");
        c.State("idle", new AnimationClip("idle", 1f, loop: true)).State("punch", punch).State("kick", kick);
        c.Transition("idle", "punch", t => t.If("FistAttack"));
        c.Transition("idle", "kick", t => t.If("LegKick"));
        // The attack plays to its end before idling again, so the event at 0.25 that closes the
        // zone is reached.
        c.Transition("punch", "idle", t => t.ExitTime(1f));
        c.Transition("kick", "idle", t => t.ExitTime(1f));
        return c;
    }

    /// <summary>
    /// Shared by all fighters. The first three stand in the hiteffect array as weapon, punch and
    /// kick, and each effect has its own name, so a test can tell which one appeared.
    /// </summary>
    public static readonly Template HitEffect0 = Effect("weaponhit"), HitEffect1 = Effect("punchhit"), HitEffect2 = Effect("kickhit"),
        BlockEffect = Effect("blockeffect"), VoskEffect = Effect("voskeffect"), GunFire = Effect("gunfire");

    /// <summary>
    /// The build action is empty: a named object is enough to see that an effect was made.
    /// </summary>
    static Template Effect(string name) => new(name, _ => { });

    /// <summary>A projectile: tagged "Weapon", a trigger zone, a body without gravity and a sprite renderer.</summary>
    public static Template Projectile(string name) => new(name, go =>
    {
        go.tag = Tags.Weapon;
        var body = go.AddComponent<Rigidbody2D>();
        // Without gravity the projectile keeps its height and flies level.
        body.gravityScale = 0f;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.4f, 0.4f);
        // As a trigger it reports a contact without pushing the fighter it meets.
        box.isTrigger = true;
        go.AddComponent<SpriteRenderer>();
        go.AddComponent<Weapon>();
    });

    public static Template FighterTemplate(string id) => new(id, go =>
    {
        var rb = go.AddComponent<Rigidbody2D>();
        // Keeps the fighter upright when it is pushed or lands.
        rb.freezeRotation = true;
        rb.mass = 70f;
        var body = go.AddComponent<BoxCollider2D>();
        body.size = new Vector2(1f, 2f);
        // A box 2 high, raised by 1, has its lower side at the origin, which is why a fighter
        // placed at FloorTop stands on the floor.
        body.offset = new Vector2(0f, 1f);
        // Without friction the floor does not slow a velocity that a rule or a test has set.
        body.friction = 0f;
        go.AddComponent<Animator>().runtimeAnimatorController = Controller();
        go.AddComponent<AudioSource>();
        go.AddComponent<Character>();
        var cm = go.AddComponent<CharacterMovement>();
        // The computer tests expect exactly this speed: their step forward is -3.
        cm.speed = 3f;
        cm.JumpForce = 7f;
        // The projectile's template and the held weapon made below are both named without
        // "(Clone)", so this name matches neither of them directly.
        cm.wepname = id + "Wep(Clone)";
        cm.weapon = Projectile(id + "Wep");
        cm.hiteffect = new[] { HitEffect0, HitEffect1, HitEffect2 };
        cm.blockEffect = BlockEffect;
        cm.voskEffect = VoskEffect;
        cm.GunFire = GunFire;

        // Unmirrored fighters face left: forward is −x.
        GameObject Child(string name, Vector2 at, string? tag = null)
        {
            var c = new GameObject(name);
            if (tag != null) c.tag = tag;
            // The false takes the child's position as local to the fighter, so the offsets given
            // below hold wherever the fighter is spawned.
            c.transform.SetParent(go.transform, false);
            c.transform.localPosition = new Vector3(at, 0f);
            return c;
        }
        // The zone is 0.5 wide, so it reaches from 0.55 to 1.05 in front of the origin, just clear
        // of the body's edge at 0.5.
        cm.fist = Child("fist", new Vector2(-0.8f, 1.4f), Tags.Fist);
        var fz = cm.fist.AddComponent<BoxCollider2D>();
        fz.size = new Vector2(0.5f, 0.4f);
        fz.isTrigger = true;
        // Tells the zone which fighter it belongs to.
        cm.fist.AddComponent<FistAttack>().owner = go;
        cm.leg = Child("leg", new Vector2(-0.8f, 0.5f), Tags.Leg);
        var lz = cm.leg.AddComponent<BoxCollider2D>();
        lz.size = new Vector2(0.6f, 0.4f);
        lz.isTrigger = true;
        // Distances are measured from this marker. At x 0 it agrees with the body's position,
        // which Place relies on.
        cm.positionCheck = Child("positionCheck", new Vector2(0f, 1f));
        cm.hand = Child("hand", new Vector2(-0.7f, 1.5f));
        cm.PistolHeadPosition = Child("PistolHeadPosition", new Vector2(-0.9f, 1.4f));
        cm.TobrellWep = Child("TobrellWep", new Vector2(-0.6f, 1.4f));
        cm.ElmondWep = Child("ElmondWep", new Vector2(-0.6f, 1.4f));
        cm.FennickWep = Child("FennickWep", new Vector2(-0.6f, 1.4f));
        cm.DrummelWep = Child("DrummelWep", new Vector2(-0.6f, 1.4f));
        // The weapons switched off here start out of sight and out of play until something
        // activates them.
        cm.TobrellWep.SetActive(false);
        cm.ElmondWep.SetActive(false);
        cm.DrummelWep.SetActive(false);
        // Unlike the projectile this weapon is part of the fighter, but it carries the same tag
        // and is a trigger too.
        var held = Child(id + "Wep", new Vector2(-0.9f, 1.4f), Tags.Weapon);
        var hz = held.AddComponent<BoxCollider2D>();
        hz.size = new Vector2(0.8f, 0.3f);
        hz.isTrigger = true;
        // Switched off only after its box is set up, so that the zone cannot touch anyone until
        // the weapon is drawn.
        held.SetActive(false);
        // Every fighter gets its held weapon in this field, whatever its identifier.
        cm.UstinWep = held;
        cm.WendrelWeps = Sprites("wendrel", 2);
    });

    // ------------------------------------------------------------------ small assets

    public static Sprite[] Sprites(string prefix, int n) =>
        Enumerable.Range(0, n).Select(i => new Sprite($"{prefix}{i}", Vector2.One, _ => { })).ToArray();

    /// <summary>
    /// A silent mono clip at 8000 samples a second, so 0.1 seconds gives 800 samples. Part samples
    /// are dropped, but at least one is kept, so a length of zero still makes a clip.
    /// </summary>
    public static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[Math.Max(1, (int)(seconds * 8000))], 1, 8000);

    /// <summary>
    /// The index in each name matches the roster, so a test can tell whose line is playing.
    /// </summary>
    static AudioClip[] Clips(string prefix, int n, float seconds) => Enumerable.Range(0, n).Select(i => Clip($"{prefix}{i}", seconds)).ToArray();
}

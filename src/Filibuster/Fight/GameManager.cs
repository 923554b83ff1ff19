using System.Globalization;
using System.Numerics;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.Physics;
using Filibuster.Platform.UI;
using Filibuster.State;

namespace Filibuster.Fight;

/// <summary>The fight scene's manager: spawning, the clock, pause, the end of the fight and the fight screen's buttons.</summary>
public sealed class GameManager : Behaviour
{
    // The fight's flags (one set per engine, see FightFlags); reset when a fight scene starts.
    public static bool gameEnd { get => FightFlags.Current.gameEnd; set => FightFlags.Current.gameEnd = value; }
    public static bool pause { get => FightFlags.Current.pause; set => FightFlags.Current.pause = value; }
    public static string winner { get => FightFlags.Current.winner; set => FightFlags.Current.winner = value; }

    public AudioSource? audioPl;
    public Template?[] fighters = [];
    public GameObject? playerspawn, aispawn;
    public Image? playerPic, aiPic;
    public Sprite?[] sprites = [];
    public GameObject? player, ai;
    public bool completefight;
    public string ArcadeOrNormal = "";
    /// <summary>A two-player fight: the computer's side is the second player's (see <see cref="VersusFight"/>).</summary>
    public bool versus;
    public string party = "";
    public Text? timer;
    public float starttime;
    public float t;
    public float timepaused;
    public GameObject? gameoverarcade, gameovernormal;
    public Sprite?[] winOrlose = new Sprite?[2];
    public Image? winOrlosepicArcade, winOrlosepicNormal;
    public string volumeoffon = "ON";
    public Image? background;
    public Sprite?[] backgrounds = [];
    public Button? specialattackbtn;
    public Sprite?[] specialpics = [];
    public Sprite?[] playpause = new Sprite?[2];
    public GameObject? pauseplaybtn;
    public GameObject? backButton;
    public GameObject? pausetext;
    public GameObject? pauseendpanel;
    public bool backgroundmusic;
    public GameObject? restartCampaignBattle;
    public GameObject? arcadenextbtn, arcademenubtn;
    public GameObject? loadingtextarcade, loadingtextnormal;

    CharacterMovement? playerCM, aiCM;
    // The clock's characters, formatted in place each frame.
    readonly char[] clockChars = new char[32];

    // ------------------------------------------------------------------ scene start

    protected override void Start()
    {
        pause = false;
        backgroundmusic = false;
        pausetext?.SetActive(false);
        arcademenubtn?.SetActive(false);
        var request = FightRequest.Read();
        ArcadeOrNormal = request.mode;
        versus = request.spawns && Versus.On;
        winner = Values.winnerNone;

        var spawn = request.spawns;
        int arena = 0, playerIndex = 0, opponentIndex = 0;
        var fighterCount = Math.Min(fighters.Length, Math.Min(sprites.Length, specialpics.Length));
        if (spawn)
        {
            if (request.isArcade) party = request.party;
            arena = request.ArenaIn(backgrounds.Length);
            playerIndex = request.FighterIn(fighterCount);
            opponentIndex = request.OpponentIn(fighterCount);
        }
        else Engine.Require().Log.Warn($"\"ArcadeOrNormal\" holds \"{ArcadeOrNormal}\", neither \"Arcade\" nor \"Normal\": no fighters are spawned");

        player = ai = null;
        if (spawn)
        {
            if (background != null) background.sprite = At(backgrounds, arena);
            var icon = specialattackbtn?.image;
            if (icon != null) icon.sprite = At(specialpics, playerIndex);
            player = Spawn(playerIndex, playerspawn);
            if (player != null) player.transform.localScale = new Vector3(-1f, 1f, 1f);
            ai = Spawn(opponentIndex, aispawn);
            if (playerPic != null) playerPic.sprite = At(sprites, playerIndex);
            if (aiPic != null) aiPic.sprite = At(sprites, opponentIndex);
        }

        volumeoffon = Settings.Sound;
        gameEnd = false;
        audioPl = GetComponent<AudioSource>();
        if (ai != null) ai.transform.localScale = Vector3.One;

        playerCM = player?.GetComponent<CharacterMovement>();
        aiCM = ai?.GetComponent<CharacterMovement>();
        if (playerCM != null)
        {
            playerCM.AiOrPlayer = Values.Player;
            playerCM.enemy = ai;
        }
        if (aiCM != null)
        {
            aiCM.AiOrPlayer = Values.Ai;
            aiCM.enemy = player;
        }
        // Cleared when nothing spawned, so the bars never follow the last fight's fighters.
        HealthManager.Player = playerCM;
        HealthManager.Ai = aiCM;

        completefight = false;
        starttime = Time.time;
    }

    // The engine keeps the fighters' slots for its whole run: left set, they would keep this fight's scene, all its
    // objects, until the next fight.
    protected override void OnDestroy()
    {
        if (HealthManager.Player == playerCM) HealthManager.Player = null;
        if (HealthManager.Ai == aiCM) HealthManager.Ai = null;
    }

    GameObject? Spawn(int index, GameObject? spawnPoint)
    {
        var template = At(fighters, index);
        if (template == null) return null;
        var at = spawnPoint != null ? spawnPoint.transform.position : Vector3.Zero;
        return Instantiate(template, at, Vector3.Zero);
    }

    static T? At<T>(T?[] array, int index) where T : class => index >= 0 && index < array.Length ? array[index] : null;

    /// <summary>The campaign arena of the fight under "FightNumber": 0..6 for the Democratic ladder, 7..13 for the other.</summary>
    public int getFightNumber(string party) => FightRequest.CampaignArena(party, FightRequest.FightNumber);

    // ------------------------------------------------------------------ every frame

    protected override void Update()
    {
        if (volumeoffon == Values.ON && CharacterSounds.gamestarts && !backgroundmusic)
        {
            GameUtils.playSoundBackGround(Sounds.Live?.background, audioPl);
            backgroundmusic = true;
        }
        if (gameEnd && !completefight) EndOfFight();
        if (!gameEnd && !pause && CharacterSounds.gamestarts) counttime();
        if (specialattackbtn != null) specialattackbtn.interactable = playerCM != null && playerCM.specialready;
        if (pause || !CharacterSounds.gamestarts) timepaused += Time.deltaTime;
    }

    public void counttime()
    {
        t = Time.time - starttime - timepaused;
        if (t < 0f) t = 0f;
        if (timer != null) timer.SetText(ClockText(t, clockChars));
    }

    /// <summary>
    /// The clock as whole minutes, ":" and the seconds left over with two decimals, not zero-padded (75.5 s is
    /// "1:15.50"), formatted into the buffer without allocating.
    /// </summary>
    public static ReadOnlySpan<char> ClockText(float seconds, Span<char> buffer)
    {
        var minutes = (int)seconds / 60;
        minutes.TryFormat(buffer, out var n, default, CultureInfo.InvariantCulture);
        buffer[n++] = ':';
        (seconds % 60f).TryFormat(buffer[n..], out var m, "f2", CultureInfo.InvariantCulture);
        return buffer[..(n + m)];
    }

    /// <summary>The clock text as a string (for logs and tests).</summary>
    public static string ClockText(float seconds) => new(ClockText(seconds, stackalloc char[32]));

    void EndOfFight()
    {
        bool aiWon;
        if (playerCM != null && playerCM.health < 0f) aiWon = true;
        else if (aiCM != null && aiCM.health < 0f) aiWon = false;
        else return;

        winner = aiWon ? Values.winnerAi : Values.winnerPlayer;
        audioPl?.Stop();
        if (ArcadeOrNormal == Values.Arcade) SaveFightTime(aiWon ? 0f : t);
        if (ArcadeOrNormal != Values.Arcade && ArcadeOrNormal != Values.Normal) return;
        // Any setting but "ON" is silent here, as the voices are: the panel must not wait for lines that never play.
        var sound = volumeoffon == Values.ON;
        if (sound && !CharacterSounds.showpop) return;
        activateEndGamePanel(ArcadeOrNormal, winner);
        // Between two players someone always wins: the hall applauds either way.
        if (sound) GameUtils.playSound(aiWon && !versus ? Sounds.Live?.lose : Sounds.Live?.aplause, audioPl);
        completefight = true;
    }

    /// <summary>
    /// The fight time goes under the key "FightNumber" names. Only the seven fight keys are written: a damaged value
    /// naming another key would otherwise overwrite a setting or a record with a float.
    /// </summary>
    void SaveFightTime(float seconds)
    {
        var key = FightRequest.FightNumber;
        if (Campaign.SaveFightTime(key, seconds)) return;
        if (!warnedFightKey) Engine.Require().Log.Warn($"\"FightNumber\" holds \"{key}\", not a campaign fight; the fight time is not saved");
        warnedFightKey = true;
    }

    bool warnedFightKey;

    public void activateEndGamePanel(string mode, string winner)
    {
        if (mode == Values.Arcade && winner == Values.winnerPlayer)
        {
            if (winOrlosepicArcade != null) winOrlosepicArcade.sprite = winOrlose.Length > 0 ? winOrlose[0] : null;
            gameoverarcade?.SetActive(true);
            restartCampaignBattle?.SetActive(false);
        }
        else if (mode == Values.Arcade && winner == Values.winnerAi)
        {
            if (winOrlosepicArcade != null) winOrlosepicArcade.sprite = winOrlose.Length > 1 ? winOrlose[1] : null;
            gameoverarcade?.SetActive(true);
            restartCampaignBattle?.SetActive(true);
            arcademenubtn?.SetActive(true);
            arcadenextbtn?.SetActive(false);
        }
        else if (mode == Values.Normal && (winner == Values.winnerPlayer || winner == Values.winnerAi))
        {
            if (winOrlosepicNormal != null) winOrlosepicNormal.sprite = At(winOrlose, winner == Values.winnerPlayer ? 0 : 1);
            gameovernormal?.SetActive(true);
        }
    }

    // ------------------------------------------------------------------ buttons

    public void FistAttackBtn() => FistAttack(playerCM);

    /// <summary>The attack button's rule for a fighter: the player's, or in a versus fight the second player's.</summary>
    public void FistAttack(CharacterMovement? f)
    {
        if (f == null || pause || !CharacterSounds.gamestarts || gameEnd || f.block || HorizontalSpeed(f) != 0f) return;
        if (f.StartFistOrLeg < f.AttackFistOrLegTime) return;
        if (GameRandom.Range(0, 7) < 4) f.attackfist = true;
        else f.legattack = true;
        f.StartFistOrLeg = 0f;
    }

    public void SpecialAbilityAttackBtn() => SpecialAttack(playerCM);

    /// <summary>The special button's rule for a fighter: the player's, or in a versus fight the second player's.</summary>
    public void SpecialAttack(CharacterMovement? f)
    {
        if (f == null || !f.specialready || pause || !CharacterSounds.gamestarts || gameEnd) return;
        f.attackwep = true;
        var n = f.name;
        var trigger = n is "Yessal(Clone)" or "Yessal" ? CharacterMovement.YessalSpeakId
            : Roster.OfName(n) is { shoots: true } ? CharacterMovement.PistolId
            : CharacterMovement.ThrowId;
        f.anim?.SetTrigger(trigger);
        f.startspecialattack = 0f;
        f.specialready = false;
    }

    public void BlockOn() => BlockOn(playerCM);

    public void BlockOff() => BlockOff(playerCM);

    /// <summary>The block button's press for a fighter: the player's, or in a versus fight the second player's.</summary>
    public void BlockOn(CharacterMovement? f)
    {
        if (f == null || gameEnd || HorizontalSpeed(f) != 0f) return;
        f.block = true;
    }

    public void BlockOff(CharacterMovement? f)
    {
        if (f == null || gameEnd) return;
        f.block = false;
    }

    static float HorizontalSpeed(CharacterMovement f)
    {
        var body = f.rb ?? f.GetComponent<Rigidbody2D>();
        return body != null ? body.velocity.X : 0f;
    }

    public void pauseplayBtn()
    {
        if (!pause)
        {
            pause = true;
            ShowPauseIcon(0);
            backButton?.SetActive(true);
            pausetext?.SetActive(true);
            return;
        }
        if (pauseendpanel != null && pauseendpanel.activeSelf) return;
        pause = false;
        ShowPauseIcon(1);
        backButton?.SetActive(false);
        pausetext?.SetActive(false);
    }

    void ShowPauseIcon(int i)
    {
        var image = pauseplaybtn?.GetComponent<Image>();
        if (image != null) image.sprite = At(playpause, i);
    }

    public void backBtn()
    {
        if (pauseendpanel != null && !pauseendpanel.activeSelf) pauseendpanel.SetActive(true);
    }

    public void PauseEndYes() => SceneManager.LoadScene(SceneNames.FirstScene);

    public void PauseEndNo() => pauseendpanel?.SetActive(false);

    public void RestartBtn()
    {
        if (!completefight) return;
        ShowLoadingLabel();
        SceneManager.LoadScene(SceneNames.GameScene);
    }

    public void MenuBtn()
    {
        if (!completefight) return;
        ShowLoadingLabel();
        SceneManager.LoadScene(SceneNames.FirstScene);
    }

    public void arcadeMenuBtn()
    {
        if (!completefight) return;
        loadingtextarcade?.SetActive(true);
        SceneManager.LoadScene(SceneNames.ArcadeScene);
    }

    void ShowLoadingLabel() =>
        (FightRequest.Mode == Values.Normal ? loadingtextnormal : loadingtextarcade)?.SetActive(true);
}

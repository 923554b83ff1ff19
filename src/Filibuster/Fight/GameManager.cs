using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;

namespace Filibuster.Fight;

/// <summary>The fight scene's manager: spawning, the clock, pause, the end of the fight and the fight screen's buttons.</summary>
public sealed class GameManager : Behaviour
{
    // Process-wide fight flags; reset when a fight scene starts.
    public static bool gameEnd;
    public static bool pause;
    public static string winner = "none";

    public AudioSource? audioPl;
    public Template?[] fighters = [];
    public GameObject? playerspawn, aispawn;
    public Image? playerPic, aiPic;
    public Sprite?[] sprites = [];
    public GameObject? player, ai;
    public bool completefight;
    public string ArcadeOrNormal = "";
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

    protected override void Start() { }
    protected override void Update() { }

    public void counttime() { }
    public void activateEndGamePanel(string mode, string winner) { _ = mode; _ = winner; }
    public int getFightNumber(string party) { _ = party; return 0; }

    public void FistAttackBtn() { }
    public void SpecialAbilityAttackBtn() { }
    public void BlockOn() { }
    public void BlockOff() { }
    public void pauseplayBtn() { }
    public void backBtn() { }
    public void PauseEndYes() { }
    public void PauseEndNo() { }
    public void RestartBtn() { }
    public void MenuBtn() { }
    public void arcadeMenuBtn() { }
}

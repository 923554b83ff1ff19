using System.Numerics;
using Filibuster.Frontend;
using Filibuster.Platform.Core;
using Filibuster.Platform.UI;
using Filibuster.State;

namespace Filibuster.Fight;

/// <summary>
/// The fight's framing on a plate of its own: while the opening lines play (the clock held at zero) it names the two
/// fighters, as the clock starts it calls the start, and from a knock-out until the end panel it marks the knock-out and
/// names the winner. It only reads the fight's flags; with the sound off, when the fight begins at once, its banners are short.
/// </summary>
public sealed class FightBanner : Behaviour
{
    public enum Stage { None, Intro, Start, KnockOut }

    public GameManager? manager;
    /// <summary>The plate the texts sit on; shown and hidden with them.</summary>
    public Image? plate;
    public Text? title, subtitle;

    /// <summary>Seconds the names show when the fight has begun at once (sound off), and the start call.</summary>
    public float shortIntro = 0.8f, startCall = 0.75f;
    /// <summary>Seconds of the pop with which each banner comes in.</summary>
    public float popTime = 0.14f;

    public Stage stage { get; private set; }
    float clock;
    bool introShown, startShown, knockOutShown;
    string versus = "", winnerText = "";
    string lastWinner = "";

    protected override void Start()
    {
        Show(Stage.None);
        introShown = startShown = knockOutShown = false;
        lastWinner = "";
    }

    protected override void Update()
    {
        var gm = manager;
        var dt = Time.deltaTime;
        clock += dt;
        if (versus.Length == 0 && HealthManager.Player != null && HealthManager.Ai != null)
            versus = $"{NameOf(HealthManager.Player)}  VS  {NameOf(HealthManager.Ai)}";

        if (GameManager.gameEnd)
        {
            if (!knockOutShown) { knockOutShown = true; Show(Stage.KnockOut); }
            if (GameManager.winner != lastWinner)
            {
                lastWinner = GameManager.winner;
                winnerText = lastWinner == Values.winnerPlayer ? $"{NameOf(HealthManager.Player)} WINS THE DEBATE"
                    : lastWinner == Values.winnerAi ? $"{NameOf(HealthManager.Ai)} WINS THE DEBATE" : "";
                if (subtitle != null) subtitle.text = winnerText;
            }
            // It stays until the end panel takes over.
            if (gm != null && (Shown(gm.gameoverarcade) || Shown(gm.gameovernormal))) Show(Stage.None);
        }
        else if (!TutorialManager.tutorialCompleted || versus.Length == 0) Show(Stage.None);
        else if (!CharacterSounds.gamestarts)
        {
            // The lines play: the names stay up for as long as they take.
            if (!introShown) { introShown = introHeld = true; Show(Stage.Intro); }
        }
        else if (!startShown)
        {
            // The fight has begun: the call comes at once after the lines, or after a brief look at the names when
            // there were none (sound off), the fight running meanwhile.
            if (!introShown) { introShown = true; introHeld = false; Show(Stage.Intro); }
            else if (introHeld || clock >= shortIntro) { startShown = true; Show(Stage.Start); }
        }
        else if (stage == Stage.Start && clock >= startCall) Show(Stage.None);

        Animate(gm);
    }

    // The names showed while the opening lines held the clock.
    bool introHeld;

    static void Fade(Text? text, float alpha)
    {
        if (text == null) return;
        text.color = text.color.WithAlpha(alpha);
        if (text.outlineColor is { } o) text.outlineColor = o.WithAlpha(alpha);
    }

    static bool Shown(GameObject? go) => go != null && go.activeSelf;

    static string NameOf(CharacterMovement? f) =>
        f == null ? "" : (Roster.OfName(f.name)?.identifier ?? f.name.Replace("(Clone)", "")).ToUpperInvariant();

    void Show(Stage s)
    {
        stage = s;
        clock = 0f;
        var on = s != Stage.None;
        plate?.gameObject.SetActive(on);
        if (!on) return;
        if (title != null)
            title.text = s switch { Stage.Intro => versus, Stage.Start => "FIGHT!", _ => "KNOCKOUT!" };
        if (subtitle != null)
            subtitle.text = s switch { Stage.Intro => "OPENING STATEMENTS", Stage.Start => "", _ => winnerText };
    }

    void Animate(GameManager? gm)
    {
        if (plate == null || stage == Stage.None) return;
        // Over the pause shade nothing else may speak: the banner waits under it, hidden.
        var hide = gm != null && gm.pausetext != null && gm.pausetext.activeSelf;
        var t = Math.Clamp(clock / popTime, 0f, 1f);
        var from = stage == Stage.Start ? 1.6f : stage == Stage.KnockOut ? 1.4f : 1.2f;
        var scale = from + (1f - from) * (1f - (1f - t) * (1f - t));
        plate.transform.localScale = new Vector3(scale, scale, 1f);
        var alpha = hide ? 0f : t;
        if (stage == Stage.Start) alpha *= Math.Clamp((startCall - clock) / 0.2f, 0f, 1f);
        plate.color = plate.color.WithAlpha(alpha);
        Fade(title, alpha);
        Fade(subtitle, alpha);
    }
}

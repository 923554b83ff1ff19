using Filibuster.Fight;
using Filibuster.Platform.Animation;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Input;
using Filibuster.State;

namespace Filibuster.Frontend;

/// <summary>The four instruction screens before the first campaign fight; each tap moves one screen on.</summary>
public sealed class TutorialManager : Behaviour
{
    public GameObject? screen1, screen2, screen3, screen4;
    AudioSource? audioS;
    string volume = Values.ON;
    /// <summary>True when no tutorial is to be shown or it has finished; decided when the fight scene is created.</summary>
    public static bool tutorialCompleted { get => FightFlags.Current.tutorialCompleted; set => FightFlags.Current.tutorialCompleted = value; }
    bool anim1, anim2, anim3, anim4;

    // Decided while the scene is created, so the fight voices see it when they start.
    protected override void Awake()
    {
        audioS = GetComponent<AudioSource>();
        SetShown(false);
        anim1 = anim2 = anim3 = anim4 = false;
        volume = Settings.Sound;
        var request = FightRequest.Read();
        tutorialCompleted = !(request.isArcade && request.fightNumber == Keys.FightOne && !Campaign.TutorialDone);
        if (tutorialCompleted) return;
        if (volume == Values.ON) musicPending = !StartMusic();
        screen1?.SetActive(true);
    }

    // A sound bank built after this object in the scene has not woken yet; by the start step every object has.
    protected override void Start()
    {
        if (musicPending) StartMusic();
        musicPending = false;
    }

    bool musicPending;

    bool StartMusic()
    {
        var clip = Sounds.Live?.background;
        if (audioS == null || clip == null) return false;
        audioS.loop = true;
        audioS.clip = clip;
        audioS.Play();
        return true;
    }

    protected override void Update()
    {
        if (tutorialCompleted || !Tapped()) return;
        if (!anim1) Advance(screen1, "TutorialOneFadeOut", ref anim1, screenTwoEnable, 0.3f);
        else if (!anim2) Advance(screen2, "TutorialTwoFadeOut", ref anim2, screenThreeEnable, 0.3f);
        else if (!anim3) Advance(screen3, "TutorialThreeFadeOut", ref anim3, screenFourEnable, 0.3f);
        else if (!anim4) Advance(screen4, "TutorialFourFadeOut", ref anim4, finishTutorial, 0.2f);
    }

    /// <summary>A press of the primary pointer, or a desktop player's confirm key or pad button, counts as a tap.</summary>
    static bool Tapped() =>
        Input.GetMouseButtonDown(0)
        || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.J)
        || Input.GetPadButtonDown(PadButton.South);

    void Advance(GameObject? screen, string trigger, ref bool flag, Action next, float delay)
    {
        screen?.GetComponent<Animator>()?.SetTrigger(trigger);
        flag = true;
        Invoke(next, delay);
    }

    // Quick taps can finish the tutorial before a screen's delayed show comes due; a late show must not
    // cover the fight that has begun.
    public void screenTwoEnable() { if (!tutorialCompleted) screen2?.SetActive(true); }
    public void screenThreeEnable() { if (!tutorialCompleted) screen3?.SetActive(true); }
    public void screenFourEnable() { if (!tutorialCompleted) screen4?.SetActive(true); }

    public void finishTutorial()
    {
        tutorialCompleted = true;
        if (volume == Values.ON) audioS?.Stop();
        SetShown(false);
        Campaign.MarkTutorialDone();
    }

    void SetShown(bool shown)
    {
        screen1?.SetActive(shown);
        screen2?.SetActive(shown);
        screen3?.SetActive(shown);
        screen4?.SetActive(shown);
    }
}

using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.State;

namespace Filibuster.Frontend;

/// <summary>
/// The intro screen's music and picture. Its music carries on into the campaign ladder when the player leaves through
/// the screen's button, and ends when the menu or the fight opens. The campaign fighter 14 gets a song and a picture
/// of their own.
/// </summary>
public sealed class IntroScene : MusicObject
{
    /// <summary>The campaign fighter whose intro has its own song and picture.</summary>
    public const int SpecialFighter = 14;

    // One live copy per engine, as the menu music has.
    sealed class Slot { public IntroScene? live; }

    static IntroScene? instance
    {
        get => Engine.Current?.Get<Slot>().live;
        set { if (Engine.Current is { } engine) engine.Get<Slot>().live = value; }
    }

    public AudioClip? menu;
    public AudioClip? northKoreaSong;
    /// <summary>The scene object whose picture shows the intro image.</summary>
    public GameObject? image;
    /// <summary>[0] the usual intro picture, [1] the one for the campaign fighter 14.</summary>
    public Sprite?[] images = new Sprite?[2];

    /// <summary>The live intro screen object, or null (tests).</summary>
    public static IntroScene? Live => IsAlive(instance) ? instance : null;

    static bool SpecialChosen => FightRequest.CampaignFighter == SpecialFighter;

    protected override bool Claim()
    {
        if (IsAlive(instance)) return false;
        instance = this;
        return true;
    }

    protected override void Release()
    {
        if (instance == this) instance = null;
    }

    protected override bool LeavesIn(string scene) => scene is SceneNames.FirstScene or SceneNames.GameScene;

    protected override AudioClip? SongWhenOn() => SpecialChosen ? northKoreaSong : menu;

    // With no sound switch saved the campaign fighter is not consulted.
    protected override AudioClip? SongWhenAbsent() => menu;

    protected override void Start()
    {
        var picture = image?.GetComponent<Image>();
        if (picture == null) return;
        var i = SpecialChosen ? 1 : 0;
        if (i < images.Length) picture.sprite = images[i];
        else Engine.Require().Log.Warn($"IntroScene has {images.Length} pictures; no picture {i} to show");
    }

    /// <summary>The intro screen's button: a campaign is under way and the ladder keeps this screen's music.</summary>
    public void IntroButton()
    {
        Campaign.ArcadeChosen = true;
        Campaign.FromIntroScreen = true;
        SceneManager.LoadScene(SceneNames.ArcadeScene);
    }
}

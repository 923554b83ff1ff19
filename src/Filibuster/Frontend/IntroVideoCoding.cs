using System.Collections;
using Filibuster.Platform.Core;
using Filibuster.State;

namespace Filibuster.Frontend;

/// <summary>
/// The start-up scene's one job: show the intro video full-window, then open the main menu. The menu opens whether or
/// not the video could play (no decoder, no file, skipped with Esc): the player's road never depends on it.
/// </summary>
public sealed class IntroVideoCoding : Behaviour
{
    readonly string movie = "introvideo.mp4";

    /// <summary>The video file the routine hands to the player (a name under the game's assets).</summary>
    public string Movie => movie;

    protected override void Start() => StartCoroutine(PlayIntro());

    IEnumerator PlayIntro()
    {
        // The player holds the game until the video has ended; its outcome is deliberately not consulted.
        Engine.Require().Devices.Video.Play(movie);
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        SceneManager.LoadScene(SceneNames.FirstScene);
    }
}

using Filibuster.Platform.Core;
using Filibuster.Platform.UI;
using Filibuster.State;

namespace Filibuster.Frontend;

/// <summary>
/// The about screen: a link to rate the game and one to its terms of use, both configuration shipped with the game,
/// and the way back to the menu. A link goes to the desktop's opener (only the configured https addresses ever
/// open); when none could be started the log says why and the screen shows the address to type in.
/// </summary>
public sealed class AboutUsManager : Behaviour
{
    /// <summary>Where the screen says that a link could not be opened; optional.</summary>
    public Text? linkNotice;

    static AboutLinks Links => GameDefinition.Links;

    protected override void Start() => linkNotice?.gameObject.SetActive(false);

    public void rateButton() => Open(Links.StorePage);

    public void termsBtn() => Open(Links.TermsPage);

    public void BackToMenu() => SceneManager.LoadScene(SceneNames.FirstScene);

    void Open(string url)
    {
        var opened = Engine.Require().Devices.Links.Open(url);
        if (linkNotice == null) return;
        linkNotice.gameObject.SetActive(!opened);
        if (!opened) linkNotice.SetText($"No browser could be opened. The page is {url}");
    }
}

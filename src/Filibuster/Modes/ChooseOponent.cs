using Filibuster.Platform.Core;
using Filibuster.State;

namespace Filibuster.Modes;

/// <summary>
/// The one-vs-one opponent screen: as the fighter screen, with the player's own fighter marked on its button and
/// refused as the opponent. Play writes "FighterOponent" and opens the arena choice.
/// </summary>
public sealed class ChooseOponent : FighterChoice
{
    public string arcadeOrNormal = "";
    /// <summary>The fighter buttons by roster index; each one's first child marks the player's own fighter.</summary>
    public GameObject?[] buttons = [];
    public int m;

    protected override string DisplaysName => "opponent displays";

    protected override bool Refuses(int n) => n == m;

    protected override void Start()
    {
        base.Start();
        arcadeOrNormal = FightRequest.Mode;
        if (arcadeOrNormal == Values.Normal)
        {
            m = Prefs.Fit(Keys.FighterChoose, FightRequest.NormalFighter, buttons.Length);
            var own = ChoiceData.At(buttons, m, "opponent buttons");
            if (own != null && own.transform.childCount > 0) own.transform.GetChild(0).gameObject.SetActive(true);
            else ChoiceData.Warn($"the opponent button {m} has no marker to show");
        }
    }

    public override void PlayBtn()
    {
        if (x < 0 || arcadeOrNormal != Values.Normal) return;
        FightRequest.NormalOpponent = x;
        SceneManager.LoadScene(SceneNames.ChooseBackground);
    }

    public override void backBtn() => SceneManager.LoadScene(SceneNames.ChooseACharacter);
}

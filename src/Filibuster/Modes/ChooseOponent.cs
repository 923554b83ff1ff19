using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.State;

namespace Filibuster.Modes;

/// <summary>
/// The one-vs-one opponent screen: as the fighter screen, with the player's own fighter marked on its button and
/// refused as the opponent. Play writes "FighterOponent" and opens the arena choice.
/// </summary>
public sealed class ChooseOponent : Behaviour
{
    public GameObject?[] objects = [];
    public int x = -1;
    public Sprite?[] fighterDesc = [];
    public GameObject? choosefigherimage;
    public Button? nextBtn;
    public string arcadeOrNormal = "";
    /// <summary>The fighter buttons by roster index; each one's first child marks the player's own fighter.</summary>
    public GameObject?[] buttons = [];
    public int m;

    protected override void Start()
    {
        x = -1;
        objects = FighterChoice.Children(gameObject);
        arcadeOrNormal = FightRequest.Mode;
        if (arcadeOrNormal == Values.Normal)
        {
            m = ChoiceData.Fit(Keys.FighterChoose, FightRequest.NormalFighter, buttons.Length);
            var own = ChoiceData.At(buttons, m, "opponent buttons");
            if (own != null && own.transform.childCount > 0) own.transform.GetChild(0).gameObject.SetActive(true);
            else ChoiceData.Warn($"the opponent button {m} has no marker to show");
        }
        if (nextBtn != null) nextBtn.interactable = false;
    }

    protected override void Update() => FighterChoice.KeepPlayInStep(nextBtn, x);

    public void ActivateFighter(int x)
    {
        if (x == m) return;
        if (!FighterChoice.Offers(objects, fighterDesc, x)) return;
        if (this.x != -1) ChoiceData.Show(ChoiceData.At(objects, this.x, "opponent displays"), false);
        this.x = x;
        ChoiceData.Show(objects[x], true);
        FighterChoice.ShowDescription(choosefigherimage, fighterDesc[x]);
    }

    public void PlayBtn()
    {
        if (x < 0 || arcadeOrNormal != Values.Normal) return;
        FightRequest.NormalOpponent = x;
        SceneManager.LoadScene(SceneNames.ChooseBackground);
    }

    public void backBtn() => SceneManager.LoadScene(SceneNames.ChooseACharacter);
}

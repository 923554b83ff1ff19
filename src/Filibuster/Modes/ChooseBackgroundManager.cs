using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.State;

namespace Filibuster.Modes;

/// <summary>
/// The arena screen: the two picked fighters and one arena at a time, cycled by the arrows with wrap-around; Play
/// stores the arena shown (in the one-vs-one mode) and opens the fight.
/// </summary>
public sealed class ChooseBackgroundManager : Behaviour
{
    public GameObject?[] player = [];
    public GameObject?[] ai = [];
    public GameObject? backgroundImage;
    public Sprite?[] backgrounds = [];
    public GameObject? loadingText;
    public int x;

    protected override void Start()
    {
        x = 0;
        ShowArena();
        ChoiceData.Show(player.Length == 0 ? null : player[ChoiceData.Fit(Keys.FighterChoose, FightRequest.NormalFighter, player.Length)], true);
        ChoiceData.Show(ai.Length == 0 ? null : ai[ChoiceData.Fit(Keys.FighterOponent, FightRequest.NormalOpponent, ai.Length)], true);
    }

    public void leftbtn()
    {
        if (backgrounds.Length == 0) return;
        x--;
        if (x < 0) x = backgrounds.Length - 1;
        ShowArena();
    }

    public void rightbtn()
    {
        if (backgrounds.Length == 0) return;
        x++;
        if (x >= backgrounds.Length) x = 0;
        ShowArena();
    }

    public void playbtn()
    {
        ChoiceData.Show(loadingText, true);
        if (FightRequest.Mode == Values.Normal) FightRequest.NormalArena = x;
        SceneManager.LoadScene(SceneNames.GameScene);
    }

    public void backBtn() => SceneManager.LoadScene(SceneNames.ChooseOponent);

    void ShowArena()
    {
        if (backgroundImage?.GetComponent<Image>() is { } img) img.sprite = ChoiceData.At(backgrounds, x, "arena pictures");
    }
}

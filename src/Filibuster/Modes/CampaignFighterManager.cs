using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.State;

namespace Filibuster.Modes;

/// <summary>
/// The campaign fighter screen. Its buttons share one index space: 0..15 the party's own fighters on
/// <see cref="buttons"/> (the "Republican" ones stored 8 higher), 16..20 the five extra fighters, 21 Carrow
/// ("Republican" only). Play stores the pick as the campaign fighter and opens the ladder.
/// </summary>
public sealed class CampaignFighterManager : Behaviour
{
    public const int FirstExtra = 16;
    public const int CarrowButton = 21;
    /// <summary>The "Republican" fighters sit this far up the roster from their buttons.</summary>
    public const int RepublicanShift = 8;

    public Button?[] buttons = [];
    public Sprite?[] democraticImages = [];
    public Sprite?[] republicanImages = [];
    public GameObject? carrowBtn;
    public Sprite? carrowDesc;
    public GameObject? carrowFighter;
    public Sprite?[] democraticDescriptions = [];
    public Sprite?[] republicanDescriptions = [];
    public Sprite?[] extraDescriptions = [];
    public GameObject? charDesc;
    public string democraticOrRepublican = "";
    public GameObject?[] democraticFighters = [];
    public GameObject?[] republicanFighters = [];
    public GameObject?[] extraFighters = [];
    public int pressedBtn = -1;
    public Button? nextBtn;

    bool Democratic => democraticOrRepublican == Values.Democratic;

    protected override void Start()
    {
        democraticOrRepublican = FightRequest.Party;
        var images = Democratic ? democraticImages : republicanImages;
        for (var i = 0; i < buttons.Length; i++)
            if (buttons[i]?.image is { } img) img.sprite = ChoiceData.At(images, i, "party button pictures");
        ChoiceData.Show(carrowBtn, !Democratic);
    }

    public void onButtonClick(int x)
    {
        if (nextBtn != null) nextBtn.interactable = true;
        if (pressedBtn != -1) ChoiceData.Show(Display(pressedBtn), false);
        ShowDescription(Description(x));
        ChoiceData.Show(Display(x), true);
        pressedBtn = x;
    }

    public void playBtn()
    {
        if (pressedBtn == -1) return;
        var v = pressedBtn;
        if (pressedBtn <= 15 && democraticOrRepublican == Values.Republican) v = pressedBtn + RepublicanShift;
        Campaign.ArcadeChosen = true;
        Campaign.FromIntroScreen = false;
        FightRequest.CampaignFighter = v;
        SceneManager.LoadScene(SceneNames.ArcadeScene);
    }

    public void backBtn() => SceneManager.LoadScene(SceneNames.FirstScene);

    /// <summary>The display object of a button index, in the party the screen was opened for.</summary>
    public GameObject? Display(int x)
    {
        if (Democratic)
            return x < FirstExtra ? ChoiceData.At(democraticFighters, x, "Democratic displays") : ChoiceData.At(extraFighters, x - FirstExtra, "extra displays");
        if (x == CarrowButton) return carrowFighter;
        if (x >= FirstExtra && x < CarrowButton) return ChoiceData.At(extraFighters, x - FirstExtra, "extra displays");
        return ChoiceData.At(republicanFighters, x, "Republican displays");
    }

    Sprite? Description(int x)
    {
        if (Democratic)
            return x < FirstExtra ? ChoiceData.At(democraticDescriptions, x, "Democratic descriptions") : ChoiceData.At(extraDescriptions, x - FirstExtra, "extra descriptions");
        if (x == CarrowButton) return carrowDesc;
        if (x >= FirstExtra && x < CarrowButton) return ChoiceData.At(extraDescriptions, x - FirstExtra, "extra descriptions");
        return ChoiceData.At(republicanDescriptions, x, "Republican descriptions");
    }

    void ShowDescription(Sprite? picture)
    {
        if (charDesc?.GetComponent<Image>() is { } img) img.sprite = picture;
    }
}

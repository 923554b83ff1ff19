using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.State;

namespace Filibuster.Modes;

/// <summary>
/// The one-vs-one fighter screen: one fighter shows at a time, with its description; Play hands the pick on to the
/// opponent screen through "FighterChoose". The display objects are the manager object's children, by roster index.
/// </summary>
public sealed class ChooseCharacter : Behaviour
{
    public GameObject?[] objects = [];
    public int x = -1;
    public Sprite?[] fighterDesc = [];
    public GameObject? choosefigherimage;
    public Button? nextBtn;
    public string arcadeornormal = "";

    protected override void Start()
    {
        x = -1;
        objects = FighterChoice.Children(gameObject);
        if (nextBtn != null) nextBtn.interactable = false;
        arcadeornormal = FightRequest.Mode;
    }

    protected override void Update() => FighterChoice.KeepPlayInStep(nextBtn, x);

    public void ActivateFighter(int x)
    {
        if (!FighterChoice.Offers(objects, fighterDesc, x)) return;
        if (this.x != -1) ChoiceData.Show(ChoiceData.At(objects, this.x, "fighter displays"), false);
        this.x = x;
        ChoiceData.Show(objects[x], true);
        FighterChoice.ShowDescription(choosefigherimage, fighterDesc[x]);
    }

    public void PlayBtn()
    {
        if (x < 0) return;
        if (arcadeornormal != Values.Normal) return;
        FightRequest.NormalFighter = x;
        SceneManager.LoadScene(SceneNames.ChooseOponent);
    }

    public void backBtn() => SceneManager.LoadScene(SceneNames.FirstScene);
}

/// <summary>What the fighter and the opponent screens share.</summary>
static class FighterChoice
{
    public static GameObject?[] Children(GameObject owner)
    {
        var t = owner.transform;
        var list = new GameObject?[t.childCount];
        for (var i = 0; i < list.Length; i++) list[i] = t.GetChild(i).gameObject;
        return list;
    }

    /// <summary>Play can be pressed only while a fighter is selected.</summary>
    public static void KeepPlayInStep(Button? next, int x)
    {
        if (next == null) return;
        if (x < 0) { if (next.interactable) next.interactable = false; }
        else if (!next.interactable) next.interactable = true;
    }

    /// <summary>A fighter button's index must be one the screen has a display and a description for.</summary>
    public static bool Offers(GameObject?[] objects, Sprite?[] descriptions, int n)
    {
        if (n >= 0 && n < objects.Length && n < descriptions.Length) return true;
        ChoiceData.Warn($"no fighter {n} on this screen ({objects.Length} displays, {descriptions.Length} descriptions); the pick is ignored");
        return false;
    }

    public static void ShowDescription(GameObject? holder, Sprite? picture)
    {
        if (holder?.GetComponent<Image>() is { } img) img.sprite = picture;
    }
}

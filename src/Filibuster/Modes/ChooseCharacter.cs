using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.State;

namespace Filibuster.Modes;

/// <summary>
/// The one-vs-one fighter screen: one fighter shows at a time, with its description; Play hands the pick on to the
/// opponent screen through "FighterChoose". The display objects are the manager object's children, by roster index.
/// </summary>
public sealed class ChooseCharacter : FighterChoice
{
    public string arcadeornormal = "";

    protected override string DisplaysName => "fighter displays";

    protected override void Start()
    {
        base.Start();
        arcadeornormal = FightRequest.Mode;
    }

    public override void PlayBtn()
    {
        if (x < 0) return;
        if (arcadeornormal != Values.Normal) return;
        FightRequest.NormalFighter = x;
        SceneManager.LoadScene(SceneNames.ChooseOponent);
    }

    public override void backBtn() => SceneManager.LoadScene(SceneNames.FirstScene);
}

/// <summary>
/// What the fighter and the opponent screens share: a hidden display of every fighter (the manager object's children,
/// by roster index) and its description, one shown at a time, and Play pressable only while a fighter is picked.
/// </summary>
public abstract class FighterChoice : Behaviour
{
    public GameObject?[] objects = [];
    public int x = -1;
    public Sprite?[] fighterDesc = [];
    public GameObject? choosefigherimage;
    public Button? nextBtn;

    /// <summary>What the displays are called in a log line about a missing one.</summary>
    protected abstract string DisplaysName { get; }

    /// <summary>A fighter this screen will not take, though it has one.</summary>
    protected virtual bool Refuses(int n) => false;

    protected override void Start()
    {
        x = -1;
        objects = Children(gameObject);
        if (nextBtn != null) nextBtn.interactable = false;
    }

    /// <summary>Play can be pressed only while a fighter is selected.</summary>
    protected override void Update()
    {
        if (nextBtn == null) return;
        if (x < 0) { if (nextBtn.interactable) nextBtn.interactable = false; }
        else if (!nextBtn.interactable) nextBtn.interactable = true;
    }

    public void ActivateFighter(int x)
    {
        if (Refuses(x) || !Offers(x)) return;
        if (this.x != -1) ChoiceData.Show(ChoiceData.At(objects, this.x, DisplaysName), false);
        this.x = x;
        ChoiceData.Show(objects[x], true);
        if (choosefigherimage?.GetComponent<Image>() is { } img) img.sprite = fighterDesc[x];
    }

    public abstract void PlayBtn();

    public abstract void backBtn();

    /// <summary>A fighter button's index must be one the screen has a display and a description for.</summary>
    bool Offers(int n)
    {
        if (n >= 0 && n < objects.Length && n < fighterDesc.Length) return true;
        ChoiceData.Warn($"no fighter {n} on this screen ({objects.Length} displays, {fighterDesc.Length} descriptions); the pick is ignored");
        return false;
    }

    static GameObject?[] Children(GameObject owner)
    {
        var t = owner.transform;
        var list = new GameObject?[t.childCount];
        for (var i = 0; i < list.Length; i++) list[i] = t.GetChild(i).gameObject;
        return list;
    }
}

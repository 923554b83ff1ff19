using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;

namespace Filibuster.Platform.UI;

/// <summary>How a button shows its state on its target graphic.</summary>
public enum Transition { None, ColorTint, SpriteSwap }

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>The tint of each button state, multiplied into the target graphic's colour.</summary>
public struct ColorBlock
{
    public Rgba normalColor;
    public Rgba highlightedColor;
    public Rgba pressedColor;
    public Rgba disabledColor;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Rgba.White,
        highlightedColor = new Rgba(245, 245, 245),
        pressedColor = new Rgba(200, 200, 200),
        disabledColor = new Rgba(200, 200, 200, 128),
    };
}

/// <summary>The sprites a button swaps in for its states; a state without one shows the image's own sprite.</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? disabledSprite;
}

/// <summary>
/// A clickable element: <see cref="onClick"/> runs when the pointer goes down and comes up on it while it is
/// interactable. It shows normal, highlighted (pointer over it), pressed (held and over it) and disabled states on
/// its target graphic (by default the graphic on its own object).
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool interactableFlag = true;
    Transition transitionMode = Transition.ColorTint;
    ColorBlock colorBlock = ColorBlock.defaultColorBlock;
    SpriteState sprites;
    Graphic? target;
    bool targetChosen;
    Graphic? styled;
    bool swappedSprite;

    public Button() => onClick = new UIEvent(this);

    public UIEvent onClick { get; }

    public bool interactable
    {
        get => interactableFlag;
        set { interactableFlag = value; Refresh(); }
    }

    public Transition transition { get => transitionMode; set { transitionMode = value; Refresh(); } }
    public ColorBlock colors { get => colorBlock; set { colorBlock = value; Refresh(); } }
    public SpriteState spriteState { get => sprites; set { sprites = value; Refresh(); } }

    /// <summary>The graphic that shows the state; the one on the button's own object unless set.</summary>
    public Graphic? targetGraphic
    {
        get
        {
            if (!targetChosen && (target == null || target.destroyed) && IsAttached && !destroyed) target = GetComponent<Graphic>();
            return target;
        }
        set { target = value; targetChosen = true; Refresh(); }
    }

    public Image? image => targetGraphic as Image;

    public bool isPointerInside { get; private set; }
    public bool isPointerDown { get; private set; }

    bool focusedFlag, keyDownFlag;

    /// <summary>Set by a screen's keyboard and pad focus: the button shows its highlighted look, as under the pointer.</summary>
    public bool isFocused
    {
        get => focusedFlag;
        set { if (focusedFlag == value) return; focusedFlag = value; Refresh(); }
    }

    /// <summary>Set while a key or pad button that pressed this button is held: it shows its pressed look.</summary>
    public bool isKeyDown
    {
        get => keyDownFlag;
        set { if (keyDownFlag == value) return; keyDownFlag = value; Refresh(); }
    }

    public SelectionState currentSelectionState
    {
        get
        {
            if (!interactableFlag) return SelectionState.Disabled;
            if (isPointerDown && isPointerInside || keyDownFlag) return SelectionState.Pressed;
            return isPointerInside || focusedFlag ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Clicks the button from code (keys, gamepad): as a pointer click, only while it is shown and interactable.</summary>
    public void Press()
    {
        if (!interactableFlag || !isActiveAndEnabled) return;
        onClick.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!interactableFlag) return;
        isPointerDown = true;
        Refresh();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        Refresh();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactableFlag) return;
        onClick.Invoke();
    }

    public void OnPointerEnter(PointerEventData eventData) { isPointerInside = true; Refresh(); }
    public void OnPointerExit(PointerEventData eventData) { isPointerInside = false; Refresh(); }

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        keyDownFlag = false;
        Refresh();
    }

    void Refresh()
    {
        if (!awakened || destroyed) return;
        var g = targetGraphic;
        if (styled != null && styled != g) Unstyle(styled);
        styled = g;
        if (g == null) return;
        var state = isActiveAndEnabled ? currentSelectionState : SelectionState.Normal;
        switch (transitionMode)
        {
            case Transition.ColorTint:
                g.tint = state switch
                {
                    SelectionState.Highlighted => colorBlock.highlightedColor,
                    SelectionState.Pressed => colorBlock.pressedColor,
                    SelectionState.Disabled => colorBlock.disabledColor,
                    _ => colorBlock.normalColor,
                };
                ClearSwap(g);
                break;
            case Transition.SpriteSwap:
                g.tint = Rgba.White;
                if (g is Image img)
                {
                    img.overrideSprite = state switch
                    {
                        SelectionState.Highlighted => sprites.highlightedSprite,
                        SelectionState.Pressed => sprites.pressedSprite,
                        SelectionState.Disabled => sprites.disabledSprite,
                        _ => null,
                    };
                    swappedSprite = true;
                }
                break;
            default:
                g.tint = Rgba.White;
                ClearSwap(g);
                break;
        }
    }

    void ClearSwap(Graphic g)
    {
        if (!swappedSprite) return;
        if (g is Image img) img.overrideSprite = null;
        swappedSprite = false;
    }

    void Unstyle(Graphic g)
    {
        g.tint = Rgba.White;
        ClearSwap(g);
    }

    internal override void OnRemoved()
    {
        if (styled != null && !styled.destroyed) Unstyle(styled);
        base.OnRemoved();
    }
}

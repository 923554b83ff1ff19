/*
 * Draws the four full-screen how-to-play pages, each as one sprite. TutorialScreen limits the
 * index and hands Make a drawing callback that paints the shared background, cards and page dots
 * through TutorialFrame, then lets one painter per page fill the two cards. Shapes drawn later
 * cover earlier ones, so that order matters. The painters lay out a row of controls by passing the
 * x returned by Key, Pad, Or or Plus into the next call. Those helpers take an absolute x but a y
 * measured down from the top of the cards.
 */
using System.Numerics;
using Filibuster.Platform.Rendering;
using static Filibuster.Platform.Rendering.Shapes;

namespace Filibuster.Content.Interface;

public static partial class UiSkin
{
    /// <summary>
    /// Sets the clamp in TutorialScreen, the "1 / 4" counter and the number of page dots. Raising
    /// it also needs a title in tutorialTitles and a case in the switch, or the new index would
    /// draw the BLOCK page.
    /// </summary>
    public const int TutorialScreenCount = 4;
    public static readonly Vector2 TutorialSize = new(1920, 1080);

    /// <summary>
    /// Indexed by the clamped page number, so it needs at least TutorialScreenCount entries in the
    /// same order as the switch cases.
    /// </summary>
    static readonly string[] tutorialTitles = ["MOVE AND JUMP", "ATTACK", "SPECIAL ATTACK", "BLOCK AND PAUSE"];

    /// <summary>
    /// The full-screen instruction screens, shown one after another (0..3): moving and jumping, the attack, the special
    /// attack and its recharge, blocking and pausing. Each shows the on-screen controls and the keyboard and gamepad
    /// ones, and ends with "Click or press Enter to continue".
    /// </summary>
    public static Sprite TutorialScreen(int index)
    {
        // An index outside the range still yields a page: -1 becomes 0 and 7 becomes 3. This keeps
        // the title lookup in bounds.
        var i = Math.Clamp(index, 0, TutorialScreenCount - 1);
        // The warning is skipped when there is no current engine; the page is returned either way.
        if (i != index) Filibuster.Platform.Core.Engine.Current?.Log.Write(Filibuster.Platform.Device.LogLevel.Warning, $"tutorial: no screen {index}; showing {i}");
        // The name is built from the clamped index and counts from one, so 3 and 7 both give
        // ui_tutorial_4.
        return Make($"ui_tutorial_{i + 1}", TutorialSize, r =>
        {
            // Goes first because the cards are filled with paper and would hide a page's pictures
            // and labels if drawn after them.
            TutorialFrame(r, i);
            switch (i)
            {
                case 0: TutorialMove(r); break;
                case 1: TutorialAttack(r); break;
                case 2: TutorialSpecial(r); break;
                default: TutorialBlock(r); break;
            }
        });
    }

    /// <summary>
    /// The cards run from y 250 to 890, which leaves room for the title above and for the dots at y
    /// 930 below.
    /// </summary>
    const float CardTop = 250f;
    const float CardHeight = 640f;
    /// <summary>
    /// With a width of 810 the cards span x 110 to 920 and 1000 to 1810, so both outer margins are
    /// 110 on the 1920-wide page.
    /// </summary>
    static readonly Vector2 LeftCard = new(110, CardTop);
    static readonly Vector2 RightCard = new(1000, CardTop);
    const float CardWidth = 810f;

    static void TutorialFrame(SpriteRecipe r, int i)
    {
        var s = TutorialSize;
        r.Rect(V(0, 0), s, Paint.Radial(V(960, 420), 1300, InkSoft, Ink, Rgba.Hex("#0c1124")));
        for (var k = 0; k < 40; k++)
        {
            // The multiplications and remainders scatter the stars without a random source, so the
            // pattern is the same each time. The k % 3 term spreads them over three bands starting
            // at y 20, 350 and 680; k = 1 lands at (451, 407).
            var x = (k * 431 % 1880) + 20f;
            var y = (k * 257 % 200) + 20f + (k % 3) * 330;
            r.Polygon(StarPoints(V(x, y), 10, 4, 5), Paper.WithAlpha(0.06f));
        }
        r.RoundRect(V(30, 30), s - V(60, 60), CornerRadius, null, Gold.WithAlpha(0.6f), 4);
        r.Text("HOW TO PLAY", V(110, 110), 40, Gold, TextAlign.Left, true);
        r.Text($"{i + 1} / {TutorialScreenCount}", V(1810, 110), 40, Gold, TextAlign.Right, true);
        Title(r, tutorialTitles[i], V(960, 200), 96, Paper);
        Card(r, LeftCard, "ON SCREEN");
        Card(r, RightCard, "KEYBOARD  \u2022  GAMEPAD");
        // page dots and the prompt
        for (var k = 0; k < TutorialScreenCount; k++)
            r.Circle(V(960 - 60 + k * 40, 930), 10, k == i ? Gold : Paper.WithAlpha(0.3f));
        r.Text("Click or press Enter to continue", V(960, 1010), 50, Gold, TextAlign.Center, true, Ink, 6);
    }

    static void Card(SpriteRecipe r, Vector2 at, string heading)
    {
        r.RoundRect(at + V(0, 10), V(CardWidth, CardHeight), CornerRadius, new Paint { Color = Rgba.Black.WithAlpha(0.4f), Blur = 12 });
        r.RoundRect(at, V(CardWidth, CardHeight), CornerRadius, Paint.Linear(at, at + V(0, CardHeight), Paper, PaperShade), Ink, Outline);
        // The heading pill starts 26 above the card and is 56 tall, so it straddles the top edge.
        // It is centred by going back 230, half its width of 460.
        r.RoundRect(at + V(CardWidth / 2 - 230, -26), V(460, 56), 28, Paint.Linear(at, at + V(0, 30), Gold.Shade(0.2f), GoldDeep), Ink, 4);
        r.Text(heading, at + V(CardWidth / 2, 12), Fit(heading, 420, 32), Ink, TextAlign.Center, true);
    }

    /// <summary>
    /// Draws another sprite's recipe centred on a point. The translation uses the scaled size: a
    /// 100×100 sprite at scale 2 centred on (500, 300) starts at (400, 200). Save and Restore keep
    /// the move and scale from affecting what is drawn next.
    /// </summary>
    static void Picture(SpriteRecipe r, Sprite s, Vector2 center, float scale)
    {
        r.Save();
        r.Translate(center.X - s.size.X * scale / 2, center.Y - s.size.Y * scale / 2);
        r.Scale(scale, scale);
        r.Include(s.Recipe);
        r.Restore();
    }

    /// <summary>
    /// Centred on the given card, with 30 kept free on each side by fitting the text to 750.
    /// </summary>
    static void Caption(SpriteRecipe r, Vector2 cardAt, float y, string text, bool bold = false) =>
        r.Text(text, cardAt + V(CardWidth / 2, y), Fit(text, CardWidth - 60, 38), Ink, TextAlign.Center, bold);

    /// <summary>
    /// Tied to the right card; its inset of 44 matches the x0 the page painters start their rows
    /// from.
    /// </summary>
    static void ActionLabel(SpriteRecipe r, float y, string text) =>
        r.Text(text, RightCard + V(44, y), 36, RedDeep, TextAlign.Left, true);

    static void SmallLabel(SpriteRecipe r, float x, float y, string text) =>
        r.Text(text, V(x, CardTop + y), 30, InkSoft, TextAlign.Left, true);

    /// <summary>A keyboard key cap; "LEFT", "RIGHT" and "UP" draw arrows. Returns the x after it.</summary>
    static float Key(SpriteRecipe r, float x, float y, string label)
    {
        // Turns the card-relative y into a page position; x is already absolute.
        y += CardTop;
        var arrow = label is "LEFT" or "RIGHT" or "UP";
        // Caps are at least 84 wide, so single letters line up; longer labels get 22 of padding on
        // each side.
        var w = arrow ? 84f : MathF.Max(84f, TextWidth(label, 36) + 44);
        // Drawn first and 8 lower, so only its bottom strip shows under the white face as the
        // key's lip.
        r.RoundRect(V(x, y + 8), V(w, 78), 12, Ink);
        r.RoundRect(V(x, y), V(w, 78), 12, Paint.Linear(V(x, y), V(x, y + 78), Rgba.White, Rgba.Hex("#dcdcd6")), Ink, 4);
        var c = V(x + w / 2, y + 39);
        if (arrow)
        {
            var pts = label switch
            {
                "LEFT" => new[] { c + V(-20, 0), c + V(10, -18), c + V(10, 18) },
                "RIGHT" => new[] { c + V(20, 0), c + V(-10, -18), c + V(-10, 18) },
                _ => new[] { c + V(0, -20), c + V(18, 10), c + V(-18, 10) },
            };
            r.Polygon(pts, Ink, Ink, 4);
        }
        else r.Text(label, c + V(0, 13), 36, Ink, TextAlign.Center, true);
        // Adds a gap of 16: an 84-wide cap at x 1044 returns 1144.
        return x + w + 16;
    }

    /// <summary>A gamepad control: a round face button with its letter, or a pill for the others. Returns the x after it.</summary>
    static float Pad(SpriteRecipe r, float x, float y, string label)
    {
        y += CardTop;
        // Null marks a label that is not a face button and sends it to the pill below. The cast
        // gives the switch a nullable type.
        var face = label switch { "A" => Health.Shade(-0.1f), "X" => Blue, "Y" => Gold, "B" => Red, _ => (Rgba?)null };
        if (face is { } f)
        {
            var c = V(x + 40, y + 40);
            r.Circle(c + V(0, 5), 38, Rgba.Black.WithAlpha(0.5f));
            r.Circle(c, 38, Rgba.Hex("#2a2f3e"), Ink, 4);
            r.Text(label, c + V(0, 14), 42, f, TextAlign.Center, true);
            // The disc takes a slot of 80 plus the same gap of 16 that follows keys and pills.
            return x + 96;
        }
        var w = TextWidth(label, 30) + 48;
        r.RoundRect(V(x, y + 6 + 5), V(w, 68), 34, Rgba.Black.WithAlpha(0.5f));
        // Starting 6 down with a height of 68, the pill is centred at y + 40, level with the face
        // button discs.
        r.RoundRect(V(x, y + 6), V(w, 68), 34, Rgba.Hex("#2a2f3e"), Ink, 4);
        r.Text(label, V(x + w / 2, y + 52), 30, Paper, TextAlign.Center, true);
        return x + w + 16;
    }

    static float Or(SpriteRecipe r, float x, float y)
    {
        y += CardTop;
        r.Text("or", V(x + 4, y + 52), 32, InkSoft, TextAlign.Left, false);
        return x + 52;
    }

    static float Plus(SpriteRecipe r, float x, float y)
    {
        y += CardTop;
        r.Text("+", V(x + 4, y + 54), 40, InkSoft, TextAlign.Left, true);
        return x + 40;
    }

    static void TutorialMove(SpriteRecipe r)
    {
        var c = LeftCard + V(CardWidth / 2, 290);
        Picture(r, StickPad, c, 1f);
        // The knob is drawn off centre, up and to the right, so the stick looks pushed.
        Picture(r, StickKnob, c + V(70, -40), 1f);
        // walking arrows and a jump arrow
        r.Polygon([c + V(-250, 0), c + V(-200, -36), c + V(-200, 36)], Blue, Ink, 4);
        r.Polygon([c + V(250, 0), c + V(200, -36), c + V(200, 36)], Blue, Ink, 4);
        r.Polygon([c + V(0, -230), c + V(-36, -180), c + V(36, -180)], Red, Ink, 4);
        r.Text("WALK", c + V(-226, 80), 30, Blue, TextAlign.Center, true);
        r.Text("WALK", c + V(226, 80), 30, Blue, TextAlign.Center, true);
        r.Text("JUMP", c + V(110, -196), 30, RedDeep, TextAlign.Center, true);
        Caption(r, LeftCard, 540, "Drag the stick left or right to walk.", true);
        Caption(r, LeftCard, 592, "Push it up to jump.");

        var x0 = RightCard.X + 44;
        ActionLabel(r, 90, "WALK");
        // With 84-wide caps the row starts at 1044, D follows at 1144, "or" at 1244, LEFT at 1296
        // and RIGHT at 1396. The last result is dropped because nothing follows it.
        var x = Key(r, x0, 120, "A");
        x = Key(r, x, 120, "D");
        x = Or(r, x, 120);
        x = Key(r, x, 120, "LEFT");
        Key(r, x, 120, "RIGHT");
        // Text is placed 54 below the pads' y of 208 so that it lines up with their labels; the
        // other pages keep the same difference.
        SmallLabel(r, x0, 262, "Gamepad:");
        x = Pad(r, x0 + 150, 208, "LEFT STICK");
        x = Or(r, x, 208);
        Pad(r, x, 208, "D-PAD");

        ActionLabel(r, 380, "JUMP");
        x = Key(r, x0, 410, "W");
        x = Or(r, x, 410);
        x = Key(r, x, 410, "UP");
        x = Or(r, x, 410);
        Key(r, x, 410, "SPACE");
        SmallLabel(r, x0, 552, "Gamepad:");
        Pad(r, x0 + 150, 498, "A");
    }

    static void TutorialAttack(SpriteRecipe r)
    {
        var c = LeftCard + V(CardWidth / 2, 280);
        r.Circle(c, 190, Gold.WithAlpha(0.25f));
        Picture(r, AttackButton, c, 2f);
        Caption(r, LeftCard, 540, "Tap the attack button to strike.", true);
        Caption(r, LeftCard, 592, "Every hit lowers the other side's bar.");

        var x0 = RightCard.X + 44;
        ActionLabel(r, 120, "ATTACK");
        Key(r, x0, 150, "J");
        SmallLabel(r, x0, 322, "Gamepad:");
        Pad(r, x0 + 150, 268, "X");
        r.Text("Close in first: a swing", RightCard + V(CardWidth / 2, 470), 36, InkSoft, TextAlign.Center, false);
        r.Text("at thin air wins no votes.", RightCard + V(CardWidth / 2, 520), 36, InkSoft, TextAlign.Center, false);
    }

    static void TutorialSpecial(SpriteRecipe r)
    {
        var c = LeftCard + V(CardWidth / 2, 170);
        Picture(r, SpecialButton, c, 1.6f);
        r.Polygon(StarPoints(c + V(0, -6), 46, 20, 5), Gold.Shade(0.3f), Ink, 4);
        // the bar: recharging, then ready
        var barAt = LeftCard + V((CardWidth - SpecialBarSize.X) / 2, 320);
        r.Text("RECHARGING...", barAt + V(0, -12), 30, InkSoft, TextAlign.Left, true);
        Picture(r, SpecialBarFrame, barAt + SpecialBarSize / 2, 1f);
        // Picture scales both axes equally about a centre, so the partial fill is placed by hand.
        // Moving to the fill's top left corner and then scaling only x to 0.45 keeps the left end
        // in place and shows the bar 45% full.
        r.Save();
        r.Translate(barAt.X + SpecialFillOffset.X, barAt.Y + SpecialFillOffset.Y);
        r.Scale(0.45f, 1f);
        r.Include(SpecialBarRecharge.Recipe);
        r.Restore();
        var readyAt = barAt + V(0, 120);
        r.Text("READY!", readyAt + V(0, -12), 30, GoldDeep.Shade(-0.2f), TextAlign.Left, true);
        Picture(r, SpecialBarFrame, readyAt + SpecialBarSize / 2, 1f);
        // Picture expects a centre, so half the fill's size is added to its top left offset inside
        // the frame.
        Picture(r, SpecialBarFill, readyAt + SpecialFillOffset + SpecialFillSize / 2, 1f);
        Caption(r, LeftCard, 540, "Fire your special with its button.", true);
        Caption(r, LeftCard, 592, "Then wait: the bar has to fill up again.");

        var x0 = RightCard.X + 44;
        ActionLabel(r, 120, "SPECIAL");
        Key(r, x0, 150, "K");
        SmallLabel(r, x0, 322, "Gamepad:");
        Pad(r, x0 + 150, 268, "Y");
        r.Text("Each candidate has a special", RightCard + V(CardWidth / 2, 470), 36, InkSoft, TextAlign.Center, false);
        r.Text("of their own: find out which.", RightCard + V(CardWidth / 2, 520), 36, InkSoft, TextAlign.Center, false);
    }

    static void TutorialBlock(SpriteRecipe r)
    {
        var c = LeftCard + V(CardWidth / 2 - 170, 250);
        Picture(r, BlockButton, c, 1.8f);
        r.Text("HOLD TO BLOCK", c + V(0, 190), 32, BlueDeep, TextAlign.Center, true);
        var p = LeftCard + V(CardWidth / 2 + 190, 250);
        Picture(r, PauseIcon, p, 2.2f);
        r.Text("PAUSE", p + V(0, 190), 32, BlueDeep, TextAlign.Center, true);
        Caption(r, LeftCard, 540, "Hold block to shrug off hits.", true);
        Caption(r, LeftCard, 592, "The pause button stops the clock.");

        var x0 = RightCard.X + 44;
        ActionLabel(r, 70, "BLOCK (HOLD)");
        var x = Key(r, x0, 96, "L");
        // The extra 20 widens the gap after the key from 16 to 36.
        x = Or(r, x + 20, 96);
        x = Pad(r, x, 96, "RIGHT SHOULDER");
        ActionLabel(r, 260, "PAUSE");
        x = Key(r, x0, 286, "ESC");
        x = Or(r, x, 286);
        x = Key(r, x, 286, "P");
        x = Or(r, x + 20, 286);
        Pad(r, x, 286, "START");
        ActionLabel(r, 450, "FULL SCREEN");
        x = Key(r, x0, 476, "F11");
        x = Or(r, x, 476);
        x = Key(r, x, 476, "ALT");
        // Plus joins ALT and ENTER as one combination, whereas Or separates alternatives: F11
        // alone, or ALT with ENTER.
        x = Plus(r, x, 476);
        Key(r, x, 476, "ENTER");
    }
}

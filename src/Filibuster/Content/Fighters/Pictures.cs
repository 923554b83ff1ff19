/*
 * Builds a fighter's still pictures as sprite recipes: portrait, special badge, description card
 * and podium. Each public builder takes a roster index, reads Roster or Looks for it and draws
 * back to front, so later shapes cover earlier ones. Portrait poses the rig and hands it to
 * DrawRig, which solves the bones and passes each visible part to DrawPart. Description embeds the
 * portrait's recipe and clips it to the portrait's square.
 */
using System.Numerics;
using Filibuster.Platform.Rendering;
using Filibuster.State;

namespace Filibuster.Content.Fighters;

/// <summary>Pictures composed from the puppet's own parts: portraits, special badges, description cards.</summary>
static class Pictures
{
    /// <summary>Draws the rig's parts into a recipe: the rig's origin at <paramref name="origin"/> pixels, <paramref name="pxPerUnit"/> pixels a unit.</summary>
    public static void DrawRig(SpriteRecipe r, Rig rig, ReadOnlySpan<float> pose, Vector2 origin, float pxPerUnit, Func<string, bool>? include = null)
    {
        // Both arrays are indexed by bone, not by draw position; Solve fills them, so it must run
        // before the loop.
        var world = new Matrix3x2[rig.Bones.Count];
        var visible = new bool[rig.Bones.Count];
        rig.Solve(pose, world, visible);
        foreach (var i in rig.DrawOrder)
        {
            var bone = rig.Bones[i];
            // A null include lets every bone name through.
            if (bone.sprite == null || !visible[i] || include != null && !include(bone.name)) continue;
            DrawPart(r, bone.sprite, world[i], origin, pxPerUnit);
        }
    }

    public static void DrawPart(SpriteRecipe r, Sprite part, Matrix3x2 m, Vector2 origin, float pxPerUnit)
    {
        // The rig has y up and the recipe y down, so the angle and the vertical offset are both
        // negated below. The scales are axis lengths and hence never negative, so the matrix may
        // hold rotation and stretch but no mirroring.
        var angle = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        var sx = new Vector2(m.M11, m.M12).Length();
        var sy = new Vector2(m.M21, m.M22).Length();
        // Converts the part's own pixels to the target scale: a part at 100 pixels a unit drawn at
        // 250 gives 2.5.
        var k = pxPerUnit / part.pixelsPerUnit;
        r.Save();
        // With origin (100, 300), 250 pixels a unit and a bone at (0.2, 0.6), the joint lands at
        // (150, 150).
        r.Translate(origin.X + m.M31 * pxPerUnit, origin.Y - m.M32 * pxPerUnit);
        r.Rotate(-angle);
        r.Scale(sx * k, sy * k);
        // The last transform acts on the part first: it moves the pivot, a fraction of the size,
        // to zero, so the part turns and scales about its joint.
        r.Translate(-part.pivot.X * part.size.X, -part.pivot.Y * part.size.Y);
        r.Include(part.Recipe);
        r.Restore();
    }

    static float[] GuardPose(Rig rig)
    {
        var p = new float[rig.ChannelCount];
        // A channel the rig lacks is skipped; channels not named here stay 0.
        void Set(string ch, float v) { var i = rig.ChannelIndex(ch); if (i >= 0) p[i] = v; }
        Set("armF.rot", -20f); Set("foreF.rot", -40f); Set("armB.rot", -10f); Set("foreB.rot", -30f); Set("head.rot", -3f);
        return p;
    }

    public static Sprite Portrait(int index)
    {
        var info = Roster.Get(index);
        var look = Looks.Get(index);
        var rig = FighterContent.Rig(index);
        var b = FighterBody.For(look.build);
        const float S = 256f;
        var r = new SpriteRecipe();
        var c = new Vector2(S / 2f, S / 2f);
        var g = look.group;
        r.Circle(c, S * 0.48f, Paint.Radial(c - new Vector2(S * 0.12f, S * 0.14f), S * 0.6f, g.Shade(0.35f), g, Looks.GroupDeep(index)), Looks.GroupDeep(index).Shade(-0.3f), 5f);
        r.Circle(c, S * 0.4f, null, Rgba.White.WithAlpha((byte)60), 3f);
        // Head and shoulders: the neck base lands a little below the centre.
        var ppu = 250f;
        var neckWorld = b.hipHeight + b.torso;
        var headTop = b.neck + b.headRy * 2f + (look.accessory is Accessory.TopHat ? 0.35f : 0.1f);
        // Caps the scale at 250 and shrinks tall heads: a headTop of 0.8 gives 189.44 / 1.0, about
        // 189 pixels a unit.
        var scale = Math.Min(ppu, S * 0.74f / (headTop + 0.2f));
        // Adding the full height puts the top of the head space at 11% of the picture, about y 28,
        // at any scale.
        var origin = new Vector2(S / 2f + 0.04f * scale, S * 0.11f + (neckWorld + headTop) * scale);
        DrawRig(r, rig, GuardPose(rig), origin, scale, n => n is "torso" or "head" or "armB" or "armF" or "case");
        // A name ribbon across the bottom hides where the bust ends.
        var deep = Looks.GroupDeep(index);
        // The lower curve dips to 1.02 of S, about y 261 in a 256 picture, so a recipe that
        // includes this one has to clip it.
        var ribbon = new PathShape().MoveTo(S * 0.04f, S * 0.8f).QuadTo(S * 0.5f, S * 0.9f, S * 0.96f, S * 0.8f).LineTo(S * 0.96f, S * 0.97f).QuadTo(S * 0.5f, S * 1.07f, S * 0.04f, S * 0.97f).Close();
        // Carrow, the Republican screen's extra pick, wears black and gold: a black ribbon, so his gold name stands out
        // on the gold badge.
        var blackAndGold = index == Roster.CampaignOnlyIndex;
        var ribbonPaint = blackAndGold
            ? Paint.Linear(new Vector2(0, S * 0.8f), new Vector2(0, S), Rgba.Hex("#2a2622"), Rgba.Hex("#0c0b0a"))
            : Paint.Linear(new Vector2(0, S * 0.8f), new Vector2(0, S), g.Shade(0.1f), deep);
        r.Path(ribbon, ribbonPaint, blackAndGold ? look.group : deep.Shade(-0.35f), 3f);
        r.Text(info.identifier.ToUpperInvariant(), new Vector2(S / 2f, S * 0.955f), 26f, blackAndGold ? look.group : Rgba.White, TextAlign.Center, bold: true);
        return new Sprite(info.identifier, new Vector2(S, S), r) { RasterScale = 1f };
    }

    public static Sprite SpecialIcon(int index)
    {
        var info = Roster.Get(index);
        var look = Looks.Get(index);
        const float S = 160f;
        var r = new SpriteRecipe();
        var c = new Vector2(S / 2f, S / 2f);
        var g = look.group;
        r.Circle(c + new Vector2(0, 4), S * 0.46f, new Paint { Color = Rgba.Black.WithAlpha((byte)90), Blur = 5f });
        r.Circle(c, S * 0.46f, Paint.Radial(c - new Vector2(S * 0.15f, S * 0.18f), S * 0.62f, Rgba.White, g.Shade(0.55f), g.Shade(0.15f)), g.Shade(-0.45f), 6f);
        r.Circle(c, S * 0.37f, null, g.Shade(-0.2f).WithAlpha((byte)120), 3f);
        Sprite pic;
        float rotate = 0f;
        // The order decides: held weapon, then pistol, then projectile. The null-forgiving marks
        // rely on Props returning a sprite for these kinds.
        if (info.special == SpecialKind.Held) { pic = Props.HeldWeaponSprite(info)!; rotate = -40f; }
        else if (info.shoots) { pic = Props.PistolSprite(info)!; rotate = 90f + 25f; }
        else pic = Props.Projectile(index);
        var fit = S * 0.62f / MathF.Max(pic.size.X, pic.size.Y);
        // A held weapon is fitted by height alone, to 124.8 pixels inside a badge about 147
        // across.
        if (info.special == SpecialKind.Held) fit = S * 0.78f / pic.size.Y;
        if (info.shoots) fit = S * 0.7f / MathF.Max(pic.size.X, pic.size.Y);
        r.Save();
        r.Translate(c.X, c.Y);
        r.Rotate(rotate);
        r.Scale(fit, fit);
        // Centres the picture on its middle, not its pivot, so the turn keeps it in the badge.
        r.Translate(-pic.size.X / 2f, -pic.size.Y / 2f);
        r.Include(pic.Recipe);
        r.Restore();
        return new Sprite($"{info.identifier}Special", new Vector2(S, S), r) { RasterScale = 1f };
    }

    public static Sprite Description(int index)
    {
        var info = Roster.Get(index);
        var look = Looks.Get(index);
        const float W = 900f, H = 380f;
        var r = new SpriteRecipe();
        var g = look.group;
        r.RoundRect(new Vector2(6, 10), new Vector2(W - 12, H - 14), 28f, new Paint { Color = Rgba.Black.WithAlpha((byte)110), Blur = 6f });
        r.RoundRect(new Vector2(4, 4), new Vector2(W - 12, H - 14), 28f, Paint.Linear(new Vector2(0, 0), new Vector2(0, H), new Rgba(252, 250, 244), new Rgba(232, 228, 218)), g.Shade(-0.3f), 5f);
        r.RoundRect(new Vector2(4, 4), new Vector2(W - 12, 26f), 14f, g);
        var portrait = FighterContent.Portrait(index);
        // Cut at the portrait's own square, as its own picture is: the bust and the ribbon run on below it.
        r.Save(); r.Translate(26, 58); r.Scale(1.1f, 1.1f); r.ClipRect(Vector2.Zero, portrait.size); r.Include(portrait.Recipe); r.Restore();
        var ink = new Rgba(36, 34, 44);
        r.Text(info.identifier.ToUpperInvariant(), new Vector2(330, 108), 64f, ink, TextAlign.Left, bold: true);
        // The campaign-only test comes first, so that fighter's roster group does not choose the
        // label.
        var groupLabel = info.campaignOnly ? "Republican campaign pick" : info.group == Roster.Extra ? "Independent" : info.group + " campaign";
        // The width is estimated at 17.5 pixels a letter, not measured: "Independent" gives 212.5.
        r.RoundRect(new Vector2(330, 128), new Vector2(20f + groupLabel.Length * 17.5f, 40f), 20f, g);
        // Light group colours get dark text. Gold sums to 226 + 180 + 60 = 466 and takes white.
        r.Text(groupLabel, new Vector2(345, 157), 26f, look.group.R + look.group.G + look.group.B > 500 ? ink : Rgba.White, TextAlign.Left, bold: true);
        r.Text(SpecialTitle(info), new Vector2(330, 214), 30f, g.Shade(-0.35f), TextAlign.Left, bold: true);
        var y = 256f;
        // Baselines run 256, 292, 328, 364; a fifth line would fall at 400, below the 380-pixel
        // card.
        foreach (var line in Wrap(FighterContent.SpecialText(index), 40))
        {
            r.Text(line, new Vector2(330, y), 27f, ink, TextAlign.Left);
            y += 36f;
        }
        return new Sprite($"{info.identifier}Description", new Vector2(W, H), r) { RasterScale = 1f };
    }

    /// <summary>
    /// Kinds not named here count as throws, so a new shooting kind needs its own case.
    /// </summary>
    static string SpecialTitle(FighterInfo info) => info.special switch
    {
        SpecialKind.Held => "Special: close swing",
        SpecialKind.Pistol or SpecialKind.PistolFlash => "Special: toy pistol",
        _ => "Special: throw",
    };

    static IEnumerable<string> Wrap(string text, int width)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            // The 1 counts the joining space: 35 letters plus a 4-letter word make 40 and fit, a
            // 5-letter word starts a new line. A word longer than width stays whole on its own
            // line, and empty text yields no lines.
            if (line.Length > 0 && line.Length + 1 + word.Length > width) { yield return line; line = word; }
            else line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) yield return line;
    }

    public static Sprite Podium(int index)
    {
        var look = Looks.Get(index);
        var g = look.group;
        const float W = 300f, H = 120f;
        var r = new SpriteRecipe();
        r.Ellipse(new Vector2(W / 2f, 26f), new Vector2(140f, 22f), Paint.Radial(new Vector2(W / 2f - 30, 20f), 150f, g.Shade(0.45f), g.Shade(0.1f)), g.Shade(-0.45f), 3f);
        // Drawn after the top ellipse to cover its front edge; both span x 10 to 290, so change
        // them together.
        r.Path(new PathShape().MoveTo(10, 26).LineTo(28, H - 8).QuadTo(W / 2f, H + 8, W - 28, H - 8).LineTo(W - 10, 26).QuadTo(W / 2f, 56, 10, 26).Close(),
            Paint.Linear(new Vector2(0, 0), new Vector2(W, 0), g.Shade(-0.1f), g.Shade(0.15f), g.Shade(-0.45f)), g.Shade(-0.55f), 3f);
        r.Path(new PathShape().MoveTo(20, 66).QuadTo(W / 2f, 96, W - 20, 66), null, Rgba.White.WithAlpha((byte)140), 5f);
        r.Polygon(Shapes.StarPoints(new Vector2(W / 2f, 86f), 16f, 7f, 5), Rgba.White, g.Shade(-0.4f), 2f);
        // The pivot is the centre of the top ellipse, at y 26, so placing the sprite at a point
        // puts the standing surface there.
        return new Sprite($"{look.identifier}Podium", new Vector2(W, H), r, new Vector2(0.5f, 26f / H)) { RasterScale = 1.5f };
    }
}

using System.Numerics;
using Filibuster.Platform.Rendering;
using Filibuster.State;

namespace Filibuster.Content.Fighters;

/// <summary>
/// The fighter's skeleton. The root is the object's origin at the soles; the fighter faces left.
/// Bones: body (hips, no picture) → torso → head, armF/foreF/handF, armB/foreB/handB; body → legF/shinF/footF, legB/shinB/footB;
/// handF carries "weapon" (held weapon), "pistol" and "prop" (the thrown prop before release), all hidden at rest;
/// handB carries "case" (a briefcase, for the one fighter who has one).
/// </summary>
public static class FighterRig
{
    public const string Fist = "fist", Leg = "leg", Hand = "hand", PistolHead = "PistolHeadPosition", PositionCheck = "positionCheck", WeaponTip = "wep";

    /// <summary>Draw orders of the parts, relative to the renderer's sorting order.</summary>
    public const int PartOrders = 20;

    static Vector2 V(float x, float y) => new(x, y);

    public static Rig Build(int index)
    {
        var look = Looks.Get(index);
        var info = Roster.Get(index);
        var b = FighterBody.For(look.build);
        return Assemble(look, info, b);
    }

    static Rig Assemble(Look look, FighterInfo info, FighterBody b)
    {
        var rig = new Rig(look.identifier);
        rig.AddBone("body", null, V(0, b.hipHeight));
        rig.AddBone("torso", "body", V(0, 0), FighterPainter.Torso(look, b), 10);
        rig.AddBone("head", "torso", b.neckBase, HeadPainter.Head(look, b), 12);

        rig.AddBone("armB", "torso", b.shoulderBack, FighterPainter.UpperArm(look, b, true), 2);
        rig.AddBone("foreB", "armB", V(0, -b.upperArm), FighterPainter.ForeArm(look, b, true), 1);
        rig.AddBone("handB", "foreB", V(0, -b.foreArm), FighterPainter.Hand(look, b, true), 0);

        rig.AddBone("legB", "body", b.hipBack, FighterPainter.Thigh(look, b, true), 4);
        rig.AddBone("shinB", "legB", V(0, -b.thigh), FighterPainter.Shin(look, b, true), 3);
        rig.AddBone("footB", "shinB", V(0, -b.shin), FighterPainter.Foot(look, b, true), 5);

        rig.AddBone("legF", "body", b.hipFront, FighterPainter.Thigh(look, b, false), 7);
        rig.AddBone("shinF", "legF", V(0, -b.thigh), FighterPainter.Shin(look, b, false), 6);
        rig.AddBone("footF", "shinF", V(0, -b.shin), FighterPainter.Foot(look, b, false), 8);

        rig.AddBone("armF", "torso", b.shoulderFront, FighterPainter.UpperArm(look, b, false), 16);
        rig.AddBone("foreF", "armF", V(0, -b.upperArm), FighterPainter.ForeArm(look, b, false), 17);
        rig.AddBone("handF", "foreF", V(0, -b.foreArm), FighterPainter.Hand(look, b, false), 19);

        var grip = V(0, -b.fistReach);
        // Held items sit in the fist; the fist is drawn over their grip.
        var weapon = rig.AddBone("weapon", "handF", grip, Props.HeldWeaponSprite(info), 18, 90f);
        weapon.hiddenAtRest = true;
        var pistol = rig.AddBone("pistol", "handF", grip + V(0.0f, 0.0f), Props.PistolSprite(info), 18);
        pistol.hiddenAtRest = true;
        var prop = rig.AddBone("prop", "handF", grip, Props.InHandSprite(info), 20);
        prop.hiddenAtRest = true;
        if (look.accessory == Accessory.Briefcase)
            rig.AddBone("case", "handB", V(0, -b.fistReach), Props.Briefcase(look), 1);

        rig.AddMarker(Fist, "handF", grip + V(-b.fistRadius * 0.3f, -b.fistRadius * 0.3f));
        rig.AddMarker(Hand, "handF", grip);
        rig.AddMarker(PistolHead, "pistol", Props.PistolMuzzle(info));
        rig.AddMarker(Leg, "footF", V(-0.17f, -b.ankle + 0.03f));
        rig.AddMarker(PositionCheck, "body", V(0, 0));
        rig.AddMarker(WeaponTip, "weapon", Props.HeldWeaponTip(info));
        return rig;
    }
}

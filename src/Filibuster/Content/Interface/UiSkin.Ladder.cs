using System.Globalization;
using System.Numerics;
using Filibuster.Platform.Rendering;
using static Filibuster.Platform.Rendering.Shapes;

namespace Filibuster.Content.Interface;

/// <summary>The campaign ladder's own pictures: the backdrop, the road between the fights and the markers along it.</summary>
public static partial class UiSkin
{
    /// <summary>
    /// Where the seven fights of the ladder stand on the 1920×1080 screen (centres, from the lower-left corner): a road
    /// that climbs from the first fight at the lower left to the final at the upper right.
    /// </summary>
    public static readonly Vector2[] LadderStations =
    [
        new(600, 360), new(795, 420), new(990, 392), new(1185, 500), new(1380, 472), new(1575, 580), new(1770, 640),
    ];

    public const float LadderPortraitSize = 170f;
    public static readonly Vector2 LadderPointerSize = new(150, 110);
    public static readonly Vector2 LadderBadgeSize = new(64, 64);
    /// <summary>The final's badge is a wider gold pill that says so.</summary>
    public static readonly Vector2 LadderFinalBadgeSize = new(124, 58);
    public static readonly Vector2 LadderHaloSize = new(300, 300);

    /// <summary>The screen behind the ladder: the party's colour deepening to ink, light falling from the top right.</summary>
    public static Sprite LadderBackdrop(UiParty party) => Make($"ui_ladder_backdrop_{Lower(party)}", V(1920, 1080), r =>
    {
        var main = PartyColor(party);
        var deep = party == UiParty.Republican ? RedDeep : BlueDeep;
        r.Rect(V(0, 0), V(1920, 1080), Paint.Linear(V(0, 0), V(0, 1080), deep.Shade(-0.15f), Ink, Ink.Shade(-0.35f)));
        for (var i = 0; i < 14; i++)
        {
            r.Save(); r.Translate(1780, -60); r.Rotate(40 + i * 7.5f);
            r.Polygon([V(0, 0), V(-70, 1900), V(70, 1900)], Paper.WithAlpha(i % 2 == 0 ? 0.05f : 0.025f));
            r.Restore();
        }
        r.Circle(V(1780, -60), 520, Paint.Radial(V(1780, -60), 520, main.WithAlpha(0.35f), main.WithAlpha(0f)));
        // bunting across the top
        for (var i = 0; i < 26; i++)
        {
            var x = 40 + i * 76f;
            var sag = 30 * MathF.Sin(i / 25f * MathF.PI);
            Rgba flag = (i % 3) switch { 0 => Red, 1 => Paper, _ => Blue };
            r.Polygon([V(x, 12 + sag), V(x + 60, 12 + sag), V(x + 30, 62 + sag)], flag.WithAlpha(0.75f), Ink.WithAlpha(0.6f), 2);
        }
        r.Path(new PathShape().MoveTo(0, 12).QuadTo(960, 72, 1920, 12), null, Ink.WithAlpha(0.7f), 4);
        // a faint emblem behind the candidate
        r.Circle(V(250, 560), 230, main.WithAlpha(0.12f));
        // the stage floor
        r.Rect(V(0, 900), V(1920, 180), Paint.Linear(V(0, 900), V(0, 1080), Ink.WithAlpha(0f), Rgba.Black.WithAlpha(0.45f)));
    });

    /// <summary>
    /// The road through the ladder's fights, drawn over the whole screen (centres from <see cref="LadderStations"/>):
    /// a paper ribbon with gold stitching and a flag at the final.
    /// </summary>
    public static Sprite LadderRoad => Make("ui_ladder_road", V(1920, 1080), r =>
    {
        var pts = new Vector2[LadderStations.Length];
        for (var i = 0; i < pts.Length; i++) pts[i] = V(LadderStations[i].X, 1080 - LadderStations[i].Y);
        // from off the lower-left corner into the first fight
        var start = pts[0] + V(-200, 120);
        r.Line(start + V(0, 8), pts[0] + V(0, 8), 40, Rgba.Black.WithAlpha(0.35f));
        for (var i = 0; i + 1 < pts.Length; i++) r.Line(pts[i] + V(0, 8), pts[i + 1] + V(0, 8), 40, Rgba.Black.WithAlpha(0.35f));
        r.Line(start, pts[0], 38, Ink);
        for (var i = 0; i + 1 < pts.Length; i++) r.Line(pts[i], pts[i + 1], 38, Ink);
        r.Line(start, pts[0], 26, PaperShade);
        for (var i = 0; i + 1 < pts.Length; i++) r.Line(pts[i], pts[i + 1], 26, PaperShade);
        // stitching: short gold dashes along each stretch
        void Dashes(Vector2 a, Vector2 b)
        {
            var d = b - a;
            var n = (int)(d.Length() / 28f);
            for (var k = 1; k < n; k += 2) r.Line(a + d * (k / (float)n), a + d * ((k + 0.8f) / n), 5, GoldDeep);
        }
        Dashes(start, pts[0]);
        for (var i = 0; i + 1 < pts.Length; i++) Dashes(pts[i], pts[i + 1]);
    });

    /// <summary>The number of a ladder fight (0..6) on a small badge; the final's is a gold pill saying FINAL.</summary>
    public static Sprite LadderBadge(int fight)
    {
        var f = Math.Clamp(fight, 0, 6);
        if (f == 6)
            return Make("ui_ladder_badge_final", LadderFinalBadgeSize, r =>
            {
                var s = LadderFinalBadgeSize;
                r.RoundRect(V(4, 7), s - V(8, 8), 24, new Paint { Color = Rgba.Black.WithAlpha(0.4f), Blur = 3 });
                r.RoundRect(V(4, 4), s - V(8, 8), 24, Paint.Linear(V(0, 4), V(0, s.Y), Gold.Shade(0.4f), Gold, GoldDeep), Ink, 4);
                r.Text("FINAL", V(s.X / 2, s.Y / 2 + 12), 32, Ink, TextAlign.Center, true);
            });
        return Make($"ui_ladder_badge_{f + 1}", LadderBadgeSize, r =>
        {
            var c = LadderBadgeSize / 2f;
            r.Circle(c + V(0, 3), 29, new Paint { Color = Rgba.Black.WithAlpha(0.4f), Blur = 3 });
            r.Circle(c, 28, Paint.Radial(c - V(8, 8), 40, Paper, PaperShade), Ink, 4);
            r.Text((f + 1).ToString(CultureInfo.InvariantCulture), c + V(0, 13), 38, Ink, TextAlign.Center, true);
        });
    }

    /// <summary>The pointer over the next fight: "NEXT" above a gold arrow pointing down at it.</summary>
    public static Sprite LadderPointer => Make("ui_ladder_next", LadderPointerSize, r =>
    {
        r.Polygon([V(45, 56), V(105, 56), V(105, 70), V(128, 70), V(75, 106), V(22, 70), V(45, 70)], new Paint { Color = Rgba.Black.WithAlpha(0.35f), Blur = 4 });
        r.Polygon([V(45, 52), V(105, 52), V(105, 66), V(128, 66), V(75, 102), V(22, 66), V(45, 66)], Paint.Linear(V(0, 52), V(0, 102), Gold.Shade(0.35f), GoldDeep), Ink, 5);
        r.Text("NEXT", V(75, 42), 40, Gold, TextAlign.Center, true, Ink, 7);
    });

    /// <summary>Gold rays behind the final fight.</summary>
    public static Sprite LadderFinalHalo => Make("ui_ladder_final_halo", LadderHaloSize, r =>
    {
        var c = LadderHaloSize / 2f;
        r.Circle(c, 140, Paint.Radial(c, 140, Gold.WithAlpha(0.55f), Gold.WithAlpha(0f)));
        for (var i = 0; i < 16; i++)
        {
            r.Save(); r.Translate(c.X, c.Y); r.Rotate(i * 22.5f);
            r.Polygon([V(-13, -96), V(13, -96), V(0, -132)], i % 2 == 0 ? Gold : GoldDeep, Ink, 3);
            r.Restore();
        }
    });

    /// <summary>The plate under the campaign's running time.</summary>
    public static readonly Vector2 LadderTimePlateSize = new(480, 170);

    public static Sprite LadderTimePlate => Make("ui_ladder_time_plate", LadderTimePlateSize, r =>
    {
        DrawPanel(r, LadderTimePlateSize, InkSoft.WithAlpha(0.94f), Ink.WithAlpha(0.96f), Gold, title: false);
        r.Text("CAMPAIGN TIME", V(LadderTimePlateSize.X / 2, 54), 30, Gold, TextAlign.Center, true);
    });

    /// <summary>The card behind the player's own candidate.</summary>
    public static readonly Vector2 LadderCandidateSize = new(400, 470);

    public static Sprite LadderCandidateCard => Make("ui_ladder_candidate", LadderCandidateSize, r =>
    {
        DrawPanel(r, LadderCandidateSize, InkSoft.WithAlpha(0.9f), Ink.WithAlpha(0.94f), Gold, title: false);
        r.Text("YOUR CANDIDATE", V(LadderCandidateSize.X / 2, 70), 36, Paper, TextAlign.Center, true, Ink, 5);
        r.Rect(V(60, 86), V(LadderCandidateSize.X - 120, 5), Gold);
    });

    /// <summary>The two further overlays of the ladder (1: the records, 2: starting over), with the words they show.</summary>
    public static readonly Vector2 LadderNoteSize = new(1100, 560);

    static readonly string[][] ladderNotes =
    [
        ["YOUR RECORDS", "Each won fight keeps its time beside it on the ladder.", "When all seven are won, the campaign's total is your", "record, and every fight shows how it compares."],
        ["STARTING OVER", "A new campaign sets all seven fights back to the start.", "Your record and the one-vs-one mode stay yours.", "Press NEW CAMPAIGN whenever you are ready."],
    ];

    public static Sprite LadderNote(int index)
    {
        var i = Math.Clamp(index, 0, ladderNotes.Length - 1);
        return Make($"ui_ladder_note_{i + 1}", LadderNoteSize, r =>
        {
            var s = LadderNoteSize;
            var lines = ladderNotes[i];
            DrawPanel(r, s, Paper, PaperShade, Ink, title: true);
            r.Text(lines[0], V(s.X / 2, 74), 52, Paper, TextAlign.Center, true);
            for (var k = 1; k < lines.Length; k++)
                r.Text(lines[k], V(s.X / 2, 170 + (k - 1) * 66), Fit(lines[k], s.X - 140, 40), Ink, TextAlign.Center, k == 1);
        });
    }
}

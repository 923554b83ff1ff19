using System.Numerics;
using Filibuster.Platform.Rendering;
using static Filibuster.Platform.Rendering.Shapes;

namespace Filibuster.Content.Interface;

/// <summary>The game service's screens: medals, the lock of a locked achievement, the trophy, the name field, tiles.</summary>
public static partial class UiSkin
{
    public static readonly Vector2 MedalSize = new(120, 120);
    public static readonly Vector2 TrophySize = new(140, 140);

    /// <summary>An unlocked achievement: a gold medal with a star, on a ribbon in both parties' colours.</summary>
    public static Sprite AchievementMedal => Make("ui_service_medal", MedalSize, r =>
    {
        var c = V(60, 68);
        r.Polygon([V(30, 6), V(52, 6), V(66, 44), V(48, 50)], Blue, Ink, 3);
        r.Polygon([V(90, 6), V(68, 6), V(54, 44), V(72, 50)], Red, Ink, 3);
        r.Circle(c + V(0, 3), 40, Rgba.Black.WithAlpha(0.25f));
        r.Circle(c, 40, Paint.Radial(c + V(-12, -14), 52, Gold.Shade(0.45f), Gold, GoldDeep), Ink, 4);
        r.Circle(c, 30, null, GoldDeep.Shade(-0.2f), 3);
        r.Polygon(StarPoints(c, 22, 9, 5), Paper, Ink, 3);
    });

    /// <summary>A locked achievement: a padlock on a grey disc.</summary>
    public static Sprite AchievementLock => Make("ui_service_lock", MedalSize, r =>
    {
        var c = V(60, 62);
        r.Circle(c, 46, Rgba.Hex("#c9c6bd"), Rgba.Hex("#7c8088"), 4);
        r.Path(new PathShape().MoveTo(44, 60).LineTo(44, 46).CubicTo(44, 26, 76, 26, 76, 46).LineTo(76, 60), null, Rgba.Hex("#5d6270"), 8);
        r.RoundRect(V(34, 56), V(52, 40), 8, Paint.Linear(V(0, 56), V(0, 96), Rgba.Hex("#8d92a0"), Rgba.Hex("#5d6270")), Ink.WithAlpha(0.7f), 3);
        r.Circle(V(60, 72), 6, Ink.WithAlpha(0.75f));
        r.Rect(V(57, 74), V(6, 12), Ink.WithAlpha(0.75f));
    });

    /// <summary>The leaderboards' trophy: a gold cup on a navy plinth.</summary>
    public static Sprite Trophy => Make("ui_service_trophy", TrophySize, r =>
    {
        var gold = Paint.Linear(V(30, 0), V(110, 0), Gold.Shade(0.4f), Gold, GoldDeep);
        r.Path(new PathShape().MoveTo(38, 30).CubicTo(8, 30, 12, 70, 46, 72), null, GoldDeep, 7);
        r.Path(new PathShape().MoveTo(102, 30).CubicTo(132, 30, 128, 70, 94, 72), null, GoldDeep, 7);
        r.Path(new PathShape().MoveTo(34, 20).LineTo(106, 20).CubicTo(106, 70, 88, 86, 70, 88).CubicTo(52, 86, 34, 70, 34, 20).Close(), gold, Ink, 4);
        r.Rect(V(62, 86), V(16, 18), GoldDeep, Ink, 3);
        r.RoundRect(V(36, 102), V(68, 24), 5, Paint.Linear(V(0, 102), V(0, 126), InkSoft, Ink), Ink, 3);
        r.Polygon(StarPoints(V(70, 46), 15, 6, 5), Paper, Ink, 2);
    });

    /// <summary>The box a name is typed into: white, sunken, ink-edged.</summary>
    public static Sprite NameFieldBox(float width, float height)
    {
        var size = Sane("name field", width, height, V(640, 110));
        return Make($"ui_service_field_{size.X}x{size.Y}", size, r =>
        {
            r.RoundRect(V(4, 4), size - V(8, 8), 16, Rgba.White, Ink, Outline);
            r.RoundRect(V(10, 10), V(size.X - 20, 14), 7, Paint.Linear(V(0, 10), V(0, 24), Ink.WithAlpha(0.16f), Ink.WithAlpha(0f)));
        });
    }

    /// <summary>An achievement's tile: warm paper with a gold edge once unlocked, cool grey while locked.</summary>
    public static Sprite AchievementTile(float width, float height, bool unlocked)
    {
        var size = Sane("achievement tile", width, height, V(420, 130));
        return Make($"ui_service_tile_{(unlocked ? "on" : "off")}_{size.X}x{size.Y}", size, r =>
        {
            var top = unlocked ? Paper : Rgba.Hex("#e3e1da");
            var bottom = unlocked ? PaperShade : Rgba.Hex("#cfccc3");
            r.RoundRect(V(3, 6), size - V(6, 8), 14, Rgba.Black.WithAlpha(0.22f));
            r.RoundRect(V(3, 3), size - V(6, 8), 14, Paint.Linear(V(0, 0), V(0, size.Y), top, bottom), unlocked ? GoldDeep : Rgba.Hex("#9a9ea8"), unlocked ? 4 : 3);
        });
    }

    /// <summary>One row of a leaderboard, in a party's colour, faint; the best row is stronger.</summary>
    public static Sprite ScoreRow(float width, float height, UiParty party, bool best)
    {
        var size = Sane("score row", width, height, V(780, 64));
        return Make($"ui_service_row_{Lower(party)}_{(best ? "best" : "plain")}_{size.X}x{size.Y}", size, r =>
        {
            var c = PartyColor(party);
            r.RoundRect(V(2, 2), size - V(4, 4), 12, c.WithAlpha(best ? 0.30f : 0.12f), best ? GoldDeep : c.WithAlpha(0.35f), best ? 3 : 2);
        });
    }
}

/*
 * Each public builder passes a callback to one shared routine, which sets up a camera, an arena
 * backdrop and a one-button menu, and then gives the callback a new GameServiceScreens to open its
 * screen with. The sample records take their titles from the loaded catalogue, so the demos show
 * whatever configuration is in force.
 */
using System.Numerics;
using Filibuster.Content.Arenas;
using Filibuster.Content.Interface;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.Services;
using Filibuster.Platform.UI;
using Filibuster.Scenes.Kit;
using Filibuster.Services;

namespace Filibuster.Scenes;

/// <summary>
/// Development scenes showing the game service's screens over an arena, filled with sample records and never
/// touching the player's own: the name panel, the leaderboards, the achievements with an unlock notice.
/// </summary>
public static class ServiceScreensScene
{
    public const string SignIn = "ServiceSignInDemo", Leaderboards = "ServiceLeaderboardsDemo", Achievements = "ServiceAchievementsDemo";

    const string SamplePlayer = "Marlow Quint";

    public static void BuildSignIn() => Build(s => s.AskName(_ => { }));

    public static void BuildLeaderboards() => Build(s => s.ShowLeaderboards(SamplePlayer, SampleBoards()));

    public static void BuildAchievements() => Build(s =>
    {
        var list = SampleAchievements();
        s.ShowAchievements(SamplePlayer, list);
        // First throws when nothing is unlocked; the sample list unlocks index 0, so that is the
        // entry the notice announces.
        s.Unlocked(list.First(a => a.Unlocked != null));
    });

    static void Build(Action<GameServiceScreens> show)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.backgroundColor = new Rgba(12, 14, 24);
        var canvas = UIFactory.Canvas("BackdropCanvas", -100);
        canvas.behindWorld = true;
        var img = UiKit.Picture(canvas.transform, "Background", ArenaContent.Backdrop(0), UiKit.Middle, Vector2.Zero,
            new Vector2(ArenaContent.PixelWidth, ArenaContent.PixelHeight));
        img.gameObject.AddComponent<BackdropFitter>().aspect = ArenaContent.PixelWidth / (float)ArenaContent.PixelHeight;
        // A screen under the service's, as a menu would be.
        var menu = UiKit.Screen("DemoMenu", null);
        UiKit.TextButton(menu.Root, "DemoButton", "MENU", UiKit.BottomLeft, new Vector2(220, 100), UiSkin.ButtonSize, UiTone.Blue, null);
        // Runs last, because opening a service screen looks through the scene for a navigator that
        // is already there.
        show(new GameServiceScreens());
    }

    static DateTime Day(int daysAgo) => new DateTime(2026, 12, 20, 18, 30, 0, DateTimeKind.Local).AddDays(-daysAgo);

    static List<LeaderboardView> SampleBoards()
    {
        var boards = GameServiceIds.Catalog.Leaderboards;
        // Scores are milliseconds, so 412_337 is shown as 00:06:52.337. The second board is left
        // empty on purpose, which brings up the empty-board row.
        var blue = new[] { 412_337L, 455_020, 498_610, 533_905, 587_112, 612_480, 655_003 }
            .Select((ms, i) => new LeaderboardScore(SamplePlayer, ms, Day(i * 3))).OrderByDescending(s => s.Score).ToList();
        return [new(boards[0], blue), new(boards[1], [])];
    }

    /// <summary>
    /// The five chosen indices are also the number of days back, so entry 16 was unlocked sixteen
    /// days before entry 0.
    /// </summary>
    static List<AchievementView> SampleAchievements() =>
        GameServiceIds.Catalog.Achievements.Select((a, i) => new AchievementView(a, i is 0 or 2 or 5 or 9 or 16 ? Day(i) : null)).ToList();
}

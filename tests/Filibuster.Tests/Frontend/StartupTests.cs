/*
 * Runs the start-up scene frame by frame on a headless host and checks what it leads to. The first
 * frame asks the device for the intro video, and the menu becomes the active scene on the third,
 * whether or not the device reports that it played.
 */
using Filibuster.Frontend;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Scenes;
using Filibuster.State;

namespace Filibuster.Tests.Frontend;

public class StartupTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_start_up_scene_plays_the_intro_video_then_opens_the_menu_after_two_frame_ends_whether_or_not_it_played(bool plays)
    {
        // VideoPlays is set before the scene loads, so the first frame already meets the chosen
        // outcome.
        var host = new HeadlessHost();
        host.Devices.VideoPlays = plays;
        host.Register(StartupScene.Name, StartupScene.Build).Register(SceneNames.FirstScene, () => new GameObject("Menu"));
        host.Load(StartupScene.Name);

        host.Step();
        Assert.Equal(new[] { "introvideo.mp4" }, host.Devices.VideosPlayed);
        host.Step();
        Assert.Equal(StartupScene.Name, host.Engine.ActiveScene.name);
        host.Step();
        Assert.Equal(SceneNames.FirstScene, host.Engine.ActiveScene.name);
        // Five further frames in the menu must not start the video again.
        host.Step(5);
        Assert.Single(host.Devices.VideosPlayed);
    }

    [Fact]
    public void The_intro_video_ships_beside_the_game()
    {
        var video = new FileInfo(Path.Combine(AppContext.BaseDirectory, "assets", "introvideo.mp4"));
        // The length check catches an empty or truncated asset that a mere existence check would
        // accept.
        Assert.True(video.Exists && video.Length > 10_000, $"{video.FullName} is missing or empty");
    }

    [Fact]
    public void A_plain_launch_opens_the_start_up_scene_once_the_menu_is_there()
    {
        Assert.Equal(StartupScene.Name, GameDefinition.PlainLaunchScene(_ => true, out var fight));
        Assert.False(fight);
        // Without the menu the start-up scene would lead nowhere.
        Assert.NotEqual(StartupScene.Name, GameDefinition.PlainLaunchScene(n => n != SceneNames.FirstScene, out _));
    }
}

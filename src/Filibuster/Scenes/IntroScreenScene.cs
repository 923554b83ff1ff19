using System.Numerics;
using Filibuster.Content.Audio;
using Filibuster.Content.Interface;
using Filibuster.Frontend;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Scenes.Kit;
using Filibuster.State;

namespace Filibuster.Scenes;

/// <summary>
/// "IntroScene": the campaign poster over the quiet backdrop, the intro music and one button into the campaign ladder,
/// which keeps this screen's music. Opened only by name (<c>--scene IntroScene</c>); no screen leads here.
/// </summary>
public static class IntroScreenScene
{
    public const string Name = SceneNames.IntroScene;

    public static void Build()
    {
        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.backgroundColor = new Rgba(14, 20, 48);

        // The music object stays a root of its own: it outlives this screen, its picture and button do not.
        var musicObject = new GameObject("IntroScene");
        musicObject.AddComponent<AudioSource>();
        var intro = musicObject.AddComponent<IntroScene>();
        intro.menu = MusicLibrary.Intro;
        intro.northKoreaSong = MusicLibrary.NorthKoreaSong;
        intro.images = new Sprite?[] { UiSkin.IntroPoster(march: false), UiSkin.IntroPoster(march: true) };

        var screen = UiKit.Screen("IntroCanvas");
        var root = screen.Root;
        AddBackdrop(root, UiTone.Gold);
        var poster = UiKit.Picture(root, "IntroImage", intro.images[0], UiKit.Middle, new Vector2(0, 90), UiSkin.IntroPosterSize);
        intro.image = poster.gameObject;
        var start = UiKit.TextButton(root, "IntroButton", "START THE CAMPAIGN", UiKit.Bottom, new Vector2(0, 150), UiSkin.WideButtonSize,
            UiTone.Gold, intro.IntroButton);
        screen.Navigator.first = start;
    }

    /// <summary>The intro's backdrop, kept as tall as the canvas at its own shape.</summary>
    static void AddBackdrop(Transform root, UiTone accent)
    {
        var img = UiKit.Picture(root, "Backdrop", UiSkin.ScreenBackdrop(accent), UiKit.Middle, Vector2.Zero, UiSkin.ScreenBackdropSize);
        img.gameObject.AddComponent<BackdropFitter>().aspect = UiSkin.ScreenBackdropSize.X / UiSkin.ScreenBackdropSize.Y;
    }
}

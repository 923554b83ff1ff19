/*
 * Checks the arena pictures, the interface skin and the art gallery scene without a window. The
 * arena and skin tests ask ArenaContent and UiSkin for content directly and compare names, sizes
 * and object identity, since equal requests must give back the same picture. Tests that expect a
 * warning create a HeadlessHost first and read its log after the bad request. The gallery test
 * registers the scenes, loads one, then alternates input with steps, because a key or click only
 * takes effect in the step after it.
 */
using System.Numerics;
using Filibuster.Content.Arenas;
using Filibuster.Content.Interface;
using Filibuster.Platform;
using Filibuster.Platform.Device;
using Filibuster.Platform.Input;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.Scenes;

namespace Filibuster.Tests.Content;

public class ArtContentTests
{
    [Fact]
    public void Arenas_cover_both_ladders_then_free_mode_with_distinct_places()
    {
        // Two ladders of seven fights use arenas 0 to 13, so the free-only ones start at 14 and at
        // least two must exist.
        Assert.True(ArenaContent.Count >= 16);
        Assert.Equal(14, ArenaContent.FirstFreeOnly);
        var names = new HashSet<string>();
        // Backdrops and thumbnails go into one set, so a thumbnail may not reuse a backdrop's name
        // either.
        var spriteNames = new HashSet<string>();
        for (var i = 0; i < ArenaContent.Count; i++)
        {
            Assert.True(names.Add(ArenaContent.Name(i)), $"arena {i} repeats a name");
            var backdrop = ArenaContent.Backdrop(i);
            Assert.True(spriteNames.Add(backdrop.name));
            Assert.True(spriteNames.Add(ArenaContent.Thumbnail(i).name));
            Assert.NotEmpty(backdrop.Recipe.Shapes);
            // Asking twice must give the same object: a backdrop is made once and shared, not
            // rebuilt for each caller.
            Assert.Same(backdrop, ArenaContent.Backdrop(i));
            Assert.Equal(i >= 14, ArenaContent.IsFreeOnly(i));
        }
        // The second ladder is offset by seven: fight 6 is arena 6 on ladder 0 and arena 13 on
        // ladder 1.
        for (var fight = 0; fight < ArenaContent.CampaignFights; fight++)
        {
            Assert.Equal(fight, ArenaContent.CampaignArena(0, fight));
            Assert.Equal(7 + fight, ArenaContent.CampaignArena(1, fight));
        }
        // The first and last arena of each ladder are pinned by name, so reordering the arenas
        // fails here even when their count stays right.
        Assert.Equal("Town Hall Steps", ArenaContent.Name(0));
        Assert.Equal("Capitol Rotunda", ArenaContent.Name(6));
        Assert.Equal("Ranch Rodeo", ArenaContent.Name(7));
        Assert.Equal("Marble Chamber", ArenaContent.Name(13));
    }

    [Fact]
    public void A_backdrop_fills_the_camera_height_covers_a_wide_window_and_puts_the_floor_where_documented()
    {
        var b = ArenaContent.Backdrop(3);
        Assert.Equal(10f, b.WorldSize.Y, 3);
        // At a height of 10 units a 21:9 window shows 10 * 21 / 9 = 23.3 units across, and the
        // backdrop has to reach at least that far.
        Assert.True(b.WorldSize.X >= 10f * 21f / 9f, "too narrow for a 21:9 window");
        Assert.Equal(new Vector2(0.5f, 0.5f), b.pivot);
        Assert.Equal(-3.4f, ArenaContent.FloorY, 3);
        Assert.Equal(-2.0f, ArenaContent.HorizonY, 3);
        // Y grows upwards, so the horizon at -2.0 lies above the floor at -3.4.
        Assert.True(ArenaContent.HorizonY > ArenaContent.FloorY);
        Assert.Equal(16f / 9f, ArenaContent.Thumbnail(3).size.X / ArenaContent.Thumbnail(3).size.Y, 3);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(999)]
    public void A_bad_arena_index_is_logged_and_shows_a_real_arena(int index)
    {
        var host = new HeadlessHost();
        var name = ArenaContent.Name(index);
        // Only membership is checked: which real arena stands in for the bad index is left open.
        Assert.Contains(name, Enumerable.Range(0, ArenaContent.Count).Select(ArenaContent.Name));
        Assert.NotNull(ArenaContent.Backdrop(index));
        Assert.True(host.Log.Contains($"no arena {index}", LogLevel.Warning));
        // Both arguments are bad here. Ladder 5 counts as ladder 1, and the fight is clamped to
        // 0..6, so -1 gives 7 + 0 = 7 and 999 gives 7 + 6 = 13.
        Assert.Equal(index < 0 ? 7 : 13, ArenaContent.CampaignArena(5, index));
        Assert.True(host.Log.Contains("campaign arena", LogLevel.Warning));
    }

    [Fact]
    public void Every_skin_picture_exists_with_a_positive_size_and_a_unique_name()
    {
        var all = UiSkin.All();
        // Names have to be unique because the list below finds pictures by name alone.
        var names = new HashSet<string>();
        foreach (var s in all)
        {
            Assert.True(s.size.X > 0 && s.size.Y > 0, s.name);
            Assert.NotEmpty(s.Recipe.Shapes);
            Assert.True(names.Add(s.name), $"two pictures are named {s.name}");
        }
        // the pieces the game's screens are built from
        foreach (var expected in new[] { "ui_health_frame", "ui_health_fill", "ui_special_frame", "ui_special_fill", "ui_special_recharge",
                     "ui_stick_pad", "ui_stick_knob", "ui_icon_pause", "ui_icon_play", "ui_switch_on", "ui_switch_off", "ui_result_win",
                     "ui_result_lose", "ui_banner_democratic", "ui_banner_republican", "ui_campaign_complete_democratic",
                     "ui_campaign_complete_republican", "ui_ladder_won", "ui_ladder_arrow", "ui_ladder_intro_democratic",
                     "ui_ladder_intro_republican", "ui_tutorial_1", "ui_tutorial_4", "ui_locked_notice", "ui_loading", "ui_logo" })
            Assert.Contains(expected, names);
        Assert.Equal(UiSkin.TutorialSize, UiSkin.TutorialScreen(0).size);
    }

    [Fact]
    public void Sized_pictures_are_shared_per_size_and_nonsense_sizes_fall_back_with_a_warning()
    {
        var host = new HeadlessHost();
        Assert.Same(UiSkin.Panel(640, 320), UiSkin.Panel(640, 320));
        // The size is part of what identifies a shared picture: ten pixels more in height give
        // another object.
        Assert.NotSame(UiSkin.Panel(640, 320), UiSkin.Panel(640, 330));
        Assert.NotEqual(UiSkin.Button(UiButtonState.Normal).name, UiSkin.Button(UiButtonState.Hover).name);
        Assert.Equal(new Vector2(640, 320), UiSkin.Dialog(640, 320).size);

        // A NaN width and a negative height are both unusable; the result takes the whole default
        // ButtonSize and the request leaves a warning.
        var bad = UiSkin.Button(UiButtonState.Normal, float.NaN, -5);
        Assert.Equal(UiSkin.ButtonSize, bad.size);
        Assert.True(host.Log.Contains("button: size", LogLevel.Warning));
        // A fight number past the end gives the last ladder button, so 40 is drawn as 6.
        Assert.Equal(UiSkin.LadderButton(UiParty.Republican, 6).name, UiSkin.LadderButton(UiParty.Republican, 40).name);

        // a UI button dressed in the skin swaps faces of its own size
        var button = UIFactory.Button("Play", null, null, new Vector2(0.5f), Vector2.Zero, new Vector2(420, 100));
        UiSkin.Style(button, UiTone.Gold);
        // Identity can be checked because pictures are shared per size: Style must have asked for
        // exactly 420 by 100, the button's own size, and for the same tone.
        Assert.Same(UiSkin.Button(UiButtonState.Normal, 420, 100, UiTone.Gold), button.image!.sprite);
        Assert.Same(UiSkin.Button(UiButtonState.Pressed, 420, 100, UiTone.Gold), button.spriteState.pressedSprite);
        Assert.Same(UiSkin.Button(UiButtonState.Disabled, 420, 100, UiTone.Gold), button.spriteState.disabledSprite);
        Assert.Equal(Transition.SpriteSwap, button.transition);
    }

    [Fact]
    public void The_art_gallery_shows_every_arena_then_turns_pages_by_key_click_and_timer()
    {
        var host = new HeadlessHost();
        SceneRegistry.RegisterAll(host.Engine);
        host.Load(GalleryArtScene.Name);
        host.Step();
        var gallery = Filibuster.Platform.Core.GameObject.Find("GalleryArt")!.GetComponent<GalleryArt>()!;
        Assert.Equal(0, gallery.page);
        Assert.Contains(ArenaContent.Name(0), gallery.pageTitle);
        // More pages than arenas means that sheet pages follow the arena pages; the last part of
        // this test opens one of them.
        Assert.True(gallery.pageCount > ArenaContent.Count);

        host.Input.TapKey(Key.Right);
        host.Step();
        Assert.Equal(1, gallery.page);
        host.Input.Click(new Vector2(500, 500));
        host.Step();
        Assert.Equal(2, gallery.page);
        // From page 2, three presses of Left go to 1, to 0 and then round to the last page.
        host.Input.TapKey(Key.Left);
        host.Step();
        host.Input.TapKey(Key.Left);
        host.Step();
        host.Input.TapKey(Key.Left);
        host.Step();
        Assert.Equal(gallery.pageCount - 1, gallery.page);

        // The extra 0.1 seconds carries the wait just past one page time. The gallery stands on
        // its last page, so the timer's turn also shows the wrap forward to 0.
        host.StepSeconds(GalleryArt.PageSeconds + 0.1f);
        Assert.Equal(0, gallery.page);

        // a sheet page draws its pictures, all inside the camera's view
        gallery.Show(ArenaContent.Count + 1);
        var list = host.StepAndDraw();
        // The count keeps the loop below from passing on an empty or nearly empty page.
        Assert.True(list.World.Count > 10);
        foreach (var item in list.World.Items)
        {
            // Only sprites at order 10 are measured; whatever else the page draws is skipped.
            if (item.Kind != DrawKind.Sprite || item.Order != 10) continue;
            var at = item.Transform.Translation;
            // Half the size is added to X and taken from Y, which gives a picture's right and
            // bottom edges when it is centred on its position. A view 10 units high is 5 * 16 / 9
            // = 8.89 units to each side at 16:9, hence 8.9 and 5.
            Assert.InRange(at.X + item.Size.X / 2, -8.9f, 8.9f);
            Assert.InRange(at.Y - item.Size.Y / 2, -5f, 5f);
        }
    }
}

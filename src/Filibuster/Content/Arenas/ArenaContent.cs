using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Rendering;

namespace Filibuster.Content.Arenas;

/// <summary>
/// The places fights happen in. Indexes 0..6 are the "Democratic" campaign's fights one to seven, 7..13 the
/// "Republican" campaign's, 14 and up are offered in free mode only.
/// <para>
/// Each backdrop is one sprite of <see cref="PixelWidth"/> × <see cref="PixelHeight"/> pixels at
/// <see cref="PixelsPerUnit"/>, pivot in the middle: placed at the camera's position it fills the camera's
/// 10 units of height exactly and is wide enough (23.7 units) for a 21:9 window, with room to pan sideways on 16:9.
/// Put it behind everything (a low sorting order). The fighters' feet stand on <see cref="FloorY"/>; the floor's
/// back edge (where it meets the wall) is at <see cref="HorizonY"/>; both are world y for a camera at y = 0.
/// </para>
/// </summary>
public static class ArenaContent
{
    public const int Count = 18;
    /// <summary>Fights in each campaign ladder.</summary>
    public const int CampaignFights = 7;
    /// <summary>The first arena that belongs to no campaign.</summary>
    public const int FirstFreeOnly = 2 * CampaignFights;

    public const float PixelsPerUnit = 108f;
    public const int PixelWidth = 2560;
    public const int PixelHeight = 1080;
    /// <summary>The floor's back edge, as a fraction of the height from the top.</summary>
    public const float HorizonFraction = 0.70f;
    /// <summary>The line the fighters' feet stand on, as a fraction of the height from the top.</summary>
    public const float FloorFraction = 0.84f;
    /// <summary>World y of the feet line for a camera at y = 0.</summary>
    public const float FloorY = 5f - 10f * FloorFraction;
    /// <summary>World y of the floor's back edge for a camera at y = 0.</summary>
    public const float HorizonY = 5f - 10f * HorizonFraction;

    public static float WorldWidth => PixelWidth / PixelsPerUnit;
    public static float WorldHeight => PixelHeight / PixelsPerUnit;

    public const int ThumbnailWidth = 384;
    public const int ThumbnailHeight = 216;

    static readonly string[] names =
    [
        "Town Hall Steps", "County Fair", "Debate Studio", "Union Hall", "Bus Depot", "Convention Floor", "Capitol Rotunda",
        "Ranch Rodeo", "Roadside Diner", "Talk Radio Booth", "Factory Floor", "Golf Club", "Gala Ballroom", "Marble Chamber",
        "Rooftop at Night", "Rainy Press Pool", "Beach Resort", "TV Green Room",
    ];

    static readonly Action<SpriteRecipe>[] painters =
    [
        DemocraticArenas.TownHallSteps, DemocraticArenas.CountyFair, DemocraticArenas.DebateStudio, DemocraticArenas.UnionHall,
        DemocraticArenas.BusDepot, DemocraticArenas.ConventionFloor, DemocraticArenas.CapitolRotunda,
        RepublicanArenas.RanchRodeo, RepublicanArenas.Diner, RepublicanArenas.TalkRadio, RepublicanArenas.FactoryFloor,
        RepublicanArenas.GolfClub, RepublicanArenas.GalaBallroom, RepublicanArenas.MarbleChamber,
        FreeArenas.Rooftop, FreeArenas.PressPool, FreeArenas.BeachResort, FreeArenas.GreenRoom,
    ];

    static readonly Sprite?[] backdrops = new Sprite?[Count];
    static readonly Sprite?[] thumbnails = new Sprite?[Count];
    static readonly SpriteRecipe?[] recipes = new SpriteRecipe?[Count];
    static readonly Lock gate = new();

    /// <summary>The arena of a campaign fight: campaign 0 is "Democratic", 1 "Republican"; fight 0..6.</summary>
    public static int CampaignArena(int campaign, int fight)
    {
        var c = Math.Clamp(campaign, 0, 1);
        var f = Math.Clamp(fight, 0, CampaignFights - 1);
        if (c != campaign || f != fight)
            Engine.Current?.Log.Warn($"campaign arena: no fight {fight} in campaign {campaign}; using fight {f} of campaign {c}");
        return c * CampaignFights + f;
    }

    public static bool IsFreeOnly(int index) => index >= FirstFreeOnly;

    public static string Name(int index) => names[Clamp(index, "arena name")];

    /// <summary>The full backdrop (built once, then shared).</summary>
    public static Sprite Backdrop(int index)
    {
        var i = Clamp(index, "arena backdrop");
        lock (gate)
            return backdrops[i] ??= new Sprite("arena_" + Key(i), new Vector2(PixelWidth, PixelHeight), Recipe(i), null, PixelsPerUnit);
    }

    /// <summary>The middle 16:9 part of the backdrop at 384×216, for the arena choice screen.</summary>
    public static Sprite Thumbnail(int index)
    {
        var i = Clamp(index, "arena thumbnail");
        lock (gate)
        {
            if (thumbnails[i] is { } t) return t;
            var scale = ThumbnailHeight / (float)PixelHeight;
            var r = new SpriteRecipe();
            r.Scale(scale, scale);
            r.Translate(-(PixelWidth - PixelHeight * 16f / 9f) / 2f, 0);
            r.Include(Recipe(i));
            return thumbnails[i] = new Sprite("arena_thumb_" + Key(i), new Vector2(ThumbnailWidth, ThumbnailHeight), r) { RasterScale = 1.5f };
        }
    }

    /// <summary>A stable, lower-case key for the arena ("town_hall_steps"), used in sprite names.</summary>
    public static string Key(int index) => names[Clamp(index, "arena key")].ToLowerInvariant().Replace(' ', '_');

    static SpriteRecipe Recipe(int i)
    {
        if (recipes[i] is { } done) return done;
        var r = new SpriteRecipe();
        painters[i](r);
        return recipes[i] = r;
    }

    static int Clamp(int index, string what)
    {
        if ((uint)index < Count) return index;
        var fixedIndex = index < 0 ? 0 : index % Count;
        Engine.Current?.Log.Warn($"{what}: no arena {index}; showing {fixedIndex} instead");
        return fixedIndex;
    }
}

using Filibuster.Platform.Rendering;
using static Filibuster.Content.Arenas.ArenaPainter;

namespace Filibuster.Content.Arenas;

internal static class RepublicanArenas
{
    public static void RanchRodeo(SpriteRecipe r) => Band(r, 0, H, C("#884422"));
    public static void Diner(SpriteRecipe r) => Band(r, 0, H, C("#884422"));
    public static void TalkRadio(SpriteRecipe r) => Band(r, 0, H, C("#884422"));
    public static void FactoryFloor(SpriteRecipe r) => Band(r, 0, H, C("#884422"));
    public static void GolfClub(SpriteRecipe r) => Band(r, 0, H, C("#884422"));
    public static void GalaBallroom(SpriteRecipe r) => Band(r, 0, H, C("#884422"));
    public static void MarbleChamber(SpriteRecipe r) => Band(r, 0, H, C("#884422"));
}

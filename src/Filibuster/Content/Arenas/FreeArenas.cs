using Filibuster.Platform.Rendering;
using static Filibuster.Content.Arenas.ArenaPainter;

namespace Filibuster.Content.Arenas;

internal static class FreeArenas
{
    public static void Rooftop(SpriteRecipe r) => Band(r, 0, H, C("#884422"));
    public static void PressPool(SpriteRecipe r) => Band(r, 0, H, C("#884422"));
    public static void BeachResort(SpriteRecipe r) => Band(r, 0, H, C("#884422"));
    public static void GreenRoom(SpriteRecipe r) => Band(r, 0, H, C("#884422"));
}

using Huebook.Imaging;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Generators;

/// <summary>
/// A geometric star pattern: a hexagon tiling with a six-pointed star in every hexagon, the stars
/// coloured in three alternating sets so no two neighbours match.
/// </summary>
public sealed class StarTilingGenerator : IPictureGenerator
{
    public string Family => "stars";

    public Artwork Generate(SeededRandom random, Difficulty difficulty)
    {
        var easy = difficulty == Difficulty.Easy;
        var art = new Artwork();
        var colours = random.Fork("palette");
        var hue = colours.Range(0, 360);
        // Three clearly different star colours (split complementary) on a pale ground.
        var ground = Palettes.FromLch(0.94, 0.03, hue + 40);
        Rgb[] stars = [Palettes.FromLch(0.66, 0.14, hue), Palettes.FromLch(0.74, 0.12, hue + 150), Palettes.FromLch(0.7, 0.12, hue + 210)];
        var centreColour = Palettes.FromLch(0.87, 0.08, hue + 60);
        var detail = Palettes.FromLch(0.58, 0.12, hue + 180);
        var accent = Palettes.FromLch(0.8, 0.12, hue + 90);

        var radius = difficulty switch { Difficulty.Easy => 104.0, Difficulty.Medium => 64.0, Difficulty.Hard => 38.0, _ => 30.0 };
        var offset = new Vec2(random.Range(-20, 20), random.Range(-20, 20));
        var width = Math.Sqrt(3) * radius;
        art.Fill(Shapes.Canvas(), ground, LineWeight.Bold);
        var rows = (int)Math.Ceiling(512 / (1.5 * radius)) + 2;
        var columns = (int)Math.Ceiling(512 / width) + 2;
        for (var row = -1; row < rows; row++)
        {
            for (var column = -1; column < columns; column++)
            {
                var centre = offset + new Vec2(width * (column + 0.5 * (row & 1)), 1.5 * radius * row);
                if (centre.X < -radius || centre.X > 512 + radius || centre.Y < -radius || centre.Y > 512 + radius) continue;
                var q = column - (row - (row & 1)) / 2;
                var set = ((q - row) % 3 + 3) % 3;
                var group = art.NewGroup();
                art.Fill(Shapes.RegularPolygon(centre, radius, 6), ground, LineWeight.Normal, group: group);
                // The star stands free inside its hexagon, its points split apart from its middle.
                var star = Shapes.Star(centre, radius * 0.84, radius * 0.84 / Math.Sqrt(3), 6);
                art.Fill(star, stars[set], LineWeight.Normal, group: group);
                var middle = Shapes.RegularPolygon(centre, radius * 0.84 / Math.Sqrt(3), 6, -Math.PI / 2 + Math.PI / 6);
                art.Fill(middle, centreColour, LineWeight.Fine, group: group);
                art.Fill(Shapes.RegularPolygon(centre, radius * 0.22, 6), set == 0 ? detail : accent, LineWeight.Fine, group: group);
            }
        }
        return art;
    }
}

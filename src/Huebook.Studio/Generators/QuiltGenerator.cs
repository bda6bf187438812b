using Huebook.Imaging;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Generators;

/// <summary>
/// Patchwork quilts: a grid of classic blocks (pinwheel, Ohio star, square in a square, hourglass,
/// log cabin, flying geese) in two alternating designs, each piece a region.
/// </summary>
public sealed class QuiltGenerator : IPictureGenerator
{
    delegate void Block(Action<Vec2[], int> piece);

    public string Family => "quilt";

    /// <summary>Blocks along each side; unset, easy quilts have three and the others four.</summary>
    public int? Blocks { get; init; }

    public Artwork Generate(SeededRandom random, Difficulty difficulty)
    {
        var easy = difficulty == Difficulty.Easy;
        var art = new Artwork();
        var colours = random.Fork("palette");
        var palette = Palettes.Harmonious(colours, easy ? 7 : 9, colours.Range(0, 360),
            colours.Pick([ColourScheme.Complementary, ColourScheme.SplitComplementary, ColourScheme.Triadic]), 0.55, 0.93, 0.12);
        var grid = Blocks ?? (easy ? 3 : 4);
        var size = 512.0 / grid;
        Block[] designs = easy
            ? [Pinwheel, SquareInSquare, Hourglass, FlyingGeese, OhioStar]
            : [OhioStar, Pinwheel, SquareInSquare, LogCabin, FlyingGeese, Hourglass];
        var pick = random.Fork("designs");
        var first = pick.Pick(designs);
        var second = pick.Pick(designs.Where(d => d != first).ToList());
        // The two designs take different colours as far as the palette goes.
        var order = palette.ToList();
        pick.Shuffle(order);
        var rolesA = Enumerable.Range(0, RoleCount(first)).Select(i => order[i % order.Count]).ToArray();
        var rolesB = Enumerable.Range(0, RoleCount(second)).Select(i => order[(rolesA.Length + i) % order.Count]).ToArray();

        art.Fill(Shapes.Canvas(), palette[0], LineWeight.Bold);
        for (var row = 0; row < grid; row++)
        {
            for (var column = 0; column < grid; column++)
            {
                var odd = (row + column) % 2 == 1;
                var design = odd ? second : first;
                var roles = odd ? rolesB : rolesA;
                var origin = new Vec2(column * size, row * size);
                var group = art.NewGroup();
                // Alternate blocks are turned a quarter, which keeps pinwheels and geese lively.
                var quarter = (row * grid + column) % 4;
                design((unit, role) =>
                {
                    var points = unit.Select(p => origin + Turn(p, quarter) * size).ToArray();
                    art.Fill(new Shape([points]), roles[role % roles.Length], LineWeight.Normal, group: group);
                });
            }
        }
        return art;
    }

    static Vec2 Turn(Vec2 p, int quarters)
    {
        for (var i = 0; i < quarters; i++) p = new Vec2(1 - p.Y, p.X);
        return p;
    }

    static int RoleCount(Block design)
    {
        var roles = new HashSet<int>();
        design((_, role) => roles.Add(role));
        return roles.Max() + 1;
    }

    static Vec2 P(double x, double y) => new(x, y);

    static void Triangle(Action<Vec2[], int> piece, Vec2 a, Vec2 b, Vec2 c, int role) => piece([a, b, c], role);

    static void Square(Action<Vec2[], int> piece, double x, double y, double w, double h, int role) =>
        piece([P(x, y), P(x + w, y), P(x + w, y + h), P(x, y + h)], role);

    /// <summary>Four half-square triangle pairs turning about the centre.</summary>
    static void Pinwheel(Action<Vec2[], int> piece)
    {
        Triangle(piece, P(0, 0), P(0.5, 0), P(0.5, 0.5), 0);
        Triangle(piece, P(0, 0), P(0.5, 0.5), P(0, 0.5), 1);
        Triangle(piece, P(0.5, 0), P(1, 0), P(1, 0.5), 1);
        Triangle(piece, P(0.5, 0), P(1, 0.5), P(0.5, 0.5), 0);
        Triangle(piece, P(1, 1), P(0.5, 1), P(0.5, 0.5), 0);
        Triangle(piece, P(1, 1), P(0.5, 0.5), P(1, 0.5), 1);
        Triangle(piece, P(0.5, 1), P(0, 1), P(0, 0.5), 1);
        Triangle(piece, P(0.5, 1), P(0, 0.5), P(0.5, 0.5), 0);
        piece([P(0.5, 0.38), P(0.62, 0.5), P(0.5, 0.62), P(0.38, 0.5)], 2);
    }

    /// <summary>Nested squares, each turned an eighth against the last.</summary>
    static void SquareInSquare(Action<Vec2[], int> piece)
    {
        Square(piece, 0, 0, 1, 1, 0);
        piece([P(0.5, 0), P(1, 0.5), P(0.5, 1), P(0, 0.5)], 1);
        piece([P(0.25, 0.25), P(0.75, 0.25), P(0.75, 0.75), P(0.25, 0.75)], 2);
        piece([P(0.5, 0.25), P(0.75, 0.5), P(0.5, 0.75), P(0.25, 0.5)], 3);
        piece([P(0.375, 0.375), P(0.625, 0.375), P(0.625, 0.625), P(0.375, 0.625)], 4);
    }

    /// <summary>Quarter-square triangles: four triangles meeting in the middle, with a border.</summary>
    static void Hourglass(Action<Vec2[], int> piece)
    {
        var m = P(0.5, 0.5);
        Triangle(piece, P(0, 0), P(1, 0), m, 0);
        Triangle(piece, P(1, 0), P(1, 1), m, 1);
        Triangle(piece, P(1, 1), P(0, 1), m, 0);
        Triangle(piece, P(0, 1), P(0, 0), m, 1);
        piece([P(0.5, 0.3), P(0.7, 0.5), P(0.5, 0.7), P(0.3, 0.5)], 2);
    }

    /// <summary>Rows of geese: each a wide triangle with sky on both sides.</summary>
    static void FlyingGeese(Action<Vec2[], int> piece)
    {
        const int rows = 4;
        for (var r = 0; r < rows; r++)
        {
            double y0 = (double)r / rows, y1 = (double)(r + 1) / rows;
            piece([P(0, y1), P(0.5, y0), P(1, y1)], r % 2 == 0 ? 0 : 3);
            Triangle(piece, P(0, y0), P(0.5, y0), P(0, y1), 1);
            Triangle(piece, P(0.5, y0), P(1, y0), P(1, y1), 1);
        }
    }

    /// <summary>The nine-patch star: corner squares, a centre square and quarter-square triangles for the points.</summary>
    static void OhioStar(Action<Vec2[], int> piece)
    {
        const double t = 1.0 / 3;
        Square(piece, 0, 0, t, t, 0);
        Square(piece, 2 * t, 0, t, t, 0);
        Square(piece, 0, 2 * t, t, t, 0);
        Square(piece, 2 * t, 2 * t, t, t, 0);
        piece([P(t, t), P(2 * t, t), P(2 * t, 2 * t), P(t, 2 * t)], 2);
        piece([P(1.5 * t, 1.25 * t), P(1.75 * t, 1.5 * t), P(1.5 * t, 1.75 * t), P(1.25 * t, 1.5 * t)], 3);
        // The four edge squares, each split into four triangles: two star points, two background.
        foreach (var (x, y, vertical) in new[] { (t, 0.0, false), (t, 2 * t, false), (0.0, t, true), (2 * t, t, true) })
        {
            var c = P(x + t / 2, y + t / 2);
            var a = P(x, y);
            var b = P(x + t, y);
            var d = P(x + t, y + t);
            var e = P(x, y + t);
            Triangle(piece, a, b, c, vertical ? 1 : 0);
            Triangle(piece, b, d, c, vertical ? 0 : 1);
            Triangle(piece, d, e, c, vertical ? 1 : 0);
            Triangle(piece, e, a, c, vertical ? 0 : 1);
        }
    }

    /// <summary>Strips laid round a centre square, light on two sides and dark on the other two.</summary>
    static void LogCabin(Action<Vec2[], int> piece)
    {
        double x0 = 0.4, y0 = 0.4, x1 = 0.6, y1 = 0.6;
        Square(piece, x0, y0, x1 - x0, y1 - y0, 4);
        const double w = 0.1;
        for (var ring = 0; ring < 2; ring++)
        {
            Square(piece, x0 - w, y0, w, y1 - y0, 0);
            x0 -= w;
            Square(piece, x0, y0 - w, x1 - x0, w, 0);
            y0 -= w;
            Square(piece, x1, y0, w, y1 - y0, 1);
            x1 += w;
            Square(piece, x0, y1, x1 - x0, w, 1);
            y1 += w;
        }
        Square(piece, 0, 0, 1, 0.2, 2);
        Square(piece, 0, 0.8, 1, 0.2, 3);
        Square(piece, 0, 0.2, 0.2, 0.6, 3);
        Square(piece, 0.8, 0.2, 0.2, 0.6, 2);
    }
}

using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Generators;

/// <summary>
/// Keeps a busy scene within a palette the colour bar can show: while there are more colours than
/// wanted, the two closest (OKLab) become one, the one more shapes use. The figure families compose
/// freely and leave it to this.
/// </summary>
public static class PaletteLimit
{
    public static Artwork Apply(Artwork art, int max)
    {
        // Colours each operation can paint, found by asking its cells over a coarse grid of its bounds.
        var uses = new Dictionary<Rgb, int>();
        var order = new List<Rgb>();
        void Count(Paint paint)
        {
            var stops = paint is LinearPaint g ? g.Stops : [paint.PaletteColour];
            foreach (var c in stops)
            {
                if (!uses.TryAdd(c, 1)) uses[c]++;
                else order.Add(c);
            }
        }
        foreach (var op in art.Operations)
        {
            if (op.CellOf is null)
            {
                Count(op.PaintOf(0));
                continue;
            }
            var (min, max2) = op.Shape.Bounds();
            var step = Math.Max(2, Math.Max(max2.X - min.X, max2.Y - min.Y) / 48);
            var seen = new HashSet<int>();
            for (var y = min.Y + step / 2; y < max2.Y; y += step)
                for (var x = min.X + step / 2; x < max2.X; x += step)
                {
                    var cell = op.CellOf(new Vec2(x, y));
                    if (cell >= 0 && seen.Add(cell)) Count(op.PaintOf(cell));
                }
        }
        if (order.Count <= max) return art;

        var map = order.ToDictionary(c => c, c => c);
        var live = order.ToList();
        while (live.Count > max)
        {
            var (a, b, best) = (0, 1, double.MaxValue);
            for (var i = 0; i < live.Count; i++)
                for (var j = i + 1; j < live.Count; j++)
                {
                    var d = Palettes.Distance(live[i], live[j]);
                    if (d < best) (a, b, best) = (i, j, d);
                }
            var (keep, drop) = uses[live[a]] >= uses[live[b]] ? (live[a], live[b]) : (live[b], live[a]);
            uses[keep] += uses[drop];
            foreach (var key in map.Keys.ToList())
                if (map[key] == drop) map[key] = keep;
            live.Remove(drop);
        }
        Rgb Map(Rgb c) => map.TryGetValue(c, out var m) ? m : c;
        Paint Recolour(Paint p) => p is LinearPaint g ? g with { Stops = g.Stops.Select(Map).ToList() } : Map(p.PaletteColour);

        var result = new Artwork { GlowCentre = art.GlowCentre, GlowRadius = art.GlowRadius, GlowColour = art.GlowColour };
        foreach (var op in art.Operations)
        {
            var paintOf = op.PaintOf;
            result.FillCells(op.Shape, op.CellOf, cell => Recolour(paintOf(cell)), op.Weight, op.SplitWeight, op.Clip, op.Group);
        }
        return result;
    }
}

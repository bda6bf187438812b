namespace Huebook.Imaging.Tracing;

/// <summary>
/// Follows the cracks between pixels of different regions into chains that run from one junction
/// (a corner where three or four regions meet) to the next. Each border is found once, so both regions
/// on its sides and the line layer share the same geometry.
/// </summary>
public static class BorderTracer
{
    // Directions from a corner: up, right, down, left.
    static readonly int[] dx = [0, 1, 0, -1];
    static readonly int[] dy = [-1, 0, 1, 0];

    public static List<BorderChain> Trace(RegionMap map)
    {
        var size = map.Size;
        var regions = map.Regions;
        var visitedV = new bool[(size + 1) * size];
        var visitedH = new bool[size * (size + 1)];
        var chains = new List<BorderChain>();

        int Label(int x, int y) => x < 0 || y < 0 || x >= size || y >= size ? -1 : regions[y * size + x];

        // A vertical crack (x, y) separates pixels (x-1, y) and (x, y) and joins corners (x, y) and (x, y+1);
        // a horizontal crack (x, y) separates (x, y-1) and (x, y) and joins (x, y) and (x+1, y).
        var cracksV = new bool[(size + 1) * size];
        var cracksH = new bool[size * (size + 1)];
        for (var y = 0; y < size; y++)
        {
            var row = y * size;
            cracksV[y * (size + 1)] = true;
            cracksV[y * (size + 1) + size] = true;
            for (var x = 1; x < size; x++) cracksV[y * (size + 1) + x] = regions[row + x - 1] != regions[row + x];
        }
        for (var x = 0; x < size; x++)
        {
            cracksH[x] = true;
            cracksH[size * size + x] = true;
        }
        for (var y = 1; y < size; y++)
            for (var x = 0; x < size; x++)
                cracksH[y * size + x] = regions[(y - 1) * size + x] != regions[y * size + x];

        bool HasV(int x, int y) => y >= 0 && y < size && x >= 0 && x <= size && cracksV[y * (size + 1) + x];
        bool HasH(int x, int y) => x >= 0 && x < size && y >= 0 && y <= size && cracksH[y * size + x];

        bool Has(int x, int y, int d) => d switch
        {
            0 => HasV(x, y - 1),
            1 => HasH(x, y),
            2 => HasV(x, y),
            _ => HasH(x - 1, y),
        };

        ref bool Visited(int x, int y, int d)
        {
            switch (d)
            {
                case 0: return ref visitedV[(y - 1) * (size + 1) + x];
                case 1: return ref visitedH[y * size + x];
                case 2: return ref visitedV[y * (size + 1) + x];
                default: return ref visitedH[y * size + x - 1];
            }
        }

        (int A, int B) Sides(int x, int y, int d) => d switch
        {
            0 => (Label(x - 1, y - 1), Label(x, y - 1)),
            1 => (Label(x, y - 1), Label(x, y)),
            2 => (Label(x - 1, y), Label(x, y)),
            _ => (Label(x - 1, y - 1), Label(x - 1, y)),
        };

        int Degree(int x, int y)
        {
            var degree = 0;
            for (var d = 0; d < 4; d++) if (Has(x, y, d)) degree++;
            return degree;
        }

        BorderChain Walk(int x0, int y0, int d, bool stopAtStartOnly)
        {
            var (a, b) = Sides(x0, y0, d);
            var points = new List<(int, int)> { (x0, y0) };
            int x = x0, y = y0;
            while (true)
            {
                Visited(x, y, d) = true;
                x += dx[d];
                y += dy[d];
                points.Add((x, y));
                if (x == x0 && y == y0) break;
                if (!stopAtStartOnly && Degree(x, y) != 2) break;
                var back = (d + 2) % 4;
                var next = -1;
                for (var e = 0; e < 4; e++)
                {
                    if (e == back || !Has(x, y, e) || Visited(x, y, e)) continue;
                    next = e;
                    break;
                }
                if (next < 0) break;
                d = next;
            }
            return new BorderChain(points, a, b);
        }

        for (var y = 0; y <= size; y++)
        {
            for (var x = 0; x <= size; x++)
            {
                // Most corners lie inside one region; skip them before counting.
                if (y > 0 && y < size && x > 0 && x < size && !cracksV[(y - 1) * (size + 1) + x] && !cracksH[y * size + x]) continue;
                if (Degree(x, y) < 3) continue;
                for (var d = 0; d < 4; d++)
                    if (Has(x, y, d) && !Visited(x, y, d))
                        chains.Add(Walk(x, y, d, stopAtStartOnly: false));
            }
        }
        // What is left are closed borders with no junction on them, such as a disc inside one region.
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x <= size; x++)
            {
                if (HasV(x, y) && !visitedV[y * (size + 1) + x])
                    chains.Add(Walk(x, y, 2, stopAtStartOnly: true));
            }
        }
        return chains;
    }
}

namespace Huebook.Rendering;

/// <summary>
/// The triangles of pictures drawn lately, least recently used dropped first once their arrays pass
/// <see cref="BudgetBytes"/>. An entry belongs to one picture's exact text: a picture whose file changed is
/// triangulated again, never drawn from the old one. Safe to use from any thread.
/// </summary>
public sealed class PictureGeometryCache(long budgetBytes = PictureGeometryCache.DefaultBudgetBytes)
{
    /// <summary>About a dozen pictures of 5,000 regions.</summary>
    public const long DefaultBudgetBytes = 48L * 1024 * 1024;

    sealed record Entry(string key, int length, int hash, PictureGeometry geometry);

    readonly LinkedList<Entry> entries = [];
    readonly Lock gate = new();

    public long BudgetBytes { get; set; } = budgetBytes;

    public long Bytes
    {
        get { lock (gate) return entries.Sum(e => e.geometry.Bytes); }
    }

    public int Count
    {
        get { lock (gate) return entries.Count; }
    }

    /// <summary>The kept triangles of <paramref name="key"/> when they were made from this very <paramref name="svg"/>.</summary>
    public PictureGeometry? Find(string key, string svg)
    {
        var hash = svg.GetHashCode(StringComparison.Ordinal);
        lock (gate)
        {
            for (var node = entries.First; node is not null; node = node.Next)
            {
                var e = node.Value;
                if (e.key != key) continue;
                if (e.length != svg.Length || e.hash != hash) return null;
                entries.Remove(node);
                entries.AddFirst(node);
                return e.geometry;
            }
        }
        return null;
    }

    /// <summary>Keeps <paramref name="geometry"/> for <paramref name="key"/>, replacing what was kept for it before.</summary>
    public void Keep(string key, string svg, PictureGeometry geometry)
    {
        var entry = new Entry(key, svg.Length, svg.GetHashCode(StringComparison.Ordinal), geometry);
        lock (gate)
        {
            for (var node = entries.First; node is not null; node = node.Next)
                if (node.Value.key == key)
                {
                    entries.Remove(node);
                    break;
                }
            entries.AddFirst(entry);
            var total = entries.Sum(e => e.geometry.Bytes);
            // The newest stays even alone past the budget: it is the one being drawn.
            while (total > BudgetBytes && entries.Count > 1)
            {
                total -= entries.Last!.Value.geometry.Bytes;
                entries.RemoveLast();
            }
        }
    }

    /// <summary>Forgets <paramref name="key"/>'s triangles (its picture was deleted).</summary>
    public void Forget(string key)
    {
        lock (gate)
            for (var node = entries.First; node is not null; node = node.Next)
                if (node.Value.key == key)
                {
                    entries.Remove(node);
                    return;
                }
    }
}

using System.Collections;

namespace Huebook.Platform.Graphics;

/// <summary>
/// The renderers a camera draws, in draw order, as <see cref="GraphicsContext.CollectDrawOrder"/> hands them to a
/// backend. <see cref="Generation"/> stays the same while the list, each renderer's placement and what each draws
/// (mesh, material, sprite, order) stay the same, so a backend that saw this generation may reuse what it made of it.
/// Texture contents are not covered: they carry versions of their own.
/// </summary>
public sealed class DrawOrder : IReadOnlyList<Renderer>
{
    internal readonly List<Renderer> items = [];

    /// <summary>Grows each time the order is gathered afresh.</summary>
    public long Generation { get; internal set; }

    public Renderer this[int index] => items[index];

    public int Count => items.Count;

    public List<Renderer>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<Renderer> IEnumerable<Renderer>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}

namespace Huebook.Platform.Graphics;

/// <summary>
/// A count that grows whenever something a renderer draws may have changed: a mesh's or a material's data, what a
/// renderer draws with, or the placement of an object that draws. A frame that finds it where the last one left it
/// need not look at each renderer again. Process-wide, since meshes and materials belong to no engine: a change in one
/// engine only costs another a full look.
/// </summary>
internal static class GraphicsChanges
{
    static int count;

    public static int Current => Volatile.Read(ref count);

    public static void Note() => Interlocked.Increment(ref count);
}

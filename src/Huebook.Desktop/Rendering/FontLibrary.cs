/*
 * Reads the font files once, at construction, and picks the face by style whenever a size is asked
 * for.
 */
using FontStashSharp;
using Huebook.Platform.UI.Typography;

namespace Huebook.Desktop.Rendering;

/// <summary>The fonts of the interface, one FontStashSharp system per face, rasterised at each pixel size on demand.</summary>
internal sealed class FontLibrary : IDisposable
{
    readonly FontSystem regular;
    readonly FontSystem bold;

    public FontLibrary(FontFaces faces)
    {
        Faces = faces;
        regular = Load(faces.RegularPath);
        // With equal paths both fields hold the same system, so the file is loaded once and
        // Dispose has to release it only once.
        bold = faces.BoldPath == faces.RegularPath ? regular : Load(faces.BoldPath);
    }

    public FontFaces Faces { get; }

    static FontSystem Load(string path)
    {
        var system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = 1024, TextureHeight = 1024 });
        system.AddFont(File.ReadAllBytes(path));
        return system;
    }

    /// <summary>
    /// Sizes are clamped to 1 to 512: 0 is drawn as 1, 600 as 512.
    /// </summary>
    public SpriteFontBase Get(int pixelSize, FontStyle style) =>
        (style == FontStyle.Bold ? bold : regular).GetFont(Math.Clamp(pixelSize, 1, 512));

    public void Dispose()
    {
        regular.Dispose();
        if (!ReferenceEquals(bold, regular)) bold.Dispose();
    }
}

/*
 * Renders each document as a square tile of cell pixels and copies the tiles in parallel onto a
 * grey sheet, in list order from the top left.
 */
using Huebook.Imaging.Colour;
using Huebook.Imaging.Raster;
using Huebook.Studio.Raster;

namespace Huebook.Studio.Pictures;

/// <summary>Many pictures side by side on one image, for looking over a whole catalogue at once.</summary>
public static class ContactSheet
{
    public static RgbaImage Compose(IReadOnlyList<PictureDocument> documents, int cell, int columns, bool coloured)
    {
        const int gap = 8;
        // Rounds up so a part-filled last row still gets space: 10 documents in 4 columns give 13
        // / 4 = 3 rows.
        var rows = (documents.Count + columns - 1) / columns;
        var sheet = new RgbaImage(columns * (cell + gap) + gap, rows * (cell + gap) + gap);
        sheet.Clear(new Rgb(200, 200, 204));
        // Each index writes its own rectangle of the sheet, so the copies need no lock.
        Parallel.For(0, documents.Count, i =>
        {
            var image = PictureRenderer.Render(documents[i], cell, coloured);
            var left = gap + i % columns * (cell + gap);
            var top = gap + i / columns * (cell + gap);
            for (var y = 0; y < cell; y++)
                Buffer.BlockCopy(image.Pixels, y * cell * 4, sheet.Pixels, ((top + y) * sheet.Width + left) * 4, cell * 4);
        });
        return sheet;
    }
}

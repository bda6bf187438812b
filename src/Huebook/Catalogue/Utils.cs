using System.Globalization;
using System.Numerics;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Storage;

namespace Huebook.Catalogue;

/// <summary>Small shared functions for the data folder and for text the catalogue delivers.</summary>
public static partial class Utils
{
    /// <summary>Tolerance for comparing zoom levels.</summary>
    public const float EPSILON = 0.001f;

    /// <summary>The one log line of a failed download.</summary>
    public static void UnableToConnect(string _url, string _message) =>
        Debug.LogWarning(_url + " / error -" + _message);

    /// <summary>Whether <paramref name="file"/> exists in the data folder.</summary>
    public static bool FileExist(string file) => DataFolder.Exists(file);

    /// <summary>Deletes <paramref name="file"/> from the data folder; true when there was one to delete.</summary>
    public static bool DeleteSave(string file) => DataFolder.Delete(file);

    /// <summary>The whole text of <paramref name="filename"/> in the data folder, or null when it is absent or unreadable.</summary>
    public static string? GetSvgData(string filename)
    {
        if (!DataFolder.Exists(filename)) return null;
        try
        {
            return DataFolder.ReadAllText(filename);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Could not read " + DataFolder.PathOf(filename) + ": " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The view box of an SVG text. Reading starts just inside the quote after "viewBox=" (or at the
    /// start of the text when there is none) and takes x, y and width up to a single space each and
    /// height up to the closing double quote. When that does not give four numbers, the result is an
    /// empty rectangle and a warning is logged, rather than an exception in the middle of a load.
    /// </summary>
    public static Rect GetViewBox(string svgData)
    {
        const string key = "viewBox=";
        var text = svgData ?? "";
        var at = text.IndexOf(key, StringComparison.Ordinal);
        var position = at < 0 ? 0 : at + key.Length + 1;
        if (TryTake(text, ref position, ' ', out var x)
            && TryTake(text, ref position, ' ', out var y)
            && TryTake(text, ref position, ' ', out var width)
            && TryTake(text, ref position, '"', out var height)
            && TryParse(x, out var vx) && TryParse(y, out var vy)
            && TryParse(width, out var vw) && TryParse(height, out var vh))
        {
            return new Rect(vx, vy, vw, vh);
        }
        Debug.LogWarning("Could not read the view box of a picture (expected four numbers separated by single spaces); using an empty rectangle.");
        return default;
    }

    static bool TryTake(string text, ref int position, char stop, out string part)
    {
        part = "";
        if (position > text.Length) return false;
        var end = text.IndexOf(stop, position);
        if (end < 0) return false;
        part = text[position..end];
        position = end + 1;
        return true;
    }

    // Invariant and without thousands separators, so "1.5" reads the same on every device and "0,0" is no number.
    static bool TryParse(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; anything else logs a warning and gives white.</summary>
    public static Color GetColorFromHex(string hexCode)
    {
        if (Color.TryParseHtml(hexCode, out var color)) return color;
        Debug.LogWarning("Not an HTML colour: \"" + hexCode + "\"; using white.");
        return Color.white;
    }

    /// <summary>
    /// The midpoint of two points, moved by the cross product of the unit vector from
    /// <paramref name="pos1"/> to <paramref name="pos2"/> with the x axis. Coincident points have no
    /// direction, so they give the plain midpoint rather than NaN.
    /// </summary>
    public static Vector3 GetMidPoint(Vector3 pos1, Vector3 pos2)
    {
        var delta = pos2 - pos1;
        var length = delta.Length();
        var direction = length > 1e-5f ? delta / length : Vector3.Zero;
        return (pos1 + pos2) / 2f + Vector3.Cross(direction, Vector3.UnitX);
    }
}

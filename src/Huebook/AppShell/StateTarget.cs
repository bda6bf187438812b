using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using Huebook.Colouring;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Targets;

namespace Huebook.AppShell;

/// <summary>
/// One thing a tap reaches right now, in the units scripts tap in: 1920 units are the window's height, x from the
/// left edge, y from the top; (x, y) is the box's top-left corner and a tap at its centre lands on the thing.
/// Controls carry the name their view gave them (<see cref="TapTarget"/>); regions of the open picture are
/// "region:" and their shape id, with a small box around a point where the tap test finds them.
/// </summary>
public sealed record StateTarget(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("x")] float X,
    [property: JsonPropertyName("y")] float Y,
    [property: JsonPropertyName("w")] float W,
    [property: JsonPropertyName("h")] float H)
{
    public const string RegionPrefix = "region:";

    /// <summary>Side of a region's box, in reference units.</summary>
    public const float RegionBox = 16f;

    const float ReferenceHeight = 1920f;

    [JsonIgnore]
    public Vector2 Centre => new(X + W / 2f, Y + H / 2f);

    /// <summary>Every target now: controls in drawing order (bottom layer first), then regions by shape id. With <paramref name="only"/>, just that name.</summary>
    public static List<StateTarget> Capture(Engine engine, string? only = null)
    {
        engine.MakeCurrent();
        var scale = Math.Max(1, engine.Screen.height) / ReferenceHeight;
        var list = new List<StateTarget>();
        var region = only is not null && only.StartsWith(RegionPrefix, StringComparison.Ordinal);
        if (!region)
        {
            foreach (var found in TapTargets.Collect(engine, only)) list.Add(FromPixels(found.Name, found.Box, engine, scale));
        }
        if (only is not null && !region) return list;
        int? shape = null;
        if (region)
        {
            if (!int.TryParse(only.AsSpan(RegionPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return list;
            shape = id;
        }
        if (!SVGManager.HasInstance) return list;
        var half = RegionBox / 2f * scale;
        foreach (var (id, p) in SVGManager.Instance.RegionTargets(shape).OrderBy(r => r.ShapeID))
        {
            var name = RegionPrefix + id.ToString(CultureInfo.InvariantCulture);
            list.Add(FromPixels(name, new Rect(p.X - half, p.Y - half, 2 * half, 2 * half), engine, scale));
        }
        return list;
    }

    static StateTarget FromPixels(string name, Rect pixels, Engine engine, float scale) =>
        new(name, pixels.x / scale, (engine.Screen.height - pixels.yMax) / scale, pixels.width / scale, pixels.height / scale);
}

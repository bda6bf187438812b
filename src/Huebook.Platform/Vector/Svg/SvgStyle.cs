/*
 * Holds one element's drawing properties as mutable fields. The reader first has the parent's
 * style fill the child's through InheritInto, then calls Set or SetDeclarations for each source in
 * rising precedence, each call overwriting the last. Objects are pooled by the reader, so a style
 * is valid only while its element is open.
 */
namespace Huebook.Platform.Vector.Svg;

/// <summary>The presentation properties in effect for one element, after inheritance.</summary>
internal sealed class SvgStyle
{
    /// <summary>
    /// The initial values here are what the root element starts from; other elements get theirs
    /// from InheritInto.
    /// </summary>
    public SvgPaint fill = new(false, Huebook.Platform.Graphics.Color.black, null);
    public SvgPaint stroke = SvgPaint.None;
    public float fillOpacity = 1f;
    public float strokeOpacity = 1f;
    public float strokeWidth = 1f;
    public FillMode fillRule = FillMode.NonZero;
    public PathCorner lineJoin = PathCorner.Tipped;
    public PathEnding lineCap = PathEnding.Chop;
    public float miterLimit = 4f;
    /// <summary>The "color" property, which currentColor paints with.</summary>
    public Huebook.Platform.Graphics.Color color = Huebook.Platform.Graphics.Color.black;
    /// <summary>Product of the ancestors' opacities.</summary>
    public float inheritedOpacity = 1f;
    /// <summary>
    /// Kept apart from the inherited part so that setting opacity twice on one element replaces the
    /// value instead of multiplying it. A shape at 0.5 in a group at 0.5 ends with 0.5 * 0.5 =
    /// 0.25.
    /// </summary>
    public float ownOpacity = 1f;
    /// <summary>Product of the opacities of this element and its ancestors (group opacity, approximated per shape).</summary>
    public float opacity => inheritedOpacity * ownOpacity;
    /// <summary>
    /// Also cleared by a hidden visibility. The reader drops the whole subtree when this is false,
    /// so children can start from true.
    /// </summary>
    public bool display = true;
    public string? stopColor;
    public float stopOpacity = 1f;

    public SvgStyle Inherit()
    {
        var child = new SvgStyle();
        InheritInto(child);
        return child;
    }

    /// <summary>Makes <paramref name="child"/> what <see cref="Inherit"/> returns, reusing its object.</summary>
    public void InheritInto(SvgStyle child)
    {
        // Has to assign every field: the child may be a reused object, and a field left out would
        // carry over a value from an unrelated element.
        child.fill = fill; child.stroke = stroke; child.fillOpacity = fillOpacity; child.strokeOpacity = strokeOpacity;
        child.strokeWidth = strokeWidth; child.fillRule = fillRule; child.lineJoin = lineJoin; child.lineCap = lineCap;
        child.miterLimit = miterLimit; child.color = color; child.inheritedOpacity = opacity;
        // These belong to the element itself and are not inherited, so they go back to their
        // initial values.
        child.ownOpacity = 1f; child.display = true; child.stopColor = null; child.stopOpacity = 1f;
    }

    /// <summary>Applies one property; unknown ones are ignored as SVG renderers do.</summary>
    public void Set(string name, string value, SvgContext ctx)
    {
        value = value.Trim();
        // Returning leaves the field as it stands, which for an inherited property not yet set on
        // this element is the parent's value.
        if (value.Length == 0 || value == "inherit") return;
        switch (name)
        {
            case "fill":
                // An unreadable paint keeps the earlier value and is noted in the context, so one
                // bad colour does not stop the import.
                if (SvgPaint.TryParse(value, color, out var f)) fill = f; else ctx.Ignore(name, value);
                break;
            case "stroke":
                if (SvgPaint.TryParse(value, color, out var s)) stroke = s; else ctx.Ignore(name, value);
                break;
            case "color":
                if (SvgPaint.TryParseColor(value, out var c)) color = c; else ctx.Ignore(name, value);
                break;
            case "fill-opacity": fillOpacity = Fraction(value, ctx); break;
            case "stroke-opacity": strokeOpacity = Fraction(value, ctx); break;
            case "opacity": ownOpacity = Fraction(value, ctx); break;
            case "stroke-width":
                SvgNumbers.TryParseLength(value, ctx.maxValue, 0, out var w, out _);
                strokeWidth = Math.Max(0, w);
                break;
            case "stroke-miterlimit":
                SvgNumbers.TryParseLength(value, ctx.maxValue, 0, out var ml, out _);
                // The ratio of miter length to stroke width cannot be below 1, so smaller limits
                // are raised to it.
                miterLimit = Math.Max(1, ml);
                break;
            case "fill-rule": fillRule = value == "evenodd" ? FillMode.OddEven : FillMode.NonZero; break;
            case "stroke-linejoin":
                lineJoin = value switch { "round" => PathCorner.Round, "bevel" => PathCorner.Beveled, _ => PathCorner.Tipped };
                break;
            case "stroke-linecap":
                lineCap = value switch { "round" => PathEnding.Round, "square" => PathEnding.Square, _ => PathEnding.Chop };
                break;
            case "display": display = value != "none"; break;
            // Only ever switches drawing off, so "visible" does not undo an earlier display of
            // none.
            case "visibility": if (value is "hidden" or "collapse") display = false; break;
            case "stop-color": stopColor = value; break;
            case "stop-opacity": stopOpacity = Fraction(value, ctx); break;
        }
    }

    /// <summary>
    /// Accepts a plain number or a percentage and clamps it: "50%" gives 0.5, "1.5" gives 1 and
    /// "-1" gives 0.
    /// </summary>
    static float Fraction(string value, SvgContext ctx)
    {
        SvgNumbers.TryParseLength(value, ctx.maxValue, 0, out var v, out var percent);
        return Math.Clamp(percent ? v / 100f : v, 0f, 1f);
    }

    /// <summary>Applies a style="" text or a CSS declaration block.</summary>
    public void SetDeclarations(string text, SvgContext ctx)
    {
        foreach (var decl in text.Split(';'))
        {
            var colon = decl.IndexOf(':', StringComparison.Ordinal);
            // Skips the empty piece after a trailing semicolon, and pieces with no property name.
            // Only the first colon splits, so a value may contain more of them.
            if (colon <= 0) continue;
            var value = decl[(colon + 1)..];
            // The marker is cut off so that the value can be parsed; it adds no precedence here.
            var important = value.IndexOf("!important", StringComparison.Ordinal);
            if (important >= 0) value = value[..important];
            Set(decl[..colon].Trim(), value, ctx);
        }
    }

    /// <summary>
    /// Keeps geometry and id attributes away from Set. The names must match the cases there: one
    /// added only to Set would work in a style text but not as an attribute.
    /// </summary>
    public static bool IsPresentationAttribute(string name) => name is "fill" or "color" or "stroke" or "fill-opacity"
        or "stroke-opacity" or "opacity" or "stroke-width" or "stroke-miterlimit" or "fill-rule"
        or "stroke-linejoin" or "stroke-linecap" or "display" or "visibility" or "stop-color" or "stop-opacity";
}

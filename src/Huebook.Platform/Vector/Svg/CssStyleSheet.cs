/*
 * Splits style text into rules, one per accepted selector, and later applies those that match an
 * element. Add can be called repeatedly and re-sorts the whole list each time; Apply depends on
 * that order, as it simply walks the list. Declarations stay raw text until Apply hands them to
 * SvgStyle.SetDeclarations.
 */
namespace Huebook.Platform.Vector.Svg;

/// <summary>
/// The rules of &lt;style&gt; elements with simple selectors: element, .class, #id, element.class, and
/// comma lists of them. Anything else (descendants, attributes, pseudo-classes) is skipped.
/// </summary>
internal sealed class CssStyleSheet
{
    /// <summary>
    /// A null element, class or id places no condition on that part.
    /// </summary>
    readonly record struct Rule(string? element, string? className, string? id, int specificity, int order, string declarations);

    readonly List<Rule> rules = [];

    public bool IsEmpty => rules.Count == 0;

    public void Add(string css)
    {
        var text = StripComments(css);
        var i = 0;
        while (i < text.Length)
        {
            var open = text.IndexOf('{', i);
            if (open < 0) break;
            var close = text.IndexOf('}', open);
            // An unclosed block ends the parsing, but rules read before it are kept and still
            // sorted.
            if (close < 0) break;
            var selectors = text[i..open];
            var body = text[(open + 1)..close];
            i = close + 1;
            if (selectors.TrimStart().StartsWith('@')) continue;
            foreach (var raw in selectors.Split(','))
            {
                var sel = raw.Trim();
                // Only this selector is dropped; the others in the comma list still get the same
                // body.
                if (sel.Length == 0 || sel.IndexOfAny([' ', '>', '+', '~', '[', ':', '*']) >= 0) continue;
                string? element = null, cls = null, id = null;
                var k = 0;
                var ok = true;
                while (k < sel.Length && ok)
                {
                    // A part without a leading mark is an element name. "path.a" gives element
                    // "path", then class "a", with specificity 11.
                    var kind = sel[k] is '.' or '#' ? sel[k++] : 'e';
                    var start = k;
                    while (k < sel.Length && sel[k] is not ('.' or '#')) k++;
                    var name = sel[start..k];
                    // A mark with no name after it, as in "path.", rejects the whole selector.
                    if (name.Length == 0) { ok = false; break; }
                    // A rule has room for one class, so ".a.b" is rejected rather than matched on
                    // "b" alone.
                    if (kind == '.') { if (cls is not null) ok = false; cls = name; }
                    else if (kind == '#') id = name;
                    else element = name;
                }
                if (!ok) continue;
                var specificity = (id is null ? 0 : 100) + (cls is null ? 0 : 10) + (element is null ? 0 : 1);
                // Rules are never removed, so the count gives each rule a unique, rising order
                // across calls to Add.
                rules.Add(new Rule(element, cls, id, specificity, rules.Count, body));
            }
        }
        // List.Sort is not stable, so order must break ties to keep equally specific rules in
        // source order.
        rules.Sort(static (a, b) => a.specificity != b.specificity ? a.specificity.CompareTo(b.specificity) : a.order.CompareTo(b.order));
    }

    /// <summary>Applies the matching rules to <paramref name="style"/>, least specific first.</summary>
    public void Apply(SvgStyle style, string element, string? classes, string? id, SvgContext ctx)
    {
        foreach (var r in rules)
        {
            if (r.element is not null && r.element != element) continue;
            if (r.id is not null && r.id != id) continue;
            if (r.className is not null && !HasClass(classes, r.className)) continue;
            style.SetDeclarations(r.declarations, ctx);
        }
    }

    static bool HasClass(string? classes, string name)
    {
        if (classes is null) return false;
        // Whole names are compared, so "ab" does not match a rule for "a".
        foreach (var c in classes.Split([' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
            if (c == name) return true;
        return false;
    }

    static string StripComments(string css)
    {
        var start = css.IndexOf("/*", StringComparison.Ordinal);
        if (start < 0) return css;
        var sb = new System.Text.StringBuilder(css.Length);
        var i = 0;
        while (start >= 0)
        {
            sb.Append(css, i, start - i);
            var end = css.IndexOf("*/", start + 2, StringComparison.Ordinal);
            // An unterminated comment swallows the rest of the text; what came before it is kept.
            if (end < 0) return sb.ToString();
            i = end + 2;
            start = css.IndexOf("/*", i, StringComparison.Ordinal);
        }
        sb.Append(css, i, css.Length - i);
        return sb.ToString();
    }
}

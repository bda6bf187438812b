/*
 * Imports one SVG text in a single forward pass. Read sets up the XML reader, ReadDocument sends
 * each start tag to OpenRoot or Open and each end tag to Close, and the gradients are resolved
 * once the walk is done. The stack mirrors the open elements, so its top supplies the node, style
 * and noRender flag that a new child starts from. ReadAttributes must run before either open
 * method, because Attr, Length, OwnTransform and ApplyStyle all read the shared attrs table.
 * Counts, ids, CSS rules and the viewport are never reset, so an instance serves one Read.
 */
using System.Numerics;
using System.Xml;
using Huebook.Platform.Graphics;

namespace Huebook.Platform.Vector.Svg;

/// <summary>One import: walks the XML once, keeping a stack of the open elements' nodes and styles.</summary>
internal sealed partial class SvgReader
{
    /// <summary>
    /// Frames are pooled, so Open must assign all five fields before pushing one. For an element
    /// without a node of its own, node is the nearest container's.
    /// </summary>
    sealed class Frame
    {
        public string element = "";
        public SceneNode node = null!;
        public SvgStyle style = null!;
        /// <summary>Inside defs, clip paths, masks and the like: gradients are collected, nothing is drawn.</summary>
        public bool noRender;
        /// <summary>
        /// Set only while the open element is a gradient. A stop looks at its direct parent's frame
        /// alone, so a stop placed anywhere else finds null and is dropped.
        /// </summary>
        public GradientDef? gradient;
    }

    readonly SvgImportLimits limits;
    readonly SVGParser.ShapeRead? shapeRead;
    readonly ViewportOptions viewportOptions;
    readonly float dpi;
    readonly float pixelsPerUnit;
    readonly int windowWidth;
    readonly int windowHeight;
    readonly float maxValue;
    readonly Dictionary<string, string> attrs = new(StringComparer.Ordinal);
    readonly List<Frame> stack = [];
    readonly Stack<Frame> spareFrames = new();
    readonly Stack<SvgStyle> spareStyles = new();
    readonly CssStyleSheet css = new();
    /// <summary>
    /// Open fills this with TryAdd, so when an id occurs twice the first container keeps it.
    /// Containers under defs are listed too, although they are not attached to the scene.
    /// </summary>
    readonly Dictionary<string, SceneNode> nodeIds = new(StringComparer.Ordinal);
    /// <summary>
    /// OpenRoot sets this before any child opens; percentages in the x and y of nested svg and
    /// image elements are taken of its size.
    /// </summary>
    Rect viewport;
    int elementCount;

    public SvgReader(SvgImportLimits limits, ViewportOptions viewportOptions, float dpi, float pixelsPerUnit, int windowWidth, int windowHeight,
        SVGParser.ShapeRead? shapeRead = null)
    {
        this.shapeRead = shapeRead;
        this.limits = limits;
        this.viewportOptions = viewportOptions;
        this.dpi = dpi;
        this.pixelsPerUnit = pixelsPerUnit;
        this.windowWidth = windowWidth;
        this.windowHeight = windowHeight;
        maxValue = limits.MaxCoordinate;
        ctx = new SvgContext { maxValue = maxValue };
    }

    readonly SvgContext ctx;

    public SVGParser.SceneInfo Read(TextReader text)
    {
        var settings = new XmlReaderSettings
        {
            // Internal entities are allowed but bounded; external ones resolve to nothing because there is no resolver.
            DtdProcessing = DtdProcessing.Parse,
            XmlResolver = null,
            MaxCharactersFromEntities = limits.MaxCharactersFromEntities,
            MaxCharactersInDocument = limits.MaxCharactersInDocument,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            IgnoreWhitespace = true,
        };
        var scene = new VectorScene();
        XmlReader? xml = null;
        // Both handlers run before the finally block, so the reader still knows its position when
        // the message is built. The "Line " test keeps a message that already has a position from
        // getting a second one. ResolveGradients runs outside the try, so its errors gain no line
        // number here.
        try
        {
            xml = XmlReader.Create(text, settings);
            ReadDocument(xml, scene);
        }
        catch (XmlException ex)
        {
            throw new SvgImportException($"The SVG text is not usable XML: {ex.Message}", ex);
        }
        catch (SvgImportException ex) when (xml is IXmlLineInfo info && info.HasLineInfo() && !ex.Message.StartsWith("Line ", StringComparison.Ordinal))
        {
            throw new SvgImportException($"Line {info.LineNumber}: {ex.Message}", ex);
        }
        finally
        {
            xml?.Dispose();
        }
        ResolveGradients();
        if (ctx.ignored > 0)
            Huebook.Platform.Diagnostics.Debug.LogWarning($"SVG import: {ctx.ignored} unreadable colour value(s) ignored, the first {ctx.firstIgnored}.");
        return new SVGParser.SceneInfo { scene = scene, sceneViewport = viewport, nodeIDs = nodeIds };
    }

    void ReadDocument(XmlReader xml, VectorScene scene)
    {
        var sawRoot = false;
        // Depth of an element whose subtree is left out (hidden or not drawn), or -1.
        var skipDepth = -1;
        while (xml.Read())
        {
            // An end tag reports the same depth as its start tag. With a hidden group at depth 2,
            // its descendants sit at 3 or more, and the first end tag at depth 2 is the group's
            // own. It is consumed here and must not reach Close, since no frame was pushed for it.
            if (skipDepth >= 0)
            {
                if (xml.NodeType == XmlNodeType.EndElement && xml.Depth == skipDepth) skipDepth = -1;
                continue;
            }
            switch (xml.NodeType)
            {
                case XmlNodeType.Element:
                {
                    // Elements inside a skipped subtree do not get this far, so they do not count
                    // towards the limit.
                    if (++elementCount > limits.MaxElements)
                        throw new SvgImportException($"The picture has more than {limits.MaxElements} elements.");
                    // Depth starts at 0 for the root, so a limit of 3 admits depths 0, 1 and 2.
                    if (xml.Depth >= limits.MaxDepth)
                        throw new SvgImportException($"Elements are nested deeper than {limits.MaxDepth} levels.");
                    var name = xml.LocalName;
                    var empty = xml.IsEmptyElement;
                    if (xml is IXmlLineInfo lineInfo) ctx.line = lineInfo.LineNumber;
                    ReadAttributes(xml);
                    if (!sawRoot)
                    {
                        if (name != "svg") throw new SvgImportException($"The root element is <{name}>, not <svg>.");
                        sawRoot = true;
                        OpenRoot(scene);
                    }
                    else if (!Open(name, xml.NamespaceURI))
                    {
                        // A self-closing element gets no end tag event. Setting skipDepth for one
                        // would swallow the siblings after it while waiting for an end that
                        // belongs to something else.
                        if (!empty) skipDepth = xml.Depth;
                        break;
                    }
                    // For the same reason the frame of a self-closing element must be popped here,
                    // or it would become the parent of the next sibling.
                    if (empty) Close();
                    break;
                }
                case XmlNodeType.EndElement:
                    Close();
                    break;
                case XmlNodeType.Text:
                case XmlNodeType.CDATA:
                    // Rules are collected as they are met and applied when an element opens, so
                    // they style the elements that come after them.
                    if (stack.Count > 0 && stack[^1].element == "style") css.Add(xml.Value);
                    break;
            }
        }
        if (!sawRoot) throw new SvgImportException("The text holds no <svg> element.");
    }

    void ReadAttributes(XmlReader xml)
    {
        // Cleared before the early return, so an element without attributes does not see those of
        // the one before it.
        attrs.Clear();
        if (!xml.MoveToFirstAttribute()) return;
        do
        {
            // Keys are local names, so href and xlink:href share one entry and the later of the
            // two wins.
            var ns = xml.NamespaceURI;
            // Namespace declarations and foreign attributes (editor metadata) carry nothing to draw;
            // xlink:href is the one namespaced attribute SVG uses.
            if (ns.Length == 0 || ns == "http://www.w3.org/1999/xlink") attrs[xml.LocalName] = xml.Value;
        }
        while (xml.MoveToNextAttribute());
        // On an attribute, Depth is one more than the element's and NamespaceURI is the
        // attribute's. ReadDocument uses both after this call, so the reader must be back on the
        // element.
        xml.MoveToElement();
    }

    string? Attr(string name) => attrs.TryGetValue(name, out var v) ? v : null;

    /// <summary>
    /// A missing or unreadable attribute gives the fallback. A percentage is taken of percentOf:
    /// "50%" with percentOf 200 gives 50 / 100 * 200 = 100.
    /// </summary>
    float Length(string name, float percentOf = 0, float fallback = 0)
    {
        var text = Attr(name);
        if (text is null) return fallback;
        if (!SvgNumbers.TryParseLength(text, maxValue, dpi, out var v, out var percent)) return fallback;
        return percent ? v / 100f * percentOf : v;
    }

    void OpenRoot(VectorScene scene)
    {
        var root = scene.root;
        root.element = "svg";
        root.id = Attr("id");
        Rect? viewBox = null;
        if (Attr("viewBox") is { } vb)
        {
            var s = vb.AsSpan();
            var i = 0;
            Span<float> v = stackalloc float[4];
            // Fewer than four readable numbers abort the import, whereas a box of zero or negative
            // size is treated below as if none were given.
            for (var k = 0; k < 4; k++)
                if (!SvgNumbers.TryRead(s, ref i, maxValue, out v[k]))
                    throw new SvgImportException($"Cannot read the view box \"{SvgNumbers.Shorten(vb)}\".");
            if (v[2] > 0 && v[3] > 0) viewBox = new Rect(v[0], v[1], v[2], v[3]);
        }
        // Size falls back from the attribute to the view box and then to the window. A width of
        // "100%" on a view box 200 wide gives 200, a scale of 1.
        var width = Length("width", viewBox?.width ?? windowWidth, viewBox?.width ?? windowWidth);
        var height = Length("height", viewBox?.height ?? windowHeight, viewBox?.height ?? windowHeight);
        viewport = viewBox ?? new Rect(0, 0, width, height);
        var transform = Matrix2D.identity;
        // The rightmost matrix acts first: the box corner moves to the origin, then each axis is
        // scaled on its own. For view box "10 20 100 50" at 200 by 100, both scales are 2 and the
        // point (110, 70) lands on (200, 100). The viewport stays in view box units.
        if (viewBox is { } box && viewportOptions != ViewportOptions.DontPreserve)
        {
            var sx = width > 0 ? width / box.width : 1f;
            var sy = height > 0 ? height / box.height : 1f;
            transform = Matrix2D.Scale(new Vector2(sx, sy)) * Matrix2D.Translate(new Vector2(-box.x, -box.y));
        }
        // Multiplied on the left so that it acts after the view box mapping. It applies under
        // DontPreserve as well.
        if (pixelsPerUnit != 1) transform = Matrix2D.Scale(new Vector2(1f / pixelsPerUnit)) * transform;
        root.transform = transform;
        var style = new SvgStyle();
        ApplyStyle(style, "svg");
        stack.Add(new Frame { element = "svg", node = root, style = style });
    }

    /// <summary>Opens a child element; false when its subtree is to be skipped.</summary>
    bool Open(string name, string ns)
    {
        // An empty namespace is accepted so that files without an xmlns declaration still import.
        if (ns.Length != 0 && ns != "http://www.w3.org/2000/svg") return false;
        var parent = stack[^1];
        var style = spareStyles.Count > 0 ? spareStyles.Pop() : new SvgStyle();
        parent.style.InheritInto(style);
        // Stop properties are per stop; everything else applies as inherited.
        ApplyStyle(style, name);
        // Gradients and stops are definitions rather than drawn things, so display does not remove
        // them. No frame has been taken yet, so only the style goes back to the pool.
        if (!style.display && name is not ("linearGradient" or "radialGradient" or "stop"))
        {
            spareStyles.Push(style);
            return false;
        }
        var frame = spareFrames.Count > 0 ? spareFrames.Pop() : new Frame();
        frame.element = name;
        frame.node = parent.node;
        frame.style = style;
        frame.noRender = parent.noRender;
        frame.gradient = null;
        switch (name)
        {
            case "g":
            case "svg":
            case "a":
            case "switch":
            {
                var node = new SceneNode { element = name == "svg" ? "svg" : "g", id = Attr("id"), transform = OwnTransform() };
                // The offset is multiplied on the right, so it acts on the content before the
                // element's own transform does.
                if (name == "svg")
                    node.transform *= Matrix2D.Translate(new Vector2(Length("x", viewport.width), Length("y", viewport.height)));
                if (!frame.noRender) parent.node.children.Add(node);
                if (node.id is { } id) nodeIds.TryAdd(id, node);
                frame.node = node;
                break;
            }
            case "defs":
            case "symbol":
            case "clipPath":
            case "mask":
            case "pattern":
            case "marker":
                frame.noRender = true;
                break;
            // These are pushed rather than skipped because ReadDocument recognises CSS text by a
            // style frame on top of the stack.
            case "style":
            case "title":
            case "desc":
            case "metadata":
                break;
            case "image":
            {
                // Kept as an empty node so the layers after it keep their positions; its pixels are never fetched.
                var node = new SceneNode
                {
                    element = "image", id = Attr("id"),
                    transform = OwnTransform() * Matrix2D.Translate(new Vector2(Length("x", viewport.width), Length("y", viewport.height))),
                };
                if (!frame.noRender) parent.node.children.Add(node);
                break;
            }
            case "linearGradient":
            case "radialGradient":
                frame.gradient = ReadGradient(name == "radialGradient");
                break;
            case "stop":
                if (parent.gradient is { } g) g.stops.Add(ReadStop(style, g));
                break;
            case "path":
            case "rect":
            case "circle":
            case "ellipse":
            case "line":
            case "polyline":
            case "polygon":
                // The style returns to the pool when the shape closes and is then overwritten for
                // another element, so AddShape has to copy what it wants to keep.
                if (!frame.noRender) AddShape(name, parent.node, style);
                break;
            // This frame never reaches the stack, so Close will not return it; that has to happen
            // here.
            default:
                // text, use, foreignObject and the rest are not drawn.
                Recycle(frame);
                return false;
        }
        stack.Add(frame);
        return true;
    }

    void Close()
    {
        if (stack.Count == 0) return;
        var frame = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        Recycle(frame);
    }

    // Most elements are leaves opened and closed at once; their frames and styles are reused rather than collected.
    void Recycle(Frame frame)
    {
        // A frame must come back only once, or two open elements would share it. Clearing the
        // references also keeps idle frames from holding scene nodes alive.
        spareStyles.Push(frame.style);
        frame.style = null!;
        frame.node = null!;
        frame.gradient = null;
        spareFrames.Push(frame);
    }

    Matrix2D OwnTransform() => TransformParser.Parse(Attr("transform"), maxValue);

    /// <summary>
    /// Later sources overwrite earlier ones, so the order sets the precedence: attributes, then
    /// style sheet rules, then the inline style. With fill="red", a matching rule of blue and
    /// style="fill:green", the result is green.
    /// </summary>
    void ApplyStyle(SvgStyle style, string element)
    {
        foreach (var (key, value) in attrs)
            if (SvgStyle.IsPresentationAttribute(key)) style.Set(key, value, ctx);
        if (!css.IsEmpty) css.Apply(style, element, Attr("class"), Attr("id"), ctx);
        if (Attr("style") is { } inline) style.SetDeclarations(inline, ctx);
    }
}

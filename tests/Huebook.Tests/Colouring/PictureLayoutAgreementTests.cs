/*
 * Takes small SVG documents, put together from shared path snippets, down two routes: a direct
 * import whose colour layer is counted recursively, and an opening in the host, where the engine's
 * coloured objects are counted. Both results are held against the number written beside the
 * picture, so a mistake the two routes share fails too.
 */
using Huebook.Platform.Vector;

namespace Huebook.Tests.Colouring;

/// <summary>
/// The catalogue tools count a picture's regions with <see cref="PictureLayout"/>; the app must number exactly
/// those, or a picture the tools pass opens with other regions than they reported.
/// </summary>
public sealed class PictureLayoutAgreementTests : IDisposable
{
    readonly ColouringHost app = new();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// A half-page region followed by its #FF00FF marker. The marker must not be counted: the
    /// halves case has four paths and expects 2.
    /// </summary>
    const string Left = "<path fill=\"#CC8844\" d=\"M0 0L256 0L256 512L0 512Z\"/><path fill=\"#FF00FF\" d=\"M120 250L136 250L136 266L120 266Z\"/>";
    const string Right = "<path fill=\"#4488CC\" d=\"M256 0L512 0L512 512L256 512Z\"/><path fill=\"#FF00FF\" d=\"M376 250L392 250L392 266L376 266Z\"/>";
    const string Extra = "d=\"M20 20L120 20L120 120L20 120Z\"";
    /// <summary>
    /// The second gradient has no stops of its own and reaches them through its href.
    /// </summary>
    const string Gradients = "<defs><linearGradient id=\"base\"><stop offset=\"0\" stop-color=\"#3366CC\"/><stop offset=\"1\" stop-color=\"#66CC99\"/></linearGradient>"
        + "<linearGradient id=\"tilted\" href=\"#base\" x2=\"0\" y2=\"1\"/></defs>";

    /// <summary>
    /// What goes in first precedes the layers and so shifts their positions in the root; defs comes
    /// last, so a fill naming a gradient refers forward.
    /// </summary>
    static string Picture(string units, string first = "", string defs = "") =>
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 512 512\">\n"
        + $"{first}<style>.warm {{ fill: #88CC44 }}</style><g id=\"colors\">{units}</g>\n"
        + "<g id=\"lines\"><g><path fill=\"none\" stroke=\"#222222\" stroke-width=\"2\" d=\"M256 0L256 512\"/></g></g>\n" + defs + "</svg>\n";

    public static TheoryData<string, string, int> Layouts() => new()
    {
        { "halves.svg", Picture($"<g>{Left}</g><g>{Right}</g>"), 2 },
        { "halves_special.svg", Picture($"<g>{Left}</g><g>{Right}</g>", first: "<image width=\"512\" height=\"512\" href=\"data:image/png;base64,AAAA\"/>\n"), 2 },
        { "class.svg", Picture($"<g>{Left}<path class=\"warm\" {Extra}/></g><g>{Right}</g>"), 3 },
        { "hidden.svg", Picture($"<g>{Left}<path fill=\"#88CC44\" style=\"display:none\" {Extra}/></g><g>{Right}</g>"), 2 },
        { "text.svg", Picture($"<g>{Left}<text fill=\"#88CC44\" x=\"20\" y=\"20\">1</text><use href=\"#x\" fill=\"#88CC44\"/></g><g>{Right}</g>"), 2 },
        { "nested.svg", Picture($"<g>{Left}<g><path fill=\"#88CC44\" {Extra}/></g></g><g>{Right}</g>"), 3 },
        { "gradient.svg", Picture($"<g>{Left}<path fill=\"url(#tilted)\" {Extra}/></g><g>{Right}</g>", defs: Gradients), 3 },
        { "curve.svg", Picture($"<g>{Left}<path fill=\"#88CC44\" d=\"M0 0C300 0 300 512 0 512Z\"/></g><g>{Right}</g>"), 3 },
        { "point.svg", Picture($"<g>{Left}<path fill=\"#88CC44\" d=\"M100 100M0 0L50 0L50 50Z\"/></g><g>{Right}</g>"), 2 },
        { "black.svg", Picture($"<g>{Left}<path fill=\"black\" {Extra}/><path fill=\"none\" stroke=\"#123456\" {Extra}/></g><g>{Right}</g>"), 2 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheAppNumbersTheRegionsThePictureLayoutCounts(string file, string svg, int regions)
    {
        var root = PictureLayout.Import(svg).scene.root;
        // The layer's index depends on the file name, because a special picture has its image
        // ahead of the layers.
        Assert.Equal(regions, Count(root.children[PictureLayout.LayerIndices(PictureLayout.IsSpecial(file), freestyle: false).colours]));
        app.Open(file, svg);
        // Objects with a negative colorID are left out of the count.
        Assert.Equal(regions, app.Engine.scObjects.Count(s => s.colorID >= 0));
    }

    /// <summary>
    /// Adds a node's own numbered shapes to those of its descendants, so the region one group
    /// deeper in the nested case brings 2 to 3.
    /// </summary>
    static int Count(SceneNode node) => node.shapes.Count(s => PictureLayout.NumberedColourOf(s) is not null) + node.children.Sum(Count);
}

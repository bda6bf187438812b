using Huebook.Colouring;

namespace Huebook.Tests.Colouring;

[Collection("DataFolder")]
public sealed class GradientPictureTests : IDisposable
{
    readonly ColouringHost app = new();

    public void Dispose() => app.Dispose();

    static string WithGradient() => """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 512 512">
        <defs><linearGradient id="g"><stop offset="0" stop-color="#FF0000"/><stop offset="1" stop-color="#0000FF"/></linearGradient></defs>
        <g id="colours">
          <g><rect x="20" y="20" width="100" height="100" fill="#CC3333"/><rect x="65" y="68" width="10" height="4" fill="#FF00FF"/></g>
          <g><rect x="140" y="20" width="100" height="100" fill="url(#g)"/><rect x="185" y="68" width="10" height="4" fill="#FF00FF"/></g>
          <g><rect x="260" y="20" width="100" height="100" fill="#3366CC"/><rect x="305" y="68" width="10" height="4" fill="#FF00FF"/></g>
        </g>
        <g id="lines"><g><rect x="20" y="20" width="340" height="100" fill="none" stroke="#000" stroke-width="2"/></g></g>
        </svg>
        """;

    [Fact]
    public void ReopenAfterGradientKeepsSolidShades()
    {
        app.Open("grad.svg", WithGradient(), seed: 5);
        var e = app.Engine;
        Assert.Equal(2, e.randomizedColorList.Count);
        var gradient = e.shapes.Single(s => s.gradientdFill is not null);
        Assert.Equal(new Huebook.Platform.Graphics.Color(0.5f, 0, 0.5f, 1), e.colorsList[gradient.baseColorID]);
        var solids = e.shapes.Where(s => s.gradientdFill is null).Select(s => (s.shapeID, s.baseColor)).OrderBy(x => x.shapeID).ToArray();
        e.UpdateCurrentColor(gradient.baseColorID);
        gradient.FillIn();
        Assert.NotNull(gradient.origMaterial.GetTexture(Huebook.Platform.Graphics.Material.MainTextureProperty));
        app.Leave();

        app.Open("grad.svg", WithGradient(), seed: 77);
        e = app.Engine;
        Assert.Equal(solids, e.shapes.Where(s => s.gradientdFill is null).Select(s => (s.shapeID, s.baseColor)).OrderBy(x => x.shapeID));
        Assert.True(e.scObjects[gradient.shapeID].done);
    }
}

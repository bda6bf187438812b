/*
 * Checks how a Material stores its named colours and textures. One test copies a material and then
 * changes the copy, to show that the two keep separate property tables. The other reads properties
 * that were never set and follows the difference between a missing property and one set to null.
 */
using Huebook.Platform.Graphics;

namespace Huebook.Platform.Tests.Graphics;

public sealed class MaterialTests
{
    [Fact]
    public void ACopyTakesEveryPropertyThenChangesAlone()
    {
        var texture = new Texture2D(1, 1);
        var other = new Texture2D(1, 1);
        var original = new Material(ShaderKind.Solid) { name = "fill" };
        original.SetColor(Material.ColorProperty, Color.black);
        original.SetColor("_Tint", Color.magenta);
        original.SetTexture(Material.MainTextureProperty, texture);
        original.SetTexture("_Mask", other);

        var copy = new Material(original);
        Assert.Equal(("fill", ShaderKind.Solid), (copy.name, copy.shader));
        Assert.Equal(Color.black, copy.color);
        Assert.Equal(Color.magenta, copy.GetColor("_Tint"));
        Assert.Same(texture, copy.mainTexture);
        Assert.Same(other, copy.GetTexture("_Mask"));

        // Only the copy is written from here on, so a table shared between the two would show up
        // in the original's values below.
        copy.SetColor(Material.ColorProperty, Color.clear);
        copy.SetColor("_Tint", Color.clear);
        copy.SetTexture("_Mask", null);
        Assert.Equal(Color.black, original.color);
        Assert.Equal(Color.magenta, original.GetColor("_Tint"));
        Assert.Same(other, original.GetTexture("_Mask"));
    }

    [Fact]
    public void UnsetPropertiesReadAsWhiteAndAbsent()
    {
        var m = new Material(ShaderKind.Solid);
        Assert.True(m.HasProperty(Material.ColorProperty));
        Assert.Equal(Color.white, m.color);
        Assert.False(m.HasProperty(Material.MainTextureProperty));
        Assert.Null(m.mainTexture);
        // Reading an unset colour gives white without creating the property, as the next check
        // shows.
        Assert.Equal(Color.white, m.GetColor("_Tint"));
        Assert.False(m.HasProperty("_Tint"));
        // Setting null still counts as setting: the property then exists although its value is
        // null.
        m.SetTexture(Material.MainTextureProperty, null);
        Assert.True(m.HasProperty(Material.MainTextureProperty));
        Assert.Same(Material.Checker, new Material(ShaderKind.HighlightCheckered).mainTexture);
    }
}

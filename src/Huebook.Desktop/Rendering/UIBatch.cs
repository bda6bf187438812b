using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Huebook.Desktop.Rendering;

/// <summary>
/// Collects textured, vertex-coloured triangles in window pixels (top-left origin) and draws them with one
/// <see cref="BasicEffect"/> (or, for plain fills, one without a texture), starting a new draw only when the texture or
/// the clip changes. Colours are
/// premultiplied. FontStashSharp draws its glyph quads through it too, so text and shapes share one batch.
/// </summary>
internal sealed class UIBatch : IFontStashRenderer2, IDisposable
{
    readonly BasicEffect effect;
    // Plain fills skip the texture lookup, much of each pixel's cost on a software GL; the white texel times the
    // vertex colour is that colour, so the pixels are the same.
    readonly BasicEffect plain;
    readonly Texture2D white;
    readonly RasterizerState clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    readonly RasterizerState unclipped = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[6 * 1024];
    int count;
    Texture2D? texture;
    /// <summary>The clip of the triangles collected; set on the device only when they are drawn.</summary>
    Rectangle? clip;
    int width;
    int height;

    public UIBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        effect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true, LightingEnabled = false };
        plain = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = false, LightingEnabled = false };
        white = new Texture2D(device, 1, 1);
        white.SetData([Color.White]);
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>A 1 × 1 white texture for plain fills.</summary>
    public Texture2D White => white;

    /// <summary>Draw calls issued since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    public void Begin(int windowWidth, int windowHeight)
    {
        width = Math.Max(1, windowWidth);
        height = Math.Max(1, windowHeight);
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        plain.World = Matrix.Identity;
        plain.View = Matrix.Identity;
        plain.Projection = effect.Projection;
        var d = GraphicsDevice;
        d.BlendState = BlendState.AlphaBlend;
        d.DepthStencilState = DepthStencilState.None;
        d.SamplerStates[0] = SamplerState.LinearClamp;
        d.RasterizerState = unclipped;
        d.ScissorRectangle = new Rectangle(0, 0, width, height);
        texture = null;
        clip = null;
        count = 0;
        DrawCalls = 0;
    }

    public void SetTexture(Texture2D? next)
    {
        next ??= white;
        if (ReferenceEquals(next, texture)) return;
        Flush();
        texture = next;
    }

    /// <summary>Clips what follows to a rectangle of window pixels, or stops clipping (null).</summary>
    public void SetClip(Rectangle? pixels)
    {
        Rectangle? next = null;
        if (pixels is { } r)
        {
            var x0 = Math.Clamp(r.Left, 0, width);
            var y0 = Math.Clamp(r.Top, 0, height);
            var x1 = Math.Clamp(r.Right, 0, width);
            var y1 = Math.Clamp(r.Bottom, 0, height);
            next = new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        if (next == clip) return;
        Flush();
        clip = next;
    }

    public void Triangle(in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c)
    {
        if (count + 3 > vertices.Length) Grow();
        vertices[count++] = a;
        vertices[count++] = b;
        vertices[count++] = c;
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        SetTexture(texture);
        Triangle(topLeft, topRight, bottomLeft);
        Triangle(topRight, bottomRight, bottomLeft);
    }

    void Grow()
    {
        // Past a generous size, draw what is there rather than growing without bound.
        if (vertices.Length >= 6 * 65536)
        {
            Flush();
            return;
        }
        Array.Resize(ref vertices, vertices.Length * 2);
    }

    public void Flush()
    {
        if (count == 0) return;
        // The clip goes to the device with the draw it belongs to: a mask that drew nothing leaves no state behind.
        var d = GraphicsDevice;
        d.RasterizerState = clip is null ? unclipped : clipped;
        d.ScissorRectangle = clip ?? new Rectangle(0, 0, width, height);
        var used = effect;
        if (texture is null || ReferenceEquals(texture, white)) used = plain;
        else effect.Texture = texture ?? white;
        foreach (var pass in used.CurrentTechnique.Passes)
        {
            pass.Apply();
            GraphicsDevice.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, 0, count / 3);
        }
        DrawCalls++;
        count = 0;
    }

    public void End()
    {
        Flush();
        // Leave neither the scissor test nor the last mask's rectangle behind: the world cameras, render-target
        // resolves and clears of the next frame run before this batch begins again.
        GraphicsDevice.RasterizerState = unclipped;
        GraphicsDevice.ScissorRectangle = new Rectangle(0, 0, width, height);
    }

    public void Dispose()
    {
        effect.Dispose();
        plain.Dispose();
        white.Dispose();
        clipped.Dispose();
        unclipped.Dispose();
    }
}

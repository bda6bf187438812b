using Microsoft.Xna.Framework.Graphics;
using PlatformTexture = Huebook.Platform.Graphics.Texture2D;

namespace Huebook.Desktop.Rendering;

/// <summary>Copies a platform texture to the GPU with its colours premultiplied by alpha, as the blend states expect.</summary>
internal static class PremultipliedUpload
{
    /// <summary>Uploads <paramref name="source"/> into <paramref name="target"/>, reusing <paramref name="buffer"/> (grown when too small).</summary>
    public static void Upload(PlatformTexture source, Texture2D target, ref byte[] buffer)
    {
        var pixels = source.Pixels;
        if (buffer.Length < pixels.Length) buffer = new byte[pixels.Length];
        for (var i = 0; i + 3 < pixels.Length; i += 4)
        {
            var a = pixels[i + 3];
            buffer[i] = (byte)((pixels[i] * a + 127) / 255);
            buffer[i + 1] = (byte)((pixels[i + 1] * a + 127) / 255);
            buffer[i + 2] = (byte)((pixels[i + 2] * a + 127) / 255);
            buffer[i + 3] = a;
        }
        target.SetData(buffer, 0, pixels.Length);
    }
}

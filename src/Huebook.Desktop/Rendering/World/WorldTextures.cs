using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using PlatformTexture = Huebook.Platform.Graphics.Texture2D;

namespace Huebook.Desktop.Rendering.World;

/// <summary>
/// GPU copies of the textures world renderers use (gradients, sprites, the checker), uploaded premultiplied and
/// again when a texture's version moves on. Kept apart from the interface's copies and keyed weakly, so neither side
/// claims the texture's handle and a texture the app lets go takes its copy with it.
/// </summary>
internal sealed class WorldTextures : IDisposable
{
    sealed class Entry : IDisposable
    {
        public Texture2D? texture;
        public int version = -1;

        public void Dispose() => texture?.Dispose();
    }

    readonly GraphicsDevice device;
    readonly ConditionalWeakTable<PlatformTexture, Entry> entries = [];
    readonly List<WeakReference<Entry>> all = [];
    byte[] buffer = [];

    public WorldTextures(GraphicsDevice device) => this.device = device;

    public Texture2D Get(PlatformTexture source)
    {
        var e = entries.GetValue(source, _ =>
        {
            var made = new Entry();
            all.Add(new WeakReference<Entry>(made));
            return made;
        });
        if (e.texture is null || e.texture.Width != source.width || e.texture.Height != source.height)
        {
            e.texture?.Dispose();
            e.texture = new Texture2D(device, source.width, source.height);
            e.version = -1;
        }
        if (e.version != source.Version)
        {
            Upload(source, e.texture);
            e.version = source.Version;
        }
        return e.texture;
    }

    void Upload(PlatformTexture source, Texture2D target) => PremultipliedUpload.Upload(source, target, ref buffer);

    public void Dispose()
    {
        foreach (var w in all)
        {
            if (w.TryGetTarget(out var e)) e.Dispose();
        }
        all.Clear();
    }
}

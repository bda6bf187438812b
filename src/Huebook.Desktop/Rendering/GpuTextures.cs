/*
 * Finds the GPU copy of a platform texture through the entry that Get stores in the texture's
 * NativeHandle. The entries list holds the same entries, so that Sweep and Dispose can reach
 * copies whose source is no longer at hand. The GPU textures stay owned here: callers borrow what
 * Get returns.
 */
using Microsoft.Xna.Framework.Graphics;
using PlatformTexture = Huebook.Platform.Graphics.Texture2D;

namespace Huebook.Desktop.Rendering;

/// <summary>
/// GPU copies of the platform's CPU textures, uploaded premultiplied on first use and again when the texture's
/// version moves on. Copies of textures the app has let go are released every so often.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    /// <summary>
    /// The owner is held weakly, since a strong reference from the list would keep the platform
    /// texture alive and Sweep would find nothing to release.
    /// </summary>
    sealed class Entry(WeakReference<PlatformTexture> owner, Texture2D texture, int version)
    {
        public WeakReference<PlatformTexture> Owner { get; } = owner;
        public Texture2D Texture { get; set; } = texture;
        public int Version { get; set; } = version;
    }

    readonly GraphicsDevice device;
    readonly List<Entry> entries = [];
    byte[] buffer = [];
    int uses;

    public GpuTextures(GraphicsDevice device) => this.device = device;

    public int Count => entries.Count;

    public Texture2D Get(PlatformTexture source)
    {
        if (++uses % 2048 == 0) Sweep();
        // A handle counts only if its entry was made for this very texture; otherwise a new entry
        // replaces it.
        if (source.NativeHandle is Entry e && e.Owner.TryGetTarget(out var owner) && ReferenceEquals(owner, source))
        {
            if (e.Version != source.Version || e.Texture.Width != source.width || e.Texture.Height != source.height)
            {
                // A new version of the same size reuses the GPU texture; a changed size disposes
                // it, so a reference from an earlier Get must not be kept.
                if (e.Texture.Width != source.width || e.Texture.Height != source.height)
                {
                    e.Texture.Dispose();
                    e.Texture = new Texture2D(device, source.width, source.height);
                }
                Upload(source, e.Texture);
                e.Version = source.Version;
            }
            return e.Texture;
        }
        var texture = new Texture2D(device, source.width, source.height);
        Upload(source, texture);
        var entry = new Entry(new WeakReference<PlatformTexture>(source), texture, source.Version);
        entries.Add(entry);
        source.NativeHandle = entry;
        return texture;
    }

    void Upload(PlatformTexture source, Texture2D target) => PremultipliedUpload.Upload(source, target, ref buffer);

    /// <summary>Releases copies whose platform texture is gone.</summary>
    public void Sweep()
    {
        // Runs backwards because RemoveAt shifts the later entries down.
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Owner.TryGetTarget(out _)) continue;
            entries[i].Texture.Dispose();
            entries.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries) e.Texture.Dispose();
        entries.Clear();
    }
}

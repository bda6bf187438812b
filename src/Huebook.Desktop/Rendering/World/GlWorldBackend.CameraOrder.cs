/*
 * Builds, for each camera, the index list that draws its renderers in order, and groups it into
 * runs that share a pipeline and texture. UpdateIndices writes the indices, which point into the
 * shared vertex array, so the slots must be up to date before it is called. It clears runsValid
 * when the list changes; BuildRuns then walks the stored order and sets it again.
 */
using Huebook.Platform.Graphics;
using Microsoft.Xna.Framework.Graphics;

namespace Huebook.Desktop.Rendering.World;

internal sealed partial class GlWorldBackend
{
    void UpdateIndices(CameraState state, IReadOnlyList<Renderer> renderers)
    {
        var same = state.order.Count == renderers.Count;
        for (var i = 0; same && i < renderers.Count; i++)
        {
            // A slot's layout number moves on when its range moves or its indices may differ, so a
            // matching number means the indices written earlier still hold.
            same = ReferenceEquals(state.order[i], renderers[i]) && state.layouts[i] == SlotOf(renderers[i]).layout;
        }
        // An empty list matches the empty initial order, so the null check makes sure a buffer
        // exists after the first call.
        if (same && state.indices is not null) return;
        contentChanged = true;
        state.runsValid = false;

        state.order.Clear();
        state.layouts.Clear();
        var total = 0;
        foreach (var r in renderers) total += SlotOf(r).indexCount;
        if (state.cpu.Length < total) state.cpu = new int[Math.Max(total, state.cpu.Length * 2)];
        var at = 0;
        foreach (var r in renderers)
        {
            var s = SlotOf(r);
            // Indices are offset by the slot's start, which is why a moved range needs them
            // rewritten.
            RenderGeometry.WriteIndices(r, state.cpu.AsSpan(at, s.indexCount), s.start);
            at += s.indexCount;
            state.order.Add(r);
            state.layouts.Add(s.layout);
        }
        state.indexCount = total;
        if (state.indices is null || state.indices.IndexCount < total)
        {
            state.indices?.Dispose();
            // Sized by the array, not the total, so the list can grow into the spare room without
            // a new buffer.
            state.indices = new DynamicIndexBuffer(device, IndexElementSize.ThirtyTwoBits, Math.Max(1024, state.cpu.Length), BufferUsage.WriteOnly);
        }
        if (total > 0) state.indices.SetData(state.cpu, 0, total);
        IndicesUploaded += total;
    }

    /// <summary>
    /// Adds up index counts in the same order as UpdateIndices, so each run's offset matches the
    /// index buffer.
    /// </summary>
    void BuildRuns(CameraState state)
    {
        var runs = state.runs;
        runs.Clear();
        state.runsValid = true;
        var n = state.order.Count;
        if (state.counts.Length < n)
        {
            var size = Math.Max(n, state.counts.Length * 2);
            state.counts = new int[size];
            state.kinds = new int[size];
            state.boxes = new System.Numerics.Vector4[size];
        }
        state.kindList.Clear();
        // Starts inside out, so the first box replaces it; it stays that way when nothing has
        // indices.
        var all = new System.Numerics.Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        var at = 0;
        for (var i = 0; i < n; i++)
        {
            var slot = SlotOf(state.order[i]);
            var count = slot.indexCount;
            state.counts[i] = count;
            state.kinds[i] = KindOf(state, slot);
            // A range never measured counts as everywhere.
            var box = slot.min.X > slot.max.X
                ? new System.Numerics.Vector4(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue)
                : new System.Numerics.Vector4(slot.min.X, slot.min.Y, slot.max.X, slot.max.Y);
            state.boxes[i] = box;
            if (count > 0)
                all = new System.Numerics.Vector4(Math.Min(all.X, box.X), Math.Min(all.Y, box.Y), Math.Max(all.Z, box.Z), Math.Max(all.W, box.W));
            // Renderers without indices do not break a run: counts 6, 0, 12 with textures A, B, A
            // and one pipeline become a single run of 18.
            if (runs.Count > 0 && runs[^1] is var last && last.pipeline == slot.pipeline && ReferenceEquals(last.texture, slot.texture))
            {
                runs[^1] = last with { indexCount = last.indexCount + count };
            }
            else if (count > 0)
            {
                runs.Add(new Run(at, count, slot.pipeline, slot.texture));
            }
            at += count;
        }
        state.all = all;
    }

    /// <summary>
    /// Returns the position of the pipeline and texture pair in kindList, adding it when new. The
    /// list is cleared for every build, so these numbers mean nothing across builds.
    /// </summary>
    static int KindOf(CameraState state, Slot slot)
    {
        var kinds = state.kindList;
        for (var k = kinds.Count - 1; k >= 0; k--)
        {
            if (kinds[k].pipeline == slot.pipeline && ReferenceEquals(kinds[k].texture, slot.texture)) return k;
        }
        kinds.Add((slot.pipeline, slot.texture));
        return kinds.Count - 1;
    }
}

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
            same = ReferenceEquals(state.order[i], renderers[i]) && state.layouts[i] == SlotOf(renderers[i]).layout;
        }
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
            RenderGeometry.WriteIndices(r, state.cpu.AsSpan(at, s.indexCount), s.start);
            at += s.indexCount;
            state.order.Add(r);
            state.layouts.Add(s.layout);
        }
        state.indexCount = total;
        if (state.indices is null || state.indices.IndexCount < total)
        {
            state.indices?.Dispose();
            state.indices = new DynamicIndexBuffer(device, IndexElementSize.ThirtyTwoBits, Math.Max(1024, state.cpu.Length), BufferUsage.WriteOnly);
        }
        if (total > 0) state.indices.SetData(state.cpu, 0, total);
        IndicesUploaded += total;
    }

    void BuildRuns(CameraState state)
    {
        var runs = state.runs;
        runs.Clear();
        state.runsValid = true;
        var at = 0;
        foreach (var r in state.order)
        {
            var slot = SlotOf(r);
            var count = slot.indexCount;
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
    }
}

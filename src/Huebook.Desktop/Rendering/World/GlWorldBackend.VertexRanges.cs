/*
 * Keeps the vertices of all renderers in one CPU array, cpu, mirrored by one GPU buffer, with a
 * Slot recording each renderer's range. UpdateSlots compares each renderer with what its slot
 * remembers, rewrites the changed ones through Write and ends with Upload. New ranges are taken at
 * used; when the array is full, Compact closes the gaps and forces a full upload. ForgetDestroyed
 * drops slots no longer needed, and their space returns at the next Compact.
 */
using Huebook.Platform.Graphics;
using Microsoft.Xna.Framework.Graphics;
using Xna = Microsoft.Xna.Framework;

namespace Huebook.Desktop.Rendering.World;

internal sealed partial class GlWorldBackend
{
    void UpdateSlots(IReadOnlyList<Renderer> renderers)
    {
        dirty.Clear();
        foreach (var r in renderers)
        {
            var n = RenderGeometry.VertexCount(r);
            var slot = SlotOf(r);
            slot.lastFrame = frame;
            var world = r.localToWorldMatrix;
            // Two signals are kept apart: changed means the vertices must be rewritten, while
            // layout moves on when camera index lists must be. A new sprite colour alone sets only
            // the first.
            var changed = slot.count != n || !world.Equals(slot.world);
            switch (r)
            {
                case MeshRenderer m:
                    var mesh = m.mesh;
                    var mat = m.sharedMaterial;
                    // Another mesh or version can reorder its indices even when their number stays
                    // the same.
                    if (!ReferenceEquals(mesh, slot.mesh) || mesh!.Version != slot.meshVersion) slot.layout++;
                    changed |= !ReferenceEquals(mesh, slot.mesh) || mesh!.Version != slot.meshVersion
                        || !ReferenceEquals(mat, slot.material) || mat!.Version != slot.materialVersion;
                    slot.mesh = mesh;
                    slot.meshVersion = mesh?.Version ?? -1;
                    slot.material = mat;
                    slot.materialVersion = mat?.Version ?? -1;
                    break;
                case SpriteRenderer s:
                    changed |= !ReferenceEquals(s.sprite, slot.sprite) || !s.color.Equals(slot.spriteColor);
                    slot.sprite = s.sprite;
                    slot.spriteColor = s.color;
                    break;
            }
            var indexCount = RenderGeometry.IndexCount(r);
            if (indexCount != slot.indexCount) slot.layout++;
            slot.indexCount = indexCount;
            if (!changed && !rebuildAll) continue;
            slot.world = world;
            slot.pipeline = RenderGeometry.GetPipeline(r, out slot.texture);
            // A smaller mesh keeps its range and capacity, so going from 8 vertices to 4 and back
            // to 8 moves nothing.
            if (n > slot.capacity)
            {
                // A grown mesh moves to the end; the old range is left unused until the next compaction.
                if (used + n > cpu.Length) Compact(n);
                slot.start = used;
                slot.capacity = n;
                used += n;
                slot.layout++;
            }
            // Set only after Compact may have run, because Compact copies count vertices from the
            // old range.
            slot.count = n;
            Write(r, slot);
            dirty.Add(slot);
        }
        if (dirty.Count > 0)
        {
            contentChanged = true;
            changes++;
        }
        Upload();
        rebuildAll = false;
    }

    /// <summary>
    /// Returns the renderer's slot in this backend. A handle left by another backend is replaced,
    /// since its ranges refer to a different array.
    /// </summary>
    Slot SlotOf(Renderer r)
    {
        if (r.NativeHandle is Slot s && ReferenceEquals(s.backend, this)) return s;
        s = new Slot(this, r);
        r.NativeHandle = s;
        slots.Add(s);
        return s;
    }

    void Write(Renderer r, Slot slot)
    {
        var n = slot.count;
        // The three arrays are allocated together, so checking one length is enough.
        if (positions.Length < n)
        {
            positions = new System.Numerics.Vector3[n];
            colors = new System.Numerics.Vector4[n];
            uvs = new System.Numerics.Vector2[n];
        }
        RenderGeometry.WriteVertices(r, positions, colors, uvs);
        var target = cpu.AsSpan(slot.start, n);
        // With no vertices the bounds stay inside out, min above max, which BuildRuns reads as
        // everywhere.
        var lo = new System.Numerics.Vector2(float.MaxValue);
        var hi = new System.Numerics.Vector2(float.MinValue);
        for (var i = 0; i < n; i++)
        {
            var p = positions[i];
            lo = System.Numerics.Vector2.Min(lo, new System.Numerics.Vector2(p.X, p.Y));
            hi = System.Numerics.Vector2.Max(hi, new System.Numerics.Vector2(p.X, p.Y));
            var c = colors[i];
            target[i] = new VertexPositionColorTexture(new Xna.Vector3(p.X, p.Y, p.Z), new Xna.Color(c.X, c.Y, c.Z, c.W), new Xna.Vector2(uvs[i].X, uvs[i].Y));
        }
        slot.min = lo;
        slot.max = hi;
    }

    void Compact(int extra)
    {
        // Pack live ranges from the start; grow when still short. Everything goes up again afterwards.
        var live = 0;
        // The slot being moved still counts with its old vertices, so the estimate is on the large
        // side.
        foreach (var s in slots) live += s.count;
        var capacity = cpu.Length;
        while (capacity < live + extra + 1024) capacity *= 2;
        var packed = new VertexPositionColorTexture[capacity];
        var at = 0;
        foreach (var s in slots)
        {
            Array.Copy(cpu, s.start, packed, at, s.count);
            s.start = at;
            s.capacity = s.count;
            at += s.count;
            // Indices hold absolute vertex positions, so each moved start makes the cameras write
            // theirs again.
            s.layout++;
        }
        cpu = packed;
        used = at;
        changes++;
        vertices?.Dispose();
        // Without a buffer, Upload creates one and sends everything up to used, not just the dirty
        // slots.
        vertices = null;
    }

    void Upload()
    {
        if (vertices is null || vertices.VertexCount < cpu.Length)
        {
            vertices?.Dispose();
            vertices = new DynamicVertexBuffer(device, VertexPositionColorTexture.VertexDeclaration, cpu.Length, BufferUsage.WriteOnly);
            if (used > 0) vertices.SetData(cpu, 0, used);
            VerticesUploaded += used;
            return;
        }
        if (dirty.Count == 0) return;
        var stride = VertexPositionColorTexture.VertexDeclaration.VertexStride;
        if (dirty.Count <= 16)
        {
            foreach (var s in dirty)
            {
                // Offsets into the buffer are in bytes, those into the array in vertices.
                if (s.count == 0) continue;
                vertices.SetData(s.start * stride, cpu, s.start, s.count, stride, SetDataOptions.None);
                VerticesUploaded += s.count;
            }
            return;
        }
        // Many changes in one frame (a picture being built): one span from the first to the last.
        int lo = int.MaxValue, hi = 0;
        foreach (var s in dirty)
        {
            lo = Math.Min(lo, s.start);
            hi = Math.Max(hi, s.start + s.count);
        }
        // The span includes unchanged vertices in between: ranges 100 to 140 and 900 to 950 send
        // 850 vertices in one call.
        if (hi > lo)
        {
            vertices.SetData(lo * stride, cpu, lo, hi - lo, stride, SetDataOptions.None);
            VerticesUploaded += hi - lo;
        }
    }

    void ForgetDestroyed()
    {
        // Renderers that are gone give their ranges back at the next compaction.
        if (frame % 120 != 0) return;
        // A camera whose order stood looked at no renderer: what it drew lately is still in use.
        foreach (var state in cameraStates.Values)
        {
            // A camera idle for more than 600 frames no longer keeps its renderers' slots alive.
            if (frame - state.lastUsed > 600) continue;
            foreach (var r in state.order)
                if (r.NativeHandle is Slot s && ReferenceEquals(s.backend, this)) s.lastFrame = frame;
        }
        slots.RemoveAll(s =>
        {
            // A destroyed renderer goes at this check even if a camera's order just refreshed its
            // slot. One merely unused for over 600 frames goes too, and gets a new slot from
            // SlotOf if it returns.
            if (!s.owner.IsDestroyed && frame - s.lastFrame <= 600) return false;
            // The handle is cleared only while it still points to this slot, so a newer one
            // survives.
            if (ReferenceEquals(s.owner.NativeHandle, s)) s.owner.NativeHandle = null;
            changes++;
            return true;
        });
        // Loops over a copy because entries are removed on the way.
        foreach (var (cam, state) in cameraStates.ToArray())
        {
            if (!cam.IsDestroyed) continue;
            state.Dispose();
            cameraStates.Remove(cam);
        }
    }
}

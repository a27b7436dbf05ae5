using System.Numerics;

namespace Railhorn.Desktop.Rendering.World;

// gathering a batched mesh: the cells in view at their forms, written into each buffer's index list
public sealed partial class WorldRenderer
{
    // this buffer's cells in view: which cell, which form, the program and culling, the distance
    private int[] _cellIds = new int[512], _cellForms = new int[512], _cellKeys = new int[512], _cellOrder = new int[512];
    private float[] _cellDistances = new float[512];

    /// <param name="cullAll">For the ground: true or false for every cell; null to go by each form's own shape.</param>
    /// <param name="fog">Forms may stray more where fog hides them; not for the ground, whose edge against the sky shows through it.</param>
    private void AddBatch(CellBatch batch, in Matrix4x4 model, Vector4 color, bool emissive, bool transparent, bool? cullAll,
        float pixels, bool fog, in Frustum frustum, Vector3 camPos)
    {
        bool turned = !IsMoveOnly(model);
        float scale = MaxScale(model);
        var cells = batch.Cells;
        var forms = batch.Forms;
        int buffer = -1, count = 0;
        for (int i = 0; i < cells.Length; i++)
        {
            ref readonly var cell = ref cells[i];
            if (cell.Buffer != buffer)
            {
                if (count > 0) EmitBuffer(batch.Buffers[buffer], batch, count, model, color, transparent);
                buffer = cell.Buffer;
                count = 0;
            }
            if (!Place(cell.Center, cell.Radius, model, scale, frustum, camPos, out var center, out float radius, out float distance)) continue;
            float nearest = MathF.Max(distance - radius, 1e-3f);
            int form = CellBatchData.Pick(forms, cell, scale, nearest, _pixelsPerUnit, fog ? pixels * FogAllowance(nearest) : pixels);
            ref readonly var f = ref forms[cell.FirstForm + form];
            if (f.Count == 0) continue;
            int program = ProgramFor(emissive, turned, center, radius);
            bool cull = cullAll ?? Culls(f.CullAbove, turned, camPos, model);
            if (count == _cellIds.Length) GrowCells();
            _cellIds[count] = i;
            _cellForms[count] = form;
            _cellKeys[count] = program * 2 + (cull ? 1 : 0);
            _cellDistances[count] = distance;
            _cellOrder[count] = count;
            count++;
        }
        if (count > 0) EmitBuffer(batch.Buffers[buffer], batch, count, model, color, transparent);
    }

    /// <summary>One draw per program and culling among this buffer's cells in view, near to far within each (far to near when see-through).</summary>
    private void EmitBuffer(CellBatch.Buffer buffer, CellBatch batch, int count, in Matrix4x4 model, Vector4 color, bool transparent)
    {
        Array.Sort(_cellDistances, _cellOrder, 0, count);
        ulong keys = 0;
        for (int i = 0; i < count; i++) keys |= 1UL << _cellKeys[i];
        buffer.Begin(_frame);
        int sent = buffer.Written;
        var source = buffer.Indices;
        var frame = buffer.Frame;
        var cells = batch.Cells;
        var forms = batch.Forms;
        while (keys != 0)
        {
            int key = System.Numerics.BitOperations.TrailingZeroCount(keys);
            keys &= keys - 1;
            int first = buffer.Written, vertices = 0;
            float nearest = float.MaxValue;
            for (int n = 0; n < count; n++)
            {
                // see-through cells are drawn without writing depth, so far ones go first, as separate pieces did
                int k = transparent ? count - 1 - n : n;
                int i = _cellOrder[k];
                if (_cellKeys[i] != key) continue;
                nearest = MathF.Min(nearest, _cellDistances[k]);
                ref readonly var f = ref forms[cells[_cellIds[i]].FirstForm + _cellForms[i]];
                Array.Copy(source, f.Start, frame, buffer.Written, f.Count);
                buffer.Written += f.Count;
                vertices += f.Vertices;
            }
            int program = key >> 1;
            bool cull = (key & 1) != 0;
            var item = new DrawItem
            {
                Batch = buffer, First = first, Count = buffer.Written - first, Vertices = vertices,
                Model = model, Color = color, Program = program, Cull = cull,
            };
            if (transparent) Push(ref _transparent, ref _transparentKeys, ref _transparentOrder, ref _transparentCount, item, -nearest);
            else Push(ref _opaque, ref _opaqueKeys, ref _opaqueOrder, ref _opaqueCount, item, OpaqueKey(program, cull, nearest));
        }
        buffer.Send(sent);
    }

    /// <summary>
    /// How much more a form may stray where fog already hides most of it: a stray seen through fog that leaves half
    /// of the colour shows half as much. Up to <see cref="MaxFogAllowance"/> times.
    /// </summary>
    private float FogAllowance(float distance)
    {
        float seen = MathF.Exp(-_lighting.FogDensity * distance);
        return 1f / MathF.Max(seen, 1f / MaxFogAllowance);
    }

    public const float MaxFogAllowance = 2f;

    private void GrowCells()
    {
        int n = _cellIds.Length * 2;
        Array.Resize(ref _cellIds, n); Array.Resize(ref _cellForms, n); Array.Resize(ref _cellKeys, n);
        Array.Resize(ref _cellOrder, n); Array.Resize(ref _cellDistances, n);
    }

    /// <summary>The largest axis scale: how far a piece's sphere can grow.</summary>
    private static float MaxScale(in Matrix4x4 model) => MathF.Sqrt(MathF.Max(
        new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
        MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
}

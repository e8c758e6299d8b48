/*
 * Keeps instance matrices in one GPU buffer that Write overwrites in place, or replaces when the
 * list outgrows it. A replacement changes Id, so read it again after each Write.
 */
using System.Numerics;
using Raylib_cs;

namespace Wildpath.Desktop.Drawing.Gpu;

/// <summary>A GPU buffer of instance matrices, kept between frames and rewritten only when they change.</summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private uint _id;
    private int _capacity;

    public uint Id => _id;

    public int Count { get; private set; }

    public void Write(ReadOnlySpan<Matrix4x4> matrices)
    {
        Count = matrices.Length;
        // The buffer and its capacity are kept for later; only Count says there is nothing to
        // draw.
        if (matrices.Length == 0)
        {
            return;
        }
        int bytes = matrices.Length * sizeof(Matrix4x4);
        fixed (Matrix4x4* p = matrices)
        {
            if (_id == 0 || matrices.Length > _capacity)
            {
                if (_id != 0)
                {
                    Rlgl.UnloadVertexBuffer(_id);
                }
                _id = Rlgl.LoadVertexBuffer(p, bytes, true);
                _capacity = matrices.Length;
            }
            else
            {
                // Matrices beyond a shorter new list stay in the buffer, so draws must go by
                // Count.
                Rlgl.UpdateVertexBuffer(_id, p, bytes, 0);
            }
        }
    }

    public void Dispose()
    {
        if (_id != 0)
        {
            Rlgl.UnloadVertexBuffer(_id);
            _id = 0;
        }
    }
}

using Raylib_cs;

namespace Wisp.Desktop.Drawing;

/// <summary>
/// Draws the primitives with one instanced call per run of the same mesh and texture. Each frame the
/// passes append their items (sorted as the pass needs) as instances, the whole frame's instances go
/// to the GPU in one upload, then each pass draws its runs. Nothing is allocated once the buffers
/// have grown to the scene.
/// </summary>
internal sealed unsafe class InstanceRenderer : IDisposable
{
    private const int GlFloat = 0x1406;

    private readonly PrimitiveMeshes _meshes;
    private readonly SurfacePrograms _programs;

    private GpuInstance[] _instances = new GpuInstance[1024];
    private int _count;
    private uint _vbo;
    private int _vboCapacity;
    private long[] _keys = new long[1024];
    private int[] _order = new int[1024];
    private readonly List<DrawRun> _runs = new(128);

    public InstanceRenderer(PrimitiveMeshes meshes, SurfacePrograms programs)
    {
        _meshes = meshes;
        _programs = programs;
    }

    /// <summary>The texture that means "no texture" (runs with it use the untextured programs).</summary>
    public uint PlainTexture { get; set; }

    /// <summary>Instanced calls made this frame.</summary>
    public int Calls { get; private set; }

    /// <summary>Starts a frame: forgets last frame's instances and runs.</summary>
    public void BeginFrame()
    {
        _count = 0;
        _runs.Clear();
        Calls = 0;
    }

    /// <summary>Appends a pass's items as instances in its order; returns the range of its runs.</summary>
    public (int First, int Count) Append(List<DrawItem> items, DrawOrder order)
    {
        int n = items.Count;
        int firstRun = _runs.Count;
        if (n == 0) return (firstRun, 0);
        if (_keys.Length < n)
        {
            _keys = new long[Math.Max(n, _keys.Length * 2)];
            _order = new int[_keys.Length];
        }
        for (int i = 0; i < n; i++)
        {
            var item = items[i];
            long depth = BitConverter.SingleToInt32Bits(MathF.Max(item.Depth, 0f));
            _keys[i] = order == DrawOrder.ByMesh
                ? ((long)item.Mesh << 54) | (item.Small ? 1L << 53 : 0L) | ((long)item.Lights << 45) | ((long)(item.Texture & 0x1FFF) << 32) | depth
                : -depth;
            _order[i] = i;
        }
        Array.Sort(_keys, _order, 0, n);
        EnsureInstances(_count + n);
        int runStart = _count, runMesh = -1;
        uint runTexture = 0;
        bool runSmall = false;
        byte runLights = 0;
        for (int k = 0; k < n; k++)
        {
            var item = items[_order[k]];
            if (item.Mesh != runMesh || item.Texture != runTexture || item.Small != runSmall || item.Lights != runLights)
            {
                if (_count > runStart) _runs.Add(new DrawRun(runStart, _count - runStart, runMesh, runTexture, runSmall, runLights));
                runStart = _count;
                runMesh = item.Mesh;
                runTexture = item.Texture;
                runSmall = item.Small;
                runLights = item.Lights;
            }
            _instances[_count++] = item.Instance;
        }
        _runs.Add(new DrawRun(runStart, _count - runStart, runMesh, runTexture, runSmall, runLights));
        return (firstRun, _runs.Count - firstRun);
    }

    private void EnsureInstances(int n)
    {
        if (_instances.Length >= n) return;
        Array.Resize(ref _instances, Math.Max(n, _instances.Length * 2));
    }

    /// <summary>Sends the frame's instances to the GPU (once, after every pass appended).</summary>
    public void Upload()
    {
        if (_count == 0) return;
        int bytes = _count * GpuInstance.Size;
        if (_vbo == 0 || _vboCapacity < _count)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _vboCapacity = Math.Max(_count, _vboCapacity * 2);
            _vboCapacity = Math.Max(_vboCapacity, 256);
            _vbo = Rlgl.LoadVertexBuffer(null, _vboCapacity * GpuInstance.Size, true);
        }
        fixed (GpuInstance* p = _instances) Rlgl.UpdateVertexBuffer(_vbo, p, bytes, 0);
    }

    /// <summary>
    /// Draws a range of runs. Closed shapes cull the faces given by <paramref name="cullFront"/>
    /// (front faces for outline hulls); flat shapes are two-sided. <paramref name="glow"/> draws only
    /// the surfaces' glow, for the bloom.
    /// </summary>
    public void DrawRuns((int First, int Count) range, bool cullFront, bool unlit = false, bool glow = false)
    {
        if (range.Count == 0 || _vbo == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(cullFront ? 0 : 1);
        Rlgl.ActiveTextureSlot(0);
        uint boundTexture = uint.MaxValue;
        bool? culling = null;
        for (int r = range.First; r < range.First + range.Count; r++)
        {
            var run = _runs[r];
            _programs.Use(!run.Small, run.Texture != PlainTexture, unlit, glow, run.Lights);
            var mesh = _meshes[run.Mesh];
            bool closed = PrimitiveMeshes.IsClosed(run.Mesh);
            if (culling != closed)
            {
                if (closed) Rlgl.EnableBackfaceCulling();
                else Rlgl.DisableBackfaceCulling();
                culling = closed;
            }
            if (run.Texture != boundTexture)
            {
                Rlgl.EnableTexture(run.Texture);
                boundTexture = run.Texture;
            }
            Rlgl.EnableVertexArray(mesh.VaoId);
            Rlgl.EnableVertexBuffer(_vbo);
            for (int k = 0; k < GpuInstance.Vectors; k++)
            {
                uint loc = (uint)(Shaders.InstanceLocation + k);
                Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, GpuInstance.Size, run.Start * GpuInstance.Size + k * 16);
                Rlgl.EnableVertexAttribute(loc);
                Rlgl.SetVertexAttributeDivisor(loc, 1);
            }
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, run.Count);
            Calls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);

    }
}

using System.Numerics;
using Raylib_cs;

namespace RushLanes.Desktop.Rendering;

/// <summary>
/// The sky above the horizon: two vertical gradient bands (zenith to a middle colour, middle to the horizon).
/// It is drawn after the solid world, at the far plane and behind everything, so only the pixels the world
/// left uncovered are painted; the screen is cleared with the horizon colour below it.
/// </summary>
internal sealed unsafe class Sky : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;      // x: 0 left edge, 1 right edge; y: row 0 top, 1 middle, 2 horizon
        uniform vec3 skyRows;        // each row's height on screen, 1 at the top to -1 at the bottom
        uniform vec4 skyColors[3];
        out vec4 vColor;             // passed through as the world's lit colours are
        void main()
        {
            int row = int(vertexPosition.y + 0.5);
            vColor = skyColors[row];
            gl_Position = vec4(vertexPosition.x * 2.0 - 1.0, skyRows[row], 1.0, 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int rowsLoc, colorsLoc;
    private Mesh mesh;
    private readonly Vector4[] colors = new Vector4[3];
    private Vector3 rows;
    private bool shown;

    public Sky()
    {
        this.shader = Raylib.LoadShaderFromMemory(Vertex, WorldShader.MainFragment);
        this.rowsLoc = Raylib.GetShaderLocation(this.shader, "skyRows");
        this.colorsLoc = Raylib.GetShaderLocation(this.shader, "skyColors");
        // Two quads over three rows of two corners, split into triangles as the 2D batch splits a rectangle.
        this.mesh = new Mesh(6, 4);
        this.mesh.AllocVertices();
        this.mesh.AllocIndices();
        var v = this.mesh.VerticesAs<float>();
        for (int i = 0; i < 6; i++) { v[i * 3] = i & 1; v[i * 3 + 1] = i >> 1; v[i * 3 + 2] = 0f; }
        var idx = this.mesh.IndicesAs<ushort>();
        for (int band = 0; band < 2; band++)
        {
            ushort tl = (ushort)(band * 2), tr = (ushort)(tl + 1), bl = (ushort)(tl + 2), br = (ushort)(tl + 3);
            int k = band * 6;
            idx[k] = tl; idx[k + 1] = bl; idx[k + 2] = br;
            idx[k + 3] = tl; idx[k + 4] = br; idx[k + 5] = tr;
        }
        Raylib.UploadMesh(ref this.mesh, false);
    }

    /// <summary>
    /// The frame's sky: from the top of a <paramref name="height"/>-pixel screen down to row
    /// <paramref name="horizonRow"/>, zenith to <paramref name="middle"/> over the first three fifths.
    /// </summary>
    public void Set(int horizonRow, int height, Color zenith, Color middle, Color horizon)
    {
        this.shown = horizonRow > 0;
        if (!this.shown) return;
        int mid = horizonRow * 3 / 5;
        float h = Math.Max(1, height);
        this.rows = new Vector3(1f, 1f - 2f * mid / h, 1f - 2f * horizonRow / h);
        this.colors[0] = Unit(zenith);
        this.colors[1] = Unit(middle);
        this.colors[2] = Unit(horizon);
    }

    // As the vertex colours of the 2D batch arrive in a shader.
    private static Vector4 Unit(Color c) => new Vector4(c.R, c.G, c.B, c.A) * (1f / 255f);

    /// <summary>Paints the sky where nothing nearer was drawn; call with the solids drawn and depth testing on.</summary>
    public void Draw()
    {
        if (!this.shown) return;
        Rlgl.EnableShader(this.shader.Id);
        var r = this.rows;
        Rlgl.SetUniform(this.rowsLoc, &r, (int)ShaderUniformDataType.Vec3, 1);
        fixed (Vector4* c = this.colors) Rlgl.SetUniform(this.colorsLoc, c, (int)ShaderUniformDataType.Vec4, 3);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(this.mesh.VaoId);
        RenderQueue.DrawElements(12, 1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(this.mesh);
        Raylib.UnloadShader(this.shader);
    }
}

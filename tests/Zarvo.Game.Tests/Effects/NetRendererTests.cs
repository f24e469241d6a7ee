/*
 * Checks the net mesh built between two chains of twelve nodes, and the node positions uploaded to
 * its material for each draw. The mesh keeps its rest shape; its second UV set stores which two
 * nodes a vertex lies between and the weight of each, so movement needs only new positions.
 * BuildMesh gives the bare geometry, while BuildNet gives a whole component that needs a frame to
 * run. Deform repeats the shader's decoding on the CPU, which lets the tests compare mesh and
 * upload.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Effects;

namespace Zarvo.Game.Tests.Effects;

public sealed class NetRendererTests : GameTestBase
{
    private const float Eps = 1e-5f;

    // A net object at (1, 2) with two straight chains hanging from it: left at local x -0.5, right at +0.5,
    // rows 0.1 apart going down, at local depth z.
    private NetRenderer BuildNet(string name = "Net", Material? shared = null, float z = 0f, Vector3? at = null, int rightNodes = NetRenderer.Height)
    {
        // The scope stays open until the method returns, so the component's fields are all set
        // before the load ends.
        using var loading = Scene.BeginLoad();
        var root = new GameObject(name);
        root.Transform.Position = at ?? new Vector3(1f, 2f, 0f);
        var left = new Transform[NetRenderer.Height];
        var right = new Transform[NetRenderer.Height];
        for (var r = 0; r < NetRenderer.Height; r++)
        {
            left[r] = new GameObject($"L{r}", root.Transform).Transform;
            left[r].LocalPosition = new Vector3(-0.5f, -0.1f * r, z);
            right[r] = new GameObject($"R{r}", root.Transform).Transform;
            right[r].LocalPosition = new Vector3(0.5f, -0.1f * r, z);
        }
        var net = root.AddComponent<NetRenderer>();
        net.leftDynamicNodes = left;
        // A count below Height cuts the right chain short, which the error test needs.
        net.rightDynamicNodes = right[..rightNodes];
        net.meshFilter = root.AddComponent<MeshFilter>();
        net.meshRenderer = root.AddComponent<MeshRenderer>();
        net.meshRenderer.SharedMaterial = shared;
        net.shader = NetShader.Create();
        return net;
    }

    /// <summary>
    /// Builds from bare points with the identity matrix, so world and local space agree. The right
    /// edge leans out by 0.1 per row, so the rows differ in width.
    /// </summary>
    private static Mesh BuildMesh()
    {
        Span<Vector3> left = stackalloc Vector3[NetRenderer.Height];
        Span<Vector3> right = stackalloc Vector3[NetRenderer.Height];
        for (var r = 0; r < NetRenderer.Height; r++)
        {
            left[r] = new Vector3(-1f, -r, 0f);
            right[r] = new Vector3(1f + 0.1f * r, -r, 0f);
        }
        return NetRenderer.BuildMesh(left, right, Matrix4x4.Identity);
    }

    // What the vertex shader does: floor gives the node indices, twice the fractions the weights.
    private static Vector3 Deform(Vector2 uv2, ReadOnlySpan<Vector4> positions)
    {
        // The parts are crossed: X holds the left index with the right weight, Y the right index
        // with the left weight. Weights are stored halved, so a full weight of 1 is a fraction of
        // 0.5 and cannot push the floor on to the next node.
        var li = (int)MathF.Floor(uv2.X);
        var ri = (int)MathF.Floor(uv2.Y);
        var wr = 2f * (uv2.X - li);
        var wl = 2f * (uv2.Y - ri);
        var p = positions[li] * wl + positions[ri] * wr;
        return new Vector3(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Three quads in each of the 11 row gaps, at two triangles per quad, make 66 triangles and 198
    /// indices.
    /// </summary>
    [Fact]
    public void The_mesh_has_a_four_by_twelve_grid_of_vertices_and_sixty_six_triangles()
    {
        var mesh = BuildMesh();

        Assert.Equal("Net mesh", mesh.Name);
        Assert.Equal(48, mesh.Vertices.Length);
        Assert.Equal(48, mesh.Uv.Length);
        Assert.Equal(48, mesh.Uv2.Length);
        Assert.Equal(198, mesh.Indices.Length);
        Assert.All(mesh.Indices, i => Assert.InRange(i, (ushort)0, (ushort)47));
    }

    /// <summary>
    /// Row 5, column 2 lies two thirds of the way to the right: X is 5 + (2/3)/2 and Y is 17 +
    /// (1/3)/2. The 17 is row 5 of the right chain, whose nodes start at index 12.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, 12.5f)]
    [InlineData(0, 3, 0.5f, 12f)]
    [InlineData(11, 1, 11f + 1f / 6f, 23f + 1f / 3f)]
    [InlineData(5, 2, 5f + 1f / 3f, 17f + 1f / 6f)]
    [InlineData(11, 3, 11.5f, 23f)]
    public void Uv2_holds_the_two_node_indices_and_half_weights(int row, int column, float x, float y)
    {
        var uv2 = BuildMesh().Uv2[row * 4 + column];

        Assert.Equal(x, uv2.X, Eps);
        Assert.Equal(y, uv2.Y, Eps);
    }

    [Fact]
    public void Every_vertex_decodes_to_its_row_nodes_with_weights_that_sum_to_one()
    {
        var uv2 = BuildMesh().Uv2;
        for (var r = 0; r < 12; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                var v = uv2[r * 4 + c];
                Assert.Equal(r, (int)MathF.Floor(v.X));
                Assert.Equal(r + 12, (int)MathF.Floor(v.Y));
                var rightWeight = 2f * (v.X - r);
                var leftWeight = 2f * (v.Y - (r + 12));
                Assert.Equal(c / 3f, rightWeight, Eps);
                Assert.Equal(1f, leftWeight + rightWeight, Eps);
            }
        }
    }

    [Fact]
    public void Triangles_run_row_gap_by_row_gap_two_per_quad()
    {
        var indices = BuildMesh().Indices;

        // A row is four vertices long, so a quad with top left vertex v is v, v+1, v+5 and v, v+5,
        // v+4. These 18 indices are the three quads of the top row gap.
        Assert.Equal(new ushort[] { 0, 1, 5, 0, 5, 4, 1, 2, 6, 1, 6, 5, 2, 3, 7, 2, 7, 6 }, indices[..18]);
        // The last quad joins rows 10 and 11 at the right edge.
        Assert.Equal(new ushort[] { 42, 43, 47, 42, 47, 46 }, indices[^6..]);
    }

    /// <summary>
    /// u is 0.5 + x / 10 and v is 0.5 - z / 10, so x = 2.5 gives 0.75 and z = -5 gives 1; y plays
    /// no part.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, -5f, 1f, 1f)]
    [InlineData(-5f, -7f, 5f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(2.5f, 1f, 0f, 0.75f, 0.5f)]
    public void The_bind_point_maps_local_x_and_z_onto_the_texture(float x, float y, float z, float u, float v)
    {
        // The local frame is offset from the world: the matrix takes world points into it.
        var worldToLocal = Matrix4x4.CreateTranslation(-10f, -20f, -30f);

        NetRenderer.GetBindPoint(out var uv, worldToLocal, new Vector3(x + 10f, y + 20f, z + 30f));

        Assert.Equal(u, uv.X, Eps);
        Assert.Equal(v, uv.Y, Eps);
    }

    /// <summary>
    /// The mesh keeps its rest vertices while the nodes swing, so the bounds need slack: doubling
    /// adds half the size on each side. An axis of size zero stays zero.
    /// </summary>
    [Fact]
    public void The_bounds_are_twice_the_rest_box_around_the_same_centre()
    {
        var mesh = BuildMesh();
        var rest = Bounds.Enclosing(mesh.Vertices);

        Assert.Equal(rest.Center, mesh.Bounds.Center);
        Assert.Equal(rest.Size * 2f, mesh.Bounds.Size);
        Assert.Equal(new Bounds(new Vector3(1, 2, 3), new Vector3(8, 6, 0)), NetRenderer.PatchBounds(new Bounds(new Vector3(1, 2, 3), new Vector3(4, 3, 0))));
    }

    [Fact]
    public void At_creation_the_net_stores_local_vertices_that_its_nodes_reproduce()
    {
        var net = BuildNet(z: 0.25f);
        Frames(1);

        var mesh = net.meshFilter!.Mesh!;
        Assert.Same(net.Mesh, mesh);
        Assert.Equal(new Vector3(-0.5f, 0f, 0.25f), mesh.Vertices[0]);
        Assert.Equal(new Vector3(0.5f, -1.1f, 0.25f), mesh.Vertices[47]);
        // Vertex 13 is row 3, column 1, a third of the way from the left node to the right one.
        Assert.Equal(new Vector3(-0.5f + 1f / 3f, -0.3f, 0.25f), mesh.Vertices[13], new Vector3Comparer(Eps));

        var positions = net.Material!.GetVectorArray(NetRenderer.PositionsPropertyName);
        Assert.NotNull(positions);
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            Assert.Equal(mesh.Vertices[i], Deform(mesh.Uv2[i], positions), new Vector3Comparer(Eps));
        }
    }

    [Fact]
    public void Each_draw_uploads_the_nodes_in_local_space_into_the_same_array()
    {
        var net = BuildNet();
        Frames(1);
        // The array is fetched before the nodes move, so the checks on it below pass only if the
        // next draw writes into this same array.
        var uploaded = net.Material!.GetVectorArray(NetRenderer.PositionsPropertyName)!;

        // The whole net moves and one node swings out: the mesh stays, the upload follows.
        net.Transform.Position += new Vector3(3f, -1f, 0f);
        net.rightDynamicNodes[11].LocalPosition = new Vector3(0.9f, -1.3f, 0f);
        Frames(1);

        Assert.Same(uploaded, net.Material!.GetVectorArray(NetRenderer.PositionsPropertyName));
        Assert.Equal(NetRenderer.NodeCount, uploaded.Length);
        // Moving the whole net does not show in local space. Index 15 is row 3 of the right chain
        // (12 + 3), and 23 is its last node, the one that swung out.
        Assert.Equal(new Vector4(-0.5f, 0f, 0f, 0f), uploaded[0]);
        Assert.Equal(new Vector4(0.5f, -0.3f, 0f, 0f), uploaded[15], new Vector4Comparer(Eps));
        Assert.Equal(new Vector4(0.9f, -1.3f, 0f, 0f), uploaded[23], new Vector4Comparer(Eps));
        Assert.Equal(new Vector3(0.5f, -1.1f, 0f), net.Mesh!.Vertices[47], new Vector3Comparer(Eps));
        Assert.Equal(new Vector3(0.9f, -1.3f, 0f), Deform(net.Mesh.Uv2[47], uploaded), new Vector3Comparer(Eps));
    }

    [Fact]
    public void Tinting_one_net_leaves_the_other_unchanged_even_with_a_shared_material()
    {
        // The shared material has a different shader and must stay white. Each net has to end up
        // with its own material on the net shader, or a tint would spread to the other.
        var shared = new Material(new Shader("Plain", null, null));
        var a = BuildNet("A", shared);
        var b = BuildNet("B", shared, at: new Vector3(-3f, 2f, 0f));
        Frames(1);

        a.SetColor(new Color(0f, 0f, 0f, 0f));

        Assert.Equal(new Color(0f, 0f, 0f, 0f), a.Material!.Color);
        Assert.Equal(Color.White, b.Material!.Color);
        Assert.Equal(Color.White, shared.Color);
        Assert.NotSame(a.Material, b.Material);
        Assert.Equal(NetShader.Name, a.Material.Shader.Name);
    }

    [Fact]
    public void A_net_with_a_short_chain_logs_an_error_and_draws_nothing()
    {
        // Opened before the net is built, so that errors logged during the load are caught too.
        using var log = new CapturingLogSink();
        var net = BuildNet(rightNodes: 11);
        Frames(2);

        Assert.Null(net.Mesh);
        Assert.Null(net.meshFilter!.Mesh);
        Assert.Contains(log.Errors, e => e.Contains("12 right nodes", StringComparison.Ordinal));
        net.SetColor(Color.Red); // no material, no failure
    }
}

/*
 * Checks the matrix work behind instanced drawing, without opening a window. A model matrix and a
 * colour are packed into one matrix and taken apart again, a billboard is built from a set of view
 * axes, and a bounding radius is held against points of each mesh. The last test reads the derived
 * shader sources as text only, so it does not show that they compile.
 */
using System.Numerics;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.Raylib;

namespace CubeTug.Engine.Tests.Rendering;

public class InstanceDataTests
{
    [Fact]
    public void The_colour_rides_in_the_row_the_vertex_stage_reads_and_the_matrix_comes_back_as_raylib_takes_it()
    {
        var model = Matrix4x4.CreateScale(1f, 2f, 3f) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(4f, 5f, 6f);
        var color = new Vector4(0.1f, 0.2f, 0.3f, 0.4f);
        var packed = InstanceData.Pack(model, color);
        // raylib reads M41..M44 as the fourth component of the shader's four matrix columns
        Assert.Equal(color, new Vector4(packed.M41, packed.M42, packed.M43, packed.M44));
        // The model keeps its offset in M41 to M43, the row the colour has taken, so the offset
        // has to survive elsewhere in the packed matrix. The comparison is exact and leaves no
        // room for rounding.
        Assert.Equal(GlFrame.ToRaylib(model), InstanceData.Unpack(packed, out var back));
        Assert.Equal(color, back);
    }

    [Fact]
    public void A_billboard_faces_the_viewer_with_its_front_and_turns_about_the_view_axis()
    {
        var centre = new Vector3(1f, 2f, 3f);
        var board = InstanceData.Billboard(centre, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 2f, 0f);
        // The quad lies in its own xz plane: +x is its right, -z its top and +y its front. At size
        // 2 the half edge of 0.5 becomes 1, so the middle of the right edge lands on (2, 2, 3).
        Assert.Equal(centre + Vector3.UnitX, Vector3.Transform(new Vector3(0.5f, 0f, 0f), board));
        Assert.Equal(centre + Vector3.UnitY, Vector3.Transform(new Vector3(0f, 0f, -0.5f), board));
        Assert.Equal(Vector3.UnitZ * 2f, Vector3.TransformNormal(Vector3.UnitY, board));
        Assert.True(board.GetDeterminant() > 0f);   // the quad's front faces stay front faces

        var turned = InstanceData.Billboard(centre, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 2f, MathF.PI / 2f);
        var right = Vector3.Transform(new Vector3(0.5f, 0f, 0f), turned) - centre;
        // A quarter turn carries the right edge to where the top was. Sine and cosine are rounded,
        // hence the tolerance.
        Assert.True(Vector3.Distance(Vector3.UnitY, right) < 1e-5f);
    }

    [Theory]
    [InlineData(MeshKind.Box, 0.5f, 0.5f, 0.5f)]
    [InlineData(MeshKind.Sphere, 0.5f, 0f, 0f)]
    [InlineData(MeshKind.Cylinder, 0.5f, 0.5f, 0f)]
    [InlineData(MeshKind.Cone, 0f, 0.5f, 0.5f)]
    [InlineData(MeshKind.Plane, 0.5f, 0f, 0.5f)]
    [InlineData(MeshKind.Capsule, 0f, 0.5f, 0f)]
    [InlineData(MeshKind.Torus, 0.625f, 0f, 0f)]
    public void The_bounding_sphere_holds_the_mesh_at_any_stretch_and_shear(MeshKind mesh, float x, float y, float z)
    {
        // a turned child of an unevenly scaled parent is sheared: its axes alone understate the stretch
        var model = Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.4f, 0f) * Matrix4x4.CreateScale(5f, 0.2f, 1f) * Matrix4x4.CreateTranslation(3f, 1f, 2f);
        // The turn is applied before the scale, so 5, 0.2 and 1 stretch along axes that are not
        // the mesh's own.
        float radius = MeshBounds.Radius(mesh) * MeshBounds.Scale(model);
        var centre = model.Translation;
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    // The signs mirror the sample point into the eight octants, as the shear
                    // stretches some diagonals more than others.
                    var p = Vector3.Transform(new Vector3(sx * x, sy * y, sz * z), model);
                    Assert.True(Vector3.Distance(p, centre) <= radius, $"{p} is outside {radius}");
                }
    }

    [Fact]
    public void The_derived_shaders_found_every_piece_of_the_lit_shader_they_replace()
    {
        Assert.DoesNotContain("uniform vec4 colDiffuse;", InstancedShaderSources.LitFragment);
        Assert.DoesNotContain("#error", InstancedShaderSources.LitFragment);
        Assert.DoesNotContain("#error", InstancedShaderSources.BillboardFragment);
        Assert.DoesNotContain("fragNormal", InstancedShaderSources.BillboardFragment);
    }
}

using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace CubeTug.Engine.Raylib;

/// <summary>The meshes every primitive is drawn from, by index (raylib builds cylinders and cones upward from y = 0).</summary>
internal static class PrimitiveMeshes
{
    public const int Cube = 0, Sphere = 1, Cylinder = 2, Cone = 3, Plane = 4, CapsuleBody = 5, CapsuleEnd = 6, Torus = 7;
    public const int Count = 8;

    public static Rl.Mesh[] Generate() => new[]
    {
        GenMeshCube(1f, 1f, 1f),
        GenMeshSphere(0.5f, 16, 24),
        GenMeshCylinder(0.5f, 1f, 24),
        GenMeshCone(0.5f, 1f, 24),
        GenMeshPlane(1f, 1f, 1, 1),
        GenMeshCylinder(0.25f, 0.5f, 20),
        GenMeshSphere(0.25f, 12, 20),
        GenMeshTorus(0.25f, 1f, 24, 16),
    };
}

namespace CubeTug.Engine.Raylib;

/// <summary>
/// What a batch of instances shares besides the shader: the primitive mesh, whether it is lit, and which faces
/// it shows (the back faces of a shell drawn as an outline). Keys run from 0 to <see cref="Count"/> − 1.
/// </summary>
internal static class BatchKey
{
    public const int Count = PrimitiveMeshes.Count * 4;

    public static int Of(int mesh, bool unlit, bool backFaces) => mesh * 4 + (unlit ? 2 : 0) + (backFaces ? 1 : 0);

    public static int Mesh(int key) => key / 4;

    public static bool Unlit(int key) => (key & 2) != 0;

    public static bool BackFaces(int key) => (key & 1) != 0;
}

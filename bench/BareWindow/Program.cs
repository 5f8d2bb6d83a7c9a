using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BareWindow;

/// <summary>
/// A bare raylib program: "start" opens the window the game opens, draws one frame and closes;
/// "frames N boxes spheres cylinders planes lines particles labels rects" draws N uncapped frames
/// of that many draw calls of each kind and prints the microseconds per frame.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        InitWindow(540, 960, "bare");
        SetExitKey(KeyboardKey.Null);
        if (args.Length > 0 && args[0] == "frames") return Frames(args);

        BeginDrawing();
        ClearBackground(Color.SkyBlue);
        DrawText("first frame", 20, 20, 20, Color.Black);
        EndDrawing();
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine($"first frame drawn {ms:F0} ms after process start");
        CloseWindow();
        return 0;
    }

    static int Frames(string[] args)
    {
        int n = int.Parse(args[1]);
        int[] c = new int[8];
        for (int i = 0; i < 8 && i + 2 < args.Length; i++) c[i] = int.Parse(args[i + 2]);
        SetTargetFPS(0);
        Mesh[] meshes = { GenMeshCube(1, 1, 1), GenMeshSphere(0.5f, 16, 16), GenMeshCylinder(0.5f, 1, 16), GenMeshPlane(1, 1, 1, 1) };
        var material = LoadMaterialDefault();
        var camera = new Camera3D(new Vector3(0, 18, -14), new Vector3(0, 0, 4), Vector3.UnitY, 60, CameraProjection.Perspective);
        var font = GetFontDefault();
        var watch = new Stopwatch();
        for (int frame = 0; frame < n + 60; frame++)
        {
            if (frame == 60) watch.Start();
            BeginDrawing();
            ClearBackground(Color.SkyBlue);
            BeginMode3D(camera);
            for (int kind = 0; kind < 4; kind++)
                for (int i = 0; i < c[kind]; i++)
                {
                    float x = (i % 10) - 5f, z = (i / 10) - 5f;
                    DrawMesh(meshes[kind], material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(x, 0, z)));
                }
            for (int i = 0; i < c[4]; i++) DrawLine3D(new Vector3(i * 0.1f, 0, 0), new Vector3(i * 0.1f, 1, 2), Color.White);
            for (int i = 0; i < c[5]; i++) DrawMesh(meshes[0], material, Matrix4x4.Transpose(Matrix4x4.CreateScale(0.1f) * Matrix4x4.CreateTranslation(i * 0.05f, 1, 0)));
            EndMode3D();
            for (int i = 0; i < c[6]; i++) DrawTextEx(font, "16", new Vector2(20 + i % 20 * 25, 300 + i / 20 * 20), 16, 1, Color.White);
            for (int i = 0; i < c[7]; i++) DrawRectangleRounded(new Rectangle(10 + i % 10 * 50, 20 + i / 10 * 30, 40, 24), 0.3f, 6, new Color(40, 60, 90, 200));
            EndDrawing();
        }
        double micros = watch.Elapsed.TotalMilliseconds * 1000 / n;
        Console.WriteLine($"bare frame {micros:F0} us");
        CloseWindow();
        return 0;
    }
}

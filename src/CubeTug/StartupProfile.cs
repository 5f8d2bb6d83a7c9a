using System.Runtime;

namespace CubeTug;

/// <summary>
/// A windowed start records which methods it compiles, in the data folder; the next start compiles them on
/// background threads while the window opens (a few hundred milliseconds on a software GL), so that building
/// the first scene and drawing the first frame find most of their code ready. A missing or stale profile
/// only means a start without that help.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start(string folder)
    {
        try
        {
            // the runtime reads and writes the profile through whatever is at its name: only a regular file may be there
            if (CubeTug.Engine.Storage.FileObstacle.MoveAside(Path.Combine(folder, FileName)) is string aside)
                CubeTug.Engine.Diagnostics.Log.Warning($"StartupProfile - what was at {Path.Combine(folder, FileName)} was not a file; it is moved to {aside}");
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // a folder the runtime cannot use: start without the profile
        }
    }
}

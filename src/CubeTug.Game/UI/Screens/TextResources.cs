using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Storage;

namespace CubeTug.Game.UI.Screens;

/// <summary>
/// Text resources by name: "name" is the file "name.txt" of the content folder. The folder is
/// the one set here, else the "content" folder beside the program, else the nearest "content"
/// folder above it (a run from the source tree).
/// </summary>
public static class TextResources
{
    public static string? directory { get; set; }

    /// <summary>The resource's text, or null (with a warning) when there is no such file or it cannot be read.</summary>
    public static string? Load(string name)
    {
        string file = name + ".txt";
        string? path = Find(file);
        if (path is null)
        {
            Log.Warning("TextResources - no text resource \"" + name + "\" (" + file + ") in the content folder");
            return null;
        }
        try
        {
            using var reader = new StreamReader(new MemoryStream(RegularFile.ReadAll(path, Content.ContentReader.MaxFileBytes)));
            return reader.ReadToEnd();
        }
        catch (FileTooLargeException)
        {
            Log.Warning("TextResources - " + path + " is larger than the " + Content.ContentReader.MaxFileBytes + "-byte limit for a content file; it is not read");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("TextResources - could not read " + path + ": " + e.Message);
            return null;
        }
    }

    static string? Find(string file)
    {
        if (!string.IsNullOrEmpty(directory))
        {
            string p = Path.Combine(directory, file);
            return File.Exists(p) ? p : null;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string p = Path.Combine(dir.FullName, "content", file);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}

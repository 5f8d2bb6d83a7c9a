namespace CubeTug.Engine.Storage;

/// <summary>Moves a file that cannot be read out of the way without ever destroying it.</summary>
public static class DamagedFile
{
    public const string Suffix = ".damaged";

    /// <summary>
    /// Renames <paramref name="path"/> to <c>path.damaged</c>, or <c>path.damaged.2</c>, <c>.3</c>…
    /// when earlier ones are still there; returns the new path. I/O errors reach the caller.
    /// </summary>
    public static string MoveAside(string path)
    {
        string aside = path + Suffix;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + Suffix + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        File.Move(path, aside);
        return aside;
    }
}

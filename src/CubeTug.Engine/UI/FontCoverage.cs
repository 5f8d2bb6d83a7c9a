namespace CubeTug.Engine.UI;

/// <summary>The characters the game's fonts are drawn with: text made of anything else shows a placeholder.</summary>
public static class FontCoverage
{
    static readonly int[] s_extra = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 };

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A, and a few marks and symbols, in order.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(s_extra);
        return list.ToArray();
    }

    /// <summary>Whether <paramref name="c"/> has a glyph.</summary>
    public static bool Has(char c) => c is >= (char)32 and < (char)127 or >= (char)160 and < (char)384 || Array.IndexOf(s_extra, (int)c) >= 0;

    /// <summary>Whether every character of <paramref name="text"/> has a glyph.</summary>
    public static bool HasAll(string text)
    {
        foreach (char c in text) if (!Has(c)) return false;
        return true;
    }
}

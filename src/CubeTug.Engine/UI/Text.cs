using System.Numerics;

namespace CubeTug.Engine.UI;

/// <summary>
/// A text label. The font size is in canvas units (drawn at size × scale pixels).
/// Labels are not raycast targets unless asked, so they never steal the pointer from what lies under them.
/// </summary>
public class Text : Graphic
{
    /// <summary>
    /// Measures a text at a font size, in the same units; the window backend replaces it with its font's
    /// measure. The default is a rough guess (average glyph 0.55 em, lines 1.2 em) so headless layout works.
    /// </summary>
    public static Func<string, float, Vector2> TextMeasure = RoughMeasure;

    public string text = "";
    public int fontSize = 14;
    public TextAlignment alignment = TextAlignment.UpperLeft;
    public bool bold;

    public Text() { raycastTarget = false; }

    /// <summary>The size the text needs, in canvas units.</summary>
    public Vector2 preferredSize => string.IsNullOrEmpty(text) ? Vector2.Zero : TextMeasure(text, fontSize);
    public float preferredWidth => preferredSize.X;
    public float preferredHeight => preferredSize.Y;

    public static Vector2 RoughMeasure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        int lines = 1, longest = 0, run = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n') { lines++; if (run > longest) longest = run; run = 0; }
            else run++;
        }
        if (run > longest) longest = run;
        return new Vector2(longest * fontSize * 0.55f, lines * fontSize * 1.2f);
    }
}

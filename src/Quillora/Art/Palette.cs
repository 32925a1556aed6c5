using Quillora.Engine;

namespace Quillora.Art;

/// <summary>The game's one cheerful palette (see content/palette.md). Art and UI pick from here.</summary>
public static class Palette
{
    public static readonly Color Sky = Color.FromHex("#5BC0EB");
    public static readonly Color Sun = Color.FromHex("#FDD94C");
    public static readonly Color Leaf = Color.FromHex("#8CC63F");
    public static readonly Color Grass = Color.FromHex("#4F9D3A");
    public static readonly Color Tomato = Color.FromHex("#EF5B4C");
    public static readonly Color Tangerine = Color.FromHex("#FA8C2A");
    public static readonly Color Berry = Color.FromHex("#F06A9B");
    public static readonly Color Grape = Color.FromHex("#8E6CCF");
    public static readonly Color Ocean = Color.FromHex("#2EC4B6");
    public static readonly Color Cream = Color.FromHex("#FFF6E3");
    public static readonly Color Ink = Color.FromHex("#2B2D52");
    public static readonly Color Cloud = Color.FromHex("#FFFFFF");

    /// <summary>The bright colours for balloons, confetti and cards, in a pleasing order.</summary>
    public static readonly Color[] Bright = [Tomato, Tangerine, Sun, Leaf, Ocean, Sky, Grape, Berry];

    /// <summary>A bright colour by index, wrapping around.</summary>
    public static Color BrightAt(int i) => Bright[((i % Bright.Length) + Bright.Length) % Bright.Length];

    /// <summary>Lighter (t &gt; 0, towards white) or darker (t &lt; 0, towards black).</summary>
    public static Color Shade(Color c, float t) =>
        t >= 0 ? Color.Lerp(c, Color.White.WithAlpha(c.A), t) : Color.Lerp(c, Color.Black.WithAlpha(c.A), -t);
}

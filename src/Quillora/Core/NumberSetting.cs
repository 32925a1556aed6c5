namespace Quillora.Core;

/// <summary>A number card; <see cref="spelling"/> is the number written as a word (the child lock shows it).</summary>
public sealed class NumberSetting
{
    public int number;
    public string text = "";
    public string spelling = "";
    public string image = "";
}

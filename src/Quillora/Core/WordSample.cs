namespace Quillora.Core;

/// <summary>A sample word: its picture, text, two spoken renderings and its letters in reading order.</summary>
public sealed class WordSample
{
    public string image = "";
    public string text = "";
    public string sound = "";
    public string shortSound = "";
    public SampleLetter[] spelling = [];
}

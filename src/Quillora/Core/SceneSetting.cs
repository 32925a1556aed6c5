namespace Quillora.Core;

/// <summary>The spoken instruction of one activity, at that activity's scene index.</summary>
public sealed class SceneSetting
{
    public string helpSound = "";
}

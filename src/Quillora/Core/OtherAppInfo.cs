/*
 * Holds plain data for one app; Name and AppId store nothing and read the Android fields on each
 * call.
 */
namespace Quillora.Core;

/// <summary>Another app shown on the other-apps panel.</summary>
public sealed class OtherAppInfo
{
    public string androidName = "";
    public string iosName = "";
    public string androidAppId = "";
    public string iosAppId = "";
    public string image = "";
    public Language language;
    public string font = "";

    public string Name => androidName;

    public string AppId => androidAppId;
}

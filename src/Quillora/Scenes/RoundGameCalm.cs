using Quillora.App;
using Quillora.Engine;

namespace Quillora.Scenes;

/// <summary>
/// The parent's calm setting for the timed games, kept with the preferences: twice the playing time, pieces at
/// two thirds of their speed, no offer of extra time for an advertisement, and an end that shows the stars earned
/// without a score that could be lost.
/// </summary>
public static class RoundGameCalm
{
    /// <summary>The preference key; 1 is calm, anything else normal.</summary>
    public const string PreferenceKey = "Settings::CalmMode";

    public static bool IsOn(Runtime runtime) => runtime.Services.Require<Services.ParentSettings>().Calm.Value;

    public static void Set(Runtime runtime, bool on) => runtime.Services.Require<Services.ParentSettings>().Calm.Value = on;
}

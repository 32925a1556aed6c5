namespace Quillora.Engine;

/// <summary>
/// Integers under string keys that survive restarts. A read of a key never written returns the caller's default.
/// Writes are stored at once; <see cref="Save"/> retries one that could not be written.
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes pending changes; false when the store could not be written (logged).</summary>
    bool Save();
}

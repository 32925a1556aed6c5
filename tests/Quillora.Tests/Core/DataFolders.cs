namespace Quillora.Tests.Core;

/// <summary>Removes a test's data folder once its run is over.</summary>
internal static class DataFolders
{
    /// <summary>
    /// Deletes <paramref name="dir"/> and all in it. A run's worker may still be keeping a picture it drew ahead in the
    /// folder's cache as the test ends; the deletion is tried again for a moment rather than failing the test.
    /// </summary>
    public static void Delete(string dir)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, true);
                return;
            }
            catch (IOException) when (attempt < 40)
            {
                Thread.Sleep(50);
            }
        }
    }
}

using Quillora.App;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Scenes;

/// <summary>
/// Draws pictures a coming round will show into the picture cache on the run's worker lane, while the child still
/// looks at this one, so setting up the round finds them instead of drawing them in one long frame.
/// </summary>
/// <remarks>
/// Only the cache is filled: which letter, word or picture a round uses is still decided on the main thread when the
/// round is set up. A guess that turns out wrong costs only the drawing; the set-up draws what it misses, and one that
/// asks for a picture the worker is still drawing waits for that picture (the cache shares it).
/// </remarks>
public static class PicturesAhead
{
    /// <summary>Queues the pictures (reference and size); nothing when the list is empty. The task ends when they are drawn.</summary>
    public static Task Draw(Runtime run, List<(string? Reference, int Size)> pictures)
    {
        if (pictures.Count == 0) return Task.CompletedTask;
        // Held ready by the scene that asked, so a window makes their GPU copies before the round shows them.
        var scene = run.Scenes.Active;
        // Only a head start: the round draws what is missing when it is set up.
        return run.RunAhead("Drawing pictures ahead", () =>
        {
            foreach (var (reference, size) in pictures) scene.HoldReady(PictureCache.Load(reference, size));
        });
    }

    /// <summary>
    /// The letter the letter deck gives next: its picture in both drawn forms at each of <paramref name="letterSizes"/>
    /// and every word sample's picture at <paramref name="sampleSize"/> (the round picks one of them at random).
    /// </summary>
    public static void DrawNextDeckLetter(Runtime run, int sampleSize, params int[] letterSizes) =>
        DrawNextDeckLetter(run, null, sampleSize, letterSizes);

    /// <summary>As above, and every sample's word as <paramref name="word"/> will show it.</summary>
    public static void DrawNextDeckLetter(Runtime run, RtlText? word, int sampleSize, params int[] letterSizes)
    {
        var catalog = run.Services.Require<GameSettings>();
        if (run.Services.Require<SettingsManager>().PeekRandomLetter() is not { } letter || catalog == null
            || !catalog.TryGetSetting(letter, out var setting)) return;
        var pictures = new List<(string?, int)>();
        foreach (var s in setting.samples) pictures.Add((s.image, sampleSize));
        foreach (var size in letterSizes)
        {
            pictures.Add((setting.beginningImage, size));
            pictures.Add((setting.isolatedImage, size));
        }
        Draw(run, pictures);
        if (word == null) return;
        // The keys are read here, on the main thread, from the component as it is; the worker only rasterises.
        var texts = new List<TextKey>();
        foreach (var s in setting.samples)
            if (!string.IsNullOrEmpty(s.text)) texts.Add(word.KeyFor(s.text));
        if (texts.Count > 0)
        {
            var scene = run.Scenes.Active;
            run.RunAhead("Writing words ahead", () =>
            {
                foreach (var key in texts) scene.HoldReady(TextRasterizer.Get(key).Sprite);
            });
        }
    }
}

/*
 * Measures letter pictures, label rasterising and draw collecting one after the other, and prints
 * a console line for each stage. Run does it all in a single pass over the Editions table, then on
 * one label built directly on a bare Runtime. The order counts: both fonts are requested before
 * the first stopwatch starts, and the label left by the text stage is the one the draw stage
 * collects. It returns 0 whatever the timings are, so it reports and does not judge.
 */
using System.Diagnostics;
using Quillora.Engine;

namespace Quillora.Bench;

/// <summary>Times letter pictures, text rasterising and label drawing (allocation in steady state).</summary>
public static class TextBench
{
    /// <summary>
    /// The Rtl flag also sets how many forms are drawn per letter: each GlyphForm value when true,
    /// only Isolated when false.
    /// </summary>
    private static readonly (string Edition, string Font, bool Rtl, string[] Letters)[] Editions =
    [
        ("farsi", FontLibrary.Vazirmatn, true, "ا ب پ ت ث ج چ ح خ د ذ ر ز ژ س ش ص ض ط ظ ع غ ف ق ک گ ل م ن و ه ی".Split(' ')),
        ("arabic", FontLibrary.Vazirmatn, true, "ا ب ت ث ج ح خ د ذ ر ز س ش ص ض ط ظ ع غ ف ق ك ل م ن ه و ي".Split(' ')),
        ("english", FontLibrary.Andika, false, [.. "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz".Select(c => c.ToString())]),
    ];

    public static int Run()
    {
        // Requested before any timing, so the cost of a first request is not charged to the first
        // edition.
        FontLibrary.Get(FontLibrary.Vazirmatn);
        FontLibrary.Get(FontLibrary.Andika);
        var size = 256;
        foreach (var (edition, font, rtl, letters) in Editions)
        {
            var sw = Stopwatch.StartNew();
            // Counts pictures, not letters: English has 52 letters in one form, so 52.
            var n = 0;
            foreach (var l in letters)
                foreach (var f in rtl ? Enum.GetValues<GlyphForm>() : [GlyphForm.Isolated])
                {
                    GlyphPictures.Get(font, l, f, size, rtl);
                    n++;
                }
            Console.WriteLine($"letters {edition}: {n} pictures at {size} px in {sw.Elapsed.TotalMilliseconds:0.0} ms");
        }

        // The tracing letter drawn like a pen, its soft outline, and the cards, at the sizes the game asks for.
        foreach (var (edition, _, rtl, letters) in Editions)
        {
            var sw = Stopwatch.StartNew();
            foreach (var l in letters) Quillora.Art.LetterPictures.GetTracing(edition, l, 1000);
            var pen = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            foreach (var l in letters) Quillora.Art.LetterPictures.GetTracingOutline(edition, l, 1000);
            var outline = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            foreach (var l in letters) GlyphPictures.Get(rtl ? FontLibrary.Vazirmatn : FontLibrary.Andika, l, 1000, rtl);
            var plain = sw.Elapsed.TotalMilliseconds;
            // This last stage is not stored: the watch keeps running and is read while the line
            // below is formatted.
            sw.Restart();
            foreach (var l in letters) GlyphPictures.GetCard(rtl ? FontLibrary.Vazirmatn : FontLibrary.Andika, GlyphPictures.FormText(l, GlyphForm.Beginning), 185, rtl);
            Console.WriteLine($"tracing {edition}: {letters.Length} letters at 1000 px {pen / letters.Length:0.0} ms each (a plain fill {plain / letters.Length:0.0} ms), outline {outline / letters.Length:0.0} ms, card at 185 px {sw.Elapsed.TotalMilliseconds / letters.Length:0.00} ms");
        }

        var rt = new Runtime();
        var go = new GameObject(rt, "label", null, true);
        go.rectTransform!.Place(new(0.5f, 0.5f), default, new(900, 300));
        var label = go.AddComponent<RtlText>();
        label.fontSize = 48;
        var sw2 = Stopwatch.StartNew();
        const int texts = 100;
        for (var i = 0; i < texts; i++)
        {
            // The counter makes all 100 strings different, so no text repeats, and reading Raster
            // inside the timed loop charges any work done on demand.
            label.text = $"من {i} سیب دارم و این جمله باید در دو خط شکسته شود";
            _ = label.Raster;
        }
        Console.WriteLine($"text: {texts} two-line labels rasterised in {sw2.Elapsed.TotalMilliseconds:0.0} ms ({sw2.Elapsed.TotalMilliseconds / texts:0.00} ms each)");

        var draw = new DrawCollector(rt);
        // Ten uncounted collects let one-time allocations happen before the byte counter is read.
        for (var i = 0; i < 10; i++) draw.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw3 = Stopwatch.StartNew();
        const int frames = 10000;
        for (var i = 0; i < frames; i++) draw.Collect();
        // Read before the result line is formatted, so that string is not counted; the counter
        // covers this thread alone.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"draw: {frames} collects of a label in {sw3.Elapsed.TotalMilliseconds:0.0} ms, {bytes} bytes allocated");
        return 0;
    }
}

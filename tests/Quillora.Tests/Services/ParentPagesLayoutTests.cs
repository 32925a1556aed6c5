using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Progress;
using Quillora.Services;

namespace Quillora.Tests.Services;

/// <summary>
/// The parents' pages as a parent sees them, opened through the gear and the lock in each edition: every text fits
/// the place it was given, no two texts share a place, and all of it lies on the frame's face.
/// </summary>
public sealed class ParentPagesLayoutTests
{
    /// <summary>A text's place on the canvas, and where its ink lies.</summary>
    private sealed record Placed(string Name, Rect Box, Rect Ink);

    private static Rect CanvasRect(RectTransform rt)
    {
        var a = rt.TransformPoint(rt.rect.Min);
        var b = rt.TransformPoint(rt.rect.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin) > 1f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin) > 1f;

    /// <summary>
    /// The ink of a label: its lines' width, and their height at the line pitch with about an em of letters on
    /// each line (the line boxes above and below the letters are room that may be shared), placed as it is aligned.
    /// </summary>
    private static Placed Place(RtlText t)
    {
        var box = CanvasRect((RectTransform)t.transform);
        var size = t.measuredSize;
        var lines = Math.Max(1, t.Raster?.LineCount ?? 1);
        var ink = new Vector2(size.X, (lines - 1) * size.Y / lines + t.fontSize * 1.1f);
        var x = t.alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.UpperLeft or TextAnchor.LowerLeft => box.XMin,
            TextAnchor.MiddleRight or TextAnchor.UpperRight or TextAnchor.LowerRight => box.XMax - ink.X,
            _ => box.Center.X - ink.X / 2f,
        };
        return new Placed(t.gameObject.name + " '" + t.text + "'", box, new Rect(x, box.Center.Y - ink.Y / 2f, ink.X, ink.Y));
    }

    private static List<Placed> Texts(GameObject page) =>
        [.. page.GetComponentsInChildren<RtlText>(false)
            .Where(t => t.gameObject.activeInHierarchy && !string.IsNullOrEmpty(t.text) && t.transform is RectTransform)
            .Select(Place)];

    /// <summary>Every text fits its box; boxes do not overlap; every box lies on the face of the frame.</summary>
    private static void AssertTidy(GameObject page, RectTransform frame, Vector2 frameSize)
    {
        var face = Shapes.DialogFace(frameSize.X, frameSize.Y);
        var centre = frame.TransformPoint(frame.rect.Center);
        var texts = Texts(page);
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            Assert.True(t.Ink.Width <= t.Box.Width + 1f && t.Ink.Height <= t.Box.Height + 1f, $"{t.Name} needs {t.Ink.Size} in a box of {t.Box.Size}");
            Assert.True(t.Ink.XMin >= centre.X + face.XMin - 1f && t.Ink.XMax <= centre.X + face.XMax + 1f
                && t.Ink.YMin >= centre.Y + face.YMin - 1f && t.Ink.YMax <= centre.Y + face.YMax + 1f, $"{t.Name} at {t.Ink} is off the frame's face {face}");
        }
        for (var i = 0; i < texts.Count; i++)
            for (var j = i + 1; j < texts.Count; j++)
                Assert.False(Overlap(texts[i].Ink, texts[j].Ink), $"{texts[i].Name} and {texts[j].Name} overlap");
    }

    private static ParentSettingsView OpenParents(ParentWorld w)
    {
        w.OpenSettings();
        w.Tap(w.Dialog.parentsButton);
        w.PassLock();
        var page = w.Dialog.parentSettings!;
        Assert.True(page.IsShowing);
        return page;
    }

    [Theory]
    [InlineData("farsi")]
    [InlineData("arabic")]
    [InlineData("english")]
    public void The_parents_page_and_the_progress_page_keep_each_text_in_its_own_place(string edition)
    {
        using var w = new ParentWorld(edition);
        // A week of play and letters in every state, so the chart has bars with their minutes and the record its words.
        var recorder = w.Root.progressRecorder;
        var letters = w.Menu.Catalog.LetterSettings;
        for (var i = 0; i < 6; i++)
        {
            recorder.Traced(letters[i].letter, LetterMode.ISOLATED, i % 3, 1);
            recorder.Picked(letters[i].letter, i % 2 == 0);
            recorder.HandleActivityDone();
        }
        var today = recorder.today().DayNumber;
        for (var d = 0; d < 7; d++) recorder.Record.AddSeconds(today - d, 600f + d * 900f);

        var page = OpenParents(w);
        // A second alphabet chosen: the note about the next start shows too.
        w.Tap(page.editionButtons[edition == "english" ? 0 : 2]);
        Assert.False(string.IsNullOrEmpty(page.editionNote!.text));
        AssertTidy(page.gameObject, (RectTransform)page.transform.Find("Frame")!, new(1500f, 980f));

        w.Tap(page.progressButton);
        var progress = page.progressView!;
        Assert.True(progress.IsShowing);
        w.Tap(progress.cards[1].button);
        AssertTidy(progress.gameObject, (RectTransform)progress.transform.Find("Frame")!, new(1840f, 1040f));
        // Buttons are places too: the save button stays clear of the chart's bars.
        var save = CanvasRect((RectTransform)progress.saveButton!.transform);
        foreach (var bar in progress.bars) Assert.False(Overlap(save, CanvasRect((RectTransform)bar.transform)), "the save button covers a bar");
    }

    [Theory]
    [InlineData("farsi")]
    [InlineData("arabic")]
    [InlineData("english")]
    public void The_share_note_reads_in_order_and_stays_clear_of_the_settings_dialog(string edition)
    {
        using var w = new ParentWorld(edition);
        w.OpenSettings();
        var note = w.Root.socialManager.note!;
        note.ShowSaved("/home/someone/Pictures/Quillora/Quillora 2027-01-03 10.15.42.png", textCopied: true);
        var panel = (RectTransform)note.panel!.transform;
        AssertTidy(note.panel, panel, ShareNoteView.PanelSize);
        float Y(Component c) => CanvasRect((RectTransform)c.transform).Center.Y;
        Assert.True(Y(note.message!) > Y(note.place!) && Y(note.place!) > Y(note.more!), "saved in, the path, then the clipboard line");

        // The two frames' faces do not meet: neither hides the other.
        var dialogFrame = (RectTransform)w.Dialog.transform.Find("Frame")!;
        var dc = dialogFrame.TransformPoint(dialogFrame.rect.Center);
        var dialogFace = Shapes.DialogFace(dialogFrame.rect.Width, dialogFrame.rect.Height);
        var nc = panel.TransformPoint(panel.rect.Center);
        var noteFace = Shapes.DialogFace(ShareNoteView.PanelSize.X, ShareNoteView.PanelSize.Y);
        Assert.True(nc.Y + noteFace.YMax < dc.Y + dialogFace.YMin, "the note reaches into the settings dialog");
    }
}

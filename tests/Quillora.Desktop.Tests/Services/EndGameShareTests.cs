/*
 * Plays a ninja game on a headless host until its end dialog shows, taps share and checks what
 * reaches the disk and the clipboard. Both tests start with PlayToTheEnd, which configures the
 * game, sets the share and capture services, loads the scene and steps the host. They then part at
 * the child lock: one closes it and expects no picture and no text, the other enters its digits
 * and expects one PNG and one text. The temporary folder and the recording clipboard are the state
 * the assertions read.
 */
using Quillora.App;
using Quillora.Desktop.Services;
using Quillora.Engine;
using Quillora.Games.Rounds;
using Quillora.Scenes;
using Quillora.Services;
using Quillora.Testing;
using GameState = Quillora.Scenes.RoundBasedSceneView.GameState;

namespace Quillora.Desktop.Tests.Services;

/// <summary>The share at the end of a timed game, with the desktop's real share service, behind the child lock.</summary>
public sealed class EndGameShareTests : IDisposable
{
    private readonly OwnedFolder dir = new("quillora-end-share-");
    private readonly HeadlessHost host;
    private readonly Clipboard clipboard = new();

    /// <summary>
    /// The host is handed to the folder through Owns, which is why Dispose deals with the folder
    /// alone.
    /// </summary>
    public EndGameShareTests() => host = dir.Owns(new HeadlessHost());

    private sealed class Clipboard : IClipboard
    {
        public List<string> Texts { get; } = [];

        public bool SetText(string text)
        {
            Texts.Add(text);
            return true;
        }
    }

    private sealed class SmallScreen : IScreenCapture
    {
        /// <summary>
        /// Answers inside the call with a 4 × 2 image of 24 bytes, three for each pixel, so a share
        /// has a picture without a rendered frame.
        /// </summary>
        public void Capture(Action<ScreenImage?> done) => done(new ScreenImage(4, 2, new byte[4 * 2 * 3]));
    }

    public void Dispose() => dir.Dispose();

    private string PicturesDir => Path.Combine(dir, "pictures");

    /// <summary>Plays a ninja game untouched in English to its end dialog; returns the dialog.</summary>
    private RoundBasedEndGameDialogView PlayToTheEnd()
    {
        var rt = host.Runtime;
        var first = GameApp.Configure(rt, new GameOptions { DataDir = dir, Edition = "english", Scene = NinjaScene.Name, Seed = 3 });
        Assert.Equal(NinjaScene.Name, first);
        DesktopServices.Install(rt);
        // Set after Install, so that the share service with the recording clipboard is the one the
        // game finds.
        rt.Services.Set<IShareService>(new FolderShareService(FolderShareService.PicturesFolder(dir), clipboard));
        rt.Services.Set<IScreenCapture>(new SmallScreen());
        rt.Scenes.LoadSceneNow(first);
        host.Step();
        var view = rt.Scenes.Active.FindFirst<RoundBasedSceneView>()!;
        // Nobody plays, so the game has to run out by itself. It may stop at a confirmation first,
        // which is closed below before the end dialog can come.
        Assert.True(host.StepUntil(() => view.gameState == GameState.CONFIRMATION || view.gameState == GameState.DONE, 90f), "the game never ended");
        if (view.gameState == GameState.CONFIRMATION) Tap(view.continueDialogView!.closeButton!);
        var end = view.endGameDialogView!;
        Assert.True(host.StepUntil(() => end.IsShown, 5f));
        host.StepSeconds(3f);
        return end;
    }

    private void Tap(Component element)
    {
        var r = (RectTransform)element.transform;
        host.TapCanvas(r.TransformPoint(r.rect.Center));
    }

    /// <summary>
    /// An existing but empty pictures folder counts as nothing written. &amp;&amp; binds tighter
    /// than ||, so each folder check guards its own lookup.
    /// </summary>
    private bool AnythingWritten =>
        Directory.Exists(PicturesDir) && Directory.EnumerateFileSystemEntries(PicturesDir).Any()
        || Directory.Exists(ShareFiles.CacheFolder(dir)) && File.Exists(Path.Combine(ShareFiles.CacheFolder(dir), ShareFiles.ScreenshotFileName));

    [Fact]
    public void A_tap_on_share_asks_for_the_lock_and_closing_it_writes_nothing_and_leaves_the_clipboard_alone()
    {
        var end = PlayToTheEnd();
        Tap(end.shareButton!);
        host.Step(3);
        var lockView = end.childLockDialog;
        Assert.NotNull(lockView);
        Assert.True(lockView.IsShowing);
        // Nothing happens behind the lock while it waits, nor once it is closed.
        host.StepSeconds(1f);
        Assert.False(AnythingWritten);
        Tap(lockView.closeButton!);
        host.StepSeconds(2f);
        Assert.False(lockView.IsShowing);
        Assert.False(AnythingWritten);
        Assert.Empty(clipboard.Texts);
        Assert.True(end.IsShown);
    }

    [Fact]
    public void Passing_the_lock_saves_the_picture_and_copies_the_score_text()
    {
        var end = PlayToTheEnd();
        Tap(end.shareButton!);
        host.Step(3);
        var lockView = end.childLockDialog!;
        foreach (var digit in lockView.target.ToArray())
        {
            // Looked up again for each digit among the active keys of this lock. Single fails the
            // test if no key, or more than one, carries the digit.
            var key = host.Runtime.Scenes.Active.FindAll<ChildLockButtonView>(includeInactive: false).Single(k => k.dialogView == lockView && k.number == digit);
            Tap(key.buttonWidget!);
            host.Step(2);
        }
        Assert.True(host.StepUntil(() => clipboard.Texts.Count > 0, 3f), "nothing was shared");
        Assert.False(lockView.IsShowing);
        Assert.Single(Directory.GetFiles(PicturesDir, "*.png"));
        var catalog = AppEnvironment.Of(host.Runtime)!.Catalog;
        Assert.Equal([catalog.shareGameScoreSubject + "\n" + catalog.shareGameScoreBody], clipboard.Texts);
    }
}

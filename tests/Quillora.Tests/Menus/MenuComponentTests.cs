/*
 * Checks menu parts more closely than a full walk does: the page scroller, the letter grids, the
 * other-apps panel, named switches, navigation errors, the wheel and the animals. Tests start from
 * a MenuWorld and either inspect what the app built or add a small object of their own beside it.
 * Catalog changes go in through the constructor, since the scenes are built from the catalog.
 * Where log lines are counted, the log is cleared first so that start-up messages stay out of the
 * count.
 */
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Menus;
using Quillora.Tests.Core;

namespace Quillora.Tests.Menus;

public sealed class MenuComponentTests
{
    /// <summary>A scroller of three pages with both arrows and halos, the halo pointing to page 1.</summary>
    private static (SceneScroller Scroller, HeadlessHost Host) Scroller(MenuWorld w, bool disableHalo)
    {
        // The test scroller gets its own canvas beside the menu's. Tests must use the returned
        // scroller, because w.Scroller takes the first one found in the active scene, and the menu
        // has one too.
        var canvas = new GameObject(w.Runtime, "TestCanvas", null, true);
        canvas.rectTransform!.Stretch();
        var strip = GameObject.CreateUI("TestStrip", canvas.transform);
        strip.rectTransform!.Stretch();
        var prev = MenuUi.Button("Prev", canvas.transform, new(0, 0.5f), new(100, 0), 100, Shapes.RoundButton(ButtonIcon.Previous, Palette.Grape, 100), 500);
        var next = MenuUi.Button("Next", canvas.transform, new(1, 0.5f), new(-100, 0), 100, Shapes.RoundButton(ButtonIcon.Next, Palette.Grape, 100), 500);
        var s = strip.AddComponent(new SceneScroller
        {
            goToPrevSceneButton = prev,
            goToNextSceneButton = next,
            prevSceneButtonObjects = GameObject.CreateUI("PrevHalo", canvas.transform),
            nextSceneButtonObjects = GameObject.CreateUI("NextHalo", canvas.transform),
            sceneCount = 3,
            haloSceneIndex = 1,
            disableHalo = disableHalo,
            scrollDuration = 0.5f,
        });
        // Steps one frame after building, so callers receive a scroller that has already been run
        // by the host.
        w.Host.Step();
        return (s, w.Host);
    }

    /// <summary>
    /// The halo points towards page 1 from wherever the player is: from page 0 it lights the next
    /// side, from page 2 the previous side, and on page 1 neither. The last two rows repeat the
    /// outer pages with halos disabled, where the arrows stay as they were.
    /// </summary>
    [Theory]
    // page, previous arrow, next arrow, previous halo, next halo (halo towards page 1)
    [InlineData(0, false, true, false, true, false)]
    [InlineData(1, true, true, false, false, false)]
    [InlineData(2, true, false, true, false, false)]
    [InlineData(0, false, true, false, false, true)]
    [InlineData(2, true, false, false, false, true)]
    public void ArrowsAndHalosFollowThePage(int page, bool prev, bool next, bool prevHalo, bool nextHalo, bool disableHalo)
    {
        using var w = new MenuWorld();
        var (s, _) = Scroller(w, disableHalo);
        s.JumpToScene(page);
        Assert.Equal(prev, s.goToPrevSceneButton!.gameObject.activeSelf);
        Assert.Equal(next, s.goToNextSceneButton!.gameObject.activeSelf);
        Assert.Equal(prevHalo, s.prevSceneButtonObjects!.activeSelf);
        Assert.Equal(nextHalo, s.nextSceneButtonObjects!.activeSelf);
        // The strip moves one full width per page, so page 2 puts its left anchor at -2.
        Assert.Equal(-page, s.rect!.anchorMin.X, 4);
    }

    [Fact]
    public void APageTurnHidesTheArrowsAndMovesExactlyOnePage()
    {
        using var w = new MenuWorld();
        var (s, host) = Scroller(w, false);
        w.TapUI(s.goToNextSceneButton!);
        Assert.True(s.scrolling);
        // Both arrows are hidden during a turn, so a further tap on them cannot start a second
        // turn before the first has ended.
        Assert.False(s.goToPrevSceneButton!.gameObject.activeSelf);
        Assert.False(s.goToNextSceneButton!.gameObject.activeSelf);
        // Half of the 0.5 second duration, so the anchor should be near -0.5; the range allows for
        // easing and for the frames the tap itself used.
        host.StepSeconds(0.25f);
        Assert.InRange(s.rect!.anchorMin.X, -0.75f, -0.25f);
        // This brings the total to at least 0.65 seconds, past the end of the turn. Page 1 is the
        // middle of three, so both arrows return.
        host.StepSeconds(0.4f);
        Assert.False(s.scrolling);
        Assert.Equal(1, s.sceneIndex);
        Assert.Equal(-1f, s.rect.anchorMin.X, 4);
        Assert.True(s.goToPrevSceneButton.gameObject.activeSelf);
        Assert.True(s.goToNextSceneButton.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("farsi")]
    [InlineData("arabic")]
    [InlineData("english")]
    public void EachGridAddressesEveryLetterOnceAndFillsRowsInReadingOrder(string edition)
    {
        using var w = new MenuWorld(edition);
        w.TapCabin(0);
        w.Settle();
        var views = w.VisibleLetters();
        // The views come sorted by index, so equality with the plain run 0, 1, 2 and so on rules
        // out both gaps and duplicates.
        Assert.Equal(Enumerable.Range(0, w.Catalog.LetterSettings.Length), views.Select(v => v.index));
        Assert.Equal(w.Catalog.LetterSettings.Select(s => s.letter), views.Select(v => v.letter));
        Assert.All(views, v => Assert.True(((RectTransform)v.transform).Size.X >= 150f));
        // The first letter sits at the reading side's start of the top row.
        var first = NavigationButtons.CanvasCentre(views[0]);
        var second = NavigationButtons.CanvasCentre(views[1]);
        Assert.Equal(first.Y, second.Y, 1);
        Assert.Equal(w.Catalog.IsRtl, first.X > second.X);
        // Only the edition's grid is shown; the other two never start.
        Assert.Equal(w.Catalog.LetterSettings.Length, w.Active.FindAll<LetterSelectionView>().Count);
    }

    [Fact]
    public void AShortLastRowComputesItsIndexWithItsOwnLength()
    {
        using var w = new MenuWorld("english");
        w.TapCabin(0);
        w.Settle();
        // The index is the row number times the row's own length plus the position. Row 12 with 2
        // letters gives 24 and 25, which are Y and Z counted from zero; a longer row's length
        // would run past the alphabet.
        var lastRow = w.Active.FindAll<LetterSelectionRow>().Single(r => r.letters.Length == 2);
        Assert.Equal(12, lastRow.row);
        Assert.Equal([Letter.ENG_Y, Letter.ENG_Z], lastRow.letters.Select(v => v.letter));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void OnlyTheLayoutBuiltForTheAppCountShows(int apps)
    {
        using var w = new MenuWorld("farsi", c => c.otherApps = [.. Enumerable.Range(0, apps).Select(i => new OtherAppInfo { androidName = "App " + i, androidAppId = "org.example.app" + i, image = "pictures/star.svg", language = Language.ENGLISH })]);
        // Inactive objects are included and activeSelf is read, because the panel's page may
        // itself be switched off, and that must not hide which layout was chosen.
        var shown = w.Active.FindAll<OtherAppLayoutView>(includeInactive: true).Where(l => l.gameObject.activeSelf).Select(l => l.size);
        // Zero apps and more than MaxApps both expect no layout at all, not the nearest one that
        // would fit.
        Assert.Equal(apps is >= 1 and <= OtherAppsPanel.MaxApps ? [apps] : Array.Empty<int>(), shown);
    }

    /// <summary>
    /// Arabic turns on Arabic shaping, English turns shaping off, and Farsi sets neither flag. The
    /// language is the app's own, while the surrounding edition stays Farsi.
    /// </summary>
    [Theory]
    [InlineData(Language.FARSI, false, false)]
    [InlineData(Language.ARABIC, true, false)]
    [InlineData(Language.ENGLISH, false, true)]
    public void AnAppTileShowsItsTitleInItsOwnScriptAndOpensItsStorePage(Language language, bool arabic, bool unshaped)
    {
        using var w = new MenuWorld("farsi", c => c.otherApps = [new OtherAppInfo { androidName = "Quill", androidAppId = "org.example.quill", image = "pictures/star.svg", language = language, font = "fonts/Andika-Regular.ttf" }]);
        var device = new NullDevice();
        // Replaces the device service with one that records opened addresses. This must happen
        // before the click, so that the store address can be read back.
        w.Runtime.Services.Set<IDevice>(device);
        {
            var layout = w.Active.FindAll<OtherAppLayoutView>(includeInactive: true).Single(l => l.size == 1);
            // Show the panel's page on its own, as the catalog switch would.
            layout.transform.parent!.gameObject.SetActive(true);
            w.Host.Step();
            var tile = layout.gameObject.GetComponentInChildren<OtherAppInfoView>()!;
            Assert.Equal("Quill", tile.text!.text);
            Assert.Equal("fonts/Andika-Regular.ttf", tile.text.fontPath);
            Assert.Equal((arabic, unshaped), (tile.text.arabicShaping, tile.text.unshaped));
            tile.button!.Click();
            Assert.Equal(["market://details?id=org.example.quill"], device.OpenedUrls);
        }
    }

    /// <summary>
    /// Known switches override the authored state and log no error; an unknown name leaves the
    /// state alone and logs one. The two spellings of the other-apps switch differ only in the case
    /// of the first letter yet expect different results, so case matters in the lookup.
    /// </summary>
    [Theory]
    [InlineData("enableAdvancedGamesScene", true, true)]
    [InlineData("enableAdvancedGamesScene", false, true)]
    [InlineData("enableOtherAppsScene", true, false)]
    [InlineData("enableChildLock", false, true)]
    [InlineData("EnableOtherAppsScene", true, true)]
    [InlineData("noSuchSwitch", false, false)]
    public void ShowEntityFollowsTheNamedSwitchOrKeepsItsAuthoredLook(string key, bool authored, bool expected)
    {
        using var w = new MenuWorld();
        w.Log.Clear();
        var target = new GameObject(w.Runtime, "Target");
        // The authored state has to be set before the component is added, since the result is
        // checked straight afterwards without stepping a frame.
        target.SetActive(authored);
        new GameObject(w.Runtime, "Guard").AddComponent(new ShowEntityComponent { target = target, key = key });
        var known = w.Catalog.TryGetBoolSetting(key, out _);
        Assert.Equal(known ? w.Catalog.GetBoolSetting(key) : authored, target.activeSelf);
        Assert.Equal(expected, target.activeSelf);
        Assert.Equal(known ? 0 : 1, w.Log.CountLevel(LogLevel.Error));
    }

    [Fact]
    public void AMissingNavigationPairIsItsErrorLineAndNothingElse()
    {
        using var w = new MenuWorld();
        var canvas = w.Active.Find("Canvas")!;
        // Index 42 has no row for MainScene in the navigation table, which is the case under test.
        var nav = NavigationButtons.AddNext(canvas.transform, 42);
        w.Host.Step();
        w.Log.Clear();
        w.TapUI(nav.button!);
        w.Settle();
        // Comparing the whole list of lines above Info level shows that the error appears once and
        // that nothing else was reported with it.
        Assert.Equal(["Unable to find scene navigation for: MainScene index: 42"], w.Log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message));
        Assert.DoesNotContain(w.Log.Messages, m => m.StartsWith("Navigating to", StringComparison.Ordinal));
        Assert.Equal(SceneNames.MainScene, w.ActiveName);
    }

    [Fact]
    public void TheWheelTurnsWhileItsCabinsHangUpright()
    {
        using var w = new MenuWorld();
        var wheel = w.Active.FindFirst<FerrisWheelView>()!;
        var start = wheel.rigidbody!.rotation;
        w.Host.StepSeconds(5f);
        // The expected turn is speed times five seconds, give or take 3 degrees. The raw
        // difference is used, so the rotation must keep counting and not wrap at a full circle.
        Assert.InRange(wheel.rigidbody.rotation - start, wheel.rotationSpeed * 5f - 3f, wheel.rotationSpeed * 5f + 3f);
        for (var k = 0; k < 2; k++)
        {
            var cabin = w.Cabin(k).GetComponent<Rigidbody2D>()!;
            // DeltaAngle gives the shortest way round, so a cabin at 358 degrees counts as -2 and
            // passes as upright.
            Assert.InRange(Mathf.DeltaAngle(0f, cabin.rotation), -8f, 8f);
            Assert.Equal(MainScene.CabinRadius, Vector2.Distance(cabin.position, MainScene.Hub), 1);
        }
    }

    [Fact]
    public void AnimalsRestAndPlayEachOfTheirIdleAnimations()
    {
        using var w = new MenuWorld();
        var animal = w.Active.FindAll<AnimalView>()[0];
        var seen = new HashSet<int>();
        // The loop ends as soon as four different states have been seen. The limit of 5400 steps
        // stops it if one never comes up, and the comparison below then shows which is missing.
        for (var i = 0; i < 60 * 90 && seen.Count < 4; i++)
        {
            w.Host.Step();
            seen.Add(animal.animator!.GetInteger("State"));
        }
        Assert.Equal([0, 1, 2, 3], seen.Order());
    }
}

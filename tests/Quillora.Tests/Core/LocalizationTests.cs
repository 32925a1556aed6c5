/*
 * Checks what the localized components do to an object's text, font, picture and placement when
 * its scene starts. A test opens an AppFixture, edits records in its catalog if needed, and then
 * builds and starts a scene, mostly through the Start helper. Records must be edited before the
 * start, because that is when the components apply them; only Refresh applies one later. Labels
 * are given authored values first, so a test can tell what was replaced from what was left alone.
 */
using System.Numerics;
using Quillora.Core;
using Quillora.Core.Localization;
using Quillora.Engine;
using Quillora.Tests.App;

namespace Quillora.Tests.Core;

public sealed class LocalizationTests
{
    /// <summary>
    /// A label that still shows this text or the font below after the start was not touched in that
    /// respect.
    /// </summary>
    private const string Authored = "authored";
    private const string AuthoredFont = "fonts/authored.ttf";

    /// <summary>Builds scene "A" with one UI object set up by <paramref name="setUp"/>, starts it and returns the object.</summary>
    private static GameObject Start(AppFixture f, Action<GameObject> setUp)
    {
        // The scene's builder callback fills this in, and it has run by the time f.Start returns.
        GameObject? made = null;
        f.Scene("A", rt =>
        {
            var go = new GameObject(rt, "Thing", null, true);
            // Later checks rest on these numbers: position (10, 20) must survive an unknown key,
            // and size 200 by 100 must survive a rectPos override.
            go.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(10, 20), new Vector2(200, 100));
            setUp(go);
            made = go;
        });
        f.Start("A");
        return made!;
    }

    /// <summary>
    /// Size 33 is the mark of an untouched font size. Callers pass the two shaping switches so they
    /// can start them at values the edition has to change.
    /// </summary>
    private static RtlText AuthoredLabel(GameObject go, bool arabic, bool unshaped)
    {
        var l = go.AddComponent<RtlText>();
        l.text = Authored;
        l.font = AuthoredFont;
        l.fontSize = 33;
        l.arabicShaping = arabic;
        l.unshaped = unshaped;
        return l;
    }

    /// <summary>
    /// Farsi expects both switches off, so neither can be worked out as the opposite of the other.
    /// </summary>
    [Theory]
    [InlineData(Language.FARSI, "fonts/Vazirmatn-Regular.ttf", false, false)]
    [InlineData(Language.ARABIC, "fonts/Vazirmatn-Regular.ttf", true, false)]
    [InlineData(Language.ENGLISH, "fonts/Andika-Regular.ttf", false, true)]
    public void The_edition_fit_sets_font_and_shaping_for_text_components_and_fixers(Language language, string font, bool arabic, bool unshaped)
    {
        using var f = new AppFixture(language);
        Assert.Equal(font, f.Catalog.font);
        RtlText? fixedLabel = null;
        var go = Start(f, g =>
        {
            // Authored the opposite way round, so each switch must be set, not just left alone.
            AuthoredLabel(g, !arabic, !unshaped);
            g.AddComponent(new LocalizedTextComponent { settingKey = "ScoreText" });
            // The fixer sits on a child with a label of its own and is handed that label directly,
            // so the two routes to the edition's look are tested apart.
            var other = GameObject.CreateUI("Fixed", g.transform);
            fixedLabel = AuthoredLabel(other, !arabic, !unshaped);
            other.AddComponent(new TextLanguageFixer { text = fixedLabel });
        });

        foreach (var label in new[] { go.GetComponent<RtlText>()!, fixedLabel! })
        {
            Assert.Equal(font, label.font.Path);
            Assert.Equal(arabic, label.arabicShaping);
            Assert.Equal(unshaped, label.unshaped);
        }
        Assert.Equal(f.Catalog.ScoreText.text, go.GetComponent<RtlText>()!.text);
        // The fixer changes the look only; the localized component above also replaced the text.
        Assert.Equal(Authored, fixedLabel!.text);
    }

    /// <summary>
    /// Each row holds a name, an edit to the record that runs before the scene starts, and a check
    /// that runs on the finished label.
    /// </summary>
    public static TheoryData<string, Action<LocalizedText>, Action<RtlText, GameSettings>> Overrides => new()
    {
        {
            "ignoreText + overrideFontSize",
            r => { r.ignoreText = true; r.overrideFontSize = true; r.fontSize = 77; },
            (l, c) =>
            {
                // ignoreText holds back the wording only: the size still goes from 33 to 77 and
                // the edition's font is still applied.
                Assert.Equal(Authored, l.text);
                Assert.Equal(77, l.fontSize);
                Assert.Equal(c.font, l.font.Path);
                Assert.Equal(TextAnchor.MiddleCenter, l.alignment);
                Assert.Equal(FontStyle.Normal, l.fontStyle);
            }
        },
        {
            "overrideFont after the fit",
            r => { r.text = "own font"; r.overrideFont = true; r.font = "fonts/Andika-Regular.ttf"; },
            (l, _) =>
            {
                Assert.Equal("own font", l.text);
                // The Farsi edition's font is Vazirmatn, so Andika here shows that the record's
                // font was applied after the edition's and won.
                Assert.Equal("fonts/Andika-Regular.ttf", l.font.Path);
                Assert.Equal(33, l.fontSize);
            }
        },
        {
            "alignment and style",
            r =>
            {
                // The record has its own Anchor and FontStyle enums, so this row also checks that
                // they are turned into the label's types.
                r.overrideAlignment = true; r.alignment = LocalizedText.Anchor.LowerRight;
                r.overrideStyle = true; r.style = LocalizedText.FontStyle.BoldAndItalic;
                // Size and font are filled in with their switches off, so both must be ignored:
                // the label keeps 33 and the edition's font.
                r.fontSize = 90; r.font = "fonts/ignored.ttf";
            },
            (l, c) =>
            {
                Assert.Equal(TextAnchor.LowerRight, l.alignment);
                Assert.Equal(FontStyle.BoldAndItalic, l.fontStyle);
                Assert.Equal(33, l.fontSize);
                Assert.Equal(c.font, l.font.Path);
            }
        },
    };

    [Theory]
    [MemberData(nameof(Overrides))]
    public void Text_overrides_apply_after_the_edition_fit(string name, Action<LocalizedText> record, Action<RtlText, GameSettings> check)
    {
        // The name only tells the rows apart in test results; the discard marks it as used.
        _ = name;
        using var f = new AppFixture(Language.FARSI);
        var r = f.Catalog.GetLocalizedText("ScoreText");
        r.ignoreText = false;
        // All switches are cleared first, so a row tests only what it turns on, whatever the
        // loaded record holds.
        r.overrideFontSize = r.overrideAlignment = r.overrideStyle = r.overrideFont = false;
        record(r);
        var go = Start(f, g =>
        {
            AuthoredLabel(g, false, false);
            g.AddComponent(new LocalizedTextComponent { settingKey = "ScoreText" });
        });
        check(go.GetComponent<RtlText>()!, f.Catalog);
    }

    [Fact]
    public void An_unknown_key_logs_an_error_and_leaves_the_authored_look()
    {
        using var f = new AppFixture(Language.ENGLISH);
        var go = Start(f, g =>
        {
            // The English edition would set exactly the opposite switches and another font, so
            // even a partly applied fit would show in the check below.
            AuthoredLabel(g, true, false);
            g.AddComponent(new LocalizedTextComponent { settingKey = "NoSuchText" });
            g.AddComponent(new Image());
            // ScoreText is a text key. The image lookup must not find it, since each kind of
            // record has its own names.
            g.AddComponent(new LocalizedImageComponent { settingKey = "ScoreText" });
            g.AddComponent(new LocalizedTransformComponent { settingKey = "NoSuchPlace" });
        });
        var label = go.GetComponent<RtlText>()!;
        Assert.Equal((Authored, AuthoredFont, true, false), (label.text, label.font.Path, label.arabicShaping, label.unshaped));
        Assert.Null(go.GetComponent<Image>()!.sprite);
        Assert.Equal(new Vector2(10, 20), go.rectTransform!.anchoredPosition);
        // One error each from the text, image and transform components.
        Assert.Equal(3, f.Lines.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("no localized", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The second row moves the pivot to a corner. To centre a 200 by 100 rectangle on (300, -50),
    /// the pivot point must then land on (200, 0), so copying rectPos into the position would fail.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 1f)]
    public void RectPos_centres_the_rectangle_and_keeps_its_size(float pivotX, float pivotY)
    {
        using var f = new AppFixture();
        var r = f.Catalog.GetLocalizedTransform("TimerTextTransform");
        // With the other overrides off, only rectPos can move the rectangle.
        r.overridePosition = r.overrideRotation = r.overrideScale = false;
        r.overrideRectPos = true;
        r.rectPos = new Float2 { x = 300, y = -50 };
        var go = Start(f, g =>
        {
            g.rectTransform!.pivot = new Vector2(pivotX, pivotY);
            g.AddComponent(new LocalizedTransformComponent { settingKey = "TimerTextTransform" });
        });
        var rt = go.rectTransform!;
        Assert.Equal(new Vector2(200, 100), rt.Size);
        Assert.Equal(new Vector2(300, -50), (rt.offsetMin + rt.offsetMax) / 2f);
        var corners = new Vector2[4];
        rt.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal opposites, so their mean is the centre.
        Assert.Equal(new Vector2(300, -50), (corners[0] + corners[2]) / 2f);
    }

    [Fact]
    public void Position_rotation_and_scale_apply_when_switched_on()
    {
        using var f = new AppFixture();
        var r = f.Catalog.GetLocalizedTransform("ScoreTextTransform");
        r.overridePosition = true;
        r.position = new Float3 { x = -4, y = 2, z = 0 };
        r.overrideRotation = true;
        r.rotation = new Float3 { z = 30 };
        r.overrideScale = false;
        // The scale is filled in but switched off, so the authored (2, 2) must survive.
        r.scale = new Float3 { x = 9, y = 9, z = 9 };
        r.overrideRectPos = false;
        GameObject? thing = null;
        f.Scene("W", rt =>
        {
            thing = new GameObject(rt, "WorldThing");
            thing.transform.localScale = new Vector2(2, 2);
            thing.AddComponent(new LocalizedTransformComponent { settingKey = "ScoreTextTransform" });
        });
        f.Start("W");
        Assert.Equal(new Vector2(-4, 2), thing!.transform.position);
        Assert.Equal(30f, thing.transform.rotation, 3);
        Assert.Equal(new Vector2(2, 2), thing.transform.localScale);
    }

    [Fact]
    public void Refresh_swaps_the_picture_at_once_on_an_image_or_else_a_sprite_renderer()
    {
        using var f = new AppFixture();
        LocalizedImageComponent? onImage = null, onSprite = null;
        var go = Start(f, g =>
        {
            g.AddComponent(new Image());
            onImage = g.AddComponent(new LocalizedImageComponent { settingKey = "ComingSoon" });
            // The child has no Image, only a SpriteRenderer, so its component has to fall back to
            // that.
            var s = GameObject.CreateUI("Sprite", g.transform);
            s.AddComponent(new SpriteRenderer());
            onSprite = s.AddComponent(new LocalizedImageComponent { settingKey = "NinjaGameIcon" });
        });
        var image = go.GetComponent<Image>()!;
        var coming = image.sprite;
        Assert.NotNull(coming);
        // A placeholder would mean that the real picture was not yet in place when the start
        // ended.
        Assert.False(coming!.IsPlaceholder);
        // 200 is the longer side of the rectangle Start placed; the sprite below is looked up with
        // its component's own sizePx.
        SamePicture.Assert(PictureCache.Load(f.Catalog.ComingSoon.sprite, 200), coming);
        SamePicture.Assert(PictureCache.Load(f.Catalog.NinjaGameIcon.sprite, onSprite!.sizePx), go.Find("Sprite")!.GetComponent<SpriteRenderer>()!.sprite);

        onImage!.settingKey = "PoppingGameIcon";
        // No frame is stepped after this call, so the new picture must be set before Refresh
        // returns.
        onImage.Refresh();
        Assert.NotSame(coming, image.sprite);
        SamePicture.Assert(PictureCache.Load(f.Catalog.PoppingGameIcon.sprite, 200), image.sprite);
    }
}

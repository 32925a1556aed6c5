using System.Numerics;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Games.Recognition;

/// <summary>
/// The card at the top of a recognition game: the letter to find in a white disc, then its sample word's picture
/// and text, in reading order (from the right in Farsi and Arabic). It lets touches through to the balloons.
/// </summary>
public sealed class TargetBanner
{
    public const float Width = 820f, Height = 230f;

    /// <summary>Design-pixel box of the letter and of the picture.</summary>
    public const int LetterPx = 190, PicturePx = 180;

    /// <summary>Room for the sample word, in design pixels.</summary>
    public const float WordWidth = 330f;

    public required RectTransform Root { get; init; }

    public required Image Letter { get; init; }

    public required Image Picture { get; init; }

    public required RtlText Word { get; init; }

    /// <summary>The banner under <paramref name="hud"/>, its centre <paramref name="y"/> px below the top edge.</summary>
    public static TargetBanner Create(RectTransform hud, GameSettings? catalog, float y = 150f, int order = 20)
    {
        var rtl = catalog?.IsRtl == true;
        var go = GameObject.CreateUI("TargetBanner", hud);
        var root = go.rectTransform!;
        root.Place(new Vector2(0.5f, 1f), new Vector2(0f, -y), new Vector2(Width, Height));
        var card = go.AddComponent<Image>();
        card.sprite = Shapes.Pill((int)Width, (int)Height, Palette.Cream);
        card.raycastTarget = false;
        card.sortingOrder = order;

        // Reading order: letter, picture, word; mirrored for a right-to-left reader.
        var dir = rtl ? -1f : 1f;
        var disc = Part(root, "LetterDisc", new Vector2(dir * -290f, 0f), new Vector2(210f, 210f), Shapes.GlowDot(210, Color.White), order + 1);
        disc.color = Color.White;
        var letter = Part(root, "TargetLetter", new Vector2(dir * -290f, 0f), new Vector2(LetterPx, LetterPx), null, order + 2);
        letter.color = Palette.Tomato;
        var picture = Part(root, "SamplePicture", new Vector2(dir * -70f, 0f), new Vector2(PicturePx, PicturePx), null, order + 2);
        picture.preserveAspect = true;

        var wordObject = GameObject.CreateUI("SampleText", root);
        wordObject.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(dir * 215f, 0f), new Vector2(WordWidth, 180f));
        var word = wordObject.AddComponent<RtlText>();
        Core.Localization.EditionFit.Apply(word, catalog);
        word.fontSize = 96f;
        word.alignment = TextAnchor.MiddleCenter;
        word.fontStyle = FontStyle.Bold;
        word.color = Palette.Ink;
        word.sortingOrder = order + 2;

        return new TargetBanner { Root = root, Letter = letter, Picture = picture, Word = word };
    }

    private static Image Part(RectTransform parent, string name, Vector2 at, Vector2 size, Sprite? sprite, int order)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Place(new Vector2(0.5f, 0.5f), at, size);
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = false;
        image.sortingOrder = order;
        return image;
    }

    /// <summary>Shows the letter to find in its form.</summary>
    public static void ShowLetter(Image? image, LetterSetting setting, LetterMode mode)
    {
        if (image != null) image.sprite = PictureCache.Load(LetterPicture(setting, mode), LetterPx);
    }

    /// <summary>Shows the sample word's picture and text; a long word shrinks to fit its place on the card.</summary>
    public static void ShowSample(Image? picture, RtlText? word, WordSample? sample)
    {
        if (picture != null) picture.sprite = PictureCache.Load(sample?.image, PicturePx);
        if (word == null) return;
        word.text = sample?.text ?? "";
        var width = word.preferredWidth;
        var s = width > WordWidth ? WordWidth / width : 1f;
        word.transform.localScale = new Vector2(s, s);
    }

    /// <summary>The picture of a letter in a form: the word-initial picture for BEGINNING, the standing-alone one otherwise.</summary>
    public static string LetterPicture(LetterSetting setting, LetterMode mode) =>
        mode == LetterMode.BEGINNING ? setting.beginningImage : setting.isolatedImage;
}

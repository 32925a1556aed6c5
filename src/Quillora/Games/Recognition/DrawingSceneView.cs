using System.Collections;
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Recognition;

/// <summary>
/// The dot-to-dot activity: one picture after another from the collection, in a shuffled order that starts at a
/// random place and wraps around. A revealed picture completes the activity; the next one comes after the scroll.
/// </summary>
public sealed class DrawingSceneView : SceneViewBase
{
    public DrawingScenePictureCollection? pictureCollection;
    public Transform? pictureContainer;

    /// <summary>The paper the pictures are drawn on; its box is the area the dots fly in from.</summary>
    public SpriteRenderer? canvasRenderer;

    public DrawingScenePicture[] randomizedPictures = [];
    public int pictureIndex;
    public DrawingScenePictureView? picture;

    /// <summary>How many pictures were placed since the scene started, for the crayon colour and for tests.</summary>
    public int PicturesPlaced { get; private set; }

    public Rect Bounds => canvasRenderer != null ? canvasRenderer.bounds : default;

    protected override void Start()
    {
        var pictures = pictureCollection?.pictures ?? [];
        randomizedPictures = GameSettings.Shuffle(runtime.Random.Fork(), pictures);
        pictureIndex = pictures.Length > 0 ? runtime.Random.Range(0, pictures.Length) : 0;
        base.Start();
    }

    public override void Reset()
    {
        SceneIndex = SceneIndexes.Drawing;
        IsIdle = false;
        DestroyPicture();
        var template = NextPicture();
        if (template == null)
        {
            Log.Error("DrawingSceneView: the picture collection is empty");
            return;
        }
        if (pictureContainer == null)
        {
            Log.Error("DrawingSceneView: no picture container");
            return;
        }
        picture = ahead?.Take((template, PicturesPlaced, Bounds), pictureContainer) ?? DrawingScenePictureFactory.Create(runtime, template, pictureContainer, PicturesPlaced, Bounds);
        picture.sceneView = this;
        PicturesPlaced++;
        var drawing = DrawNextPictureAhead();
        MakeNextPictureAhead(drawing, pictureContainer);
    }

    // The next picture, made a dot a frame under an inactive holder while the child joins this one's dots, so the
    // round change only moves it into place instead of making some hundred objects in one frame.
    private MadeAhead<DrawingScenePictureView>? ahead;

    private void MakeNextPictureAhead(Task drawing, Transform container)
    {
        ahead ??= new MadeAhead<DrawingScenePictureView>(this, "Next picture");
        ahead.Drop();
        if (randomizedPictures.Length == 0) return;
        var next = randomizedPictures[(pictureIndex + 1) % randomizedPictures.Length];
        var steps = ahead.Begin((next, PicturesPlaced, Bounds), container,
            holder => DrawingScenePictureFactory.Build(runtime, next, holder, PicturesPlaced, Bounds));
        ahead.Making = StartCoroutine(MakeAhead(drawing, steps));
    }

    private IEnumerator MakeAhead(Task drawing, IEnumerator<DrawingScenePictureView?> steps)
    {
        // The first step shows the picture: wait until the worker has drawn it, so this frame does not draw it itself.
        while (!drawing.IsCompleted) yield return null;
        while (steps.MoveNext() && steps.Current == null) yield return null;
        // The next dots say letters of a run not picked yet: every letter's sound is looked up, one a frame.
        if (Catalog is not { } catalog) yield break;
        foreach (var letter in catalog.GetAlphabetLetters())
        {
            yield return null;
            if (catalog.TryGetSetting(letter, out var setting)) Env?.LoadSceneClip(setting.sound);
        }
    }

    // The order is fixed at start, so the next picture is known now; the worker draws it while the child joins the dots.
    // Its dots' letters are a random run of the alphabet in a random form, picked when it is set up: the labels are
    // small, so every letter in both forms is drawn (those already drawn cost only a look-up).
    private Task DrawNextPictureAhead()
    {
        var picture = new List<(string?, int)>(1);
        if (randomizedPictures.Length >= 2)
        {
            var next = randomizedPictures[(pictureIndex + 1) % randomizedPictures.Length];
            picture.Add((next.picture, DrawingScenePictureFactory.PicturePx(next)));
        }
        var drawn = PicturesAhead.Draw(runtime, picture);
        var labels = new List<(string?, int)>();
        if (Catalog is { } catalog)
            foreach (var letter in catalog.GetAlphabetLetters())
                if (catalog.TryGetSetting(letter, out var setting))
                {
                    labels.Add((setting.isolatedImage, DrawingScenePictureView.LabelPx));
                    labels.Add((setting.beginningImage, DrawingScenePictureView.LabelPx));
                }
        PicturesAhead.Draw(runtime, labels);
        return drawn;
    }

    private DrawingScenePicture? NextPicture()
    {
        if (randomizedPictures.Length == 0) return null;
        pictureIndex = (pictureIndex + 1) % randomizedPictures.Length;
        return randomizedPictures[pictureIndex];
    }

    public void HandlePictureComplete() => sceneState.OnPlayDone();

    public override Vector3[] GetHelpingHandWaypoints() => picture != null ? picture.GetHelpingHandWaypoints() : [];

    public override void OnScrollingStart()
    {
        base.OnScrollingStart();
        DestroyPicture();
    }

    private void DestroyPicture()
    {
        if (picture != null) Destroy(picture.gameObject);
        picture = null;
    }
}

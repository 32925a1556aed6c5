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
        picture = DrawingScenePictureFactory.Create(runtime, template, pictureContainer, PicturesPlaced, Bounds);
        picture.sceneView = this;
        PicturesPlaced++;
        DrawNextPictureAhead();
    }

    // The order is fixed at start, so the next picture is known now; the worker draws it while the child joins the dots.
    private void DrawNextPictureAhead()
    {
        if (randomizedPictures.Length < 2) return;
        var next = randomizedPictures[(pictureIndex + 1) % randomizedPictures.Length];
        PicturesAhead.Draw(runtime, [(next.picture, DrawingScenePictureFactory.PicturePx(next))]);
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

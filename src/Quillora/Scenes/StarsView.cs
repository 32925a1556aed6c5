using Quillora.Engine;

namespace Quillora.Scenes;

/// <summary>A row of star slots of which the first <see cref="Count"/> show the full star.</summary>
public sealed class StarsView : Component
{
    public Sprite? fullStarImage;
    public Sprite? emptyStarImage;
    public Image[] stars = [];
    public int starCount;

    /// <summary>Stars shown full; a larger value fills every slot.</summary>
    public int Count
    {
        get => starCount;
        set
        {
            starCount = Math.Clamp(value, 0, stars.Length);
            for (var i = 0; i < stars.Length; i++)
                if (stars[i] != null) stars[i].sprite = i < starCount ? fullStarImage : emptyStarImage;
        }
    }

    public bool IsFull => starCount == stars.Length;

    /// <summary>Cross-fades every slot's opacity to <paramref name="alpha"/>; 0 seconds is immediate.</summary>
    public void Fade(float alpha, float duration = 1f)
    {
        foreach (var s in stars) s?.CrossFadeAlpha(alpha, duration);
    }

    protected override void Start() => Count = starCount;
}

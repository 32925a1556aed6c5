using System.Numerics;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Services;

/// <summary>The music on/off button: a speaker while music is on, a crossed-out speaker while it is off.</summary>
public sealed class MusicButtonView : Component
{
    protected override void Awake()
    {
        soundManager ??= Require<SoundManager>();
    }

    public const string EnabledPicture = "pictures/speaker-high-volume.svg";
    public const string DisabledPicture = "pictures/muted-speaker.svg";

    public Button? button;
    public Image? image;
    public Sprite? enabledImage;
    public Sprite? disabledImage;

    /// <summary>The sound manager to switch; the root's one when not set.</summary>
    public SoundManager? soundManager;

    private static Sprite? discSprite;

    private bool wired;

    private static Sprite DiscSprite => discSprite ??= new Sprite(TextureFactory.Disc("music-button-disc", 256, Palette.Cream));

    private SoundManager? Sound => soundManager;

    protected override void Start() => Wire();

    protected override void OnEnable() => Refresh();

    /// <summary>Joins the button's click (once) and shows the current state.</summary>
    public void Wire()
    {
        button ??= GetComponent<Button>();
        if (!wired && button != null)
        {
            button.onClick += OnToggleMusicPressed;
            wired = true;
        }
        Refresh();
    }

    public void Refresh()
    {
        if (image == null) return;
        var sound = Sound;
        image.sprite = sound == null || sound.MusicEnabled ? enabledImage : disabledImage;
    }

    /// <summary>Flips the music switch. Plays no button sound: the music itself answers.</summary>
    public void OnToggleMusicPressed()
    {
        var sound = Sound;
        if (sound == null)
        {
            Log.Warning("MusicButtonView: no sound manager");
            return;
        }
        sound.MusicEnabled = !sound.MusicEnabled;
        Refresh();
    }

    /// <summary>Builds a round music button under a UI parent: a cream disc that presses, with the speaker picture on it.</summary>
    public static MusicButtonView Build(Transform parent, Vector2 anchor, Vector2 position, float size = 180f, string name = "MusicButton")
    {
        var go = GameObject.CreateUI(name, parent);
        ((RectTransform)go.transform).Place(anchor, position, new(size, size));
        var disc = go.AddComponent<Image>();
        disc.sprite = DiscSprite;
        var b = go.AddComponent<Button>();
        var rim = GameObject.CreateUI("Rim", go.transform);
        ((RectTransform)rim.transform).Stretch();
        var ring = rim.AddComponent<Image>();
        ring.sprite = Shapes.Ring((int)MathF.Ceiling(size * 1.5f), 0.07f, Palette.Ocean);
        ring.raycastTarget = false;
        var icon = GameObject.CreateUI("Icon", go.transform);
        ((RectTransform)icon.transform).Place(new(0.5f, 0.5f), Vector2.Zero, new(size * 0.66f, size * 0.66f));
        var pic = icon.AddComponent<Image>();
        pic.raycastTarget = false;
        pic.preserveAspect = true;
        var px = (int)MathF.Ceiling(size * 0.66f * 1.5f);
        var view = go.AddComponent(new MusicButtonView
        {
            button = b,
            image = pic,
            enabledImage = PictureCache.Load(EnabledPicture, px),
            disabledImage = PictureCache.Load(DisabledPicture, px),
        });
        view.Wire();
        return view;
    }
}

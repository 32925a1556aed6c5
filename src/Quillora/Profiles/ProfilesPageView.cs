using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Menus;
using Quillora.Services;

namespace Quillora.Profiles;

/// <summary>
/// The parents' children page, behind the child lock: a row per child with their avatar (touched: that child plays
/// now), a mark on the one playing, a way to change the avatar from big animal and colour cards that say their
/// name, and delete with a confirmation (the folder goes to the deleted folder). "Add a child" makes a new one with
/// an avatar no other child has. The progress page, its export and "clear" serve the child playing.
/// </summary>
public sealed class ProfilesPageView : Component
{
    public const float W = 1500f, H = 980f;
    public const int Order = ParentArea.ProgressOrder - 8;

    public Button? closeButton;
    public Button? addButton;
    public Transform? rowsParent;
    public RtlText? note;
    public AudioSource? voice;

    /// <summary>The avatar chooser and the delete confirmation, each shown over the rows.</summary>
    public GameObject? chooser;
    public GameObject? confirm;
    public Button? confirmYes, confirmNo, chooserDone;
    public Button[] animalButtons = [];
    public Button[] colourButtons = [];
    public Image? previewDisc, previewAnimal;

    private readonly List<GameObject> rows = [];
    private ChildProfile? editing;
    private ChildProfile? deleting;
    private bool wired;

    private AppEnvironment env = null!;
    private SoundManager soundManager = null!;
    private GameSettings catalog = null!;

    /// <summary>The avatar discs of the rows, by child number (for tests and autoplay).</summary>
    public Dictionary<int, Button> AvatarButtons { get; } = [];

    public Dictionary<int, Button> PictureButtons { get; } = [];

    public Dictionary<int, Button> DeleteButtons { get; } = [];

    public Dictionary<int, Button> ProgressButtons { get; } = [];

    /// <summary>Lays out the progress page the first time it is needed (the parents' page's own).</summary>
    public Func<Progress.ProgressView?>? progressPage;

    private GameObject? otherRecord;

    protected override void Awake()
    {
        env = Require<AppEnvironment>();
        soundManager = Require<SoundManager>();
        catalog = Require<GameSettings>();
    }

    public bool IsShowing => gameObject.activeSelf;

    public void Show()
    {
        Wire();
        chooser?.SetActive(false);
        confirm?.SetActive(false);
        gameObject.SetActive(true);
        Refresh();
    }

    private void Wire()
    {
        if (wired) return;
        wired = true;
        if (closeButton != null) closeButton.onClick += Hide;
        if (addButton != null) addButton.onClick += AddChild;
        if (confirmYes != null) confirmYes.onClick += ConfirmDelete;
        if (confirmNo != null) confirmNo.onClick += () => { soundManager.HandleButtonPress(); deleting = null; confirm?.SetActive(false); };
        if (chooserDone != null) chooserDone.onClick += () => { soundManager.HandleButtonPress(); editing = null; chooser?.SetActive(false); Refresh(); };
        for (var i = 0; i < animalButtons.Length; i++)
        {
            var a = i;
            animalButtons[i].onClick += () => ChangeAvatar(a, null);
        }
        for (var i = 0; i < colourButtons.Length; i++)
        {
            var c = i;
            colourButtons[i].onClick += () => ChangeAvatar(null, c);
        }
    }

    public void Hide()
    {
        soundManager.HandleButtonPress();
        gameObject.SetActive(false);
    }

    private ProfileStore Store => env.Profiles!;

    /// <summary>Lays the rows out again from the store.</summary>
    public void Refresh()
    {
        foreach (var r in rows) r.Destroy();
        rows.Clear();
        AvatarButtons.Clear();
        PictureButtons.Clear();
        DeleteButtons.Clear();
        ProgressButtons.Clear();
        if (rowsParent == null || env.Profiles == null) return;
        var t = ProfileTexts.For(catalog.language);
        var side = catalog.IsRtl ? 1f : -1f;
        var children = Store.Children;
        // Two columns, the first on the reading side: four rows each, closer together past eight children.
        var perColumn = children.Count > ProfileStore.MaxChildren ? 6 : 4;
        var pitch = perColumn == 4 ? 130f : 82f;
        var top = perColumn == 4 ? 250f : 265f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var at = new Vector2(side * (i < perColumn ? 320f : -320f), top - (i % perColumn) * pitch);
            rows.Add(BuildRow(child, at, side, t, child.Id == env.Child?.Id, perColumn == 4));
        }
        if (addButton != null) addButton.interactable = children.Count < ProfileStore.Limit;
        if (note != null) note.text = children.Count >= ProfileStore.MaxChildren ? t.Full : t.Hint;
    }

    private GameObject BuildRow(ChildProfile child, Vector2 at, float side, ProfileTexts t, bool playing, bool roomy)
    {
        var row = MenuUi.Rect("Child" + child.Id, rowsParent!, new(0.5f, 0.5f), at, new(680f, 120f));
        var discY = playing && roomy ? 12f : 0f;
        if (playing)
        {
            var mark = MenuUi.Picture("Playing", row.transform, new(0.5f, 0.5f), new(side * 250f, discY), new(116f, 116f), Shapes.GlowDot(116, Palette.Sun), Order + 2);
            mark.raycastTarget = false;
            if (roomy)
            {
                var caption = ParentArea.Label("Caption", row.transform, new(side * 250f, -46f), new(170f, 34f), 22, Order + 3, catalog);
                caption.text = t.Playing;
            }
        }
        AvatarButtons[child.Id] = AvatarCards.Corner(row.transform, child.Avatar, new(0.5f, 0.5f), new(side * 250f, discY), 84f, Order + 3);
        AvatarButtons[child.Id].onClick += () => PlayAs(child);
        ProgressButtons[child.Id] = Pill(row.transform, "Progress", Progress.ProgressTexts.For(catalog.language).Open, new(side * 95f, 0f), Palette.Tangerine);
        // Another alphabet's letters are not this page's: that child's record is seen once they play.
        ProgressButtons[child.Id].interactable = (child.Edition ?? env.Edition) == env.Edition;
        ProgressButtons[child.Id].onClick += () => OpenProgress(child);
        PictureButtons[child.Id] = Pill(row.transform, "Picture", t.Picture, new(-side * 65f, 0f), Palette.Ocean);
        PictureButtons[child.Id].onClick += () => OpenChooser(child);
        DeleteButtons[child.Id] = Pill(row.transform, "Delete", t.Delete, new(-side * 225f, 0f), Palette.Tomato);
        DeleteButtons[child.Id].interactable = Store.Children.Count > 1;
        DeleteButtons[child.Id].onClick += () => AskDelete(child);
        return row;
    }

    /// <summary>The progress page with <paramref name="child"/>'s record, its export and "clear".</summary>
    public void OpenProgress(ChildProfile child)
    {
        soundManager.HandleButtonPress();
        var page = progressPage?.Invoke();
        if (page == null) return;
        otherRecord?.Destroy();
        otherRecord = null;
        if (child.Id == env.Child?.Id)
        {
            page.Show();
            return;
        }
        // A recorder of the child's own folder, for the page only: the menu is not play, so it counts no time.
        otherRecord = new GameObject(runtime, "ChildRecord" + child.Id);
        var recorder = otherRecord.AddComponent(new Progress.ProgressRecorder { store = new Progress.ProgressStore(child.ProgressDir, child.Edition ?? env.Edition) });
        page.ShowFor(recorder, child.Avatar.Key);
    }

    private Button Pill(Transform parent, string name, string text, Vector2 at, Color colour)
    {
        var pill = MenuUi.Rect(name, parent, new(0.5f, 0.5f), at, new(150f, 70f));
        pill.AddComponent(new Image { sprite = Shapes.Pill(150, 70, colour), sortingOrder = Order + 3 });
        var b = pill.AddComponent<Button>();
        var label = ParentArea.Label("Label", pill.transform, Vector2.Zero, new(140f, 62f), 30, Order + 4, catalog);
        label.color = Palette.Cloud;
        label.text = text;
        return b;
    }

    private void PlayAs(ChildProfile child)
    {
        soundManager.HandleButtonPress();
        if (child.Id == env.Child?.Id) return;
        Log.Info("Parents: " + child + " plays now");
        ProfileChoice.SwitchTo(runtime, child);
    }

    /// <summary>Adds a child with an avatar of their own, learning the alphabet of the child playing now.</summary>
    public void AddChild()
    {
        soundManager.HandleButtonPress();
        var added = Store.Add(Avatar.FirstFree(Store.Children.Select(c => c.Avatar).ToList()), env.Edition);
        if (added == null) return;
        Say(added.Avatar);
        Refresh();
    }

    public void OpenChooser(ChildProfile child)
    {
        soundManager.HandleButtonPress();
        editing = child;
        chooser?.SetActive(true);
        ShowPreview(child.Avatar);
    }

    /// <summary>Takes the animal or the colour touched in the chooser; the avatar says its new name.</summary>
    public void ChangeAvatar(int? animal, int? colour)
    {
        if (editing == null) return;
        var next = new Avatar(animal ?? editing.Avatar.Animal, colour ?? editing.Avatar.Colour);
        var before = editing.Avatar;
        editing.Avatar = next;
        if (!editing.Save())
        {
            editing.Avatar = before;
            return;
        }
        Log.Info("Parents: " + editing + " has a new avatar");
        ShowPreview(next);
        Say(next);
    }

    public void AskDelete(ChildProfile child)
    {
        soundManager.HandleButtonPress();
        if (Store.Children.Count <= 1) return;
        deleting = child;
        confirm?.SetActive(true);
    }

    private void ConfirmDelete()
    {
        soundManager.HandleButtonPress();
        confirm?.SetActive(false);
        var child = deleting;
        deleting = null;
        if (child == null) return;
        var wasPlaying = child.Id == env.Child?.Id;
        if (!Store.Delete(child)) return;
        // The child playing was deleted: the first one left plays, from their own folder.
        if (wasPlaying && Store.Current != null)
        {
            ProfileChoice.SwitchTo(runtime, Store.Current);
            return;
        }
        Refresh();
    }

    private void ShowPreview(Avatar avatar)
    {
        if (previewDisc != null)
        {
            previewDisc.sprite = MenuArt.Badge(avatar.ColourInfo.Tint, 150);
            previewDisc.preserveAspect = true;
        }
        if (previewAnimal != null)
        {
            previewAnimal.sprite = PictureCache.Load(avatar.AnimalInfo.Picture, 95);
            previewAnimal.preserveAspect = true;
        }
    }

    private void Say(Avatar avatar)
    {
        var clip = env.Resources.LoadClip(avatar.ClipPath(env.Edition));
        if (voice == null || clip == null) return;
        voice.clip = clip;
        voice.Play();
    }
}

using System.Numerics;
using Quillora.Core;
using Quillora.Core.Localization;
using Quillora.Engine;

namespace Quillora.Services;

/// <summary>
/// A note at the bottom of the screen that tells the parent where a shared picture went. It hangs below the
/// application root, so it stays while scenes change, and hides itself after a while.
/// </summary>
public sealed class ShareNoteView : Component
{
    public const float ShowSeconds = 8f;

    /// <summary>A note the parent did not ask for stays longer, to be seen at all.</summary>
    public const float NoticeSeconds = 15f;
    public const int Order = 29000;

    public RtlText? message;
    public RtlText? place;
    public GameObject? panel;
    public GameSettings? catalog;

    private TimerHandle? hide;

    public bool IsShowing => panel != null && panel.activeSelf;

    protected override void Awake() => panel?.SetActive(false);

    /// <summary>Says where the picture was saved, and that the text is on the clipboard when it is.</summary>
    public void ShowSaved(string path, bool textCopied)
    {
        var t = Texts;
        Show(textCopied ? t.SavedIn + "\n" + t.TextCopied : t.SavedIn, path);
    }

    public void ShowFailure() => Show(Texts.ShareFailed, "");

    /// <summary>Says that this run keeps nothing, and which folder is at fault.</summary>
    public void ShowNothingKept(string folder) => Show(Texts.NothingKept, folder, NoticeSeconds);

    private ParentTexts Texts => ParentTexts.For(catalog?.language ?? Language.ENGLISH);

    private void Show(string text, string where, float seconds = ShowSeconds)
    {
        if (message == null || place == null || panel == null) return;
        message.text = text;
        place.text = where;
        panel.SetActive(true);
        hide?.Cancel();
        hide = Invoke(Hide, seconds);
    }

    public void Hide() => panel?.SetActive(false);

    public static ShareNoteView Build(Transform root, GameSettings catalog)
    {
        var host = new GameObject(root.gameObject.runtime, "ShareNote", root, rect: true);
        host.rectTransform!.Stretch();
        var panel = GameObject.CreateUI("Panel", host.transform);
        panel.rectTransform!.Place(new(0.5f, 0f), new(0f, 95f), new(1300f, 180f));
        panel.AddComponent(new Image { spriteLater = () => Shapes.DialogFrame(1300, 180, Palette.Ocean), raycastTarget = false, sortingOrder = Order });
        var msg = GameObject.CreateUI("Message", panel.transform);
        msg.rectTransform!.Place(new(0.5f, 0.5f), new(0f, 22f), new(1180f, 90f));
        var m = msg.AddComponent<RtlText>();
        EditionFit.Apply(m, catalog);
        m.fontSize = 34;
        m.color = Palette.Ink;
        m.sortingOrder = Order + 1;
        var at = GameObject.CreateUI("Place", panel.transform);
        at.rectTransform!.Place(new(0.5f, 0.5f), new(0f, -45f), new(1180f, 44f));
        var p = at.AddComponent<RtlText>();
        // A file path reads left to right in every edition.
        p.unshaped = true;
        p.font = FontLibrary.Andika;
        p.fontSize = 28;
        p.color = Palette.Grape;
        p.sortingOrder = Order + 1;
        return host.AddComponent(new ShareNoteView { message = m, place = p, panel = panel, catalog = catalog });
    }
}

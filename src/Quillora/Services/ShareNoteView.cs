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

    /// <summary>The first line: what happened.</summary>
    public RtlText? message;

    /// <summary>The second: where (a folder's path or a link), left to right.</summary>
    public RtlText? place;

    /// <summary>The third: what else was done, such as the text being on the clipboard.</summary>
    public RtlText? more;

    public GameObject? panel;
    public GameSettings? catalog;

    private TimerHandle? hide;

    public bool IsShowing => panel != null && panel.activeSelf;

    protected override void Awake() => panel?.SetActive(false);

    /// <summary>Says where the picture was saved, then that the text is on the clipboard when it is: in that order.</summary>
    public void ShowSaved(string path, bool textCopied)
    {
        var t = Texts;
        Show(t.SavedIn, path, textCopied ? t.TextCopied : "");
    }

    public void ShowFailure() => Show(Texts.ShareFailed, "", "");

    /// <summary>Says that nothing on this computer could open the link, and which link it was.</summary>
    public void ShowCannotOpen(string url) => Show(Texts.CannotOpen, url, "");

    /// <summary>Says that this run keeps nothing, and which folder is at fault.</summary>
    public void ShowNothingKept(string folder) => Show(Texts.NothingKept, folder, "", NoticeSeconds);

    private ParentTexts Texts => ParentTexts.For(catalog?.language ?? Language.ENGLISH);

    private void Show(string text, string where, string also, float seconds = ShowSeconds)
    {
        if (message == null || place == null || panel == null) return;
        message.text = text;
        place.text = where;
        if (more != null) more.text = also;
        panel.SetActive(true);
        hide?.Cancel();
        hide = Invoke(Hide, seconds);
    }

    public void Hide() => panel?.SetActive(false);

    /// <summary>The panel's size: low enough to sit under the settings dialog's frame, so neither hides the other.</summary>
    public static readonly Vector2 PanelSize = new(1300f, 150f);

    public static ShareNoteView Build(Transform root, GameSettings catalog)
    {
        var host = new GameObject(root.gameObject.runtime, "ShareNote", root, rect: true);
        host.rectTransform!.Stretch();
        var panel = GameObject.CreateUI("Panel", host.transform);
        panel.rectTransform!.Place(new(0.5f, 0f), new(0f, PanelSize.Y / 2f - 5f), PanelSize);
        panel.AddComponent(new Image { spriteLater = () => Shapes.DialogFrame((int)PanelSize.X, (int)PanelSize.Y, Palette.Ocean), raycastTarget = false, sortingOrder = Order });
        var m = Line("Message", panel.transform, 38f, 30, catalog);
        var at = GameObject.CreateUI("Place", panel.transform);
        at.rectTransform!.Place(new(0.5f, 0.5f), new(0f, 2f), new(1200f, 34f));
        var p = at.AddComponent<RtlText>();
        // A file path reads left to right in every edition.
        p.unshaped = true;
        p.font = FontLibrary.Andika;
        p.fontSize = 24;
        p.color = Palette.Grape;
        p.sortingOrder = Order + 1;
        var more = Line("More", panel.transform, -34f, 28, catalog);
        return host.AddComponent(new ShareNoteView { message = m, place = p, more = more, panel = panel, catalog = catalog });
    }

    private static RtlText Line(string name, Transform panel, float y, float size, GameSettings catalog)
    {
        var go = GameObject.CreateUI(name, panel);
        go.rectTransform!.Place(new(0.5f, 0.5f), new(0f, y), new(1200f, 40f));
        var l = go.AddComponent<RtlText>();
        EditionFit.Apply(l, catalog);
        l.fontSize = size;
        l.color = Palette.Ink;
        l.sortingOrder = Order + 1;
        return l;
    }
}

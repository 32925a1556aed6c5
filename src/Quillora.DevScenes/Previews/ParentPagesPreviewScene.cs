using System.Numerics;
using Quillora.App;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.DevScenes.Previews;

/// <summary>
/// Developer scenes to look at the parents' pages without tapping through the gear and the child lock: the
/// settings dialog, the parents' page, its progress page, and the settings dialog with the share note under it.
/// </summary>
public static class ParentPagesPreviewScene
{
    public const string SettingsName = "SettingsDialogPreview";
    public const string ParentsName = "ParentsPagePreview";
    public const string ProgressName = "ProgressPagePreview";
    public const string ShareNoteName = "ShareNotePreview";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(SettingsName, _ => Build(runtime, page: 0));
        runtime.Scenes.Register(ParentsName, _ => Build(runtime, page: 1));
        runtime.Scenes.Register(ProgressName, _ => Build(runtime, page: 2));
        runtime.Scenes.Register(ShareNoteName, _ => Build(runtime, page: 3));
    }

    private static void Build(Runtime runtime, int page)
    {
        var root = AppRoot.Build(runtime);
        var catalog = AppEnvironment.Of(runtime)?.Catalog;
        if (root == null || catalog == null) return;
        var ui = new GameObject(runtime, "UI", null, rect: true);
        ((RectTransform)ui.transform).Stretch();
        var sky = GameObject.CreateUI("Sky", ui.transform);
        ((RectTransform)sky.transform).Stretch();
        sky.AddComponent<Image>().sprite = Shapes.Sky();
        var gear = ParentArea.Build(ui.transform, catalog, new(1f, 1f), new(-300f, -90f), 150f);
        var dialog = gear.settingsDialog!;
        // The pages are what is looked at; the gear that opens them would only peek out from behind.
        gear.gameObject.SetActive(false);
        dialog.IsVisible = true;
        if (page is 1 or 2) dialog.parentSettings!.Show();
        if (page == 2)
        {
            dialog.parentSettings!.OpenProgress();
            // The second letter's record, so the page shows its words as a parent touching it would.
            if (dialog.parentSettings.progressView is { cards.Length: > 1 } progress) progress.Choose(progress.cards[1].letter);
        }
        if (page == 3)
        {
            var where = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures", "Quillora", "Quillora 2027-01-03 10.15.42.png");
            root.socialManager?.note?.ShowSaved(where, textCopied: true);
        }
    }
}

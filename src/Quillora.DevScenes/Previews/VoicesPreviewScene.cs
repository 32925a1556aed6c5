using Quillora.App;
using Quillora.Engine;
using Quillora.Voices;

namespace Quillora.DevScenes.Previews;

/// <summary>A developer scene that opens the parents' Voices page straight away, to look at it in each edition.</summary>
public static class VoicesPreviewScene
{
    public const string Name = "VoicesPreview";

    /// <summary>The page recording the first letter name, so the meter and the studio's buttons show.</summary>
    public const string RecordingName = "VoicesRecordingPreview";

    /// <summary>The page after a take of the first letter name, heard for <see cref="ReviewAfter"/> seconds of the microphone.</summary>
    public const string ReviewName = "VoicesReviewPreview";

    public const float ReviewAfter = 1.5f;

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, _ => Build(runtime, false, false));
        runtime.Scenes.Register(RecordingName, _ => Build(runtime, true, false));
        runtime.Scenes.Register(ReviewName, _ => Build(runtime, true, true));
        runtime.Scenes.Register(ParentsName, _ => BuildParents(runtime));
        runtime.Scenes.Register(WordsName, _ => Build(runtime, false, false, VoiceKind.WORD));
        runtime.Scenes.Register(InstructionsName, _ => Build(runtime, false, false, VoiceKind.INSTRUCTION));
    }

    /// <summary>The parents' page itself, with the pill that opens the Voices page.</summary>
    public const string ParentsName = "ParentsPagePreview";

    private static void BuildParents(Runtime runtime)
    {
        AppRoot.Build(runtime);
        var env = AppEnvironment.Of(runtime);
        if (env == null) return;
        var ui = new GameObject(runtime, "Canvas", null, rect: true);
        ((RectTransform)ui.transform).Stretch();
        var sky = GameObject.CreateUI("Sky", ui.transform);
        ((RectTransform)sky.transform).Stretch();
        sky.AddComponent<Image>().sprite = Shapes.Sky();
        var gear = Services.ParentArea.Build(ui.transform, env.Catalog, new(0f, 1f), new(120f, -120f), 150f);
        gear.settingsDialog!.parentSettings!.Show();
    }

    /// <summary>The page showing its words, and its instructions.</summary>
    public const string WordsName = "VoicesWordsPreview", InstructionsName = "VoicesInstructionsPreview";

    private static void Build(Runtime runtime, bool recording, bool review, VoiceKind list = VoiceKind.LETTER_NAME)
    {
        AppRoot.Build(runtime);
        var env = AppEnvironment.Of(runtime);
        if (env == null) return;
        var ui = new GameObject(runtime, "Canvas", null, rect: true);
        ((RectTransform)ui.transform).Stretch();
        var sky = GameObject.CreateUI("Sky", ui.transform);
        ((RectTransform)sky.transform).Stretch();
        sky.AddComponent<Image>().sprite = Shapes.Sky();
        var view = VoicesViewBuilder.Build(ui.transform, env.Catalog);
        view.Show();
        if (list != VoiceKind.LETTER_NAME) view.ShowList(list);
        if (recording && view.Entries.Count > 0) view.Record(view.Entries[0]);
        if (review) view.gameObject.AddComponent<StopAfter>();
        if (recording) view.gameObject.AddComponent<WallClockPace>();
    }

    /// <summary>A screenshot run draws frames as fast as it can; a microphone hears in real time, so frames wait for it.</summary>
    private sealed class WallClockPace : Component
    {
        protected override void Update() => Thread.Sleep(16);
    }

    private sealed class StopAfter : Component
    {
        protected override void Update()
        {
            var view = GetComponent<VoicesView>();
            if (view?.Recorder is not { } r || r.Seconds < ReviewAfter) return;
            enabled = false;
            view.StopRecording();
        }
    }
}

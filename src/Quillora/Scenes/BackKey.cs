using Quillora.Engine;

namespace Quillora.Scenes;

/// <summary>Marks an open dialog that the back key closes, by pressing its close button.</summary>
public sealed class BackClosable : Component
{
    /// <summary>The button that closes the dialog (its listeners do what a touch on it does).</summary>
    public Button? close;

    /// <summary>The dialog's drawing order: the back key closes the one drawn on top.</summary>
    public int order;

    /// <summary>The object that is shown while the dialog is open; the marker's own object when not set.</summary>
    public GameObject? shown;

    public bool IsOpen => (shown ?? gameObject).activeInHierarchy && close != null;
}

/// <summary>
/// The back key (Escape): it closes the dialog on top when one is open, otherwise it does what the scene's way back
/// does (the home button of an activity or of the letter selection, the exit question on the main menu).
/// Lives on the application root.
/// </summary>
public sealed class BackKey : Component
{
    private readonly List<BackClosable> open = [];

    /// <summary>What the scene's way back is when no dialog is open: set by the scenes that have one.</summary>
    public static BackKeyTarget? TargetOf(Scene scene) => scene.FindFirst<BackKeyTarget>();

    protected override void Update()
    {
        if (!runtime.Input.BackPressed) return;
        var top = TopDialog();
        if (top != null)
        {
            Log.Info("Back key: closing " + top.gameObject.name);
            top.close!.Click();
            return;
        }
        var target = TargetOf(runtime.Scenes.Active);
        if (target == null) return;
        Log.Info("Back key: " + target.gameObject.name);
        target.Back();
    }

    private BackClosable? TopDialog()
    {
        open.Clear();
        foreach (var d in runtime.Scenes.Active.FindAll<BackClosable>()) if (d.IsOpen) open.Add(d);
        foreach (var d in runtime.Scenes.Persistent.FindAll<BackClosable>()) if (d.IsOpen) open.Add(d);
        BackClosable? top = null;
        foreach (var d in open)
            if (top == null || d.order >= top.order) top = d;
        open.Clear();
        return top;
    }
}

/// <summary>The scene's way back for the back key when no dialog is open.</summary>
public sealed class BackKeyTarget : Component
{
    public Action? back;

    public void Back() => back?.Invoke();
}

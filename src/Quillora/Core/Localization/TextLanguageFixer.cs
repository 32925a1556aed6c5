using Quillora.Engine;

namespace Quillora.Core.Localization;

/// <summary>Fits its label to the edition when its object starts; the text itself is left alone.</summary>
public sealed class TextLanguageFixer : Component
{
    /// <summary>The label to fit; the label on the same object when not set.</summary>
    public RtlText? text;

    private GameSettings gameSettings = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
    }

    protected override void Start()
    {
        var label = text ?? GetComponent<RtlText>();
        if (label == null)
        {
            Log.Error("TextLanguageFixer on '" + gameObject.name + "': no text label");
            return;
        }
        EditionFit.Apply(label, gameSettings);
    }
}

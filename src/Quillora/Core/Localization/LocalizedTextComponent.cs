/*
 * Start looks up settingKey in the catalog that Awake obtained and hands the record to the static
 * Apply, which needs no component instance. A missing label or unknown key is logged and leaves
 * the object unchanged. ToAnchor and ToStyle translate the catalog's enums into the engine's.
 */
using Quillora.Engine;

namespace Quillora.Core.Localization;

/// <summary>Applies a named per-edition text, and its style overrides, to the label on its object when it starts.</summary>
public sealed class LocalizedTextComponent : Component
{
    /// <summary>The catalog field holding the text.</summary>
    public string settingKey = "";

    /// <summary>
    /// Null until Awake has run; Start reads it unchecked, so it depends on that order.
    /// </summary>
    private GameSettings gameSettings = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
    }

    protected override void Start()
    {
        var label = GetComponent<RtlText>();
        if (label == null)
        {
            Log.Error("LocalizedTextComponent on '" + gameObject.name + "': no text label");
            return;
        }
        var catalog = gameSettings;
        // Keys match ordinally, so a difference in case alone ends in the error below.
        if (!catalog.TryGetLocalizedText(settingKey, out var r))
        {
            Log.Error("LocalizedTextComponent on '" + gameObject.name + "': no localized text named '" + settingKey + "'");
            return;
        }
        Apply(label, r, catalog);
    }

    /// <summary>Text unless ignored, then the edition fit, then the overrides (an override font replaces the edition's).</summary>
    public static void Apply(RtlText label, LocalizedText r, GameSettings catalog)
    {
        // With ignoreText the label keeps its own text, yet the styling below still applies.
        if (!r.ignoreText) label.text = r.text;
        // Must precede the font override: run later, it would overwrite r.font with any non-empty
        // catalog font.
        EditionFit.Apply(label, catalog);
        if (r.overrideFontSize) label.fontSize = r.fontSize;
        if (r.overrideAlignment) label.alignment = ToAnchor(r.alignment);
        if (r.overrideStyle) label.fontStyle = ToStyle(r.style);
        // Assigned even when empty, whereas EditionFit skips an empty font.
        if (r.overrideFont) label.font = r.font;
    }

    /// <summary>
    /// A value without its own arm, even an undefined number, gives MiddleCenter instead of
    /// throwing.
    /// </summary>
    public static TextAnchor ToAnchor(LocalizedText.Anchor a) => a switch
    {
        LocalizedText.Anchor.UpperLeft => TextAnchor.UpperLeft,
        LocalizedText.Anchor.UpperCenter => TextAnchor.UpperCenter,
        LocalizedText.Anchor.UpperRight => TextAnchor.UpperRight,
        LocalizedText.Anchor.MiddleLeft => TextAnchor.MiddleLeft,
        LocalizedText.Anchor.MiddleRight => TextAnchor.MiddleRight,
        LocalizedText.Anchor.LowerLeft => TextAnchor.LowerLeft,
        LocalizedText.Anchor.LowerCenter => TextAnchor.LowerCenter,
        LocalizedText.Anchor.LowerRight => TextAnchor.LowerRight,
        _ => TextAnchor.MiddleCenter,
    };

    /// <summary>
    /// Unlisted values fall back to Normal.
    /// </summary>
    public static FontStyle ToStyle(LocalizedText.FontStyle s) => s switch
    {
        LocalizedText.FontStyle.Bold => FontStyle.Bold,
        LocalizedText.FontStyle.Italic => FontStyle.Italic,
        LocalizedText.FontStyle.BoldAndItalic => FontStyle.BoldAndItalic,
        _ => FontStyle.Normal,
    };
}

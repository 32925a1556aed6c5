namespace Quillora.Engine;

/// <summary>How a sprite renderer draws its sprite through a material.</summary>
public enum MaterialShader
{
    /// <summary>The sprite as it is, tinted by the material's colour.</summary>
    Sprite,

    /// <summary>The material's texture (or colour), cut out by the sprite's alpha: a letter filled with a pattern.</summary>
    MaskedFill,

    /// <summary>
    /// The sprite's alpha holds each pixel's order along the strokes (0 = not part of the picture, 1/255..1 = order).
    /// Only pixels whose order is at or below <c>_Threshold</c> are drawn, in the material's texture (or colour), each
    /// as strong as the sprite's red channel says (255 inside, less on the picture's anti-aliased edge).
    /// </summary>
    ThresholdReveal,
}

/// <summary>
/// A named set of float properties with a shader kind, a texture and a colour. Changing a property bumps
/// <see cref="Version"/>, which is how renderers know to recompose their cached pictures.
/// </summary>
public sealed class Material
{
    /// <summary>The reveal level of <see cref="MaterialShader.ThresholdReveal"/>, 0..1.</summary>
    public const string ThresholdProperty = "_Threshold";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private Texture? texture;
    private Color tintColor = Color.White;

    public Material(string name, MaterialShader shader = MaterialShader.Sprite, Texture? mainTexture = null)
    {
        this.name = name;
        this.shader = shader;
        texture = mainTexture;
    }

    /// <summary>A copy (a renderer's own instance of a shared material).</summary>
    public Material(Material source)
    {
        name = source.name + " (Instance)";
        shader = source.shader;
        texture = source.texture;
        tintColor = source.tintColor;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
    }

    public string name { get; set; }

    public MaterialShader shader { get; }

    /// <summary>Fill picture for the masked and reveal shaders; stretched over the sprite.</summary>
    public Texture? mainTexture
    {
        get => texture;
        set { if (texture != value) { texture = value; Version++; LookVersion++; } }
    }

    public Color color
    {
        get => tintColor;
        set { if (tintColor != value) { tintColor = value; Version++; LookVersion++; } }
    }

    /// <summary>Bumped by every change.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped when the texture or colour changes (float properties leave it alone).</summary>
    public int LookVersion { get; private set; }

    public bool HasProperty(string property) => floats.ContainsKey(property);

    /// <summary>The property's value, or 0 when it was never set.</summary>
    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;

    public void SetFloat(string property, float value)
    {
        if (float.IsNaN(value))
        {
            Log.Error($"Material '{name}': {property} cannot be NaN");
            return;
        }
        if (floats.TryGetValue(property, out var old) && old == value) return;
        floats[property] = value;
        Version++;
    }

    public override string ToString() => name;
}

using System.Text.Json.Serialization;

namespace Quillora.Games.Recognition;

/// <summary>Compile-time JSON metadata for the dot-to-dot picture collection.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    RespectNullableAnnotations = true,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    WriteIndented = true,
    MaxDepth = 16)]
[JsonSerializable(typeof(DrawingScenePictureCollection))]
public sealed partial class DrawingSceneJsonContext : JsonSerializerContext;

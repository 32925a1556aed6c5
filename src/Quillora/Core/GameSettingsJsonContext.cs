using System.Text.Json.Serialization;

namespace Quillora.Core;

/// <summary>Compile-time JSON metadata for the catalog: public fields, enums by name, nulls only where declared.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    UseStringEnumConverter = true,
    RespectNullableAnnotations = true,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    WriteIndented = true,
    MaxDepth = 32)]
[JsonSerializable(typeof(GameSettings))]
public sealed partial class GameSettingsJsonContext : JsonSerializerContext;

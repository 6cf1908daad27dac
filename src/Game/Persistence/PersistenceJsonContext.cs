using System.Text.Json;
using System.Text.Json.Serialization;

namespace TwistMatch.Game.Persistence;

/// <summary>
/// Compiled JSON contracts of the save files: public fields in declaration order, indented output, and a
/// lenient reader (comments and trailing commas from hand edits are accepted, unknown members ignored).
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    WriteIndented = true,
    AllowTrailingCommas = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    MaxDepth = 32)]
[JsonSerializable(typeof(PlayerSettings))]
[JsonSerializable(typeof(PlayerData))]
internal sealed partial class PersistenceJsonContext : JsonSerializerContext;

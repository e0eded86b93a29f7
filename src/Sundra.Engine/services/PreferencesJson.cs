using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Sundra.Engine.Services;

/// <summary>The preferences file's serializer, made at compile time.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(JsonObject))]
internal sealed partial class PreferencesJson : JsonSerializerContext;

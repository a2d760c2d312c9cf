using System.Text.Json.Serialization;

namespace Plankway.TuningStore;

/// <summary>The store's own JSON replies, with names in camel case.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(List<DocumentVersion>))]
[JsonSerializable(typeof(StoredReply))]
internal sealed partial class StoreJson : JsonSerializerContext;

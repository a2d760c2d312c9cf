namespace Plankway.TuningStore;

/// <summary>One stored upload of a document, without its body.</summary>
public sealed record DocumentVersion(long Version, int Bytes, DateTimeOffset Stored);

namespace Plankway.TuningStore;

/// <summary>The answer to a PUT: which version the body became.</summary>
public sealed record StoredReply(string Document, long Version);

namespace Plankway.Platform.Content;

/// <summary>
/// Thrown while one value is converted; the template builder catches it at the field, records
/// the error and goes on with the next field, so one file can report several mistakes.
/// </summary>
internal sealed class ValueFailure : Exception
{
    public ValueFailure(string jsonPath, string reason)
        : base(reason)
    {
        JsonPath = jsonPath;
        Reason = reason;
    }

    /// <summary>A failure that already has its own file and path (an asset reader that loaded another file, say).</summary>
    public ValueFailure(ContentError error)
        : this(error.JsonPath, error.Reason)
    {
        Error = error;
        Errors = [error];
    }

    /// <summary>Failures in other files (a clip that a controller names, say), each kept under its own file.</summary>
    public ValueFailure(IReadOnlyList<ContentError> errors)
        : this(errors[0])
    {
        Errors = errors;
    }

    public string JsonPath { get; }

    public string Reason { get; }

    public ContentError? Error { get; }

    public IReadOnlyList<ContentError>? Errors { get; }
}

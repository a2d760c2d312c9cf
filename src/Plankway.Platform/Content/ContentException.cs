namespace Plankway.Platform.Content;

/// <summary>
/// Content that could not be loaded. <see cref="Error"/> is the first thing wrong and makes the
/// message; <see cref="Errors"/> holds everything found on the way (a template can be wrong in
/// several places at once, and its nested templates too).
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(ContentError error)
        : this([error], null)
    {
    }

    public ContentException(ContentError error, Exception? inner)
        : this([error], inner)
    {
    }

    public ContentException(IReadOnlyList<ContentError> errors, Exception? inner = null)
        : base(First(errors).ToString(), inner)
    {
        Errors = errors;
        Error = errors[0];
    }

    public ContentError Error { get; }

    public IReadOnlyList<ContentError> Errors { get; }

    private static ContentError First(IReadOnlyList<ContentError> errors) =>
        errors.Count > 0 ? errors[0] : throw new ArgumentException("A content failure needs at least one error.", nameof(errors));
}

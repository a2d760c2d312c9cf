using System.Text;
using System.Text.Json;

namespace Plankway.TuningStore;

/// <summary>What a PUT body must be: at most 1 MiB of UTF-8 JSON whose top level is an object, nested at most 64 deep.</summary>
public static class BodyCheck
{
    public const int MaxBytes = 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Deep enough for any tuning sheet, shallow enough that no reader downstream runs out of stack.</summary>
    public const int MaxDepth = 64;

    /// <summary>The body as text, or null with a one-line reason.</summary>
    public static string? Check(ReadOnlySpan<byte> body, out string? reason)
    {
        if (body.Trim(" \t\r\n"u8).IsEmpty)
        {
            reason = "the body is empty; a tuning document is a JSON object";
            return null;
        }
        // A byte-order mark is no part of the document (editors write one).
        if (body.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            body = body[3..];
        }
        string text;
        try
        {
            // Stored as sent: bytes that are not UTF-8 are refused, never swapped for replacement marks.
            text = StrictUtf8.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            reason = "the body is not UTF-8 text";
            return null;
        }
        try
        {
            // The reader also refuses anything after the closing brace.
            var reader = new Utf8JsonReader(body, new JsonReaderOptions { MaxDepth = MaxDepth, CommentHandling = JsonCommentHandling.Disallow });
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                reason = $"the top level is {Describe(reader.TokenType)}; a tuning document is a JSON object";
                return null;
            }
            reader.Skip();
            reader.Read();
        }
        catch (JsonException e)
        {
            reason = "not JSON: " + OneLine(e.Message);
            return null;
        }
        reason = null;
        return text;
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => "not an object",
    };

    internal static string OneLine(string text)
    {
        var end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}

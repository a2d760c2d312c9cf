using Plankway.Platform.Scene;
using Plankway.Platform.UI;

namespace Plankway.Game;

/// <summary>A text-input item of the tuning panel; its text is shown, not stored.</summary>
public class InputFieldUIConfig : Behaviour
{
    public UIText? lableTxt;
    public UIInputField? inputField;

    /// <summary>Throws InvalidOperationException for a content type that is missing or not one of the names.</summary>
    public void Initialize(MyInputFieldData inputFieldData)
    {
        if (lableTxt is not null)
        {
            lableTxt.Text = inputFieldData.lable ?? "";
        }
        if (inputField is not null)
        {
            inputField.Text = inputFieldData.default_value ?? "";
            inputField.ContentType = ParseContentType(inputFieldData.content_type);
        }
    }

    /// <summary>Exactly one of the names, in their case; numbers and near misses are refused.</summary>
    internal static UIContentType ParseContentType(string? name)
    {
        foreach (var candidate in Enum.GetValues<UIContentType>())
        {
            if (string.Equals(candidate.ToString(), name, StringComparison.Ordinal))
            {
                return candidate;
            }
        }
        var shown = string.IsNullOrEmpty(name) ? "no content_type" : $"the content_type '{name}'";
        throw new InvalidOperationException($"{shown} is none of {string.Join(", ", Enum.GetNames<UIContentType>())}.");
    }
}

namespace Plankway.Game;

/// <summary>A text-input item of the tuning document; <see cref="content_type"/> is a <see cref="Platform.UI.UIContentType"/> name.</summary>
public sealed class MyInputFieldData
{
    public string lable = "";
    public string default_value = "";
    public string content_type = "";
}

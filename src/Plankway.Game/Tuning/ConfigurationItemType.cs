namespace Plankway.Game;

/// <summary>The kind of a tuning item, named in its "type" member exactly as spelled here.</summary>
public enum ConfigurationItemType
{
    UI_Slider = 0,
    UI_Toggle = 1,

    /// <summary>Accepted in a document and skipped: the panel has no widget for it.</summary>
    UI_CheckBox = 2,
    UI_InputField = 3,
    UI_Heading = 4,
}

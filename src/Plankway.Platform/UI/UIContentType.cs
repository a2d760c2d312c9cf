namespace Plankway.Platform.UI;

/// <summary>What a <see cref="UIInputField"/> accepts, by these exact names (the tuning document writes them).</summary>
public enum UIContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>As Standard; the desktop has no autocorrection.</summary>
    Autocorrected,

    /// <summary>Digits, with one minus sign in front.</summary>
    IntegerNumber,

    /// <summary>Digits and one '.', with one minus sign in front.</summary>
    DecimalNumber,

    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,

    /// <summary>Letters, single spaces and one apostrophe; each word starts with a capital.</summary>
    Name,

    /// <summary>ASCII letters, digits and the characters an address may hold; one '@', no two dots in a row.</summary>
    EmailAddress,

    /// <summary>As Standard, shown as dots.</summary>
    Password,

    /// <summary>Digits only, shown as dots.</summary>
    Pin,

    /// <summary>As Standard, or what <see cref="UIInputField.CustomValidator"/> allows.</summary>
    Custom,
}

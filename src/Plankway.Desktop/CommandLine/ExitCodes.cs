namespace Plankway.Desktop.CommandLine;

/// <summary>What the process tells its caller.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The content has errors (validate).</summary>
    public const int ContentErrors = 1;

    /// <summary>The run could not start: no display, no content folder, a bad option.</summary>
    public const int Environment = 2;

    /// <summary>The run went wrong on the way: the screenshot could not be taken or written.</summary>
    public const int Failed = 3;
}

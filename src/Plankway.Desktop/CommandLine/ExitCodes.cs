namespace Plankway.Desktop.CommandLine;

/// <summary>What the process tells its caller.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The content has errors (validate). Nothing else exits with 1.</summary>
    public const int ContentErrors = 1;

    /// <summary>The run could not start: no display, no content folder, a bad option.</summary>
    public const int Environment = 2;

    /// <summary>The command line itself is wrong (an unknown option, a value that does not parse); same code as <see cref="Environment"/>.</summary>
    public const int BadOptions = Environment;

    /// <summary>The run went wrong on the way: the screenshot could not be taken or written.</summary>
    public const int Failed = 3;
}

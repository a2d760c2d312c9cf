using Plankway.Desktop.Hosting;

namespace Plankway.Desktop.CommandLine;

/// <summary>`plankway validate`: loads every content file and lists what is wrong, file and JSON path first.</summary>
internal static class ValidateCommand
{
    public static int Run(HostOptions options, TextWriter output, TextWriter error)
    {
        if (options.ContentDir is null)
        {
            error.WriteLine("error: no content folder to validate");
            return ExitCodes.Environment;
        }
        var library = GameSession.OpenContent(options.ContentDir);
        var errors = library.ValidateAll();
        foreach (var e in errors)
        {
            output.WriteLine(e.ToString());
        }
        if (errors.Count > 0)
        {
            error.WriteLine($"content has {errors.Count} error{(errors.Count == 1 ? "" : "s")}");
            return ExitCodes.ContentErrors;
        }
        output.WriteLine($"content ok: {CountTemplateFiles(options.ContentDir)} files");
        return ExitCodes.Ok;
    }

    /// <summary>The files the library validates: templates, not the data files beside them.</summary>
    private static int CountTemplateFiles(string root)
    {
        var count = 0;
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.EndsWith(".data.json", StringComparison.OrdinalIgnoreCase) || ("/" + relative).Contains("/_data/", StringComparison.Ordinal))
            {
                continue;
            }
            count++;
        }
        return count;
    }
}

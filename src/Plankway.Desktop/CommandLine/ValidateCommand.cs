/*
 * Collects content errors from the library's own validation, the fonts, the animation files and
 * the level catalogue, then reports them together. The helpers that walk the folder turn a load or
 * read failure into list entries instead of stopping, so one bad file does not hide the next. Run
 * merges the lists, drops repeats, orders them by file and picks the exit code from whether any
 * are left.
 */
using Plankway.Desktop.Hosting;
using Plankway.Platform.Animation;
using Plankway.Platform.Content;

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
        var errors = new List<ContentError>(library.ValidateAll());
        errors.AddRange(CheckFonts(options.ContentDir));
        // A clip can be reported by the library and again by this walk, which is why the merged
        // list goes through Distinct.
        errors.AddRange(CheckAnimationFiles(library, options.ContentDir));
        errors.AddRange(LevelCatalogueCheck.Run(library, StartScene.GameResource));
        // Stable, so that each file keeps its errors in the order they were found.
        errors = Distinct(errors).OrderBy(static e => e.File, StringComparer.Ordinal).ToList();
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

    /// <summary>Every clip and controller, also those no template names yet; each error under its own file.</summary>
    private static List<ContentError> CheckAnimationFiles(ContentLibrary library, string root)
    {
        var errors = new List<ContentError>();
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var extension = Path.GetExtension(file);
            // The extension must match exactly, case included, unlike the font check.
            var isClip = extension == AnimationAssets.ClipExtension;
            if (!isClip && extension != AnimationAssets.ControllerExtension)
            {
                continue;
            }
            // Forward slashes give the same resource name on every system.
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            // Cuts only the extension and keeps the folders: a clip file Walk in the folder Hero
            // is loaded as Hero/Walk.
            var name = relative[..^extension.Length];
            try
            {
                // Loaded only for the errors it may raise; the result is dropped.
                if (isClip)
                {
                    AnimationAssets.LoadClip(library, name);
                }
                else
                {
                    AnimationAssets.LoadController(library, name);
                }
            }
            catch (ContentException e)
            {
                // One exception can carry several errors, and all are kept before the walk goes
                // on.
                errors.AddRange(e.Errors);
            }
        }
        return errors;
    }

    /// <summary>
    /// Keeps the first of equal errors. The list carries the order found, which a HashSet does not
    /// promise and the later stable sort relies on.
    /// </summary>
    private static List<ContentError> Distinct(List<ContentError> errors)
    {
        var seen = new HashSet<ContentError>();
        var distinct = new List<ContentError>(errors.Count);
        foreach (var error in errors)
        {
            if (seen.Add(error))
            {
                distinct.Add(error);
            }
        }
        return distinct;
    }

    /// <summary>Every font file under the folder, looked over as the window will before it hands one to raylib.</summary>
    private static List<ContentError> CheckFonts(string root)
    {
        var errors = new List<ContentError>();
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var extension = Path.GetExtension(file);
            if (!extension.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !extension.Equals(".otf", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            string? problem;
            try
            {
                problem = FontFileCheck.Problem(File.ReadAllBytes(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable font becomes an error of that file, so the other fonts are still
                // checked.
                problem = $"could not be read: {e.Message}";
            }
            if (problem is not null)
            {
                // A font has no JSON inside, so the path is the root, "$", meaning the whole file.
                errors.Add(new ContentError(relative, "$", $"not a usable font: {problem}"));
            }
        }
        return errors;
    }

    /// <summary>The files the library validates: templates, not the data files beside them.</summary>
    private static int CountTemplateFiles(string root)
    {
        var count = 0;
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            // The added slash lets a _data folder directly under the root match: "_data/a.json"
            // becomes "/_data/a.json". A folder named "my_data" does not match, so its files are
            // counted.
            if (relative.EndsWith(".data.json", StringComparison.OrdinalIgnoreCase) || ("/" + relative).Contains("/_data/", StringComparison.Ordinal))
            {
                continue;
            }
            count++;
        }
        return count;
    }
}

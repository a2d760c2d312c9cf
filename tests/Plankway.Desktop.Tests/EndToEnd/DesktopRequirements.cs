namespace Plankway.Desktop.Tests.EndToEnd;

/// <summary>
/// What the window tests need on this machine. Without it they skip, except under CI=true, where a
/// missing display or tool is a failure (CI installs them).
/// </summary>
internal static class DesktopRequirements
{
    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? FindProgram(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0)
            {
                continue;
            }
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    public static void Require(bool available, string what)
    {
        if (available)
        {
            return;
        }
        if (IsCi)
        {
            Assert.Fail($"CI=true but {what}: the window tests need it");
        }
        Skip.If(true, what);
    }
}

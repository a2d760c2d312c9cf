/*
 * Keeps the README's curl examples true by running them through bash against a fresh store. The
 * test cuts the lines from between two marker comments, points them at the store's port, runs them
 * in order and compares what they print with the tuning sheet in the content folder. Repo finds
 * the folder they run in, and Run returns each command's exit code and text.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Plankway.TuningStore.Tests;

/// <summary>The README's curl lines, run as written (only the port is the test store's) from the repository's folder.</summary>
public sealed class ReadmeCurlTests
{
    [SkippableFact]
    public async Task The_readme_curl_lines_store_read_list_and_roll_back()
    {
        // "command -v" fails when curl is not on the path, and the test is then skipped instead of
        // failed.
        Skip.If(Run("command -v curl", Repo.Value).Code != 0, "curl is not installed");
        var readme = File.ReadAllText(Path.Combine(Repo.Value, "README.md"));
        var start = readme.IndexOf("<!-- curl-start -->", StringComparison.Ordinal);
        var end = readme.IndexOf("<!-- curl-end -->", StringComparison.Ordinal);
        Assert.True(start >= 0 && end > start, "the README has no curl block");
        // Only lines that begin with "curl " are kept, so fences and prose drop out. A command
        // must fit on one line, as a continuation line would be lost.
        var lines = readme[start..end].Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("curl ", StringComparison.Ordinal)).ToList();
        Assert.Equal(5, lines.Count);

        await using var store = await StoreFixture.StartAsync();
        var port = store.Server.BaseAddress.Port.ToString(CultureInfo.InvariantCulture);
        // ToList runs the commands here, one after another. The order matters, because later lines
        // read what the first one stored.
        var outputs = lines.Select(line => Run(line.Replace("127.0.0.1:5080", "127.0.0.1:" + port, StringComparison.Ordinal), Repo.Value)).ToList();
        foreach (var (output, line) in outputs.Zip(lines))
        {
            Assert.True(output.Code == 0, $"{line}\nexit {output.Code}: {output.Text}");
        }

        var sheet = File.ReadAllText(Path.Combine(Repo.Value, "content", "Tuning", "race-feel.data.json"));
        Assert.Equal("{\"document\":\"race-feel\",\"version\":1}", outputs[0].Text);
        Assert.Equal(sheet, outputs[1].Text);
        Assert.Equal(1, JsonDocument.Parse(outputs[2].Text).RootElement.GetArrayLength());
        Assert.Equal(sheet, outputs[3].Text);
        // Rolling back adds a version instead of removing one: the answer is version 2, and the
        // latest text is the sheet again.
        Assert.Equal("{\"document\":\"race-feel\",\"version\":2}", outputs[4].Text);
        Assert.Equal(sheet, (await store.GetAsync("race-feel/latest")).Body);
    }

    /// <summary>
    /// Climbs from the test binaries to the first folder that has both README.md and a content
    /// folder; a folder with only one of them is passed over.
    /// </summary>
    private static readonly Lazy<string> Repo = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "README.md")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("no repository folder above " + AppContext.BaseDirectory);
    });

    private static (int Code, string Text) Run(string command, string folder)
    {
        var start = new ProcessStartInfo("bash", ["-c", command])
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs. If it filled a pipe that nobody read, it
        // would block and WaitForExit would not return.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        // Error text is appended to the output, so anything curl prints to its error stream breaks
        // the exact comparisons in the test.
        return (process.ExitCode, output.Result + error.Result);
    }
}

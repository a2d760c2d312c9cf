using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Plankway.Desktop.Tests.Smoke;

namespace Plankway.Desktop.Tests.EndToEnd;

/// <summary>
/// The built `plankway` playing in a window on a given display, with its hidden UI report switched on.
/// Disposing it kills the process if it is still running, whatever the test did.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    public GameWindow(string display, string dataDir, string reportPath, string contentDir, params string[] extraArguments)
    {
        ReportPath = reportPath;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var argument in new[] { PlankwayProcess.DllPath, "--data-dir", dataDir, "--report-ui", reportPath, "--content", contentDir }.Concat(extraArguments))
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string ReportPath { get; }

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>What the program printed so far, for failure messages.</summary>
    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    /// <summary>Waits until the report shows <paramref name="screen"/> in front, and returns that report.</summary>
    public UIReport WaitForScreen(string screen, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        UIReport? last = null;
        while (DateTime.UtcNow < deadline)
        {
            if (_process.HasExited)
            {
                Assert.Fail($"the game ended (exit {_process.ExitCode}) while waiting for {screen}\n{Output}");
            }
            last = TryRead() ?? last;
            if (last is not null && last.VisibleScreens.Contains(screen))
            {
                return last;
            }
            Thread.Sleep(100);
        }
        Assert.Fail($"{screen} did not come up within {timeout.TotalSeconds} s; last report shows [{string.Join(", ", last?.VisibleScreens ?? [])}]\n{Output}");
        return null!;
    }

    /// <summary>Waits until <paramref name="screen"/> is in front showing <paramref name="text"/> somewhere on it.</summary>
    public UIReport WaitForText(string screen, string text, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        UIReport? last = null;
        while (DateTime.UtcNow < deadline)
        {
            if (_process.HasExited)
            {
                Assert.Fail($"the game ended (exit {_process.ExitCode}) while waiting for \"{text}\" on {screen}\n{Output}");
            }
            last = TryRead() ?? last;
            if (last is not null && last.VisibleScreens.Contains(screen) && last.ShowsText(screen, text))
            {
                return last;
            }
            Thread.Sleep(100);
        }
        var texts = last is null ? "" : string.Join(", ", last.Widgets.Where(w => w.Kind == "text").Select(w => $"{w.Path}: {w.Text}"));
        Assert.Fail($"\"{text}\" did not show on {screen} within {timeout.TotalSeconds} s; last report shows [{string.Join(", ", last?.VisibleScreens ?? [])}] with texts {texts}\n{Output}");
        return null!;
    }

    /// <summary>Waits until a report satisfies <paramref name="condition"/>, and returns that report.</summary>
    public UIReport WaitFor(Func<UIReport, bool> condition, string what, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        UIReport? last = null;
        while (DateTime.UtcNow < deadline)
        {
            if (_process.HasExited)
            {
                Assert.Fail($"the game ended (exit {_process.ExitCode}) while waiting for {what}\n{Output}");
            }
            last = TryRead() ?? last;
            if (last is not null && condition(last))
            {
                return last;
            }
            Thread.Sleep(100);
        }
        var texts = last is null ? "" : string.Join(", ", last.Widgets.Where(w => w.Kind == "text").Select(w => $"{w.Path}: {w.Text}"));
        Assert.Fail($"{what} did not happen within {timeout.TotalSeconds} s; the last report (scene {last?.Scene}) shows [{string.Join(", ", last?.VisibleScreens ?? [])}] with texts {texts}\n{Output}");
        return null!;
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            return false;
        }
        _process.WaitForExit();
        return true;
    }

    /// <summary>The report as the program last wrote it (the one written at exit, once it ended).</summary>
    public UIReport? TryRead()
    {
        try
        {
            return File.Exists(ReportPath) ? UIReport.Parse(File.ReadAllText(ReportPath)) : null;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            // Written by rename, so a read meets a whole file; a race with the rename itself is retried.
            return null;
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    private void Append(string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (_output)
        {
            _output.AppendLine(line);
        }
    }
}

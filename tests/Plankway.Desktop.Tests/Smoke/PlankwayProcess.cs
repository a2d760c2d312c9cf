/*
 * Runs plankway.dll under the dotnet host and returns its exit code and both output streams as a
 * Result. Run attaches the readers, starts the child, waits up to Timeout and kills the whole
 * process tree if that passes, in which case the exit code is reported as -1.
 */
using System.Diagnostics;
using System.Text;

namespace Plankway.Desktop.Tests.Smoke;

/// <summary>Runs the built `plankway` (the copy beside the tests) as a child process with a time limit.</summary>
internal static class PlankwayProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public readonly record struct Result(int ExitCode, string Output, string Error, bool TimedOut)
    {
        public override string ToString() =>
            $"exit {(TimedOut ? "(timed out)" : ExitCode.ToString())}\n--- stdout ---\n{Output}\n--- stderr ---\n{Error}";
    }

    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "plankway.dll");

    public static Result Run(IReadOnlyList<string> arguments, Action<IDictionary<string, string?>>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(DllPath);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        // Environment starts as a copy of this process's variables, so what the callback removes
        // or sets reaches only the child.
        environment?.Invoke(start.Environment);

        using var process = new Process { StartInfo = start };
        var output = new StringBuilder();
        var error = new StringBuilder();
        // Both pipes are read while the child runs, since a full pipe would block it. The handlers
        // run on other threads, hence the lock, and null data only marks the end of a stream.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) { lock (output) { output.AppendLine(e.Data); } } };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) { lock (error) { error.AppendLine(e.Data); } } };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // The timed wait may return before the last output events have been handled, so both
        // branches go on to the wait without a limit.
        var finished = process.WaitForExit(Timeout);
        if (!finished)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        else
        {
            // Drain the redirected streams.
            process.WaitForExit();
        }
        lock (output)
        {
            lock (error)
            {
                return new Result(finished ? process.ExitCode : -1, output.ToString(), error.ToString(), !finished);
            }
        }
    }
}

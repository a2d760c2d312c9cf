using System.Diagnostics;

namespace Plankway.Desktop.Tests.Audio;

/// <summary>
/// Records what a machine without a sound card "plays": a PulseAudio null sink set as the default
/// output, read back through its monitor with parec as 16-bit mono at 44.1 kHz.
/// </summary>
internal sealed class NullSinkRecorder : IDisposable
{
    public const int SampleRate = 44100;

    private readonly Process _parec;
    private readonly MemoryStream _bytes = new();
    private readonly Task _copy;
    private long _received;

    private NullSinkRecorder(Process parec)
    {
        _parec = parec;
        _copy = Task.Run(Copy);
    }

    /// <summary>The default sink when it is a null sink, else null (no PulseAudio, no pactl, a real card).</summary>
    public static string? FindDefaultNullSink()
    {
        var name = Run("pactl", "get-default-sink")?.Trim();
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        var sinks = Run("pactl", "list short sinks") ?? "";
        foreach (var line in sinks.Split('\n'))
        {
            var fields = line.Split('\t');
            if (fields.Length > 2 && fields[1] == name && fields[2].Contains("null-sink", StringComparison.Ordinal))
            {
                return name;
            }
        }
        return null;
    }

    /// <summary>Starts recording; an idle null sink's monitor gives nothing, so start before the sound does.</summary>
    public static NullSinkRecorder Start(string sink)
    {
        var start = new ProcessStartInfo("parec")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "-d", sink + ".monitor", "--format=s16le", "--channels=1", $"--rate={SampleRate}", "--latency-msec=20" })
        {
            start.ArgumentList.Add(argument);
        }
        return new NullSinkRecorder(Process.Start(start) ?? throw new InvalidOperationException("parec did not start"));
    }

    /// <summary>
    /// Waits until the sink has delivered this much sound (silence counts). A suspended sink wakes
    /// when something plays into it and drops what arrives meanwhile, for a time that depends on the load.
    /// </summary>
    public bool WaitForSeconds(double seconds, TimeSpan timeout)
    {
        var bytes = (long)(seconds * SampleRate) * 2;
        var clock = Stopwatch.StartNew();
        while (Interlocked.Read(ref _received) < bytes)
        {
            if (clock.Elapsed > timeout || _parec.HasExited)
            {
                return false;
            }
            Thread.Sleep(10);
        }
        return true;
    }

    /// <summary>Stops recording and returns the samples.</summary>
    public short[] Stop()
    {
        if (!_parec.HasExited)
        {
            _parec.Kill();
        }
        _parec.WaitForExit();
        _copy.Wait(TimeSpan.FromSeconds(5));
        byte[] bytes;
        lock (_bytes)
        {
            bytes = _bytes.ToArray();
        }
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return samples;
    }

    public void Dispose()
    {
        if (!_parec.HasExited)
        {
            _parec.Kill();
        }
        _parec.Dispose();
    }

    private void Copy()
    {
        var stream = _parec.StandardOutput.BaseStream;
        var buffer = new byte[8192];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            lock (_bytes)
            {
                _bytes.Write(buffer, 0, read);
            }
            Interlocked.Add(ref _received, read);
        }
    }

    private static string? Run(string file, string arguments)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(file, arguments)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null)
            {
                return null;
            }
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Not installed.
            return null;
        }
    }
}

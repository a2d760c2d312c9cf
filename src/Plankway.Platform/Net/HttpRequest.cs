using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Plankway.Platform.Routines;

namespace Plankway.Platform.Net;

/// <summary>
/// One GET or PUT. Set headers, <see cref="Send"/> it and yield it from a routine; the routine resumes
/// on the frame thread once <see cref="IsDone"/>. The answer is read whole inside the request's own
/// task, so nothing of the connection is held after it is done; <see cref="Dispose"/> only cancels a
/// request still in flight.
/// </summary>
public sealed class HttpRequest : IRoutineWait, IDisposable
{
    private readonly HttpService _service;
    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly CancellationTokenSource _cancel = new();
    private Task? _task;

    // Written by the request's task before it completes, read on the frame thread after IsDone:
    // the task's completion orders the writes before the reads.
    private HttpRequestResult _result;
    private string? _error;
    private string _text = "";
    private int _status;

    internal HttpRequest(HttpService service, HttpMethod method, string uri, string? body)
    {
        _service = service;
        Method = method;
        Uri = uri;
        Body = body;
    }

    public HttpMethod Method { get; }

    /// <summary>The URI as given (it may be relative to the service's base address).</summary>
    public string Uri { get; }

    /// <summary>The text body, sent as UTF-8; null for none.</summary>
    public string? Body { get; }

    /// <summary>True once the sent request has ended, one way or another; false until <see cref="Send"/>.</summary>
    public bool IsDone => _task?.IsCompleted ?? false;

    public HttpRequestResult Result => IsDone ? _result : HttpRequestResult.InProgress;

    /// <summary>What went wrong, for a connection or protocol error; null otherwise.</summary>
    public string? Error => IsDone ? _error : null;

    /// <summary>The answer's body, or empty when there was none.</summary>
    public string Text => IsDone ? _text : "";

    /// <summary>The HTTP status of the answer; 0 when none came.</summary>
    public int StatusCode => IsDone ? _status : 0;

    public void SetRequestHeader(string name, string value)
    {
        if (_task is not null)
        {
            throw new InvalidOperationException("Headers must be set before the request is sent.");
        }
        _headers.Add(new(name, value));
    }

    /// <summary>Starts the request and hands it back, to be yielded; a second call changes nothing.</summary>
    public HttpRequest Send()
    {
        _task ??= Task.Run(RunAsync);
        return this;
    }

    public void Dispose()
    {
        if (_task is { IsCompleted: false })
        {
            _cancel.Cancel();
        }
    }

    private async Task RunAsync()
    {
        var target = _service.Resolve(Uri, out var problem);
        if (target is null)
        {
            Fail(problem!);
            return;
        }
        var timeout = _service.Timeout;
        using var timer = new CancellationTokenSource(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, _cancel.Token);
        try
        {
            using var message = new HttpRequestMessage(Method, target);
            if (Body is not null)
            {
                message.Content = new StringContent(Body, new UTF8Encoding(false));
            }
            foreach (var (name, value) in _headers)
            {
                // Content headers live on the content; everything else on the message.
                if (message.Content is not null && name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))
                {
                    message.Content.Headers.Remove(name);
                    if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
                    {
                        message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
                        if (message.Content.Headers.ContentType.CharSet is null)
                        {
                            message.Content.Headers.ContentType.CharSet = "utf-8";
                        }
                        continue;
                    }
                    message.Content.Headers.TryAddWithoutValidation(name, value);
                }
                else
                {
                    message.Headers.TryAddWithoutValidation(name, value);
                }
            }
            if (_service.TokenFor(target) is { } token && !message.Headers.Contains("Authorization"))
            {
                message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            }
            using var response = await _service.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            _status = (int)response.StatusCode;
            var limit = _service.MaxResponseBytes;
            if (response.Content.Headers.ContentLength is long announced && announced > limit)
            {
                Fail(TooLarge(limit));
                return;
            }
            var body = await ReadCappedAsync(response.Content, limit, linked.Token).ConfigureAwait(false);
            if (body is null)
            {
                Fail(TooLarge(limit));
                return;
            }
            _text = body;
            if (response.IsSuccessStatusCode)
            {
                _result = HttpRequestResult.Success;
            }
            else
            {
                _result = HttpRequestResult.ProtocolError;
                _error = string.Create(CultureInfo.InvariantCulture, $"HTTP/1.1 {_status} {response.ReasonPhrase}");
            }
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested)
        {
            Fail(string.Create(CultureInfo.InvariantCulture, $"no answer within {timeout.TotalSeconds:0.###} s"));
        }
        catch (OperationCanceledException)
        {
            Fail("cancelled");
        }
        catch (Exception e)
        {
            // Whatever went wrong, the routine waiting on this must find it ended with a reason, never hanging.
            Fail(e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message);
        }
    }

    private static string TooLarge(long limit) =>
        string.Create(CultureInfo.InvariantCulture, $"the answer is larger than {limit} bytes");

    /// <summary>The body as UTF-8 text, or null when it runs past the limit.</summary>
    private static async Task<string?> ReadCappedAsync(HttpContent content, long limit, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }
            if (buffer.Length + read > limit)
            {
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
        var bytes = buffer.GetBuffer();
        var length = (int)buffer.Length;
        // A byte-order mark is not part of the text.
        var start = length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return new UTF8Encoding(false, throwOnInvalidBytes: false).GetString(bytes, start, length - start);
    }

    private void Fail(string reason)
    {
        _result = HttpRequestResult.ConnectionError;
        _error = reason;
        _text = "";
    }
}

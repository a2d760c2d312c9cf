/*
 * Takes HttpService from request to result, in several tests against a LoopbackServer that gives
 * whatever reply the test sets up. Requests are made through the scene's Net, started by Send, and
 * followed by StepUntilDone, which keeps stepping frames on the test's own thread until they end.
 * Failures don't throw: the tests read Result, Error, StatusCode and Text afterwards. Settings
 * such as the base address, time limit, size limit and token are made before sending. RequestProbe
 * shows that a routine waiting for a request goes on, and on which thread.
 */
using System.Collections;
using Plankway.Platform.Hosting;
using Plankway.Platform.Net;
using Plankway.Platform.Routines;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Tests.Net;

public sealed class HttpServiceTests
{
    /// <summary>Runs frames (with a short real pause between them) until the request is done.</summary>
    private static void StepUntilDone(HeadlessHost host, HttpRequest request)
    {
        // A request that hangs fails the test by name after 20 seconds instead of blocking the
        // run. The limit has to stay well above any request timeout under test, such as the 0.3 s
        // one.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!request.IsDone)
        {
            Assert.True(DateTime.UtcNow < deadline, $"{request.Method} {request.Uri} did not end within 20 s");
            host.Step();
            // Stepping a frame doesn't wait for real time, so the pause gives the network work
            // time to get on.
            Thread.Sleep(2);
        }
        // One more frame after the end lets a routine that waited for the request resume before
        // the caller looks at it.
        host.Step();
    }

    /// <summary>
    /// The base counts as a folder with or without its closing slash. Plain Uri joining would drop
    /// the last segment of /stores/team and give /stores/race-feel, where /stores/team/race-feel is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080/", "race-feel/latest", "http://127.0.0.1:5080/race-feel/latest")]
    [InlineData("http://127.0.0.1:5080", "race-feel/latest", "http://127.0.0.1:5080/race-feel/latest")]
    [InlineData("http://host/stores/team", "race-feel", "http://host/stores/team/race-feel")]
    [InlineData("http://host/stores/team/", "race-feel/", "http://host/stores/team/race-feel/")]
    [InlineData(null, "http://other:81/doc/latest", "http://other:81/doc/latest")]
    [InlineData("http://host/", "https://other/doc", "https://other/doc")]
    public void Relative_uris_go_under_the_base_address_and_absolute_ones_stay(string? baseAddress, string uri, string expected)
    {
        var service = new HttpService { BaseAddress = baseAddress is null ? null : new Uri(baseAddress) };
        Assert.Equal(expected, service.Resolve(uri, out var problem)?.AbsoluteUri);
        Assert.Null(problem);
    }

    [Theory]
    [InlineData(null, "race-feel/latest", "no base address")]
    [InlineData("http://host/", "", "no URI given")]
    [InlineData("http://host/", "ftp://host/doc", "not an http(s) URI")]
    [InlineData("http://host/", "file:///etc/passwd", "not an http(s) URI")]
    public void A_uri_that_cannot_be_sent_fails_the_request_with_the_reason(string? baseAddress, string uri, string reason)
    {
        var host = new HeadlessHost();
        host.Scene.Net.BaseAddress = baseAddress is null ? null : new Uri(baseAddress);
        // Send doesn't throw for an unusable address; the reason arrives in Error once frames have
        // run, just as it does for a failed connection.
        var request = host.Scene.Net.Get(uri).Send();
        StepUntilDone(host, request);
        Assert.Equal(HttpRequestResult.ConnectionError, request.Result);
        Assert.Contains(reason, request.Error);
    }

    [Fact]
    public void A_routine_yielding_a_request_resumes_on_the_frame_thread_with_the_answer()
    {
        // The reply echoes method, path and body, so the answer also proves what reached the
        // server. The "é" takes two bytes in UTF-8 and would come back garbled if either direction
        // used another encoding.
        using var server = new LoopbackServer(r => new LoopbackServer.Reply(200, "{\"got\":\"" + r.Method + " " + r.Path + " " + r.Body + "\"}"));
        var host = new HeadlessHost();
        host.Scene.Net.BaseAddress = server.BaseAddress;
        var probe = host.Scene.CreateObject("probe").Add<RequestProbe>();
        var put = host.Scene.Net.Put("doc", "héllo");
        put.SetRequestHeader("Content-Type", "application/json");
        // The request is not sent yet: the routine sends it when it yields, so headers have to be
        // set before this call.
        probe.Begin(put);
        StepUntilDone(host, probe.Request!);
        Assert.True(probe.Resumed);
        // The test thread is the one stepping the frames, so it must also be the one that resumed
        // the routine.
        Assert.Equal(Environment.CurrentManagedThreadId, probe.ResumedOnThread);
        Assert.Equal(HttpRequestResult.Success, probe.Request!.Result);
        Assert.Equal(200, probe.Request.StatusCode);
        Assert.Equal("{\"got\":\"PUT /doc héllo\"}", probe.Request.Text);
        var sent = Assert.Single(server.Requests);
        // The test set only "application/json"; the charset was added on the way out.
        Assert.Equal("application/json; charset=utf-8", sent.Headers["Content-Type"]);
    }

    [Theory]
    [InlineData(500, "Internal Server Error")]
    [InlineData(404, "Not Found")]
    [InlineData(413, "Payload Too Large")]
    public void An_error_status_is_a_protocol_error_with_the_status_and_the_body(int status, string reason)
    {
        using var server = new LoopbackServer(_ => new LoopbackServer.Reply(status, "why\n", reason));
        var host = new HeadlessHost();
        var request = host.Scene.Net.Get(server.BaseAddress + "doc/latest").Send();
        StepUntilDone(host, request);
        Assert.Equal(HttpRequestResult.ProtocolError, request.Result);
        Assert.Equal(status, request.StatusCode);
        // Error holds the whole status line, with the reason text the server was told to send,
        // while the body stays in Text with its line break intact.
        Assert.Equal($"HTTP/1.1 {status} {reason}", request.Error);
        Assert.Equal("why\n", request.Text);
    }

    [Fact]
    public void A_store_that_never_answers_ends_at_the_time_limit()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Reply.Silence);
        var host = new HeadlessHost();
        host.Scene.Net.Timeout = TimeSpan.FromMilliseconds(300);
        var request = host.Scene.Net.Get(server.BaseAddress + "doc/latest").Send();
        StepUntilDone(host, request);
        Assert.Equal(HttpRequestResult.ConnectionError, request.Result);
        // The 300 ms limit is reported in seconds, as 0.3 s.
        Assert.Equal("no answer within 0.3 s", request.Error);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void Nothing_listening_is_a_connection_error()
    {
        var host = new HeadlessHost();
        var request = host.Scene.Net.Get($"http://127.0.0.1:{LoopbackServer.DeadPort()}/doc/latest").Send();
        StepUntilDone(host, request);
        Assert.Equal(HttpRequestResult.ConnectionError, request.Result);
        // The wording of a refused connection is not fixed here, only that there is some. The
        // status stays 0 because no answer came.
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Equal(0, request.StatusCode);
    }

    [Theory]
    [InlineData(false)] // the length is announced up front
    [InlineData(true)]  // the length is announced small and the body runs on
    public void An_answer_over_the_size_limit_is_refused(bool understated)
    {
        // Each "x" is one byte, so the body is 5000 bytes against a limit of 4096.
        var big = new string('x', 5000);
        using var server = new LoopbackServer(_ => new LoopbackServer.Reply(200, big) { AnnouncedLength = understated ? null : big.Length });
        var host = new HeadlessHost();
        host.Scene.Net.MaxResponseBytes = 4096;
        var request = host.Scene.Net.Get(server.BaseAddress + "doc/latest").Send();
        StepUntilDone(host, request);
        Assert.Equal(HttpRequestResult.ConnectionError, request.Result);
        Assert.Equal("the answer is larger than 4096 bytes", request.Error);
        // Nothing of the oversized body is handed over, not even the part within the limit.
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void The_bearer_token_goes_to_its_own_origin_only()
    {
        // Both servers run at once and so have different base addresses, and the token is
        // registered for the first one only.
        using var store = new LoopbackServer(_ => new LoopbackServer.Reply(200, "{}"));
        using var other = new LoopbackServer(_ => new LoopbackServer.Reply(200, "{}"));
        var host = new HeadlessHost();
        host.Scene.Net.SetBearerToken(store.BaseAddress, "s3cret");
        var toStore = host.Scene.Net.Put(store.BaseAddress + "doc", "{}").Send();
        var toOther = host.Scene.Net.Put(other.BaseAddress + "doc", "{}").Send();
        StepUntilDone(host, toStore);
        // Both requests are already under way, so this one may have ended during the wait above;
        // then just one more frame is run.
        StepUntilDone(host, toOther);
        Assert.Equal("Bearer s3cret", Assert.Single(store.Requests).Headers["Authorization"]);
        Assert.False(Assert.Single(other.Requests).Headers.ContainsKey("Authorization"));
    }

    private sealed class RequestProbe : Behaviour
    {
        public HttpRequest? Request;
        public bool Resumed;
        public int ResumedOnThread;

        public void Begin(HttpRequest request)
        {
            Request = request;
            StartRoutine(Wait());
        }

        private IEnumerator Wait()
        {
            // Sends the request and hands it to the scheduler in one go. The lines below run only
            // on resuming, so a routine that is never woken leaves Resumed false.
            yield return Request!.Send();
            Resumed = true;
            ResumedOnThread = Environment.CurrentManagedThreadId;
        }
    }
}

using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Seesaw.Cloud.Wire;

namespace Seesaw.Platform.Cloud;

/// <summary>A platform's HTTP connection and what is on its way over it.</summary>
public sealed class CloudTraffic(Lazy<HttpClient> http)
{
    private int _outstanding;
    private long _lastEndedAt;

    internal HttpClient Http => http.Value;

    /// <summary>Requests on their way now.</summary>
    public int Outstanding => Volatile.Read(ref _outstanding);

    /// <summary>When the last request ended (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public long LastEndedAt => Interlocked.Read(ref _lastEndedAt);

    /// <summary>Runs the work on a worker thread, counted as on its way from this call until its task ends.</summary>
    internal Task<T> Run<T>(Func<Task<T>> work, CancellationToken cancellationToken = default)
    {
        Interlocked.Increment(ref _outstanding);
        var task = Task.Run(work, cancellationToken);
        task.ContinueWith(_ =>
        {
            Interlocked.Exchange(ref _lastEndedAt, System.Diagnostics.Stopwatch.GetTimestamp());
            Interlocked.Decrement(ref _outstanding);
        }, TaskScheduler.Default);
        return task;
    }
}

/// <summary>Sends one JSON request to the service and turns every way it can go wrong into a <see cref="CloudException"/>.</summary>
internal static class CloudHttp
{
    /// <summary>The longest wait a busy service may ask for (Retry-After) that a request sits out
    /// itself before trying again; a longer one fails the request with the wait in its exception.</summary>
    public static readonly TimeSpan LongestInlineWait = TimeSpan.FromSeconds(5);

    private const int TriesWhenBusy = 3;

    private static readonly TimeSpan WaitMargin = TimeSpan.FromMilliseconds(250);

    public static async Task<JsonDocument> SendAsync(CloudTraffic traffic, HttpMethod method, Uri url, byte[]? body,
        string? bearer, CancellationToken cancellationToken) =>
        (await SendForAnswerAsync(traffic, method, url, body, bearer, cancellationToken).ConfigureAwait(false)).Document;

    /// <summary>The answer and when the service says its content last changed (Last-Modified), when it says so.</summary>
    public static async Task<(JsonDocument Document, DateTimeOffset? LastModified)> SendForAnswerAsync(CloudTraffic traffic,
        HttpMethod method, Uri url, byte[]? body, string? bearer, CancellationToken cancellationToken)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return await SendOnceAsync(traffic.Http, method, url, body, bearer, cancellationToken).ConfigureAwait(false);
            }
            catch (CloudException e) when (e.RetryAfter is { } wait && wait <= LongestInlineWait && attempt < TriesWhenBusy)
            {
                // A busy service said when to come back: a short wait is sat out here, never hammered,
                // with a little to spare, as the service's own clock may free the slot a moment late.
                await Task.Delay(wait + WaitMargin, cancellationToken).ConfigureAwait(false);
            }
        }
    }

    private static async Task<(JsonDocument, DateTimeOffset?)> SendOnceAsync(HttpClient http, HttpMethod method, Uri url, byte[]? body,
        string? bearer, CancellationToken cancellationToken)
    {
        using var request = new HttpRequestMessage(method, url);
        if (body is not null)
        {
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        }
        if (bearer is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        HttpResponseMessage response;
        try
        {
            response = await http.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            throw new CloudException($"the cloud service at {url.GetLeftPart(UriPartial.Authority)} cannot be reached ({e.Message})", inner: e);
        }
        catch (TaskCanceledException e) when (!cancellationToken.IsCancellationRequested)
        {
            throw new CloudException($"the cloud service at {url.GetLeftPart(UriPartial.Authority)} did not answer in time", inner: e);
        }
        using (response)
        {
            var bytes = await response.Content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
            JsonDocument? document = null;
            try { document = bytes.Length == 0 ? null : JsonDocument.Parse(bytes); }
            catch (JsonException) { }
            if (response.IsSuccessStatusCode && document is not null) return (document, response.Content.Headers.LastModified);
            var reason = ErrorText(document)
                ?? (response.IsSuccessStatusCode ? "the answer was not JSON" : response.ReasonPhrase);
            document?.Dispose();
            int status = (int)response.StatusCode;
            var retryAfter = status is 429 or 503 ? RetryAfterOf(response) : null;
            throw new CloudException($"the cloud service answered {status}: {reason}", status, retryAfter: retryAfter);
        }
    }

    /// <summary>Retry-After as a wait from now (seconds or a date); null when absent, never negative.</summary>
    internal static TimeSpan? RetryAfterOf(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        TimeSpan? wait = header?.Delta ?? (header?.Date is { } date ? date - DateTimeOffset.UtcNow : null);
        return wait is { } w && w < TimeSpan.Zero ? TimeSpan.Zero : wait;
    }

    private static string? ErrorText(JsonDocument? document)
    {
        if (document?.RootElement is not { ValueKind: JsonValueKind.Object } root) return null;
        try { return root.Deserialize(CloudWireJson.Default.ErrorResponse)?.Error; }
        catch (JsonException) { return null; }
    }

    /// <summary>Posts <paramref name="request"/> as JSON and reads the answer as <typeparamref name="TAnswer"/>.</summary>
    public static async Task<TAnswer> PostAsync<TRequest, TAnswer>(CloudTraffic traffic, Uri url, TRequest request,
        JsonTypeInfo<TRequest> requestType, JsonTypeInfo<TAnswer> answerType, CancellationToken cancellationToken)
    {
        var body = JsonSerializer.SerializeToUtf8Bytes(request, requestType);
        using var answer = await SendAsync(traffic, HttpMethod.Post, url, body, null, cancellationToken).ConfigureAwait(false);
        try
        {
            return answer.RootElement.Deserialize(answerType) ?? throw new CloudException("the cloud service answered null");
        }
        catch (JsonException e)
        {
            throw new CloudException($"the cloud service's answer is not a {typeof(TAnswer).Name}: {e.Message}", inner: e);
        }
    }
}

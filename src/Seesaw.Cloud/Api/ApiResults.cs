using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Seesaw.Cloud.Tree;
using Seesaw.Cloud.Wire;

namespace Seesaw.Cloud.Api;

/// <summary>JSON answers and the request-body reader every endpoint shares.</summary>
internal static class ApiResults
{
    public static Task Error(HttpContext context, int status, string message)
    {
        context.Response.StatusCode = status;
        if (status == StatusCodes.Status401Unauthorized) context.Response.Headers.WWWAuthenticate = "Bearer";
        return context.Response.WriteAsJsonAsync(new ErrorResponse(message), CloudWireJson.Default.ErrorResponse);
    }

    public static Task Json<T>(HttpContext context, T value, JsonTypeInfo<T> type) =>
        context.Response.WriteAsJsonAsync(value, type);

    public static Task RawJson(HttpContext context, string json) => RawJson(context, json, null);

    /// <summary>The JSON text, or with <paramref name="underKey"/> a map of that one key to it, in one write.</summary>
    public static async Task RawJson(HttpContext context, string json, JsonEncodedText? underKey)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        Write(context.Response.BodyWriter, json, underKey);
        await context.Response.BodyWriter.FlushAsync(context.RequestAborted);
    }

    private static void Write(System.IO.Pipelines.PipeWriter body, string json, JsonEncodedText? underKey)
    {
        if (underKey is { } key)
        {
            body.Write("{\""u8);
            body.Write(key.EncodedUtf8Bytes);
            body.Write("\":"u8);
        }
        Encoding.UTF8.GetBytes(json.AsSpan(), body);
        if (underKey is not null) body.Write("}"u8);
    }

    /// <summary>The whole body, refused with 413 past the limit (before reading it when its length is declared).</summary>
    public static async Task<byte[]> ReadBody(HttpContext context)
    {
        const int limit = CloudOptions.MaxBodyBytes;
        static TreeInputException TooLarge() => new($"the body is larger than {limit / 1024} KiB", StatusCodes.Status413PayloadTooLarge);
        var declared = context.Request.ContentLength;
        if (declared > limit) throw TooLarge();
        var body = context.Request.Body;
        if (declared is { } length)
        {
            // The usual case: read straight into a buffer of the declared size.
            var exact = new byte[length];
            await body.ReadExactlyAsync(exact, context.RequestAborted);
            return exact;
        }
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await body.ReadAsync(chunk, context.RequestAborted)) > 0)
        {
            if (buffer.Length + read > limit) throw TooLarge();
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>A typed JSON body; malformed JSON, or a body that is not an object, is a 400.</summary>
    public static async Task<T> ReadJson<T>(HttpContext context, JsonTypeInfo<T> type) where T : class
    {
        var body = await ReadBody(context);
        try
        {
            return JsonSerializer.Deserialize(body, type) ?? throw new TreeInputException("the body must be a JSON object");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: a text with a lone surrogate, which no UTF-8 text can hold.
            throw new TreeInputException("the body is not the JSON object this endpoint takes");
        }
    }
}

using Microsoft.Net.Http.Headers;
using Tessera.Online;

namespace Tessera.Server.Http;

/// <summary>
/// Reads a request's form without ever failing the request: a form of a type or charset the server does not
/// read gets 415, a body that cannot be read as one (broken multipart, cut off, malformed) 400, one over the
/// cap 413. A field given twice counts by its first value, as everywhere else in the server.
/// </summary>
public static class FormBody
{
    /// <summary>The form, or the status to refuse it with.</summary>
    public readonly record struct Result(FormFields? Form, int Status);

    private static readonly string[] Charsets = ["utf-8", "utf8", "us-ascii"];

    public static async Task<Result> ReadAsync(HttpRequest request, bool emptyAllowed, CancellationToken ct)
    {
        var type = request.ContentType;
        if (string.IsNullOrEmpty(type))
            return emptyAllowed && (request.ContentLength ?? 0) == 0 && !request.Headers.TransferEncoding.Any()
                ? new Result(new FormFields([]), 200)
                : new Result(null, StatusCodes.Status400BadRequest);
        if (!MediaTypeHeaderValue.TryParse(type, out var media)) return new Result(null, StatusCodes.Status400BadRequest);
        bool urlEncoded = media.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase);
        bool multipart = media.MediaType.Equals("multipart/form-data", StringComparison.OrdinalIgnoreCase);
        if (!urlEncoded && !multipart) return new Result(null, StatusCodes.Status415UnsupportedMediaType);
        var charset = media.Charset.Value?.Trim('"');
        if (!string.IsNullOrEmpty(charset) && !Charsets.Contains(charset, StringComparer.OrdinalIgnoreCase))
            return new Result(null, StatusCodes.Status415UnsupportedMediaType);
        if (multipart && string.IsNullOrEmpty(HeaderUtilities.RemoveQuotes(media.Boundary).Value))
            return new Result(null, StatusCodes.Status400BadRequest);
        try
        {
            var read = await request.ReadFormAsync(ct);
            return new Result(new FormFields(read.Select(p => KeyValuePair.Create(p.Key, First(p.Value))).ToArray()), 200);
        }
        catch (BadHttpRequestException e)
        {
            return new Result(null, e.StatusCode);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or InvalidOperationException or ArgumentException or FormatException)
        {
            return new Result(null, StatusCodes.Status400BadRequest);
        }
    }

    /// <summary>The first of a repeated value (a query field, a header, a form field); empty when there is none.</summary>
    public static string First(Microsoft.Extensions.Primitives.StringValues values) => values.Count > 0 ? values[0] ?? "" : "";

    /// <summary>A query field's first value, or null when it is absent.</summary>
    public static string? Query(HttpRequest request, string name) =>
        request.Query.TryGetValue(name, out var v) && v.Count > 0 ? v[0] : null;
}

using System.Buffers;
using System.Text;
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
            // A form in US-ASCII is left to the framework, which decodes it as such.
            bool utf8 = string.IsNullOrEmpty(charset) || charset.StartsWith("utf", StringComparison.OrdinalIgnoreCase);
            if (urlEncoded && utf8 && request.ContentLength is long declared && declared <= ShortFormBytes && request.Headers.TransferEncoding.Count == 0)
                return await ReadShortAsync(request, (int)declared, ct);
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

    /// <summary>
    /// Nearly every request is a short url-encoded form of a declared length, such as a board read's three
    /// fields. Those are read whole and split here, to the same fields the framework's reader gives: that one
    /// builds a dictionary of value lists, of which the server keeps only the first values, and it was a fifth
    /// of the server's own time in a board read. Longer, chunked and multipart bodies still go through it.
    /// </summary>
    public const int ShortFormBytes = 8192;

    // The framework's limits (its FormOptions defaults), kept the same here so a form is refused alike either way.
    private const int MaxFields = 1024, MaxKeyLength = 2048;

    private static async Task<Result> ReadShortAsync(HttpRequest request, int length, CancellationToken ct)
    {
        var reader = request.BodyReader;
        var read = await reader.ReadAtLeastAsync(length, ct);
        var buffer = read.Buffer;
        if (buffer.Length < length)
        {
            reader.AdvanceTo(buffer.End);
            return new Result(null, StatusCodes.Status400BadRequest);
        }
        byte[] rented = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            buffer.Slice(0, length).CopyTo(rented);
            reader.AdvanceTo(buffer.End);
            var fields = ParseUrlEncoded(rented.AsSpan(0, length));
            return fields == null ? new Result(null, StatusCodes.Status400BadRequest) : new Result(new FormFields(fields), 200);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>
    /// Splits a url-encoded form into its fields, first value of each name first, as the framework's reader
    /// does: pairs split on "&amp;", a pair without "=" is a name with an empty value, "+" is a space, and
    /// escapes are decoded as UTF-8 (an escape that is not part of a whole character stays as it is written;
    /// raw bytes that are not UTF-8 become U+FFFD), and names differing only in case are one field. Null when
    /// the form is over the field count or name length, or has an escaped NUL.
    /// </summary>
    public static List<KeyValuePair<string, string>>? ParseUrlEncoded(ReadOnlySpan<byte> form)
    {
        var fields = new List<KeyValuePair<string, string>>(8);
        HashSet<string>? names = null;
        int count = 0;
        while (form.Length > 0)
        {
            int amp = form.IndexOf((byte)'&');
            var pair = amp < 0 ? form : form[..amp];
            form = amp < 0 ? default : form[(amp + 1)..];
            int eq = pair.IndexOf((byte)'=');
            var key = eq < 0 ? pair : pair[..eq];
            var value = eq < 0 ? default : pair[(eq + 1)..];
            if (key.Length > MaxKeyLength || ++count > MaxFields) return null;
            // An escaped NUL is refused, as the framework's decoder refuses it (a raw one it lets through).
            if (pair.IndexOf("%00"u8) >= 0) return null;
            string name = Decode(key);
            if (IsNew(fields, ref names, name)) fields.Add(KeyValuePair.Create(name, Decode(value)));
        }
        return fields;
    }

    /// <summary>
    /// Whether no earlier field has this name. A short form is looked through; past a few fields the names go
    /// into a set, so that a form of a thousand names costs no more a field than one of three.
    /// </summary>
    private static bool IsNew(List<KeyValuePair<string, string>> fields, ref HashSet<string>? names, string name)
    {
        if (names != null) return names.Add(name);
        foreach (var f in fields)
            if (string.Equals(f.Key, name, StringComparison.OrdinalIgnoreCase)) return false;
        if (fields.Count >= 16) names = new HashSet<string>(fields.Select(f => f.Key).Append(name), StringComparer.OrdinalIgnoreCase);
        return true;
    }

    private static string Decode(ReadOnlySpan<byte> text)
    {
        if (text.IsEmpty) return "";
        var s = Encoding.UTF8.GetString(text);
        if (text.IndexOfAny((byte)'+', (byte)'%') < 0) return s;
        return Uri.UnescapeDataString(s.Replace('+', ' '));
    }

    /// <summary>The first of a repeated value (a query field, a header, a form field); empty when there is none.</summary>
    public static string First(Microsoft.Extensions.Primitives.StringValues values) => values.Count > 0 ? values[0] ?? "" : "";

    /// <summary>A query field's first value, or null when it is absent.</summary>
    public static string? Query(HttpRequest request, string name) =>
        request.Query.TryGetValue(name, out var v) && v.Count > 0 ? v[0] : null;
}

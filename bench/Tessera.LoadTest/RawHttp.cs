using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Tessera.LoadTest;

/// <summary>
/// HTTP/1.1 requests written byte by byte over a socket, for what a well-behaved client library will not
/// send: bytes that are not UTF-8, lying lengths, bodies trickled slowly. Answers the status the server
/// gave, or 0 when it closed the connection without one.
/// </summary>
public static class RawHttp
{
    public static byte[] Request(string path, string contentType, byte[] body, string? extraHeaders = null) =>
    [
        .. Encoding.ASCII.GetBytes(
            $"POST {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\n{extraHeaders}\r\n"),
        .. body,
    ];

    public static Task<int> SendAsync(string server, byte[] request, TimeSpan timeout) => SendAsync(server, request, 0, TimeSpan.Zero, timeout);

    /// <summary>
    /// Sends the request; with trickleFrom > 0 the bytes from there on go one at a time over trickleTime
    /// (stopping early once the server has answered or hung up). Bounded by timeout in all.
    /// </summary>
    public static async Task<int> SendAsync(string server, byte[] request, int trickleFrom, TimeSpan trickleTime, TimeSpan timeout)
    {
        var uri = new Uri(server);
        using var cts = new CancellationTokenSource(timeout);
        using var client = new TcpClient();
        await client.ConnectAsync(uri.Host, uri.Port, cts.Token);
        var stream = client.GetStream();
        var reading = ReadStatusAsync(stream, cts.Token);
        try
        {
            if (trickleFrom <= 0 || trickleFrom >= request.Length)
            {
                await stream.WriteAsync(request, cts.Token);
            }
            else
            {
                await stream.WriteAsync(request.AsMemory(0, trickleFrom), cts.Token);
                var pause = trickleTime / (request.Length - trickleFrom);
                var clock = Stopwatch.StartNew();
                for (int i = trickleFrom; i < request.Length && !reading.IsCompleted; i++)
                {
                    await stream.WriteAsync(request.AsMemory(i, 1), cts.Token);
                    await Task.Delay(pause, cts.Token);
                }
            }
        }
        catch (IOException)
        {
            // The server hung up mid-request: its answer, if any, is still read below.
        }
        return await reading;
    }

    private static async Task<int> ReadStatusAsync(NetworkStream stream, CancellationToken ct)
    {
        var buffer = new byte[1024];
        var text = new StringBuilder();
        try
        {
            while (!text.ToString().Contains("\r\n", StringComparison.Ordinal))
            {
                int n = await stream.ReadAsync(buffer, ct);
                if (n == 0) break;
                text.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
        }
        catch (IOException)
        {
        }
        var line = text.ToString().Split("\r\n")[0].Split(' ');
        return line.Length >= 2 && line[0].StartsWith("HTTP/", StringComparison.Ordinal) && int.TryParse(line[1], out var status) ? status : 0;
    }
}

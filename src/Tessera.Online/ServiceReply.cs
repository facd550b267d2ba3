using System.Text;

namespace Tessera.Online;

/// <summary>What the protocol or the account service answers, free of any transport: a status, a media type and the body.</summary>
public sealed record ServiceReply(int Status, string ContentType, byte[] Body)
{
    public const string PlainText = "text/plain; charset=utf-8";
    public const string JsonType = "application/json; charset=utf-8";
    public const string PngType = "image/png";

    public static ServiceReply Text(string text, int status = 200) => new(status, PlainText, Encoding.UTF8.GetBytes(text));

    public static ServiceReply Json(string json, int status = 200) => new(status, JsonType, Encoding.UTF8.GetBytes(json));

    public static ServiceReply Png(byte[] png) => new(200, PngType, png);

    /// <summary>A refusal with an empty body, so nothing is learned from it.</summary>
    public static ServiceReply Forbidden { get; } = Text("", 403);

    public string BodyText => Encoding.UTF8.GetString(Body);
}

namespace Tessera.Platform;

/// <summary>A colour or colour multiplier, each channel 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>From 0..255 channels, as art tools write colours.</summary>
    public static Rgba Bytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Rgba WithAlpha(float a) => this with { A = a };

    public override string ToString() => $"{R:0.###},{G:0.###},{B:0.###},{A:0.###}";
}

/// <summary>
/// An image by name. Two sprites are the same image exactly when their names are equal. A picture that
/// arrives at run time (a player's avatar) carries its PNG bytes; the drawing side decodes it once per name.
/// </summary>
public sealed record Sprite(string Name)
{
    public byte[]? Png { get; init; }

    public bool Equals(Sprite? other) => other is not null && other.Name == Name;

    public override int GetHashCode() => Name.GetHashCode();

    public override string ToString() => Name;
}

/// <summary>A sound by name; the audio output turns the name into samples.</summary>
public sealed record AudioClip(string Name)
{
    public override string ToString() => Name;
}

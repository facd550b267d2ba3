namespace Tessera.Desktop.Art;

/// <summary>The colours of the game's one look: a calm deep-navy night with bright, friendly tiles.</summary>
public static class Palette
{
    /// <summary>The window around the letterboxed game.</summary>
    public static readonly Paint Bars = Paint.Hex(0x080A16);
    /// <summary>The game's own background, top and bottom of its vertical gradient.</summary>
    public static readonly Paint SkyTop = Paint.Hex(0x1B2150);
    public static readonly Paint SkyBottom = Paint.Hex(0x0E1230);
    public static readonly Paint GlowHigh = Paint.Hex(0x4A5BD6, 0.16f);
    public static readonly Paint GlowLow = Paint.Hex(0x7A4AD6, 0.10f);

    /// <summary>Piece colours 1..7 (index 0 unused): coral, orange, sun, leaf, lagoon, azure, violet.</summary>
    public static readonly Paint[] Pieces =
    {
        Paint.Hex(0x000000),
        Paint.Hex(0xFF6B6B),
        Paint.Hex(0xFF9F43),
        Paint.Hex(0xFFD43B),
        Paint.Hex(0x51CF66),
        Paint.Hex(0x22C4D6),
        Paint.Hex(0x5C7CFA),
        Paint.Hex(0xB36BF0),
    };

    public static readonly Paint Slot = Paint.Hex(0x222A55);
    public static readonly Paint Frame = Paint.Hex(0x121737);
    public static readonly Paint PanelBody = Paint.Hex(0x27306A);

    public static readonly Paint Green = Paint.Hex(0x3DBE5A);
    public static readonly Paint Blue = Paint.Hex(0x4C6EF5);
    public static readonly Paint Orange = Paint.Hex(0xFF8C2E);
    public static readonly Paint Red = Paint.Hex(0xF25555);
    public static readonly Paint Grey = Paint.Hex(0x7C849C);

    public static readonly Paint Gold = Paint.Hex(0xFFC83D);
    public static readonly Paint Silver = Paint.Hex(0xC9D3E3);
    public static readonly Paint Bronze = Paint.Hex(0xD98A4E);
    public static readonly Paint Ice = Paint.Hex(0x7FE3FF);
    public static readonly Paint Rose = Paint.Hex(0xFF5C9A);
    public static readonly Paint Ink = Paint.Hex(0xF4F6FC);
}

namespace Tessera.Rules.Play;

/// <summary>One drop: the tray slot's piece (1 to 3) put down with its anchor on a board cell (0 to 99).</summary>
public readonly record struct Move(int Slot, int Anchor);

namespace Tessera.Game.Modes.Revive;

/// <summary>How a revive was paid for.</summary>
public enum ReviveKind
{
    Diamonds,
    Video,
}

namespace Tessera.Game.Modes.TimeAttack;

/// <summary>
/// The class-wide values the Time Attack board publishes for its clock. Neither is reset when a scene starts:
/// a game that ended on no fit without a later pointer release leaves <see cref="blurItems"/> at 3, and the
/// next game's clock waits for its first release.
/// </summary>
public sealed class TimeAttackShared
{
    /// <summary>Tray pieces that fit nowhere, as the last no-fit check counted them (0 at every release).</summary>
    public int blurItems;

    /// <summary>A line was cleared since the clock's last tick.</summary>
    public bool IsClear;
}

namespace Tessera.Rules.Modes;

/// <summary>The scored modes a game can be played in.</summary>
public enum GameMode : byte
{
    Classic,
    Survival,
    TimeAttack,
}

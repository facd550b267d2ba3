namespace Tessera.Game.Shell.InGame;

/// <summary>A panel in front of a game (the pause menu, either shop) that shrinks away before it is gone.</summary>
public interface IGamePanel
{
    /// <summary>True from the moment the panel starts to close: it then no longer counts as open.</summary>
    bool IsClosing { get; }
}

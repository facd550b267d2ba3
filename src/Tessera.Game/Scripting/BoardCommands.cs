namespace Tessera.Game.Scripting;

// Commands that read or change the board: fill, empty, gem, tray, drag, board, state.
public sealed partial class ScriptRunner
{
    private void RegisterBoardCommands()
    {
    }
}

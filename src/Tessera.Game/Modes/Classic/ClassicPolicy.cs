using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Scenes;
using Tessera.Game.Session;
using Tessera.Rules.Play;

namespace Tessera.Game.Modes.Classic;

/// <summary>Classic: every tenth drop puts a gem on a filled cell; a gem pays a diamond when its line clears.</summary>
public sealed class ClassicPolicy : ModePolicy
{
    public override GameMode Mode => GameMode.Classic;

    public override void ShowTurn(in TurnResult turn) => ShowSpecialCell(turn.GemCell, Sprites.Gem);
}

using Tessera.Game.Assets;
using Tessera.Game.Modes;
using Tessera.Rules.Play;

namespace Tessera.Game.Board.Control;

/// <summary>Classic: every tenth drop puts a gem on a filled cell; a gem pays a diamond when its line clears.</summary>
public sealed class ClassicPolicy : ModePolicy
{
    public override GameMode Mode => GameMode.Classic;

    public override void ShowTurn(in TurnResult turn) => ShowSpecialCell(turn.GemCell, Sprites.Gem);
}

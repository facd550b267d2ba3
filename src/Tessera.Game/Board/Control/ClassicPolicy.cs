using Tessera.Game.Assets;
using Tessera.Game.Modes;
using Tessera.Game.Modes.Revive;

namespace Tessera.Game.Board.Control;

/// <summary>Classic: every tenth drop puts a gem on a filled cell; a gem pays a diamond when its line clears.</summary>
public sealed class ClassicPolicy : ModePolicy
{
    public override GameMode Mode => GameMode.Classic;

    protected override void AfterRelease()
    {
        if (Controller.AcceptedDrops % 10 != 0) return;
        int n = Controller.PickPlainFilledCell();
        if (n < 0) return;
        View.Paint(n, Sprites.Gem);
        Board.AddGem(n);
    }
}

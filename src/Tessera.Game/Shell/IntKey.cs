using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>An integer preference: absent reads 0.</summary>
public sealed record IntKey(string Name)
{
    public override string ToString() => Name;
}
